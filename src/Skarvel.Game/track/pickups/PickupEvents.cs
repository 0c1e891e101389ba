namespace Skarvel.Game;

/// <summary>
/// What the pickups and themes did, for tools that watch a race from outside (the headless
/// simulator prints these): "Coin", "Star:n", "Marker", "StarEffect", "ThemeChange:n", "ThemeReset".
/// </summary>
public static class PickupEvents
{
    /// <summary>Raised with the event's name; nobody needs to listen.</summary>
    public static event Action<string>? Raised;

    public static void Raise(string name) => Raised?.Invoke(name);
}
