namespace Skarvel.Game;

/// <summary>
/// What the track's moving and active pieces did, for tools that watch a race from outside (the
/// headless simulator prints these): "PlatformEnter", "PlatformExit", "KeyTaken", "GateOpen",
/// "SpeedZone", "SpeedRestore", "ZoomZone", "Broken", "Restored", "ContainerHit", "RampDown" and
/// "SetMoved". A plain notification; the game itself never listens to it.
/// </summary>
public static class FeatureEvents
{
    public static event Action<string>? Raised;

    public static void Raise(string name) => Raised?.Invoke(name);
}
