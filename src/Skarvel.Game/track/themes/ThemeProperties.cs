using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A scene's theme table. All arrays are indexed by theme number; the length of
/// <see cref="cameraBgColors"/> is the number of themes.
/// </summary>
public sealed class ThemeProperties : Behaviour
{
    /// <summary>Camera background (sky) colour per theme.</summary>
    public Color[] cameraBgColors = [];
    /// <summary>Tint of the backdrop plane per theme.</summary>
    public Color[] planeColors = [];
    /// <summary>Main texture of every ramp per theme.</summary>
    public Texture2D?[] rampTextures = [];

    public int Count => cameraBgColors.Length;
}
