using System.Globalization;

namespace Skarvel.Game;

/// <summary>
/// Every key the game keeps in the persistent store, with its type and the default a reader uses
/// when the key is absent. All game code reads and writes the store through these, so each key is
/// spelled once. Composite keys append a decimal number without leading zeros (levels, bike models
/// and riders count from 1).
/// </summary>
public static class SavedKeys
{
    // ----- race and coins -----
    /// <summary>Star points carried from one race to the next.</summary>
    public static readonly IntPref SavedScore = new("savedScore", 0);
    /// <summary>The player's coin total.</summary>
    public static readonly IntPref TotalCoins = new("totalCoins", 0);
    /// <summary>Stars gathered overall; more than 14 skips the tutorial at boot.</summary>
    public static readonly IntPref ActualStarsCollected = new("actualStarsCollected", 0);
    /// <summary>Best star points of any race.</summary>
    public static readonly IntPref BestStars = new("BestStars", 0);
    /// <summary>Show the controls help when the next race starts.</summary>
    public static readonly IntPref Help = new("Help", 0);
    /// <summary>Control mode: 0 touch control, 1 tilt control.</summary>
    public static readonly IntPref Buttons = new("Buttons", 0);
    /// <summary>Read for a log line only.</summary>
    public static readonly IntPref LoopCount = new("loopCount", 0);

    /// <summary>Per-level best stars (never written).</summary>
    public static IntPref BestStarsOf(int level) => new("BestStars_" + Num(level), 0);

    // ----- levels and challenges -----
    /// <summary>Lock state of a level: negative locked, 0 unlocked, 1 to 3 challenges won.</summary>
    public static IntPref Level(int n) => new("level" + Num(n), 0);
    /// <summary>Set to 1 once the level keys have been initialised.</summary>
    public static readonly IntPref Flag11 = new("flag11", 0);
    /// <summary>Challenges won on a level (a different key from <see cref="Level"/>).</summary>
    public static IntPref ChallengeWith(int n) => new("Level_" + Num(n) + "ChallengeWith", 0);
    /// <summary>Level the bike selection's start button loads.</summary>
    public static readonly IntPref NewLevel = new("Newlevel", 1);
    /// <summary>Level counter for the analytics events and the star value.</summary>
    public static readonly IntPref CurrentDisplayedLevel = new("CurrentDisplayedLevel", 1);
    /// <summary>Number of unlocked levels shown (never written; 0 reads as 1).</summary>
    public static readonly IntPref LevelsCompleted = new("LevelsCompleted", 0);
    /// <summary>30 mission-slot states, each a decimal integer followed by ":" (never written).</summary>
    public static readonly TextPref LevelUnlockStatus = new("levelUnlockStatus", "");
    /// <summary>Best endless-mode score (never written).</summary>
    public static readonly IntPref EndlessHighestScore = new("EndlessHighestScore", 0);

    // ----- bikes and riders -----
    /// <summary>1 when bike model n is unlocked.</summary>
    public static IntPref BikeStatus(int n) => new("BikeStatus_" + Num(n), 0);
    /// <summary>Set to 1 once the bike model keys have been initialised.</summary>
    public static readonly IntPref FlagNew = new("flagNew", 0);
    /// <summary>Selected rider number (1-based).</summary>
    public static readonly IntPref SelectedPlayer = new("selectedPlayer", 1);
    /// <summary>Rider unlock state; rider 1 defaults to 3 (played with), every other rider to -1 (locked).</summary>
    public static IntPref PlayerStats(int n) => new("PlayerStats_" + Num(n), n == 1 ? 3 : -1);

    // ----- achievement counters -----
    public static readonly IntPref CollectXCoins = new("Collect_X_Coins", 0);
    public static readonly IntPref CrashedXTimes = new("Crashed_X_Times", 0);
    public static readonly IntPref CompletXLevels = new("Complet_X_Levels", 0);
    public static readonly IntPref CollectX15CoinsXTimes = new("Collect_X15_Coins_X_Times", 0);

    // ----- daily streak -----
    /// <summary>Local date-time of the first day of the current streak.</summary>
    public static readonly TextPref PreviousDateTime = new("PreviousDateTime", "");
    /// <summary>Days in the current streak, the first counting 1.</summary>
    public static readonly IntPref ConsecutiveDay = new("consecutiveDay", 1);
    /// <summary>The streak day whose reward was claimed last.</summary>
    public static readonly IntPref ReceivedRewardDayNum = new("receivedRewardDayNum", 0);

    // ----- settings -----
    /// <summary>Written only; the live switch is a static flag.</summary>
    public static readonly IntPref IsSoundOn = new("isSoundOn", 0);
    /// <summary>Stored inverted: 1 means the sound is off.</summary>
    public static readonly IntPref IsSoundEnabled = new("isSoundEnabled", 0);
    /// <summary>Stored inverted: 1 means the music is off.</summary>
    public static readonly IntPref IsMusicEnabled = new("isMusicEnabled", 0);
    /// <summary>Loudness of the music, 0 to 1.</summary>
    public static readonly FloatPref MusicVolume = new("MusicVolume", 1f);
    /// <summary>Loudness of every effect (engine, crowd, pickups, buttons), 0 to 1.</summary>
    public static readonly FloatPref EffectsVolume = new("EffectsVolume", 1f);
    /// <summary>1 runs the window full screen.</summary>
    public static readonly IntPref Fullscreen = new("Fullscreen", 0);
    /// <summary>Window size as "WxH".</summary>
    public static readonly TextPref WindowSize = new("WindowSize", "1280x720");
    /// <summary>The race's on-screen controls: -1 automatic (hidden on desktop once a key or gamepad is used), 0 hidden, 1 shown.</summary>
    public static readonly IntPref ShowTouchControls = new("ShowTouchControls", -1);
    /// <summary>The settings slider has stored a value.</summary>
    public static readonly FloatPref Flag = new("flag", 0f);
    /// <summary>Stored value of the settings slider.</summary>
    public static readonly FloatPref AccelVal = new("accelVal", 0f);

    /// <summary>1 shows ads (banner, interstitials, rewarded videos); 0 turns them off.</summary>
    public static readonly IntPref AdsEnabled = new("AdsEnabled", 1);
    /// <summary>Base address of the promotion service; empty turns the promotion panel off.</summary>
    public static readonly TextPref PromoServiceUrl = new("PromoServiceUrl", "");

    // ----- cross-promotion -----
    public static readonly IntPref IsNewAppIdRegistered = new("IsNewAppIDRegistered", 0);
    public static readonly IntPref IsDeviceRegistered = new("IsDeviceRegistered", 0);
    public static readonly TextPref AppIdPlayerPrefs = new("AppIDPlayerPrefs", "");
    /// <summary>The key a promotion tile names in its scene data; defaults to this game's store address.</summary>
    public static TextPref SavedUrl(string key, string storeAddress) => new(key, storeAddress);

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
