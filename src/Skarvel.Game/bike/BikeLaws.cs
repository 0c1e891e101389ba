namespace Skarvel.Game;

/// <summary>The bike's control laws as plain functions of their inputs, so each can be checked on its own.</summary>
public static class BikeLaws
{
    /// <summary>Speed factor: |vx| / 20 at 20 units per second or more (either way), else 1.</summary>
    public static float SpeedFactor(float vx) => vx <= -20f || vx >= 20f ? MathF.Abs(vx / 20f) : 1f;

    /// <summary>Torque about z on the chassis: a steady nose-up <paramref name="groundedWeightFactor"/> that a forward lean turns nose-down.</summary>
    public static float BalanceTorque(float groundedWeightFactor, float direction, float inputSpeed, float dt, float accleX) =>
        groundedWeightFactor - direction * inputSpeed * dt * accleX;

    /// <summary>One physics step of the exhaust cloud: rate and particle size grow while the pad is held and fall back after.</summary>
    public static void ExhaustStep(bool crashed, bool held, ref float rate, ref float size)
    {
        if (crashed) { rate = 0f; return; }
        if (held)
        {
            if (rate <= 35f) rate += 1f;
            if (size < 0.35f) size += 0.01f;
        }
        else
        {
            rate -= 1.5f;
            if (rate <= 4f) rate = 4f;
            if (size > 0.2f) size -= 0.01f;
        }
    }

    /// <summary>Engine pitch target: from the rear wheel's spin while accelerating, else falling by 2 per second; clamped to [0.5, 1.8].</summary>
    public static float PitchTarget(bool accelerate, float wheelSpinSquared, float speed, float pitch, float dt) =>
        Math.Clamp(accelerate ? 1f + wheelSpinSquared / speed * 2f * dt : pitch - 2f * dt, 0.5f, 1.8f);

    /// <summary>The pitch given to the engine sound: the value falls by 2 per second, clamped to [0.5, 1.8].</summary>
    public static float PitchDecay(float pitch, float dt) => Math.Clamp(pitch - 2f * dt, 0.5f, 1.8f);

    /// <summary>The in-air correction applies while the nose is up past 40° (Euler z strictly between 40 and 180).</summary>
    public static bool NeedsInAirCorrection(float eulerZ) => eulerZ > 40f && eulerZ < 180f;

    /// <summary>Rear spring scale: 0.4 to 1 over spring lengths 0.25 to 0.41.</summary>
    public static float SpringScale(float length) => 0.4f + (1f - 0.4f) * Math.Clamp((length - 0.25f) / 0.16f, 0f, 1f);
}
