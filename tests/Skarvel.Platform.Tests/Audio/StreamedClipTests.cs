/*
 * Compares clips generated on demand with the same samples held in memory. Ramble makes noise in
 * which each sample depends on the ones before it, so a wrongly skipped or repeated stretch
 * changes what follows. Its readers log their requests in a list on the clip, which lets one test
 * check the order of reads while another compares the mixed output of two equally driven mixers.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Audio;

/// <summary>A clip made while it plays mixes exactly as the same clip held whole, and is read front to back.</summary>
public sealed class StreamedClipTests
{
    /// <summary>Frame i of a clip that carries a running state (so a reader that skipped or repeated work would show).</summary>
    sealed class Ramble(int frames) : SampleStream
    {
        public readonly List<(int Start, int Length)> Reads = new();
        public override int FrameCount => frames;
        public override SampleReader OpenReader() => new Reader(this);

        /// <summary>
        /// Runs the same steps from the same starting state as a new Reader, so both give identical
        /// floats.
        /// </summary>
        public float[] Whole()
        {
            var all = new float[frames];
            uint n = 1;
            float low = 0f;
            for (int i = 0; i < frames; i++) all[i] = Step(ref n, ref low, i);
            return all;
        }

        static float Step(ref uint n, ref float low, int i)
        {
            // A xorshift generator: its state must not be zero, which would stay zero, hence the
            // start at 1.
            n ^= n << 13; n ^= n >> 17; n ^= n << 5;
            // The upper 24 bits are scaled to -1 up to 1 and smoothed by moving 0.3 of the way
            // toward them. With low within ±1, the result stays within 0.4 + 0.3 = 0.7.
            low += ((n >> 8) * (2f / (1 << 24)) - 1f - low) * 0.3f;
            return 0.4f * low + 0.3f * MathF.Sin(i * 0.05f);
        }

        sealed class Reader(Ramble clip) : SampleReader
        {
            int next;
            uint n = 1;
            float low;

            public override void Read(int start, Span<float> destination)
            {
                clip.Reads.Add((start, destination.Length));
                // The state cannot run backward, so an earlier start begins again at frame 0 and
                // steps up to it. With next at 1000 and start at 500, 500 frames are computed and
                // dropped before the first is stored; a start ahead of next is reached the same
                // way.
                if (start < next) { next = 0; n = 1; low = 0f; }
                while (next < start) Step(ref n, ref low, next++);
                for (int i = 0; i < destination.Length; i++) destination[i] = Step(ref n, ref low, next++);
            }
        }
    }

    [Theory]
    [InlineData(22050, 1f, true)]      // a clip at half the mixer's rate: every frame read twice in a row
    [InlineData(44100, 1f, true)]
    [InlineData(22050, 0.77f, true)]
    [InlineData(44100, 2.3f, true)]
    [InlineData(22050, -1f, true)]     // backward
    [InlineData(22050, 1f, false)]     // ends instead of looping
    public void A_streamed_clip_mixes_sample_for_sample_as_the_clip_held_whole(int clipRate, float pitch, bool loop)
    {
        const int mixRate = 44100;
        var stream = new Ramble(3 * SoftwareMixer.StreamBlockFrames + 517); // not a whole number of blocks
        var streamed = new AudioClip("streamed", stream, clipRate);
        var held = new AudioClip("held", stream.Whole(), clipRate);
        var a = new SoftwareMixer(mixRate);
        var b = new SoftwareMixer(mixRate);
        // Volume, pitch and loop are the same for both, so the source of the samples is the only
        // difference.
        int va = a.Play(streamed, 0.8f, pitch, loop), vb = b.Play(held, 0.8f, pitch, loop);
        var outA = new float[mixRate * 2];
        var outB = new float[outA.Length];
        // The fixed seed repeats the same chunk sizes on each run. They vary from 1 to 2999
        // frames, so calls to Mix end at odd places within the stream's blocks.
        var rnd = new Random(3);
        for (int at = 0, turn = 0; at < outA.Length; turn++)
        {
            int n = Math.Min(outA.Length - at, rnd.Next(1, 3000));
            // Twenty chunks come to at most 59,980 of the 88,200 frames, so the seek is always
            // reached. Both mixers must seek at the same point or the outputs would part.
            if (turn == 20) { a.SetTime(va, 0.05f); b.SetTime(vb, 0.05f); } // a seek mid-way
            a.Mix(outA.AsSpan(at, n));
            b.Mix(outB.AsSpan(at, n));
            at += n;
        }
        Assert.True(outA.AsSpan().SequenceEqual(outB), "the streamed mix differs from the held one");
        // Two silent outputs would also be equal, so some sound is required.
        Assert.Contains(outA, s => s != 0f);
        Assert.Equal(b.IsFinished(vb), a.IsFinished(va));
    }

    [Fact]
    public void Playing_forward_reads_each_block_once_where_the_last_read_ended_and_starts_again_at_the_seam()
    {
        var stream = new Ramble(5 * SoftwareMixer.StreamBlockFrames + 300);
        var mixer = new SoftwareMixer(44100);
        mixer.Play(new AudioClip("slow", stream, 22050), 1f, 0.9f, loop: true);
        // 735 frames are 1/60 s at 44,100, so 600 calls make the 10 s.
        var output = new float[735];
        for (int frame = 0; frame < 600; frame++) mixer.Mix(output); // 10 s: several laps of the clip
        int seams = 0;
        for (int i = 1; i < stream.Reads.Count; i++)
        {
            var (start, _) = stream.Reads[i];
            var (prevStart, prevLength) = stream.Reads[i - 1];
            // A read from 0 is allowed only once the one before it has reached the clip's last
            // frame; other reads must continue where the previous one ended.
            if (start == 0) { seams++; Assert.Equal(stream.FrameCount, prevStart + prevLength); continue; }
            Assert.Equal(prevStart + prevLength, start);
        }
        Assert.InRange(seams, 35, 37); // 10 s at 0.9 × 22,050 frames a second, 5,420 frames a lap
        Assert.All(stream.Reads, r => Assert.InRange(r.Length, 1, 2 * SoftwareMixer.StreamBlockFrames));
    }

    [Fact]
    public void A_streamed_clip_reports_its_length_copies_whole_on_request_and_has_no_held_samples()
    {
        var stream = new Ramble(1000);
        var clip = new AudioClip("s", stream, 22050);
        Assert.Equal(1000, clip.FrameCount);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(stream.Whole(), clip.ReadAll());
        // Samples gives direct access to a held array, which a streamed clip does not have;
        // ReadAll works for both kinds.
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
        var held = new AudioClip("h", [0.1f, 0.2f], 22050);
        var copy = held.ReadAll();
        copy[0] = 9f;
        Assert.Equal(0.1f, held.Samples[0]); // a copy, not the clip's own samples
    }
}
