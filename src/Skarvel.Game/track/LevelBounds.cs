using System.Numerics;

namespace Skarvel.Game;

/// <summary>
/// The edges of a level that keep a bike on it: the kill plane under the whole track (a bike that
/// falls below it has crashed) and the wall at the end of the track behind the start. Both come from
/// the level file ("killY", "startWall") with defaults, so every level has them.
/// </summary>
public static class LevelBounds
{
    /// <summary>How far under the lowest track the kill plane lies when the level does not say.</summary>
    public const float DefaultKillDepth = 20f;
    /// <summary>Thickness of the start wall along the track.</summary>
    public const float WallThickness = 2f;

    /// <summary>The lowest y any solid track reaches.</summary>
    public static float LowestTrack(LevelFile level)
    {
        float low = float.PositiveInfinity;
        foreach (var p in level.Pieces)
            foreach (var b in TrackShape.Of(p).Boxes)
                foreach (var c in b.Corners()) low = MathF.Min(low, c.Y);
        return float.IsFinite(low) ? low : 0f;
    }

    /// <summary>The y below which a bike has fallen off the level.</summary>
    public static float KillY(LevelFile level) => level.KillY ?? LowestTrack(level) - DefaultKillDepth;

    /// <summary>The track's two ends along x.</summary>
    public static (float Left, float Right) Ends(LevelFile level)
    {
        float left = float.PositiveInfinity, right = float.NegativeInfinity;
        foreach (var p in level.Pieces)
        {
            if (p.Tag == "World") continue;
            foreach (var b in TrackShape.Of(p).Boxes)
                foreach (var c in b.Corners()) { left = MathF.Min(left, c.X); right = MathF.Max(right, c.X); }
        }
        return float.IsFinite(left) ? (left, right) : (level.Start[0] - 10f, level.Start[0] + 10f);
    }

    /// <summary>
    /// The start wall as a box of track, or null when the level has none (height 0). Its inner face
    /// stands at the wall's x, the box reaching away from the track.
    /// </summary>
    public static TrackBox? StartWall(LevelFile level)
    {
        var wall = level.StartWall ?? new LevelStartWall();
        if (!(wall.Height > 0f)) return null;
        bool forward = level.Settings?.MoveVehicleForward ?? true;
        var (left, right) = Ends(level);
        float x = wall.X ?? (forward ? left : right);
        float ground = FinishLine.GroundAt(level, forward ? x + 0.05f : x - 0.05f);
        if (!float.IsFinite(ground)) ground = level.Start[1];
        float bottom = MathF.Min(ground, LowestTrack(level)) - 1f, top = ground + wall.Height;
        float cx = forward ? x - WallThickness / 2f : x + WallThickness / 2f;
        return new TrackBox(new Vector2(cx, (bottom + top) / 2f), new Vector2(WallThickness, top - bottom), 0f);
    }

    /// <summary>Checks the level's kill plane and start wall.</summary>
    public static void Check(LevelFile l, LevelCheck c, bool trackUsable)
    {
        if (l.KillY is { } k && c.Number("$.killY", k, LevelLimits.Coordinate) && trackUsable)
        {
            if (!(k < l.Start[1] - 1f)) c.Fail("$.killY", $"must lie below the start ({LevelLimits.F(l.Start[1])}): a bike would crash where it stands");
            var cps = l.CheckPoints ?? [];
            for (int i = 0; i < cps.Count; i++)
                if (cps[i]?.Respawn is { Length: 2 } r && !(k < r[1] - 1f))
                    c.Fail("$.killY", $"must lie below the respawn point of checkPoints[{i}] ({LevelLimits.F(r[1])})");
        }
        if (l.StartWall is { } w)
        {
            c.Number("$.startWall.x", w.X, LevelLimits.Coordinate);
            c.Number("$.startWall.height", w.Height, LevelLimits.WallHeight);
        }
    }
}
