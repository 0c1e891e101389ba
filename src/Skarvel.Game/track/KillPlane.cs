using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The floor under a level: a bike whose chassis falls below <see cref="killY"/> has left the track
/// for good, so it crashes (the ragdoll, the lost menu and the checkpoint restart follow as for any
/// crash) instead of falling forever; bodies that fall on below it are stopped there.
/// </summary>
public sealed class KillPlane : Behaviour
{
    public float killY = -20f;

    /// <summary>How far under the plane a falling body is stopped.</summary>
    public const float HoldDepth = 10f;
    int steps;

    protected override void FixedUpdate()
    {
        // whatever falls well below the plane (the wreck, its loose parts, the ragdoll) is stopped
        // there, so nothing falls for ever while the lost menu stands; the rebuild hands the bike's
        // own bodies back as it always does
        if (++steps % 25 == 0)
            foreach (var rb in GameObject.FindObjectsOfType<Rigidbody>())
                if (!rb.IsKinematic && rb.Transform.Position.Y < killY - HoldDepth)
                {
                    rb.Velocity = System.Numerics.Vector3.Zero;
                    rb.AngularVelocity = System.Numerics.Vector3.Zero;
                    rb.IsKinematic = true;
                }
        if (BikeController.instance is not { } bike || bike.IsDestroyed) return;
        if (BikeController.crash || BikeController.crashed || BodyTrigger.finish) return;
        var chassis = bike.chassis ?? bike.Transform;
        if (chassis.Position.Y >= killY) return;
        Debug.Log($"The bike fell below the level (y {chassis.Position.Y:0.##} under {killY:0.##}): crash");
        BikeController.crash = true;
    }
}
