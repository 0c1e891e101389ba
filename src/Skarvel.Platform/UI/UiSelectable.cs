namespace Skarvel.Platform;

/// <summary>
/// Base of the controls the player presses (<see cref="UiButton"/>, <see cref="UiToggle"/>,
/// <see cref="UiSlider"/>): interactable state and the colour tint of a target image for the normal,
/// highlighted (pointer over it), pressed and disabled states.
/// </summary>
public abstract class UiSelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    RectTransform? rect;
    UiImage? target;
    bool targetSearched;
    int pointersOver, pointersDown;
    internal bool groupsInteractable = true;
    internal float groupAlpha = 1f;
    internal int lastPass = -1;
    internal long drawOrder;

    public RectTransform RectTransform => rect != null && !rect.destroyed ? rect : rect = RectTransform.EnsureRect(GameObject);

    public bool Interactable { get; set; } = true;

    /// <summary>The image tinted by the state; the image on the same object unless set.</summary>
    public UiImage? TargetGraphic
    {
        get
        {
            if (target != null && target.destroyed) target = null;
            if (target == null && !targetSearched && gameObject != null) { target = GetComponent<UiImage>(); targetSearched = true; }
            return target;
        }
        set { target = value; targetSearched = true; }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable => Interactable && groupsInteractable && IsActiveAndEnabled;

    public bool IsPressed => pointersDown > 0 && pointersOver > 0;
    public bool IsHighlighted => pointersOver > 0;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : IsHighlighted ? HighlightedColor : NormalColor;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnDisable()
    {
        pointersOver = pointersDown = 0;
        if (TargetGraphic is { } g) g.StateTint = Color.White;
    }

    internal void ApplyTint()
    {
        if (TargetGraphic is { } g) g.StateTint = CurrentTint;
    }

    public virtual void OnPointerDown(PointerEventData data) { pointersDown++; }
    public virtual void OnPointerUp(PointerEventData data) { if (pointersDown > 0) pointersDown--; }
    public virtual void OnPointerEnter(PointerEventData data) { pointersOver++; }
    public virtual void OnPointerExit(PointerEventData data) { if (pointersOver > 0) pointersOver--; }

    /// <summary>Runs a callback, logging rather than passing on a failure.</summary>
    protected void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Debug.LogError($"{GetType().Name} '{gameObject?.Name}' {what} handler failed: {e}"); }
    }

    protected void Raise<T>(Action<T>? handler, T value, string what)
    {
        if (handler == null) return;
        try { handler(value); }
        catch (Exception e) { Debug.LogError($"{GetType().Name} '{gameObject?.Name}' {what} handler failed: {e}"); }
    }
}
