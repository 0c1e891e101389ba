/*
 * Build assembles the alert under a parent, adds the handler component there and wires its button
 * and focus scope. From then on the handler waits for LaunchNotification.LaunchRewardAlert, which
 * leads to LaunchDailyReward, BuildTiles and the opening animation. ClaimReward pays out and
 * schedules Close, and the two static events tell listeners about the payment and the closing. The
 * streak day and the last claimed day live in PlayerPresfManager, not here, so both must be up to
 * date before the alert is raised.
 */
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The seven-day reward ladder of the main screen. It opens when the notifier says the reward may
/// be offered and today's streak day (1 to 7) has not been claimed; the claim adds the day's coins
/// to "totalCoins" at once (saved), records the day, and the ladder closes by itself 2 s later.
/// </summary>
public sealed class DailyRewardHandler : Behaviour
{
    /// <summary>
    /// Indexed by day - 1, so day 3 pays 50. It needs totalRewardDays entries, because RewardOf
    /// checks the day against that constant and not against the array length.
    /// </summary>
    public static readonly int[] rewardValues = [10, 30, 50, 70, 90, 110, 130];
    public const int totalRewardDays = 7;
    public const float dullValue = 0.6f;

    /// <summary>
    /// Starting with an empty delegate lets the events be raised without a null check.
    /// </summary>
    public static event Action<int> OnRewardRecieved = delegate { };
    public static event Action OnRewardClosed = delegate { };
    public static DailyRewardHandler? instance;

    public GameObject? panel;
    public Transform? bg;
    public UiLabel? rewardText;
    public UiButton? claimTodayReward;
    public UiLabel? coinsLabel;
    public int rewardCoins;
    /// <summary>
    /// Set by a claim and cleared by BuildTiles, so a ladder pays once per opening.
    /// </summary>
    public bool isClaimButtonPressed;
    readonly List<GameObject> tiles = new();

    protected override void Awake()
    {
        instance = this;
        SetActiveDailyReward(false);
        LaunchNotification.LaunchRewardAlert += LaunchDailyReward;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling a destroyed handler.
        LaunchNotification.LaunchRewardAlert -= LaunchDailyReward;
        // Clears the reference only if it is still this handler, so a newer one that has taken
        // over stays registered.
        if (instance == this) instance = null;
    }

    /// <summary>The amount of a streak day (1-based), 0 outside the ladder.</summary>
    public static int RewardOf(int day) => day >= 1 && day <= totalRewardDays ? rewardValues[day - 1] : 0;

    /// <summary>Whether the ladder may open for the in-memory streak.</summary>
    public static bool Claimable => PlayerPresfManager.consecutiveDay is >= 1 and <= totalRewardDays
                                    && PlayerPresfManager.consecutiveDay != PlayerPresfManager.receivedRewardDayNum;

    public void LaunchDailyReward()
    {
        if (!Claimable)
        {
            Debug.Log("alereadyRewarded " + PlayerPresfManager.receivedRewardDayNum.ToString(CultureInfo.InvariantCulture) + "d "
                      + PlayerPresfManager.consecutiveDay.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Debug.Log("Reward");
        BuildTiles();
        SetActiveDailyReward(true);
    }

    void BuildTiles()
    {
        // The ladder is rebuilt on each opening because colours and labels depend on the current
        // day; old tiles must go first or they would pile up under bg.
        foreach (var t in tiles) Destroy(t);
        tiles.Clear();
        if (bg == null) return;
        int today = PlayerPresfManager.consecutiveDay;
        rewardCoins = RewardOf(today);
        isClaimButtonPressed = false;
        for (int i = 1; i <= totalRewardDays; i++)
        {
            // Day 4 sits in the centre: day 1 is at -396 and day 7 at 396. The 132 step leaves 12
            // between tiles 120 wide, and the row spans 912 of bg's 940.
            var at = new Vector2((i - 4) * 132f, 0);
            var tile = UiBuilder.Panel(bg, "day" + MenuScenes.N(i), UiAnchor.Center, at, new Vector2(120, 170), i == today ? MenuStyle.Primary : MenuStyle.Card, 16f);
            var t = tile.Transform;
            float alpha = i > today ? dullValue : 1f;
            UiBuilder.Label(t, "text_day", "Day\n" + MenuScenes.N(i), UiAnchor.Top, new Vector2(0, -10), new Vector2(110, 60), 22f, new Color(1, 1, 1, alpha), bold: true);
            UiBuilder.Image(t, "coin", UiTextures.CoinIcon(), UiAnchor.Center, new Vector2(0, -4), new Vector2(40, 40), new Color(1, 1, 1, alpha));
            UiBuilder.Label(t, "text_reward", "+" + MenuScenes.N(RewardOf(i)), UiAnchor.Bottom, new Vector2(0, 34), new Vector2(110, 30), 24f, new Color(1, 0.85f, 0.3f, alpha), bold: true);
            // With today = 3, days 1 and 2 read "Done", 3 "Today", 4 "Tomorrow", and 5 to 7 stay
            // blank; days 4 to 7 are also dimmed.
            string label = i == today ? "Today" : i == today + 1 ? "Tomorrow" : i < today ? "Done" : "";
            UiBuilder.Label(t, "label", label, UiAnchor.Bottom, new Vector2(0, 8), new Vector2(110, 24), 17f, new Color(1, 1, 1, alpha));
            tiles.Add(tile.GameObject);
        }
    }

    public void ClaimReward()
    {
        if (isClaimButtonPressed || !Claimable) return;
        isClaimButtonPressed = true;
        int day = PlayerPresfManager.consecutiveDay;
        int coins = RewardOf(day);
        SavedKeys.TotalCoins.Set(SavedKeys.TotalCoins.Get() + coins);
        // Claimable compares against this in-memory value, so from here on the same day can't be
        // claimed or offered again.
        PlayerPresfManager.receivedRewardDayNum = day;
        PlayerPresfManager.Prefs_ReceivedRewardDayNum = day;
        // Coins and claimed day are both set before this save, and it comes before listeners run.
        Prefs.Save();
        if (coinsLabel != null) coinsLabel.Text = SavedKeys.TotalCoins.Get().ToString(CultureInfo.InvariantCulture);
        if (rewardText != null) { rewardText.Text = "+" + MenuScenes.N(coins) + " coins!"; rewardText.GameObject.SetActive(true); }
        Hud.Show(claimTodayReward?.GameObject, false);
        OnRewardRecieved(coins);
        PlaySound.instance?.playButtonSound();
        Invoke(Close, 2f);
    }

    /// <summary>
    /// Reached from the delayed call after a claim and from the focus scope, so OnRewardClosed
    /// doesn't imply that a reward was taken.
    /// </summary>
    public void Close()
    {
        SetActiveDailyReward(false);
        OnRewardClosed();
    }

    void SetActiveDailyReward(bool stats)
    {
        Hud.Show(panel, stats);
        if (rewardText != null && !stats) rewardText.GameObject.SetActive(false);
        if (stats && panel != null && Hud.FirstChild(panel) is { } box)
        {
            // The box starts with zero width and unfolds sideways to full size.
            box.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            Tween.Scale(box.Transform, Vector3.One, 0.5f).SetEase(Ease.OutBack);
        }
        // ClaimReward hides the button, so each opening has to show it again before focusing it.
        if (stats && claimTodayReward != null) { claimTodayReward.GameObject.SetActive(true); MenuFocus.current?.Focus(claimTodayReward); }
    }

    public static void Build(Transform parent, MenuFocus focus)
    {
        var (veil, box) = MenuStyle.Alert(parent, "dailyReward", new Vector2(1000, 420));
        var h = parent.GameObject.AddComponent<DailyRewardHandler>();
        h.panel = veil;
        UiBuilder.Label(box.Transform, "heading", "Daily reward", UiAnchor.Top, new Vector2(0, -30), new Vector2(900, 50), 38f, MenuStyle.Accent, bold: true);
        h.bg = UiBuilder.Rect(box.Transform, "bg", UiAnchor.Center, new Vector2(0, 10), new Vector2(940, 170)).Transform;
        h.rewardText = UiBuilder.Label(box.Transform, "rewardText", "", UiAnchor.Bottom, new Vector2(0, 110), new Vector2(600, 40), 30f, MenuStyle.Accent, bold: true);
        h.rewardText.GameObject.SetActive(false);
        h.claimTodayReward = MenuStyle.Button(box.Transform, "claim", "Claim", new Vector2(0, 30), new Vector2(260, 64), h.ClaimReward, MenuStyle.Green, UiAnchor.Bottom, 30f);
        // The lookup may find nothing; coinsLabel then stays null and a claim skips the on-screen
        // total.
        h.coinsLabel = parent.Find("coinsBox/txt_totalCoins")?.GameObject.GetComponent<UiLabel>();
        focus.AddScope(veil, h.Close, h.claimTodayReward);
        veil.SetActive(false);
    }

    /// <summary>
    /// Drops the subscribers of both events by putting empty delegates back, not null, so raising
    /// them still works.
    /// </summary>
    public static void ClearSubscribers()
    {
        OnRewardRecieved = delegate { };
        OnRewardClosed = delegate { };
    }
}
