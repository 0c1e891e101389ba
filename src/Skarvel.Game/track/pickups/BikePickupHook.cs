using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Gives the bike in play its pickup collector and its direction-zone relay: both go on the chassis
/// (layer 9), whose collider is the part that drives through coins, stars, markers and zones. A bike
/// made later (a second chance) is fitted the frame it appears.
/// </summary>
public sealed class BikePickupHook : Behaviour
{
    protected override void Update()
    {
        var bike = BikeController.instance;
        if (bike == null || bike.IsDestroyed || bike.body == null || bike.body.IsDestroyed) return;
        var part = bike.body.GameObject;
        if (part.GetComponent<CoinManager>() != null) return;
        part.AddComponent<CoinManager>();
        if (part.GetComponent<TestAutomode>() == null) part.AddComponent<BikeZoneRelay>();
    }
}
