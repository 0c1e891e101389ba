using System.Numerics;

namespace Skarvel.Platform;

/// <summary>How much each of up to four bones moves one vertex of a skinned mesh.</summary>
public struct BoneWeight
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>A vertex that follows one bone fully.</summary>
    public static BoneWeight Single(int bone) => new() { BoneIndex0 = bone, Weight0 = 1f };

    /// <summary>A vertex shared by two bones; the weights are normalised.</summary>
    public static BoneWeight Pair(int boneA, float weightA, int boneB, float weightB)
    {
        float sum = weightA + weightB;
        if (sum <= 0f) return Single(boneA);
        return new BoneWeight { BoneIndex0 = boneA, Weight0 = weightA / sum, BoneIndex1 = boneB, Weight1 = weightB / sum };
    }
}

/// <summary>
/// Triangle geometry: vertex positions, normals, texture coordinates and colours, with one or more
/// lists of triangle indices (sub-meshes, each drawn with its own material).
/// Coordinates: x right, y up, z away from the default camera. A triangle's front face is the one
/// from which its corners run clockwise; its normal is cross(b - a, c - a).
/// Arrays handed in are kept (not copied); after editing one in place call <see cref="MarkChanged"/>.
/// Hosts upload the mesh again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color32[] colors = [];
    BoneWeight[] boneWeights = [];
    Matrix4x4[] bindPoses = [];
    readonly List<int[]> subMeshes = [[]];
    Bounds bounds;
    bool boundsDirty;

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    /// <summary>
    /// A coarser stand-in for this mesh (same size and colours), drawn where this one would span
    /// fewer than <see cref="LowDetailBelowPixels"/> pixels on screen: at that size the two look
    /// alike, and a renderer that pays for every vertex draws far fewer.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>On-screen size (pixels across the mesh's bounds) under which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailBelowPixels { get; set; }

    /// <summary>Bumped on every change; hosts re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            int highest = HighestIndex();
            if (highest >= value.Length)
                throw new ArgumentException($"mesh '{Name}': {value.Length} vertices are too few for triangles that use vertex {highest}; call Clear() first");
            if (value.Length != vertices.Length)
            {
                if (normals.Length != value.Length) normals = [];
                if (uv.Length != value.Length) uv = [];
                if (colors.Length != value.Length) colors = [];
                if (boneWeights.Length != value.Length) boneWeights = [];
            }
            vertices = value;
            MarkChanged();
        }
    }

    /// <summary>Per-vertex normals (empty, or one per vertex).</summary>
    public Vector3[] Normals { get => normals; set { normals = CheckPerVertex(value, nameof(Normals)); MarkChanged(); } }

    /// <summary>Per-vertex texture coordinates, (0, 0) at the bottom left of the picture.</summary>
    public Vector2[] Uv { get => uv; set { uv = CheckPerVertex(value, nameof(Uv)); MarkChanged(); } }

    /// <summary>Per-vertex colours multiplied into the material colour (empty means white).</summary>
    public Color32[] Colors { get => colors; set { colors = CheckPerVertex(value, nameof(Colors)); MarkChanged(); } }

    /// <summary>Per-vertex bone weights of a skinned mesh (empty, or one per vertex).</summary>
    public BoneWeight[] BoneWeights { get => boneWeights; set { boneWeights = CheckPerVertex(value, nameof(BoneWeights)); MarkChanged(); } }

    /// <summary>For each bone, the matrix from mesh space to the bone's space in the rest pose.</summary>
    public Matrix4x4[] BindPoses { get => bindPoses; set { bindPoses = value ?? []; MarkChanged(); } }

    public int SubMeshCount => subMeshes.Count;

    /// <summary>All triangle indices of every sub-mesh in order; setting them leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Count == 1) return subMeshes[0];
            var all = new int[subMeshes.Sum(s => s.Length)];
            int at = 0;
            foreach (var s in subMeshes) { s.CopyTo(all, at); at += s.Length; }
            return all;
        }
        set
        {
            CheckIndices(value);
            subMeshes.Clear();
            subMeshes.Add(value);
            MarkChanged();
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Sets the triangles of one sub-mesh, adding empty sub-meshes up to it when needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0 || subMesh > 63) throw new ArgumentOutOfRangeException(nameof(subMesh), "a mesh has at most 64 sub-meshes");
        CheckIndices(triangles);
        while (subMeshes.Count <= subMesh) subMeshes.Add([]);
        subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    /// <summary>The box around all vertices, in mesh space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty) RecalculateBounds();
            return bounds;
        }
    }

    /// <summary>Tells hosts and caches that arrays were edited in place.</summary>
    public void MarkChanged()
    {
        Version++;
        boundsDirty = true;
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        vertices = []; normals = []; uv = []; colors = []; boneWeights = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        boundsDirty = false;
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the area-weighted average of the faces
    /// that use it (vertices not shared between faces keep hard edges).
    /// </summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
        MarkChanged();
    }

    int HighestIndex()
    {
        int highest = -1;
        foreach (var s in subMeshes)
            foreach (var i in s) if (i > highest) highest = i;
        return highest;
    }

    void CheckIndices(int[] tris)
    {
        ArgumentNullException.ThrowIfNull(tris);
        if (tris.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': triangle index count {tris.Length} is not a multiple of 3");
        foreach (var i in tris)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{Name}': triangle index {i} is outside the {vertices.Length} vertices");
    }

    T[] CheckPerVertex<T>(T[]? value, string what)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"mesh '{Name}': {what} has {value.Length} entries for {vertices.Length} vertices");
        return value;
    }

    /// <summary>A deep copy of the geometry.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color32[])colors.Clone(),
            boneWeights = (BoneWeight[])boneWeights.Clone(),
            bindPoses = (Matrix4x4[])bindPoses.Clone(),
        };
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        m.MarkChanged();
        return m;
    }
}
