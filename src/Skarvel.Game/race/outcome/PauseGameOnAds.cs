using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The hook through which an opening ad pauses a race that is running.</summary>
public sealed class PauseGameOnAds : Behaviour
{
    public static PauseGameOnAds? instance;

    protected override void Awake() => instance = this;

    public void OnAdLaunched()
    {
        Debug.Log("Ad Launched....");
        if (GamePlayUIManager.WIN_STATUS != 0) return;
        Debug.Log("Ad Launched during GamePlay Now Pause The Game...");
        GamePlayUIManager.instance?.OnAdLaunched();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
