using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Checks a level file's finish and checkpoints: finite positions, a known vehicle and checkpoint
/// tag, the finish above the track, and every respawn point standing on the track. The stricter
/// rules of <c>skarvel level check</c> (exactly one finish) are in <see cref="ShippedRules"/>.
/// </summary>
public static class LevelFinishCheck
{
    public static readonly string[] Vehicles = ["plane", "helicopter"];
    public static readonly string[] CheckPointTags = ["CheckPoint", "respawnCP"];
    /// <summary>How far above the track a respawn point may stand (the bike drops onto it).</summary>
    public const float MaxRespawnHeight = 6f;
    const float MaxCoordinate = 100_000f;

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    static bool Finite(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    public static void Check(LevelFile l, Action<string, string> fail, bool trackUsable)
    {
        if (l.Finish is { } f)
        {
            if (!Finite(f.X)) fail("$.finish.x", $"must be a number between -{MaxCoordinate} and {MaxCoordinate} (got {F(f.X)})");
            else if (trackUsable && !TrackAt(l, f.X)) fail("$.finish.x", $"no track lies at the finish x {F(f.X)}");
            if (Array.IndexOf(Vehicles, f.Vehicle) < 0) fail("$.finish.vehicle", $"must be one of {string.Join(", ", Vehicles)} (got \"{f.Vehicle}\")");
            if (f.Markers != null)
                for (int i = 0; i < f.Markers.Length; i++)
                    if (!Finite(f.Markers[i])) fail($"$.finish.markers[{i}]", $"must be a number (got {F(f.Markers[i])})");
            if (f.Spawn != null && (f.Spawn.Length != 2 || !Finite(f.Spawn[0]) || !Finite(f.Spawn[1])))
                fail("$.finish.spawn", "must be [x, y], two numbers");
        }
        var cps = l.CheckPoints;
        if (cps == null) return;
        if (cps.Count > 1000) { fail("$.checkPoints", $"at most 1000 checkpoints (got {cps.Count})"); return; }
        for (int i = 0; i < cps.Count; i++)
        {
            string at = $"$.checkPoints[{i}]";
            var cp = cps[i];
            if (cp == null) { fail(at, "is null"); continue; }
            if (!Finite(cp.X)) fail(at + ".x", $"must be a number (got {F(cp.X)})");
            if (Array.IndexOf(CheckPointTags, cp.Tag) < 0) fail(at + ".tag", $"must be one of {string.Join(", ", CheckPointTags)} (got \"{cp.Tag}\")");
            if (cp.Respawn is not { Length: 2 } r || !Finite(r[0]) || !Finite(r[1])) { fail(at + ".respawn", "must be [x, y], two numbers"); continue; }
            if (!trackUsable) continue;
            float? top = TopBelow(l, r[0], r[1]);
            if (Inside(l, r[0], r[1])) fail(at + ".respawn", $"the respawn point ({F(r[0])}, {F(r[1])}) is not on the track: it lies inside a piece");
            else if (top == null) fail(at + ".respawn", $"the respawn point ({F(r[0])}, {F(r[1])}) is not on the track: no track lies below it");
            else if (r[1] - top.Value > MaxRespawnHeight)
                fail(at + ".respawn", $"the respawn point ({F(r[0])}, {F(r[1])}) is not on the track: it floats {F(r[1] - top.Value)} above it (at most {F(MaxRespawnHeight)})");
        }
    }

    /// <summary>
    /// The rules for the levels the game ships, which <c>skarvel level check</c> applies: exactly
    /// one finish (a <c>finish</c> entry, and no piece tagged "Finish" making another).
    /// </summary>
    public static List<LevelError> ShippedRules(LevelFile l, string file)
    {
        var problems = new List<LevelError>();
        if (l.Finish == null) problems.Add(new LevelError(file, 1, "$.finish", "a level needs its finish: add \"finish\": { \"x\": ... }"));
        for (int i = 0; i < l.Pieces.Count; i++)
            if (l.Pieces[i]?.Tag == "Finish")
                problems.Add(new LevelError(file, 1, $"$.pieces[{i}].tag", "a piece tagged \"Finish\" would be a second finish; the level's finish is its \"finish\" entry"));
        return problems;
    }

    /// <summary>Whether a point lies inside a solid piece of the track.</summary>
    static bool Inside(LevelFile l, float x, float y)
    {
        foreach (var p in l.Pieces)
            foreach (var b in TrackShape.Of(p).Boxes)
            {
                var c = b.Corners();
                if (x < c.Min(v => v.X) || x > c.Max(v => v.X)) continue;
                float top = FinishLine.TopAt(c, x), bottom = -FinishLine.TopAt(c.Select(v => new System.Numerics.Vector2(v.X, -v.Y)).ToArray(), x);
                if (y > bottom + 0.01f && y < top - 0.01f) return true;
            }
        return false;
    }

    static bool TrackAt(LevelFile l, float x) => TopBelow(l, x, float.MaxValue) != null;

    /// <summary>The highest track surface at x that is not above y (null when there is none).</summary>
    public static float? TopBelow(LevelFile l, float x, float y)
    {
        float? best = null;
        foreach (var p in l.Pieces)
        {
            if (p.Tag == "World") continue;
            foreach (var b in TrackShape.Of(p).Boxes)
            {
                var c = b.Corners();
                if (x < c.Min(v => v.X) || x > c.Max(v => v.X)) continue;
                float top = FinishLine.TopAt(c, x);
                if (top <= y + 0.01f && (best == null || top > best)) best = top;
            }
        }
        return best;
    }
}
