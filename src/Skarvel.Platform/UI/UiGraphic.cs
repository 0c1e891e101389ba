using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Base of the UI elements that draw something (<see cref="UiImage"/>, <see cref="UiLabel"/>).
/// Each needs a <see cref="Platform.RectTransform"/> on its object and adds one when missing.
/// Graphics draw in hierarchy order (parents first, then children in sibling order), and with
/// <see cref="RaycastTarget"/> set they catch the pointer over their rectangle.
/// </summary>
public abstract class UiGraphic : Component
{
    RectTransform? rect;
    bool reportedFailure;

    public RectTransform RectTransform => rect != null && !rect.destroyed ? rect : rect = RectTransform.EnsureRect(GameObject);

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplier set by a control that uses this graphic as its target (button tint).</summary>
    internal Color StateTint = Color.White;

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Whether a window pixel is over this element.</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    internal void SafeDraw(IUiPainter painter, float alpha, float screenHeight)
    {
        try { Draw(painter, alpha, screenHeight); }
        catch (Exception e)
        {
            if (reportedFailure) return;
            reportedFailure = true;
            Debug.LogError($"{GetType().Name} on '{gameObject?.Name}' failed to draw: {e.Message}");
        }
    }

    /// <summary>Draws the element with the opacity of its canvas groups.</summary>
    protected abstract void Draw(IUiPainter painter, float alpha, float screenHeight);

    /// <summary>The colour to draw with: own colour × control tint × group opacity.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * StateTint;
        c.A *= alpha;
        return c;
    }
}
