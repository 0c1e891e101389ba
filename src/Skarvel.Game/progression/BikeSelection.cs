using System.Collections;
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The pre-race screen "BikeSelection": the selected rider, a carousel of the bike models with
/// their lock state and coin prices, the touch/tilt control switch, the new-rider badge, and the
/// button that starts the race. Models 2 to 4 can be bought with coins; the start button rides the
/// model on show when it is unlocked (else the rider's own bike) on the chosen level, falling back
/// to the highest unlocked level when the stored one cannot be started.
/// </summary>
public sealed class BikeSelection : Behaviour
{
    // ----- whole run -----
    /// <summary>Index of the chosen model (rider number − 1 when a race starts).</summary>
    public static int selectedItem;
    /// <summary>The on-screen control buttons are in use ("Touch Control").</summary>
    public static bool accelButtons;
    public static int BIKE_UNLOCK_WITHCOINS = 3;
    /// <summary>Template of the bike the next race uses (null: the rider's own bike).</summary>
    public static string? rideTemplate;
    public static BikeSelection? instance;

    public static readonly int[] bikePrize = [2000, 5000, 10000];

    // ----- scene data -----
    public UiButton? selectBike;
    public UiButton? buyBikeWithCoins;
    public UiButton? rightButton, leftButton;
    public GameObject? notEnoughCoinsAlert;
    public UiLabel? txt_totalCoins;
    public UiLabel? touchTiltLabel;
    public UiLabel? modelName, modelState;
    public UiLabel? riderName;
    public UiImage? selectedPlayer;
    public GameObject? text_displayNewCharacter;
    public GameObject? loading;
    public RectTransform? modelStage;
    public readonly List<GameObject> modelViews = new();

    public int count;
    public bool isButtonPressed;

    /// <summary>The models of the carousel: every bike but the tutorial's.</summary>
    public static IReadOnlyList<BikeDesign> Models
    {
        get
        {
            var all = BikeTemplates.Designs;
            return all.Count > 1 ? all.Take(all.Count - 1).ToList() : all;
        }
    }

    /// <summary>Writes the model lock keys once: model 1 unlocked, the others locked.</summary>
    public static void FirstRunInit()
    {
        if (SavedKeys.FlagNew.Get() != 0) return;
        int n = Math.Max(7, Models.Count);
        for (int i = 1; i <= n; i++) SavedKeys.BikeStatus(i).Set(0);
        SavedKeys.BikeStatus(1).Set(1);
        SavedKeys.FlagNew.Set(1);
    }

    public static bool IsModelUnlocked(int index) => SavedKeys.BikeStatus(index + 1).Get() != 0;

    /// <summary>The selected rider's own bike template.</summary>
    public static string RiderBike()
    {
        var riders = PlayerList.Current;
        int n = PlayerPresfManager.Prefs_Selected_Player_Num;
        var rider = n >= 1 && n <= riders.Count ? riders.players[n - 1] : riders.players[0];
        return rider.bikeTemplate;
    }

    /// <summary>A model may be ridden when unlocked, and the selected rider's own bike always.</summary>
    public static bool IsRideable(int index)
    {
        var models = Models;
        return IsModelUnlocked(index) || (index < models.Count && models[index].Template == RiderBike());
    }

    /// <summary>The coin price of a model, or 0 when it cannot be bought.</summary>
    public static int PriceOf(int index) => index >= 1 && index <= BIKE_UNLOCK_WITHCOINS && index - 1 < bikePrize.Length ? bikePrize[index - 1] : 0;

    /// <summary>
    /// Buys model <paramref name="index"/> when the coins cover its price: the coins go and the
    /// model unlocks in one save. False (nothing changed) otherwise.
    /// </summary>
    public static bool TryBuy(int index)
    {
        int price = PriceOf(index);
        if (price <= 0 || IsModelUnlocked(index)) return false;
        int coins = SavedKeys.TotalCoins.Get();
        if (coins < price) return false;
        SavedKeys.TotalCoins.Set(coins - price);
        SavedKeys.BikeStatus(index + 1).Set(1);
        Prefs.Save();
        return true;
    }

    /// <summary>The bike template the race should build, or null to let it choose by number.</summary>
    public static string? TemplateForRace()
    {
        if (rideTemplate != null) return rideTemplate;
        var own = RiderBike();
        return string.IsNullOrEmpty(own) ? null : own;
    }

    // ===================== the screen =====================

    protected override void Awake()
    {
        instance = this;
        ButtonClickTouchTilt(false);
        FirstRunInit();
        LevelSelection.isComingFromAreaScene = true;
    }

    protected override void Start()
    {
        AppPromoCanvas.instance?.ShowAd(null);
        BIKE_UNLOCK_WITHCOINS = 3;
        Hud.Show(notEnoughCoinsAlert, false);
        var riders = PlayerList.Current;
        PlayerPresfManager.Init(riders.Count);
        // the carousel opens on the bike the rider rides
        var own = TemplateForRace();
        count = 0;
        var models = Models;
        for (int i = 0; i < models.Count; i++) if (models[i].Template == own) count = i;
        if (!IsRideable(count)) count = 0;
        ShowModel();
        if (txt_totalCoins != null) txt_totalCoins.Text = SavedKeys.TotalCoins.Get().ToString(CultureInfo.InvariantCulture);
        SelectedPlayer();
        int fresh = PlayerPresfManager.NewRiderCount();
        Hud.Show(text_displayNewCharacter?.Transform.Parent?.GameObject, fresh > 0);
        Hud.SetText(text_displayNewCharacter, fresh.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void SelectedPlayer()
    {
        var rider = PlayerList.Current.Rider(PlayerPresfManager.selectedPlayerNum);
        Debug.Log("SelectedPlayer " + (rider.number - 1).ToString(CultureInfo.InvariantCulture));
        if (selectedPlayer != null) selectedPlayer.Texture = rider.characterTexture;
        if (riderName != null) riderName.Text = rider.playerName;
    }

    public void rightButtonClicked()
    {
        if (isButtonPressed || count >= Models.Count - 1) return;
        ButtonHandler.Click();
        count++;
        StartCoroutine(MoveTo(count, fromLeft: true));
    }

    public void leftButtonClicked()
    {
        if (isButtonPressed || count <= 0) return;
        ButtonHandler.Click();
        count--;
        StartCoroutine(MoveTo(count, fromLeft: false));
    }

    /// <summary>The next model, wrapping after the last.</summary>
    public void SelectPlayer()
    {
        if (isButtonPressed || Models.Count == 0) return;
        ButtonHandler.Click();
        count = (count + 1) % Models.Count;
        StartCoroutine(MoveTo(count, fromLeft: true));
    }

    IEnumerator MoveTo(int index, bool fromLeft)
    {
        isButtonPressed = true;
        selectedItem = index;
        ShowModel();
        if (modelStage != null)
        {
            var stage = modelStage.Transform;
            var rest = stage.LocalPosition;
            stage.LocalPosition = rest + new Vector3(fromLeft ? -60f : 60f, 0, 0);
            Tween.MoveLocal(stage, rest, 0.25f).SetEase(Ease.OutCubic);
        }
        yield return new WaitForSeconds(0.25f);
        isButtonPressed = false;
    }

    /// <summary>Shows model <see cref="count"/> with its name and the buttons for it.</summary>
    void ShowModel()
    {
        var models = Models;
        for (int i = 0; i < modelViews.Count; i++) Hud.Show(modelViews[i], i == count);
        bool unlocked = IsRideable(count);
        if (modelName != null) modelName.Text = count < models.Count ? (models[count].Title is { Length: > 0 } t ? t : models[count].Template) : "";
        int price = PriceOf(count);
        if (modelState != null) modelState.Text = unlocked ? (IsModelUnlocked(count) ? "Ready to ride" : "Your rider's own bike") : price > 0 ? "Locked" : "Locked: not for sale";
        Hud.Show(selectBike?.GameObject, unlocked);
        Hud.Show(buyBikeWithCoins?.GameObject, !unlocked && price > 0);
        if (buyBikeWithCoins != null) Hud.SetText(Hud.FirstChild(buyBikeWithCoins.GameObject), "Buy " + price.ToString(CultureInfo.InvariantCulture));
        Hud.Show(leftButton?.GameObject, count > 0);
        Hud.Show(rightButton?.GameObject, count <= models.Count - 2);
    }

    /// <summary>The coin button: buys the model on show, or opens the not-enough-coins alert.</summary>
    public void BuyShownModel()
    {
        if (TryBuy(count))
        {
            ButtonHandler.Click();
            if (txt_totalCoins != null) txt_totalCoins.Text = SavedKeys.TotalCoins.Get().ToString(CultureInfo.InvariantCulture);
            ShowModel();
            if (selectBike != null) MenuFocus.current?.Focus(selectBike);
        }
        else DisableCoinAlert(true);
    }

    public void DisableCoinAlert(bool toggle)
    {
        Hud.Show(notEnoughCoinsAlert, toggle);
        if (toggle) PlaySound.instance?.playAlertSound();
        else ButtonHandler.Click();
    }

    /// <summary>Touch/tilt switch: flips on a click; on creation follows "Buttons".</summary>
    public void ButtonClickTouchTilt(bool buttonClick)
    {
        if (buttonClick)
        {
            accelButtons = !accelButtons;
            SavedKeys.Buttons.Set(accelButtons ? 0 : 1);
        }
        else
        {
            int b = SavedKeys.Buttons.Get();
            if (b == 0) accelButtons = true;
            else if (b == 1) accelButtons = false;
        }
        if (touchTiltLabel != null) touchTiltLabel.Text = accelButtons ? "Touch Control" : "Tilt Control";
    }

    /// <summary>The start button: rides the shown model (when unlocked) on the chosen level.</summary>
    public void onSelectedBike()
    {
        ButtonHandler.Click();
        AppPromoCanvas.MenuButtonsClicked = true;
        AppPromoCanvas.instance?.HideAd();
        Hud.Show(loading, true);
        LevelSelection.isComingFromAreaScene = true;
        var models = Models;
        rideTemplate = count < models.Count && IsRideable(count) ? models[count].Template : null;
        int wanted = SavedKeys.NewLevel.Get();
        LevelSelection.selectedLevel = LevelSelection.PlayableOr(wanted);
        if (LevelSelection.selectedLevel != wanted) SavedKeys.NewLevel.Set(LevelSelection.selectedLevel);
        Debug.Log("loop Count : " + SavedKeys.LoopCount.Get().ToString(CultureInfo.InvariantCulture));
        SavedKeys.Help.Set(1);
        selectedItem = PlayerPresfManager.Prefs_Selected_Player_Num - 1;
        ButtonHandler.Load("level" + LevelSelection.selectedLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void PlayerSelection()
    {
        AppPromoCanvas.MenuButtonsClicked = true;
        AppPromoCanvas.instance?.HideAd();
        ButtonHandler.Current().loadTargetSceneNamed(MenuScenes.PlayerSelection);
    }

    public void HelpScene()
    {
        AppPromoCanvas.MenuButtonsClicked = true;
        AppPromoCanvas.instance?.HideAd();
        ButtonHandler.Load(LevelScenes.TutorialScene);
    }

    public void onBack()
    {
        ButtonHandler.Click();
        Hud.Show(loading, true);
        ButtonHandler.Load(MenuScenes.AreaScene);
    }
}
