using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Watches the achievement counters once a second and unlocks a locked rider whose condition is
/// met, asking the notifier for a banner. One rider at a time: the next waits until the banner has
/// gone and one second more. Rider 1 is never tracked. The check walks the rider list and
/// allocates nothing.
/// </summary>
public sealed class NotificationHandler : Behaviour
{
    public static NotificationHandler? instance;
    public static event Action<PlayerData, int> ShowGamePlayNotification = delegate { };
    public static bool stopCheckingNotification;

    /// <summary>0 idle, 1 an unlock banner is showing, -1 the day banner is showing.</summary>
    public int isNotificationInProgress;
    public int current_X_Value;
    public bool trackingInProgress;
    SceneManager? scenes;

    public static NotificationHandler Ensure()
    {
        if (instance != null && instance.IsAlive && instance.GameObject.Scene != null) return instance;
        var go = new GameObject("NotificationHandler");
        DontDestroyOnLoad(go);
        return go.AddComponent<NotificationHandler>();
    }

    protected override void Awake()
    {
        instance = this;
        scenes = Engine.Current.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
        LaunchNotification.OnCompleteNotification += OnBannerDone;
        StartTracking();
    }

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.SceneLoaded -= OnSceneLoaded;
        LaunchNotification.OnCompleteNotification -= OnBannerDone;
        if (instance == this) instance = null;
    }

    void StartTracking()
    {
        if (trackingInProgress) return;
        trackingInProgress = true;
        InvokeRepeating(TrackStatus, 1f, 1f);
    }

    void OnSceneLoaded(Scene scene)
    {
        StartTracking();
        stopCheckingNotification = false;
        if (isNotificationInProgress != -1) isNotificationInProgress = 0;
    }

    void OnBannerDone() => Invoke(() => isNotificationInProgress = 0, 1f);

    /// <summary>The once-a-second check of every rider after the first.</summary>
    public void TrackStatus()
    {
        var list = PlayerList.instance ?? PlayerList.Current;
        if (list == null) return;
        var riders = list.players;
        for (int i = 1; i < riders.Count; i++)
        {
            if (stopCheckingNotification) continue;
            current_X_Value = GameStatistics.CurrentValue(riders[i], PlayerPresfManager.StatsOf(i + 1));
            CheckPlayerStats(i);
        }
    }

    /// <summary>The same check at once, for the challenge and water riders only.</summary>
    public void ImediateTrackStatus()
    {
        var riders = PlayerList.Current.players;
        for (int i = 1; i < riders.Count; i++)
        {
            var type = riders[i].unlockType;
            if (type is not (PlayerData.UnlockType.Complete_X_Challenge or PlayerData.UnlockType.Fall_X_times_in_Water)) continue;
            current_X_Value = GameStatistics.CurrentValue(riders[i], PlayerPresfManager.StatsOf(i + 1));
            CheckPlayerStats(i);
        }
    }

    public void CheckPlayerStats(int i)
    {
        if (PlayerPresfManager.StatsOf(i + 1) > 0 || isNotificationInProgress != 0) return;
        var riders = PlayerList.Current.players;
        if ((uint)i >= (uint)riders.Count) return;
        if (current_X_Value >= riders[i].valueToUnlock)
        {
            isNotificationInProgress = 1;
            UnlockNewPlayer(i);
        }
    }

    public void UnlockNewPlayer(int indx)
    {
        Debug.Log("UnlockNewPlayer " + indx.ToString(CultureInfo.InvariantCulture));
        var rider = PlayerList.Current.players[indx];
        ShowGamePlayNotification(rider, indx);
        PlayerPresfManager.Prefs_SetPlayerStats(indx + 1, (int)PlayerStatsEnum.PlayerStats.unlockedFromGamePlay);
    }

    public static void ClearSubscribers() => ShowGamePlayNotification = delegate { };
}
