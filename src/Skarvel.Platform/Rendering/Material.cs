using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and scale, transparency, an
/// emission colour, and named colour properties. "_Color" is <see cref="Color"/>,
/// "_EmissionColor" is <see cref="Emission"/> and "_MainTex" is <see cref="Texture"/>; other
/// colour properties exist only once declared with <see cref="DefineColor"/> (so
/// <see cref="HasProperty"/> tells materials that have, say, "_TintColor" from those that do not).
/// A declared "_TintColor" multiplies the drawn colour.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Material(string name = "Material") : this(name, Color.White) { }

    public Material(string name, Color color)
    {
        Name = name;
        colors[ColorProperty] = color;
        colors[EmissionProperty] = Color.Black;
        textures[MainTextureProperty] = null;
    }

    public string Name { get; set; }

    public Color Color { get => colors[ColorProperty]; set => colors[ColorProperty] = value; }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get => colors[EmissionProperty]; set => colors[EmissionProperty] = value; }

    /// <summary>The main picture, multiplied with the colour (null: plain colour).</summary>
    public Texture2D? Texture { get => textures[MainTextureProperty]; set => textures[MainTextureProperty] = value; }

    /// <summary>Added to texture coordinates after scaling (scrolling textures).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Blended over what is behind by its alpha, drawn after opaque surfaces, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn at its own colour, ignoring lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>Seen from both sides (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Draw order among transparent materials: higher draws later.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Declares a colour property (or sets it if it exists).</summary>
    public Material DefineColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        colors[name] = value;
        return this;
    }

    /// <summary>Declares a texture property (or sets it if it exists).</summary>
    public Material DefineTexture(string name, Texture2D? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        textures[name] = value;
        return this;
    }

    public bool HasProperty(string name) => name != null && (colors.ContainsKey(name) || textures.ContainsKey(name));

    /// <summary>Sets a declared colour property; an undeclared name changes nothing.</summary>
    public void SetColor(string name, Color value)
    {
        if (name != null && colors.ContainsKey(name)) colors[name] = value;
    }

    /// <summary>A colour property's value, or transparent black when the material has no such property.</summary>
    public Color GetColor(string name) => name != null && colors.TryGetValue(name, out var c) ? c : Color.Clear;

    /// <summary>Sets a declared texture property; an undeclared name changes nothing.</summary>
    public void SetTexture(string name, Texture2D? value)
    {
        if (name != null && textures.ContainsKey(name)) textures[name] = value;
    }

    public Texture2D? GetTexture(string name) => name != null && textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) { if (name == MainTextureProperty) TextureOffset = offset; }
    public void SetTextureScale(string name, Vector2 scale) { if (name == MainTextureProperty) TextureScale = scale; }
    public Vector2 GetTextureOffset(string name) => name == MainTextureProperty ? TextureOffset : Vector2.Zero;
    public Vector2 GetTextureScale(string name) => name == MainTextureProperty ? TextureScale : Vector2.One;

    /// <summary>The colour surfaces are drawn with: the main colour times the tint, when there is one.</summary>
    public Color DrawColor => colors.TryGetValue(TintColorProperty, out var tint) ? Color * tint : Color;

    /// <summary>A copy with the same properties (textures are shared, not copied).</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name)
        {
            TextureOffset = TextureOffset,
            TextureScale = TextureScale,
            Transparent = Transparent,
            Unlit = Unlit,
            DoubleSided = DoubleSided,
            RenderQueue = RenderQueue,
        };
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
