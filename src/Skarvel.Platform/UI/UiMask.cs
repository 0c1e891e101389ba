namespace Skarvel.Platform;

/// <summary>Clips the object's children to its rectangle (its bounding box on screen when rotated), for drawing and for the pointer.</summary>
public sealed class UiMask : Component
{
    RectTransform? rect;
    public RectTransform RectTransform => rect != null && !rect.destroyed ? rect : rect = RectTransform.EnsureRect(GameObject);

    /// <summary>Whether the object's own image is drawn (else it only clips).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    protected internal override void Awake() => _ = RectTransform;
}
