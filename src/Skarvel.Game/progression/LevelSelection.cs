using System.Collections;
using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The level screen "AreaScene" and the level state every scene shares. A level is playable when
/// its key "level" + n is 0 or more; the first run locks every level but the first. Tapping a
/// playable level chooses it and goes on to the bike selection; a locked one opens the alert.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    // ----- whole run -----
    /// <summary>The level to load or being played.</summary>
    public static int selectedLevel = 1;
    /// <summary>Latches true once a race is entered from a menu.</summary>
    public static bool isComingFromAreaScene;
    /// <summary>False while the locked-level alert is open.</summary>
    public static bool isSetScrollable = true;
    public static int totalLevelsUnlocked;
    public static bool isStars;
    public static LevelSelection? instance;

    /// <summary>Levels the first run locks at least (more when more are shipped).</summary>
    public const int MAX_LEVEL_KEYS = 30;

    // ----- scene data -----
    public GameObject? loadingImage;
    public GameObject? alertLevelLocked;
    public UiLabel? alertHeadingText;
    public UiLabel? alertDescriptionText;
    /// <summary>A line under a locked track's alert saying how to open it.</summary>
    public GameObject? alertHint;
    public bool stars;

    public readonly string[] headings = new string[3];
    public readonly string[] descriptions = new string[3];
    public int alertNum;

    protected override void Awake()
    {
        isStars = stars;
        Hud.Show(loadingImage, false);
        instance = this;
        int done = SavedKeys.LevelsCompleted.Get();
        totalLevelsUnlocked = done == 0 ? 1 : done;
    }

    protected override void Start()
    {
        FirstRunInit();
        canceLevelLockedAlert(sound: false);
        headings[0] = "Track Locked !";
        descriptions[0] = LevelStats.strRemainingTime;
        headings[1] = "Track Locked !";
        descriptions[1] = "You need To Unlocked Previous Track First.";
        headings[2] = "Track UnLocked !";
        descriptions[2] = UnlockedText();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        isSetScrollable = true;
    }

    string UnlockedText() => "Congrats\nTrack " + (totalLevelsUnlocked + 1).ToString(CultureInfo.InvariantCulture) + "\n has Unlocked.";

    /// <summary>
    /// Locks every level but the first on the first run, and any shipped level the save has never
    /// heard of (levels added by an update start locked, not open).
    /// </summary>
    public static void FirstRunInit()
    {
        if (SavedKeys.Flag11.Get() == 0)
        {
            int last = Math.Max(MAX_LEVEL_KEYS, LevelCatalog.Last);
            for (int n = 2; n <= last; n++) SavedKeys.Level(n).Set(-1);
            SavedKeys.Level(1).Set(0);
            SavedKeys.Flag11.Set(1);
            return;
        }
        foreach (int n in LevelCatalog.Shipped)
            if (n > 1 && !Prefs.HasKey(SavedKeys.Level(n).Key)) SavedKeys.Level(n).Set(-1);
    }

    public static bool IsLocked(int n) => SavedKeys.Level(n).Get() < 0;

    /// <summary>The highest shipped level that is open (1 when none is).</summary>
    public static int HighestUnlocked()
    {
        int best = 1;
        foreach (int n in LevelCatalog.Shipped) if (!IsLocked(n)) best = Math.Max(best, n);
        return best;
    }

    /// <summary>A level that may be started: the one asked for when shipped and open, else the highest open one.</summary>
    public static int PlayableOr(int wanted)
    {
        if (LevelCatalog.IsShipped(wanted) && !IsLocked(wanted)) return wanted;
        int fallback = HighestUnlocked();
        Debug.LogWarning($"Level {wanted.ToString(CultureInfo.InvariantCulture)} cannot be started (not shipped or locked); starting level {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>Keeps a level's best star count ("BestStars_" + n).</summary>
    public static void RecordBestStars(int level, int stars)
    {
        if (level < 1) return;
        var key = SavedKeys.BestStarsOf(level);
        if (stars > key.Get()) key.Set(stars);
    }

    /// <summary>As <see cref="PlayableOr"/>, without the warning (for showing, not starting).</summary>
    public static int PlayableOrQuiet(int wanted) => LevelCatalog.IsShipped(wanted) && !IsLocked(wanted) ? wanted : HighestUnlocked();

    /// <summary>Challenges won on a level (0 to 3) from its lock key.</summary>
    public static int ChallengeWins(int n) => Math.Clamp(SavedKeys.Level(n).Get(), 0, 3);

    /// <summary>The opponent the next challenge of level n is against, or null once all three are beaten.</summary>
    public static string? NextOpponent(int n)
    {
        int wins = ChallengeWins(n);
        var order = RecordingManager.DefaultOpponentsOrder;
        if (wins >= 3 || n < 1 || n > order.GetLength(0)) return null;
        int who = order[n - 1, wins];
        var all = ContestantLooks.Opponents;
        return who >= 1 && who <= all.Length ? all[who - 1].Name : null;
    }

    // ===================== the screen =====================

    /// <summary>The player chose level <paramref name="levelNum"/>.</summary>
    public void setLevel(int levelNum) => StartCoroutine(CheckLevel(levelNum));

    IEnumerator CheckLevel(int levelNum)
    {
        yield return new WaitForSeconds(0.001f);
        if (IsLocked(levelNum))
        {
            alertNum = levelNum == totalLevelsUnlocked + 1 ? 0 : 1;
            descriptions[0] = LevelStats.strRemainingTime;
            showLevelLockedAlert(alertNum);
            PlaySound.instance?.playAlertSound();
            yield break;
        }
        Hud.Show(loadingImage, true);
        selectedLevel = levelNum;
        isComingFromAreaScene = true;
        SavedKeys.NewLevel.Set(levelNum);
        // the bike selection comes between the level and the race
        ButtonHandler.Load("BikeSelection");
    }

    public void showLevelLockedAlert(int num)
    {
        if (alertLevelLocked == null) return;
        alertLevelLocked.SetActive(true);
        if (alertHeadingText != null) alertHeadingText.Text = headings[Math.Clamp(num, 0, 2)] ?? "";
        if (alertDescriptionText != null) alertDescriptionText.Text = descriptions[Math.Clamp(num, 0, 2)] ?? "";
        isSetScrollable = false;
        Hud.Show(alertHint, num < 2);
        if (alertLevelLocked.Transform.ChildCount > 0)
        {
            var box = alertLevelLocked.Transform.GetChild(0);
            box.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
            Tween.Scale(box, System.Numerics.Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
    }

    public void canceLevelLockedAlert() => canceLevelLockedAlert(sound: true);

    void canceLevelLockedAlert(bool sound)
    {
        Hud.Show(alertLevelLocked, false);
        isSetScrollable = true;
        if (sound) ButtonHandler.Click();
    }

    public void UnlockedTrack(int trackNum)
    {
        alertNum = 2;
        descriptions[2] = UnlockedText();
        showLevelLockedAlert(2);
    }

    public void ActiveLoadingImage(bool status) => Hud.Show(loadingImage, status);
}
