namespace Skarvel.Platform;

/// <summary>
/// Plays a clip on an object: one main voice (<see cref="Play"/>, <see cref="Pause"/>,
/// <see cref="Stop"/>, looping, seekable) plus any number of fire-and-forget one-shots that
/// never disturb it. Playback runs in real time × <see cref="Pitch"/>, so it goes on during the
/// game's pause unless <see cref="AudioListener.Pause"/> is set. With <see cref="PlayOnAwake"/>
/// the clip starts when the source is enabled; disabling or destroying the source stops its sound.
/// The mixer is not positional: every source is heard at its own volume.
/// </summary>
public sealed class AudioSource : Component
{
    readonly record struct OneShot(int Voice, float Scale);

    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute;
    int voice, voiceGeneration;
    bool paused;
    bool warnedNoClip;
    List<OneShot>? oneShots;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (value == clip) return;
            StopMain();
            clip = value;
            warnedNoClip = false;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolumes();
        }
    }

    /// <summary>Playback rate, -3 to 3 (negative plays backward); 1 is the clip as made.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
            if (MainLive) Audio.Backend.SetPitch(voice, pitch);
            if (oneShots != null && voiceGeneration == Audio.Generation)
                foreach (var s in oneShots) Audio.Backend.SetPitch(s.Voice, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (MainLive) Audio.Backend.SetLoop(voice, value);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; PushVolumes(); }
    }

    public bool PlayOnAwake { get; set; } = true;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The main clip is playing (not paused, not ended). One-shots do not count.</summary>
    public bool IsPlaying => MainLive && !paused && !Audio.Backend.IsFinished(voice);

    /// <summary>Playback position of the main clip in seconds (0 when stopped).</summary>
    public float Time
    {
        get => MainLive && !Audio.Backend.IsFinished(voice) ? Audio.Backend.GetTime(voice) : 0f;
        set { if (MainLive) Audio.Backend.SetTime(voice, value); }
    }

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotCount { get { PruneOneShots(); return oneShots?.Count ?? 0; } }

    bool MainLive => voice != 0 && voiceGeneration == Audio.Generation;
    float Effective(float scale) => mute ? 0f : volume * scale;

    /// <summary>Starts the clip from its beginning (restarting it when it already plays).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        SyncGeneration();
        StopMain();
        if (clip == null)
        {
            if (!warnedNoClip) Debug.LogWarning($"AudioSource on '{gameObject?.Name}' has no clip to play");
            warnedNoClip = true;
            return;
        }
        voice = Audio.Backend.Play(clip, Effective(1f), pitch, loop);
        voiceGeneration = Audio.Generation;
    }

    public void Pause()
    {
        if (!MainLive || paused) return;
        Audio.Backend.SetPaused(voice, true);
        paused = true;
    }

    public void UnPause()
    {
        if (!MainLive || !paused) return;
        Audio.Backend.SetPaused(voice, false);
        paused = false;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        if (oneShots == null) return;
        if (voiceGeneration == Audio.Generation)
            foreach (var s in oneShots) Audio.Backend.Stop(s.Voice);
        oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever the source is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Debug.LogWarning($"AudioSource on '{gameObject?.Name}': PlayOneShot without a clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        PruneOneShots();
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        oneShots ??= new List<OneShot>(4);
        SyncGeneration();
        oneShots.Add(new OneShot(Audio.Backend.Play(oneShot, Effective(scale), pitch, false), scale));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Debug.LogWarning($"AudioSource.{what}: the source on '{gameObject?.Name}' is disabled or inactive");
        return false;
    }

    /// <summary>Forgets voices of a backend that has since been replaced.</summary>
    void SyncGeneration()
    {
        if (voiceGeneration == Audio.Generation) return;
        voice = 0;
        paused = false;
        oneShots?.Clear();
        voiceGeneration = Audio.Generation;
    }

    void StopMain()
    {
        if (MainLive) Audio.Backend.Stop(voice);
        voice = 0;
        paused = false;
    }

    void PushVolumes()
    {
        if (MainLive) Audio.Backend.SetVolume(voice, Effective(1f));
        if (oneShots == null || voiceGeneration != Audio.Generation) return;
        foreach (var s in oneShots) Audio.Backend.SetVolume(s.Voice, Effective(s.Scale));
    }

    void PruneOneShots()
    {
        if (oneShots == null) return;
        if (voiceGeneration != Audio.Generation) { oneShots.Clear(); return; }
        oneShots.RemoveAll(static s => Audio.Backend.IsFinished(s.Voice));
    }
}
