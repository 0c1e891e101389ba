using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race camera: chases its target with damped height and heading, and opens each race with a
/// zoom from far away to its racing distance. Two corrections keep the bike in view on any window:
/// a window narrower than 16:9 pulls the camera back so as much track shows across, and the camera
/// slides sideways and up or down (easing, never turning) when the bike, its wheels, its rider or
/// the wreck would leave the safe area, the part of the screen clear of the HUD's corners and of
/// its row of controls along the bottom.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    public static SmoothFollow? instance;
    /// <summary>Raised when the opening zoom has ended; starts with an empty handler.</summary>
    public static event Action OnZoomOut = delegate { };

    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float targetRotation = 35f;
    public float targetDistance = 80f;
    public float actualDistance, actualHeight;
    public float wantedRotationAngle, wantedHeight, currentRotationAngle, currentHeight;
    /// <summary>Not read.</summary>
    public float targetHeight = 10f;

    /// <summary>The safe area, in viewport terms (0..1 from the top left): left, top, right and bottom edges.</summary>
    public float safeLeft = 0.14f, safeTop = 0.17f, safeRight = 0.86f, safeBottom = 0.66f;
    /// <summary>The window shape the racing distance is set for; narrower windows see the same width of track from further back.</summary>
    public const float DesignAspect = 16f / 9f;
    /// <summary>How fast the safe-area slide follows what it needs, per second of game time.</summary>
    public float safeAreaRate = 5f;
    /// <summary>The slide now applied, world units along the camera's right and up.</summary>
    public Vector2 safeShift;
    /// <summary>Where the follow law itself put the camera (before the slide), so the damped height follows the law, not the slide.</summary>
    Vector3? lawPosition;
    readonly List<Vector3> subject = new();

    protected override void Awake()
    {
        instance = this;
        targetRotation = 35f;
        wantedRotationAngle = 35f;
        actualHeight = height;
        if (GetComponent<AudioListener>() == null) GameObject.AddComponent<AudioListener>();
        actualDistance = distance;
        distance = targetDistance;
        StartZoom();
    }

    void StartZoom()
    {
        StartCoroutine(OpeningZoom());
        if (!LevelSelection.isComingFromAreaScene) StartCoroutine(OpeningZoom());
    }

    /// <summary>Starts the opening zoom again (scene data may call it).</summary>
    public void On_Loading_Completed() => StartCoroutine(OpeningZoom());

    IEnumerator OpeningZoom()
    {
        yield return new WaitForSeconds(0.25f);
        while (distance >= actualDistance)
        {
            distance -= 0.5f;
            if (height >= actualHeight) height -= 0.2f;
            yield return null;
        }
        height = actualHeight;
        distance = actualDistance;
        OnZoomOut();
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var targetPos = target.Position;
        wantedRotationAngle = targetRotation;
        wantedHeight = targetPos.Y + height;
        currentRotationAngle = Transform.EulerAngles.Y;
        currentHeight = (lawPosition ?? Transform.Position).Y;
        currentRotationAngle = Mathf.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = Mathf.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        var heading = Rotation.Euler(0f, currentRotationAngle, 0f);
        var camera = GetComponent<Camera>();
        float back = camera != null ? MathF.Max(1f, DesignAspect / camera.Aspect) : 1f;
        var pos = targetPos - Vector3.Transform(Vector3.UnitZ, heading) * (distance * back);
        pos.Y = currentHeight;
        Transform.Position = pos;
        Transform.LookAt(targetPos);
        lawPosition = pos;
        if (camera != null) KeepInSafeArea(camera, pos, dt);
    }

    /// <summary>Slides the camera (position only) so the followed bike's points lie inside the safe area.</summary>
    void KeepInSafeArea(Camera camera, Vector3 lawPos, float dt)
    {
        subject.Clear();
        if (BikePos.instance is { } anchor && target == anchor.Transform) anchor.CollectSubject(subject);
        var wanted = Vector2.Zero;
        if (subject.Count > 0)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, depth = 0f;
            foreach (var p in subject)
            {
                var v = camera.WorldToViewportPoint(p);
                if (v.Z <= 0.01f) continue;
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
                depth = MathF.Max(depth, v.Z);
            }
            if (depth > 0f)
            {
                float dx = SafeOffset(minX, maxX, safeLeft, safeRight);
                float dy = SafeOffset(minY, maxY, safeTop, safeBottom);
                float h = 2f * depth * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
                float w = h * camera.Aspect;
                // moving the points right means moving the camera left; down on the screen means the camera up
                wanted = new Vector2(-dx * w, dy * h);
            }
        }
        float k = 1f - MathF.Exp(-safeAreaRate * MathF.Max(0f, dt));
        safeShift = Vector2.Lerp(safeShift, wanted, k);
        var rot = Transform.RotationWorld;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Transform.Position = lawPos + right * safeShift.X + up * safeShift.Y;
    }

    /// <summary>How far a span [lo, hi] must move to lie inside [min, max] (centred on it when it does not fit).</summary>
    public static float SafeOffset(float lo, float hi, float min, float max)
    {
        if (hi - lo > max - min) return (min + max) * 0.5f - (lo + hi) * 0.5f;
        if (lo < min) return min - lo;
        if (hi > max) return max - hi;
        return 0f;
    }

    /// <summary>Forgets every subscriber (between tests).</summary>
    internal static void ClearSubscribers() => OnZoomOut = delegate { };
}
