using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The bridge between game code and the ad layer: game code asks for ads through static calls that
/// raise static events; the ad adapter <see cref="AdServiceHandler"/> listens to them and reports a
/// rewarded video's outcome in <see cref="rewardVideoStatus"/> and its own close events.
/// </summary>
public static class MxBridge
{
    /// <summary>Outcome of the last rewarded video.</summary>
    public enum RewardVideoStatus { none = 0, completeWatched = 1, inCompleteWatched = 2, giveReward = 3, dontGiveReward = 4 }

    public static event Action OnLaunchAdInterstitial = delegate { };
    public static event Action OnLaunchRewardVideoAd = delegate { };

    public static RewardVideoStatus rewardVideoStatus;
    public static int lbNumber, lbScore;
    public static bool lbLaunch, achLaunch;

    public static void LaunchAdInterstitial()
    {
        Debug.Log("LaunchAdInterstitial ");
        OnLaunchAdInterstitial();
    }

    public static void LaunchRewardVideoAd() => OnLaunchRewardVideoAd();

    public static void SubmitScore(int leaderboardNumber, int score)
    {
        lbNumber = leaderboardNumber;
        lbScore = score;
    }

    public static void LaunchLeaderboards() => lbLaunch = true;
    public static void LaunchAchievements() => achLaunch = true;

    /// <summary>What a bridge object placed in a scene does when it is created: clears the request fields.</summary>
    public static void ResetRequests()
    {
        lbNumber = lbScore = 0;
        lbLaunch = achLaunch = false;
    }

    /// <summary>Clears the request fields, the outcome and the listeners (tests).</summary>
    public static void Reset()
    {
        ResetRequests();
        rewardVideoStatus = RewardVideoStatus.none;
        OnLaunchAdInterstitial = delegate { };
        OnLaunchRewardVideoAd = delegate { };
        AdServiceHandler.ResetEvents();
    }
}
