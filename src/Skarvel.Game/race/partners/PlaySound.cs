namespace Skarvel.Game;

/// <summary>Music player (optional partner; minimal until the sound subsystem).</summary>
public sealed class PlaySound
{
    public static PlaySound? instance;
    /// <summary>Which music should play: "menu", "none", ...</summary>
    public static string targetMusicFlag = "menu";
    public bool backgroundMusicPlaying;

    public void PlayBackgroundMusic() => backgroundMusicPlaying = true;
    /// <summary>How often each effect was asked for (the effects play with the sound subsystem).</summary>
    public int buttonSounds, stuntSounds, scoreSounds, newRecordSounds;
    public void playButtonSound() => buttonSounds++;
    public void playStuntSound() => stuntSounds++;
    public void playScoreSound() => scoreSounds++;
    public void playNewRecordSound() => newRecordSounds++;
}
