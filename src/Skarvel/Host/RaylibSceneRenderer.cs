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
    [LibraryImport("libGL.so.1")] private static partial void glFlush();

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
        /// <summary>Kept as gray and alpha (see <see cref="Load"/>).</summary>
        public bool Gray;
    }

    readonly record struct ParticleDraw(float ViewZ, ParticleSystem System);

    /// <summary>A blended draw; <paramref name="Clip"/>: the window rectangle (GL pixels, from the bottom) outside which it draws nothing to see, or empty for none.</summary>
    readonly record struct TransparentDraw(float Depth, int Queue, RMesh Mesh, PMaterial Material, Matrix4x4 World, Bounds Bounds, PixelRect Clip);

    /// <summary>Whole window pixels, GL's way up (y from the bottom); W = 0 means no rectangle.</summary>
    readonly record struct PixelRect(int X, int Y, int W, int H);

    sealed class GpuBatch
    {
        public RMesh[] Chunks = [];
        public int Version = -1;
        public int LastUsed;
    }

    /// <summary>The material state last sent to the shader, so unchanged values are not sent again.</summary>
    struct UploadedLook
    {
        public bool Valid;
        public Vector4 Color;
        public Vector3 Emission;
        public bool Opaque;
        public Vector4 TexTransform;
    }

    /// <summary>One compiled variant of the lit shader, its uniform locations and the material and light state it holds.</summary>
    sealed class LitProgram
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int TexTransform, BaseColor, Emission, Opaque, Ambient, LightVec, LightColor, LightRange, ViewPos, Fog;
        public UploadedLook Uploaded;
        /// <summary>The camera pass whose lights, view position and fog this program holds.</summary>
        public int LightsPass = -1;

        public LitProgram(string vertex, string fragment, bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the lit shader did not compile (see the log above)");
            // raylib feeds the per-copy matrices of an instanced draw to the attribute at the model-matrix slot
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            TexTransform = Raylib.GetShaderLocation(Shader, "texTransform");
            BaseColor = Raylib.GetShaderLocation(Shader, "baseColor");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Opaque = Raylib.GetShaderLocation(Shader, "opaque");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            LightVec = Raylib.GetShaderLocation(Shader, "lightVec");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            LightRange = Raylib.GetShaderLocation(Shader, "lightRange");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Fog = Raylib.GetShaderLocation(Shader, "fog");
        }

        public void Unload()
        {
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(Material.Maps);
        }
    }

    /// <summary>An opaque surface to draw; <paramref name="Mergeable"/> when its GPU mesh still holds its vertices on the CPU side and is small.</summary>
    readonly record struct OpaqueDraw(RMesh Mesh, PMaterial Material, Matrix4x4 World, Bounds Bounds, MaterialLook Look, int LookHash, bool Mergeable);

    /// <summary>
    /// Small moving parts (a bike and its rider are some sixty of them) are merged each frame into
    /// one mesh per texture, emission and lighting, their colours baked into the vertex colours, so
    /// each vehicle draws in a call or two. Parts bigger than this stay on their own.
    /// </summary>
    const int MergeVerticesAtMost = 600, DynamicCapacity = 8192;

    /// <summary>From this many copies of one mesh with one look in view, the copies are drawn instanced rather than merged.</summary>
    internal const int InstanceAtLeast = 8;

    readonly Dictionary<(uint Vao, MaterialLook Look), int> copies = new();

    sealed class DynamicBatch
    {
        public RMesh Mesh;
        public int Capacity;
        public int Vertices, Indices;
    }

    readonly List<DynamicBatch> dynamicBatches = new();
    readonly Dictionary<MaterialLook, List<int>> mergeGroups = new();
    readonly List<List<int>> freeGroupLists = new();
    readonly List<int> singles = new(128);


    readonly Dictionary<LitShader.Variant, LitProgram> programs = new();
    readonly RTexture white, softDot;
    readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SkinnedMeshRenderer, GpuMesh> skins = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<PTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> cameras = new(4);
    readonly List<TransparentDraw> transparent = new(64);
    readonly List<OpaqueDraw> opaque = new(256);
    Matrix4x4[] instanceMatrices = new Matrix4x4[64];
    static readonly Comparison<OpaqueDraw> byMeshAndMaterial = static (a, b) =>
    {
        int c = a.Mesh.VaoId.CompareTo(b.Mesh.VaoId);
        return c != 0 ? c : a.LookHash.CompareTo(b.LookHash);
    };
    readonly List<ParticleDraw> particleOrder = new(16);
    static readonly Comparison<ParticleDraw> farFirst = static (a, b) => a.ViewZ.CompareTo(b.ViewZ);
    readonly int[] lightTypes = new int[LitShader.MaxLights];
    readonly Vector3[] lightVecs = new Vector3[LitShader.MaxLights];
    readonly Vector3[] lightColors = new Vector3[LitShader.MaxLights];
    readonly float[] lightRanges = new float[LitShader.MaxLights];
    readonly Comparison<TransparentDraw> backToFront = static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Depth.CompareTo(a.Depth);
    readonly StaticBatches batches = new();
    readonly Dictionary<StaticBatches.Batch, GpuBatch> gpuBatches = new(ReferenceEqualityComparer.Instance);
    readonly List<StaticBatches.Batch> deadBatches = new();
    int frame;
    bool disposed;

    /// <summary>Merged meshes of still renderers currently held (for tests and the frame report).</summary>
    public int StaticBatchCount => gpuBatches.Count;

    /// <summary>Draw calls issued in the last <see cref="Render"/> (for the frame report).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last <see cref="Render"/> (particles count two per quad).</summary>
    public int Triangles { get; private set; }

    public RaylibSceneRenderer()
    {
        // the programs most surfaces use are compiled now, so a broken shader shows at once
        Program(LitShader.Variant.For(false, unlit: false, textured: true, fog: false, lights: 1, pointLights: 0));
        Program(LitShader.Variant.For(false, unlit: true, textured: true, fog: false, lights: 0, pointLights: 0));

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
        foreach (var p in programs.Values) p.Uploaded.Valid = false;
        batches.Update(Renderer.ActiveRenderers);
        SyncBatches();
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
        int hidden = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (PaintedOver(i)) { hidden++; continue; }
            DrawCamera(cameras[i], width, height);
        }
        HiddenCameraCount = hidden;
        if (frame % EvictEvery == 0) Evict();
    }

    /// <summary>Cameras left out of the last frame because a later one painted over all of their picture (for tests).</summary>
    internal static int HiddenCameraCount { get; private set; }

    /// <summary>
    /// Whether a camera drawn later fills the whole of this camera's viewport with its background:
    /// then nothing this one draws could be seen (the intro sweep's camera covers the race camera
    /// this way), and drawing it would only cost time.
    /// </summary>
    bool PaintedOver(int index)
    {
        var (x, y, w, h) = PixelBox(cameras[index]);
        if (w <= 0 || h <= 0) return false;
        for (int j = index + 1; j < cameras.Count; j++)
        {
            var later = cameras[j];
            if (later.ClearFlags != CameraClearFlags.SolidColor) continue;
            var (lx, ly, lw, lh) = PixelBox(later);
            if (lw > 0 && lh > 0 && lx <= x && ly <= y && lx + lw >= x + w && ly + lh >= y + h) return true;
        }
        return false;
    }

    /// <summary>A camera's viewport in whole pixels, rounded as it is drawn (y from the top).</summary>
    static (int X, int Y, int W, int H) PixelBox(Camera cam)
    {
        var px = cam.PixelRect;
        return ((int)MathF.Round(px.X), (int)MathF.Round(px.Y), (int)MathF.Round(px.Width), (int)MathF.Round(px.Height));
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
        // pixels one world unit spans on screen, at unit distance (perspective) or anywhere (orthographic)
        pixelsPerUnit = cam.Orthographic ? h / (2f * cam.OrthographicSize) : h / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        orthographicView = cam.Orthographic;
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
        viewProjection = view * proj;
        viewport = new PixelRect(x, y, w, h);
        var frustum = new Frustum(viewProjection);

        transparent.Clear();
        opaque.Clear();
        // what the moving renderers draw is gathered first (nothing is drawn yet), so the blended
        // draws can join the still geometry below when that gives the same picture
        var all = Renderer.ActiveRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!cam.SeesLayer(r.GameObject.Layer)) continue;
            if (r is MeshRenderer mr)
            {
                var merged = batches.BoundsIfMerged(mr);
                if (merged is { } wb) { if (frustum.Intersects(wb)) r.MarkDrawn(); }
                else DrawMeshRenderer(mr, frustum, view);
            }
            else if (r is SkinnedMeshRenderer sr) DrawSkinned(sr, frustum, view);
        }

        // opaque surfaces write alpha 1, which blending would copy as it is: without it the
        // software rasteriser does not read back and mix every pixel it covers
        Rlgl.DisableColorBlend();
        // merged still geometry first, one call per look and stretch of track
        int before = DrawCalls;
        foreach (var (b, gpu) in gpuBatches)
        {
            if (!cam.SeesLayer(b.Key.Layer) || !frustum.Intersects(b.Bounds)) continue;
            gpu.LastUsed = frame;
            foreach (var chunk in gpu.Chunks) Draw(chunk, b.Material, Matrix4x4.Identity, b.Bounds);
        }
        // the blended surfaces (the backdrop's skylines) right after the still ones, so they go to
        // the rasteriser with the track, when every moving opaque surface lies wholly in front of
        // every one of them: an opaque surface drawn over a blended one in front of it writes the
        // same pixels as one the blended surface, drawn later, is rejected behind
        BlendedBeforeMoving = BlendedEarly && transparent.Count > 0 && MovingInFront(view);
        if (BlendedBeforeMoving)
        {
            Rlgl.EnableColorBlend();
            DrawTransparent();
            Rlgl.DisableColorBlend();
        }
        // hand the track (and the skylines) to the rasteriser threads now: a software driver queues
        // drawing until a flush or the swap, so without this its threads would idle while the rest
        // of the frame is submitted and then all work at the end; the picture is the same (same
        // draws, same order)
        if (DrawCalls > before)
        {
            Rlgl.DrawRenderBatchActive();
            glFlush();
        }
        DrawOpaque();
        Rlgl.EnableColorBlend();
        if (!BlendedBeforeMoving && transparent.Count > 0) DrawTransparent();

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

    /// <summary>Blended surfaces may be drawn before the moving opaque ones as above; off, they always come after (for comparing the two in tests).</summary>
    internal static bool BlendedEarly { get; set; } = true;

    /// <summary>Whether the last camera pass drew its blended surfaces before the moving opaque ones (for tests).</summary>
    internal static bool BlendedBeforeMoving { get; private set; }

    /// <summary>
    /// The blended surfaces back to front, without writing depth. One whose renderer says where it
    /// is clear (Renderer.ClearOutside) is drawn with the scissor on its rectangle: pixels outside it
    /// would only blend nothing, and the rasteriser then does not shade them; those inside it come
    /// out exactly as without the scissor.
    /// </summary>
    void DrawTransparent()
    {
        transparent.Sort(backToFront);
        Rlgl.DisableDepthMask();
        foreach (var t in transparent)
        {
            if (t.Clip.W == 0) { Draw(t.Mesh, t.Material, t.World, t.Bounds); continue; }
            if (t.Clip.W < 0) continue; // all of it that could show is off the viewport
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(t.Clip.X, t.Clip.Y, t.Clip.W, t.Clip.H);
            Draw(t.Mesh, t.Material, t.World, t.Bounds);
            Rlgl.DisableScissorTest();
        }
        Rlgl.EnableDepthMask();
    }

    Matrix4x4 viewProjection;
    PixelRect viewport;

    /// <summary>
    /// The window rectangle that holds the image of a box in a renderer's space under the camera
    /// being drawn, widened by a pixel each way and kept within the viewport; W = -1 when none of
    /// it is on the viewport, and no rectangle (W = 0) when a corner is behind the camera.
    /// </summary>
    PixelRect ClipRect(in Bounds local, in Matrix4x4 world)
    {
        var m = world * viewProjection;
        var (lo, hi) = (local.Min, local.Max);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var clip = Vector4.Transform(new Vector4(c, 1f), m);
            if (!(clip.W > 1e-4f)) return default;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        if (!float.IsFinite(minX + maxX + minY + maxY)) return default;
        var v = viewport;
        // normalised device coordinates to window pixels, rounded outward
        float x0 = MathF.Floor(v.X + (minX * 0.5f + 0.5f) * v.W) - 1f, x1 = MathF.Ceiling(v.X + (maxX * 0.5f + 0.5f) * v.W) + 1f;
        float y0 = MathF.Floor(v.Y + (minY * 0.5f + 0.5f) * v.H) - 1f, y1 = MathF.Ceiling(v.Y + (maxY * 0.5f + 0.5f) * v.H) + 1f;
        x0 = MathF.Max(x0, v.X); y0 = MathF.Max(y0, v.Y);
        x1 = MathF.Min(x1, v.X + v.W); y1 = MathF.Min(y1, v.Y + v.H);
        if (x1 <= x0 || y1 <= y0) return new PixelRect(0, 0, -1, 0);
        return new PixelRect((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
    }

    /// <summary>Every moving opaque surface of this pass lies wholly nearer the camera than every blended one.</summary>
    bool MovingInFront(in Matrix4x4 view)
    {
        float nearestBlended = float.PositiveInfinity;
        foreach (var t in transparent) nearestBlended = MathF.Min(nearestBlended, NearestDepth(t, view));
        if (!(nearestBlended > 0f)) return false;
        // the view-space box around a box spans exactly its corners' depths: the farthest is -Min.Z
        foreach (var d in opaque)
            if (-d.Bounds.Transformed(view).Min.Z >= nearestBlended) return false;
        return true;
    }

    /// <summary>
    /// The nearest view depth of a blended draw: of a small mesh (a backdrop's quad) its vertices,
    /// which a box around a turned quad would bring much nearer, else its box's.
    /// </summary>
    static float NearestDepth(in TransparentDraw t, in Matrix4x4 view)
    {
        if (t.Mesh.VertexCount <= 8 && t.Mesh.Vertices != null)
        {
            float near = float.PositiveInfinity;
            var toView = t.World * view;
            foreach (var v in t.Mesh.VerticesAs<Vector3>()) near = MathF.Min(near, -Vector3.Transform(v, toView).Z);
            return near;
        }
        return -t.Bounds.Transformed(view).Max.Z;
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
                // a directional slot holds the unit vector toward the light, a point slot the light's position
                lightVecs[n] = l.Type == LightType.Directional ? -SafeNormal(l.Direction) : RenderPose.Matrix(l.Transform).Translation;
                var c = l.Color * MathF.Max(0f, l.Intensity);
                lightColors[n] = new Vector3(c.R, c.G, c.B);
                lightRanges[n] = MathF.Max(1e-3f, l.Range);
                n++;
            }
        if (lights.Count == 0)
        {
            // a scene without lights still shows its shapes: a soft sun from the upper left
            lightTypes[0] = 0;
            lightVecs[0] = -Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
            lightColors[0] = new Vector3(0.8f);
            lightRanges[0] = 1f;
            n = 1;
        }
        lightCount = n;
        lightSlots = (1 << n) - 1;
        pointSlots = 0;
        for (int i = 0; i < n; i++) if (lightTypes[i] == 1) pointSlots |= 1 << i;
        cameraPos = camPos;
        fogOn = RenderSettings.FogDensity > 0f;
        lightsPass++;
    }

    static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitZ;

    /// <summary>Sends this camera's lights, view position and fog to a program that does not hold them yet.</summary>
    void SendLights(LitProgram p)
    {
        if (p.LightsPass == lightsPass) return;
        p.LightsPass = lightsPass;
        var shader = p.Shader;
        var amb = RenderSettings.AmbientLight;
        Raylib.SetShaderValue(shader, p.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueV(shader, p.LightVec, lightVecs, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValueV(shader, p.LightColor, lightColors, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValueV(shader, p.LightRange, lightRanges, ShaderUniformDataType.Float, LitShader.MaxLights);
        Raylib.SetShaderValue(shader, p.ViewPos, cameraPos, ShaderUniformDataType.Vec3);
        var fc = RenderSettings.FogColor;
        Raylib.SetShaderValue(shader, p.Fog, new Vector4(fc.R, fc.G, fc.B, MathF.Max(0f, RenderSettings.FogDensity)), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The light slots that can light something inside <paramref name="bounds"/>: every directional
    /// light, and the point lights whose range reaches the box (beyond its range a point light adds
    /// exactly nothing, so leaving it out does not change the picture).
    /// </summary>
    internal static int LightsReaching(in Bounds bounds, int slots, int pointSlots, ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> ranges)
    {
        int mask = slots & ~pointSlots;
        for (int i = 0; i < positions.Length; i++)
        {
            int bit = 1 << i;
            if ((slots & pointSlots & bit) == 0) continue;
            var nearest = Vector3.Clamp(positions[i], bounds.Min, bounds.Max);
            if (Vector3.DistanceSquared(nearest, positions[i]) < ranges[i] * ranges[i]) mask |= bit;
        }
        return mask;
    }

    LitProgram ProgramFor(PMaterial mat, bool instanced, in Bounds bounds)
    {
        int reach = mat.Unlit ? 0 : pointSlots == 0 ? lightSlots : LightsReaching(bounds, lightSlots, pointSlots, lightVecs.AsSpan(0, lightCount), lightRanges.AsSpan(0, lightCount));
        return Program(LitShader.Variant.For(instanced, mat.Unlit, mat.Texture != null, fogOn, reach, pointSlots));
    }

    LitProgram Program(LitShader.Variant v)
    {
        if (!programs.TryGetValue(v, out var p))
            programs[v] = p = new LitProgram(v.Instanced ? LitShader.InstancedVertex : LitShader.Vertex, LitShader.Fragment(v), v.Instanced);
        return p;
    }

    int lightCount, lightSlots, pointSlots, lightsPass;
    Vector3 cameraPos;
    bool fogOn;

    void DrawMeshRenderer(MeshRenderer r, in Frustum frustum, in Matrix4x4 view)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var world = RenderPose.Matrix(r.Transform);
        var bounds = mesh.Bounds.Transformed(world);
        if (!frustum.Intersects(bounds)) return;
        float depth = -Vector3.Transform(bounds.Center, view).Z;
        if (mesh.LowDetail is { VertexCount: > 0 } coarse && OnScreenPixels(bounds, depth) < mesh.LowDetailBelowPixels) mesh = coarse;
        var gpu = GetMesh(mesh);
        if (gpu.Parts.Length == 0) return;
        r.MarkDrawn();
        Submit(r, gpu, world, bounds, depth);
    }

    float pixelsPerUnit = 1f;
    bool orthographicView;

    /// <summary>About how many pixels the bounds span on screen for the camera being drawn.</summary>
    float OnScreenPixels(in Bounds bounds, float depth)
    {
        float across = 2f * bounds.Extents.Length();
        if (orthographicView) return across * pixelsPerUnit;
        return depth <= 0.01f ? float.PositiveInfinity : across * pixelsPerUnit / depth;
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
        Submit(r, gpu, world, r.Bounds, -Vector3.Transform(r.Bounds.Center, view).Z, skinned: true);
    }

    /// <summary>
    /// Draws each material of a renderer with its sub-mesh (extra materials draw the last sub-mesh
    /// again); transparent ones wait, sorted by <paramref name="depth"/>, until the opaque pass is done.
    /// </summary>
    void Submit(Renderer r, GpuMesh gpu, in Matrix4x4 world, in Bounds bounds, float depth, bool skinned = false)
    {
        int slots = Math.Max(r.MaterialCount, 1);
        for (int i = 0; i < Math.Max(slots, gpu.Parts.Length); i++)
        {
            var mat = r.GetDrawMaterial(i);
            if (mat == null) continue;
            var part = gpu.Parts[Math.Min(i, gpu.Parts.Length - 1)];
            if (part.TriangleCount == 0) continue;
            if (mat.Transparent) transparent.Add(new TransparentDraw(depth, mat.RenderQueue, part, mat, world, bounds, r.ClearOutside is { } clear ? ClipRect(clear, world) : default));
            else
            {
                var look = MaterialLook.Of(mat);
                bool mergeable = !skinned && gpu.Indexed && part.VertexCount <= MergeVerticesAtMost && part.Indices != null && part.Normals != null
                    && part.TexCoords != null && part.Colors != null && InUnitRange(look.Color);
                opaque.Add(new OpaqueDraw(part, mat, world, bounds, look, look.GetHashCode(), mergeable));
            }
        }
    }

    /// <summary>
    /// Draws the opaque surfaces of this camera. Copies of one mesh that look alike (coins, stars,
    /// flags, wheel spokes...) go in a single instanced call; the rest one call each.
    /// </summary>
    void DrawOpaque()
    {
        if (opaque.Count == 0) return;
        // many copies of one mesh that look alike (coins, stars) are drawn instanced: merging them
        // would move every vertex of every copy through the CPU each frame
        copies.Clear();
        for (int i = 0; i < opaque.Count; i++)
        {
            var d = opaque[i];
            if (d.Mergeable) System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(copies, (d.Mesh.VaoId, d.Look), out _)++;
        }
        // small parts that look alike but for their colour and tiling: one merged draw per group
        singles.Clear();
        for (int i = 0; i < opaque.Count; i++)
        {
            var d = opaque[i];
            if (!d.Mergeable || copies[(d.Mesh.VaoId, d.Look)] >= InstanceAtLeast) { singles.Add(i); continue; }
            var key = d.Look with { Color = PColor.White, Scale = Vector2.One, Offset = Vector2.Zero };
            if (!mergeGroups.TryGetValue(key, out var list))
            {
                list = freeGroupLists.Count > 0 ? freeGroupLists[^1] : new List<int>();
                if (freeGroupLists.Count > 0) freeGroupLists.RemoveAt(freeGroupLists.Count - 1);
                mergeGroups[key] = list;
            }
            list.Add(i);
        }
        int used = 0;
        foreach (var (_, list) in mergeGroups)
        {
            if (list.Count == 1) singles.Add(list[0]);
            else used = DrawMerged(list, used);
            list.Clear();
            freeGroupLists.Add(list);
        }
        mergeGroups.Clear();

        // the rest: copies of one mesh that look alike (coins, stars...) in one instanced call each
        for (int k = 0; k < singles.Count; k++) single.Add(opaque[singles[k]]);
        single.Sort(byMeshAndMaterial);
        int i0 = 0;
        while (i0 < single.Count)
        {
            var d = single[i0];
            int end = i0 + 1;
            while (end < single.Count && single[end].Mesh.VaoId == d.Mesh.VaoId && single[end].Look == d.Look) end++;
            if (end - i0 == 1) Draw(d.Mesh, d.Material, d.World, d.Bounds);
            else
            {
                int n = end - i0;
                if (instanceMatrices.Length < n) instanceMatrices = new Matrix4x4[Math.Max(n, instanceMatrices.Length * 2)];
                var all = d.Bounds;
                for (int k = 0; k < n; k++)
                {
                    instanceMatrices[k] = Matrix4x4.Transpose(single[i0 + k].World); // raylib wants column-vector matrices
                    all.Encapsulate(single[i0 + k].Bounds);
                }
                DrawInstanced(d.Mesh, d.Material, n, all);
            }
            i0 = end;
        }
        single.Clear();
    }

    readonly List<OpaqueDraw> single = new(128);

    static bool InUnitRange(PColor c) => c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;

    /// <summary>Merges a group's parts into dynamic meshes (world-space vertices, colour and tiling baked in) and draws them; returns the dynamic meshes used so far this camera.</summary>
    int DrawMerged(List<int> group, int used)
    {
        var first = opaque[group[0]];
        var mat = first.Material;
        DynamicBatch? batch = null;
        var around = first.Bounds; // of the members in the current merge mesh
        int remaining = 0;
        for (int g = 0; g < group.Count; g++) remaining += opaque[group[g]].Mesh.VertexCount;
        for (int g = 0; g < group.Count; g++)
        {
            var d = opaque[group[g]];
            var src = d.Mesh;
            int vc = src.VertexCount, ic = src.TriangleCount * 3;
            if (batch == null || batch.Vertices + vc > batch.Capacity || batch.Indices + ic > batch.Capacity * 3)
            {
                if (batch != null) FlushMerged(batch, mat, around);
                batch = TakeDynamic(used++, remaining);
                around = d.Bounds;
            }
            else around.Encapsulate(d.Bounds);
            remaining -= vc;
            Matrix4x4.Invert(d.World, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var look = d.Look;
            var pos = src.VerticesAs<Vector3>(); var nrm = src.NormalsAs<Vector3>(); var uv = src.TexCoordsAs<Vector2>(); var col = src.ColorsAs<Color32>(); var idx = src.IndicesAs<ushort>();
            var dm = batch.Mesh;
            var dp = dm.VerticesAs<Vector3>(); var dn = dm.NormalsAs<Vector3>(); var du = dm.TexCoordsAs<Vector2>(); var dc = dm.ColorsAs<Color32>(); var di = dm.IndicesAs<ushort>();
            int at = batch.Vertices;
            // a part's vertices mostly share one colour: tint each colour once, not every vertex
            var lastColor = col.Length > 0 ? col[0] : default;
            var lastTinted = StaticBatches.Tinted(lastColor, look.Color);
            for (int v = 0; v < vc; v++)
            {
                dp[at + v] = Vector3.Transform(pos[v], d.World);
                dn[at + v] = Vector3.TransformNormal(nrm[v], normalMatrix); // the shader normalises
                du[at + v] = uv[v] * look.Scale + look.Offset;
                var c = col[v];
                if (!c.Equals(lastColor)) { lastColor = c; lastTinted = StaticBatches.Tinted(c, look.Color); }
                dc[at + v] = lastTinted;
            }
            for (int k = 0; k < ic; k++) di[batch.Indices + k] = (ushort)(at + idx[k]);
            batch.Vertices += vc;
            batch.Indices += ic;
        }
        if (batch != null && batch.Vertices > 0) FlushMerged(batch, mat, around);
        return used;
    }

    /// <summary>The index-th merge mesh of this frame, with room for <paramref name="wanted"/> vertices where it can (it grows when a group needs more).</summary>
    DynamicBatch TakeDynamic(int index, int wanted)
    {
        while (dynamicBatches.Count <= index) dynamicBatches.Add(new DynamicBatch());
        var b = dynamicBatches[index];
        int capacity = Math.Min(DynamicCapacity, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(wanted, 1024)));
        if (b.Capacity < capacity)
        {
            if (b.Capacity > 0) Raylib.UnloadMesh(b.Mesh);
            var rm = new RMesh(capacity, capacity);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            rm.AllocColors();
            rm.AllocIndices();
            Raylib.UploadMesh(ref rm, true);
            b.Mesh = rm;
            b.Capacity = capacity;
        }
        b.Vertices = b.Indices = 0;
        return b;
    }

    readonly PMaterial mergedLook = new("merged");

    void FlushMerged(DynamicBatch b, PMaterial like, in Bounds bounds)
    {
        var rm = b.Mesh;
        Raylib.UpdateMeshBuffer(rm, 0, rm.VerticesAs<Vector3>()[..b.Vertices], 0);
        Raylib.UpdateMeshBuffer(rm, 1, rm.TexCoordsAs<Vector2>()[..b.Vertices], 0);
        Raylib.UpdateMeshBuffer(rm, 2, rm.NormalsAs<Vector3>()[..b.Vertices], 0);
        Raylib.UpdateMeshBuffer(rm, 3, rm.ColorsAs<Color32>()[..b.Vertices], 0);
        Raylib.UpdateMeshBuffer(rm, 6, rm.IndicesAs<ushort>()[..b.Indices], 0);
        var draw = rm;
        draw.VertexCount = b.Vertices;
        draw.TriangleCount = b.Indices / 3;
        // the merged vertices carry colour and tiling: draw with the group's texture, emission and lighting only
        mergedLook.Texture = like.Texture;
        mergedLook.Emission = like.Emission;
        mergedLook.Unlit = like.Unlit;
        mergedLook.DoubleSided = like.DoubleSided;
        Draw(draw, mergedLook, Matrix4x4.Identity, bounds);
        b.Vertices = b.Indices = 0;
    }

    void Draw(RMesh mesh, PMaterial mat, in Matrix4x4 world, in Bounds bounds)
    {
        var p = ProgramFor(mat, instanced: false, bounds);
        Prepare(p, mat);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, p.Material, Matrix4x4.Transpose(world)); // raylib wants column-vector matrices
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    void DrawInstanced(RMesh mesh, PMaterial mat, int count, in Bounds bounds)
    {
        var p = ProgramFor(mat, instanced: true, bounds);
        Prepare(p, mat);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* m = instanceMatrices) Raylib.DrawMeshInstanced(mesh, p.Material, m, count);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += mesh.TriangleCount * count;
    }

    /// <summary>Sends a material's values to a program, each uniform only when it differs from what the program holds.</summary>
    void Prepare(LitProgram p, PMaterial mat)
    {
        var c = mat.DrawColor;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        var e = mat.Emission;
        var emission = new Vector3(e.R, e.G, e.B);
        var s = mat.TextureScale; var o = mat.TextureOffset;
        var texTransform = new Vector4(s.X, s.Y, o.X, o.Y);
        bool opaqueSurface = !mat.Transparent;
        SendLights(p);
        ref var held = ref p.Uploaded;
        var shader = p.Shader;
        if (!held.Valid || held.Color != color) Raylib.SetShaderValue(shader, p.BaseColor, color, ShaderUniformDataType.Vec4);
        if (!held.Valid || held.Emission != emission) Raylib.SetShaderValue(shader, p.Emission, emission, ShaderUniformDataType.Vec3);
        if (!held.Valid || held.Opaque != opaqueSurface) Raylib.SetShaderValue(shader, p.Opaque, opaqueSurface ? 1 : 0, ShaderUniformDataType.Int);
        if (!held.Valid || held.TexTransform != texTransform) Raylib.SetShaderValue(shader, p.TexTransform, texTransform, ShaderUniformDataType.Vec4);
        held = new UploadedLook { Valid = true, Color = color, Emission = emission, Opaque = opaqueSurface, TexTransform = texTransform };
        p.Material.Maps[0].Texture = mat.Texture != null ? GetTexture(mat.Texture) : white;
        p.Material.Maps[0].Color = Raylib_cs.Color.White;
    }

    /// <summary>Uploads batches that are new or were rebuilt and frees those that are gone.</summary>
    void SyncBatches()
    {
        foreach (var b in batches.All)
        {
            if (!gpuBatches.TryGetValue(b, out var gpu)) gpuBatches[b] = gpu = new GpuBatch { LastUsed = frame };
            if (gpu.Version == b.Version) continue;
            UnloadChunks(gpu);
            gpu.Version = b.Version;
            gpu.Chunks = new RMesh[b.Chunks.Count];
            for (int i = 0; i < gpu.Chunks.Length; i++) gpu.Chunks[i] = UploadChunk(b.Chunks[i]);
            b.ReleaseVertices(); // raylib keeps its own copy; a rebuild starts from the members again
        }
        foreach (var (b, gpu) in gpuBatches)
            if (!batches.Holds(b)) { UnloadChunks(gpu); deadBatches.Add(b); }
        foreach (var b in deadBatches) gpuBatches.Remove(b);
        deadBatches.Clear();
    }

    static RMesh UploadChunk(StaticBatches.Chunk c)
    {
        var rm = new RMesh(c.VertexCount, c.IndexCount / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        c.Positions.AsSpan(0, c.VertexCount).CopyTo(rm.VerticesAs<Vector3>());
        c.Normals.AsSpan(0, c.VertexCount).CopyTo(rm.NormalsAs<Vector3>());
        c.Uv.AsSpan(0, c.VertexCount).CopyTo(rm.TexCoordsAs<Vector2>());
        c.Colors.AsSpan(0, c.VertexCount).CopyTo(rm.ColorsAs<Color32>());
        c.Indices.AsSpan(0, c.IndexCount).CopyTo(rm.IndicesAs<ushort>());
        Raylib.UploadMesh(ref rm, false);
        DropCpuCopy(ref rm);
        return rm;
    }

    /// <summary>
    /// Frees the CPU side of an uploaded mesh's vertices (raylib keeps its arrays after the upload,
    /// beside the driver's own copy): a mesh that is only ever drawn from its buffers need not hold
    /// them twice.
    /// </summary>
    static void DropCpuCopy(ref RMesh rm)
    {
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        // the indices stay: raylib draws a mesh without them as a plain triangle list
    }

    static void UnloadChunks(GpuBatch gpu)
    {
        foreach (var m in gpu.Chunks)
            if (m.VboId != null) Raylib.UnloadMesh(m);
        gpu.Chunks = [];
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
            // the per-frame merge reads small parts' vertices and the blended pass's depth the
            // smallest meshes'; the rest draw from the GPU's copy alone
            if (!dynamic && outVerts > MergeVerticesAtMost) DropCpuCopy(ref rm);
            parts[s] = rm;
        }
        gpu.Parts = parts;
    }

    static void Unload(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts)
            if (p.VboId != null) Raylib.UnloadMesh(p);
        gpu.Parts = [];
    }

    RTexture GetTexture(PTexture tex)
    {
        if (!textures.TryGetValue(tex, out var gpu))
        {
            gpu = new GpuTexture { Version = tex.Version };
            Load(gpu, tex.Pixels, tex.Width, tex.Height);
            tex.ReleasePixels(); // a painted picture is made again should it be wanted once more
            textures[tex] = gpu;
            Raylib.SetTextureWrap(gpu.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu.Texture, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        else if (gpu.Version != tex.Version)
        {
            var pixels = tex.Pixels;
            if (gpu.Gray != IsGray(pixels)) { Raylib.UnloadTexture(gpu.Texture); Load(gpu, pixels, tex.Width, tex.Height); }
            else if (gpu.Gray)
            {
                byte* ga = GrayAlpha(pixels);
                Raylib.UpdateTexture(gpu.Texture, ga);
                NativeMemory.Free(ga);
            }
            else fixed (Color32* px = pixels) Raylib.UpdateTexture(gpu.Texture, px);
            gpu.Version = tex.Version;
            Raylib.SetTextureWrap(gpu.Texture, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            Raylib.SetTextureFilter(gpu.Texture, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    /// <summary>
    /// Makes the GPU copy of a picture. A gray one (red, green and blue alike in every pixel: the
    /// backdrop's skylines) is kept as gray and alpha, two bytes a pixel instead of four; raylib has
    /// the texture read its gray into all three colours, so it samples to the same colours.
    /// </summary>
    static void Load(GpuTexture gpu, Color32[] pixels, int width, int height)
    {
        gpu.Gray = IsGray(pixels);
        if (gpu.Gray)
        {
            byte* ga = GrayAlpha(pixels);
            gpu.Texture = Raylib.LoadTextureFromImage(new Image { Data = ga, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
            NativeMemory.Free(ga);
        }
        else
        {
            fixed (Color32* px = pixels)
                gpu.Texture = Raylib.LoadTextureFromImage(new Image { Data = px, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    internal static bool IsGray(ReadOnlySpan<Color32> pixels)
    {
        foreach (var p in pixels)
            if (p.R != p.G || p.R != p.B) return false;
        return pixels.Length > 0;
    }

    /// <summary>The gray and alpha of each pixel, in a native block the caller frees (not the managed heap: a large picture would sit there until a full collection).</summary>
    static byte* GrayAlpha(Color32[] pixels)
    {
        var ga = (byte*)NativeMemory.Alloc((nuint)pixels.Length * 2);
        for (int i = 0; i < pixels.Length; i++) { ga[2 * i] = pixels[i].R; ga[2 * i + 1] = pixels[i].A; }
        return ga;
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
        foreach (var g in gpuBatches.Values) UnloadChunks(g);
        meshes.Clear(); skins.Clear(); textures.Clear(); gpuBatches.Clear();
        batches.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(softDot);
        foreach (var b in dynamicBatches) if (b.Capacity > 0) Raylib.UnloadMesh(b.Mesh);
        dynamicBatches.Clear();
        foreach (var p in programs.Values) p.Unload();
        programs.Clear();
    }
}
