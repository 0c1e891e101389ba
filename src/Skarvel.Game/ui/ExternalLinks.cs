using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The rate, more-games and share buttons of the first menu. The addresses are settings; only
/// http and https addresses are opened (through the platform's browser service), and a button
/// whose address is not set is not shown.
/// </summary>
public static class ExternalLinks
{
    /// <summary>The game's store page (empty: no rate or share button).</summary>
    public static string rateus_url = "";
    /// <summary>The maker's page (empty: no more-games button).</summary>
    public static string moreApps_url = "";
    public const string GameName = "Skarvel - Free";

    public static bool Usable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public static void Add(Transform parent)
    {
        float x = -30;
        if (Usable(rateus_url))
        {
            MenuStyle.Button(parent, "rateButton", "Rate", new Vector2(x, 30), new Vector2(130, 52), RateUs_Invoke.OnButtonClicked, MenuStyle.Muted, UiAnchor.BottomRight, 22f);
            x -= 146;
            MenuStyle.Button(parent, "shareButton", "Share", new Vector2(x, 30), new Vector2(130, 52), Share_Invoke.OnButtonClicked, MenuStyle.Muted, UiAnchor.BottomRight, 22f);
            x -= 146;
        }
        if (Usable(moreApps_url))
            MenuStyle.Button(parent, "moreAppsButton", "More games", new Vector2(x, 30), new Vector2(170, 52), MoreApps_Invoke.OnButtonClicked, MenuStyle.Muted, UiAnchor.BottomRight, 22f);
    }
}

/// <summary>Opens the store page, then clicks.</summary>
public static class RateUs_Invoke
{
    public static void OnButtonClicked()
    {
        if (ExternalLinks.Usable(ExternalLinks.rateus_url)) Browser.Open(ExternalLinks.rateus_url);
        PlayButtonSound.instance?.PlayButtonClip();
    }
}

/// <summary>Clicks, then opens the maker's page.</summary>
public static class MoreApps_Invoke
{
    public static void OnButtonClicked()
    {
        PlayButtonSound.instance?.PlayButtonClip();
        if (ExternalLinks.Usable(ExternalLinks.moreApps_url)) Browser.Open(ExternalLinks.moreApps_url);
    }
}

/// <summary>Only clicks (sharing has no desktop service).</summary>
public static class Share_Invoke
{
    public static void OnButtonClicked() => PlayButtonSound.instance?.PlayButtonClip();
}
