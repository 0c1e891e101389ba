/*
 * Rides levels in a headless run and projects bike and rider positions through the main camera to
 * check that they stay in view. OnScreen does the projection; AssertInside adds an equal margin on
 * all four sides, while the tutorial test calls OnScreen directly with limits of its own. The two
 * long rides look at one frame in ten, the crash test at each of its 100 frames.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.RaceCamera;

/// <summary>What the race camera keeps on screen in real rides: the bike at any window shape, the wreck, both drive directions.</summary>
[Collection("Game")]
public sealed class RaceCameraViewTests
{
    /// <summary>Where a world point lands on the main camera's screen (0..1 from the top left).</summary>
    static Vector2 OnScreen(Vector3 world)
    {
        var v = Camera.Main!.WorldToViewportPoint(world);
        // A point behind the camera can still give x and y between 0 and 1, so the depth is
        // checked before they are used.
        Assert.True(v.Z > 0f, "behind the camera");
        return new Vector2(v.X, v.Y);
    }

    static void AssertInside(Vector3 world, string what, float margin = 0.04f)
    {
        var p = OnScreen(world);
        Assert.True(p.X > margin && p.X < 1f - margin && p.Y > margin && p.Y < 1f - margin, $"{what} is off the screen at {p}");
    }

    static IEnumerable<(Vector3 point, string name)> BikePoints(BikeController bike)
    {
        yield return (bike.chassis!.Position, "the chassis");
        yield return (bike.rearWheel!.Position, "the rear wheel");
        yield return (bike.frontWheel!.Position, "the front wheel");
    }

    [Theory]
    [InlineData(960, 720)]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    public void Riding_level_1_keeps_the_whole_bike_on_screen_at_every_window_shape(int width, int height)
    {
        // The screen size is static and would leak into later tests, so it is saved here and put
        // back in the finally block. The new size is set before the run opens.
        int w = Screen.Width, h = Screen.Height;
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            using var run = new RaceRun("level1");
            run.Host.RunFor(3f); // the opening zoom
            Input.SetKey(KeyCode.UpArrow, true);
            // At most 840 frames; the finish flag ends the ride earlier.
            for (int frame = 0; frame < 60 * 14 && !BodyTrigger.finish; frame++)
            {
                run.Host.Frame();
                if (frame % 10 != 0) continue;
                foreach (var (point, name) in BikePoints(run.Bike)) AssertInside(point, $"{width}x{height}, frame {frame}: {name}");
            }
        }
        finally
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    [Fact]
    public void The_camera_follows_the_wreck_until_the_lost_menu()
    {
        using var run = new RaceRun("level1");
        run.CrashOnTheClimb();
        // The ragdoll is looked up after the crash, and its second child is followed as the thrown
        // rider.
        var rider = run.Bike.GetComponent<BikeCrash>()!.ragdoll!.Transform.GetChild(1);
        for (int frame = 0; frame < 100; frame++)
        {
            run.Host.Frame();
            AssertInside(rider.Position, $"frame {frame} after the crash: the thrown rider");
            AssertInside(run.Bike.chassis!.Position, $"frame {frame} after the crash: the frame");
        }
        Assert.True(BikePos.instance!.wreckBlend > 0.5f);

    }

    [Fact]
    public void Rolling_back_in_the_tutorial_the_bike_stays_on_screen_and_above_the_drive_buttons()
    {
        using var run = new RaceRun(LevelScenes.TutorialScene);
        int backwardFrames = 0;
        for (int frame = 0; frame < 60 * 60 && !BodyTrigger.finish; frame++)
        {
            run.Host.Frame();
            // Only sampled frames with the accelerator off and a bike present get past this line.
            // Each counts for ten, so the final check for more than 60 needs at least seven of
            // them (70).
            if (TestAutomode._isAccelerate || frame % 10 != 0 || BikeController.instance is not { } bike) continue;
            backwardFrames += 10;
            foreach (var (point, name) in BikePoints(bike))
            {
                // clear of the screen's edges and of the drive buttons and lean pad along the bottom
                var p = OnScreen(point);
                // Here y grows downwards, so the 0.74 limit keeps the lowest 26 percent of the
                // screen free.
                Assert.True(p.X > 0.08f && p.X < 0.92f && p.Y > 0.1f && p.Y < 0.74f, $"frame {frame} rolling back: {name} is at {p}, by the edge or among the drive buttons");
            }
        }
        Assert.True(backwardFrames > 60, "the tutorial never rolled back");
    }
}
