using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A label (or any UI rectangle, directly under a screen-filling canvas) that follows a moving object
/// on screen, offset by <see cref="xValue"/>, <see cref="yValue"/> world units.
/// </summary>
public sealed class TrackObject : Behaviour
{
    public Transform? target;
    public Camera? mCamera;
    public float xValue, yValue;

    RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed || rect == null) return;
        var camera = mCamera ?? Camera.Main;
        if (camera == null) return;
        var p = target.Position;
        var screen = camera.WorldToScreenPoint(new Vector3(p.X + xValue, p.Y + yValue, p.Z));
        // the rectangle hangs from its canvas's centre, so the point goes there in canvas units
        if (GetComponentInParent<Canvas>() is not { } canvas) return;
        rect.SetAnchor(UiAnchor.Center);
        rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
