/*
 * Rides whole shipped levels with the throttle key held and checks that the track features take
 * part and that a ride can be repeated exactly. Ride runs one simulation and gathers its result,
 * the feature events with their frames and a hash of the feature poses; the theory calls it twice
 * with the same input and compares the two.
 */
using System.Numerics;
using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Features;

[Collection("Game")]
public class FeatureRideTests
{
    /// <summary>
    /// Events not named here are dropped before the comparison, so a new feature event is only
    /// covered once it is added to this list.
    /// </summary>
    static readonly string[] FeatureMoments = ["PlatformEnter", "PlatformExit", "KeyTaken", "GateOpen", "SpeedZone", "SpeedRestore", "ZoomZone", "Broken", "Restored", "RampDown", "ContainerHit", "SetMoved", "Finish"];

    /// <summary>The ride's result, the feature moments with their frames, and every second the poses of all feature objects.</summary>
    static (RaceSimulation.Result result, List<string> moments, List<int> poses) Ride(int level, double seconds)
    {
        // Both rides share one process, so static state left by the first has to be cleared or the
        // second would start differently.
        GameSetup.ResetForTests();
        DataFolders.Packaged = RaceScene.Content;
        var moments = new List<string>();
        var poses = new List<int>();
        var errors = new List<string>();
        var result = new RaceSimulation
        {
            Level = level, Inputs = InputScript.Hold(KeyCode.UpArrow), Seconds = seconds,
            OnEvent = e => { if (FeatureMoments.Contains(e.Name)) moments.Add($"{e.Name}@{e.Frame}"); },
            TraceEvery = 60,
            OnTrace = (_, _, _) =>
            {
                // HashCode is seeded at random per process, so these values can be compared
                // between two rides of one run but must not be stored as expected numbers.
                var hash = new HashCode();
                foreach (var t in GameObject.Find("Features")?.GetComponentsInChildren<Transform>(true) ?? [])
                {
                    // Hashing the raw bits makes even a last-digit drift in x or y change the
                    // value.
                    hash.Add(BitConverter.SingleToInt32Bits(t.Position.X));
                    hash.Add(BitConverter.SingleToInt32Bits(t.Position.Y));
                }
                poses.Add(hash.ToHashCode());
            },
        }.Run(errors);
        // Checked before the result is used, because the null-forgiving return relies on a run
        // without errors.
        Assert.Empty(errors);
        return (result!, moments, poses);
    }

    [Theory]
    [InlineData(1, 42, new[] { "ZoomZone", "Broken" })]
    [InlineData(2, 60, new[] { "KeyTaken", "GateOpen", "RampDown", "PlatformEnter", "PlatformExit", "Broken" })]
    [InlineData(3, 56, new[] { "ZoomZone", "PlatformEnter", "PlatformExit", "Broken" })]
    public void A_ride_over_a_shipped_level_meets_its_features_reaches_the_finish_and_repeats_bit_for_bit(int level, int seconds, string[] expected)
    {
        var first = Ride(level, seconds);
        // The "@" closes the name, so an event whose name merely begins with the expected one does
        // not match.
        foreach (var m in expected) Assert.Contains(first.moments, x => x.StartsWith(m + "@", StringComparison.Ordinal));
        Assert.Contains(first.moments, x => x.StartsWith("Finish@", StringComparison.Ordinal));

        var second = Ride(level, seconds);
        Assert.Equal(first.moments, second.moments);
        Assert.Equal(first.result.Frames, second.result.Frames);
        Assert.Equal(first.result.RaceTime, second.result.RaceTime);
        var (a, b) = (first.result.Position!.Value, second.result.Position!.Value);
        // Comparing bits is stricter than comparing floats: 0 and −0 would count as different
        // here.
        Assert.Equal((BitConverter.SingleToInt32Bits(a.X), BitConverter.SingleToInt32Bits(a.Y)), (BitConverter.SingleToInt32Bits(b.X), BitConverter.SingleToInt32Bits(b.Y)));
        Assert.Equal(first.poses, second.poses);
    }
}
