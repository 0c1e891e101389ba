namespace Skarvel.Platform;

/// <summary>
/// The game's own mixer: every voice is resampled by its pitch (linear interpolation, backward for
/// a negative pitch), scaled by its volume and the master volume, and summed into one mono signal
/// with a soft limiter. Volume changes ramp over a few milliseconds and stopped voices fade out
/// over <see cref="FadeOutSeconds"/>, so nothing clicks. Voice state behaves exactly like the
/// silent mixer's, except that positions advance by what is mixed.
/// <para>Each frame <see cref="Update"/> mixes what the <see cref="Device"/> asks for; without a
/// device it mixes the frame's real time. Either way the <see cref="Tap"/> gets a copy, so a
/// recording sounds like the device. Mixing allocates nothing once the voice pool has grown.</para>
/// <para>A streamed clip (<see cref="AudioClip.Stream"/>) is read a block of
/// <see cref="StreamBlockFrames"/> at a time into a window of two blocks of its voice's own, so
/// the mix is the same as of the clip held whole; only its first frame is kept apart, for the step
/// across a loop's seam.</para>
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const float FadeOutSeconds = 0.006f;
    /// <summary>Frames of a streamed clip made at a time (about 23 ms at 44.1 kHz: a little work every few frames).</summary>
    public const int StreamBlockFrames = 1024;
    const float RampSeconds = 0.004f;

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Volume, Pitch, Gain;
        public bool Loop, Paused, Stopping;
        /// <summary>Position in clip frames.</summary>
        public double Frame;
        // a streamed clip: its reader, the block last read and the clip's first frame
        public SampleReader? Reader;
        public float[]? Block;
        public int BlockStart, BlockLength;
        public float Head;
    }

    readonly List<Voice> voices = new(32);
    readonly List<Voice> fading = new(32);
    readonly Stack<Voice> spare = new(32);
    readonly float[] scratch;
    int nextId = 1;
    bool pausedAll;
    float master = 1f;
    double pendingFrames;
    readonly float rampStep, fadeStep;

    public int SampleRate { get; }
    public IAudioDevice? Device { get; set; }
    public IAudioTap? Tap { get; set; }
    public int ActiveVoiceCount => voices.Count;
    /// <summary>Sample frames mixed since the mixer was made.</summary>
    public long FramesMixed { get; private set; }

    public SoftwareMixer(int sampleRate = 44100, int chunkFrames = 4096)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        scratch = new float[Math.Max(256, chunkFrames)];
        rampStep = 1f / (RampSeconds * sampleRate);
        fadeStep = 1f / (FadeOutSeconds * sampleRate);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Gain = volume * master; // starts at its level: a clip's own attack shapes its start
        v.Loop = loop;
        v.Paused = false;
        v.Stopping = false;
        v.Frame = pitch < 0f ? clip.FrameCount - 1 : 0.0;
        v.Reader = null;
        v.BlockLength = 0;
        if (clip.Stream is { } stream && clip.FrameCount > 0)
        {
            v.Reader = stream.OpenReader();
            v.Block ??= new float[2 * StreamBlockFrames];
            Cover(v, 0, clip.FrameCount);
            v.Head = v.Block[0];
        }
        voices.Add(v);
        return v.Id;
    }

    Voice? Find(int id)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return voices[i];
        return null;
    }

    public void SetVolume(int voice, float volume) { if (Find(voice) is { } v) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Find(voice) is { } v) v.Pitch = pitch; }
    public void SetLoop(int voice, bool loop) { if (Find(voice) is { } v) v.Loop = loop; }
    public void SetPaused(int voice, bool paused) { if (Find(voice) is { } v) v.Paused = paused; }

    public void Stop(int voice)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice) { FadeOut(i); return; }
    }

    public bool IsFinished(int voice) => Find(voice) == null;

    public float GetTime(int voice) => Find(voice) is { } v ? (float)(v.Frame / v.Clip.Frequency) : 0f;

    public void SetTime(int voice, float seconds)
    {
        if (Find(voice) is { } v && float.IsFinite(seconds))
            v.Frame = Math.Clamp(seconds * (double)v.Clip.Frequency, 0.0, Math.Max(0, v.Clip.FrameCount - 1));
    }

    public float MasterVolume => master;
    public void SetMasterVolume(float volume) => master = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    public void SetPausedAll(bool paused) => pausedAll = paused;

    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) FadeOut(i);
    }

    /// <summary>Mixes the frame: what the device wants, or the frame's real time without one.</summary>
    public void Update(float realDeltaSeconds)
    {
        if (Device is { } device)
        {
            // a device that keeps asking (or a broken one) is served at most a second per frame
            int budget = SampleRate;
            int wanted;
            while (budget > 0 && (wanted = Math.Min(device.FramesWanted, budget)) > 0)
            {
                int n = Math.Min(wanted, scratch.Length);
                var chunk = scratch.AsSpan(0, n);
                Mix(chunk);
                Tap?.Write(chunk);
                device.Submit(chunk);
                budget -= n;
            }
            return;
        }
        if (!(realDeltaSeconds > 0f)) return;
        // a long stall (a scene load, a debugger) is not caught up beyond a quarter of a second
        pendingFrames = Math.Min(pendingFrames + realDeltaSeconds * (double)SampleRate, SampleRate * 0.25);
        while (pendingFrames >= 1.0)
        {
            int n = (int)Math.Min(pendingFrames, scratch.Length);
            var chunk = scratch.AsSpan(0, n);
            Mix(chunk);
            Tap?.Write(chunk);
            pendingFrames -= n;
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice and advances them.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (!pausedAll)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.Paused) continue;
                if (MixVoice(v, output, v.Volume * master)) Release(voices, i);
            }
        }
        for (int i = fading.Count - 1; i >= 0; i--)
            if (MixVoice(fading[i], output, 0f)) Release(fading, i);
        // soft limiter: transparent below 0.6, rounds off above so a pile of voices never wraps
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            float a = MathF.Abs(s);
            if (a > 0.6f) output[i] = MathF.Sign(s) * (0.6f + 0.4f * MathF.Tanh((a - 0.6f) / 0.4f));
        }
        FramesMixed += output.Length;
    }

    /// <summary>Adds one voice into the output; true when it has ended.</summary>
    bool MixVoice(Voice v, Span<float> output, float target)
    {
        var clip = v.Clip;
        var reader = v.Reader;
        var samples = reader == null ? clip.Samples : null!;
        int channels = clip.Channels;
        int frames = clip.FrameCount;
        if (frames == 0) return true;
        double step = v.Pitch * (double)clip.Frequency / SampleRate;
        double pos = v.Frame;
        float gain = v.Gain;
        if (gain == 0f && target == 0f && !v.Stopping)
        {
            // a muted voice is not heard but goes on: only its position moves
            pos += step * output.Length;
            if (pos < 0.0 || pos > frames - 1)
            {
                if (!v.Loop) return true;
                pos %= frames;
                if (pos < 0.0) pos += frames;
            }
            v.Frame = pos;
            return false;
        }
        float ramp = v.Stopping ? fadeStep : rampStep;
        for (int i = 0; i < output.Length; i++)
        {
            if (gain != target)
            {
                if (gain < target) gain = Math.Min(target, gain + ramp);
                else gain = Math.Max(target, gain - ramp);
            }
            else if (v.Stopping) { v.Gain = 0f; return true; }

            if (pos < 0.0 || pos > frames - 1)
            {
                if (!v.Loop) { v.Gain = gain; return true; }
                pos %= frames;
                if (pos < 0.0) pos += frames;
            }
            int f0 = (int)pos;
            float frac = (float)(pos - f0);
            int f1 = f0 + 1;
            if (f1 >= frames) f1 = v.Loop ? 0 : f0;
            float a, b;
            if (reader != null)
            {
                Cover(v, f0, frames);
                var block = v.Block!;
                a = block[f0 - v.BlockStart];
                b = f1 == 0 ? v.Head : block[f1 - v.BlockStart];
            }
            else if (channels == 1) { a = samples[f0]; b = samples[f1]; }
            else { a = 0.5f * (samples[f0 * 2] + samples[f0 * 2 + 1]); b = 0.5f * (samples[f1 * 2] + samples[f1 * 2 + 1]); }
            output[i] += (a + (b - a) * frac) * gain;
            pos += step;
        }
        v.Frame = pos;
        v.Gain = gain;
        return v.Stopping && gain <= 0f;
    }

    /// <summary>
    /// Makes sure a streamed voice's window holds <paramref name="frame"/> and the frame after it
    /// (or the clip's end). The window is two blocks: when playing reaches the second, it moves on
    /// by one and the reader makes the block after, from where it stopped; a jump (a seek, the loop's
    /// seam, backward play) reads both blocks afresh.
    /// </summary>
    static void Cover(Voice v, int frame, int frames)
    {
        const int B = StreamBlockFrames;
        var block = v.Block!;
        int k = frame - v.BlockStart;
        if (k >= 0 && k < B && k < v.BlockLength) return;
        if (k >= B && k < v.BlockLength)
        {
            Array.Copy(block, B, block, 0, v.BlockLength - B);
            v.BlockStart += B;
            v.BlockLength -= B;
        }
        else
        {
            v.BlockStart = frame - frame % B;
            v.BlockLength = 0;
        }
        int end = v.BlockStart + v.BlockLength;
        int more = Math.Min(2 * B - v.BlockLength, frames - end);
        if (more > 0)
        {
            v.Reader!.Read(end, block.AsSpan(v.BlockLength, more));
            v.BlockLength += more;
        }
    }

    void FadeOut(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        v.Id = 0;
        if (v.Paused || pausedAll || v.Gain <= 0f) { v.Clip = null!; v.Reader = null; spare.Push(v); return; }
        v.Stopping = true;
        fading.Add(v);
    }

    void Release(List<Voice> list, int index)
    {
        var v = list[index];
        list.RemoveAt(index);
        v.Clip = null!;
        v.Reader = null;
        v.Id = 0;
        v.Stopping = false;
        spare.Push(v);
    }
}
