namespace Skarvel.Game;

/// <summary>
/// Where the promotion service is and how this game is known to it. The service's address is the
/// saved setting "PromoServiceUrl" (empty by default: the promotion panel is then off and hidden);
/// store pages of promoted games are the service's "store/" pages. The desktop has one build, so the
/// placement's Android switch picks the same values.
/// </summary>
public sealed record PromoSettings
{
    public const string GameId = "com.skarvel.desktop";

    public string BaseUrl { get; init; } = "";
    public string StorePrefix { get; init; } = "";
    public string DefaultAppId { get; init; } = GameId;
    public string AppId { get; init; } = GameId;

    /// <summary>Whether the promotion panel is on (a service address is set).</summary>
    public bool Enabled => BaseUrl.Length > 0 && Skarvel.Platform.WebRequests.IsWebAddress(BaseUrl, out _);

    public static PromoSettings Current
    {
        get
        {
            var url = SavedKeys.PromoServiceUrl.Get().Trim();
            if (url.Length > 0 && !url.EndsWith('/')) url += "/";
            return new PromoSettings { BaseUrl = url, StorePrefix = url.Length > 0 ? url + "store/" : "" };
        }
    }
}
