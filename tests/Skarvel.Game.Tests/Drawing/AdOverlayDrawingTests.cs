/*
 * Runs the real window host for a few frames on a scene made by the test, saves a screenshot and
 * judges the ads by the colour of single pixels. Render does the run and loads the picture; the
 * scene callback calls Network first, which replaces the shared ad SDK and adds a camera with a
 * light background, so a dark pixel means an ad. Dispose resets that SDK and deletes the pictures.
 */
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Verbs;
using PColor = Skarvel.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>The window host draws the local ad network's ads over the game where they belong.</summary>
[Collection("Console")]
public sealed class AdOverlayDrawingTests : IDisposable
{
    static readonly PColor Background = new(0.9f, 0.9f, 0.9f);
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-ads-drawing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        AdsSdk.Reset();
        // A test that wrote nothing has no folder to delete, which is no failure.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    sealed class ShowInterstitialSoon : Behaviour
    {
        public IInterstitialAd? ad;
        protected override void Update()
        {
            // Asks again each frame until the ad is loaded, then drops the reference so that it is
            // shown only once.
            if (ad != null && ad.IsLoaded()) { ad.Show(); ad = null; }
        }
    }

    static SimulatedAdsSdk Network()
    {
        var sdk = AdsSdk.Reset();
        // Without delays the ads are up within the 4 or 6 frames of a run, and 30 seconds keep the
        // interstitial open past the last one.
        sdk.LoadDelay = 0;
        sdk.ShowDelay = 0;
        sdk.InterstitialSeconds = 30;
        sdk.Initialize("test");
        var cam = new GameObject("camera").AddComponent<Skarvel.Platform.Camera>();
        cam.BackgroundColor = Background;
        return sdk;
    }

    static PColor Pixel(Raylib_cs.Image image, float x, float y)
    {
        RColor c = Raylib_cs.Raylib.GetImageColor(image, (int)x, (int)y);
        return PColor.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>
    /// Blue has a higher limit, so a bluish dark such as (0.1, 0.1, 0.18) counts, while the 0.9
    /// background is far outside.
    /// </summary>
    static bool Dark(PColor c) => c.R < 0.15f && c.G < 0.15f && c.B < 0.2f;

    /// <summary>
    /// The caller owns the returned image and must unload it, as the tests do in their finally
    /// blocks.
    /// </summary>
    Raylib_cs.Image Render(string name, Action build, int frames)
    {
        var picture = Path.Combine(folder, name + ".png");
        Assert.Equal(0, WindowHost.Run(new PlayOptions { Frames = frames, Screenshot = picture, DataDir = folder, Scene = name }, s => s.Register(name, _ => build())));
        return Raylib_cs.Raylib.LoadImage(picture);
    }

    [DisplayFact]
    public void Banners_are_drawn_in_their_places_and_nowhere_else()
    {
        var image = Render("ads-banners", () =>
        {
            var sdk = Network();
            sdk.CreateBanner("b1", BannerSize.Standard, AdPosition.TopRight).Load();
            sdk.CreateBanner("b2", BannerSize.Standard, AdPosition.BottomLeft).Load();
        }, 4);
        try
        {
            // In a 1280 by 720 picture a 320 by 50 banner at the top right starts at x = 960, so
            // (964, 4) lies just inside its corner.
            Assert.True(Dark(Pixel(image, 1280 - 320 + 4, 4)), "no banner at the top right");
            Assert.True(Dark(Pixel(image, 4, 720 - 50 + 4)), "no banner at the bottom left");
            // The two corners without a banner, the centre, and a point 10 pixels below the
            // 50-pixel banner at the top right.
            foreach (var (x, y) in new[] { (4f, 4f), (1276f, 716f), (640f, 360f), (1276f, 60f) })
                Assert.False(Dark(Pixel(image, x, y)), $"something dark at ({x},{y})");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    [DisplayFact]
    public void An_open_interstitial_covers_the_game_with_its_close_button()
    {
        var image = Render("ads-interstitial", () =>
        {
            var sdk = Network();
            var ad = sdk.CreateInterstitial("i1");
            ad.Load();
            new GameObject("shower").AddComponent<ShowInterstitialSoon>().ad = ad;
        }, 6);
        try
        {
            Assert.True(Dark(Pixel(image, 10, 700)), "the game is not covered");
            var close = RaylibAdOverlay.CloseButton(1280, 720);
            // Samples 8 pixels in from the button's left edge at half its height, where it must be
            // clearly red.
            var button = Pixel(image, close.X + 8, close.Y + close.Height / 2);
            Assert.True(button.R > 0.6f && button.G < 0.35f && button.B < 0.35f, $"the close button is {button}");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
