using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The one live sound switch, <see cref="isSoundOn"/> (on at program start, not stored), and the
/// menus' sound panel: the panel hides the main buttons and shows its own group with an "ON"/"OFF" label.
/// </summary>
public sealed class SoundSetting : Behaviour
{
    public static bool isSoundOn = true;

    public GameObject? play, upgrade, help;
    /// <summary>The sound panel.</summary>
    public GameObject? soundsGroup;
    /// <summary>The on/off label object of the panel.</summary>
    public GameObject? onText;
    public UiLabel? txt;
    /// <summary>The panel's own picture, hidden while the panel is open.</summary>
    public GameObject? panelPicture;

    protected override void Awake()
    {
        txt = onText?.GetComponent<UiLabel>();
        Hud.Show(soundsGroup, false);
        WriteLabel();
    }

    public void settingSound()
    {
        Hud.Show(play, false);
        Hud.Show(upgrade, false);
        Hud.Show(help, false);
        Hud.Show(panelPicture, false);
        Hud.Show(soundsGroup, true);
    }

    public void backToPlay()
    {
        PlaySound.instance?.playButtonSound();
        Hud.Show(play, true);
        Hud.Show(upgrade, true);
        Hud.Show(help, true);
        Hud.Show(panelPicture, true);
        Hud.Show(soundsGroup, false);
    }

    public void setSound()
    {
        isSoundOn = !isSoundOn;
        Debug.Log("Sound " + (isSoundOn ? "ON" : "OFF"));
        WriteLabel();
    }

    void WriteLabel()
    {
        if (txt != null) txt.Text = isSoundOn ? "ON" : "OFF";
    }
}
