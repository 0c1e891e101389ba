/*
 * Builds the rider and bike selection screens as trees of UI objects and connects them to the
 * components that run them. Each Build starts with MenuScenes.Begin, which returns the canvas, the
 * focus handling and the button handler, then adds its components and fills their fields with the
 * labels, images and buttons it creates. Card and BikePicture make the repeated parts, one per
 * rider and one per bike model. Both screens end with an alert that is given its own focus scope
 * and then hidden. PlayerSelectionManager holds the rider list and offers the ways back to the
 * menus.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The rider screen "PlayerSelection": one card per rider, with the unlock-progress alert.</summary>
public static class PlayerSelectionSceneBuilder
{
    /// <summary>
    /// The unscaled size. Card lays out its contents for these dimensions, and smaller cards come
    /// from scaling the holder around them.
    /// </summary>
    public static readonly Vector2 CardSize = new(270, 380);

    public static void Build()
    {
        // Begin needs the back action before it has returned the handler. The lambda captures the
        // variable, not its present null, so it works as long as it is called after the assignment
        // below.
        ButtonHandler? h = null;
        var (canvas, focus, handler) = MenuScenes.Begin(MenuScenes.PlayerSelection, "Choose your rider", () => h!.LoadBikeSelectionScene());
        h = handler;
        var t = canvas.Transform;
        MenuStyle.BackButton(t, handler.LoadBikeSelectionScene);
        MenuStyle.Coins(t);
        var manager = canvas.GameObject.AddComponent<PlayerSelectionManager>();
        var riders = PlayerList.Current;
        // Set after AddComponent, so it replaces any list the manager's Awake may have picked.
        manager.playerPrefabs = riders;
        // Init is given the rider count before selectedPlayerNum is read. The number read here
        // later decides which card gets the first focus.
        PlayerPresfManager.Init(riders.Count);
        PlayerSelection.targetNumber = PlayerPresfManager.selectedPlayerNum;

        // up to four riders in a row at full size; more riders come in two rows of smaller cards
        float scale = riders.Count > 4 ? 0.68f : 1f;
        // The gap and the spacing size shrink together with the cards. At 0.68 a card takes 183.6
        // by 258.4 and the gap is 17.68.
        float gap = 26f * scale;
        var size = CardSize * scale;
        UiButton? first = null;
        for (int i = 0; i < riders.Count; i++)
        {
            int row = i / 4, col = i % 4;
            // The last row may hold fewer than four cards, and each row is centred by its own
            // count. With six riders the second row has two: its first card lies at x = -0.5 *
            // 201.28 = -100.64 and y = -120 - 276.08 = -396.08.
            int inRow = Math.Min(4, riders.Count - row * 4);
            var at = new Vector2((col - (inRow - 1) / 2f) * (size.X + gap), -120 - row * (size.Y + gap));
            // The holder keeps the full CardSize and is shrunk by its scale, so texts and images
            // inside shrink with it. Passing the already scaled size here would shrink the card
            // twice.
            var holder = UiBuilder.Rect(t, "cardHolder" + MenuScenes.N(i + 1), UiAnchor.Top, at, CardSize);
            holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var card = Card(holder.Transform, riders.players[i], Vector2.Zero);
            // Remembers the button of the chosen rider for the focus below. If no rider has that
            // number, first stays null.
            if (riders.players[i].number == PlayerSelection.targetNumber) first = card.button;
        }
        // Relies on Begin having set up at least one scope; the first one is the screen itself,
        // while the alert adds its own further down.
        focus.scopes[0].first = first;

        var unlock = canvas.GameObject.AddComponent<PlayerUnlockHandler>();
        var (veil, box) = MenuStyle.Alert(t, "unlockAlert", new Vector2(640, 380));
        unlock.unlockAlert = veil;
        unlock.selectedPlayerImage = UiBuilder.Image(box.Transform, "portrait", null, UiAnchor.TopLeft, new Vector2(40, -50), new Vector2(140, 140));
        unlock.text_heading = UiBuilder.Label(box.Transform, "heading", "", UiAnchor.TopLeft, new Vector2(210, -60), new Vector2(400, 50), 36f, MenuStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        unlock.text_discription = UiBuilder.Label(box.Transform, "description", "", UiAnchor.TopLeft, new Vector2(210, -115), new Vector2(400, 70), 24f, Color.White, TextAnchor.UpperLeft);
        unlock.text_discription.WrapWidth = 390f;
        // The bar is a dark track with a fill and a text stretched over it. The handler receives
        // the fill and the text, not the track.
        var track = UiBuilder.Panel(box.Transform, "bar", UiAnchor.Center, new Vector2(0, -60), new Vector2(540, 26), new Color(0f, 0f, 0f, 0.4f), 13f);
        unlock.percentageBar = UiBuilder.Panel(track.Transform, "fill", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, MenuStyle.Green, 13f);
        unlock.text_stats = UiBuilder.Label(track.Transform, "stats", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 20f, Color.White, bold: true);
        var close = MenuStyle.Button(box.Transform, "closeButton", "OK", new Vector2(0, 30), new Vector2(200, 60), unlock.DeActiveAlert, MenuStyle.Primary, UiAnchor.Bottom);
        // The OK button and the scope's back action share one method, so both ways of leaving the
        // alert do the same.
        focus.AddScope(veil, unlock.DeActiveAlert, close);
        veil.SetActive(false);
    }

    /// <summary>
    /// Creates one rider card and hands its changeable parts to a PlayerSelection component.
    /// Nothing here decides whether the rider is locked or new: the state text starts empty, and
    /// the badge, lock mark and progress fill are only stored in the component's fields.
    /// </summary>
    static PlayerSelection Card(Transform parent, PlayerData rider, Vector2 at)
    {
        // The button must exist before the component can be added to its object, yet its click
        // needs the component. The captured variable bridges this, since it is assigned before the
        // method returns.
        PlayerSelection? card = null;
        var button = MenuStyle.Button(parent, "Player_" + MenuScenes.N(rider.number), "", at, CardSize, () => card!.ShowLockedPlayerAlert(), MenuStyle.Card, UiAnchor.Top);
        ((UiImage)button.TargetGraphic!).CornerRadius = 22f;
        card = button.GameObject.AddComponent<PlayerSelection>();
        card.number = rider.number;
        card.playersData = rider;
        card.button = button;
        card.playerBgImage = (UiImage)button.TargetGraphic!;
        var c = button.Transform;
        UiBuilder.Image(c, "portrait", rider.characterTexture, UiAnchor.Top, new Vector2(0, -24), new Vector2(150, 150));
        UiBuilder.Label(c, "name", rider.playerName, UiAnchor.Top, new Vector2(0, -186), new Vector2(250, 40), 28f, Color.White, bold: true);
        // Finds the design whose template equals the rider's. Without a match the card shows the
        // rider's blurb instead of a bike title.
        var bike = BikeTemplates.Designs.FirstOrDefault(d => d.Template == rider.bikeTemplate);
        UiBuilder.Label(c, "bike", bike != null ? "rides the " + bike.Title : rider.blurb, UiAnchor.Top, new Vector2(0, -222), new Vector2(250, 28), 19f, MenuStyle.Faint);
        card.stateLabel = UiBuilder.Label(c, "state", "", UiAnchor.Bottom, new Vector2(0, 58), new Vector2(250, 70), 19f, Color.White);
        card.stateLabel.WrapWidth = 240f;
        var track = UiBuilder.Panel(c, "progress", UiAnchor.Bottom, new Vector2(0, 24), new Vector2(220, 14), new Color(0f, 0f, 0f, 0.4f), 7f);
        card.progressFill = UiBuilder.Panel(track.Transform, "fill", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, MenuStyle.Accent, 7f);
        var badge = UiBuilder.Panel(c, "newBadge", UiAnchor.TopRight, new Vector2(-10, -10), new Vector2(70, 32), MenuStyle.Primary, 16f);
        UiBuilder.Label(badge.Transform, "text", "NEW", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 18f, Color.White, bold: true);
        card.newBadge = badge.GameObject;
        var lockMark = UiBuilder.Panel(c, "lockMark", UiAnchor.TopLeft, new Vector2(10, -10), new Vector2(96, 32), new Color(0f, 0f, 0f, 0.5f), 16f);
        UiBuilder.Label(lockMark.Transform, "text", "LOCKED", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 16f, MenuStyle.Faint, bold: true);
        card.lockMark = lockMark.GameObject;
        return card;
    }
}

/// <summary>The bike screen "BikeSelection": rider, bike carousel, coin-buy, control switch, and the start button.</summary>
public static class BikeSelectionSceneBuilder
{
    public static void Build()
    {
        // The back action refers to a component that can only be added once Begin has supplied the
        // canvas, so the lambda reads this variable at the time of the call.
        BikeSelection? s = null;
        var (canvas, focus, handler) = MenuScenes.Begin(MenuScenes.BikeSelection, "Pick your bike", () => s!.onBack());
        var t = canvas.Transform;
        s = canvas.GameObject.AddComponent<BikeSelection>();
        s.loading = handler.loadingImage;
        MenuStyle.BackButton(t, s.onBack);
        s.txt_totalCoins = MenuStyle.Coins(t);

        // the rider, left
        var riderBox = UiBuilder.Panel(t, "riderBox", UiAnchor.Left, new Vector2(60, 20), new Vector2(300, 400), MenuStyle.Card, 22f);
        s.selectedPlayer = UiBuilder.Image(riderBox.Transform, "selectedPlayer", null, UiAnchor.Top, new Vector2(0, -30), new Vector2(170, 170));
        s.riderName = UiBuilder.Label(riderBox.Transform, "riderName", "", UiAnchor.Top, new Vector2(0, -214), new Vector2(280, 40), 30f, Color.White, bold: true);
        var change = MenuStyle.Button(riderBox.Transform, "playerSelectionButton", "Change rider", new Vector2(0, 90), new Vector2(240, 60), s.PlayerSelection, MenuStyle.Secondary, UiAnchor.Bottom, 24f);
        var badge = UiBuilder.Panel(change.Transform, "newRiders", UiAnchor.TopRight, new Vector2(16, 16), new Vector2(40, 40), MenuStyle.Primary, 20f);
        s.text_displayNewCharacter = UiBuilder.Label(badge.Transform, "count", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 20f, Color.White, bold: true).GameObject;
        // The caption passed to the button is empty because the text lives in a separate label,
        // kept in touchTiltLabel so that it can be changed.
        var touchTilt = MenuStyle.Button(riderBox.Transform, "touchTiltButton", "", new Vector2(0, 20), new Vector2(240, 56), () => s.ButtonClickTouchTilt(true), MenuStyle.Muted, UiAnchor.Bottom, 22f);
        s.touchTiltLabel = UiBuilder.Label(touchTilt.Transform, "Text", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 22f, Color.White, bold: true);

        // the carousel, right
        var stageBox = UiBuilder.Panel(t, "stageBox", UiAnchor.Right, new Vector2(-60, 20), new Vector2(780, 400), MenuStyle.Band, 22f);
        s.modelStage = UiBuilder.Rect(stageBox.Transform, "stage", UiAnchor.Center, new Vector2(0, 10), new Vector2(420, 220));
        s.modelStage.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // Views are added in the order of BikeSelection.Models, so a position in modelViews stands
        // for the same bike as that position in Models. All of them share the stage's centre and
        // lie on top of one another until some are hidden.
        foreach (var design in BikeSelection.Models) s.modelViews.Add(BikePicture(s.modelStage.Transform, design));
        s.modelName = UiBuilder.Label(stageBox.Transform, "modelName", "", UiAnchor.Top, new Vector2(0, -24), new Vector2(600, 50), 36f, MenuStyle.Accent, bold: true);
        s.modelState = UiBuilder.Label(stageBox.Transform, "modelState", "", UiAnchor.Bottom, new Vector2(0, 100), new Vector2(600, 30), 22f, MenuStyle.Faint);
        s.leftButton = MenuStyle.Button(stageBox.Transform, "leftButton", "<", new Vector2(24, 30), new Vector2(70, 90), s.leftButtonClicked, MenuStyle.Muted, UiAnchor.Left, 40f);
        s.rightButton = MenuStyle.Button(stageBox.Transform, "rightButton", ">", new Vector2(-24, 30), new Vector2(70, 90), s.rightButtonClicked, MenuStyle.Muted, UiAnchor.Right, 40f);
        // This button and the buy button below have the same place and size, so only one of them
        // can usefully be visible at a time. This builder does not choose between them.
        s.selectBike = MenuStyle.Button(stageBox.Transform, "selectBike", "Ride!", new Vector2(0, 24), new Vector2(320, 70), s.onSelectedBike, MenuStyle.Primary, UiAnchor.Bottom, 34f);
        s.buyBikeWithCoins = MenuStyle.Button(stageBox.Transform, "buyBikeWithCoins", "Buy", new Vector2(0, 24), new Vector2(320, 70), s.BuyShownModel, MenuStyle.Green, UiAnchor.Bottom, 30f);
        // The number and the title go through the same level lookup, so they name the same track.
        // The text is composed once, while the screen is built.
        UiBuilder.Label(t, "levelInfo", "Track " + MenuScenes.N(LevelSelection.PlayableOrQuiet(SavedKeys.NewLevel.Get())) + ": " + LevelCatalog.Title(LevelSelection.PlayableOrQuiet(SavedKeys.NewLevel.Get())),
            UiAnchor.Bottom, new Vector2(0, 130), new Vector2(900, 40), 26f, Color.White, bold: true);
        focus.scopes[0].first = s.selectBike;

        var (veil, box) = MenuStyle.Alert(t, "notEnoughCoinsAlert", new Vector2(560, 280));
        UiBuilder.Label(box.Transform, "heading", "Not enough coins", UiAnchor.Top, new Vector2(0, -40), new Vector2(500, 50), 34f, MenuStyle.Accent, bold: true);
        UiBuilder.Label(box.Transform, "text", "Win races and collect coins to buy this bike.", UiAnchor.Center, new Vector2(0, 10), new Vector2(500, 60), 24f).WrapWidth = 480f;
        // The OK button and the scope's back action both close the alert through
        // DisableCoinAlert(false).
        var ok = MenuStyle.Button(box.Transform, "okButton", "OK", new Vector2(0, 30), new Vector2(200, 60), () => s.DisableCoinAlert(false), MenuStyle.Primary, UiAnchor.Bottom);
        s.notEnoughCoinsAlert = veil;
        focus.AddScope(veil, () => s.DisableCoinAlert(false), ok);
        veil.SetActive(false);
    }

    /// <summary>A side view of a bike model in its colours: wheels, frame, tank, seat and rider.</summary>
    static GameObject BikePicture(Transform stage, BikeDesign design)
    {
        var root = UiBuilder.Rect(stage, "model_" + design.Template, UiAnchor.Center, Vector2.Zero, new Vector2(420, 220));
        // A design without a look is drawn with the default style and colours.
        var look = design.Look ?? new BikeDesign.LookSpec();
        // Text that cannot be read as a colour becomes gray, so a bad value does not stop the
        // picture from being built.
        Color C(string hex) => LevelLoader.TryParseColor(hex, out var c) ? c : Color.Gray;
        var r = root.Transform;
        // Draws the two wheels at equal distances from the centre. Tyre, rim and hub share one
        // centre with diameters 120, 74 and 22, so each must be drawn over the one before it to
        // stay visible.
        foreach (float x in new[] { -130f, 130f })
        {
            UiBuilder.Image(r, "tyre", UiTextures.Circle(128), UiAnchor.Center, new Vector2(x, -50), new Vector2(120, 120), C(look.Tyre));
            UiBuilder.Image(r, "rim", UiTextures.Circle(128), UiAnchor.Center, new Vector2(x, -50), new Vector2(74, 74), C(look.Rim));
            UiBuilder.Image(r, "hub", UiTextures.Circle(64), UiAnchor.Center, new Vector2(x, -50), new Vector2(22, 22), C(look.Trim));
        }
        // Only "chopper" changes the shapes, with a longer, lower frame and a lower tank and seat.
        // The other styles share one outline and differ by colour alone.
        bool chopper = look.Style == "chopper";
        UiBuilder.Panel(r, "frame", UiAnchor.Center, new Vector2(0, chopper ? -4 : 6), new Vector2(chopper ? 300 : 250, 40), C(look.Frame), 18f);
        UiBuilder.Panel(r, "tank", UiAnchor.Center, new Vector2(chopper ? 40 : 30, chopper ? 26 : 40), new Vector2(110, 44), C(look.Frame), 20f);
        UiBuilder.Panel(r, "seat", UiAnchor.Center, new Vector2(-60, chopper ? 22 : 34), new Vector2(90, 18), C(look.Trim), 8f);
        // The angle is in radians, about 23 degrees.
        UiBuilder.Panel(r, "fork", UiAnchor.Center, new Vector2(112, -6), new Vector2(14, 100), C(look.Rim), 6f).RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
        UiBuilder.Panel(r, "rider", UiAnchor.Center, new Vector2(-20, 80), new Vector2(56, 80), C(look.Rider), 22f);
        UiBuilder.Image(r, "helmet", UiTextures.Circle(64), UiAnchor.Center, new Vector2(6, 134), new Vector2(50, 50), C(look.Helmet));
        return root.GameObject;
    }
}

/// <summary>The rider screen's list: which riders, and the way back.</summary>
public sealed class PlayerSelectionManager : Behaviour
{
    public PlayerList? playerPrefabs;
    /// <summary>
    /// Card spells out the same prefix itself when naming its buttons, so a change here does not
    /// reach those names.
    /// </summary>
    public const string playerName = "Player_";

    protected override void Awake()
    {
        // A list that is already set is kept, and the shared one is only a fallback. If both are
        // missing, an error is logged and the component carries on with null.
        playerPrefabs ??= PlayerList.instance;
        if (playerPrefabs == null) Debug.LogError("PlayerList is not assign...start from MainScreen");
    }

    public void GoToMainMenu() => ButtonHandler.Load(MenuScenes.MainScreen);
    public void MainMenu() => ButtonHandler.Load(MenuScenes.FirstScene);
}
