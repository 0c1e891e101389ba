/*
 * Show puts a box and label on a new canvas whose attached component counts down each frame, fades
 * both, then destroys that canvas object.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A short message at the bottom of the screen that fades away by itself.</summary>
public sealed class MenuToast : Behaviour
{
    public const float Seconds = 2.5f;
    float left = Seconds;
    UiImage? box;
    UiLabel? label;

    public static MenuToast Show(string text)
    {
        var canvas = UiBuilder.Canvas("MenuToast", sortOrder: 950);
        var box = UiBuilder.Panel(canvas.Transform, "box", UiAnchor.Bottom, new Vector2(0, 60), new Vector2(820, 64), new Color(0.05f, 0.06f, 0.1f, 0.92f), 18f);
        box.RaycastTarget = false;
        var label = UiBuilder.Label(box.Transform, "text", text, UiAnchor.Stretch, Vector2.Zero, new Vector2(-30, 0), 24f, Color.White);
        var toast = canvas.GameObject.AddComponent<MenuToast>();
        toast.box = box;
        toast.label = label;
        return toast;
    }

    public string Text => label?.Text ?? "";

    protected override void Update()
    {
        // Unscaled time lets the message expire even while the game's time scale is 0.
        left -= Time.UnscaledDeltaTime;
        // Opaque until the last half second, then linear: 0.25 s left gives 0.5.
        float a = Math.Clamp(left / 0.5f, 0f, 1f);
        // Repeats the colour set in Show, so change both together or the box jumps on its first
        // update.
        if (box != null) box.Color = new Color(0.05f, 0.06f, 0.1f, 0.92f * a);
        if (label != null) label.Color = new Color(1f, 1f, 1f, a);
        if (left <= 0f) Destroy(GameObject);
    }
}
