namespace Skarvel.Platform;

/// <summary>Receives a copy of everything the mixer produces (a WAV recorder, a test).</summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<float> samples);
}
