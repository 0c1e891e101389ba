/*
 * Builds a demonstration scene entirely in code, with its layout and colours written out as
 * constants. Register ties the scene's name to Build, which sets the ambient light and then
 * creates cameras, lights, still shapes, moving shapes and particles. Everything with a mesh goes
 * through Solid; the moving shapes also get a ShowcaseMotion, which takes over their pose from its
 * Start onwards.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// A small scene that exercises the whole drawing path: a lit ground with a ramp and a row of
/// blocks, twenty shapes moving in fixed steps (drawn blended between steps), a point light, a
/// particle fountain, and a second camera showing a close-up in a corner.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "showcase";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    public static void Build()
    {
        RenderSettings.AmbientLight = new Color(0.32f, 0.34f, 0.42f);

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 4f, -16f), Rotation.Euler(12f, 0f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.46f, 0.66f, 0.88f);
        cam.FieldOfView = 55f;

        var sun = new GameObject("Sun");
        // The sun gets a rotation but no position, and its Type stays at the default, unlike the
        // lamp's.
        sun.Transform.RotationWorld = Rotation.Euler(50f, -30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(1f, 0.96f, 0.88f);
        sunLight.Intensity = 0.9f;

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(4f, 2.5f, -2f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = new Color(1f, 0.6f, 0.3f);
        lampLight.Intensity = 1.2f;
        lampLight.Range = 8f;

        var ground = new Material("Ground", new Color(0.36f, 0.62f, 0.3f));
        var rock = new Material("Rock", new Color(0.55f, 0.5f, 0.46f));
        // The box is 1 high and centred at -0.5, so its top lies at y = 0; the blocks, 1.5 high
        // and centred at 0.75, stand exactly on it.
        Solid("Ground", MeshFactory.Box(new Vector3(200f, 1f, 60f)), ground, new Vector3(0f, -0.5f, 15f), Quaternion.Identity);
        Solid("Ramp", MeshFactory.Box(new Vector3(6f, 0.4f, 4f)), rock, new Vector3(-6f, 0.9f, 0f), Rotation.Euler(0f, 0f, 18f));
        var blockMesh = MeshFactory.Box(new Vector3(1.5f, 1.5f, 1.5f));
        for (int i = 0; i < 10; i++)
            Solid("Block" + i, blockMesh, rock, new Vector3(-18f + i * 4f, 0.75f, 8f), Rotation.Euler(0f, i * 17f, 0f));

        var boxMesh = MeshFactory.Box(new Vector3(0.8f, 0.8f, 0.8f));
        var ballMesh = MeshFactory.Sphere(0.45f);
        for (int i = 0; i < 20; i++)
        {
            // Dividing by 19f, the last index, makes the blend run from exactly 0 to exactly 1; an
            // integer 19 would leave all but the last shape at the first colour.
            var colour = Color.LerpUnclamped(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.4f, 0.95f), i / 19f);
            // The zero position is overwritten when ShowcaseMotion starts, so placement belongs in
            // Centre.
            var body = Solid((i % 2 == 0 ? "Box" : "Ball") + i, i % 2 == 0 ? boxMesh : ballMesh, new Material("Body" + i, colour), Vector3.Zero, Quaternion.Identity);
            var motion = body.AddComponent<ShowcaseMotion>();
            // Five columns by four rows, the row coming from integer division: i = 7 is column 2,
            // row 1, giving x = 0 and z = 2.5.
            motion.Centre = new Vector3(-9f + (i % 5) * 4.5f, 0.5f, 1f + (i / 5) * 1.5f);
            motion.Radius = 1.2f + (i % 3) * 0.4f;
            motion.Speed = 0.8f + (i % 4) * 0.3f;
            motion.Hop = 0.5f + (i % 3) * 0.5f;
            motion.Spin = 60f + i * 9f;
            // Phase is a start time, not an angle, and is read once in Start; for i = 1 it is 0.7,
            // which times Speed 1.1 starts the loop at 0.77 radians.
            motion.Phase = i * 0.7f;
        }

        var fountain = new GameObject("Fountain");
        fountain.Transform.SetPositionAndRotation(new Vector3(5f, 0.2f, 2f), Rotation.Euler(-90f, 0f, 0f));
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.EmissionRate = 60f;
        particles.StartSpeed = 5f;
        particles.StartLifetime = 1.4f;
        particles.StartSize = 0.25f;
        // A particle leaving straight up at 5 peaks after about 0.83 s, some 2.1 above the
        // emitter, and is falling again when its 1.4 s life ends.
        particles.Gravity = new Vector3(0f, -6f, 0f);
        particles.StartColor = new Color(1f, 0.85f, 0.3f);
        particles.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.Additive = true;

        var closeUp = new GameObject("Close-up Camera");
        closeUp.Transform.SetPositionAndRotation(new Vector3(-6f, 3f, -6f), Rotation.Euler(20f, 0f, 0f));
        var inset = closeUp.AddComponent<Camera>();
        inset.Depth = 1f;
        // In fractions of the window: 0.74 + 0.24 leaves a 0.02 margin at the side, matching the
        // 0.02 offset in y.
        inset.Viewport = new Rect(0.74f, 0.02f, 0.24f, 0.24f);
        inset.BackgroundColor = new Color(0.15f, 0.15f, 0.2f);
        inset.FieldOfView = 40f;
    }

    static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The material is shared, not copied per object, so changing the rock material alters the
        // ramp and all the blocks.
        r.SharedMaterial = material;
        return go;
    }
}
