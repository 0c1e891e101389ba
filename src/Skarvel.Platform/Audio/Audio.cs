namespace Skarvel.Platform;

/// <summary>
/// The process's sound output. Headless it is a <see cref="SilentAudioBackend"/>; the window host
/// swaps in the device backend at start-up. The engine advances it once a frame in real time.
/// </summary>
public static class Audio
{
    static IAudioBackend backend = new SilentAudioBackend();

    /// <summary>Bumped when the backend is replaced, so sources drop voices of the old one.</summary>
    internal static int Generation { get; private set; }

    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            var next = value ?? new SilentAudioBackend();
            if (next == backend) return;
            backend.StopAll();
            backend = next;
            Generation++;
            backend.SetMasterVolume(AudioListener.Volume);
            backend.SetPausedAll(AudioListener.Pause);
        }
    }

    /// <summary>The silent backend when it is the one in use (tests assert on it).</summary>
    public static SilentAudioBackend? Silent => backend as SilentAudioBackend;

    /// <summary>Advances the voices by a frame of real time (called by the engine).</summary>
    public static void Update(float realDeltaSeconds)
    {
        try { backend.Update(realDeltaSeconds); }
        catch (Exception e) { Debug.LogError($"Audio update failed: {e.Message}"); }
    }

    /// <summary>Stops every voice.</summary>
    public static void StopAll() => backend.StopAll();

    /// <summary>Engine shutdown: every voice stops and the listener's volume and pause return to their defaults.</summary>
    internal static void Reset()
    {
        backend.StopAll();
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
    }
}
