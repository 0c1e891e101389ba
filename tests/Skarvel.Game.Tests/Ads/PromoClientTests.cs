/*
 * Tests the promotion panel end to end: the request chain, the checks on what a service sends,
 * picture loading and retries, taps, and the rotation of the three tiles. Most tests start a local
 * server, build a panel against it and then run frames until the answers, which arrive on other
 * threads, have been taken in. The saved service address must be set before the panel is added.
 * Timeout, picture clock, browser hook and data folder are static, so Dispose puts them back for
 * the tests that follow.
 */
using System.Diagnostics;
using Debug = Skarvel.Platform.Debug;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Promo;

namespace Skarvel.Game.Tests.Ads;

/// <summary>
/// The promotion panel against services on 127.0.0.1: the shipped sample served by the real
/// promo-service, and a test server that misbehaves in the ways a service out there can.
/// </summary>
[Collection("Game")]
public sealed class PromoClientTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("skarvel-promo-").FullName;
    /// <summary>
    /// The data folder is a static setting, so the earlier value is kept here and restored in
    /// Dispose.
    /// </summary>
    readonly string previousPersistent = DataFolders.Persistent;
    /// <summary>
    /// Filled under a lock, because a message may be logged from a thread other than the test's.
    /// </summary>
    readonly List<string> warnings = new();
    /// <summary>
    /// Held in a field so that Dispose unsubscribes the very same delegate from the static event.
    /// </summary>
    readonly Action<LogLevel, string> onLog;
    /// <summary>
    /// Stays null until Panel or the test itself creates it, so Until may only be called after
    /// that.
    /// </summary>
    HeadlessHost? host;

    public PromoClientTests()
    {
        GameSetup.ResetForTests();
        // Every test writes its saved data to its own temporary folder. The device id is reset
        // after the switch, so none is carried over from the folder used before.
        DataFolders.Persistent = dataDir;
        DeviceId.Reset();
        Pictures.Decoder = new SkiaPictureDecoder();
        onLog = (level, text) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(text); };
        Debug.MessageLogged += onLog;
        Debug.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= onLog;
        Debug.ConsoleEnabled = true;
        host?.Dispose();
        // Single tests shorten the timeout, replace the clock or catch the browser calls. They are
        // put back here and not in those tests, so a failed assertion cannot leak them into the
        // next one.
        PromoClient.RequestTimeout = TimeSpan.FromSeconds(10);
        PromoPicture.Clock = () => Engine.HasCurrent ? Engine.Current.RealTime() : 0;
        Browser.Override = null;
        GameSetup.ResetForTests();
        DataFolders.Persistent = previousPersistent;
        DeviceId.Reset();
        // A file still held open makes the delete throw an IOException; a leftover temporary
        // folder is no reason to fail the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Saves the address first, because AddPromoPanel returns null without one. The two frames let
    /// the panel start its request chain before the test looks at it.
    /// </summary>
    AppPromoCanvas Panel(string baseUrl)
    {
        SavedKeys.PromoServiceUrl.Set(baseUrl);
        host = new HeadlessHost(scenes => scenes.Register("Menu", _ => { }));
        host.LoadScene("Menu");
        var panel = AdsSetup.AddPromoPanel()!;
        host.Frames(2);
        return panel;
    }

    /// <summary>Runs frames in real time until the condition holds (answers arrive from other threads).</summary>
    bool Until(Func<bool> condition, double seconds = 10)
    {
        // A real stopwatch is needed, since the host's clock moves only with frames while the
        // server answers in real time. Each pass runs a frame first so that arrived answers can
        // take effect, and the short sleep leaves the server's threads time to work.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host!.Frame();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    [Fact]
    public void The_sample_service_fills_three_animated_tiles_through_one_request_chain()
    {
        var folder = Path.Combine(DataFolders.Packaged, "promo");
        using var server = PromoServer.Start(folder, PromoServer.ReadCatalog(folder, out var error) ?? throw new InvalidOperationException(error), 0);
        var panel = Panel(server.BaseUrl);
        Assert.True(Until(() => panel.IsReady(0) && panel.IsReady(1) && panel.IsReady(2)), "the tiles did not get their pictures");

        var games = Enumerable.Range(0, 3).Select(i => panel.Tile(i)!.ClickedAppID).ToList();
        Assert.Equal(3, games.Distinct().Count());
        // Ids travel with each dot written as _DOT_, so com_DOT_example_DOT_orbitgardener here is
        // com.example.orbitgardener in the store address below.
        Assert.All(games, g => Assert.StartsWith("com_DOT_example_DOT_", g));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(panel.Tile(i)!.Picture!.Picture!.IsAnimated));
        // Orbit Gardener is the portrait one
        var orbit = Enumerable.Range(0, 3).Select(i => panel.Tile(i)!).Single(t => t.ClickedAppID.EndsWith("orbitgardener"));
        Assert.True(orbit.isPortrait);
        Assert.Equal("http://127.0.0.1:" + new Uri(server.BaseUrl).Port + "/store/com.example.orbitgardener", orbit.resultString);

        // One snapshot of the requests serves all the counts. The steps up to the list run once
        // for the whole panel, while the picture address and the picture itself are asked for once
        // per tile, hence three each.
        var paths = server.Paths.ToList();
        int Count(string p) => paths.Count(x => x == p);
        Assert.Equal(1, Count("registernewappid"));
        Assert.Equal(1, Count("registerappiddeviceid"));
        Assert.Equal(1, Count("getisadenabledfromappid"));
        Assert.Equal(1, Count("getcategoryidfromourappid"));
        Assert.Equal(1, Count("getallappidsfromdeviceid"));
        Assert.Equal(3, Count("getimagefromappid"));
        Assert.Equal(3, paths.Count(x => x.StartsWith("pictures/")));
        Assert.Equal(1, SavedKeys.IsNewAppIdRegistered.Get());
        Assert.Equal(1, SavedKeys.IsDeviceRegistered.Get());
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("error 500", PromoClient.ChainState.ListFailed)]
    [InlineData("hang", PromoClient.ChainState.ListFailed)]
    [InlineData("20 MB", PromoClient.ChainState.ListFailed)]
    [InlineData("garbage", PromoClient.ChainState.Disabled)]
    public void A_misbehaving_service_leaves_the_tiles_hidden_and_the_game_running(string fault, PromoClient.ChainState expected)
    {
        using var server = new LoopbackServer();
        // The "hang" case ends only through this timeout, so it must be well below the 5 s the
        // test waits for the final state.
        PromoClient.RequestTimeout = TimeSpan.FromSeconds(0.5);
        var huge = new byte[20 * 1024 * 1024];
        // Registration succeeds in all cases, and the fault strikes at one later step. Garbage
        // replaces the answer on whether promotion is enabled and so ends as Disabled; the others
        // spoil the list and end as ListFailed. The arm with the "when" has to stand before the
        // plain one for the same path, or it would never be reached.
        server.Handler = (path, _) => path switch
        {
            "registernewappid" or "registerappiddeviceid" => LoopbackServer.Text("1"),
            "getisadenabledfromappid" when fault == "garbage" => (200, "application/octet-stream", [0xff, 0x00, 0x1b, 0x5b, 0x32, 0x4a, 0x90]),
            "getisadenabledfromappid" => LoopbackServer.Text("1"),
            "getcategoryidfromourappid" => LoopbackServer.Text("\"arcade\""),
            "getallappidsfromdeviceid" => fault switch
            {
                "error 500" => LoopbackServer.Text("oops", 500),
                "hang" => null,
                _ => (200, "text/plain", huge),
            },
            _ => LoopbackServer.Text("", 404),
        };
        // Only the first tile gets a saved address: the key counts from 1, so AppPromoURL1 belongs
        // to tile 0. Tile 1 then shows the fallback to the game's own page.
        SavedKeys.SavedUrl("AppPromoURL1", "").Set("https://store.example/app/com.saved.one");
        var panel = Panel(server.BaseUrl);
        Assert.True(Until(() => panel.Client!.State == expected, 5), $"the chain ended as {panel.Client!.State}");
        host!.Frames(3);
        for (int i = 0; i < 3; i++)
        {
            var tile = panel.Tile(i)!;
            Assert.False(tile.IsReady);
            Assert.False(tile.portraitButton!.GameObject.ActiveSelf);
            Assert.False(tile.LandScapeButton!.GameObject.ActiveSelf);
        }
        if (expected == PromoClient.ChainState.ListFailed)
        {
            // no list: a tap opens the address saved for the tile, or this game's own page
            Assert.Equal("https://store.example/app/com.saved.one", panel.Tile(0)!.resultString);
            Assert.Equal(panel.Tile(1)!.BaseUrlForApp + PromoSettings.GameId, panel.Tile(1)!.resultString);
        }
        // Without a usable list there is no id to ask a picture for.
        Assert.Equal(0, server.Count("getimagefromappid"));
    }

    [Fact]
    public void Ids_from_the_service_are_checked_and_every_value_sent_is_escaped()
    {
        using var server = new LoopbackServer();
        // Three of the five ids must be refused: one smuggles in a second parameter, one contains
        // a space, and one is 129 characters long. That leaves com.good.game and also_good, and
        // accounts for the three warnings below.
        server.Handler = (path, _) => path switch
        {
            "registernewappid" or "registerappiddeviceid" or "getisadenabledfromappid" => LoopbackServer.Text("1"),
            "getcategoryidfromourappid" => LoopbackServer.Text("\"arcade\""),
            "getallappidsfromdeviceid" => LoopbackServer.Text("[\"x&DeviceID=stolen\",\"com.good.game\",\"a b\",\"" + new string('z', 129) + "\",\"also_good\"]"),
            "getimagefromappid" => LoopbackServer.Text("\"not a web address\""),
            "getorientationfromappid" => LoopbackServer.Text("\"Landscape\""),
            _ => LoopbackServer.Text("", 404),
        };
        var panel = Panel(server.BaseUrl);
        Assert.True(Until(() => server.Count("getorientationfromappid") >= 2, 5));
        Assert.Equal(3, warnings.Count(w => w.Contains("refused a promoted game id")));
        // only the good ids reached a tile, and no request carries the injected parameter
        var given = Enumerable.Range(0, 3).Select(i => panel.Tile(i)!.ClickedAppID).Where(id => id.Length > 0).ToHashSet();
        // Subset takes the allowed set first. Tiles pick at random and may all hold the same game,
        // so finding only one of the two good ids is fine too.
        Assert.Subset(new HashSet<string> { "com_DOT_good_DOT_game", "also_good" }, given);
        Assert.DoesNotContain(server.Requests, r => r.Contains("stolen"));
        Assert.Equal("a%20b%26c%3Dd", Uri.EscapeDataString("a b&c=d")); // what Build uses for every value
        // The & and = inside the value become %26 and %3D, so the query keeps exactly two
        // parameters and the text cannot add a DeviceID of its own.
        Assert.Equal("http://h/p?AppID=a%26DeviceID%3Dx&DeviceID=d", PromoRequests.Build("http://h", "p", ("AppID", "a&DeviceID=x"), ("DeviceID", "d")));
        // a picture address that is not http or https is never fetched
        Assert.True(Until(() => panel.Tile(0)!.Picture?.State == PromoPicture.PictureState.Broken, 5));
    }

    [Theory]
    [InlineData("broken", "the GIF ends")]
    [InlineData("10000 frames", "more than 240 frames")]
    [InlineData("too wide", "too big")]
    [InlineData("not a picture", "not a GIF or PNG")]
    public void A_bad_picture_hides_its_tile_is_fetched_once_and_never_asked_for_again(string kind, string reason)
    {
        using var server = new LoopbackServer();
        // Each picture breaks a different rule: a three-frame GIF cut off after 40 bytes, 10,000
        // frames against a limit of 240, a width of 2000, and a web page in place of an image.
        byte[] picture = kind switch
        {
            "broken" => TestGifs.Make(4, 4, 3)[..40],
            "10000 frames" => TestGifs.Make(1, 1, 10_000),
            "too wide" => TestGifs.Make(2000, 1, 1),
            _ => "<html>an error page</html>"u8.ToArray(),
        };
        // Makes sure the size in bytes is not what gets the picture refused, so the reason checked
        // below is the intended one.
        Assert.True(picture.Length < PictureLimits.Default.MaxBytes);
        server.Handler = (path, _) => path switch
        {
            "registernewappid" or "registerappiddeviceid" or "getisadenabledfromappid" => LoopbackServer.Text("1"),
            "getcategoryidfromourappid" => LoopbackServer.Text("arcade"),
            "getallappidsfromdeviceid" => LoopbackServer.Text("[\"one_game\"]"),
            "getimagefromappid" => LoopbackServer.Text("\"" + server.BaseUrl + "pic.gif\""),
            "getorientationfromappid" => LoopbackServer.Text("Landscape"),
            "pic.gif" => (200, "image/gif", picture),
            _ => LoopbackServer.Text("", 404),
        };
        var panel = Panel(server.BaseUrl);
        var tile = panel.Tile(0)!;
        Assert.True(Until(() => tile.Picture?.State == PromoPicture.PictureState.Broken, 5), $"picture state {tile.Picture?.State}");
        Assert.Contains(reason, tile.Picture!.Error);
        // every tile got the one game (a one-entry list is kept), and its picture came once
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("one_game", panel.Tile(i)!.ClickedAppID));
        // Repeated requests, each with a frame to act on it, must send nothing more for a picture
        // known to be bad.
        for (int i = 0; i < 20; i++) { tile.RequestPictureAgain(); host!.Frame(); }
        // A request sent by mistake would need a moment to reach the server; counting at once
        // could miss it.
        Thread.Sleep(100);
        host!.Frames(3);
        Assert.Equal(1, server.Count("pic.gif"));
        Assert.False(tile.IsReady);
        Assert.False(tile.LandScapeButton!.GameObject.ActiveSelf);
    }

    /// <summary>The orientation's answer may come after the picture was found broken: the tile stays hidden then too.</summary>
    [Fact]
    public void An_orientation_answer_after_a_broken_picture_leaves_the_tile_hidden()
    {
        using var server = new LoopbackServer();
        // Forces the order under test: the server holds back each orientation answer until the
        // test has seen the broken picture.
        using var brokenSeen = new ManualResetEventSlim();
        byte[] picture = TestGifs.Make(4, 4, 3)[..40];
        server.Handler = (path, _) =>
        {
            switch (path)
            {
                case "registernewappid" or "registerappiddeviceid" or "getisadenabledfromappid": return LoopbackServer.Text("1");
                case "getcategoryidfromourappid": return LoopbackServer.Text("arcade");
                case "getallappidsfromdeviceid": return LoopbackServer.Text("[\"one_game\"]");
                case "getimagefromappid": return LoopbackServer.Text("\"" + server.BaseUrl + "pic.gif\"");
                case "getorientationfromappid":
                    // The limit keeps a server thread from waiting forever if the test fails
                    // before it sets the event.
                    brokenSeen.Wait(TimeSpan.FromSeconds(10));
                    return LoopbackServer.Text("Landscape");
                case "pic.gif": return (200, "image/gif", picture);
                default: return LoopbackServer.Text("", 404);
            }
        };
        var panel = Panel(server.BaseUrl);
        var tile = panel.Tile(0)!;
        Assert.True(Until(() => tile.Picture?.State == PromoPicture.PictureState.Broken, 5), $"picture state {tile.Picture?.State}");
        brokenSeen.Set();
        // every tile has asked for the orientation by now; give the answers time to arrive
        Assert.True(Until(() => server.Count("getorientationfromappid") >= 3, 5));
        // The count above shows that the requests came in, not that their answers were handled, so
        // some real time and a few frames follow before the tile is checked.
        Thread.Sleep(200);
        host!.Frames(5);
        Assert.False(tile.IsReady);
        Assert.False(tile.LandScapeButton!.GameObject.ActiveSelf);
        Assert.False(tile.portraitButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_picture_that_cannot_be_fetched_is_tried_again_with_growing_pauses_a_few_times()
    {
        using var server = new LoopbackServer();
        server.Handler = (_, _) => LoopbackServer.Text("busy", 503);
        // The test moves this clock by hand, so 30 s of pauses cost no real waiting.
        double now = 0;
        PromoPicture.Clock = () => now;
        host = new HeadlessHost(scenes => scenes.Register("Menu", _ => { }));
        host.LoadScene("Menu");
        var p = new PromoPicture(server.BaseUrl + "pic.gif");
        var pauses = new List<double>();
        // Twelve rounds are more than the picture will use. Four failures are followed by pauses
        // of 2, 4, 8 and 16 s, the fifth gives up, and the rounds after that must not send
        // anything.
        for (int round = 0; round < 12; round++)
        {
            p.Request();
            // Though there is no panel here, the fetch still completes on another thread, so
            // frames are run until the state leaves Loading.
            Assert.True(Until(() => p.State != PromoPicture.PictureState.Loading, 5));
            if (p.State == PromoPicture.PictureState.Waiting)
            {
                pauses.Add(p.RetryAt - now);
                p.Request(); // asked again at once: nothing is sent
                // Jumps to the moment the next try is allowed, so the following round's request
                // really goes out.
                now = p.RetryAt;
            }
        }
        Assert.Equal(PromoPicture.PictureState.GaveUp, p.State);
        Assert.Equal(PromoPicture.MaxAttempts, server.Count("pic.gif"));
        Assert.Equal([2.0, 4.0, 8.0, 16.0], pauses);
    }

    [Fact]
    public void The_random_pick_never_takes_the_last_entry_while_two_or_more_remain()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            // For a count n of two or more the pick lies between 0 and n - 2, and for one entry it
            // is 0. Trying 200 seeds checks the bounds over many different draws.
            Rng.Seed(seed);
            Assert.Equal(0, AppPromoButton.PickIndex(1));
            Assert.Equal(0, AppPromoButton.PickIndex(2));
            Assert.InRange(AppPromoButton.PickIndex(3), 0, 1);
            Assert.InRange(AppPromoButton.PickIndex(7), 0, 5);
        }
        // The range check alone would also pass if the pick were always 0; this shows that both
        // allowed entries of three do come up.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++) { Rng.Seed(seed); seen.Add(AppPromoButton.PickIndex(3)); }
        Assert.Equal([0, 1], seen.Order());
    }

    [Theory]
    [InlineData("https://store.example/app/com.good.game", true)]
    [InlineData("http://127.0.0.1:9/store/x", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void A_tap_opens_the_store_address_only_when_it_is_http_or_https_and_once_per_click_count(string address, bool opens)
    {
        using var server = new LoopbackServer();
        // Holds back the answer to the click count, for 3 s at most, so that the second tap is
        // sure to fall while the first is still being counted.
        var clickAnswer = new ManualResetEventSlim();
        // Both branches give the same answer; the condition is there only for its wait.
        server.Handler = (path, _) => path switch
        {
            "appidclickcount" => clickAnswer.Wait(3000) ? LoopbackServer.Text("1") : LoopbackServer.Text("1"),
            _ => LoopbackServer.Text("0"), // promotion disabled: the chain stops early
        };
        var opened = new List<string>();
        Browser.Override = url => { opened.Add(url); return true; };
        var panel = Panel(server.BaseUrl);
        var tile = panel.Tile(0)!;
        // The chain stopped as disabled and gave the tile nothing, so address and id are filled in
        // by hand.
        tile.resultString = address;
        tile.ClickedAppID = "com_DOT_good_DOT_game";
        tile.OpenURL();
        tile.OpenURL(); // a second tap while the click is being counted
        // The address opens within the tap itself, before any frame runs and before the service
        // has answered.
        Assert.Equal(opens ? [new Uri(address).AbsoluteUri] : [], opened);
        clickAnswer.Set();
        Assert.True(Until(() => !tile.didOpenURL, 5));
        // Checked for refused addresses too: the click and the conversion are each counted once
        // even when no page opens.
        Assert.True(Until(() => server.Count("appiddeviceidconversioncount") == 1, 2));
        Assert.Equal(1, server.Count("appidclickcount"));
    }

    /// <summary>
    /// A tile is hidden by moving its frame to the parking position. Returns the index of the one
    /// tile that is not parked, or -1 when none or several are out, so a valid index also proves
    /// that only one tile shows.
    /// </summary>
    static int ShownTile(AppPromoCanvas panel)
    {
        var shown = Enumerable.Range(0, 3).Where(i => panel.appPromoFrames[i].AnchoredPosition != AppPromoCanvas.ParkingPosition).ToList();
        return shown.Count == 1 ? shown[0] : -1;
    }

    [Fact]
    public void A_menu_placement_rotates_the_tiles_and_result_screens_show_the_next_tile_each_time()
    {
        var folder = Path.Combine(DataFolders.Packaged, "promo");
        using var server = PromoServer.Start(folder, PromoServer.ReadCatalog(folder, out _)!, 0);
        SavedKeys.PromoServiceUrl.Set(server.BaseUrl);
        Transform? resultPlace = null;
        host = new HeadlessHost(scenes => scenes.Register("Menu", _ =>
        {
            var canvas = UiBuilder.Canvas("menu");
            var place = UiBuilder.Rect(canvas.Transform, "promoPlace", UiAnchor.Right, new System.Numerics.Vector2(-20, 0), new System.Numerics.Vector2(280, 210));
            place.GameObject.AddComponent<AppPromoTransform>().changeAdAfterSeconds = 2;
            // Carries no AppPromoTransform, so a tile appears here only when ShowAd is given this
            // place.
            resultPlace = UiBuilder.Rect(canvas.Transform, "resultPlace", UiAnchor.Left, new System.Numerics.Vector2(20, 0), new System.Numerics.Vector2(240, 180)).Transform;
        }));
        host.LoadScene("Menu");
        Assert.True(Until(() => AppPromoCanvas.instance is { } p && p.IsReady(0) && p.IsReady(1) && p.IsReady(2)));
        var panel = AppPromoCanvas.instance!;
        Assert.True(Until(() => ShownTile(panel) >= 0, 5), "no tile shown at the menu's place");

        // one tile at a time, the next one after changeAdAfterSeconds of game time
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int now = ShownTile(panel);
            seen.Add(now);
            // Just over the 2 s period, so each pass sees exactly one change. Starting at tile 1,
            // the list reads 1, 2, 0, 1.
            host.RunFor(2.1f);
        }
        Assert.All(seen, t => Assert.InRange(t, 0, 2));
        Assert.Equal([seen[0], (seen[0] + 1) % 3, (seen[0] + 2) % 3, seen[0]], seen);
        Assert.True(server.Paths.Count(p => p == "appidimpressioncount") >= 4);

        // leaving for a race: no placement shows a tile until a menu asks again
        AppPromoCanvas.MenuButtonsClicked = true;
        // The flag is set before hiding, and the 5 s that follow span two rotation periods, in
        // which the placement must not bring a tile back.
        panel.HideAd();
        host.RunFor(5f);
        Assert.Equal(-1, ShownTile(panel));

        // a result screen: each call shows the next tile, at that screen's place
        panel.ShowAd(resultPlace);
        host.Frames(2);
        int first = ShownTile(panel);
        Assert.InRange(first, 0, 2);
        panel.ShowAd(resultPlace);
        host.Frames(2);
        Assert.Equal((first + 1) % 3, ShownTile(panel));
        var screen = resultPlace!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // Compares centers on screen and not anchored positions, as the tile and the result place
        // need not share a parent.
        var tileScreen = panel.appPromoFrames[(first + 1) % 3].GetScreenRect();
        Assert.InRange(Math.Abs(tileScreen.Center.X - screen.Center.X), 0f, 1f);

        panel.ShowAd(); // back in a menu: rotating again
        host.RunFor(2.5f);
        Assert.True(ShownTile(panel) >= 0);
    }

    [Fact]
    public void Without_a_service_address_there_is_no_panel_and_no_request()
    {
        SavedKeys.PromoServiceUrl.Set("");
        host = new HeadlessHost(scenes => scenes.Register("Menu", _ => { }));
        host.LoadScene("Menu");
        Assert.Null(AdsSetup.AddPromoPanel());
        // A placement left without a panel has to keep running, and must not create one itself.
        var place = new GameObject("promoPlace").AddComponent<AppPromoTransform>();
        host.RunFor(1f);
        Assert.Null(AppPromoCanvas.instance);
        Assert.True(place.IsAlive);
    }
}
