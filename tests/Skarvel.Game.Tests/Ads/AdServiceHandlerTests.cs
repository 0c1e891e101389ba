/*
 * Drives the ad adapter against a simulated network and checks rewards, close events, pausing,
 * reloads, banners and the second chance after a crash. Requests enter through MxBridge, and
 * results come back as static close events and a static reward status. The SDK reads the engine's
 * real time, so an ad plays on while the time scale is paused. The second class runs the adapter
 * inside a race, with its network configured before the level loads. Because this state is static,
 * both classes belong to the "Game" collection, whose tests xUnit does not run in parallel with
 * each other.
 */
using System.Numerics;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ads;

/// <summary>The ad adapter on the simulated network, in an empty scene with the engine's fake clock.</summary>
[Collection("Game")]
public sealed class AdServiceHandlerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly SimulatedAdsSdk sdk;
    /// <summary>
    /// Counted by the handlers the constructor subscribes. A count of one close per request is the
    /// main check here, as both a missing and a doubled close would show in it.
    /// </summary>
    int interstitialCloses, videoCloses;

    public AdServiceHandlerTests()
    {
        // The static state is reset before the host exists, and the SDK's clock is set before a
        // test adds the adapter, so the first loads are already timed by the engine.
        GameSetup.ResetForTests();
        MxBridge.Reset();
        sdk = AdsSdk.Reset();
        host = new HeadlessHost(scenes => scenes.Register("Empty", _ => { }));
        sdk.Now = () => host.Engine.RealTime();
        host.LoadScene("Empty");
        AdServiceHandler.OnInterstatialAdClosed += () => interstitialCloses++;
        AdServiceHandler.OnRewardVideoClosed += () => videoCloses++;
    }

    public void Dispose()
    {
        host.Dispose();
        GameSetup.ResetForTests();
    }

    /// <summary>
    /// The placement is set before the adapter is added, so it is in place when Start runs. After
    /// the two frames the loads have begun but nothing is ready yet; tests that need a loaded ad
    /// run the host for another second.
    /// </summary>
    AdServiceHandler Adapter(AdServiceHandler.BannerPos pos = AdServiceHandler.BannerPos.LowerCenter)
    {
        AdsSetup.BannerPlacement = pos;
        var a = AdsSetup.AddAdapter();
        host.Frames(2); // Start runs; the first loads begin
        return a;
    }

    [Fact]
    public void A_rewarded_video_rewards_only_a_full_watch_and_only_once()
    {
        Adapter();
        host.RunFor(1f);
        Assert.True(sdk.RewardedVideo.IsLoaded());

        MxBridge.LaunchRewardVideoAd();
        host.RunFor(1f);
        Assert.Same(sdk.RewardedVideo, sdk.OpenAd);
        Assert.Equal(AdPause.PausedTimeScale, Time.TimeScale); // the game stands still under the video
        Assert.Equal(0, videoCloses);
        // The video has now had 6 s since the request, enough to reach its end. The next test
        // closes it at 2 s, which still counts as early.
        host.RunFor(5f);
        Assert.Null(sdk.OpenAd);
        Assert.Equal(1, videoCloses);
        Assert.Equal(MxBridge.RewardVideoStatus.giveReward, MxBridge.rewardVideoStatus);
        Assert.Equal(1f, Time.TimeScale);

        // the video is used up: asking again before the next reload gives no second reward
        MxBridge.rewardVideoStatus = MxBridge.RewardVideoStatus.none;
        // The status was cleared first, so the dontGiveReward below must come from this request
        // and cannot be left over from the earlier one. The close event still fires, which makes
        // two closes for two requests.
        MxBridge.LaunchRewardVideoAd();
        Assert.Equal(2, videoCloses);
        Assert.Equal(MxBridge.RewardVideoStatus.dontGiveReward, MxBridge.rewardVideoStatus);
        Assert.Equal(AdServiceHandler.RewardVideoMiss.NoVideoAvailable, AdServiceHandler.lastRewardVideoMiss);
    }

    [Fact]
    public void A_video_closed_before_its_end_grants_nothing()
    {
        Adapter();
        host.RunFor(1f);
        MxBridge.LaunchRewardVideoAd();
        host.RunFor(2f);
        sdk.CloseOpenAd();
        Assert.Equal(1, videoCloses);
        Assert.Equal(MxBridge.RewardVideoStatus.dontGiveReward, MxBridge.rewardVideoStatus);
        Assert.Equal(AdServiceHandler.RewardVideoMiss.ClosedEarly, AdServiceHandler.lastRewardVideoMiss);
        // Brings the total to 8 s after the request, past the point where an uninterrupted video
        // would have paid out.
        host.RunFor(6f);
        Assert.Equal(1, videoCloses); // no late reward after the close
        Assert.Equal(MxBridge.RewardVideoStatus.dontGiveReward, MxBridge.rewardVideoStatus);
    }

    [Theory]
    [InlineData("no fill", false)]
    [InlineData("ads off", true)]
    public void Without_a_loaded_video_the_second_chance_is_answered_at_once(string why, bool adsOff)
    {
        // The text only labels the case in the test's name; adsOff alone decides what is set up.
        _ = why;
        // Either setting must be made before the adapter is added, because its first loads start
        // within the two frames that Adapter runs.
        if (adsOff) SavedKeys.AdsEnabled.Set(0);
        else sdk.FillRate = 0;
        Adapter();
        host.RunFor(1f);
        MxBridge.LaunchRewardVideoAd();
        Assert.Equal(1, videoCloses); // within the call: the lost menu never waits
        Assert.Equal(MxBridge.RewardVideoStatus.dontGiveReward, MxBridge.rewardVideoStatus);
        Assert.Equal(AdServiceHandler.RewardVideoMiss.NoVideoAvailable, AdServiceHandler.lastRewardVideoMiss);
        Assert.Null(sdk.OpenAd);
    }

    [Fact]
    public void An_interstitial_not_ready_closes_at_once_and_a_ready_one_pauses_the_game_until_it_closes()
    {
        var adapter = Adapter();
        // asked for before the first one has loaded
        MxBridge.LaunchAdInterstitial();
        Assert.Equal(1, interstitialCloses);
        Assert.Null(sdk.OpenAd);

        host.RunFor(1f);
        // A scale other than 1 shows that closing the ad brings back the scale from before it, not
        // simply normal speed.
        Time.TimeScale = 0.6f;
        MxBridge.LaunchAdInterstitial();
        MxBridge.LaunchAdInterstitial(); // a second ask while it is on screen is not a second close
        host.RunFor(0.5f);
        Assert.NotNull(sdk.OpenAd);
        // The one close still comes from the request made before loading. The ad on screen adds
        // its own only when it ends, giving 2 below.
        Assert.Equal(1, interstitialCloses);
        Assert.Equal(AdPause.PausedTimeScale, Time.TimeScale);
        host.RunFor(6f);
        Assert.Null(sdk.OpenAd);
        Assert.Equal(2, interstitialCloses);
        Assert.Equal(0.6f, Time.TimeScale);
        Assert.Null(adapter.interstitial); // the used one is gone; the next reload makes a new one
    }

    [Fact]
    public void Failed_loads_are_tried_again_every_5_seconds_of_scaled_time_and_never_while_paused()
    {
        // With no fill the first loads fail. The rate goes back to 1 before any retry is due, so a
        // video found later can only come from a retry.
        sdk.FillRate = 0;
        Adapter();
        host.RunFor(1f);
        sdk.FillRate = 1;
        Time.TimeScale = AdPause.PausedTimeScale;
        // Eight real seconds would cover a 5 s wait if the retry ran on real time; at the paused
        // scale they hardly count.
        host.RunFor(8f);
        Assert.False(sdk.RewardedVideo.IsLoaded());
        Time.TimeScale = 0.5f;
        host.RunFor(7f); // 1 s before the pause and 3.5 s now: not yet 5
        Assert.False(sdk.RewardedVideo.IsLoaded());
        // Two real seconds at half speed add 1 s, so the scaled total goes from 4.5 s to 5.5 s and
        // passes the 5 s mark.
        host.RunFor(2f);
        Assert.True(sdk.RewardedVideo.IsLoaded());
        Assert.NotNull(AdServiceHandler.instance!.bannerView);
    }

    /// <summary>
    /// A banner is 50 high and as wide as the 1280 screen, so x is 0 for left, center and right
    /// alike, and a lower banner starts at 720 - 50 = 670. The side therefore shows only in the
    /// banner's own position, which is compared by name.
    /// </summary>
    [Theory]
    [InlineData(AdServiceHandler.BannerPos.LowerCenter, 0f, 670f)]
    [InlineData(AdServiceHandler.BannerPos.LowerLeft, 0f, 670f)]
    [InlineData(AdServiceHandler.BannerPos.LowerRight, 0f, 670f)]
    [InlineData(AdServiceHandler.BannerPos.UpperCenter, 0f, 0f)]
    [InlineData(AdServiceHandler.BannerPos.UpperLeft, 0f, 0f)]
    [InlineData(AdServiceHandler.BannerPos.UpperRight, 0f, 0f)]
    public void Banners_sit_where_their_position_says(AdServiceHandler.BannerPos pos, float x, float y)
    {
        var adapter = Adapter(pos);
        host.RunFor(1f);
        var banner = adapter.bannerView!;
        Assert.True(banner.IsVisible);
        var r = banner.GetScreenRect(1280, 720);
        Assert.Equal(new Vector4(x, y, 1280f, 50f), new Vector4(r.X, r.Y, r.Width, r.Height));
        // The adapter's names say Lower and Upper where the SDK's say Bottom and Top. The Left and
        // Right endings match in both, and comparing them as booleans also makes sure a center
        // position has neither.
        var expected = pos.ToString().StartsWith("Lower", StringComparison.Ordinal) ? "Bottom" : "Top";
        Assert.StartsWith(expected, banner.Position.ToString(), StringComparison.Ordinal);
        Assert.Equal(pos.ToString().EndsWith("Left", StringComparison.Ordinal), banner.Position.ToString().EndsWith("Left", StringComparison.Ordinal));
        Assert.Equal(pos.ToString().EndsWith("Right", StringComparison.Ordinal), banner.Position.ToString().EndsWith("Right", StringComparison.Ordinal));
    }

    [Fact]
    public void Position_none_never_makes_a_banner_and_turning_ads_off_removes_one()
    {
        Adapter(AdServiceHandler.BannerPos.none);
        // Long enough for two reload rounds of 5 s, so a banner made only on a retry would be
        // caught as well.
        host.RunFor(12f);
        Assert.Empty(sdk.Banners);

        host.LoadScene("Empty");
        // The adapter outlives the scene change, so its position can be changed on the live
        // instance. The next reload, within 6 s, acts on it.
        AdServiceHandler.instance!.bannerPos = AdServiceHandler.BannerPos.UpperLeft;
        host.RunFor(6f);
        Assert.Single(sdk.Banners);
        SavedKeys.AdsEnabled.Set(0);
        // Removal does not wait for the next reload: one frame after the setting changes, the
        // banner is gone.
        host.Frame();
        Assert.Empty(sdk.Banners);
    }

    [Fact]
    public void A_second_adapter_in_a_later_scene_destroys_itself_and_leaves_the_first_alone()
    {
        var first = Adapter();
        host.RunFor(1f);
        // Kept to prove by reference that the newcomer neither replaced nor reloaded the first
        // adapter's ads.
        var banner = first.bannerView;
        var interstitial = first.interstitial;
        host.LoadScene("Empty");
        var second = AdsSetup.AddAdapter();
        host.Frames(2);
        Assert.True(second.IsDestroyed || second.GameObject.IsDestroyed);
        Assert.Same(first, AdServiceHandler.instance);
        Assert.Same(banner, first.bannerView);
        Assert.Same(interstitial, first.interstitial);
        Assert.Single(sdk.Banners);
        MxBridge.LaunchRewardVideoAd();
        host.RunFor(7f);
        Assert.Equal(1, videoCloses); // one listener, not two
    }
}

/// <summary>The second chance through the real ad adapter, from the lost menu of level 1.</summary>
[Collection("Game")]
public sealed class SecondChanceByVideoTests
{
    /// <summary>
    /// Brings level 1 to its lost menu with the interstitial already over, so the next ad a test
    /// sees is the video. The network callback runs before the level loads and so also governs the
    /// first loads. The caller owns the returned run and disposes it.
    /// </summary>
    static RaceRun Crashed(Action<SimulatedAdsSdk> network)
    {
        var sdk = AdsSdk.Reset();
        network(sdk);
        var run = new RaceRun("level1", beforeLoad: () =>
        {
            // Set again inside beforeLoad, with the clock and the adapter's installation, so the
            // adapter in the level meets the SDK this test configured.
            AdsSdk.Current = sdk;
            sdk.Now = () => Engine.Current.RealTime();
            AdsSetup.Install(Engine.Current.Scenes);
        });
        run.CrashOnTheClimb();
        Assert.True(run.RunUntil(() => Hud.IsShown(run.Race.gameLooseMenu), 3f));
        // the interstitial of the lost menu plays out first
        Assert.True(run.Host.RunUntil(() => sdk.OpenAd == null && !AdPause.IsPaused, 60 * 10));
        return run;
    }

    [Fact]
    public void An_ad_that_opens_while_the_race_runs_pauses_it_and_leaves_it_paused_on_its_menu()
    {
        var sdk = AdsSdk.Reset();
        using var run = new RaceRun("level1", beforeLoad: () =>
        {
            AdsSdk.Current = sdk;
            sdk.Now = () => Engine.Current.RealTime();
            AdsSetup.Install(Engine.Current.Scenes);
        });
        run.Host.RunFor(1f);
        Assert.Equal(0, GamePlayUIManager.WIN_STATUS);
        MxBridge.LaunchAdInterstitial();
        Assert.True(run.Host.RunUntil(() => sdk.OpenAd != null && AdPause.IsPaused, 120));
        Assert.True(Hud.IsShown(run.Race.pauseMenu));
        Assert.False(GamePlayUIManager.isGameStart);
        // Closing the ad does not resume the race: the time scale ends at the pause menu's value,
        // not at the running one.
        sdk.CloseOpenAd();
        run.Host.Frames(2);
        Assert.True(Hud.IsShown(run.Race.pauseMenu)); // the player resumes when ready
        Assert.Equal(GamePlayUIManager.PausedTimeScale, Time.TimeScale);
    }

    [Fact]
    public void A_full_video_respawns_the_rider_at_the_last_star()
    {
        using var run = Crashed(_ => { });
        var lastStar = new Vector3(40f, 1.6f, 0f);
        // A known point replaces the recorded one, so the distance from the respawned bike to it
        // can be measured.
        run.Race.crashPoint = lastStar;
        // A respawn makes a new bike, so comparing references tells whether it has happened yet.
        var crashed = run.Bike;
        run.Host.RunFor(6f); // the next reload has a video ready
        run.Race.playVideoRespawn();
        run.Host.RunFor(3f);
        Assert.Same(crashed, run.Bike); // nothing yet: the video plays, the game waits
        Assert.True(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.True(run.Host.RunUntil(() => !ReferenceEquals(crashed, BikeController.instance), 60 * 4));
        run.Host.Frames(2);
        Assert.InRange(Vector3.Distance(run.Bike.chassis!.Position, lastStar), 0f, 0.6f);
        Assert.False(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.True(GamePlayUIManager.isGameStart);
        Assert.Contains("SecondChance", run.Moments);
    }

    /// <summary>
    /// Both cases end without a reward but along different paths: with no fill the request is
    /// answered at once, while the other video really opens and is closed after 2 s. The note has
    /// to tell them apart.
    /// </summary>
    [Theory]
    [InlineData(false, GamePlayUIManager.NoVideoText)]
    [InlineData(true, GamePlayUIManager.ClosedEarlyText)]
    public void A_video_that_gives_no_reward_leaves_the_lost_menu_and_says_why(bool closeEarly, string text)
    {
        using var run = Crashed(sdk => { if (!closeEarly) sdk.FillRate = 0; });
        var crashed = run.Bike;
        run.Host.RunFor(6f);
        run.Race.playVideoRespawn();
        if (closeEarly)
        {
            run.Host.RunFor(2f);
            AdsSdk.Current.CloseOpenAd();
        }
        run.Host.Frames(2);
        Assert.Same(crashed, run.Bike);
        Assert.True(Hud.IsShown(run.Race.gameLooseMenu));
        Assert.True(Hud.IsShown(run.Race.secondChanceButton)); // the chance is not used up
        Assert.True(Hud.IsShown(run.Race.secondChanceNote));
        Assert.Equal(text, run.Race.secondChanceNote!.GetComponent<UiLabel>()!.Text);
    }
}
