namespace Skarvel.Platform;

/// <summary>
/// Sounds made in code: simple, soft-edged effects and a little tune, all mono at
/// <see cref="SampleRate"/>. Every generator is deterministic (noise comes from a fixed seed),
/// so the same call always gives the same samples.
/// </summary>
public static class ProceduralAudio
{
    public const int SampleRate = 22050;
    const float Tau = MathF.PI * 2f;

    /// <summary>A single tone. Frequencies outside 1 Hz … the Nyquist limit are clamped; lengths to 0.001 … 30 s.</summary>
    public static AudioClip Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null, float volume = 0.8f, string? name = null)
    {
        seconds = Length(seconds);
        frequency = float.IsFinite(frequency) ? Math.Clamp(frequency, 1f, SampleRate / 2f) : 440f;
        var env = envelope ?? Envelope.Flat;
        var data = new float[Frames(seconds)];
        var noise = new Noise(0x5EED);
        AddTone(data, 0, data.Length, frequency, wave, env, Math.Clamp(volume, 0f, 1f), ref noise);
        return Clip(name ?? $"Tone{frequency:0}", data);
    }

    /// <summary>A short tick for buttons.</summary>
    public static AudioClip Click()
    {
        var data = new float[Frames(0.035f)];
        var noise = new Noise(7);
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)SampleRate;
            float decay = MathF.Exp(-t * 140f);
            data[i] = (0.6f * MathF.Sin(Tau * 1900f * t) + 0.25f * noise.Next()) * decay;
        }
        return Clip("Click", data);
    }

    /// <summary>A bright two-note chime (B5 then E6).</summary>
    public static AudioClip Coin()
    {
        var data = new float[Frames(0.42f)];
        var noise = new Noise(1);
        int split = Frames(0.075f);
        var pluck = new Envelope(0.002f, 0.05f, 0.55f, 0.04f);
        AddTone(data, 0, split, 987.77f, Waveform.Square, pluck, 0.35f, ref noise);
        AddTone(data, split, data.Length - split, 1318.51f, Waveform.Square, new Envelope(0.002f, 0.25f, 0.2f, 0.08f), 0.35f, ref noise);
        AddTone(data, split, data.Length - split, 2637.02f, Waveform.Sine, new Envelope(0.002f, 0.2f, 0.1f, 0.08f), 0.12f, ref noise);
        return Clip("Coin", data);
    }

    /// <summary>A rising sparkle: C6, E6, G6, C7 with ringing tails.</summary>
    public static AudioClip Star()
    {
        var data = new float[Frames(0.8f)];
        var noise = new Noise(2);
        float[] notes = { 1046.5f, 1318.51f, 1567.98f, 2093f };
        int step = Frames(0.07f);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = n * step;
            var ring = new Envelope(0.003f, 0.3f, 0.15f, 0.2f);
            AddTone(data, start, data.Length - start, notes[n], Waveform.Triangle, ring, 0.3f, ref noise);
            AddTone(data, start, data.Length - start, notes[n] * 2f, Waveform.Sine, ring, 0.08f, ref noise);
        }
        return Clip("Star", data);
    }

    /// <summary>A crash: a thump under a burst of darkening noise.</summary>
    public static AudioClip Crash()
    {
        var data = new float[Frames(0.8f)];
        var noise = new Noise(3);
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.6f * MathF.Exp(-t * 4f) + 0.04f; // one-pole smoothing factor
            low += (noise.Next() - low) * cutoff;
            float thump = MathF.Sin(Tau * (70f - 30f * t) * t) * MathF.Exp(-t * 9f);
            float attack = Math.Min(1f, t / 0.003f);
            data[i] = attack * (0.85f * low * MathF.Exp(-t * 4.5f) + 0.6f * thump);
        }
        return Clip("Crash", data);
    }

    /// <summary>
    /// A motor hum that loops without a seam (every part repeats a whole number of times in the
    /// clip). Sources vary its pitch with the revs.
    /// </summary>
    public static AudioClip EngineLoop(float baseFrequency = 60f)
    {
        const float seconds = 0.5f;
        int frames = Frames(seconds);
        // Whole cycles per loop keep the end joined to the start.
        float f0 = MathF.Max(2f, MathF.Round((float.IsFinite(baseFrequency) ? baseFrequency : 60f) * seconds)) / seconds;
        float firing = MathF.Round(f0 * 0.5f * seconds) / seconds;
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)SampleRate;
            float s = 0f;
            for (int k = 1; k <= 8; k++) s += (float)Math.Sin(Tau * f0 * k * t) / (k * 1.3f);
            float pulse = 0.75f + 0.25f * (float)Math.Sin(Tau * firing * t);
            data[i] = 0.32f * MathF.Tanh(1.6f * s) * pulse;
        }
        return Clip("EngineLoop", data);
    }

    /// <summary>A rush of air that swells and fades.</summary>
    public static AudioClip Whoosh()
    {
        const float seconds = 0.6f;
        var data = new float[Frames(seconds)];
        var noise = new Noise(4);
        float low = 0f, band = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float u = i / (float)data.Length;
            float cutoff = 300f + 2200f * MathF.Sin(MathF.PI * u);
            float f = 2f * MathF.Sin(MathF.PI * cutoff / SampleRate);
            // state-variable band-pass
            low += f * band;
            float high = noise.Next() - low - 0.5f * band;
            band += f * high;
            float swell = MathF.Sin(MathF.PI * u);
            data[i] = 0.9f * band * swell * swell;
        }
        return Clip("Whoosh", data);
    }

    /// <summary>A looping tune from a note list (see <see cref="Note.ParseTune"/>), with a soft bass an octave and a fifth below each beat's note.</summary>
    public static AudioClip Music(IReadOnlyList<Note> notes, float beatsPerMinute = 120f, Waveform wave = Waveform.Triangle, string name = "Music")
    {
        ArgumentNullException.ThrowIfNull(notes);
        float bpm = float.IsFinite(beatsPerMinute) ? Math.Clamp(beatsPerMinute, 20f, 400f) : 120f;
        float beat = 60f / bpm;
        float totalBeats = 0f;
        foreach (var n in notes) if (n.Beats > 0f && float.IsFinite(n.Beats)) totalBeats += n.Beats;
        if (totalBeats <= 0f)
        {
            Debug.LogWarning($"Tune '{name}' has no notes; made a beat of silence");
            return Clip(name, new float[Frames(beat)]);
        }
        var data = new float[Frames(Math.Min(totalBeats * beat, 120f))];
        var noise = new Noise(5);
        float at = 0f;
        foreach (var n in notes)
        {
            if (!(n.Beats > 0f) || !float.IsFinite(n.Beats)) continue;
            float seconds = n.Beats * beat;
            int start = Frames(at);
            int count = Math.Min(Frames(seconds), data.Length - start);
            at += seconds;
            if (count <= 0 || n.Frequency <= 0f) continue;
            AddTone(data, start, count, n.Frequency, wave, new Envelope(0.01f, 0.12f, 0.6f, Math.Min(0.08f, seconds * 0.3f)), 0.32f, ref noise);
            AddTone(data, start, count, n.Frequency / 3f, Waveform.Sine, new Envelope(0.02f, 0.2f, 0.5f, Math.Min(0.1f, seconds * 0.3f)), 0.22f, ref noise);
        }
        return Clip(name, data);
    }

    /// <summary>A tune written as text, for example "C5 E5/0.5 G5/0.5 -/1".</summary>
    public static AudioClip Music(string tune, float beatsPerMinute = 120f, Waveform wave = Waveform.Triangle, string name = "Music") =>
        Music(Note.ParseTune(tune), beatsPerMinute, wave, name);

    /// <summary>The game's own cheerful menu loop.</summary>
    public static AudioClip Music() => Music(
        "C5/0.5 E5/0.5 G5/0.5 E5/0.5 A5/0.5 G5/0.5 E5 " +
        "F5/0.5 A5/0.5 C6/0.5 A5/0.5 G5/0.5 E5/0.5 C5 " +
        "D5/0.5 F5/0.5 A5/0.5 F5/0.5 G5/0.5 B4/0.5 D5 " +
        "E5/0.5 G5/0.5 C6/0.5 G5/0.5 E5/0.5 D5/0.5 C5", 132f, Waveform.Triangle, "MenuMusic");

    /// <summary>
    /// A crowd clapping: many short, randomly spaced claps that swell and die away. The clip is made
    /// while it plays (a few seconds of samples are not held): the claps are dealt their places and
    /// their share of the noise here, and a reader sums those that sound in a block, in the order
    /// they were dealt, so the samples are those of writing every clap into one buffer.
    /// </summary>
    public static AudioClip Applause(float seconds = 2.5f)
    {
        seconds = Math.Clamp(float.IsFinite(seconds) ? seconds : 2.5f, 0.5f, 10f);
        int frames = Frames(seconds);
        var noise = new Noise(6);
        int clapLength = Frames(0.018f);
        var claps = new ApplauseStream.Clap[(int)(seconds * 45f)];
        for (int c = 0; c < claps.Length; c++)
        {
            int start = (int)((noise.Next() * 0.5f + 0.5f) * (frames - clapLength));
            float gain = 0.25f + 0.2f * noise.Next();
            float tone = 0.3f + 0.25f * (noise.Next() * 0.5f + 0.5f);
            claps[c] = new ApplauseStream.Clap(start, gain, tone, noise);
            for (int i = 0; i < clapLength; i++) noise.Next();
        }
        var stream = new ApplauseStream(frames, seconds, clapLength, claps);
        float peak = Peak(stream);
        // kept below 0.95, as every clip
        return new AudioClip("Applause", peak > 0.95f ? stream.Scaled(0.95f / peak) : stream, SampleRate);
    }

    /// <summary>The largest magnitude of a stream's samples, read front to back.</summary>
    public static float Peak(SampleStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        float peak = 0f;
        var reader = stream.OpenReader();
        var block = new float[4096];
        for (int at = 0; at < stream.FrameCount; at += block.Length)
        {
            var part = block.AsSpan(0, Math.Min(block.Length, stream.FrameCount - at));
            reader.Read(at, part);
            foreach (var v in part) peak = MathF.Max(peak, MathF.Abs(v));
        }
        return peak;
    }

    /// <summary>The claps of an applause, each its place, loudness, brightness and noise; the whole faded in and out.</summary>
    sealed class ApplauseStream(int frames, float seconds, int clapLength, ApplauseStream.Clap[] claps) : SampleStream
    {
        public readonly record struct Clap(int Start, float Gain, float Tone, Noise Noise);

        readonly int clapLength = clapLength;
        readonly Clap[] claps = claps;
        readonly float seconds = seconds;

        public override int FrameCount => frames;
        public override SampleReader OpenReader() => new Reader(this);

        sealed class Reader(ApplauseStream s) : SampleReader
        {
            // where the reader is in each clap: its next sample, the noise and the filter's memory
            readonly int[] next = new int[s.claps.Length];
            readonly Noise[] noises = s.claps.Select(c => c.Noise).ToArray();
            readonly float[] lows = new float[s.claps.Length];

            public override void Read(int start, Span<float> destination)
            {
                int end = start + destination.Length;
                if (start < 0 || end > s.FrameCount) throw new ArgumentOutOfRangeException(nameof(start), $"frames {start}..{end} are outside the clip's {s.FrameCount}");
                destination.Clear();
                int length = s.clapLength;
                for (int c = 0; c < s.claps.Length; c++)
                {
                    var clap = s.claps[c];
                    int i0 = Math.Max(0, start - clap.Start), i1 = Math.Min(length, end - clap.Start);
                    if (i0 >= i1) continue;
                    if (next[c] > i0) { next[c] = 0; noises[c] = clap.Noise; lows[c] = 0f; }
                    ref var noise = ref noises[c];
                    float low = lows[c];
                    for (int i = next[c]; i < i0; i++) low += (noise.Next() - low) * clap.Tone;
                    for (int i = i0; i < i1; i++)
                    {
                        low += (noise.Next() - low) * clap.Tone;
                        destination[clap.Start + i - start] += clap.Gain * low * MathF.Exp(-i / (float)length * 4f);
                    }
                    lows[c] = low;
                    next[c] = i1;
                }
                float seconds = s.seconds;
                for (int j = 0; j < destination.Length; j++)
                {
                    float t = (start + j) / (float)SampleRate;
                    destination[j] *= Math.Min(1f, t / 0.25f) * Math.Min(1f, (seconds - t) / (seconds * 0.4f));
                }
            }
        }
    }

    // ----- building blocks -----

    static void AddTone(float[] data, int start, int count, float frequency, Waveform wave, Envelope env, float volume, ref Noise noise)
    {
        float length = count / (float)SampleRate;
        double phaseStep = frequency / (double)SampleRate;
        double phase = 0;
        for (int i = 0; i < count && start + i < data.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = (float)phase;
            float s = wave switch
            {
                Waveform.Square => MathF.Tanh(5f * MathF.Sin(Tau * p)) * 0.8f, // rounded edges sound softer
                Waveform.Saw => 2f * p - 1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Noise => noise.Next(),
                _ => MathF.Sin(Tau * p),
            };
            data[start + i] += s * volume * env.LevelAt(t, length);
            phase += phaseStep;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
    }

    static float Length(float seconds) => float.IsFinite(seconds) ? Math.Clamp(seconds, 0.001f, 30f) : 0.1f;

    static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Keeps the peak below 0.95 and wraps the samples in a clip.</summary>
    static AudioClip Clip(string name, float[] data)
    {
        float peak = 0f;
        foreach (var v in data) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.95f)
        {
            float k = 0.95f / peak;
            for (int i = 0; i < data.Length; i++) data[i] *= k;
        }
        return new AudioClip(name, data, SampleRate, 1);
    }

    /// <summary>Small deterministic noise source, values in [-1, 1).</summary>
    struct Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}
