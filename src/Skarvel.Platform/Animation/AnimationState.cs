namespace Skarvel.Platform;

/// <summary>
/// The playhead of one clip inside an <see cref="Animation"/>: time, speed, weight, layer, blend
/// mode and wrap mode. <see cref="Enabled"/> means "playing". Time is not wrapped: on a looping
/// clip it keeps growing and the pose is taken from its place in the current cycle, so
/// <see cref="NormalizedTime"/> 2.25 is a quarter into the third cycle.
/// A time set by hand is shown as it is in the next evaluation (the playhead does not move on
/// during that frame), so setting <see cref="NormalizedTime"/> every frame places a pose exactly.
/// </summary>
public sealed class AnimationState
{
    float time, weight, speed = 1f;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    internal Animation Owner { get; }
    public AnimationClip Clip { get; }
    public string Name { get; }

    /// <summary>Playing: the playhead moves and the clip takes part in the pose.</summary>
    public bool Enabled { get; set; }

    /// <summary>Seconds of clip time (see the class note on wrapping).</summary>
    public float Time
    {
        get => time;
        set
        {
            time = float.IsFinite(value) ? value : 0f;
            TimeSetByHand = true;
        }
    }

    /// <summary>Time as a fraction of the clip's length.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = (float.IsFinite(value) ? value : 0f) * Length;
    }

    /// <summary>Playback rate; negative plays backward.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Share of the pose. Set by hand, it stops any running fade. In a mix, weights count at most 1 each.</summary>
    public float Weight
    {
        get => weight;
        set
        {
            weight = float.IsFinite(value) && value > 0f ? value : 0f;
            Fading = false;
        }
    }

    /// <summary>Higher layers take their share of the pose before lower ones.</summary>
    public int Layer { get; set; }

    public AnimationBlendMode BlendMode { get; set; } = AnimationBlendMode.Blend;
    public WrapMode WrapMode { get; set; }
    public float Length => Clip.Length;

    // fade bookkeeping, driven by Animation
    internal bool TimeSetByHand;
    internal bool JustStarted; // events at the starting end fire in the first step
    internal bool Fading;
    internal float FadeTarget;
    internal float FadeRate; // weight per second
    internal bool StopWhenFaded;

    internal void SetWeightSilently(float w) => weight = w;
    internal void SetTimeSilently(float t) => time = t;

    /// <summary>Starts a fade toward a weight. Asking again for the fade already running (a cross-fade called every frame) keeps its pace.</summary>
    internal void StartFade(float target, float seconds, bool stopWhenFaded)
    {
        if (Fading && FadeTarget == target && StopWhenFaded == stopWhenFaded) return;
        if (!Fading && weight == target && seconds > 0f)
        {
            if (stopWhenFaded && target <= 0f) Stop();
            return;
        }
        if (seconds <= 0f)
        {
            weight = target;
            Fading = false;
            if (stopWhenFaded && target <= 0f) Stop();
            return;
        }
        FadeTarget = target;
        FadeRate = MathF.Abs(target - weight) / seconds;
        if (FadeRate <= 0f) FadeRate = 1f / seconds;
        StopWhenFaded = stopWhenFaded;
        Fading = true;
    }

    /// <summary>Stops playing, rewinds, and drops the weight to 0 (so a later cross-fade rises from nothing).</summary>
    internal void Stop()
    {
        Enabled = false;
        Fading = false;
        time = 0f;
        weight = 0f;
    }

    /// <summary>Time inside the clip at which the pose is taken, by wrap mode.</summary>
    internal float SampleTime()
    {
        float len = Length;
        if (len <= 0f) return 0f;
        return WrapMode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, len),
            WrapMode.PingPong => Mathf.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }
}
