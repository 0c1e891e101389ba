using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Turns a pickup's model about the vertical axis and lets it bob gently, in scaled time.</summary>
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
    float angle, phase;
    Vector3 home;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        // neighbours do not turn in step
        phase = (Transform.Position.X * 0.37f) % (2f * MathF.PI);
        angle = Transform.Position.X * 23f % 360f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        angle = (angle + degreesPerSecond * dt) % 360f;
        float turn = swingDegrees > 0f ? MathF.Sin(angle * MathF.PI / 180f) * swingDegrees : angle;
        if (faceCamera && Camera.Main is { } camera) turn += camera.Transform.EulerAngles.Y;
        Transform.LocalRotation = Rotation.Euler(0f, turn, 0f);
        if (bobHeight > 0f)
        {
            phase += bobSpeed * dt;
            Transform.LocalPosition = home + new Vector3(0f, MathF.Sin(phase) * bobHeight, 0f);
        }
    }
}
