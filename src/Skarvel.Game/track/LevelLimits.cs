using System.Globalization;

namespace Skarvel.Game;

/// <summary>
/// An allowed span of a number in a level file. <see cref="AboveMin"/> makes the lower end open
/// (a length must be above 0, not 0 itself). NaN and the infinities never fit.
/// </summary>
public readonly record struct NumberRange(float Min, float Max, bool AboveMin = false)
{
    public bool Contains(float v) => float.IsFinite(v) && (AboveMin ? v > Min : v >= Min) && v <= Max;

    /// <summary>What the file's author reads when a value falls outside ("must be above 0 (got -2)").</summary>
    public string Explain(float v)
    {
        string got = $" (got {LevelLimits.F(v)})";
        if (!float.IsFinite(v)) return $"must be a number from {LevelLimits.F(Min)} to {LevelLimits.F(Max)}" + got;
        if (v > Max) return $"must be at most {LevelLimits.F(Max)}" + got;
        if (AboveMin) return $"must be above {LevelLimits.F(Min)}" + got;
        // a size below its floor: "above 0" is what is meant, the floor is what the physics needs
        if (v <= 0f && Min > 0f) return "must be above 0" + got;
        return $"must be at least {LevelLimits.F(Min)}" + got;
    }
}

/// <summary>
/// Every number and count a level file may hold, in one table (content/levels/README.md, "Ranges
/// and limits", lists the same). The ranges keep the physics sound: no shape thinner than the solver
/// can hold, none so large that its bounding box overflows, no coordinate where single precision
/// loses the centimetre. The counts keep a level's scene within what a race can build and step
/// quickly. A new field gets its row here and in the README.
/// </summary>
public static class LevelLimits
{
    // ---- numbers ----
    /// <summary>Any x or y in the world: points, centres, the start, the finish, zones, respawn points.</summary>
    public static readonly NumberRange Coordinate = new(-100_000f, 100_000f);
    /// <summary>Sizes of solid track: ramp length and height, box width and height, hill height.</summary>
    public static readonly NumberRange Size = new(0.01f, 10_000f);
    /// <summary>Thickness of a path, ramp or hill below its surface, and a piece's depth across the track.</summary>
    public static readonly NumberRange Thickness = new(0.01f, 1_000f);
    /// <summary>Angles in degrees (a box's tilt, the intro sweep's turn).</summary>
    public static readonly NumberRange Angle = new(-360f, 360f);
    /// <summary>The gap between coins of a row or an arc.</summary>
    public static readonly NumberRange CoinSpacing = new(0f, 100f, AboveMin: true);
    /// <summary>How high an arc of coins rises in its middle (negative dips).</summary>
    public static readonly NumberRange CoinArcHeight = new(-100f, 100f);
    /// <summary>Width and height of a drive-direction zone.</summary>
    public static readonly NumberRange ZoneSize = new(0f, 1_000f, AboveMin: true);
    /// <summary>The intro sweep's leg times and turn time, seconds of game time.</summary>
    public static readonly NumberRange SweepSeconds = new(0f, 30f);
    /// <summary>The settings record: the bike's speed, the lean input speed, the brake delay and the carried acceleration.</summary>
    public static readonly NumberRange BikeSpeed = new(0f, 1_000f, AboveMin: true);
    public static readonly NumberRange InputSpeed = new(0f, 100_000f);
    public static readonly NumberRange BrakeDelay = new(0f, 60f, AboveMin: true);
    public static readonly NumberRange Acceleration = new(-1_000f, 1_000f);
    /// <summary>How far below the lowest track the kill plane may lie, and how high the start wall may be.</summary>
    public static readonly NumberRange Parallax = new(0f, 1f);
    public static readonly NumberRange KillDepth = new(1f, 10_000f);
    public static readonly NumberRange WallHeight = new(0f, 1_000f);

    /// <summary>Track features: travel and wait times (a `duration` must be above 0), seconds of game time.</summary>
    public static readonly NumberRange FeatureDuration = new(0f, 60f, AboveMin: true);
    public static readonly NumberRange FeatureDelay = new(0f, 60f);
    /// <summary>A moving platform's velocity, each component, units per second.</summary>
    public static readonly NumberRange PlatformVelocity = new(-50f, 50f);
    /// <summary>A feature zone's in-air correction gain and its field of view in degrees.</summary>
    public static readonly NumberRange InAirGain = new(0f, 1_000f);
    public static readonly NumberRange FieldOfView = new(10f, 120f);

    // ---- whole numbers ----
    public const int MaxCoinTarget = 100_000;
    public const int MaxRewardCoins = 100_000;
    public const int MaxBackdropSeed = 100_000;
    public const int MinHillSegments = 1, MaxHillSegments = 200;
    public const int MinCoinsInGroup = 1, MaxCoinsInGroup = 200;

    // ---- counts ----
    public const int MaxPieces = 1_000;
    public const int MaxPathPoints = 10_000;
    /// <summary>Solid boxes the whole track may be made of (path segments, ramp slopes and walls, hill segments, boxes).</summary>
    public const int MaxTrackBoxes = 5_000;
    public const int MaxCoinGroups = 1_000;
    /// <summary>Coins of all groups together.</summary>
    public const int MaxCoins = 5_000;
    public const int MaxStars = 500;
    public const int MaxThemes = 50;
    public const int MaxZones = 200;
    public const int MaxCheckPoints = 200;
    public const int MaxFinishMarkers = 100;
    /// <summary>Platforms, zones, keys, breakables, containers and hinged ramps together.</summary>
    public const int MaxFeatures = 500;
    /// <summary>Copies one endless chain keeps.</summary>
    public const int MaxEndlessSets = 20;

    /// <summary>Problems reported for one file; checking stops after this many.</summary>
    public const int MaxErrors = 500;

    internal static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    internal static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
