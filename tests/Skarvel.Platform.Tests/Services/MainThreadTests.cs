/*
 * Checks the queue that carries work from other threads to the main thread, and the callbacks run
 * once per frame. Most of the work is driven by hand with RunPending, which returns how many
 * actions it ran; the last test lets a headless engine drain the queue instead. The queue is
 * static, so it is reset before and after a test.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public sealed class MainThreadTests : IDisposable
{
    public MainThreadTests() => MainThread.Reset();
    public void Dispose() => MainThread.Reset();

    [Fact]
    public void Posts_from_many_threads_run_on_the_caller_in_order_per_thread()
    {
        var seen = new List<(int thread, int i)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The copy k is needed because the lambdas would otherwise share i and see its later
            // values. The list needs no lock, since the actions run on the thread that calls
            // RunPending.
            for (int i = 0; i < 250; i++) { int k = i; MainThread.Post(() => seen.Add((t, k))); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(1000, MainThread.RunPending());
        for (int t = 0; t < 4; t++) Assert.Equal(Enumerable.Range(0, 250), seen.Where(s => s.thread == t).Select(s => s.i));
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run_and_reposts_wait_a_frame()
    {
        using var log = new TestFolder();
        int ran = 0;
        MainThread.Post(() => throw new InvalidOperationException("boom"));
        MainThread.Post(() => ran++);
        void Again() { ran++; MainThread.Post(Again); }
        MainThread.Post(Again);
        // The throwing action counts as run. Again posts itself while the queue is drained, and
        // that copy waits for the next call; otherwise this call would not end.
        Assert.Equal(3, MainThread.RunPending());
        Assert.Equal(2, ran);
        Assert.Equal(1, MainThread.RunPending());
        Assert.Equal(3, ran);
        Assert.Single(log.Warnings, w => w.Contains("boom"));
    }

    [Fact]
    public void The_engine_runs_the_queue_at_the_start_of_each_frame()
    {
        using var host = new HeadlessHost();
        int frameSeen = -1, callbacks = 0;
        MainThread.Post(() => frameSeen = Time.FrameCount);
        Action cb = () => callbacks++;
        MainThread.AddFrameCallback(cb);
        // Adding the same delegate twice registers it once: three frames give three calls, not
        // six.
        MainThread.AddFrameCallback(cb);
        host.Frames(3);
        Assert.Equal(1, frameSeen);
        Assert.Equal(3, callbacks);
        MainThread.RemoveFrameCallback(cb);
        host.Frame();
        Assert.Equal(3, callbacks);
    }
}
