/*
 * Runs iterators as timed sequences, resumed at three points of the frame: after a fixed step,
 * after the updates and after the late updates. Start runs a sequence up to its first wait at
 * once; Advance stores in the Coroutine what it waits for, and at each point Resume asks Ready
 * which sequences may go on. Ending is always done by setting IsDone, whether the sequence
 * finished, failed, was stopped or lost its owner. Finished entries stay in the list until Compact
 * removes them.
 */
using System.Collections;

namespace Skarvel.Platform;

/// <summary>Marker base for the values a timed sequence can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of scaled time (stops during pause).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction { public float Seconds { get; } = seconds; }

/// <summary>Waits a number of real seconds (goes on during pause).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction { public float Seconds { get; } = seconds; }

/// <summary>Waits until after the next fixed (physics) step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>Waits until after this frame's late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction { public Func<bool> Condition { get; } = condition; }

/// <summary>Waits while a condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction { public Func<bool> Condition { get; } = condition; }

/// <summary>A running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    /// <summary>
    /// The iterator on top is the one running; those below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    /// <summary>
    /// Says which of the wait fields below counts; the others may still hold values from an earlier
    /// wait.
    /// </summary>
    internal WaitKind kind;
    /// <summary>
    /// A point in time, not a duration, on the scaled or the real clock depending on kind.
    /// </summary>
    internal double until;
    internal long afterFixedStep;
    internal int afterFrame;
    internal Func<bool>? condition;
    internal Coroutine? awaited;

    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Serves both as what a sequence waits for and as the phase given to Resume. Only NextFrame,
/// FixedStep and EndOfFrame are used as phases; times, conditions and awaited sequences are tested
/// in the NextFrame phase.
/// </summary>
internal enum WaitKind { NextFrame, ScaledTime, RealTime, FixedStep, EndOfFrame, Until, While, Other }

/// <summary>Runs the timed sequences of all behaviours at their points in the frame.</summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// List order is start order, and so also the order of resuming.
    /// </summary>
    readonly List<Coroutine> running = new(64);

    public int RunningCount
    {
        get { int n = 0; foreach (var c in running) if (!c.IsDone) n++; return n; }
    }

    public int CountFor(Behaviour b)
    {
        int n = 0;
        foreach (var c in running) if (!c.IsDone && c.owner == b) n++;
        return n;
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // A sequence that cannot start is returned as already done, not as null, so another
        // sequence that yields it goes straight on.
        if (!owner.IsAlive || owner.gameObject == null || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: {owner.GetType().Name} on '{owner.gameObject?.Name}' is inactive or destroyed");
            co.IsDone = true;
            return co;
        }
        // Listed before its first run, so that a StopAll made from inside the sequence reaches it
        // too.
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Sets the flag and leaves the list alone, so a stop made during Resume shifts no entries. A
    /// sequence that stops itself still runs on to its next yield.
    /// </summary>
    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in running) if (c.owner == owner) c.IsDone = true;
    }

    internal void StopEverything()
    {
        foreach (var c in running) c.IsDone = true;
        running.Clear();
    }

    /// <summary>Resumes sequences waiting for a fixed step (after each physics step).</summary>
    internal void AfterFixedStep() => Resume(WaitKind.FixedStep);

    /// <summary>Resumes sequences waiting on frames, times and conditions (after the updates).</summary>
    internal void AfterUpdate() => Resume(WaitKind.NextFrame);

    /// <summary>Resumes sequences waiting for the end of the frame.</summary>
    internal void AfterLateUpdate() => Resume(WaitKind.EndOfFrame);

    void Resume(WaitKind phase)
    {
        int count = running.Count; // sequences started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            // An inactive owner ends the sequence for good; activating the owner again does not
            // continue it.
            if (!co.owner.IsAlive || co.owner.gameObject == null || !co.owner.GameObject.ActiveInHierarchy) { co.IsDone = true; continue; }
            if (Ready(co, phase)) Advance(co);
        }
        // Compacting moves entries, so it waits until the index loop is over.
        Compact();
    }

    static bool Ready(Coroutine co, WaitKind phase)
    {
        switch (co.kind)
        {
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep && Time.FixedStepCount > co.afterFixedStep;
            // The same frame is enough here, so a wait begun during the updates ends later in that
            // frame. One begun during the end-of-frame pass itself waits for the next frame's
            // pass.
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame && Time.FrameCount >= co.afterFrame;
            // Needs a later frame: a sequence started in frame 5 before the update pass is skipped
            // there and goes on in frame 6.
            case WaitKind.NextFrame: return phase == WaitKind.NextFrame && Time.FrameCount > co.afterFrame;
            // Checked once a frame, so a wait of 0.5 begun at 2.0 ends in the first update pass at
            // 2.5 or later. A wait of 0 can end in the same frame, unlike a null yield.
            case WaitKind.ScaledTime: return phase == WaitKind.NextFrame && Time.TimeSinceStart >= co.until;
            case WaitKind.RealTime: return phase == WaitKind.NextFrame && Time.UnscaledTime >= co.until;
            case WaitKind.Until: return phase == WaitKind.NextFrame && co.condition!();
            case WaitKind.While: return phase == WaitKind.NextFrame && !co.condition!();
            // Being stopped or failing counts as an end too. If the awaited sequence stands later
            // in the list, it ends after this test and the waiter goes on one pass later.
            case WaitKind.Other: return phase == WaitKind.NextFrame && (co.awaited == null || co.awaited.IsDone);
            default: return false;
        }
    }

    /// <summary>
    /// Runs the sequence until it has to wait or is done. A continue in the loop means it goes on
    /// within the same call, without losing a frame.
    /// </summary>
    void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogError($"Sequence on '{co.owner.gameObject?.Name}' ({co.owner.GetType().Name}) failed: {e}");
                // An exception ends the whole sequence, including the outer iterators, which get
                // no chance to handle it. Other sequences run on.
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.IsDone = true; return; }
                // A nested iterator that ends hands control back to the one that yielded it at
                // once.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.kind = WaitKind.NextFrame; co.afterFrame = Time.FrameCount; return;
                case WaitForSeconds w:
                    co.kind = WaitKind.ScaledTime; co.until = Time.TimeSinceStart + w.Seconds; return;
                case WaitForSecondsRealtime r:
                    co.kind = WaitKind.RealTime; co.until = Time.UnscaledTime + r.Seconds; return;
                case WaitForFixedUpdate:
                    co.kind = WaitKind.FixedStep; co.afterFixedStep = Time.FixedStepCount; return;
                case WaitForEndOfFrame:
                    co.kind = WaitKind.EndOfFrame; co.afterFrame = Time.FrameCount; return;
                case WaitUntil u:
                    // A condition that already holds causes no wait; otherwise it is stored and
                    // tested in later update passes.
                    if (u.Condition()) continue;
                    co.kind = WaitKind.Until; co.condition = u.Condition; return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    co.kind = WaitKind.While; co.condition = ww.Condition; return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.kind = WaitKind.Other; co.awaited = other; return;
                case IEnumerator nested:
                    // The nested iterator runs from its start straight away, as part of this
                    // sequence: it shares its owner and its IsDone.
                    co.stack.Push(nested); continue;
                default:
                    // A yielded value of any other type acts like null and waits one frame.
                    co.kind = WaitKind.NextFrame; co.afterFrame = Time.FrameCount; return;
            }
        }
    }

    internal void Prune() => Compact();

    /// <summary>
    /// Moves live entries to the front in their old order, then cuts off the tail. With B and D
    /// live in A, B, C, D, they move to places 0 and 1, w ends at 2 and the last two places are
    /// removed.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
            if (!running[r].IsDone) running[w++] = running[r];
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
