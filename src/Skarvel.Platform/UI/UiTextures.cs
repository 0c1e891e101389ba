using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Pictures for the UI drawn in code: white shapes (tinted by the image colour) with smooth edges,
/// and a gold coin. Results are cached per size and shared: do not change their pixels.
/// </summary>
public static class UiTextures
{
    static readonly Dictionary<string, Texture2D> cache = new();
    static readonly Color32 Ink = new(40, 40, 48, 255);

    /// <summary>A white rounded rectangle; nine-slice-free, so draw it near its own size.</summary>
    public static Texture2D RoundedRect(int width = 128, int height = 64, int radius = 16) =>
        Cached($"rrect{width}x{height}r{radius}", () =>
        {
            float r = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
            var half = new Vector2(width, height) / 2f;
            return Paint(width, height, "rounded rect", p => Sdf.RoundedBox(p - half, half, r));
        });

    /// <summary>A white disc.</summary>
    public static Texture2D Circle(int size = 64) =>
        Cached($"circle{size}", () => Paint(size, size, "circle", p => Vector2.Distance(p, new Vector2(size / 2f)) - size / 2f + 0.5f));

    /// <summary>A white arrow pointing right (rotate or mirror the image for other directions).</summary>
    public static Texture2D Arrow(int size = 64) =>
        Cached($"arrow{size}", () =>
        {
            float s = size;
            var head = new[] { new Vector2(s * 0.45f, s * 0.12f), new Vector2(s * 0.94f, s * 0.5f), new Vector2(s * 0.45f, s * 0.88f) };
            var shaftHalf = new Vector2(s * 0.22f, s * 0.13f);
            var shaftCentre = new Vector2(s * 0.3f, s * 0.5f);
            return Paint(size, size, "arrow", p => MathF.Min(Sdf.Polygon(p, head), Sdf.RoundedBox(p - shaftCentre, shaftHalf, s * 0.03f)));
        });

    /// <summary>A white pause sign: two rounded bars.</summary>
    public static Texture2D PauseIcon(int size = 64) =>
        Cached($"pause{size}", () =>
        {
            float s = size;
            var half = new Vector2(s * 0.12f, s * 0.34f);
            var a = new Vector2(s * 0.32f, s * 0.5f);
            var b = new Vector2(s * 0.68f, s * 0.5f);
            return Paint(size, size, "pause", p => MathF.Min(Sdf.RoundedBox(p - a, half, s * 0.05f), Sdf.RoundedBox(p - b, half, s * 0.05f)));
        });

    /// <summary>A white five-pointed star.</summary>
    public static Texture2D StarIcon(int size = 64) =>
        Cached($"star{size}", () =>
        {
            var pts = new Vector2[10];
            var c = new Vector2(size / 2f, size * 0.53f);
            for (int i = 0; i < 10; i++)
            {
                float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
                float rad = (i % 2 == 0 ? 0.48f : 0.2f) * size;
                pts[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rad;
            }
            return Paint(size, size, "star", p => Sdf.Polygon(p, pts));
        });

    /// <summary>A gold coin with a darker rim and a raised centre.</summary>
    public static Texture2D CoinIcon(int size = 64) =>
        Cached($"coin{size}", () =>
        {
            var t = new Texture2D(size, size, "coin") { Repeat = false };
            var c = new Vector2(size / 2f);
            float outer = size / 2f - 0.5f, rim = outer * 0.78f;
            var gold = new Vector3(1f, 0.78f, 0.18f);
            var dark = new Vector3(0.78f, 0.5f, 0.08f);
            var light = new Vector3(1f, 0.93f, 0.55f);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float d = Vector2.Distance(p, c);
                    float cover = Math.Clamp(outer - d + 0.5f, 0f, 1f);
                    if (cover <= 0f) { t.SetPixel(x, y, default); continue; }
                    float inRim = Math.Clamp(d - rim + 0.5f, 0f, 1f);
                    // light from the top left on the face
                    float shade = Math.Clamp(0.5f - (p.X - c.X + p.Y - c.Y) / (size * 1.4f), 0f, 1f);
                    var face = Vector3.Lerp(gold, light, shade * 0.6f);
                    // a vertical slot in the middle, like a stamped mark
                    if (MathF.Abs(p.X - c.X) < size * 0.07f && MathF.Abs(p.Y - c.Y) < size * 0.22f) face = Vector3.Lerp(face, dark, 0.7f);
                    var col = Vector3.Lerp(face, dark, inRim);
                    t.SetPixel(x, y, new Color32((byte)(col.X * 255), (byte)(col.Y * 255), (byte)(col.Z * 255), (byte)(cover * 255)));
                }
            t.Apply();
            return t;
        });

    /// <summary>A white hand with the index finger pointing up, outlined in dark grey so it shows on any background.</summary>
    public static Texture2D HandPointer(int size = 96) =>
        Cached($"hand{size}", () =>
        {
            float s = size;
            float Shape(Vector2 p)
            {
                float finger = Sdf.RoundedBox(p - new Vector2(s * 0.42f, s * 0.34f), new Vector2(s * 0.08f, s * 0.26f), s * 0.08f);
                float palm = Sdf.RoundedBox(p - new Vector2(s * 0.55f, s * 0.7f), new Vector2(s * 0.21f, s * 0.2f), s * 0.1f);
                float knuckles = Sdf.RoundedBox(p - new Vector2(s * 0.62f, s * 0.52f), new Vector2(s * 0.15f, s * 0.08f), s * 0.07f);
                float thumb = Sdf.RoundedBox(p - new Vector2(s * 0.3f, s * 0.64f), new Vector2(s * 0.07f, s * 0.14f), s * 0.07f);
                return MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
            }
            var t = new Texture2D(size, size, "hand") { Repeat = false };
            float line = Math.Max(1.5f, s * 0.035f);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = Shape(new Vector2(x + 0.5f, y + 0.5f));
                    float outer = Math.Clamp(0.5f - (d - line), 0f, 1f);
                    float inner = Math.Clamp(0.5f - d, 0f, 1f);
                    byte v = (byte)(Ink.R + (255 - Ink.R) * inner);
                    t.SetPixel(x, y, new Color32(v, v, (byte)(Ink.B + (255 - Ink.B) * inner), (byte)(outer * 255)));
                }
            t.Apply();
            return t;
        });

    static Texture2D Cached(string key, Func<Texture2D> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var t)) cache[key] = t = make();
            return t;
        }
    }

    /// <summary>Fills a white picture whose alpha is the coverage of the shape given by its signed distance in pixels.</summary>
    static Texture2D Paint(int w, int h, string name, Func<Vector2, float> distance)
    {
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) throw new ArgumentOutOfRangeException(nameof(w), $"UI picture size {w}x{h} is out of range");
        var t = new Texture2D(w, h, name) { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(cover * 255f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Signed distances (negative inside) of a few shapes, in pixels.</summary>
    static class Sdf
    {
        public static float RoundedBox(Vector2 p, Vector2 half, float r)
        {
            var q = Vector2.Abs(p) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }

        /// <summary>Distance to a simple polygon, negative inside (even-odd rule).</summary>
        public static float Polygon(Vector2 p, Vector2[] v)
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }
    }
}
