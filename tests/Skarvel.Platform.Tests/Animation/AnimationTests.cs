/*
 * Tests keyframe clips and the component that plays them. The first class evaluates clips
 * directly, without a host; the second builds a small rig anew for every test, since xUnit creates
 * a new instance each time, and steps it in frames of 0.025 s. Its clips are simple enough that
 * the arm's x position tells the clip time or the blend weight: x is ten times the time in Slide
 * and constant in Hold. Warnings are collected from the static Debug.MessageLogged event, so each
 * subscriber also unsubscribes.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Animation;

public sealed class AnimationClipTests
{
    /// <summary>
    /// All three keys lie on x = 10 t, so a linear curve gives ten times the time. The last key by
    /// time is added second, which shows that length and order come from key times.
    /// </summary>
    static AnimationClip Ramp(KeyInterpolation interpolation)
    {
        var clip = new AnimationClip("ramp") { Interpolation = interpolation };
        clip.AddPositionKey("arm", 0f, Vector3.Zero)
            .AddPositionKey("arm", 3f, new Vector3(30, 0, 0))
            .AddPositionKey("arm", 1f, new Vector3(10, 0, 0)); // keys may come in any order
        return clip;
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Linear, 2f, 20f)]
    [InlineData(KeyInterpolation.Linear, 9f, 30f)]
    // cubic: flat at the first key, slope 10/s at the inner key
    [InlineData(KeyInterpolation.Smooth, 0.5f, 3.75f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 3f, 30f)]
    public void Curves_pass_through_keys_and_clamp_outside_them(KeyInterpolation interpolation, float time, float expectedX)
    {
        var clip = Ramp(interpolation);
        Assert.Equal(3f, clip.Length);
        // Worked for the cubic at 0.5 s: the midpoint of 0 and 10 is 5, and the end slope of 10
        // takes off 10 x 0.125 = 1.25, leaving 3.75.
        Assert.Equal(expectedX, clip.Evaluate("arm", AnimatedProperty.Position, time)!.Value.X, 4);
        // A property without keys gives null, not a default value.
        Assert.Null(clip.Evaluate("arm", AnimatedProperty.Scale, time));
    }

    [Fact]
    public void A_given_length_wins_over_the_last_key_and_bad_key_times_are_refused()
    {
        var warnings = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += Sink;
        try
        {
            var clip = new AnimationClip("c", 2f).AddPositionKey("", 1f, Vector3.One);
            // Each refused key logs one warning and still returns the clip, so the chain goes on.
            clip.AddPositionKey("", float.NaN, Vector3.Zero).AddPositionKey("", -1f, Vector3.Zero);
            Assert.Equal(2f, clip.Length);
            // The empty path and "." both mean the animated object itself. Had the key at -1 been
            // kept, time 0 would lie halfway between the keys and give 0.5.
            Assert.Equal(Vector3.One, clip.Evaluate(".", AnimatedProperty.Position, 0f));
            Assert.Equal(2, warnings.Count);
        }
        finally { Debug.MessageLogged -= Sink; }
    }
}

/// <summary>A rig "rig" with a child "arm" at (3, 0, 0) and a grandchild "arm/hand", with an Animation on the rig.</summary>
public sealed class AnimationPlaybackTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<string> warnings = new();
    readonly Transform arm;
    /// <summary>
    /// Written in full because the plain name Animation would mean this namespace here.
    /// </summary>
    readonly Skarvel.Platform.Animation anim;

    public AnimationPlaybackTests()
    {
        Debug.ConsoleEnabled = false;
        // Subscribed before the host is made, so warnings from building the rig are recorded as
        // well.
        Debug.MessageLogged += OnLog;
        host = new HeadlessHost { FrameTime = 0.025f }; // every time used below is a whole number of frames
        var rig = new GameObject("rig");
        arm = new GameObject("arm", rig.Transform).Transform;
        arm.LocalPosition = new Vector3(3, 0, 0);
        new GameObject("hand", arm);
        anim = rig.AddComponent<Skarvel.Platform.Animation>();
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

    /// <summary>The arm's x runs 0 → 10 over 1 s.</summary>
    static AnimationClip Slide(string name, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name) { WrapMode = wrap }
            .AddPositionKey("arm", 0f, Vector3.Zero)
            .AddPositionKey("arm", 1f, new Vector3(10, 0, 0));

    /// <summary>
    /// A constant pose. Its length is given because the only key is at 0 and would otherwise make
    /// the clip 0 s long.
    /// </summary>
    static AnimationClip Hold(string name, Vector3 armPosition) =>
        new AnimationClip(name, 1f) { WrapMode = WrapMode.Loop }.AddPositionKey("arm", 0f, armPosition);

    /// <summary>
    /// Rounds instead of cutting off, as a float quotient can land just below the whole number: 0.5
    /// s is 20 frames.
    /// </summary>
    void Seconds(float s) => host.Frames((int)MathF.Round(s / host.FrameTime));

    [Theory]
    [InlineData(WrapMode.Once, 10f, false)]
    [InlineData(WrapMode.Loop, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 7.5f, true)]
    [InlineData(WrapMode.ClampForever, 10f, true)]
    public void Wrap_modes_decide_the_pose_past_the_end(WrapMode wrap, float expectedX, bool stillPlaying)
    {
        anim.AddClip(Slide("S", wrap));
        Assert.True(anim.Play("S"));
        Seconds(0.5f);
        Assert.Equal(5f, arm.LocalPosition.X, 3);
        // Now 1.25 s in, a quarter past the end: Loop is at 0.25 s (x = 2.5), PingPong is on its
        // way back at 0.75 s (x = 7.5), and the other two hold the end at 10.
        Seconds(0.75f);
        Assert.Equal(expectedX, arm.LocalPosition.X, 3);
        Assert.Equal(stillPlaying, anim.IsPlaying("S"));
        if (!stillPlaying) Assert.Equal(0f, anim["S"]!.Time); // rewound after showing the end pose
    }

    [Fact]
    public void A_stopped_clip_played_backward_runs_from_its_end()
    {
        anim.AddClip(Slide("Take 001"));
        var s = anim["Take 001"]!;
        // The playhead is at 0, so playing backward has to start from the end: after 0.25 s it is
        // at 0.75 s, x = 7.5.
        s.Speed = -1f;
        anim.Play("Take 001");
        Seconds(0.25f);
        Assert.Equal(7.5f, arm.LocalPosition.X, 3);
        Seconds(1f);
        Assert.Equal(0f, arm.LocalPosition.X, 3);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void Speed_scales_the_playhead_and_normalized_time_set_by_hand_is_shown_exactly()
    {
        anim.AddClip(Slide("S", WrapMode.Loop));
        anim.Play("S");
        anim["S"]!.Speed = 2f;
        Seconds(0.25f);
        Assert.Equal(0.5f, anim["S"]!.NormalizedTime, 3);
        Assert.Equal(5f, arm.LocalPosition.X, 3);

        // The next frame shows this value without advancing it; the one after adds 0.025 x 2 =
        // 0.05, giving x = 3.5.
        anim["S"]!.NormalizedTime = 0.3f;
        host.Frame();
        Assert.Equal(3f, arm.LocalPosition.X, 3);
        host.Frame();
        Assert.Equal(3.5f, arm.LocalPosition.X, 3); // moves on again from there, at speed 2
        anim["S"]!.NormalizedTime = 2.25f; // a quarter into the third cycle
        host.Frame();
        Assert.Equal(2.5f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Cross_fade_blends_by_weight_and_stops_the_clip_it_leaves()
    {
        anim.AddClip(Hold("A", new Vector3(0, 0, 0)));
        anim.AddClip(Hold("B", new Vector3(10, 0, 0)));
        anim.Play("A");
        Seconds(0.2f);
        for (int i = 0; i < 10; i++)          // asked every frame, as a rider script does: the fade keeps its pace
        {
            anim.CrossFade("B", 0.5f);
            host.Frame();
        }
        // Ten frames are 0.25 s, half of the 0.5 s fade. If each call restarted the fade, the
        // weights would not be even here.
        Assert.Equal(0.5f, anim["A"]!.Weight, 3);
        Assert.Equal(0.5f, anim["B"]!.Weight, 3);
        Assert.Equal(5f, arm.LocalPosition.X, 3);
        Seconds(0.3f);
        // The remaining 0.25 s of the fade has passed, so A is at zero weight and has been
        // stopped.
        Assert.False(anim.IsPlaying("A"));
        Assert.True(anim.IsPlaying("B"));
        Assert.Equal(10f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Higher_layers_take_their_weight_first_and_the_rest_pose_fills_what_is_left()
    {
        anim.AddClip(Hold("BASE", new Vector3(0, 0, 0)));
        var top = anim.AddClip(Hold("TOP", new Vector3(8, 0, 0)))!;
        top.Layer = 1;
        anim.CrossFade("BASE", 1f);           // nothing played before: rises out of the rest pose x = 3
        Seconds(0.5f);
        // Halfway through the fade BASE has weight 0.5 and the rest pose takes the other half: 0.5
        // x 0 + 0.5 x 3 = 1.5.
        Assert.Equal(1.5f, arm.LocalPosition.X, 3);
        // Takes the fade past its full second, so no rest pose is left in the next sum.
        Seconds(0.6f);
        anim.Blend("TOP", 0.25f, 0f);         // other layer: BASE keeps playing
        host.Frame();
        Assert.True(anim.IsPlaying("BASE"));
        Assert.Equal(2f, arm.LocalPosition.X, 3); // 0.25 × 8 + 0.75 × 0
    }

    [Fact]
    public void Additive_lean_poses_add_their_change_on_top_by_normalized_time()
    {
        var riding = new AnimationClip("RIDING", 1f) { WrapMode = WrapMode.Loop }
            .AddPositionKey("arm", 0f, new Vector3(1, 0, 0))
            .AddRotationKey("arm", 0f, new Vector3(0, 0, 10));
        // An additive clip counts as its difference from its own first frame, so the constant 5s
        // add nothing. Halfway, y has risen by 1 and the turn by 15 degrees, which gives (1, 1, 0)
        // and 10 + 15 = 25.
        var lean = new AnimationClip("RIGHT", 1f)
            .AddPositionKey("arm", 0f, new Vector3(5, 5, 5)).AddPositionKey("arm", 1f, new Vector3(5, 7, 5))
            .AddRotationKey("arm", 0f, Vector3.Zero).AddRotationKey("arm", 1f, new Vector3(0, 0, 30));
        anim.AddClip(riding);
        var right = anim.AddClip(lean)!;
        right.Layer = 10;
        right.BlendMode = AnimationBlendMode.Additive;
        right.WrapMode = WrapMode.ClampForever;
        // Switched on by hand instead of through Play; being on another layer, it is not stopped
        // when RIDING starts.
        right.Enabled = true;
        right.Weight = 10f; // counts as full weight
        anim.Play("RIDING");

        right.NormalizedTime = 0.5f;
        host.Frame();
        Assert.True(anim.IsPlaying("RIDING"));
        AssertNear(new Vector3(1, 1, 0), arm.LocalPosition);
        Assert.Equal(25f, arm.LocalEulerAngles.Z, 2);

        right.NormalizedTime = -0.5f; // leaning the other way: clamped to the first frame, no change
        host.Frame();
        AssertNear(new Vector3(1, 0, 0), arm.LocalPosition);
        Assert.Equal(10f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Euler_keys_turn_the_long_way_when_asked_and_unanimated_transforms_stay_free()
    {
        // 0 and 360 degrees are the same orientation, so only interpolating the angles themselves
        // gives 180 halfway; blending the rotations would not move the hand at all.
        var spin = new AnimationClip("spin") { WrapMode = WrapMode.Loop }
            .AddRotationKey("arm/hand", 0f, Vector3.Zero)
            .AddRotationKey("arm/hand", 1f, new Vector3(0, 0, 360));
        anim.AddClip(spin);
        anim.Play("spin");
        Seconds(0.5f);
        Assert.Equal(180f, arm.Find("hand")!.LocalEulerAngles.Z, 1);
        arm.LocalPosition = new Vector3(-4, 0, 0); // not animated by "spin"
        host.Frame();
        Assert.Equal(-4f, arm.LocalPosition.X);
    }

    [Fact]
    public void Events_fire_as_the_playhead_passes_them_in_every_cycle()
    {
        var log = new List<string>();
        var clip = Slide("catch", WrapMode.Loop)
            .AddEvent(0f, () => log.Add("start"))
            .AddEvent(0.45f, () => log.Add("half"))
            .AddEvent(1f, () => throw new InvalidOperationException("a broken handler is logged, not thrown"));
        var s = anim.Play(clip)!;               // a clip not added before is added and played
        s.Speed = 4f;                           // 0.1 s of clip time per frame
        // Five frames bring the clip to 0.5 s, past the events at 0 and 0.45.
        Seconds(0.125f);
        Assert.Equal(new[] { "start", "half" }, log);
        Seconds(0.15f);                         // 1.1 s of clip time: the second cycle has begun
        Assert.Equal(new[] { "start", "half", "start" }, log);
        // This skips several events and lands at 0.4 of a cycle, x = 4, short of the one at 0.45.
        s.NormalizedTime = 2.4f;                // jumps by hand fire nothing
        host.Frame();
        Assert.Equal(3, log.Count);
        Assert.Equal(4f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Bad_names_and_missing_paths_warn_and_change_nothing()
    {
        var clip = Slide("S").AddPositionKey("nobody/here", 0f, Vector3.One);
        anim.AddClip(clip);
        Assert.False(anim.Play("NOPE"));
        anim.CrossFade("NOPE");
        anim.Stop("NOPE");
        Assert.Null(anim["NOPE"]);
        // Counted before the clip with the unknown path plays; the warning about that path is
        // looked for by its text instead.
        Assert.Equal(3, warnings.Count);
        anim.Play("S");
        Seconds(0.5f);
        Assert.Equal(5f, arm.LocalPosition.X, 3); // the curves that resolve still play
        Assert.Contains(warnings, w => w.Contains("nobody/here"));
    }

    [Fact]
    public void Pause_freezes_clips_unless_they_run_in_real_time_and_a_disabled_player_holds_its_pose()
    {
        anim.AddClip(Slide("S", WrapMode.Loop));
        anim.Play("S");
        Seconds(0.2f);
        Time.TimeScale = 0.000001f;
        Seconds(0.5f);
        // The slowed clock adds almost nothing in 0.5 s, so x stays at 2. On real time the next
        // 0.5 s adds 5 and brings it to 7.
        Assert.Equal(2f, arm.LocalPosition.X, 2);
        anim.UseUnscaledTime = true;
        Seconds(0.5f);
        Assert.Equal(7f, arm.LocalPosition.X, 2);
        anim.Enabled = false;
        Seconds(0.2f);
        Assert.Equal(7f, arm.LocalPosition.X, 2);
        // The playhead stops along with the pose, so a disabled player does not run on unseen.
        Assert.Equal(0.7f, anim["S"]!.Time, 2);
    }

    [Fact]
    public void Late_update_sees_the_pose_of_the_same_frame()
    {
        anim.AddClip(Slide("S"));
        var probe = arm.GameObject.AddComponent<PoseProbe>();
        anim.Play("S");
        Seconds(0.5f);
        Assert.Equal(arm.LocalPosition.X, probe.SeenInLateUpdate);
        // The clip is applied between Update and LateUpdate, so Update still sees the previous
        // frame's pose, 4.75 against 5.
        Assert.NotEqual(arm.LocalPosition.X, probe.SeenInUpdate);
    }

    /// <summary>
    /// Compares by distance, since blended poses carry small float errors.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    sealed class PoseProbe : Behaviour
    {
        /// <summary>
        /// NaN equals no position, so the check on LateUpdate fails if that method never ran.
        /// </summary>
        public float SeenInUpdate = float.NaN, SeenInLateUpdate = float.NaN;
        protected internal override void Update() => SeenInUpdate = Transform.LocalPosition.X;
        protected internal override void LateUpdate() => SeenInLateUpdate = Transform.LocalPosition.X;
    }
}
