/*
 * Turns level JSON into a LevelFile and refuses it when any rule is broken. TryLoad reads the
 * bytes under a size cap and hands them to Parse, which deserialises them and runs Check. Check
 * gathers problems by JSON path in a LevelCheck, and Report then adds file and line to each and
 * appends them to the caller's error list. Load does the same but throws instead of returning
 * null. Order matters inside Check: plain values and single pieces come first, because the
 * geometry tests build shapes from fields that must already be present and sound.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Reads level files and checks every value, reporting each problem with the file, the line, the
/// JSON path and what is wrong. Levels live in the packaged folder as "levels/level{n}.json".
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// 4 MiB, or 4,194,304 bytes. The limit is handed to the file read in TryLoad; Parse does not
    /// apply it to bytes it is given directly.
    /// </summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>
    /// The first four kinds have their own case in Piece and in TrackShape.Of. The kinds from
    /// FeatureBuilder get only the shared field checks in Piece and count as 0 boxes;
    /// FeaturePieceCheck looks at them later.
    /// </summary>
    static readonly string[] Kinds = ["path", "ramp", "hill", "box", .. FeatureBuilder.Kinds];

    /// <summary>The folder of the shipped levels.</summary>
    public static string LevelsFolder => Path.Combine(DataFolders.Packaged, "levels");

    /// <summary>The file of level <paramref name="n"/>.</summary>
    public static string PathOf(int n) => Path.Combine(LevelsFolder, "level" + n.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>Numbers of the shipped level files ("level{n}.json"), in order.</summary>
    public static List<int> ShippedLevels()
    {
        var list = new List<int>();
        if (!Directory.Exists(LevelsFolder)) return list;
        foreach (var f in Directory.EnumerateFiles(LevelsFolder, "level*.json"))
        {
            // Drops the five letters of "level", which the search pattern guarantees are there:
            // "level12.json" gives "12".
            var stem = Path.GetFileNameWithoutExtension(f)[5..];
            // Accepts only names PathOf would build again from the number. "level.json" leaves
            // nothing to parse, "level07.json" would come back as level7, and signs, spaces or a
            // number too big for an int fail the parse. A leading zero also rules out level 0.
            if (stem.Length > 0 && stem[0] != '0' && int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) list.Add(n);
        }
        // Directory order is not guaranteed, and sorting by number puts 2 before 10, which sorting
        // by name would not.
        list.Sort();
        return list;
    }

    /// <summary>Loads and checks a level file; throws <see cref="LevelFormatException"/> listing every problem.</summary>
    public static LevelFile Load(string file)
    {
        var level = TryLoad(file, out var errors);
        if (level == null) throw new LevelFormatException(errors);
        return level;
    }

    /// <summary>Loads and checks a level file; null with the problems when it cannot be used.</summary>
    public static LevelFile? TryLoad(string file, out List<LevelError> errors)
    {
        errors = new List<LevelError>();
        var bytes = CheckedJsonFile.Read(file, MaxFileBytes, errors);
        return bytes == null ? null : Parse(bytes, file, errors);
    }

    /// <summary>Parses and checks level text; <paramref name="file"/> only names it in the errors.</summary>
    public static LevelFile? Parse(byte[] bytes, string file, List<LevelError> errors)
    {
        var level = CheckedJsonFile.Deserialize(bytes, LevelJsonContext.Default.LevelFile, file, "a level", errors);
        if (level == null) return null;
        var check = new LevelCheck();
        try
        {
            Check(level, check);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a rule that trips over a value it did not expect: the file is refused, the next file is still checked
            check.Fail("$", $"the level could not be checked ({e.GetType().Name}: {e.Message})");
        }
        // Runs after the catch, so problems found before a rule threw are reported along with the
        // failure itself.
        Report(bytes, file, check, errors);
        // Counts everything in the caller's list, so it must be empty on entry: an error left from
        // another file would refuse this one too.
        return errors.Count == 0 ? level : null;
    }

    /// <summary>Adds the problems of <paramref name="check"/> to <paramref name="errors"/>, their lines found in one pass over the file.</summary>
    internal static void Report(byte[] bytes, string file, LevelCheck check, List<LevelError> errors)
    {
        if (check.ProblemCount == 0) return;
        var lines = JsonLocator.LinesNear(bytes, check.Problems.Select(p => p.Path));
        foreach (var (path, message) in check.Problems) errors.Add(new LevelError(file, lines[path], path, message));
    }

    /// <summary>Every rule of the level format (content/levels/README.md), each problem with its path.</summary>
    public static void Check(LevelFile l, LevelCheck c)
    {
        if (l.Format != 1) c.Fail("$.format", $"only format 1 is known (got {l.Format})");
        c.Whole("$.coinTarget", l.CoinTarget, 0, LevelLimits.MaxCoinTarget);
        if (l.RewardCoins is { } reward)
        {
            if (reward.Length != 3) c.Fail("$.rewardCoins", $"must be three numbers, the reward for beating the first, second and third opponent (got {reward.Length})");
            else
                for (int i = 0; i < 3; i++) c.Whole($"$.rewardCoins[{i}]", reward[i], 0, LevelLimits.MaxRewardCoins);
        }
        // Kept for later, since the track test below indexes both coordinates of the start.
        bool startOk = c.Point("$.start", l.Start);
        c.Colour("$.sky", l.Sky);
        if (l.Backdrop is { } backdrop)
        {
            c.Word("$.backdrop.shape", backdrop.Shape, BackdropSilhouette.Shapes);
            c.Whole("$.backdrop.seed", backdrop.Seed, 0, LevelLimits.MaxBackdropSeed);
            c.Number("$.backdrop.parallax", backdrop.Parallax, LevelLimits.Parallax);
        }
        var s = l.Settings;
        if (c.Present("$.settings", s))
        {
            c.Number("$.settings.levelBikeSpeed", s.LevelBikeSpeed, LevelLimits.BikeSpeed);
            c.Number("$.settings.inputSpeed", s.InputSpeed, LevelLimits.InputSpeed);
            c.Number("$.settings.brakeDelay", s.BrakeDelay, LevelLimits.BrakeDelay);
            c.Number("$.settings.acceleration", s.Acceleration, LevelLimits.Acceleration);
            c.Word("$.settings.changeDirection", s.ChangeDirection, Enum.GetNames<changeDir>());
        }
        // Without settings, forward travel is assumed, so the pickups are still checked in the
        // same run.
        LevelPickupsCheck.Check(l.Pickups, s?.MoveVehicleForward ?? true, c);
        if (!c.Present("$.pieces", l.Pieces)) return;
        if (l.Pieces.Count == 0) { c.Fail("$.pieces", "a level needs at least one piece of track"); return; }
        if (!c.Count("$.pieces", l.Pieces.Count, LevelLimits.MaxPieces, "pieces")) return;
        // Remembers the count so that only piece problems block the geometry tests. A bad sky
        // colour makes it 1 here; if the pieces add none it is still 1 afterwards and the track
        // counts as usable.
        int before = c.ProblemCount, boxes = 0;
        for (int i = 0; i < l.Pieces.Count && !c.Full; i++) boxes += Piece($"$.pieces[{i}]", l.Pieces[i], c);
        // Limits the sum over all pieces, which the caps on pieces and on points per path do not
        // do by themselves. A path of 5 points adds 4 and a ramp adds 2.
        if (!c.Count("$.pieces", boxes, LevelLimits.MaxTrackBoxes, "solid boxes of track in all (path segments, ramps, hill segments, boxes)")) return;
        bool trackUsable = c.ProblemCount == before;
        if (startOk && trackUsable && !HasTrackBelow(l)) c.Fail("$.start", $"no track lies below the start ({F(l.Start[0])}, {F(l.Start[1])}): the bike would fall forever");
        LevelFinishCheck.Check(l, c, trackUsable);
        LevelBounds.Check(l, c, trackUsable && startOk);
        // platforms, zones, keys, breakables and animated pieces, once the plain track is sound
        if (trackUsable) FeaturePieceCheck.CheckAll(l.Pieces, c);
    }

    static string F(float v) => LevelLimits.F(v);

    /// <summary>Checks one piece; the number of solid boxes it makes (0 when it is unusable).</summary>
    static int Piece(string at, LevelPiece p, LevelCheck c)
    {
        if (p == null) { c.Fail(at, "is null"); return 0; }
        if (Array.IndexOf(Kinds, p.Kind) < 0) { c.Fail(at + ".kind", $"unknown kind \"{p.Kind}\" (expected {string.Join(", ", Kinds)})"); return 0; }
        if (string.IsNullOrWhiteSpace(p.Tag) || p.Tag.Trim() != p.Tag) c.Fail(at + ".tag", $"must be a tag without surrounding spaces (got \"{p.Tag}\")");
        if (GameLayers.Resolve(p.Layer ?? "") < 0) c.Fail(at + ".layer", $"unknown layer \"{p.Layer}\" (a number 0-31 or one of {string.Join(", ", GameLayers.Names.Values)})");
        c.Colour(at + ".color", p.Color);
        c.Number(at + ".depth", p.Depth, LevelLimits.Thickness);
        c.Number(at + ".thickness", p.Thickness, LevelLimits.Thickness);
        switch (p.Kind)
        {
            case "path":
                if (p.Points == null || p.Points.Length < 2) { c.Fail(at + ".points", "a path needs at least two points [[x, y], ...]"); return 0; }
                if (!c.Count(at + ".points", p.Points.Length, LevelLimits.MaxPathPoints, "points")) return 0;
                for (int k = 0; k < p.Points.Length && !c.Full; k++)
                {
                    if (!c.Point($"{at}.points[{k}]", p.Points[k])) continue;
                    // The gap of more than 0.01 keeps every segment's length above zero, which
                    // TrackShape needs because it divides by it. After x = 5, 5.005 is refused and
                    // 5.02 passes. A previous point of the wrong length is skipped here, having
                    // been reported on its own turn.
                    if (k > 0 && p.Points[k - 1] is { Length: 2 } prev && !(p.Points[k][0] > prev[0] + 0.01f))
                        c.Fail($"{at}.points[{k}]", $"points must go left to right: x {F(p.Points[k][0])} does not follow {F(prev[0])}");
                }
                return p.Points.Length - 1;
            case "ramp":
                c.Point(at + ".at", p.At);
                c.Number(at + ".length", p.Length, LevelLimits.Size);
                c.Number(at + ".height", p.Height, LevelLimits.Size);
                // The slope and the wall under its lip. This is an upper count, as TrackShape
                // leaves the wall out when the ramp is too low for it.
                return 2;
            case "hill":
                c.Present(at + ".from", p.From, "the x where the hill starts");
                c.Present(at + ".to", p.To, "the x where the hill ends");
                // The ends are compared only once both are present and in range, so one bad number
                // does not also raise an ordering error.
                if (p.From is { } f && p.To is { } t && c.Number(at + ".from", f, LevelLimits.Coordinate) && c.Number(at + ".to", t, LevelLimits.Coordinate) && !(t > f + 0.01f))
                    c.Fail(at + ".to", $"must be to the right of from ({F(t)} is not above {F(f)})");
                c.Number(at + ".base", p.Base, LevelLimits.Coordinate);
                c.Number(at + ".height", p.Height, LevelLimits.Size);
                c.Whole(at + ".segments", p.Segments, LevelLimits.MinHillSegments, LevelLimits.MaxHillSegments);
                // A count out of range is already reported above; clamping keeps it from
                // distorting the total, so -5 adds 0.
                return Math.Clamp(p.Segments, 0, LevelLimits.MaxHillSegments);
            case "box":
                c.Point(at + ".center", p.Center);
                if (p.Size is { Length: 2 } size && (size[0] <= 0 || size[1] <= 0)) c.Fail(at + ".size", $"width and height must be above 0 (got [{F(size[0])}, {F(size[1])}])");
                else c.Numbers(at + ".size", p.Size, LevelLimits.Size, "[width, height]");
                c.Number(at + ".angle", p.Angle, LevelLimits.Angle);
                return 1;
        }
        return 0;
    }

    /// <summary>
    /// Needs a valid start and checked pieces, as TrackShape.Of reads their fields without null
    /// tests. A box counts when the start's x lies within its corners' x range and its lowest
    /// corner is below the start. A flat 2 by 1 box centred on (0, 0) covers x from -1 to 1, so a
    /// start at (0.5, 3) passes and (1.5, 3) does not. Feature kinds yield no boxes here and cannot
    /// hold up the start.
    /// </summary>
    static bool HasTrackBelow(LevelFile l)
    {
        float x = l.Start[0], y = l.Start[1];
        foreach (var p in l.Pieces)
            foreach (var b in TrackShape.Of(p).Boxes)
            {
                var c = b.Corners();
                float minX = c.Min(v => v.X), maxX = c.Max(v => v.X), minY = c.Min(v => v.Y);
                if (x >= minX && x <= maxX && minY < y) return true;
            }
        return false;
    }

    /// <summary>A "#rrggbb" colour; false when the text is not one.</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        // Set first, so refused text leaves the caller with white.
        color = Color.White;
        if (text is not { Length: 7 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Two hex digits per channel, red highest: "#ff8000" gives 255, 128 and 0, so about (1,
        // 0.502, 0), fully opaque.
        color = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        return true;
    }
}
