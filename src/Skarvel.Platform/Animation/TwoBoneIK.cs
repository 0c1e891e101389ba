using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Places the end of a two-bone limb (upper → middle → end, like hip, knee, foot) at a target by
/// turning the upper and middle joints. The limb bends in the plane it already bends in (or
/// toward <c>bendHint</c> when it is straight); a target out of reach stretches the limb toward it.
/// </summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, float weight, Vector3? bendHint = null)
    {
        weight = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 1f);
        if (weight <= 0f || !IsFinite(target)) return;
        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        target = Vector3.Lerp(c, target, weight);
        float lenUpper = Vector3.Distance(a, b), lenLower = Vector3.Distance(b, c);
        if (lenUpper < 1e-6f || lenLower < 1e-6f) return;

        var toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-6f) return;
        var dir = toTarget / dist;
        dist = Math.Clamp(dist, MathF.Abs(lenUpper - lenLower) + 1e-4f, lenUpper + lenLower - 1e-4f);

        // which way the middle joint should stick out from the line upper → target
        var bend = (b - a) - Vector3.Dot(b - a, dir) * dir;
        if (bend.LengthSquared() < 1e-10f && bendHint is { } hint) bend = hint - Vector3.Dot(hint, dir) * dir;
        if (bend.LengthSquared() < 1e-10f)
        {
            bend = Vector3.Cross(dir, Vector3.UnitZ);
            if (bend.LengthSquared() < 1e-10f) bend = Vector3.Cross(dir, Vector3.UnitX);
        }
        bend = Vector3.Normalize(bend);

        float cosA = Math.Clamp((lenUpper * lenUpper + dist * dist - lenLower * lenLower) / (2f * lenUpper * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        var middleGoal = a + (dir * cosA + bend * sinA) * lenUpper;

        upper.RotationWorld = FromTo(b - a, middleGoal - a) * upper.RotationWorld;
        var bNow = middle.Position;
        var endGoal = a + dir * dist;
        middle.RotationWorld = FromTo(end.Position - bNow, endGoal - bNow) * middle.RotationWorld;
    }

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross.X, cross.Y, cross.Z, 1f + d));
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
