namespace Skarvel.Game;

/// <summary>
/// The "pickups" section of a level file: coins, numbered stars, progress markers, the theme
/// table, the intro sweep and the drive-direction zones (content/levels/README.md describes it).
/// </summary>
public sealed class LevelPickups
{
    public List<CoinGroup> Coins { get; set; } = new();
    public List<StarPlacement> Stars { get; set; } = new();
    /// <summary>Progress markers, [x, ground y] each; a level has none or exactly as many as the bar has parts.</summary>
    public List<float[]> Markers { get; set; } = new();
    public List<ThemeStyle> Themes { get; set; } = new();
    public SweepValues? Sweep { get; set; }
    public List<ZonePlacement> Zones { get; set; } = new();
}

/// <summary>
/// Coins: "single" at <see cref="At"/>; "row": <see cref="Count"/> coins from <see cref="At"/> every
/// <see cref="Spacing"/> units along x; "arc": a row lifted into an arch <see cref="Height"/> high in its middle.
/// </summary>
public sealed class CoinGroup
{
    public string Kind { get; set; } = "single";
    public float[] At { get; set; } = [];
    public int Count { get; set; } = 1;
    public float Spacing { get; set; } = 1.5f;
    public float Height { get; set; }
}

/// <summary>A star and its number in the level's order (from 1, in the order the track is driven).</summary>
public sealed class StarPlacement
{
    public int Number { get; set; }
    public float[] At { get; set; } = [];
}

/// <summary>
/// The intro sweep: where the intro camera starts ([x, y, z]), the legs' offsets and times, and
/// the turn of the second leg (Euler degrees).
/// </summary>
public sealed class SweepValues
{
    public float[] Start { get; set; } = [];
    public float[] XDis { get; set; } = [40f, 10f, 20f];
    public float T1 { get; set; } = 0.7f;
    public float[] YDis { get; set; } = [-20f, -12f, -30f];
    public float T2 { get; set; } = 0.7f;
    public float[] Rotation1 { get; set; } = [20f, 20f, 0f];
    public float RDuration { get; set; } = 0.5f;
    public float T3 { get; set; } = 0.5f;
}

/// <summary>
/// A drive-direction zone: tag "front" or "back", centred at x over a width, reaching from just
/// under the ground height y to <see cref="Height"/> above it (so a road passing below is not touched).
/// </summary>
public sealed class ZonePlacement
{
    public string Tag { get; set; } = "";
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; } = 2f;
    public float Height { get; set; } = 20f;
}
