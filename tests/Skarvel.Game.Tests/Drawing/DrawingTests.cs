/*
 * Drives the real window host end to end. A test passes Render or WindowHost.Run a scene builder
 * and a picture path, checks the exit code, loads the PNG back and reads pixels from it. Project
 * turns world points into pixel positions, so the expected places follow from the scene's
 * geometry, and Close compares colours with a small tolerance. Some tests also read static flags
 * and counters of RaylibSceneRenderer after the run, for choices that the picture alone cannot
 * show. Those statics and the redirected console error are shared by the whole process, so tests
 * that change them put them back in a finally block.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Verbs;
using PColor = Skarvel.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>
/// Renders small scenes through the window host's picture path and checks the saved PNG: the lit
/// ground fills the lower half, the sky the upper half, layers a camera leaves out are not drawn,
/// and a second camera draws over its corner of the window.
/// </summary>
[Collection("Console")]
public sealed class DrawingTests : IDisposable
{
    static readonly PColor Sky = new(0.1f, 0.2f, 0.8f);
    static readonly PColor Inset = new(1f, 1f, 0f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random suffix gives every test
    /// its own data folder and its pictures cannot be mistaken for those of another run.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-drawing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder comes into being only when something is written to it. A test that fails
        // before that leaves nothing to delete, and the exception is swallowed so that it does not
        // hide the test's own failure.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Every call makes a new Material, so a caller may change the returned box's SharedMaterial
    /// (Unlit, Texture) without touching another box. The size goes into the mesh and not into the
    /// transform, so a child parented to a box is not scaled by it.
    /// </summary>
    static GameObject Box(string name, Vector3 size, Vector3 position, PColor colour, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(size);
        r.SharedMaterial = new Material(name, colour);
        return go;
    }

    /// <summary>Camera 1 m above a green ground, looking level along +z; a red box in view, a white one on a hidden layer, magenta sparks; a yellow inset camera top right.</summary>
    static void BuildScene()
    {
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0f, 1f, -10f);
        var c = cam.AddComponent<Skarvel.Platform.Camera>();
        c.BackgroundColor = Sky;
        // Every bit is set except bit 8, so this camera takes in each layer but the one the
        // "hidden" box is put on. Changing one of the two numbers without the other would make
        // that box visible.
        c.CullingMask = ~(1 << 8);

        var sun = new GameObject("sun");
        sun.Transform.RotationWorld = Rotation.Euler(90f, 0f, 0f); // shining straight down
        sun.AddComponent<Light>();

        // The box is 1 thick and centred at y -0.5, so its top lies at y 0, one metre below the
        // camera. It reaches to z 350, 360 ahead of the camera, where its edge lands at 360 +
        // 623.5 / 360, about row 362. That is why the ground appears to fill the lower half of a
        // 720-row window.
        Box("ground", new Vector3(400f, 1f, 400f), new Vector3(0f, -0.5f, 150f), new PColor(0.2f, 0.8f, 0.2f));
        Box("shown", new Vector3(1f, 1f, 1f), new Vector3(-3f, 3f, 0f), new PColor(0.9f, 0.1f, 0.1f));
        Box("hidden", new Vector3(1f, 1f, 1f), new Vector3(3f, 3f, 0f), PColor.White, layer: 8);

        var sparks = new GameObject("sparks");
        sparks.Transform.Position = new Vector3(0f, 4f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // With no speed and no radius the particles pile up at the emitter's own position, and a
        // lifetime of 10 seconds outlasts the three frames. The high rate is needed so that enough
        // of them exist after so short a run for the pixel at that point to be clearly magenta.
        ps.EmissionRate = 600f;
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.StartLifetime = 10f;
        ps.StartSize = 1.5f;
        ps.StartColor = ps.EndColor = new PColor(1f, 0f, 1f);

        var inset = new GameObject("inset camera");
        var ic = inset.AddComponent<Skarvel.Platform.Camera>();
        ic.Depth = 1f;
        // Viewport fractions count from the top left: on 1280x720 this covers x 960 to 1280 and y
        // 0 to 180. Hence the test looks for yellow at (1200, 60) and for sky at (1200, 200).
        ic.Viewport = new Rect(0.75f, 0f, 0.25f, 0.25f);
        ic.BackgroundColor = Inset;
        // An empty mask draws no objects, so the only thing this camera adds to the picture is its
        // background colour.
        ic.CullingMask = 0;
    }

    /// <summary>
    /// Returns the host's exit code, which callers compare with 0 before they open the picture. The
    /// scene is registered under the same name that the options ask for. Three frames is a floor
    /// for some scenes: Recolour repaints its picture in the second update, and the saved picture
    /// must come after that.
    /// </summary>
    int Render(string scene, Action build, string picture) =>
        WindowHost.Run(new PlayOptions { Frames = 3, Screenshot = picture, DataDir = folder, Scene = scene },
            s => s.Register(scene, _ => build()));

    static PColor Pixel(Raylib_cs.Image image, float x, float y)
    {
        // The casts drop the fraction, so a projected 452.9 reads column 452. Sample points are
        // therefore chosen well inside a surface, where being a pixel off does not matter.
        RColor c = Raylib_cs.Raylib.GetImageColor(image, (int)x, (int)y);
        return PColor.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>
    /// Compares red, green and blue, each to within 0.02, which is about 5 steps of 255 and leaves
    /// room for rounding to bytes. Alpha is not compared.
    /// </summary>
    static void Close(PColor expected, PColor actual, string where) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f,
            $"{where}: expected {expected}, got {actual}");

    [DisplayFact]
    public void The_ground_fills_the_lower_half_and_the_sky_the_upper_half()
    {
        var picture = Path.Combine(folder, "pictures", "ground.png"); // the folder is made as needed
        Assert.Equal(0, Render("drawing-check", BuildScene, picture));
        Assert.True(File.Exists(picture));

        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);

            // upper half: sky, except where the visible box is
            Close(Sky, Pixel(image, 640, 60), "top middle");
            Close(Sky, Pixel(image, 100, 300), "upper left");
            // lower half: ground, lit from above (ambient alone would leave green well under 0.5)
            foreach (var (x, y) in new[] { (640f, 500f), (100f, 700f), (1200f, 420f) })
            {
                // The three samples lie at different distances: row 420 is 60 rows below the
                // middle, so it meets the ground 623.5 / 60, about 10.4 ahead, while row 700 meets
                // it less than 2 ahead. Green must lead the other channels as well as be bright,
                // so a washed-out or white floor fails too.
                var g = Pixel(image, x, y);
                Assert.True(g.G > 0.75f && g.G > g.R + 0.4f && g.G > g.B + 0.4f, $"ground at ({x},{y}) is {g}");
            }

            // the red box is drawn where the camera puts it; the box on the left-out layer is not
            var camPosition = new Vector3(0f, 1f, -10f);
            // The offset from the camera is (-3, 2, 10), which gives x = 640 - 0.3 * 623.5, about
            // 453, and y = 360 - 0.2 * 623.5, about 235. The hidden box mirrors it at x 827. Both
            // are above the horizon, so sky is what must appear where a box is not drawn.
            var shown = Project(camPosition, new Vector3(-3f, 3f, 0f));
            var hidden = Project(camPosition, new Vector3(3f, 3f, 0f));
            var red = Pixel(image, shown.X, shown.Y);
            // its face toward the camera gets ambient light only (the sun shines straight down)
            Assert.True(red.R > 0.25f && red.R > red.G + 0.2f && red.R > red.B + 0.2f, $"the shown box is {red}");
            Close(Sky, Pixel(image, hidden.X, hidden.Y), "the hidden box");

            // particles are drawn as soft dots where they were emitted
            var sparks = Project(camPosition, new Vector3(0f, 4f, 0f));
            // The emitter is 3 above the camera and 10 ahead, so the dot is centred near (640,
            // 173). At size 1.5 it is about 94 pixels across, and the sample reads its middle,
            // where a soft dot is strongest.
            var dot = Pixel(image, sparks.X, sparks.Y);
            Assert.True(dot.R > 0.7f && dot.B > 0.7f && dot.G < 0.4f, $"the particles are {dot}");

            // the inset camera clears the top-right corner only
            Close(Inset, Pixel(image, 1200, 60), "inside the inset");
            Close(Sky, Pixel(image, 1200, 200), "below the inset");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>Where a world point lands for a level 60° camera on a 1280x720 window.</summary>
    static Vector2 Project(Vector3 camera, Vector3 point)
    {
        // Plain perspective division for a camera that looks along +z without any rotation; the
        // point must be in front of it, since a Z of zero or less gives no usable position. The
        // focal length in pixels is half the window height over the tangent of half the angle: 360
        // / tan 30°, about 623.5. The same value serves both axes because pixels are square, and Y
        // is subtracted because image rows run downwards.
        var d = point - camera;
        float f = 360f / MathF.Tan(30f * MathF.PI / 180f);
        return new Vector2(640f + d.X / d.Z * f, 360f - d.Y / d.Z * f);
    }

    /// <summary>A body whose blended pose lies far from its stepped one, so the picture shows which was drawn.</summary>
    sealed class FarBlendedBody : Component, IInterpolatedPose
    {
        public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
        {
            // The answer ignores alpha and the transform, so the test does not depend on how far
            // between two steps a frame falls. It mirrors the body's stepped position (3, 3, 0) to
            // the other side of the window, about 374 pixels away.
            position = new Vector3(-3f, 3f, 0f);
            rotation = Quaternion.Identity;
        }
    }

    [DisplayFact]
    public void Bodies_and_their_parts_are_drawn_at_the_blended_pose_not_the_stepped_one()
    {
        var picture = Path.Combine(folder, "blend.png");
        Assert.Equal(0, Render("blend-check", () =>
        {
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0f, 1f, -10f);
            cam.AddComponent<Skarvel.Platform.Camera>().BackgroundColor = Sky;
            var body = Box("body", new Vector3(1f, 1f, 1f), new Vector3(3f, 3f, 0f), new PColor(0.9f, 0.1f, 0.1f));
            body.AddComponent<FarBlendedBody>();
            var part = Box("part", new Vector3(0.6f, 0.6f, 0.6f), Vector3.Zero, new PColor(0.1f, 0.9f, 0.1f));
            part.Transform.SetParent(body.Transform, false);
            // The child has no blended pose of its own, so it has to follow its parent's. Two
            // below the blended body is (-3, 1, 0), the place the test samples; from the stepped
            // pose it would be drawn at (3, 1, 0). The gap also keeps the two boxes from covering
            // each other.
            part.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        }, picture));

        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            var camPosition = new Vector3(0f, 1f, -10f);
            var drawn = Project(camPosition, new Vector3(-3f, 3f, 0f));
            var stepped = Project(camPosition, new Vector3(3f, 3f, 0f));
            var partDrawn = Project(camPosition, new Vector3(-3f, 1f, 0f));
            var body = Pixel(image, drawn.X, drawn.Y);
            // The scene holds no light, so the surfaces do not show their full material colours.
            // The checks therefore ask which channel leads instead of comparing with an exact
            // colour.
            Assert.True(body.R > body.B + 0.2f, $"the body at its blended pose is {body}");
            var part = Pixel(image, partDrawn.X, partDrawn.Y);
            Assert.True(part.G > part.R + 0.2f && part.G > part.B + 0.2f, $"the part under the body is {part}");
            Close(Sky, Pixel(image, stepped.X, stepped.Y), "the stepped pose");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Surfaces are drawn by shader programs that leave out what they do not need (lights out of
    /// reach, lighting of unlit surfaces, an absent texture, fog when there is none): the picture
    /// must stay what the full lighting gives.
    /// </summary>
    [DisplayFact]
    public void Each_surface_gets_the_light_texture_and_fog_it_should_and_no_more()
    {
        var picture = Path.Combine(folder, "variants.png");
        var blue = new Texture2D(2, 2, "blue");
        // i % 2 and i / 2 walk the four pixels (0,0), (1,0), (0,1), (1,1). All get one colour, so
        // filtering and the way the texture lies on the box cannot change the sampled value.
        for (int i = 0; i < 4; i++) blue.SetPixel(i % 2, i / 2, new Color32(40, 60, 230));
        blue.Apply();
        Assert.Equal(0, Render("variants-check", () =>
        {
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0f, 1f, -10f);
            cam.AddComponent<Skarvel.Platform.Camera>().BackgroundColor = Sky;
            var sun = new GameObject("sun");
            sun.Transform.RotationWorld = Rotation.Euler(90f, 0f, 0f); // straight down: faces toward the camera get ambient light only
            sun.AddComponent<Light>();
            var lamp = new GameObject("lamp");
            lamp.Transform.Position = new Vector3(-3f, 3f, -1.5f); // 1 m in front of the left box
            var point = lamp.AddComponent<Light>();
            point.Type = LightType.Point;
            point.Color = new PColor(1f, 0f, 0f);
            point.Intensity = 2f;
            // The lamp is at x -3 and the nearest side of the "out-of-reach" box at x 2.5, so 5.5
            // separates them, well past the range of 3. The face it should light is only 1 away.
            point.Range = 3f;
            Box("lamp-lit", Vector3.One, new Vector3(-3f, 3f, 0f), PColor.White);
            Box("out-of-reach", Vector3.One, new Vector3(3f, 3f, 0f), PColor.White);
            Box("unlit", Vector3.One, new Vector3(0f, 3f, 0f), PColor.White).GetComponent<MeshRenderer>()!.SharedMaterial!.Unlit = true;
            var tex = Box("textured", Vector3.One, new Vector3(0f, 0.5f, 0f), PColor.White).GetComponent<MeshRenderer>()!.SharedMaterial!;
            tex.Texture = blue;
            tex.Unlit = true;
        }, picture));

        var camPosition = new Vector3(0f, 1f, -10f);
        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            // front faces are at z -0.5
            var lit = Pixel(image, Project(camPosition, new Vector3(-3f, 3f, -0.5f)).X, Project(camPosition, new Vector3(-3f, 3f, -0.5f)).Y);
            // This box serves as the baseline: its material is white and its front face gets
            // neither sun nor lamp, so its colour must equal the ambient light itself. The lit box
            // is then judged against it, and since the lamp is pure red, only the red channel may
            // rise.
            var far = Pixel(image, Project(camPosition, new Vector3(3f, 3f, -0.5f)).X, Project(camPosition, new Vector3(3f, 3f, -0.5f)).Y);
            var ambient = RenderSettings.DefaultAmbient;
            Close(new PColor(ambient.R, ambient.G, ambient.B), far, "the box the lamp does not reach (ambient only)");
            Assert.True(lit.R > far.R + 0.3f && MathF.Abs(lit.G - far.G) < 0.03f, $"the box in the lamp's reach is {lit}, the other {far}");
            var unlit = Project(camPosition, new Vector3(0f, 3f, -0.5f));
            Close(PColor.White, Pixel(image, unlit.X, unlit.Y), "the unlit box");
            var textured = Project(camPosition, new Vector3(0f, 0.5f, -0.5f));
            Close(PColor.FromBytes(40, 60, 230), Pixel(image, textured.X, textured.Y), "the unlit textured box");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }

        // fog: a far box fades to the fog colour, a near one barely
        var fogged = Path.Combine(folder, "fog.png");
        Assert.Equal(0, Render("fog-check", () =>
        {
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0f, 1f, -10f);
            cam.AddComponent<Skarvel.Platform.Camera>().BackgroundColor = Sky;
            RenderSettings.FogColor = new PColor(0f, 1f, 0f);
            // What counts is density times distance: about 0.19 for the near face at 9.5 and 1.39
            // for the far one at 69.5. A squared exponential falloff leaves 0.96 and 0.14 of a
            // box's own colour, which fits the bounds below, while a plain exponential would leave
            // 0.83 of the near one and fail them.
            RenderSettings.FogDensity = 0.02f;
            Box("near", Vector3.One, new Vector3(-1f, 1f, 0f), PColor.White).GetComponent<MeshRenderer>()!.SharedMaterial!.Unlit = true;
            // The far box is ten times as wide, and it is set to the right of the near one so that
            // neither hides the other: it spans about 45 to 135 pixels right of the middle, the
            // near box 33 to 98 left of it. Both are unlit white, so fog alone can lower their red
            // and blue.
            Box("far", new Vector3(10f, 10f, 1f), new Vector3(10f, 1f, 60f), PColor.White).GetComponent<MeshRenderer>()!.SharedMaterial!.Unlit = true;
        }, fogged));
        image = Raylib_cs.Raylib.LoadImage(fogged);
        try
        {
            var near = Project(camPosition, new Vector3(-1f, 1f, -0.5f));
            var farAt = Project(camPosition, new Vector3(10f, 1f, 59.5f));
            var n = Pixel(image, near.X, near.Y);
            var f = Pixel(image, farAt.X, farAt.Y);
            Assert.True(n.R > 0.9f && n.G > 0.95f, $"the near box is {n}");
            // Green cannot tell the two boxes apart, as white and the fog colour both have it in
            // full. The loss of red and blue is what shows the fog.
            Assert.True(f.G > 0.9f && f.R < 0.3f && f.B < 0.3f, $"the far box is {f}");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    [DisplayFact]
    public void A_painted_picture_is_drawn_from_the_gpu_without_its_pixels_and_painted_again_for_a_new_window()
    {
        // The texture is made once, outside the scene builder, so that both windows get the same
        // object. The second window can show it only if the paint callback is run again, because
        // the pixels were let go after the first upload.
        var painted = Texture2D.Painted(4, 4, "painted", p => Array.Fill(p, new Color32(200, 40, 90)));
        var camPosition = new Vector3(0f, 1f, -10f);
        void Scene()
        {
            var cam = new GameObject("camera");
            cam.Transform.Position = camPosition;
            cam.AddComponent<Skarvel.Platform.Camera>().BackgroundColor = Sky;
            var m = Box("painted", Vector3.One, new Vector3(0f, 1f, 0f), PColor.White).GetComponent<MeshRenderer>()!.SharedMaterial!;
            m.Texture = painted;
            m.Unlit = true;
        }
        // The box is level with the camera and straight ahead, so its front face projects to the
        // exact middle of the window, (640, 360).
        var centre = Project(camPosition, new Vector3(0f, 1f, -0.5f));
        for (int run = 0; run < 2; run++) // the second window uploads it again, from pixels painted anew
        {
            var picture = Path.Combine(folder, $"painted{run}.png");
            Assert.Equal(0, Render("painted-check", Scene, picture));
            Assert.False(painted.PixelsHeld, "the pixels are dropped once the picture is on the GPU");
            var image = Raylib_cs.Raylib.LoadImage(picture);
            try { Close(PColor.FromBytes(200, 40, 90), Pixel(image, centre.X, centre.Y), $"the painted box, window {run + 1}"); }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
    }

    [DisplayFact]
    public void A_camera_whose_whole_viewport_a_later_camera_paints_over_is_not_drawn()
    {
        var camPosition = new Vector3(0f, 1f, -10f);
        var cases = new[]
        {
            // the later camera's clear, its viewport; whether the first camera's red box shows, and whether it was left out
            (clear: CameraClearFlags.SolidColor, viewport: new Rect(0f, 0f, 1f, 1f), boxShows: false, hidden: 1),
            (clear: CameraClearFlags.DepthOnly, viewport: new Rect(0f, 0f, 1f, 1f), boxShows: true, hidden: 0),
            (clear: CameraClearFlags.SolidColor, viewport: new Rect(0.75f, 0f, 0.25f, 1f), boxShows: true, hidden: 0),
        };
        foreach (var (clear, viewport, boxShows, hidden) in cases)
        {
            // Two of the cases use the same clear flag, so the viewport's width is part of the
            // name to give each case its own picture.
            var picture = Path.Combine(folder, $"cover-{clear}-{viewport.Width}.png");
            Assert.Equal(0, Render("cover-check", () =>
            {
                var first = new GameObject("race camera");
                first.Transform.Position = camPosition;
                first.AddComponent<Skarvel.Platform.Camera>().BackgroundColor = Sky;
                Box("box", Vector3.One, new Vector3(0f, 1f, 0f), new PColor(0.9f, 0.1f, 0.1f)).GetComponent<MeshRenderer>()!.SharedMaterial!.Unlit = true;
                var over = new GameObject("sweep camera").AddComponent<Skarvel.Platform.Camera>();
                over.Transform.Position = camPosition;
                over.Depth = 1f;
                over.ClearFlags = clear;
                over.Viewport = viewport;
                over.BackgroundColor = Inset;
                // The later camera draws no objects, so whatever it changes in the picture comes
                // from its clear alone.
                over.CullingMask = 0;
            }, picture));
            // The picture cannot prove this in the first case: the later camera's yellow covers
            // the box whether or not the first camera was drawn. The renderer's static count, read
            // after the run, tells the two apart.
            Assert.Equal(hidden, RaylibSceneRenderer.HiddenCameraCount);
            var image = Raylib_cs.Raylib.LoadImage(picture);
            try
            {
                var box = Project(camPosition, new Vector3(0f, 1f, -0.5f));
                var c = Pixel(image, box.X, box.Y);
                if (boxShows) Close(new PColor(0.9f, 0.1f, 0.1f), c, $"{clear} over {viewport.Width}: the box");
                else Close(Inset, c, $"{clear} over {viewport.Width}: the later camera's background");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
    }

    /// <summary>Paints its picture in colour on the second frame (a gray picture kept as gray on the GPU must come back in colour).</summary>
    sealed class Recolour : Behaviour
    {
        public Texture2D? Picture;
        public Color32 To;
        int frames;
        protected override void Update()
        {
            // The counter goes up before either test can return, so the repaint happens once, in
            // the second update, and is not made up for if Picture is still null then. Waiting one
            // frame lets the gray version be drawn first, which is the state the colour has to
            // replace.
            if (++frames != 2 || Picture == null) return;
            Picture.Fill(To);
            // Fill changes the texture's pixels, and Apply hands the change on for drawing, just
            // as the test does when it first makes the pictures.
            Picture.Apply();
        }
    }

    [DisplayFact]
    public void Gray_pictures_keep_their_gray_and_alpha_and_a_gray_picture_painted_in_colour_shows_the_colour()
    {
        var camPosition = new Vector3(0f, 1f, -10f);
        var stays = new Texture2D(2, 2, "stays gray");
        stays.Fill(new Color32(150, 150, 150, 255));
        stays.Apply();
        var turns = new Texture2D(2, 2, "turns red");
        turns.Fill(new Color32(90, 90, 90, 255));
        turns.Apply();
        var picture = Path.Combine(folder, "gray.png");
        Assert.Equal(0, Render("gray-check", () =>
        {
            var cam = new GameObject("camera");
            cam.Transform.Position = camPosition;
            cam.AddComponent<Skarvel.Platform.Camera>().BackgroundColor = Sky;
            // Both textures go through the same path on unlit white boxes, so what is seen is the
            // texture's own colour. The one that stays gray is the control: it shows that gray
            // survives by itself while the other picture changes.
            foreach (var (name, x, tex) in new[] { ("stays", -1.5f, stays), ("turns", 1.5f, turns) })
            {
                var box = Box(name, Vector3.One, new Vector3(x, 1f, 0f), PColor.White);
                var m = box.GetComponent<MeshRenderer>()!.SharedMaterial!;
                m.Texture = tex;
                m.Unlit = true;
            }
            var painter = new GameObject("painter").AddComponent<Recolour>();
            painter.Picture = turns;
            painter.To = new Color32(220, 30, 40, 255);
        }, picture));
        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            var left = Project(camPosition, new Vector3(-1.5f, 1f, -0.5f));
            var right = Project(camPosition, new Vector3(1.5f, 1f, -0.5f));
            Close(PColor.FromBytes(150, 150, 150), Pixel(image, left.X, left.Y), "the gray box");
            Close(PColor.FromBytes(220, 30, 40), Pixel(image, right.X, right.Y), "the box whose gray picture was painted red");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>Moves its object a hair back and forth every frame, so it is drawn on its own and never merged with the still geometry.</summary>
    sealed class Jiggle : Behaviour
    {
        int frames;
        /// <summary>
        /// The even and odd steps cancel out, so the object does not wander off. At the distance of
        /// the nearer box, 14.5, a shift of 0.0001 is about 0.004 of a pixel, too little to alter
        /// the picture.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3((frames++ & 1) == 0 ? 1e-4f : -1e-4f, 0f, 0f);
    }

    /// <summary>
    /// The level backdrop's three skylines as the race hangs them from its camera, and a moving box:
    /// in front of them as the bike is, or far off behind the near layer's solid range.
    /// </summary>
    static void BuildSkylinesAndBox(bool boxBehind) => BuildSkylinesAndBox(boxBehind, _ => 1f);

    /// <param name="coverage">per picture (0 main, 1 far, 2 near): how much of its quad the layer says holds its skyline</param>
    static void BuildSkylinesAndBox(bool boxBehind, Func<int, float> coverage)
    {
        // Shape, seed and sideways offsets are fixed, so two runs draw the same skylines and their
        // pictures can be compared pixel by pixel.
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0f, 1f, -10f);
        var c = cam.AddComponent<Skarvel.Platform.Camera>();
        c.BackgroundColor = Sky;
        var backdrop = new LevelBackdrop { Shape = "dunes", Seed = 7 };
        // The queues rise from the farthest layer to the nearest, so each blended skyline goes
        // over those behind it. The layer number is the index that SilhouetteOf and the coverage
        // function use, and it follows neither the distance nor the drawing order: main is 0, far
        // 1, near 2.
        foreach (var (name, distance, layer, queue, slide) in new[] { ("far", 1.25f, 1, -102, 0.61f), ("main", 1f, 0, -101, 0.27f), ("near", 0.8f, 2, -100, 0.93f) })
        {
            var r = ThemeSceneBuilder.Backdrop(cam.Transform, new PColor(0.5f, 0.45f, 0.7f), name, ThemeSceneBuilder.BackdropDistance * distance, ThemeSceneBuilder.SilhouetteOf(backdrop, layer), coverage(layer));
            r.SharedMaterial!.RenderQueue = queue;
            // Only the sideways part of the offset is replaced. The vertical part stays as
            // Backdrop set it.
            r.SharedMaterial.TextureOffset = new Vector2(slide, r.SharedMaterial.TextureOffset.Y);
        }
        // the near layer stands 120 ahead: the far box stands 140 ahead at the bottom of the view, where that layer is solid
        var box = boxBehind
            ? Box("behind", new Vector3(60f, 10f, 1f), new Vector3(0f, -79f, 130f), new PColor(0.9f, 0.1f, 0.1f))
            : Box("in front", new Vector3(4f, 2f, 1f), new Vector3(0f, -1f, 5f), new PColor(0.9f, 0.1f, 0.1f));
        box.GetComponent<MeshRenderer>()!.SharedMaterial!.Unlit = true;
        box.AddComponent<Jiggle>();
    }

    [DisplayFact]
    public void The_backdrop_goes_before_the_moving_surfaces_only_when_they_are_all_in_front_and_looks_the_same()
    {
        foreach (bool behind in new[] { false, true })
        {
            var late = Path.Combine(folder, $"late-{behind}.png");
            var early = Path.Combine(folder, $"early-{behind}.png");
            try
            {
                // Both orders are rendered from the same scene, and the static flag must be set
                // before each run. BlendedBeforeMoving then reports what the renderer really did:
                // with the flag on it still has to refuse when the box is behind a skyline,
                // because a skyline blended first could not cover it.
                RaylibSceneRenderer.BlendedEarly = false;
                Assert.Equal(0, Render("skylines-late", () => BuildSkylinesAndBox(behind), late));
                Assert.False(RaylibSceneRenderer.BlendedBeforeMoving);
                RaylibSceneRenderer.BlendedEarly = true;
                Assert.Equal(0, Render("skylines-early", () => BuildSkylinesAndBox(behind), early));
                Assert.Equal(!behind, RaylibSceneRenderer.BlendedBeforeMoving);
            }
            finally { RaylibSceneRenderer.BlendedEarly = true; }

            var a = Raylib_cs.Raylib.LoadImage(late);
            var b = Raylib_cs.Raylib.LoadImage(early);
            try
            {
                int differing = 0, red = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        RColor p = Raylib_cs.Raylib.GetImageColor(a, x, y), q = Raylib_cs.Raylib.GetImageColor(b, x, y);
                        if (p.R != q.R || p.G != q.G || p.B != q.B) differing++;
                        // The box is (0.9, 0.1, 0.1), about (230, 26, 26) in bytes, which passes
                        // this test. Counting in the second picture is enough, since the assertion
                        // on differing pixels has already shown the two to be equal.
                        if (q.R > 200 && q.G < 60) red++;
                    }
                Assert.True(differing == 0, $"box behind {behind}: {differing} pixels differ");
                // the box in front shows; the one behind is covered by the near layer
                Assert.Equal(!behind, red > 100);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(a);
                Raylib_cs.Raylib.UnloadImage(b);
            }
        }
    }

    [DisplayFact]
    public void Skylines_drawn_only_up_to_where_they_say_they_are_clear_look_exactly_the_same()
    {
        // Must have the same shape and seed as the backdrop that BuildSkylinesAndBox makes, or
        // CoverageOf would describe other skylines than those drawn.
        var backdrop = new LevelBackdrop { Shape = "dunes", Seed = 7 };
        var whole = Path.Combine(folder, "skylines-whole.png");
        var clipped = Path.Combine(folder, "skylines-clipped.png");
        var cut = Path.Combine(folder, "skylines-cut.png");
        Assert.Equal(0, Render("skylines-whole", () => BuildSkylinesAndBox(false), whole));
        Assert.Equal(0, Render("skylines-clipped", () => BuildSkylinesAndBox(false, layer => ThemeSceneBuilder.CoverageOf(backdrop, layer)), clipped));
        // a box that leaves out part of the skylines: the host does draw only inside it
        Assert.Equal(0, Render("skylines-cut", () => BuildSkylinesAndBox(false, layer => 0.5f * ThemeSceneBuilder.CoverageOf(backdrop, layer)), cut));
        // Equality alone would also hold if the coverage were ignored. The third picture, with
        // half the true coverage, rules that out: it has to lose a visible part of the skylines.
        Assert.Equal(0, DifferingPixels(whole, clipped));
        Assert.True(DifferingPixels(whole, cut) > 5000, "the clear box was not used");
    }

    /// <summary>
    /// Counts the pixels whose red, green or blue differ at all, without tolerance and without
    /// alpha. The loops run over the first picture's size, so both must be equally large.
    /// </summary>
    static int DifferingPixels(string first, string second)
    {
        var a = Raylib_cs.Raylib.LoadImage(first);
        var b = Raylib_cs.Raylib.LoadImage(second);
        try
        {
            int differing = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    RColor p = Raylib_cs.Raylib.GetImageColor(a, x, y), q = Raylib_cs.Raylib.GetImageColor(b, x, y);
                    if (p.R != q.R || p.G != q.G || p.B != q.B) differing++;
                }
            return differing;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(a);
            Raylib_cs.Raylib.UnloadImage(b);
        }
    }

    [DisplayFact]
    public void The_sandbox_is_drawn_with_its_ground_in_the_lower_part_and_its_ui_on_top()
    {
        var picture = Path.Combine(folder, "sandbox.png");
        Assert.Equal(0, WindowHost.Run(new PlayOptions { Frames = 30, Screenshot = picture, DataDir = folder, Scene = SandboxScene.Name }, GameSetup.RegisterAll));
        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            var colours = new HashSet<uint>();
            // Every eighth pixel each way gives 14,400 samples on a 1280x720 picture, enough to
            // tell a drawn scene from a nearly uniform one. Each colour is packed into one number
            // so that the set counts distinct ones.
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            Assert.True(colours.Count > 50, $"only {colours.Count} colours: the picture is close to blank");

            // down the left and right edges: sky above, green ground from about the middle to the bottom
            foreach (int x in new[] { 40, 1240 })
            {
                int first = -1, last = -1;
                for (int y = 0; y < image.Height; y++)
                {
                    var c = Pixel(image, x, y);
                    // Keeps the first and last green rows only, so something standing in front of
                    // the ground between them does no harm. If no row is green both stay at -1 and
                    // the assertion fails.
                    if (c.G > c.R + 0.15f && c.G > c.B + 0.15f) { if (first < 0) first = y; last = y; }
                }
                Assert.True(first > image.Height * 0.3f && first < image.Height * 0.6f && last > image.Height * 0.9f,
                    $"the ground at x={x} spans rows {first}..{last}");
            }

            // the UI is drawn over the scene: the white body count near the top left
            int white = 0;
            for (int y = 25; y < 65; y++)
                for (int x = 20; x < 140; x++)
                {
                    var c = Pixel(image, x, y);
                    if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
                }
            Assert.True(white > 30, $"{white} white text pixels in the top-left corner");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    [DisplayFact]
    public void An_unknown_scene_name_is_a_usage_error()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        // The scene is registered under a name with capitals, and the expected message lists it in
        // just that form. The error stream belongs to the whole process, so the finally block puts
        // it back even if the run throws.
        try { code = WindowHost.Run(new PlayOptions { Frames = 1, Scene = "nowhere", DataDir = folder }, s => s.Register("Drawing-Check", _ => BuildScene())); }
        finally { Console.SetError(old); }
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'nowhere' (scenes: Drawing-Check)", err.ToString());
        // A run refused at this point must not leave a current engine behind, which a later test
        // in this process would meet.
        Assert.False(Engine.HasCurrent);
    }

    [DisplayFact]
    public void A_picture_that_cannot_be_written_is_reported_and_exits_with_1()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        // The host creates missing picture folders, as the ground test relies on, so a merely
        // absent folder would not fail. /proc is a virtual file system on Linux where ordinary
        // folders cannot be made, which forces the error.
        try { code = Render("drawing-check", BuildScene, "/proc/skarvel-no-such-folder/picture.png"); }
        finally { Console.SetError(old); }
        Assert.Equal(1, code);
        Assert.Contains("the picture could not be written to '/proc/skarvel-no-such-folder/picture.png'", err.ToString());
        Assert.False(Engine.HasCurrent);
    }
}
