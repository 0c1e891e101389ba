/*
 * Drives the GhostTool facade through its whole cycle: startRecording fills GhostRecordHandler,
 * stopRecording moves the recording into the save cache, saveRecordingFromCache writes a file, and
 * loadReplay returns the id that start, pause, resume and stop expect. These handlers are static,
 * so every test begins with its own GhostTestWorld, and nearly all call MakeTool so that the
 * facade object gets its frames. Time moves only when the test runs frames, 0.02 seconds and one
 * physics step each, which is what makes sample counts and times exact. FakeRace stands in for the
 * race and notes the calls it receives.
 */
using System.Numerics;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

public sealed class GhostToolTests
{
    /// <summary>
    /// Keeps the calls in order instead of acting on them, so a test can check how often and with
    /// what the replay code called the race. The two file names decide which replay counts as the
    /// player's and which as the opponent's.
    /// </summary>
    sealed class FakeRace : IGhostRaceLink
    {
        public string playerFileName { get; set; } = "playerFile";
        public string opponentFileName { get; set; } = "Level_3_2";
        public bool isOpponentRecording { get; set; }
        public int finishedCalls;
        public readonly List<(GameObject? main, bool player)> started = new();
        public readonly List<(bool player, float value)> leans = new();
        public readonly Material playerPaint = new("player paint"), opponentPaint = new("opponent paint");
        public void PlrReplayFinished() => finishedCalls++;
        public void ReplayStarting(GameObject? main, bool isPlayerReplay) => started.Add((main, isPlayerReplay));
        public Material? ReplayMaterial(bool isPlayerReplay) => isPlayerReplay ? playerPaint : opponentPaint;
        public void SetReplayRiderLean(bool isPlayerReplay, float value) => leans.Add((isPlayerReplay, value));
    }

    /// <summary>Records two moving objects for <paramref name="frames"/> physics steps and saves them under a name.</summary>
    static void RecordAndSave(GhostTestWorld world, string name, int frames = 44)
    {
        var body = GhostTestWorld.Recordable(WraithkitAssets.ChassisId, Vector3.Zero, WraithkitAssets.BodyMaterial);
        var wheel = GhostTestWorld.Recordable(WraithkitAssets.WheelId, Vector3.Zero, WraithkitAssets.WheelMaterial);
        GhostTool.startRecording(new[] { body, wheel }, name);
        for (int i = 0; i < frames; i++)
        {
            body.Transform.Position += new Vector3(0.1f, 0, 0);
            wheel.Transform.Position += new Vector3(0.1f, 0.01f, 0);
            world.Host.Frame();
        }
        GhostTool.stopRecording(name);
        // Asks for the blocking save. A sliced one needs two frames for two records, but only one
        // frame runs before the caller loads the file.
        GhostTool.saveRecordingFromCache(name, true, name);
        EngineObject.Destroy(body.GameObject);
        EngineObject.Destroy(wheel.GameObject);
        // Destroy takes effect as the frame ends, so the recorded objects are gone before a test
        // looks at the replay's visuals.
        world.Host.Frame();
    }

    [Fact]
    public void Recordings_sample_every_eleventh_step_with_shared_keys_and_stop_takes_the_first_of_a_name()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var a = GhostTestWorld.Recordable("A", Vector3.Zero);
        var b = GhostTestWorld.Recordable("B", Vector3.One);
        GhostTool.startRecording(new[] { a, b }, "same");
        world.Host.Frames(5);
        // The second recording begins 5 frames later under the same name. Both run side by side,
        // and each counts its steps from its own start.
        GhostTool.startRecording(new Ghostable?[] { b }, "same");
        world.Host.Frames(30);
        var first = GhostRecordHandler.trackedObjects[0];
        var second = GhostRecordHandler.trackedObjects[1];
        Assert.Equal(4, first.recordCollection[0].ghostMovements.Count); // key 0, then steps 11, 22, 33
        Assert.Equal(first.recordCollection[0].ghostMovements.Keys.ToArray(), first.recordCollection[1].ghostMovements.Keys.ToArray());
        // Step 11 at 0.02 seconds a step gives the key 0.22.
        Assert.Equal(0.22f, first.recordCollection[0].ghostMovements.KeyAt(1), 4);
        // 30 steps give key 0 and steps 11 and 22, one sample fewer than the recording that had
        // 35.
        Assert.Equal(3, second.recordCollection[0].ghostMovements.Count);

        GhostTool.stopRecording("same");
        // Stopping by name removes only the older of the two; the younger one stays and goes on
        // recording.
        Assert.Same(second, GhostRecordHandler.trackedObjects.Single());
        // The cache holds the same collection object, not a copy, so later changes to it would
        // show up in the cached recording too.
        Assert.Same(first.recordCollection, GhostDataHandler.SaveCache["same"].recordCollection);
        // 35 frames of 0.02 seconds, measured to the stop and not to the last sample at step 33.
        Assert.Equal(0.7f, GhostDataHandler.SaveCache["same"].finishedTime, 3);
        GhostTool.stopRecording("other");
        Assert.Contains("other is not a valid ID - Aborting", world.Warnings);
    }

    /// <summary>
    /// A bone alone, a list holding only a bone and an empty list start no recording, and do so
    /// without a warning. A plain object passed on its own becomes a recording with one track.
    /// </summary>
    [Fact]
    public void Single_targets_bones_and_empty_lists()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var bone = GhostTestWorld.Recordable("Bone", Vector3.Zero);
        bone.isBone = true;
        GhostTool.startRecording(bone, "x");
        GhostTool.startRecording(new[] { bone }, "x");
        GhostTool.startRecording(Array.Empty<Ghostable>(), "x");
        Assert.Empty(GhostRecordHandler.trackedObjects);
        Assert.Empty(world.Warnings);

        var plain = GhostTestWorld.Recordable("Plain", Vector3.Zero);
        GhostTool.startRecording(plain, "one");
        Assert.Single(GhostRecordHandler.trackedObjects.Single().recordCollection);
    }

    [Fact]
    public void Saving_a_name_that_is_not_cached_logs_E1_and_the_sliced_save_is_announced()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        GhostTool.saveRecordingFromCache("nothing", false, "nothing");
        Assert.Contains("Error E1 - Cache does not contain nothing", world.Errors);

        var saved = new List<string>();
        GhostTool.OnSaved += saved.Add;
        GhostTool.startRecording(GhostTestWorld.Recordable("P", Vector3.Zero), "run");
        // Three frames are fewer than the 11 steps to the next sample, so this recording holds
        // only the one at key 0, which is enough to save.
        world.Host.Frames(3);
        GhostTool.stopRecording("run");
        Assert.True(GhostDataHandler.IsCached("run"));
        GhostTool.saveRecordingFromCache("run", false, "copy");
        // A single record is written on the first frame and reported on the second. OnSaved passes
        // the file name "copy", not the cache name "run".
        world.Host.Frames(2);
        Assert.Equal(new[] { "copy" }, saved);
        Assert.True(GhostTool.isReplayExisting("copy"));
    }

    [Fact]
    public void Playback_shows_the_sample_at_or_before_the_time_without_interpolating()
    {
        using var world = new GhostTestWorld();
        var track = new GhostTrack();
        // The position encodes the key, x = 10 * key, and only the sample at key 1 is hidden, so
        // each result below shows which sample was chosen.
        foreach (var k in new[] { 0f, 0.5f, 1f, 2f })
            track.Set(k, new GhostTransform(new Vector3(k * 10, 0, 0), Vector3.One, new Vector3(0, 90, 0), k != 1f));
        var record = new GhostRecordStruct("run", 10, track, "x", new List<string>(), false, true, null); // a bone form: no visual, samples as given
        var play = new GhostReplayStruct(record) { Z_VALUE_FOR_REPLAYING = 0.5f };
        var visual = new GameObject("v");
        play.ghostObject = visual;
        play.myMesh = visual.AddComponent<MeshRenderer>();
        play.started = 3f;
        // The time looked up is the given time less started: 4.7 - 3 = 1.7 falls between keys 1
        // and 2 and gives the sample at 1, x = 10 and hidden. Time 5 hits the last key exactly and
        // still counts as playing.
        foreach (var (time, x, shown) in new[] { (3f, 0f, true), (3.49f, 0f, true), (3.5f, 5f, true), (4.7f, 10f, false), (4.99f, 10f, false), (5f, 20f, true) })
        {
            Assert.True(play.MoveToNext(1, time));
            // The z of the samples is 0, so the 0.5 here comes from Z_VALUE_FOR_REPLAYING.
            Assert.Equal(new Vector3(x, 0, 0.5f), visual.Transform.Position);
            Assert.Equal(shown, play.myMesh.Enabled);
        }
        // 5.01 - 3 = 2.01 lies past the last key, so the call returns false, and the visual stays
        // at the last sample.
        Assert.False(play.MoveToNext(1, 5.01f));
        Assert.Equal(20f, visual.Transform.Position.X);
        Assert.True(play.MoveToNext(1, 2f)); // before the first key: the first sample
        Assert.Equal(0f, visual.Transform.Position.X);
    }

    /// <summary>
    /// Playback shows the current time less started, so resuming adds the length of the pause to
    /// every start and the replay goes on from the pose where it stopped.
    /// </summary>
    [Fact]
    public void Pausing_at_10_and_resuming_at_13_moves_every_start_by_3_and_keeps_the_pose()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        RecordAndSave(world, "run", frames: 600);
        string id = GhostTool.loadReplay("run")!;
        GhostTool.startReplaying(id);
        var replay = GhostReplayHandler.recordedObjects.Single();
        // Taken before the pause, as resuming overwrites these values.
        var starts = replay.replayCollection.Select(t => t.started).ToArray();
        world.Host.RunUntil(() => Time.TimeSinceStart >= 10f, 1000);
        GhostTool.pauseReplaying(id);
        float paused = Time.TimeSinceStart;
        Assert.False(replay.replay);
        var pose = replay.replayCollection[0].ghostObject!.Transform.Position;
        world.Host.RunFor(3f);
        Assert.Equal(pose, replay.replayCollection[0].ghostObject!.Transform.Position);
        float resumed = Time.TimeSinceStart;
        GhostTool.resumeReplaying(id);
        Assert.True(replay.replay);
        for (int i = 0; i < starts.Length; i++) Assert.Equal(starts[i] + (resumed - paused), replay.replayCollection[i].started, 4);
        Assert.Equal(3f, resumed - paused, 2);
        world.Host.Frame();
        // The body was recorded moving 0.1 per step, so one frame may add about that much. Had the
        // starts not moved, the 3 seconds of pause would show up as a jump of 150 * 0.1 = 15.
        Assert.InRange(replay.replayCollection[0].ghostObject!.Transform.Position.X - pose.X, 0f, 0.11f);
    }

    /// <summary>
    /// Reaching the last sample tells the race once and does not stop the replay; OnFinished is
    /// raised by stopReplaying.
    /// </summary>
    [Fact]
    public void The_end_of_a_replay_is_reported_once_until_a_replay_is_stopped()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var race = new FakeRace();
        GhostTool.RaceLink = race;
        RecordAndSave(world, "playerFile", frames: 22);
        string player = GhostTool.loadReplay("playerFile")!;
        string other = GhostTool.loadReplay("Level_1_9")!; // missing: an empty replay that never ends
        var finished = new List<string>();
        GhostTool.OnFinished += finished.Add;
        GhostTool.startReplaying(player);
        GhostTool.startReplaying(other);
        // The recording lasts 22 * 0.02 = 0.44 seconds and this runs 0.8, so many frames pass
        // after the end and still only one report is allowed.
        world.Host.Frames(40);
        Assert.Equal(1, race.finishedCalls);
        Assert.Single(world.Log, l => l.text == "FinishedReplaying at this point : playerFile");
        Assert.True(GhostTool.isReplaying(player));

        GhostTool.stopReplaying(other);
        // The player's replay has already reached its end and is missing here, because it has not
        // been stopped.
        Assert.Equal(new[] { other }, finished);
        Assert.False(GhostTool.isReplaying(other));
        world.Host.Frames(5);
        Assert.Equal(2, race.finishedCalls); // the memory of reported ends went with the stop
        GhostTool.stopReplaying(player);
        Assert.Empty(GhostReplayHandler.recordedObjects);
    }

    /// <summary>
    /// Loading under the names that FakeRace gives for player and opponent is what ties a replay to
    /// the race and selects its paint and parent.
    /// </summary>
    [Fact]
    public void A_race_replay_takes_the_vehicle_paint_moves_under_its_parent_and_feeds_the_rider_lean()
    {
        using var world = new GhostTestWorld();
        var tool = world.MakeTool();
        var race = new FakeRace();
        RecordAndSave(world, "playerFile");
        RecordAndSave(world, "Level_3_2");
        GhostTool.RaceLink = race;
        string player = GhostTool.loadReplay("playerFile")!;
        string opponent = GhostTool.loadReplay("Level_3_2")!;
        GhostTool.startReplaying(player);
        GhostTool.startReplaying(opponent);
        var p = GhostReplayHandler.recordedObjects[0].replayCollection;
        var o = GhostReplayHandler.recordedObjects[1].replayCollection;
        // The race is handed the visual of the last track as the main object, once for each replay
        // and in the order they were started.
        Assert.Equal(new[] { (p[^1].ghostObject, true), (o[^1].ghostObject, false) }, race.started);
        Assert.All(p, t => Assert.Same(race.playerPaint, t.myMesh!.SharedMaterial));
        Assert.All(o, t => Assert.Same(race.opponentPaint, t.myMesh!.SharedMaterial));
        Assert.All(p, t => Assert.Same(tool.plrRplyParent!.Transform, t.ghostObject!.Transform.Parent));
        Assert.All(o, t => Assert.Same(tool.oppRplyParent!.Transform, t.ghostObject!.Transform.Parent));
        Assert.All(p.Concat(o), t => Assert.True(t.ghostObject!.ActiveSelf));

        world.Host.Frame();
        Assert.Equal(new[] { true, false }, race.leans.Select(l => l.player));
        // The lean value is the x position of the first track's visual, while the main object
        // above came from the last track.
        Assert.Equal(p[0].ghostObject!.Transform.Position.X, race.leans[0].value);
    }

    /// <summary>
    /// Each load builds its own visuals, so starting one replay neither moves nor shows those of
    /// the other, which stay inactive until their own start.
    /// </summary>
    [Fact]
    public void Loading_one_file_twice_gives_two_replays_with_their_own_visuals()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        RecordAndSave(world, "run");
        string a = GhostTool.loadReplay("run")!, b = GhostTool.loadReplay("run")!;
        Assert.NotEqual(a, b);
        var va = GhostReplayHandler.recordedObjects[0].replayCollection.Select(t => t.ghostObject).ToList();
        var vb = GhostReplayHandler.recordedObjects[1].replayCollection.Select(t => t.ghostObject).ToList();
        Assert.Empty(va.Intersect(vb));
        GhostTool.startReplaying(a);
        world.Host.Frames(10);
        Assert.NotEqual(va[0]!.Transform.Position, vb[0]!.Transform.Position);
        Assert.False(vb[0]!.ActiveSelf);
    }

    [Fact]
    public void Unknown_ids_are_warned_about_and_change_nothing()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        GhostTool.startReplaying("nope");
        GhostTool.pauseReplaying("nope");
        GhostTool.resumeReplaying("nope");
        GhostTool.stopReplaying("nope");
        Assert.Equal(4, world.Warnings.Count(w => w == "nope is not a valid ID - Aborting"));
        Assert.False(GhostTool.isReplaying("nope"));
    }

    /// <summary>
    /// The bench's fields work as switches: it acts on a set one during a frame and clears it
    /// again.
    /// </summary>
    [Fact]
    public void The_test_bench_records_saves_loads_and_plays_only_in_development_mode()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var bench = new GameObject("bench").AddComponent<RecordingTest>();
        bench.targets = new[] { GhostTestWorld.Recordable(WraithkitAssets.ChassisId, Vector3.Zero) };
        bench.startRecording = true;
        world.Host.Frames(30);
        bench.stopRecording = true;
        world.Host.Frame();
        bench.saveRecording = true;
        world.Host.Frames(3);
        Assert.True(GhostTool.isReplayExisting("test"));
        // Both switches are set for the same frame. Starting needs the id that loading produces,
        // so the bench has to handle the load first.
        bench.loadRecording = true;
        bench.startReplaying = true;
        world.Host.Frame();
        Assert.True(GhostReplayHandler.recordedObjects.Single().replay);
        Assert.Contains(world.Log, l => l.text.StartsWith("LoadTime : "));
        Assert.False(bench.startRecording || bench.stopRecording || bench.saveRecording || bench.loadRecording || bench.startReplaying);

        DataFolders.DevelopmentMode = false;
        bench.startRecording = true;
        world.Host.Frame();
        // Still set, because outside development mode the bench does not even take up the switch.
        Assert.True(bench.startRecording);
        Assert.Empty(GhostRecordHandler.trackedObjects);
    }

    /// <summary>
    /// Calls each panel method in the order a recording needs and looks for the log lines written
    /// before and after the work.
    /// </summary>
    [Fact]
    public void The_test_panel_logs_around_each_call_and_answers_the_save()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var panel = new GameObject("panel").AddComponent<ButtonTest>();
        panel.targets = new[] { GhostTestWorld.Recordable(WraithkitAssets.WheelId, Vector3.Zero) };
        world.Host.Frame();
        Assert.Same(panel, ButtonTest.instance);
        panel.startRecording();
        world.Host.Frames(12);
        panel.stopRecording();
        panel.saveRecording();
        world.Host.Frames(2);
        Assert.Contains("test is saved", world.Log.Select(l => l.text));
        panel.loadReplaying();
        // True before startReplaying has been called: isReplaying says that the replay is loaded
        // and not yet stopped, not that it is moving.
        Assert.True(GhostTool.isReplaying(ButtonTest.uniq!));
        panel.startReplaying();
        panel.pauseReplaying();
        panel.resumeReplaying();
        panel.stopReplaying();
        Assert.False(GhostTool.isReplaying(ButtonTest.uniq!));
        foreach (var text in new[] { "Rec Started : ", "Rec Stopped Finished : ", "Replay Loading Finished : ", "Replay Pause Started : ", "Replay Resume Finished : ", "Replay Stop Finished : " })
            Assert.Contains(world.Log, l => l.text.StartsWith(text));
        // An unknown id would have logged a warning, so an empty list shows that the id kept in
        // uniq was valid for every call.
        Assert.Empty(world.Warnings);
    }
}
