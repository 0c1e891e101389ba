using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skarvel.Host;

/// <summary>
/// A TrueType face made ready for raylib in two halves. <see cref="Rasterise"/> is the CPU work of
/// raylib's own font loading (each glyph rasterised, then packed into one atlas picture, each glyph's
/// picture cut from the atlas), with the same calls and settings, so the result is the same font; it
/// touches no GL state and may run on any thread while the window opens. The atlas's mipmaps are
/// made here too. <see cref="Upload"/> then makes the atlas texture on the thread that owns the window.
/// <para>Raylib's atlas is gray and alpha with the gray at full white everywhere; it is kept as its
/// alpha alone, one byte a pixel instead of two, and the texture reads it as white with that alpha
/// (a swizzle), which is what the two channels sampled to: half the atlas's memory on the GPU side,
/// the same picture.</para>
/// </summary>
internal sealed unsafe partial class FontAtlas
{
    const uint Texture2DTarget = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int GlOne = 1, GlRed = 0x1903;

    [LibraryImport("libGL.so.1")] private static partial void glBindTexture(uint target, uint texture);
    [LibraryImport("libGL.so.1")] private static partial void glTexParameteri(uint target, uint name, int value);

    /// <summary>Pixels raylib leaves around each glyph of a TrueType atlas.</summary>
    public const int GlyphPadding = 4;

    Font font;
    Image atlas;
    bool taken;

    FontAtlas(Font font, Image atlas)
    {
        this.font = font;
        this.atlas = atlas;
    }

    /// <summary>The face in <paramref name="fileData"/> rasterised at <paramref name="size"/> pixels; null when it is not a usable font.</summary>
    public static FontAtlas? Rasterise(byte[] fileData, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(fileData);
        ArgumentNullException.ThrowIfNull(codepoints);
        if (fileData.Length == 0 || codepoints.Length == 0 || size <= 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            return null;
        }
        // as raylib does: each glyph keeps its picture cut from the atlas (used when text is drawn into an image)
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha) atlas = AllWhite(atlas) ? AlphaWithMipmaps(atlas) : WithMipmaps(atlas);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return new FontAtlas(font, atlas);
    }

    /// <summary>
    /// The atlas (gray and alpha, one byte each) with its whole chain of smaller copies down to one
    /// pixel, one after the other in one block as raylib uploads them. Each pixel of a smaller copy
    /// is the rounded mean of the rounded means of two pairs of pixels above it, which is what the
    /// software GL driver's own mipmap generation gives, byte for byte; made here it costs a few
    /// milliseconds on this thread instead of some 90 ms of the driver compiling its blit program
    /// on the main thread.
    /// </summary>
    internal static Image WithMipmaps(Image level0)
    {
        int w = level0.Width, h = level0.Height, levels = 1, total = w * h * 2;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh * 2;
        }
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(level0.Data, data, total, w * h * 2);
        byte* src = data;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + w * h * 2;
            for (int y = 0; y < nh; y++)
            {
                byte* row0 = src + Math.Min(2 * y, h - 1) * w * 2, row1 = src + Math.Min(2 * y + 1, h - 1) * w * 2;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1) * 2, x1 = Math.Min(2 * x + 1, w - 1) * 2;
                    for (int c = 0; c < 2; c++)
                    {
                        int top = (row0[x0 + c] + row0[x1 + c] + 1) >> 1, bottom = (row1[x0 + c] + row1[x1 + c] + 1) >> 1;
                        dst[(y * nw + x) * 2 + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
        Raylib.UnloadImage(level0);
        return new Image { Data = data, Width = level0.Width, Height = level0.Height, Mipmaps = levels, Format = level0.Format };
    }

    /// <summary>Whether every pixel of a gray-and-alpha picture is full white (only its alpha tells anything).</summary>
    internal static bool AllWhite(Image grayAlpha)
    {
        var bytes = new ReadOnlySpan<byte>(grayAlpha.Data, grayAlpha.Width * grayAlpha.Height * 2);
        for (int i = 0; i < bytes.Length; i += 2)
            if (bytes[i] != 255) return false;
        return true;
    }

    /// <summary>
    /// The alpha of a gray-and-alpha atlas, one byte a pixel, with its chain of smaller copies made as
    /// <see cref="WithMipmaps"/> makes the alpha's (each channel is averaged on its own, so these are
    /// the same bytes); the format says gray, and <see cref="Upload"/> makes the texture read it as alpha.
    /// </summary>
    internal static Image AlphaWithMipmaps(Image grayAlpha)
    {
        int w = grayAlpha.Width, h = grayAlpha.Height, levels = 1, total = w * h;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh;
        }
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        byte* source = (byte*)grayAlpha.Data;
        for (int i = 0; i < w * h; i++) data[i] = source[i * 2 + 1];
        byte* src = data;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + w * h;
            for (int y = 0; y < nh; y++)
            {
                byte* row0 = src + Math.Min(2 * y, h - 1) * w, row1 = src + Math.Min(2 * y + 1, h - 1) * w;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int top = (row0[x0] + row0[x1] + 1) >> 1, bottom = (row1[x0] + row1[x1] + 1) >> 1;
                    dst[y * nw + x] = (byte)((top + bottom + 1) >> 1);
                }
            }
            src = dst;
            w = nw;
            h = nh;
        }
        Raylib.UnloadImage(grayAlpha);
        return new Image { Data = data, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The atlas as it will be uploaded (tests compare it with raylib's own loading).</summary>
    public Image AtlasImage => atlas;

    /// <summary>Makes the atlas texture (the window must be open, on its thread) and hands over the font; it is then the caller's to unload.</summary>
    public Font Upload()
    {
        if (taken) throw new InvalidOperationException("the font was handed over already");
        taken = true;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        if (atlas.Format == PixelFormat.UncompressedGrayscale && font.Texture.Id != 0)
        {
            // the one channel is the alpha; the colour is white
            glBindTexture(Texture2DTarget, font.Texture.Id);
            glTexParameteri(Texture2DTarget, SwizzleR, GlOne);
            glTexParameteri(Texture2DTarget, SwizzleG, GlOne);
            glTexParameteri(Texture2DTarget, SwizzleB, GlOne);
            glTexParameteri(Texture2DTarget, SwizzleA, GlRed);
            glBindTexture(Texture2DTarget, 0);
        }
        Raylib.UnloadImage(atlas);
        atlas = default;
        return font;
    }

    /// <summary>Frees a font that was never uploaded.</summary>
    public void Discard()
    {
        if (taken) return;
        taken = true;
        Raylib.UnloadImage(atlas);
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }
}
