using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The look shared by the menu screens: a deep blue backdrop with a lighter band, a bold title
/// with a shadow, large rounded buttons, card panels and the coin counter. Scene builders use
/// these so every screen reads as one game.
/// </summary>
public static class MenuStyle
{
    public static readonly Color Night = new(0.07f, 0.09f, 0.16f);
    public static readonly Color Band = new(0.11f, 0.15f, 0.27f);
    public static readonly Color Card = new(0.16f, 0.2f, 0.33f);
    public static readonly Color CardLocked = new(0.12f, 0.13f, 0.19f);
    public static readonly Color Accent = new(1f, 0.76f, 0.18f);
    public static readonly Color Primary = new(0.93f, 0.42f, 0.13f);
    public static readonly Color Secondary = new(0.2f, 0.45f, 0.85f);
    public static readonly Color Green = new(0.2f, 0.65f, 0.32f);
    public static readonly Color Muted = new(0.33f, 0.37f, 0.48f);
    public static readonly Color Faint = new(1f, 1f, 1f, 0.62f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.62f);

    /// <summary>A menu canvas with its backdrop, a title (when given) and the focus navigation.</summary>
    public static (Canvas canvas, MenuFocus focus) Screen(string name, string title, Action? back)
    {
        var canvas = UiBuilder.Canvas(name);
        var t = canvas.Transform;
        UiBuilder.Panel(t, "backdrop", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Night);
        UiBuilder.Panel(t, "band", UiAnchor.Bottom, new Vector2(0, 0), new Vector2(1280, 120), Band);
        UiBuilder.Panel(t, "stripe", UiAnchor.Bottom, new Vector2(0, 120), new Vector2(1280, 5), Primary);
        if (!string.IsNullOrEmpty(title)) Title(t, title, new Vector2(0, -36));
        var focus = canvas.GameObject.AddComponent<MenuFocus>();
        focus.AddScope(canvas.GameObject, back);
        return (canvas, focus);
    }

    public static UiLabel Title(Transform parent, string text, Vector2 at, float size = 46f)
    {
        var label = UiBuilder.Label(parent, "title", text, UiAnchor.Top, at, new Vector2(900, 64), size, Color.White, bold: true);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        label.ShadowOffset = new Vector2(3f, -3f);
        return label;
    }

    public static UiButton Button(Transform parent, string name, string text, Vector2 at, Vector2 size, Action onClick,
        Color? color = null, UiAnchor anchor = UiAnchor.Center, float fontSize = 28f)
    {
        var b = UiBuilder.Button(parent, name, text, at, size, () => { ButtonHandler.Click(); onClick(); }, anchor, color ?? Secondary, fontSize: fontSize);
        b.HighlightedColor = new Color(1.1f, 1.1f, 1.1f);
        b.PressedColor = new Color(0.75f, 0.75f, 0.75f);
        ButtonEffect.AddTo(b.GameObject);
        return b;
    }

    /// <summary>A "Back" button in the top-left corner.</summary>
    public static UiButton BackButton(Transform parent, Action onClick) =>
        Button(parent, "backButton", "Back", new Vector2(30, -30), new Vector2(150, 56), onClick, Muted, UiAnchor.TopLeft, 24f);

    /// <summary>The coin counter in the top-right corner.</summary>
    public static UiLabel Coins(Transform parent)
    {
        var box = UiBuilder.Panel(parent, "coinsBox", UiAnchor.TopRight, new Vector2(-30, -30), new Vector2(200, 56), new Color(0f, 0f, 0f, 0.35f), 28f);
        UiBuilder.Image(box.Transform, "coinIcon", UiTextures.CoinIcon(), UiAnchor.Left, new Vector2(10, 0), new Vector2(40, 40));
        return UiBuilder.Label(box.Transform, "txt_totalCoins", SavedKeys.TotalCoins.Get().ToString(System.Globalization.CultureInfo.InvariantCulture),
            UiAnchor.Stretch, new Vector2(20, 0), new Vector2(-60, 0), 28f, Color.White, TextAnchor.MiddleCenter, bold: true);
    }

    /// <summary>A modal alert: a dark veil over the screen and a centred box (the veil's first child).</summary>
    public static (GameObject veil, RectTransform box) Alert(Transform parent, string name, Vector2 size)
    {
        var veil = UiBuilder.Panel(parent, name, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Shade);
        var box = UiBuilder.Panel(veil.Transform, "box", UiAnchor.Center, Vector2.Zero, size, Card, 22f);
        UiBuilder.Panel(box.Transform, "edge", UiAnchor.Top, Vector2.Zero, new Vector2(size.X, 8), Accent, 4f);
        return (veil.GameObject, box.RectTransform);
    }
}
