/*
 * Validates the pickups of a level before a scene is built from them, passing each problem to the
 * LevelCheck along with the JSON path of the value at fault. Check does the work in one pass over
 * coins, stars, markers, themes, sweep and zones, and a failure in one section does not stop the
 * later ones. Where a list has a size limit, the result of c.Count decides whether its entries are
 * looked at. PickupSceneBuilder indexes the point arrays directly, so the shapes checked here are
 * what it relies on.
 */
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
    public const int MaxCoinsInGroup = LevelLimits.MaxCoinsInGroup;

    /// <summary>
    /// CoinPositions treats any word other than "single" and "arc" as a straight row, so a misspelt
    /// kind has to be caught here.
    /// </summary>
    static readonly string[] CoinKinds = ["single", "row", "arc"];

    /// <summary>Reports each problem with its JSON path.</summary>
    public static void Check(LevelPickups? p, bool forward, LevelCheck c)
    {
        // A level without a pickups section passes. Otherwise the empty lists assigned below are
        // written into the caller's object.
        if (p == null) return;
        const string root = "$.pickups";
        // lists are never null once read (a null in the file is refused by the reader); code-made levels may leave them out
        p.Coins ??= new();
        p.Stars ??= new();
        p.Markers ??= new();
        p.Themes ??= new();
        p.Zones ??= new();

        if (c.Count(root + ".coins", p.Coins.Count, LevelLimits.MaxCoinGroups, "coin groups"))
        {
            int coins = 0;
            for (int i = 0; i < p.Coins.Count && !c.Full; i++)
            {
                var g = p.Coins[i];
                string at = $"{root}.coins[{i}]";
                if (g == null) { c.Fail(at, "is null"); continue; }
                c.Word(at + ".kind", g.Kind, CoinKinds);
                c.Point(at + ".at", g.At);
                // A single coin counts as one whatever its Count says, just as CoinPositions
                // places it, so count and spacing go unchecked.
                if (g.Kind != "single")
                {
                    // Only an accepted count joins the total, so a wrong one is not reported again
                    // through the sum.
                    if (c.Whole(at + ".count", g.Count, LevelLimits.MinCoinsInGroup, LevelLimits.MaxCoinsInGroup)) coins += g.Count;
                    c.Number(at + ".spacing", g.Spacing, LevelLimits.CoinSpacing);
                }
                else coins++;
                c.Number(at + ".height", g.Height, LevelLimits.CoinArcHeight);
            }
            // Two rows of 5 and one single give 11 here.
            c.Count(root + ".coins", coins, LevelLimits.MaxCoins, "coins in all groups together");
        }

        if (c.Count(root + ".stars", p.Stars.Count, LevelLimits.MaxStars, "stars"))
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < p.Stars.Count && !c.Full; i++)
            {
                var s = p.Stars[i];
                string at = $"{root}.stars[{i}]";
                if (s == null) { c.Fail(at, "is null"); continue; }
                c.Point(at + ".at", s.At);
                // With n stars, numbers within 1 to n and no repeats must be exactly 1 to n. For
                // 1, 2, 2 the second 2 is reported.
                if (s.Number < 1 || s.Number > p.Stars.Count) c.Fail(at + ".number", $"must be 1 to {N(p.Stars.Count)}, the count of stars (got {N(s.Number)})");
                else if (!seen.Add(s.Number)) c.Fail(at + ".number", $"star {N(s.Number)} is numbered twice");
            }
            // along the driving direction the numbers must rise, so an unbroken run can be ridden
            var index = new Dictionary<StarPlacement, int>(ReferenceEqualityComparer.Instance);
            // Sorting loses the list position, which the message's path needs, so it is kept by
            // object.
            for (int i = 0; i < p.Stars.Count; i++) if (p.Stars[i] is { } s) index.TryAdd(s, i);
            // Stars without a usable x cannot be sorted and are left out. Driving backward negates
            // the key, so x = 30 comes before x = 10.
            var placed = p.Stars.Where(s => s != null && s.At is { Length: 2 } && float.IsFinite(s.At[0]))
                                .OrderBy(s => forward ? s.At[0] : -s.At[0]).ToList();
            // Only neighbours are compared: track order 3, 1, 2 gives one report, for star 1.
            for (int k = 1; k < placed.Count && !c.Full; k++)
                if (placed[k].Number < placed[k - 1].Number) // equal numbers are reported as numbered twice
                    c.Fail($"{root}.stars[{index[placed[k]]}].number", $"star {N(placed[k].Number)} lies after star {N(placed[k - 1].Number)} along the track; numbers must rise in track order");
        }

        if (p.Markers.Count != 0 && p.Markers.Count != BarParts)
            c.Fail(root + ".markers", $"must hold none or exactly {BarParts} markers, one per part of the progress bar (got {N(p.Markers.Count)})");
        else
            for (int i = 0; i < p.Markers.Count; i++) c.Point($"{root}.markers[{i}]", p.Markers[i]);

        // An empty table is allowed; one or two themes fail, yet their entries are still checked
        // below.
        if (p.Themes.Count is > 0 and < MinThemes) c.Fail(root + ".themes", $"must hold at least {MinThemes} themes (got {N(p.Themes.Count)})");
        if (c.Count(root + ".themes", p.Themes.Count, LevelLimits.MaxThemes, "themes"))
            for (int i = 0; i < p.Themes.Count; i++)
            {
                var t = p.Themes[i];
                string at = $"{root}.themes[{i}]";
                if (t == null) { c.Fail(at, "is null"); continue; }
                c.Colour(at + ".sky", t.Sky, required: true);
                c.Colour(at + ".backdrop", t.Backdrop, required: true);
                c.Colour(at + ".surface", t.Surface, required: true);
                c.Colour(at + ".surfaceAccent", t.SurfaceAccent, required: true);
                c.Word(at + ".effect", t.Effect, ThemeStyle.Effects);
            }

        if (p.Sweep is { } w)
        {
            string at = root + ".sweep";
            // An empty start is valid: SetUpSweep then places the camera at DefaultSweepStart from
            // the bike's start.
            if (c.Present(at + ".start", w.Start) && w.Start.Length != 0) c.Vector3(at + ".start", w.Start, LevelLimits.Coordinate);
            c.Vector3(at + ".xDis", w.XDis, LevelLimits.Coordinate);
            c.Vector3(at + ".yDis", w.YDis, LevelLimits.Coordinate);
            c.Vector3(at + ".rotation1", w.Rotation1, LevelLimits.Angle);
            // The message spells out the range, so it must change together with
            // LevelLimits.SweepSeconds.
            foreach (var (name, v) in new[] { ("t1", w.T1), ("t2", w.T2), ("t3", w.T3), ("rDuration", w.RDuration) })
                if (!LevelLimits.SweepSeconds.Contains(v)) c.Fail($"{at}.{name}", $"must be 0 to 30 seconds (got {F(v)})");
        }

        if (c.Count(root + ".zones", p.Zones.Count, LevelLimits.MaxZones, "zones"))
            for (int i = 0; i < p.Zones.Count && !c.Full; i++)
            {
                var z = p.Zones[i];
                string at = $"{root}.zones[{i}]";
                if (z == null) { c.Fail(at, "is null"); continue; }
                // The match is case-sensitive because DirectionZone uses the word unchanged as the
                // trigger's tag.
                if (z.Tag is not ("front" or "back")) c.Fail(at + ".tag", $"must be \"front\" or \"back\" (got \"{z.Tag}\")");
                c.Number(at + ".x", z.X, LevelLimits.Coordinate);
                c.Number(at + ".y", z.Y, LevelLimits.Coordinate);
                c.Number(at + ".width", z.Width, LevelLimits.ZoneSize);
                c.Number(at + ".height", z.Height, LevelLimits.ZoneSize);
            }
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// "R" writes enough digits to read back as the same float, so a value just past a limit is not
    /// shown rounded onto it.
    /// </summary>
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
