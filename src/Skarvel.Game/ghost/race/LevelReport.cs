using System.Globalization;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// What one level asks of a rider: its name and length, how far a held throttle gets with the lean
/// pad held still at each of <see cref="ThrottleLeans"/>, and the three opponents' finishing times read
/// from the shipped ghosts with the order row they give. The bot's best is its expert opponent, the
/// fastest of the three.
/// </summary>
public sealed class LevelReport
{
    /// <summary>The still leans a held-throttle ride is tried with (drag steps of 0.75; positive forward).</summary>
    public static readonly float[] ThrottleLeans = { 0f, -0.75f, 0.75f, -2.25f, 2.25f, -6f, 6f };

    /// <summary>One held-throttle ride: its lean, whether it finished, its race time (or when it stopped) and where it ended.</summary>
    public sealed record ThrottleRide(float Lean, bool Finished, bool Crashed, float RaceTime, float X);

    public int Level { get; init; }
    public string Title { get; init; } = "";
    /// <summary>Finish x less start x, units.</summary>
    public float Length { get; init; }
    public List<ThrottleRide> Throttle { get; } = new();
    /// <summary>Opponents 1 to 3's finishing times; NaN for a missing or unreadable file.</summary>
    public float[] Opponents { get; } = { float.NaN, float.NaN, float.NaN };
    /// <summary>The order the times give (slowest first), or null when a file is missing.</summary>
    public int[]? Row { get; set; }
    /// <summary>The level's row of the opponent order table (null beyond the table).</summary>
    public int[]? TableRow { get; init; }

    /// <summary>The fastest finishing held-throttle ride, or null when none finishes.</summary>
    public ThrottleRide? BestThrottle => Throttle.Where(t => t.Finished).OrderBy(t => t.RaceTime).FirstOrDefault();
    /// <summary>The held-throttle ride that got farthest.</summary>
    public ThrottleRide? FarthestThrottle => Throttle.OrderByDescending(t => t.X).FirstOrDefault();
    public float BotBest => Opponents.All(float.IsFinite) ? Opponents.Min() : float.NaN;

    /// <summary>Builds the report of one level; null with errors when the level cannot be read.</summary>
    public static LevelReport? Make(int level, List<string> errors, bool throttle = true)
    {
        var file = LevelLoader.TryLoad(LevelLoader.PathOf(level), out var levelErrors);
        if (file == null)
        {
            errors.AddRange(levelErrors.Select(e => e.ToString()));
            if (levelErrors.Count == 0) errors.Add($"level {level} cannot be read");
            return null;
        }
        float start = file.Start is { Length: 2 } s ? s[0] : 0f;
        float end = file.Finish?.X ?? OpponentRider.EndOf(file);
        var order = RecordingManager.DefaultOpponentsOrder;
        var report = new LevelReport
        {
            Level = level,
            Title = file.Title,
            Length = end - start,
            TableRow = level <= order.GetLength(0) ? new[] { order[level - 1, 0], order[level - 1, 1], order[level - 1, 2] } : null,
        };
        for (int k = 1; k <= 3; k++)
        {
            string path = Path.Combine(DataFolders.Packaged, "Rz_Replays", "ReplaysContainer", "AllReplays",
                "Level_" + level.ToString(CultureInfo.InvariantCulture) + "_" + k.ToString(CultureInfo.InvariantCulture) + GhostDataHandler.Extension);
            try { report.Opponents[k - 1] = GhostDataHandler.ReadFile(path).finishedTime; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or GhostFormatException or InvalidDataException) { }
        }
        if (report.Opponents.All(float.IsFinite)) report.Row = OpponentsFinishedTime.DeriveOrder(report.Opponents);
        if (throttle)
        {
            var rider = new OpponentRider { Level = level };
            foreach (float lean in ThrottleLeans)
            {
                var run = rider.RideThrottle(lean);
                report.Throttle.Add(new ThrottleRide(lean, run.Finished, run.Crashed, run.RaceTime, run.Distance));
            }
        }
        return report;
    }

    static string F(float v) => float.IsFinite(v) ? v.ToString("0.00", CultureInfo.InvariantCulture) : "-";

    /// <summary>The throttle column: the best finishing time with its lean, else how far the farthest ride got.</summary>
    public string ThrottleText()
    {
        if (BestThrottle is { } best) return $"{F(best.RaceTime)} s (lean {best.Lean.ToString("0.##", CultureInfo.InvariantCulture)})";
        if (FarthestThrottle is { } far) return (far.Crashed ? "crash" : "stuck") + $" at x {far.X.ToString("0", CultureInfo.InvariantCulture)}";
        return "-";
    }

    /// <summary>One line of the plain report.</summary>
    public string Line() =>
        $"{Level,2}  {Title,-22} {Length.ToString("0", CultureInfo.InvariantCulture),5} u  throttle {ThrottleText(),-22} bot {F(BotBest),6} s  opponents {F(Opponents[0])} {F(Opponents[1])} {F(Opponents[2])}  row {(Row == null ? "-" : string.Join(",", Row))}"
        + (Row != null && TableRow != null && !Row.SequenceEqual(TableRow) ? $" (table {string.Join(",", TableRow)})" : "");
}
