using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Writes the game's music loops: a melody, a bass line, chords and a small drum kit over a bar
/// grid. Every note is written into the loop modulo its length, so a tail that rings past the end
/// continues at the start and the loop joins without a seam or a click.
/// <para>The loop is not held as samples: <see cref="Build"/> returns a clip that makes them while
/// it plays, a block at a time, each block the sum of the notes that sound in it, added in the
/// order they were written, so every sample is exactly what writing the notes one after the other
/// into a whole buffer (<see cref="RenderWhole"/>) gives. A note carries its own running state
/// (oscillator phases, filter memory, its share of the drum kit's noise), which a reader steps on
/// from where it last was, or from the note's start when it has to go back.</para>
/// </summary>
public sealed class MusicSynth
{
    const float Tau = MathF.PI * 2f;
    public const int Rate = ProceduralAudio.SampleRate;

    readonly int length;
    readonly float beat;
    readonly List<Note> notes = new();
    uint noise = 0x2545F491u;

    public MusicSynth(float beatsPerMinute, int beats)
    {
        beat = 60f / beatsPerMinute;
        length = (int)MathF.Round(beats * beat * Rate);
    }

    public float Beat => beat;

    /// <summary>Sample frames in the loop.</summary>
    public int FrameCount => length;

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>The drum kit's noise is one sequence dealt out to its notes in the order they are written.</summary>
    uint TakeNoise(int count)
    {
        uint at = noise;
        for (int i = 0; i < count; i++) NextNoise(ref noise);
        return at;
    }

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Where a reader is in one note: the sample it makes next and what it carries over.</summary>
    struct Cursor
    {
        public int I;
        public double Phase, Phase2;
        public float Low, Prev;
        public uint Noise;
    }

    /// <summary>One note: its first sample in the loop, how many samples it sounds, and how to make them in turn.</summary>
    abstract class Note(int start, int count)
    {
        public readonly int Start = start, Count = count;
        public virtual void Begin(ref Cursor c) => c = default;
        /// <summary>Sample <c>c.I</c> of the note; steps the cursor on.</summary>
        public abstract float Next(ref Cursor c);
    }

    sealed class LeadNote(int start, int count, float f, float hold, float volume) : Note(start, count)
    {
        public override float Next(ref Cursor c)
        {
            float t = c.I++ / (float)Rate;
            float vib = 1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * Math.Min(1f, t * 3f);
            c.Phase += f * vib / Rate; c.Phase -= Math.Floor(c.Phase);
            c.Phase2 += f * 1.004f / Rate; c.Phase2 -= Math.Floor(c.Phase2);
            float tri = 4f * MathF.Abs((float)c.Phase - 0.5f) - 1f;
            float sq = MathF.Tanh(4f * MathF.Sin(Tau * (float)c.Phase2)) * 0.3f;
            float env = Math.Min(1f, t / 0.012f) * (t < hold ? 1f - 0.3f * Math.Min(1f, t / 0.4f) : 0.7f * MathF.Exp(-(t - hold) / 0.035f));
            return (tri + sq) * env * volume;
        }
    }

    sealed class BassNote(int start, int count, float f, float hold, float volume) : Note(start, count)
    {
        public override float Next(ref Cursor c)
        {
            float t = c.I++ / (float)Rate;
            float s = MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2f * f * t) + 0.12f * MathF.Sin(Tau * 3f * f * t);
            float env = Math.Min(1f, t / 0.006f) * (t < hold ? 0.75f + 0.25f * MathF.Exp(-t / 0.08f) : 0.75f * MathF.Exp(-(t - hold) / 0.02f));
            return s * env * volume;
        }
    }

    sealed class PadNote(int start, int count, float f, float span, float volume) : Note(start, count)
    {
        public override float Next(ref Cursor c)
        {
            float t = c.I++ / (float)Rate;
            float s = MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2.003f * f * t);
            float env = Math.Min(1f, t / 0.15f) * (t < span ? 1f : MathF.Exp(-(t - span) / 0.06f));
            return s * env * volume;
        }
    }

    sealed class KickNote(int start, int count, float volume) : Note(start, count)
    {
        public override float Next(ref Cursor c)
        {
            float t = c.I++ / (float)Rate;
            float f = 45f + 90f * MathF.Exp(-t / 0.03f);
            c.Phase += f / Rate;
            return MathF.Sin(Tau * (float)c.Phase) * MathF.Exp(-t / 0.09f) * Math.Min(1f, t / 0.002f) * volume;
        }
    }

    sealed class SnareNote(int start, int count, uint noise, float volume) : Note(start, count)
    {
        public override void Begin(ref Cursor c) => c = new Cursor { Noise = noise };

        public override float Next(ref Cursor c)
        {
            float t = c.I++ / (float)Rate;
            float n = NextNoise(ref c.Noise);
            c.Low += (n - c.Low) * 0.5f;
            float s = 0.8f * (n - c.Low) * MathF.Exp(-t / 0.05f) + 0.5f * MathF.Sin(Tau * 190f * t) * MathF.Exp(-t / 0.03f);
            return s * Math.Min(1f, t / 0.001f) * volume;
        }
    }

    sealed class HatNote(int start, int count, uint noise, float volume) : Note(start, count)
    {
        public override void Begin(ref Cursor c) => c = new Cursor { Noise = noise };

        public override float Next(ref Cursor c)
        {
            float t = c.I++ / (float)Rate;
            float n = NextNoise(ref c.Noise);
            float high = n - c.Prev; // first difference: only the hiss is left
            c.Prev = n;
            return high * MathF.Exp(-t / 0.012f) * volume;
        }
    }

    /// <summary>A soft lead: triangle with a touch of detuned square and a gentle vibrato.</summary>
    public void Lead(float startBeat, float beats, int midi, float volume = 0.16f)
    {
        float f = Midi(midi);
        int start = (int)(startBeat * beat * Rate);
        float hold = beats * beat * 0.92f;
        int count = (int)((hold + 0.12f) * Rate);
        notes.Add(new LeadNote(start, count, f, hold, volume));
    }

    /// <summary>A round bass: sine with a little second harmonic, plucked.</summary>
    public void Bass(float startBeat, float beats, int midi, float volume = 0.28f)
    {
        float f = Midi(midi);
        int start = (int)(startBeat * beat * Rate);
        float hold = beats * beat * 0.85f;
        int count = (int)((hold + 0.06f) * Rate);
        notes.Add(new BassNote(start, count, f, hold, volume));
    }

    /// <summary>A soft pad chord of the given notes over the span.</summary>
    public void Pad(float startBeat, float beats, int[] midis, float volume = 0.05f)
    {
        int start = (int)(startBeat * beat * Rate);
        float span = beats * beat;
        int count = (int)((span + 0.2f) * Rate);
        foreach (int m in midis) notes.Add(new PadNote(start, count, Midi(m), span, volume));
    }

    public void Kick(float atBeat, float volume = 0.5f)
    {
        int start = (int)(atBeat * beat * Rate);
        int count = (int)(0.25f * Rate);
        notes.Add(new KickNote(start, count, volume));
    }

    public void Snare(float atBeat, float volume = 0.22f)
    {
        int start = (int)(atBeat * beat * Rate);
        int count = (int)(0.2f * Rate);
        notes.Add(new SnareNote(start, count, TakeNoise(count), volume));
    }

    public void Hat(float atBeat, float volume = 0.06f)
    {
        int start = (int)(atBeat * beat * Rate);
        int count = (int)(0.05f * Rate);
        notes.Add(new HatNote(start, count, TakeNoise(count), volume));
    }

    /// <summary>The loop written so far, as a clip made while it plays, peak-limited to 0.9.</summary>
    public AudioClip Build(string name)
    {
        var loop = new Loop([.. notes], length);
        // one pass over the loop finds its peak; the clip then scales by it as a whole buffer would
        float peak = ProceduralAudio.Peak(loop);
        return new AudioClip(name, peak > 0.9f ? loop.Scaled(0.9f / peak) : loop, Rate);
    }

    /// <summary>
    /// The loop written whole into one buffer, note after note, each wrapped round the end, then
    /// peak-limited to 0.9: the samples the streamed clip of <see cref="Build"/> plays.
    /// </summary>
    public float[] RenderWhole()
    {
        var data = new float[length];
        foreach (var note in notes)
        {
            var c = new Cursor();
            note.Begin(ref c);
            for (int i = 0; i < note.Count; i++)
                data[(((note.Start + i) % length) + length) % length] += note.Next(ref c);
        }
        float peak = 0f;
        foreach (var v in data) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.9f) for (int i = 0; i < data.Length; i++) data[i] *= 0.9f / peak;
        return data;
    }

    /// <summary>The notes of a finished loop, read as a stream.</summary>
    sealed class Loop(Note[] notes, int length) : SampleStream
    {
        public readonly Note[] Notes = notes;
        public override int FrameCount => length;
        public override SampleReader OpenReader() => new LoopReader(this);

        sealed class LoopReader : SampleReader
        {
            readonly Loop loop;
            readonly Cursor[] cursors;

            public LoopReader(Loop loop)
            {
                this.loop = loop;
                cursors = new Cursor[loop.Notes.Length];
                for (int j = 0; j < cursors.Length; j++) loop.Notes[j].Begin(ref cursors[j]);
            }

            public override void Read(int start, Span<float> destination)
            {
                int len = loop.FrameCount, end = start + destination.Length;
                if (start < 0 || end > len) throw new ArgumentOutOfRangeException(nameof(start), $"frames {start}..{end} are outside the loop's {len}");
                destination.Clear();
                var all = loop.Notes;
                for (int j = 0; j < all.Length; j++)
                {
                    var note = all[j];
                    if (note.Count <= 0) continue;
                    ref var c = ref cursors[j];
                    // a note covers loop positions Start .. Start+Count-1, wrapped round the end as
                    // often as it is long; each lap that falls in the block is made in the note's order
                    long first = note.Start, last = (long)note.Start + note.Count - 1;
                    for (long lap = FloorDiv(first, len); lap <= FloorDiv(last, len); lap++)
                    {
                        long offset = lap * len - note.Start; // note sample i sits at loop position i + offset
                        int i0 = (int)Math.Max(0, start + offset), i1 = (int)Math.Min(note.Count, end + offset);
                        if (i0 >= i1) continue;
                        if (c.I > i0) note.Begin(ref c);
                        while (c.I < i0) note.Next(ref c);
                        int at = (int)(i0 - offset) - start;
                        for (int i = i0; i < i1; i++) destination[at++] += note.Next(ref c);
                    }
                }
            }

            static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
        }
    }

    // ----- the game's two themes -----

    /// <summary>The menus' theme: a relaxed, bright eight-bar tune in C (C, A minor, F, G).</summary>
    public static AudioClip MenuTheme() => MenuNotes().Build("MenuTheme");

    internal static MusicSynth MenuNotes()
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
        return s;
    }

    /// <summary>The race theme: a driving eight-bar loop in A minor (Am, F, C, G) with a pumping bass.</summary>
    public static AudioClip RaceTheme() => RaceNotes().Build("RaceTheme");

    internal static MusicSynth RaceNotes()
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
        return s;
    }
}
