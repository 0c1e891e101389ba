using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Builds the race scene's screen furniture under the controller's canvas and hands every piece to
/// the controller: the racing HUD (level, coins "n/target", "Stunt Score :", stars, progress bar,
/// pause button), the drive buttons and the drag pad, the controls help, the pause menu (resume,
/// restart), the outcome panels the race outcome fills in, the replay alerts and the two door frames.
/// </summary>
public static class RaceHud
{
    static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    static readonly Color PanelColor = new(0.1f, 0.12f, 0.18f, 1f);
    static readonly Color FrameColor = new(0.16f, 0.17f, 0.22f);
    static readonly Color Accent = new(1f, 0.78f, 0.2f);
    /// <summary>The dark, half-clear backing of HUD icons and pads, so white marks on it read on light and dark scenes alike.</summary>
    public static readonly Color HudBacking = new(0.05f, 0.06f, 0.1f, 0.55f);

    /// <summary>Fills the controller's scene references; the controller's object must carry the canvas.</summary>
    public static void Build(GamePlayUIManager race, Touchpad? touchpad)
    {
        var root = race.Transform;

        race.blackBg = UiBuilder.Panel(root, "blackBg", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Backdrop).GameObject;

        // ----- racing HUD -----
        var hud = UiBuilder.Rect(root, "gameplayInterface", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        race.gameplayInterface = hud.GameObject;
        race.levelText = UiBuilder.Label(hud.Transform, "levelText", "Level", UiAnchor.TopLeft, new Vector2(24, -16), new Vector2(220, 44), 30f, alignment: TextAnchor.MiddleLeft, bold: true).GameObject;
        Outline(race.levelText);

        UiBuilder.Image(hud.Transform, "coinIcon", UiTextures.CoinIcon(), UiAnchor.Top, new Vector2(-70, -18), new Vector2(40, 40));
        race.coinText = UiBuilder.Label(hud.Transform, "coinText", "0/0", UiAnchor.Top, new Vector2(40, -16), new Vector2(160, 44), 30f, alignment: TextAnchor.MiddleLeft, bold: true).GameObject;
        Outline(race.coinText);

        race.scoreText = UiBuilder.Label(hud.Transform, "scoreText", "Stunt Score :0", UiAnchor.TopRight, new Vector2(-110, -16), new Vector2(320, 44), 28f, alignment: TextAnchor.MiddleRight, bold: true).GameObject;
        Outline(race.scoreText);

        UiBuilder.Image(hud.Transform, "starIcon", UiTextures.StarIcon(), UiAnchor.TopLeft, new Vector2(24, -66), new Vector2(38, 38), Accent);
        race.starText = UiBuilder.Label(hud.Transform, "starText", " 0", UiAnchor.TopLeft, new Vector2(64, -64), new Vector2(120, 40), 28f, alignment: TextAnchor.MiddleLeft, bold: true).GameObject;
        Outline(race.starText);

        var bar = UiBuilder.Panel(hud.Transform, "progressBar", UiAnchor.Top, new Vector2(0, -70), new Vector2(300, 14), new Color(0f, 0f, 0f, 0.45f), 7f);
        var fill = UiBuilder.Panel(bar.Transform, "slider", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Accent, 7f);
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        race.slider = fill.GameObject;

        // the race timer, under the star count
        race.timerText = UiBuilder.Label(hud.Transform, "timerText", "0:00.0", UiAnchor.TopLeft, new Vector2(24, -108), new Vector2(160, 36), 26f, alignment: TextAnchor.MiddleLeft, bold: true).GameObject;
        Outline(race.timerText);

        race.star_RewardTextActualPosition = UiBuilder.Rect(hud.Transform, "star_RewardTextActualPosition", UiAnchor.Center, new Vector2(0, 160), new Vector2(10, 10)).GameObject;
        race.star_RewardText = UiBuilder.Label(hud.Transform, "star_RewardText", "", UiAnchor.Center, new Vector2(0, 160), new Vector2(400, 60), 40f, Accent, bold: true).GameObject;
        race.RewardTextNew = UiBuilder.Label(hud.Transform, "RewardTextNew", "", UiAnchor.Center, new Vector2(0, 110), new Vector2(400, 50), 32f, Color.White, bold: true).GameObject;

        // the pad and the drive buttons stand clear of a banner along the bottom edge (50 px)
        var pad = UiBuilder.Panel(hud.Transform, "dragPad", UiAnchor.Bottom, new Vector2(0, 62), new Vector2(420, 150), new Color(0.05f, 0.06f, 0.1f, 0.3f), 24f);
        var lean = UiBuilder.Label(pad.Transform, "hint", "<  lean  >", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 26f, new Color(1f, 1f, 1f, 0.85f));
        lean.RaycastTarget = false;
        lean.OutlineColor = new Color(0f, 0f, 0f, 0.7f);
        pad.GameObject.AddComponent<DragPadArea>().touchpad = touchpad;
        race.touchpad = touchpad;

        // a dark round backing with a white icon: it reads over every sky, light or dark
        var pause = UiBuilder.Button(hud.Transform, "pauseButton", "", new Vector2(-24, -16), new Vector2(72, 72), race.PauseButtonPressed,
            UiAnchor.TopRight, HudBacking, UiTextures.Circle());
        UiBuilder.Image(pause.Transform, "icon", UiTextures.PauseIcon(), UiAnchor.Center, Vector2.Zero, new Vector2(46, 46), Color.White).RaycastTarget = false;
        race.pauseButton = pause.GameObject;

        // ----- drive buttons (shown with the control mode, and while the help is up) -----
        var buttons = UiBuilder.Rect(root, "buttons", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        race.buttons = buttons.GameObject;
        HoldButtonAt(buttons.Transform, "brake", "BRAKE", UiAnchor.BottomLeft, new Vector2(30, 62), new Color(0.85f, 0.25f, 0.2f, 0.85f)).Pressed += race.setbrakeDelay;
        HoldButtonAt(buttons.Transform, "accelerate", "GO", UiAnchor.BottomRight, new Vector2(-30, 62), new Color(0.2f, 0.7f, 0.3f, 0.85f)).Pressed += race.setAccelerate;

        // the level's name on a card while the intro camera sweeps over the track; built before the
        // help and the menus, so the help that comes up as the card fades out, a pause or a result
        // panel covers it
        LevelNameCard.Build(race, root, Accent);

        // ----- controls help: a tap starts the race -----
        var help = UiBuilder.Image(root, "helpScreenImage", null, UiAnchor.Center, new Vector2(0, 40), new Vector2(760, 360), Color.White);
        var tap = help.GameObject.AddComponent<UiButton>();
        tap.OnClick += race.setDeactiveHelpScreen;
        tap.Hotkey = KeyCode.Return; // a keyboard player taps with Return
        tap.GamepadButton = GamepadButton.A;
        race.helpScreenImage = help.GameObject;
        race.helpScreenTextures = [HelpPicture(new Color(0.16f, 0.24f, 0.4f), "help: on-screen buttons"), HelpPicture(new Color(0.14f, 0.32f, 0.24f), "help: keys and drag pad")];
        UiBuilder.Label(help.Transform, "title", "How to ride", UiAnchor.Top, new Vector2(0, -20), new Vector2(700, 60), 40f, bold: true).RaycastTarget = false;
        race.help_touch = HelpText(help.Transform, "help_touch",
            "Hold GO to ride and BRAKE to slow down.\nDrag the pad left and right to lean.\nKeys: Up/W, Down/S, Left/Right or A/D.");
        race.help_tilt = HelpText(help.Transform, "help_tilt",
            "Up/W or the right trigger rides, Down/S or the left trigger brakes.\nLeft/Right, A/D or the stick lean the bike.");
        race.help_tilt.SetActive(false);
        help.Texture = race.helpScreenTextures[1];
        UiBuilder.Label(help.Transform, "tap", "Tap (or press Return) to start", UiAnchor.Bottom, new Vector2(0, 20), new Vector2(700, 50), 30f, Accent, bold: true).RaycastTarget = false;
        help.GameObject.SetActive(false);

        // ----- pause menu -----
        var pauseMenu = MenuPanel(root, "pauseMenu", "Paused");
        race.pauseMenu = pauseMenu;
        race.resumeText = UiBuilder.Label(pauseMenu.Transform, "resumeText", "", UiAnchor.Top, new Vector2(0, -90), new Vector2(480, 40), 24f).GameObject;
        UiBuilder.Button(pauseMenu.Transform, "resumeButton", "Resume", new Vector2(0, 10), new Vector2(320, 70), race.ResumeButtonPressed);
        UiBuilder.Button(pauseMenu.Transform, "restartButton", "Restart", new Vector2(0, -80), new Vector2(320, 70), race.RestartFromPause, color: new Color(0.85f, 0.45f, 0.15f));

        // ----- outcome panels (filled in by the race outcome) -----
        // the result panels' titles are their outcome headings (race/outcome/OutcomePanels.cs)
        race.gameWinMenu = MenuPanel(root, "gameWinMenu", "");
        var lost = MenuPanel(root, "gameLooseMenu", "");
        UiBuilder.Button(lost.Transform, "restartButton", "Restart", new Vector2(0, -40), new Vector2(320, 70), race.RestartFromMenu, color: new Color(0.85f, 0.45f, 0.15f));
        race.gameLooseMenu = lost;
        var complete = MenuPanel(root, "LevelCompleteScreen", "Level complete");
        race.currentLevelText = UiBuilder.Label(complete.Transform, "currentLevelText", "", UiAnchor.Center, new Vector2(-80, 20), new Vector2(120, 50), 34f, bold: true).GameObject;
        race.nextLevelText = UiBuilder.Label(complete.Transform, "nextLevelText", "", UiAnchor.Center, new Vector2(80, 20), new Vector2(120, 50), 34f, bold: true).GameObject;
        race.nextLevelButtons = UiBuilder.Rect(complete.Transform, "nextLevelButtons", UiAnchor.Bottom, new Vector2(0, 30), new Vector2(400, 80)).GameObject;
        race.LevelCompleteScreen = complete;
        race.watchVideoPanel = MenuPanel(root, "watchVideoPanel", "Watch a video to ride on?");
        race.winEffect = UiBuilder.Rect(root, "winEffect", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero).GameObject;

        // ----- replay alerts -----
        var replayAlert = MenuPanel(root, "replayAlert", "");
        race.replayAlert = replayAlert;
        race.replayAlertHeadingText = UiBuilder.Label(replayAlert.Transform, "replayAlertHeadingText", "", UiAnchor.Top, new Vector2(0, -70), new Vector2(560, 50), 32f, bold: true).GameObject;
        var opponent = UiBuilder.Image(replayAlert.Transform, "ReplaychallengeWith", null, UiAnchor.Center, new Vector2(0, -10), new Vector2(120, 120));
        UiBuilder.Label(opponent.Transform, "name", "", UiAnchor.Bottom, new Vector2(0, -50), new Vector2(300, 40), 26f);
        race.ReplaychallengeWith = opponent.GameObject;
        // the replay view: a thin bar with the level's name, the replay's progress and the way back to the results
        ReplayView.Build(race, root, Accent);

        race.loadingBg = UiBuilder.Panel(root, "loadingBg", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Black).GameObject;

        // ----- door frames: each a screen-sized rectangle painted on one half, so two closed frames cover the screen -----
        race.leftFrame = DoorFrame(root, "leftFrame", left: true);
        race.rightFrame = DoorFrame(root, "rightFrame", left: false);
    }

    static HoldButton HoldButtonAt(Transform parent, string name, string text, UiAnchor anchor, Vector2 position, Color color)
    {
        var img = UiBuilder.Image(parent, name, UiTextures.Circle(), anchor, position, new Vector2(150, 150), color);
        UiBuilder.Label(img.Transform, "Text", text, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 30f, bold: true).RaycastTarget = false;
        return img.GameObject.AddComponent<HoldButton>();
    }

    static GameObject MenuPanel(Transform parent, string name, string title)
    {
        var panel = UiBuilder.Panel(parent, name, UiAnchor.Center, Vector2.Zero, new Vector2(600, 380), PanelColor, 24f);
        if (title.Length > 0) UiBuilder.Label(panel.Transform, "title", title, UiAnchor.Top, new Vector2(0, -24), new Vector2(560, 60), 44f, Accent, bold: true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    static GameObject HelpText(Transform parent, string name, string text)
    {
        var label = UiBuilder.Label(parent, name, text, UiAnchor.Stretch, Vector2.Zero, new Vector2(-60, -160), 26f);
        label.RaycastTarget = false;
        return label.GameObject;
    }

    /// <summary>A picture of its own for the help: the rounded card shape painted in one colour.</summary>
    static Texture2D HelpPicture(Color tint, string name)
    {
        var shape = UiTextures.RoundedRect(256, 128, 24); // shared: read only
        var picture = new Texture2D(shape.Width, shape.Height, name);
        for (int i = 0; i < shape.Pixels.Length; i++)
        {
            var p = shape.Pixels[i];
            picture.Pixels[i] = new Color32((byte)(p.R * tint.R), (byte)(p.G * tint.G), (byte)(p.B * tint.B), p.A);
        }
        picture.Apply();
        return picture;
    }

    static GameObject DoorFrame(Transform parent, string name, bool left)
    {
        var frame = UiBuilder.Rect(parent, name, UiAnchor.Center, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        var half = UiBuilder.Panel(frame.Transform, "panel", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, FrameColor);
        half.RectTransform.Stretch(left: left ? 0f : Screen.Width / 2f, right: left ? Screen.Width / 2f : 0f);
        half.RaycastTarget = false;
        var stripe = UiBuilder.Panel(half.Transform, "edge", left ? UiAnchor.Right : UiAnchor.Left, Vector2.Zero, new Vector2(12, Screen.Height), Accent);
        stripe.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    static void Outline(GameObject? labelObject)
    {
        if (labelObject?.GetComponent<UiLabel>() is { } l) l.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
    }
}
