using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The countdown of a level icon: the time left until two hours after "PreviousDateTime", written
/// as "1h:5m:9s". A clock set back never shows more than the two hours, and a passed moment shows
/// no countdown (<see cref="isNextLevelUnlocked"/> becomes 1).
/// </summary>
public sealed class LevelStats : Behaviour
{
    public float addHours = 2f;
    /// <summary>The icon's countdown label.</summary>
    public UiLabel? remainingTimeText;
    public string strPrevDateTime = "";
    DateTime start, target;

    public static TimeSpan remainingTime;
    public static string strRemainingTime = "";
    /// <summary>0 while counting down, 1 once the two hours have passed.</summary>
    public static int isNextLevelUnlocked;
    public static LevelStats? instance;

    protected override void Awake()
    {
        instance = this;
        addHours = 2f;
        var now = Clock.Now;
        start = SavedDateTime.ReadAnchor(now, out _);
        strPrevDateTime = SavedKeys.PreviousDateTime.Get();
        target = start.AddHours(addHours);
        Tick(now);
    }

    protected override void FixedUpdate()
    {
        if (isNextLevelUnlocked == 0) Tick(Clock.Now);
    }

    long shownSecond = -1;

    void Tick(DateTime now)
    {
        var left = Remaining(target, now, TimeSpan.FromHours(addHours));
        remainingTime = left;
        // the text changes once a second: it is built only then
        long second = (long)left.TotalSeconds;
        if (second == shownSecond) return;
        shownSecond = second;
        if (left <= TimeSpan.Zero)
        {
            if (isNextLevelUnlocked == 0) isNextLevelUnlocked = 1;
            strRemainingTime = "";
            if (remainingTimeText != null) remainingTimeText.Text = "";
            return;
        }
        strRemainingTime = CountdownText(left);
        if (remainingTimeText != null) remainingTimeText.Text = strRemainingTime;
    }

    /// <summary>Time left until <paramref name="target"/>, never more than <paramref name="span"/> (a clock set back) nor below zero.</summary>
    public static TimeSpan Remaining(DateTime target, DateTime now, TimeSpan span)
    {
        var left = target - now;
        if (left < TimeSpan.Zero) return TimeSpan.Zero;
        return left > span ? span : left;
    }

    /// <summary>"Hh:Mm:Ss" of the span's components, without leading zeros (1h:5m:9s); empty once nothing is left.</summary>
    public static string CountdownText(TimeSpan left)
    {
        if (left <= TimeSpan.Zero) return "";
        int hours = (int)Math.Floor(left.TotalHours);
        return hours.ToString(CultureInfo.InvariantCulture) + "h:" + left.Minutes.ToString(CultureInfo.InvariantCulture) + "m:"
               + left.Seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }
}
