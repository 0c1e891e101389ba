using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// One promotion tile: takes a promoted game from the panel's shared request chain, fetches its
/// picture and orientation, lays itself out as a portrait or landscape tile, and opens the promoted
/// game's store page when tapped (only http and https addresses are opened).
/// </summary>
public sealed class AppPromoButton : Behaviour
{
    public const string IsDeviceRegistered = "IsDeviceRegistered";
    public const string IsNewAppIDRegistered = "IsNewAppIDRegistered";
    public const string AppIDPlayerPrefs = "AppIDPlayerPrefs";

    /// <summary>The promoted games not yet given to a tile in this run, shared by all tiles.</summary>
    public static readonly List<string> splittedAppIDsArray = new();
    /// <summary>A tile has its picture (argument: the tile's index).</summary>
    public static event Action<int>? adReadyEvent;
    /// <summary>Pictures by address: each is downloaded once in a run, whichever tile asks.</summary>
    static readonly Dictionary<string, PromoPicture> pictures = new(StringComparer.Ordinal);

    public int adNumber;
    public UiImage? RimagePortrait, RimageLandScape, RimagePortraitBackground, RimageLandScapeBackground;
    public AnimatedPicture? portraitPlayer, landscapePlayer;
    public UiButton? portraitButton, LandScapeButton;
    public string savedURLPlayerPref = "";

    public string BaseUrl = "", BaseUrlForApp = "", defaultAppID = "", AppID = "";
    public string ClickedAppID = "";
    public string resultString = "";
    public string imageURL = "";
    public int PromoAppDetailsIndex1 = -1;
    public bool isPortrait;
    public bool didOpenURL;

    PromoClient? client;
    PromoPicture? picture;

    /// <summary>Whether the tile holds a picture to show.</summary>
    public bool IsReady => portraitPlayer?.IsReady == true || landscapePlayer?.IsReady == true;
    public PromoPicture? Picture => picture;

    RectTransform? Frame => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    protected override void Start()
    {
        var settings = PromoSettings.Current;
        BaseUrl = settings.BaseUrl;
        BaseUrlForApp = settings.StorePrefix;
        defaultAppID = settings.DefaultAppId;
        AppID = PromoRequests.ToServiceId(AppPromoTransform.AppIDStatic.Length > 0 ? AppPromoTransform.AppIDStatic : settings.AppId);
        if (Frame is { } frame)
        {
            Size(frame.SizeDelta.X, frame.SizeDelta.Y, startSizes: true);
            Park();
        }
        ShowButtons(false, false);
        client = AppPromoCanvas.instance?.Client;
        if (client == null) return;
        client.Start();
        client.WhenSettled(OnChainSettled);
    }

    void OnChainSettled()
    {
        if (client == null || IsDestroyed) return;
        switch (client.State)
        {
            case PromoClient.ChainState.Disabled:
                ShowButtons(false, false);
                break;
            case PromoClient.ChainState.ListFailed:
                var saved = savedURLPlayerPref.Length > 0 ? Prefs.GetString(savedURLPlayerPref, "") : "";
                resultString = (saved.Length > 0 ? saved : BaseUrlForApp + defaultAppID).Replace("\"", "").Replace("[", "");
                break;
            case PromoClient.ChainState.Listed:
                TakePromotedGame();
                break;
        }
    }

    /// <summary>Picks this tile's game from the shared list: never the last entry while two or more remain.</summary>
    void TakePromotedGame()
    {
        var list = splittedAppIDsArray;
        if (list.Count == 0 || client == null) return;
        int index = PickIndex(list.Count);
        ClickedAppID = list[index];
        if (list.Count > 1) list.RemoveAt(index);
        var promoted = ClickedAppID;
        client.Details(promoted,
            address => { if (address != null && !IsDestroyed && promoted == ClickedAppID) GetTexture(address, adNumber); },
            portrait => { if (!IsDestroyed && promoted == ClickedAppID) SetOrientation(portrait); });
        resultString = BaseUrlForApp + PromoRequests.FromServiceId(ClickedAppID);
        if (savedURLPlayerPref.Length > 0) Prefs.SetString(savedURLPlayerPref, resultString);
    }

    /// <summary>An index from 0 to count − 2 (0 for one entry).</summary>
    public static int PickIndex(int count) => count <= 1 ? 0 : Rng.Range(0, count - 1);

    void SetOrientation(bool portrait)
    {
        isPortrait = portrait;
        // the answers come in either order: a picture already found broken keeps the tile hidden
        if (picture?.State is PromoPicture.PictureState.Broken or PromoPicture.PictureState.GaveUp)
        {
            ShowButtons(false, false);
            return;
        }
        ShowButtons(portrait, !portrait);
    }

    void ShowButtons(bool portrait, bool landscape)
    {
        portraitButton?.GameObject.SetActive(portrait);
        LandScapeButton?.GameObject.SetActive(landscape);
        RimagePortraitBackground?.GameObject.SetActive(portrait);
        RimageLandScapeBackground?.GameObject.SetActive(landscape);
    }

    /// <summary>Fetches (once) and shows the tile's picture; a broken one hides the tile.</summary>
    public void GetTexture(string url, int index)
    {
        imageURL = url;
        PromoAppDetailsIndex1 = index;
        if (!pictures.TryGetValue(url, out var p))
        {
            p = new PromoPicture(url);
            pictures[url] = p;
        }
        if (!ReferenceEquals(picture, p))
        {
            if (picture != null) picture.Finished -= OnPicture;
            picture = p;
            p.Finished += OnPicture;
        }
        if (p.State == PromoPicture.PictureState.Ready) OnPicture(p);
        else p.Request();
    }

    /// <summary>Asks for the remembered picture again (the rotation does this for a tile that is not ready); bounded by the picture's back-off.</summary>
    public void RequestPictureAgain()
    {
        if (IsReady || imageURL.Length == 0) return;
        GetTexture(imageURL, PromoAppDetailsIndex1);
    }

    void OnPicture(PromoPicture p)
    {
        if (IsDestroyed || !ReferenceEquals(p, picture)) return;
        if (p.State != PromoPicture.PictureState.Ready || p.Picture == null)
        {
            if (p.State is PromoPicture.PictureState.Broken or PromoPicture.PictureState.GaveUp)
            {
                // nothing to show: the tile stays hidden
                portraitPlayer?.Clear();
                landscapePlayer?.Clear();
                ShowButtons(false, false);
            }
            return;
        }
        var frame = Frame;
        float w = frame?.SizeDelta.X ?? 0, h = frame?.SizeDelta.Y ?? 0;
        if (isPortrait)
        {
            portraitPlayer?.Play(p.Picture);
            ShowButtons(true, false);
            if (Transform.GameObject.GetComponent<RectTransform>() is { } tile) tile.SizeDelta = new Vector2(w - w / 3f, h);
        }
        else
        {
            landscapePlayer?.Play(p.Picture);
            ShowButtons(false, true);
            if (Transform.GameObject.GetComponent<RectTransform>() is { } tile) tile.SizeDelta = new Vector2(w, h - h / 3f);
        }
        GifReady();
    }

    void GifReady()
    {
        adReadyEvent?.Invoke(adNumber);
        if (Transform.Parent?.GameObject is { } frameObject)
        {
            frameObject.SetActive(false);
            frameObject.SetActive(true);
        }
    }

    /// <summary>The tile's elements for a placement of W × H (also the frame and the tile themselves).</summary>
    public void Size(float w, float h, bool startSizes = false)
    {
        static void Set(UiGraphic? g, float x, float y, float py = 0f)
        {
            if (g?.GameObject.GetComponent<RectTransform>() is not { } r) return;
            r.SizeDelta = new Vector2(x, y);
            r.AnchoredPosition = new Vector2(0f, py);
        }
        float hl = h - h / 3f;
        if (Frame is { } frame) frame.SizeDelta = new Vector2(w, h);
        if (Transform.GameObject.GetComponent<RectTransform>() is { } tile) tile.AnchoredPosition = Vector2.Zero;
        Set(RimagePortrait, w - w / 3f, h);
        Set(RimageLandScape, w, hl);
        if (startSizes)
        {
            Set(RimageLandScapeBackground, w, hl);
            Set(RimagePortraitBackground, w, hl);
            return;
        }
        Set(RimageLandScapeBackground, w * 1.1f, hl * 1.35f, -((hl * 1.08f - hl) * 0.25f));
        Set(RimagePortraitBackground, (w - w / 3f) * 1.2f, h * 1.23f, -((hl * 1.12f - hl) * 0.25f));
    }

    /// <summary>Moves the tile out of sight.</summary>
    public void Park()
    {
        if (Frame is { } frame) frame.AnchoredPosition = AppPromoCanvas.ParkingPosition;
    }

    /// <summary>The tile's buttons: counts the click, then opens the store page (once until the count answers).</summary>
    public void OpenURL()
    {
        if (didOpenURL) return;
        didOpenURL = true;
        if (client != null)
        {
            client.Count("appidclickcount", ClickedAppID, () => didOpenURL = false);
            client.Count("appiddeviceidconversioncount", ClickedAppID);
        }
        else didOpenURL = false;
        Browser.Open(resultString);
    }

    /// <summary>Forgets the run's promoted games and pictures (tests; a new run starts empty anyway).</summary>
    public static void ResetForTests()
    {
        splittedAppIDsArray.Clear();
        pictures.Clear();
        adReadyEvent = null;
    }
}
