using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skarvel.Platform;
using PColor = Skarvel.Platform.Color;
using PMaterial = Skarvel.Platform.Material;
using PMesh = Skarvel.Platform.Mesh;
using PTexture = Skarvel.Platform.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Skarvel.Host;

/// <summary>
/// Draws the scene model with raylib: every enabled camera in depth order, the renderers its
/// culling mask admits (opaque first, then transparent ones back to front), then particles.
/// Meshes and textures are uploaded once per version and kept while used; the window must be open.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer : IDisposable
{
    const uint GlCw = 0x0900, GlCcw = 0x0901, GlDepthBufferBit = 0x0100;
    const int EvictEvery = 300, KeepUnused = 600;

    [LibraryImport("libGL.so.1")] private static partial void glFrontFace(uint mode);
    [LibraryImport("libGL.so.1")] private static partial void glClear(uint mask);

    sealed class GpuMesh
    {
        public RMesh[] Parts = [];
        public int Version;
        public int LastUsed;
        public bool Indexed;
    }

    sealed class GpuTexture
    {
        public RTexture Texture;
        public int Version;
        public int LastUsed;
    }

    readonly record struct ParticleDraw(float ViewZ, ParticleSystem System);

    readonly record struct TransparentDraw(float Depth, int Queue, RMesh Mesh, PMaterial Material, Matrix4x4 World);

    readonly Shader shader;
    Raylib_cs.Material material;
    readonly RTexture white, softDot;
    readonly int locTexTransform, locBaseColor, locEmission, locUnlit, locOpaque, locAmbient, locLightCount,
        locLightType, locLightVec, locLightColor, locLightRange, locViewPos, locFog;
    readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SkinnedMeshRenderer, GpuMesh> skins = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<PTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> cameras = new(4);
    readonly List<TransparentDraw> transparent = new(64);
    readonly List<ParticleDraw> particleOrder = new(16);
    static readonly Comparison<ParticleDraw> farFirst = static (a, b) => a.ViewZ.CompareTo(b.ViewZ);
    readonly int[] lightTypes = new int[LitShader.MaxLights];
    readonly Vector3[] lightVecs = new Vector3[LitShader.MaxLights];
    readonly Vector3[] lightColors = new Vector3[LitShader.MaxLights];
    readonly float[] lightRanges = new float[LitShader.MaxLights];
    readonly Comparison<TransparentDraw> backToFront = static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Depth.CompareTo(a.Depth);
    int frame;
    bool disposed;

    /// <summary>Draw calls issued in the last <see cref="Render"/> (for the frame report).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last <see cref="Render"/> (particles count two per quad).</summary>
    public int Triangles { get; private set; }

    public RaylibSceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (see the log above)");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locTexTransform = Raylib.GetShaderLocation(shader, "texTransform");
        locBaseColor = Raylib.GetShaderLocation(shader, "baseColor");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locOpaque = Raylib.GetShaderLocation(shader, "opaque");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locLightCount = Raylib.GetShaderLocation(shader, "lightCount");
        locLightType = Raylib.GetShaderLocation(shader, "lightType");
        locLightVec = Raylib.GetShaderLocation(shader, "lightVec");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locLightRange = Raylib.GetShaderLocation(shader, "lightRange");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locFog = Raylib.GetShaderLocation(shader, "fog");

        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var dot = Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    /// <summary>Draws all cameras into the current target (window or render texture) of the given pixel size.</summary>
    public void Render(int width, int height)
    {
        frame++;
        DrawCalls = 0;
        Triangles = 0;
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        cameras.Clear();
        cameras.AddRange(Camera.AllCameras);
        // stable sort by depth: equal depths keep the order they were enabled in
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        foreach (var cam in cameras) DrawCamera(cam, width, height);
        if (frame % EvictEvery == 0) Evict();
    }

    void DrawCamera(Camera cam, int width, int height)
    {
        var px = cam.PixelRect;
        int x = (int)MathF.Round(px.X), w = (int)MathF.Round(px.Width), h = (int)MathF.Round(px.Height);
        int y = height - (int)MathF.Round(px.Y) - h; // GL counts rows from the bottom
        if (w <= 0 || h <= 0) return;

        Rlgl.DrawRenderBatchActive();
        if (cam.ClearFlags != CameraClearFlags.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            if (cam.ClearFlags == CameraClearFlags.SolidColor)
            {
                var bg = ToRaylib(cam.BackgroundColor);
                Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
                Rlgl.ClearScreenBuffers();
            }
            else glClear(GlDepthBufferBit);
            Rlgl.DisableScissorTest();
        }

        Rlgl.Viewport(x, y, w, h);
        // a camera riding on a body is drawn from the body's blended pose like everything else
        Vector3 camPos;
        Matrix4x4 view;
        if (Matrix4x4.Decompose(RenderPose.Matrix(cam.Transform), out _, out var camRot, out camPos))
            view = Camera.ViewMatrixFor(camPos, camRot);
        else { camPos = cam.Transform.Position; view = cam.ViewMatrix; }
        var proj = cam.ProjectionMatrix((float)w / h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj); // row-major row-vector matrices are column-major column-vector ones
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        glFrontFace(GlCw); // the scene is left-handed (x right, y up, z into the screen): fronts wind clockwise on screen

        SetLights(camPos);
        var frustum = new Frustum(view * proj);

        transparent.Clear();
        var all = Renderer.ActiveRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!cam.SeesLayer(r.GameObject.Layer)) continue;
            if (r is MeshRenderer mr) DrawMeshRenderer(mr, frustum, view);
            else if (r is SkinnedMeshRenderer sr) DrawSkinned(sr, frustum, view);
        }

        if (transparent.Count > 0)
        {
            transparent.Sort(backToFront);
            Rlgl.DisableDepthMask();
            foreach (var t in transparent) Draw(t.Mesh, t.Material, t.World);
            Rlgl.EnableDepthMask();
        }

        DrawParticles(cam, view, frustum);

        Rlgl.DrawRenderBatchActive();
        glFrontFace(GlCcw);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    void SetLights(Vector3 camPos)
    {
        int n = 0;
        var lights = Light.AllLights;
        // directional lights first, then point lights, up to the shader's limit
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (n >= LitShader.MaxLights) break;
                if ((pass == 0) != (l.Type == LightType.Directional)) continue;
                lightTypes[n] = l.Type == LightType.Directional ? 0 : 1;
                lightVecs[n] = l.Type == LightType.Directional ? l.Direction : RenderPose.Matrix(l.Transform).Translation;
                var c = l.Color * MathF.Max(0f, l.Intensity);
                lightColors[n] = new Vector3(c.R, c.G, c.B);
                lightRanges[n] = MathF.Max(1e-3f, l.Range);
                n++;
            }
        if (lights.Count == 0)
        {
            // a scene without lights still shows its shapes: a soft sun from the upper left
            lightTypes[0] = 0;
            lightVecs[0] = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
            lightColors[0] = new Vector3(0.8f);
            lightRanges[0] = 1f;
            n = 1;
        }
        var amb = RenderSettings.AmbientLight;
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, locLightType, lightTypes, ShaderUniformDataType.Int, LitShader.MaxLights);
        Raylib.SetShaderValueV(shader, locLightVec, lightVecs, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValueV(shader, locLightColor, lightColors, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValueV(shader, locLightRange, lightRanges, ShaderUniformDataType.Float, LitShader.MaxLights);
        Raylib.SetShaderValue(shader, locViewPos, camPos, ShaderUniformDataType.Vec3);
        var fc = RenderSettings.FogColor;
        Raylib.SetShaderValue(shader, locFog, new Vector4(fc.R, fc.G, fc.B, MathF.Max(0f, RenderSettings.FogDensity)), ShaderUniformDataType.Vec4);
    }

    void DrawMeshRenderer(MeshRenderer r, in Frustum frustum, in Matrix4x4 view)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var world = RenderPose.Matrix(r.Transform);
        var bounds = mesh.Bounds.Transformed(world);
        if (!frustum.Intersects(bounds)) return;
        var gpu = GetMesh(mesh);
        if (gpu.Parts.Length == 0) return;
        r.MarkDrawn();
        Submit(r, gpu, world, -Vector3.Transform(bounds.Center, view).Z);
    }

    void DrawSkinned(SkinnedMeshRenderer r, in Frustum frustum, in Matrix4x4 view)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        if (!frustum.Intersects(r.Bounds)) return;
        if (!skins.TryGetValue(r, out var gpu)) skins[r] = gpu = new GpuMesh { Version = -1 };
        gpu.LastUsed = frame;
        r.Skin(RenderPose.Of);
        if (gpu.Version != mesh.Version || gpu.Parts.Length == 0)
        {
            Unload(gpu);
            Upload(gpu, mesh, r.SkinnedVertices, r.SkinnedNormals, dynamic: true);
        }
        else if (gpu.Indexed)
        {
            foreach (var part in gpu.Parts)
            {
                Raylib.UpdateMeshBuffer(part, 0, r.SkinnedVertices, 0);
                Raylib.UpdateMeshBuffer(part, 2, r.SkinnedNormals, 0);
            }
        }
        else
        {
            Unload(gpu); // large meshes are expanded per triangle: rebuild
            Upload(gpu, mesh, r.SkinnedVertices, r.SkinnedNormals, dynamic: true);
        }
        if (gpu.Parts.Length == 0) return;
        r.MarkDrawn();
        var world = Matrix4x4.Identity; // skinned vertices are already in world space
        Submit(r, gpu, world, -Vector3.Transform(r.Bounds.Center, view).Z);
    }

    /// <summary>
    /// Draws each material of a renderer with its sub-mesh (extra materials draw the last sub-mesh
    /// again); transparent ones wait, sorted by <paramref name="depth"/>, until the opaque pass is done.
    /// </summary>
    void Submit(Renderer r, GpuMesh gpu, in Matrix4x4 world, float depth)
    {
        int slots = Math.Max(r.MaterialCount, 1);
        for (int i = 0; i < Math.Max(slots, gpu.Parts.Length); i++)
        {
            var mat = r.GetDrawMaterial(i);
            if (mat == null) continue;
            var part = gpu.Parts[Math.Min(i, gpu.Parts.Length - 1)];
            if (part.TriangleCount == 0) continue;
            if (mat.Transparent) transparent.Add(new TransparentDraw(depth, mat.RenderQueue, part, mat, world));
            else Draw(part, mat, world);
        }
    }

    void Draw(RMesh mesh, PMaterial mat, in Matrix4x4 world)
    {
        var c = mat.DrawColor;
        Raylib.SetShaderValue(shader, locBaseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        var e = mat.Emission;
        Raylib.SetShaderValue(shader, locEmission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locUnlit, mat.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locOpaque, mat.Transparent ? 0 : 1, ShaderUniformDataType.Int);
        var s = mat.TextureScale; var o = mat.TextureOffset;
        Raylib.SetShaderValue(shader, locTexTransform, new Vector4(s.X, s.Y, o.X, o.Y), ShaderUniformDataType.Vec4);
        material.Maps[0].Texture = mat.Texture != null ? GetTexture(mat.Texture) : white;
        material.Maps[0].Color = Raylib_cs.Color.White;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world)); // raylib wants column-vector matrices
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    void DrawParticles(Camera cam, in Matrix4x4 view, in Frustum frustum)
    {
        particleOrder.Clear();
        var systems = ParticleSystem.AllSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            // view space looks down -z: the most negative z is the farthest, drawn first
            if (ps.ParticleCount > 0 && cam.SeesLayer(ps.GameObject.Layer))
                particleOrder.Add(new ParticleDraw(Vector3.Transform(ps.Transform.Position, view).Z, ps));
        }
        if (particleOrder.Count == 0) return;
        particleOrder.Sort(farFirst);

        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (_, ps) in particleOrder)
        {
            if (ps.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? RenderPose.Matrix(ps.Transform) : Matrix4x4.Identity;
            Rlgl.SetTexture(softDot.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float half = ps.SizeOf(p) * 0.5f;
                if (half <= 0f) continue;
                if (!frustum.Intersects(new Bounds(pos, new Vector3(half * 2f)))) continue;
                var col = ToRaylib(ps.ColorOf(p));
                var rx = right * half; var uy = up * half;
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Corner(pos - rx - uy, 0, 1);
                Corner(pos + rx - uy, 1, 1);
                Corner(pos + rx + uy, 1, 0);
                Corner(pos - rx + uy, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (ps.Additive) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ----- uploads -----

    GpuMesh GetMesh(PMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh { Version = -1 };
        gpu.LastUsed = frame;
        if (gpu.Version != mesh.Version)
        {
            Unload(gpu);
            Upload(gpu, mesh, mesh.Vertices, mesh.Normals, dynamic: false);
        }
        return gpu;
    }

    /// <summary>Builds one raylib mesh per sub-mesh. Up to 65535 vertices are indexed; larger meshes are expanded per triangle.</summary>
    static void Upload(GpuMesh gpu, PMesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, bool dynamic)
    {
        gpu.Version = mesh.Version;
        int vc = mesh.VertexCount;
        gpu.Indexed = vc <= ushort.MaxValue;
        var uvs = mesh.Uv;
        var colors = mesh.Colors;
        bool hasNormals = normals.Length == vc, hasUv = uvs.Length == vc, hasColors = colors.Length == vc;
        var parts = new RMesh[mesh.SubMeshCount];
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            int outVerts = gpu.Indexed ? vc : tris.Length;
            var rm = new RMesh(outVerts, tris.Length / 3);
            if (tris.Length == 0) { parts[s] = rm; continue; }
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            rm.AllocColors();
            var pv = rm.VerticesAs<Vector3>();
            var pn = rm.NormalsAs<Vector3>();
            var pt = rm.TexCoordsAs<Vector2>();
            var pc = rm.ColorsAs<Color32>();
            for (int i = 0; i < outVerts; i++)
            {
                int src = gpu.Indexed ? i : tris[i];
                pv[i] = positions[src];
                pn[i] = hasNormals ? normals[src] : Vector3.UnitY;
                pt[i] = hasUv ? uvs[src] : Vector2.Zero;
                pc[i] = hasColors ? colors[src] : new Color32(255, 255, 255);
            }
            if (gpu.Indexed)
            {
                rm.AllocIndices();
                var pi = rm.IndicesAs<ushort>();
                for (int i = 0; i < tris.Length; i++) pi[i] = (ushort)tris[i];
            }
            Raylib.UploadMesh(ref rm, dynamic);
            parts[s] = rm;
        }
        gpu.Parts = parts;
    }

    static void Unload(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts)
            if (p.VertexCount > 0 && p.Vertices != null) Raylib.UnloadMesh(p);
        gpu.Parts = [];
    }

    RTexture GetTexture(PTexture tex)
    {
        if (!textures.TryGetValue(tex, out var gpu))
        {
            fixed (Color32* px = tex.Pixels)
            {
                var img = new Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(img), Version = tex.Version };
            }
            textures[tex] = gpu;
            Raylib.SetTextureWrap(gpu.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu.Texture, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        else if (gpu.Version != tex.Version)
        {
            fixed (Color32* px = tex.Pixels) Raylib.UpdateTexture(gpu.Texture, px);
            gpu.Version = tex.Version;
            Raylib.SetTextureWrap(gpu.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu.Texture, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    /// <summary>Frees GPU copies nothing has drawn for a while (meshes and textures of unloaded scenes).</summary>
    void Evict()
    {
        List<PMesh>? deadMeshes = null;
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsed > KeepUnused) { Unload(g); (deadMeshes ??= new()).Add(m); }
        if (deadMeshes != null) foreach (var m in deadMeshes) meshes.Remove(m);

        List<SkinnedMeshRenderer>? deadSkins = null;
        foreach (var (r, g) in skins)
            if (frame - g.LastUsed > KeepUnused || r.IsDestroyed) { Unload(g); (deadSkins ??= new()).Add(r); }
        if (deadSkins != null) foreach (var r in deadSkins) skins.Remove(r);

        List<PTexture>? deadTex = null;
        foreach (var (t, g) in textures)
            if (frame - g.LastUsed > KeepUnused) { Raylib.UnloadTexture(g.Texture); (deadTex ??= new()).Add(t); }
        if (deadTex != null) foreach (var t in deadTex) textures.Remove(t);
    }

    public int CachedMeshCount => meshes.Count + skins.Count;
    public int CachedTextureCount => textures.Count;

    static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var g in meshes.Values) Unload(g);
        foreach (var g in skins.Values) Unload(g);
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        meshes.Clear(); skins.Clear(); textures.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(softDot);
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}
