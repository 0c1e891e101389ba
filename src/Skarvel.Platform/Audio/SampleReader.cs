namespace Skarvel.Platform;

/// <summary>Reads a <see cref="SampleStream"/>: cheapest front to back, any frame range allowed.</summary>
public abstract class SampleReader
{
    /// <summary>Writes frames <paramref name="start"/> to <paramref name="start"/> + length - 1, all within the clip.</summary>
    public abstract void Read(int start, Span<float> destination);
}
