/*
 * Plays whole races on level 1 and the tutorial with real physics, from the start to a finish, a
 * crash or a restart. RaceRun drives the bike through key input, RunUntil steps the game until a
 * condition holds or a time limit passes, and run.Moments records the race events in order. A
 * crash can be continued in two ways: ContinueFromCheckPoint puts the same bike back, while a
 * rewarded video builds a new one at the last star. Much of the state is static, so the order of
 * steps within a test matters.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Outcome;

/// <summary>Whole races on level 1 with real physics and keyboard input, from the start to an end.</summary>
[Collection("Game")]
public class RaceEndScenarioTests
{
    [Fact]
    public void A_run_to_the_finish_flies_out_shows_the_level_complete_screen_and_the_win_alert_and_unlocks_level_2()
    {
        // An opponent time of 500 seconds is slow enough that the ride wins the challenge, which
        // the win alert needs in order to open level 2.
        using var run = new RaceRun("level1", withRecorder: true, opponentTime: 500f);
        SavedKeys.Level(2).Set(-1);
        // Kept from before the finish, since a double then takes over and the test must check that
        // this very bike was switched off.
        var live = run.Bike;
        var manager = DublicatePlayerManager.instance!;
        Assert.False(manager.isHelicopter); // level 1 ends with a plane
        Assert.False(manager.dbPlr!.ActiveSelf);

        Assert.True(run.RideToTheFinish(), "the bike did not reach the finish");
        float raceTime = GamePlayUIManager.timeTaken;
        Assert.Equal(raceTime, RecordingManager.instance!.playerFinishedTime);
        Assert.True(raceTime > 5f);
        // The swap to the double is seen one frame after the finish is reached.
        run.Host.Frame();
        Assert.True(manager.dbPlr.ActiveSelf);
        Assert.False(live.GameObject.ActiveSelf); // the double took the live bike's place
        Assert.False(BikeController.isControllable);

        var plane = manager.finishObject!.Transform;
        // Remembers where the plane stood, so the later check proves it moved and not merely that
        // it exists.
        float planeX = plane.Position.X;
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.LevelCompleteScreen), 15f), "no level-complete screen");
        Assert.True(plane.Position.X > planeX + 1f, "the plane did not leave");
        Assert.Same(manager.finishObject.Transform, manager.dbPlr.Transform.Parent); // the double left with it
        Assert.Equal(1f, run.Race.slider!.GetComponent<UiImage>()!.FillAmount);
        Assert.Equal(2, SavedKeys.NewLevel.Get());

        // The win alert comes after the complete screen's entrance, so the two waits must stay in
        // this order.
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameWinMenu), 5f), "the entrance did not end in the win alert");
        Assert.Equal(2, GamePlayUIManager.WIN_STATUS);
        Assert.Equal(0, SavedKeys.Level(2).Get());
        Assert.Equal(1, SavedKeys.ChallengeWith(1).Get());
        Assert.Equal(1, SavedKeys.Level(1).Get());
        Assert.Equal("You Won !", run.Race.gameWinMenu!.GetComponent<GameOver>()!.headingStr);
        Assert.All(run.Race.nextLevelButtons!.Transform.Children, b => Assert.True(b.GameObject.ActiveSelf));
        // The exact list also proves that none of the three checkpoints fired twice and that no
        // crash slipped in.
        Assert.Equal(["CheckPoint", "CheckPoint", "CheckPoint", "Finish", "LevelFinished", "Won"], run.Moments);

        // the next-level button leads to level 2 (which the bike selection would start next, too)
        run.Race.advanceToNextLevel();
        // The new scene becomes active on the next frame, not within the call.
        run.Host.Frame();
        Assert.Equal("level2", run.Host.Engine.Scenes.ActiveScene.Name, ignoreCase: true);
    }

    [Fact]
    public void A_head_first_landing_crashes_shows_the_lost_menu_once_credits_the_coins_once_and_the_checkpoint_restart_rides_on()
    {
        using var run = new RaceRun("level1");
        SavedKeys.TotalCoins.Set(100);
        // Puts coins in the race's pocket by hand, so there is something to credit even if the
        // ride picks up none before the crash.
        GamePlayUIManager.totalCoinscollected = 7;
        var bike = run.Bike;
        run.CrashOnTheClimb();
        Assert.False(BikeController.isControllable);
        Assert.NotNull(bike.GetComponent<BikeCrash>()!.ragdoll);
        Assert.Equal(1, GameStatistics.Crashed_X_Times);

        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu), 3f), "no lost menu");
        Assert.False(GamePlayUIManager.isGameStart);
        Assert.Equal(-1, GamePlayUIManager.WIN_STATUS);
        Assert.False(run.Race.isNotDead);
        // the 7 and whatever was picked up before the crash, credited here
        int credited = SavedKeys.TotalCoins.Get() - 100;
        Assert.True(credited >= 7);
        Assert.Equal(0, GamePlayUIManager.totalCoinscollected);
        Assert.True(Hud.IsShown(run.Race.secondChanceButton));

        // No checkpoint was passed, so the bike goes back to its starting position. It is held
        // still there for less than 0.2 seconds before physics and control return.
        run.Race.ContinueFromCheckPoint();
        Assert.False(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.Equal(0, GamePlayUIManager.WIN_STATUS);
        Assert.True(bike.body!.IsKinematic); // frozen for a moment at the start (no checkpoint was passed)
        Assert.Equal(bike.actualBodyPos, bike.chassis!.Position);
        Assert.True(run.RunUntil(() => !BikeController.crashed, 0.2f));
        Assert.False(bike.body.IsKinematic);
        Assert.True(BikeController.isControllable);

        Input.SetKey(KeyCode.UpArrow, true);
        run.Host.RunFor(3f);
        Assert.True(run.X > 3f, "the rebuilt bike does not drive");
        // One "Lost" in the list shows that the menu did not come up a second time while the bike
        // drove on.
        Assert.Equal(["Crash", "Lost", "Respawn"], run.Moments);

        // leaving the race credits nothing more than was taken after the crash
        GamePlayUIManager.totalCoinscollected += 2;
        run.Host.LoadScene("level1");
        // Loading a scene credits the coins still in the pocket. The loss had set the pocket to 0,
        // so just the 2 added since are paid on top of the earlier amount.
        Assert.Equal(100 + credited + 2, SavedKeys.TotalCoins.Get());
    }

    [Fact]
    public void A_second_chance_continues_from_the_last_star_as_a_running_race_and_is_granted_once()
    {
        using var run = new RaceRun("level1");
        run.CrashOnTheClimb();
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu), 3f));
        var lastStar = new Vector3(40f, 1.6f, 0f);
        // Sets the last star's place by hand, so the expected position does not depend on where
        // the ride crashed.
        run.Race.crashPoint = lastStar;
        var crashed = run.Bike;
        var ragdoll = crashed.GetComponent<BikeCrash>()!.ragdoll!;

        bool asked = false;
        MxBridge.OnLaunchRewardVideoAd += () => asked = true;
        run.Race.playVideoRespawn();
        Assert.True(asked);
        // Plays the part of the ad service reporting a fully watched video. The status returns to
        // none at once, so the same reward is not left to be used again.
        AdServiceHandler.ReportRewardVideoClosed(MxBridge.RewardVideoStatus.giveReward);
        Assert.Equal(MxBridge.RewardVideoStatus.none, MxBridge.rewardVideoStatus);
        run.Host.Frames(2);
        // Unlike the checkpoint restart, the second chance destroys the crashed bike and its
        // ragdoll and builds a new bike. References taken before it, such as crashed, are dead
        // from here on.
        Assert.NotSame(crashed, run.Bike);
        Assert.True(crashed.IsDestroyed);
        Assert.True(ragdoll.IsDestroyed);
        // The new bike has had a moment to move under physics, so its place is checked within 0.6
        // and not exactly.
        Assert.InRange(Vector3.Distance(run.Bike.chassis!.Position, lastStar), 0f, 0.6f);
        Assert.Equal(0, GamePlayUIManager.WIN_STATUS);
        Assert.True(GamePlayUIManager.isGameStart);
        Assert.True(run.Race.isNotDead);

        // a second crash shows the lost menu again, now without the video
        run.Host.RunFor(1f);
        // Setting the flag directly is enough to start the crash sequence and spares a second
        // ride.
        BikeController.crash = true;
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu), 3f), "a crash after the second chance shows no lost menu");
        Assert.False(Hud.IsShown(run.Race.secondChanceButton));
        var second = run.Bike;
        // A second reward in the same race is ignored: the bike stays the same object and no
        // further "SecondChance" is recorded.
        AdServiceHandler.ReportRewardVideoClosed(MxBridge.RewardVideoStatus.giveReward);
        run.Host.Frames(2);
        Assert.Same(second, run.Bike);
        Assert.Equal(["Crash", "Lost", "SecondChance", "Crash", "Lost"], run.Moments);
    }

    [Fact]
    public void A_finish_after_a_second_chance_still_reaches_the_win_alert()
    {
        using var run = new RaceRun("level1", withRecorder: true);
        run.CrashOnTheClimb();
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu), 3f));
        // Restarts at x 120, well along the track, so the rest of the ride also tests that the
        // rebuilt bike can finish the level.
        run.Race.crashPoint = new Vector3(120f, 1.6f, 0f);
        AdServiceHandler.ReportRewardVideoClosed(MxBridge.RewardVideoStatus.giveReward);
        run.Host.Frames(2);
        Assert.True(run.RideToTheFinish(), "the bike did not reach the finish after the second chance");
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameWinMenu), 20f), "no win alert after a second chance");
        Assert.Equal(2, GamePlayUIManager.WIN_STATUS);
    }

    [Fact]
    public void After_passing_level_1_s_second_checkpoint_a_crash_respawns_the_bike_at_its_point_with_run_up_enough_for_the_gap()
    {
        using var run = new RaceRun("level1");
        Input.SetKey(KeyCode.UpArrow, true);
        // At x 185 the second checkpoint is behind the bike. The throttle is then released, so it
        // is not still held when the bike respawns.
        Assert.True(run.RunUntil(() => run.X > 185f, 40f), "the bike did not get past the second checkpoint");
        Input.SetKey(KeyCode.UpArrow, false);
        Assert.Equal("respawnCP", GameManager.newBikePosObj!.Tag);
        BikeController.crash = true;
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu), 3f));
        run.Race.ContinueFromCheckPoint();
        // Read before any further frame runs, so the position must match the respawn point
        // exactly.
        Assert.Equal(new Vector3(172f, 1.6f, 0f), run.Bike.chassis!.Position);
        run.Host.RunFor(2f);
        Assert.True(BikeController.isControllable);
        // From 1.6 the bike settles under gravity; a lower value than 0.5 would mean it sank or
        // fell off the track.
        Assert.InRange(run.Bike.chassis.Position.Y, 0.5f, 1.7f); // down on its wheels on the run-up
        // From a standing start at the point the run-up is long enough to clear the gap after the kicker.
        Assert.True(run.RideToTheFinish(), "the respawned bike did not reach the finish: " + string.Join(", ", run.Moments) + $" at x = {run.X}");
    }

    [Fact]
    public void A_checkpoint_restart_makes_the_rider_alive_again_so_the_finish_still_completes_the_level()
    {
        using var run = new RaceRun("level1");
        Input.SetKey(KeyCode.UpArrow, true);
        Assert.True(run.RunUntil(() => run.X > 266f, 40f), "the bike did not get past the last checkpoint");
        // Released so that the restarted bike gets no input until RideToTheFinish takes over.
        Input.SetKey(KeyCode.UpArrow, false);
        BikeController.crash = true;
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu), 3f));
        Assert.False(run.Race.isNotDead);
        run.Race.ContinueFromCheckPoint();
        // The loss cleared this flag, and the restart must set it again: the complete screen is
        // left out for a rider who counts as dead.
        Assert.True(run.Race.isNotDead);
        // The bike is frozen just after the restart, so the test waits for control to return
        // before riding on.
        Assert.True(run.RunUntil(() => BikeController.isControllable, 1f));
        Assert.True(run.RideToTheFinish(), "the respawned bike did not reach the finish: " + string.Join(", ", run.Moments) + $" at x = {run.X}");
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.LevelCompleteScreen), 15f), "no level-complete screen after a checkpoint restart");
    }

    [Fact]
    public void The_tutorial_rides_itself_to_its_finish_flies_out_and_starts_again_without_writing_the_saved_game()
    {
        using var run = new RaceRun(LevelScenes.TutorialScene);
        // A value other than the default, so any write to the score by the tutorial's finish would
        // show.
        SavedKeys.SavedScore.Set(4);
        int loads = 0;
        run.Host.Engine.Scenes.SceneLoaded += _ => loads++;
        // No key is pressed: the tutorial steers the bike itself and has up to 80 seconds to reach
        // its finish.
        Assert.True(run.RunUntil(() => BodyTrigger.finish, 80f), "the tutorial's rider did not reach the finish");
        Assert.False(BikeController.crashed);
        Assert.True(run.RunUntil(() => loads > 0, 15f), "the tutorial did not start again after its finish");
        Assert.Equal(LevelScenes.TutorialScene, run.Host.Engine.Scenes.ActiveScene.Name);
        // Score and new-level key are as before and the complete screen stays hidden: the tutorial
        // starts over without counting as a finished level.
        Assert.Equal(4, SavedKeys.SavedScore.Get());
        Assert.Equal(1, SavedKeys.NewLevel.Get());
        Assert.False(Hud.IsShown(GamePlayUIManager.instance!.LevelCompleteScreen));
    }
}
