using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Base of the layout groups: each frame, before drawing, places the object's active children
/// (anchoring them at its top-left corner). Inactive children take no room.
/// </summary>
public abstract class LayoutGroup : Component
{
    readonly List<RectTransform> children = new();

    public UiPadding Padding { get; set; }
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal void Apply()
    {
        var self = GameObject.GetComponent<RectTransform>();
        if (self == null) return;
        children.Clear();
        var all = Transform.Children;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.GameObject.ActiveSelf) continue;
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r != null) children.Add(r);
        }
        if (children.Count > 0) Arrange(self.Size, children);
    }

    /// <summary>Places the children inside a group of the given size.</summary>
    protected abstract void Arrange(Vector2 size, IReadOnlyList<RectTransform> children);

    /// <summary>Places a child by its top-left corner, measured right and down from the group's top-left corner.</summary>
    protected static void Place(RectTransform child, Vector2 topLeftOffset, Vector2 size) => child.SetLayoutPlacement(topLeftOffset, size);
}
