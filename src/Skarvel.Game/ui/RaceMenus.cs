using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Where the race's pause and results buttons lead: the pause menu gains Menu and Settings, the
/// lost menu a Menu button, the win menu's Menu and Next go through the scene navigation, and
/// every one of these panels takes keyboard and gamepad focus while it is shown.
/// </summary>
public static class RaceMenus
{
    public static void Attach(GamePlayUIManager race)
    {
        var root = race.pauseMenu?.Transform.Parent ?? race.gameWinMenu?.Transform.Parent;
        if (root == null) return;
        var focus = root.GameObject.GetComponent<MenuFocus>() ?? root.GameObject.AddComponent<MenuFocus>();
        var settings = SettingsPanel.Build(root, focus);

        if (race.LevelCompleteScreen != null)
        {
            if (race.LevelCompleteScreen.Transform.Find("continueButton")?.GameObject.GetComponent<UiButton>() is { } go)
            {
                go.ClearOnClick();
                go.OnClick += () => NextLevel(race);
            }
            focus.AddScope(race.LevelCompleteScreen, null);
        }
        if (race.gameLooseMenu is { } lost)
        {
            Grow(lost, 80);
            MenuStyle.Button(lost.Transform, "menuButton", "Menu", new Vector2(0, -210), new Vector2(220, 56), () => ToMenu(race), MenuStyle.Muted, fontSize: 22f);
            focus.AddScope(lost, null);
        }
        if (race.gameWinMenu is { } win)
        {
            if (win.Transform.Find("menuButton")?.GameObject.GetComponent<UiButton>() is { } menu)
            {
                menu.ClearOnClick();
                menu.OnClick += () => ToMenu(race);
            }
            if (race.nextLevelButtons?.Transform.Find("nextLevelButton")?.GameObject.GetComponent<UiButton>() is { } next)
            {
                next.ClearOnClick();
                next.OnClick += () => NextLevel(race);
            }
            focus.AddScope(win, () => ToMenu(race), race.nextLevelButtons?.Transform.Find("nextLevelButton")?.GameObject.GetComponent<UiButton>());
        }
        if (race.pauseMenu is { } pause)
        {
            Grow(pause, 80);
            MenuStyle.Button(pause.Transform, "menuButton", "Menu", new Vector2(-85, -170), new Vector2(150, 56), () => ToMenu(race), MenuStyle.Muted, fontSize: 22f);
            MenuStyle.Button(pause.Transform, "settingsButton", "Settings", new Vector2(85, -170), new Vector2(150, 56), settings.Open, MenuStyle.Muted, fontSize: 22f);
            focus.AddScope(pause, null, pause.Transform.Find("resumeButton")?.GameObject.GetComponent<UiButton>());
        }
        // the settings opened over the pause menu are drawn above it
        settings.GameObject.Transform.SetAsLastSibling();
        var over = focus.scopes.FindAll(s => s.root == settings.GameObject || s.root.Transform.Parent == settings.GameObject.Transform);
        foreach (var s in over) focus.scopes.Remove(s);
        focus.scopes.AddRange(over);
        root.GameObject.AddComponent<TouchControlsVisibility>().race = race;
    }

    static void Grow(GameObject panel, float by)
    {
        if (panel.GetComponent<RectTransform>() is { } r) r.SizeDelta += new Vector2(0, by);
        foreach (var child in panel.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } c && c.AnchorMin.Y == 0.5f && c.AnchorMax.Y == 0.5f)
                c.AnchoredPosition += new Vector2(0, by * 0.5f);
    }

    /// <summary>Back to the first menu, through the scene navigation.</summary>
    public static void ToMenu(GamePlayUIManager race) => ButtonHandler.Current().LoadFirstScene();

    /// <summary>
    /// The next level when it is shipped and open; after the last level (or when the next is still
    /// locked) the level screen instead of an unknown scene.
    /// </summary>
    public static void NextLevel(GamePlayUIManager race)
    {
        int next = LevelSelection.selectedLevel;
        if (!LevelCatalog.IsShipped(next) || LevelSelection.IsLocked(next))
        {
            ButtonHandler.Current().LoadAreaScene();
            return;
        }
        LevelSelection.isComingFromAreaScene = true;
        race.advanceToNextLevel();
    }
}

/// <summary>Hides the race's on-screen drive buttons and lean pad when the setting says so.</summary>
public sealed class TouchControlsVisibility : Behaviour
{
    public GamePlayUIManager? race;
    GameObject? pad;


    protected override void LateUpdate()
    {
        if (!GameSettings.keysUsed && (AnyKey() || Input.GetGamepadButtonDown(GamepadButton.A))) GameSettings.keysUsed = true;
        if (GameSettings.TouchControlsShown()) return;
        if (pad == null || !pad.IsAlive) pad = GameObject.FindObjectOfType<DragPadArea>(true)?.GameObject;
        if (race?.buttons is { } b && b.ActiveSelf && !Hud.IsShown(race.helpScreenImage)) b.SetActive(false);
        if (pad != null && pad.ActiveSelf) pad.SetActive(false);
    }

    static bool AnyKey() => Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.DownArrow)
                            || Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.Return);
}
