using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The player's settings as saved keys, and the change counter the window host watches to apply
/// the display ones (full screen, window size). The sound switch goes through
/// <see cref="SoundSetting"/>; the stored switches are inverted (1 means off).
/// </summary>
public static class GameSettings
{
    public static FloatPref MusicVolume => SavedKeys.MusicVolume;
    public static FloatPref EffectsVolume => SavedKeys.EffectsVolume;
    public static IntPref Fullscreen => SavedKeys.Fullscreen;
    public static TextPref WindowSize => SavedKeys.WindowSize;
    public static IntPref ShowTouchControls => SavedKeys.ShowTouchControls;

    public static readonly string[] WindowSizes = ["1280x720", "1600x900", "1920x1080", "960x540"];

    /// <summary>Grows each time a display setting changes; the window host applies them when it sees a new value.</summary>
    public static int DisplayVersion { get; private set; }

    /// <summary>A key or gamepad has been used in this run (touch controls on automatic hide then).</summary>
    public static bool keysUsed;

    public static bool SoundOn
    {
        get => SoundSetting.isSoundOn;
        set
        {
            SoundSetting.isSoundOn = value;
            SavedKeys.IsSoundEnabled.Set(value ? 0 : 1);
        }
    }

    public static bool MusicOn
    {
        get => SavedKeys.IsMusicEnabled.Get() == 0;
        set => SavedKeys.IsMusicEnabled.Set(value ? 0 : 1);
    }

    /// <summary>A stored volume, kept in 0..1 (a bad stored value reads as full).</summary>
    public static float Volume(FloatPref key)
    {
        float v = key.Get();
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    public static void SetVolume(FloatPref key, float value) => key.Set(Math.Clamp(MathF.Round(value * 10f) / 10f, 0f, 1f));

    public static void SetFullscreen(bool on)
    {
        Fullscreen.Set(on ? 1 : 0);
        DisplayVersion++;
    }

    public static void SetWindowSize(string size)
    {
        if (!TryParseSize(size, out _, out _)) return;
        WindowSize.Set(size);
        DisplayVersion++;
    }

    /// <summary>"WxH" with sensible bounds.</summary>
    public static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 16) return false;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w is >= 320 and <= 7680 && h is >= 200 and <= 4320;
    }

    /// <summary>Whether the race's on-screen controls show, for the setting and the input seen so far.</summary>
    public static bool TouchControlsShown() => ShowTouchControls.Get() switch
    {
        0 => false,
        1 => true,
        _ => !keysUsed,
    };

    /// <summary>Loads the switches into their live places when the game starts.</summary>
    public static void Apply()
    {
        SoundSetting.isSoundOn = SavedKeys.IsSoundEnabled.Get() == 0;
    }
}
