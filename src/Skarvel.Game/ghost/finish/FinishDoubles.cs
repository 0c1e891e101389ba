using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The finish doubles as templates, one per rider (each rider rides the bike of the same number):
/// a drawn bike carrying the rider figure, whose body reacts to the run-out markers and has two
/// clips, catching the helicopter's rope and jumping into the plane.
/// </summary>
public static class FinishDoubles
{
    public const string Prefix = "FinishDouble_";

    /// <summary>Registers one double per bike file (in selection order) and returns the template names.</summary>
    public static List<string> RegisterAll()
    {
        var names = new List<string>();
        var designs = BikeTemplates.Designs;
        for (int i = 0; i < Math.Max(1, designs.Count); i++)
        {
            var design = i < designs.Count ? designs[i] : null;
            string name = Prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Templates.Register(name, () => Build(design));
            names.Add(name);
        }
        return names;
    }

    static Color Paint(string? text, Color fallback) => LevelLoader.TryParseColor(text, out var c) ? c : fallback;

    public static GameObject Build(BikeDesign? design)
    {
        var look = design?.Look ?? new BikeDesign.LookSpec();
        var frame = Paint(look.Frame, new Color(0.2f, 0.4f, 0.8f));
        var trim = Paint(look.Trim, new Color(0.15f, 0.15f, 0.18f));
        var tyre = Paint(look.Tyre, new Color(0.1f, 0.1f, 0.1f));
        var suit = Paint(look.Rider, new Color(0.9f, 0.9f, 0.9f));
        var helmet = Paint(look.Helmet, new Color(0.9f, 0.2f, 0.2f));
        float r = design?.Wheels.Radius ?? 0.45f;

        var root = new GameObject("FinishDouble");
        var handler = root.AddComponent<DublicatePlayerHandler>();

        var bike = new GameObject("Bike", root.Transform);
        foreach (float x in new[] { -0.8f, 0.8f })
            FinishVehicles.Shape(bike.Transform, "Wheel", MeshFactory.Torus(r * 0.76f, r * 0.24f, 24, 8), tyre, new Vector3(x, 0f, 0f), Vector3.Zero);
        FinishVehicles.Shape(bike.Transform, "Frame", MeshFactory.Box(new Vector3(1.3f, 0.45f, 0.36f)), frame, new Vector3(0f, r + 0.1f, 0f), new Vector3(0f, 0f, -6f));
        FinishVehicles.Shape(bike.Transform, "Seat", MeshFactory.Box(new Vector3(0.5f, 0.1f, 0.3f)), trim, new Vector3(-0.25f, r + 0.37f, 0f), Vector3.Zero);

        // the rider sits on the bike and moves with it; the figure inside is what the clips move
        var body = new GameObject("Body", bike.Transform);
        body.Transform.LocalPosition = new Vector3(-0.15f, r + 0.45f, 0f);
        var figure = new GameObject("Figure", body.Transform);
        FinishVehicles.Shape(figure.Transform, "Torso", MeshFactory.Capsule(0.16f, 0.62f, 12, 6), suit, new Vector3(0.05f, 0.38f, 0f), new Vector3(0f, 0f, -12f));
        FinishVehicles.Shape(figure.Transform, "Helmet", MeshFactory.Sphere(0.17f, 14, 10), helmet, new Vector3(0.14f, 0.82f, 0f), Vector3.Zero);
        foreach (float z in new[] { 0.14f, -0.14f })
        {
            FinishVehicles.Shape(figure.Transform, "Leg", MeshFactory.Capsule(0.07f, 0.8f, 10, 4), trim, new Vector3(0.25f, 0.05f, z), new Vector3(0f, 0f, -60f));
            FinishVehicles.Shape(figure.Transform, "Arm", MeshFactory.Capsule(0.06f, 0.5f, 10, 4), suit, new Vector3(0.3f, 0.5f, z), new Vector3(0f, 0f, -70f));
        }
        var reach = body.AddComponent<SphereCollider>();
        reach.Radius = 0.6f;
        reach.IsTrigger = true;
        body.AddComponent<DublicatePlayer>();
        body.Tag = FinishPickUp.DoubleTag;

        // the camera's point of the run-out follows the rider (the bike is hung on it when boarding a plane)
        var cameraTarget = new GameObject("CameraTarget", root.Transform);
        cameraTarget.AddComponent<FollowTarget>().target = body.Transform;

        var anim = body.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        var catchRope = new AnimationClip(handler.catchHeliAnim, 1f)
            .AddPositionKey("Figure", 0f, Vector3.Zero)
            .AddPositionKey("Figure", 0.6f, new Vector3(0.3f, 1.6f, 0f))
            .AddPositionKey("Figure", 1f, new Vector3(0.5f, 2.4f, 0f));
        var jump = new AnimationClip(handler.jumpAnim, 1.2f)
            .AddPositionKey("Figure", 0f, Vector3.Zero)
            .AddPositionKey("Figure", 0.5f, new Vector3(1.2f, 2.2f, 0f))
            .AddPositionKey("Figure", 1.2f, new Vector3(2.6f, 0.6f, 1.2f));
        anim.AddClip(catchRope);
        anim.AddClip(jump);

        handler.anim = anim;
        handler.bike = bike;
        handler.body = body;
        handler.cameraTarget = cameraTarget.Transform;
        return root;
    }
}
