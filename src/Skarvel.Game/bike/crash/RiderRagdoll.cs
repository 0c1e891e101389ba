using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The rider's ragdoll as a template: a torso with the helmet (child 0), the pelvis that the crash
/// throws upward (child 1), two legs and two arms, each a rigid body held to its neighbour by a
/// ball socket whose swing is limited to a cone (six bodies keep the wreck's physics step cheap). Every part stays in the track's
/// plane and turns about z only, as the bike does, so the figure cannot fall off the side of the
/// track; the crash dresses it in the rider's material.
/// </summary>
public static class RiderRagdoll
{
    public const string TemplateName = "RiderRagdoll";

    const RigidbodyConstraints PlaneLock =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    /// <summary>Registers the template (once) and returns its name.</summary>
    public static string Register()
    {
        if (!Templates.Exists(TemplateName)) Templates.Register(TemplateName, Build);
        return TemplateName;
    }

    /// <summary>Names of the parts, child order of the template's root.</summary>
    public static readonly string[] PartNames = ["Torso", "Pelvis", "LegL", "LegR", "ArmL", "ArmR"];

    public static GameObject Build()
    {
        var root = new GameObject("Ragdoll") { Layer = GameLayers.Ragdoll };
        var grey = new Material("Ragdoll", new Color(0.7f, 0.7f, 0.7f));

        // positions relative to the pelvis at the root's origin; limbs hang straight down
        var torso = Limb(root, "Torso", new Vector3(0f, 0.42f, 0f), 0.16f, 0.62f, 20f, grey);
        var helmet = new GameObject("Helmet", torso.Transform) { Layer = GameLayers.Ragdoll };
        helmet.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        helmet.AddComponent<MeshRenderer>().Mesh = MeshFactory.Sphere(0.17f, 14, 10);
        helmet.GetComponent<MeshRenderer>()!.SharedMaterial = grey;
        helmet.AddComponent<SphereCollider>().Radius = 0.17f;

        var pelvis = new GameObject("Pelvis", root.Transform) { Layer = GameLayers.Ragdoll };
        var pelvisRenderer = pelvis.AddComponent<MeshRenderer>();
        pelvisRenderer.Mesh = MeshFactory.Box(new Vector3(0.3f, 0.2f, 0.32f));
        pelvisRenderer.SharedMaterial = grey;
        pelvis.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.32f);
        var pelvisBody = Body(pelvis, 12f);

        var legL = Limb(root, "LegL", new Vector3(0f, -0.52f, 0.12f), 0.075f, 0.86f, 10f, grey);
        var legR = Limb(root, "LegR", new Vector3(0f, -0.52f, -0.12f), 0.075f, 0.86f, 10f, grey);
        var armL = Limb(root, "ArmL", new Vector3(0f, 0.5f, 0.26f), 0.06f, 0.5f, 3f, grey);
        var armR = Limb(root, "ArmR", new Vector3(0f, 0.5f, -0.26f), 0.06f, 0.5f, 3f, grey);

        // each joint sits at the top end of the limb it holds (the torso's at its bottom)
        Socket(torso, pelvisBody, new Vector3(0f, -0.31f, 0f), 35f);
        Socket(legL, pelvisBody, new Vector3(0f, 0.42f, 0f), 75f);
        Socket(legR, pelvisBody, new Vector3(0f, 0.42f, 0f), 75f);
        Socket(armL, torso.GetComponent<Rigidbody>()!, new Vector3(0f, 0.22f, 0f), 80f);
        Socket(armR, torso.GetComponent<Rigidbody>()!, new Vector3(0f, 0.22f, 0f), 80f);

        // a rider's suit grips: the figure comes to rest on a slope instead of sliding down it
        var suit = new PhysicsMaterial(0.9f, 1f, 0f) { Name = "Suit" };
        foreach (var c in root.GetComponentsInChildren<Collider>(true)) c.Material = suit;

        // child order: 0 the torso (the mesh the crash dresses), 1 the pelvis (the body it throws)
        pelvis.Transform.SetSiblingIndex(1);
        return root;
    }

    static GameObject Limb(GameObject root, string name, Vector3 at, float radius, float length, float mass, Material material)
    {
        var go = new GameObject(name, root.Transform) { Layer = GameLayers.Ragdoll };
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Capsule(radius, length, 10, 4);
        r.SharedMaterial = material;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = length;
        capsule.Direction = 1;
        Body(go, mass);
        return go;
    }

    static Rigidbody Body(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0.2f;
        rb.AngularDrag = 4f;
        rb.Constraints = PlaneLock;
        rb.ContinuousCollision = true;
        return rb;
    }

    /// <summary>A ball socket at <paramref name="anchor"/> (own local space) with the limb's swing held inside a cone.</summary>
    static void Socket(GameObject limb, Rigidbody carrier, Vector3 anchor, float coneDegrees)
    {
        var j = limb.AddComponent<ConfigurableJoint>();
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.Axis = Vector3.UnitY;
        j.SecondaryAxis = Vector3.UnitX;
        j.AngularXMotion = ConfigurableJointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.AngularYLimit = j.AngularZLimit = coneDegrees;
        j.Anchor = anchor;
        j.ConnectedBody = carrier;
    }
}
