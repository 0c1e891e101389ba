namespace Skarvel.Platform;

/// <summary>Where the mixed sound goes: the sound device (the window host's) or nothing.</summary>
public interface IAudioDevice
{
    /// <summary>Sample frames the device wants now (0 when its buffers are full).</summary>
    int FramesWanted { get; }
    /// <summary>Hands the device mono samples in [-1, 1] at the mixer's rate.</summary>
    void Submit(ReadOnlySpan<float> samples);
}
