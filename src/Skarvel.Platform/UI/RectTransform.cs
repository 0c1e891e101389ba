using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// The rectangle of a UI element, in canvas units with y up. The element's place is kept in its
/// <see cref="Transform.LocalPosition"/> (x, y), so tweens and game code move elements through the
/// transform as usual; <see cref="AnchoredPosition"/> is the same place measured from the anchor
/// reference point in the parent's rectangle. When the parent's size changes (for example the canvas
/// after a window resize) the element keeps its anchored position and its local position follows.
/// Rotation and scale come from the transform and apply to the element and its children.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), sizeDelta = new(100f, 100f);
    Vector2 anchored;
    Vector2 lastWritten, lastReference;
    bool synced;
    Transform? cachedParent;
    RectTransform? parentRect;
    internal Canvas? canvas;

    /// <summary>The object's rectangle, added when missing.</summary>
    public static RectTransform EnsureRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle (0..1, y up).</summary>
    public Vector2 AnchorMin { get => anchorMin; set { Sync(); anchorMin = value; Write(); } }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle (0..1, y up).</summary>
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); anchorMax = value; Write(); } }

    /// <summary>The point of the rectangle that sits at its position and that it rotates and scales about (0..1, y up).</summary>
    public Vector2 Pivot { get => pivot; set { Sync(); pivot = value; Write(); } }

    /// <summary>The size added to the anchored part of the parent: the plain size when both anchors are the same point.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { Sync(); sizeDelta = value; Write(); } }

    /// <summary>The pivot's position relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchored; }
        set { Sync(); anchored = value; Write(); }
    }

    /// <summary>The width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (canvas != null && canvas.IsRootCanvas) return canvas.CanvasSize;
            var parent = ParentRect;
            var ps = parent?.Size ?? Vector2.Zero;
            return ps * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>Sets the size, whatever the anchors: the size delta is chosen to give it.</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - ps * (anchorMax - anchorMin);
    }

    /// <summary>
    /// The rectangle in the element's own canvas units, relative to its pivot: X, Y is the lower-left
    /// corner (y up here, unlike screen rectangles).
    /// </summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            var p = canvas != null && canvas.IsRootCanvas ? new Vector2(0.5f) : pivot;
            return new Rect(-p.X * s.X, -p.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle this element covers on screen, in window pixels (origin top left), bounding any rotation.</summary>
    public Rect GetScreenRect()
    {
        SyncChain();
        return GetScreenRectNoSync();
    }

    internal Rect GetScreenRectNoSync()
    {
        var a = UiAffine.Of(Transform);
        var r = Rect;
        float h = Screen.Height;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4] { new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax) };
        foreach (var c in corners)
        {
            var w = a.Apply(c);
            var s = new Vector2(w.X, h - w.Y);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether a window pixel lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var a = UiAffine.Of(Transform);
        if (!a.TryInverse(new Vector2(screen.X, Screen.Height - screen.Y), out var local)) return false;
        return Rect.Contains(local);
    }

    /// <summary>The parent's rectangle, or null when the parent is not a UI element.</summary>
    internal RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (p != cachedParent || (p != null && (parentRect == null || parentRect.destroyed)))
            {
                cachedParent = p;
                parentRect = p?.GameObject.GetComponent<RectTransform>();
            }
            return parentRect;
        }
    }

    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var t = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return new Vector2(pr.X + pr.Width * t.X, pr.Y + pr.Height * t.Y);
    }

    /// <summary>
    /// Brings the anchored position and the local position into agreement: a local position changed
    /// by someone else is taken over, and a moved anchor reference moves the local position.
    /// </summary>
    internal void Sync()
    {
        if (canvas != null && canvas.IsRootCanvas) { canvas.ApplyScreenTransform(); return; }
        if (gameObject == null) return;
        var lp = Transform.LocalPosition;
        var reference = AnchorReference();
        if (!synced) { anchored = new Vector2(lp.X, lp.Y) - reference; synced = true; }
        else if (lp.X != lastWritten.X || lp.Y != lastWritten.Y) anchored = new Vector2(lp.X, lp.Y) - lastReference;
        Place(lp, reference);
    }

    /// <summary>Syncs every UI ancestor from the top down, then this element.</summary>
    internal void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    void Write()
    {
        if (canvas != null && canvas.IsRootCanvas) return;
        Place(Transform.LocalPosition, AnchorReference());
    }

    void Place(Vector3 lp, Vector2 reference)
    {
        var want = reference + anchored;
        if (want.X != lp.X || want.Y != lp.Y) Transform.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        lastWritten = want;
        lastReference = reference;
        synced = true;
    }

    /// <summary>Used by layout groups: anchors at the parent's top-left corner and places the element there.</summary>
    internal void SetLayoutPlacement(Vector2 topLeftOffset, Vector2 size)
    {
        Sync();
        anchorMin = anchorMax = new Vector2(0f, 1f);
        sizeDelta = size;
        anchored = new Vector2(topLeftOffset.X + pivot.X * size.X, -(topLeftOffset.Y + (1f - pivot.Y) * size.Y));
        Write();
    }

    /// <summary>Applies an anchor preset; point presets move the pivot to the same point.</summary>
    public void SetAnchor(UiAnchor preset)
    {
        Sync();
        var size = Size;
        Vector2 p = preset switch
        {
            UiAnchor.TopLeft => new(0f, 1f), UiAnchor.Top => new(0.5f, 1f), UiAnchor.TopRight => new(1f, 1f),
            UiAnchor.Left => new(0f, 0.5f), UiAnchor.Right => new(1f, 0.5f),
            UiAnchor.BottomLeft => new(0f, 0f), UiAnchor.Bottom => new(0.5f, 0f), UiAnchor.BottomRight => new(1f, 0f),
            _ => new(0.5f, 0.5f),
        };
        if (preset == UiAnchor.Stretch)
        {
            anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f);
            sizeDelta = Vector2.Zero;
        }
        else
        {
            anchorMin = anchorMax = pivot = p;
            sizeDelta = size;
        }
        Write();
    }

    /// <summary>Fills the parent, leaving the given margins (canvas units) on each side.</summary>
    public void Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        Sync();
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchored = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Write();
    }
}
