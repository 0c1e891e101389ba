namespace Skarvel.Platform;

/// <summary>
/// A sound: interleaved float samples in [-1, 1] at a sample rate, either held in memory or made
/// while it plays by a <see cref="SampleStream"/> (mono; the long music loops).
/// </summary>
public sealed class AudioClip
{
    readonly float[]? samples;

    public string Name { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Interleaved samples (frame after frame, one value per channel) of a clip held in memory.</summary>
    /// <exception cref="InvalidOperationException">The clip is streamed (see <see cref="ReadAll"/>).</exception>
    public float[] Samples => samples ?? throw new InvalidOperationException($"{Name} is made while it plays and holds no samples; ReadAll makes a copy");
    /// <summary>Where a streamed clip's samples come from; null for a clip held in memory.</summary>
    public SampleStream? Stream { get; }
    /// <summary>Sample frames (samples per channel).</summary>
    public int FrameCount => Stream?.FrameCount ?? samples!.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => (float)FrameCount / Frequency;

    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips have one or two channels");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));
        Name = name ?? "";
        this.samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>A mono clip whose samples are made while it plays.</summary>
    public AudioClip(string name, SampleStream stream, int frequency)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate must be positive");
        if (stream.FrameCount < 0) throw new ArgumentException("a stream has no negative length", nameof(stream));
        Name = name ?? "";
        Stream = stream;
        Frequency = frequency;
        Channels = 1;
    }

    /// <summary>A copy of every sample (a streamed clip is made whole for it: for tests and tools, not for playing).</summary>
    public float[] ReadAll()
    {
        if (samples != null) return (float[])samples.Clone();
        var all = new float[Stream!.FrameCount];
        Stream.OpenReader().Read(0, all);
        return all;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Frequency} Hz, {Channels} ch{(Stream != null ? ", streamed" : "")})";
}
