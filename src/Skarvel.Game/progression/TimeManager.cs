using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Counts the days played in a row. Each arrival at the main screen compares today's date with the
/// streak's first day ("PreviousDateTime") in whole calendar days: the same day changes nothing, the
/// day after the streak's last day adds one, a gap starts a new streak today, and a clock set back
/// changes nothing. A new streak also clears the claimed reward day, so its day 1 pays again.
/// </summary>
public sealed class TimeManager : Behaviour
{
    public static TimeManager? instance;
    /// <summary>Raised with the day count when it changes or a streak starts.</summary>
    public static event Action<int> OnconsecutiveDay = delegate { };

    public string launchNotificationSceneName = MenuScenes.FirstScene;
    public DateTime prev_DateTime, currentDateTime;
    SceneManager? scenes;

    public static TimeManager Ensure()
    {
        if (instance != null && instance.IsAlive && instance.GameObject.Scene != null) return instance;
        var go = new GameObject("TimeManager");
        DontDestroyOnLoad(go);
        return go.AddComponent<TimeManager>();
    }

    protected override void Awake()
    {
        instance = this;
        scenes = Engine.Current.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.SceneLoaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    Scene? checkedScene;

    // with the notifier present, it asks at the right moment of its own arrival handling
    void OnSceneLoaded(Scene scene)
    {
        if (LaunchNotification.instance is not { IsAlive: true }) EnsureChecked(scene);
    }

    /// <summary>Runs the day check once per arrival at the main screen (the notifier may ask first).</summary>
    public void EnsureChecked(Scene scene)
    {
        if (checkedScene == scene || !string.Equals(scene.Name, launchNotificationSceneName, StringComparison.OrdinalIgnoreCase)) return;
        checkedScene = scene;
        CheckDay(Clock.Now);
    }

    /// <summary>The outcome of a visit for a streak: the new count, and whether it starts over today.</summary>
    public readonly record struct Visit(int Count, bool Changed, bool Restart);

    /// <summary>The streak rule on whole calendar days between the streak's first day and today.</summary>
    public static Visit Rule(DateTime anchor, int count, DateTime today)
    {
        count = Math.Max(1, count);
        int days = (today.Date - anchor.Date).Days;
        if (days < 0 || days < count) return new Visit(count, false, false);   // clock set back, or a day already counted
        if (days == count) return new Visit(count + 1, true, false);           // the next day
        return new Visit(1, true, true);                                       // a gap: a new streak
    }

    /// <summary>Applies the visit rule to the saved streak.</summary>
    public void CheckDay(DateTime now)
    {
        currentDateTime = now;
        prev_DateTime = SavedDateTime.ReadAnchor(now, out bool first);
        int count = PlayerPresfManager.Prefs_ConsecutiveDay;
        if (first || count < 1)
        {
            PlayerPresfManager.consecutiveDay = Math.Max(1, count);
            if (count < 1) PlayerPresfManager.Prefs_ConsecutiveDay = 1;
            OnconsecutiveDay(PlayerPresfManager.consecutiveDay);
            return;
        }
        var visit = Rule(prev_DateTime, count, now);
        PlayerPresfManager.consecutiveDay = visit.Count;
        if (!visit.Changed) return;
        PlayerPresfManager.Prefs_ConsecutiveDay = visit.Count;
        if (visit.Restart)
        {
            SavedKeys.PreviousDateTime.Set(SavedDateTime.Write(now));
            PlayerPresfManager.receivedRewardDayNum = 0;
            PlayerPresfManager.Prefs_ReceivedRewardDayNum = 0;
        }
        OnconsecutiveDay(visit.Count);
    }

    public static void ClearSubscribers() => OnconsecutiveDay = delegate { };
}
