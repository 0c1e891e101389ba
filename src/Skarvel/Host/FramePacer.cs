using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skarvel.Host;

/// <summary>
/// Holds the window's frames to a steady rate. Each frame ends at a deadline one period after the
/// last one (not one period after the frame's own end), so the rate comes out exact however long
/// the frames' work takes, and a frame a little late is made up by the next one starting at once.
/// A frame that took two periods or more (a scene load, the window dragged) starts the cadence
/// afresh instead of being followed by a burst of short frames.
///
/// The wait sleeps until <see cref="SpinMargin"/> before the deadline and spins the rest: on a
/// busy machine the system's sleep often wakes a few tenths of a millisecond late (now and then
/// more), and a sleep all the way would then stretch the frame past its period. The spin costs at
/// most the margin of one core a frame.
/// </summary>
internal sealed partial class FramePacer
{
    /// <summary>What is left of a wait when the pacer stops sleeping and spins.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(1.0);

    readonly long period, margin;
    readonly Func<long> now;
    readonly Action<long> sleep;
    long deadline;

    /// <summary>A pacer for <paramref name="fps"/> frames a second; none (0 or less) lets frames run as fast as they come.</summary>
    public FramePacer(int fps) : this(fps, Stopwatch.GetTimestamp, SleepTicks, Stopwatch.Frequency) { }

    /// <summary>For tests: a clock and a sleep (both in ticks of <paramref name="frequency"/> a second).</summary>
    internal FramePacer(int fps, Func<long> clock, Action<long> sleeper, long frequency)
    {
        period = fps > 0 ? (long)Math.Round(frequency / (double)fps) : 0;
        margin = (long)(SpinMargin.TotalSeconds * frequency);
        now = clock;
        sleep = sleeper;
    }

    /// <summary>
    /// Waits until the end of the frame that began at the last deadline and returns the time the
    /// wait ended at (the start of the next frame). Unpaced, it returns at once.
    /// </summary>
    public long Wait()
    {
        long t = now();
        if (period == 0) return t;
        if (deadline == 0) { deadline = t; return t; }
        deadline += period;
        if (t - deadline >= period) { deadline = t; return t; } // far behind: a fresh cadence from now
        if (t >= deadline) return t;                             // a little late: the next frame begins at once
        long rest = deadline - t - margin;
        if (rest > 0) sleep(rest);
        while ((t = now()) < deadline) Thread.SpinWait(16);
        return t;
    }

    static void SleepTicks(long ticks)
    {
        double seconds = ticks / (double)Stopwatch.Frequency;
        if (OperatingSystem.IsLinux())
        {
            long ns = (long)(seconds * 1e9);
            var span = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            nanosleep(in span, IntPtr.Zero); // woken early by a signal: the spin covers the rest
        }
        else
        {
            int ms = (int)(seconds * 1000.0);
            if (ms > 0) Thread.Sleep(ms);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int nanosleep(in TimeSpec duration, IntPtr remaining);
}
