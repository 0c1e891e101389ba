namespace Skarvel.Game;

/// <summary>
/// One theme as a level stores it: sky and backdrop colours, the ground's two surface colours and
/// the environment effect ("leaves", "snow", "sparks", "fireflies", "dust" or "none").
/// </summary>
public sealed class ThemeStyle
{
    public string Sky { get; set; } = "#8ec5e8";
    /// <summary>Tint of the distant hills behind the track.</summary>
    public string Backdrop { get; set; } = "#6f9a6a";
    public string Surface { get; set; } = "#6aa040";
    public string SurfaceAccent { get; set; } = "#4f7f30";
    public string Effect { get; set; } = "none";

    public static readonly string[] Effects = ["none", "leaves", "snow", "sparks", "fireflies", "dust"];

    /// <summary>The three themes a level without its own table gets: summer meadow, autumn dusk, winter night.</summary>
    public static List<ThemeStyle> Defaults() =>
    [
        new() { Sky = "#8ec5e8", Backdrop = "#7fa677", Surface = "#6aa040", SurfaceAccent = "#55863a", Effect = "none" },
        new() { Sky = "#f7c79e", Backdrop = "#a0583a", Surface = "#b8743a", SurfaceAccent = "#8e4f26", Effect = "leaves" },
        new() { Sky = "#2b3a67", Backdrop = "#aab8d8", Surface = "#e8eef8", SurfaceAccent = "#b9c8e4", Effect = "snow" },
    ];
}
