using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Turns a pickup's model about the vertical axis and lets it bob gently, in scaled time. The pose
/// is worked out from the time since the model started, so a model far outside every camera's
/// view is simply left alone (a level has dozens of coins and only a few are ever in sight) and
/// shows the right pose again when it comes into view. Only the model moves: the pickup's trigger
/// stays put, so the race is the same whether or not a model is turned.
/// </summary>
public sealed class PickupSpin : Behaviour
{
    /// <summary>Degrees per second about y.</summary>
    public float degreesPerSecond = 180f;
    /// <summary>Height of the bob, world units (0: none).</summary>
    public float bobHeight;
    public float bobSpeed = 2.5f;
    /// <summary>When above 0 the model rocks this many degrees either way instead of turning all the way round.</summary>
    public float swingDegrees;
    /// <summary>Rocks about the race camera's heading, so the face stays turned to the player.</summary>
    public bool faceCamera;

    /// <summary>World units beyond the edge of a camera's view within which a model is still turned.</summary>
    public const float ViewMargin = 6f;

    float startAngle, startPhase, startTime;
    Vector3 home;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        // neighbours do not turn in step
        startPhase = (Transform.Position.X * 0.37f) % (2f * MathF.PI);
        startAngle = Transform.Position.X * 23f % 360f;
        startTime = Time.TimeSinceStart;
        Pose();
    }

    protected override void Update()
    {
        if (InSight(Transform.Position)) Pose();
    }

    void Pose()
    {
        float t = Time.TimeSinceStart - startTime;
        float angle = (startAngle + degreesPerSecond * t) % 360f;
        float turn = swingDegrees > 0f ? MathF.Sin(angle * MathF.PI / 180f) * swingDegrees : angle;
        if (faceCamera && Camera.Main is { } camera) turn += camera.Transform.EulerAngles.Y;
        Transform.LocalRotation = Rotation.Euler(0f, turn, 0f);
        if (bobHeight > 0f)
            Transform.LocalPosition = home + new Vector3(0f, MathF.Sin(startPhase + bobSpeed * t) * bobHeight, 0f);
    }

    /// <summary>
    /// Whether a point is near enough to some enabled camera's view to be seen: inside its view
    /// volume (for the widest screen shape the game is played at) grown by <see cref="ViewMargin"/>.
    /// A scene without cameras sees everything.
    /// </summary>
    public static bool InSight(Vector3 p)
    {
        var cameras = Camera.AllCameras;
        if (cameras.Count == 0) return true;
        RefreshViews(cameras);
        var box = new Bounds(p, new Vector3(2f * ViewMargin));
        for (int i = 0; i < viewCount; i++)
            if (views[i].Intersects(box)) return true;
        return false;
    }

    /// <summary>Screens up to 21:9 wide.</summary>
    const float WidestAspect = 21f / 9f;

    // the cameras' view volumes, worked out once per frame for all pickups
    static Frustum[] views = new Frustum[4];
    static int viewCount, viewsFrame = -1;
    static Engine? viewsEngine;

    static void RefreshViews(IReadOnlyList<Camera> cameras)
    {
        var engine = Engine.HasCurrent ? Engine.Current : null;
        if (viewsFrame == Time.FrameCount && ReferenceEquals(viewsEngine, engine) && viewCount == cameras.Count) return;
        viewsFrame = Time.FrameCount;
        viewsEngine = engine;
        if (views.Length < cameras.Count) views = new Frustum[cameras.Count];
        viewCount = cameras.Count;
        for (int i = 0; i < cameras.Count; i++)
            views[i] = new Frustum(cameras[i].ViewMatrix * cameras[i].ProjectionMatrix(WidestAspect));
    }
}
