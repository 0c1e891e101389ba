namespace Skarvel.Platform;

/// <summary>
/// What plays sound: voices, each one clip playing at a volume and pitch, looping or not.
/// Voice ids are positive; an unknown or ended id reads as finished and ignores changes.
/// Volumes handed in are the source's own (0..1); the backend applies the master volume itself.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice at the clip's beginning and returns its id.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void SetVolume(int voice, float volume);
    /// <summary>Playback rate: 2 plays twice as fast (and an octave higher).</summary>
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);
    /// <summary>True once a voice has ended or been stopped (and for ids never given out).</summary>
    bool IsFinished(int voice);
    /// <summary>Playback position in seconds of the clip.</summary>
    float GetTime(int voice);
    void SetTime(int voice, float seconds);
    void SetMasterVolume(float volume);
    /// <summary>Holds every voice where it is (the listener's pause) or lets them go on.</summary>
    void SetPausedAll(bool paused);
    /// <summary>Advances by a frame of real time.</summary>
    void Update(float realDeltaSeconds);
    void StopAll();
}
