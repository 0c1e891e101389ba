/*
 * Drives a RaceRun on level 1 through a crash and checks the scene at chosen moments, while one
 * test samples the random draws of CrashScatter without a run. A test asks for a crash by setting
 * the static flag BikeController.crash, or calls CrashOnTheClimb; the host's steps carry it out
 * and set crashed, and the ragdoll is then found on the bike's BikeCrash component. Rebuild tests
 * go on from that state, so anything to be compared must be captured before the crash. Durations
 * divided by 0.6f turn game seconds into host seconds: 0.9 / 0.6 = 1.5.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Crash;

/// <summary>The crash, the wreck and the rebuild of the real bike on level 1.</summary>
[Collection("Game")]
public class CrashAndRebuildTests
{
    [Fact]
    public void A_crash_is_carried_out_once_in_the_next_step_and_never_after_the_finish()
    {
        using var run = new RaceRun("level1");
        var bike = run.Bike;
        // With finish set, the direct call below must leave crashed false although a crash is
        // asked for.
        BodyTrigger.finish = true;
        BikeController.crash = true;
        bike.SetCrashState();
        Assert.False(BikeController.crashed);

        // The crash flag is not set again: the request made above must still be pending and take
        // effect once finish is cleared.
        BodyTrigger.finish = false;
        run.Host.RunFor(0.1f);
        Assert.True(BikeController.crashed);
        var ragdoll = bike.GetComponent<BikeCrash>()!.ragdoll;
        Assert.NotNull(ragdoll);
        // A second call on a crashed bike must change nothing, which the same ragdoll instance and
        // a crash count of 1 show.
        bike.SetCrashState();
        run.Host.RunFor(0.1f);
        Assert.Same(ragdoll, bike.GetComponent<BikeCrash>()!.ragdoll);
        Assert.Equal(1, GameStatistics.Crashed_X_Times);
        // the rider is gone from the race camera, the ragdoll wears the rider's suit
        Assert.All(bike.characterMeshes, m => Assert.Equal(GameLayers.IgnoreInReplay, m.GameObject.Layer));
        Assert.False(Skarvel.Platform.Camera.Main!.SeesLayer(GameLayers.IgnoreInReplay));
        Assert.All(ragdoll!.GetComponentsInChildren<Renderer>(), r => Assert.Same(bike.characterMeshes[0].SharedMaterial, r.SharedMaterial));
        Assert.Null(ragdoll.Transform.Parent);
    }

    [Fact]
    public void The_lost_menu_follows_the_crash_after_one_second_of_game_time()
    {
        using var run = new RaceRun("level1");
        // Starts are compared as a difference, so sounds played before the crash do not matter.
        int crashes = Audio.Silent!.StartsOf(GameSounds.Crash);
        BikeController.crash = true;
        Assert.True(run.RunUntil(() => BikeController.crashed, 0.1f));
        // The two waits bracket the menu's one second: 0.9 game seconds are too early, and 0.9 +
        // 0.15 = 1.05 are just past it.
        run.Host.RunFor(0.9f / 0.6f);
        Assert.False(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.False(run.Race.isNotDead);
        Assert.Equal(crashes + 1, Audio.Silent!.StartsOf(GameSounds.Crash));
        run.Host.RunFor(0.15f / 0.6f);
        Assert.True(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.Equal(0f, run.Bike.cloudPs!.EmissionRate);
    }

    [Fact]
    public void Scatter_rows_pointing_up_push_with_200_to_300_and_the_others_with_600_to_900()
    {
        // A fixed seed makes the draws, and so the result, the same in each run.
        Rng.Seed(7);
        for (int r = 0; r < CrashScatter.Directions.Length; r++)
        {
            var d = CrashScatter.Directions[r];
            // The upper bound is exclusive, hence hi - 1 below: whole strengths from 600 to 899
            // for the level rows 0 and 1, and from 200 to 299 for those pointing up.
            var (lo, hi) = r is 0 or 1 ? (600, 900) : (200, 300);
            Assert.Equal(r is 0 or 1 ? 0f : 1f, d.Y);
            for (int i = 0; i < 200; i++) Assert.InRange(CrashScatter.DrawStrength(d), lo, hi - 1);
        }
        // Seven rows with one duplicate leave six distinct directions; 700 draws give each row
        // ample chances to turn up.
        var rows = Enumerable.Range(0, 700).Select(_ => CrashScatter.DrawDirection()).Distinct().Count();
        Assert.Equal(6, rows); // rows 4 and 6 are the same direction
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(CrashScatter.DrawRagdollThrow(), 10000, 14999));
    }

    [Fact]
    public void The_wreck_hides_0_8_seconds_after_the_player_dead_event_and_the_whole_bike_shows_again_at_the_rebuild()
    {
        using var run = new RaceRun("level1", withRecorder: true); // the bike hears the event only with a recorder
        var bike = run.Bike;
        BikeController.crash = true;
        run.Host.RunFor(0.05f);
        Assert.True(BikeController.crashed);
        // Looks the renderers up afresh at each call, so the checks see their present state.
        Renderer[] Wreck() => bike.vehicleTransform.SelectMany(t => t.GameObject.GetComponentsInChildren<Renderer>()).ToArray();
        // The wait ends at whichever comes first, the menu or a hidden part. The next assertion
        // tells which it was: a menu on show means the wreck hid too late.
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu) || Wreck().Any(r => !r.Enabled), 2f));
        // about 0.8 s after the event (which came one frame after the crash), before the lost menu at 1 s
        Assert.False(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.All(Wreck(), r => Assert.False(r.Enabled));
        Assert.InRange(run.Moments.Count, 1, 1);

        // the whole bike is back in the first frame after the rebuild, frame and wheels alike; only the rider blinks
        run.Race.ContinueFromCheckPoint();
        run.Host.Frame();
        Assert.All(Wreck().Concat(bike.GhostableTargets.SelectMany(t => t.GameObject.GetComponentsInChildren<Renderer>())), r => Assert.True(r.Enabled, $"{r.Name} is still hidden"));
        Assert.Equal(GameLayers.IgnoreInReplay, bike.characterMeshes[0].GameObject.Layer);
        // One host second, or 0.6 game seconds, later the parts must still show, so nothing hides
        // them again after the rebuild.
        run.Host.RunFor(0.6f / 0.6f);
        Assert.All(Wreck(), r => Assert.True(r.Enabled));
    }

    [Fact]
    public void The_rebuild_puts_every_part_back_drops_the_ragdoll_and_blinks_the_rider_back_in()
    {
        using var run = new RaceRun("level1");
        var bike = run.Bike;
        var chassis = bike.chassis!;
        // Taken before the crash, because the crash hangs these parts directly under the bike and
        // their old parents could not be read afterwards.
        var before = bike.wheels.Concat(bike.vehicleTransform).Select(t => (t, t.Parent, t.LocalPosition)).ToList();
        // Wheels and forks are measured in the chassis's own space, so the comparison holds
        // wherever the bike is rebuilt.
        var forks = new[] { bike.frontWheel!, bike.rearWheel!, bike.frontFork!, bike.rearFork! }
            .Select(t => (t, chassis.InverseTransformPoint(t.Position))).ToList();
        run.CrashOnTheClimb();
        Assert.All(bike.wheels.Concat(bike.vehicleTransform), t => Assert.Same(bike.Transform, t.Parent));
        Assert.All(bike.wheels, t => Assert.NotNull(t.GameObject.GetComponent<Rigidbody>()));
        Assert.True(bike.frontWheel!.GameObject.GetComponent<SphereCollider>()!.IsTrigger);
        var ragdoll = bike.GetComponent<BikeCrash>()!.ragdoll!;

        GameManager.newBikePosObj!.Tag = "Untagged";
        bike.ReGenerateSameBike();
        run.Host.Frame();
        Assert.True(ragdoll.IsDestroyed);
        Assert.All(before, b =>
        {
            Assert.Same(b.Parent, b.t.Parent);
            Assert.Equal(b.LocalPosition, b.t.LocalPosition);
            Assert.Null(b.t.GameObject.GetComponent<Rigidbody>());
        });
        Assert.False(bike.frontWheel.GameObject.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(Vector3.Zero, chassis.EulerAngles);
        Assert.All(forks, f => Assert.InRange(Vector3.Distance(chassis.InverseTransformPoint(f.t.Position), f.Item2), 0f, 0.01f));

        var layers = new List<int>();
        // At 60 frames a second this is about 2.2 host seconds, enough for nine switches even at
        // 0.6 speed, where they take 1.5.
        for (int i = 0; i < 130; i++)
        {
            run.Host.Frame();
            int layer = bike.characterMeshes[0].GameObject.Layer;
            // Stores changes only, so a layer held for many frames counts once. Ten entries mean
            // the first state and nine switches, and an odd number of switches turns hidden into
            // shown.
            if (layers.Count == 0 || layers[^1] != layer) layers.Add(layer);
        }
        // hidden since the crash, then nine switches 0.1 s apart, ending shown
        Assert.Equal(10, layers.Count);
        Assert.Equal(GameLayers.Motorcycle, layers[^1]);
        Assert.False(BikeController.crash);
        Assert.False(bike.accelerate);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void The_ragdoll_and_the_loose_parts_come_to_rest_on_the_track_without_exploding(int seed)
    {
        using var run = new RaceRun("level1");
        // Seeded before the crash, so each case scatters the parts in its own repeatable way.
        Rng.Seed(seed);
        var bike = run.Bike;
        run.CrashOnTheClimb();
        var crash = bike.GetComponent<BikeCrash>()!;
        // Collected after the crash, since the loose wheels have bodies only from then on. The
        // ragdoll is no child of the bike, so the two searches do not overlap.
        var bodies = crash.ragdoll!.GetComponentsInChildren<Rigidbody>().Concat(bike.GetComponentsInChildren<Rigidbody>()).ToList();
        Assert.Equal(6 + 5 + 5, bodies.Count); // ragdoll, bike bodies, loose wheels and panels
        var hanging = new[] { bike.frontWheel, bike.rearWheel, bike.frontFork, bike.rearFork };
        float fastest = 0f;
        // 60 * 8 / 0.6 = 800 frames, which are 8 seconds of game time.
        for (int frame = 0; frame < 60 * 8 / 0.6f; frame++)
        {
            run.Host.Frame();
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                // Applies to the hanging parts too, whose height is not checked below.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{rb.Name} went to {p}");
                // the bike's own wheels are triggers now and hang from the chassis into the ground with the forks
                // (whose origins are at the axles); everything else lies on the track
                if (!hanging.Contains(rb.Transform))
                    Assert.True(p.Y > 0f, $"{rb.Name} fell through the track to {p}");
                fastest = MathF.Max(fastest, rb.Velocity.Length());
            }
        }
        // The highest speed of any body in any frame; a larger one counts as an explosion even if
        // the parts settle later.
        Assert.InRange(fastest, 0f, 40f);
        // Judged on the last frame alone, with a little leftover motion allowed; either too much
        // speed or too much spin counts as moving.
        var moving = bodies.Where(b => b.Velocity.Length() > 0.05f || b.AngularVelocity.Length() > 0.15f).ToList();
        Assert.True(moving.Count == 0, "still moving after 8 s: " + string.Join(", ", moving.Select(b => $"{b.Name} {b.Velocity.Length():0.00}/{b.AngularVelocity.Length():0.00}")));
    }
}
