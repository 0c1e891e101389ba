using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Short-hand for building UI in scene builders. Positions are anchored positions in canvas units
/// (y up) measured from the anchor preset's point, sizes are canvas units (for
/// <see cref="UiAnchor.Stretch"/> the size is added to the parent's size, so (0, 0) fills it).
/// </summary>
public static class UiBuilder
{
    /// <summary>A root canvas with the 1280 × 720 reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        _ = c.RectTransform;
        return c;
    }

    /// <summary>An empty UI element (a group to put others in).</summary>
    public static RectTransform Rect(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent);
        var rt = RectTransform.EnsureRect(go);
        Place(rt, anchor, position, size);
        return rt;
    }

    /// <summary>Sets anchors, pivot, size and anchored position from a preset.</summary>
    public static void Place(RectTransform rt, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        rt.SetAnchor(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>A plain coloured rectangle, optionally with rounded corners.</summary>
    public static UiImage Panel(Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var img = Rect(parent, name, anchor, position, size).GameObject.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A picture (or a plain rectangle when <paramref name="texture"/> is null).</summary>
    public static UiImage Image(Transform parent, string name, Texture2D? texture, UiAnchor anchor, Vector2 position, Vector2 size, Color? color = null, bool preserveAspect = false)
    {
        var img = Rect(parent, name, anchor, position, size).GameObject.AddComponent<UiImage>();
        img.Texture = texture;
        img.Color = color ?? Color.White;
        img.PreserveAspect = preserveAspect;
        return img;
    }

    /// <summary>A text label.</summary>
    public static UiLabel Label(Transform parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Rect(parent, name, anchor, position, size).GameObject.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// A button: a rounded background image tinted by the button state, with a centred label child
    /// named "Text" (omitted when <paramref name="text"/> is empty).
    /// </summary>
    public static UiButton Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Action? onClick,
        UiAnchor anchor = UiAnchor.Center, Color? color = null, Texture2D? texture = null, float fontSize = 28f, Color? textColor = null)
    {
        var img = Image(parent, name, texture, anchor, position, size, color ?? new Color(0.16f, 0.5f, 0.9f));
        if (texture == null) img.CornerRadius = Math.Min(size.X, size.Y) * 0.2f;
        var button = img.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = img;
        if (onClick != null) button.OnClick += onClick;
        if (!string.IsNullOrEmpty(text))
        {
            var label = Label(img.Transform, "Text", text, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, fontSize, textColor ?? Color.White, bold: true);
            label.RaycastTarget = false;
        }
        return button;
    }

    /// <summary>A toggle: a box with a checkmark and a label to its right.</summary>
    public static UiToggle Toggle(Transform parent, string name, string text, Vector2 position, Vector2 size, bool isOn,
        Action<bool>? onValueChanged = null, UiAnchor anchor = UiAnchor.Center)
    {
        var root = Rect(parent, name, anchor, position, size);
        float box = size.Y;
        var background = Image(root.Transform, "Background", UiTextures.RoundedRect(64, 64, 12), UiAnchor.Left, Vector2.Zero, new Vector2(box, box), Color.White);
        var check = Image(background.Transform, "Checkmark", null, UiAnchor.Center, Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f), new Color(0.16f, 0.5f, 0.9f));
        check.CornerRadius = box * 0.1f;
        check.RaycastTarget = false;
        if (!string.IsNullOrEmpty(text))
        {
            var label = Label(root.Transform, "Label", text, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, size.Y * 0.6f, Color.White, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(left: box + 12f);
        }
        var toggle = root.GameObject.AddComponent<UiToggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null) toggle.OnValueChanged += onValueChanged;
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a fill and a round handle.</summary>
    public static UiSlider Slider(Transform parent, string name, Vector2 position, Vector2 size, float min, float max, float value,
        Action<float>? onValueChanged = null, UiAnchor anchor = UiAnchor.Center, bool wholeNumbers = false)
    {
        var track = Panel(parent, name, anchor, position, size, new Color(0.15f, 0.15f, 0.2f, 0.9f), size.Y * 0.5f);
        var fillArea = Rect(track.Transform, "Fill Area", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        var fill = Panel(fillArea.Transform, "Fill", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.16f, 0.5f, 0.9f), size.Y * 0.5f);
        fill.RaycastTarget = false;
        var handleArea = Rect(track.Transform, "Handle Slide Area", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        var handle = Image(handleArea.Transform, "Handle", UiTextures.Circle(64), UiAnchor.Center, Vector2.Zero, new Vector2(size.Y * 1.6f, size.Y * 1.6f));
        var slider = track.GameObject.AddComponent<UiSlider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        // the handle spans the track's height through its anchors; this makes it 1.6 times as tall
        handle.RectTransform.SizeDelta = new Vector2(size.Y * 1.6f, size.Y * 0.6f);
        if (onValueChanged != null) slider.OnValueChanged += onValueChanged;
        return slider;
    }
}
