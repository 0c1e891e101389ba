using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The touch/tilt and music toggles shown on menus.</summary>
public sealed class CommonToAll : Behaviour
{
    /// <summary>On-screen control buttons in use; true at program start.</summary>
    public static bool accelButtons = true;

    /// <summary>The toggle button; its first child holds the label.</summary>
    public GameObject? touchTiltButton;
    public GameObject? touchTiltRawImage;
    public Texture2D? touchTexture, tiltTexture, OnMusicTexture, OffMusicTexture;
    public GameObject? MusicONOFF;

    /// <summary>Raised when a toggle wants the button sound (the sound subsystem plays it).</summary>
    public static event Action? ButtonSound;

    public void ButtonClickTouchTilt(bool buttonClick)
    {
        var label = Hud.FirstChild(touchTiltButton);
        if (buttonClick)
        {
            ButtonSound?.Invoke();
            accelButtons = !accelButtons;
            if (accelButtons)
            {
                Hud.SetText(label, "Touch Control");
                SavedKeys.Buttons.Set(0);
                Hud.SetPicture(touchTiltRawImage, touchTexture);
            }
            else
            {
                Hud.SetText(label, "Tilt Control");
                SavedKeys.Buttons.Set(1);
                Hud.SetPicture(touchTiltRawImage, tiltTexture);
            }
            return;
        }
        Hud.SetPicture(touchTiltButton, tiltTexture);
        switch (SavedKeys.Buttons.Get())
        {
            case 0:
                accelButtons = true;
                Hud.SetText(label, "Touch Control");
                Hud.SetPicture(touchTiltRawImage, touchTexture);
                break;
            case 1:
                accelButtons = false;
                Hud.SetText(label, "Tilt Control");
                Hud.SetPicture(touchTiltRawImage, tiltTexture);
                break;
        }
    }

    public void OnMusicButtonClick(bool isButtonclicked)
    {
        if (isButtonclicked)
        {
            ButtonSound?.Invoke();
            SoundSetting.isSoundOn = !SoundSetting.isSoundOn;
        }
        // written on every call: 0 while the sound is on, 1 while off
        SavedKeys.IsSoundOn.Set(SoundSetting.isSoundOn ? 0 : 1);
        Hud.SetPicture(MusicONOFF, SoundSetting.isSoundOn ? OnMusicTexture : OffMusicTexture);
    }
}
