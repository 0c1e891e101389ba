/*
 * Tests the finish sequence in which a double of the rider leaves with a plane or a helicopter. A
 * RaceRun supplies the running level with its own manager, camera and progress bar; some tests use
 * that manager, others set up one of their own around a vehicle and a spawn marker. The manager
 * creates the double and its handler, and the handler then drives the vehicle, the boarding and
 * the camera moves that are checked here.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.FlyOut;

/// <summary>The finish double, its vehicle and the camera moves of the fly-out.</summary>
[Collection("Game")]
public class FlyOutTests
{
    static DublicatePlayerManager Manager(GameObject? leftDoor, GameObject? rightDoor)
    {
        var spawn = new GameObject("spawn");
        spawn.Transform.LocalPosition = new Vector3(10f, 2.5f, 0f);
        var go = new GameObject("manager");
        // The object is inactive while its fields are filled, so the component's start-up code
        // first runs at SetActive(true) and finds the doors, vehicle and spawn marker in place.
        go.SetActive(false);
        var m = go.AddComponent<DublicatePlayerManager>();
        m.leftDoor = leftDoor;
        m.rightDoor = rightDoor;
        m.finishObject = new GameObject("vehicle");
        m.dubicatePlrSpnPnt = spawn.Transform;
        m.dublicatePlayers = FinishDoubles.RegisterAll();
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void A_vehicle_without_both_doors_is_a_helicopter_and_the_double_waits_hidden_at_the_spawn_marker()
    {
        using var run = new RaceRun("level1");
        var plane = Manager(new GameObject("l"), new GameObject("r"));
        var oneDoor = Manager(new GameObject("l"), null);
        // Both doors have to be present for a plane; a single missing one makes the vehicle a
        // helicopter.
        Assert.False(plane.isHelicopter);
        Assert.True(oneDoor.isHelicopter);
        Assert.False(plane.dbPlr!.ActiveSelf);
        Assert.Equal(new Vector3(10f, 2.5f, 0f), plane.dbPlr.Transform.Position);
        Assert.Equal(2.5f, plane.dublicatePlayer!.actualYPos);
        Assert.Same(plane.finishObject, plane.dublicatePlayer.plane);
        // The run-out time grows with the distance: the plane's comes to 28.5 / 105 × 5, about
        // 1.36 s, against the full 5 s for the helicopter.
        Assert.Equal(28.5f / 105f * 5f, DublicatePlayerHandler.RunOutSeconds(DublicatePlayerHandler.PlaneRunOut), 5);
        Assert.Equal(5f, DublicatePlayerHandler.RunOutSeconds(DublicatePlayerHandler.HelicopterRunOut), 5);
    }

    [Fact]
    public void The_run_out_markers_fill_the_progress_bar_once_each_and_the_last_starts_the_boarding()
    {
        using var run = new RaceRun("level1");
        var bar = run.Race.slider!.GetComponent<UiImage>()!;
        bar.FillAmount = 0f;
        var body = DublicatePlayerManager.instance!.dbPlr!.GetComponentInChildren<DublicatePlayer>(true)!;
        var marker = new GameObject("m") { Tag = "crossed" };
        body.Reached(marker);
        body.Reached(marker);
        // Two calls with the same marker add only one step of 0.1, because the first call changes
        // the tag to "ignore" and the second then finds nothing to count.
        Assert.Equal(0.1f, bar.FillAmount, 5);
        Assert.Equal("ignore", marker.Tag);
    }

    [Fact]
    public void The_helicopter_takes_the_rider_up_and_away_and_the_camera_closes_in()
    {
        using var run = new RaceRun("level1");
        var heli = FinishVehicles.Helicopter(new Vector3(300f, 5f, 0f));
        var spawn = new GameObject("spawn");
        spawn.Transform.LocalPosition = new Vector3(260f, 0.45f, 0f);
        // The level's own double is hidden first, so that only the helicopter's double takes part.
        DublicatePlayerManager.instance!.dbPlr!.SetActive(false);
        var go = new GameObject("heliManager");
        go.SetActive(false);
        var m = go.AddComponent<DublicatePlayerManager>();
        m.finishObject = heli;
        m.dubicatePlrSpnPnt = spawn.Transform;
        m.dublicatePlayers = FinishDoubles.RegisterAll();
        go.SetActive(true);
        Assert.True(m.isHelicopter);

        var cam = Skarvel.Platform.Camera.Main!;
        cam.FieldOfView = 60f;
        var handler = m.dublicatePlayer!;
        m.dbPlr!.SetActive(true);
        handler.StartMovePlaneUp();
        run.Host.RunFor(1.25f / 0.6f);
        // The rider's body is now a child of the helicopter, so it is carried up without any
        // movement of its own.
        Assert.Same(heli.Transform, handler.body!.Transform.Parent);
        run.Host.RunFor(4f / 0.6f);
        // The helicopter started at height 5, so it has to have climbed more than 40 units by now.
        Assert.True(heli.Transform.Position.Y > 5f + 40f);
        Assert.True(run.Race.isLevelCompleted);
        Assert.Equal(45f, cam.FieldOfView, 3);
    }

    [Fact]
    public void Focus_and_zoom_out_step_once_a_frame_to_their_limits()
    {
        using var run = new RaceRun("level1");
        var handler = DublicatePlayerManager.instance!.dbPlr!.GetComponent<DublicatePlayerHandler>()!;
        var cam = Skarvel.Platform.Camera.Main!;
        var follow = SmoothFollow.instance!;
        // The opening zoom also changes the camera, so it has to finish before the values below
        // are set, or it would overwrite them.
        run.Host.RunFor(5f); // the opening zoom is over
        cam.FieldOfView = 60f;
        follow.distance = 30f;
        follow.targetRotation = 40f;
        var runner = run.Race; // any live behaviour runs the sequences
        // the first step runs at once, then one a frame: after n frames n + 1 steps
        runner.StartCoroutine(handler.FocusCamera());
        runner.StartCoroutine(handler.ZoomOut());
        // The rotation goes from 40 to 20 in 80 steps, 0.25 each: 78 frames make 79 steps and
        // leave 20.25, and one more frame reaches the limit.
        run.Host.Frames(78);
        Assert.True(follow.targetRotation > 20f);
        run.Host.Frames(1);
        Assert.Equal(20f, follow.targetRotation, 3);
        // The view needs 120 steps of 0.125 from 60 to 45. This brings the total to 118 frames, or
        // 119 steps, so it is one step short.
        run.Host.Frames(39);
        Assert.True(cam.FieldOfView > 45f);
        run.Host.Frames(1);
        Assert.Equal(45f, cam.FieldOfView, 3);
        run.Host.Frames(100);
        // The distance may stop slightly past 35, hence the narrow band, while the rotation must
        // still be at its limit 100 frames later.
        Assert.InRange(follow.distance, 35f, 35.06f);
        Assert.Equal(20f, follow.targetRotation, 3);
    }
}
