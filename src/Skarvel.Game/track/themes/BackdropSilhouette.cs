using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The pictures of a level's backdrop: a skyline of one shape ("hills", "dunes", "mountains",
/// "peaks") varied by a seed, one picture per layer (far layers taller and softer). Each picture
/// repeats seamlessly across its width, so a layer can slide by for parallax, and its edge is
/// anti-aliased: every column's outline falls between pixels, covered by its fraction.
/// </summary>
public static class BackdropSilhouette
{
    public static readonly string[] Shapes = ["hills", "dunes", "mountains", "peaks"];
    public const int Width = 1024, Height = 256;

    static readonly Dictionary<string, Texture2D> cache = new();

    /// <summary>The outline's height (0..1 of the picture) at u in [0, 1), for one layer (0 the main layer, 1 the far one, 2 the near one).</summary>
    public static float Profile(string shape, int seed, int layer, float u)
    {
        float a = u * MathF.PI * 2f;
        float p1 = Phase(seed, layer, 1), p2 = Phase(seed, layer, 2), p3 = Phase(seed, layer, 3);
        float baseline = layer switch { 1 => 0.62f, 2 => 0.34f, _ => 0.5f };
        float h = shape switch
        {
            // rounded rolling hills
            "dunes" => 0.1f * MathF.Pow(0.5f + 0.5f * MathF.Sin(3f * a + p1), 1.6f) + 0.05f * MathF.Sin(7f * a + p2) + 0.02f * MathF.Sin(15f * a + p3),
            // ridges with sharp tops
            "mountains" => 0.2f * Triangle(4f * a + p1) + 0.08f * Triangle(9f * a + p2) + 0.025f * MathF.Sin(23f * a + p3),
            // a few tall spires over a low range
            "peaks" => 0.28f * MathF.Pow(MathF.Abs(MathF.Sin(3f * a + p1)), 6f) + 0.06f * Triangle(11f * a + p2) + 0.02f * MathF.Sin(29f * a + p3),
            _ => 0.12f * MathF.Sin(2f * a + p1) + 0.06f * MathF.Sin(5f * a + p2) + 0.03f * MathF.Sin(9f * a + p3),
        };
        return Math.Clamp(baseline + h, 0.05f, 0.97f);
    }

    /// <summary>
    /// How much of a layer's quad, from its bottom, holds its whole skyline: above it every row of
    /// the picture is clear in every column, so what the quad draws there blends nothing into the
    /// sky. The quad samples its rows from just inside (1/Height to 1 - 1/Height, see
    /// BackdropLayer); a clear row is kept above the highest outline for smooth sampling to read.
    /// </summary>
    public static float QuadCoverage(string shape, int seed, int layer)
    {
        float top = 0f;
        for (int x = 0; x < Width; x++) top = MathF.Max(top, Profile(shape, seed, layer, x / (float)Width) * Height);
        // a row k from the bottom has some cover while k < top: rows up to ceil(top) + 1, the clear
        // one included, end ceil(top) + 2 rows from the bottom, sampled at (rows - 1) / (Height - 2) of the quad
        float rows = MathF.Ceiling(top) + 2f;
        return MathF.Min(1f, (rows - 1f) / (Height - 2f));
    }

    /// <summary>A triangle wave in [-1, 1] with period 2π: sharp ridges.</summary>
    static float Triangle(float x)
    {
        float t = x / (MathF.PI * 2f);
        t -= MathF.Floor(t);
        return 1f - 4f * MathF.Abs(t - 0.5f);
    }

    static float Phase(int seed, int layer, int k)
    {
        uint h = 2166136261u;
        foreach (int v in new[] { seed, layer, k })
        {
            h ^= (uint)v;
            h *= 16777619u;
        }
        return (h % 6283u) / 1000f;
    }

    /// <summary>The layer's picture: white, lighter toward the outline, clear above it (tinted by the material).</summary>
    public static Texture2D Texture(string shape, int seed, int layer)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"{shape}:{seed}:{layer}");
        if (cache.TryGetValue(key, out var cached)) return cached;
        // painted, not held: the renderer drops the pixels once the picture is on the GPU (a megabyte a layer)
        var t = Texture2D.Painted(Width, Height, "Backdrop " + key, pixels =>
        {
            for (int x = 0; x < Width; x++)
            {
                float top = Profile(shape, seed, layer, x / (float)Width) * Height; // pixels from the bottom
                for (int y = 0; y < Height; y++)
                {
                    float fromBottom = Height - 1 - y + 0.5f;
                    float cover = Math.Clamp(top - fromBottom + 0.5f, 0f, 1f);
                    // a soft light band under the outline gives the range some roundness
                    float shade = 0.78f + 0.22f * Math.Clamp(1f - (top - fromBottom) / (Height * 0.35f), 0f, 1f);
                    pixels[y * Width + x] = new Color(shade, shade, shade, cover).ToColor32();
                }
            }
        });
        t.Repeat = true;
        t.Smooth = true;
        cache[key] = t;
        return t;
    }
}
