namespace Skarvel.Platform;

/// <summary>
/// A push button: a press and release over it raises <see cref="OnClick"/> once. A <see cref="Hotkey"/>
/// or <see cref="GamepadButton"/> clicks it too while it is shown and interactable; when several
/// shown buttons share a key, only the top-most one is clicked.
/// </summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public event Action? OnClick;

    /// <summary>Removes every click listener (a scene rebinding a button it did not build).</summary>
    public void ClearOnClick() => OnClick = null;

    public KeyCode Hotkey { get; set; } = KeyCode.None;
    public GamepadButton? GamepadButton { get; set; }

    protected internal override void OnEnable() => UiSystem.Register(this);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UiSystem.Unregister(this);
    }

    protected internal override void OnDestroy() => UiSystem.Unregister(this);

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == PointerButton.Left) Click();
    }

    /// <summary>Clicks the button as the player would; nothing happens while it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        Raise(OnClick, "click");
        return true;
    }
}
