/*
 * Holds compile-time constants only: no state, no call order, and each value is copied into the
 * code using it when that code is compiled.
 */
namespace Skarvel.Game;

/// <summary>Named constants of the game.</summary>
public static class ConstantVariables
{
    public const int totalLevels_Constant = 30;
    public const bool allLevelsUnlocked = false;
    public const int themeIncrementConstant = 2;
    public const float audioMusicVolume_Constant = 0.99f;
    public const float audioDriftFXVolume_Constant = 0.15f;
    public const float audioSoundFXVolume_Constant = 1.0f;
    public const string LevelScene_Name = "Levels";
    public const string MainScene_Name = "MainScreen";
    /// <summary>
    /// GamePlayUIManager.LevelNumberOf would read this name as level 2.
    /// </summary>
    public const string EndlessScene_Name = "Drift_Endless_2";
    /// <summary>
    /// Contains no digits, so LevelNumberOf sees only the suffix's: "Drift_Mission_12" gives 12.
    /// </summary>
    public const string MissionScene_NamePrefix = "Drift_Mission_";
    public const string Gameplay_Essentials_Scene_Name = "Gameplay_Essentials";
    public const string PlayerSelectionScene_Name = "PlayerSelection";
}
