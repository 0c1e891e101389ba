/*
 * Drives the simulated ads SDK with a fake clock and checks which events interstitials, rewarded
 * videos and banners raise, and in what order. The SDK reads its time from the field now, and its
 * events arrive through the MainThread queue, so nothing timed happens until Advance moves the
 * clock and drains that queue. Record writes the events of an ad into one shared list as
 * "name:event", which makes order and absence easy to compare. SDK and queue are static state and
 * are reset on both sides of a test.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public sealed class SimulatedAdsSdkTests : IDisposable
{
    readonly SimulatedAdsSdk sdk;
    readonly List<string> events = new();
    double now;

    public SimulatedAdsSdkTests()
    {
        MainThread.Reset();
        sdk = AdsSdk.Reset();
        // From here on the delays below are measured on the fake clock, so the tests take no real
        // waiting time and the moments are exact.
        sdk.Now = () => now;
        sdk.LoadDelay = 0.5;
        sdk.ShowDelay = 0.1;
        sdk.InterstitialSeconds = 3;
        sdk.RewardedSeconds = 5;
        sdk.CloseDelay = 0.1;
        sdk.Initialize("app-id");
    }

    public void Dispose()
    {
        AdsSdk.Reset();
        MainThread.Reset();
    }

    /// <summary>Moves the fake clock on and runs a frame's main-thread work, as the engine would.</summary>
    void Advance(double seconds)
    {
        // The clock has to move before the queue runs, because an event is due only once now has
        // reached its time.
        now += seconds;
        MainThread.RunPending();
    }

    /// <summary>
    /// Must be called before the ad is loaded or shown, or early events are missed. Started and
    /// Rewarded exist only on rewarded videos, hence the type test.
    /// </summary>
    void Record(IAd ad, string name)
    {
        ad.Loaded += () => events.Add(name + ":loaded");
        ad.FailedToLoad += e => events.Add(name + ":failed " + e);
        ad.Opening += () => events.Add(name + ":opening");
        ad.Closed += () => events.Add(name + ":closed");
        ad.LeavingApplication += () => events.Add(name + ":leaving");
        if (ad is IRewardedVideoAd r)
        {
            r.Started += () => events.Add(name + ":started");
            r.Rewarded += w => events.Add($"{name}:rewarded {w.Type} {w.Amount}");
        }
    }

    [Fact]
    public void An_interstitial_loads_opens_and_closes_by_itself_in_real_time()
    {
        var ad = sdk.CreateInterstitial("unit-i");
        Record(ad, "i");
        ad.Show(); // not loaded yet: nothing happens
        ad.Load();
        ad.Load(); // a second load while loading gives no second outcome
        // 0.4 s is short of the LoadDelay of 0.5 s; the 0.1 s that follows reaches it.
        Advance(0.4);
        Assert.Empty(events);
        Advance(0.1);
        Assert.Equal(new[] { "i:loaded" }, events);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.Same(ad, sdk.OpenAd);
        Assert.False(ad.IsLoaded()); // used up
        Advance(0.1);
        Assert.Equal("i:opening", events[^1]);
        // The ad opened 0.1 s after Show and stays for InterstitialSeconds, which is 3. After 2.9
        // s it is still open, and the next 0.1 s closes it.
        Advance(2.9);
        Assert.Equal("i:opening", events[^1]);
        Advance(0.1);
        Assert.Equal(new[] { "i:loaded", "i:opening", "i:closed" }, events);
        Assert.Null(sdk.OpenAd);
        Assert.Equal(0, sdk.PendingEvents);
    }

    [Fact]
    public void The_player_can_close_an_interstitial_early_and_destroy_cancels_everything()
    {
        var ad = sdk.CreateInterstitial("unit-i");
        Record(ad, "i");
        ad.Load();
        Advance(0.5);
        ad.Show();
        Advance(0.1);
        // Click and close raise their events at once, without the clock moving.
        sdk.ClickOpenAd();
        sdk.CloseOpenAd();
        Assert.Equal(new[] { "i:loaded", "i:opening", "i:leaving", "i:closed" }, events);
        // Goes well past the 3 s at which the ad would have closed by itself: the early close must
        // not be followed by a second one.
        Advance(10);
        Assert.Equal(4, events.Count);

        var other = sdk.CreateInterstitial("unit-i");
        Record(other, "j");
        other.Load();
        // Destroyed while its load is still pending, so the loaded event must be dropped and the
        // count stays at 4.
        other.Destroy();
        Advance(1);
        Assert.Equal(4, events.Count);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void A_watched_rewarded_video_reports_its_reward_before_closing()
    {
        var video = sdk.RewardedVideo;
        // There is one rewarded video object per SDK, reused for further loads, unlike
        // interstitials, which are created anew.
        Assert.Same(video, sdk.RewardedVideo);
        Record(video, "r");
        video.Show(); // nothing loaded: no event at all
        video.Load("unit-r");
        Advance(0.5);
        video.Show();
        Advance(0.1);
        // The full RewardedSeconds of 5 brings the reward; the close follows CloseDelay, 0.1 s,
        // later.
        Advance(5);
        Advance(0.1);
        Assert.Equal(new[] { "r:loaded", "r:opening", "r:started", "r:rewarded coins 1", "r:closed" }, events);
        Assert.Equal("unit-r", video.UnitId);
        Assert.False(video.IsLoaded());
    }

    [Theory]
    [InlineData(true, 2.0)]   // the player closes halfway
    [InlineData(false, 10.0)] // the video runs out without granting a reward
    public void A_video_closed_early_or_not_completed_grants_nothing(bool complete, double watch)
    {
        sdk.CompleteRewarded = complete;
        var video = sdk.RewardedVideo;
        Record(video, "r");
        video.Load("unit-r");
        Advance(0.5);
        video.Show();
        Advance(0.1);
        Advance(watch);
        // For the first case this is the close itself, 2 s into a 5 s video. In the second the
        // video's time is already over. Either way the list must hold exactly one close and no
        // reward.
        sdk.CloseOpenAd();
        Advance(10);
        Assert.Equal(new[] { "r:loaded", "r:opening", "r:started", "r:closed" }, events);
    }

    [Fact]
    public void Loads_fail_without_fill_or_before_initialising_and_may_be_retried()
    {
        // Rate 0 makes the load fail with "no fill" after the usual delay. The failure does not
        // spoil the ad: the same object loads once the rate is 1.
        sdk.FillRate = 0;
        var ad = sdk.CreateInterstitial("u");
        Record(ad, "i");
        ad.Load();
        Advance(0.5);
        Assert.Equal(new[] { "i:failed no fill" }, events);
        sdk.FillRate = 1;
        ad.Load();
        Advance(0.5);
        Assert.Equal("i:loaded", events[^1]);

        var fresh = AdsSdk.Reset();
        fresh.Now = () => now;
        var early = fresh.CreateInterstitial("u");
        Record(early, "e");
        early.Load();
        // No time passes here. The refusal needs only the queue to run, not a load delay.
        Advance(0);
        Assert.Equal("e:failed the ads SDK is not initialised", events[^1]);
    }

    [Fact]
    public void A_fill_rate_between_zero_and_one_fills_about_that_share()
    {
        sdk.FillRate = 0.3;
        // A fixed seed makes the draws repeatable. Out of 400 loads 120 are expected at a rate of
        // 0.3, and the range allows 30 either way.
        sdk.Seed(7);
        int filled = 0;
        for (int i = 0; i < 400; i++)
        {
            var ad = sdk.CreateInterstitial("u");
            ad.Loaded += () => filled++;
            ad.Load();
        }
        Advance(0.5);
        Assert.InRange(filled, 90, 150);
    }

    [Fact]
    public void Only_one_full_screen_ad_is_open_at_a_time()
    {
        var ad = sdk.CreateInterstitial("u");
        var video = sdk.RewardedVideo;
        Record(ad, "i");
        Record(video, "r");
        ad.Load();
        video.Load("r");
        Advance(0.5);
        ad.Show();
        video.Show(); // refused while the interstitial holds the screen
        Advance(0.1);
        Assert.Same(ad, sdk.OpenAd);
        // A refused Show does not use the video up; it stays loaded and can be shown later.
        Assert.True(video.IsLoaded());
        Assert.DoesNotContain("r:opening", events);
    }

    /// <summary>
    /// The expected places follow from a 1280 by 720 screen with the origin at the top left: the
    /// bottom is 720 - 50 = 670, the right edge 1280 - 320 = 960 and the centre (1280 - 320) / 2 =
    /// 480.
    /// </summary>
    public static TheoryData<AdPosition, BannerSize, Rect> BannerPlaces => new()
    {
        { AdPosition.Bottom, BannerSize.ScreenWidth, new Rect(0, 670, 1280, 50) },
        { AdPosition.Top, BannerSize.ScreenWidth, new Rect(0, 0, 1280, 50) },
        { AdPosition.Bottom, BannerSize.Standard, new Rect(480, 670, 320, 50) },
        { AdPosition.TopLeft, BannerSize.Standard, new Rect(0, 0, 320, 50) },
        { AdPosition.TopRight, BannerSize.Standard, new Rect(960, 0, 320, 50) },
        { AdPosition.BottomLeft, BannerSize.Standard, new Rect(0, 670, 320, 50) },
        { AdPosition.BottomRight, BannerSize.Standard, new Rect(960, 670, 320, 50) },
    };

    [Theory]
    [MemberData(nameof(BannerPlaces))]
    public void Banners_sit_where_their_position_says(AdPosition position, BannerSize size, Rect expected)
    {
        var banner = sdk.CreateBanner("b", size, position);
        Assert.Equal(expected, banner.GetScreenRect(1280, 720));
    }

    [Fact]
    public void A_banner_shows_once_loaded_until_hidden_or_destroyed()
    {
        var banner = sdk.CreateBanner("b", BannerSize.ScreenWidth, AdPosition.Bottom);
        Record(banner, "b");
        Assert.Contains(banner, sdk.Banners);
        // A banner needs no Show after its load: it appears as soon as the load is done.
        banner.Load();
        Assert.False(banner.IsVisible);
        Advance(0.5);
        Assert.True(banner.IsVisible);
        banner.Hide();
        Assert.False(banner.IsVisible);
        // Showing again after Hide needs no new load, and neither call raises an event, as the
        // list at the end proves.
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Destroy();
        Assert.False(banner.IsVisible);
        Assert.DoesNotContain(banner, sdk.Banners);
        Assert.Equal(new[] { "b:loaded" }, events);
    }
}
