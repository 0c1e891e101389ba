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
    }

    static GameOver Results(GameObject panel, bool win)
    {
        var t = panel.Transform;
        var results = panel.AddComponent<GameOver>();
        results.headingLabel = UiBuilder.Label(t, "headingLabel", "", UiAnchor.Top, new Vector2(0, -84), new Vector2(560, 44), 34f, Color.White, bold: true).GameObject;
        results.descriptionLabel = UiBuilder.Label(t, "descriptionLabel", "", UiAnchor.Top, new Vector2(0, -120), new Vector2(560, 30), 22f, Accent).GameObject;
        UiBuilder.Image(t, "coinIcon", UiTextures.CoinIcon(), UiAnchor.Center, new Vector2(win ? 120 : -60, 20), new Vector2(36, 36));
        results.totalCoins = UiBuilder.Label(t, "totalCoins", "0", UiAnchor.Center, new Vector2(win ? 200 : 20, 20), new Vector2(120, 40), 30f, bold: true, alignment: TextAnchor.MiddleLeft).GameObject;
        if (win)
        {
            UiBuilder.Image(t, "starIcon", UiTextures.StarIcon(), UiAnchor.Center, new Vector2(-220, 20), new Vector2(36, 36), Accent);
            results.starScore = UiBuilder.Label(t, "starScore", "0", UiAnchor.Center, new Vector2(-150, 20), new Vector2(100, 40), 30f, bold: true, alignment: TextAnchor.MiddleLeft).GameObject;
            results.BestStarScore = UiBuilder.Label(t, "BestStarScore", "0", UiAnchor.Center, new Vector2(-20, 20), new Vector2(160, 40), 22f, alignment: TextAnchor.MiddleLeft).GameObject;
            UiBuilder.Label(t, "bestCaption", "best", UiAnchor.Center, new Vector2(-20, -6), new Vector2(160, 20), 16f, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleLeft);
        }
        var badge = UiBuilder.Panel(t, "newRecordScore", UiAnchor.TopRight, new Vector2(20, 20), new Vector2(200, 70), new Color(0.85f, 0.2f, 0.25f), 14f);
        UiBuilder.Label(badge.Transform, "text", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 20f, bold: true).RaycastTarget = false;
        results.newRecordScore = badge.GameObject;
        return results;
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
        if (next.GameObject.GetComponent<RectTransform>() is { } box) UiBuilder.Place(box, UiAnchor.Center, new Vector2(0, -60), new Vector2(520, 64));
        UiBuilder.Button(next, "nextLevelButton", "Next level", Vector2.Zero, new Vector2(520, 64), race.advanceToNextLevel, color: Green, fontSize: 28f);
        UiBuilder.Button(t, "restartButton", "Restart", new Vector2(-180, -140), new Vector2(160, 56), race.RestartFromMenu, color: Orange, fontSize: 22f);
        var replay = UiBuilder.Rect(t, "replayButtons", UiAnchor.Center, new Vector2(0, -140), new Vector2(160, 56));
        UiBuilder.Button(replay.Transform, "replayButton", "Replay", Vector2.Zero, new Vector2(160, 56), race.ShowPlayerReply, color: Grey, fontSize: 22f);
        results.replayButtons = replay.GameObject;
        UiBuilder.Button(t, "menuButton", "Menu", new Vector2(180, -140), new Vector2(160, 56), () => GoToMenu(race), color: Grey, fontSize: 22f);
    }

    static void GoToMenu(GamePlayUIManager race)
    {
        race.LoadedFirstScene();
        Time.TimeScale = 1f;
        var scenes = Engine.Current.Scenes;
        if (scenes.Exists(MenuScene)) scenes.LoadScene(MenuScene);
        else Debug.LogWarning("There is no menu scene yet; staying in the race");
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
