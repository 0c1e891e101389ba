namespace Skarvel.Platform;

/// <summary>
/// A mixer without a sound device: it plays nothing but keeps every voice's state exactly, so
/// headless runs and tests can ask what is playing. Positions advance with real time × pitch;
/// a voice that does not loop ends at the clip's length (or its start, when the pitch is negative).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Volume, Pitch;
        public bool Loop, Paused;
        public double Position;
    }

    readonly List<Voice> voices = new(16);
    readonly Stack<Voice> spare = new(16);
    int nextId = 1;
    bool pausedAll;

    public float MasterVolume { get; private set; } = 1f;
    public bool PausedAll => pausedAll;
    /// <summary>Voices started since this backend was made.</summary>
    public int PlayCount { get; private set; }
    /// <summary>The clip of the voice started last.</summary>
    public AudioClip? LastPlayed { get; private set; }
    public int ActiveVoiceCount => voices.Count;

    /// <summary>Voices of a clip that have not ended (paused ones included).</summary>
    public int CountPlaying(AudioClip clip)
    {
        int n = 0;
        foreach (var v in voices) if (v.Clip == clip) n++;
        return n;
    }

    public bool IsClipPlaying(AudioClip clip) => CountPlaying(clip) > 0;

    readonly Dictionary<AudioClip, int> starts = new();

    /// <summary>Voices of a clip started since this backend was made (ended ones included).</summary>
    public int StartsOf(AudioClip clip) => starts.GetValueOrDefault(clip);

    /// <summary>Volume a voice was last given, or -1 when it has ended.</summary>
    public float GetVolume(int voice) => Find(voice)?.Volume ?? -1f;
    public float GetPitch(int voice) => Find(voice)?.Pitch ?? 0f;
    public bool IsLooping(int voice) => Find(voice)?.Loop ?? false;
    public bool IsPaused(int voice) => Find(voice)?.Paused ?? false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Paused = false;
        v.Position = pitch < 0f ? clip.Length : 0.0;
        voices.Add(v);
        PlayCount++;
        LastPlayed = clip;
        starts[clip] = starts.GetValueOrDefault(clip) + 1;
        return v.Id;
    }

    public void SetVolume(int voice, float volume) { if (Find(voice) is { } v) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Find(voice) is { } v) v.Pitch = pitch; }
    public void SetLoop(int voice, bool loop) { if (Find(voice) is { } v) v.Loop = loop; }
    public void SetPaused(int voice, bool paused) { if (Find(voice) is { } v) v.Paused = paused; }

    public void Stop(int voice)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice) { Release(i); return; }
    }

    public bool IsFinished(int voice) => Find(voice) == null;
    public float GetTime(int voice) => (float)(Find(voice)?.Position ?? 0.0);

    public void SetTime(int voice, float seconds)
    {
        if (Find(voice) is { } v && float.IsFinite(seconds)) v.Position = Math.Clamp(seconds, 0f, v.Clip.Length);
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void SetPausedAll(bool paused) => pausedAll = paused;

    public void Update(float realDeltaSeconds)
    {
        if (pausedAll || !(realDeltaSeconds > 0f)) return;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            double length = v.Clip.Length;
            v.Position += realDeltaSeconds * (double)v.Pitch;
            if (v.Position >= 0.0 && v.Position < length) continue;
            if (v.Loop && length > 0.0)
            {
                v.Position %= length;
                if (v.Position < 0.0) v.Position += length;
            }
            else Release(i);
        }
    }

    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Release(i);
    }

    Voice? Find(int id)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return voices[i];
        return null;
    }

    void Release(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        v.Clip = null!;
        v.Id = 0;
        spare.Push(v);
    }
}
