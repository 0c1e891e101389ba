using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and scale, transparency, an
/// emission colour, and named colour properties. "_Color" is <see cref="Color"/>,
/// "_EmissionColor" is <see cref="Emission"/> and "_MainTex" is <see cref="Texture"/>; other
/// colour properties exist only once declared with <see cref="DefineColor"/> (so
/// <see cref="HasProperty"/> tells materials that have, say, "_TintColor" from those that do not).
/// A declared "_TintColor" multiplies the drawn colour.
/// <para>The main colour, emission, tint and picture are also kept in fields, so the drawer reads
/// them each frame without looking names up; <see cref="Version"/> counts the changes that alter
/// how the surface is drawn.</para>
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    // copies of the entries the drawer reads every frame
    Color color, emission, tint;
    bool hasTint;
    Texture2D? mainTexture;
    Vector2 textureOffset, textureScale = Vector2.One;
    bool transparent, unlit, doubleSided;
    int renderQueue;

    public Material(string name = "Material") : this(name, Color.White) { }

    public Material(string name, Color color)
    {
        Name = name;
        PutColor(ColorProperty, color);
        PutColor(EmissionProperty, Color.Black);
        PutTexture(MainTextureProperty, null);
        Version = 0;
    }

    /// <summary>
    /// Bumped whenever a property changes to another value (the name aside): a drawer that kept
    /// what it made from this material knows it is stale. Setting a property to the value it has
    /// does not count.
    /// </summary>
    public int Version { get; private set; }

    void PutColor(string name, Color value)
    {
        if (colors.TryGetValue(name, out var old) && old == value) return;
        colors[name] = value;
        switch (name)
        {
            case ColorProperty: color = value; break;
            case EmissionProperty: emission = value; break;
            case TintColorProperty: tint = value; hasTint = true; break;
        }
        Version++;
    }

    void PutTexture(string name, Texture2D? value)
    {
        if (textures.TryGetValue(name, out var old) && ReferenceEquals(old, value)) return;
        textures[name] = value;
        if (name == MainTextureProperty) mainTexture = value;
        Version++;
    }

    void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    public string Name { get; set; }

    public Color Color { get => color; set => PutColor(ColorProperty, value); }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get => emission; set => PutColor(EmissionProperty, value); }

    /// <summary>The main picture, multiplied with the colour (null: plain colour).</summary>
    public Texture2D? Texture { get => mainTexture; set => PutTexture(MainTextureProperty, value); }

    /// <summary>Added to texture coordinates after scaling (scrolling textures).</summary>
    public Vector2 TextureOffset { get => textureOffset; set => Changed(ref textureOffset, value); }

    /// <summary>Texture coordinates are multiplied by this (tiling).</summary>
    public Vector2 TextureScale { get => textureScale; set => Changed(ref textureScale, value); }

    /// <summary>Blended over what is behind by its alpha, drawn after opaque surfaces, back to front.</summary>
    public bool Transparent { get => transparent; set => Changed(ref transparent, value); }

    /// <summary>Drawn at its own colour, ignoring lights.</summary>
    public bool Unlit { get => unlit; set => Changed(ref unlit, value); }

    /// <summary>Seen from both sides (no back-face culling).</summary>
    public bool DoubleSided { get => doubleSided; set => Changed(ref doubleSided, value); }

    /// <summary>Draw order among transparent materials: higher draws later.</summary>
    public int RenderQueue { get => renderQueue; set => Changed(ref renderQueue, value); }

    /// <summary>Declares a colour property (or sets it if it exists).</summary>
    public Material DefineColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        PutColor(name, value);
        return this;
    }

    /// <summary>Declares a texture property (or sets it if it exists).</summary>
    public Material DefineTexture(string name, Texture2D? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        PutTexture(name, value);
        return this;
    }

    public bool HasProperty(string name) => name != null && (colors.ContainsKey(name) || textures.ContainsKey(name));

    /// <summary>Sets a declared colour property; an undeclared name changes nothing.</summary>
    public void SetColor(string name, Color value)
    {
        if (name != null && colors.ContainsKey(name)) PutColor(name, value);
    }

    /// <summary>A colour property's value, or transparent black when the material has no such property.</summary>
    public Color GetColor(string name) => name != null && colors.TryGetValue(name, out var c) ? c : Color.Clear;

    /// <summary>Sets a declared texture property; an undeclared name changes nothing.</summary>
    public void SetTexture(string name, Texture2D? value)
    {
        if (name != null && textures.ContainsKey(name)) PutTexture(name, value);
    }

    public Texture2D? GetTexture(string name) => name != null && textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) { if (name == MainTextureProperty) TextureOffset = offset; }
    public void SetTextureScale(string name, Vector2 scale) { if (name == MainTextureProperty) TextureScale = scale; }
    public Vector2 GetTextureOffset(string name) => name == MainTextureProperty ? TextureOffset : Vector2.Zero;
    public Vector2 GetTextureScale(string name) => name == MainTextureProperty ? TextureScale : Vector2.One;

    /// <summary>The colour surfaces are drawn with: the main colour times the tint, when there is one.</summary>
    public Color DrawColor => hasTint ? color * tint : color;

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
        foreach (var (k, v) in colors) m.PutColor(k, v);
        foreach (var (k, v) in textures) m.PutTexture(k, v);
        return m;
    }

    public override string ToString() => Name;
}
