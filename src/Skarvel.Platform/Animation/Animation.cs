namespace Skarvel.Platform;

/// <summary>
/// Plays named clips on the transforms under its object: play, cross-fade, stop, per-clip speed,
/// time, weight, layer, additive blending and wrap mode (see <see cref="AnimationState"/>).
///
/// Evaluated once a frame by the engine's <see cref="AnimationRunner"/>, after the tweens and
/// before LateUpdate, in scaled game time (or real time with <see cref="UseUnscaledTime"/>).
/// Each evaluation first moves the playheads and fades, then mixes the clips that are playing
/// (rules on <see cref="PoseMixer"/>). A clip in <see cref="WrapMode.Once"/> shows its end pose in
/// the frame it gets there, then stops and rewinds. Unknown clip names get a logged warning and
/// change nothing.
/// </summary>
public sealed class Animation : Behaviour, IAnimationEvaluator
{
    readonly List<AnimationState> states = new(4);
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    PoseMixer? mixer;

    /// <summary>The default clip, played by <see cref="Play()"/> and, with <see cref="PlayAutomatically"/>, when enabled.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Play the default clip when the component becomes enabled (if nothing plays yet).</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Run in real time, so the clips go on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public int ClipCount => states.Count;
    public IReadOnlyList<AnimationState> States => states;

    /// <summary>The state of a clip by name, or null when there is none.</summary>
    public AnimationState? this[string name] => name != null && byName.TryGetValue(name, out var s) ? s : null;

    PoseMixer Mixer => mixer ??= new PoseMixer(Transform, GameObject.Name);

    /// <summary>Adds a clip under its own name (or <paramref name="name"/>); the first one added becomes the default clip if none is set.</summary>
    public AnimationState? AddClip(AnimationClip? clip, string? name = null)
    {
        if (clip == null) { Debug.LogWarning($"Animation on '{gameObject?.Name}': no clip given"); return null; }
        name ??= clip.Name;
        if (byName.TryGetValue(name, out var old))
        {
            states.Remove(old);
            byName.Remove(name);
        }
        var s = new AnimationState(this, clip, name);
        states.Add(s);
        byName[name] = s;
        Clip ??= clip;
        return s;
    }

    public void RemoveClip(string name)
    {
        if (!byName.Remove(name, out var s)) return;
        states.Remove(s);
        if (Clip == s.Clip) Clip = null;
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        foreach (var s in states) if (s.Enabled) return true;
        return false;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled == true;

    /// <summary>Plays the default clip at once; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null) { Debug.LogWarning($"Animation on '{gameObject?.Name}': no default clip to play"); return false; }
        foreach (var s in states)
            if (s.Clip == Clip) return Play(s.Name);
        return Play(AddClip(Clip)!.Name);
    }

    /// <summary>
    /// Plays a clip at once with full weight and stops the other clips of its layer. A clip that is
    /// already playing goes on from where it is. A stopped clip with a negative speed starts from its end.
    /// </summary>
    public bool Play(string name)
    {
        var s = Find(name, "play");
        if (s == null) return false;
        foreach (var o in states)
            if (o != s && o.Layer == s.Layer && o.Enabled) o.Stop();
        Begin(s);
        s.Weight = 1f;
        return true;
    }

    /// <summary>Fades a clip in to full weight over <paramref name="fadeLength"/> seconds while the other clips of its layer fade out and stop.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = Find(name, "cross-fade to");
        if (s == null) return;
        fadeLength = float.IsFinite(fadeLength) && fadeLength > 0f ? fadeLength : 0f;
        foreach (var o in states)
            if (o != s && o.Layer == s.Layer && o.Enabled) o.StartFade(0f, fadeLength, true);
        Begin(s);
        s.StartFade(1f, fadeLength, false);
    }

    /// <summary>Fades one clip toward a weight without touching the others (for additive or layered clips).</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Find(name, "blend");
        if (s == null) return;
        Begin(s);
        s.StartFade(float.IsFinite(targetWeight) && targetWeight > 0f ? targetWeight : 0f,
            float.IsFinite(fadeLength) && fadeLength > 0f ? fadeLength : 0f, false);
    }

    /// <summary>Stops and rewinds every clip and sets its weight to 0 (the pose stays as last shown).</summary>
    public void Stop()
    {
        foreach (var s in states) s.Stop();
    }

    public void Stop(string name) => Find(name, "stop")?.Stop();

    public void Rewind()
    {
        foreach (var s in states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        var s = Find(name, "rewind");
        if (s != null) s.Time = 0f;
    }

    /// <summary>Writes the pose of the playing clips at their current times now, without moving them.</summary>
    public void Sample()
    {
        if (gameObject == null) return;
        Mix();
    }

    /// <summary>Takes the present local poses of the child transforms as the rest pose, after the hierarchy changed.</summary>
    public void Rebind() => mixer?.Rebind();

    /// <summary>Returns the state of a clip, adding the clip first if it is not there yet, and plays it.</summary>
    public AnimationState? Play(AnimationClip clip)
    {
        if (clip == null) { Debug.LogWarning($"Animation on '{gameObject?.Name}': no clip given to play"); return null; }
        AnimationState? s = null;
        foreach (var o in states) if (o.Clip == clip) { s = o; break; }
        s ??= AddClip(clip);
        Play(s!.Name);
        return s;
    }

    static void Begin(AnimationState s)
    {
        if (!s.Enabled)
        {
            if (s.Speed < 0f && s.Time <= 0f) s.SetTimeSilently(s.Length);
            s.JustStarted = true;
        }
        s.Enabled = true;
    }

    AnimationState? Find(string name, string what)
    {
        var s = this[name];
        if (s == null) Debug.LogWarning($"Animation on '{gameObject?.Name}': cannot {what} '{name}', no such clip");
        return s;
    }

    protected internal override void OnEnable()
    {
        Engine.Current.Animations.Add(this);
        if (PlayAutomatically && Clip != null && !IsPlaying()) Play();
    }

    protected internal override void OnDisable() => Engine.Current.Animations.Remove(this);

    void IAnimationEvaluator.Evaluate(float scaledDelta, float unscaledDelta)
    {
        float dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        for (int i = 0; i < states.Count; i++) Advance(states[i], dt);
        Mix();
        // clips played once stop after showing their end pose
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && s.WrapMode == WrapMode.Once && FinishedOnce(s)) s.Stop();
        }
    }

    static bool FinishedOnce(AnimationState s) => s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f;

    static void Advance(AnimationState s, float dt)
    {
        if (!s.Enabled) { s.TimeSetByHand = false; return; }
        bool started = s.JustStarted;
        s.JustStarted = false;
        if (s.TimeSetByHand) s.TimeSetByHand = false;
        else
        {
            float from = s.Time, to = from + s.Speed * dt;
            s.SetTimeSilently(to);
            if (s.Clip.Events.Count > 0)
            {
                // a clip just started also fires the events sitting exactly on its starting end
                if (started) from += s.Speed >= 0f ? -1e-5f : 1e-5f;
                FireEvents(s, from, to);
            }
        }
        if (s.Fading)
        {
            float w = s.Weight, step = s.FadeRate * dt;
            w = w < s.FadeTarget ? MathF.Min(s.FadeTarget, w + step) : MathF.Max(s.FadeTarget, w - step);
            s.SetWeightSilently(w);
            if (w == s.FadeTarget)
            {
                s.Fading = false;
                if (s.StopWhenFaded && w <= 0f) s.Stop();
            }
        }
    }

    static void FireEvents(AnimationState s, float from, float to)
    {
        float len = s.Length;
        if (from == to || len <= 0f) return;
        switch (s.WrapMode)
        {
            case WrapMode.PingPong:
                return;
            case WrapMode.Loop:
            {
                // each cycle the playhead crossed, seen in that cycle's own time (a few at most)
                int k0 = (int)MathF.Floor(MathF.Min(from, to) / len), k1 = (int)MathF.Floor(MathF.Max(from, to) / len);
                if (k1 - k0 > 4) k0 = k1 - 4;
                for (int k = k0; k <= k1; k++) FireCrossed(s, from - k * len, to - k * len);
                return;
            }
            default:
                FireCrossed(s, Math.Clamp(from, -1e-5f, len + 1e-5f), Math.Clamp(to, 0f, len));
                return;
        }
    }

    static void FireCrossed(AnimationState s, float from, float to)
    {
        var events = s.Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float e = events[i].Time;
            bool crossed = to > from ? e > from && e <= to : e < from && e >= to;
            if (!crossed) continue;
            try { events[i].Action(); }
            catch (Exception ex) { Debug.LogError($"Event at {e} s of clip '{s.Clip.Name}' failed: {ex}"); }
        }
    }

    void Mix()
    {
        var m = Mixer;
        m.Begin();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            m.Add(s.Clip, s.SampleTime(), s.Weight, s.Layer, s.BlendMode == AnimationBlendMode.Additive);
        }
        m.Apply();
    }
}
