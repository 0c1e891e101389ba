using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Fills the race HUD's outcome panels: the lost menu (coin total, restart, restart from the last
/// checkpoint, a second chance by video), the win menu (heading, stars, best, coin total, next
/// level, restart, replay, menu) and the level-complete screen's entrance, and binds them to the
/// race controller's outcome operations.
/// </summary>
public static class OutcomePanels
{
    static readonly Color Accent = new(1f, 0.78f, 0.2f);
    static readonly Color Orange = new(0.85f, 0.45f, 0.15f);
    static readonly Color Green = new(0.2f, 0.65f, 0.3f);
    static readonly Color Grey = new(0.35f, 0.38f, 0.45f);

    public const string MenuScene = "FirstScene";

    public static void Build(GamePlayUIManager race)
    {
        race.GameObject.AddComponent<OutcomeBindings>().race = race;
        race.GameObject.AddComponent<PauseGameOnAds>();
        if (race.gameLooseMenu?.Transform.Parent is { } hud)
        {
            // the promotion tile of the lost, win and pause menus sits beside them, on the right
            var place = UiBuilder.Rect(hud, "promoPlacement", UiAnchor.Right, new Vector2(-20, 0), new Vector2(280, 210));
            race.gameLostTransform ??= place.Transform;
            race.gameWonTransform ??= place.Transform;
        }
        if (race.gameLooseMenu != null) LostMenu(race, race.gameLooseMenu);
        if (race.gameWinMenu != null) WinMenu(race, race.gameWinMenu);
        if (race.LevelCompleteScreen != null) CompleteScreen(race, race.LevelCompleteScreen);
        RaceMenus.Attach(race);
    }

    static readonly Color Caption = new(1f, 1f, 1f, 0.6f);

    /// <summary>Size of the win menu: room for the heading, two rows of figures, the coin total and two rows of buttons.</summary>
    public static readonly Vector2 WinPanelSize = new(680, 500);

    /// <summary>
    /// A result panel's contents: the outcome heading as its title, labelled figures of the race
    /// (on the win menu: time, this race's coins, stars with the best, stunt score, the opponent and
    /// the opponent's time; on the lost menu: time, this race's coins and stunt score), the player's
    /// coin total counted up, and on the win menu the new-record badge beside the stars, clear of the title.
    /// </summary>
    static GameOver Results(GameObject panel, bool win)
    {
        var t = panel.Transform;
        if (win && panel.GetComponent<RectTransform>() is { } box) box.SizeDelta = WinPanelSize;
        var results = panel.AddComponent<GameOver>();
        results.fallbackTitle = win ? "Level complete" : "Crashed!";
        results.flagsRecords = win;
        results.headingLabel = UiBuilder.Label(t, "headingLabel", results.fallbackTitle, UiAnchor.Top, new Vector2(0, -24), new Vector2(620, 60), 44f, Accent, bold: true).GameObject;
        results.descriptionLabel = UiBuilder.Label(t, "descriptionLabel", "", UiAnchor.Top, new Vector2(0, -82), new Vector2(560, 26), 20f, Accent).GameObject;

        // figures: a caption over each value, three to a row
        float top = win ? 112f : 62f;
        results.raceTime = Figure(t, "raceTime", "Time", new Vector2(win ? -210 : -190, top));
        results.raceCoins = Figure(t, "raceCoins", "Coins", new Vector2(0, top));
        if (win)
        {
            results.starScore = Figure(t, "starScore", "Stars", new Vector2(210, top));
            results.BestStarScore = UiBuilder.Label(t, "BestStarScore", "", UiAnchor.Center, new Vector2(210, top - 26), new Vector2(200, 20), 16f, Caption).GameObject;
            results.stuntScore = Figure(t, "stuntScore", "Stunt score", new Vector2(-210, 42));
            results.opponentName = Figure(t, "opponentName", "Opponent", new Vector2(0, 42));
            results.opponentTime = Figure(t, "opponentTime", "Opponent's time", new Vector2(210, 42));
        }
        else results.stuntScore = Figure(t, "stuntScore", "Stunt score", new Vector2(190, top));

        // the coin total, counted up
        float totalY = win ? -14f : 28f;
        UiBuilder.Label(t, "totalCaption", "Coin total", UiAnchor.Center, new Vector2(-120, totalY), new Vector2(160, 36), 20f, Caption, TextAnchor.MiddleRight);
        UiBuilder.Image(t, "coinIcon", UiTextures.CoinIcon(), UiAnchor.Center, new Vector2(-18, totalY), new Vector2(32, 32));
        results.totalCoins = UiBuilder.Label(t, "totalCoins", "0", UiAnchor.Center, new Vector2(74, totalY), new Vector2(140, 36), 28f, bold: true, alignment: TextAnchor.MiddleLeft).GameObject;

        if (win)
        {
            // beside the stars, under their figure: never over the title
            var badge = UiBuilder.Panel(t, "newRecordScore", UiAnchor.Center, new Vector2(250, -14), new Vector2(150, 46), new Color(0.85f, 0.2f, 0.25f), 12f);
            UiBuilder.Label(badge.Transform, "text", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 15f, bold: true).RaycastTarget = false;
            badge.GameObject.SetActive(false);
            results.newRecordScore = badge.GameObject;
        }
        return results;
    }

    /// <summary>A caption with its value under it; returns the value label.</summary>
    static GameObject Figure(Transform parent, string name, string caption, Vector2 at)
    {
        UiBuilder.Label(parent, name + "Caption", caption, UiAnchor.Center, at + new Vector2(0, 24), new Vector2(200, 22), 17f, Caption).RaycastTarget = false;
        var value = UiBuilder.Label(parent, name, "", UiAnchor.Center, at, new Vector2(200, 34), 28f, bold: true);
        value.RaycastTarget = false;
        return value.GameObject;
    }

    static void LostMenu(GamePlayUIManager race, GameObject panel)
    {
        Results(panel, win: false);
        var t = panel.Transform;
        if (t.Find("restartButton")?.GameObject.GetComponent<RectTransform>() is { } restart)
        {
            restart.AnchoredPosition = new Vector2(-140, -130);
            restart.SizeDelta = new Vector2(250, 64);
        }
        UiBuilder.Button(t, "checkPointButton", "Last checkpoint", new Vector2(140, -130), new Vector2(250, 64), race.ContinueFromCheckPoint, color: Green, fontSize: 24f);
        race.secondChanceButton = UiBuilder.Button(t, "secondChanceButton", "Watch a video to ride on", new Vector2(0, -50), new Vector2(520, 60),
            race.playVideoRespawn, color: new Color(0.55f, 0.3f, 0.8f), fontSize: 24f).GameObject;
        var note = UiBuilder.Label(t, "secondChanceNote", "", UiAnchor.Center, new Vector2(0, -3), new Vector2(560, 24), 18f, Accent);
        note.RaycastTarget = false;
        race.secondChanceNote = note.GameObject;
        note.GameObject.SetActive(false);
    }

    static void WinMenu(GamePlayUIManager race, GameObject panel)
    {
        var results = Results(panel, win: true);
        var t = panel.Transform;
        // the next-level buttons move onto the win menu: the win alert shows them while the next level is open
        if (race.nextLevelButtons == null) race.nextLevelButtons = UiBuilder.Rect(t, "nextLevelButtons", UiAnchor.Center, Vector2.Zero, new Vector2(10, 10)).GameObject;
        var next = race.nextLevelButtons.Transform;
        next.SetParent(t, false);
        if (next.GameObject.GetComponent<RectTransform>() is { } box) UiBuilder.Place(box, UiAnchor.Center, new Vector2(0, -92), new Vector2(520, 64));
        UiBuilder.Button(next, "nextLevelButton", "Next level", Vector2.Zero, new Vector2(520, 64), race.advanceToNextLevel, color: Green, fontSize: 28f);
        UiBuilder.Button(t, "restartButton", "Restart", new Vector2(-180, -180), new Vector2(160, 56), race.RestartFromMenu, color: Orange, fontSize: 22f);
        var replay = UiBuilder.Rect(t, "replayButtons", UiAnchor.Center, new Vector2(0, -180), new Vector2(160, 56));
        UiBuilder.Button(replay.Transform, "replayButton", "Replay", Vector2.Zero, new Vector2(160, 56), race.ShowPlayerReply, color: Grey, fontSize: 22f);
        results.replayButtons = replay.GameObject;
        UiBuilder.Button(t, "menuButton", "Menu", new Vector2(180, -180), new Vector2(160, 56), () => GoToMenu(race), color: Grey, fontSize: 22f);
    }

    static void GoToMenu(GamePlayUIManager race)
    {
        RaceMenus.ToMenu(race);
    }

    static void CompleteScreen(GamePlayUIManager race, GameObject panel)
    {
        var t = panel.Transform;
        var entrance = panel.AddComponent<NextLevelScript>();
        entrance.levelCompleted = t.Find("title")?.GameObject;
        // the background brightens to white during the entrance: the screen's writing is dark
        var ink = new Color(0.12f, 0.14f, 0.2f);
        entrance.nextTrackText = UiBuilder.Label(t, "nextTrackText", "Next track", UiAnchor.Center, new Vector2(0, 70), new Vector2(300, 36), 24f, ink).GameObject;
        foreach (var label in new[] { race.currentLevelText, race.nextLevelText })
            if (label?.GetComponent<UiLabel>() is { } l) l.Color = ink;
        if (entrance.levelCompleted?.GetComponent<UiLabel>() is { } title) title.Color = new Color(0.85f, 0.42f, 0.08f);
        entrance.backGround = panel.GetComponent<UiImage>();
        if (entrance.backGround != null) entrance.backGround.Color = new Color(0.1f, 0.12f, 0.18f, 0.5f);
        entrance.toColor = Color.White;
        var go = UiBuilder.Button(t, "continueButton", "Next level", new Vector2(0, -120), new Vector2(300, 60), race.advanceToNextLevel, color: Green).GameObject;
        go.SetActive(false);
        entrance.nextLevelButton = go;
        entrance.onEntranceEnded = race.ShowGameWinALert;
    }
}
