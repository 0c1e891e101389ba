namespace Skarvel.Game;

/// <summary>The menus' click player (optional partner; minimal until the sound subsystem).</summary>
public sealed class PlayButtonSound
{
    public static PlayButtonSound? instance;
    public int clips;
    public void PlayButtonClip() => clips++;
}
