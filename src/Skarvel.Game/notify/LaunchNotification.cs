/*
 * Shows short banners over any scene and, on the main screen, an alert for each newly unlocked
 * rider. Events from the unlock tracker and the day counter lead to ShowDialogue, whose end raises
 * OnCompleteNotification so the tracker can go on. Each main screen load rebuilds the queue
 * unlockPlayerIndex from the saved rider statuses; LaunchUnlockAlert then opens the entry at
 * displayCount, and closing it opens the next or offers the reward. Ensure builds the banner, but
 * the alert belongs to the main screen, which must call BuildAlert before one can open.
 */
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The in-game banners and the unlock alert. The banner slides in from above the screen, stays a
/// second and slides out: for a rider just unlocked (picture and condition text) and for the daily
/// streak ("2nd Consecutive Day..."). On the main screen every rider unlocked and not yet presented
/// gets the larger unlock alert, one after another, from which the player can take the rider at
/// once; with none waiting, the daily reward may be offered.
/// </summary>
public sealed class LaunchNotification : Behaviour
{
    public static LaunchNotification? instance;
    /// <summary>
    /// The events start with an empty delegate so they can be raised without a null check.
    /// </summary>
    public static event Action OnCompleteNotification = delegate { };
    public static event Action OnLaunchUnlockAlert = delegate { };
    public static event Action LaunchRewardAlert = delegate { };
    public static event Action OnPlayerChanged = delegate { };
    /// <summary>
    /// Position in unlockPlayerIndex of the next rider to present; entries stay in the list until
    /// the whole sequence ends.
    /// </summary>
    public static int displayCount;
    public static int countMainScreenEntry;
    public static bool dontLauncAlert;

    /// <summary>
    /// Seconds for each slide; with a hold of 1.6 a banner takes about 0.45 + 1.6 + 0.45 = 2.5
    /// seconds.
    /// </summary>
    public float alertLauchDur = 0.45f;
    public float stayDuration = 1.6f;
    public RectTransform? notificationRectTransform;
    public UiLabel? notificationDisText, notificationDayText;
    public UiImage? notificationRefImg;
    public Vector3 acutalPos, outOfScreenPos;
    /// <summary>
    /// Zero-based rider indices, while saved statuses and usedPlayer go by rider number, which is
    /// one higher.
    /// </summary>
    public readonly List<int> unlockPlayerIndex = new();
    public string launchNotificationSceneName = MenuScenes.FirstScene;
    public bool isUnlockAlertInProgess;
    public int usedPlayer;
    /// <summary>Texts of the banners shown so far (newest last; kept short).</summary>
    public readonly List<string> shownBanners = new();

    // the unlock alert of the main screen currently shown (built by the main screen)
    public GameObject? unlockAlert;
    public UiLabel? unlockAlertDisText, name_unlockAler_Text;
    public UiImage? alertRefImg;
    SceneManager? scenes;

    public static LaunchNotification Ensure()
    {
        // The static reference can outlast its object, so it is reused only while the object is
        // alive and in a scene.
        if (instance != null && instance.IsAlive && instance.GameObject.Scene != null) return instance;
        var canvas = UiBuilder.Canvas("NotificationCanvas", sortOrder: 900);
        DontDestroyOnLoad(canvas.GameObject);
        var n = canvas.GameObject.AddComponent<LaunchNotification>();
        var banner = UiBuilder.Panel(canvas.Transform, "notification", UiAnchor.Top, new Vector2(0, -20), new Vector2(640, 96), new Color(0.2f, 0.26f, 0.44f, 0.97f), 20f);
        banner.RaycastTarget = false;
        UiBuilder.Panel(banner.Transform, "edge", UiAnchor.Bottom, Vector2.Zero, new Vector2(640, 6), MenuStyle.Accent, 3f).RaycastTarget = false;
        n.notificationRefImg = UiBuilder.Image(banner.Transform, "picture", null, UiAnchor.Left, new Vector2(16, 0), new Vector2(72, 72));
        n.notificationRefImg.RaycastTarget = false;
        // The day number takes the same 72 by 72 place as the picture, so each banner kind shows
        // one and hides the other.
        n.notificationDayText = UiBuilder.Label(banner.Transform, "day", "", UiAnchor.Left, new Vector2(16, 0), new Vector2(72, 72), 44f, MenuStyle.Accent, bold: true);
        n.notificationDisText = UiBuilder.Label(banner.Transform, "text", "", UiAnchor.Stretch, new Vector2(50, 0), new Vector2(-120, 0), 24f, Color.White, TextAnchor.MiddleLeft, bold: true);
        n.notificationDisText.WrapWidth = 500f;
        n.notificationRectTransform = banner.RectTransform;
        // The resting place must be read before the banner is moved away. The banner reaches 116
        // units below the top edge (20 + 96), so a shift of 240 takes it fully out of view.
        n.acutalPos = banner.Transform.LocalPosition;
        n.outOfScreenPos = n.acutalPos + new Vector3(0, 240, 0);
        banner.Transform.LocalPosition = n.outOfScreenPos;
        banner.GameObject.SetActive(false);
        return n;
    }

    protected override void Awake()
    {
        instance = this;
        PlayerPresfManager.Init(PlayerList.Current.Count);
        scenes = Engine.Current.Scenes;
        // These publishers would keep calling a destroyed notifier, so OnDestroy has to remove
        // each handler added here.
        scenes.SceneLoaded += OnSceneLoaded;
        NotificationHandler.ShowGamePlayNotification += OnShowGamePlayNotification;
        TimeManager.OnconsecutiveDay += OnconsecutiveDayEvent;
        DailyRewardHandler.OnRewardClosed += ResetCounter;
    }

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.SceneLoaded -= OnSceneLoaded;
        NotificationHandler.ShowGamePlayNotification -= OnShowGamePlayNotification;
        TimeManager.OnconsecutiveDay -= OnconsecutiveDayEvent;
        DailyRewardHandler.OnRewardClosed -= ResetCounter;
        // A newer notifier may already have taken the static reference; only its own is cleared.
        if (instance == this) instance = null;
    }

    bool OnMainScreen => scenes != null && string.Equals(scenes.ActiveScene.Name, launchNotificationSceneName, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Raised by NotificationHandler.UnlockNewPlayer before it saves the rider's new status; indx
    /// is zero-based.
    /// </summary>
    void OnShowGamePlayNotification(PlayerData rider, int indx)
    {
        if (notificationRefImg != null) { notificationRefImg.Texture = rider.characterTexture; notificationRefImg.GameObject.SetActive(true); }
        Hud.Show(notificationDayText?.GameObject, false);
        ShowDialogue("New rider " + rider.playerName + "!\n" + UnlockDiscription.GetUnlockDis(false, (int)rider.unlockType, rider.valueToUnlock));
        if (!unlockPlayerIndex.Contains(indx)) unlockPlayerIndex.Add(indx);
    }

    /// <summary>Slides the banner in with a text, holds it, slides it out.</summary>
    public void ShowDialogue(string dis)
    {
        if (notificationRectTransform == null) return;
        if (notificationDisText != null) notificationDisText.Text = dis;
        shownBanners.Add(dis);
        if (shownBanners.Count > 16) shownBanners.RemoveAt(0);
        var t = notificationRectTransform.Transform;
        // A slide still running from an earlier banner would move the same transform against the
        // new one.
        Tween.Cancel(t);
        t.GameObject.SetActive(true);
        t.LocalPosition = outOfScreenPos;
        // The steps are chained: slide in, wait stayDuration, slide out, then OnReturnBack.
        Tween.MoveLocal(t, acutalPos, alertLauchDur).SetEase(Ease.OutCubic).OnComplete(() =>
            Invoke(() => Tween.MoveLocal(t, outOfScreenPos, alertLauchDur).SetEase(Ease.InCubic).OnComplete(OnReturnBack), stayDuration));
    }

    void OnReturnBack()
    {
        Hud.Show(notificationRectTransform?.GameObject, false);
        // NotificationHandler answers by going idle one second later; until then CheckPlayerStats
        // unlocks nobody.
        OnCompleteNotification();
    }

    /// <summary>"1st", "2nd", "3rd", then "th" (11th, 21th as well); nothing for 0 and below.</summary>
    public static string DaySuffix(int days) => days switch { <= 0 => "", 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    /// <summary>
    /// 2 gives "2nd Consecutive Day..." and 5 gives "5th Consecutive Day...".
    /// </summary>
    public static string DayBannerText(int days) => days.ToString(CultureInfo.InvariantCulture) + DaySuffix(days) + " Consecutive Day...";

    void OnconsecutiveDayEvent(int days)
    {
        if (notificationDayText != null) { notificationDayText.Text = days.ToString(CultureInfo.InvariantCulture); notificationDayText.GameObject.SetActive(true); }
        CheckOnConsecutiveDay();
        var tracker = NotificationHandler.instance;
        if (tracker == null || tracker.isNotificationInProgress == 0)
        {
            // Claimed before the banner starts, so no unlock banner replaces it. The tracker's
            // scene-load reset spares -1, so the claim holds across a scene change until the
            // banner is done.
            if (tracker != null) tracker.isNotificationInProgress = -1;
            Hud.Show(notificationRefImg?.GameObject, false);
            ShowDialogue(DayBannerText(days));
        }
    }

    void CheckOnConsecutiveDay()
    {
        // Away from the main screen nothing is marked here; OnSceneLoaded calls MarkDayRiders on
        // the next visit.
        if (!OnMainScreen) return;
        MarkDayRiders();
        LaunchUnlockAlert();
    }

    /// <summary>Riders of the consecutive-days kind whose count is reached become unlocked-to-announce.</summary>
    void MarkDayRiders()
    {
        // The loop starts at index 1, leaving out the first rider. With valueToUnlock 3, a rider
        // at status 0 is marked once the streak is 3; a status of 1 or more is left alone, so
        // nobody is marked twice.
        var riders = PlayerList.Current.players;
        int days = SavedKeys.ConsecutiveDay.Get();
        for (int k = 1; k < riders.Count; k++)
            if (riders[k].unlockType == PlayerData.UnlockType.Unlock_with_X_consecutive_days && PlayerPresfManager.StatsOf(k + 1) < 1 && days >= riders[k].valueToUnlock)
            {
                PlayerPresfManager.Prefs_SetPlayerStats(k + 1, 1);
                if (!unlockPlayerIndex.Contains(k)) unlockPlayerIndex.Add(k);
            }
    }

    void OnSceneLoaded(Scene scene)
    {
        // The position and the flag belong to the previous scene's sequence; a flag left set would
        // make LaunchUnlockAlert return at once.
        displayCount = 0;
        isUnlockAlertInProgess = false;
        if (!OnMainScreen) return;
        countMainScreenEntry++;
        MarkDayRiders();
        // Rebuilt from saved statuses, which also covers riders unlocked in earlier runs. Statuses
        // 2, 1, 0, 1 for riders 1 to 4 give the queue 1, 3.
        unlockPlayerIndex.Clear();
        var riders = PlayerList.Current.players;
        for (int n = 2; n <= riders.Count; n++)
            if (PlayerPresfManager.StatsOf(n) == 1) unlockPlayerIndex.Add(n - 1);
        // today's streak is counted before anything is offered (its banner may unlock a rider too)
        TimeManager.instance?.EnsureChecked(scene);
        // If the streak event has already opened an alert, the progress flag makes this call do
        // nothing.
        LaunchUnlockAlert();
        checkRewardAlert();
    }

    public void checkRewardAlert()
    {
        // The reward waits until no rider is queued and no alert is open.
        if (unlockPlayerIndex.Count == 0 && !isUnlockAlertInProgess) LaunchRewardAlert();
    }

    void ResetCounter() => countMainScreenEntry = 0;

    /// <summary>Presents the next waiting rider in the unlock alert (the main screen's), or ends the sequence.</summary>
    public void LaunchUnlockAlert()
    {
        // Returning here leaves the queue and position untouched, so the riders keep waiting.
        if (isUnlockAlertInProgess || unlockAlert == null || !unlockAlert.IsAlive) return;
        if (displayCount < unlockPlayerIndex.Count)
        {
            isUnlockAlertInProgess = true;
            OnLaunchUnlockAlert();
            // Pauses the tracker's once-a-second check while riders are being presented.
            NotificationHandler.stopCheckingNotification = true;
            var rider = PlayerList.Current.players[unlockPlayerIndex[displayCount]];
            if (name_unlockAler_Text != null) name_unlockAler_Text.Text = rider.playerName;
            // Saved as the alert opens, so the status is stored whichever button closes it.
            PlayerPresfManager.Prefs_SetPlayerStats(rider.number, (int)PlayerStatsEnum.PlayerStats.displayedUnlockedAlert);
            unlockAlert.SetActive(true);
            if (Hud.FirstChild(unlockAlert) is { } box)
            {
                box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                Tween.Scale(box.Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack);
            }
            if (unlockAlertDisText != null) unlockAlertDisText.Text = UnlockDiscription.GetUnlockDis(false, (int)rider.unlockType, rider.valueToUnlock);
            if (alertRefImg != null) alertRefImg.Texture = rider.characterTexture;
            // With the queue 1, 3 the first alert leaves this at 1, so closing it opens index 3;
            // the second leaves it at 2 and closing that ends the sequence.
            displayCount++;
            usedPlayer = rider.number;
            Debug.Log("used " + usedPlayer.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Nothing is waiting, so the sequence state is reset and the tracker may check again.
        unlockPlayerIndex.Clear();
        displayCount = 0;
        NotificationHandler.stopCheckingNotification = false;
        isUnlockAlertInProgess = false;
    }

    /// <summary>The alert's close button.</summary>
    public void DeactiveUnlockAlert() => DisableUnlockAlert();

    /// <summary>The alert's take button: the rider becomes the selected one.</summary>
    public void UsedPlayer()
    {
        // The selection is complete before OnPlayerChanged, so subscribers see the new rider.
        // DisableUnlockAlert comes last because it may open the next alert, which overwrites
        // usedPlayer.
        PlayerPresfManager.Prefs_SetPlayerStats(usedPlayer, (int)PlayerStatsEnum.PlayerStats.playedWithNewCharcter);
        PlayerPresfManager.Prefs_Selected_Player_Num = usedPlayer;
        PlayerPresfManager.selectedPlayerNum = usedPlayer;
        PlayerSelection.targetNumber = usedPlayer;
        // With no template set, BikeSelection.TemplateForRace falls back to the new rider's own
        // bike instead of an earlier choice.
        BikeSelection.rideTemplate = null;
        OnPlayerChanged();
        DisableUnlockAlert();
    }

    void DisableUnlockAlert()
    {
        // Must be cleared before LaunchUnlockAlert, which returns while it is set.
        isUnlockAlertInProgess = false;
        Hud.Show(unlockAlert, false);
        if (displayCount < unlockPlayerIndex.Count) { LaunchUnlockAlert(); return; }
        unlockPlayerIndex.Clear();
        displayCount = 0;
        NotificationHandler.stopCheckingNotification = false;
        // Runs after the queue is cleared, since a leftover entry would hold back the reward.
        checkRewardAlert();
    }

    /// <summary>Builds the main screen's unlock alert and hands it to the notifier.</summary>
    public static void BuildAlert(Transform parent, MenuFocus focus)
    {
        var (veil, box) = MenuStyle.Alert(parent, "unlockAlert", new Vector2(640, 400));
        var b = box.Transform;
        UiBuilder.Label(b, "heading", "New rider unlocked!", UiAnchor.Top, new Vector2(0, -30), new Vector2(600, 50), 36f, MenuStyle.Accent, bold: true);
        var img = UiBuilder.Image(b, "picture", null, UiAnchor.TopLeft, new Vector2(50, -100), new Vector2(150, 150));
        var name = UiBuilder.Label(b, "name", "", UiAnchor.TopLeft, new Vector2(230, -110), new Vector2(380, 50), 34f, Color.White, TextAnchor.MiddleLeft, bold: true);
        var text = UiBuilder.Label(b, "description", "", UiAnchor.TopLeft, new Vector2(230, -170), new Vector2(380, 60), 22f, MenuStyle.Faint, TextAnchor.UpperLeft);
        text.WrapWidth = 370f;
        // The buttons bind to this notifier's methods, so it has to exist before they are made.
        var n = Ensure();
        var take = MenuStyle.Button(b, "takeButton", "Ride now", new Vector2(-130, 28), new Vector2(230, 62), n.UsedPlayer, MenuStyle.Primary, UiAnchor.Bottom);
        MenuStyle.Button(b, "closeButton", "Later", new Vector2(130, 28), new Vector2(230, 62), n.DeactiveUnlockAlert, MenuStyle.Muted, UiAnchor.Bottom);
        focus.AddScope(veil, n.DeactiveUnlockAlert, take);
        veil.SetActive(false);
        // Replaces the references to an earlier main screen's alert.
        n.unlockAlert = veil;
        n.name_unlockAler_Text = name;
        n.unlockAlertDisText = text;
        n.alertRefImg = img;
    }

    /// <summary>
    /// Also drops NotificationHandler's own listener, which it adds only in Awake.
    /// </summary>
    public static void ClearSubscribers()
    {
        OnCompleteNotification = delegate { };
        OnLaunchUnlockAlert = delegate { };
        LaunchRewardAlert = delegate { };
        OnPlayerChanged = delegate { };
        displayCount = 0;
        countMainScreenEntry = 0;
        dontLauncAlert = false;
    }
}
