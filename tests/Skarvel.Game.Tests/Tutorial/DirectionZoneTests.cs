/*
 * Hands tagged front and back zones straight to the switcher, with no riding into them, and checks
 * the turn that follows. A turn sets the static side flag to 1 or -1, changes the bike's pedals,
 * and slides the camera anchor over several frames until the flag returns to 0. The scene matters:
 * the lean and hand hints belong to the tutorial, so tests open either that scene or level5. The
 * last test plays the opening camera sweep instead and checks the state it leaves.
 */
using Skarvel.Game.Tests.Pickups;
using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Tutorial;

[Collection("Game")]
public class DirectionZoneTests
{
    static TestAutomode Switcher => TestAutomode.instance!;

    [Fact]
    public void A_front_zone_while_already_turning_forward_only_clears_the_brake()
    {
        using var host = PickupBed.Open(LevelScenes.TutorialScene);
        var bike = BikeController.instance!;
        // With the flag already at 1 the front zone is no new turn, so even in the tutorial no
        // lean is given and direction stays 0.
        TestAutomode.bikeSideFlag = 1;
        bike.brake = true;
        bike.accelerate = false;
        Switcher.ZoneEntered(PickupBed.Tagged("front"));
        Assert.Equal((1, true), (TestAutomode.bikeSideFlag, TestAutomode._isAccelerate));
        Assert.Equal((false, false), (bike.accelerate, bike.brake)); // the pad is not pressed
        Assert.Equal(0f, bike.direction);
    }

    /// <summary>
    /// The first two rows show that an unpressed pad leaves the brake as it was, on or off. The
    /// third shows that a pressed pad turns it on.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void A_back_zone_clears_accelerate_and_brakes_only_while_the_pad_is_pressed(bool pressed, bool brakeBefore, bool brakeAfter)
    {
        using var host = PickupBed.Open("level5");
        var bike = BikeController.instance!;
        // Starts true so that the clearing can be seen.
        bike.accelerate = true;
        bike.brake = brakeBefore;
        GamePlayUIManager.instance!.touchpad!.isPressed = pressed;
        Switcher.ZoneEntered(PickupBed.Tagged("back"));
        Assert.Equal((-1, false), (TestAutomode.bikeSideFlag, TestAutomode._isAccelerate));
        Assert.False(bike.accelerate);
        Assert.Equal(brakeAfter, bike.brake);
        Assert.Equal(0f, bike.direction); // no hint outside the tutorial
    }

    [Fact]
    public void The_anchor_slides_from_minus_6_to_6_in_120_frames_while_the_heading_swings_over()
    {
        using var host = PickupBed.Open("level5");
        Time.TimeScale = 1f; // 60 frames of one sixtieth of game time each
        var anchor = BikePos.instance!;
        var follow = SmoothFollow.instance!;
        // Anchor and heading are put at the far end by hand, so the sweep covers its full width:
        // 12 units in 120 frames is 0.1 a frame.
        anchor.xVal = -6f;
        follow.targetRotation = -35f;
        Switcher.ZoneEntered(PickupBed.Tagged("front"));
        int frames = 0;
        // The time scale is set back to 1 after each frame to keep the steps even. The cap of 400
        // ends the loop if the flag never returns to 0, and the range check below then fails.
        while (TestAutomode.bikeSideFlag != 0 && frames < 400) { host.Frame(); frames++; Time.TimeScale = 1f; }
        Assert.InRange(frames, 119, 121);
        Assert.Equal(6f, anchor.xVal);
        // The heading may end up to about a degree past 35, while the anchor must stop at exactly
        // 6.
        Assert.InRange(follow.targetRotation, 35f, 36.01f);
    }

    [Fact]
    public void In_the_tutorial_each_turn_shows_the_hand_for_half_a_second_and_leans_the_bike()
    {
        using var host = PickupBed.Open(LevelScenes.TutorialScene);
        var bike = BikeController.instance!;
        var hand = HelpHandler.instance!;
        // Back comes first so that front is a real change of side; a front zone while already
        // turning forward gives no lean.
        foreach (var (zone, lean, handX, direction) in new[] { ("back", -100f, hand.minX, -1), ("front", 100f, hand.maxX, 1) })
        {
            Switcher.ZoneEntered(PickupBed.Tagged(zone));
            Assert.Equal(lean, bike.direction);
            Assert.Equal(direction, hand.anim!.GetInteger("Direction"));
            host.Frames(PickupBed.FramesFor(0.5f) - 2);
            Assert.Equal(lean, bike.direction);
            // Two frames short of half a second plus three is one frame past it, when the lean
            // must be gone.
            host.Frames(3);
            Assert.Equal(0f, bike.direction);
            Assert.Equal(handX, hand.thumb!.LocalPosition.X, 2);
        }
    }

    [Fact]
    public void The_end_of_the_sweep_sets_the_levels_direction_and_starts_the_auto_ride_only_in_the_tutorial()
    {
        foreach (var scene in new[] { "level5", LevelScenes.TutorialScene })
        {
            // Disposed at the end of each pass, so the first scene is closed before the next one
            // opens.
            using var host = RaceScene.Open(scene);
            host.Frames(3);
            // The flag is static and may already be true. Clearing it here, before the sweep ends,
            // means the true seen later was set by the sweep.
            TestAutomode._isAccelerate = false;
            var wheel = BikeController.instance!.rearWheelRigidBody!;
            Assert.True(host.RunUntil(() => GameObject.FindObjectOfType<StartGameCamera>()!.finished, 600));
            Assert.True(TestAutomode._isAccelerate);
            Assert.Equal(scene == LevelScenes.TutorialScene, GameManager.moveBike);
            // Masks out the one bit that locks the wheel's spin; other constraints may stay set
            // without failing the test.
            Assert.Equal(RigidbodyConstraints.None, wheel.Constraints & RigidbodyConstraints.FreezeRotationZ);
            Assert.True(GamePlayUIManager.isGameStart);
        }
    }
}
