/*
 * Registers the menu scenes' builders by name and lays out the first menu and the level grid.
 * FirstSceneBuilder and AreaSceneBuilder both call MenuScenes.Begin first, then hang their
 * controls on the canvas it returns and wire them to its button handler and focus. On the level
 * screen a card press goes to LevelSelection.setLevel, while a focus change goes to
 * LevelGridScroll, which moves the grid by whole rows. Several lambdas capture variables that are
 * filled in later, so the order of construction matters.
 */
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The menu scenes: the boot scene, the first menu "FirstScene" (also named "MainScreen"), the
/// level screen "AreaScene", the rider screen "PlayerSelection" and the bike screen
/// "BikeSelection", which starts the race. Each is a canvas on the 1280 × 720 layout with a
/// button handler and keyboard/gamepad focus.
/// </summary>
public static class MenuScenes
{
    public const string FirstScene = "FirstScene";
    public const string MainScreen = "MainScreen";
    public const string AreaScene = "AreaScene";
    public const string PlayerSelection = "PlayerSelection";
    public const string BikeSelection = "BikeSelection";

    /// <summary>
    /// The builders are wrapped in lambdas, so registering a scene builds nothing yet. Unlike
    /// LevelScenes.Register, this does not ask first whether a name is already taken.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(LoadSceneHandler.SceneName, _ => LoadSceneHandler.Build());
        scenes.Register(FirstScene, _ => FirstSceneBuilder.Build());
        // Runs the same builder as FirstScene, which passes that name to Begin, so the screen is
        // named "FirstScene" under either scene name.
        scenes.Register(MainScreen, _ => FirstSceneBuilder.Build());
        scenes.Register(AreaScene, _ => AreaSceneBuilder.Build());
        scenes.Register(PlayerSelection, _ => PlayerSelectionSceneBuilder.Build());
        scenes.Register(BikeSelection, _ => BikeSelectionSceneBuilder.Build());
    }

    /// <summary>What every menu scene starts with: normal time, the kept objects, a canvas with handler and focus.</summary>
    public static (Canvas canvas, MenuFocus focus, ButtonHandler handler) Begin(string name, string title, Action? back)
    {
        // The time scale is global, so a value set by an earlier scene would otherwise still apply
        // in the menu.
        Time.TimeScale = 1f;
        KeptObjects.Ensure();
        // the kept music player (a later copy removes itself) and the scene's click player
        PlaySound.Place();
        new GameObject("PlayButtonSound").AddComponent<PlayButtonSound>();
        var (canvas, focus) = MenuStyle.Screen(name, title, back);
        var handler = ButtonHandler.AddTo(canvas);
        return (canvas, focus, handler);
    }

    internal static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The first menu: play, riders, bikes, settings, tutorial.</summary>
public static class FirstSceneBuilder
{
    public static void Build()
    {
        var (canvas, focus, handler) = MenuScenes.Begin(MenuScenes.FirstScene, "", null);
        var t = canvas.Transform;
        var logo = MenuStyle.Title(t, "SKARVEL", new Vector2(0, -70), 96f);
        logo.Color = MenuStyle.Accent;
        // the title breathes and its outline blinks
        logo.OutlineColor = new Color(1f, 0.95f, 0.8f, 0.9f);
        logo.GameObject.AddComponent<WobbleEffect>().wobbleAmount = 1.04f;
        logo.GameObject.AddComponent<OutlineEffect>();
        UiBuilder.Label(t, "tagline", "stunt bikes · short tracks · big air", UiAnchor.Top, new Vector2(0, -170), new Vector2(800, 40), 26f, MenuStyle.Faint);
        MenuStyle.Coins(t);
        var best = UiBuilder.Label(t, "bestStars", "", UiAnchor.TopLeft, new Vector2(30, -30), new Vector2(320, 56), 24f, MenuStyle.Faint, TextAnchor.MiddleLeft);
        var bestLoad = canvas.GameObject.AddComponent<BestScoreLoad>();
        bestLoad.bestScoreText = best;
        bestLoad.prefix = "★ best run: ";

        var play = MenuStyle.Button(t, "playButton", "Play", new Vector2(0, 60), new Vector2(380, 84), handler.LoadAreaScene, MenuStyle.Primary, fontSize: 38f);
        var riders = MenuStyle.Button(t, "ridersButton", "Riders", new Vector2(-100, -40), new Vector2(180, 64), () => handler.loadTargetSceneNamed(MenuScenes.PlayerSelection));
        var bikes = MenuStyle.Button(t, "bikesButton", "Bikes", new Vector2(100, -40), new Vector2(180, 64), handler.LoadBikeSelectionScene);
        // the three main buttons slide in one after another with the swipe sound
        var slide = new GameObject("Effects", t);
        // Switched off until the three buttons are assigned, so that Effects does not start
        // running with empty fields.
        slide.SetActive(false);
        var effects = slide.AddComponent<Effects>();
        effects.play = play.GameObject;
        // The field names do not match the buttons: help holds Bikes and upgrade holds Riders. The
        // Tutorial button takes no part in the slide.
        effects.help = bikes.GameObject;
        effects.upgrade = riders.GameObject;
        slide.SetActive(true);
        // the promotion panel's place: its tiles take turns here (when a promotion service is set)
        var promo = UiBuilder.Rect(t, "promoPlacement", UiAnchor.Right, new Vector2(-40, -40), new Vector2(300, 220));
        promo.GameObject.AddComponent<AppPromoTransform>();
        // Declared ahead of the panel because the Settings button's lambda needs the variable. It
        // captures the variable, not its present null, so a click after the panel is built opens
        // it, and an earlier click does nothing.
        SettingsPanel? settings = null;
        MenuStyle.Button(t, "settingsButton", "Settings", new Vector2(-100, -120), new Vector2(180, 64), () => settings?.Open(), MenuStyle.Muted);
        MenuStyle.Button(t, "tutorialButton", "Tutorial", new Vector2(100, -120), new Vector2(180, 64), handler.LoadHelpScene, MenuStyle.Muted);
        ExternalLinks.Add(t);
        // built after the menu's buttons, so it is drawn over them when it opens
        settings = SettingsPanel.Build(t, focus);
        focus.scopes[0].first = play;
        DailyRewardHandler.Build(t, focus);
        LaunchNotification.BuildAlert(t, focus);
    }
}

/// <summary>The level screen: a grid of every shipped level, with lock, best stars, challenge wins and the next opponent.</summary>
public static class AreaSceneBuilder
{
    public const int Columns = 5;
    public static readonly Vector2 CardSize = new(216, 152);
    public const float Gap = 18f;

    public static void Build()
    {
        // Begin wants the back action before it has returned the handler that carries it out. The
        // lambda reads this variable only when invoked, so it must be assigned before the player
        // can go back.
        ButtonHandler? handlerRef = null;
        var (canvas, focus, handler) = MenuScenes.Begin(MenuScenes.AreaScene, "Choose a track", () => handlerRef!.LoadFirstScene());
        handlerRef = handler;
        var t = canvas.Transform;
        MenuStyle.BackButton(t, handler.LoadFirstScene);
        MenuStyle.Coins(t);
        var screen = canvas.GameObject.AddComponent<LevelSelection>();
        screen.loadingImage = handler.loadingImage;
        new GameObject("LevelStats", t).AddComponent<LevelStats>();

        // Three rows tall and one full row wide: 5 × (216 + 18) + 20 = 1190 by 3 × (152 + 18) =
        // 510. The panel is transparent and serves only to clip the cards.
        var view = UiBuilder.Panel(t, "levelsView", UiAnchor.Top, new Vector2(0, -120), new Vector2(Columns * (CardSize.X + Gap) + 20, 3 * (CardSize.Y + Gap)), new Color(0, 0, 0, 0));
        view.GameObject.AddComponent<UiMask>().ShowMaskGraphic = false;
        // The height of 10 does not limit anything: cards hang below it from the top edge, and
        // scrolling is worked out from the row count and row height.
        var content = UiBuilder.Rect(view.Transform, "content", UiAnchor.Top, Vector2.Zero, new Vector2(view.RectTransform.SizeDelta.X, 10));
        var scroller = canvas.GameObject.AddComponent<LevelGridScroll>();
        scroller.content = content;
        scroller.view = view.RectTransform;

        var levels = LevelCatalog.Shipped;
        UiButton? first = null;
        // Comes before the loop because the cards ask LevelSelection for locks, wins and opponents
        // as they are built.
        LevelSelection.FirstRunInit();
        for (int i = 0; i < levels.Count; i++)
        {
            // A fresh local for each pass, so each card's lambda keeps its own level number;
            // capturing i would give them all its final value.
            int n = levels[i];
            // Cards in this row, fewer in a short last one, which is then centred. With 12 levels,
            // i = 11 gives min(5, 12 − 10) = 2, and the card lands at x = (1 − 0.5) × 234 = 117, y
            // = −10 − 2 × 170 = −350.
            int inRow = Math.Min(Columns, levels.Count - i / Columns * Columns);
            var at = new Vector2((i % Columns - (inRow - 1) / 2f) * (CardSize.X + Gap), -10 - (i / Columns) * (CardSize.Y + Gap));
            var card = LevelCard(content.Transform, n, at, () => screen.setLevel(n));
            // The first card is the fallback; the highest unlocked level replaces it when the loop
            // reaches that card.
            if (n == LevelSelection.HighestUnlocked() || first == null && i == 0) first = card;
        }
        // Division rounded up: 12 levels give 16 / 5 = 3 rows, and an empty list gives 0.
        scroller.rows = (levels.Count + Columns - 1) / Columns;
        scroller.rowHeight = CardSize.Y + Gap;
        // Subscribed after rowHeight is set, since Reveal divides by it.
        focus.Focused += scroller.Reveal;
        focus.scopes[0].first = first;

        var (veil, box) = MenuStyle.Alert(t, "alertLevelLocked", new Vector2(620, 320));
        screen.alertLevelLocked = veil;
        screen.alertHeadingText = UiBuilder.Label(box.Transform, "heading", "", UiAnchor.Top, new Vector2(0, -40), new Vector2(560, 50), 36f, MenuStyle.Accent, bold: true);
        screen.alertDescriptionText = UiBuilder.Label(box.Transform, "description", "", UiAnchor.Center, new Vector2(0, 10), new Vector2(560, 120), 26f);
        screen.alertDescriptionText.WrapWidth = 540f;
        screen.alertHint = UiBuilder.Label(box.Transform, "hint", "Beat the rival on the track before it to open it.", UiAnchor.Bottom, new Vector2(0, 100), new Vector2(560, 30), 20f, MenuStyle.Faint).GameObject;
        var ok = MenuStyle.Button(box.Transform, "cancelButton", "OK", new Vector2(0, 30), new Vector2(200, 60), screen.canceLevelLockedAlert, MenuStyle.Primary, UiAnchor.Bottom);
        focus.AddScope(veil, screen.canceLevelLockedAlert, ok);
        veil.SetActive(false);
    }

    /// <summary>
    /// A locked card returns early, without stars or rivals, but its button keeps onClick. The
    /// press therefore still reaches setLevel, which has to deal with the lock itself.
    /// </summary>
    static UiButton LevelCard(Transform parent, int n, Vector2 at, Action onClick)
    {
        bool locked = LevelSelection.IsLocked(n);
        var button = MenuStyle.Button(parent, "level" + MenuScenes.N(n), "", at, CardSize, onClick, locked ? MenuStyle.CardLocked : MenuStyle.Card, UiAnchor.Top);
        var c = button.Transform;
        ((UiImage)button.TargetGraphic!).CornerRadius = 18f;
        UiBuilder.Label(c, "number", MenuScenes.N(n), UiAnchor.TopLeft, new Vector2(14, -8), new Vector2(80, 56), 44f, locked ? MenuStyle.Muted : MenuStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Label(c, "name", LevelCatalog.Title(n), UiAnchor.Top, new Vector2(0, -60), new Vector2(200, 30), 21f, locked ? MenuStyle.Faint : Color.White, bold: true);
        if (locked)
        {
            UiBuilder.Label(c, "lock", "LOCKED", UiAnchor.TopRight, new Vector2(-14, -18), new Vector2(110, 30), 18f, MenuStyle.Faint, TextAnchor.MiddleRight, bold: true);
            UiBuilder.Label(c, "hint", "beat the previous track", UiAnchor.Bottom, new Vector2(0, 18), new Vector2(200, 28), 16f, MenuStyle.Faint);
            return button;
        }
        int stars = SavedKeys.BestStarsOf(n).Get();
        UiBuilder.Label(c, "stars", "★ " + MenuScenes.N(stars), UiAnchor.TopRight, new Vector2(-14, -16), new Vector2(110, 34), 24f, MenuStyle.Accent, TextAnchor.MiddleRight, bold: true);
        int wins = LevelSelection.ChallengeWins(n);
        UiBuilder.Label(c, "wins", "rivals beaten " + MenuScenes.N(wins) + "/3", UiAnchor.Bottom, new Vector2(0, 40), new Vector2(200, 26), 18f, wins > 0 ? MenuStyle.Green : MenuStyle.Faint, bold: true);
        // A null opponent means that no rival is left on this track.
        var next = LevelSelection.NextOpponent(n);
        UiBuilder.Label(c, "opponent", next != null ? "next: " + next : "all rivals beaten", UiAnchor.Bottom, new Vector2(0, 12), new Vector2(204, 26), 17f, MenuStyle.Faint);
        return button;
    }
}

/// <summary>Keeps the focused level card inside the grid's view; the mouse wheel scrolls too.</summary>
public sealed class LevelGridScroll : Behaviour
{
    public RectTransform? content, view;
    public int rows;
    public float rowHeight;
    /// <summary>
    /// Index of the top visible row, moved by both focus and wheel. Apply keeps it between 0 and
    /// rows − VisibleRows.
    /// </summary>
    int firstRow;

    /// <summary>
    /// The extra unit absorbs float error before the cast truncates: 511 / 170 gives 3, whereas a
    /// quotient just under 3 would give 2. The result is at least 1.
    /// </summary>
    int VisibleRows => view == null || rowHeight <= 0 ? 1 : Math.Max(1, (int)((view.SizeDelta.Y + 1f) / rowHeight));

    /// <summary>
    /// Buttons outside the grid, such as Back or the alert's OK, are ignored by the parent check.
    /// </summary>
    public void Reveal(UiButton b)
    {
        if (content == null || b.Transform.Parent != content.Transform) return;
        // Reverses the card placement in AreaSceneBuilder, so the 10 must match the one there: y =
        // −350 gives 340, and 340 / 170 is row 2.
        float y = -b.RectTransform.AnchoredPosition.Y - 10f;
        int row = (int)MathF.Round(y / rowHeight);
        // Scrolls only as far as needed. With rows 0 to 2 in view, focusing row 4 sets firstRow to
        // 4 − 3 + 1 = 2; a row already in view changes nothing.
        if (row < firstRow) firstRow = row;
        else if (row >= firstRow + VisibleRows) firstRow = row - VisibleRows + 1;
        Apply();
    }

    protected override void Update()
    {
        // Only the sign counts, so a frame scrolls one row at most, and a positive value goes up.
        // Focus stays put, so the focused card may leave the view until focus next changes.
        float wheel = Input.MouseScroll;
        if (wheel == 0f) return;
        firstRow = Math.Clamp(firstRow - Math.Sign(wheel), 0, Math.Max(0, rows - VisibleRows));
        Apply();
    }

    /// <summary>
    /// Clamps again because Reveal sets firstRow unchecked. A positive y lifts the content,
    /// bringing lower rows into view.
    /// </summary>
    void Apply()
    {
        firstRow = Math.Clamp(firstRow, 0, Math.Max(0, rows - VisibleRows));
        if (content != null) content.AnchoredPosition = new Vector2(0, firstRow * rowHeight);
    }
}
