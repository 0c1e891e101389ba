namespace Skarvel.Game;

/// <summary>
/// Whether this run shows ads: off when the program was started with "--no-ads" or the saved
/// setting "AdsEnabled" is 0. With ads off the ad adapter behaves as when no ad is loaded: no
/// banner, an interstitial asked for closes at once, a rewarded video asked for answers "no reward".
/// </summary>
public static class AdsSwitch
{
    /// <summary>Set by "--no-ads" for the whole run.</summary>
    public static bool DisabledForThisRun { get; set; }

    public static bool Enabled => !DisabledForThisRun && SavedKeys.AdsEnabled.Get() != 0;
}
