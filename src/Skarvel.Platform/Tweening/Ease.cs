namespace Skarvel.Platform;

/// <summary>Shapes of a tween's progress over its time; see <see cref="Easing.Evaluate"/>.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutElastic,
    /// <summary>A damped shake that starts and ends at 0; the tween's end value is an offset added to the start.</summary>
    Punch,
    InQuad,
    OutQuad,
    InOutQuad,
}

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Cycles alternate direction: there, back, there…</summary>
    PingPong,
}
