namespace Skarvel.Game;

/// <summary>The live sound switch, on at program start.</summary>
public static class SoundSetting
{
    public static bool isSoundOn = true;
}
