/*
 * Checks that a font still works after its CPU-side glyph images are freed. The test opens a
 * hidden window, loads a font with just the characters of the sample text, and records its drawn
 * pixels and measured size. It then drops the glyph images and compares a second drawing and
 * measurement with the first. DrawSample does the drawing both times, so the two byte arrays can
 * be compared directly.
 */
using System.Numerics;
using Raylib_cs;
using Skarvel.Host;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>
/// The UI fonts drop raylib's per-glyph CPU pictures once the atlas is on the GPU: text must still
/// measure and draw exactly as before, and unloading the font afterwards must not free anything twice.
/// </summary>
[Collection("Console")]
public sealed unsafe class GlyphImageTests
{
    const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string Sample = "Stunt Score 1280 \u2605 \u00e9\u00e0 \u2026";

    /// <summary>
    /// Draws the text small and large into the target and returns a managed copy of its pixels,
    /// four bytes each. The copy outlives the native image, which is freed here.
    /// </summary>
    static byte[] DrawSample(Font font, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTextEx(font, Sample, new Vector2(4, 4), 24, 0, Color.White);
        Raylib.DrawTextEx(font, Sample, new Vector2(4, 40), 64, 0, Color.White);
        // Ending texture mode flushes the queued text to the target, so it has to come before the
        // read-back.
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }

    [DisplayFact]
    public void Text_draws_and_measures_the_same_without_the_glyph_pictures()
    {
        Assert.True(File.Exists(FontPath), "the test needs the DejaVu fonts the game uses");
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 120, "glyphs");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // One int per char is enough because the sample has no surrogate pairs; Distinct keeps
            // a repeated letter from being loaded twice.
            int[] codepoints = Sample.Select(c => (int)c).Distinct().ToArray();
            var font = Raylib.LoadFontEx(FontPath, 64, codepoints, codepoints.Length);
            Assert.True(Raylib.IsFontValid(font));
            var target = Raylib.LoadRenderTexture(640, 120);
            try
            {
                var before = DrawSample(font, target);
                var sizeBefore = Raylib.MeasureTextEx(font, Sample, 24, 0);
                Assert.Contains(before, b => b > 128); // something was drawn

                RaylibUiPainter.DropGlyphImages(font);
                for (int i = 0; i < font.GlyphCount; i++) Assert.True(font.Glyphs[i].Image.Data == null);
                RaylibUiPainter.DropGlyphImages(font); // a second call finds nothing to free

                Assert.Equal(sizeBefore, Raylib.MeasureTextEx(font, Sample, 24, 0));
                Assert.Equal(before, DrawSample(font, target));
            }
            finally
            {
                // Both hold GPU objects, so they are released while the window's context still
                // exists. Unloading the font also frees its glyph images, which is why dropped
                // ones must be left null.
                Raylib.UnloadRenderTexture(target);
                Raylib.UnloadFont(font);
            }
        }
        finally { Raylib.CloseWindow(); }
    }
}
