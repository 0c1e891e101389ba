using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Tutorial;

[Collection("Game")]
public class TutorialMenuButtonTests
{
    /// <summary>The tutorial's way out goes with the racing HUD: it is not left bright over the pause menu.</summary>
    [Fact]
    public void The_tutorial_menu_button_shows_while_riding_and_hides_while_paused()
    {
        using var host = RaceScene.Open(LevelScenes.TutorialScene);
        host.RunFor(1f);
        var race = RaceScene.Race;
        var button = GameObject.Find("menuButton"); // the only one shown while riding
        Assert.NotNull(button);
        Assert.True(button.ActiveInHierarchy);

        race.PauseButtonPressed();
        host.Frames(2);
        Assert.True(Hud.IsShown(race.pauseMenu));
        Assert.False(button.ActiveInHierarchy);

        race.ResumeButtonPressed();
        host.RunFor(0.5f);
        Assert.True(button.ActiveInHierarchy);
    }
}
