using System.Diagnostics;

namespace Skarvel.Platform;

/// <summary>
/// An ad network played locally. Loads succeed with probability <see cref="FillRate"/> after
/// <see cref="LoadDelay"/> real seconds; a shown interstitial opens after <see cref="ShowDelay"/>
/// and closes by itself after <see cref="InterstitialSeconds"/>; a rewarded video opens, starts,
/// and after <see cref="RewardedSeconds"/> grants its reward (when <see cref="CompleteRewarded"/>)
/// and closes <see cref="CloseDelay"/> later. The player may close an open ad at any time through
/// <see cref="CloseOpenAd"/>; a video closed before its end earns nothing.
///
/// <para>Events are queued with due times on <see cref="Now"/> (real seconds) and raised by
/// <see cref="Tick"/> in due order, on the main thread: while anything is queued the simulation
/// ticks itself from <see cref="MainThread.RunPending"/>, which the engine calls every frame.
/// Tests may replace <see cref="Now"/> and call <see cref="Tick"/> themselves.</para>
/// </summary>
public sealed class SimulatedAdsSdk : IAdsSdk
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<Scheduled> queue = new();
    readonly List<SimBanner> banners = new();
    readonly Action pump;
    long sequence;
    bool pumping;
    Random random = new();

    public SimulatedAdsSdk()
    {
        Now = () => clock.Elapsed.TotalSeconds;
        pump = () => Tick(Now());
        RewardedVideo = new SimRewarded(this);
    }

    // ===================== settings =====================

    /// <summary>Chance from 0 to 1 that a load gets an ad (1 by default).</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>Whether a rewarded video that plays to the end grants its reward (true by default).</summary>
    public bool CompleteRewarded { get; set; } = true;
    public double LoadDelay { get; set; } = 0.5;
    public double ShowDelay { get; set; } = 0.1;
    public double InterstitialSeconds { get; set; } = 5.0;
    public double RewardedSeconds { get; set; } = 5.0;
    /// <summary>Seconds between a video's reward and its closing.</summary>
    public double CloseDelay { get; set; } = 0.1;
    public AdReward Reward { get; set; } = new("coins", 1);
    /// <summary>The real-time clock in seconds used for due times.</summary>
    public Func<double> Now { get; set; }

    /// <summary>Seeds the random numbers that decide fills.</summary>
    public void Seed(int seed) => random = new Random(seed);

    // ===================== IAdsSdk =====================

    public bool IsInitialized { get; private set; }
    public string? AppId { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        IsInitialized = true;
    }

    public IBannerAd CreateBanner(string unitId, BannerSize size, AdPosition position)
    {
        var b = new SimBanner(this, unitId ?? "", size, position);
        banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new SimInterstitial(this, unitId ?? "");

    public IRewardedVideoAd RewardedVideo { get; }

    public IAd? OpenAd { get; private set; }

    // when the open ad ends, and how long it lasts; set when it opens
    double openEndsAt = double.NaN, openLength = double.NaN;
    bool openRewardEarned;

    public double? OpenAdSecondsLeft => OpenAd == null || double.IsNaN(openEndsAt) ? null : Math.Max(0, openEndsAt - Now());
    public double? OpenAdLength => OpenAd == null || double.IsNaN(openLength) ? null : openLength;
    public bool OpenAdRewardEarned => OpenAd != null && openRewardEarned;

    void MarkOpened(double length)
    {
        openLength = length;
        openEndsAt = Now() + length;
        openRewardEarned = false;
    }

    public void CloseOpenAd()
    {
        switch (OpenAd)
        {
            case SimInterstitial i: i.CloseNow(); break;
            case SimRewarded r: r.CloseNow(); break;
        }
    }

    /// <summary>The player clicks the open full-screen ad: it reports leaving the application.</summary>
    public void ClickOpenAd() => (OpenAd as SimAd)?.Click();

    /// <summary>Banners created and not destroyed (the host draws the visible ones).</summary>
    public IReadOnlyList<IBannerAd> Banners => banners;

    /// <summary>Events waiting for their time.</summary>
    public int PendingEvents => queue.Count;

    // ===================== the event queue =====================

    /// <summary>Raises every queued event due at <paramref name="realNow"/>, in due order.</summary>
    public void Tick(double realNow)
    {
        // Events raised here may queue more; those due already run in the same tick (bounded).
        for (int guard = 0; guard < 10_000; guard++)
        {
            int best = -1;
            for (int i = 0; i < queue.Count; i++)
            {
                var s = queue[i];
                if (s.Due > realNow) continue;
                if (best < 0 || s.Due < queue[best].Due || (s.Due == queue[best].Due && s.Seq < queue[best].Seq)) best = i;
            }
            if (best < 0) break;
            var due = queue[best];
            queue.RemoveAt(best);
            try { due.Action(); }
            catch (Exception e) { Debug.LogError($"ads: an ad event handler failed: {e}"); }
        }
        if (queue.Count == 0 && pumping)
        {
            pumping = false;
            MainThread.RemoveFrameCallback(pump);
        }
    }

    void Schedule(object owner, double delay, Action action)
    {
        queue.Add(new Scheduled(Now() + Math.Max(0, delay), sequence++, owner, action));
        if (!pumping)
        {
            pumping = true;
            MainThread.AddFrameCallback(pump);
        }
    }

    void Cancel(object owner) => queue.RemoveAll(s => ReferenceEquals(s.Owner, owner));

    bool Fills() => FillRate >= 1 || (FillRate > 0 && random.NextDouble() < FillRate);

    /// <summary>Stops ticking from the main thread and drops queued events.</summary>
    internal void Shutdown()
    {
        queue.Clear();
        if (pumping) MainThread.RemoveFrameCallback(pump);
        pumping = false;
    }

    readonly record struct Scheduled(double Due, long Seq, object Owner, Action Action);

    enum LoadState { Idle, Loading, Loaded }

    /// <summary>Shared load logic: one load at a time; the outcome arrives after the load delay.</summary>
    abstract class SimAd(SimulatedAdsSdk sdk, AdKind kind, string unitId) : IAd
    {
        protected readonly SimulatedAdsSdk Sdk = sdk;
        protected LoadState State;
        public AdKind Kind { get; } = kind;
        public string UnitId { get; protected set; } = unitId;
        public bool IsLoaded() => State == LoadState.Loaded;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? LeavingApplication;

        protected void StartLoad(Action? onLoaded = null)
        {
            if (State != LoadState.Idle) return; // already loading or loaded: no second outcome
            State = LoadState.Loading;
            if (!Sdk.IsInitialized)
            {
                Sdk.Schedule(this, 0, () => { State = LoadState.Idle; FailedToLoad?.Invoke("the ads SDK is not initialised"); });
                return;
            }
            bool fill = Sdk.Fills();
            Sdk.Schedule(this, Sdk.LoadDelay, () =>
            {
                if (fill)
                {
                    State = LoadState.Loaded;
                    onLoaded?.Invoke();
                    Loaded?.Invoke();
                }
                else
                {
                    State = LoadState.Idle;
                    FailedToLoad?.Invoke("no fill");
                }
            });
        }

        protected void RaiseOpening() => Opening?.Invoke();
        protected void RaiseClosed() => Closed?.Invoke();
        protected void RaiseLeaving() => LeavingApplication?.Invoke();

        /// <summary>Takes the screen for a full-screen ad; false when another one holds it.</summary>
        protected bool TakeScreen()
        {
            if (Sdk.OpenAd != null && !ReferenceEquals(Sdk.OpenAd, this)) return false;
            Sdk.OpenAd = this;
            return true;
        }

        protected void ReleaseScreen()
        {
            if (!ReferenceEquals(Sdk.OpenAd, this)) return;
            Sdk.OpenAd = null;
            Sdk.openEndsAt = Sdk.openLength = double.NaN;
            Sdk.openRewardEarned = false;
        }

        /// <summary>The player clicks the ad: it leaves for the advertiser.</summary>
        public void Click()
        {
            if (ReferenceEquals(Sdk.OpenAd, this)) RaiseLeaving();
        }
    }

    sealed class SimBanner(SimulatedAdsSdk sdk, string unitId, BannerSize size, AdPosition position)
        : SimAd(sdk, AdKind.Banner, unitId), IBannerAd
    {
        bool hidden;
        public AdPosition Position { get; } = position;
        public BannerSize Size { get; } = size;
        public bool IsDestroyed { get; private set; }
        public bool IsVisible => !IsDestroyed && !hidden && State == LoadState.Loaded;

        public void Load()
        {
            if (!IsDestroyed) StartLoad();
        }

        public void Show() => hidden = false;
        public void Hide() => hidden = true;

        public void Destroy()
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            State = LoadState.Idle;
            Sdk.Cancel(this);
            Sdk.banners.Remove(this);
        }

        public Rect GetScreenRect(int screenWidth, int screenHeight)
        {
            float w, h;
            if (Size == BannerSize.Standard) { w = Math.Min(320, screenWidth); h = 50; }
            else { w = screenWidth; h = screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90; }
            float x = Position switch
            {
                AdPosition.BottomLeft or AdPosition.TopLeft => 0,
                AdPosition.BottomRight or AdPosition.TopRight => screenWidth - w,
                _ => (screenWidth - w) / 2f,
            };
            float y = Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight ? 0 : screenHeight - h;
            return new Rect(x, y, w, h);
        }
    }

    sealed class SimInterstitial(SimulatedAdsSdk sdk, string unitId) : SimAd(sdk, AdKind.Interstitial, unitId), IInterstitialAd
    {
        bool showing;
        public bool IsDestroyed { get; private set; }

        public void Load()
        {
            if (!IsDestroyed && !showing) StartLoad();
        }

        public void Show()
        {
            if (IsDestroyed || showing || State != LoadState.Loaded) return;
            if (!TakeScreen()) return;
            showing = true;
            State = LoadState.Idle; // used up: a new load is needed for another showing
            Sdk.Schedule(this, Sdk.ShowDelay, () =>
            {
                Sdk.MarkOpened(Sdk.InterstitialSeconds);
                RaiseOpening();
                Sdk.Schedule(this, Sdk.InterstitialSeconds, CloseNow);
            });
        }

        public void CloseNow()
        {
            if (!showing) return;
            Sdk.Cancel(this);
            showing = false;
            ReleaseScreen();
            RaiseClosed();
        }

        public void Destroy()
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            showing = false;
            State = LoadState.Idle;
            Sdk.Cancel(this);
            ReleaseScreen();
        }
    }

    sealed class SimRewarded(SimulatedAdsSdk sdk) : SimAd(sdk, AdKind.RewardedVideo, ""), IRewardedVideoAd
    {
        bool showing;
        public event Action? Started;
        public event Action<AdReward>? Rewarded;

        public void Load(string unitId)
        {
            if (showing || State != LoadState.Idle) return;
            UnitId = unitId ?? "";
            StartLoad();
        }

        public void Show()
        {
            if (showing || State != LoadState.Loaded) return;
            if (!TakeScreen()) return;
            showing = true;
            State = LoadState.Idle;
            Sdk.Schedule(this, Sdk.ShowDelay, () =>
            {
                Sdk.MarkOpened(Sdk.RewardedSeconds);
                RaiseOpening();
                Started?.Invoke();
                Sdk.Schedule(this, Sdk.RewardedSeconds, () =>
                {
                    Sdk.openRewardEarned = Sdk.CompleteRewarded;
                    if (Sdk.CompleteRewarded) Rewarded?.Invoke(Sdk.Reward);
                    Sdk.Schedule(this, Sdk.CloseDelay, CloseNow);
                });
            });
        }

        public void CloseNow()
        {
            if (!showing) return;
            Sdk.Cancel(this);
            showing = false;
            ReleaseScreen();
            RaiseClosed();
        }
    }
}
