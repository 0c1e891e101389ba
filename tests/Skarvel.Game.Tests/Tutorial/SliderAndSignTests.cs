/*
 * Checks two small scene helpers: the tuning slider that sets the bike's input speed, and the
 * tutorial sign. The slider is a singleton held in a static field and kept across scene loads, so
 * its test clears that field first and removes the canvas itself at the end.
 */
using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Tutorial;

[Collection("Game")]
public class SliderAndSignTests
{
    [Fact]
    public void The_lean_slider_outlives_scene_loads_takes_each_levels_value_and_drives_the_bike()
    {
        using var host = RaceScene.Open("level5");
        // With the field empty, the copy made below becomes the instance instead of removing
        // itself.
        SliderHelp.instance = null;
        var canvas = UiBuilder.Canvas("tuning");
        var slider = UiBuilder.Slider(canvas.Transform, "slider", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 30), 0f, 1000f, 500f);
        var help = canvas.GameObject.AddComponent<SliderHelp>();
        help.slider = slider;
        help.label = UiBuilder.Label(canvas.Transform, "value", "", UiAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 30));
        host.Frames(2);
        Assert.Same(help, SliderHelp.instance);
        Assert.Equal(500f, BikeController.instance!.inputSpeed);
        Assert.Equal("500", help.label.Text);

        SetsManager.instance!.inputSpeed = 300f; // the next level's settings say 300
        host.Engine.Scenes.LoadScene("level5");
        host.Frames(2);
        Assert.True(help.IsAlive);
        var second = new GameObject("second").AddComponent<SliderHelp>();
        host.Frames(PickupsFrames(0.3f));
        Assert.False(second.IsAlive, "a second copy removes itself");
        Assert.Equal(300f, slider.Value);
        Assert.Equal(300f, BikeController.instance!.inputSpeed);
        SliderHelp.instance = null;
        // Loading a scene does not remove this canvas, so it would stay alive into later tests.
        EngineObject.Destroy(canvas.GameObject);
        host.Frame();
    }

    /// <summary>
    /// Turns game seconds into frames of 1/60 s, rounding a part frame up: at time scale 1, 0.26 s
    /// is 15.6 frames and gives 16. The time scale must be above zero.
    /// </summary>
    static int PickupsFrames(float gameSeconds) => (int)MathF.Ceiling(gameSeconds / (Time.TimeScale / 60f));

    [Fact]
    public void The_tutorial_sign_turns_to_go_when_the_scene_starts()
    {
        using var host = RaceScene.Open(LevelScenes.TutorialScene);
        host.Frame();
        var sign = GameObject.FindObjectOfType<StopGo>()!;
        Assert.All(sign.stopMaterials, r => Assert.Same(sign.goTexture, r.Material.Texture));
    }
}
