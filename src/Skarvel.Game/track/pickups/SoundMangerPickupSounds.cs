using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The pickup and theme sounds of the race's sound holder, played through an audio source on its
/// object with clips made by our own code. The counts let headless runs see what was played.
/// </summary>
public static class SoundMangerPickupSounds
{
    static AudioClip? coinClip;
    static readonly AudioClip?[] themeClips = new AudioClip?[4];

    /// <summary>Coin sounds played since start-up.</summary>
    public static int CoinSounds { get; private set; }
    /// <summary>The theme sound played last, -1 for none yet.</summary>
    public static int LastThemeSound { get; private set; } = -1;
    public static int ThemeSounds { get; private set; }

    public static void CoinSound(this SoundManger sounds)
    {
        CoinSounds++;
        coinClip ??= ProceduralAudio.Coin();
        SourceOf(sounds).PlayOneShot(coinClip, 0.8f);
    }

    /// <summary>The sound of the n-th theme change of a run (0 for the first); each has its own pitch.</summary>
    public static void PlaythemeSound(this SoundManger sounds, int n)
    {
        ThemeSounds++;
        LastThemeSound = n;
        int slot = Math.Clamp(n, 0, themeClips.Length - 1);
        themeClips[slot] ??= ThemeClip(slot);
        SourceOf(sounds).PlayOneShot(themeClips[slot], 0.9f);
    }

    static AudioClip ThemeClip(int slot)
    {
        // a rising chime: each later theme sounds a fourth higher
        float f = 523.25f * MathF.Pow(1.3348f, slot);
        return ProceduralAudio.Tone(f, 0.45f, Waveform.Triangle, name: "Theme" + slot);
    }

    static AudioSource SourceOf(SoundManger sounds)
    {
        var source = sounds.GetComponent<AudioSource>();
        if (source == null)
        {
            source = sounds.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
        }
        return source;
    }

    internal static void ResetCounts()
    {
        CoinSounds = 0;
        ThemeSounds = 0;
        LastThemeSound = -1;
    }
}
