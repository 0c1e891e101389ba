/*
 * Mixes generated sine clips in software and examines the output samples directly. Most tests call
 * Mix with a buffer of known length, so time is simply the frame count divided by the rate. Update
 * is the other way in: it decides by itself how much to mix, from the frame time or from the
 * device's demand, and passes the result to the tap. The last test stands apart and checks that a
 * recorded WAV file reads back as written.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Audio;

public sealed class SoftwareMixerTests
{
    const int Rate = 8000;

    /// <summary>
    /// The clip's rate may differ from the mixer's, so that resampling can be tested apart from
    /// pitch.
    /// </summary>
    static AudioClip Sine(float hertz, float seconds, float amplitude = 0.5f, int rate = Rate)
    {
        var data = new float[(int)(seconds * rate)];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2f * MathF.PI * hertz * i / rate);
        return new AudioClip("sine", data, rate);
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, one per period; a sample of exactly zero is
    /// not counted twice.
    /// </summary>
    static int UpwardCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    sealed class Capture : IAudioTap
    {
        public readonly List<float> Samples = new();
        /// <summary>
        /// Copies the samples out, since a span cannot be kept after the call.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) { foreach (var s in samples) Samples.Add(s); }
    }

    /// <summary>
    /// Asks for perCall frames until it has been served the given number of times, then for none,
    /// which lets the mixer's Update come to an end.
    /// </summary>
    sealed class FakeDevice(int perCall, int calls) : IAudioDevice
    {
        int left = calls;
        public int Submitted;
        public int FramesWanted => left > 0 ? perCall : 0;
        public void Submit(ReadOnlySpan<float> samples) { Submitted += samples.Length; left--; }
    }

    [Theory]
    [InlineData(1f, 100)]    // a 100 Hz clip heard as made
    [InlineData(2f, 200)]    // pitch 2: an octave up
    [InlineData(0.5f, 50)]
    [InlineData(-1f, 100)]   // backward at the same rate
    public void Pitch_resamples_the_clip(float pitch, int crossingsPerSecond)
    {
        var mixer = new SoftwareMixer(Rate);
        // a clip at another rate than the mixer's is resampled too
        mixer.Play(Sine(100f, 4f, 0.5f, Rate / 2), 1f, pitch, loop: true);
        // One second of output, so the number of crossings is the frequency heard; one more or
        // less is allowed for the ends.
        var out1 = new float[Rate];
        mixer.Mix(out1);
        Assert.InRange(UpwardCrossings(out1), crossingsPerSecond - 1, crossingsPerSecond + 1);
    }

    [Fact]
    public void A_one_shot_ends_at_its_length_a_loop_goes_on_and_a_stopped_voice_fades_instead_of_clicking()
    {
        var mixer = new SoftwareMixer(Rate);
        int shot = mixer.Play(Sine(200f, 0.25f), 1f, 1f, loop: false);
        int loop = mixer.Play(Sine(200f, 0.25f), 1f, 1f, loop: true);
        // Half a second, twice the length of both clips: the one-shot is over, and the loop stands
        // at its seam, where its position reads as the clip's end.
        var buf = new float[Rate / 2];
        mixer.Mix(buf);
        Assert.True(mixer.IsFinished(shot));
        Assert.False(mixer.IsFinished(loop));
        Assert.Equal(0.25f, mixer.GetTime(loop), 2);

        // the loop's sound stops within a few milliseconds, but never in one jump
        mixer.Stop(loop);
        // The voice counts as finished at once, although its fade is still to come in the next
        // Mix.
        Assert.True(mixer.IsFinished(loop));
        var tail = new float[Rate / 10];
        mixer.Mix(tail);
        float biggestStep = 0f;
        for (int i = 1; i < tail.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(tail[i] - tail[i - 1]));
        Assert.True(biggestStep < 0.2f, $"step {biggestStep}");
        // Two spare frames cover the truncated fraction and the edge of the fade; from there on
        // the output must be exactly zero.
        int fadeFrames = (int)(SoftwareMixer.FadeOutSeconds * Rate) + 2;
        Assert.All(tail[fadeFrames..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Twelve_loud_voices_stay_inside_full_scale_and_the_master_volume_and_pause_apply()
    {
        var mixer = new SoftwareMixer(Rate);
        // Twelve voices at 0.9 could add up to 10.8, so a plain sum would leave the range of -1 to
        // 1.
        for (int i = 0; i < 12; i++) mixer.Play(Sine(110f * (i + 1), 1f, 0.9f), 1f, 1f, true);
        var buf = new float[Rate / 4];
        mixer.Mix(buf);
        Assert.All(buf, s => Assert.InRange(s, -1f, 1f));

        mixer.SetMasterVolume(0f);
        mixer.Mix(buf);
        mixer.Mix(buf); // past the volume ramp
        Assert.All(buf, s => Assert.Equal(0f, s));

        // The volume is raised again first, so that the silence checked next comes from the pause.
        mixer.SetMasterVolume(1f);
        mixer.SetPausedAll(true);
        mixer.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Without_a_device_a_frame_mixes_its_real_time_and_with_one_what_the_device_asks_both_into_the_tap()
    {
        var tap = new Capture();
        var mixer = new SoftwareMixer(Rate) { Tap = tap };
        mixer.Play(Sine(100f, 1f), 1f, 1f, true);
        mixer.Update(0.1f);
        mixer.Update(0.05f);
        // 0.1 s and 0.05 s at 8000 frames a second are 1200 samples.
        Assert.Equal(Rate * 15 / 100, tap.Samples.Count);

        // Three requests of 256 make 768 frames, where one second of frame time would have made
        // 8000.
        var device = new FakeDevice(256, 3);
        mixer.Device = device;
        tap.Samples.Clear();
        mixer.Update(1f); // the device's wishes rule, not the frame time
        Assert.Equal((768, 768), (device.Submitted, tap.Samples.Count));
    }

    [Fact]
    public void A_recording_reads_back_as_the_samples_written()
    {
        var path = Path.Combine(Path.GetTempPath(), $"skarvel-wav-{Guid.NewGuid():N}.wav");
        try
        {
            var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
            // The recorder is disposed before the file is read, and the two writes must join
            // without a gap.
            using (var wav = new WavRecorder(path, Rate))
            {
                wav.Write(samples.AsSpan(0, 400));
                wav.Write(samples.AsSpan(400));
            }
            var back = WavRecorder.ReadMono16(path, out int rate);
            Assert.Equal(Rate, rate);
            Assert.Equal(1000, back.Length);
            // A 16-bit step is about 0.00003, so the tolerance allows for rounding and little
            // more.
            for (int i = 0; i < back.Length; i++) Assert.InRange(back[i] - samples[i], -1e-4f, 1e-4f);
            // A 44-byte header and 1000 samples of two bytes.
            Assert.Equal(44 + 2000, new FileInfo(path).Length);
        }
        finally { File.Delete(path); }
    }
}
