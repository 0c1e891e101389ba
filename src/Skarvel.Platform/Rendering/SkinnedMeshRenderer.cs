using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Draws a mesh whose vertices follow a skeleton of bone transforms. Each vertex is moved by up to
/// four bones (<see cref="Mesh.BoneWeights"/>) from the rest pose given by <see cref="Mesh.BindPoses"/>.
/// Skinning runs on the CPU when a host draws the renderer (so only when it is visible) and yields
/// world-space vertices. A missing bone, or a vertex without weights, follows this object's own
/// transform instead.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Vector3[] skinnedPositions = [];
    Vector3[] skinnedNormals = [];
    Matrix4x4[] boneMatrices = [];
    Bounds skinnedBounds;
    int skinnedFrame = int.MinValue;
    bool warned;

    /// <summary>The mesh in its rest pose, with bone weights and bind poses.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The bone transforms, in the order the bone weights index them.</summary>
    public Transform?[] Bones { get; set; } = [];

    /// <summary>The top of the skeleton (used for bounds when the mesh has not been skinned yet).</summary>
    public Transform? RootBone { get; set; }

    public Matrix4x4[] BindPoses => Mesh?.BindPoses ?? [];
    public BoneWeight[] BoneWeights => Mesh?.BoneWeights ?? [];

    /// <summary>World-space positions of the last <see cref="Skin"/> call.</summary>
    public ReadOnlySpan<Vector3> SkinnedVertices => skinnedPositions;
    public ReadOnlySpan<Vector3> SkinnedNormals => skinnedNormals;

    /// <summary>Bumped by each <see cref="Skin"/> call.</summary>
    public int SkinVersion { get; private set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    /// <summary>The world box of the skinned vertices when skinned this or last frame, else an estimate around the bones.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (skinnedFrame != int.MinValue && Time.FrameCount - skinnedFrame <= 1) return skinnedBounds;
            return EstimateBounds();
        }
    }

    Bounds EstimateBounds()
    {
        var origin = (RootBone ?? Transform).Position;
        var b = new Bounds(origin, Vector3.Zero);
        foreach (var bone in Bones)
            if (bone != null && !bone.GameObject.IsDestroyed) b.Encapsulate(bone.Position);
        if (Mesh != null)
        {
            var size = Mesh.Bounds.Size * Transform.LossyScale;
            b.Expand(MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        }
        return b;
    }

    static readonly Func<Transform, Matrix4x4> worldOf = static t => t.LocalToWorldMatrix;

    /// <summary>
    /// Moves the rest-pose vertices by the bones into world space. <paramref name="matrixOf"/> gives a
    /// transform's world matrix (hosts pass their interpolated one); by default the transform's own.
    /// </summary>
    public void Skin(Func<Transform, Matrix4x4>? matrixOf = null)
    {
        matrixOf ??= worldOf;
        var mesh = Mesh;
        if (mesh == null) return;
        int n = mesh.VertexCount;
        if (skinnedPositions.Length != n) { skinnedPositions = new Vector3[n]; skinnedNormals = new Vector3[n]; }
        var self = matrixOf(Transform);
        var bones = Bones;
        var bind = mesh.BindPoses;
        if (boneMatrices.Length != bones.Length) boneMatrices = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone == null || bone.GameObject.IsDestroyed || i >= bind.Length)
            {
                if (bone != null && i >= bind.Length && !warned)
                {
                    warned = true;
                    Debug.LogWarning($"Skinned mesh '{mesh.Name}' on '{Name}' has {bones.Length} bones but {bind.Length} bind poses; the extra bones are ignored");
                }
                boneMatrices[i] = self;
            }
            else boneMatrices[i] = bind[i] * matrixOf(bone);
        }
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var weights = mesh.BoneWeights;
        bool hasNormals = norms.Length == n;
        bool hasWeights = weights.Length == n;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < n; v++)
        {
            Matrix4x4 m;
            if (hasWeights) m = Blend(weights[v], self);
            else m = self;
            var p = Vector3.Transform(verts[v], m);
            skinnedPositions[v] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (hasNormals)
            {
                var nn = Vector3.TransformNormal(norms[v], m);
                float len = nn.Length();
                skinnedNormals[v] = len > 1e-12f ? nn / len : Vector3.UnitY;
            }
            else skinnedNormals[v] = Vector3.UnitY;
        }
        skinnedBounds = n > 0 ? Bounds.FromMinMax(min, max) : new Bounds(self.Translation, Vector3.Zero);
        skinnedFrame = Time.FrameCount;
        SkinVersion++;
    }

    Matrix4x4 Blend(in BoneWeight w, in Matrix4x4 self)
    {
        var mats = boneMatrices;
        float total = 0f;
        Matrix4x4 m = default;
        Add(ref m, ref total, mats, w.BoneIndex0, w.Weight0);
        Add(ref m, ref total, mats, w.BoneIndex1, w.Weight1);
        Add(ref m, ref total, mats, w.BoneIndex2, w.Weight2);
        Add(ref m, ref total, mats, w.BoneIndex3, w.Weight3);
        if (total <= 1e-6f) return self;
        if (MathF.Abs(total - 1f) > 1e-4f) m *= 1f / total;
        return m;
    }

    static void Add(ref Matrix4x4 m, ref float total, Matrix4x4[] mats, int index, float weight)
    {
        if (weight <= 0f || (uint)index >= (uint)mats.Length) return;
        m += mats[index] * weight;
        total += weight;
    }
}
