using Raylib_cs;

namespace Skarvel.Host;

/// <summary>
/// A TrueType face made ready for raylib in two halves. <see cref="Rasterise"/> is the CPU work of
/// raylib's own font loading (each glyph rasterised, then packed into one atlas picture, each glyph's
/// picture cut from the atlas), with the same calls and settings, so the result is the same font; it
/// touches no GL state and may run on any thread while the window opens. The atlas's mipmaps are
/// made here too. <see cref="Upload"/> then makes the atlas texture on the thread that owns the window.
/// </summary>
internal sealed unsafe class FontAtlas
{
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
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha) atlas = WithMipmaps(atlas);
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

    /// <summary>The atlas as it will be uploaded (tests compare it with raylib's own loading).</summary>
    public Image AtlasImage => atlas;

    /// <summary>Makes the atlas texture (the window must be open, on its thread) and hands over the font; it is then the caller's to unload.</summary>
    public Font Upload()
    {
        if (taken) throw new InvalidOperationException("the font was handed over already");
        taken = true;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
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
