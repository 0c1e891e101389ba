using System.Text.Json.Serialization;

namespace Skarvel.Game;

/// <summary>
/// A level's finish as stored in its level file: where the finish line stands, which vehicle takes
/// the rider away, the progress markers of the run-out and where the double starts.
/// </summary>
public sealed class LevelFinish
{
    /// <summary>The x of the finish line.</summary>
    [JsonRequired] public float X { get; set; }
    /// <summary>"plane", "helicopter" or "truck".</summary>
    public string Vehicle { get; set; } = "plane";
    /// <summary>x of each "crossed" progress marker on the run-out (none by default: the level's own markers fill the bar).</summary>
    public float[]? Markers { get; set; }
    /// <summary>[x, y] of the double's spawn marker (its y is the run-out height); by default on the ground at the finish.</summary>
    public float[]? Spawn { get; set; }
}

/// <summary>A checkpoint as stored in a level file: the volume's x and where a bike respawns after it.</summary>
public sealed class LevelCheckPoint
{
    [JsonRequired] public float X { get; set; }
    /// <summary>[x, y] of the respawn point (the chassis's position).</summary>
    [JsonRequired] public float[] Respawn { get; set; } = [];
    /// <summary>"CheckPoint" (a crash beyond it drops the bike where it lies) or "respawnCP" (always back here).</summary>
    public string Tag { get; set; } = "CheckPoint";
}
