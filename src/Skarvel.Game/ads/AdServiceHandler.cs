using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The ad adapter: owns the ads SDK's objects, keeps an interstitial and a rewarded video loaded
/// (a reload attempt every <see cref="INVOKE_REWARD_AD_TIME"/> seconds of scaled game time, so
/// nothing reloads while the game is paused), keeps the banner at <see cref="bannerPos"/>, shows
/// ads when <see cref="MxBridge"/> asks, and reports through <see cref="OnInterstatialAdClosed"/>,
/// <see cref="OnRewardVideoClosed"/> and <see cref="MxBridge.rewardVideoStatus"/>. One object for
/// the whole run, kept across scene loads; a second copy destroys itself.
///
/// <para>An ad that cannot be shown is answered at once, so the game never waits on it: an
/// interstitial asked for while none is ready reports closed, a rewarded video asked for while none
/// is loaded reports "no reward" with <see cref="lastRewardVideoMiss"/> saying why.</para>
/// </summary>
public sealed class AdServiceHandler : Behaviour
{
    public enum BannerPos { LowerCenter = 0, LowerLeft = 1, LowerRight = 2, UpperCenter = 3, UpperLeft = 4, UpperRight = 5, none = 6 }

    /// <summary>Why the last rewarded video gave no reward.</summary>
    public enum RewardVideoMiss { None, NoVideoAvailable, ClosedEarly }

    public static AdServiceHandler? instance;
    /// <summary>The interstitial is gone, or there was none to show.</summary>
    public static event Action OnInterstatialAdClosed = delegate { };
    /// <summary>The rewarded video has closed; <see cref="MxBridge.rewardVideoStatus"/> holds giveReward or dontGiveReward.</summary>
    public static event Action OnRewardVideoClosed = delegate { };
    public static RewardVideoMiss lastRewardVideoMiss;

    // the identifiers the local ad network knows this game's units by
    public string adId = "skarvel-desktop";
    public string instertialAdId = "house-interstitial";
    public string bannerAdId = "house-banner";
    public string rewardVideoId = "house-rewarded-video";
    public BannerPos bannerPos = BannerPos.LowerCenter;
    public int INVOKE_REWARD_AD_TIME = 5;

    public IInterstitialAd? interstitial;
    public IBannerAd? bannerView;
    public IRewardedVideoAd? rewardBasedVideo;
    public float _time;

    IAdsSdk? sdk;
    bool started;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        instance = this;
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        sdk = AdsSdk.Current;
        sdk.Initialize(adId);
        rewardBasedVideo = sdk.RewardedVideo;
        Debug.Log("rewardBasedVideo " + rewardBasedVideo);
        if (AdsSwitch.Enabled)
        {
            LaodInstertialAd();
            CreateBannerAd();
            LoadRewardVideoAd();
        }
        rewardBasedVideo.Opening += OnVideoOpening;
        rewardBasedVideo.Rewarded += OnVideoRewarded;
        rewardBasedVideo.Closed += OnVideoClosed;
        MxBridge.OnLaunchAdInterstitial += ShowInstertialAd;
        MxBridge.OnLaunchRewardVideoAd += ShowRewardVideoAd;
        started = true;
    }

    protected override void Update()
    {
        if (!started) return;
        if (!AdsSwitch.Enabled)
        {
            // turned off in the settings: the banner goes, nothing loads
            if (bannerView != null) DestroyBannerAd();
            return;
        }
        _time += Time.DeltaTime;
        if (_time > INVOKE_REWARD_AD_TIME)
        {
            _time = 0f;
            LoadRewardVideoAd();
            LaodInstertialAd();
            CreateBannerAd();
        }
    }

    protected override void OnDestroy()
    {
        if (!started) return;
        started = false;
        MxBridge.OnLaunchAdInterstitial -= ShowInstertialAd;
        MxBridge.OnLaunchRewardVideoAd -= ShowRewardVideoAd;
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Opening -= OnVideoOpening;
            rewardBasedVideo.Rewarded -= OnVideoRewarded;
            rewardBasedVideo.Closed -= OnVideoClosed;
        }
        if (instance == this) instance = null;
    }

    // ===================== loading =====================

    public void LaodInstertialAd()
    {
        if (sdk == null) return;
        if (interstitial != null && (interstitial.IsLoaded() || ReferenceEquals(sdk.OpenAd, interstitial))) return;
        interstitial?.Destroy();
        var ad = sdk.CreateInterstitial(instertialAdId);
        ad.Opening += AdPause.Begin;
        ad.Closed += () => OnInterstitialClosed(ad);
        interstitial = ad;
        ad.Load();
    }

    void OnInterstitialClosed(IInterstitialAd ad)
    {
        AdPause.End();
        OnInterstatialAdClosed();
        ad.Destroy();
        if (ReferenceEquals(interstitial, ad)) interstitial = null;
    }

    public void CreateBannerAd()
    {
        if (sdk == null || bannerView != null) return;
        if (!TryPlacement(bannerPos, out var place)) return;
        bannerView = sdk.CreateBanner(bannerAdId, BannerSize.ScreenWidth, place);
        bannerView.Load();
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void LoadRewardVideoAd()
    {
        if (rewardBasedVideo == null || rewardBasedVideo.IsLoaded()) return;
        rewardBasedVideo.Load(rewardVideoId);
    }

    /// <summary>The screen place of a banner position; false for <see cref="BannerPos.none"/> (no banner).</summary>
    public static bool TryPlacement(BannerPos pos, out AdPosition place)
    {
        place = pos switch
        {
            BannerPos.LowerCenter => AdPosition.Bottom,
            BannerPos.LowerLeft => AdPosition.BottomLeft,
            BannerPos.LowerRight => AdPosition.BottomRight,
            BannerPos.UpperCenter => AdPosition.Top,
            BannerPos.UpperLeft => AdPosition.TopLeft,
            BannerPos.UpperRight => AdPosition.TopRight,
            _ => AdPosition.Bottom,
        };
        return pos is >= BannerPos.LowerCenter and < BannerPos.none;
    }

    // ===================== showing =====================

    public void ShowInstertialAd()
    {
        var ad = interstitial;
        if (sdk != null && ad != null && ReferenceEquals(sdk.OpenAd, ad)) return; // already on screen: its close is reported
        if (sdk == null || ad == null || !AdsSwitch.Enabled || !ad.IsLoaded() || sdk.OpenAd != null)
        {
            // nothing to show: report it gone at once, or the game would wait for a close that never comes
            Debug.Log("Interstitial not ready: reported closed at once");
            OnInterstatialAdClosed();
            return;
        }
        ad.Show();
    }

    public void ShowRewardVideoAd()
    {
        var video = rewardBasedVideo;
        if (sdk == null || video == null || !AdsSwitch.Enabled || !video.IsLoaded() || sdk.OpenAd != null)
        {
            Debug.Log("No rewarded video loaded: no reward");
            ReportRewardVideoClosed(MxBridge.RewardVideoStatus.dontGiveReward, RewardVideoMiss.NoVideoAvailable);
            return;
        }
        video.Show();
    }

    void OnVideoOpening()
    {
        MxBridge.rewardVideoStatus = MxBridge.RewardVideoStatus.none;
        AdPause.Begin();
    }

    void OnVideoRewarded(AdReward reward)
    {
        _ = reward.Type;
        _ = reward.Amount;
        MxBridge.rewardVideoStatus = MxBridge.RewardVideoStatus.completeWatched;
    }

    void OnVideoClosed()
    {
        AdPause.End();
        bool watched = MxBridge.rewardVideoStatus == MxBridge.RewardVideoStatus.completeWatched;
        ReportRewardVideoClosed(watched ? MxBridge.RewardVideoStatus.giveReward : MxBridge.RewardVideoStatus.dontGiveReward,
            watched ? RewardVideoMiss.None : RewardVideoMiss.ClosedEarly);
    }

    /// <summary>Sets the outcome and raises <see cref="OnRewardVideoClosed"/> (also the way tests stand in for a video).</summary>
    public static void ReportRewardVideoClosed(MxBridge.RewardVideoStatus status, RewardVideoMiss miss = RewardVideoMiss.None)
    {
        MxBridge.rewardVideoStatus = status;
        lastRewardVideoMiss = status == MxBridge.RewardVideoStatus.giveReward ? RewardVideoMiss.None : miss;
        OnRewardVideoClosed();
    }

    /// <summary>Clears the close events' listeners and the last outcome (tests).</summary>
    public static void ResetEvents()
    {
        OnInterstatialAdClosed = delegate { };
        OnRewardVideoClosed = delegate { };
        lastRewardVideoMiss = RewardVideoMiss.None;
        AdPause.Reset();
    }
}
