using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The HUD rectangle of the drag pad: forwards pointer down, horizontal drag movement and pointer
/// up to the scene's <see cref="Touchpad"/>.
/// </summary>
public sealed class DragPadArea : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Touchpad? touchpad;

    public void OnPointerDown(PointerEventData data) => touchpad?.PointerDown();
    public void OnPointerUp(PointerEventData data) => touchpad?.PointerUp();
    public void OnDrag(PointerEventData data) => touchpad?.Drag(data.Delta.X);
}
