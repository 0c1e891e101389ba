namespace Skarvel.Game;

/// <summary>What one flip test found.</summary>
public enum FlipKind { None, Back, Front }

/// <summary>
/// The flip rule on the chassis's pitch angle z in [0, 360): strictly between 210 and 230 the bike is
/// upside down and a flip is armed; an armed flip completes as a back flip above 320 and as a front
/// flip below 30. Each test reads the angle anew, as the bike's step does.
/// <para>
/// A flip armed before a gap in the tests (the bike was wrecked, then set upright by the respawn:
/// <c>lastZ</c> is NaN) stays armed, but from then on the rule also follows how far the bike turns by
/// itself (<c>travel</c>, degrees, nose-up positive, summed the short way between consecutive
/// tests): the flip completes only when the bike turned into the exit window from the upside-down
/// side, nose-up for a back flip and nose-down for a front flip. Being put upright is therefore no
/// completed flip. While there is no gap the plain rule holds unchanged.
/// </para>
/// </summary>
public static class FlipRules
{
    public static FlipKind Step(float z, ref bool flip, ref float travel, ref float lastZ)
    {
        bool gap = float.IsNaN(lastZ);
        // travel is NaN while the flip is followed by the plain rule alone
        if (gap && flip) travel = 0f;
        else if (!gap && !float.IsNaN(travel)) travel += ShortestTurn(lastZ, z);
        lastZ = z;
        if (z > 210f && z < 230f)
        {
            flip = true;
            travel = float.NaN;
        }
        if (z > 320f && flip && !(travel <= 0f))
        {
            flip = false;
            travel = float.NaN;
            return FlipKind.Back;
        }
        if (z < 30f && flip && !(travel >= 0f))
        {
            flip = false;
            travel = float.NaN;
            return FlipKind.Front;
        }
        return FlipKind.None;
    }

    /// <summary>The turn from one angle to another the short way round, in (-180, 180].</summary>
    public static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
