namespace Skarvel.Platform;

/// <summary>
/// The ears of the scene. Its settings are global: <see cref="Volume"/> is the master volume and
/// <see cref="Pause"/> holds every sound where it is. As a component it only marks the object
/// that listens; all sources are heard at their own volume wherever they are.
/// </summary>
public sealed class AudioListener : Component
{
    static float volume = 1f;
    static bool pause;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Audio.Backend.SetMasterVolume(volume);
        }
    }

    /// <summary>While true no sound advances; sources keep their playing state.</summary>
    public static bool Pause
    {
        get => pause;
        set
        {
            pause = value;
            Audio.Backend.SetPausedAll(value);
        }
    }
}
