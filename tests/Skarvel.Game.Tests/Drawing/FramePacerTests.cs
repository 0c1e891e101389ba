using Skarvel.Host;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>The window's frame cap, on a clock of microseconds that a test moves.</summary>
public sealed class FramePacerTests
{
    /// <summary>A clock that moves a little at every reading (so a spin ends), and by what a sleep asks plus an oversleep.</summary>
    sealed class FakeClock
    {
        public long Now;
        public long Oversleep;
        public readonly List<long> Sleeps = new();
        public long Read() => Now += 20;
        public void Sleep(long ticks) { Sleeps.Add(ticks); Now += ticks + Oversleep; }
    }

    const long Period = 16_667; // 60 a second, in microseconds

    static (FramePacer Pacer, FakeClock Clock) Make(int fps = 60)
    {
        var clock = new FakeClock();
        return (new FramePacer(fps, clock.Read, clock.Sleep, 1_000_000), clock);
    }

    [Theory]
    [InlineData(0)]   // the system wakes the sleep on time
    [InlineData(600)] // or late, within the spin's margin
    public void Frames_end_on_a_steady_cadence_whatever_their_work_takes(long oversleep)
    {
        var (pacer, clock) = Make();
        clock.Oversleep = oversleep;
        long first = pacer.Wait();
        long[] work = [5_000, 11_000, 2_000, 15_500, 7_000];
        for (int i = 0; i < work.Length; i++)
        {
            long deadline = first + (i + 1) * Period;
            clock.Now += work[i];
            long waitFrom = clock.Now;
            long end = pacer.Wait();
            // each frame ends at its deadline, to within the clock's step: never a period plus the work
            Assert.InRange(end - deadline, 0, 40);
            // it slept for all but the margin of the wait, and spun the rest
            Assert.Equal(i + 1, clock.Sleeps.Count);
            Assert.InRange(clock.Sleeps[^1], deadline - waitFrom - 1_000 - 40, deadline - waitFrom - 1_000);
        }
    }

    [Fact]
    public void A_late_frame_is_made_up_by_the_next_and_one_far_behind_starts_a_fresh_cadence()
    {
        var (pacer, clock) = Make();
        long first = pacer.Wait();
        clock.Now += Period + 3_000; // 3 ms late: no wait at all
        long late = pacer.Wait();
        Assert.InRange(late - first, Period + 3_000, Period + 3_100);
        clock.Now += 4_000;
        Assert.InRange(pacer.Wait() - first, 2 * Period, 2 * Period + 40); // the next frame is short, and the rate holds

        clock.Now += 3 * Period; // a stall (a load): no burst of frames to catch up
        long fresh = pacer.Wait();
        clock.Now += 1_000;
        Assert.InRange(pacer.Wait() - fresh, Period, Period + 40);
    }

    [Fact]
    public void Without_a_cap_frames_never_wait()
    {
        var (pacer, clock) = Make(fps: 0);
        for (int i = 0; i < 3; i++)
        {
            long before = clock.Now;
            pacer.Wait();
            Assert.Equal(before + 20, clock.Now);
        }
        Assert.Empty(clock.Sleeps);
    }
}
