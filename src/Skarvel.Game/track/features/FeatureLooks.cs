using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The track features' models, built from primitives with painted vertices: hazard-striped platform
/// decks, STOP and GO signs, the key (a ring and a shaft with teeth), the barred gate, crates, barrels
/// and cones with their broken pieces, zone markings, containers and the hinged ramp. The camera looks
/// from −z, so front faces sit at z = −depth/2.
/// </summary>
public static class FeatureLooks
{
    public static readonly Color HazardYellow = new(1f, 0.78f, 0.1f);
    public static readonly Color HazardBlack = new(0.1f, 0.1f, 0.11f);
    public static readonly Color Steel = new(0.42f, 0.45f, 0.5f);
    public static readonly Color DarkSteel = new(0.26f, 0.28f, 0.32f);
    public static readonly Color KeyGold = new(1f, 0.8f, 0.2f);
    public static readonly Color Wood = new(0.66f, 0.45f, 0.22f);
    public static readonly Color DarkWood = new(0.45f, 0.29f, 0.13f);
    public static readonly Color BarrelRed = new(0.78f, 0.16f, 0.12f);
    public static readonly Color ConeOrange = new(1f, 0.45f, 0.08f);

    static Mesh? unitBox;
    static Mesh UnitBox => unitBox ??= MeshFactory.Cube(1f);

    /// <summary>A renderer on a new child showing <paramref name="mesh"/> with vertex colours (white material).</summary>
    public static MeshRenderer Show(Transform parent, string name, Mesh mesh, Vector3 localPosition, Color? tint = null, Color? emission = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var m = new Material(name, tint ?? Color.White);
        if (emission is { } e) m.Emission = e;
        r.SharedMaterial = m;
        return r;
    }

    static MeshFactory.Part Box(Vector3 center, Vector3 size, Color color, float angleZ = 0f) =>
        new(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(angleZ * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>Slanted yellow and black stripes filling a band on a face at z (a thin layer facing ∓z).</summary>
    static void Stripes(List<MeshFactory.Part> parts, float x0, float x1, float y0, float y1, float z, float stripe)
    {
        float h = y1 - y0, slant = h * 0.8f;
        parts.Add(Box(new Vector3((x0 + x1) / 2f, (y0 + y1) / 2f, z), new Vector3(x1 - x0, h, 0.02f), HazardBlack));
        int n = (int)MathF.Floor((x1 - x0) / (2f * stripe));
        for (int i = 0; i < n; i++)
        {
            float a = x0 + stripe * 0.5f + i * 2f * stripe;
            float b = MathF.Min(a + stripe, x1 - slant);
            if (b <= a) break;
            var poly = new[] { new Vector2(a, y0), new Vector2(b, y0), new Vector2(b + slant, y1), new Vector2(a + slant, y1) };
            var m = MeshFactory.Extrude(poly, 0.02f);
            parts.Add(new(m, Matrix4x4.CreateTranslation(0f, 0f, z + MathF.Sign(z) * 0.015f), HazardYellow));
        }
    }

    /// <summary>A steel deck of size w × h (depth d) with hazard stripes along its front and back faces and end caps.</summary>
    public static Mesh PlatformDeck(float w, float h, float d)
    {
        var parts = new List<MeshFactory.Part>
        {
            Box(Vector3.Zero, new Vector3(w, h, d), Steel),
            Box(new Vector3(0f, h / 2f + 0.01f, 0f), new Vector3(w - 0.1f, 0.02f, d - 0.1f), DarkSteel),
            Box(new Vector3(-w / 2f + 0.08f, 0f, 0f), new Vector3(0.18f, h + 0.04f, d + 0.04f), HazardYellow),
            Box(new Vector3(w / 2f - 0.08f, 0f, 0f), new Vector3(0.18f, h + 0.04f, d + 0.04f), HazardYellow),
        };
        float band = MathF.Min(h * 0.8f, 0.5f);
        Stripes(parts, -w / 2f + 0.2f, w / 2f - 0.2f, -band / 2f, band / 2f, -d / 2f - 0.01f, 0.35f);
        Stripes(parts, -w / 2f + 0.2f, w / 2f - 0.2f, -band / 2f, band / 2f, d / 2f + 0.01f, 0.35f);
        // studs across the deck's top for grip
        for (float x = -w / 2f + 0.5f; x < w / 2f - 0.3f; x += 0.8f)
            parts.Add(Box(new Vector3(x, h / 2f + 0.03f, 0f), new Vector3(0.08f, 0.03f, d - 0.3f), HazardBlack));
        return MeshFactory.Combine(parts, "PlatformDeck");
    }

    /// <summary>Hydraulic legs hanging under a lift's deck (they move with it).</summary>
    public static Mesh LiftFrame(float w, float h, float d)
    {
        var parts = new List<MeshFactory.Part>();
        foreach (float x in new[] { -w / 2f + 0.4f, w / 2f - 0.4f })
            foreach (float z in new[] { -d / 2f + 0.4f, d / 2f - 0.4f })
                parts.Add(Box(new Vector3(x, -h / 2f - 0.6f, z), new Vector3(0.25f, 1.2f, 0.25f), DarkSteel));
        parts.Add(Box(new Vector3(0f, -h / 2f - 0.9f, -d / 2f + 0.4f), new Vector3(w - 0.8f, 0.18f, 0.18f), HazardYellow));
        return MeshFactory.Combine(parts, "LiftFrame");
    }

    // ----- signs -----

    /// <summary>A sign on a pole: the pole as its own mesh, the face a quad whose texture the platform swaps.</summary>
    public static MeshRenderer Sign(Transform parent, string name, Vector3 localFoot, Texture2D face, float height = 2.2f)
    {
        var post = new GameObject(name, parent);
        post.Transform.LocalPosition = localFoot;
        Show(post.Transform, "Pole", MeshFactory.Combine([
            new(MeshFactory.Cylinder(0.06f, height, 10), Matrix4x4.CreateTranslation(0f, height / 2f, 0.14f), new Color(0.8f, 0.8f, 0.82f)),
            new(MeshFactory.Box(new Vector3(0.9f, 0.9f, 0.04f)), Matrix4x4.CreateTranslation(0f, height + 0.2f, 0.05f), new Color(0.85f, 0.85f, 0.85f)),
        ], "SignPole"), Vector3.Zero);
        var faceRenderer = Show(post.Transform, "Face", MeshFactory.Quad(0.84f, 0.84f), new Vector3(0f, height + 0.2f, 0f));
        var m = faceRenderer.Material;
        m.Texture = face;
        m.Emission = new Color(0.25f, 0.25f, 0.25f);
        return faceRenderer;
    }

    static Texture2D? stopTexture, goTexture;

    /// <summary>A red octagon with "STOP" in white.</summary>
    public static Texture2D StopTexture => stopTexture ??= SignTexture("STOP", new Color32(210, 30, 30), octagon: true);

    /// <summary>A green disc with "GO" in white.</summary>
    public static Texture2D GoTexture => goTexture ??= SignTexture("GO", new Color32(30, 170, 60), octagon: false);

    // 5 × 7 letters for the signs, one string per row, '#' painted
    static readonly Dictionary<char, string[]> Letters = new()
    {
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['G'] = [" ### ", "#   #", "#    ", "# ###", "#   #", "#   #", " ### "],
    };

    static Texture2D SignTexture(string text, Color32 fill, bool octagon)
    {
        const int n = 64;
        var t = new Texture2D(n, n, "Sign " + text) { Repeat = false };
        var white = new Color32(250, 250, 250);
        var board = new Color32(215, 215, 215); // the sign's backing board shows in the corners
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Abs(x + 0.5f - n / 2f), dy = MathF.Abs(y + 0.5f - n / 2f);
                float outer = octagon ? MathF.Max(MathF.Max(dx, dy), (dx + dy) * 0.7071f) : MathF.Sqrt(dx * dx + dy * dy);
                t.SetPixel(x, y, outer > 31f ? board : outer > 28f ? white : fill);
            }
        int scale = text.Length > 2 ? 2 : 3;
        int width = text.Length * 6 * scale - scale, height = 7 * scale;
        int left = (n - width) / 2, top = (n - height) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            var rows = Letters[text[i]];
            for (int r = 0; r < 7; r++)
                for (int c = 0; c < 5; c++)
                    if (rows[r][c] == '#')
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++)
                            {
                                int px = left + (i * 6 + c) * scale + sx;
                                int py = top + r * scale + sy; // texture rows run top-down, like the letters'
                                t.SetPixel(px, py, white);
                            }
        }
        t.Apply();
        return t;
    }

    // ----- key and gate -----

    /// <summary>A golden key: a ring (torus) for the bow and a box shaft with two teeth, about 1.4 long.</summary>
    public static Mesh Key()
    {
        var dark = new Color(0.85f, 0.6f, 0.1f);
        return MeshFactory.Combine([
            new(MeshFactory.Torus(0.3f, 0.09f, 28, 10), Matrix4x4.CreateTranslation(-0.45f, 0f, 0f), KeyGold),
            Box(new Vector3(0.25f, 0f, 0f), new Vector3(0.9f, 0.14f, 0.12f), KeyGold),
            Box(new Vector3(0.55f, -0.15f, 0f), new Vector3(0.12f, 0.2f, 0.12f), dark),
            Box(new Vector3(0.32f, -0.13f, 0f), new Vector3(0.1f, 0.14f, 0.12f), dark),
        ], "Key");
    }

    /// <summary>A barred gate w × h: steel bars between rails, a hazard-striped top rail and a padlock.</summary>
    public static Mesh Gate(float w, float h, float d)
    {
        var parts = new List<MeshFactory.Part>
        {
            Box(new Vector3(0f, -h / 2f + 0.12f, 0f), new Vector3(w, 0.24f, d), DarkSteel),
            Box(new Vector3(0f, h / 2f - 0.15f, 0f), new Vector3(w, 0.3f, d), HazardYellow),
            Box(new Vector3(0f, 0f, 0f), new Vector3(w, 0.16f, d), DarkSteel),
        };
        Stripes(parts, -w / 2f, w / 2f, h / 2f - 0.28f, h / 2f - 0.02f, -d / 2f - 0.01f, 0.25f);
        // bars in rows across the track, so the gate reads as barred from the camera's slant
        int across = Math.Max(3, (int)MathF.Round(d / 0.7f)), along = Math.Max(1, (int)MathF.Round(w / 0.4f));
        for (int i = 0; i < across; i++)
            for (int k = 0; k < along; k++)
            {
                float z = -d / 2f + 0.15f + i * (d - 0.3f) / (across - 1);
                float x = along == 1 ? 0f : -w / 2f + 0.12f + k * (w - 0.24f) / (along - 1);
                parts.Add(new(MeshFactory.Cylinder(0.06f, h - 0.3f, 8), Matrix4x4.CreateTranslation(x, -0.1f, z), Steel));
            }
        parts.Add(Box(new Vector3(0f, 0f, -d / 2f - 0.12f), new Vector3(0.4f, 0.4f, 0.16f), KeyGold));
        parts.Add(new(MeshFactory.Torus(0.13f, 0.04f, 16, 8), Matrix4x4.CreateTranslation(0f, 0.28f, -d / 2f - 0.12f), Steel));
        return MeshFactory.Combine(parts, "Gate");
    }

    // ----- breakables -----

    /// <summary>The intact obstacle of a shape, w wide and h high, standing on its local origin.</summary>
    public static Mesh Breakable(string shape, float w, float h) => shape switch
    {
        "barrel" => Barrel(w, h),
        "cone" => Cone(w, h),
        _ => Crate(w, h),
    };

    static Mesh Crate(float w, float h)
    {
        float d = w, e = MathF.Min(w, h) * 0.12f;
        var parts = new List<MeshFactory.Part> { Box(new Vector3(0f, h / 2f, 0f), new Vector3(w - 0.02f, h - 0.02f, d - 0.02f), Wood) };
        foreach (float z in new[] { -d / 2f, d / 2f })
        {
            // frame and a diagonal brace on the faces seen from the side
            parts.Add(Box(new Vector3(0f, e / 2f, z), new Vector3(w, e, 0.06f), DarkWood));
            parts.Add(Box(new Vector3(0f, h - e / 2f, z), new Vector3(w, e, 0.06f), DarkWood));
            parts.Add(Box(new Vector3(-w / 2f + e / 2f, h / 2f, z), new Vector3(e, h, 0.06f), DarkWood));
            parts.Add(Box(new Vector3(w / 2f - e / 2f, h / 2f, z), new Vector3(e, h, 0.06f), DarkWood));
            float diag = MathF.Sqrt(w * w + h * h) - 2f * e;
            parts.Add(Box(new Vector3(0f, h / 2f, z), new Vector3(diag, e, 0.06f), DarkWood, MathF.Atan2(h, w) * 180f / MathF.PI));
        }
        return MeshFactory.Combine(parts, "Crate");
    }

    static Mesh Barrel(float w, float h)
    {
        float r = w / 2f;
        var rotate = Matrix4x4.Identity;
        var parts = new List<MeshFactory.Part>
        {
            new(MeshFactory.Cylinder(r, h, 24), rotate * Matrix4x4.CreateTranslation(0f, h / 2f, 0f), BarrelRed),
            new(MeshFactory.Cylinder(r * 1.02f, h * 0.12f, 24), Matrix4x4.CreateTranslation(0f, h * 0.5f, 0f), new Color(0.95f, 0.95f, 0.95f)),
        };
        foreach (float y in new[] { h * 0.1f, h * 0.9f })
            parts.Add(new(MeshFactory.Torus(r * 1.0f, 0.04f, 24, 6), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, y, 0f), DarkSteel));
        return MeshFactory.Combine(parts, "Barrel");
    }

    static Mesh Cone(float w, float h)
    {
        float r = w * 0.38f;
        return MeshFactory.Combine([
            Box(new Vector3(0f, 0.04f, 0f), new Vector3(w, 0.08f, w), ConeOrange),
            new(MeshFactory.Cone(r, h - 0.08f, 24), Matrix4x4.CreateTranslation(0f, 0.08f, 0f), ConeOrange),
            new(MeshFactory.Cylinder(r * 0.56f, h * 0.12f, 24), Matrix4x4.CreateTranslation(0f, 0.08f + (h - 0.08f) * 0.45f, 0f), new Color(0.96f, 0.96f, 0.96f)),
        ], "Cone");
    }

    /// <summary>The colour of a shape's broken pieces.</summary>
    public static Color DebrisColor(string shape) => shape switch { "barrel" => BarrelRed, "cone" => ConeOrange, _ => Wood };

    static readonly Dictionary<Color, Mesh> chunks = new();

    /// <summary>One broken piece: a small slab in the shape's colour with a darker edge.</summary>
    public static Mesh Chunk(Color color)
    {
        if (chunks.TryGetValue(color, out var m)) return m;
        var edge = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f);
        m = MeshFactory.Combine([Box(Vector3.Zero, new Vector3(0.34f, 0.12f, 0.22f), color), Box(new Vector3(0f, 0.065f, 0f), new Vector3(0.3f, 0.02f, 0.18f), edge)], "Chunk");
        chunks[color] = m;
        return m;
    }

    // ----- zones -----

    /// <summary>Chevrons pointing along +x lying on the road (top at y = 0), w long, across the track's depth.</summary>
    public static Mesh Chevrons(float w, float d, Color color)
    {
        var parts = new List<MeshFactory.Part>();
        w = MathF.Max(w, 3.3f);
        int n = Math.Max(3, (int)MathF.Floor(w / 1.1f));
        float step = w / n;
        for (int i = 0; i < n; i++)
        {
            float x = -w / 2f + step * (i + 0.1f);
            var poly = new[] { new Vector2(x, -0.9f), new Vector2(x + 0.5f, -0.9f), new Vector2(x + 1f, 0f), new Vector2(x + 0.5f, 0.9f), new Vector2(x, 0.9f), new Vector2(x + 0.5f, 0f) };
            // laid flat: the polygon's y runs across the track (world z)
            parts.Add(new(MeshFactory.Extrude(poly, 0.03f), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 1f, d / 2.2f) * Matrix4x4.CreateTranslation(0f, 0.03f, 0f), color));
        }
        return MeshFactory.Combine(parts, "Chevrons");
    }

    /// <summary>An arch of two slim posts and a banner over the track, h high: marks a zoom zone.</summary>
    public static Mesh Arch(float h, float d, Color color)
    {
        var parts = new List<MeshFactory.Part>
        {
            new(MeshFactory.Cylinder(0.1f, h, 10), Matrix4x4.CreateTranslation(0f, h / 2f, -d / 2f - 0.3f), new Color(0.85f, 0.85f, 0.88f)),
            new(MeshFactory.Cylinder(0.1f, h, 10), Matrix4x4.CreateTranslation(0f, h / 2f, d / 2f + 0.3f), new Color(0.85f, 0.85f, 0.88f)),
            Box(new Vector3(0f, h - 0.35f, 0f), new Vector3(0.25f, 0.7f, d + 0.8f), color),
        };
        // a wide-angle mark on the banner's face: two outward arrows
        parts.Add(Box(new Vector3(-0.05f, h - 0.35f, -d / 2f - 0.45f), new Vector3(0.04f, 0.12f, 1.2f), Color.White));
        return MeshFactory.Combine(parts, "Arch");
    }

    // ----- containers and ramps -----

    /// <summary>A ribbed shipping container w × h × d, standing on its local origin's bottom-left edge when <paramref name="pivotLeft"/>.</summary>
    public static Mesh Container(float w, float h, float d, Color color)
    {
        var dark = new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f);
        var parts = new List<MeshFactory.Part> { Box(Vector3.Zero, new Vector3(w, h, d), color) };
        for (float x = -w / 2f + 0.3f; x < w / 2f - 0.1f; x += 0.45f)
        {
            parts.Add(Box(new Vector3(x, 0f, -d / 2f - 0.03f), new Vector3(0.12f, h - 0.2f, 0.06f), dark));
            parts.Add(Box(new Vector3(x, 0f, d / 2f + 0.03f), new Vector3(0.12f, h - 0.2f, 0.06f), dark));
        }
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sy in new[] { -1f, 1f })
                parts.Add(Box(new Vector3(sx * (w / 2f - 0.1f), sy * (h / 2f - 0.1f), 0f), new Vector3(0.24f, 0.24f, d + 0.1f), DarkSteel));
        return MeshFactory.Combine(parts, "Container");
    }

    /// <summary>A plank ramp of length l along +x from its hinge, with hazard stripes on its edge.</summary>
    public static Mesh HingedRamp(float l, float t, float d)
    {
        var parts = new List<MeshFactory.Part> { Box(new Vector3(l / 2f, -t / 2f, 0f), new Vector3(l, t, d), Wood) };
        for (float x = 0.4f; x < l - 0.2f; x += 0.9f)
            parts.Add(Box(new Vector3(x, 0.01f, 0f), new Vector3(0.1f, 0.03f, d - 0.2f), DarkWood));
        Stripes(parts, 0.1f, l - 0.1f, -t * 0.85f, -t * 0.15f, -d / 2f - 0.01f, 0.3f);
        parts.Add(new(MeshFactory.Cylinder(t * 0.7f, d + 0.2f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, -t / 2f, 0f), DarkSteel));
        return MeshFactory.Combine(parts, "HingedRamp");
    }
}
