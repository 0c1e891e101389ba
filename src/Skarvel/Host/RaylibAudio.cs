using Raylib_cs;
using Skarvel.Platform;

namespace Skarvel.Host;

/// <summary>
/// Sound through the audio device. Each clip becomes one device sound (cached by clip) and
/// non-looping voices play on aliases of it, so several copies overlap. Looping voices play on
/// a stream of their own that this backend keeps fed from the clip, so loops join without a gap.
/// Positions are tracked here from real time × pitch. The device cannot play backward or seek a
/// sound: a negative pitch plays forward at its size (streams do go backward), and seeking moves
/// only looping voices.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    const int StreamFrames = 4096;
    const int MaxAliasesPerClip = 8;

    sealed class ClipSound
    {
        public Sound Base;
        public readonly Stack<Sound> Free = new();
        public readonly List<Sound> All = new();
    }

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Volume, Pitch;
        public bool Loop, Paused;
        public double Position;
        public bool Streamed;
        public Sound Alias;
        public AudioStream Stream;
        public float[]? Buffer;
        public double FeedFrame;
    }

    readonly Dictionary<AudioClip, ClipSound> sounds = new();
    readonly List<Voice> voices = new(16);
    int nextId = 1;
    bool pausedAll, disposed;

    RaylibAudio() { }

    /// <summary>Opens the audio device; without one logs a single warning and returns null.</summary>
    public static RaylibAudio? TryCreate()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Skarvel.Platform.Debug.LogWarning("No sound device: the game runs silently");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Skarvel.Platform.Debug.LogWarning("No sound device: the game runs silently");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudio();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed) return 0;
        var v = new Voice { Id = nextId++, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        if (nextId == int.MaxValue) nextId = 1;
        v.Position = pitch < 0f ? clip.Length : 0.0;
        if (loop) StartStream(v);
        else StartAlias(v);
        if (pausedAll) PauseDevice(v, true);
        voices.Add(v);
        return v.Id;
    }

    void StartStream(Voice v)
    {
        v.Streamed = true;
        v.Stream = Raylib.LoadAudioStream((uint)v.Clip.Frequency, 32, (uint)v.Clip.Channels);
        v.Buffer = new float[StreamFrames * v.Clip.Channels];
        v.FeedFrame = v.Pitch < 0f ? v.Clip.FrameCount - 1 : 0;
        Feed(v);
        Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        Raylib.SetAudioStreamPitch(v.Stream, DevicePitch(v.Pitch));
        Raylib.PlayAudioStream(v.Stream);
    }

    void StartAlias(Voice v)
    {
        var cs = SoundOf(v.Clip);
        Sound alias;
        if (cs.Free.Count > 0) alias = cs.Free.Pop();
        else if (cs.All.Count < MaxAliasesPerClip) { alias = Raylib.LoadSoundAlias(cs.Base); cs.All.Add(alias); }
        else
        {
            // every copy is busy: take over the oldest voice of this clip
            int oldest = voices.FindIndex(o => !o.Streamed && o.Clip == v.Clip);
            alias = voices[oldest].Alias;
            Raylib.StopSound(alias);
            voices.RemoveAt(oldest);
        }
        v.Alias = alias;
        Raylib.SetSoundVolume(alias, v.Volume);
        Raylib.SetSoundPitch(alias, DevicePitch(v.Pitch));
        Raylib.PlaySound(alias);
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSound();
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            cs.Base = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        sounds[clip] = cs;
        return cs;
    }

    /// <summary>Refills every processed half of a looping voice's stream from the clip.</summary>
    void Feed(Voice v)
    {
        var buf = v.Buffer!;
        var samples = v.Clip.Samples;
        int ch = v.Clip.Channels, frames = v.Clip.FrameCount;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            int step = v.Pitch < 0f ? -1 : 1;
            for (int i = 0; i < StreamFrames; i++)
            {
                long f = (long)v.FeedFrame;
                if (f < 0 || f >= frames)
                {
                    if (v.Loop && frames > 0) { f = ((f % frames) + frames) % frames; v.FeedFrame = f; }
                    else { for (int c = 0; c < ch; c++) buf[i * ch + c] = 0f; continue; }
                }
                for (int c = 0; c < ch; c++) buf[i * ch + c] = samples[f * ch + c];
                v.FeedFrame += step;
            }
            fixed (float* p = buf) Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    static float DevicePitch(float pitch) => Math.Max(0.01f, MathF.Abs(pitch));

    Voice? Find(int id)
    {
        for (int i = 0; i < voices.Count; i++) if (voices[i].Id == id) return voices[i];
        return null;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } v) return;
        v.Volume = volume;
        if (v.Streamed) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is not { } v) return;
        v.Pitch = pitch;
        if (v.Streamed) Raylib.SetAudioStreamPitch(v.Stream, DevicePitch(pitch));
        else Raylib.SetSoundPitch(v.Alias, DevicePitch(pitch));
    }

    public void SetLoop(int voice, bool loop) { if (Find(voice) is { } v) v.Loop = loop; }

    public void SetPaused(int voice, bool paused)
    {
        if (Find(voice) is not { } v || v.Paused == paused) return;
        v.Paused = paused;
        if (!pausedAll) PauseDevice(v, paused);
    }

    static void PauseDevice(Voice v, bool pause)
    {
        if (v.Streamed) { if (pause) Raylib.PauseAudioStream(v.Stream); else Raylib.ResumeAudioStream(v.Stream); }
        else if (pause) Raylib.PauseSound(v.Alias);
        else Raylib.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        int i = voices.FindIndex(v => v.Id == voice);
        if (i >= 0) Release(i);
    }

    public bool IsFinished(int voice) => Find(voice) == null;
    public float GetTime(int voice) => (float)(Find(voice)?.Position ?? 0.0);

    public void SetTime(int voice, float seconds)
    {
        if (Find(voice) is not { } v || !float.IsFinite(seconds)) return;
        v.Position = Math.Clamp(seconds, 0f, v.Clip.Length);
        if (v.Streamed) v.FeedFrame = Math.Min(v.Clip.FrameCount - 1, v.Position * v.Clip.Frequency);
    }

    public void SetMasterVolume(float volume) { if (!disposed) Raylib.SetMasterVolume(volume); }

    public void SetPausedAll(bool paused)
    {
        if (pausedAll == paused) return;
        pausedAll = paused;
        foreach (var v in voices) if (!v.Paused) PauseDevice(v, paused);
    }

    public void Update(float realDeltaSeconds)
    {
        if (disposed || pausedAll) return;
        float dt = realDeltaSeconds > 0f ? realDeltaSeconds : 0f;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            double length = v.Clip.Length;
            v.Position += dt * (double)(v.Streamed ? v.Pitch : DevicePitch(v.Pitch));
            bool ended = v.Position < 0.0 || v.Position >= length;
            if (v.Streamed)
            {
                if (ended && v.Loop && length > 0.0) { v.Position %= length; if (v.Position < 0) v.Position += length; ended = false; }
                if (ended) { Release(i); continue; }
                Feed(v);
            }
            else if (ended || !Raylib.IsSoundPlaying(v.Alias))
            {
                if (v.Loop) { v.Position = 0; Raylib.PlaySound(v.Alias); } // looping switched on after the start
                else Release(i);
            }
        }
    }

    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Release(i);
    }

    void Release(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            if (sounds.TryGetValue(v.Clip, out var cs)) cs.Free.Push(v.Alias);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        if (Audio.Backend == this) Audio.Backend = null!; // back to the silent mixer
        StopAll();
        foreach (var cs in sounds.Values)
        {
            foreach (var a in cs.All) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Base);
        }
        sounds.Clear();
        disposed = true;
        Raylib.CloseAudioDevice();
    }
}
