using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

/// <summary>How the race names its level to the player, and the race timer on the HUD.</summary>
[Collection("Game")]
public sealed class RaceNamesAndTimerTests
{
    [Theory]
    [InlineData("level1", "Level 1", "Level 1", "Morning Ride")]
    [InlineData("level2", "Level 2", "Level 2", "Quarry Jumps")]
    [InlineData(LevelScenes.TutorialScene, "Tutorial", "Tutorial", "Learn to ride")]
    public void The_hud_names_the_level_and_a_card_shows_its_name_during_the_intro_sweep_only(string scene, string hud, string number, string title)
    {
        using var host = RaceScene.Open(scene);
        host.Frame();
        var race = RaceScene.Race;
        var card = race.GetComponent<LevelNameCard>()!;
        Assert.Equal(hud, Hud.GetText(race.levelText));
        Assert.True(Hud.IsShown(card.card));
        Assert.Equal((number, title), (Hud.GetText(card.numberLabel), Hud.GetText(card.titleLabel)));
        var sweep = GameObject.FindObjectOfType<StartGameCamera>()!;
        Assert.True(host.RunUntil(() => sweep.finished, 60 * 10), "the sweep did not end");
        Assert.True(Hud.IsShown(card.card)); // it fades out after the hand-over
        host.RunFor(2f);
        Assert.False(Hud.IsShown(card.card));
    }

    [Fact]
    public void A_pause_or_the_help_opened_early_in_the_tutorial_covers_the_name_card_and_the_swiping_hand()
    {
        using var host = RaceScene.Open(LevelScenes.TutorialScene);
        host.Frame();
        var race = RaceScene.Race;
        var card = race.GetComponent<LevelNameCard>()!.card!.Transform;
        var pause = race.pauseMenu!.Transform;
        // one canvas draws its children in order: the card must come before the menus
        Assert.Same(card.Parent, pause.Parent);
        Assert.True(card.GetSiblingIndex() < pause.GetSiblingIndex(), "the name card draws over the pause menu");
        // the controls help comes up as the card fades out: the help covers it
        Assert.True(card.GetSiblingIndex() < race.helpScreenImage!.Transform.GetSiblingIndex(), "the fading name card draws over the help");
        var raceCanvas = pause.GameObject.GetComponentInParent<Canvas>()!;
        var handCanvas = HelpHandler.instance!.thumb!.GameObject.GetComponentInParent<Canvas>()!;
        Assert.True(handCanvas.SortOrder < raceCanvas.SortOrder, "the hand draws over the race's panels");
    }

    [Fact]
    public void The_timer_shows_the_race_time_in_minutes_seconds_and_tenths()
    {
        Assert.Equal(("0:00.0", "0:23.4", "1:05.0"), (GamePlayUIManager.TimerText(0f), GamePlayUIManager.TimerText(23.47f), GamePlayUIManager.TimerText(65.02f)));
        using var host = RaceScene.Open("level2"); // starts at once, the sweep runs on
        host.RunFor(3f);
        var race = RaceScene.Race;
        Assert.True(GamePlayUIManager.timeTaken > 1f);
        Assert.Equal(GamePlayUIManager.TimerText(GamePlayUIManager.timeTaken), Hud.GetText(race.timerText));
    }
}
