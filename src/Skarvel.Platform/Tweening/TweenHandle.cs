namespace Skarvel.Platform;

/// <summary>
/// A reference to a running tween, for fluent set-up right after it is made
/// (<c>Tween.Move(...).SetEase(Ease.OutBack).OnComplete(Done)</c>). Once the tween has ended the
/// handle goes stale: <see cref="IsRunning"/> is false and every call on it does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenRecord? record;
    readonly int id;

    internal TweenHandle(TweenRecord record) { this.record = record; id = record.Id; }

    /// <summary>True while the tween is waiting out its delay or running.</summary>
    public bool IsRunning => Live != null;

    TweenRecord? Live => record != null && record.Active && record.Id == id ? record : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } r) r.Ease = ease;
        return this;
    }

    /// <summary>Seconds (in the tween's own time, scaled or real) to wait before it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } r) r.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Called once, after the final value has been applied. Not called when cancelled or when the target is destroyed.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } r) r.OnComplete = action;
        return this;
    }

    /// <summary>With true the tween runs in real time and goes on while the game is paused.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } r) r.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Runs the tween for a number of cycles (-1: forever); completion follows the last.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } r)
        {
            r.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            r.LoopType = type;
        }
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion call.</summary>
    public void Cancel()
    {
        if (Live is { } r) Engine.Current.Tweens.Finish(r);
    }

    public bool Equals(TweenHandle other) => record == other.record && id == other.id;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(record, id);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
