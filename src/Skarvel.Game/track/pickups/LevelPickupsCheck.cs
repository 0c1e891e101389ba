using System.Globalization;

namespace Skarvel.Game;

/// <summary>
/// Checks a level's pickups section: coin groups, star numbers (unique, 1 to n, and in the order the
/// track is driven), the marker count against the progress bar, the theme table, the sweep and the zones.
/// </summary>
public static class LevelPickupsCheck
{
    /// <summary>Parts of the progress bar (the race controller's markers-to-complete).</summary>
    public const int BarParts = 10;
    public const int MinThemes = 3;
    public const int MaxCoinsInGroup = 200;

    static readonly string[] CoinKinds = ["single", "row", "arc"];

    /// <summary>Reports each problem with its JSON path through <paramref name="fail"/>.</summary>
    public static void Check(LevelPickups? p, bool forward, Action<string, string> fail)
    {
        if (p == null) return;
        const string root = "$.pickups";
        // a list written as null is taken as empty
        p.Coins ??= new();
        p.Stars ??= new();
        p.Markers ??= new();
        p.Themes ??= new();
        p.Zones ??= new();

        for (int i = 0; i < p.Coins.Count; i++)
        {
            var c = p.Coins[i];
            string at = $"{root}.coins[{i}]";
            if (c == null) { fail(at, "is null"); continue; }
            if (!CoinKinds.Contains(c.Kind)) fail(at + ".kind", $"must be one of {string.Join(", ", CoinKinds)} (got \"{c.Kind}\")");
            Point(c.At, at + ".at", fail);
            if (c.Kind != "single")
            {
                if (c.Count is < 1 or > MaxCoinsInGroup) fail(at + ".count", $"must be 1 to {MaxCoinsInGroup} (got {N(c.Count)})");
                if (!(c.Spacing > 0f) || !float.IsFinite(c.Spacing)) fail(at + ".spacing", $"must be above 0 (got {F(c.Spacing)})");
            }
            if (!float.IsFinite(c.Height)) fail(at + ".height", "must be a finite number");
        }

        var seen = new HashSet<int>();
        for (int i = 0; i < p.Stars.Count; i++)
        {
            var s = p.Stars[i];
            string at = $"{root}.stars[{i}]";
            if (s == null) { fail(at, "is null"); continue; }
            Point(s.At, at + ".at", fail);
            if (s.Number < 1 || s.Number > p.Stars.Count) fail(at + ".number", $"must be 1 to {N(p.Stars.Count)}, the count of stars (got {N(s.Number)})");
            else if (!seen.Add(s.Number)) fail(at + ".number", $"star {N(s.Number)} is numbered twice");
        }
        // along the driving direction the numbers must rise, so an unbroken run can be ridden
        var placed = p.Stars.Where(s => s != null && s.At is { Length: 2 } && float.IsFinite(s.At[0]))
                            .OrderBy(s => forward ? s.At[0] : -s.At[0]).ToList();
        for (int k = 1; k < placed.Count; k++)
            if (placed[k].Number < placed[k - 1].Number) // equal numbers are reported as numbered twice
            {
                int i = p.Stars.IndexOf(placed[k]);
                fail($"{root}.stars[{i}].number", $"star {N(placed[k].Number)} lies after star {N(placed[k - 1].Number)} along the track; numbers must rise in track order");
            }

        if (p.Markers.Count != 0 && p.Markers.Count != BarParts)
            fail(root + ".markers", $"must hold none or exactly {BarParts} markers, one per part of the progress bar (got {N(p.Markers.Count)})");
        for (int i = 0; i < p.Markers.Count; i++) Point(p.Markers[i], $"{root}.markers[{i}]", fail);

        if (p.Themes.Count is > 0 and < MinThemes) fail(root + ".themes", $"must hold at least {MinThemes} themes (got {N(p.Themes.Count)})");
        for (int i = 0; i < p.Themes.Count; i++)
        {
            var t = p.Themes[i];
            string at = $"{root}.themes[{i}]";
            if (t == null) { fail(at, "is null"); continue; }
            Colour(t.Sky, at + ".sky", fail);
            Colour(t.Backdrop, at + ".backdrop", fail);
            Colour(t.Surface, at + ".surface", fail);
            Colour(t.SurfaceAccent, at + ".surfaceAccent", fail);
            if (!ThemeStyle.Effects.Contains(t.Effect)) fail(at + ".effect", $"must be one of {string.Join(", ", ThemeStyle.Effects)} (got \"{t.Effect}\")");
        }

        if (p.Sweep is { } w)
        {
            string at = root + ".sweep";
            if (w.Start.Length != 0) Vector(w.Start, at + ".start", fail);
            Vector(w.XDis, at + ".xDis", fail);
            Vector(w.YDis, at + ".yDis", fail);
            Vector(w.Rotation1, at + ".rotation1", fail);
            foreach (var (name, v) in new[] { ("t1", w.T1), ("t2", w.T2), ("t3", w.T3), ("rDuration", w.RDuration) })
                if (!(v >= 0f) || v > 30f) fail($"{at}.{name}", $"must be 0 to 30 seconds (got {F(v)})");
        }

        for (int i = 0; i < p.Zones.Count; i++)
        {
            var z = p.Zones[i];
            string at = $"{root}.zones[{i}]";
            if (z == null) { fail(at, "is null"); continue; }
            if (z.Tag is not ("front" or "back")) fail(at + ".tag", $"must be \"front\" or \"back\" (got \"{z.Tag}\")");
            if (!float.IsFinite(z.X) || !float.IsFinite(z.Y)) fail(at, "x and y must be finite numbers");
            if (!(z.Width > 0f) || !float.IsFinite(z.Width)) fail(at + ".width", $"must be above 0 (got {F(z.Width)})");
            if (!(z.Height > 0f) || !float.IsFinite(z.Height)) fail(at + ".height", $"must be above 0 (got {F(z.Height)})");
        }
    }

    static void Point(float[]? v, string path, Action<string, string> fail)
    {
        if (v == null || v.Length != 2) fail(path, $"must be [x, y] (got {(v == null ? "nothing" : N(v.Length) + " numbers")})");
        else if (!float.IsFinite(v[0]) || !float.IsFinite(v[1])) fail(path, "must hold finite numbers");
    }

    static void Vector(float[]? v, string path, Action<string, string> fail)
    {
        if (v == null || v.Length != 3) fail(path, $"must be [x, y, z] (got {(v == null ? "nothing" : N(v.Length) + " numbers")})");
        else if (v.Any(x => !float.IsFinite(x))) fail(path, "must hold finite numbers");
    }

    static void Colour(string? text, string path, Action<string, string> fail)
    {
        if (!LevelLoader.TryParseColor(text, out _)) fail(path, $"must be a colour \"#rrggbb\" (got \"{text}\")");
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
