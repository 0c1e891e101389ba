/*
 * Runs the race scene headless and checks the camera sweep that opens a level. RaceScene.Open
 * builds the level, and host.Frame must run once before the scene's objects are inspected. The
 * first test times the sweep's legs on both the game clock and the real clock through a static
 * event, while the other two look at how the intro camera is set up before it flies. Level5 and
 * level3 stand for the two finishes, by plane and by helicopter, which decide whether the intro
 * camera gets a listener.
 */
using System.Numerics;
using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Tutorial;

[Collection("Game")]
public class IntroSweepTests
{
    [Fact]
    public void Legs_of_one_second_end_in_the_notification_3_6_game_seconds_after_the_start_on_the_race_camera()
    {
        using var host = RaceScene.Open("level5", () => LevelSelection.isComingFromAreaScene = true);
        StartGameCamera.ClearSubscribers(); // raised with nobody listening
        var intro = GameObject.FindObjectOfType<StartGameCamera>()!;
        // The legs are shortened before the first frame runs, so the whole sweep uses these
        // lengths.
        intro.t1 = intro.t2 = intro.t3 = 1f;
        float? raisedAt = null, realAt = null;
        Vector3 raceCameraAtLastLeg = default;
        host.Frame();
        // Both clocks are read after the first frame; every later time is measured from here.
        float startedAt = Time.TimeSinceStart, startedReal = Time.UnscaledTime;
        StartGameCamera.OnDisplayComp += () => { raisedAt = Time.TimeSinceStart; realAt = Time.UnscaledTime; };
        // the last leg begins after 0.5 + 1 + 1 s: note where the race camera is then
        Assert.True(host.RunUntil(() => Time.TimeSinceStart - startedAt >= 2.5f, 1000));
        raceCameraAtLastLeg = Camera.Main!.Transform.Position;
        Assert.True(host.RunUntil(() => raisedAt != null, 1000));

        // 0.5 s of waiting and three legs of 1 s make 3.5 s, and the notification follows 0.1 s
        // later. The tolerance is about one frame.
        Assert.InRange(raisedAt!.Value - startedAt, 3.6f - 0.011f, 3.6f + 0.011f);
        // The same stretch takes 6 s of real time because the game clock runs at 0.6: 3.6 / 0.6 =
        // 6.
        Assert.InRange(realAt!.Value - startedReal, 6f - 0.02f, 6f + 0.02f);
        Assert.True(intro.finished);
        Assert.False(intro._camera!.Enabled);
        Assert.All(intro.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(Vector3.Distance(raceCameraAtLastLeg, intro.Transform.Position) < 0.5f, "ends where the race camera stood when the leg began");
        // the offsets now hold the points the legs went to
        Assert.NotEqual(new Vector3(40f, 10f, 20f), intro.xDis);
    }

    [Fact]
    public void The_intro_camera_takes_the_race_cameras_view_and_the_first_themes_colours()
    {
        using var host = RaceScene.Open("level5");
        host.Frame();
        var intro = GameObject.FindObjectOfType<StartGameCamera>()!;
        var table = ThemeManager.instance!.themePrefab!;
        var camera = intro._camera!;
        Assert.Equal(Camera.Main!.FieldOfView, camera.FieldOfView);
        Assert.Equal(table.cameraBgColors[0], camera.BackgroundColor);
        Assert.False(camera.SeesLayer(GameLayers.New));
        Assert.True(camera.SeesLayer(0));
        // the race camera's backdrop ranges hang in front of it: from where the intro camera flies
        // their quads' ends would show, so all three are left out of its view
        var ranges = Camera.Main!.Transform.Children.Select(c => c.GameObject.GetComponent<BackdropLayer>()).OfType<BackdropLayer>().ToList();
        Assert.Equal(3, ranges.Count);
        Assert.All(ranges, r => Assert.False(camera.SeesLayer(r.GameObject.Layer), r.GameObject.Name));
        Assert.All(ranges, r => Assert.True(Camera.Main.SeesLayer(r.GameObject.Layer), r.GameObject.Name));
        Assert.True(camera.Depth > Camera.Main.Depth, "drawn over the race camera while it flies");
        // Layer 0 is one the intro camera was just shown to see.
        Assert.Equal(0, intro.planeRenderer!.GameObject.Layer);
        Assert.Equal(table.planeColors[0], intro.planeRenderer.Material.GetColor(Material.TintColorProperty));
        Assert.NotNull(intro.GetComponent<AudioListener>()); // level 1 finishes with the plane
    }

    [Fact]
    public void A_level_that_finishes_with_the_helicopter_gives_the_intro_camera_no_listener()
    {
        using var host = RaceScene.Open("level3");
        host.Frame();
        Assert.True(DublicatePlayerManager.instance!.isHelicopter);
        Assert.Null(GameObject.FindObjectOfType<StartGameCamera>()!.GetComponent<AudioListener>());
    }
}
