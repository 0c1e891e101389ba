/*
 * Pins the bike's handling formulas to worked numbers, with no scene or host. The calls get their
 * state as arguments; the exhaust step takes rate and size by reference, so its test carries them
 * from one step to the next. Speed factor and balance torque belong together: the torque's last
 * argument is the inverse of the factor.
 */
using Skarvel.Game;

namespace Skarvel.Game.Tests.Bike;

public class BikeLawTests
{
    /// <summary>
    /// Below 20 either way the factor is 1; above, it is the speed over 20, whatever the sign: 25 /
    /// 20 = 1.25, and its inverse 0.8 scales the lean.
    /// </summary>
    [Theory]
    [InlineData(25f, 1.25f, 0.8f)]
    [InlineData(-30f, 1.5f, 2f / 3f)]
    [InlineData(19.9f, 1f, 1f)]
    [InlineData(-19.9f, 1f, 1f)]
    [InlineData(20f, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    public void Speed_factor_scales_the_lean_down_only_from_20_units_per_second(float vx, float spd, float accleX)
    {
        float s = BikeLaws.SpeedFactor(vx);
        Assert.Equal(spd, s, 5);
        Assert.Equal(accleX, 1f / s, 5);
    }

    /// <summary>
    /// The torque is 20 - direction * 300 * 0.02: a lean of 3.75 takes off 22.5 and leaves -2.5,
    /// and -3.75 adds the same for 42.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]      // no lean: the steady nose-up torque
    [InlineData(3.75f, -2.5f)] // five drag events forward
    [InlineData(7.5f, -25f)]   // ten drag events forward
    [InlineData(-3.75f, 42.5f)] // leaning back adds to it
    public void Balance_torque_at_300_gain_and_a_physics_step_of_0_02(float direction, float torque)
    {
        Assert.Equal(torque, BikeLaws.BalanceTorque(20f, direction, 300f, 0.02f, 1f), 4);
    }

    [Fact]
    public void Balance_gain_falls_with_speed_above_20()
    {
        // Taking the result from the steady 20 leaves the lean's share alone: 45 when slow, and
        // 22.5 at speed 40, where the factor is 2.
        float slow = 20f - BikeLaws.BalanceTorque(20f, 7.5f, 300f, 0.02f, 1f);
        float fast = 20f - BikeLaws.BalanceTorque(20f, 7.5f, 300f, 0.02f, 1f / BikeLaws.SpeedFactor(40f));
        Assert.Equal(slow / 2f, fast, 4);
    }

    [Fact]
    public void Exhaust_cloud_climbs_to_36_and_falls_back_to_4_while_its_size_stays_between_0_2_and_0_35()
    {
        float rate = 0f, size = 0.2f;
        for (int i = 0; i < 100; i++) BikeLaws.ExhaustStep(false, true, ref rate, ref size);
        Assert.Equal(36f, rate);
        Assert.InRange(size, 0.349f, 0.361f);

        // One step down takes 1.5 off the rate, so the floor of 4 is reached in 22 steps and the
        // hundred below run well past it.
        BikeLaws.ExhaustStep(false, false, ref rate, ref size);
        Assert.Equal(34.5f, rate);
        for (int i = 0; i < 100; i++) BikeLaws.ExhaustStep(false, false, ref rate, ref size);
        Assert.Equal(4f, rate);
        Assert.InRange(size, 0.19f, 0.201f);

        // a released pad from the created state jumps straight to the floor
        float fresh = 0f, freshSize = 0.2f;
        BikeLaws.ExhaustStep(false, false, ref fresh, ref freshSize);
        Assert.Equal(4f, fresh);

        // The first flag wins over the second: the rate drops to 0 at once, below the usual floor
        // of 4.
        BikeLaws.ExhaustStep(true, true, ref rate, ref size);
        Assert.Equal(0f, rate);
    }

    /// <summary>
    /// Both limits are exclusive. Angles run from 0 to 360, so 350 is ten degrees nose-down and is
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(41f, true)]
    [InlineData(179f, true)]
    [InlineData(180f, false)]
    [InlineData(350f, false)]
    public void In_air_correction_only_for_a_nose_up_past_40_degrees(float eulerZ, bool corrects)
    {
        Assert.Equal(corrects, BikeLaws.NeedsInAirCorrection(eulerZ));
    }

    [Fact]
    public void Engine_pitch_follows_the_wheel_while_accelerating_and_sinks_to_0_5_otherwise()
    {
        // 1 + (w / speed) * 2 * dt with w = 900 (30 rad/s squared), speed 60, dt 0.02
        Assert.Equal(1.6f, BikeLaws.PitchTarget(true, 900f, 60f, 0.5f, 0.02f), 4);
        // The formula would give 1 + 60 * 0.04 = 3.4 here, so this row shows the cap of 1.8.
        Assert.Equal(1.8f, BikeLaws.PitchTarget(true, 3600f, 60f, 0.5f, 0.02f), 4);
        // Off the throttle the pitch loses 0.04 a step, and 0.51 stops at 0.5 instead of reaching
        // 0.47.
        Assert.Equal(1.56f, BikeLaws.PitchTarget(false, 0f, 60f, 1.6f, 0.02f), 4);
        Assert.Equal(0.5f, BikeLaws.PitchTarget(false, 0f, 60f, 0.51f, 0.02f), 4);
        // the sound step takes 2 x dt more off: accelerating settles at the target minus 0.04
        Assert.Equal(1.56f, BikeLaws.PitchDecay(BikeLaws.PitchTarget(true, 900f, 60f, 0f, 0.02f), 0.02f), 4);
    }

    /// <summary>
    /// Between 0.25 and 0.41 the scale rises in a straight line from 0.4 to 1, so the midpoint 0.33
    /// gives 0.7; outside that range it stays at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.25f, 0.4f)]
    [InlineData(0.33f, 0.7f)]
    [InlineData(0.41f, 1f)]
    [InlineData(0.9f, 1f)]
    public void Rear_springs_scale_with_the_distance_to_the_frame(float length, float scale)
    {
        Assert.Equal(scale, BikeLaws.SpringScale(length), 4);
    }
}
