namespace Skarvel.Game;

/// <summary>Bike selection state shared with the race (minimal: the selection screen comes later).</summary>
public static class BikeSelection
{
    /// <summary>Zero-based index of the chosen bike.</summary>
    public static int selectedItem;
    /// <summary>The on-screen control buttons are in use.</summary>
    public static bool accelButtons;
}
