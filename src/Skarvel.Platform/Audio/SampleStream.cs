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
}
