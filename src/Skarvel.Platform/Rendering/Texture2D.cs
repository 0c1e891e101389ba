namespace Skarvel.Platform;

/// <summary>
/// A picture held as pixels in memory (made by our own code, or decoded from a file). Rows run top to
/// bottom. Hosts upload it to the GPU lazily and upload again when <see cref="Version"/> changes.
/// <para>A picture made by a painter (<see cref="Painted"/>) is never changed afterwards, so once a
/// host has it on the GPU it may drop the pixels (<see cref="ReleasePixels"/>); reading
/// <see cref="Pixels"/> again paints them anew, the same as before.</para>
/// </summary>
public sealed class Texture2D
{
    readonly Action<Color32[]>? paint;
    Color32[]? pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(width), "bad texture size");
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
    }

    Texture2D(int width, int height, string name, Action<Color32[]> paint) : this(width, height, name)
    {
        this.paint = paint;
        paint(pixels!);
    }

    /// <summary>
    /// A picture whose every pixel <paramref name="paint"/> writes (rows top to bottom, into an array
    /// of width × height that starts clear), the same each time it is called; it is called again
    /// whenever the pixels are wanted after a host dropped them, possibly on another thread.
    /// </summary>
    public static Texture2D Painted(int width, int height, string name, Action<Color32[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture2D(width, height, name, paint);
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The pixels; a painted picture whose pixels were dropped is painted again first.</summary>
    public Color32[] Pixels => pixels ?? Repaint();
    /// <summary>Whether the pixels are in memory now (a painted picture drops them once uploaded).</summary>
    public bool PixelsHeld => pixels != null;
    /// <summary>Made by a painter: fixed, and its pixels may be dropped.</summary>
    public bool IsPainted => paint != null;
    /// <summary>Whether the picture repeats when texture coordinates leave [0, 1].</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>Smooth (bilinear) sampling, else nearest pixel.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Bumped by <see cref="Apply"/>; hosts re-upload when it changes.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) { Unpainted(); Pixels[y * Width + x] = c; }
    public void Fill(Color32 c) { Unpainted(); Array.Fill(Pixels, c); }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() { Unpainted(); Version++; }

    /// <summary>
    /// Drops the pixels of a painted picture (a host calls it once the picture is on the GPU); the
    /// next read paints them again. Does nothing to another picture, whose pixels are its only copy:
    /// false then.
    /// </summary>
    public bool ReleasePixels()
    {
        if (paint == null) return false;
        pixels = null;
        return true;
    }

    Color32[] Repaint()
    {
        var fresh = new Color32[Width * Height];
        paint!(fresh);
        pixels = fresh;
        return fresh;
    }

    void Unpainted()
    {
        if (paint != null) throw new InvalidOperationException($"{Name} is made by its painter and does not change");
    }

    /// <summary>A one-coloured texture.</summary>
    public static Texture2D Solid(Color c, int size = 4)
    {
        var t = new Texture2D(size, size, "solid");
        t.Fill(c.ToColor32());
        return t;
    }
}
