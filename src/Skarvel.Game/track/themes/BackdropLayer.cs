using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// One layer of the backdrop, hanging in front of the race camera: its picture slides by as the
/// camera moves along the track, slower the further back the layer stands (parallax), and its tint
/// follows the themed main layer, hazed toward the sky for far layers and shaded for near ones.
/// </summary>
public sealed class BackdropLayer : Behaviour
{
    /// <summary>The camera the layer hangs from (its position drives the slide).</summary>
    public Camera? sky;
    /// <summary>How much of the camera's travel along x the picture follows: 0 stands still, larger moves faster.</summary>
    public float parallax = 0.25f;
    /// <summary>The layer's width in world units (one repeat of the picture).</summary>
    public float width = 420f;
    /// <summary>The themed layer whose tint this one follows (null: this is the themed layer).</summary>
    public Renderer? themed;
    /// <summary>For a far layer: how far the tint goes toward the sky colour (0..1).</summary>
    public float haze;
    /// <summary>For a near layer: a factor on the tint's brightness.</summary>
    public float shade = 1f;

    Renderer? own;

    protected override void Awake() => own = GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        if (own == null || sky == null) return;
        var material = own.Material;
        float x = sky.Transform.Position.X;
        // the picture repeats, so only the fraction matters; kept small so single precision stays exact
        float slide = x * parallax / MathF.Max(1f, width);
        // the picture repeats across, not up: its rows are sampled from just inside the top and the
        // bottom so the clear top never blends with the solid bottom row into a line across the sky
        material.TextureScale = new Vector2(1f, 1f - 2f / BackdropSilhouette.Height);
        material.TextureOffset = new Vector2(slide - MathF.Floor(slide), 1f / BackdropSilhouette.Height);
        if (themed?.Material is { } main && main.HasProperty(Material.TintColorProperty) && material.HasProperty(Material.TintColorProperty))
        {
            var c = main.GetColor(Material.TintColorProperty);
            if (haze > 0f) c = ColorBlend.Perceptual(c, sky.BackgroundColor, haze);
            if (shade != 1f) c = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
            material.SetColor(Material.TintColorProperty, c);
        }
    }
}
