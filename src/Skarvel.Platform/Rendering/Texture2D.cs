namespace Skarvel.Platform;

/// <summary>
/// A picture held as pixels in memory (made by our own code, or decoded from a file). Rows run top to
/// bottom. Hosts upload it to the GPU lazily and upload again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(width), "bad texture size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    /// <summary>Whether the picture repeats when texture coordinates leave [0, 1].</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>Smooth (bilinear) sampling, else nearest pixel.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Bumped by <see cref="Apply"/>; hosts re-upload when it changes.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>A one-coloured texture.</summary>
    public static Texture2D Solid(Color c, int size = 4)
    {
        var t = new Texture2D(size, size, "solid");
        t.Fill(c.ToColor32());
        return t;
    }
}
