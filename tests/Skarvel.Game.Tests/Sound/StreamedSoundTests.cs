using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Sound;

/// <summary>
/// The long sounds are made while they play: the music loops read however they are read give the
/// loop written whole, and every streamed sound reads the same in pieces, jumping about, as at once.
/// </summary>
public class StreamedSoundTests
{
    public static TheoryData<string> Loops => new() { "menu", "race", "tail past the end", "note longer than the loop" };

    static MusicSynth Written(string which)
    {
        switch (which)
        {
            case "menu": return MusicSynth.MenuNotes();
            case "race": return MusicSynth.RaceNotes();
            case "tail past the end":
            {
                var s = new MusicSynth(120f, 4);
                s.Kick(0f);
                s.Lead(3.5f, 1f, 72);    // rings on over the seam into the first beat
                s.Hat(3.9f);
                s.Snare(3.95f);          // the drum noise dealt on after a wrapped note
                s.Bass(1f, 1f, 40, 2f);  // loud: the loop is scaled down to its 0.9 peak
                return s;
            }
            default:
            {
                var s = new MusicSynth(240f, 2); // half a second
                s.Pad(0.5f, 3f, [60, 64]);      // 0.95 s: laps the loop onto itself
                s.Hat(1.8f);
                return s;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_streamed_loop_is_the_loop_written_whole_however_it_is_read(string which)
    {
        var synth = Written(which);
        var whole = synth.RenderWhole();
        var clip = synth.Build(which);
        Assert.NotNull(clip.Stream);
        Assert.Equal(whole.Length, clip.FrameCount);
        Assert.True(whole.AsSpan().SequenceEqual(clip.ReadAll()), "read at once");
        Assert.Contains(whole, v => v != 0f);
        Assert.True(whole.Max(MathF.Abs) <= 0.9f);

        AssertReadsAsWhole(clip.Stream!, whole);
    }

    public static TheoryData<string> Streamed => new() { "Crowd", "Cheer1", "Cheer4" };

    [Theory]
    [MemberData(nameof(Streamed))]
    public void Each_streamed_sound_of_the_game_reads_the_same_in_pieces_and_jumps_as_whole(string name)
    {
        var set = new GameSounds.SoundSet();
        var clip = name.StartsWith("Cheer") ? set.Cheers.Value[name[^1] - '1'] : set.Clips.Select(m => m.Value).Single(c => c.Name == name);
        Assert.Equal(name, clip.Name);
        Assert.NotNull(clip.Stream);
        var whole = clip.ReadAll();
        Assert.Contains(whole, v => v != 0f);
        AssertReadsAsWhole(clip.Stream!, whole);
    }

    /// <summary>Front to back in odd pieces twice round, as a playing voice reads, then jumping about, backward too.</summary>
    static void AssertReadsAsWhole(SampleStream stream, float[] whole)
    {
        var reader = stream.OpenReader();
        var piece = new float[997];
        for (int lap = 0; lap < 2; lap++)
            for (int at = 0; at < whole.Length; at += piece.Length)
            {
                var part = piece.AsSpan(0, Math.Min(piece.Length, whole.Length - at));
                reader.Read(at, part);
                Assert.True(whole.AsSpan(at, part.Length).SequenceEqual(part), $"lap {lap} at {at}");
            }
        var rnd = new Random(11);
        var jump = new float[5000];
        for (int k = 0; k < 30; k++)
        {
            int at = rnd.Next(whole.Length), n = Math.Min(rnd.Next(1, jump.Length), whole.Length - at);
            reader.Read(at, jump.AsSpan(0, n));
            Assert.True(whole.AsSpan(at, n).SequenceEqual(jump.AsSpan(0, n)), $"jump to {at}");
        }
    }

    [Fact]
    public void A_tail_past_the_end_sounds_at_the_start_and_the_mixer_plays_the_streamed_theme_as_the_held_one()
    {
        // nothing starts at the loop's start; the lead written last rings over the seam into it
        var synth = new MusicSynth(120f, 4);
        synth.Lead(3.5f, 1f, 72);
        var start = synth.Build("tail").ReadAll().AsSpan(0, 2000);
        Assert.Contains(start.ToArray(), v => MathF.Abs(v) > 0.01f);

        // the race theme in the game's mixer over the loop's seam, held against streamed
        var race = GameSounds.RaceTheme;
        var held = new AudioClip("held", race.ReadAll(), race.Frequency);
        var a = new SoftwareMixer(44100);
        var b = new SoftwareMixer(44100);
        a.Play(race, 1f, 1f, true);
        b.Play(held, 1f, 1f, true);
        var outA = new float[(int)((race.Length + 1f) * 44100)];
        var outB = new float[outA.Length];
        for (int at = 0; at < outA.Length; at += 735)
        {
            int n = Math.Min(735, outA.Length - at);
            a.Mix(outA.AsSpan(at, n));
            b.Mix(outB.AsSpan(at, n));
        }
        Assert.True(outA.AsSpan().SequenceEqual(outB));
    }
}
