using System.Numerics;

namespace Skarvel.Platform;

internal enum TweenKind { Position, LocalPosition, Scale, Rotation, LocalRotation, Float, Color, Vector3 }

/// <summary>One tween's state. Records are pooled by the <see cref="TweenRunner"/> and reused.</summary>
internal sealed class TweenRecord
{
    /// <summary>Changes each time the record finishes, so stale handles stop matching.</summary>
    public int Id;
    public bool Active;

    public TweenKind Kind;
    /// <summary>Moved transform (null for value tweens).</summary>
    public Transform? Transform;
    /// <summary>The object the tween belongs to: stopped with it, found by <c>Tween.Cancel</c> and <c>CountRunning</c>.</summary>
    public GameObject? Owner;
    /// <summary>-1 for all axes, else the one axis (0 x, 1 y, 2 z) a move drives.</summary>
    public int Axis;
    /// <summary>The end value is an offset from the value found when the tween starts.</summary>
    public bool Relative;
    /// <summary>Rotations to a target go the short way round on each axis.</summary>
    public bool ShortestAngle;

    public Vector4 From, To;
    public bool Captured;
    public float Duration, Elapsed, Delay;
    public Ease Ease;
    public bool IgnoreTimeScale;
    /// <summary>Total cycles; -1 repeats forever.</summary>
    public int Loops;
    public int CyclesDone;
    public LoopType LoopType;
    public bool Reversed;

    public Action? OnComplete;
    public Action<float>? OnFloat;
    public Action<Color>? OnColor;
    public Action<Vector3>? OnVector3;

    public void Clear()
    {
        Active = false;
        Transform = null;
        Owner = null;
        OnComplete = null;
        OnFloat = null;
        OnColor = null;
        OnVector3 = null;
        Axis = -1;
        Relative = ShortestAngle = Captured = IgnoreTimeScale = Reversed = false;
        From = To = default;
        Duration = Elapsed = Delay = 0f;
        Ease = Ease.Linear;
        Loops = 1;
        CyclesDone = 0;
        LoopType = LoopType.Restart;
    }
}
