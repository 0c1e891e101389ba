using System.Collections.Concurrent;

namespace Skarvel.Platform;

/// <summary>
/// Hands work from other threads (web replies, timers) to the engine's main thread. Anything may
/// <see cref="Post"/> from any thread; the engine calls <see cref="RunPending"/> once at the start
/// of every frame, which runs the queued actions in the order posted and then the per-frame
/// callbacks (services that deliver timed events, such as the ads simulation).
/// An action that throws is logged as an error and the rest still run.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    static readonly List<Action> frameCallbacks = new();
    static readonly object callbackGate = new();
    static Action[] callbackSnapshot = [];

    /// <summary>Queues an action for the main thread. Null is ignored.</summary>
    public static void Post(Action action)
    {
        if (action != null) queue.Enqueue(action);
    }

    /// <summary>Actions waiting to run.</summary>
    public static int PendingCount => queue.Count;

    /// <summary>
    /// Runs the actions queued before this call (actions they post wait for the next call, so a
    /// self-reposting action cannot stall a frame), then the frame callbacks. Returns how many
    /// queued actions ran.
    /// </summary>
    public static int RunPending()
    {
        int n = queue.Count, ran = 0;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            ran++;
            try { a(); }
            catch (Exception e) { Debug.LogError($"main thread: a posted action failed: {e}"); }
        }
        Action[] callbacks;
        lock (callbackGate) callbacks = callbackSnapshot;
        foreach (var c in callbacks)
        {
            try { c(); }
            catch (Exception e) { Debug.LogError($"main thread: a frame callback failed: {e}"); }
        }
        return ran;
    }

    /// <summary>Adds a callback run by every <see cref="RunPending"/> after the queued actions (once per callback).</summary>
    public static void AddFrameCallback(Action callback)
    {
        if (callback == null) return;
        lock (callbackGate)
        {
            if (frameCallbacks.Contains(callback)) return;
            frameCallbacks.Add(callback);
            callbackSnapshot = frameCallbacks.ToArray();
        }
    }

    public static void RemoveFrameCallback(Action callback)
    {
        lock (callbackGate)
        {
            if (frameCallbacks.Remove(callback)) callbackSnapshot = frameCallbacks.ToArray();
        }
    }

    /// <summary>Drops queued actions and frame callbacks (tests).</summary>
    public static void Reset()
    {
        queue.Clear();
        lock (callbackGate) { frameCallbacks.Clear(); callbackSnapshot = []; }
    }
}
