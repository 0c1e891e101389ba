using System.Numerics;

namespace Skarvel.Platform;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer as the UI sees it: the mouse (<see cref="MousePointerId"/>) or a finger (its id).
/// Positions are window pixels with the origin at the top left, like <see cref="Input"/>.
/// The UI reuses one instance per pointer; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the pointer's previous frame.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }
    public PointerButton Button { get; set; }
    /// <summary>Clicks in quick succession on the same object: 1, 2 for a double click, ….</summary>
    public int ClickCount { get; set; }
    /// <summary>Whether a drag is under way.</summary>
    public bool Dragging { get; set; }
    /// <summary>The top-most UI object under the pointer, if any.</summary>
    public GameObject? Hovered { get; set; }
    /// <summary>The object that took the current press.</summary>
    public GameObject? PressTarget { get; set; }
}
