using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Colour blends that look even to the eye: lightness, colourfulness and hue of the Oklab space
/// (its polar form) each move steadily from one colour to the other, the hue the short way round,
/// instead of a straight line across RGB, which between two colourful colours of opposite hues
/// (peach to navy) passes through a muddy grey halfway.
/// </summary>
public static class ColorBlend
{
    public static Color Perceptual(Color a, Color b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        var (l1, a1, b1) = ToOklab(a);
        var (l2, a2, b2) = ToOklab(b);
        float c1 = MathF.Sqrt(a1 * a1 + b1 * b1), c2 = MathF.Sqrt(a2 * a2 + b2 * b2);
        float h1 = MathF.Atan2(b1, a1), h2 = MathF.Atan2(b2, a2);
        // a grey end has no hue of its own: it takes the other end's
        const float Grey = 0.02f;
        if (c1 < Grey) h1 = h2;
        if (c2 < Grey) h2 = h1;
        float dh = h2 - h1;
        if (dh > MathF.PI) dh -= 2f * MathF.PI;
        if (dh < -MathF.PI) dh += 2f * MathF.PI;
        float l = l1 + (l2 - l1) * t, c = c1 + (c2 - c1) * t, h = h1 + dh * t;
        var mixed = FromOklab(l, c * MathF.Cos(h), c * MathF.Sin(h));
        return new Color(mixed.R, mixed.G, mixed.B, a.A + (b.A - a.A) * t);
    }

    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    static float ToSrgb(float c) => c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    public static (float L, float A, float B) ToOklab(Color c)
    {
        float r = ToLinear(Math.Clamp(c.R, 0f, 1f)), g = ToLinear(Math.Clamp(c.G, 0f, 1f)), b = ToLinear(Math.Clamp(c.B, 0f, 1f));
        float l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        float m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        float s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return (0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s,
                1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
                0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
    }

    public static Color FromOklab(float L, float A, float B)
    {
        float l = L + 0.3963377774f * A + 0.2158037573f * B;
        float m = L - 0.1055613458f * A - 0.0638541728f * B;
        float s = L - 0.0894841775f * A - 1.2914855480f * B;
        l *= l * l; m *= m * m; s *= s * s;
        float r = 4.0767416621f * l - 3.3077115913f * m + 0.2309699292f * s;
        float g = -1.2684380046f * l + 2.6097574011f * m - 0.3413193965f * s;
        float b = -0.0041960863f * l - 0.7034186147f * m + 1.7076147010f * s;
        return new Color(Math.Clamp(ToSrgb(r), 0f, 1f), Math.Clamp(ToSrgb(g), 0f, 1f), Math.Clamp(ToSrgb(b), 0f, 1f), 1f);
    }
}
