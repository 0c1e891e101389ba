/*
 * Compares work done ahead of the window with the same work done in place. CompareFonts is a probe
 * placed in a small scene; inside a running window it loads one face through FontAtlas and through
 * raylib, and collects the differences as text. The font test runs the host for two frames and
 * reads the probe afterwards. Level, Drawn and SamePixels give the probe its raw mipmap bytes, its
 * rendered text and its image comparison. The last test checks that a scene builder already sees
 * the requested window size.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Verbs;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>Work the window host does ahead, off the main thread, while the window opens: the same results as done in place.</summary>
[Collection("Console")]
public sealed unsafe class StartupWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>On its first update (the window open, on its thread) loads a face both ways and notes every difference.</summary>
    sealed class CompareFonts : Behaviour
    {
        /// <summary>
        /// Differences are collected rather than asserted, so one run reports them together and the
        /// test can show the list after the window has closed.
        /// </summary>
        public readonly List<string> differences = new();
        public bool ran;

        protected override void Update()
        {
            // The host runs two frames; the flag keeps the comparison to the first update.
            if (ran) return;
            ran = true;
            var glyphs = RaylibUiPainter.Codepoints();
            var data = File.ReadAllBytes(RaylibUiPainter.BoldFontPath);
            // Only the rasterising goes to a worker thread. Upload creates a texture, so it stays
            // on this thread, which owns the graphics context.
            var atlas = Task.Run(() => FontAtlas.Rasterise(data, RaylibUiPainter.FontBaseSize, glyphs)).Result;
            // Neither font is loaded yet, so there is nothing to unload on this path.
            if (atlas == null) { differences.Add("the face was not rasterised"); return; }
            var ours = atlas.Upload();
            var raylibs = Raylib.LoadFontEx(RaylibUiPainter.BoldFontPath, RaylibUiPainter.FontBaseSize, glyphs, glyphs.Length);
            try
            {
                if ((ours.BaseSize, ours.GlyphCount, ours.GlyphPadding) != (raylibs.BaseSize, raylibs.GlyphCount, raylibs.GlyphPadding))
                    differences.Add($"size/count/padding {ours.BaseSize}/{ours.GlyphCount}/{ours.GlyphPadding} against {raylibs.BaseSize}/{raylibs.GlyphCount}/{raylibs.GlyphPadding}");
                // The smaller count bounds the loop because Glyphs and Recs are raw pointers with
                // no range check; a differing count has been noted above.
                for (int i = 0; i < Math.Min(ours.GlyphCount, raylibs.GlyphCount); i++)
                {
                    GlyphInfo a = ours.Glyphs[i], b = raylibs.Glyphs[i];
                    if (!ours.Recs[i].Equals(raylibs.Recs[i])) differences.Add($"glyph {i}: place in the atlas");
                    if ((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX) != (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX)) differences.Add($"glyph {i}: metrics");
                    if (!SamePixels(a.Image, b.Image)) differences.Add($"glyph {i}: picture");
                }
                // the atlas is kept as its alpha alone: raylib's gray is full white everywhere, its alpha is ours
                var texture = raylibs.Texture;
                // Texture is a struct, and this call writes the new mipmap count into the local
                // copy. The copy is stored back so that the font carries the count when it is
                // filtered and drawn below.
                Raylib.GenTextureMipmaps(ref texture);
                raylibs.Texture = texture;
                if (ours.Texture.Format != PixelFormat.UncompressedGrayscale) differences.Add($"the atlas is kept as {ours.Texture.Format}");
                if (ours.Texture.Mipmaps != texture.Mipmaps) differences.Add($"{ours.Texture.Mipmaps} mipmap levels against {texture.Mipmaps}");
                // the painter draws small text from the mipmaps: ours are made with the atlas, the driver makes raylib's
                for (int level = 0; level < Math.Min(ours.Texture.Mipmaps, texture.Mipmaps); level++)
                {
                    var alpha = Level(ours.Texture, level, channels: 1);
                    var grayAlpha = Level(texture, level, channels: 2);
                    // The raylib texture has two bytes per texel, gray then alpha: texel 5 of our
                    // atlas is compared with byte 11, and byte 10 must be 255. The break keeps one
                    // note per level.
                    for (int i = 0; i < alpha.Length; i++)
                        if (grayAlpha[2 * i] != 255 || grayAlpha[2 * i + 1] != alpha[i]) { differences.Add($"mipmap level {level} at {i}"); break; }
                }
                // and text drawn with either, large and small (trilinear, as the painter sets), is the same picture
                Raylib.SetTextureFilter(ours.Texture, TextureFilter.Trilinear);
                Raylib.SetTextureFilter(raylibs.Texture, TextureFilter.Trilinear);
                // These images belong to nobody else, so the comparison frees them. The glyph
                // images compared above belong to their fonts and must not be freed there.
                if (!SamePixels(Drawn(ours), Drawn(raylibs), free: true)) differences.Add("text drawn with the atlas");
            }
            finally
            {
                Raylib.UnloadFont(ours);
                Raylib.UnloadFont(raylibs);
            }
        }

        [DllImport("libGL.so.1")] static extern void glBindTexture(uint target, uint texture);
        [DllImport("libGL.so.1")] static extern void glPixelStorei(uint name, int value);
        [DllImport("libGL.so.1")] static extern void glGetTexImage(uint target, int level, uint format, uint type, void* pixels);

        /// <summary>A mipmap level of a texture of one channel (gray) or two (gray and alpha), as stored.</summary>
        static byte[] Level(Raylib_cs.Texture2D t, int level, int channels)
        {
            const uint Texture2DTarget = 0x0DE1, PackAlignment = 0x0D05, OneChannel = 0x1903, TwoChannels = 0x8227, Bytes = 0x1401;
            // Each level halves the sides, down to 1: a 512 by 256 texture has a 64 by 32 level 3,
            // and at level 9 the height would shift to 0 without the Max.
            var pixels = new byte[Math.Max(1, t.Width >> level) * Math.Max(1, t.Height >> level) * channels];
            glBindTexture(Texture2DTarget, t.Id);
            // With the default alignment of 4, rows are padded: a one-channel level 2 texels wide
            // would take 4 bytes a row and run past the end of the array.
            glPixelStorei(PackAlignment, 1);
            fixed (byte* p = pixels) glGetTexImage(Texture2DTarget, level, channels == 1 ? OneChannel : TwoChannels, Bytes, p);
            // Leaves no texture bound, so later drawing does not start from this one.
            glBindTexture(Texture2DTarget, 0);
            return pixels;
        }

        /// <summary>A line of text at three sizes drawn with the font into a picture.</summary>
        static Image Drawn(Font font)
        {
            var target = Raylib.LoadRenderTexture(640, 200);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(20, 40, 90, 255));
            Raylib.DrawTextEx(font, "Ride! 1234 ÄÖ €", new System.Numerics.Vector2(4, 4), 64, 0, Raylib_cs.Color.White);
            Raylib.DrawTextEx(font, "Tap to continue – best 0:42.17", new System.Numerics.Vector2(4, 100), 22, 0, new Raylib_cs.Color(255, 200, 40, 255));
            Raylib.DrawTextEx(font, "small print, mipmapped", new System.Numerics.Vector2(4, 160), 11, 0, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            // The pixels are copied to CPU memory before the target is unloaded; the caller has to
            // free the returned image.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.UnloadRenderTexture(target);
            return image;
        }

        /// <summary>
        /// Compares size and format first, then raw bytes. With free set, both images are released
        /// whatever the result.
        /// </summary>
        static bool SamePixels(Image a, Image b, bool free = false)
        {
            bool same = a.Width == b.Width && a.Height == b.Height && a.Format == b.Format;
            if (same)
            {
                // The byte count comes from the first image alone, which is valid for both only
                // because size and format have matched.
                int bytes = Raylib.GetPixelDataSize(a.Width, a.Height, a.Format);
                same = new ReadOnlySpan<byte>(a.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Data, bytes));
            }
            if (free) { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
            return same;
        }
    }

    [DisplayFact]
    public void A_face_rasterised_on_a_worker_thread_is_the_font_raylib_loads_itself_down_to_the_mipmaps()
    {
        Assert.True(File.Exists(RaylibUiPainter.BoldFontPath), "the DejaVu fonts are installed by the launcher");
        CompareFonts? probe = null;
        // The builder runs inside the host, so the probe is handed out through the captured
        // variable and read once the run is over.
        int code = WindowHost.Run(new PlayOptions { Frames = 2, DataDir = folder, Scene = "fonts" },
            s => s.Register("fonts", _ => probe = new GameObject("probe").AddComponent<CompareFonts>()));
        Assert.Equal(0, code);
        // Without this check, a probe that never updated would pass with an empty list.
        Assert.True(probe!.ran);
        Assert.Empty(probe.differences);
    }

    [DisplayFact]
    public void The_first_scene_built_while_the_window_opens_sees_the_window_size()
    {
        (int, int)? seenInBuild = null;
        // The size is captured in the builder itself; it stays null if the builder never runs, and
        // the comparison below then fails.
        int code = WindowHost.Run(new PlayOptions { Frames = 2, DataDir = folder, Scene = "sized", Width = 960, Height = 540 },
            s => s.Register("sized", _ => seenInBuild = (Screen.Width, Screen.Height)));
        Assert.Equal(0, code);
        Assert.Equal((960, 540), seenInBuild);
        Assert.Equal((960, 540), (Screen.Width, Screen.Height));
    }
}
