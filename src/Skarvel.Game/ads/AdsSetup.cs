using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Puts the ad adapter into the game: every scene that loads gets an "AdServiceHandler" object
/// (scene data of each scene); the first one stays for the run, later copies destroy themselves.
/// With a promotion service set, the promotion panel is made once and stays too.
/// The game program installs it; tests and the simulator run without ads unless they install it.
/// </summary>
public static class AdsSetup
{
    static SceneManager? installedOn;

    /// <summary>Where a scene's banner goes; the first scene's adapter keeps its placement for the run.</summary>
    public static AdServiceHandler.BannerPos BannerPlacement { get; set; } = AdServiceHandler.BannerPos.LowerCenter;

    /// <summary>A promotion service address given on the command line, kept in the saved game when the first scene loads.</summary>
    public static string? PromoServiceUrlToKeep { get; set; }

    public static void Install(SceneManager scenes)
    {
        if (ReferenceEquals(installedOn, scenes)) return;
        installedOn = scenes;
        scenes.SceneLoaded += _ =>
        {
            if (PromoServiceUrlToKeep is { } url)
            {
                SavedKeys.PromoServiceUrl.Set(url.Trim());
                PromoServiceUrlToKeep = null;
            }
            // a tile shown at a place of the scene before has no place now
            if (AppPromoCanvas.instance is { IsAlive: true } panel) panel.HideAd();
            AddAdapter();
            AddPromoPanel();
        };
    }

    /// <summary>The promotion panel, when a promotion service is set (once; it stays for the run).</summary>
    public static AppPromoCanvas? AddPromoPanel()
    {
        if (!PromoSettings.Current.Enabled) return null;
        if (AppPromoCanvas.instance is { IsAlive: true } existing) return existing;
        return AppPromoCanvas.Create();
    }

    /// <summary>The scene data every scene carries: one adapter object.</summary>
    public static AdServiceHandler AddAdapter()
    {
        var go = new GameObject("AdServiceHandler");
        var handler = go.AddComponent<AdServiceHandler>();
        handler.bannerPos = BannerPlacement;
        return handler;
    }
}
