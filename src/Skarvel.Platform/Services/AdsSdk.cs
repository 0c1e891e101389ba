namespace Skarvel.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Bottom, BottomLeft, BottomRight, Top, TopLeft, TopRight }

/// <summary>Banner sizes: the full screen width (height by screen size), or the standard 320×50.</summary>
public enum BannerSize { ScreenWidth, Standard }

/// <summary>The kinds of ad.</summary>
public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>A reward granted by a rewarded video.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// What every ad object reports. Events are raised on the main thread. The player's wish to close a
/// full-screen ad goes through <see cref="IAdsSdk.CloseOpenAd"/>.
/// </summary>
public interface IAd
{
    AdKind Kind { get; }
    /// <summary>The unit identifier the ad was created (or last loaded) for.</summary>
    string UnitId { get; }
    /// <summary>Whether an ad has arrived and can be shown.</summary>
    bool IsLoaded();
    event Action? Loaded;
    /// <summary>Loading failed; the argument says why.</summary>
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;
}

/// <summary>A banner: shown as soon as it loads, unless hidden.</summary>
public interface IBannerAd : IAd
{
    AdPosition Position { get; }
    BannerSize Size { get; }
    /// <summary>Loaded, not hidden and not destroyed: the host draws it.</summary>
    bool IsVisible { get; }
    bool IsDestroyed { get; }
    void Load();
    void Show();
    void Hide();
    void Destroy();
    /// <summary>The banner's place on a screen of the given size in pixels.</summary>
    Rect GetScreenRect(int screenWidth, int screenHeight);
}

/// <summary>A full-screen interstitial, used once: load, show, then make a new one.</summary>
public interface IInterstitialAd : IAd
{
    bool IsDestroyed { get; }
    void Load();
    /// <summary>Shows the ad when it is loaded; otherwise nothing happens.</summary>
    void Show();
    void Destroy();
}

/// <summary>The one rewarded-video object of the SDK.</summary>
public interface IRewardedVideoAd : IAd
{
    void Load(string unitId);
    /// <summary>Shows the video when one is loaded; otherwise nothing happens and no event is raised.</summary>
    void Show();
    event Action? Started;
    /// <summary>Raised before <see cref="IAd.Closed"/> when the video was watched to the end.</summary>
    event Action<AdReward>? Rewarded;
}

/// <summary>An ads SDK: the application id, ad factories and the full-screen ad now open.</summary>
public interface IAdsSdk
{
    bool IsInitialized { get; }
    void Initialize(string appId);
    IBannerAd CreateBanner(string unitId, BannerSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedVideoAd RewardedVideo { get; }
    /// <summary>The full-screen ad on screen now (between its opening and closed events), or null.</summary>
    IAd? OpenAd { get; }
    /// <summary>The player closes the full-screen ad (a rewarded video closed early earns nothing).</summary>
    void CloseOpenAd();
    /// <summary>Seconds until the open ad ends (an interstitial closes, a video earns its reward); null when unknown or none is open.</summary>
    double? OpenAdSecondsLeft => null;
    /// <summary>Seconds the open ad lasts in all (for a progress bar); null when unknown.</summary>
    double? OpenAdLength => null;
    /// <summary>Whether the open rewarded video has earned its reward already.</summary>
    bool OpenAdRewardEarned => false;
}

/// <summary>
/// The ads SDK the game talks to. The desktop has no ad network, so it is the
/// <see cref="Simulation"/> unless a test or a host puts another implementation in <see cref="Current"/>.
/// </summary>
public static class AdsSdk
{
    /// <summary>The simulated network (fill rate, delays, outcomes are set here).</summary>
    public static SimulatedAdsSdk Simulation { get; private set; } = new();

    static IAdsSdk? current;

    /// <summary>The SDK in use; the simulation by default.</summary>
    public static IAdsSdk Current
    {
        get => current ?? Simulation;
        set => current = value;
    }

    /// <summary>Replaces the simulation with a fresh one and makes it current (tests).</summary>
    public static SimulatedAdsSdk Reset()
    {
        Simulation.Shutdown();
        Simulation = new SimulatedAdsSdk();
        current = null;
        return Simulation;
    }
}
