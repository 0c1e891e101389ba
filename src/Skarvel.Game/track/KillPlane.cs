using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The floor under a level: a bike whose chassis falls below <see cref="killY"/> has left the track
/// for good, so it crashes (the ragdoll, the lost menu and the checkpoint restart follow as for any
/// crash) instead of falling forever.
/// </summary>
public sealed class KillPlane : Behaviour
{
    public float killY = -20f;

    protected override void FixedUpdate()
    {
        if (BikeController.instance is not { } bike || bike.IsDestroyed) return;
        if (BikeController.crash || BikeController.crashed || BodyTrigger.finish) return;
        var chassis = bike.chassis ?? bike.Transform;
        if (chassis.Position.Y >= killY) return;
        Debug.Log($"The bike fell below the level (y {chassis.Position.Y:0.##} under {killY:0.##}): crash");
        BikeController.crash = true;
    }
}
