namespace Skarvel.Platform;

/// <summary>
/// The samples of a clip made while it plays instead of held in memory (a long music loop is
/// megabytes of floats). Mono. Every voice that plays the clip reads through a
/// <see cref="SampleReader"/> of its own, so two voices at different places do not disturb each
/// other. What a reader writes for a frame is the same wherever and in whatever pieces it is read.
/// A stream is shared between threads once made: it must not change after it is handed out.
/// </summary>
public abstract class SampleStream
{
    /// <summary>Sample frames in the clip.</summary>
    public abstract int FrameCount { get; }

    /// <summary>A reader for one voice, positioned nowhere in particular.</summary>
    public abstract SampleReader OpenReader();

    /// <summary>
    /// This stream with every sample times <paramref name="gain"/> (the stream itself for 1): the
    /// same samples as multiplying the whole clip's buffer once it is written.
    /// </summary>
    public SampleStream Scaled(float gain) => gain == 1f ? this : new ScaledStream(this, gain);

    sealed class ScaledStream(SampleStream under, float gain) : SampleStream
    {
        public override int FrameCount => under.FrameCount;
        public override SampleReader OpenReader() => new Reader(under.OpenReader(), gain);

        sealed class Reader(SampleReader under, float gain) : SampleReader
        {
            public override void Read(int start, Span<float> destination)
            {
                under.Read(start, destination);
                for (int j = 0; j < destination.Length; j++) destination[j] *= gain;
            }
        }
    }
}
