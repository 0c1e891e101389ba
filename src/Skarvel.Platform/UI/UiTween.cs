using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Tweens for UI elements on the engine's tween runner. Each belongs to the element's object, so
/// <see cref="Tween.Cancel(GameObject, bool)"/> and <see cref="Tween.CountRunning(GameObject)"/> see
/// it and it stops when the object is destroyed. Moving, scaling and turning an element work with
/// the plain transform tweens (<see cref="Tween.MoveLocal"/>, <see cref="Tween.Scale"/>, …) because
/// an element's place is its local position; these add what lives on UI components. The start value
/// is read when the tween is made, so a delayed tween starts from the value at that moment.
/// </summary>
public static class UiTween
{
    /// <summary>Blends a graphic's colour (including its alpha) to <paramref name="to"/>.</summary>
    public static TweenHandle Color(UiGraphic graphic, Color to, float time)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.Value(graphic.Color, to, time, c => { if (!graphic.IsDestroyed) graphic.Color = c; }, graphic.GameObject);
    }

    /// <summary>Fades a graphic's own alpha, keeping its colour.</summary>
    public static TweenHandle Alpha(UiGraphic graphic, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.Value(graphic.Color.A, to, time, a => { if (!graphic.IsDestroyed) graphic.Color = graphic.Color.WithAlpha(a); }, graphic.GameObject);
    }

    /// <summary>Fades a whole subtree through its canvas group.</summary>
    public static TweenHandle Alpha(CanvasGroup group, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.Value(group.Alpha, to, time, a => { if (!group.IsDestroyed) group.Alpha = a; }, group.GameObject);
    }

    /// <summary>Slides an element's anchored position (canvas units, from its anchor reference point).</summary>
    public static TweenHandle AnchoredPosition(RectTransform rect, Vector2 to, float time)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var from = rect.AnchoredPosition;
        return Tween.Value(new Vector3(from, 0f), new Vector3(to, 0f), time,
            p => { if (!rect.IsDestroyed) rect.AnchoredPosition = new Vector2(p.X, p.Y); }, rect.GameObject);
    }

    /// <summary>Grows or shrinks an element to a size in canvas units, whatever its anchors.</summary>
    public static TweenHandle Size(RectTransform rect, Vector2 to, float time)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var from = rect.Size;
        return Tween.Value(new Vector3(from, 0f), new Vector3(to, 0f), time,
            s => { if (!rect.IsDestroyed) rect.SetSize(new Vector2(s.X, s.Y)); }, rect.GameObject);
    }

    /// <summary>Blends an image's fill amount (a progress bar or a radial timer).</summary>
    public static TweenHandle FillAmount(UiImage image, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tween.Value(image.FillAmount, to, time, f => { if (!image.IsDestroyed) image.FillAmount = f; }, image.GameObject);
    }
}
