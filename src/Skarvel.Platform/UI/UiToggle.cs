namespace Skarvel.Platform;

/// <summary>An on/off switch: each click flips <see cref="IsOn"/>; the <see cref="Checkmark"/> image shows while it is on.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    bool isOn;

    public event Action<bool>? OnValueChanged;

    public UiImage? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowCheckmark();
            Raise(OnValueChanged, value, "value changed");
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (showing a stored choice).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    protected internal override void Start() => ShowCheckmark();

    void ShowCheckmark()
    {
        if (Checkmark != null && !Checkmark.destroyed) Checkmark.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == PointerButton.Left && IsInteractable) IsOn = !IsOn;
    }
}
