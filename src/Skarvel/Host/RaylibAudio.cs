using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skarvel.Platform;

namespace Skarvel.Host;

/// <summary>
/// The sound device as an output of the game's own mixer: one mono float stream that the mixer
/// fills, a sub-buffer at a time, whenever the device has played one. Opening the device keeps
/// the native sound library's start-up chatter off the terminal (on a machine without a sound
/// card it prints pages of errors); the game logs one warning instead.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Frames per device sub-buffer (two of them play in turn): about 46 ms at 44.1 kHz.</summary>
    public const int BufferFrames = 2048;

    AudioStream stream;
    bool disposed;

    RaylibAudio(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the sound device; without one logs a single warning and returns null.</summary>
    public static RaylibAudio? TryCreate(int sampleRate)
    {
        try
        {
            NativeQuiet.SilenceAlsaErrors();
            RaylibLog.Hushed = true;
            using (NativeQuiet.StderrToNull())
                Raylib.InitAudioDevice();
            RaylibLog.Hushed = false;
            if (!Raylib.IsAudioDeviceReady())
            {
                Skarvel.Platform.Debug.LogWarning("No sound device: the game runs silently");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Skarvel.Platform.Debug.LogWarning("No sound device: the game runs silently");
            return null;
        }
        finally { RaylibLog.Hushed = false; }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var s = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        Raylib.PlayAudioStream(s);
        Skarvel.Platform.Debug.Log($"sound device open: {sampleRate} Hz mono, {BufferFrames}-frame buffers");
        return new RaylibAudio(s);
    }

    public int FramesWanted => !disposed && Raylib.IsAudioStreamProcessed(stream) ? BufferFrames : 0;

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (disposed || samples.Length == 0) return;
        fixed (float* p = samples) Raylib.UpdateAudioStream(stream, p, samples.Length);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        using (NativeQuiet.StderrToNull())
            Raylib.CloseAudioDevice();
    }
}

/// <summary>Keeps native libraries' own printing off the player's terminal.</summary>
static unsafe class NativeQuiet
{
    [DllImport("libc", SetLastError = false)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = false)] static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = false)] static extern int close(int fd);
    [DllImport("libc", SetLastError = false, EntryPoint = "open")] static extern int open_(byte* path, int flags);
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")] static extern int SndLibErrorSetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    /// <summary>ALSA reports every probe of a missing card on standard error; route its reports to nowhere.</summary>
    public static void SilenceAlsaErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SndLibErrorSetHandler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Points the process's standard error at /dev/null until disposed (Linux; elsewhere does nothing).</summary>
    public static Restore StderrToNull()
    {
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            if (saved < 0) return default;
            ReadOnlySpan<byte> devNull = "/dev/null\0"u8;
            int nul;
            fixed (byte* p = devNull) nul = open_(p, 1 /* O_WRONLY */);
            if (nul < 0) { close(saved); return default; }
            dup2(nul, 2);
            close(nul);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return default; }
    }

    public readonly struct Restore(int saved) : IDisposable
    {
        readonly int saved1 = saved + 1; // 0 means nothing to restore

        public void Dispose()
        {
            if (saved1 == 0) return;
            dup2(saved1 - 1, 2);
            close(saved1 - 1);
        }
    }
}
