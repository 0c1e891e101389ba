namespace Skarvel.Game;

/// <summary>Which layers the race's main camera leaves undrawn.</summary>
public static class RaceCamera
{
    /// <summary>Bit mask of the layers the main camera does not draw.</summary>
    public static int HiddenLayers { get; private set; }

    /// <summary>Stops the main camera drawing one layer; all others stay on.</summary>
    public static void HideLayerFromMainCamera(int layer)
    {
        HiddenLayers |= 1 << layer;
    }

    internal static void Reset() => HiddenLayers = 0;
}
