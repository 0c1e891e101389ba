/*
 * Lays the children in a single row at their own widths: the widths and gaps are totalled, that
 * block is aligned, then each child is placed in list order.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>Lines the children up left to right with <see cref="Spacing"/> between them.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretch every child to the group's inner height.</summary>
    public bool ChildControlHeight { get; set; }

    protected override void Arrange(Vector2 size, IReadOnlyList<RectTransform> children)
    {
        var p = Padding;
        float innerW = size.X - p.Left - p.Right, innerH = size.Y - p.Top - p.Bottom;
        // One gap fewer than children: three children with spacing 10 start the total at 20.
        float total = Spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++) total += children[i].Size.X;
        float x = p.Left + (innerW - total) * ChildAlignment.Horizontal();
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = c.Size;
            // Leaves no spare height, so y below equals the top padding whatever the alignment.
            if (ChildControlHeight) s.Y = innerH;
            float y = p.Top + (innerH - s.Y) * ChildAlignment.Vertical();
            Place(c, new Vector2(x, y), s);
            x += s.X + Spacing;
        }
    }
}
