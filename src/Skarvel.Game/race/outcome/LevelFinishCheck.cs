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
    public static readonly string[] Vehicles = ["plane", "helicopter", "truck"];
    public static readonly string[] CheckPointTags = ["CheckPoint", "respawnCP"];
    /// <summary>How far above the track a respawn point may stand (the bike drops onto it).</summary>
    public const float MaxRespawnHeight = 6f;

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static void Check(LevelFile l, LevelCheck c, bool trackUsable)
    {
        if (l.Finish is { } f)
        {
            if (c.Number("$.finish.x", f.X, LevelLimits.Coordinate) && trackUsable && !TrackAt(l, f.X)) c.Fail("$.finish.x", $"no track lies at the finish x {F(f.X)}");
            c.Word("$.finish.vehicle", f.Vehicle, Vehicles);
            if (f.Markers != null && c.Count("$.finish.markers", f.Markers.Length, LevelLimits.MaxFinishMarkers, "markers"))
                for (int i = 0; i < f.Markers.Length; i++) c.Number($"$.finish.markers[{i}]", f.Markers[i], LevelLimits.Coordinate);
            if (f.Spawn != null) c.Point("$.finish.spawn", f.Spawn);
        }
        var cps = l.CheckPoints;
        if (cps == null || !c.Count("$.checkPoints", cps.Count, LevelLimits.MaxCheckPoints, "checkpoints")) return;
        for (int i = 0; i < cps.Count && !c.Full; i++)
        {
            string at = $"$.checkPoints[{i}]";
            var cp = cps[i];
            if (cp == null) { c.Fail(at, "is null"); continue; }
            c.Number(at + ".x", cp.X, LevelLimits.Coordinate);
            c.Word(at + ".tag", cp.Tag, CheckPointTags);
            if (!c.Point(at + ".respawn", cp.Respawn)) continue;
            var r = cp.Respawn;
            if (!trackUsable) continue;
            float? top = TopBelow(l, r[0], r[1]);
            if (Inside(l, r[0], r[1])) c.Fail(at + ".respawn", $"the respawn point ({F(r[0])}, {F(r[1])}) is not on the track: it lies inside a piece");
            else if (top == null) c.Fail(at + ".respawn", $"the respawn point ({F(r[0])}, {F(r[1])}) is not on the track: no track lies below it");
            else if (r[1] - top.Value > MaxRespawnHeight)
                c.Fail(at + ".respawn", $"the respawn point ({F(r[0])}, {F(r[1])}) is not on the track: it floats {F(r[1] - top.Value)} above it (at most {F(MaxRespawnHeight)})");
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
