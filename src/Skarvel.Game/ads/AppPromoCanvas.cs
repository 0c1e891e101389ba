using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The promotion panel: one canvas kept across scene loads, with three frames of one tile each.
/// <see cref="ShowAd()"/> rotates the tiles at the current placement (menus); <see cref="ShowAd(Transform?)"/>
/// shows one tile at a result or pause screen's placement; <see cref="HideAd"/> hides them. It owns
/// the one request chain (<see cref="Client"/>) every tile uses.
/// </summary>
public sealed class AppPromoCanvas : Behaviour
{
    public static AppPromoCanvas? instance;
    /// <summary>Set by the menu buttons that leave for a race, the tutorial or the rider screen; never cleared.</summary>
    public static bool MenuButtonsClicked;
    /// <summary>Where a tile that must not be seen waits.</summary>
    public static readonly Vector2 ParkingPosition = new(3453f, 3453f);

    public RectTransform[] appPromoFrames = [];
    public Transform? gameLostTransform, gameWonTransform, gamePauseTransform, gameCrashTransform;
    public bool isAdShowing;
    /// <summary>A show call is in effect (cleared by <see cref="HideAd"/>).</summary>
    public bool shown;

    public PromoClient? Client { get; private set; }
    /// <summary>The place the shown tile stands over.</summary>
    Transform? shownAt;
    public Canvas? Canvas { get; private set; }

    public AppPromoButton? Tile(int i) => (uint)i < (uint)appPromoFrames.Length ? appPromoFrames[i].Transform.GetChild(0).GameObject.GetComponent<AppPromoButton>() : null;

    /// <summary>Tile i holds a picture.</summary>
    public bool IsReady(int i) => Tile(i)?.IsReady == true;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        instance = this;
        EngineObject.DontDestroyOnLoad(GameObject);
        var settings = PromoSettings.Current;
        if (settings.Enabled) Client = new PromoClient(settings.BaseUrl, settings.AppId);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The canvas template: three frames, each with a tile of two pictured buttons on framed backgrounds.</summary>
    public static AppPromoCanvas Create()
    {
        var canvas = UiBuilder.Canvas("AppPromoCanvas", sortOrder: 60);
        var frames = new RectTransform[3];
        var panel = canvas.GameObject.AddComponent<AppPromoCanvas>();
        panel.Canvas = canvas;
        if (panel.IsDestroyed || canvas.GameObject.IsDestroyed) return instance!;
        for (int i = 0; i < 3; i++)
        {
            var frame = UiBuilder.Rect(canvas.Transform, "AppPromoFrame" + (i + 1), UiAnchor.Center, ParkingPosition, new Vector2(300, 200));
            var tileRect = UiBuilder.Rect(frame.Transform, "AppPromoTile", UiAnchor.Center, Vector2.Zero, new Vector2(300, 200));
            var tile = tileRect.GameObject.AddComponent<AppPromoButton>();
            tile.adNumber = i;
            tile.savedURLPlayerPref = "AppPromoURL" + (i + 1);
            var frameColour = new Color(1f, 1f, 1f, 0.95f);
            tile.RimageLandScapeBackground = UiBuilder.Panel(tileRect.Transform, "RimageLandScapeBackground", UiAnchor.Center, Vector2.Zero, new Vector2(300, 133), frameColour, 12f);
            tile.RimagePortraitBackground = UiBuilder.Panel(tileRect.Transform, "RimagePortraitBackground", UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), frameColour, 12f);
            tile.LandScapeButton = Picture(tileRect.Transform, "LandScapeButton", tile, out tile.RimageLandScape, out tile.landscapePlayer);
            tile.portraitButton = Picture(tileRect.Transform, "portraitButton", tile, out tile.RimagePortrait, out tile.portraitPlayer);
            frames[i] = frame;
        }
        panel.appPromoFrames = frames;
        return panel;
    }

    static UiButton Picture(Transform parent, string name, AppPromoButton tile, out UiImage? image, out AnimatedPicture? player)
    {
        var img = UiBuilder.Image(parent, name, null, UiAnchor.Center, Vector2.Zero, new Vector2(200, 133), Color.White, preserveAspect: true);
        var button = img.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = img;
        button.OnClick += tile.OpenURL;
        image = img;
        player = img.GameObject.AddComponent<AnimatedPicture>();
        player.image = img;
        return button;
    }

    /// <summary>Moves every tile out of sight.</summary>
    public void ParkAll()
    {
        shownAt = null;
        foreach (var f in appPromoFrames) f.AnchoredPosition = ParkingPosition;
    }

    /// <summary>Shows tile i over the placement (its size and place), hiding the others.</summary>
    public void ShowTileAt(int i, Transform placement)
    {
        ParkAll();
        var tile = Tile(i);
        if (tile == null || placement.GameObject.GetComponent<RectTransform>() is not { } target || Canvas == null) return;
        var screen = target.GetScreenRect();
        float scale = Canvas.ScaleFactor;
        var frame = appPromoFrames[i];
        shownAt = placement;
        frame.AnchoredPosition = Canvas.ScreenToCanvas(screen.Center);
        tile.Size(screen.Width / scale, screen.Height / scale);
        if (tile.GetComponent<RectTransform>() is { } tr)
            tr.SizeDelta = tile.isPortrait ? new Vector2(frame.SizeDelta.X - frame.SizeDelta.X / 3f, frame.SizeDelta.Y) : new Vector2(frame.SizeDelta.X, frame.SizeDelta.Y - frame.SizeDelta.Y / 3f);
        frame.GameObject.SetActive(false);
        frame.GameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        // an alert or the settings opened over the tile's place hide the tile until they close
        if (Canvas != null) Canvas.Enabled = shownAt == null || shownAt.GameObject.IsDestroyed || !Covered(shownAt);
    }

    /// <summary>
    /// Whether an alert of the place's own screen is open over it: an active full-screen veil with
    /// a box on it, later among the screen's elements than the place (so drawn above it).
    /// </summary>
    public static bool Covered(Transform place)
    {
        var top = place;
        while (top.Parent is { } parent && parent.GameObject.GetComponent<Canvas>() == null) top = parent;
        if (top.Parent is not { } screen) return false;
        bool after = false;
        foreach (Transform child in screen.Children)
        {
            if (ReferenceEquals(child, top)) { after = true; continue; }
            if (!after || !child.GameObject.ActiveSelf) continue;
            if (child.GameObject.GetComponent<RectTransform>() is not { } r || r.AnchorMin != Vector2.Zero || r.AnchorMax != Vector2.One) continue;
            if (child.GameObject.GetComponent<UiImage>() == null) continue;
            foreach (Transform inner in child.Children)
                if (inner.GameObject.ActiveSelf) return true;
        }
        return false;
    }

    /// <summary>Counts that tile i was seen.</summary>
    public void CountImpression(int i)
    {
        if (Tile(i) is { ClickedAppID.Length: > 0 } tile) Client?.Count("appidimpressioncount", tile.ClickedAppID);
    }

    /// <summary>Starts rotating the tiles at the current placement (menus).</summary>
    public void ShowAd()
    {
        HideAd();
        // no place in this scene to rotate at: the tiles stay parked
        if (AppPromoTransform.instance is not { IsAlive: true }) return;
        shown = true;
        AppPromoTransform.isAdActive = true;
        GameObject.SetActive(true);
        foreach (var f in appPromoFrames) f.AnchoredPosition = Vector2.Zero;
        AppPromoTransform.instance?.StopMyCoroutine();
        if (AppPromoTransform.instance is { } placement && placement.IsAlive)
            StartCoroutine(placement.changeAD(AppPromoTransform.ShowAdNumber, 0f));
    }

    /// <summary>Shows one tile at a result or pause screen's placement; each call shows the next tile.</summary>
    public void ShowAd(Transform? adTransform)
    {
        HideAd();
        shown = true;
        AppPromoTransform.isAdActive = false;
        GameObject.SetActive(true);
        isAdShowing = false;
        if (adTransform != null) StartCoroutine(ShowOne(adTransform, 0f));
    }

    IEnumerator ShowOne(Transform adTransform, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (AppPromoTransform.isAdActive || isAdShowing) yield break;
        isAdShowing = true;
        AppPromoTransform.ShowAdNumber = (AppPromoTransform.ShowAdNumber + 1) % 3;
        int i = AppPromoTransform.ShowAdNumber;
        if (!GameObject.ActiveInHierarchy || adTransform.GameObject.IsDestroyed) yield break;
        ParkAll();
        if (IsReady(i))
        {
            ShowTileAt(i, adTransform);
            CountImpression(i);
        }
        else Tile(i)?.RequestPictureAgain();
    }

    public void HideAd()
    {
        shown = false;
        if (MenuButtonsClicked) AppPromoTransform.isAdActive = false;
        if (IsAlive) StopAllCoroutines();
        AppPromoTransform.instance?.StopMyCoroutine();
        ParkAll();
        if (AppPromoTransform.isAdReadyStatic) GameObject.SetActive(false);
        else AppPromoTransform.hideAfterAdReady = true;
    }
}
