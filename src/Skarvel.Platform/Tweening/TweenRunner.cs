/*
 * Creates, steps, finishes and recycles the records behind tween handles. Create appends a record
 * that its caller then fills in; Update passes active records to Step, which counts down the
 * delay, captures start values, handles loops and writes through Apply, or hands over to Complete.
 * Ending a tween through Finish only clears its Active flag, so list positions hold while
 * callbacks run; Compact later returns the record to the pool. Code that walks the list must
 * therefore check Active.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Runs the engine's tweens once a frame, after the sequences and before the late updates.
/// Records are pooled: in steady state a frame allocates nothing. A tween started during this
/// pass (for example from a completion call) takes its first step next frame.
/// </summary>
public sealed class TweenRunner
{
    readonly List<TweenRecord> active = new(64);
    readonly Stack<TweenRecord> pool = new(64);
    int nextId = 1;
    bool needsCompaction;

    /// <summary>Tweens waiting out a delay or running.</summary>
    public int RunningCount
    {
        get { int n = 0; for (int i = 0; i < active.Count; i++) if (active[i].Active) n++; return n; }
    }

    /// <summary>
    /// The owner falls back to the transform's object, so moves are found by owner too. A zero,
    /// negative or non-finite duration becomes 0, which completes on the first step after any
    /// delay.
    /// </summary>
    internal TweenRecord Create(TweenKind kind, Transform? transform, GameObject? owner, float duration)
    {
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        // Needed for new records as well: it sets Loops to 1 and Axis to -1, which are not the
        // field defaults. It leaves Id alone.
        r.Clear();
        r.Id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        r.Active = true;
        r.Kind = kind;
        r.Transform = transform;
        r.Owner = owner ?? transform?.GameObject;
        r.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        active.Add(r);
        return r;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        // The count is taken once, so tweens appended by callbacks wait for the next frame.
        for (int i = 0, n = active.Count; i < n; i++)
        {
            var r = active[i];
            if (r.Active) Step(r, r.IgnoreTimeScale ? unscaledDelta : scaledDelta);
        }
        if (needsCompaction) Compact();
    }

    void Step(TweenRecord r, float dt)
    {
        if (r.Owner != null && !r.Owner.IsAlive) { Finish(r); return; } // destroyed, or going at the end of this frame
        if (r.Delay > 0f)
        {
            r.Delay -= dt;
            if (r.Delay > 0f) return;
            // Time left over after the delay goes into the motion: a delay of 0.1 with a step of
            // 0.25 starts 0.15 in.
            dt = -r.Delay;
            r.Delay = 0f;
        }
        if (!r.Captured) Capture(r);
        r.Elapsed += dt;
        // Comes before the division by Duration, and ends even an endless loop.
        if (r.Duration <= 0f) { Complete(r); return; }
        if (r.Elapsed >= r.Duration)
        {
            // One long step may pass several cycles: 2.5 s elapsed at a duration of 1 s passes 2
            // and leaves 0.5 s. The cap and the long sums keep the counts from overflowing.
            float cycles = MathF.Floor(r.Elapsed / r.Duration);
            int passed = cycles >= int.MaxValue / 2 ? int.MaxValue / 2 : Math.Max(1, (int)cycles);
            if (r.Loops >= 0 && (long)r.CyclesDone + passed >= r.Loops) { Complete(r); return; }
            r.CyclesDone = (int)Math.Min((long)r.CyclesDone + passed, int.MaxValue / 2);
            r.Elapsed = MathF.Max(0f, r.Elapsed - passed * r.Duration);
            if (r.Elapsed >= r.Duration) r.Elapsed = 0f;
            r.Reversed = r.LoopType == LoopType.PingPong && (r.CyclesDone & 1) == 1;
        }
        float p = r.Elapsed / r.Duration;
        if (r.Reversed) p = 1f - p;
        Apply(r, Easing.Evaluate(r.Ease, p));
    }

    /// <summary>Applies the final value, ends the tween, then makes its completion call.</summary>
    void Complete(TweenRecord r)
    {
        // Cancel can complete a tween still in its delay, before its start values were read.
        if (!r.Captured) Capture(r);
        // An even number of ping-pong cycles ends back at the start: 2 loops end at factor 0, 3 at
        // the end value.
        bool endsReversed = r.LoopType == LoopType.PingPong && r.Loops > 1 && ((r.Loops - 1) & 1) == 1;
        float end = endsReversed ? 0f : Easing.Evaluate(r.Ease, 1f);
        if (!Apply(r, end)) return;
        var done = r.OnComplete;
        // Finished before the call, so the callback sees the tween as ended and cannot complete it
        // again.
        Finish(r);
        if (done == null) return;
        try { done(); }
        catch (Exception e) { Debug.LogError($"Tween completion call on '{r.Owner?.Name}' failed: {e}"); }
    }

    /// <summary>Ends a tween without its completion call.</summary>
    internal void Finish(TweenRecord r)
    {
        if (!r.Active) return;
        r.Active = false;
        needsCompaction = true;
    }

    /// <summary>
    /// Slides active records down in order; w never passes i, so no unread slot is overwritten.
    /// </summary>
    void Compact()
    {
        needsCompaction = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Active) active[w++] = r;
            else { r.Clear(); pool.Push(r); }
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    /// <summary>
    /// Must run once per tween, since a second pass would add a relative offset twice.
    /// </summary>
    static void Capture(TweenRecord r)
    {
        r.Captured = true;
        var t = r.Transform;
        if (t == null) return; // value tweens carry their start value
        Vector3 now = r.Kind switch
        {
            TweenKind.Position => t.Position,
            TweenKind.LocalPosition => t.LocalPosition,
            TweenKind.Scale => t.LocalScale,
            TweenKind.Rotation => t.EulerAngles,
            _ => t.LocalEulerAngles,
        };
        r.From = new Vector4(now, 0f);
        if (r.Relative) r.To = r.From + r.To;
        // From 350° to 10° the difference is 20°, so From becomes -10° and the turn covers 20°,
        // not 340°.
        if (r.ShortestAngle)
        {
            // Start from an angle equal to the current one but at most 180° from the target.
            r.From = new Vector4(
                r.To.X - Mathf.DeltaAngle(r.From.X, r.To.X),
                r.To.Y - Mathf.DeltaAngle(r.From.Y, r.To.Y),
                r.To.Z - Mathf.DeltaAngle(r.From.Z, r.To.Z), 0f);
        }
    }

    /// <summary>Writes the value at blend factor e (exactly the end value at 1). False when the tween was stopped by a failing call.</summary>
    static bool Apply(TweenRecord r, float e)
    {
        // Blending could miss the end value by a rounding error, so factor 1 takes To directly.
        var v = e == 1f ? r.To : r.From + (r.To - r.From) * e;
        try
        {
            switch (r.Kind)
            {
                case TweenKind.Float: r.OnFloat?.Invoke(v.X); return true;
                case TweenKind.Color: r.OnColor?.Invoke(new Color(v.X, v.Y, v.Z, v.W)); return true;
                case TweenKind.Vector3: r.OnVector3?.Invoke(new Vector3(v.X, v.Y, v.Z)); return true;
            }
            var t = r.Transform!;
            var value = new Vector3(v.X, v.Y, v.Z);
            switch (r.Kind)
            {
                case TweenKind.Position: t.Position = OneAxis(r.Axis, t.Position, value); break;
                case TweenKind.LocalPosition: t.LocalPosition = OneAxis(r.Axis, t.LocalPosition, value); break;
                case TweenKind.Scale: t.LocalScale = OneAxis(r.Axis, t.LocalScale, value); break;
                case TweenKind.Rotation: t.EulerAngles = value; break;
                default: t.LocalEulerAngles = value; break;
            }
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogError($"Tween on '{r.Owner?.Name}' failed and was stopped: {ex}");
            Engine.Current.Tweens.Finish(r);
            return false;
        }
    }

    /// <summary>
    /// The other axes keep their current values, so separate X and Y moves can run on one transform
    /// together.
    /// </summary>
    static Vector3 OneAxis(int axis, Vector3 current, Vector3 value) => axis switch
    {
        0 => current with { X = value.X },
        1 => current with { Y = value.Y },
        2 => current with { Z = value.Z },
        _ => value,
    };

    internal int Count(GameObject owner)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Active && r.Owner == owner) n++;
        }
        return n;
    }

    /// <summary>
    /// The fixed count spares tweens that completion calls start on the same object.
    /// </summary>
    internal void Cancel(GameObject owner, bool callComplete)
    {
        for (int i = 0, n = active.Count; i < n; i++)
        {
            var r = active[i];
            if (!r.Active || r.Owner != owner) continue;
            if (callComplete) Complete(r);
            else Finish(r);
        }
    }

    /// <summary>Drops every tween without completion calls (engine shutdown).</summary>
    internal void StopAll()
    {
        foreach (var r in active) { r.Active = false; r.Clear(); pool.Push(r); }
        active.Clear();
        needsCompaction = false;
    }
}
