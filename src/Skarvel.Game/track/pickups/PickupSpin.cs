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
        Transform.LocalRotation = Rotation.Euler(0f, angle, 0f);
        if (bobHeight > 0f)
        {
            phase += bobSpeed * dt;
            Transform.LocalPosition = home + new Vector3(0f, MathF.Sin(phase) * bobHeight, 0f);
        }
    }
}
