using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Hands the trigger contacts of a bike part to the scene's direction switcher, so the "front" and
/// "back" zones are seen as the bike passes wherever the switcher itself sits.
/// </summary>
public sealed class BikeZoneRelay : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var switcher = TestAutomode.instance;
        if (switcher != null && switcher.IsActiveAndEnabled && switcher.GameObject != GameObject) switcher.ZoneEntered(other);
    }
}
