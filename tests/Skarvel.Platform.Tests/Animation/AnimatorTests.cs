/*
 * Steps small animator state machines through a headless host and reads back the current state,
 * its normalized time and the pose left on real Transforms. Both test classes build host, objects
 * and controller in the constructor; xUnit creates a new instance per test, so parameters and
 * poses start fresh. The first class drives states by parameters, triggers and Play. The second
 * uses a state without a clip, so that foot positions come from the rest pose and the IK goal
 * alone. Time passes only through host frames, which is why the expected values are products of
 * frame count and frame time.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Animation;

/// <summary>
/// A lid "rig/lid" driven by a controller: Idle (no clip) → Down when bool "IsDown" is set;
/// Idle → Jump on trigger "Go", Jump (0.5 s) back to Idle at its end; any state → Left/Right by
/// the int "Direction".
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<string> warnings = new();
    readonly Transform lid;
    readonly Animator animator;

    public AnimatorTests()
    {
        // Debug is static: the handler added here outlives this instance unless Dispose removes
        // it.
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        // A frame of 0.025 s divides the waits used below evenly: 0.5 s is 20 frames, 0.25 s is 10
        // and 0.05 s is 2.
        host = new HeadlessHost { FrameTime = 0.025f };
        var rig = new GameObject("rig");
        lid = new GameObject("lid", rig.Transform).Transform;
        animator = rig.AddComponent<Animator>();
        // The animator sits on "rig", and the clips' key path "lid" names the child below it.
        animator.RuntimeAnimatorController = BuildController();
    }

    void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) warnings.Add(text);
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        host.Dispose();
    }

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("lid")
            .AddParameter("IsDown", AnimatorControllerParameterType.Bool)
            .AddParameter("Go", AnimatorControllerParameterType.Trigger)
            .AddParameter("Direction", AnimatorControllerParameterType.Int)
            .AddParameter("Tilt", AnimatorControllerParameterType.Float, 0.5f);
        var idle = c.AddState("Idle");
        // The keys run from 0 to -4 over one second, so at normalized time t the lid is at y =
        // -4t. Without a loop mode the last key is held after the end.
        var down = c.AddState("Down", new AnimationClip("down", 1f).AddPositionKey("lid", 0f, Vector3.Zero).AddPositionKey("lid", 1f, new Vector3(0, -4, 0)));
        var jump = c.AddState("Jump", new AnimationClip("jump", 0.5f).AddPositionKey("lid", 0f, Vector3.Zero).AddPositionKey("lid", 0.5f, new Vector3(0, 2, 0)));
        // One turn a second, shared by Left and Right; the two states differ only in speed, so
        // Right turns twice in the same time.
        var spin = new AnimationClip("spin", 1f) { WrapMode = WrapMode.Loop }.AddRotationKey("lid", 0f, Vector3.Zero).AddRotationKey("lid", 1f, new Vector3(0, 0, 360));
        var left = c.AddState("Left", spin);
        var right = c.AddState("Right", spin, speed: 2f);
        idle.AddTransition(down).AddCondition(AnimatorConditionMode.If, 0, "IsDown");
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0, "Go");
        // No condition here: reaching normalized time 1, the end of the 0.5 s clip, is enough to
        // leave Jump.
        jump.AddTransition(idle).WithExitTime(1f);
        c.AddAnyStateTransition(left).AddCondition(AnimatorConditionMode.Equals, -1, "Direction");
        // Only this transition gets a duration, so entering Right shows a cross-fade while
        // entering Left is complete within one frame.
        c.AddAnyStateTransition(right).AddCondition(AnimatorConditionMode.Equals, 1, "Direction").WithDuration(0.5f);
        return c;
    }

    /// <summary>
    /// Rounds instead of truncating, because a float quotient may fall just under the whole number
    /// and lose a frame.
    /// </summary>
    void Seconds(float s) => host.Frames((int)MathF.Round(s / host.FrameTime));
    /// <summary>
    /// Fetches the state info of layer 0 anew on each use, so an assertion after a frame does not
    /// read an older snapshot.
    /// </summary>
    AnimatorStateInfo Current => animator.GetCurrentAnimatorStateInfo(0);

    [Fact]
    public void Parameters_start_at_their_defaults_and_read_back_what_was_set()
    {
        Assert.Equal(0.5f, animator.GetFloat("Tilt"));
        animator.SetFloat("Tilt", 2.5f);
        animator.SetInteger("Direction", 3);
        animator.SetBool("IsDown", true);
        Assert.Equal((2.5f, 3, true), (animator.GetFloat("Tilt"), animator.GetInteger("Direction"), animator.GetBool("IsDown")));
    }

    [Fact]
    public void A_bool_leads_to_its_state_and_the_clip_plays_there()
    {
        Seconds(0.5f);
        Assert.True(Current.IsName("Idle"));
        animator.SetBool("IsDown", true);
        // The frame that takes the transition does not advance the new clip: 20 further frames
        // then give exactly 0.5 s, and y = -4 × 0.5 = -2.
        host.Frame();
        Assert.True(Current.IsName("Down"));
        Assert.False(Current.IsName("Idle"));
        Seconds(0.5f);
        Assert.Equal(0.5f, Current.NormalizedTime, 3);
        Assert.Equal(-2f, lid.LocalPosition.Y, 3);
        Seconds(1f);
        Assert.Equal(1.5f, Current.NormalizedTime, 3); // a held clip keeps counting past its end
        Assert.Equal(-4f, lid.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_opens_and_exit_time_brings_the_state_back()
    {
        animator.SetTrigger("Go");
        host.Frame();
        Assert.True(Current.IsName("Jump"));
        Assert.False(animator.GetTrigger("Go"));

        // Ten frames make 0.25 s of a 0.5 s clip: normalized time 0.5, and half of the 2 units of
        // height.
        Seconds(0.25f);
        Assert.Equal(0.5f, Current.NormalizedTime, 3);
        Assert.Equal(1f, lid.LocalPosition.Y, 3);
        animator.SetTrigger("Go");             // Jump has no way out on "Go": it waits
        // Brings Jump to 0.45 s, just short of its exit, so the second trigger must still be
        // pending.
        Seconds(0.2f);
        Assert.True(Current.IsName("Jump"));
        Assert.True(animator.GetTrigger("Go"));

        Seconds(0.05f);                          // end of Jump → Idle, where the waiting trigger is taken at once
        Assert.True(Current.IsName("Idle"));
        host.Frame();
        Assert.True(Current.IsName("Jump"));
        Assert.False(animator.GetTrigger("Go"));

        // The trigger is already used up, so after Jump ends nothing is waiting and the lid stays
        // in Idle for the rest of the second.
        animator.ResetTrigger("Go");
        Seconds(1f);
        Assert.True(Current.IsName("Idle"));
    }

    [Fact]
    public void Int_conditions_from_any_state_cross_fade_over_their_duration()
    {
        animator.SetInteger("Direction", -1);
        host.Frame();
        Assert.True(Current.IsName("Left"));
        Seconds(0.25f);
        // 0.25 s at 360 degrees a second is 90. A state re-entered on each frame while Direction
        // stays -1 would never get that far.
        Assert.Equal(90f, lid.LocalEulerAngles.Z, 1);
        Seconds(0.25f);                          // Left stays: no restart of the state it is in

        animator.SetInteger("Direction", 1);
        // Starts the fade: until its 0.5 s have passed, Left remains the current state and Right
        // is reported as the next one.
        host.Frame();
        Assert.True(animator.IsInTransition(0));
        Assert.True(Current.IsName("Left"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Right"));
        Seconds(0.5f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(Current.IsName("Right"));
        Assert.Equal(2f, Current.Speed);
        Seconds(1.5f);
        Assert.Equal(4f, Current.NormalizedTime, 2); // 2 s in Right at speed 2: looping time counts cycles
    }

    [Fact]
    public void Play_jumps_to_a_state_and_speed_and_enabled_hold_the_playhead()
    {
        // The second argument is a normalized time: 0.25 of the clip gives y = -1. The first frame
        // after Play shows that pose without moving on, since a step would already add -0.1.
        animator.Play("Down", 0.25f);
        host.Frame();
        Assert.True(Current.IsName("Down"));
        Assert.Equal(-1f, lid.LocalPosition.Y, 3);
        animator.Speed = 0f;
        Seconds(0.5f);
        Assert.Equal(-1f, lid.LocalPosition.Y, 3);
        animator.Speed = 1f;
        // Disabling holds the playhead just as speed 0 does; after enabling, 0.25 s more leads
        // from 0.25 to 0.5, so y = -2.
        animator.Enabled = false;
        Seconds(0.5f);
        Assert.Equal(0.25f, Current.NormalizedTime, 3);
        animator.Enabled = true;
        Seconds(0.25f);
        Assert.Equal(-2f, lid.LocalPosition.Y, 3);
    }

    [Fact]
    public void Unknown_names_and_wrong_types_warn_and_change_nothing()
    {
        // An unknown parameter, a float written to a bool and an unknown state: one warning for
        // each call, and IsDown stays false, so Idle is not left.
        animator.SetBool("Nope", true);
        animator.SetFloat("IsDown", 1f);
        animator.Play("Nowhere");
        Assert.Equal(3, warnings.Count);
        Assert.False(animator.GetBool("IsDown"));
        host.Frame();
        Assert.True(Current.IsName("Idle"));
    }
}

/// <summary>A leg hip → knee → foot, 1 unit per bone, hanging down with a slight bend forward.</summary>
public sealed class InverseKinematicsTests : IDisposable
{
    readonly HeadlessHost host;
    readonly Transform hip, knee, foot;
    readonly Animator animator;

    public InverseKinematicsTests()
    {
        Debug.ConsoleEnabled = false;
        host = new HeadlessHost();
        var rider = new GameObject("rider");
        hip = new GameObject("hip", rider.Transform).Transform;
        hip.LocalPosition = new Vector3(0, 2, 0);
        knee = new GameObject("knee", hip).Transform;
        // The offsets (±0.1, -0.995) have length √(0.01 + 0.990025) ≈ 1, so both bones count as
        // one unit. The knee sits 0.1 forward of the line from hip to foot, which gives the bend
        // its side.
        knee.LocalPosition = new Vector3(0.1f, -0.995f, 0);
        foot = new GameObject("foot", knee).Transform;
        foot.LocalPosition = new Vector3(-0.1f, -0.995f, 0);
        animator = rider.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController();
        animator.RuntimeAnimatorController.AddState("Ride");
        animator.RuntimeAnimatorController = animator.RuntimeAnimatorController; // enter the state just added
        animator.SetIKLimb(IKGoal.RightFoot, hip, knee, foot);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The hip is at (0, 2). The first goal is √(1 + 0.64) ≈ 1.28 away and the second 1.5, both
    /// within the leg's 2 units. The third is 5 away, so the foot stops 2 units along that
    /// direction, at (2, 2).
    /// </summary>
    [Theory]
    [InlineData(1f, 1.2f, 0f, 1f, 1.2f)]     // in reach: the foot lands on the peg
    [InlineData(0f, 0.5f, 0f, 0f, 0.5f)]     // close to the hip: the knee folds
    [InlineData(5f, 2f, 0f, 2f, 2f)]         // out of reach: the leg stretches toward it
    public void The_foot_reaches_the_goal_and_the_bones_keep_their_lengths(float tx, float ty, float tz, float ex, float ey)
    {
        var peg = new GameObject("peg").Transform;
        peg.Position = new Vector3(tx, ty, tz);
        var placer = animator.GameObject.AddComponent<FootPlacer>();
        placer.Animator = animator;
        placer.Peg = peg;
        host.Frames(2);

        Assert.True(Vector3.Distance(new Vector3(ex, ey, 0), foot.Position) < 2e-3f, $"foot at {foot.Position}");
        Assert.Equal(1f, Vector3.Distance(hip.Position, knee.Position), 3);
        Assert.Equal(1f, Vector3.Distance(knee.Position, foot.Position), 3);
        // The side of the bend is decided by the row with the goal straight below the hip, where
        // the knee could fold either way; rows with tx above 0 pass without it.
        Assert.True(knee.Position.X > 0f || tx > 0f, "the knee keeps bending forward");
        Assert.Equal(0f, knee.Position.Z, 4);
    }

    [Fact]
    public void Half_weight_goes_half_way_and_zero_weight_leaves_the_pose()
    {
        var before = foot.Position;
        // Only the position is set. The weight is still zero, so the frame must leave the foot
        // exactly where it was.
        animator.SetIKPosition(IKGoal.RightFoot, before + new Vector3(0.5f, 0.6f, 0));
        host.Frame();
        Assert.Equal(before, foot.Position);
        // The goal set earlier still applies, so half weight moves the foot by half the offset:
        // (0.25, 0.3) of (0.5, 0.6).
        animator.SetIKPositionWeight(IKGoal.RightFoot, 0.5f);
        host.Frame();
        Assert.True(Vector3.Distance(before + new Vector3(0.25f, 0.3f, 0), foot.Position) < 2e-3f, $"foot at {foot.Position}");
    }

    /// <summary>Sets the goal in every IK pass, as a rider's hand-and-foot placer does.</summary>
    sealed class FootPlacer : Behaviour, IAnimatorIKHandler
    {
        /// <summary>
        /// Both fields are filled in after AddComponent and before the first frame, which is what
        /// the null-forgiving operators in the pass rely on.
        /// </summary>
        public Animator? Animator;
        public Transform? Peg;

        public void OnAnimatorIK(int layerIndex)
        {
            Animator!.SetIKPositionWeight(IKGoal.RightFoot, 1f);
            Animator.SetIKPosition(IKGoal.RightFoot, Peg!.Position);
        }
    }
}
