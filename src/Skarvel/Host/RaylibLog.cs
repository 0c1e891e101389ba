using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Debug = Skarvel.Platform.Debug;

namespace Skarvel.Host;

/// <summary>
/// Routes raylib's own log lines through the game's logger at their level: information lines
/// reach the log file (and the terminal only with --verbose), warnings and errors the terminal.
/// </summary>
static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf")] static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, void* args);

    /// <summary>While set, raylib's warnings are logged as information (the caller reports the outcome itself).</summary>
    public static bool Hushed { get; set; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text;
            // a va_list is a plain pointer on x86-64 Linux, which is where vsnprintf can take it
            if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            {
                byte* buffer = stackalloc byte[1024];
                int n = VsnPrintf(buffer, 1024, format, args);
                text = n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, 1023));
            }
            else text = new string(format);
            text = "raylib: " + text;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning when Hushed: Debug.Log(text); break;
                case TraceLogLevel.Warning: Debug.LogWarning(text); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: Debug.LogError(text); break;
                default: Debug.Log(text); break;
            }
        }
        catch (Exception)
        {
            // a log line is never worth stopping the native library for
        }
    }
}
