using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// A picture, or a plain (optionally rounded) rectangle when it has no <see cref="Texture"/>.
/// <see cref="FillAmount"/> below 1 shows only part of it, cut horizontally, vertically or as a
/// clockwise or counter-clockwise sweep, from <see cref="FillOrigin"/>.
/// </summary>
public sealed class UiImage : UiGraphic
{
    float fill = 1f;
    readonly Vector2[] fanPoints = new Vector2[3 * 8], fanUvs = new Vector2[3 * 8];

    public Texture2D? Texture { get; set; }

    /// <summary>The shown part, 0..1.</summary>
    public float FillAmount { get => fill; set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="Platform.FillMethod"/> for the values.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's aspect ratio, fitting it inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Radius of rounded corners in canvas units for plain rectangles (0 = square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>The drawn rectangle in local canvas units, after keeping the aspect ratio.</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Texture == null || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = (float)Texture.Width / Texture.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
    }

    protected override void Draw(IUiPainter painter, float alpha, float screenHeight)
    {
        var color = DrawColor(alpha);
        if (color.A <= 0f || fill <= 0f) return;
        var r = DrawnRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var affine = UiAffine.Of(Transform);
        if (fill < 1f && FillMethod == FillMethod.Radial360)
        {
            DrawRadial(painter, affine, r, color, screenHeight);
            return;
        }
        // source rectangle in texture coordinates: v runs downwards, local y upwards
        var source = new Rect(0f, 0f, 1f, 1f);
        if (fill < 1f)
        {
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * fill;
                if (FillOrigin == 1) { r = new Rect(r.XMax - w, r.Y, w, r.Height); source = new Rect(1f - fill, 0f, fill, 1f); }
                else { r = new Rect(r.X, r.Y, w, r.Height); source = new Rect(0f, 0f, fill, 1f); }
            }
            else
            {
                float h = r.Height * fill;
                if (FillOrigin == 1) { r = new Rect(r.X, r.YMax - h, r.Width, h); source = new Rect(0f, 0f, 1f, fill); }
                else { r = new Rect(r.X, r.Y, r.Width, h); source = new Rect(0f, 1f - fill, 1f, fill); }
            }
        }
        var (dest, rotation, mirrored) = affine.ToScreen(r, screenHeight);
        if (dest.Width <= 0f || dest.Height <= 0f) return;
        if (Texture == null)
        {
            float radius = CornerRadius * MathF.Abs(affine.ScaleY);
            if (radius > 0f) painter.FillRoundedRect(dest, radius, color, rotation);
            else painter.FillRect(dest, color, rotation);
            return;
        }
        if (mirrored) source = new Rect(source.X, source.YMax, source.Width, -source.Height);
        painter.DrawTexture(Texture, dest, source, color, rotation);
    }

    /// <summary>Draws the swept part of the rectangle as a fan of triangles around its centre.</summary>
    void DrawRadial(IUiPainter painter, UiAffine affine, Rect r, Color color, float screenHeight)
    {
        float start = (FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * fill * (FillClockwise ? -1f : 1f);
        // corners of the square parameter space lie at 45° + k·90°; the boundary is straight between them
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        float dir = MathF.Sign(sweep);
        float first = dir > 0 ? MathF.Floor((start - 45f) / 90f + 1f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f - 1f) * 90f + 45f;
        for (float a = first; dir > 0 ? a < start + sweep : a > start + sweep; a += 90f * dir)
            angles[n++] = a;
        angles[n++] = start + sweep;
        int tris = n - 1, k = 0;
        var center = r.Center;
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        var c = affine.ToScreenPoint(center, screenHeight);
        Vector2 Boundary(float deg, out Vector2 uv)
        {
            float rad = deg * (MathF.PI / 180f);
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            uv = new Vector2((d.X + 1f) * 0.5f, 1f - (d.Y + 1f) * 0.5f);
            return affine.ToScreenPoint(center + d * half, screenHeight);
        }
        var prev = Boundary(angles[0], out var prevUv);
        for (int i = 1; i <= tris; i++)
        {
            var p = Boundary(angles[i], out var uv);
            fanPoints[k] = c; fanUvs[k++] = new Vector2(0.5f, 0.5f);
            fanPoints[k] = prev; fanUvs[k++] = prevUv;
            fanPoints[k] = p; fanUvs[k++] = uv;
            prev = p; prevUv = uv;
        }
        painter.DrawTriangles(fanPoints.AsSpan(0, k), fanUvs.AsSpan(0, k), Texture, color);
    }
}
