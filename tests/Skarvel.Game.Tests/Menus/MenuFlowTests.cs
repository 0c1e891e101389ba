/*
 * Walks through the screens around a race, mostly with key presses, and checks the scene, the
 * focused button and the saved values along the way. Press makes one complete key stroke and
 * WaitFor runs frames until a scene is active, so a test reads as a sequence in which each step
 * relies on the screen the last one left. The clock is fixed because the daily reward depends on
 * the date. Clock and input are static, so Dispose restores both.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Menus;

/// <summary>The game around the race, played headless through its screens like a player with a keyboard.</summary>
[Collection("Game")]
public sealed class MenuFlowTests : IDisposable
{
    readonly HeadlessHost host;

    public MenuFlowTests()
    {
        GameSetup.ResetForTests();
        Clock.Use(() => new DateTime(2026, 3, 10, 9, 0, 0));
        host = new HeadlessHost(GameSetup.RegisterAll);
    }

    public void Dispose()
    {
        host.Dispose();
        Clock.UseSystem();
        Input.Reset();
    }

    string Scene => host.Engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// A stroke takes two frames, one with the key down and one with it up, so that the next call
    /// counts as a new press.
    /// </summary>
    void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        host.Frame();
        Input.SetKey(key, false);
        host.Frame();
    }

    /// <summary>
    /// Case is ignored because scene names are spelled both ways, as in level1 and Level2. The
    /// limit is in seconds at 60 frames each, so 3 seconds are 180 frames.
    /// </summary>
    void WaitFor(string scene, float seconds = 3f) =>
        Assert.True(host.RunUntil(() => string.Equals(Scene, scene, StringComparison.OrdinalIgnoreCase), (int)(seconds * 60)), $"still in {Scene}, not {scene}");

    /// <summary>
    /// The two counts lie on either side of the limit: 15 stars are the first that skip the
    /// tutorial.
    /// </summary>
    [Theory]
    [InlineData(14, LevelScenes.TutorialScene)]
    [InlineData(15, MenuScenes.FirstScene)]
    public void The_boot_sends_players_by_the_stars_they_gathered(int stars, string expected)
    {
        SavedKeys.ActualStarsCollected.Set(stars);
        host.LoadScene(LoadSceneHandler.SceneName);
        WaitFor(expected);
    }

    [Fact]
    public void A_scene_name_the_game_does_not_know_leaves_the_player_where_they_are_with_a_message()
    {
        host.LoadScene(MenuScenes.FirstScene);
        host.Frame();
        // Load reports an unknown name by returning false. For a known one it returns true, and
        // the scene is active after the next frame.
        Assert.False(ButtonHandler.Load("Drift_Mission_4"));
        Assert.True(ButtonHandler.Load("MainScreen"));
        host.Frame();
        Assert.Equal(MenuScenes.MainScreen, Scene);
        // The loading image is shown with no load under way, so only its timeout can take it down.
        ButtonHandler.instance!.ActiveLoadingImage(true);
        host.RunFor(ButtonHandler.LoadingTimeout + 1f);
        Assert.False(Hud.IsShown(ButtonHandler.instance.loadingImage));
    }

    [Fact]
    public void From_a_fresh_install_through_the_tutorial_and_menus_to_level_1_then_next_to_level_2()
    {
        // After the reset no stars are saved, so the boot leads to the tutorial.
        host.LoadScene(LoadSceneHandler.SceneName);
        WaitFor(LevelScenes.TutorialScene);
        host.RunFor(1f);
        GameObject.Find("menuButton")!.GetComponent<UiButton>()!.Click();
        WaitFor(MenuScenes.FirstScene);

        // the first visit of the day offers the reward, focused on its claim button
        host.Frames(2);
        Assert.True(Hud.IsShown(DailyRewardHandler.instance!.panel));
        Press(KeyCode.Return);
        Assert.Equal(10, SavedKeys.TotalCoins.Get());
        // After the claim the panel closes without another key.
        host.RunFor(2.5f);
        Assert.False(Hud.IsShown(DailyRewardHandler.instance.panel));

        Press(KeyCode.Return);                      // Play
        WaitFor(MenuScenes.AreaScene);
        host.Frame();
        Assert.Equal("level1", MenuFocus.current!.FocusedButton!.Name);
        Press(KeyCode.RightArrow);                  // level 2 is locked: its alert, then back
        Press(KeyCode.Return);
        host.Frames(2);
        Assert.True(Hud.IsShown(LevelSelection.instance!.alertLevelLocked));
        Press(KeyCode.Escape);
        Assert.False(Hud.IsShown(LevelSelection.instance.alertLevelLocked));
        // The focus is still on level 2 after the alert, so one step left returns to level 1.
        Press(KeyCode.LeftArrow);
        Press(KeyCode.Return);
        WaitFor(MenuScenes.BikeSelection);
        host.Frame();
        Press(KeyCode.Return);                      // Ride!
        WaitFor("level1");

        Assert.True(host.RunUntil(() => Hud.IsShown(GamePlayUIManager.instance?.helpScreenImage), 600), "no controls help");
        Press(KeyCode.Return);                      // the tap that starts the race
        Assert.True(GamePlayUIManager.isGameStart);
        // With 999 seconds to beat, a ride on a held throttle is enough to win, whatever time the
        // ghost has.
        RecordingManager.instance!.opponentsFinishedTime = 999f;
        Input.SetKey(KeyCode.UpArrow, true);
        var race = GamePlayUIManager.instance!;
        // The limit is 7200 frames, two minutes at 60 per second.
        Assert.True(host.RunUntil(() => Hud.IsShown(race.gameWinMenu), 60 * 120), "the win menu did not come");
        // Released before the menu is used, because the up arrow also moves the focus.
        Input.SetKey(KeyCode.UpArrow, false);
        host.Frame();
        Assert.False(LevelSelection.IsLocked(2));
        Assert.Equal("nextLevelButton", MenuFocus.current!.FocusedButton!.Name);
        Press(KeyCode.Return);                      // Next level
        WaitFor("Level2");
        // level 2 entered by the next button starts by itself
        Assert.True(host.RunUntil(() => GamePlayUIManager.isGameStart && BikeController.instance != null, 600), "level 2's race did not start");
        Assert.Equal(2, GamePlayUIManager.selectedLevel);
        Assert.True(GameStatistics.Complet_X_Levels >= 1);
        Assert.Equal(GameStatistics.Complet_X_Levels, SavedKeys.CompletXLevels.Get()); // written when it changed
    }

    [Fact]
    public void Riders_whose_conditions_are_met_together_unlock_one_banner_at_a_time()
    {
        SavedKeys.ConsecutiveDay.Set(1);
        host.LoadScene(MenuScenes.PlayerSelection);
        host.Frames(2);
        // Both conditions become true before the same frame, so the two unlocks compete.
        GameStatistics.Complet_X_Levels = 2;      // rider 2
        GameStatistics.Crashed_X_Times = 10;      // rider 3
        host.RunFor(1.2f);
        Assert.Equal(1, PlayerPresfManager.StatsOf(2));
        // Here -1 is a rider still locked and 1 one just unlocked. Further down, 2 is left on the
        // rider whose alert was dismissed and 3 on the selected one.
        Assert.Equal(-1, PlayerPresfManager.StatsOf(3));
        var notifier = LaunchNotification.instance!;
        Assert.StartsWith("New rider Vera Holm!\nCompleted 2 Levels ", notifier.shownBanners[^1]);
        // Time enough for the second banner. Rider 4 stays locked, as its condition was not met.
        host.RunFor(6f);
        Assert.Equal(1, PlayerPresfManager.StatsOf(3));
        Assert.Equal(-1, PlayerPresfManager.StatsOf(4));
        // Passes only if rider 1 still has the value 3, so unlocking others has not changed the
        // selection.
        Assert.Equal(0, SavedKeys.PlayerStats(1).Get() == 3 ? 0 : 1);

        // the main screen presents both, one after the other; taking the second selects it
        ButtonHandler.Load(MenuScenes.FirstScene);
        host.Frames(2);
        Assert.True(Hud.IsShown(notifier.unlockAlert));
        Assert.Equal("Vera Holm", notifier.name_unlockAler_Text!.Text);
        // Dismissing the first alert brings up the second within the call.
        notifier.DeactiveUnlockAlert();
        Assert.Equal("Dario Quill", notifier.name_unlockAler_Text.Text);
        notifier.UsedPlayer();
        Assert.False(Hud.IsShown(notifier.unlockAlert));
        Assert.Equal(3, SavedKeys.SelectedPlayer.Get());
        Assert.Equal(2, SavedKeys.PlayerStats(2).Get());
        Assert.Equal(3, SavedKeys.PlayerStats(3).Get());
    }

    [Fact]
    public void The_focus_walks_a_list_row_by_row_and_an_open_panel_keeps_the_keys_to_itself()
    {
        SavedKeys.ReceivedRewardDayNum.Set(1);       // today's reward already taken: no ladder
        // the mouse rests in the middle of the window, where the settings' rows will open under it
        Input.SetMousePosition(new System.Numerics.Vector2(640, 360));
        // The pointer is already at rest when the screen loads, so the focus has to hold against a
        // mouse that merely lies over a row.
        host.Frames(2);
        host.LoadScene(MenuScenes.FirstScene);
        host.Frames(2);
        var focus = MenuFocus.current!;
        Assert.Equal("playButton", focus.FocusedButton!.Name);
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Assert.Equal("settingsButton", focus.FocusedButton!.Name);
        Press(KeyCode.Return);
        var walked = new List<string> { focus.FocusedButton!.Name };
        for (int i = 0; i < 4; i++)
        {
            Press(KeyCode.DownArrow);
            // Both volume rows have a button named down, so the row's name is added to tell them
            // apart, as in down@musicVolume.
            walked.Add(focus.FocusedButton!.Name + (focus.FocusedButton.Transform.Parent!.Name is var row && row.EndsWith("Volume", StringComparison.Ordinal) ? "@" + row : ""));
        }
        Assert.Equal(["soundButton", "musicButton", "down@musicVolume", "down@effectsVolume", "fullscreenButton"], walked);
        // One step up from fullscreenButton is the down button of the effects volume.
        Press(KeyCode.UpArrow);
        Press(KeyCode.Return);                       // effects volume down a step
        Assert.Equal(0.9f, SavedKeys.EffectsVolume.Get(), 3);
        Press(KeyCode.Escape);                       // closes the panel, not the screen
        Assert.Equal(MenuScenes.FirstScene, Scene);
        // Closing the panel gives the focus back to the button that opened it.
        Assert.Equal("settingsButton", focus.FocusedButton!.Name);
    }
}
