using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// What one house ad shows: a level of this game (its name, sky and the outline of its track), one
/// of its bikes (colours from the bike's file) or one of its riders (suit and helmet from the
/// rider's file), with a headline and a line of text. The window host draws it; nothing here knows how.
/// </summary>
public sealed record HouseAd
{
    public required string Headline { get; init; }
    public required string Tagline { get; init; }
    public Color Sky { get; init; } = new(0.56f, 0.77f, 0.91f);
    public Color Ground { get; init; } = new(0.44f, 0.6f, 0.24f);
    /// <summary>The track's top edge from start to finish, x and y each from 0 to 1 (y up).</summary>
    public IReadOnlyList<Vector2> Profile { get; init; } = [];
    public Color Frame { get; init; } = new(0.82f, 0.22f, 0.17f);
    public Color Trim { get; init; } = new(0.15f, 0.15f, 0.15f);
    public Color Tyre { get; init; } = new(0.08f, 0.08f, 0.08f);
    public Color Rim { get; init; } = new(0.79f, 0.79f, 0.79f);
    public Color Rider { get; init; } = new(0.12f, 0.37f, 0.75f);
    public Color Helmet { get; init; } = new(0.96f, 0.96f, 0.96f);
    /// <summary>"sport", "chopper" or "trail".</summary>
    public string BikeStyle { get; init; } = "sport";
}

/// <summary>
/// The house ads of the local ad network: made from the game's own levels, bikes and riders, handed out in
/// turn. Read once from the packaged data; a level or bike file that cannot be read is left out.
/// </summary>
public static class HouseAds
{
    static readonly object gate = new();
    static List<HouseAd>? catalog;
    static int next;

    public const int ProfileSamples = 48;

    /// <summary>Every house ad (at least one, even without any data).</summary>
    public static IReadOnlyList<HouseAd> All
    {
        get
        {
            lock (gate) return catalog ??= Build();
        }
    }

    /// <summary>The next house ad in turn.</summary>
    public static HouseAd Next()
    {
        var all = All;
        lock (gate)
        {
            var ad = all[next % all.Count];
            next = (next + 1) % all.Count;
            return ad;
        }
    }

    /// <summary>Forgets the catalog (tests, or after the content changed).</summary>
    public static void Reset()
    {
        lock (gate) { catalog = null; next = 0; }
    }

    static List<HouseAd> Build()
    {
        var levels = new List<(int n, LevelFile file)>();
        foreach (int n in LevelLoader.ShippedLevels())
        {
            var file = LevelLoader.TryLoad(LevelLoader.PathOf(n), out _);
            if (file != null) levels.Add((n, file));
        }
        var bikes = BikeDesignLoader.LoadFolder(BikeDesignLoader.BikesFolder).Where(b => b.Order < 100 && !b.Template.Contains("Tutor", StringComparison.OrdinalIgnoreCase)).ToList();
        if (bikes.Count == 0) bikes = BikeDesignLoader.LoadFolder(BikeDesignLoader.BikesFolder);

        var riders = Riders();

        var list = new List<HouseAd>();
        // a level ad, a bike ad and a rider ad in turn; the bike of a level ad is the next bike in the list
        int count = Math.Max(levels.Count, Math.Max(bikes.Count, riders.Count));
        for (int i = 0; i < count; i++)
        {
            var bike = bikes.Count > 0 ? bikes[i % bikes.Count] : null;
            var level = levels.Count > 0 ? levels[i % levels.Count].file : null;
            if (i < levels.Count) list.Add(LevelAd(levels[i].n, levels[i].file, bike));
            if (i < bikes.Count) list.Add(BikeAd(bikes[i], level));
            if (i < riders.Count)
            {
                var own = bikes.FirstOrDefault(b => string.Equals(b.Template, riders[i].Bike, StringComparison.OrdinalIgnoreCase)) ?? bike;
                list.Add(RiderAd(riders[i], own, level));
            }
        }
        if (list.Count == 0)
            list.Add(new HouseAd { Headline = "Skarvel", Tagline = "Ride, flip and race your ghost", Profile = Flat() });
        return list;
    }

    static HouseAd LevelAd(int n, LevelFile level, BikeDesign? bike)
    {
        string name = string.IsNullOrWhiteSpace(level.Title) ? "Level " + Num(n) : level.Title;
        var ad = new HouseAd
        {
            Headline = $"Level {Num(n)}: {name}",
            Tagline = "Beat your opponent's time and unlock the next track",
            Sky = ParseOr(level.Sky, new Color(0.56f, 0.77f, 0.91f)),
            Ground = GroundColour(level),
            Profile = ProfileOf(level),
        };
        return bike == null ? ad : WithBike(ad, bike);
    }

    static HouseAd BikeAd(BikeDesign bike, LevelFile? level)
    {
        string title = string.IsNullOrWhiteSpace(bike.Title) ? bike.Template : bike.Title;
        var ad = new HouseAd
        {
            Headline = $"Ride the {title}",
            Tagline = bike.Look.Style switch
            {
                "chopper" => "Low, heavy and steady over every bump",
                "trail" => "Soft forks for rough ground",
                _ => "Quick off the line, light in the air",
            },
            Sky = level != null ? ParseOr(level.Sky, new Color(0.56f, 0.77f, 0.91f)) : new Color(0.56f, 0.77f, 0.91f),
            Ground = level != null ? GroundColour(level) : new Color(0.44f, 0.6f, 0.24f),
            Profile = level != null ? ProfileOf(level) : Flat(),
        };
        return WithBike(ad, bike);
    }

    /// <summary>The shipped riders' files (a file that cannot be read is left out).</summary>
    static List<RiderFile> Riders()
    {
        var list = new List<RiderFile>();
        var folder = PlayerList.RidersFolder;
        if (!Directory.Exists(folder)) return list;
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files.Take(PlayerList.MaxRiders))
        {
            var errors = new List<LevelError>();
            var bytes = CheckedJsonFile.Read(file, PlayerList.MaxFileBytes, errors);
            if (bytes != null && CheckedJsonFile.Deserialize(bytes, RiderFileJsonContext.Default.RiderFile, file, "a rider", errors) is { } rider && !string.IsNullOrWhiteSpace(rider.Name))
                list.Add(rider);
        }
        return list;
    }

    static HouseAd RiderAd(RiderFile rider, BikeDesign? bike, LevelFile? level)
    {
        var ad = new HouseAd
        {
            Headline = $"Ride as {rider.Name.Trim()}",
            Tagline = string.IsNullOrWhiteSpace(rider.Blurb) ? "A new rider for your bikes" : rider.Blurb.Trim(),
            Sky = level != null ? ParseOr(level.Sky, new Color(0.56f, 0.77f, 0.91f)) : new Color(0.56f, 0.77f, 0.91f),
            Ground = level != null ? GroundColour(level) : new Color(0.44f, 0.6f, 0.24f),
            Profile = level != null ? ProfileOf(level) : Flat(),
        };
        if (bike != null) ad = WithBike(ad, bike);
        return ad with { Rider = ParseOr(rider.Look.Suit, ad.Rider), Helmet = ParseOr(rider.Look.Helmet, ad.Helmet) };
    }

    static HouseAd WithBike(HouseAd ad, BikeDesign bike) => ad with
    {
        Frame = ParseOr(bike.Look.Frame, ad.Frame),
        Trim = ParseOr(bike.Look.Trim, ad.Trim),
        Tyre = ParseOr(bike.Look.Tyre, ad.Tyre),
        Rim = ParseOr(bike.Look.Rim, ad.Rim),
        Rider = ParseOr(bike.Look.Rider, ad.Rider),
        Helmet = ParseOr(bike.Look.Helmet, ad.Helmet),
        BikeStyle = bike.Look.Style,
    };

    static Color GroundColour(LevelFile level)
    {
        foreach (var p in level.Pieces)
            if (p.Color != null && LevelLoader.TryParseColor(p.Color, out var c)) return c;
        return new Color(0.44f, 0.6f, 0.24f);
    }

    static Color ParseOr(string? text, Color fallback) => LevelLoader.TryParseColor(text, out var c) ? c : fallback;

    static Vector2[] Flat() => [new(0f, 0.3f), new(1f, 0.3f)];

    /// <summary>
    /// The top edge of the level's track, sampled at even steps from its first to its last piece:
    /// the highest surface over each step, scaled so the whole track fits a 0..1 box.
    /// </summary>
    public static Vector2[] ProfileOf(LevelFile level)
    {
        var edges = new List<(Vector2 a, Vector2 b)>();
        foreach (var p in level.Pieces)
        {
            if (p.Tag == "World") continue; // end walls are not track
            switch (p.Kind)
            {
                case "path" when p.Points is { Length: >= 2 } pts:
                    for (int i = 1; i < pts.Length; i++)
                        if (pts[i - 1].Length >= 2 && pts[i].Length >= 2)
                            edges.Add((new(pts[i - 1][0], pts[i - 1][1]), new(pts[i][0], pts[i][1])));
                    break;
                case "ramp" when p.At is { Length: >= 2 } at:
                    edges.Add((new(at[0], at[1]), new(at[0] + p.Length, at[1] + p.Height)));
                    break;
                case "hill" when p.From is { } from && p.To is { } to && to > from:
                    int segs = Math.Clamp(p.Segments, 2, 64);
                    for (int i = 0; i < segs; i++)
                    {
                        float x0 = from + (to - from) * i / segs, x1 = from + (to - from) * (i + 1) / segs;
                        edges.Add((new(x0, p.Base + HillY(p, x0)), new(x1, p.Base + HillY(p, x1))));
                    }
                    break;
                case "box" when p.Center is { Length: >= 2 } c && p.Size is { Length: >= 2 } s:
                    float top = c[1] + s[1] / 2f;
                    edges.Add((new(c[0] - s[0] / 2f, top), new(c[0] + s[0] / 2f, top)));
                    break;
            }
        }
        edges.RemoveAll(e => !float.IsFinite(e.a.X + e.a.Y + e.b.X + e.b.Y));
        if (edges.Count == 0) return Flat();

        float minX = edges.Min(e => Math.Min(e.a.X, e.b.X)), maxX = edges.Max(e => Math.Max(e.a.X, e.b.X));
        if (maxX - minX < 1e-3f) return Flat();
        var ys = new float[ProfileSamples];
        for (int i = 0; i < ProfileSamples; i++)
        {
            float x = minX + (maxX - minX) * i / (ProfileSamples - 1);
            float best = float.NaN;
            foreach (var (a, b) in edges)
            {
                float lo = Math.Min(a.X, b.X), hi = Math.Max(a.X, b.X);
                if (x < lo || x > hi) continue;
                float y = hi - lo < 1e-4f ? Math.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                if (float.IsNaN(best) || y > best) best = y;
            }
            ys[i] = best;
        }
        // gaps (no piece under a step) take the height of the step before them, dropped a little
        float last = ys.FirstOrDefault(float.IsFinite);
        for (int i = 0; i < ys.Length; i++)
            if (float.IsNaN(ys[i])) ys[i] = last - 2f; else last = ys[i];
        float minY = ys.Min(), maxY = ys.Max();
        // a flat track keeps a low line; a hilly one fills the lower part of the box
        float range = Math.Max(maxY - minY, (maxX - minX) / 40f);
        var profile = new Vector2[ProfileSamples];
        for (int i = 0; i < ProfileSamples; i++)
            profile[i] = new Vector2(i / (float)(ProfileSamples - 1), 0.15f + 0.55f * (ys[i] - minY) / range);
        return profile;
    }

    static float HillY(LevelPiece p, float x)
    {
        float t = (x - p.From!.Value) / (p.To!.Value - p.From.Value);
        return p.Height * MathF.Sin(MathF.PI * t);
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
