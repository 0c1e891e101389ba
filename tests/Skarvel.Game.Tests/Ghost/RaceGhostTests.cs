/*
 * Plays races frame by frame on shipped levels and checks the ghosts around them: the opponent
 * beside the player, the recording of the run, its file, and its replay. Ride holds the throttle
 * for a stretch of time, and a test ends a race by setting BodyTrigger.finish instead of riding to
 * the line. GhostTestWorld supplies the captured log and warnings, while the scenes run on a host
 * of this class's own. Much of the state is static, so the constructor resets it, Dispose clears
 * it, and the Game collection keeps these classes from running in parallel.
 */
using System.Numerics;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>A race with its ghosts, played headless on a shipped level: the opponent rides along, the run is saved at the finish and replayed.</summary>
[Collection("Game")]
public sealed class RaceGhostTests : IDisposable
{
    readonly GhostTestWorld world;
    readonly HeadlessHost host;

    public RaceGhostTests()
    {
        world = new GhostTestWorld(development: false);
        // The world comes with a host of its own, which has to go before the one below is made.
        world.Host.Dispose();
        GameSetup.ResetForTests();
        RecordingManager.opponentNum = 0;
        DataFolders.Packaged = Path.Combine(AppContext.BaseDirectory, "content");
        // At a fixed sixtieth of a second per frame, frame counts can be read as time: 90 frames
        // are 1.5 seconds.
        host = new HeadlessHost(GameSetup.RegisterAll) { FrameTime = 1f / 60f };
    }

    public void Dispose()
    {
        host.Dispose();
        // The finish flag is static, so a test that sets it would otherwise pass it on to the next
        // race.
        BodyTrigger.finish = false;
        Input.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Looked up at each use, because loading a scene can replace the instance.
    /// </summary>
    RecordingManager Manager => RecordingManager.instance!;

    void Ride(float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // The throttle is decided anew each frame, so it stays released until the scene has a
            // bike.
            Input.SetKey(KeyCode.UpArrow, BikeController.instance != null);
            host.Frame();
        }
    }

    [Fact]
    public void The_first_unbeaten_opponent_rides_beside_the_player_and_brings_its_time()
    {
        host.LoadScene("level2");
        Assert.Equal("Level_2_1", Manager.opponentFileName); // level 2's row starts with opponent 1
        // Read straight from the packaged file, so the manager's time is compared with a value it
        // did not supply.
        float fileTime = GhostDataHandler.ReadFile(GhostDataHandler.PathFor(DataFolders.Packaged, "Level_2_1")).finishedTime;
        Ride(10f);
        Assert.Equal(fileTime, Manager.opponentsFinishedTime);
        var opponents = ReplayManager.instance!.opponentVehicles;
        Assert.Equal(3, opponents.Count);
        Assert.Equal(new[] { "Vera Holm", "Dario Quill", "Ines Marrow" }, opponents.Select(o => o.characterName));
        // Opponent 1 is at index 0. The other two exist as well, but have their riders hidden and
        // stay parked.
        var racer = opponents[0];
        Assert.NotNull(racer.target);
        Assert.True(racer.animationCharacter!.GameObject.ActiveSelf);
        Assert.False(opponents[1].animationCharacter!.GameObject.ActiveSelf);
        Assert.Equal(PlayerVehicle.ParkedAt, opponents[1].Transform.Position);
        // the vehicle rides on its ghost, which has left the start (this opponent hesitates at the start)
        Assert.Equal(racer.target!.Position, racer.Transform.Position);
        // The lower bound shows that the ghost has moved off, the upper one that it is at most 30
        // units ahead of the player.
        Assert.InRange(racer.Transform.Position.X, 3f, BikeController.instance!.body!.Transform.Position.X + 30f);
        Assert.Equal(0f, racer.Transform.Position.Z, 3);
        // its marker has left the vehicle and floats above the same ghost
        var icon = racer.contestentIcon!.GameObject.GetComponent<OpponentIcon>()!;
        Assert.Null(icon.Transform.Parent);
        Assert.Equal(racer.target!.Position.Y + 2.3f, icon.Transform.Position.Y, 3);
        // the player's run is being recorded
        Assert.Contains(GhostRecordHandler.trackedObjects, r => r.name == "playerFile");
    }

    [Fact]
    public void The_live_ghost_can_be_turned_off_and_its_time_still_counts()
    {
        // The switch is written to a store in memory that belongs to this test.
        Prefs.Store = KeyValueStore.InMemory();
        RecordingManager.ShowLiveGhost.Set(0);
        host.LoadScene("level3");
        Ride(2f);
        // The opponent's time is set although no replay starts: there is no replay id and no
        // loaded ghost.
        Assert.True(Manager.opponentsFinishedTime > 0f);
        Assert.Null(Manager.opponentUniqId);
        Assert.Empty(GhostReplayHandler.recordedObjects);
        Assert.All(ReplayManager.instance!.opponentVehicles, o => Assert.Equal(PlayerVehicle.ParkedAt, o.Transform.Position));
    }

    [Fact]
    public void The_run_is_saved_at_the_finish_and_replayed_with_the_opponent_until_cancelled()
    {
        host.LoadScene("level2");
        Ride(5f);
        // Stands in for crossing the line. One frame later the run is no longer tracked.
        BodyTrigger.finish = true;
        host.Frame();
        Assert.Equal(GamePlayUIManager.timeTaken, Manager.playerFinishedTime, 2);
        Assert.DoesNotContain(GhostRecordHandler.trackedObjects, r => r.name == "playerFile");
        // Tracking stops at once, but the file is looked for only after half a second, which
        // leaves time for the save.
        host.Frames(30);
        string saved = GhostDataHandler.PathFor(DataFolders.Persistent, "playerFile");
        Assert.True(File.Exists(saved));
        Assert.Contains(world.Log, l => l.text == "playerFile is saved");
        var file = GhostDataHandler.ReadFile(saved);
        Assert.Equal(3, file.records.Count);
        Assert.InRange(file.finishedTime, 2.7f, 3.3f); // five seconds at the race's time scale of 0.6

        var race = GamePlayUIManager.instance!;
        race.ShowPlayerReply();
        // Replaying takes over the race view: the camera gets its own culling mask and the live
        // bike is switched off.
        Assert.True(Manager.isPlayerReplaying);
        Assert.Equal(RecordingManager.ReplayCullingMask, Camera.Main!.CullingMask);
        Assert.False(BikeController.instance!.Enabled);
        host.Frames(90);
        var replays = ReplayManager.instance!;
        var mine = replays.PlayerVehicle!;
        Assert.NotNull(mine.target);
        Assert.NotEqual(PlayerVehicle.ParkedAt, mine.Transform.Position);
        Assert.NotNull(replays.CurrentOpponent!.target);
        // One ghost is the player's saved run, the other the opponent's.
        Assert.Equal(2, GhostReplayHandler.recordedObjects.Count);
        // What BikePos holds is now the player's ghost, not the vehicle that rides on it.
        Assert.Same(mine.target, BikePos.instance!.bike);
        Assert.StartsWith("Replaying ", Hud.GetText(Hud.FirstChild(race.onReplayAlert)));

        race.CancelPlayerReply();
        Assert.Equal("R e p l a y  C a n c e l l e d !", Hud.GetText(race.replayAlertHeadingText));
        Assert.Empty(GhostReplayHandler.recordedObjects);
        // Cancelling drops the ghosts immediately, but the manager's replay flag stays set.
        Assert.True(Manager.isPlayerReplaying);
        // The vehicle parks in a later frame, when it finds its target gone.
        host.Frames(2);
        Assert.Equal(PlayerVehicle.ParkedAt, mine.Transform.Position);
    }

    [Fact]
    public void The_end_of_the_players_replay_is_told_once_and_ends_the_replay_view()
    {
        host.LoadScene("level2");
        Ride(2f);
        BodyTrigger.finish = true;
        // These frames let the finish be noticed and the run be saved, since the replay needs the
        // file.
        host.Frames(40);
        var race = GamePlayUIManager.instance!;
        // A counter rather than a flag, so that a second announcement would fail the test.
        int finished = 0;
        Manager.OnPlayerReplayFinished += () => finished++;
        race.ShowPlayerReply();
        // Six seconds are far more than the two ridden, so the replay has ended and a repeated
        // event would have had time to come.
        host.Frames(60 * 6);
        Assert.Equal(1, finished);
        Assert.Equal("R e p l a y  F i n i s h e d !", Hud.GetText(race.replayAlertHeadingText));
        Assert.False(race.GetComponent<ReplayView>()!.IsWatching);
        Assert.False(Hud.IsShown(race.onReplayAlert));
    }

    [Fact]
    public void A_restart_stops_the_run_and_the_opponent_and_leaving_the_scene_leaves_no_ghost_behind()
    {
        host.LoadScene("level3");
        Ride(2f);
        Assert.NotEmpty(GhostReplayHandler.recordedObjects);
        // A restart drops the opponent's ghost and the unfinished recording within the call, with
        // no frame in between.
        GamePlayUIManager.instance!.GameRestarted();
        Assert.Empty(GhostReplayHandler.recordedObjects);
        Assert.DoesNotContain(GhostRecordHandler.trackedObjects, r => r.name == "playerFile");

        // Level 2 is left in the middle of a ride, with neither a finish nor a restart to tidy up
        // after it.
        host.LoadScene("level2");
        Ride(1f);
        host.LoadScene("level3");
        host.Frames(2);
        // only the new scene's opponent is loaded, and one recording of the player's run runs
        Assert.Single(GhostReplayHandler.recordedObjects);
        Ride(1f);
        Assert.Single(GhostRecordHandler.trackedObjects, r => r.name == "playerFile");
    }

    [Fact]
    public void Level_one_records_the_run_from_the_race_start_not_from_the_bike_start()
    {
        Prefs.Store = KeyValueStore.InMemory();
        // With this setting level 1 stops at its help screen, and the recording has to wait with
        // it.
        SavedKeys.Help.Set(1);
        host.LoadScene("level1");
        host.Frames(60 * 6); // the intro sweep ends and the help is shown
        Assert.True(Hud.IsShown(GamePlayUIManager.instance!.helpScreenImage));
        Assert.DoesNotContain(GhostRecordHandler.trackedObjects, r => r.name == "playerFile");
        // Closing the help starts the race, and with it the recording.
        GamePlayUIManager.instance!.setDeactiveHelpScreen();
        host.Frames(2);
        Assert.Single(GhostRecordHandler.trackedObjects, r => r.name == "playerFile");
    }

    [Fact]
    public void Without_a_saved_run_the_replay_shows_nothing_and_waits_for_a_cancel()
    {
        host.LoadScene("level2");
        Ride(1f);
        int finished = 0;
        Manager.OnPlayerReplayFinished += () => finished++;
        // The ride was not finished, so there is no playerFile to load.
        GamePlayUIManager.instance!.ShowPlayerReply();
        host.Frames(60 * 5);
        // A missing file does not count as a finished replay: the event stays silent, the vehicle
        // stays parked, and a warning is logged.
        Assert.Equal(0, finished);
        Assert.Equal(PlayerVehicle.ParkedAt, ReplayManager.instance!.PlayerVehicle!.Transform.Position);
        Assert.Contains(world.Warnings, w => w == "No such replay saved playerFile");
        GamePlayUIManager.instance!.CancelPlayerReply();
        Assert.Empty(GhostReplayHandler.recordedObjects);
    }
}
