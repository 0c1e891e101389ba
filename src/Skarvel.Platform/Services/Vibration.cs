namespace Skarvel.Platform;

/// <summary>Device vibration. A desktop has no motor, so a call only counts (tests read <see cref="Count"/>).</summary>
public static class Vibration
{
    static int count;

    /// <summary>Calls to <see cref="Vibrate"/> since start-up or the last <see cref="Reset"/>.</summary>
    public static int Count => Volatile.Read(ref count);

    public static void Vibrate() => Interlocked.Increment(ref count);

    public static void Reset() => Interlocked.Exchange(ref count, 0);
}
