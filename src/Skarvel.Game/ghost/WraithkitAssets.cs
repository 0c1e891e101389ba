using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Our own ghost asset set, made in code: plain meshes of the recorded bike and rider parts under
/// "Wraithkit/" + id, a skinned rider (object template "Wraithkit/Rider" with its skin and
/// skeleton template "Wraithkit/Bones-Rider" with a <see cref="GhostBone"/> and a bone
/// <see cref="Ghostable"/> on every node) and translucent materials under "Wraithkit/Materials/".
/// The recordable scene objects name these ids and paths in their <see cref="Ghostable"/>.
/// </summary>
public static class WraithkitAssets
{
    public const string Prefix = "Wraithkit/";
    public const string BonesPrefix = "Wraithkit/Bones-";
    public const string ChassisId = "BikeChassis";
    public const string WheelId = "BikeWheel";
    public const string ForkId = "BikeFork";
    public const string RiderTorsoId = "RiderTorso";
    public const string RiderHeadId = "RiderHead";
    /// <summary>The skinned rider (template and skeleton); the plain rider parts above serve race ghosts, whose tracks are plain.</summary>
    public const string RiderId = "Rider";
    public const string BodyMaterial = "Wraithkit/Materials/Body";
    public const string WheelMaterial = "Wraithkit/Materials/Wheel";
    public const string RiderMaterial = "Wraithkit/Materials/Rider";

    /// <summary>The rider's bones in skin order, with their rest positions relative to their parent (-1: the root).</summary>
    static readonly (string name, int parent, Vector3 rest)[] riderBones =
    {
        ("Hips", -1, Vector3.Zero),
        ("Spine", 0, new Vector3(0.05f, 0.25f, 0f)),
        ("Head", 1, new Vector3(0.05f, 0.45f, 0f)),
        ("Arm", 1, new Vector3(0.1f, 0.35f, 0f)),
        ("Leg", 0, new Vector3(0.15f, -0.05f, 0f)),
    };

    public static int RiderBoneCount => riderBones.Length;
    public static IEnumerable<string> RiderBoneNames => riderBones.Select(b => b.name);

    static bool registered;

    /// <summary>Registers the set (again only if something cleared it).</summary>
    public static void Register()
    {
        if (registered && Templates.Exists(Prefix + RiderId) && GhostAssets.HasMesh(Prefix + ChassisId)) return;
        registered = true;
        GhostAssets.RegisterMesh(Prefix + ChassisId, () => Named(MeshFactory.Box(new Vector3(1.3f, 0.35f, 0.25f)), ChassisId));
        GhostAssets.RegisterMesh(Prefix + WheelId, () => Named(Transformed(MeshFactory.Cylinder(0.35f, 0.12f, 20), Matrix4x4.CreateRotationX(MathF.PI / 2f)), WheelId));
        GhostAssets.RegisterMesh(Prefix + ForkId, () => Named(MeshFactory.Box(new Vector3(0.08f, 0.6f, 0.08f)), ForkId));
        GhostAssets.RegisterMesh(Prefix + RiderTorsoId, () => Named(MeshFactory.Capsule(0.16f, 0.7f, 12, 8), RiderTorsoId));
        GhostAssets.RegisterMesh(Prefix + RiderHeadId, () => Named(MeshFactory.Sphere(0.13f, 12, 8), RiderHeadId));
        GhostAssets.RegisterMaterial(BodyMaterial, () => Translucent("Ghost body", new Color(0.55f, 0.75f, 1f, 0.5f)));
        GhostAssets.RegisterMaterial(WheelMaterial, () => Translucent("Ghost wheel", new Color(0.25f, 0.3f, 0.4f, 0.5f)));
        GhostAssets.RegisterMaterial(RiderMaterial, () => Translucent("Ghost rider", new Color(0.9f, 0.95f, 1f, 0.5f)));
        Templates.Register(Prefix + RiderId, BuildRider);
        Templates.Register(BonesPrefix + RiderId, BuildRiderSkeleton);
    }

    static Material Translucent(string name, Color color) => new(name, color) { Transparent = true, RenderQueue = 10 };

    static Mesh Named(Mesh m, string name)
    {
        m.Name = name;
        return m;
    }

    static Mesh Transformed(Mesh m, Matrix4x4 by)
    {
        var v = m.Vertices;
        var n = m.Normals;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], by);
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.Normalize(Vector3.TransformNormal(n[i], by));
        m.MarkChanged();
        return m;
    }

    /// <summary>The rider's visual: a skin of one box per bone, every vertex following its bone fully.</summary>
    static GameObject BuildRider()
    {
        var go = new GameObject(RiderId);
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = RiderMesh();
        var marker = go.AddComponent<Ghostable>();
        marker.id = RiderId;
        marker.isSkinned = true;
        marker.boneCount = riderBones.Length;
        marker.materialsPath = new List<string> { RiderMaterial };
        marker.skinnedMeshRender = skin;
        return go;
    }

    /// <summary>The rider's skeleton: the root node "Hips" carries the bone count.</summary>
    static GameObject BuildRiderSkeleton()
    {
        var nodes = new GameObject[riderBones.Length];
        for (int i = 0; i < riderBones.Length; i++)
        {
            var (name, parent, rest) = riderBones[i];
            var node = parent < 0 ? new GameObject(name) : new GameObject(name, nodes[parent].Transform);
            node.Transform.LocalPosition = rest;
            var bone = node.AddComponent<GhostBone>();
            bone.position = i;
            bone.size = riderBones.Length;
            var marker = node.AddComponent<Ghostable>();
            marker.id = name;
            marker.isBone = true;
            nodes[i] = node;
        }
        return nodes[0];
    }

    static Vector3 RestPosition(int bone)
    {
        var p = Vector3.Zero;
        for (int b = bone; b >= 0; b = riderBones[b].parent) p += riderBones[b].rest;
        return p;
    }

    static readonly Vector3[] partSizes =
    {
        new(0.3f, 0.2f, 0.25f), new(0.25f, 0.4f, 0.22f), new(0.2f, 0.2f, 0.2f), new(0.4f, 0.1f, 0.1f), new(0.35f, 0.12f, 0.12f),
    };

    static Mesh RiderMesh()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        var bind = new Matrix4x4[riderBones.Length];
        for (int b = 0; b < riderBones.Length; b++)
        {
            var at = RestPosition(b);
            bind[b] = Matrix4x4.CreateTranslation(-at);
            var box = MeshFactory.Box(partSizes[b]);
            int start = vertices.Count;
            foreach (var v in box.Vertices) { vertices.Add(v + at); weights.Add(BoneWeight.Single(b)); }
            normals.AddRange(box.Normals);
            foreach (var t in box.Triangles) triangles.Add(start + t);
        }
        var mesh = new Mesh(RiderId) { Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.BoneWeights = weights.ToArray();
        mesh.BindPoses = bind;
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }
}
