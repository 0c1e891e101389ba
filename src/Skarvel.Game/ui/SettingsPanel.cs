/*
 * Builds the settings overlay once and keeps its labels in step with the stored settings. Build
 * lays out nine rows from the top of the box, each pairing a label with a function that reads its
 * current text, and adds a controls page under the same veil. A row's button changes the setting
 * and then calls Refresh, which rewrites every label. The labels are empty until Open first
 * refreshes them; Open also returns to the main page, and Close hides both and then tells
 * onClosed.
 */
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The settings, as an overlay any screen can open (the first menu and the race's pause menu):
/// sound and music switches, music and effects volume, full screen and window size, the live
/// opponent ghost, the on-screen touch controls, ads, and a page listing the controls. Every change is
/// saved at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public GameObject? panel, controlsPage;
    readonly List<(UiLabel label, Func<string> text)> rows = new();
    public Action? onClosed;

    /// <summary>
    /// Follows the panel alone, so it stays true with the controls page in front.
    /// </summary>
    public bool IsOpen => Hud.IsShown(panel);

    public void Open()
    {
        Refresh();
        Hud.Show(panel, true);
        Hud.Show(controlsPage, false);
        PlaySound.instance?.playButtonSound();
    }

    public void Close()
    {
        Hud.Show(controlsPage, false);
        Hud.Show(panel, false);
        // Called last, when both are already hidden, so a handler can show another screen.
        onClosed?.Invoke();
    }

    void Refresh()
    {
        foreach (var (label, text) in rows) label.Text = text();
    }

    /// <summary>
    /// Rounding comes before the cast because repeated 0.1 steps can leave a value such as
    /// 0.6999999, which the cast alone would show as 69% instead of 70%.
    /// </summary>
    static string Pct(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Builds the (hidden) settings overlay on <paramref name="parent"/> with its focus scopes.</summary>
    public static SettingsPanel Build(Transform parent, MenuFocus focus)
    {
        var (veil, box) = MenuStyle.Alert(parent, "settingsPanel", new Vector2(820, 596));
        var s = veil.AddComponent<SettingsPanel>();
        s.panel = veil;
        var b = box.Transform;
        UiBuilder.Label(b, "heading", "Settings", UiAnchor.Top, new Vector2(0, -30), new Vector2(700, 50), 38f, MenuStyle.Accent, bold: true);
        // Shared by Toggle and Volume, which each lower it by 48: a row 42 high and a gap of 6.
        // The ninth row lands at -80 - 8 * 48 = -464; a tenth at -512 would run into the bottom
        // buttons unless the box grows.
        float y = -80;
        var rowColor = new Color(0.22f, 0.27f, 0.42f);
        UiButton? first = null;
        void Toggle(string name, Func<string> text, Action flip)
        {
            var button = MenuStyle.Button(b, name, "", new Vector2(0, y), new Vector2(700, 42), () => { flip(); s.Refresh(); }, rowColor, UiAnchor.Top, 22f);
            var label = UiBuilder.Label(button.Transform, "Text", "", UiAnchor.Stretch, Vector2.Zero, new Vector2(-40, 0), 22f, Color.White, TextAnchor.MiddleLeft, bold: true);
            s.rows.Add((label, text));
            first ??= button;
            y -= 48;
        }
        void Volume(string name, string title, FloatPref key)
        {
            var row = UiBuilder.Panel(b, name, UiAnchor.Top, new Vector2(0, y), new Vector2(700, 42), rowColor, 10f);
            var label = UiBuilder.Label(row.Transform, "Text", "", UiAnchor.Stretch, new Vector2(20, 0), new Vector2(-40, 0), 22f, Color.White, TextAnchor.MiddleLeft, bold: true);
            s.rows.Add((label, () => title + ": " + Pct(GameSettings.Volume(key))));
            MenuStyle.Button(row.Transform, "down", "-", new Vector2(-86, 0), new Vector2(60, 34), () => { GameSettings.SetVolume(key, GameSettings.Volume(key) - 0.1f); s.Refresh(); }, MenuStyle.Muted, UiAnchor.Right, 30f);
            MenuStyle.Button(row.Transform, "up", "+", new Vector2(-16, 0), new Vector2(60, 34), () => { GameSettings.SetVolume(key, GameSettings.Volume(key) + 0.1f); s.Refresh(); }, MenuStyle.Muted, UiAnchor.Right, 30f);
            y -= 48;
        }
        static string OnOff(bool on) => on ? "On" : "Off";
        Toggle("soundButton", () => "Sound: " + OnOff(GameSettings.SoundOn), () => GameSettings.SoundOn = !GameSettings.SoundOn);
        Toggle("musicButton", () => "Music: " + OnOff(GameSettings.MusicOn), () => GameSettings.MusicOn = !GameSettings.MusicOn);
        Volume("musicVolume", "Music volume", GameSettings.MusicVolume);
        Volume("effectsVolume", "Effects volume", GameSettings.EffectsVolume);
        Toggle("fullscreenButton", () => "Full screen: " + OnOff(GameSettings.Fullscreen.Get() != 0), () => GameSettings.SetFullscreen(GameSettings.Fullscreen.Get() == 0));
        Toggle("windowSizeButton", () => "Window size: " + GameSettings.WindowSize.Get(), () =>
        {
            // IndexOf gives -1 for a size not in the list, and (-1 + 1) % Length then picks the
            // first one; the last index wraps round to it too.
            int i = Array.IndexOf(GameSettings.WindowSizes, GameSettings.WindowSize.Get());
            GameSettings.SetWindowSize(GameSettings.WindowSizes[(i + 1) % GameSettings.WindowSizes.Length]);
        });
        Toggle("liveGhostButton", () => "Live opponent ghost: " + (RecordingManager.ShowLiveGhost.Get() != 0 ? "Shown" : "Hidden"),
            () => RecordingManager.ShowLiveGhost.Set(RecordingManager.ShowLiveGhost.Get() != 0 ? 0 : 1));
        // A click goes from -1 (automatic) to 0 (hidden) to 1 (shown) and back to -1; another
        // stored value reads as automatic and also goes to -1. The switch binds tighter than +, so
        // it picks only the word after the title.
        Toggle("touchControlsButton", () => "Touch controls: " + GameSettings.ShowTouchControls.Get() switch { 0 => "Hidden", 1 => "Shown", _ => "Automatic" },
            () => GameSettings.ShowTouchControls.Set(GameSettings.ShowTouchControls.Get() switch { -1 => 0, 0 => 1, _ => -1 }));
        // The button flips only the saved switch; the suffix comes from AdsSwitch, so the row can
        // read On and still say that ads are off for this run.
        Toggle("adsButton", () => "Ads: " + OnOff(SavedKeys.AdsEnabled.Get() != 0) + (AdsSwitch.DisabledForThisRun ? " (off for this run: --no-ads)" : ""),
            () => SavedKeys.AdsEnabled.Set(SavedKeys.AdsEnabled.Get() != 0 ? 0 : 1));
        var controls = MenuStyle.Button(b, "controlsButton", "Controls", new Vector2(-130, 22), new Vector2(240, 56), () => { Hud.Show(s.controlsPage, true); }, MenuStyle.Secondary, UiAnchor.Bottom);
        MenuStyle.Button(b, "closeButton", "Close", new Vector2(130, 22), new Vector2(240, 56), s.Close, MenuStyle.Primary, UiAnchor.Bottom);
        focus.AddScope(veil, s.Close, first);

        // RaceMenus.Attach finds this page's scope by its root's parent being the veil, so the
        // page must stay a direct child of the veil.
        var (page, pageBox) = MenuStyle.Alert(veil.Transform, "controlsPage", new Vector2(820, 600));
        s.controlsPage = page;
        var p = pageBox.Transform;
        UiBuilder.Label(p, "heading", "Controls", UiAnchor.Top, new Vector2(0, -30), new Vector2(700, 50), 38f, MenuStyle.Accent, bold: true);
        var text = UiBuilder.Label(p, "keys", ControlsText, UiAnchor.Top, new Vector2(0, -90), new Vector2(720, 400), 23f, Color.White, TextAnchor.UpperLeft);
        text.LineSpacing = 1.25f;
        var back = MenuStyle.Button(p, "backButton", "Back", new Vector2(0, 24), new Vector2(240, 60), () => Hud.Show(s.controlsPage, false), MenuStyle.Primary, UiAnchor.Bottom);
        focus.AddScope(page, () => Hud.Show(s.controlsPage, false), back);
        page.SetActive(false);
        veil.SetActive(false);
        return s;
    }

    /// <summary>
    /// Plain text that nothing here ties to the input code, so a changed key has to be changed in
    /// it by hand.
    /// </summary>
    public const string ControlsText =
        "Ride                    Up, W, right trigger\n" +
        "Brake                   Down, S, left trigger\n" +
        "Lean back / forward     Left / Right, A / D, left stick\n" +
        "Start the race          Return, A button, tap\n" +
        "Pause                   Esc, P, Start button\n" +
        "Menus: move             arrows, d-pad, left stick\n" +
        "Menus: press            Return, Space, A button\n" +
        "Menus: back             Esc, Backspace, B button";
}
