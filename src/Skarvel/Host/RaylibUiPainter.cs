using System.Numerics;
using System.Text;
using Raylib_cs;
using Skarvel.Platform;
using PColor = Skarvel.Platform.Color;
using PRect = Skarvel.Platform.Rect;
using PTexture = Skarvel.Platform.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Skarvel.Host;

/// <summary>
/// Paints the UI toolkit with Raylib: plain and rounded rectangles, pictures, triangle fans (radial
/// fills), text in DejaVu Sans (regular and bold, loaded from the system's fonts; raylib's own font
/// when they are missing) and a stack of clip rectangles.
///
/// How the window host uses it, once per frame, after the 3D scene (after <c>EndMode3D</c>) and
/// before <c>EndDrawing</c> (or <c>EndTextureMode</c> when drawing into a picture):
/// <code>RaylibUiPainter.Shared.DrawFrame();</code>
/// which copies the window size into <see cref="Screen"/> and draws every canvas through
/// <see cref="UiSystem.Draw"/>. <see cref="DrawFrame(int, int)"/> takes an explicit size for a render
/// target that is not the window's size. Before closing the window call <see cref="DisposeShared"/>,
/// which frees the fonts and the GPU copies of the pictures.
///
/// Pictures are uploaded the first time they are drawn and again whenever their
/// <see cref="PTexture.Version"/> changes; copies not drawn for a while are freed.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    internal const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    internal const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    /// <summary>Glyph size the fonts are rasterised at; smaller text samples the mipmaps.</summary>
    internal const int FontBaseSize = 64;
    /// <summary>Frames a picture may go undrawn before its GPU copy is freed.</summary>
    const int KeepUnusedFrames = 600;

    static RaylibUiPainter? shared;

    sealed class GpuTexture
    {
        public RTexture Texture;
        public int Version;
        public long LastUsed;
    }

    readonly Dictionary<PTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<PRect> clips = new();
    readonly List<PTexture> evictBuffer = new();
    readonly Vector2[] roundedPoints = new Vector2[4 * 17 * 3];
    readonly Vector2[] roundedUvs = new Vector2[4 * 17 * 3];
    byte[] textBuffer = new byte[256];
    Font regular, bold;
    bool regularOwned, boldOwned, fontsLoaded, disposed, reportedDrawFailure;
    long frame;

    /// <summary>The painter the window host draws the UI with; made on first use (needs an open window).</summary>
    public static RaylibUiPainter Shared => shared ??= new RaylibUiPainter();

    /// <summary>Frees the shared painter's fonts and pictures (call before closing the window).</summary>
    public static void DisposeShared()
    {
        shared?.Dispose();
        shared = null;
    }

    /// <summary>Whether text is drawn with the DejaVu Sans regular face (false: raylib's built-in font).</summary>
    public bool HasSystemFont => regularOwned;

    /// <summary>GPU copies of pictures currently held.</summary>
    public int CachedTextureCount => textures.Count;

    /// <summary>Draws the whole UI for the window's current size.</summary>
    public void DrawFrame() => DrawFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Draws the whole UI for a drawing area of the given size in pixels.</summary>
    public void DrawFrame(int width, int height)
    {
        if (disposed || !Raylib.IsWindowReady()) return;
        if (width > 0) Screen.Width = width;
        if (height > 0) Screen.Height = height;
        EnsureFonts();
        frame++;
        clips.Clear();
        try
        {
            UiSystem.Draw(this);
        }
        catch (Exception e)
        {
            if (!reportedDrawFailure)
            {
                reportedDrawFailure = true;
                Debug.LogError($"Drawing the UI failed: {e}");
            }
        }
        finally
        {
            if (clips.Count > 0)
            {
                clips.Clear();
                Raylib.EndScissorMode();
            }
        }
        if (frame % 120 == 0) Evict();
    }

    // ===================== shapes =====================

    public void FillRect(PRect rect, PColor color, float rotationDegrees = 0f)
    {
        if (!(rect.Width > 0f && rect.Height > 0f) || color.A <= 0f) return;
        var c = ToRaylib(color);
        if (rotationDegrees == 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), c);
            return;
        }
        var centre = rect.Center;
        Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, rect.Width, rect.Height), new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), rotationDegrees, c);
    }

    public void FillRoundedRect(PRect rect, float radius, PColor color, float rotationDegrees = 0f)
    {
        if (!(rect.Width > 0f && rect.Height > 0f) || color.A <= 0f) return;
        float shortest = Math.Min(rect.Width, rect.Height);
        radius = Math.Clamp(float.IsNaN(radius) ? 0f : radius, 0f, shortest * 0.5f);
        if (radius < 0.5f) { FillRect(rect, color, rotationDegrees); return; }
        int segments = Math.Clamp((int)MathF.Ceiling(radius / 3f), 3, 16);
        if (rotationDegrees == 0f)
        {
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), radius * 2f / shortest, segments, ToRaylib(color));
            return;
        }
        // rotated: a fan around the centre through the four corner arcs
        var centre = rect.Center;
        float angle = rotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector2 Turn(Vector2 p)
        {
            var d = p - centre;
            return centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(rect.XMax - radius, rect.Y + radius), new(rect.XMax - radius, rect.YMax - radius),
            new(rect.X + radius, rect.YMax - radius), new(rect.X + radius, rect.Y + radius),
        };
        int n = 0;
        Vector2 first = default, prev = default;
        for (int k = 0; k < 4; k++)
        {
            float start = -90f + k * 90f;
            for (int i = 0; i <= segments; i++)
            {
                float a = (start + 90f * i / segments) * (MathF.PI / 180f);
                var p = Turn(corners[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
                if (k == 0 && i == 0) { first = prev = p; continue; }
                n = AddFanTriangle(n, Turn(centre), prev, p);
                prev = p;
            }
        }
        n = AddFanTriangle(n, Turn(centre), prev, first);
        DrawTriangles(roundedPoints.AsSpan(0, n), roundedUvs.AsSpan(0, n), null, color);
    }

    int AddFanTriangle(int n, Vector2 a, Vector2 b, Vector2 c)
    {
        if (n + 3 > roundedPoints.Length) return n;
        roundedPoints[n] = a; roundedPoints[n + 1] = b; roundedPoints[n + 2] = c;
        roundedUvs[n] = roundedUvs[n + 1] = roundedUvs[n + 2] = new Vector2(0.5f);
        return n + 3;
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, PTexture? texture, PColor tint)
    {
        int count = points.Length - points.Length % 3;
        if (count < 3 || tint.A <= 0f) return;
        var c = ToRaylib(tint);
        uint id = texture != null ? Gpu(texture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < count; i += 3)
        {
            // raylib keeps only triangles wound counter-clockwise on screen
            int b = i + 1, d = i + 2;
            var e1 = points[b] - points[i];
            var e2 = points[d] - points[i];
            if (e1.X * e2.Y - e1.Y * e2.X > 0f) (b, d) = (d, b);
            Vertex(points, uvs, i);
            Vertex(points, uvs, b);
            Vertex(points, uvs, d);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, int i)
    {
        var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(points[i].X, points[i].Y);
    }

    // ===================== pictures =====================

    public void DrawTexture(PTexture texture, PRect destination, PRect source, PColor tint, float rotationDegrees = 0f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(destination.Width > 0f && destination.Height > 0f) || tint.A <= 0f) return;
        var gpu = Gpu(texture);
        // source in pixels; a negative size mirrors along that axis (raylib wants the lower corner and a negative size)
        float sx = source.X * texture.Width, sy = source.Y * texture.Height;
        float sw = source.Width * texture.Width, sh = source.Height * texture.Height;
        if (sw < 0f) sx += sw;
        if (sh < 0f) sy += sh;
        var src = new Rectangle(sx, sy, sw, sh);
        var centre = destination.Center;
        var dest = new Rectangle(centre.X, centre.Y, destination.Width, destination.Height);
        Raylib.DrawTexturePro(gpu, src, dest, new Vector2(destination.Width * 0.5f, destination.Height * 0.5f), rotationDegrees, ToRaylib(tint));
    }

    RTexture Gpu(PTexture tex)
    {
        if (!textures.TryGetValue(tex, out var gpu))
        {
            fixed (Color32* px = tex.Pixels)
            {
                var img = new Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(img), Version = tex.Version };
            }
            tex.ReleasePixels(); // a painted picture is made again should it be wanted once more
            textures[tex] = gpu;
            ApplySampling(gpu.Texture, tex);
        }
        else if (gpu.Version != tex.Version)
        {
            fixed (Color32* px = tex.Pixels) Raylib.UpdateTexture(gpu.Texture, px);
            gpu.Version = tex.Version;
            ApplySampling(gpu.Texture, tex);
        }
        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    static void ApplySampling(RTexture t, PTexture tex)
    {
        Raylib.SetTextureWrap(t, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(t, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    void Evict()
    {
        evictBuffer.Clear();
        foreach (var (t, g) in textures)
            if (frame - g.LastUsed > KeepUnusedFrames) evictBuffer.Add(t);
        foreach (var t in evictBuffer)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
        evictBuffer.Clear();
    }

    // ===================== text =====================

    public void DrawText(string text, Vector2 position, float fontSize, PColor color) => DrawText(text, position, fontSize, color, false, 0f);

    public void DrawText(string text, Vector2 position, float fontSize, PColor color, bool bold, float rotationDegrees)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f) || color.A <= 0f) return;
        EnsureFonts();
        var font = bold ? this.bold : regular;
        float spacing = Spacing(font, fontSize);
        var c = ToRaylib(color);
        fixed (byte* p = Utf8(text))
        {
            if (rotationDegrees == 0f) Raylib.DrawTextEx(font, (sbyte*)p, position, fontSize, spacing, c);
            else Raylib.DrawTextPro(font, (sbyte*)p, position, Vector2.Zero, rotationDegrees, fontSize, spacing, c);
        }
    }

    public Vector2 MeasureText(string text, float fontSize) => MeasureText(text, fontSize, false);

    public Vector2 MeasureText(string text, float fontSize, bool bold)
    {
        if (!(fontSize > 0f)) return Vector2.Zero;
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, fontSize);
        EnsureFonts();
        var font = bold ? this.bold : regular;
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, Spacing(font, fontSize));
    }

    /// <summary>The text as null-terminated UTF-8 in a reused buffer (no allocation per call).</summary>
    byte[] Utf8(string text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > textBuffer.Length) textBuffer = new byte[Math.Max(need, textBuffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, textBuffer);
        textBuffer[n] = 0;
        return textBuffer;
    }

    /// <summary>Raylib's own font is drawn with a tenth of the size between letters; the TrueType faces need none.</summary>
    float Spacing(Font font, float fontSize) =>
        font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? fontSize / 10f : 0f;

    /// <summary>Uploads the fonts now (during loading), so the first frame that shows text does not wait for them.</summary>
    public void PrepareFonts() => EnsureFonts();

    void EnsureFonts()
    {
        if (fontsLoaded || !Raylib.IsWindowReady()) return;
        fontsLoaded = true;
        var (regularAtlas, boldAtlas) = TakeRasterisedFonts();
        regularOwned = TryUpload(RegularFontPath, regularAtlas, out regular);
        boldOwned = TryUpload(BoldFontPath, boldAtlas, out bold);
        if (!regularOwned)
        {
            Debug.LogWarning($"UI font {RegularFontPath} not found or unreadable; using raylib's built-in font");
            regular = Raylib.GetFontDefault();
        }
        if (!boldOwned) bold = regular;
    }

    static Task<FontAtlas?>? regularRaster, boldRaster;

    /// <summary>
    /// Starts rasterising both faces on worker threads (no window needed): the window host calls this
    /// before it opens the window, and the painter's first use only uploads the atlases.
    /// </summary>
    public static void RasteriseFontsInBackground()
    {
        if (regularRaster != null) return;
        var glyphs = Codepoints();
        regularRaster = Task.Run(() => Rasterise(RegularFontPath, glyphs));
        boldRaster = Task.Run(() => Rasterise(BoldFontPath, glyphs));
    }

    static (FontAtlas?, FontAtlas?) TakeRasterisedFonts()
    {
        RasteriseFontsInBackground();
        var r = regularRaster!.GetAwaiter().GetResult();
        var b = boldRaster!.GetAwaiter().GetResult();
        regularRaster = boldRaster = null; // a later painter (a new window) rasterises again
        return (r, b);
    }

    static FontAtlas? Rasterise(string path, int[] glyphs)
    {
        try
        {
            return File.Exists(path) ? FontAtlas.Rasterise(File.ReadAllBytes(path), FontBaseSize, glyphs) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"UI font {path} could not be read: {e.Message}");
            return null;
        }
    }

    static bool TryUpload(string path, FontAtlas? atlas, out Font font)
    {
        font = default;
        if (atlas == null) return false;
        try
        {
            font = atlas.Upload();
            if (font.Texture.Id == 0) { Raylib.UnloadFont(font); font = default; return false; }
            DropGlyphImages(font);
            // smaller text samples the atlas's mipmaps, made with it on the worker thread
            if (font.Texture.Mipmaps <= 1)
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                font.Texture = texture;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"UI font {path} could not be loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Frees the CPU copy of every glyph that raylib keeps beside the atlas (about a megabyte a face):
    /// text is drawn and measured from the atlas texture, the glyph rectangles and advances alone.
    /// Unloading the font later skips the freed pictures.
    /// </summary>
    internal static void DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.Image.Data == null) continue;
            Raylib.UnloadImage(glyph.Image);
            glyph.Image = new Image { Data = null, Width = glyph.Image.Width, Height = glyph.Image.Height, Mipmaps = 1, Format = glyph.Image.Format };
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks menu texts use (dashes, quotes, ellipsis, bullet, euro, star).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(230);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2190, 0x2192 });
        return list.ToArray();
    }

    // ===================== clipping =====================

    public void PushClip(PRect rect)
    {
        if (clips.Count > 0) rect = Intersect(rect, clips[^1]);
        clips.Add(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0) Scissor(clips[^1]);
        else Raylib.EndScissorMode();
    }

    static void Scissor(PRect r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static PRect Intersect(PRect a, PRect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y), x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new PRect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!Raylib.IsWindowReady()) { textures.Clear(); return; }
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        textures.Clear();
        if (regularOwned) Raylib.UnloadFont(regular);
        if (boldOwned) Raylib.UnloadFont(bold);
        regularOwned = boldOwned = false;
    }
}
