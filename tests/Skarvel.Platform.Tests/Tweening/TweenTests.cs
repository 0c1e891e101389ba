/*
 * Checks the easing curves as plain functions and the tweens as they run in a headless engine.
 * EasingTests calls Easing.Evaluate directly. TweenTests starts tweens through the static Tween
 * methods, which return a handle for options, and moves time on by host frames of 0.02 s, so 50
 * frames make a second. The tests then look at the transforms, the callbacks and the number of
 * running tweens. The last test skips the host's frames and updates the tween runner itself, to
 * measure its memory use alone.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum, so a new curve is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curves_start_at_zero_and_end_at_one_except_punch_which_ends_at_zero(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f));
        // Times past the end are held at the end value, so a late frame cannot overshoot.
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f));
        // NaN counts as the start and does not spread into positions.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The values follow from the usual formulas. InOutQuad at 0.75 is 1 - 2 * 0.25² = 0.875,
    /// InOutCubic at 0.25 is 4 * 0.25³ = 0.0625, and InBack first swings below zero, so its value
    /// at 0.5 is negative.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_curves_go_past_one_before_settling(Ease ease)
    {
        float max = 0f;
        // Samples 0.01 to 0.99. The ends are left out, as they are fixed at 0 and 1 and say
        // nothing about the overshoot.
        for (int i = 1; i < 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.05f, $"{ease} peaked at {max}");
        Assert.Equal(1f, Easing.Evaluate(ease, 0.999f), 2);
    }

    [Fact]
    public void Punch_swings_both_ways_and_dies_down()
    {
        var values = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(Ease.Punch, i / 100f)).ToArray();
        Assert.True(values.Max() > 0.5f);
        Assert.True(values.Min() < -0.3f);
        // The last sample, at 0.99, must be close to rest, or the final step to 0 would be a
        // visible jump.
        Assert.True(MathF.Abs(values[^1]) < 0.05f);
    }
}

public sealed class TweenTests : IDisposable
{
    readonly HeadlessHost host;

    public TweenTests()
    {
        Debug.ConsoleEnabled = false;
        host = new HeadlessHost();
        // Fixes the length of a frame, so the frame counts below translate into exact times: 10
        // frames are 0.2 s.
        host.FrameTime = 0.02f;
    }

    public void Dispose() => host.Dispose();

    static Transform Node(string name = "n", Transform? parent = null) => new GameObject(name, parent).Transform;

    [Fact]
    public void Move_ends_exactly_on_target_and_completes_once_after_the_final_value()
    {
        var t = Node();
        // These fractions have no exact binary form, so start plus difference may miss the target
        // by a rounding step. The comparison below is exact and demands the target itself.
        t.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var target = new Vector3(0.3f, -0.7f, 1.3f);
        var seen = new List<Vector3>();
        // Records the position at the moment of the callback. One entry equal to the target proves
        // both that it ran once and that the final value was set before it.
        var h = Tween.Move(t, target, 0.5f).SetEase(Ease.OutBack).OnComplete(() => seen.Add(t.Position));

        host.Frames(10);
        Assert.True(h.IsRunning);
        Assert.Empty(seen);
        // 40 frames in all are 0.8 s, well past the 0.5 s of the move, so a repeated completion
        // would show.
        host.Frames(30);

        Assert.Equal(new[] { target }, seen);
        Assert.Equal(target, t.Position);
        Assert.False(h.IsRunning);
        Assert.Equal(0, Tween.CountRunning(t));
    }

    [Fact]
    public void Local_and_world_moves_use_their_own_space()
    {
        var parent = Node("p");
        parent.Position = new Vector3(10, 0, 0);
        var a = Node("a", parent);
        var b = Node("b", parent);
        Tween.Move(a, new Vector3(1, 2, 0), 0.1f, local: true);
        // The parent stands at x = 10, so world x = 1 is local x = 1 - 10 = -9.
        Tween.Move(b, new Vector3(1, 2, 0), 0.1f);
        host.Frames(10);
        Assert.Equal(new Vector3(1, 2, 0), a.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 0), b.Position);
        Assert.Equal(new Vector3(-9, 2, 0), b.LocalPosition);
    }

    [Fact]
    public void Single_axis_move_leaves_other_axes_to_other_tweens()
    {
        var t = Node();
        Tween.MoveLocalY(t, 4f, 0.2f);
        // Both tweens write to the same LocalPosition. Each must keep the axis it does not own as
        // it finds it, or one would undo the other.
        Tween.MoveLocalX(t, -3f, 0.4f);
        host.Frames(5);
        Assert.True(t.LocalPosition.X < -0.5f && t.LocalPosition.X > -3f);
        host.Frames(20);
        Assert.Equal(new Vector3(-3f, 4f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Rotate_takes_the_short_way_and_RotateBy_adds_the_full_angle()
    {
        var a = Node("a");
        a.LocalEulerAngles = new Vector3(0, 0, 330);
        var b = Node("b");
        // From 330 to 0 the short way is 30 degrees forward, so halfway is 345; the long way would
        // pass 165.
        Tween.Rotate(a, Vector3.Zero, 1f);
        // 250 degrees are turned in full, with 125 at the halfway point. Taking the short way
        // would turn 110 degrees backwards instead.
        Tween.RotateBy(b, new Vector3(0, 0, 250), 1f);

        host.Frames(25);
        Assert.Equal(345f, a.LocalEulerAngles.Z, 1);
        Assert.Equal(125f, b.LocalEulerAngles.Z, 1);
        host.Frames(30);
        // Compared as an angle difference, because the same direction may read as 0 or as nearly
        // 360.
        Assert.Equal(0f, Mathf.DeltaAngle(0, a.LocalEulerAngles.Z), 3);
        Assert.Equal(250f, b.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Scale_punch_and_value_tweens_reach_their_ends()
    {
        var s = Node("s");
        var p = Node("p");
        p.LocalPosition = new Vector3(5, 1, 0);
        float f = 0; Color c = default; Vector3 v = default;
        var peak = 0f;
        Tween.Scale(s, new Vector3(1.5f, 1.5f, 1f), 0.5f).SetEase(Ease.InSine);
        // A punch swings around the starting place and returns to it, so the vector is the
        // strength of the swing, not a target.
        Tween.PunchPosition(p, new Vector3(270, 0, 0), 2f);
        Tween.Value(0.1f, 0.7f, 0.3f, x => f = x).SetEase(Ease.OutElastic);
        Tween.Value(Color.Black, new Color(0.2f, 0.4f, 0.6f, 0.5f), 0.3f, x => c = x).SetEase(Ease.InCubic);
        Tween.Value(Vector3.One, new Vector3(0.3f, 3, 9), 0.3f, x => v = x);

        // 120 frames are 2.4 s, enough for the longest tween of 2 s. The peak is taken per frame,
        // since the end position alone would not show that anything moved.
        for (int i = 0; i < 120; i++) { host.Frame(); peak = MathF.Max(peak, MathF.Abs(p.LocalPosition.X - 5)); }

        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), s.LocalScale);
        Assert.True(peak > 100f, $"punch peaked at {peak}");
        Assert.Equal(new Vector3(5, 1, 0), p.LocalPosition);
        Assert.Equal(0.7f, f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), c);
        Assert.Equal(new Vector3(0.3f, 3, 9), v);
    }

    [Fact]
    public void Cancel_on_a_target_stops_only_its_tweens()
    {
        var a = Node("a");
        var b = Node("b");
        int completed = 0;
        float value = 0;
        Tween.Move(a, Vector3.One, 1f).OnComplete(() => completed++);
        Tween.Scale(a, Vector3.Zero, 1f).OnComplete(() => completed++);
        // A value tween has no transform; the object passed last ties it to a, so it counts as the
        // third tween of a and is cancelled with the others.
        Tween.Value(0, 1, 1f, x => value = x, a.GameObject);
        Tween.Move(b, Vector3.One, 1f);
        Assert.Equal(3, Tween.CountRunning(a));
        Assert.True(Tween.IsTweening(b));

        host.Frames(5);
        var frozen = a.Position;
        // Without callComplete the values stay where they are and no completion is called.
        Tween.Cancel(a);
        host.Frames(60);

        Assert.Equal(0, Tween.CountRunning(a));
        Assert.Equal(frozen, a.Position);
        Assert.True(value < 0.5f);
        Assert.Equal(0, completed);
        Assert.Equal(Vector3.One, b.Position);
    }

    [Fact]
    public void Cancel_with_completion_jumps_to_the_end_and_calls_it()
    {
        var a = Node();
        int completed = 0;
        // The check inside the callback shows that the jump to the end comes before the call.
        Tween.MoveLocal(a, new Vector3(2, 0, 0), 1f).OnComplete(() => { completed++; Assert.Equal(new Vector3(2, 0, 0), a.LocalPosition); });
        host.Frames(3);
        // Only 0.06 s of 1 s have passed. Cancelling through the game object reaches a tween that
        // was started on its transform.
        Tween.Cancel(a.GameObject, callComplete: true);
        host.Frames(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void Pause_freezes_scaled_tweens_while_real_time_ones_go_on()
    {
        var scaled = Node("scaled");
        var real = Node("real");
        Tween.MoveX(scaled, 1f, 0.5f);
        Tween.MoveX(real, 1f, 0.5f).SetIgnoreTimeScale(true);
        // Practically a pause: 50 frames are 1 s of real time but only a millionth of a second of
        // scaled time.
        Time.TimeScale = 0.000001f;
        host.Frames(50);
        Assert.Equal(1f, real.Position.X);
        Assert.True(scaled.Position.X < 1e-4f);
        Assert.True(Tween.IsTweening(scaled));
        // The tween was held up, not dropped, so it finishes within the next 0.6 s.
        Time.TimeScale = 1f;
        host.Frames(30);
        Assert.Equal(1f, scaled.Position.X);
    }

    [Fact]
    public void Destroyed_target_stops_silently()
    {
        var t = Node();
        var owner = new GameObject("owner");
        int calls = 0, updates = 0;
        Tween.Move(t, Vector3.One, 0.5f).OnComplete(() => calls++);
        Tween.Value(0, 1, 0.5f, _ => updates++, owner).OnComplete(() => calls++);
        host.Frames(2);
        EngineObject.Destroy(t.GameObject);
        EngineObject.Destroy(owner);
        // Taken after the destruction, so a single further call of the setter would show in the
        // comparison.
        int before = updates;
        host.Frames(40);
        Assert.Equal(0, calls);
        Assert.Equal(before, updates);
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void Delay_waits_and_reads_the_start_value_when_it_begins()
    {
        var t = Node();
        Tween.MoveLocalX(t, 10f, 0.2f).SetDelay(0.2f);
        host.Frames(5);
        Assert.Equal(0f, t.LocalPosition.X);
        // Moved by other code during the delay, at 0.1 of 0.2 s. Had the start been read when the
        // tween was created, x would begin at 0 and could not be above 8 so soon.
        t.LocalPosition = new Vector3(8f, 0, 0);
        host.Frames(6); // 0.2 s delay is over, 0.02-0.04 s into the move
        Assert.InRange(t.LocalPosition.X, 8.05f, 9.5f);
        host.Frames(10);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void Loops_repeat_or_ping_pong_and_complete_after_the_last_cycle()
    {
        var pp = Node("pp");
        var rs = Node("rs");
        var forever = Node("forever");
        int done = 0;
        // A cycle is one way: two ping-pong cycles go there and back, ending at the start after
        // 0.4 s. Three restarting cycles end on the target after 0.6 s, and -1 repeats without
        // end.
        Tween.MoveLocalX(pp, 1f, 0.2f).SetLoops(2, LoopType.PingPong).OnComplete(() => done++);
        Tween.MoveLocalX(rs, 1f, 0.2f).SetLoops(3).OnComplete(() => done++);
        Tween.MoveLocalX(forever, 1f, 0.2f).SetLoops(-1, LoopType.PingPong);

        host.Frames(15); // 0.3 s: ping-pong on its way back, restart in its second cycle
        Assert.InRange(pp.LocalPosition.X, 0.4f, 0.6f);
        Assert.InRange(rs.LocalPosition.X, 0.4f, 0.6f);
        host.Frames(30);
        Assert.Equal(0f, pp.LocalPosition.X);
        Assert.Equal(1f, rs.LocalPosition.X);
        Assert.Equal(2, done);
        Assert.True(Tween.IsTweening(forever));
    }

    [Fact]
    public void Completion_may_start_the_next_tween_on_the_same_target()
    {
        var t = Node();
        int halves = 0;
        // Grow and Shrink start each other from their completion, so a new tween is added while
        // the finished one is still being dealt with.
        void Grow() => Tween.Scale(t, new Vector3(2, 2, 2), 0.1f).SetEase(Ease.InOutSine).OnComplete(() => { halves++; Shrink(); });
        void Shrink() => Tween.Scale(t, Vector3.One, 0.1f).SetEase(Ease.InOutSine).OnComplete(() => { halves++; Grow(); });
        Grow();
        host.Frames(60);
        // A half takes 5 frames, so 60 frames allow at most 12. The lower bound leaves room for a
        // frame lost at the handover, which gives 10.
        Assert.InRange(halves, 9, 12);
        Assert.Equal(1, Tween.CountRunning(t));
    }

    [Fact]
    public void Bad_input_is_answered_without_a_crash()
    {
        var t = Node();
        // A null target yields a handle that is not running but still accepts the chained calls,
        // so callers need no null check of their own.
        var h = Tween.Move(null!, Vector3.One, 1f).SetEase(Ease.OutBack).OnComplete(() => { });
        Assert.False(h.IsRunning);
        h.Cancel();
        Assert.False(Tween.Value(0, 1, 1, (Action<float>)null!).IsRunning);

        int done = 0;
        // A NaN duration counts as no duration: the value is set and completion called in the
        // first frame.
        Tween.MoveX(t, 3f, float.NaN).OnComplete(() => done++);
        // A setter that throws ends its own tween; the move above must still finish in the same
        // frame.
        Tween.Value(0f, 1f, 0f, _ => throw new InvalidOperationException("boom"), t.GameObject);
        host.Frame();
        Assert.Equal(3f, t.Position.X);
        Assert.Equal(1, done);
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void Stale_handle_does_not_touch_a_recycled_record()
    {
        var a = Node("a");
        var b = Node("b");
        // Lasts a single frame, so after two its record is free to be used by the next tween.
        var old = Tween.MoveX(a, 1f, 0.02f);
        host.Frames(2);
        var fresh = Tween.MoveX(b, 1f, 1f);
        // The old handle may point to the record fresh now uses. It has to notice that its tween
        // is over and do nothing.
        old.Cancel();
        old.SetDelay(5f);
        Assert.True(fresh.IsRunning);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        // Updated directly, so that allocations of the rest of the host's frame are not counted.
        var runner = host.Engine.Tweens;
        for (int i = 0; i < 20; i++)
        {
            var t = Node("n" + i);
            // Endless loops keep the set of tweens the same throughout: none ends or starts while
            // memory is measured.
            Tween.Move(t, new Vector3(i, 1, 0), 0.3f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.OutElastic);
            Tween.RotateBy(t, new Vector3(0, 0, 90), 0.2f).SetLoops(-1);
        }
        float sink = 0;
        Tween.Value(0f, 1f, 0.25f, x => sink = x).SetLoops(-1);
        // A warm-up, so that one-time costs of the first updates fall outside the measurement.
        for (int i = 0; i < 10; i++) runner.Update(0.02f, 0.02f);

        // the runtime itself may allocate once on this thread now and then (1264 bytes in one run of
        // the whole suite, a sum no per-frame cost gives over 200 frames): what the tweens allocate
        // every frame shows in every round, a one-off in one round only
        long fewest = long.MaxValue;
        // Ends early once a round allocates nothing, because one clean round is already proof.
        for (int round = 0; round < 3 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) runner.Update(0.02f, 0.02f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Reading sink shows that the value tween really ran its setter within its range.
        Assert.InRange(sink, 0f, 1f);
    }
}
