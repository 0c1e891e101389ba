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
    public const int MaxFileBytes = 4 * 1024 * 1024;
    const float MaxCoordinate = 100_000f;
    static readonly string[] Kinds = ["path", "ramp", "hill", "box"];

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
            var stem = Path.GetFileNameWithoutExtension(f)[5..];
            if (stem.Length > 0 && stem[0] != '0' && int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) list.Add(n);
        }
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
        new Checker(bytes, file, errors).Check(level);
        return errors.Count == 0 ? level : null;
    }


    /// <summary>A "#rrggbb" colour; false when the text is not one.</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        color = Color.White;
        if (text is not { Length: 7 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        color = new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1f);
        return true;
    }

    sealed class Checker(byte[] bytes, string file, List<LevelError> errors)
    {
        void Fail(string path, string message) => errors.Add(new LevelError(file, LineNear(path), path, message));

        /// <summary>The line of the value, or of its nearest enclosing value when it is absent from the file.</summary>
        int LineNear(string path)
        {
            for (var p = path; p.Length > 0;)
            {
                int line = JsonLocator.LineOf(bytes, p);
                if (line > 0) return line;
                int cut = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
                if (cut <= 0) break;
                p = p[..cut];
            }
            return 1;
        }

        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

        bool Finite(string path, float v)
        {
            if (float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate) return true;
            Fail(path, $"must be a number between -{MaxCoordinate} and {MaxCoordinate} (got {F(v)})");
            return false;
        }

        bool Positive(string path, float v)
        {
            if (!Finite(path, v)) return false;
            if (v > 0f) return true;
            Fail(path, $"must be above 0 (got {F(v)})");
            return false;
        }

        bool Point(string path, float[]? p, bool required = true)
        {
            if (p == null) { if (required) Fail(path, "is missing: give [x, y]"); return false; }
            if (p.Length != 2) { Fail(path, $"must be [x, y], two numbers (got {p.Length})"); return false; }
            return Finite(path + "[0]", p[0]) & Finite(path + "[1]", p[1]);
        }

        void Color(string path, string? text)
        {
            if (text != null && !TryParseColor(text, out _)) Fail(path, $"must be a colour \"#rrggbb\" (got \"{text}\")");
        }

        public void Check(LevelFile l)
        {
            if (l.Format != 1) Fail("$.format", $"only format 1 is known (got {l.Format})");
            if (l.CoinTarget is < 0 or > 100_000) Fail("$.coinTarget", $"must be from 0 to 100000 (got {l.CoinTarget})");
            if (l.RewardCoins is { } reward)
            {
                if (reward.Length != 3) Fail("$.rewardCoins", $"must be three numbers, the reward for beating the first, second and third opponent (got {reward.Length})");
                else
                    for (int i = 0; i < 3; i++)
                        if (reward[i] is < 0 or > 100_000) Fail($"$.rewardCoins[{i}]", $"must be from 0 to 100000 (got {reward[i]})");
            }
            bool startOk = Point("$.start", l.Start);
            Color("$.sky", l.Sky);
            var s = l.Settings ?? new LevelSettings();
            LevelPickupsCheck.Check(l.Pickups, s.MoveVehicleForward, Fail);
            Positive("$.settings.levelBikeSpeed", s.LevelBikeSpeed);
            if (Finite("$.settings.inputSpeed", s.InputSpeed) && s.InputSpeed < 0) Fail("$.settings.inputSpeed", $"must not be negative (got {F(s.InputSpeed)})");
            Positive("$.settings.brakeDelay", s.BrakeDelay);
            Finite("$.settings.acceleration", s.Acceleration);
            if (!Enum.TryParse<changeDir>(s.ChangeDirection, false, out _) || int.TryParse(s.ChangeDirection, out _))
                Fail("$.settings.changeDirection", $"must be one of {string.Join(", ", Enum.GetNames<changeDir>())} (got \"{s.ChangeDirection}\")");
            if (l.Pieces.Count == 0) { Fail("$.pieces", "a level needs at least one piece of track"); return; }
            if (l.Pieces.Count > 10_000) { Fail("$.pieces", $"at most 10000 pieces (got {l.Pieces.Count})"); return; }
            int before = errors.Count;
            for (int i = 0; i < l.Pieces.Count; i++) Piece($"$.pieces[{i}]", l.Pieces[i]);
            if (startOk && errors.Count == before && !HasTrackBelow(l)) Fail("$.start", $"no track lies below the start ({F(l.Start[0])}, {F(l.Start[1])}): the bike would fall forever");
            LevelFinishCheck.Check(l, Fail, trackUsable: errors.Count == before);
        }

        void Piece(string at, LevelPiece p)
        {
            if (p == null) { Fail(at, "is null"); return; }
            if (Array.IndexOf(Kinds, p.Kind) < 0) { Fail(at + ".kind", $"unknown kind \"{p.Kind}\" (expected {string.Join(", ", Kinds)})"); return; }
            if (string.IsNullOrWhiteSpace(p.Tag) || p.Tag.Trim() != p.Tag) Fail(at + ".tag", $"must be a tag without surrounding spaces (got \"{p.Tag}\")");
            if (GameLayers.Resolve(p.Layer ?? "") < 0) Fail(at + ".layer", $"unknown layer \"{p.Layer}\" (a number 0-31 or one of {string.Join(", ", GameLayers.Names.Values)})");
            Color(at + ".color", p.Color);
            Positive(at + ".depth", p.Depth);
            Positive(at + ".thickness", p.Thickness);
            switch (p.Kind)
            {
                case "path":
                    if (p.Points == null || p.Points.Length < 2) { Fail(at + ".points", "a path needs at least two points [[x, y], ...]"); break; }
                    if (p.Points.Length > 10_000) { Fail(at + ".points", "at most 10000 points"); break; }
                    for (int k = 0; k < p.Points.Length; k++)
                    {
                        if (!Point($"{at}.points[{k}]", p.Points[k])) continue;
                        if (k > 0 && p.Points[k - 1] is { Length: 2 } prev && !(p.Points[k][0] > prev[0] + 0.01f))
                            Fail($"{at}.points[{k}]", $"points must go left to right: x {F(p.Points[k][0])} does not follow {F(prev[0])}");
                    }
                    break;
                case "ramp":
                    Point(at + ".at", p.At);
                    Positive(at + ".length", p.Length);
                    Positive(at + ".height", p.Height);
                    break;
                case "hill":
                    if (p.From == null) Fail(at + ".from", "is missing: the x where the hill starts");
                    if (p.To == null) Fail(at + ".to", "is missing: the x where the hill ends");
                    if (p.From is { } f && p.To is { } t && Finite(at + ".from", f) && Finite(at + ".to", t) && !(t > f + 0.01f))
                        Fail(at + ".to", $"must be to the right of from ({F(t)} is not above {F(f)})");
                    Finite(at + ".base", p.Base);
                    Positive(at + ".height", p.Height);
                    if (p.Segments is < 1 or > 200) Fail(at + ".segments", $"must be from 1 to 200 (got {p.Segments})");
                    break;
                case "box":
                    Point(at + ".center", p.Center);
                    if (Point(at + ".size", p.Size) && (p.Size![0] <= 0 || p.Size[1] <= 0)) Fail(at + ".size", $"width and height must be above 0 (got [{F(p.Size[0])}, {F(p.Size[1])}])");
                    Finite(at + ".angle", p.Angle);
                    break;
            }
        }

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
    }
}
