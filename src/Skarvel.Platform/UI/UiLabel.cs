using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Text inside the element's rectangle: lines split at '\n' and, with a <see cref="WrapWidth"/>,
/// wrapped at word boundaries; aligned by <see cref="Alignment"/>. Optional outline and drop shadow.
/// Sizes are canvas units. Labels do not catch the pointer unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    string text = "";
    readonly List<string> lines = new();
    string laidOutText = "";
    float laidOutFont = -1f, laidOutWrap = -1f;
    bool laidOutBold;

    public UiLabel() { RaycastTarget = false; }

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Width in canvas units at which lines wrap; 0 or less keeps each line whole.</summary>
    public float WrapWidth { get; set; }
    /// <summary>Line height as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Outline colour, or null for none.</summary>
    public Color? OutlineColor { get; set; }
    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>Drop-shadow colour, or null for none.</summary>
    public Color? ShadowColor { get; set; }
    /// <summary>Drop-shadow offset in canvas units (y up: negative is below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>The lines as last laid out for drawing.</summary>
    public IReadOnlyList<string> Lines => lines;

    protected override void Draw(IUiPainter painter, float alpha, float screenHeight)
    {
        if (text.Length == 0) return;
        var color = DrawColor(alpha);
        if (color.A <= 0f) return;
        var affine = UiAffine.Of(Transform);
        float sx = affine.ScaleX, sy = MathF.Abs(affine.ScaleY);
        if (sx <= 1e-6f || sy <= 1e-6f || FontSize <= 0f || float.IsNaN(FontSize)) return;
        float fontPx = FontSize * sy;
        LayOut(painter, fontPx, WrapWidth > 0f ? WrapWidth * sx : 0f);
        float lineH = painter.MeasureText("Ag", fontPx, Bold).Y * Math.Max(LineSpacing, 0.01f) / sy;
        var r = RectTransform.Rect;
        float blockH = lineH * lines.Count;
        float v = Alignment.Vertical(), hz = Alignment.Horizontal();
        float top = r.YMax - (r.Height - blockH) * v;
        float rotation = -affine.AngleDegrees;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float w = painter.MeasureText(line, fontPx, Bold).X / sx;
            var local = new Vector2(r.X + (r.Width - w) * hz, top - i * lineH);
            if (ShadowColor is { } shadow)
                DrawOne(painter, affine, line, local + ShadowOffset, fontPx, Tinted(shadow, color.A), rotation, screenHeight);
            if (OutlineColor is { } outline && OutlineWidth > 0f)
            {
                var oc = Tinted(outline, color.A);
                float o = OutlineWidth;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawOne(painter, affine, line, local + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, fontPx, oc, rotation, screenHeight);
                }
            }
            DrawOne(painter, affine, line, local, fontPx, color, rotation, screenHeight);
        }
    }

    static Color Tinted(Color c, float alpha) => c.WithAlpha(c.A * alpha);

    void DrawOne(IUiPainter painter, UiAffine affine, string line, Vector2 localTopLeft, float fontPx, Color color, float rotation, float screenHeight) =>
        painter.DrawText(line, affine.ToScreenPoint(localTopLeft, screenHeight), fontPx, color, Bold, rotation);

    void LayOut(IUiPainter painter, float fontPx, float wrapPx)
    {
        if (laidOutText == text && laidOutFont == fontPx && laidOutWrap == wrapPx && laidOutBold == Bold && lines.Count > 0) return;
        laidOutText = text; laidOutFont = fontPx; laidOutWrap = wrapPx; laidOutBold = Bold;
        lines.Clear();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapPx <= 0f || painter.MeasureText(raw, fontPx, Bold).X <= wrapPx) { lines.Add(raw); continue; }
            var words = raw.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && painter.MeasureText(candidate, fontPx, Bold).X > wrapPx)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
    }
}
