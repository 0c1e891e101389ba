using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The bridge between game code and the ad layer: game code asks for ads through static calls that
/// raise static events; the ad adapter listens to them and reports a rewarded video's outcome in
/// <see cref="rewardVideoStatus"/> and the two close events.
/// </summary>
public static class MxBridge
{
    /// <summary>Outcome of the last rewarded video.</summary>
    public enum RewardVideoStatus { none = 0, completeWatched = 1, inCompleteWatched = 2, giveReward = 3, dontGiveReward = 4 }

    public static event Action OnLaunchAdInterstitial = delegate { };
    public static event Action OnLaunchRewardVideoAd = delegate { };
    /// <summary>The interstitial is gone (or there was none to show).</summary>
    public static event Action OnInterstatialAdClosed = delegate { };
    /// <summary>The rewarded video has closed; <see cref="rewardVideoStatus"/> holds its outcome.</summary>
    public static event Action OnRewardVideoClosed = delegate { };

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

    /// <summary>For the ad adapter: the interstitial has closed.</summary>
    public static void RaiseInterstitialClosed() => OnInterstatialAdClosed();

    /// <summary>For the ad adapter: the rewarded video has closed with this outcome.</summary>
    public static void RaiseRewardVideoClosed(RewardVideoStatus status)
    {
        rewardVideoStatus = status;
        OnRewardVideoClosed();
    }

    /// <summary>Clears the request fields and the listeners (tests).</summary>
    public static void Reset()
    {
        rewardVideoStatus = RewardVideoStatus.none;
        lbNumber = lbScore = 0;
        lbLaunch = achLaunch = false;
        OnLaunchAdInterstitial = delegate { };
        OnLaunchRewardVideoAd = delegate { };
        OnInterstatialAdClosed = delegate { };
        OnRewardVideoClosed = delegate { };
    }
}
