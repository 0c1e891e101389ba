using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// The root of a UI drawn over the game. Its children are laid out in canvas units of a reference
/// resolution (1280 × 720 unless set) and scaled to the window by <see cref="ScaleFactor"/>, a
/// geometric blend of the width and height ratios. A root canvas keeps its own transform at the window
/// centre, scaled by the scale factor, so UI world positions are window pixels with y up and the
/// origin at the bottom left. Canvases draw by <see cref="SortOrder"/> (higher on top); a canvas
/// inside another canvas draws as part of it, in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    static readonly Vector2 DefaultReference = new(1280f, 720f);
    RectTransform? rect;
    float match = 0.5f;
    Vector2 reference = DefaultReference;

    /// <summary>Drawing order among root canvases; higher draws later, on top, and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The size in canvas units the UI is designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => reference;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
            {
                Debug.LogWarning($"Canvas '{gameObject?.Name}': reference resolution {value} is not a positive size; keeping {reference}");
                return;
            }
            reference = value;
        }
    }

    /// <summary>0 scales with the width only, 1 with the height only; between them a geometric blend.</summary>
    public float MatchWidthOrHeight { get => match; set => match = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f); }

    /// <summary>The window size in pixels this canvas draws into.</summary>
    public Vector2 PixelSize => new(Math.Max(Screen.Width, 1), Math.Max(Screen.Height, 1));

    /// <summary>
    /// Whether the canvas follows the window size (the default) or keeps one canvas unit per window
    /// pixel, for scene code that scales its elements itself.
    /// </summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>
    /// How far in front of its camera a camera-attached canvas would sit. Kept for scene code that
    /// parks or restores it; the UI is always drawn over the 3D scene whatever the value.
    /// </summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>The camera scene code attaches this canvas to, if any (not used for drawing).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
            var px = PixelSize;
            float lw = MathF.Log2(px.X / reference.X), lh = MathF.Log2(px.Y / reference.Y);
            return MathF.Pow(2f, lw + (lh - lw) * match);
        }
    }

    /// <summary>The canvas size in canvas units: the window size divided by the scale factor.</summary>
    public Vector2 CanvasSize => PixelSize / ScaleFactor;

    public RectTransform RectTransform => rect ??= Attach();

    /// <summary>True when no ancestor carries a canvas: this canvas owns its placement on screen.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = gameObject?.Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && !c.destroyed) return false;
            return true;
        }
    }

    RectTransform Attach()
    {
        var r = RectTransform.EnsureRect(GameObject);
        r.canvas = this;
        return r;
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        _ = RectTransform;
        UiSystem.Register(this);
        ApplyScreenTransform();
    }

    protected internal override void OnDisable() => UiSystem.Unregister(this);

    protected internal override void OnDestroy() => UiSystem.Unregister(this);

    /// <summary>Puts a root canvas at the window centre with the current scale factor.</summary>
    internal void ApplyScreenTransform()
    {
        if (gameObject == null || !IsRootCanvas) return;
        var px = PixelSize;
        float s = ScaleFactor;
        var t = Transform;
        var pos = new Vector3(px.X * 0.5f, px.Y * 0.5f, 0f);
        if (t.Parent == null)
        {
            if (t.LocalPosition != pos) t.LocalPosition = pos;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, 1f);
            if (t.LocalScale != scale) t.LocalScale = scale;
        }
        else
        {
            if (Vector3.DistanceSquared(t.Position, pos) > 1e-8f) t.Position = pos;
            if (t.RotationWorld != Quaternion.Identity) t.RotationWorld = Quaternion.Identity;
            var ps = t.Parent.LossyScale;
            var scale = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, 1f);
            if (t.LocalScale != scale) t.LocalScale = scale;
        }
    }

    /// <summary>A UI world point (window pixels, y up) as a window pixel with the origin at the top left.</summary>
    public Vector2 WorldToScreen(Vector3 world) => new(world.X, PixelSize.Y - world.Y);

    /// <summary>A window pixel (origin top left) as a UI world point (y up), where UI transforms place things.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => new(screen.X, PixelSize.Y - screen.Y, 0f);

    /// <summary>A window pixel (origin top left) in this canvas's units, relative to its centre, y up.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var px = PixelSize;
        float s = ScaleFactor;
        return new Vector2((screen.X - px.X * 0.5f) / s, (px.Y * 0.5f - screen.Y) / s);
    }

    /// <summary>A point in this canvas's units (relative to its centre, y up) as a window pixel (origin top left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var px = PixelSize;
        float s = ScaleFactor;
        return new Vector2(px.X * 0.5f + canvasPoint.X * s, px.Y * 0.5f - canvasPoint.Y * s);
    }
}
