using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Dresses a race scene for its themes: the theme table, the theme manager, a backdrop of distant
/// hills (tinted through "_TintColor") and one environment effect per theme riding in front of the
/// race camera, the star flash and the theme-change burst, and surface textures for the ramps.
/// </summary>
public static class ThemeSceneBuilder
{
    /// <summary>How far in front of the race camera the backdrop hangs.</summary>
    public const float BackdropDistance = 150f;

    public static ThemeManager Build(IReadOnlyList<ThemeStyle> styles, Camera mainCamera, IEnumerable<Renderer> ramps, LevelBackdrop? backdrop = null)
    {
        if (styles.Count == 0) styles = ThemeStyle.Defaults();
        var root = new GameObject("ThemeManager");
        var table = root.AddComponent<ThemeProperties>();
        table.cameraBgColors = styles.Select(s => Hex(s.Sky, new Color(0.56f, 0.77f, 0.91f))).ToArray();
        table.planeColors = styles.Select(s => Hex(s.Backdrop, Color.White)).ToArray();
        table.rampTextures = styles.Select((s, i) => (Texture2D?)SurfaceTexture(Hex(s.Surface, Color.Gray), Hex(s.SurfaceAccent, Color.Gray), i)).ToArray();

        var manager = root.AddComponent<ThemeManager>();
        manager.themePrefab = table;
        manager.mainCamera = mainCamera;
        manager.planeRenderer = Layers(mainCamera, table.planeColors[0], backdrop ?? new LevelBackdrop());

        var rampList = new List<Renderer>();
        foreach (var r in ramps)
        {
            // each ramp gets its own white material, so the surface texture shows its own colours, tiled along the box
            var m = r.Material;
            m.Color = Color.White;
            var size = r.Transform.LossyScale;
            m.TextureScale = new Vector2(MathF.Max(1f, MathF.Round(size.X / 6f)), MathF.Max(1f, MathF.Round(size.Y / 6f)));
            rampList.Add(r);
        }
        manager.rampRenderers = rampList.ToArray();

        manager.envParticles = styles.Select((s, i) => Environment(mainCamera.Transform, s.Effect, i)).ToArray();
        manager.starParticle = Flash(mainCamera.Transform);
        manager.themeChangeParticle = Burst(mainCamera.Transform);
        return manager;
    }

    static Color Hex(string? text, Color fallback) => Color.TryParseHex(text, out var c) ? c : fallback;

    // ----- backdrop -----

    static Texture2D? hillsTexture;

    /// <summary>The picture of one backdrop layer of a level (0 main, 1 far, 2 near).</summary>
    public static Texture2D SilhouetteOf(LevelBackdrop? backdrop, int layer) =>
        BackdropSilhouette.Texture(backdrop?.Shape ?? "hills", backdrop?.Seed ?? 0, layer);

    /// <summary>How much of a backdrop layer's quad, from the bottom, its skyline reaches (BackdropSilhouette.QuadCoverage).</summary>
    public static float CoverageOf(LevelBackdrop? backdrop, int layer) =>
        BackdropSilhouette.QuadCoverage(backdrop?.Shape ?? "hills", backdrop?.Seed ?? 0, layer);

    /// <summary>
    /// The level's backdrop in three layers hanging in front of the race camera: a far range hazed
    /// toward the sky, the main range the themes tint, and a lower, darker near range; each slides by
    /// at its own speed. Returns the main layer (the one the theme manager tints).
    /// </summary>
    static MeshRenderer Layers(Camera camera, Color tint, LevelBackdrop backdrop)
    {
        var main = Backdrop(camera.Transform, tint, "Backdrop", BackdropDistance, SilhouetteOf(backdrop, 0), CoverageOf(backdrop, 0));
        var far = Backdrop(camera.Transform, tint, "BackdropFar", BackdropDistance * 1.25f, SilhouetteOf(backdrop, 1), CoverageOf(backdrop, 1));
        var near = Backdrop(camera.Transform, tint, "BackdropNear", BackdropDistance * 0.8f, SilhouetteOf(backdrop, 2), CoverageOf(backdrop, 2));
        // drawn back to front
        far.SharedMaterial!.RenderQueue = -102;
        main.SharedMaterial!.RenderQueue = -101;
        near.SharedMaterial!.RenderQueue = -100;
        Layer(main, camera, backdrop.Parallax, null, 0f, 1f);
        Layer(far, camera, backdrop.Parallax * 0.5f, main, 0.45f, 1f);
        Layer(near, camera, MathF.Min(1f, backdrop.Parallax * 1.6f), main, 0f, 0.72f);
        return main;
    }

    static void Layer(MeshRenderer r, Camera camera, float parallax, Renderer? themed, float haze, float shade)
    {
        var layer = r.GameObject.AddComponent<BackdropLayer>();
        layer.sky = camera;
        layer.parallax = parallax;
        layer.width = r.Transform.LocalScale.X;
        layer.themed = themed;
        layer.haze = haze;
        layer.shade = shade;
    }

    /// <summary>
    /// A wide quad of hills behind the track, a child of the camera so it always fills the back. Of
    /// a skyline picture only the lower <paramref name="coverage"/> of the quad holds the skyline
    /// (BackdropSilhouette.QuadCoverage): the renderer says the rest is clear (Renderer.ClearOutside),
    /// so the window host need not blend the empty sky above it.
    /// </summary>
    public static MeshRenderer Backdrop(Transform camera, Color tint, string name = "Backdrop", float distance = BackdropDistance, Texture2D? picture = null, float coverage = 1f)
    {
        var plane = new GameObject(name, camera);
        float k = distance / BackdropDistance;
        plane.Transform.LocalPosition = new Vector3(0f, -40f * k, distance);
        plane.Transform.LocalRotation = Quaternion.Identity;
        plane.Transform.LocalScale = new Vector3(420f * k, 140f * k, 1f);
        var r = plane.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Quad();
        var material = new Material(name, Color.White) { Unlit = true, Transparent = true, DoubleSided = true, RenderQueue = -100 };
        material.Texture = picture ?? (hillsTexture ??= HillsTexture());
        if (picture != null)
        {
            // a skyline repeats across but not up: sample its rows from just inside, so the clear top
            // never blends with the solid bottom into a line across the sky
            material.TextureScale = new Vector2(1f, 1f - 2f / picture.Height);
            material.TextureOffset = new Vector2(0f, 1f / picture.Height);
            if (coverage < 1f) r.ClearOutside = Bounds.FromMinMax(new Vector3(-0.5f, -0.5f, -0.01f), new Vector3(0.5f, -0.5f + Math.Max(coverage, 0f), 0.01f));
        }
        material.DefineColor(Material.TintColorProperty, tint);
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Two rows of soft hills, opaque below their outline and clear above, lighter toward the top.</summary>
    static Texture2D HillsTexture()
    {
        const int w = 1024, h = 192;
        var t = new Texture2D(w, h, "Hills") { Repeat = false, Smooth = true };
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * MathF.PI * 2f;
            float far = 0.7f + 0.1f * MathF.Sin(u * 3f + 1f) + 0.05f * MathF.Sin(u * 7f);
            float near = 0.55f + 0.08f * MathF.Sin(u * 2f + 2.5f) + 0.04f * MathF.Sin(u * 11f);
            for (int y = 0; y < h; y++)
            {
                float v = 1f - y / (float)(h - 1); // 1 at the top row
                Color32 c;
                if (v < near) c = new Color(0.62f, 0.62f, 0.62f).ToColor32();
                else if (v < far) c = new Color(0.85f + 0.15f * (v - near) / MathF.Max(0.01f, far - near), 0.9f, 0.9f).ToColor32();
                else c = new Color32(255, 255, 255, 0);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    // ----- ground -----

    /// <summary>A surface picture: the base colour with stripes and speckles of the accent colour.</summary>
    public static Texture2D SurfaceTexture(Color surface, Color accent, int seed)
    {
        const int n = 32;
        var t = new Texture2D(n, n, "Surface" + seed) { Repeat = true, Smooth = true };
        uint h = 2166136261u ^ (uint)seed;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                h = (h ^ (uint)(x * 73 + y * 151)) * 16777619u;
                float speck = (h & 255) / 255f;
                // soft diagonal bands of the accent colour and a faint grain
                float band = 0.5f + 0.5f * MathF.Sin((x + y) * MathF.PI * 2f / n * 2f);
                var c = Color.Lerp(surface, accent, band * 0.6f);
                c = c * (0.96f + 0.08f * speck);
                c.A = 1f;
                t.SetPixel(x, y, c.ToColor32());
            }
        t.Apply();
        return t;
    }

    // ----- effects -----

    /// <summary>The effect of one theme: particles born in a box in front of the camera, drifting through the world.</summary>
    static GameObject Environment(Transform camera, string effect, int index)
    {
        var node = new GameObject($"Environment {index} ({effect})", camera);
        node.Transform.LocalPosition = new Vector3(0f, 14f, 30f);
        node.SetActive(false);
        if (effect is "none" or "") return node;
        var ps = node.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(80f, 2f, 20f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Loop = true;
        ps.MaxParticles = 400;
        switch (effect)
        {
            case "leaves":
                ps.EmissionRate = 18f; ps.StartSize = 0.45f; ps.StartSpeed = 0.6f; ps.StartLifetime = 9f;
                ps.Gravity = new Vector3(-1.2f, -2.2f, 0f);
                ps.StartColor = new Color(0.92f, 0.45f, 0.12f); ps.EndColor = new Color(0.7f, 0.25f, 0.1f, 0f);
                break;
            case "snow":
                ps.EmissionRate = 60f; ps.StartSize = 0.22f; ps.StartSpeed = 0.3f; ps.StartLifetime = 10f;
                ps.Gravity = new Vector3(-0.4f, -1.8f, 0f);
                ps.StartColor = new Color(1f, 1f, 1f, 0.95f); ps.EndColor = new Color(0.9f, 0.95f, 1f, 0.2f);
                break;
            case "sparks":
                node.Transform.LocalPosition = new Vector3(0f, -10f, 30f);
                ps.EmissionRate = 35f; ps.StartSize = 0.18f; ps.StartSpeed = 2f; ps.StartLifetime = 4f;
                ps.Gravity = new Vector3(0.3f, 3f, 0f); ps.Additive = true;
                ps.StartColor = new Color(1f, 0.7f, 0.2f); ps.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
                break;
            case "fireflies":
                node.Transform.LocalPosition = new Vector3(0f, -2f, 30f);
                ps.BoxSize = new Vector3(80f, 14f, 20f);
                ps.EmissionRate = 12f; ps.StartSize = 0.2f; ps.StartSpeed = 0.4f; ps.StartLifetime = 6f; ps.Additive = true;
                ps.StartColor = new Color(0.85f, 1f, 0.4f); ps.EndColor = new Color(0.6f, 1f, 0.2f, 0f);
                break;
            default: // dust
                node.Transform.LocalPosition = new Vector3(0f, -4f, 30f);
                ps.BoxSize = new Vector3(80f, 10f, 20f);
                ps.EmissionRate = 20f; ps.StartSize = 0.5f; ps.StartSpeed = 0.5f; ps.StartLifetime = 7f; ps.EndSizeFactor = 2.5f;
                ps.Gravity = new Vector3(-1.5f, 0.1f, 0f);
                ps.StartColor = new Color(0.85f, 0.75f, 0.55f, 0.35f); ps.EndColor = new Color(0.85f, 0.75f, 0.55f, 0f);
                break;
        }
        return node;
    }

    static ParticleSystem Flash(Transform camera)
    {
        var node = new GameObject("StarFlash", camera);
        node.Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        var ps = node.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere; ps.ShapeRadius = 0.5f;
        ps.EmissionRate = 0f; ps.StartSize = 0.35f; ps.StartSpeed = 5f; ps.StartLifetime = 0.5f; ps.Additive = true;
        ps.StartColor = new Color(1f, 0.95f, 0.5f); ps.EndColor = new Color(1f, 0.8f, 0.2f, 0f);
        ps.PlayOnAwake = false;
        return ps;
    }

    static GameObject Burst(Transform camera)
    {
        var node = new GameObject("ThemeBurst", camera);
        node.Transform.LocalPosition = new Vector3(0f, 0f, 14f);
        var ps = node.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere; ps.ShapeRadius = 1f;
        ps.EmissionRate = 0f; ps.StartSize = 0.6f; ps.StartSpeed = 9f; ps.StartLifetime = 0.5f; ps.Additive = true; ps.EndSizeFactor = 0.2f;
        ps.StartColor = new Color(1f, 1f, 1f); ps.EndColor = new Color(0.6f, 0.8f, 1f, 0f);
        ps.PlayOnAwake = false;
        return node;
    }
}
