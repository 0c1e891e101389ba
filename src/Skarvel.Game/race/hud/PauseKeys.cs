using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Esc, P and the gamepad's Start work the pause button while racing and the resume button while
/// the pause menu shows (each only while its button is on screen).
/// </summary>
public sealed class PauseKeys : Behaviour
{
    public UiButton? pauseButton, resumeButton;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.P) && !Input.GetGamepadButtonDown(GamepadButton.Start)) return;
        if (resumeButton != null && resumeButton.GameObject.ActiveInHierarchy) resumeButton.Click();
        else if (pauseButton != null && pauseButton.GameObject.ActiveInHierarchy) pauseButton.Click();
    }
}
