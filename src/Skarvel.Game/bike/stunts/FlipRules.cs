namespace Skarvel.Game;

/// <summary>What one flip test found.</summary>
public enum FlipKind { None, Back, Front }

/// <summary>
/// The flip rule on the chassis's pitch angle z in [0, 360): strictly between 210 and 230 the bike is
/// upside down and a flip is armed; an armed flip completes as a back flip above 320 and as a front
/// flip below 30. Each test reads the angle anew, as the bike's step does.
/// </summary>
public static class FlipRules
{
    public static FlipKind Step(float z, ref bool flip)
    {
        if (z > 210f && z < 230f) flip = true;
        if (z > 320f && flip)
        {
            flip = false;
            return FlipKind.Back;
        }
        if (z < 30f && flip)
        {
            flip = false;
            return FlipKind.Front;
        }
        return FlipKind.None;
    }
}
