using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Builds the track's pickups and trigger zones: spinning gold coins, numbered stars, progress
/// markers (a flag at the back of the track), scenery-set markers and the "front"/"back" drive
/// direction zones. Every pickup is a static trigger with its tag; the model is a child that spins.
/// </summary>
public static class PickupBuilder
{
    public static readonly Color Gold = new(1f, 0.78f, 0.16f);
    public static readonly Color StarYellow = new(1f, 0.9f, 0.25f);

    static Mesh? coinMesh, starMesh, flagMesh;
    static Material? coinMaterial, starMaterial, flagMaterial;

    /// <summary>A coin: a gold disc with a raised rim and a star stamped on both faces, spinning about y.</summary>
    public static GameObject Coin(Transform? parent, Vector3 position)
    {
        var coin = new GameObject("Coin", parent) { Tag = "Coin" };
        coin.Transform.Position = position;
        var capsule = coin.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 1.2f;
        capsule.IsTrigger = true;
        var model = new GameObject("CoinModel", coin.Transform);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = coinMesh ??= CoinMesh();
        r.SharedMaterial = coinMaterial ??= new Material("Coin", Color.White) { Emission = new Color(0.25f, 0.17f, 0.02f) };
        model.AddComponent<PickupSpin>().degreesPerSecond = 240f;
        return coin;
    }

    /// <summary>A star with its number in the level's order (from 1), turning slowly and bobbing.</summary>
    public static GameObject Star(Transform? parent, Vector3 position, int number)
    {
        var star = new GameObject("Star " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), parent) { Tag = "star" };
        star.Transform.Position = position;
        star.AddComponent<StarCounter>().starNumber = number;
        var sphere = star.AddComponent<SphereCollider>();
        sphere.Radius = 0.8f;
        sphere.IsTrigger = true;
        var model = new GameObject("StarModel", star.Transform);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = starMesh ??= StarMesh();
        r.SharedMaterial = starMaterial ??= new Material("Star", Color.White) { Emission = new Color(0.45f, 0.38f, 0.08f) };
        var spin = model.AddComponent<PickupSpin>();
        spin.degreesPerSecond = 120f;
        spin.swingDegrees = 30f; // rocks facing the camera, so the star shape always shows
        spin.faceCamera = true;
        spin.bobHeight = 0.15f;
        return star;
    }

    /// <summary>A progress marker: a trigger across the whole track height with a small flag behind the track.</summary>
    public static GameObject Marker(Transform? parent, float x, float groundY, float trackDepth = 6f)
    {
        var marker = new GameObject("ProgressMarker", parent) { Tag = "crossed" };
        marker.Transform.Position = new Vector3(x, groundY + 6f, 0f);
        var box = marker.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 30f, 4f);
        box.IsTrigger = true;
        var flag = new GameObject("Flag", marker.Transform);
        flag.Transform.Position = new Vector3(x, groundY, trackDepth * 0.5f - 0.4f);
        var r = flag.AddComponent<MeshRenderer>();
        r.Mesh = flagMesh ??= FlagMesh();
        r.SharedMaterial = flagMaterial ??= new Material("Flag", Color.White);
        return marker;
    }

    /// <summary>An invisible trigger that uses up one scenery set.</summary>
    public static GameObject SetMarker(Transform? parent, float x, float groundY) => Zone(parent, "changeSet", x, groundY, 1f, 20f);

    /// <summary>
    /// An invisible drive-direction zone ("front" or "back") over x ± width/2, from half a unit under
    /// the ground height to <paramref name="height"/> above it.
    /// </summary>
    public static GameObject DirectionZone(Transform? parent, string tag, float x, float groundY, float width, float height = 20f) =>
        Zone(parent, tag, x, groundY, width, height);

    static GameObject Zone(Transform? parent, string tag, float x, float groundY, float width, float height)
    {
        var zone = new GameObject(tag + " zone", parent) { Tag = tag };
        float bottom = groundY - 0.5f, top = groundY + MathF.Max(0.2f, height);
        zone.Transform.Position = new Vector3(x, (bottom + top) * 0.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(MathF.Max(0.2f, width), top - bottom, 4f);
        box.IsTrigger = true;
        return zone;
    }

    // ----- models -----

    const int CoinSegments = 32;

    /// <summary>
    /// A gold disc with a lighter rim and a star on each face. A coin is at most some 70 pixels
    /// across on screen: 32 segments keep its outline within 0.2 pixel of a circle there, and a rim
    /// tube of 6 sides shades like a rounder one, at about half the triangles of a finer mesh (a
    /// level has dozens of coins, and a software renderer pays for every triangle).
    /// </summary>
    static Mesh CoinMesh()
    {
        var coin = CoinMesh(CoinSegments, 6, "Coin");
        // a coin far off (the intro sweep shows dozens at a time, some 10-20 pixels across): 12
        // segments keep its outline within half a pixel of a circle below 28 pixels
        coin.LowDetail = CoinMesh(12, 4, "Coin (far)");
        coin.LowDetailBelowPixels = 28f;
        return coin;
    }

    static Mesh CoinMesh(int segments, int rimSides, string name)
    {
        var disc = MeshFactory.Extrude(MeshFactory.Circle(0.42f, segments), 0.1f);
        var rim = MeshFactory.Torus(0.44f, 0.06f, segments, rimSides);
        var emblem = MeshFactory.Star(5, 0.11f, 0.26f, 0.04f);
        var frontEmblem = emblem;
        var backEmblem = emblem;
        if (rimSides >= 6)
        {
            // Surfaces buried inside the coin are left out: nothing can see them, and every vertex
            // costs a software renderer. With six sides or more the rim's tube holds the disc's side
            // wall (the wall spans |z| <= 0.05 at radius 0.42 on the same 32 angles, the tube
            // |z| <= 0.052 from radius 0.41 to 0.47), and each emblem's face toward the disc lies
            // inside the disc (|z| = 0.04 < 0.05). A coarser tube (the far coin's 4 sides) leaves the
            // wall's edges showing, so that coin keeps it.
            disc = Keeping(disc, n => MathF.Abs(n.Z) > 0.5f);
            frontEmblem = Keeping(emblem, n => n.Z < 0.5f);  // at -z: drop its +z face
            backEmblem = Keeping(emblem, n => n.Z > -0.5f);  // at +z: drop its -z face
        }
        var dark = new Color(0.86f, 0.56f, 0.08f);
        return MeshFactory.Combine(
        [
            new(disc, Matrix4x4.Identity, Gold),
            new(rim, Matrix4x4.Identity, new Color(1f, 0.86f, 0.35f)),
            new(frontEmblem, Matrix4x4.CreateTranslation(0f, 0f, -0.06f), dark),
            new(backEmblem, Matrix4x4.CreateTranslation(0f, 0f, 0.06f), dark),
        ], name);
    }

    /// <summary>
    /// The mesh with only the triangles whose first vertex's normal passes <paramref name="keep"/>,
    /// and only the vertices they use, in their order (so what is kept is drawn exactly as before).
    /// </summary>
    static Mesh Keeping(Mesh m, Func<Vector3, bool> keep)
    {
        var tris = m.Triangles;
        var map = new int[m.VertexCount];
        Array.Fill(map, -1);
        var kept = new List<int>(tris.Length);
        for (int t = 0; t + 2 < tris.Length; t += 3)
            if (keep(m.Normals[tris[t]])) kept.AddRange([tris[t], tris[t + 1], tris[t + 2]]);
        var used = new List<int>();
        foreach (int i in kept) map[i] = 0;
        for (int i = 0; i < map.Length; i++) if (map[i] == 0) { map[i] = used.Count; used.Add(i); }
        var result = new Mesh(m.Name)
        {
            Vertices = used.Select(i => m.Vertices[i]).ToArray(),
            Normals = used.Select(i => m.Normals[i]).ToArray(),
            Uv = used.Select(i => m.Uv[i]).ToArray(),
        };
        result.Triangles = kept.Select(i => map[i]).ToArray();
        return result;
    }

    static Mesh StarMesh()
    {
        var body = MeshFactory.Star(5, 0.34f, 0.85f, 0.26f);
        var face = MeshFactory.Star(5, 0.2f, 0.52f, 0.04f);
        return MeshFactory.Combine(
        [
            new(body, Matrix4x4.Identity, StarYellow),
            new(face, Matrix4x4.CreateTranslation(0f, 0f, -0.14f), new Color(1f, 0.98f, 0.7f)),
            new(face, Matrix4x4.CreateTranslation(0f, 0f, 0.14f), new Color(1f, 0.98f, 0.7f)),
        ], "StarPickup");
    }

    static Mesh FlagMesh()
    {
        var pole = MeshFactory.Cylinder(0.06f, 3.2f, 10);
        var cloth = MeshFactory.Extrude([new(0f, 0f), new(1.1f, -0.35f), new(0f, -0.7f)], 0.04f);
        return MeshFactory.Combine(
        [
            new(pole, Matrix4x4.CreateTranslation(0f, 1.6f, 0f), new Color(0.85f, 0.85f, 0.88f)),
            new(cloth, Matrix4x4.CreateTranslation(0.05f, 3.15f, 0f), new Color(0.95f, 0.25f, 0.2f)),
        ], "Flag");
    }
}
