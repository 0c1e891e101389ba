using System.Numerics;

namespace Skarvel.Platform;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its transform's forward axis from infinitely far;
/// a point light shines from its position and fades out at <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    static readonly List<Light> all = new(4);

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Enabled lights on active objects.</summary>
    public static IReadOnlyList<Light> AllLights => all;

    /// <summary>The direction the light travels (directional lights).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDisable() => all.Remove(this);
}
