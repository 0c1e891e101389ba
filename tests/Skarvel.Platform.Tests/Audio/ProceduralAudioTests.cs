/*
 * Generates the synthesized sounds and checks the samples themselves: loudness, range,
 * repeatability, pitch, loop seam and tune length. Nothing is played, so neither a host nor an
 * audio backend is needed. The same set of generators runs through one shared theory, and the
 * other tests take up properties of a single generator or of the note parser.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Audio;

public sealed class ProceduralAudioTests
{
    /// <summary>
    /// Hands out factories rather than finished clips, so the theory can make each sound twice and
    /// compare the two results sample by sample.
    /// </summary>
    public static IEnumerable<object[]> Generators() => new (string, Func<AudioClip>)[]
    {
        ("tone", () => ProceduralAudio.Tone(440f, 0.5f, Waveform.Square, Envelope.Pluck)),
        ("noise", () => ProceduralAudio.Tone(440f, 0.2f, Waveform.Noise)),
        ("click", ProceduralAudio.Click),
        ("coin", ProceduralAudio.Coin),
        ("star", ProceduralAudio.Star),
        ("crash", ProceduralAudio.Crash),
        ("engine", () => ProceduralAudio.EngineLoop()),
        ("whoosh", ProceduralAudio.Whoosh),
        ("music", ProceduralAudio.Music),
        ("applause", () => ProceduralAudio.Applause()),
    }.Select(g => new object[] { g.Item1, g.Item2 });

    [Theory]
    [MemberData(nameof(Generators))]
    public void Every_sound_is_audible_in_range_and_the_same_each_time(string name, Func<AudioClip> make)
    {
        var clip = make();
        var samples = clip.ReadAll(); // the applause is made while it plays: read whole
        Assert.True(clip.Length > 0.02f, name);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // The root mean square measures loudness over the whole clip, so a lone peak in near
        // silence does not pass.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms})");
        Assert.Equal(samples, make().ReadAll());
        // starts and ends quietly, so playing it does not click
        if (name != "engine") Assert.True(MathF.Abs(samples[^1]) < 0.05f, $"{name} ends at {samples[^1]}");
    }

    [Fact]
    public void Engine_loop_joins_its_end_to_its_start()
    {
        var s = ProceduralAudio.EngineLoop(57f).Samples;
        float biggestStep = 0f;
        // The largest step between neighbouring samples is the yardstick for the seam: a jump from
        // the last sample to the first that is no bigger, give or take 1%, is lost among the
        // others.
        for (int i = 1; i < s.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep * 1.01f, $"seam {MathF.Abs(s[0] - s[^1])} vs step {biggestStep}");
    }

    [Fact]
    public void Tone_has_the_pitch_asked_for()
    {
        var s = ProceduralAudio.Tone(441f, 1f).Samples;
        int crossings = 0;
        // A tone crosses zero upward once per period, so the count over one second is its
        // frequency. The range leaves room for crossings lost at either end.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        Assert.InRange(crossings, 439, 442);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C5", 523.2511f)]
    [InlineData("C#4", 277.1826f)]
    [InlineData("Eb3", 155.5635f)]
    public void Note_names_give_their_pitch(string name, float hz)
    {
        Assert.True(Note.TryFrequency(name, out float f));
        Assert.Equal(hz, f, 2);
    }

    [Fact]
    public void Tunes_last_their_beats_and_skip_bad_notes_with_a_warning()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel l, string t) { if (l == LogLevel.Warning) warnings.Add(t); }
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        try
        {
            // A number after the slash gives the beats, one if absent, and "-" is a rest. "H9" and
            // "G5/x" cannot be read: they give one warning each and add no length.
            var clip = ProceduralAudio.Music("C5 E5/0.5 - H9 G5/x G5/1.5", 120f);
            Assert.Equal(4 * 0.5f, clip.Length, 3); // 1 + 0.5 + 1 (rest) + 1.5 beats at half a second each
            Assert.Equal(2, warnings.Count);
            // A tune without notes still yields a clip of some length, with a third warning.
            var empty = ProceduralAudio.Music(Array.Empty<Note>());
            Assert.True(empty.Length > 0f);
            Assert.Equal(3, warnings.Count);
        }
        finally { Debug.MessageLogged -= OnLog; }
    }
}
