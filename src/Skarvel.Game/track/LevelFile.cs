using System.Text.Json.Serialization;

namespace Skarvel.Game;

/// <summary>
/// One level as stored in "content/levels/levelN.json" (the format is described in
/// content/levels/README.md). Plain data: <see cref="LevelLoader"/> reads and checks it,
/// <see cref="LevelBuilder"/> turns it into scene objects.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Format version; only 1 is known.</summary>
    [JsonRequired] public int Format { get; set; }
    public string Title { get; set; } = "";
    /// <summary>The coin target shown beside the coin count ("n/target").</summary>
    [JsonRequired] public int CoinTarget { get; set; }
    /// <summary>
    /// Reward coins of a won challenge, by the beaten opponent's position in the level's challenge
    /// order (first, second, third opponent). Levels that leave it out pay <see cref="DefaultRewardCoins"/>.
    /// </summary>
    public int[]? RewardCoins { get; set; }
    public static readonly int[] DefaultRewardCoins = [50, 75, 100];
    /// <summary>Where the bike is placed: [x, y] of the chassis.</summary>
    [JsonRequired] public float[] Start { get; set; } = [];
    /// <summary>The level's settings record.</summary>
    public LevelSettings Settings { get; set; } = new();
    /// <summary>The skyline behind the track: its shape, a seed that varies it, and how fast it slides by.</summary>
    public LevelBackdrop? Backdrop { get; set; }
    /// <summary>Background colour, "#rrggbb".</summary>
    public string Sky { get; set; } = "#8ec5e8";
    [JsonRequired] public List<LevelPiece> Pieces { get; set; } = new();
    /// <summary>Coins, stars, progress markers, themes, the intro sweep and the direction zones.</summary>
    public LevelPickups? Pickups { get; set; }
    /// <summary>The finish line, its vehicle and run-out (race/outcome/LevelFinish.cs).</summary>
    public LevelFinish? Finish { get; set; }
    /// <summary>Checkpoints with their respawn points, in any order.</summary>
    public List<LevelCheckPoint>? CheckPoints { get; set; }
    /// <summary>A bike below this y has fallen off the track and crashes; by default <see cref="LevelBounds.DefaultKillDepth"/> under the lowest track.</summary>
    public float? KillY { get; set; }
    /// <summary>The wall at the end of the track behind the start, so braking at the start does not ride off it.</summary>
    public LevelStartWall StartWall { get; set; } = new();
}

/// <summary>
/// The wall behind the start: at <see cref="X"/> (by default the end of the track behind the start:
/// its left end when the level is ridden toward +x), <see cref="Height"/> above the track there; 0 for none.
/// </summary>
public sealed class LevelStartWall
{
    public float? X { get; set; }
    public float Height { get; set; } = 12f;
}

/// <summary>A level's backdrop: a skyline of one shape, varied by a seed, in parallax layers.</summary>
public sealed class LevelBackdrop
{
    /// <summary>"hills", "dunes", "mountains" or "peaks".</summary>
    public string Shape { get; set; } = "hills";
    /// <summary>Varies the outline (any whole number from 0 to 100000).</summary>
    public int Seed { get; set; }
    /// <summary>How much of the camera's travel the main layer follows (0 to 1); the far layer half of it, the near one more.</summary>
    public float Parallax { get; set; } = 0.25f;
}

/// <summary>The values a level gives its <see cref="SetsManager"/>.</summary>
public sealed class LevelSettings
{
    public float LevelBikeSpeed { get; set; } = 60f;
    public float InputSpeed { get; set; } = 300f;
    public float BrakeDelay { get; set; } = 1f;
    public float Acceleration { get; set; } = 1.5f;
    public bool MoveVehicleForward { get; set; } = true;
    public string ChangeDirection { get; set; } = "down";
}

/// <summary>
/// A piece of track. <see cref="Kind"/> says which other fields apply:
/// "path" (<see cref="Points"/>, <see cref="Thickness"/>), "ramp" (<see cref="At"/>, <see cref="Length"/>,
/// <see cref="Height"/>), "hill" (<see cref="From"/>, <see cref="To"/>, <see cref="Base"/>, <see cref="Height"/>,
/// <see cref="Segments"/>) and "box" (<see cref="Center"/>, <see cref="Size"/>, <see cref="Angle"/>); the
/// moving and active kinds (platforms, zones, keys, breakables, containers, ramps) add the fields
/// of LevelPieceFeatures.cs.
/// </summary>
public sealed partial class LevelPiece
{
    [JsonRequired] public string Kind { get; set; } = "";
    public string? Name { get; set; }
    /// <summary>Tag of the piece's colliders; "Land" by default (a rider hitting it crashes).</summary>
    public string Tag { get; set; } = "Land";
    /// <summary>Physics layer, by name or number; "Default" by default.</summary>
    public string Layer { get; set; } = "Default";
    /// <summary>Colour "#rrggbb"; each kind has its own default.</summary>
    public string? Color { get; set; }
    /// <summary>Width of the piece across the track (world z).</summary>
    public float Depth { get; set; } = 6f;

    public float[][]? Points { get; set; }
    public float Thickness { get; set; } = 2f;
    public float[]? At { get; set; }
    public float Length { get; set; }
    public float Height { get; set; }
    public float? From { get; set; }
    public float? To { get; set; }
    public float Base { get; set; }
    public int Segments { get; set; } = 12;
    public float[]? Center { get; set; }
    public float[]? Size { get; set; }
    public float Angle { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
