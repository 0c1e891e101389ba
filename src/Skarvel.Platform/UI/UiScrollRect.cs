using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// A view the player drags (or turns the mouse wheel over) to move its <see cref="Content"/>, an
/// element inside it that is larger than the view, along the allowed axes. The content never leaves
/// a gap at an edge: content larger than the view is kept covering it, smaller content sits at the
/// view's left and top edges. After a drag the content glides on with <see cref="Inertia"/>, slowing
/// in real time, so it also glides while the game is paused. Put a <see cref="UiMask"/> on the view
/// (or on a viewport between it and the content) to hide what lies outside.
/// </summary>
public sealed class UiScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    RectTransform? rect;
    bool dragging;
    int lastDragFrame = -1;

    public RectTransform RectTransform => rect != null && !rect.destroyed ? rect : rect = RectTransform.EnsureRect(GameObject);

    /// <summary>The element that moves; a descendant of the view.</summary>
    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide speed kept after one second (0 stops at once).</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Glide speed in the view's units per second.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Where the content stands, per axis in 0..1: x 0 shows its left edge and 1 its right edge, y 0
    /// its bottom and 1 its top. An axis where the content is no larger than the view reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Measure(out var view, out var min, out var max)) return Vector2.Zero;
            return new Vector2(Fraction(view.X, min.X, max.X - min.X, view.Width), Fraction(view.Y, min.Y, max.Y - min.Y, view.Height));
        }
        set
        {
            if (!Measure(out var view, out var min, out var max)) return;
            var size = max - min;
            var want = new Vector2(
                view.X - Math.Clamp(Finite(value.X), 0f, 1f) * Math.Max(0f, size.X - view.Width),
                view.Y - Math.Clamp(Finite(value.Y), 0f, 1f) * Math.Max(0f, size.Y - view.Height));
            MoveContent(new Vector2(Horizontal ? want.X - min.X : 0f, Vertical ? want.Y - min.Y : 0f));
        }
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    static float Fraction(float viewStart, float contentStart, float contentSize, float viewSize)
    {
        float room = contentSize - viewSize;
        return room <= 1e-4f ? 0f : Math.Clamp((viewStart - contentStart) / room, 0f, 1f);
    }

    /// <summary>Moves the content by an amount in the view's units (y up), kept inside the limits.</summary>
    public void ScrollBy(Vector2 amount)
    {
        if (!float.IsFinite(amount.X) || !float.IsFinite(amount.Y)) return;
        MoveContent(new Vector2(Horizontal ? amount.X : 0f, Vertical ? amount.Y : 0f));
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (Content == null || data.Button != PointerButton.Left) return;
        dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging || Content == null) return;
        var delta = ScreenDeltaToView(data.Delta);
        var moved = MoveContent(new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f));
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) Velocity = moved / dt;
        lastDragFrame = Time.FrameCount;
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (!dragging) return;
        dragging = false;
        // a finger that stopped before lifting does not fling
        if (!Inertia || lastDragFrame < Time.FrameCount - 1) Velocity = Vector2.Zero;
    }

    protected internal override void Update()
    {
        if (Content == null || Content.destroyed) return;
        float wheel = Input.MouseScroll;
        if (wheel != 0f && RectTransform.ContainsScreenPoint(Input.MousePosition))
        {
            Velocity = Vector2.Zero;
            // wheel up shows what lies above (or, in a sideways view, to the left)
            ScrollBy(Vertical ? new Vector2(0f, -wheel * ScrollSensitivity) : new Vector2(wheel * ScrollSensitivity, 0f));
        }
        if (dragging || Velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var want = Velocity * dt;
        var moved = MoveContent(want);
        var v = Velocity * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        // an edge stops the glide along its axis
        if (MathF.Abs(moved.X - want.X) > 1e-3f) v.X = 0f;
        if (MathF.Abs(moved.Y - want.Y) > 1e-3f) v.Y = 0f;
        Velocity = v.LengthSquared() < 1f ? Vector2.Zero : v;
    }

    Vector2 ScreenDeltaToView(Vector2 screenDelta)
    {
        var a = UiAffine.Of(Transform);
        return a.TryInverse(a.Origin + new Vector2(screenDelta.X, -screenDelta.Y), out var local) ? local : Vector2.Zero;
    }

    /// <summary>The view's rectangle and the content's bounds, both in the view's own units.</summary>
    bool Measure(out Rect view, out Vector2 min, out Vector2 max)
    {
        view = default; min = max = default;
        var content = Content;
        if (content == null || content.destroyed || gameObject == null) return false;
        content.SyncChain();
        RectTransform.SyncChain();
        view = RectTransform.Rect;
        var viewAffine = UiAffine.Of(Transform);
        var contentAffine = UiAffine.Of(content.Transform);
        var r = content.Rect;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4] { new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax) };
        foreach (var c in corners)
        {
            if (!viewAffine.TryInverse(contentAffine.Apply(c), out var p)) return false;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return true;
    }

    /// <summary>Moves the content by <paramref name="wish"/> (view units), then back inside the limits; returns the move made.</summary>
    Vector2 MoveContent(Vector2 wish)
    {
        if (!Measure(out var view, out var min, out var max)) return Vector2.Zero;
        var size = max - min;
        var move = new Vector2(
            Horizontal ? Limit(min.X + wish.X, size.X, view.X, view.Width, startAtLow: true) - min.X : 0f,
            Vertical ? Limit(min.Y + wish.Y, size.Y, view.Y, view.Height, startAtLow: false) - min.Y : 0f);
        if (MathF.Abs(move.X) < 1e-4f) move.X = 0f;
        if (MathF.Abs(move.Y) < 1e-4f) move.Y = 0f;
        if (move == Vector2.Zero) return move;
        // the move in view units, as a change of the content's place in its parent
        var viewAffine = UiAffine.Of(Transform);
        var world = viewAffine.X * move.X + viewAffine.Y * move.Y;
        var parent = Content!.Transform.Parent;
        var local = world;
        if (parent != null)
        {
            var pa = UiAffine.Of(parent);
            if (!pa.TryInverse(pa.Origin + world, out local)) return Vector2.Zero;
        }
        Content.AnchoredPosition += local;
        Raise();
        return move;
    }

    /// <summary>The lowest edge the content may have along one axis.</summary>
    static float Limit(float start, float size, float viewStart, float viewSize, bool startAtLow)
    {
        if (size <= viewSize)
            return startAtLow ? viewStart : viewStart + viewSize - size; // left edges, or top edges
        return Math.Clamp(start, viewStart + viewSize - size, viewStart);
    }

    void Raise()
    {
        var handler = OnValueChanged;
        if (handler == null) return;
        try { handler(NormalizedPosition); }
        catch (Exception e) { Debug.LogError($"UiScrollRect '{gameObject?.Name}' value changed handler failed: {e}"); }
    }
}
