using System.Numerics;
using Skarvel.Platform;
using PMaterial = Skarvel.Platform.Material;
using PMesh = Skarvel.Platform.Mesh;
using PTexture = Skarvel.Platform.Texture2D;

namespace Skarvel.Host;

/// <summary>
/// What an opaque surface looks like when drawn, by value: two materials with the same look (say
/// two copies of one track material) draw alike and may share a draw call.
/// </summary>
internal readonly record struct MaterialLook(Color Color, Color Emission, PTexture? Texture, Vector2 Scale, Vector2 Offset, bool Unlit, bool DoubleSided)
{
    public static MaterialLook Of(PMaterial m) => new(m.DrawColor, m.Emission, m.Texture, m.TextureScale, m.TextureOffset, m.Unlit, m.DoubleSided);
}

/// <summary>
/// Merges the geometry of mesh renderers that stand still into one mesh per look, layer and stretch
/// of track, so the scene draws them in a few calls instead of one per piece. Nothing has to be
/// marked: a renderer whose transform, mesh, layer and materials have not changed for
/// <see cref="StillFrames"/> frames joins a batch (so everything a level builds and leaves in place
/// is merged shortly after the level loads). A member that moves leaves its batch for good and is
/// drawn on its own; one whose mesh or material changes, or that is disabled or destroyed, leaves
/// it and may join another once still again. A batch that lost or gained members is rebuilt.
/// Transparent materials are never merged (they are sorted back to front each frame), nor are
/// meshes too big for 16-bit indices.
/// </summary>
internal sealed class StaticBatches
{
    public const int StillFrames = 3;
    /// <summary>Batches are cut into stretches of this many world units along x, so culling still skips what is off screen.</summary>
    public const float CellSize = 48f;
    const int MaxBatchVertices = ushort.MaxValue + 1;

    internal readonly record struct Key(MaterialLook Look, int Layer, int Cell);

    /// <summary>One renderer as last seen (kept on the renderer itself, so each frame's check finds it without a lookup).</summary>
    internal sealed class Entry(MeshRenderer renderer, StaticBatches owner)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly StaticBatches Owner = owner;
        public int Index;           // in the owner's list of entries
        public PMesh? Mesh;
        public int MeshVersion, TransformVersion, Layer, Still, Seen;
        public MaterialLook[] Looks = [];
        public PMaterial?[] Materials = [];
        public int[] MaterialVersions = [];
        public bool Moves;          // moved after it had been merged: drawn on its own from now on
        public bool Eligible;
        public Batch? Batch;
        public Bounds WorldBounds;
        public Matrix4x4 World;
    }

    /// <summary>A merged mesh: world-space vertices of all members' triangles drawn with one look.</summary>
    internal sealed class Batch(Key key, PMaterial material)
    {
        public readonly Key Key = key;
        /// <summary>A private copy of the look, so later edits of a member's material cannot leak into the batch.</summary>
        public readonly PMaterial Material = material;
        public readonly List<Entry> Members = new();
        public bool Dirty = true;
        public int Version;
        public Bounds Bounds;
        public readonly List<Chunk> Chunks = new();

        /// <summary>Drops the merged vertices once the drawing side has its copy.</summary>
        public void ReleaseVertices() => Chunks.Clear();
    }

    /// <summary>Up to 65536 vertices of a batch with 16-bit indices.</summary>
    internal sealed class Chunk
    {
        public Vector3[] Positions = [], Normals = [];
        public Vector2[] Uv = [];
        public Color32[] Colors = [];
        public ushort[] Indices = [];
        public int VertexCount, IndexCount;
    }

    readonly List<Entry> entries = new();
    readonly Dictionary<Key, Batch> batches = new();
    readonly List<Key> emptied = new();
    int frame;

    public IEnumerable<Batch> All => batches.Values;
    public int BatchCount => batches.Count;

    /// <summary>The world box of a renderer drawn as part of a batch this frame (null: it is drawn on its own).</summary>
    public Bounds? BoundsIfMerged(MeshRenderer r) => EntryOf(r) is { Batch: not null } e ? e.WorldBounds : null;

    public bool Holds(Batch b) => batches.TryGetValue(b.Key, out var mine) && ReferenceEquals(mine, b);

    /// <summary>The batch a renderer belongs to (null: drawn on its own).</summary>
    public Batch? BatchOf(MeshRenderer r) => EntryOf(r)?.Batch;

    /// <summary>This merger's record of a renderer (another merger's, say of a window closed before, does not count).</summary>
    Entry? EntryOf(MeshRenderer r) => r.HostState is Entry e && ReferenceEquals(e.Owner, this) ? e : null;

    /// <summary>Looks at every active renderer once per frame: joins still ones, drops changed or vanished ones, rebuilds what changed.</summary>
    public void Update(IReadOnlyList<Renderer> active)
    {
        frame++;
        for (int i = 0; i < active.Count; i++)
            if (active[i] is MeshRenderer mr && mr.GetType() == typeof(MeshRenderer)) See(mr);

        // renderers not active this frame leave their batches
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Seen == frame) continue;
            Leave(e);
            Forget(e);
        }

        foreach (var (key, b) in batches)
        {
            if (!b.Dirty) continue;
            if (b.Members.Count == 0) { emptied.Add(key); continue; }
            Rebuild(b);
        }
        foreach (var k in emptied) batches.Remove(k);
        emptied.Clear();
    }

    void Forget(Entry e)
    {
        int last = entries.Count - 1;
        var moved = entries[last];
        entries[e.Index] = moved;
        moved.Index = e.Index;
        entries.RemoveAt(last);
        if (ReferenceEquals(e.Renderer.HostState, e)) e.Renderer.HostState = null;
    }

    void See(MeshRenderer r)
    {
        var e = EntryOf(r);
        if (e == null)
        {
            e = new Entry(r, this) { Index = entries.Count };
            entries.Add(e);
            r.HostState = e;
        }
        e.Seen = frame;
        if (e.Moves) return;
        var mesh = r.Mesh;
        var t = r.Transform;
        int slots = r.MaterialCount;
        bool same = ReferenceEquals(mesh, e.Mesh) && mesh != null && mesh.Version == e.MeshVersion
            && t.Version == e.TransformVersion && r.GameObject.Layer == e.Layer && e.Looks.Length == slots;
        if (same)
        {
            // a material whose version has not moved looks as it did when recorded
            for (int i = 0; i < slots; i++)
            {
                var m = r.GetDrawMaterial(i);
                if (!ReferenceEquals(m, e.Materials[i]) || (m != null && m.Version != e.MaterialVersions[i])) { same = false; break; }
            }
        }
        if (!same)
        {
            bool moved = e.Batch != null && t.Version != e.TransformVersion;
            Leave(e);
            if (moved) { e.Moves = true; return; }
            Record(e, r, mesh, slots);
            return;
        }
        if (e.Batch != null || !e.Eligible) return;
        if (++e.Still >= StillFrames) Join(e);
    }

    void Record(Entry e, MeshRenderer r, PMesh? mesh, int slots)
    {
        e.Mesh = mesh;
        e.MeshVersion = mesh?.Version ?? 0;
        e.TransformVersion = r.Transform.Version;
        e.Layer = r.GameObject.Layer;
        e.Still = 0;
        if (e.Looks.Length != slots) { e.Looks = new MaterialLook[slots]; e.Materials = new PMaterial?[slots]; e.MaterialVersions = new int[slots]; }
        bool eligible = mesh != null && mesh.VertexCount > 0 && mesh.VertexCount <= MaxBatchVertices && slots > 0;
        for (int i = 0; i < slots; i++)
        {
            var m = r.GetDrawMaterial(i);
            e.Materials[i] = m;
            if (m == null) continue;
            e.MaterialVersions[i] = m.Version;
            if (m.Transparent) eligible = false;
            else e.Looks[i] = MaterialLook.Of(m);
        }
        e.Eligible = eligible;
    }

    void Join(Entry e)
    {
        var r = e.Renderer;
        e.World = RenderPose.Matrix(r.Transform);
        e.WorldBounds = e.Mesh!.Bounds.Transformed(e.World);
        int cell = (int)MathF.Floor(e.WorldBounds.Center.X / CellSize);
        // a renderer with several looks joins one batch only when they are all the same look; else it stays on its own
        MaterialLook? look = null;
        PMaterial? material = null;
        for (int i = 0; i < e.Looks.Length; i++)
        {
            if (e.Materials[i] == null) continue;
            if (look == null) { look = e.Looks[i]; material = e.Materials[i]; }
            else if (look.Value != e.Looks[i]) { e.Eligible = false; return; }
        }
        if (look == null) { e.Eligible = false; return; }
        // colour, texture tiling and offset are baked into the merged vertices, so pieces coloured or
        // tiled differently still share a batch when texture, emission and lighting agree
        // (a colour outside 0..1 cannot go into 8-bit vertex colours: it stays in the key and the material)
        var c = look.Value.Color;
        bool bake = c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;
        var key = new Key(look.Value with { Color = bake ? Color.White : c, Scale = Vector2.One, Offset = Vector2.Zero }, e.Layer, cell);
        if (!batches.TryGetValue(key, out var b))
        {
            var copy = material!.Clone(material.Name + " (batch)");
            if (bake)
            {
                copy.Color = Color.White;
                if (copy.HasProperty(PMaterial.TintColorProperty)) copy.SetColor(PMaterial.TintColorProperty, Color.White);
            }
            else if (copy.HasProperty(PMaterial.TintColorProperty)) { copy.Color = c; copy.SetColor(PMaterial.TintColorProperty, Color.White); }
            copy.TextureScale = Vector2.One;
            copy.TextureOffset = Vector2.Zero;
            batches[key] = b = new Batch(key, copy);
        }
        b.Members.Add(e);
        b.Dirty = true;
        e.Batch = b;
    }

    static void Leave(Entry e)
    {
        if (e.Batch == null) return;
        e.Batch.Members.Remove(e);
        e.Batch.Dirty = true;
        e.Batch = null;
    }

    /// <summary>The draws a renderer makes: each material slot with its sub-mesh (extra slots draw the last sub-mesh again).</summary>
    static int SubMeshOf(int slot, PMesh mesh) => Math.Min(slot, mesh.SubMeshCount - 1);

    static void Rebuild(Batch b)
    {
        b.Dirty = false;
        b.Version++;
        b.Chunks.Clear();
        Chunk? chunk = null;
        bool first = true;
        foreach (var e in b.Members)
        {
            var mesh = e.Mesh!;
            if (first) { b.Bounds = e.WorldBounds; first = false; }
            else b.Bounds.Encapsulate(e.WorldBounds);
            Matrix4x4.Invert(e.World, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var positions = mesh.Vertices;
            var normals = mesh.Normals;
            var uvs = mesh.Uv;
            var colors = mesh.Colors;
            int vc = mesh.VertexCount;
            for (int slot = 0; slot < e.Materials.Length; slot++)
            {
                if (e.Materials[slot] == null) continue;
                var tris = mesh.GetTriangles(SubMeshOf(slot, mesh));
                if (tris.Length == 0) continue;
                var scale = e.Looks[slot].Scale;
                var offset = e.Looks[slot].Offset;
                var tint = b.Key.Look.Color == Color.White ? e.Looks[slot].Color : Color.White;
                if (chunk == null || chunk.VertexCount + vc > MaxBatchVertices) b.Chunks.Add(chunk = new Chunk());
                int at = chunk.VertexCount;
                Grow(chunk, at + vc, chunk.IndexCount + tris.Length);
                for (int i = 0; i < vc; i++)
                {
                    chunk.Positions[at + i] = Vector3.Transform(positions[i], e.World);
                    // the shader normalises after the normal matrix, as it does for a model matrix
                    chunk.Normals[at + i] = normals.Length == vc ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
                    chunk.Uv[at + i] = (uvs.Length == vc ? uvs[i] : Vector2.Zero) * scale + offset;
                    chunk.Colors[at + i] = Tinted(colors.Length == vc ? colors[i] : new Color32(255, 255, 255), tint);
                }
                for (int i = 0; i < tris.Length; i++) chunk.Indices[chunk.IndexCount + i] = (ushort)(at + tris[i]);
                chunk.VertexCount += vc;
                chunk.IndexCount += tris.Length;
            }
        }
    }

    /// <summary>A vertex colour times a material colour, as the shader would multiply them (to the nearest of 256 steps).</summary>
    internal static Color32 Tinted(Color32 c, Color tint) => new(Channel(c.R, tint.R), Channel(c.G, tint.G), Channel(c.B, tint.B), Channel(c.A, tint.A));

    static byte Channel(byte v, float f) => (byte)Math.Clamp(MathF.Round(v * Math.Clamp(f, 0f, 1f)), 0f, 255f);

    static void Grow(Chunk c, int vertices, int indices)
    {
        if (c.Positions.Length < vertices)
        {
            int n = Math.Min(MaxBatchVertices, Math.Max(vertices, c.Positions.Length * 2));
            Array.Resize(ref c.Positions, n);
            Array.Resize(ref c.Normals, n);
            Array.Resize(ref c.Uv, n);
            Array.Resize(ref c.Colors, n);
        }
        if (c.Indices.Length < indices) Array.Resize(ref c.Indices, Math.Max(indices, c.Indices.Length * 2));
    }

    /// <summary>Forgets everything (the renderer is going away).</summary>
    public void Clear()
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Renderer.HostState, e)) e.Renderer.HostState = null;
        entries.Clear();
        batches.Clear();
    }
}
