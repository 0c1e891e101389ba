/*
 * Rotates the promotion panel's tiles at this component's place in a scene, with the turn and
 * settings kept in statics so that they carry over from scene to scene. Start advances the turn
 * and runs Begin, which finds or makes the panel after a short wait. From then on
 * AppPromoButton.adReadyEvent drives it: adReady, acting only in the component held in instance,
 * shows the due tile or skips ahead, and starts changeAD. That coroutine keeps rotating until the
 * panel is gone, this component is destroyed or isAdActive is false.
 */
using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A place for the promotion panel in a menu scene: when it starts it makes the panel (the first
/// time in a run) and then shows the three tiles in turn at its own position and size, each for
/// <see cref="changeAdAfterSeconds"/> seconds of game time. With no promotion service set it does
/// nothing and the panel stays hidden.
/// </summary>
public sealed class AppPromoTransform : Behaviour
{
    public static AppPromoTransform? instance;
    public static AppPromoCanvas? appPromoCanvas;
    public static readonly List<RectTransform> appPromoFramesStatic = new();
    public static int ShowAdNumber = 2;
    public static Transform? framePosition;
    public static float width, height;
    public static bool isAppAndroid;
    public static string AppIDStatic = "";
    public static int changeAdAfterSecondsStatic = 5;
    public static bool isAdActive = true;
    public static bool isAdReadyStatic;
    /// <summary>
    /// While false, adReady and changeAD call the panel's HideAd before they choose a tile; true
    /// skips that call.
    /// </summary>
    public static bool hideAfterAdReady;

    public bool isAndroid;
    public int changeAdAfterSeconds = 5;
    public string AppID = PromoSettings.GameId;
    /// <summary>
    /// Set by adReady when it starts the rotation on an active panel and not cleared in this class,
    /// so later arrivals do not start a second one there.
    /// </summary>
    public bool showingAds;

    bool listening;

    protected override void Awake()
    {
        // The first living component wins: while it lives, the settings of others are not copied
        // to the statics.
        if (instance == null || !instance.IsAlive)
        {
            instance = this;
            isAppAndroid = isAndroid;
            changeAdAfterSecondsStatic = changeAdAfterSeconds;
            AppIDStatic = AppID;
        }
    }

    protected override void OnEnable()
    {
        // The event is static, so the flag keeps exactly one subscription per component, and a
        // repeated OnDisable does nothing.
        if (listening) return;
        AppPromoButton.adReadyEvent += adReady;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        AppPromoButton.adReadyEvent -= adReady;
        listening = false;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (!PromoSettings.Current.Enabled) return; // the feature is off: no panel
        // Tiles are numbered 0 to 2; from the initial 2 the first Start gives (2 + 1) % 3 = 0.
        ShowAdNumber = (ShowAdNumber + 1) % 3;
        StartCoroutine(Begin());
    }

    IEnumerator Begin()
    {
        yield return new WaitForSeconds(0.3f);
        appPromoCanvas = AppPromoCanvas.instance is { IsAlive: true } existing ? existing : AppPromoCanvas.Create();
        appPromoCanvas.GameObject.SetActive(true);
        framePosition = Transform;
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            width = rect.SizeDelta.X;
            height = rect.SizeDelta.Y;
        }
        // An empty list marks the first panel of the run: its tiles are parked until adReady.
        // Later starts show a tile here if the due one is ready.
        if (appPromoFramesStatic.Count == 0)
        {
            appPromoFramesStatic.AddRange(appPromoCanvas.appPromoFrames);
            appPromoCanvas.ParkAll();
        }
        else if (appPromoCanvas.IsReady(ShowAdNumber))
        {
            appPromoCanvas.ShowAd();
            Debug.Log("Ad Ready");
        }
    }

    /// <summary>A tile has its picture.</summary>
    public void adReady(int index)
    {
        var canvas = AppPromoCanvas.instance;
        if (canvas == null || !canvas.IsAlive || instance != this) return;
        if (!hideAfterAdReady) canvas.HideAd();
        if (canvas.GameObject.ActiveSelf)
        {
            if (index == ShowAdNumber && isAdActive && !showingAds && canvas.IsReady(index))
            {
                showingAds = true;
                canvas.ShowTileAt(index, Transform);
                canvas.CountImpression(index);
                StartCoroutine(changeAD(index, changeAdAfterSecondsStatic));
                isAdReadyStatic = true;
                return;
            }
            if (showingAds) return;
            // With tile 0 due and tile 1 arriving first, the zero delay lets changeAD move the
            // turn to 1 and show it without the usual wait.
            showingAds = true;
            canvas.Tile(index)?.RequestPictureAgain();
            StartCoroutine(changeAD(index, 0f));
            return;
        }
        StartCoroutine(changeAD(index, changeAdAfterSecondsStatic));
    }

    /// <summary>Waits, then shows the next tile that has its picture; rotates on.</summary>
    public IEnumerator changeAD(int index, float delay)
    {
        // The tile to show comes from ShowAdNumber, not from index.
        _ = index;
        while (true)
        {
            yield return new WaitForSeconds(delay);
            var canvas = AppPromoCanvas.instance;
            if (canvas == null || !canvas.IsAlive || IsDestroyed) yield break;
            if (!hideAfterAdReady) canvas.HideAd();
            if (!isAdActive) yield break;
            // A hidden panel keeps its turn: the loop only waits and looks again.
            if (!canvas.GameObject.ActiveSelf)
            {
                delay = changeAdAfterSecondsStatic;
                continue;
            }
            ShowAdNumber = (ShowAdNumber + 1) % 3;
            canvas.ParkAll();
            if (canvas.IsReady(ShowAdNumber))
            {
                framePosition = Transform;
                canvas.ShowTileAt(ShowAdNumber, Transform);
                canvas.CountImpression(ShowAdNumber);
                delay = changeAdAfterSecondsStatic;
            }
            else
            {
                // A missing picture costs one second, not a full turn. If only tile 0 is ready, it
                // shows for 5 s, tiles 1 and 2 are tried at 5 s and 6 s, and it returns at 7 s.
                canvas.Tile(ShowAdNumber)?.RequestPictureAgain();
                delay = 1f;
            }
        }
    }

    public void showAd() => isAdActive = true;
    /// <summary>
    /// Only sets the flag; changeAD reads it after its current wait and then ends.
    /// </summary>
    public void HideAd() => isAdActive = false;
    public void StopMyCoroutine()
    {
        if (IsAlive) StopAllCoroutines();
    }

    /// <summary>Clears the run's statics (tests).</summary>
    public static void ResetForTests()
    {
        instance = null;
        appPromoCanvas = null;
        appPromoFramesStatic.Clear();
        ShowAdNumber = 2;
        framePosition = null;
        width = height = 0;
        isAppAndroid = false;
        AppIDStatic = "";
        changeAdAfterSecondsStatic = 5;
        isAdActive = true;
        isAdReadyStatic = false;
        hideAfterAdReady = false;
    }
}
