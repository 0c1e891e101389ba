/*
 * Tests the pieces a bike sets off by riding into them: zones that change speed, in-air rotation
 * or camera view, the key with its gate, and the breakable. Open builds a scene with known bike
 * and camera values plus the given zones, and MoveTo puts the bike's body into a zone. The key and
 * breakable tests build their own scenes. The timed effects are checked a few frames before and
 * after they are due.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Features;

[Collection("Game")]
public class ZoneKeyBreakableTests
{
    static LevelPiece Zone(float x, Action<LevelPiece> set)
    {
        var p = new LevelPiece { Kind = "featureZone", At = [x, 0f] };
        set(p);
        return p;
    }

    /// <summary>A scene with a bike (speed 60, in-air correction 15) and a camera at 40°, and the zones.</summary>
    static HeadlessHost Open(out BikeController bike, out Camera camera, out GameObject part, params LevelPiece[] zones)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied out afterwards.
        BikeController b = null!; Camera c = null!; GameObject pt = null!;
        var host = FeatureBed.Open(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            c = cam.AddComponent<Camera>();
            c.FieldOfView = 40f;
            // The rider starts at x = −20, away from the zones at 0, 5 and 10, so nothing is set
            // off before the normal values have been taken.
            var root = FeatureBed.Rider(new Vector3(-20f, 0.5f, 0f), "Player", out pt, bike: true);
            // Without gravity the body keeps its height, so it stays within reach of the zones
            // with no ground under it.
            pt.GetComponent<Rigidbody>()!.UseGravity = false;
            b = root.GetComponent<BikeController>()!;
            b.speed = 60f;
            b.inAirRotationSpeed = 15f;
            foreach (var z in zones) FeatureBed.Piece(z);
        });
        host.Frames(FeatureBed.Frames(0.3f)); // the zones take the normal values 0.25 s after the start
        bike = b; camera = c; part = pt;
        return host;
    }

    static void MoveTo(HeadlessHost host, GameObject part, float x)
    {
        // The body is placed and not driven, so it skips whatever lies between; the two frames let
        // the physics notice the new overlap.
        part.GetComponent<Rigidbody>()!.Position = new Vector3(x, 0.5f, 0f);
        host.Frames(2);
    }

    [Fact]
    public void A_boost_then_a_restore_gives_back_the_speed_taken_after_the_start_and_the_in_air_pair_likewise()
    {
        using var host = Open(out var bike, out _, out var part,
            Zone(0f, z => { z.EnableSpeed = true; z.Speed = 90f; z.EnableInAirRotationSpeed = true; z.InAirRotationSpeed = 2f; }),
            Zone(10f, z => { z.DisableSpeed = true; z.DisableInAirRotationSpeed = true; }));
        var events = FeatureBed.Listen();
        MoveTo(host, part, 0f);
        Assert.Equal((90f, 2f), (bike.speed, bike.inAirRotationSpeed));
        MoveTo(host, part, 10f);
        // The second zone carries no numbers of its own: 60 and 15 are the values read from the
        // bike after the start, before the boost.
        Assert.Equal((60f, 15f), (bike.speed, bike.inAirRotationSpeed));
        // The in-air values change without an event of their own, so only the two speed events
        // appear.
        Assert.Equal(["SpeedZone", "SpeedRestore"], events);
    }

    [Fact]
    public void A_zoom_grows_by_a_fifth_of_a_degree_a_frame_to_exactly_its_value_and_a_second_zone_waits_for_it()
    {
        using var host = Open(out _, out var camera, out var part,
            Zone(0f, z => { z.EnableZoomEffect = true; z.ZoomValue = 55f; }),
            Zone(5f, z => { z.EnableZoomEffect = true; z.ZoomValue = 70f; }));
        var events = FeatureBed.Listen();
        MoveTo(host, part, 0f);
        float before = camera.FieldOfView;
        host.Frame();
        Assert.Equal(0.2f, camera.FieldOfView - before, 3);
        MoveTo(host, part, 5f);                   // the second zone: the view is already wider than normal
        Assert.Equal(["ZoomZone"], events);
        // From 40 to 55 at 0.2 a frame takes 75 frames. The spare ones show that the second zone
        // was passed over and not queued, as it would have pushed the view on towards 70.
        host.Frames(100);
        // Adding 0.2 again and again does not land exactly on 55 in floating point, so equality
        // without a tolerance needs the last step to be set to the zone's value.
        Assert.Equal(55f, camera.FieldOfView);     // exactly, not 55.2
    }

    [Fact]
    public void A_restore_zone_met_during_a_zoom_out_stops_it_and_zooms_back_in()
    {
        using var host = Open(out _, out var camera, out var part,
            Zone(0f, z => { z.EnableZoomEffect = true; z.ZoomValue = 70f; }),
            Zone(5f, z => z.DisableSpeed = true));
        MoveTo(host, part, 0f);
        // After these frames the view has widened by only 4 to 5 degrees of the 30 it would grow,
        // so the restore meets a zoom that is still running.
        host.Frames(20);
        MoveTo(host, part, 5f);
        host.Frames(200);
        // The restore zone only has DisableSpeed set, yet it brings the view back to normal as
        // well.
        Assert.Equal(40f, camera.FieldOfView); // both running together would leave it stuck between
        host.Frames(20);
        // A zoom-out that was still alive would move the view again during these extra frames.
        Assert.Equal(40f, camera.FieldOfView);
    }

    [Fact]
    public void A_key_with_delay_2_and_duration_1_has_the_gate_open_3_seconds_later_and_a_reset_puts_both_back()
    {
        GameObject key = null!, part = null!;
        using var host = FeatureBed.Open(() =>
        {
            key = FeatureBed.Piece(new LevelPiece { Kind = "key", At = [0f, 1f], Gate = [10f, 2f], GateTo = [10f, 7f], Delay = 2f, Duration = 1f });
            FeatureBed.Rider(new Vector3(-10f, 1f, 0f), "Player", out part, bike: true);
            part.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var gate = key.GetComponent<KeyLock>()!._lock!;
        var events = FeatureBed.Listen();
        part.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 1f, 0f);
        Assert.True(host.RunUntil(() => key.Tag == "ignore", 5));
        // Delay and duration add up to 3 s, or 180 frames. At 177 the gate must still be below its
        // goal, and at 181 it must be there.
        host.Frames(FeatureBed.Frames(3f) - 3);
        Assert.True(gate.Position.Y < 7f);
        host.Frames(4);
        Assert.Equal(7f, gate.Position.Y, 3);
        Assert.Equal(["KeyTaken", "GateOpen"], events);

        key.GetComponent<KeyLock>()!.ReSetMe();
        // The reset acts at once, with no frame in between: the key can be taken again and the
        // gate is back at its starting height of 2.
        Assert.Equal(("key", 2f), (key.Tag, gate.Position.Y));
    }

    [Fact]
    public void A_breakable_bursts_when_ridden_into_and_stands_again_5_seconds_after_a_crash()
    {
        GameObject crate = null!, part = null!;
        using var host = FeatureBed.Open(() =>
        {
            crate = FeatureBed.Piece(new LevelPiece { Kind = "breakable", Shape = "crate", At = [0f, 0f] });
            FeatureBed.Rider(new Vector3(-10f, 0.6f, 0f), "Player", out part, bike: true);
            part.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var breakable = crate.GetComponent<DisableObject>()!;
        var events = FeatureBed.Listen();
        part.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0.6f, 0f);
        host.Frames(3);
        Assert.False(breakable.objectToDisable!.ActiveSelf);
        Assert.True(breakable.destroyEffect!.ActiveSelf);
        // The intact object and the burst effect swap their active state, and the count records
        // the hit.
        Assert.Equal(1, breakable.isCollided);

        BikeController.crashed = true;
        try
        {
            // The 5 s run from the crash, not from the burst: at 297 frames the crate is still
            // gone, at 301 it stands again.
            host.Frames(FeatureBed.Frames(5f) - 3);
            Assert.False(breakable.objectToDisable.ActiveSelf);
            host.Frames(4);
            Assert.True(breakable.objectToDisable.ActiveSelf);
            Assert.False(breakable.destroyEffect.ActiveSelf);
        }
        finally { BikeController.crashed = false; }
        Assert.Equal(["Broken", "Restored"], events);
    }
}
