namespace Skarvel.Platform;

/// <summary>The easing curves. Each maps progress t in [0, 1] to a blend factor.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float BackCubic = BackOvershoot + 1f;
    /// <summary>2π / 0.3: one elastic wobble every 0.3 of the tween.</summary>
    const float ElasticFrequency = 2f * MathF.PI / 0.3f;
    /// <summary>Number of shakes of a punch.</summary>
    const float PunchOscillations = 3f;

    /// <summary>
    /// The blend factor at progress t (clamped to [0, 1]). Every curve gives exactly 0 at t = 0 and
    /// exactly 1 at t = 1, except <see cref="Ease.Punch"/>, which gives 0 at both ends.
    /// Back and elastic curves leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (float.IsNaN(t) || t <= 0f) return 0f;
        if (t >= 1f) return ease == Ease.Punch ? 0f : 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: { float u = 1f - t; return 1f - u * u; }
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                { float u = -2f * t + 2f; return 1f - u * u * 0.5f; }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                { float u = -2f * t + 2f; return 1f - u * u * u * 0.5f; }
            case Ease.InBack: return BackCubic * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + BackCubic * u * u * u + BackOvershoot * u * u; }
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * ElasticFrequency) + 1f;
            case Ease.Punch: return MathF.Sin(t * MathF.PI * 2f * PunchOscillations) * (1f - t);
            default: return t;
        }
    }
}
