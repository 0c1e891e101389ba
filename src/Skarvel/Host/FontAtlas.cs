using Raylib_cs;

namespace Skarvel.Host;

/// <summary>
/// A TrueType face made ready for raylib in two halves. <see cref="Rasterise"/> is the CPU work of
/// raylib's own font loading (each glyph rasterised, then packed into one atlas picture, each glyph's
/// picture cut from the atlas), with the same calls and settings, so the result is the same font; it
/// touches no GL state and may run on any thread while the window opens. <see cref="Upload"/> then
/// makes the atlas texture on the thread that owns the window.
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
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return new FontAtlas(font, atlas);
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
