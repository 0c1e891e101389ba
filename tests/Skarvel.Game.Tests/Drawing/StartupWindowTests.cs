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
        public readonly List<string> differences = new();
        public bool ran;

        protected override void Update()
        {
            if (ran) return;
            ran = true;
            var glyphs = RaylibUiPainter.Codepoints();
            var data = File.ReadAllBytes(RaylibUiPainter.BoldFontPath);
            var atlas = Task.Run(() => FontAtlas.Rasterise(data, RaylibUiPainter.FontBaseSize, glyphs)).Result;
            if (atlas == null) { differences.Add("the face was not rasterised"); return; }
            var ours = atlas.Upload();
            var raylibs = Raylib.LoadFontEx(RaylibUiPainter.BoldFontPath, RaylibUiPainter.FontBaseSize, glyphs, glyphs.Length);
            try
            {
                if ((ours.BaseSize, ours.GlyphCount, ours.GlyphPadding) != (raylibs.BaseSize, raylibs.GlyphCount, raylibs.GlyphPadding))
                    differences.Add($"size/count/padding {ours.BaseSize}/{ours.GlyphCount}/{ours.GlyphPadding} against {raylibs.BaseSize}/{raylibs.GlyphCount}/{raylibs.GlyphPadding}");
                for (int i = 0; i < Math.Min(ours.GlyphCount, raylibs.GlyphCount); i++)
                {
                    GlyphInfo a = ours.Glyphs[i], b = raylibs.Glyphs[i];
                    if (!ours.Recs[i].Equals(raylibs.Recs[i])) differences.Add($"glyph {i}: place in the atlas");
                    if ((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX) != (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX)) differences.Add($"glyph {i}: metrics");
                    if (!SamePixels(a.Image, b.Image)) differences.Add($"glyph {i}: picture");
                }
                var ta = Raylib.LoadImageFromTexture(ours.Texture);
                var tb = Raylib.LoadImageFromTexture(raylibs.Texture);
                if (!SamePixels(ta, tb)) differences.Add("the atlas texture");
                Raylib.UnloadImage(ta);
                Raylib.UnloadImage(tb);
                // the painter draws small text from the mipmaps: ours are made with the atlas, the driver makes raylib's
                var texture = raylibs.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                if (ours.Texture.Mipmaps != texture.Mipmaps) differences.Add($"{ours.Texture.Mipmaps} mipmap levels against {texture.Mipmaps}");
                for (int level = 1; level < Math.Min(ours.Texture.Mipmaps, texture.Mipmaps); level++)
                    if (!Level(ours.Texture, level).AsSpan().SequenceEqual(Level(texture, level))) differences.Add($"mipmap level {level}");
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

        /// <summary>A mipmap level of a gray-and-alpha texture (raylib keeps those as two-channel textures).</summary>
        static byte[] Level(Raylib_cs.Texture2D t, int level)
        {
            const uint Texture2DTarget = 0x0DE1, PackAlignment = 0x0D05, TwoChannels = 0x8227, Bytes = 0x1401;
            var pixels = new byte[Math.Max(1, t.Width >> level) * Math.Max(1, t.Height >> level) * 2];
            glBindTexture(Texture2DTarget, t.Id);
            glPixelStorei(PackAlignment, 1);
            fixed (byte* p = pixels) glGetTexImage(Texture2DTarget, level, TwoChannels, Bytes, p);
            glBindTexture(Texture2DTarget, 0);
            return pixels;
        }

        static bool SamePixels(Image a, Image b)
        {
            if (a.Width != b.Width || a.Height != b.Height || a.Format != b.Format) return false;
            int bytes = Raylib.GetPixelDataSize(a.Width, a.Height, a.Format);
            return new ReadOnlySpan<byte>(a.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Data, bytes));
        }
    }

    [DisplayFact]
    public void A_face_rasterised_on_a_worker_thread_is_the_font_raylib_loads_itself_down_to_the_mipmaps()
    {
        Assert.True(File.Exists(RaylibUiPainter.BoldFontPath), "the DejaVu fonts are installed by the launcher");
        CompareFonts? probe = null;
        int code = WindowHost.Run(new PlayOptions { Frames = 2, DataDir = folder, Scene = "fonts" },
            s => s.Register("fonts", _ => probe = new GameObject("probe").AddComponent<CompareFonts>()));
        Assert.Equal(0, code);
        Assert.True(probe!.ran);
        Assert.Empty(probe.differences);
    }

    [DisplayFact]
    public void The_first_scene_built_while_the_window_opens_sees_the_window_size()
    {
        (int, int)? seenInBuild = null;
        int code = WindowHost.Run(new PlayOptions { Frames = 2, DataDir = folder, Scene = "sized", Width = 960, Height = 540 },
            s => s.Register("sized", _ => seenInBuild = (Screen.Width, Screen.Height)));
        Assert.Equal(0, code);
        Assert.Equal((960, 540), seenInBuild);
        Assert.Equal((960, 540), (Screen.Width, Screen.Height));
    }
}
