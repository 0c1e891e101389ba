using System.Numerics;

namespace Skarvel.Platform;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills its viewport with the background colour and clears depth.</summary>
    SolidColor,
    /// <summary>Keeps the picture drawn so far (by lower-depth cameras) and clears depth only.</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene. The camera looks along its transform's forward (+z) axis with +y up,
/// and sees x to the right. Cameras draw in order of <see cref="Depth"/>; each draws the renderers
/// whose layer bit is set in <see cref="CullingMask"/>.
/// Screen points are pixels with the origin at the top left of the window (as mouse positions are);
/// their z is the distance in front of the camera along its forward axis. Viewport points are the
/// same in 0–1 of the camera's viewport rectangle.
/// Matrices are System.Numerics style (row vectors); <see cref="ProjectionMatrix"/> maps view space
/// (which looks down −z) to OpenGL clip space with depth in [−1, 1].
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> all = new(4);

    float fieldOfView = 60f, nearClip = 0.3f, farClip = 1000f, orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView; }

    public float NearClip { get => nearClip; set => nearClip = float.IsFinite(value) && value > 1e-4f ? value : nearClip; }
    public float FarClip { get => farClip; set => farClip = float.IsFinite(value) && value > 0f ? value : farClip; }
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Bit i set: objects on layer i are drawn. Default: every layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units when orthographic.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = float.IsFinite(value) && value > 0f ? value : orthographicSize; }

    /// <summary>The part of the window the camera draws into, in 0–1 with the origin at the top left.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => all;

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera of lowest depth, else null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in all) if (c.GameObject.Tag == "MainCamera") return c;
            Camera? best = null;
            foreach (var c in all) if (best == null || c.Depth < best.Depth) best = c;
            return best;
        }
    }

    /// <summary>Whether this camera draws objects of a layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDisable() => all.Remove(this);

    // ----- sizes -----

    /// <summary>The camera's viewport in window pixels (origin top left).</summary>
    public Rect PixelRect
    {
        get
        {
            var v = Viewport;
            float w = Screen.Width, h = Screen.Height;
            float x0 = Math.Clamp(v.X, 0f, 1f), y0 = Math.Clamp(v.Y, 0f, 1f);
            float x1 = Math.Clamp(v.X + v.Width, 0f, 1f), y1 = Math.Clamp(v.Y + v.Height, 0f, 1f);
            return new Rect(x0 * w, y0 * h, MathF.Max(0f, x1 - x0) * w, MathF.Max(0f, y1 - y0) * h);
        }
    }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 16f / 9f;
        }
    }

    // ----- matrices -----

    /// <summary>World to view space (right-handed, looking down −z; the camera's scale is ignored).</summary>
    public Matrix4x4 ViewMatrix => ViewMatrixFor(Transform.Position, Transform.RotationWorld);

    /// <summary>The view matrix of a camera placed at a pose.</summary>
    public static Matrix4x4 ViewMatrixFor(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inv);
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>View space to OpenGL clip space for a viewport of the given width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        float n = nearClip, f = MathF.Max(farClip, nearClip + 1e-3f);
        if (Orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>World to clip space for this camera's current viewport.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix(Aspect);

    // ----- points -----

    /// <summary>A world point as a screen point: pixels from the top left, z = distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>A world point in viewport terms: 0–1 from the top left, z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(Aspect));
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, -view.Z);
    }

    /// <summary>The world point under a screen point at z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float vx = r.Width > 0f ? (screen.X - r.X) / r.Width : 0.5f;
        float vy = r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>The world point under a viewport point (0–1 from the top left) at z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var view = ViewportToViewSpace(viewport.X, viewport.Y, viewport.Z);
        Matrix4x4.Invert(ViewMatrix, out var viewToWorld);
        return Vector3.Transform(view, viewToWorld);
    }

    Vector3 ViewportToViewSpace(float vx, float vy, float depth)
    {
        float nx = vx * 2f - 1f, ny = 1f - vy * 2f;
        if (Orthographic)
        {
            float h = orthographicSize, w = h * Aspect;
            return new Vector3(nx * w, ny * h, -depth);
        }
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, -depth);
    }

    /// <summary>The ray from the near plane through a screen point, into the scene.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClip));
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClip + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Whether any part of a world box lies inside the view volume.</summary>
    public bool CanSee(Bounds bounds) => new Frustum(ViewProjectionMatrix).Intersects(bounds);
}
