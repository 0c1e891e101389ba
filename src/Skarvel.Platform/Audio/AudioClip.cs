namespace Skarvel.Platform;

/// <summary>A sound held in memory: interleaved float samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Interleaved samples (frame after frame, one value per channel).</summary>
    public float[] Samples { get; }
    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => (float)FrameCount / Frequency;

    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips have one or two channels");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));
        Name = name ?? "";
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Frequency} Hz, {Channels} ch)";
}
