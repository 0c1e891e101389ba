/*
 * Validates a level's feature pieces before play, turning bad fields and impossible geometry into
 * problems on a LevelCheck. CheckAll limits the number of feature pieces, then sends each one
 * through Check, which runs CheckPiece's switch on the kind and labels the results. Field checks
 * come first. The geometric checks for platforms and breakables run only once the fields they read
 * have passed, because V quietly replaces a missing array with a fallback. Those geometric checks
 * end in Overlapping, which compares a box with the boxes of the non-feature pieces by a
 * separating-axis test.
 */
using System.Globalization;
using System.Numerics;

namespace Skarvel.Game;

/// <summary>
/// Checks the moving and active pieces of a level: required places (a platform's target, a moving
/// platform's end, a key's gate), times and speeds in range, numbers that are numbers, a platform
/// that can reach its stop without passing through the track, a moving platform whose end lies on
/// its line of travel, and breakables that stand on the track rather than in it. Every message
/// names the piece.
/// </summary>
public static class FeaturePieceCheck
{
    /// <summary>
    /// Margin taken off each side of a tested box, so that resting on a surface or brushing past it
    /// is not an overlap. Overlapping removes it once for a breakable; Blocker removes it
    /// beforehand as well, so a platform's path loses 0.1 per side.
    /// </summary>
    const float Slack = 0.05f;
    static readonly string[] Shapes = ["crate", "barrel", "cone"];

    /// <summary>Checks every feature piece of a level whose plain track is sound, each problem naming its piece.</summary>
    public static void CheckAll(IReadOnlyList<LevelPiece> pieces, LevelCheck c)
    {
        int count = 0;
        for (int i = 0; i < pieces.Count; i++) if (FeatureBuilder.IsFeature(pieces[i].Kind)) count++;
        // When this returns false no piece is looked at, so an overfull level is not also flooded
        // with per-piece problems.
        if (!c.Count("$.pieces", count, LevelLimits.MaxFeatures, "feature pieces (platforms, zones, keys, breakables, containers, hinged ramps)")) return;
        for (int i = 0; i < pieces.Count && !c.Full; i++)
            if (FeatureBuilder.IsFeature(pieces[i].Kind)) Check($"$.pieces[{N(i)}]", i, pieces[i], pieces, c);
    }

    /// <summary>Checks piece <paramref name="index"/>; each problem's message starts with the piece's kind and name.</summary>
    public static void Check(string at, int index, LevelPiece p, IReadOnlyList<LevelPiece> pieces, LevelCheck c)
    {
        // Problems are gathered in a separate LevelCheck so the label can be put in front when
        // they are copied to the caller's. An unnamed key at index 4 is labelled: key "key 4".
        var own = new LevelCheck();
        CheckPiece(at, p, pieces, own);
        string who = $"{p.Kind} \"{p.Name ?? p.Kind + " " + N(index)}\"";
        foreach (var (path, message) in own.Problems) c.Fail(path, who + ": " + message);
    }

    static void CheckPiece(string at, LevelPiece p, IReadOnlyList<LevelPiece> pieces, LevelCheck c)
    {
        // Returns false on a problem, so a caller can hold back geometry that depends on the
        // point.
        bool Point(string field, float[]? v, bool required = true)
        {
            if (v == null && required) { c.Fail(at + "." + field, "is missing: give [x, y]"); return false; }
            return c.Point(at + "." + field, v, required);
        }
        bool Size(string field, float[]? v)
        {
            // An absent size is valid: the geometric checks then use a default.
            if (v == null) return true;
            // Only finite values get this message. NaN or infinity, and arrays of another length,
            // go on to the general number check below.
            if (v is { Length: 2 } && (v[0] <= 0f || v[1] <= 0f) && float.IsFinite(v[0]) && float.IsFinite(v[1]))
            {
                c.Fail(at + "." + field, $"width and height must be above 0 (got [{F(v[0])}, {F(v[1])}])");
                return false;
            }
            return c.Numbers(at + "." + field, v, LevelLimits.Size, "[width, height]");
        }
        bool Duration(float? v) => c.Number(at + ".duration", v, LevelLimits.FeatureDuration);
        bool Delay(float? v) => c.Number(at + ".delay", v, LevelLimits.FeatureDelay);

        switch (p.Kind)
        {
            case "platform":
                {
                    // The single & is deliberate: unlike &&, it runs every check, so one pass
                    // reports all the bad fields together.
                    bool placed = Point("center", p.Center) & Point("target", p.Target) & Size("size", p.Size) & Size("targetSize", p.TargetSize);
                    bool timed = Duration(p.Duration) & Delay(p.Delay);
                    // Stops here on any bad field; otherwise fallback values would produce a
                    // misleading second problem about the stop.
                    if (!placed || !timed) break;
                    var size = V(p.Size, FeatureBuilder.DefaultPlatformSize);
                    var start = V(p.Center, Vector2.Zero);
                    // The stop is computed by the platform's own code from the default sizes where
                    // none are given, so the path tested is the one that method yields.
                    var stop = PlatForm.StopPosition(new Vector3(start, 0f), size, new Vector3(V(p.Target, Vector2.Zero), 0f), V(p.TargetSize, FeatureBuilder.DefaultTargetSize), p.MoveUpDown);
                    var stop2 = new Vector2(stop.X, stop.Y);
                    if (Vector2.Distance(start, stop2) < 0.01f)
                        c.Fail(at + ".target", $"the platform never moves: its stop next to the target is where it starts ({F(start.X)}, {F(start.Y)})");
                    else if (Blocker(start, stop2, size, pieces) is { } b)
                        c.Fail(at + ".target", $"the platform cannot reach its stop at ({F(stop2.X)}, {F(stop2.Y)}): {b} is in the way");
                    break;
                }
            case "movingPlatform":
                {
                    bool placed = Point("center", p.Center) & Point("end", p.End) & Size("size", p.Size);
                    bool timed = Delay(p.Delay);
                    // Without a velocity the platform is checked as travelling along +x.
                    var velocity = V(p.Velocity, new Vector2(1f, 0f));
                    if (p.Velocity != null)
                    {
                        if (!c.Numbers(at + ".velocity", p.Velocity, LevelLimits.PlatformVelocity, "[vx, vy]")) placed = false;
                        else if (velocity.Length() < 0.01f) { c.Fail(at + ".velocity", "must not be zero: the platform would never move"); placed = false; }
                    }
                    if (!placed || !timed) break;
                    var size = V(p.Size, FeatureBuilder.DefaultPlatformSize);
                    var start = V(p.Center, Vector2.Zero);
                    var end = V(p.End, Vector2.Zero);
                    var d = end - start;
                    var dir = Vector2.Normalize(velocity);
                    // The dot product gives the distance to the end along the travel direction,
                    // the cross product the sideways miss. From (0, 0) to (4, 3) with velocity [2,
                    // 0], dir is (1, 0), along is 4 and off is 3, which is rejected as over 0.1.
                    float along = Vector2.Dot(d, dir), off = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
                    // Must precede the direction test: an end equal to the start gives along = 0
                    // and would be reported as moving away.
                    if (d.Length() < 0.01f) c.Fail(at + ".end", "the end is where the platform starts: it would never move");
                    else if (along <= 0f) c.Fail(at + ".end", $"the platform moves away from its end: velocity [{F(velocity.X)}, {F(velocity.Y)}] points the other way");
                    else if (off > 0.1f) c.Fail(at + ".end", $"the end lies {F(off)} off the platform's line of travel: it would never reach it");
                    else if (Blocker(start, start + dir * along, size, pieces) is { } b)
                        c.Fail(at + ".end", $"the platform cannot reach its end: {b} is in the way");
                    break;
                }
            case "featureZone":
                Point("at", p.At);
                c.Number(at + ".width", p.Width, LevelLimits.ZoneSize);
                // A height of 0 counts as not given and skips the range check; width has no such
                // exception.
                if (p.Height != 0f) c.Number(at + ".height", p.Height, LevelLimits.ZoneSize);
                c.Number(at + ".speed", p.Speed, LevelLimits.BikeSpeed);
                c.Number(at + ".inAirRotationSpeed", p.InAirRotationSpeed, LevelLimits.InAirGain);
                c.Number(at + ".zoomValue", p.ZoomValue, LevelLimits.FieldOfView);
                if (!(p.EnableSpeed || p.DisableSpeed || p.EnableInAirRotationSpeed || p.DisableInAirRotationSpeed || p.EnableZoomEffect))
                    c.Fail(at, "the zone does nothing: set enableSpeed, disableSpeed, enableInAirRotationSpeed, disableInAirRotationSpeed or enableZoomEffect");
                if (p.EnableSpeed && p.DisableSpeed) c.Fail(at + ".disableSpeed", "a zone cannot both boost and restore the speed");
                break;
            case "key":
                Point("at", p.At);
                Point("gate", p.Gate);
                Point("gateTo", p.GateTo);
                Size("gateSize", p.GateSize);
                Duration(p.Duration);
                Delay(p.Delay);
                break;
            case "breakable":
                {
                    if (p.Shape != null) c.Word(at + ".shape", p.Shape, Shapes);
                    // Uses | rather than || so that a bad size is still reported when the point is
                    // bad too.
                    if (!Point("at", p.At) | !Size("size", p.Size)) break;
                    var size = FeatureBuilder.BreakableSize(p);
                    var foot = V(p.At, Vector2.Zero);
                    // The piece's point is its foot, so the box centre lies half a height above
                    // it. At (10, 2) with size 1 × 1.2 the centre is (10, 2.6) and the box spans y
                    // 2 to 3.2; Slack lifts the tested bottom to 2.05, clear of a flat surface at
                    // 2.
                    var box = new TrackBox(foot + new Vector2(0f, size.Y / 2f), size, 0f);
                    if (Overlapping(box, pieces) is { } b) c.Fail(at + ".at", $"overlaps the riding surface of {b}: stand it on the track, not in it");
                    break;
                }
            case "container":
                Point("center", p.Center);
                Size("size", p.Size);
                Duration(p.Duration);
                c.Number(at + ".angle", p.Angle, LevelLimits.Angle);
                // The lever is required only for the "up" motion, and is not examined when the
                // motion word itself is rejected.
                if (c.Word(at + ".motion", p.Motion, ContainerPieces.Motions) && p.Motion == "up") Point("lever", p.Lever);
                break;
            case "endlessSet":
                Point("at", p.At);
                Size("size", p.Size);
                if (p.Count is { } n) c.Whole(at + ".count", n, 1, LevelLimits.MaxEndlessSets);
                break;
            case "rampDown":
                Point("at", p.At);
                Point("trigger", p.Trigger);
                Duration(p.Duration);
                c.Number(at + ".raised", p.Raised, LevelLimits.Angle);
                c.Number(at + ".angle", p.Angle, LevelLimits.Angle);
                // As with a zone's height, 0 means no length was given.
                if (p.Length != 0f) c.Number(at + ".length", p.Length, LevelLimits.Size);
                break;
        }
    }

    /// <summary>The first solid track piece the box passes through on its straight way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static string? Blocker(Vector2 from, Vector2 to, Vector2 size, IReadOnlyList<LevelPiece> pieces)
    {
        // Covers the start and end positions with one upright rectangle, so a diagonal move is
        // tested over its whole bounding box, corners included.
        var min = Vector2.Min(from, to) - size / 2f + new Vector2(Slack);
        var max = Vector2.Max(from, to) + size / 2f - new Vector2(Slack);
        var swept = new TrackBox((min + max) / 2f, max - min, 0f);
        return Overlapping(swept, pieces);
    }

    static string? Overlapping(TrackBox box, IReadOnlyList<LevelPiece> pieces)
    {
        var shrunk = box with { Size = box.Size - new Vector2(2f * Slack) };
        // A box no more than 0.1 wide or high has nothing left after shrinking and counts as
        // overlapping nothing.
        if (shrunk.Size.X <= 0f || shrunk.Size.Y <= 0f) return null;
        var a = shrunk.Corners();
        for (int i = 0; i < pieces.Count; i++)
        {
            var q = pieces[i];
            // Feature pieces are never obstacles here; only plain track is.
            if (q == null || FeatureBuilder.IsFeature(q.Kind)) continue;
            TrackShape shape;
            // A piece too malformed to yield a shape is skipped so the remaining ones are still
            // tested. Other exception types pass through.
            try { shape = TrackShape.Of(q); }
            catch (Exception e) when (e is NullReferenceException or ArgumentException or IndexOutOfRangeException) { continue; } // reported on its own
            foreach (var b in shape.Boxes)
                if (Intersect(a, b.Corners())) return $"{q.Kind} \"{q.Name ?? q.Kind + " " + N(i)}\" ($.pieces[{N(i)}])";
        }
        return null;
    }

    /// <summary>Separating-axis test of two convex quads.</summary>
    static bool Intersect(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < poly.Length; i++)
            {
                var e = poly[(i + 1) % poly.Length] - poly[i];
                // The edge's normal is the axis to project on. It stays unnormalised because both
                // quads are scaled alike and only their order matters.
                var n = new Vector2(-e.Y, e.X);
                float amin = float.MaxValue, amax = float.MinValue, bmin = float.MaxValue, bmax = float.MinValue;
                foreach (var v in a) { float d = Vector2.Dot(v, n); amin = MathF.Min(amin, d); amax = MathF.Max(amax, d); }
                foreach (var v in b) { float d = Vector2.Dot(v, n); bmin = MathF.Min(bmin, d); bmax = MathF.Max(bmax, d); }
                // One axis with a gap proves the quads apart. Touching counts as apart: spans 0 to
                // 2 and 2 to 5 do not intersect.
                if (amax <= bmin || bmax <= amin) return false;
            }
        return true;
    }

    /// <summary>
    /// Gives the fallback for null and for any length other than 2, without reporting it, so the
    /// field must be validated separately.
    /// </summary>
    static Vector2 V(float[]? v, Vector2 fallback) => v is { Length: 2 } ? new Vector2(v[0], v[1]) : fallback;
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Invariant culture keeps the decimal point a dot in messages, whatever the machine's locale.
    /// </summary>
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
