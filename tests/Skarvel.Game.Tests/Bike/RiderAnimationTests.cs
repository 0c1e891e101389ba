/*
 * Runs frames and reads back clip speeds, pose times and transforms for the rider and the tyres.
 * Tests that need a bike or a race use RaceRun, the others a bare HeadlessHost. Controls are
 * written straight to the bike's fields instead of going through the input, and frame counts stand
 * for game time: at the race's time scale a frame is 0.01 s. The tyre tests change the static time
 * scale and crash flag and set them back at their end.
 */
using System.Numerics;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Bike;

/// <summary>The rider's clips driven by the controls, the humanoid's hand and foot goals, spinning tyres and the rolling tyre obstacle.</summary>
[Collection("Game")]
public class RiderAnimationTests
{
    static AnimationHandling RiderOf(RaceRun run) => run.Bike.GetComponentInChildren<AnimationHandling>()!;

    static float RidingSpeed(AnimationHandling rider) => rider.anim![RiderClips.Riding]!.Speed;

    [Fact]
    public void Holding_the_throttle_speeds_the_riding_loop_a_tenth_every_quarter_second_up_to_three_and_letting_go_returns_to_half()
    {
        using var run = new RaceRun("level1");
        var rider = RiderOf(run);
        var bike = run.Bike;
        // game seconds at the race's time scale: 0.01 s a frame
        bike.accelerate = true;
        var seen = new List<float>();
        // 700 frames are 7 game seconds. Climbing from 0.5 to 3 takes 25 steps of 0.1, or 6.25
        // seconds, so the limit is reached with time to spare.
        for (int frame = 1; frame <= 700; frame++)
        {
            // Set again before each frame, so the hold does not depend on the flags surviving the
            // frame before.
            bike.accelerate = true;
            bike.brake = false;
            run.Host.Frame();
            // Sampled just after a step is due: frame 26 is past the first quarter second, giving
            // 0.6, and frame 201 past the eighth, giving 0.5 + 0.8 = 1.3.
            if (frame is 1 or 26 or 201) seen.Add(RidingSpeed(rider));
            Assert.True(RidingSpeed(rider) <= 3f);
        }
        // Rounded because adding 0.1 again and again in floats does not land exactly on the
        // decimal values.
        Assert.Equal([0.5f, 0.6f, 1.3f], seen.Select(s => MathF.Round(s, 3)));
        Assert.Equal(3f, RidingSpeed(rider));

        bike.accelerate = false;
        run.Host.Frame();
        Assert.Equal(0.5f, RidingSpeed(rider));

        for (int frame = 0; frame < 60; frame++) { bike.brake = true; run.Host.Frame(); }
        Assert.True(RidingSpeed(rider) < -0.5f, "braking plays the loop backward, faster and faster");
        bike.brake = false;
        run.Host.Frame();
        // Letting go of the brake leaves the loop running backward at -0.5, whereas letting go of
        // the throttle gave +0.5.
        Assert.Equal(-0.5f, RidingSpeed(rider));
    }

    [Fact]
    public void The_lean_poses_follow_the_drag_and_the_upper_body_visibly_leans_and_bobs()
    {
        using var run = new RaceRun("level1");
        var rider = RiderOf(run);
        var upper = rider.Transform.Find(RiderClips.UpperNode)!;
        RecordingManager.instance = null; // no recorder: not a replay
        run.Bike.inputXValue = -3f;
        run.Host.Frames(2);
        // The two poses mirror each other: the left clip's time is the drag with its sign turned,
        // the right clip's time the drag itself.
        Assert.Equal((3f, -3f), (rider.anim![RiderClips.Left]!.NormalizedTime, rider.anim[RiderClips.Right]!.NormalizedTime));
        float back = upper.LocalEulerAngles.Z;
        run.Bike.inputXValue = 3f;
        run.Host.Frames(2);
        float forward = upper.LocalEulerAngles.Z;
        Assert.InRange(back, 10f, 40f);                 // leaning back turns the upper body up to ~22 degrees
        // Angles run from 0 to 360, so a turn of 10 to 40 degrees the other way reads as 320 to
        // 350.
        Assert.InRange(forward, 360f - 40f, 360f - 10f); // forward turns it the other way

        run.Bike.inputXValue = 0f;
        // Collects 0.6 game seconds of heights with no drag, so that the movement measured comes
        // from the riding loop and not from a lean.
        var heights = new List<float>();
        for (int i = 0; i < 60; i++) { run.Bike.accelerate = true; run.Host.Frame(); heights.Add(upper.LocalPosition.Y); }
        Assert.True(heights.Max() - heights.Min() > 0.015f, "the riding loop bobs the upper body");
    }

    [Theory]
    [InlineData(0.4f, 0f, 0f)]      // a small drag eases to nothing
    [InlineData(6f, 0.6f, 0.05f)]   // a held one toward a tenth of the drag, 5 % a frame
    [InlineData(-6f, -0.6f, 0.05f)]
    public void The_easing_rider_handler_leans_toward_a_tenth_of_a_held_drag(float drag, float target, float firstStepShare)
    {
        using var run = new RaceRun("level1");
        var figure = RiderOf(run).GameObject;
        // Removed at once, so that the handler added next is the only one of the two posing this
        // figure.
        EngineObject.DestroyImmediate(RiderOf(run));
        var handler = figure.AddComponent<PlayerAnimationHandler>();
        // Starts off every row's target, so that the first step has a distance to ease over.
        handler.inputSteer = 0.2f;
        run.Bike.inputXValue = drag;
        run.Host.Frame();
        // With a drag of 6 the first frame gives 0.2 + 0.4 * 0.05 = 0.22, and with -6 it gives 0.2
        // - 0.8 * 0.05 = 0.16. Within half a unit of zero the steer is halved instead, to 0.1.
        float expectedFirst = drag is > 0.5f or < -0.5f ? 0.2f + (target - 0.2f) * firstStepShare : 0.2f * 0.5f;
        Assert.Equal(expectedFirst, handler.inputSteer, 4);
        // At 5 % a frame the remaining distance after 300 frames is far below the two decimals
        // compared next.
        run.Host.Frames(300);
        Assert.Equal(target, handler.inputSteer, 2);
        Assert.Equal(handler.inputSteer, handler.anim![RiderClips.Right]!.NormalizedTime, 4);
    }

    [Fact]
    public void The_humanoid_rider_puts_its_hands_and_feet_on_their_anchors()
    {
        using var host = new HeadlessHost();
        var rider = new GameObject("Humanoid");
        var animator = rider.AddComponent<Animator>();
        var controller = new AnimatorController("sit");
        controller.AddState("Sit", new AnimationClip("Sit", 1f) { WrapMode = WrapMode.Loop });
        animator.RuntimeAnimatorController = controller;
        var ik = rider.AddComponent<AnimatorTest>();
        var anchors = new Dictionary<IKGoal, Transform>();
        float side = 0.2f;
        // Each limb is two bones of 0.4, a reach of 0.8. The anchors are about 0.58 from the
        // shoulders and 0.76 from the hips, so each goal can be reached; one beyond 0.8 could not
        // be met.
        foreach (var (goal, name, hip, anchorAt) in new[]
        {
            (IKGoal.RightHand, "RightArm", new Vector3(0f, 1.4f, side), new Vector3(0.5f, 1.1f, side)),
            (IKGoal.LeftHand, "LeftArm", new Vector3(0f, 1.4f, -side), new Vector3(0.5f, 1.1f, -side)),
            (IKGoal.RightFoot, "RightLeg", new Vector3(0f, 0.9f, side), new Vector3(0.3f, 0.2f, side)),
            (IKGoal.LeftFoot, "LeftLeg", new Vector3(0f, 0.9f, -side), new Vector3(0.3f, 0.2f, -side)),
        })
        {
            var upper = new GameObject(name, rider.Transform).Transform;
            upper.LocalPosition = hip;
            var middle = new GameObject(name + "Mid", upper).Transform;
            middle.LocalPosition = new Vector3(0f, -0.4f, 0f);
            var end = new GameObject(name + "End", middle).Transform;
            end.LocalPosition = new Vector3(0f, -0.4f, 0f);
            animator.SetIKLimb(goal, upper, middle, end, new Vector3(1f, 0f, 0f));
            var anchor = new GameObject(name + "Anchor").Transform;
            anchor.Position = anchorAt;
            anchors[goal] = anchor;
        }
        ik.rightHandPos = anchors[IKGoal.RightHand];
        ik.leftHandPos = anchors[IKGoal.LeftHand];
        ik.rightFootPos = anchors[IKGoal.RightFoot];
        ik.leftFootPos = anchors[IKGoal.LeftFoot];
        host.Frames(2);
        // Checks what the component asked of the animator: each goal at its anchor with full
        // weight.
        foreach (var (goal, anchor) in anchors)
            Assert.True(Vector3.Distance(animator.GetIKPosition(goal), anchor.Position) < 1e-4f && animator.GetIKPositionWeight(goal) == 1f, goal.ToString());
        // Checks the bones themselves, since a goal can be set without the limb moving. The
        // tolerance is wider than for the goals because this is the solved pose.
        var hand = rider.Transform.Find("RightArm")!.Find("RightArmMid")!.Find("RightArmEnd")!;
        Assert.True(Vector3.Distance(hand.Position, anchors[IKGoal.RightHand].Position) < 0.01f, $"hand at {hand.Position}");
    }

    [Fact]
    public void Spinning_tyres_turn_by_game_time_and_stand_still_while_paused()
    {
        // Run at 30 frames a second on purpose: a tyre that turned a fixed amount per frame would
        // reach only half the expected angle.
        using var host = new HeadlessHost { FrameTime = 1f / 30f };
        var tyre = new GameObject("tyre").AddComponent<RotateTyre>();
        tyre.speed = 1f; // 60 degrees a second
        var rotator = new GameObject("rotator").AddComponent<TyreRotator>();
        rotator.speed = 2; // 2 degrees a sixtieth of a second: 120 a second
        host.Frames(15);   // half a second at 30 frames a second
        Assert.Equal(30f, tyre.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(60f, rotator.Transform.EulerAngles.Z, 1);
        // Nearly stopped rather than zero: a second at this scale adds about 0.0001 degrees, which
        // does not show at one decimal.
        Time.TimeScale = 0.000001f;
        host.Frames(30);
        Assert.Equal(60f, rotator.Transform.EulerAngles.Z, 1);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_rolling_tyre_rolls_once_stops_on_a_crash_and_is_armed_again_by_a_checkpoint_restart()
    {
        using var run = new RaceRun("level1");
        var target = new GameObject("RollTo").Transform;
        target.Position = new Vector3(run.X + 60f, 0f, 0f);
        var go = new GameObject("Tyre") { Tag = WheelMoveRotate.ArmedTag };
        go.Transform.Position = new Vector3(run.X + 40f, 30f, 0f);
        var tyre = go.AddComponent<WheelMoveRotate>();
        tyre._targetPosObj = target;
        tyre.duration = 1f;
        var player = new GameObject("rider") { Tag = "Player" }.AddComponent<SphereCollider>();
        run.Host.Frame();

        // Called directly in place of a real contact, so the test decides when the tyre is set
        // off.
        tyre.Entered(player);
        Assert.Equal("ignore", go.Tag);
        // 2.5 seconds at a scale of 0.6 are 1.5 game seconds, longer than the roll's duration of
        // 1.
        run.Host.RunFor(2.5f); // over a game second at the race's time scale
        Assert.Equal(target.Position.X, go.Transform.Position.X, 2);
        Assert.Equal(250f, go.Transform.LocalEulerAngles.Z, 1);

        tyre.Entered(player); // armed no more
        // The first entry took the armed tag away, so a second one must not start another tween.
        Assert.Equal(0, Tween.CountRunning(go));

        run.Race.RaiseRestartFromCheckPoint();
        Assert.Equal((WheelMoveRotate.ArmedTag, tyre.actualPosition), (go.Tag, go.Transform.Position));
        tyre.Entered(player);
        // Five frames are 0.05 of a one-second roll, so the crash comes while the tyre is still
        // moving.
        run.Host.Frames(5);
        BikeController.crashed = true;
        run.Host.Frame();
        Assert.Equal(0, Tween.CountRunning(go));
        // Read after the crash frame and compared 30 frames later, to show that nothing else goes
        // on moving the tyre once the tween has gone.
        float stoppedAt = go.Transform.Position.X;
        run.Host.Frames(30);
        Assert.Equal(stoppedAt, go.Transform.Position.X);
        // The flag is static and would otherwise still read as a crash in the next test.
        BikeController.crashed = false;
    }
}
