using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The achievement counters that unlock riders. They are process-wide integers the race bumps
/// directly; the one kept statistics object loads the four stored ones when it is created and
/// writes them back whenever one of them changes (checked once a frame) and when any statistics
/// object is destroyed. Counters nothing counts stay at -1.
/// </summary>
public sealed class GameStatistics : Behaviour
{
    public const int NotCounted = -1;

    public static int Fall_X_times_in_Water = NotCounted;
    public static int Five_Levels_Passed = NotCounted;
    public static int Hit_Container_X_Times = NotCounted;
    public static int Hit_Cones_X_Times = NotCounted;
    public static int Blast_Barrels_X_Times = NotCounted;
    public static int Break_Crates_X_Times = NotCounted;
    public static int Perfect_Drifts_X_Times = NotCounted;
    public static int Reach_X5_Speed_X_Times = NotCounted;
    public static int Reach_X10_Speed_X_Times = NotCounted;
    /// <summary>Completed mission slots, derived when the statistics object is created.</summary>
    public static int Complete_X_Challenge = NotCounted;
    public static int Press_Key_X_Times = NotCounted;
    public static int Hit_Gates_X_Times = NotCounted;
    public static int Smash_Barricade_X_Times = NotCounted;
    public static int Collect_PowerCube_X_Times = NotCounted;
    public static int endlessHighestScore = NotCounted;
    /// <summary>Stars picked up outside the tutorial while the rider was alive.</summary>
    public static int Collect_X_Coins = NotCounted;
    /// <summary>Crashes.</summary>
    public static int Crashed_X_Times = NotCounted;
    /// <summary>Grows when a level at least this number is completed.</summary>
    public static int Complet_X_Levels = NotCounted;
    /// <summary>Levels finished after an unbroken run of 15 or more stars.</summary>
    public static int Collect_X15_Coins_X_Times = NotCounted;

    public static bool isObjectedCreated;
    public static GameStatistics? instance;

    // the values last written, so the per-frame check compares four integers and writes nothing otherwise
    int savedCoins, savedCrashes, savedLevels, savedRuns;

    /// <summary>The kept statistics object of the running engine, created when there is none.</summary>
    public static GameStatistics Ensure()
    {
        if (instance != null && instance.IsAlive && instance.GameObject.Scene != null) return instance;
        instance = null;
        return new GameObject("GameStatistics").AddComponent<GameStatistics>();
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive && instance.GameObject.Scene != null)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        isObjectedCreated = true;
        DontDestroyOnLoad(GameObject);
        Load();
    }

    /// <summary>Loads the stored counters and derives the mission count.</summary>
    public static void Load()
    {
        Collect_X_Coins = SavedKeys.CollectXCoins.Get();
        Crashed_X_Times = SavedKeys.CrashedXTimes.Get();
        Complet_X_Levels = SavedKeys.CompletXLevels.Get();
        Collect_X15_Coins_X_Times = SavedKeys.CollectX15CoinsXTimes.Get();
        if (endlessHighestScore == NotCounted) endlessHighestScore = SavedKeys.EndlessHighestScore.Get();
        LevelStatusManager.fillLevelUnlockStatusArray();
        instance?.Remember();
    }

    void Remember()
    {
        savedCoins = Collect_X_Coins;
        savedCrashes = Crashed_X_Times;
        savedLevels = Complet_X_Levels;
        savedRuns = Collect_X15_Coins_X_Times;
    }

    protected override void Update()
    {
        if (savedCoins != Collect_X_Coins || savedCrashes != Crashed_X_Times || savedLevels != Complet_X_Levels || savedRuns != Collect_X15_Coins_X_Times)
            Save();
    }

    protected override void OnDestroy()
    {
        Save();
        if (instance == this) instance = null;
    }

    /// <summary>Writes the four stored counters (only those whose stored value differs).</summary>
    public void Save()
    {
        Write(SavedKeys.CollectXCoins, Collect_X_Coins);
        Write(SavedKeys.CrashedXTimes, Crashed_X_Times);
        Write(SavedKeys.CompletXLevels, Complet_X_Levels);
        Write(SavedKeys.CollectX15CoinsXTimes, Collect_X15_Coins_X_Times);
        Remember();
    }

    static void Write(IntPref key, int value)
    {
        if (value == NotCounted) return; // never loaded: nothing to keep
        if (key.Get() != value) key.Set(value);
    }

    /// <summary>The counter an unlock type compares with its threshold.</summary>
    public static int CounterOf(PlayerData.UnlockType type) => type switch
    {
        PlayerData.UnlockType.Fall_X_times_in_Water => Fall_X_times_in_Water,
        PlayerData.UnlockType.Five_Levels_Passed => Five_Levels_Passed,
        PlayerData.UnlockType.Hit_Container_X_Times => Hit_Container_X_Times,
        PlayerData.UnlockType.Hit_Cones_X_Times => Hit_Cones_X_Times,
        PlayerData.UnlockType.Blast_Barrels_X_Times => Blast_Barrels_X_Times,
        PlayerData.UnlockType.Break_Crates_X_Times => Break_Crates_X_Times,
        PlayerData.UnlockType.Perfect_Drifts_X_Times => Perfect_Drifts_X_Times,
        PlayerData.UnlockType.Reach_X5_Speed_X_Times => Reach_X5_Speed_X_Times,
        PlayerData.UnlockType.Reach_X10_Speed_X_Times => Reach_X10_Speed_X_Times,
        PlayerData.UnlockType.Complete_X_Challenge => Complete_X_Challenge,
        PlayerData.UnlockType.Press_Key_X_Times => Press_Key_X_Times,
        PlayerData.UnlockType.Hit_Gates_X_Times => Hit_Gates_X_Times,
        PlayerData.UnlockType.Smash_Barricade_X_Times => Smash_Barricade_X_Times,
        PlayerData.UnlockType.Collect_X_Coins => Collect_X_Coins,
        PlayerData.UnlockType.Crashed_X_Times => Crashed_X_Times,
        PlayerData.UnlockType.Complet_X_Levels => Complet_X_Levels,
        PlayerData.UnlockType.Collect_X15_Coins_X_Times => Collect_X15_Coins_X_Times,
        _ => NotCounted,
    };

    /// <summary>
    /// The current value of a rider's condition: its counter, or for the consecutive-days type the
    /// stored day count (the threshold itself once the rider is unlocked).
    /// </summary>
    public static int CurrentValue(PlayerData rider, int riderState)
    {
        if (rider.unlockType != PlayerData.UnlockType.Unlock_with_X_consecutive_days) return CounterOf(rider.unlockType);
        return riderState >= 1 ? rider.valueToUnlock : SavedKeys.ConsecutiveDay.Get();
    }

    /// <summary>Back to program start (tests).</summary>
    public static void ResetAll()
    {
        Fall_X_times_in_Water = Five_Levels_Passed = Hit_Container_X_Times = Hit_Cones_X_Times = Blast_Barrels_X_Times = NotCounted;
        Break_Crates_X_Times = Perfect_Drifts_X_Times = Reach_X5_Speed_X_Times = Reach_X10_Speed_X_Times = NotCounted;
        Complete_X_Challenge = Press_Key_X_Times = Hit_Gates_X_Times = Smash_Barricade_X_Times = Collect_PowerCube_X_Times = NotCounted;
        endlessHighestScore = Collect_X_Coins = Crashed_X_Times = Complet_X_Levels = Collect_X15_Coins_X_Times = NotCounted;
        isObjectedCreated = false;
        instance = null;
    }
}
