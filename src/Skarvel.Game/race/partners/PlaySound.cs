namespace Skarvel.Game;

/// <summary>Music player (optional partner; minimal until the sound subsystem).</summary>
public sealed class PlaySound
{
    public static PlaySound? instance;
    /// <summary>Which music should play: "menu", "none", ...</summary>
    public static string targetMusicFlag = "menu";
    public bool backgroundMusicPlaying;

    public void PlayBackgroundMusic() => backgroundMusicPlaying = true;
}
