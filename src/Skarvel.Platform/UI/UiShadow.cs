using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// A drop shadow under the graphics of its object: each one is drawn a second time first, moved by
/// <see cref="EffectDistance"/> and painted in <see cref="EffectColor"/> (whose alpha is multiplied by
/// the graphic's own). Press effects switch it off and on through <see cref="Component.Enabled"/>.
/// </summary>
public sealed class UiShadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in the element's own units, y up (the default falls below and to the right).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
}
