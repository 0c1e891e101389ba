using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>One rider: name, portrait, the bike they ride and the condition that unlocks them.</summary>
public sealed class PlayerData
{
    /// <summary>The conditions a rider can be unlocked by.</summary>
    public enum UnlockType
    {
        Fall_X_times_in_Water = 0,
        Five_Levels_Passed = 1,
        Hit_Container_X_Times = 2,
        Hit_Cones_X_Times = 3,
        Blast_Barrels_X_Times = 4,
        Break_Crates_X_Times = 5,
        Perfect_Drifts_X_Times = 6,
        Reach_X5_Speed_X_Times = 7,
        Reach_X10_Speed_X_Times = 8,
        Complete_X_Challenge = 9,
        Press_Key_X_Times = 10,
        Hit_Gates_X_Times = 11,
        Smash_Barricade_X_Times = 12,
        Unlock_with_X_consecutive_days = 13,
        Collect_X_Coins = 14,
        Crashed_X_Times = 15,
        Complet_X_Levels = 16,
        Collect_X15_Coins_X_Times = 17,
    }

    public UnlockType unlockType;
    public string playerName = "";
    public int valueToUnlock;
    public Texture2D? characterTexture;
    /// <summary>Template of the rider's own bike.</summary>
    public string bikeTemplate = "";
    /// <summary>1-based rider number (list index + 1).</summary>
    public int number;
    /// <summary>A line about the rider for the selection card.</summary>
    public string blurb = "";
}

/// <summary>The unlock states of a rider.</summary>
public static class PlayerStatsEnum
{
    public enum PlayerStats
    {
        locked = -1,
        unlockedFromPlayerSelection = 0,
        unlockedFromGamePlay = 1,
        displayedUnlockedAlert = 2,
        playedWithNewCharcter = 3,
    }
}
