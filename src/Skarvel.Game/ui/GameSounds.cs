using System.Diagnostics.CodeAnalysis;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Every sound of the game, made by our own code the first time it is asked for and kept for the
/// rest of the run (no sound files are shipped). The long ones (the music, the crowd, the cheers)
/// are kept as what makes them and made while they play, sample for sample the same.
/// </summary>
public static class GameSounds
{
    const float Tau = MathF.PI * 2f;
    const int Rate = ProceduralAudio.SampleRate;

    /// <summary>A sound made once, by whichever thread asks first; a second asker waits for it.</summary>
    internal sealed class Made<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(Func<T> make) where T : class
    {
        readonly Lazy<T> value = new(make, LazyThreadSafetyMode.ExecutionAndPublication);
        public T Value => value.Value;
    }

    /// <summary>One of each sound, each made on first use (the game has one set; tests make their own).</summary>
    internal sealed class SoundSet
    {
        public readonly Made<AudioClip> MenuTheme = new(MusicSynth.MenuTheme), RaceTheme = new(MusicSynth.RaceTheme),
            Engine = new(EngineLoop), Coin = new(ProceduralAudio.Coin), Star = new(ProceduralAudio.Star), Crash = new(ProceduralAudio.Crash),
            Hit = new(() => Thump("Hit", 95f, 0.25f, 0.7f)), TireLand = new(() => Thump("TireLand", 60f, 0.18f, 0.5f)),
            CheckPoint = new(() => Arpeggio("CheckPoint", [659.26f, 987.77f], 0.09f, 0.5f, Waveform.Triangle)),
            Crowd = new(CrowdLoop), Click = new(ProceduralAudio.Click),
            Alert = new(() => Arpeggio("Alert", [880f, 1174.66f, 880f, 1174.66f], 0.09f, 0.5f, Waveform.Square)),
            Score = new(() => ProceduralAudio.Tone(1567.98f, 0.06f, Waveform.Triangle, new Envelope(0.002f, 0.03f, 0.3f, 0.02f), 0.5f, "Score")),
            NewRecord = new(() => Arpeggio("NewRecord", [523.25f, 659.26f, 783.99f, 1046.5f, 1318.51f], 0.08f, 0.7f, Waveform.Square)),
            Win = new(() => Arpeggio("Win", [392f, 523.25f, 659.26f, 783.99f, 1046.5f], 0.11f, 0.9f, Waveform.Triangle)),
            Flip = new(() => Sweep("Flip", 300f, 1400f, 0.35f)), Swipe = new(ProceduralAudio.Whoosh),
            Drift = new(() => Sweep("DriftRelease", 900f, 250f, 0.3f)),
            Upgrade = new(() => Arpeggio("UpgradeStage", [587.33f, 739.99f, 880f, 1174.66f], 0.07f, 0.5f, Waveform.Triangle));
        public readonly Made<AudioClip>[] Stars = [new(() => StarClip(0)), new(() => StarClip(1)), new(() => StarClip(2))];
        public readonly Made<AudioClip[]> Cheers = new(() => [Cheer(0, 2.0f), Cheer(1, 2.4f), Cheer(2, 2.8f), Cheer(3, 3.2f)]);

        int preparing;

        /// <summary>Every single clip (not the cheers), the two music loops first.</summary>
        public Made<AudioClip>[] Clips =>
            [MenuTheme, RaceTheme, Engine, Coin, Star, Crash, Hit, TireLand, CheckPoint, Crowd, Click, Alert, Score, NewRecord, Win, Flip, Swipe, Drift, Upgrade, .. Stars];

        /// <summary>Starts making every sound on worker threads (only the first call does anything).</summary>
        public void PrepareInBackground()
        {
            if (Interlocked.Exchange(ref preparing, 1) != 0) return;
            var small = Clips[2..];
            Task.Run(() => _ = MenuTheme.Value);
            Task.Run(() => _ = RaceTheme.Value);
            Task.Run(() => _ = Cheers.Value);
            Task.Run(() => { foreach (var m in small) _ = m.Value; });
        }
    }

    static readonly SoundSet set = new();

    public static AudioClip MenuTheme => set.MenuTheme.Value;
    public static AudioClip RaceTheme => set.RaceTheme.Value;
    /// <summary>The engine loop: a low firing note with its harmonics and a little exhaust rasp.</summary>
    public static AudioClip Engine => set.Engine.Value;
    public static AudioClip Coin => set.Coin.Value;
    public static AudioClip Star => set.Star.Value;
    public static AudioClip Crash => set.Crash.Value;
    public static AudioClip Hit => set.Hit.Value;
    public static AudioClip TireLand => set.TireLand.Value;
    public static AudioClip CheckPoint => set.CheckPoint.Value;
    public static AudioClip Crowd => set.Crowd.Value;
    public static AudioClip Click => set.Click.Value;
    public static AudioClip Alert => set.Alert.Value;
    public static AudioClip Score => set.Score.Value;
    public static AudioClip NewRecord => set.NewRecord.Value;
    public static AudioClip Win => set.Win.Value;
    public static AudioClip Flip => set.Flip.Value;
    public static AudioClip Swipe => set.Swipe.Value;
    public static AudioClip Drift => set.Drift.Value;
    public static AudioClip Upgrade => set.Upgrade.Value;

    /// <summary>The three star sounds of the results, each a step higher.</summary>
    public static AudioClip StarN(int n) => set.Stars[Math.Clamp(n, 1, 3) - 1].Value;

    static AudioClip StarClip(int i) =>
        Arpeggio("Star" + (i + 1), [783.99f * MathF.Pow(1.26f, i), 1046.5f * MathF.Pow(1.26f, i)], 0.06f, 0.45f, Waveform.Triangle);

    /// <summary>Crowd cheers for the theme changes of a race, each a little different.</summary>
    public static AudioClip[] Cheers => set.Cheers.Value;

    /// <summary>
    /// Starts making every sound on worker threads, the two music loops (the longest) first, so a
    /// scene that asks for them later finds them made or nearly so. The sounds are the same as when
    /// made on demand: each maker uses only its own data. Only the first call does anything.
    /// </summary>
    public static void PrepareInBackground() => set.PrepareInBackground();

    // ----- makers -----

    static AudioClip EngineLoop()
    {
        // half a second holding whole cycles of every part, so the loop has no seam
        const float seconds = 0.5f;
        int frames = (int)(seconds * Rate);
        const float f0 = 56f;      // firing note at idle pitch 1
        const float wobble = 8f;   // uneven firing of a twin
        var data = new float[frames];
        var white = WhiteNoise(frames, 12345);
        float low = 0f;
        // filter twice round the loop: the second pass starts from the state the loop's end leaves
        var rasp = new float[frames];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < frames; i++)
            {
                low += (white[i] - low) * 0.25f;
                rasp[i] = low;
            }
        float[] amps = [1f, 0.7f, 0.5f, 0.38f, 0.22f, 0.15f, 0.09f];
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            float s = 0f;
            for (int k = 0; k < amps.Length; k++) s += amps[k] * (float)Math.Sin(Tau * f0 * (k + 1) * t + k * 0.7);
            float firing = 0.7f + 0.3f * (float)Math.Sin(Tau * wobble * t);
            float body = MathF.Tanh(1.3f * s) * firing;
            data[i] = 0.42f * body + 0.12f * rasp[i] * (0.6f + 0.4f * firing);
        }
        return Normalised("Engine", data, 0.8f);
    }

    static AudioClip CrowdLoop()
    {
        var murmur = new CrowdMurmur();
        float peak = ProceduralAudio.Peak(murmur);
        return new AudioClip("Crowd", peak > 0f ? murmur.Scaled(0.5f / peak) : murmur, Rate);
    }

    /// <summary>
    /// Four seconds of crowd murmur, made while it plays: band-limited noise with slow swells whose
    /// periods divide the loop. The filters run twice round the loop and the second round is heard,
    /// so the end flows into the start; a reader starts from the state the first round leaves.
    /// </summary>
    internal sealed class CrowdMurmur : SampleStream
    {
        const int Frames = (int)(4f * Rate);
        const uint Seed = 777;
        static readonly (float A, float B) afterFirstRound = FirstRound();

        public override int FrameCount => Frames;
        public override SampleReader OpenReader() => new Reader();

        static (float, float) FirstRound()
        {
            uint n = Seed;
            float a = 0f, b = 0f;
            for (int i = 0; i < Frames; i++) Step(ref n, ref a, ref b);
            return (a, b);
        }

        static void Step(ref uint n, ref float a, ref float b)
        {
            n ^= n << 13; n ^= n >> 17; n ^= n << 5;
            float w = (n >> 8) * (2f / (1 << 24)) - 1f;
            a += (w - a) * 0.12f;
            b += (a - b) * 0.12f;
        }

        sealed class Reader : SampleReader
        {
            int next = int.MaxValue;
            uint n;
            float a, b;

            public override void Read(int start, Span<float> destination)
            {
                if (start < 0 || start + destination.Length > Frames) throw new ArgumentOutOfRangeException(nameof(start), $"frames {start}..{start + destination.Length} are outside the loop's {Frames}");
                if (next > start) { next = 0; n = Seed; (a, b) = afterFirstRound; }
                for (; next < start; next++) Step(ref n, ref a, ref b);
                for (int j = 0; j < destination.Length; j++, next++)
                {
                    Step(ref n, ref a, ref b);
                    float t = next / (float)Rate;
                    float swell = 0.75f + 0.15f * MathF.Sin(Tau * 0.5f * t) + 0.1f * MathF.Sin(Tau * 1.25f * t + 1f);
                    destination[j] = (a - b) * swell;
                }
            }
        }
    }

    /// <summary>The crowd's applause under a rising chime: each later theme rings a fourth higher.</summary>
    static AudioClip Cheer(int theme, float seconds)
    {
        var clap = ProceduralAudio.Applause(seconds);
        float f = 523.25f * MathF.Pow(1.3348f, theme);
        var chime = Arpeggio("chime", [f, f * 1.5f], 0.08f, 0.6f, Waveform.Triangle);
        var sum = new OverChime(clap.Stream!, chime.Samples);
        float peak = ProceduralAudio.Peak(sum);
        return new AudioClip("Cheer" + (theme + 1), peak > 0f ? sum.Scaled(0.8f / peak) : sum, Rate);
    }

    /// <summary>A streamed sound with a short held one added at its start.</summary>
    sealed class OverChime(SampleStream under, float[] chime) : SampleStream
    {
        public override int FrameCount => under.FrameCount;
        public override SampleReader OpenReader() => new Reader(under.OpenReader(), chime);

        sealed class Reader(SampleReader under, float[] chime) : SampleReader
        {
            public override void Read(int start, Span<float> destination)
            {
                under.Read(start, destination);
                for (int j = 0; j < destination.Length && start + j < chime.Length; j++) destination[j] += chime[start + j];
            }
        }
    }

    static AudioClip Thump(string name, float frequency, float seconds, float volume)
    {
        var data = new float[(int)(seconds * Rate)];
        uint n = 99;
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            n ^= n << 13; n ^= n >> 17; n ^= n << 5;
            float w = (n >> 8) * (2f / (1 << 24)) - 1f;
            low += (w - low) * 0.15f;
            float f = frequency * (1f + MathF.Exp(-t / 0.02f));
            data[i] = (0.8f * MathF.Sin(Tau * f * t) + 0.5f * low * MathF.Exp(-t / 0.03f)) * MathF.Exp(-t / (seconds * 0.3f)) * Math.Min(1f, t / 0.002f);
        }
        return Normalised(name, data, volume);
    }

    static AudioClip Arpeggio(string name, float[] notes, float step, float volume, Waveform wave)
    {
        float tail = 0.35f;
        var data = new float[(int)((notes.Length * step + tail) * Rate)];
        for (int k = 0; k < notes.Length; k++)
        {
            var tone = ProceduralAudio.Tone(notes[k], step + tail, wave, new Envelope(0.003f, 0.12f, 0.25f, 0.15f), 0.6f);
            int at = (int)(k * step * Rate);
            for (int i = 0; i < tone.Samples.Length && at + i < data.Length; i++) data[at + i] += tone.Samples[i];
        }
        return Normalised(name, data, volume);
    }

    static AudioClip Sweep(string name, float from, float to, float seconds)
    {
        var data = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float u = i / (float)data.Length;
            float f = from * MathF.Pow(to / from, u);
            phase += f / Rate;
            data[i] = MathF.Sin(Tau * (float)phase) * MathF.Sin(MathF.PI * u) * 0.5f;
        }
        return Normalised(name, data, 0.5f);
    }

    static float[] WhiteNoise(int count, uint seed)
    {
        var w = new float[count];
        uint n = seed;
        for (int i = 0; i < count; i++)
        {
            n ^= n << 13; n ^= n >> 17; n ^= n << 5;
            w[i] = (n >> 8) * (2f / (1 << 24)) - 1f;
        }
        return w;
    }

    static AudioClip Normalised(string name, float[] data, float peakWanted)
    {
        float peak = 0f;
        foreach (var v in data) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f) for (int i = 0; i < data.Length; i++) data[i] *= peakWanted / peak;
        return new AudioClip(name, data, Rate, 1);
    }
}
