using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The cross-promotion panel (optional partner; built with the ads layer).</summary>
public sealed class AppPromoCanvas
{
    public static AppPromoCanvas? instance;
    public bool shown;

    public void ShowAd(Transform? placement) => shown = true;
    public void HideAd() => shown = false;
}
