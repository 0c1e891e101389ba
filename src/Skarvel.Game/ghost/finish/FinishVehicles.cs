using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The finish vehicles drawn from primitives: a helicopter with spinning main and tail rotors, and
/// a plane with a spinning propeller and two open cabin doors that close once the rider is aboard,
/// and a truck whose lowered tailgate the rider rides up before it closes and the truck drives off.
/// </summary>
public static class FinishVehicles
{
    static readonly Color Hull = new(0.85f, 0.2f, 0.15f), Dark = new(0.18f, 0.18f, 0.22f),
        Glass = new(0.55f, 0.75f, 0.9f), Light = new(0.92f, 0.92f, 0.88f);

    public static GameObject Helicopter(Vector3 at)
    {
        var root = new GameObject("Helicopter");
        root.Transform.Position = at;
        Shape(root.Transform, "Cabin", MeshFactory.Capsule(1.1f, 4.2f, 16, 8), Hull, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Shape(root.Transform, "Window", MeshFactory.Sphere(0.9f, 14, 10), Glass, new Vector3(1.4f, 0.25f, 0f), Vector3.Zero, new Vector3(1f, 0.8f, 1.15f));
        Shape(root.Transform, "Tail", MeshFactory.Box(new Vector3(4.5f, 0.35f, 0.35f)), Hull, new Vector3(-3.8f, 0.4f, 0f), new Vector3(0f, 0f, 4f));
        Shape(root.Transform, "Fin", MeshFactory.Box(new Vector3(0.7f, 1.2f, 0.12f)), Hull, new Vector3(-5.9f, 1f, 0f), new Vector3(0f, 0f, -20f));
        foreach (float z in new[] { 0.9f, -0.9f })
            Shape(root.Transform, "Skid", MeshFactory.Box(new Vector3(3.6f, 0.1f, 0.12f)), Dark, new Vector3(0f, -1.45f, z), Vector3.Zero);
        Shape(root.Transform, "Mast", MeshFactory.Cylinder(0.12f, 0.6f, 10), Dark, new Vector3(0f, 1.3f, 0f), Vector3.Zero);
        var rotor = Spinner(root.Transform, "MainRotor", new Vector3(0f, 1.6f, 0f), new Vector3(0f, 900f, 0f));
        for (int i = 0; i < 2; i++)
            Shape(rotor, "Blade", MeshFactory.Box(new Vector3(8f, 0.06f, 0.35f)), Dark, Vector3.Zero, new Vector3(0f, i * 90f, 0f));
        var tail = Spinner(root.Transform, "TailRotor", new Vector3(-6f, 0.9f, 0.25f), new Vector3(0f, 0f, 1400f));
        Shape(tail, "Blade", MeshFactory.Box(new Vector3(1.4f, 0.12f, 0.04f)), Dark, Vector3.Zero, Vector3.Zero);
        // the rope the rider catches
        Shape(root.Transform, "Rope", MeshFactory.Cylinder(0.03f, 3f, 6), Light, new Vector3(0.5f, -2.9f, 0f), Vector3.Zero);
        return root;
    }

    /// <summary>A plane standing on the run-out, its doors open; the propeller is a finish rotator.</summary>
    public static GameObject Plane(Vector3 at, out GameObject leftDoor, out GameObject rightDoor, out RotateTyre propeller)
    {
        var root = new GameObject("Plane");
        root.Transform.Position = at;
        Shape(root.Transform, "Fuselage", MeshFactory.Capsule(1.2f, 9f, 16, 8), Light, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Shape(root.Transform, "Stripe", MeshFactory.Box(new Vector3(8.4f, 0.3f, 2.45f)), Hull, new Vector3(0f, -0.2f, 0f), Vector3.Zero);
        Shape(root.Transform, "Wing", MeshFactory.Box(new Vector3(2.2f, 0.18f, 12f)), Light, new Vector3(0.6f, -0.3f, 0f), Vector3.Zero);
        Shape(root.Transform, "TailWing", MeshFactory.Box(new Vector3(1.2f, 0.12f, 4.5f)), Light, new Vector3(-4f, 0.4f, 0f), Vector3.Zero);
        Shape(root.Transform, "Fin", MeshFactory.Box(new Vector3(1.3f, 1.8f, 0.14f)), Hull, new Vector3(-4.1f, 1.3f, 0f), new Vector3(0f, 0f, -15f));
        Shape(root.Transform, "Cockpit", MeshFactory.Sphere(0.8f, 14, 10), Glass, new Vector3(3.2f, 0.6f, 0f), Vector3.Zero, new Vector3(1.3f, 0.7f, 1f));
        foreach (float z in new[] { 1.2f, -1.2f })
            Shape(root.Transform, "Wheel", MeshFactory.Cylinder(0.35f, 0.25f, 12), Dark, new Vector3(0.8f, -1.5f, z), new Vector3(90f, 0f, 0f));
        propeller = Spinner(root.Transform, "Propeller", new Vector3(4.75f, 0f, 0f), new Vector3(1800f, 0f, 0f)).GameObject.GetComponent<RotateTyre>()!;
        for (int i = 0; i < 2; i++)
            Shape(propeller.Transform, "Blade", MeshFactory.Box(new Vector3(0.08f, 2.6f, 0.25f)), Dark, Vector3.Zero, new Vector3(i * 90f, 0f, 0f));
        // the doors hinge at their front edge on the near side; open they stand out toward the camera
        leftDoor = Door(root.Transform, "LeftDoor", new Vector3(-1.4f, 0f, -1.2f), new Vector3(0f, 70f, 0f));
        rightDoor = Door(root.Transform, "RightDoor", new Vector3(0.2f, 0f, -1.2f), new Vector3(0f, -70f, 0f));
        return root;
    }

    /// <summary>
    /// A low-bed truck facing +x, its tailgate (two halves, hinged at the bed's back edge) lowered
    /// as a ramp; the bed's back edge is at <paramref name="at"/>. The halves close to upright.
    /// </summary>
    public static GameObject Truck(Vector3 at, out GameObject leftDoor, out GameObject rightDoor)
    {
        var root = new GameObject("Truck");
        root.Transform.Position = at;
        var paint = new Color(0.2f, 0.45f, 0.85f);
        Shape(root.Transform, "Bed", MeshFactory.Box(new Vector3(7f, 0.3f, 2.4f)), Dark, new Vector3(3.5f, 0.45f, 0f), Vector3.Zero);
        foreach (float z in new[] { 1.15f, -1.15f })
            Shape(root.Transform, "Rail", MeshFactory.Box(new Vector3(7f, 0.6f, 0.1f)), paint, new Vector3(3.5f, 0.9f, z), Vector3.Zero);
        Shape(root.Transform, "Cab", MeshFactory.Box(new Vector3(2.2f, 2.3f, 2.4f)), paint, new Vector3(8.2f, 1.5f, 0f), Vector3.Zero);
        Shape(root.Transform, "Windscreen", MeshFactory.Box(new Vector3(0.1f, 0.9f, 2.1f)), Glass, new Vector3(9.3f, 2.0f, 0f), Vector3.Zero);
        Shape(root.Transform, "Bumper", MeshFactory.Box(new Vector3(0.2f, 0.3f, 2.5f)), Light, new Vector3(9.35f, 0.5f, 0f), Vector3.Zero);
        foreach (float x in new[] { 1.2f, 5.4f, 8.2f })
            foreach (float z in new[] { 1.2f, -1.2f })
                Shape(root.Transform, "Wheel", MeshFactory.Cylinder(0.45f, 0.35f, 14), new Color(0.08f, 0.08f, 0.08f), new Vector3(x, 0.45f, z), new Vector3(90f, 0f, 0f));
        leftDoor = Gate(root.Transform, "LeftDoor", 0.6f, paint);
        rightDoor = Gate(root.Transform, "RightDoor", -0.6f, paint);
        return root;
    }

    static GameObject Gate(Transform parent, string name, float z, Color paint)
    {
        var gate = new GameObject(name, parent);
        gate.Transform.LocalPosition = new Vector3(0f, 0.6f, z);
        // lowered: the half turns back about its hinge until it rests on the ground as a ramp
        gate.Transform.LocalEulerAngles = new Vector3(0f, 0f, 68f);
        Shape(gate.Transform, "Panel", MeshFactory.Box(new Vector3(0.08f, 1.6f, 1.15f)), paint, new Vector3(0f, 0.8f, 0f), Vector3.Zero);
        return gate;
    }

    static GameObject Door(Transform parent, string name, Vector3 hinge, Vector3 openEuler)
    {
        var door = new GameObject(name, parent);
        door.Transform.LocalPosition = hinge;
        door.Transform.LocalEulerAngles = openEuler;
        Shape(door.Transform, "Panel", MeshFactory.Box(new Vector3(1.2f, 1.6f, 0.08f)), Hull, new Vector3(0.6f, 0f, 0f), Vector3.Zero);
        return door;
    }

    static Transform Spinner(Transform parent, string name, Vector3 at, Vector3 degreesPerSecond)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        // one axis per spinner: the tyre spinner turns 60 × speed degrees a second about it
        var spin = go.AddComponent<RotateTyre>();
        var d = degreesPerSecond;
        (spin.rotateDir, float rate) = d.X != 0f ? (RotateDir.around_X, d.X) : d.Y != 0f ? (RotateDir.around_Y, d.Y) : (RotateDir.around_z, d.Z);
        spin.speed = rate / 60f;
        return go.Transform;
    }

    internal static void Shape(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 euler, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        if (scale.HasValue) go.Transform.LocalScale = scale.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, color);
    }
}
