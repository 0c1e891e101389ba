/*
 * Tests small scene components on game objects built for the purpose: ResetMe, RagdollTest and
 * temp inside a level 1 race run, and GoalController in a GhostTestWorld. A test attaches the
 * component, lets the host advance so that its frame code runs, and then reads the objects it
 * should have changed. GoalController is driven by calling Passed directly, so no collision is
 * needed; its effect shows in the static lists of the record and replay handlers.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Game.Ghost;
using Skarvel.Game.Tests.Ghost;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Crash;

/// <summary>The props that reset at a checkpoint, the limb pins, the scene-name label and the lap volume.</summary>
[Collection("Game")]
public class SmallPartsTests
{
    [Fact]
    public void A_prop_goes_back_to_its_start_pose_a_quarter_second_after_a_checkpoint_restart()
    {
        using var run = new RaceRun("level1");
        var prop = new GameObject("crate");
        prop.Transform.LocalPosition = new Vector3(5f, 2f, 0f);
        prop.AddComponent<BoxCollider>();
        var rb = prop.AddComponent<Rigidbody>();
        prop.AddComponent<ResetMe>();
        // Runs with the prop still at (5, 2, 0), the pose it is expected to return to.
        run.Host.Frame();
        // Held kinematic only while it is moved by hand. It is released again below, so the
        // kinematic state found after the restart must come from the restart itself.
        rb.IsKinematic = true;
        prop.Transform.LocalPosition = new Vector3(9f, 0.5f, 0f);
        prop.Transform.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        rb.IsKinematic = false;

        run.Race.restartFromCP_Replay();
        Assert.True(rb.IsKinematic);
        // The waits bracket the quarter second: after 0.2 game seconds the prop is still away,
        // after 0.2 + 0.1 = 0.3 it is back.
        run.Host.RunFor(0.2f / 0.6f);
        Assert.NotEqual(new Vector3(5f, 2f, 0f), prop.Transform.LocalPosition);
        run.Host.RunFor(0.1f / 0.6f);
        // The body is free again by now and may have moved a little, hence a tolerance instead of
        // an exact match.
        Assert.InRange(Vector3.Distance(prop.Transform.LocalPosition, new Vector3(5f, 2f, 0f)), 0f, 0.1f);
        Assert.False(rb.IsKinematic);
    }

    [Fact]
    public void Limb_pins_copy_positions_only_and_the_label_names_the_scene()
    {
        using var run = new RaceRun("level1");
        var pins = new GameObject("figure").AddComponent<RagdollTest>();
        Transform At(string name, Vector3 p) { var t = new GameObject(name).Transform; t.Position = p; return t; }
        pins.hips = At("hips", Vector3.Zero);
        // The pin and its target get different angles, 30 and 80, so a copied rotation would show
        // up as 80.
        pins.hips.EulerAngles = new Vector3(0f, 0f, 30f);
        pins.hipsPos = At("hipsPos", new Vector3(1f, 2f, 3f));
        pins.hipsPos.EulerAngles = new Vector3(0f, 0f, 80f);
        pins.leftFoot = At("leftFoot", Vector3.Zero);
        pins.leftFootPos = At("leftFootPos", new Vector3(-1f, 0f, 0f));
        var label = new GameObject("sceneLabel").AddComponent<UiLabel>();
        label.GameObject.AddComponent<temp>();
        run.Host.Frame();
        Assert.Equal(new Vector3(1f, 2f, 3f), pins.hips.Position);
        Assert.Equal(30f, pins.hips.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(-1f, 0f, 0f), pins.leftFoot.Position);
        Assert.Equal("level1", label.Text);
    }

    [Fact]
    public void The_first_car_pass_only_records_and_the_second_saves_replays_and_records_the_next_lap()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var car = GhostTestWorld.Recordable("car", Vector3.Zero);
        var lap = new GameObject("lap").AddComponent<GoalController>();
        lap.targets = [car];
        lap.saveName = "laps";
        var carObject = new GameObject("carBody") { Tag = "Car" };

        // The tag decides: an object not tagged Car must not start a recording.
        lap.Passed(new GameObject("truck") { Tag = "Opponent" });
        Assert.False(lap.isRecording);
        lap.Passed(carObject);
        Assert.True(lap.isRecording);
        Assert.Single(GhostRecordHandler.trackedObjects);
        Assert.Empty(GhostReplayHandler.recordedObjects);

        // Moves the car 30 * 0.5 = 15 units, so the first lap has motion to record before the
        // second pass ends it.
        for (int i = 0; i < 30; i++) { car.Transform.Position += new Vector3(0.5f, 0f, 0f); world.Host.Frame(); }
        lap.Passed(carObject);
        Assert.Single(GhostRecordHandler.trackedObjects); // lap 2 is recording
        Assert.Single(GhostReplayHandler.recordedObjects); // lap 1 plays as a ghost
        Assert.Equal("", lap.uniqueID);
        // Either folder will do; the test only asks that the lap was written under its save name.
        Assert.True(File.Exists(world.FileIn(world.Persistent, "laps")) || File.Exists(world.FileIn(world.Packaged, "laps")));
    }
}
