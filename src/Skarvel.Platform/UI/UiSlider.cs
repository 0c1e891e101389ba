/*
 * Turns pointer positions into a value and the value into anchors. A left press or drag is mapped
 * into the track's local space, becomes a fraction, and goes through NormalizedValue to the Value
 * setter, which clamps, stores, moves the visuals and then notifies. Changes to the range or to
 * whole numbers take the same route, so they can raise OnValueChanged too.
 */
using System.Numerics;

namespace Skarvel.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the control. <see cref="FillRect"/> is stretched from the start to the value and
/// <see cref="HandleRect"/> sits at the value; both are anchored inside their parents.
/// </summary>
public sealed class UiSlider : UiSelectable, IBeginDragHandler, IDragHandler
{
    float min, max = 1f, value;
    bool wholeNumbers;

    public event Action<float>? OnValueChanged;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Reassigning Value fits it to the new range at once. Setting min to 10 while max is still 1
    /// moves a value of 0 to 1; setting max to 20 then moves it to 10, with an event each time.
    /// </summary>
    public float MinValue { get => min; set { min = Finite(value, 0f); Value = this.value; } }
    public float MaxValue { get => max; set { max = Finite(value, 1f); Value = this.value; } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Value = this.value; } }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            // An unchanged value raises no event but still refreshes the anchors, which matters
            // when only the range moved.
            if (v == this.value) { UpdateVisuals(); return; }
            this.value = v;
            UpdateVisuals();
            Raise(OnValueChanged, v, "value changed");
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => max == min ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>
    /// Clamps and redraws like the Value setter but stays silent, so a handler can call it without
    /// triggering itself.
    /// </summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Clamp(v);
        UpdateVisuals();
    }

    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        // Min may exceed max, giving a slider that counts down; Math.Clamp throws on swapped
        // bounds, hence the ordering.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected internal override void Start() => UpdateVisuals();

    /// <summary>
    /// Only the axis of travel changes; the other keeps anchors 0 to 1. At t = 0.25 RightToLeft,
    /// the fill spans 0.75 to 1 and the handle has both anchors at 0.75.
    /// </summary>
    void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (FillRect != null && !FillRect.destroyed)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            if (reversed) Set(ref a0, axis, 1f - t); else Set(ref a1, axis, t);
            FillRect.AnchorMin = a0;
            FillRect.AnchorMax = a1;
        }
        if (HandleRect != null && !HandleRect.destroyed)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            float p = reversed ? 1f - t : t;
            Set(ref a0, axis, p); Set(ref a1, axis, p);
            HandleRect.AnchorMin = a0;
            HandleRect.AnchorMax = a1;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable) return;
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        // The transform must be current before it is inverted. Screen pixels count down from the
        // top, so y is flipped first; if no inverse exists, the value stays as it was.
        area.SyncChain();
        var a = UiAffine.Of(area.Transform);
        if (!a.TryInverse(new Vector2(screen.X, Screen.Height - screen.Y), out var local)) return;
        var r = area.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // With r.X = -100 and width 200, local x = -50 gives 0.25, or 0.75 when reversed.
        // Positions past the ends are clamped by NormalizedValue.
        float t = horizontal ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        // The base call counts the press that drives the pressed tint.
        base.OnPointerDown(data);
        if (data.Button == PointerButton.Left) SetFromPointer(data.Position);
    }

    /// <summary>
    /// Nothing to do here, since the press has already set the value.
    /// </summary>
    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (data.Button == PointerButton.Left) SetFromPointer(data.Position);
    }
}
