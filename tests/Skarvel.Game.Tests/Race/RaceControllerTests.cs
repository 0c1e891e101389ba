/*
 * Drives whole race scenes in a headless host and checks the race manager's rules: level naming,
 * start, pause, restart, labels, drive buttons, doors and coin credit. A race test opens a scene
 * through RaceScene.Open, with an optional callback for saved keys or flags, runs frames, and then
 * reads the manager, the HUD and the saved keys. Much of the state is static, such as the time
 * scale, WIN_STATUS, the counters and the crashed flag, so tests must not overlap. Frames have to
 * run before a check because objects start, and labels refresh, during them. Two tests build a
 * HeadlessHost of their own instead of opening a race.
 */
using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

[Collection("Game")]
public class RaceControllerTests
{
    /// <summary>
    /// Digits are joined in order even when letters stand between them, so "lev1el2" gives 12. A
    /// name without digits gives 0.
    /// </summary>
    [Theory]
    [InlineData("Level12", 12)]
    [InlineData("level3", 3)]
    [InlineData("Help_Tutorial_1", 1)]
    [InlineData("lev1el2", 12)]
    [InlineData("FirstScene", 0)]
    public void The_level_number_is_every_digit_of_the_scene_name(string scene, int level) =>
        Assert.Equal(level, GamePlayUIManager.LevelNumberOf(scene));

    [Fact]
    public void A_scene_named_Level12_races_level_12()
    {
        // Two numbers are in play: the saved displayed level, 4, feeds the progress labels 4 and
        // 5, while the scene name gives the level that is raced, 12.
        using var host = RaceScene.Open("Level12", () => SavedKeys.CurrentDisplayedLevel.Set(4));
        host.Frame();
        Assert.Equal(("4", "5"), (Hud.GetText(RaceScene.Race.currentLevelText), Hud.GetText(RaceScene.Race.nextLevelText)));
        Assert.Equal(12, GamePlayUIManager.selectedLevel);
        Assert.Equal("Level 12", Hud.GetText(RaceScene.Race.levelText));
        Assert.Equal("Level 12: Morning Ride", Hud.GetText(RaceScene.Race.onReplayLevelNameText)); // the scene rides level 1's file
        Assert.True(Hud.IsShown(RaceScene.Race.pauseButton));
        Assert.Equal(("", "Off the chart\n Nine !", "at a loss\n for words !"),
            (GamePlayUIManager.firstRewardComments[0], GamePlayUIManager.firstRewardComments[6], GamePlayUIManager.firstRewardComments[9]));
    }

    [Fact]
    public void The_tutorial_is_level_1_with_the_pause_button_hidden_and_no_carried_stars()
    {
        // Seven saved stars are put in place so that the zero below shows they are left out, not
        // merely absent.
        using var host = RaceScene.Open(LevelScenes.TutorialScene, () => SavedKeys.SavedScore.Set(7));
        host.Frame();
        var race = RaceScene.Race;
        Assert.True(race.isHelpScene);
        Assert.Equal(1, GamePlayUIManager.selectedLevel);
        Assert.False(Hud.IsShown(race.pauseButton));
        Assert.Equal(0, race.starCollected);
        Assert.Equal("0", Hud.GetText(race.starText));
    }

    [Fact]
    public void Level_1_waits_for_the_intro_sweep_while_level_5_starts_a_tenth_of_a_second_in()
    {
        // coming from the menus, neither level starts at once
        using (var host = RaceScene.Open("level1", () => LevelSelection.isComingFromAreaScene = true))
        {
            host.RunFor(1f);
            Assert.False(GamePlayUIManager.isGameStart);
            // RunUntil tells whether the condition came true within the given frames. 600 frames
            // are ten seconds at 60 per second.
            Assert.True(host.RunUntil(() => GamePlayUIManager.isGameStart, 600));
            Assert.True(GameObject.FindObjectOfType<StartGameCamera>()!.finished, "level 1 starts with the end of the sweep");
        }
        using (var host = RaceScene.Open("level5", () => LevelSelection.isComingFromAreaScene = true))
        {
            host.Frame();
            // One frame in, the race must still be waiting. The limit of 12 below leaves a little
            // room over the computed 10 frames but would catch a start that waits for the sweep.
            Assert.False(GamePlayUIManager.isGameStart);
            // 0.1 s of game time at the race's time scale 0.6 is 10 frames at 60 per second
            Assert.True(host.RunUntil(() => GamePlayUIManager.isGameStart, 12));
            // The sweep is still running, which proves that the delay and not the camera started
            // this race.
            Assert.False(GameObject.FindObjectOfType<StartGameCamera>()!.finished);
            Assert.Equal(0.6f, Time.TimeScale);
            Assert.True(Hud.IsShown(RaceScene.Race.gameplayInterface));
        }
    }

    [Fact]
    public void With_the_help_flag_the_race_waits_for_a_tap_on_the_help_and_then_drives_off()
    {
        using var host = RaceScene.Open("level2", () => SavedKeys.Help.Set(1));
        Assert.True(Hud.IsShown(RaceScene.Race.blackBg)); // until the scene starts
        host.Frames(2); // the bike is created when the scene starts and starts itself a frame later
        var bike = BikeController.instance!;
        Assert.False(GamePlayUIManager.isGameStart);
        // The result is not checked here, but the help must be showing a frame after the sweep
        // ends, so a sweep that never finished would be noticed below.
        host.RunUntil(() => GameObject.FindObjectOfType<StartGameCamera>()!.finished, 600);
        host.Frame();
        var race = RaceScene.Race;
        Assert.True(Hud.IsShown(race.helpScreenImage));
        Assert.True(Hud.IsShown(race.buttons));
        Assert.False(GamePlayUIManager.isGameStart);

        Input.SetKey(KeyCode.Return, true); // the keyboard's tap
        host.Frame();
        Input.SetKey(KeyCode.Return, false);
        Assert.True(GamePlayUIManager.isGameStart);
        Assert.Equal(0, SavedKeys.Help.Get());
        Assert.False(Hud.IsShown(race.helpScreenImage));
        Assert.True((bike.accelerate, bike.brake) == (true, false), "drives off in the level's direction");

        // The call is made directly, with the help already gone. It must neither fail nor set the
        // flag again.
        race.setDeactiveHelpScreen(); // a second tap has nothing to dismiss
        Assert.Equal(0, SavedKeys.Help.Get());
    }

    [Fact]
    public void Pause_and_resume_set_the_time_scale_and_the_race_status()
    {
        using var host = RaceScene.Open("level2");
        // Twenty frames let the race get under way, so that there is something to pause.
        host.Frames(20);
        var race = RaceScene.Race;
        int paused = 0, resumed = 0;
        race.OnPaused += () => paused++;
        race.OnGameResumeEvent += () => resumed++;

        // Esc works the pause button
        Input.SetKey(KeyCode.Escape, true);
        host.Frame();
        Input.SetKey(KeyCode.Escape, false);
        // Pausing leaves a tiny time scale instead of zero. WIN_STATUS goes to -1 when the player
        // pauses, and the event must have fired once.
        Assert.Equal((0.000001f, -1, false, 1), (Time.TimeScale, GamePlayUIManager.WIN_STATUS, GamePlayUIManager.isGameStart, paused));
        Assert.True(Hud.IsShown(race.pauseMenu));
        Assert.False(Hud.IsShown(race.gameplayInterface));
        Assert.False(SoundManger.instance!.engineSound!.IsPlaying, "the engine is paused with the race");
        Assert.Equal("none", PlaySound.targetMusicFlag);

        race.OnAdLaunched(); // already paused by the button: no change
        Assert.Equal((-1, 1), (GamePlayUIManager.WIN_STATUS, paused));

        host.Frame();
        // The button is found by name and clicked, so its wiring is tested along with the resume
        // code. Renaming the object breaks this test.
        race.pauseMenu!.Transform.Find("resumeButton")!.GameObject.GetComponent<UiButton>()!.Click();
        Assert.Equal((0.6f, 0, true, 1), (Time.TimeScale, GamePlayUIManager.WIN_STATUS, GamePlayUIManager.isGameStart, resumed));
        Assert.False(Hud.IsShown(race.pauseMenu));
        Assert.Equal("menu", PlaySound.targetMusicFlag);
        host.Frame();
        Assert.True(SoundManger.instance.engineSound.IsPlaying, "the engine runs again with the race");

        // an ad opening mid-race pauses without deciding the race
        race.OnAdLaunched();
        // The event count rises to 2 as for any pause, but WIN_STATUS stays 0, unlike the -1 that
        // the pause button sets.
        Assert.Equal((0.000001f, 0, 2), (Time.TimeScale, GamePlayUIManager.WIN_STATUS, paused));
    }

    [Fact]
    public void Restart_from_the_pause_menu_shows_the_help_again_and_reloads_the_race()
    {
        using var host = RaceScene.Open("level2");
        host.Frames(20);
        var first = RaceScene.Race;
        bool heard = false;
        // The handler is hung on the first manager, because the reload replaces that object.
        first.OnRestartGameAfterPause += () => heard = true;
        first.PauseButtonPressed();
        first.pauseMenu!.Transform.Find("restartButton")!.GameObject.GetComponent<UiButton>()!.Click();
        host.Frame();
        Assert.True(heard);
        Assert.Equal(1, SavedKeys.Help.Get());
        // A different instance proves that the scene was really loaded again and not just reset in
        // place.
        Assert.NotSame(first, GamePlayUIManager.instance);
        // The time scale must be back at 0.6 even though the restart came out of a pause. The race
        // has not started again, as the help flag is set once more.
        Assert.Equal((0.6f, 0, false), (Time.TimeScale, GamePlayUIManager.WIN_STATUS, GamePlayUIManager.isGameStart));
    }

    [Fact]
    public void A_real_time_wait_ends_on_time_while_the_game_is_paused()
    {
        using var host = RaceScene.Open("level2");
        host.Frames(20);
        var race = RaceScene.Race;
        // The pause sets the time scale to 0.000001. Counted in game time, half a second would
        // then take 500,000 real seconds.
        race.PauseButtonPressed();
        bool done = false;
        IEnumerator Wait()
        {
            yield return StaticCoroutine.WaitForRealTime(0.5f);
            done = true;
        }
        race.StartCoroutine(Wait());
        // 28 frames are about 0.47 s, just short of the wait, and the 4 below bring it to about
        // 0.53 s. The margin on both sides allows for a frame of start-up.
        host.Frames(28);
        Assert.False(done);
        host.Frames(4);
        Assert.True(done, "half a real second is about 30 frames at 60 per second, whatever the time scale");
    }

    [Fact]
    public void Each_scene_keeps_exactly_one_fresh_MainParent_root()
    {
        GameSetup.ResetForTests();
        // The factory makes a new root per call. Its own name is "template root", yet the checks
        // look for MainParentName, so the root must be renamed on its way into the scene.
        Templates.Register("test main parent", () =>
        {
            var root = new GameObject("template root");
            root.AddComponent<DonotDestroy>();
            root.AddComponent<MainParent>();
            return root;
        });
        using var host = new HeadlessHost(s => s.Register("menu", _ => new GameObject("init").AddComponent<Initializer>().mainParent = "test main parent"));
        host.LoadScene("menu");
        host.Frames(2);
        var firstRoot = host.Engine.Scenes.KeptObjects.Single(o => o.Name == Initializer.MainParentName);
        host.LoadScene("menu");
        host.Frames(2);
        var kept = host.Engine.Scenes.KeptObjects.Where(o => o.Name == Initializer.MainParentName).ToList();
        // Kept objects outlive a scene load, so a second visit could leave two roots. Single rules
        // out a pile-up, and NotSame shows that the survivor is the new one.
        Assert.NotSame(firstRoot, Assert.Single(kept));
    }

    [Fact]
    public void Optional_partners_are_used_when_present()
    {
        var sent = new List<(string, string)>();
        // The services are put in place and listened to inside the callback, since the "start"
        // message is sent while the race comes up and a later listener would miss it.
        using var host = RaceScene.Open("level2", () =>
        {
            SavedKeys.CurrentDisplayedLevel.Set(6);
            PersistentServices.instance = new PersistentServices();
            PersistentServices.instance.ProgressionSent += (status, text) => sent.Add((status, text));
        });
        var promo = AppPromoCanvas.Create();
        try
        {
            host.Frame();
            var race = RaceScene.Race;
            // The message carries the saved displayed level, 6, and not the 2 of the scene name.
            Assert.Equal([("start", "Level_6")], sent);
            Assert.True(PlaySound.instance!.backgroundMusicPlaying);

            race.PauseButtonPressed();
            Assert.True(promo.shown);
            race.ResumeButtonPressed();
            Assert.False(promo.shown);

            race.ShowPlayerReply(); // the recorder starts the replay and says so
            Assert.True(race.isPlayerReplayStarted);
            Assert.False(Hud.IsShown(race.gameplayInterface));
            host.RunFor(0.5f);
            Assert.StartsWith("Replaying ", Hud.GetText(Hud.FirstChild(race.onReplayAlert)));
            // The end of the replay is raised by hand, so the test need not sit through a
            // recording.
            RecordingManager.instance!.RaiseReplayFinished(); // every race scene has its recording manager
            Assert.Equal("R e p l a y  F i n i s h e d !", Hud.GetText(race.replayAlertHeadingText));
            Assert.False(race.GetComponent<ReplayView>()!.IsWatching); // back to where the replay was started from
        }
        finally
        {
            // These instances are static and would still be there for the next test, so they are
            // cleared even when an assertion fails.
            PersistentServices.instance = null;
            RecordingManager.instance = null;
            AppPromoCanvas.instance = null;
        }
    }

    [Fact]
    public void Pause_is_ignored_while_crashed()
    {
        using var host = RaceScene.Open("level2");
        host.Frames(20);
        // The flag is set directly, without staging a crash. The time scale must stay at 0.6 and
        // WIN_STATUS at 0, so the button press leaves no half-done pause.
        BikeController.crashed = true;
        RaceScene.Race.PauseButtonPressed();
        Assert.Equal((0.6f, 0), (Time.TimeScale, GamePlayUIManager.WIN_STATUS));
        Assert.False(Hud.IsShown(RaceScene.Race.pauseMenu));
    }

    [Fact]
    public void Labels_follow_the_coins_and_the_stunt_score()
    {
        using var host = RaceScene.Open("level1");
        host.Frame();
        var race = RaceScene.Race;
        Assert.Equal("0/40", Hud.GetText(race.coinText));
        Assert.Equal("Stunt Score :0", Hud.GetText(race.scoreText));
        // The static counters are written straight, and the labels pick them up in the next frame.
        GamePlayUIManager.coinsCollected = 3;
        GamePlayUIManager.score = 250;
        host.Frame();
        Assert.Equal("3/40", Hud.GetText(race.coinText));
        Assert.Equal("Stunt Score :250", Hud.GetText(race.scoreText));

        // The foreign text works as a marker: it would be overwritten if the label were set in a
        // frame where the score had not changed.
        Hud.SetText(race.scoreText, "scribbled");
        host.Frame(); // unchanged score: the label is left alone
        Assert.Equal("scribbled", Hud.GetText(race.scoreText));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Releasing_accelerate_clears_both_drive_flags_whichever_way_the_level_runs(bool forward)
    {
        using var host = RaceScene.Open("level2");
        host.Frames(2); // the bike is created when the scene starts and starts itself a frame later
        var bike = BikeController.instance!;
        // This flag chooses which drive flag the pedal sets: true gives accelerate on and brake
        // off, false the reverse.
        TestAutomode._isAccelerate = forward;
        var race = RaceScene.Race;
        race.setAccelerate(true);
        Assert.Equal((forward, !forward), (bike.accelerate, bike.brake));
        // When the level runs forward, both flags are now on. Letting go of accelerate must
        // therefore clear the brake too, and not only the flag it set.
        race.setbrakeDelay(true);
        Assert.True(bike.brake);
        race.setAccelerate(false);
        Assert.Equal((false, false), (bike.accelerate, bike.brake));

        BikeController.crashed = true;
        race.setAccelerate(true);
        Assert.False(bike.accelerate || bike.brake, "no drive while crashed");
    }

    [Fact]
    public void The_drive_buttons_hide_with_touch_control_and_show_when_the_sweep_starts_the_race()
    {
        using var host = RaceScene.Open("level1", () => LevelSelection.isComingFromAreaScene = true);
        host.Frame();
        var race = RaceScene.Race;
        Assert.False(Hud.IsShown(race.buttons));
        Assert.False(BikeSelection.accelButtons);
        // The start of the race is the event that brings the buttons up. Before it, they are
        // hidden even though the scene is already running.
        host.RunUntil(() => GamePlayUIManager.isGameStart, 600);
        Assert.True(Hud.IsShown(race.buttons));
    }

    [Fact]
    public void The_door_frames_close_on_the_screen_centre_and_open_a_screen_width_away()
    {
        using var host = RaceScene.Open("level2");
        host.Frame();
        var race = RaceScene.Race;
        var centre = race.Transform.Position;
        Assert.Equal(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f), new System.Numerics.Vector2(centre.X, centre.Y));
        race.close_Opendoor();
        host.Frame();
        Assert.True(Hud.IsShown(race.leftFrame) && Hud.IsShown(race.rightFrame));
        // The doors move in game time, so 0.5 s at time scale 0.6 takes about 0.83 s of running,
        // with 0.05 s added to be past the end.
        host.RunFor(0.5f / 0.6f + 0.05f);
        Assert.Equal(centre.X, race.leftFrame!.Transform.Position.X, 2);
        Assert.Equal(centre.X, race.rightFrame!.Transform.Position.X, 2);
        // Another 1.5 s of game time, 2.5 s of running, covers the opening. Each frame then rests
        // one screen width from the centre, on its own side.
        host.RunFor(1.5f / 0.6f);
        Assert.Equal(centre.X - Screen.Width, race.leftFrame.Transform.Position.X, 2);
        Assert.Equal(centre.X + Screen.Width, race.rightFrame.Transform.Position.X, 2);
    }

    [Fact]
    public void Leaving_a_race_credits_its_coins_and_stars_but_the_tutorial_credits_nothing()
    {
        using var host = RaceScene.Open("level2", () => { SavedKeys.TotalCoins.Set(10); SavedKeys.SavedScore.Set(4); });
        host.Frame();
        GamePlayUIManager.totalCoinscollected = 5;
        // Loading another scene is what triggers the credit: 10 saved coins plus 5 collected make
        // 15, and the 4 stars are stored.
        host.LoadScene("level1");
        Assert.Equal((15, 4), (SavedKeys.TotalCoins.Get(), SavedKeys.ActualStarsCollected.Get()));
        host.Frame();
        GamePlayUIManager.totalCoinscollected = 2;
        host.LoadScene(LevelScenes.TutorialScene);
        // the stored stars (4) are not below this race's 4, so they stay
        Assert.Equal((17, 4), (SavedKeys.TotalCoins.Get(), SavedKeys.ActualStarsCollected.Get()));
        host.Frame();
        // Nine coins are put on the counter so that an unwanted credit would show as 26 instead of
        // 17.
        GamePlayUIManager.totalCoinscollected = 9;
        host.LoadScene("level3");
        Assert.Equal((17, 4), (SavedKeys.TotalCoins.Get(), SavedKeys.ActualStarsCollected.Get()));
    }

    [Fact]
    public void ButtonClickTouchTilt_twice_comes_back_to_touch_control()
    {
        GameSetup.ResetForTests();
        using var host = new HeadlessHost();
        var menu = new CommonToAllFixture();
        // The argument true flips the stored choice and shows it, while false, used further down,
        // only shows what is stored.
        menu.toggle.ButtonClickTouchTilt(true);
        Assert.Equal(("Tilt Control", 1), (Hud.GetText(menu.label), SavedKeys.Buttons.Get()));
        menu.toggle.ButtonClickTouchTilt(true);
        Assert.Equal(("Touch Control", 0), (Hud.GetText(menu.label), SavedKeys.Buttons.Get()));
        Assert.Same(menu.toggle.touchTexture, Hud.GetPicture(menu.toggle.touchTiltRawImage));

        SavedKeys.Buttons.Set(1);
        menu.toggle.ButtonClickTouchTilt(false); // shows the stored choice
        Assert.Equal(("Tilt Control", false), (Hud.GetText(menu.label), CommonToAll.accelButtons));
    }

    /// <summary>
    /// Builds just the objects that the toggle touches, without a menu scene. The label is not
    /// handed to the toggle but hangs under its button, so that parent link is how the text gets
    /// there and must be kept.
    /// </summary>
    sealed class CommonToAllFixture
    {
        public readonly CommonToAll toggle;
        public readonly GameObject label;
        public CommonToAllFixture()
        {
            toggle = new GameObject("menu").AddComponent<CommonToAll>();
            toggle.touchTiltButton = new GameObject("touchTilt");
            label = new GameObject("label", toggle.touchTiltButton.Transform);
            toggle.touchTiltRawImage = new GameObject("image");
            toggle.touchTexture = new Texture2D(1, 1, "touch");
            toggle.tiltTexture = new Texture2D(1, 1, "tilt");
        }
    }
}
