using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// An on-screen button that reports press and release (the drive buttons act while held): a
/// pointer going down on it calls <see cref="Pressed"/> with true, lifting it calls it with false.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public event Action<bool>? Pressed;
    public bool isHeld;

    public void OnPointerDown(PointerEventData data) => Set(true);
    public void OnPointerUp(PointerEventData data) => Set(false);

    void Set(bool held)
    {
        isHeld = held;
        Pressed?.Invoke(held);
    }
}
