using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// What the player's settings allow: the live switch (<see cref="SoundSetting.isSoundOn"/>), the
/// stored music and effect switches ("isMusicEnabled", "isSoundEnabled", 0 meaning on) and the
/// music and effect volumes. Each sound holder applies them to its sources every frame, so a
/// change is heard within the frame.
/// </summary>
public static class SoundLevels
{
    public static float Music => Level(SavedKeys.MusicVolume.Get());
    public static float Effects => Level(SavedKeys.EffectsVolume.Get());
    public static bool MusicAllowed => SoundSetting.isSoundOn && SavedKeys.IsMusicEnabled.Get() == 0;
    public static bool EffectsAllowed => SoundSetting.isSoundOn && SavedKeys.IsSoundEnabled.Get() == 0;

    static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>An effect source at its own loudness × the effects volume, muted unless effects are allowed.</summary>
    public static void ApplyEffect(AudioSource? source, float baseVolume, float effects, bool allowed)
    {
        if (source == null) return;
        source.Volume = baseVolume * effects;
        source.Mute = !allowed;
    }
}
