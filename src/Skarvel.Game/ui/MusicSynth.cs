using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Writes the game's music loops: a melody, a bass line, chords and a small drum kit over a bar
/// grid. Every note is written into the loop modulo its length, so a tail that rings past the end
/// continues at the start and the loop joins without a seam or a click.
/// </summary>
public sealed class MusicSynth
{
    const float Tau = MathF.PI * 2f;
    public const int Rate = ProceduralAudio.SampleRate;

    readonly float[] data;
    readonly float beat;
    uint noise = 0x2545F491u;

    public MusicSynth(float beatsPerMinute, int beats)
    {
        beat = 60f / beatsPerMinute;
        data = new float[(int)MathF.Round(beats * beat * Rate)];
    }

    public float Beat => beat;

    float Noise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise >> 8) * (2f / (1 << 24)) - 1f;
    }

    void Add(int at, float value) => data[((at % data.Length) + data.Length) % data.Length] += value;

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A soft lead: triangle with a touch of detuned square and a gentle vibrato.</summary>
    public void Lead(float startBeat, float beats, int midi, float volume = 0.16f)
    {
        float f = Midi(midi);
        int start = (int)(startBeat * beat * Rate);
        float hold = beats * beat * 0.92f;
        int count = (int)((hold + 0.12f) * Rate);
        double phase = 0, phase2 = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float vib = 1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * Math.Min(1f, t * 3f);
            phase += f * vib / Rate; phase -= Math.Floor(phase);
            phase2 += f * 1.004f / Rate; phase2 -= Math.Floor(phase2);
            float tri = 4f * MathF.Abs((float)phase - 0.5f) - 1f;
            float sq = MathF.Tanh(4f * MathF.Sin(Tau * (float)phase2)) * 0.3f;
            float env = Math.Min(1f, t / 0.012f) * (t < hold ? 1f - 0.3f * Math.Min(1f, t / 0.4f) : 0.7f * MathF.Exp(-(t - hold) / 0.035f));
            Add(start + i, (tri + sq) * env * volume);
        }
    }

    /// <summary>A round bass: sine with a little second harmonic, plucked.</summary>
    public void Bass(float startBeat, float beats, int midi, float volume = 0.28f)
    {
        float f = Midi(midi);
        int start = (int)(startBeat * beat * Rate);
        float hold = beats * beat * 0.85f;
        int count = (int)((hold + 0.06f) * Rate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float s = MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2f * f * t) + 0.12f * MathF.Sin(Tau * 3f * f * t);
            float env = Math.Min(1f, t / 0.006f) * (t < hold ? 0.75f + 0.25f * MathF.Exp(-t / 0.08f) : 0.75f * MathF.Exp(-(t - hold) / 0.02f));
            Add(start + i, s * env * volume);
        }
    }

    /// <summary>A soft pad chord of the given notes over the span.</summary>
    public void Pad(float startBeat, float beats, int[] midis, float volume = 0.05f)
    {
        int start = (int)(startBeat * beat * Rate);
        float length = beats * beat;
        int count = (int)((length + 0.2f) * Rate);
        foreach (int m in midis)
        {
            float f = Midi(m);
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)Rate;
                float s = MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2.003f * f * t);
                float env = Math.Min(1f, t / 0.15f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.06f));
                Add(start + i, s * env * volume);
            }
        }
    }

    public void Kick(float atBeat, float volume = 0.5f)
    {
        int start = (int)(atBeat * beat * Rate);
        int count = (int)(0.25f * Rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float f = 45f + 90f * MathF.Exp(-t / 0.03f);
            phase += f / Rate;
            Add(start + i, MathF.Sin(Tau * (float)phase) * MathF.Exp(-t / 0.09f) * Math.Min(1f, t / 0.002f) * volume);
        }
    }

    public void Snare(float atBeat, float volume = 0.22f)
    {
        int start = (int)(atBeat * beat * Rate);
        int count = (int)(0.2f * Rate);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float n = Noise();
            low += (n - low) * 0.5f;
            float s = 0.8f * (n - low) * MathF.Exp(-t / 0.05f) + 0.5f * MathF.Sin(Tau * 190f * t) * MathF.Exp(-t / 0.03f);
            Add(start + i, s * Math.Min(1f, t / 0.001f) * volume);
        }
    }

    public void Hat(float atBeat, float volume = 0.06f)
    {
        int start = (int)(atBeat * beat * Rate);
        int count = (int)(0.05f * Rate);
        float prev = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float n = Noise();
            float high = n - prev; // first difference: only the hiss is left
            prev = n;
            Add(start + i, high * MathF.Exp(-t / 0.012f) * volume);
        }
    }

    /// <summary>The loop, peak-limited to 0.9.</summary>
    public AudioClip Build(string name)
    {
        float peak = 0f;
        foreach (var v in data) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.9f) for (int i = 0; i < data.Length; i++) data[i] *= 0.9f / peak;
        return new AudioClip(name, data, Rate, 1);
    }

    // ----- the game's two themes -----

    /// <summary>The menus' theme: a relaxed, bright eight-bar tune in C (C, A minor, F, G).</summary>
    public static AudioClip MenuTheme()
    {
        var s = new MusicSynth(108f, 32);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [36, 33, 41, 43];
        // melody: (beat, length, note)
        (float, float, int)[] tune =
        [
            (0, 1, 72), (1, 0.5f, 74), (1.5f, 0.5f, 76), (2, 1.5f, 79), (3.5f, 0.5f, 76),
            (4, 1, 76), (5, 0.5f, 74), (5.5f, 0.5f, 72), (6, 2, 69),
            (8, 1, 69), (9, 0.5f, 72), (9.5f, 0.5f, 74), (10, 1.5f, 77), (11.5f, 0.5f, 76),
            (12, 1, 74), (13, 1, 71), (14, 2, 74),
            (16, 1, 72), (17, 0.5f, 74), (17.5f, 0.5f, 76), (18, 1.5f, 79), (19.5f, 0.5f, 81),
            (20, 1, 79), (21, 0.5f, 76), (21.5f, 0.5f, 72), (22, 2, 76),
            (24, 1, 77), (25, 1, 76), (26, 1, 74), (27, 1, 72),
            (28, 1.5f, 74), (29.5f, 0.5f, 71), (30, 2, 72),
        ];
        foreach (var (b, l, n) in tune) s.Lead(b, l, n);
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float at = bar * 4;
            s.Pad(at, 4, chords[c]);
            s.Bass(at, 1.5f, roots[c]);
            s.Bass(at + 1.5f, 0.5f, roots[c] + 7);
            s.Bass(at + 2, 1.5f, roots[c] + 12);
            s.Bass(at + 3.5f, 0.5f, roots[c] + 7);
            s.Kick(at, 0.35f);
            s.Kick(at + 2, 0.3f);
            for (int h = 0; h < 8; h++) s.Hat(at + h * 0.5f, h % 2 == 0 ? 0.035f : 0.02f);
            s.Snare(at + 1, 0.1f);
            s.Snare(at + 3, 0.1f);
        }
        return s.Build("MenuTheme");
    }

    /// <summary>The race theme: a driving eight-bar loop in A minor (Am, F, C, G) with a pumping bass.</summary>
    public static AudioClip RaceTheme()
    {
        var s = new MusicSynth(138f, 32);
        int[] roots = [33, 29, 36, 31];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        (float, float, int)[] riff =
        [
            (0, 0.5f, 69), (0.5f, 0.5f, 72), (1, 0.5f, 76), (1.5f, 1, 74), (2.5f, 0.5f, 72), (3, 1, 69),
            (4, 0.5f, 69), (4.5f, 0.5f, 72), (5, 0.5f, 77), (5.5f, 1, 76), (6.5f, 0.5f, 74), (7, 1, 72),
            (8, 0.5f, 67), (8.5f, 0.5f, 72), (9, 0.5f, 76), (9.5f, 1, 79), (10.5f, 0.5f, 76), (11, 1, 72),
            (12, 0.5f, 71), (12.5f, 0.5f, 74), (13, 0.5f, 79), (13.5f, 1.5f, 78), (15, 1, 74),
        ];
        for (int half = 0; half < 2; half++)
        {
            float off = half * 16;
            foreach (var (b, l, n) in riff) s.Lead(off + b, l, n, 0.13f);
        }
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            float at = bar * 4;
            s.Pad(at, 4, chords[c], 0.035f);
            for (int e = 0; e < 8; e++) s.Bass(at + e * 0.5f, 0.5f, roots[c] + (e == 3 || e == 7 ? 12 : 0), 0.22f);
            for (int k = 0; k < 4; k++) s.Kick(at + k, 0.42f);
            s.Snare(at + 1, 0.2f);
            s.Snare(at + 3, 0.2f);
            if (bar == 7) { s.Snare(at + 3.5f, 0.12f); s.Snare(at + 3.75f, 0.14f); }
            for (int h = 0; h < 8; h++) s.Hat(at + h * 0.5f + 0.25f, 0.045f);
        }
        return s.Build("RaceTheme");
    }
}
