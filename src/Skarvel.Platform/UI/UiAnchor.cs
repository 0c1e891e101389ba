namespace Skarvel.Platform;

/// <summary>
/// Anchor presets: where in its parent an element is anchored. Each point preset also puts the
/// element's pivot on the same point, so a position of (0, 0) sits the element in that corner or edge.
/// <see cref="Stretch"/> fills the parent; its size is then added to the parent's size.
/// </summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }
