namespace Skarvel.Platform;

/// <summary>
/// Writes mono samples to a 16-bit PCM WAV file as they come; the header's sizes are brought up to
/// date every second of sound and on <see cref="Dispose"/>. Writing allocates nothing per buffer.
/// </summary>
public sealed class WavRecorder : IAudioTap, IDisposable
{
    readonly FileStream file;
    readonly byte[] buffer = new byte[8192];
    long dataBytes, headerAt;
    bool failed, disposed;

    public int SampleRate { get; }
    public string Path { get; }
    public long FramesWritten => dataBytes / 2;

    /// <summary>Creates (or replaces) the file; throws IOException and friends when it cannot.</summary>
    public WavRecorder(string path, int sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        SampleRate = sampleRate;
        file = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WriteHeader();
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (failed || disposed) return;
        try
        {
            while (samples.Length > 0)
            {
                int n = Math.Min(samples.Length, buffer.Length / 2);
                for (int i = 0; i < n; i++)
                {
                    int s = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
                    buffer[2 * i] = (byte)s;
                    buffer[2 * i + 1] = (byte)(s >> 8);
                }
                file.Write(buffer, 0, n * 2);
                dataBytes += n * 2;
                samples = samples[n..];
            }
            // the sizes in the header are kept current about once a second, so a recording cut
            // off by a killed process still reads as a whole WAV file up to that point
            if (dataBytes - headerAt >= SampleRate * 2L)
            {
                WriteHeader();
                file.Flush();
                headerAt = dataBytes;
            }
        }
        catch (IOException e)
        {
            failed = true;
            Debug.LogError($"The sound recording '{Path}' stopped: {e.Message}");
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BitConverter.TryWriteBytes(h[16..], 16u);
        BitConverter.TryWriteBytes(h[20..], (ushort)1); // PCM
        BitConverter.TryWriteBytes(h[22..], (ushort)1); // mono
        BitConverter.TryWriteBytes(h[24..], (uint)SampleRate);
        BitConverter.TryWriteBytes(h[28..], (uint)SampleRate * 2);
        BitConverter.TryWriteBytes(h[32..], (ushort)2);
        BitConverter.TryWriteBytes(h[34..], (ushort)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], (uint)Math.Min(uint.MaxValue, dataBytes));
        file.Position = 0;
        file.Write(h);
        file.Position = 44 + dataBytes;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            WriteHeader();
            file.Flush();
        }
        catch (IOException e) { Debug.LogError($"The sound recording '{Path}' could not be finished: {e.Message}"); }
        file.Dispose();
    }

    /// <summary>Reads a mono 16-bit WAV written by this class back as samples (tests, tools).</summary>
    public static float[] ReadMono16(string path, out int sampleRate)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || bytes[0] != 'R' || bytes[8] != 'W') throw new InvalidDataException($"'{path}' is not a WAV file");
        sampleRate = BitConverter.ToInt32(bytes, 24);
        int count = (int)Math.Min(BitConverter.ToUInt32(bytes, 40), (uint)(bytes.Length - 44)) / 2;
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = BitConverter.ToInt16(bytes, 44 + 2 * i) / 32767f;
        return samples;
    }
}
