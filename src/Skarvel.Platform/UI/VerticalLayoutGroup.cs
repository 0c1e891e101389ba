/*
 * Adds up the children's heights and gaps first, because the vertical alignment needs the total,
 * then walks down the list giving each child its rectangle through Place.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>Stacks the children top to bottom with <see cref="Spacing"/> between them.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretch every child to the group's inner width.</summary>
    public bool ChildControlWidth { get; set; }

    protected override void Arrange(Vector2 size, IReadOnlyList<RectTransform> children)
    {
        var p = Padding;
        float innerW = size.X - p.Left - p.Right, innerH = size.Y - p.Top - p.Bottom;
        float total = Spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++) total += children[i].Size.Y;
        // Shares out the spare height: inner height 100 and two children 20 high with spacing 10
        // total 50, so a factor of 0.5 starts them at 25 and 55 below the top padding.
        float y = p.Top + (innerH - total) * ChildAlignment.Vertical();
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var s = c.Size;
            if (ChildControlWidth) s.X = innerW;
            float x = p.Left + (innerW - s.X) * ChildAlignment.Horizontal();
            Place(c, new Vector2(x, y), s);
            y += s.Y + Spacing;
        }
    }
}
