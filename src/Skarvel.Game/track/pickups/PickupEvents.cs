namespace Skarvel.Game;

/// <summary>
/// What the pickups and themes did, for tools that watch a race from outside (the headless
/// simulator prints these): "Coin", "Star:n" (the star's number), "Marker:n" (markers passed),
/// "StarEffect", "ThemeChange:n" (the new theme number), "ThemeReset", and "Turn:front" /
/// "Turn:back" when a direction zone starts the camera's slide.
/// </summary>
public static class PickupEvents
{
    /// <summary>Raised with the event's name; nobody needs to listen.</summary>
    public static event Action<string>? Raised;

    public static void Raise(string name) => Raised?.Invoke(name);
}
