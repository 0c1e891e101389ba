namespace Skarvel.Platform;

/// <summary>
/// Frame and fixed-step timing. The engine writes these values; game code reads them.
/// Fixed steps are <see cref="FixedDeltaTime"/> seconds of scaled time, so at a time scale of
/// 0.6 one real second holds 30 of them.
/// </summary>
public static class Time
{
    /// <summary>Seconds of scaled time since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since start-up (at the fixed step's time inside FixedUpdate).</summary>
    public static float TimeSinceStart { get; internal set; }
    public static float FixedTime { get; internal set; }
    public static float UnscaledTime { get; internal set; }
    /// <summary>Real seconds since the engine started, from the engine's clock.</summary>
    public static float RealtimeSinceStartup => Engine.HasCurrent ? (float)Engine.Current.RealTime() : 0f;
    public static int FrameCount { get; internal set; }
    public static long FixedStepCount { get; internal set; }
    public static bool InFixedTimeStep { get; internal set; }
    /// <summary>Longest real frame the engine will simulate; longer gaps are cut to this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>How far the present lies between the last two physics steps, in [0, 1]; used to draw smoothly.</summary>
    public static float FixedInterpolation { get; internal set; }

    static float timeScale = 1f;
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = FixedTime = UnscaledTime = 0f;
        FixedDeltaTime = 0.02f;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedTimeStep = false;
        MaximumDeltaTime = 1f / 3f;
        FixedInterpolation = 0f;
        timeScale = 1f;
    }
}
