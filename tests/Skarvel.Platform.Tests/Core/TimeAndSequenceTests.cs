/*
 * Checks the engine's clock and the work that hangs on it: fixed steps, coroutines, delayed calls
 * and delayed destruction. The tests set Time.TimeScale, advance frames through the host and
 * compare step counts or log entries with values worked out by hand. The coroutines write to a
 * list passed in by the test, so the order of entries shows when each wait ended. Time is static,
 * so a test that needs a certain scale sets it itself.
 */
using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Core;

public sealed class Counter : Behaviour
{
    /// <summary>
    /// Counts the FixedUpdate calls on this component, to be compared with the engine's own step
    /// count.
    /// </summary>
    public int Fixed;
    protected internal override void FixedUpdate() => Fixed++;
}

public sealed class TimeAndSequenceTests : IDisposable
{
    readonly HeadlessHost host;

    public TimeAndSequenceTests()
    {
        Debug.ConsoleEnabled = false;
        host = new HeadlessHost(s => s.Register("Empty", _ => { }));
        host.LoadScene("Empty");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps come every 0.02 s of scaled time, so one real second at scale 0.6 gives 0.6 / 0.02 =
    /// 30 steps at 60 or 30 frames per second. At scale 0.000001 not even one step falls due.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 60, 30)]
    [InlineData(1f, 60, 50)]
    [InlineData(0.000001f, 60, 0)]
    [InlineData(0.6f, 30, 30)] // 30 frames per second gives the same number of steps
    public void One_real_second_gives_the_expected_number_of_fixed_steps(float scale, int fps, int steps)
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        host.Frame(); // start the component
        Time.TimeScale = scale;
        host.FrameTime = 1f / fps;
        // Both counts are taken after the starting frame, so that only the steps of the measured
        // second are compared.
        long before = Time.FixedStepCount;
        int fixedBefore = counter.Fixed;
        host.Frames(fps);
        Assert.Equal(steps, Time.FixedStepCount - before);
        Assert.Equal(steps, counter.Fixed - fixedBefore);
    }

    [Fact]
    public void A_long_frame_runs_only_a_few_steps_and_drops_the_backlog()
    {
        // At scale 1, 0.3 s would hold 15 steps of 0.02 s, but a frame runs only 4. The next short
        // frame runs none, which shows that the remainder was dropped and not carried over.
        host.Engine.Step(0.3f);
        Assert.Equal(4, host.Engine.LastFrameFixedSteps);
        host.Engine.Step(0.001f);
        Assert.Equal(0, host.Engine.LastFrameFixedSteps);
    }

    sealed class Runner : Behaviour { }

    static IEnumerator Waiter(List<string> log, YieldInstruction wait, string name)
    {
        log.Add(name + " begin");
        yield return wait;
        log.Add(name + " end");
    }

    [Fact]
    public void Scaled_waits_stop_during_pause_while_real_time_waits_go_on()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        Time.TimeScale = 0.000001f;
        r.StartCoroutine(Waiter(log, new WaitForSeconds(0.5f), "scaled"));
        r.StartCoroutine(Waiter(log, new WaitForSecondsRealtime(0.5f), "real"));
        // StartCoroutine runs the body up to its first yield at once, so both begin entries exist
        // before any frame.
        Assert.Equal(new[] { "scaled begin", "real begin" }, log);
        host.RunFor(1f);
        Assert.Equal(new[] { "scaled begin", "real begin", "real end" }, log);
        Time.TimeScale = 0.6f;
        // The scaled wait needs 0.5 / 0.6 = 0.833 s of real time. This stops at 0.783 s, about
        // 0.47 s scaled, and the next 0.1 s passes the mark.
        host.RunFor(0.5f / 0.6f - 0.05f);
        Assert.DoesNotContain("scaled end", log);
        host.RunFor(0.1f);
        Assert.Contains("scaled end", log);
    }

    static IEnumerator Steps(List<string> log)
    {
        log.Add("1");
        yield return null;
        log.Add("2 frame " + Time.FrameCount);
        yield return new WaitForFixedUpdate();
        log.Add("3 fixed " + Time.InFixedTimeStep);
        // The frame counter must still be below 10 when this wait starts, or the expected entry "4
        // frame 10" would carry a later number.
        yield return new WaitUntil(() => Time.FrameCount >= 10);
        log.Add("4 frame " + Time.FrameCount);
        yield return Nested(log);
        log.Add("6");
    }

    static IEnumerator Nested(List<string> log)
    {
        yield return null;
        log.Add("5 nested");
    }

    [Fact]
    public void Sequences_wait_for_frames_fixed_steps_conditions_and_nested_sequences()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        int startFrame = Time.FrameCount;
        var co = r.StartCoroutine(Steps(log));
        host.Frames(15);
        Assert.Equal(new[] { "1", $"2 frame {startFrame + 1}", "3 fixed True", "4 frame 10", "5 nested", "6" }, log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Sequences_stop_with_their_behaviour()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        r.StartCoroutine(Waiter(log, new WaitForSeconds(0.1f), "a"));
        r.GameObject.SetActive(false);
        host.RunFor(0.5f);
        // Switching the object on again must not resume the coroutine that was ended by switching
        // it off.
        r.GameObject.SetActive(true);
        host.RunFor(0.5f);
        Assert.Equal(new[] { "a begin" }, log);

        var r2 = new GameObject("r2").AddComponent<Runner>();
        int calls = 0;
        r2.Invoke(() => calls++, 0.1f);
        // Destroyed before the 0.1 s have passed, so the pending call has to go with its object.
        EngineObject.Destroy(r2.GameObject);
        host.RunFor(0.5f);
        Assert.Equal(0, calls);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void Delayed_destroy_happens_after_the_scaled_delay()
    {
        var go = new GameObject("later");
        Time.TimeScale = 1f;
        EngineObject.Destroy(go, 0.5f);
        host.RunFor(0.4f);
        Assert.False(go.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(go.IsDestroyed);
    }
}
