/*
 * Turns bike designs into factories that the races use to make bikes, and publishes the list of
 * what can be chosen. RegisterAll hands Templates one factory per design, then replaces Designs
 * and the names held by LevelBuilder, the state shared with the rest of the game. Build runs
 * inside a factory: it makes a root with the controller, hangs chassis, forks and wheels under it
 * as sibling bodies, and joins wheel to fork and fork to chassis, so each carrier needs its body
 * before Link is called. Drawings sit on child nodes apart from the bodies and colliders, and
 * their sizes follow the design's measures.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The selectable bikes as templates: each bike file of "content/bikes" becomes a template that
/// builds a chassis with the rider, two forks and two sphere-collider wheels, linked by joints, and
/// the bike's effects. Sizes, masses, friction, links and gains come from the file; the shapes are
/// drawn from primitives in the file's style and colours.
/// </summary>
public static class BikeTemplates
{
    /// <summary>The bikes registered last, in selection order (the tutorial bike last).</summary>
    public static IReadOnlyList<BikeDesign> Designs { get; private set; } = Array.Empty<BikeDesign>();

    /// <summary>Names of the drawing nodes of a wheel and a fork (the parts that fly off at a crash).</summary>
    public const string WheelMeshName = "WheelMesh", ForkMeshName = "ForkMesh";

    /// <summary>Spin limit of a free-rolling wheel, radians per second.</summary>
    const float MaxWheelSpin = 200f;

    /// <summary>
    /// Leaves a body free to move in x and y and to turn about z, which is all a side-view ride
    /// needs. Every body made by Body gets this lock, so Link can leave a wheel's three angular
    /// motions free without the wheel tipping sideways.
    /// </summary>
    const RigidbodyConstraints PlaneLock =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    /// <summary>
    /// Registers a template for every usable bike file in the packaged bikes folder and returns
    /// their names in selection order (the tutorial bike last); the race scenes get the same list.
    /// Bad files are skipped with a logged warning.
    /// </summary>
    public static string[] RegisterAll() => RegisterAll(BikeDesignLoader.LoadFolder(BikeDesignLoader.BikesFolder));

    /// <summary>
    /// Takes designs already loaded, in selection order; that order carries over to Designs and to
    /// the returned names. The other overload feeds it the packaged folder.
    /// </summary>
    public static string[] RegisterAll(List<BikeDesign> designs)
    {
        foreach (var design in designs)
        {
            // The factory closes over the design object itself, not a copy, so a later change to
            // the design shows in bikes built after it.
            var s = design;
            Templates.Register(s.Template, () => Build(s));
        }
        // The caller's list is kept, not copied: adding to it later would change Designs but not
        // the name array made on the next line, and the two would no longer match index for index.
        Designs = designs;
        LevelBuilder.BikeTemplates = designs.Select(s => s.Template).ToArray();
        // An empty list is no error: the names become an empty array and the game goes on, with
        // this warning as the trace.
        if (designs.Count == 0) Debug.LogWarning("No usable bike files: races will have no bike");
        return LevelBuilder.BikeTemplates;
    }

    /// <summary>Builds one bike from its file (the template's factory).</summary>
    public static GameObject Build(BikeDesign design)
    {
        // A design without a look section gets the default one, so the colours parsed for Paint
        // always have a source.
        var look = design.Look ?? new BikeDesign.LookSpec();
        var paint = new Paint(look);
        var root = new GameObject(design.Template) { Tag = "Player" };
        // The controller is filled in step by step as the parts below come into being; a part that
        // is renamed or moved must still be assigned to its field here.
        var bike = root.AddComponent<BikeController>();
        // crash, rebuild and flip scoring (bike/crash, bike/stunts) ride on the same root
        root.AddComponent<BikeCrash>();
        root.AddComponent<FlipScoring>();
        bike.ragdollPrefab = RiderRagdoll.Register();
        bike.is2D = true;

        // The fallback replaces a whole missing section, giving speed 60 and input speed 100; a
        // section that leaves out one value already holds that value's default.
        var g = design.Gains ?? new BikeDesign.GainSpec();
        bike.speed = g.Speed;
        bike.inputSpeed = g.InputSpeed;
        bike.groundedWeightFactor = g.GroundedWeightFactor;
        bike.inAirRotationSpeed = g.InAirRotationSpeed;

        // ----- chassis -----
        var c = design.Chassis;
        // Chassis and root share the same origin, so positions given relative to the chassis
        // centre can be used unchanged for the forks and wheels, which hang under the root.
        var chassis = Part("Chassis", root.Transform, Vector3.Zero);
        chassis.Tag = "Player";
        var chassisBody = Body(chassis, c.Mass, c.Drag, c.AngularDrag);
        // The arrays are indexed directly, so CenterOfMass needs two entries and Size three; a
        // shorter one throws here. The default [0, -0.2] puts the mass at the lower face of the
        // 0.4 high box, which makes the bike harder to tip.
        chassisBody.CenterOfMass = new Vector3(c.CenterOfMass[0], c.CenterOfMass[1], 0f);
        var box = chassis.AddComponent<BoxCollider>();
        box.Size = new Vector3(c.Size[0], c.Size[1], c.Size[2]);
        bike.body = chassisBody;
        // The frame's drawing has its own node because a crash throws it off while the chassis
        // body and its collider stay where they are.
        var frame = Part("Frame", chassis.Transform, Vector3.Zero).Transform;
        bike.meshBody = frame;
        DrawFrame(design, paint, frame);

        // The rider sits on the top face of the chassis box: a height of 0.4 gives y = 0.2,
        // slightly behind the centre.
        var rider = Part("Rider", chassis.Transform, new Vector3(-0.15f, c.Size[1] * 0.5f, 0f));
        rider.Layer = GameLayers.Motorcycle;
        DrawRider(design, paint, rider.Transform);
        // the crash hides `character` for good; the rider's meshes come back through their layer
        bike.character = Part("RiderPose", rider.Transform, Vector3.Zero);
        // Collected after DrawRider, since only renderers that already exist under the rider are
        // found. RiderPose is given no mesh here, so hiding it takes none of these away.
        bike.characterMeshes.AddRange(rider.GetComponentsInChildren<Renderer>(true));

        // Places the head sensor over the helmet for either posture. With a 0.4 high chassis its
        // centre is (-0.1, 0.95); the sport helmet's is about (0.19, 0.93) and the upright one's
        // about (-0.01, 1.02), both within the 0.3 radius. Changing the lean in DrawRider or the
        // rider's seat means checking this again.
        var trigger = Part("body trigger", chassis.Transform, new Vector3(-0.1f, c.Size[1] * 0.5f + 0.75f, 0f));
        trigger.Tag = "Player";
        var head = trigger.AddComponent<SphereCollider>();
        head.Radius = 0.3f;
        // A trigger reports contact without pushing back, so the head does not hold the bike up
        // when it touches the track.
        head.IsTrigger = true;
        trigger.AddComponent<BodyTrigger>();
        bike.bodyTrigger = trigger.Transform;
        bike.camPoint = Part("CamPoint", chassis.Transform, new Vector3(0f, 1f, 0f)).Transform;

        // ----- forks and wheels -----
        var w = design.Wheels;
        var rearAt = new Vector3(w.Rear[0], w.Rear[1], 0f);
        var frontAt = new Vector3(w.Front[0], w.Front[1], 0f);
        // The rear fork starts a fifth of the way from the chassis centre to the axle, and Min
        // keeps that point from going ahead of the centre. With the default rear wheel at (-0.75,
        // -0.45) it is (-0.15, -0.09).
        var rearPivot = new Vector3(MathF.Min(0f, w.Rear[0] * 0.2f), w.Rear[1] * 0.2f, 0f);
        // The front fork reaches up to the top of the chassis, a little behind the axle: a wheel
        // at x = 0.8 and a height of 0.4 give (0.6, 0.2), so the fork slants back like a real one.
        var frontPivot = new Vector3(w.Front[0] * 0.75f, c.Size[1] * 0.5f, 0f);

        var rearFork = Fork("RearFork", root.Transform, design, paint, rearPivot, rearAt);
        var frontFork = Fork("FrontFork", root.Transform, design, paint, frontPivot, frontAt);
        Link(rearFork, chassisBody, design.Forks, pivot: false);
        Link(frontFork, chassisBody, design.Forks, pivot: false);

        var rearWheel = Wheel("RearWheel", root.Transform, design, paint, rearAt);
        var frontWheel = Wheel("FrontWheel", root.Transform, design, paint, frontAt);
        // Each wheel hangs on its fork, not on the chassis, so the suspension carries it. The
        // forks must be built first, as their bodies are looked up here.
        Link(rearWheel, rearFork.GetComponent<Rigidbody>()!, design.Forks, pivot: true);
        Link(frontWheel, frontFork.GetComponent<Rigidbody>()!, design.Forks, pivot: true);

        bike.rearWheel = rearWheel.Transform;
        bike.frontWheel = frontWheel.Transform;
        bike.rearFork = rearFork.Transform;
        bike.frontFork = frontFork.Transform;
        // the visible parts that fly off at a crash: each wheel's and fork's drawing, and the frame
        bike.wheels.Add(rearWheel.Transform.Find(WheelMeshName)!);
        // Only the drawing child is listed, so the wheel's body, collider and joint are not among
        // the pieces thrown off. Find goes by name, so the node must keep the name Wheel gives it.
        bike.wheels.Add(frontWheel.Transform.Find(WheelMeshName)!);
        bike.vehicleTransform.AddRange([frame, rearFork.Transform.Find(ForkMeshName)!, frontFork.Transform.Find(ForkMeshName)!]);
        // the first ghostable target is the recording's own root: the bike moves it to the world origin
        var ghostRoot = new GameObject("GhostRoot", root.Transform).Transform;
        // The marked chassis and wheels follow ghostRoot; putting anything ahead of it would make
        // the bike move the wrong object to the origin.
        bike.GhostableTargets.AddRange([ghostRoot, .. Ghost.GhostMarkers.MarkBike(chassis, rearWheel, frontWheel)]);

        if (look.Style is "chopper" or "bagger") AddRearSprings(bike, paint, chassis.Transform, rearAt);

        // ----- effects -----
        var exhaustAt = new Vector3(w.Rear[0] - 0.1f, w.Rear[1] + w.Radius * 0.9f, 0.2f);
        // Smoke starts just behind the rear axle near the top of the wheel: the default sizes give
        // (-0.85, -0.09, 0.2). Upward gravity makes it rise, and world space leaves the puffs
        // behind on the track instead of dragging them along with the bike.
        bike.cloudPs = Effect("ExhaustCloud", chassis.Transform, exhaustAt, ps =>
        {
            ps.StartColor = paint.Exhaust.WithAlpha(0.55f);
            ps.EndColor = paint.Exhaust.WithAlpha(0f);
            ps.StartSpeed = 0.8f; ps.StartLifetime = 1.2f; ps.EndSizeFactor = 3f;
            ps.Gravity = new Vector3(0f, 0.6f, 0f);
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f); // blow backwards
        });
        // The emission rate of 0 keeps this effect empty until other code raises it. The tall,
        // thin box ahead of the chassis spreads the lines over the bike's height.
        bike.particleSystem = Effect("SpeedLines", chassis.Transform, new Vector3(1.5f, 0.3f, 0f), ps =>
        {
            ps.Shape = ParticleShape.Box;
            ps.BoxSize = new Vector3(0.2f, 2f, 0.5f);
            ps.StartColor = new Color(1f, 1f, 1f, 0.35f);
            ps.EndColor = new Color(1f, 1f, 1f, 0f);
            ps.StartSize = 0.06f; ps.StartSpeed = 6f; ps.StartLifetime = 0.35f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f);
            ps.EmissionRate = 0f;
        });
        // Hangs on the root, not the chassis, so the bike's pitch does not swing it round; it
        // starts at the lowest point of the rear wheel. At 30 particles a second living 0.6
        // seconds about 18 exist at once, well under the cap of 96. It waits to be started.
        bike.dirt = Effect("Dust", root.Transform, rearAt + new Vector3(0f, -w.Radius, 0f), ps =>
        {
            ps.StartColor = new Color(0.55f, 0.45f, 0.32f, 0.8f);
            ps.EndColor = new Color(0.55f, 0.45f, 0.32f, 0f);
            ps.StartSize = 0.18f; ps.StartSpeed = 2.5f; ps.StartLifetime = 0.6f; ps.EndSizeFactor = 2f;
            ps.EmissionRate = 30f; ps.ConeAngle = 35f;
            ps.Gravity = new Vector3(0f, -4f, 0f);
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Transform.LocalRotation = Rotation.Euler(-30f, -90f, 0f);
            ps.PlayOnAwake = false;
        });
        bike.backflipParticle = Burst("BackflipBurst", chassis.Transform, new Color(0.3f, 0.8f, 1f));
        bike.frontflipParticle = Burst("FrontflipBurst", chassis.Transform, new Color(1f, 0.7f, 0.2f));
        return root;
    }

    // ===================== parts =====================

    static GameObject Part(string name, Transform parent, Vector3 localPosition)
    {
        // Everything made here begins on the motorcycle layer; a caller that needs another layer
        // must set it afterwards.
        var go = new GameObject(name, parent) { Layer = GameLayers.Motorcycle };
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    static Rigidbody Body(GameObject go, float mass, float drag, float angularDrag)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = drag;
        rb.AngularDrag = angularDrag;
        rb.Constraints = PlaneLock;
        // Continuous collision keeps a fast part from passing through thin track between two
        // physics steps.
        rb.ContinuousCollision = true;
        return rb;
    }

    /// <summary>
    /// The object's origin is the axle, not the middle of the bar, so the zero anchor set in Link
    /// lies at the wheel centre. The mass is placed halfway to the pivot instead.
    /// </summary>
    static GameObject Fork(string name, Transform parent, BikeDesign design, Paint paint, Vector3 pivot, Vector3 axle)
    {
        var go = Part(name, parent, axle);
        var rb = Body(go, design.Forks.Mass, 0f, 0.05f);
        rb.CenterOfMass = (pivot - axle) * 0.5f;
        // a slim bar from the axle up to the pivot on the frame
        var span = pivot - axle;
        float len = span.Length();
        // The box is long in x, so it is turned by the direction from axle to pivot. The default
        // rear fork spans (0.6, 0.36): a bar 0.70 long at about 31 degrees. One bar is drawn on
        // each side of the wheel, at z of 0.16 and -0.16.
        float angle = MathF.Atan2(span.Y, span.X) * Mathf.Rad2Deg;
        var drawing = Part(ForkMeshName, go.Transform, Vector3.Zero).Transform;
        Shape(drawing, "Bar", MeshFactory.Box(new Vector3(len, 0.07f, 0.07f)), paint.Trim,
            span * 0.5f + new Vector3(0f, 0f, 0.16f), new Vector3(0f, 0f, angle));
        Shape(drawing, "BarOther", MeshFactory.Box(new Vector3(len, 0.07f, 0.07f)), paint.Trim,
            span * 0.5f + new Vector3(0f, 0f, -0.16f), new Vector3(0f, 0f, angle));
        return go;
    }

    static GameObject Wheel(string name, Transform parent, BikeDesign design, Paint paint, Vector3 at)
    {
        var w = design.Wheels;
        var go = Part(name, parent, at);
        go.Tag = "wheels";
        var rb = Body(go, w.Mass, 0f, w.AngularDrag);
        // a free-rolling wheel must be able to spin as fast as the bike goes (the rear wheel's
        // drive limit is set again by the bike when the race starts)
        rb.MaxAngularVelocity = MaxWheelSpin;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = w.Radius;
        sphere.Material = new PhysicsMaterial(w.Friction, w.Friction, w.Bounciness) { Name = "Tyre" };
        // Tyre thickness as a share of the radius, fatter for off-road styles. A radius of 0.4 and
        // 0.24 give a tube of 0.096 on a ring of 0.304, so the drawn outer edge meets the collider
        // at exactly 0.4. The spokes are 0.416 long and end at the tyre's inner edge; three bars
        // at 0, 60 and 120 degrees look like six.
        float tube = w.Radius * (design.Look.Style is "trail" or "enduro" or "pit" ? 0.3f : 0.24f);
        var drawing = Part(WheelMeshName, go.Transform, Vector3.Zero).Transform;
        Shape(drawing, "Tyre", MeshFactory.Torus(w.Radius - tube, tube, 28, 10), paint.Tyre, Vector3.Zero, Vector3.Zero);
        Shape(drawing, "Rim", MeshFactory.Torus(w.Radius - tube * 2.1f, tube * 0.35f, 24, 6), paint.Rim, Vector3.Zero, Vector3.Zero);
        // The cylinder stands along y, so a quarter turn about x lays it along the axle.
        Shape(drawing, "Hub", MeshFactory.Cylinder(w.Radius * 0.18f, 0.3f, 12), paint.Rim, Vector3.Zero, new Vector3(90f, 0f, 0f));
        // spokes make the spin visible
        for (int i = 0; i < 3; i++)
            Shape(drawing, "Spoke", MeshFactory.Box(new Vector3((w.Radius - tube * 2f) * 2f, 0.03f, 0.03f)), paint.Rim,
                Vector3.Zero, new Vector3(0f, 0f, i * 60f));
        return go;
    }

    /// <summary>
    /// Holds a part to its carrier. A wheel gets a bare pivot at its axle (the plane lock already
    /// stops every turn but the one about z, and a hinge's angle limit would brake a spinning wheel
    /// once a turn). A fork slides up and down on a soft spring within its travel and cannot turn
    /// against the chassis (held rigidly when the travel is 0).
    /// </summary>
    static void Link(GameObject part, Rigidbody carrier, BikeDesign.ForkSpec forks, bool pivot)
    {
        // Picks one of three joints; the steps after the branches then apply to whichever was
        // made. The anchor is the part's own origin, which is the axle for forks and wheels alike.
        Joint joint;
        if (pivot)
        {
            var free = part.AddComponent<ConfigurableJoint>();
            free.XMotion = free.YMotion = free.ZMotion = ConfigurableJointMotion.Locked;
            free.AngularXMotion = free.AngularYMotion = free.AngularZMotion = ConfigurableJointMotion.Free;
            free.Axis = Vector3.UnitZ;
            joint = free;
        }
        else if (forks.Travel > 0f)
        {
            // The slider's main axis is the part's y, so XMotion, which follows that axis, is the
            // one left limited. Movement is therefore straight up and down, not along the slanted
            // bar that is drawn. With the default travel the fork can move 0.1 either way from
            // rest.
            var slider = part.AddComponent<ConfigurableJoint>();
            slider.Axis = Vector3.UnitY;
            slider.SecondaryAxis = Vector3.UnitX;
            slider.XMotion = ConfigurableJointMotion.Limited;
            slider.YMotion = slider.ZMotion = ConfigurableJointMotion.Locked;
            slider.AngularXMotion = slider.AngularYMotion = slider.AngularZMotion = ConfigurableJointMotion.Locked;
            slider.LinearLimit = forks.Travel;
            slider.UseLinearDrive = true;
            slider.LinearDrive = new SoftDrive(0f, forks.SpringSoftness, forks.SpringForce);
            joint = slider;
        }
        else
        {
            // Reached when the travel is 0 or less.
            joint = part.AddComponent<FixedJoint>();
            joint.Axis = Vector3.UnitZ;
        }
        joint.ConnectedBody = carrier;
        joint.Anchor = Vector3.Zero;
        // The same softness goes to both linear and angular holds, whichever joint was chosen; it
        // is separate from SpringSoftness, which only acts on a sliding fork.
        joint.Softness = forks.Softness;
        joint.AngularSoftness = forks.Softness;
    }

    /// <summary>
    /// Used for chopper and bagger only; on other styles these fields and the flag are left as they
    /// were. Both springs start 0.15 ahead of the rear axle at a fixed height on the chassis, one
    /// on each side.
    /// </summary>
    static void AddRearSprings(BikeController bike, Paint paint, Transform chassis, Vector3 rearAxle)
    {
        bike.isHarleyBike = true;
        var top = new Vector3(rearAxle.X + 0.15f, 0.15f, 0f);
        bike.temp = Part("SpringTop", chassis, top).Transform;
        bike.rigthSpring = Spring("RightSpring", chassis, paint, top + new Vector3(0f, 0f, 0.2f));
        bike.leftSpring = Spring("LeftSpring", chassis, paint, top + new Vector3(0f, 0f, -0.2f));
    }

    /// <summary>
    /// The node's origin is the coil's upper end: a 0.4 high cylinder centred 0.2 below it spans y
    /// from 0 to -0.4. Halving the node's y scale lifts the lower end to -0.2 while the top stays
    /// put.
    /// </summary>
    static Transform Spring(string name, Transform parent, Paint paint, Vector3 at)
    {
        var go = Part(name, parent, at);
        // the coil hangs down from its top, so scaling y shortens it toward the frame
        Shape(go.Transform, "Coil", MeshFactory.Cylinder(0.05f, 0.4f, 10), paint.Rim, new Vector3(0f, -0.2f, 0f), Vector3.Zero);
        return go.Transform;
    }

    /// <summary>
    /// The particle cap is set before setUp runs, so an effect may override it.
    /// </summary>
    static ParticleSystem Effect(string name, Transform parent, Vector3 at, Action<ParticleSystem> setUp)
    {
        var go = Part(name, parent, at);
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = 96;
        setUp(ps);
        return ps;
    }

    /// <summary>
    /// With no emission, no loop and no start of its own, a burst shows nothing until the code that
    /// holds it asks for particles.
    /// </summary>
    static ParticleSystem Burst(string name, Transform parent, Color color) => Effect(name, parent, new Vector3(0f, 0.6f, 0f), ps =>
    {
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.StartSize = 0.15f; ps.StartSpeed = 3f; ps.StartLifetime = 0.6f;
        ps.EmissionRate = 0f; ps.Loop = false; ps.PlayOnAwake = false;
    });

    /// <summary>
    /// Adds a drawing only, with no collider, so looks can change without touching the physics.
    /// Each shape gets its own material, so recolouring one does not affect its neighbours.
    /// </summary>
    static void Shape(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 euler, Vector3? scale = null)
    {
        var go = new GameObject(name, parent) { Layer = GameLayers.Motorcycle };
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        if (scale.HasValue) go.Transform.LocalScale = scale.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, color);
    }

    // ===================== looks =====================

    static void DrawFrame(BikeDesign design, Paint paint, Transform frame)
    {
        // Lengths and heights are shares of the chassis box, so the drawing grows with the
        // collider; most widths are fixed. In the cases below +x is the front: a positive z angle
        // on a box lifts its nose, while capsules and cylinders stand upright at 0 and lie along
        // the bike near 90.
        var s = design.Chassis.Size;
        float len = s[0], h = s[1];
        switch (design.Look.Style)
        {
            case "bagger": // a chopper with a screen and saddlebags
                Shape(frame, "Spine", MeshFactory.Box(new Vector3(len, h * 0.35f, 0.18f)), paint.Trim, new Vector3(0f, -h * 0.2f, 0f), new Vector3(0f, 0f, 4f));
                Shape(frame, "Tank", MeshFactory.Capsule(h * 0.34f, len * 0.4f, 14, 8), paint.Frame, new Vector3(len * 0.15f, h * 0.28f, 0f), new Vector3(0f, 0f, 86f));
                Shape(frame, "Engine", MeshFactory.Box(new Vector3(len * 0.28f, h * 0.6f, 0.42f)), paint.Rim, new Vector3(0f, -h * 0.45f, 0f), Vector3.Zero);
                Shape(frame, "Seat", MeshFactory.Box(new Vector3(len * 0.38f, h * 0.2f, 0.36f)), paint.Trim, new Vector3(-len * 0.22f, h * 0.12f, 0f), Vector3.Zero);
                Shape(frame, "Screen", MeshFactory.Box(new Vector3(0.05f, h * 1.1f, 0.5f)), new Color(0.7f, 0.85f, 0.95f, 0.7f), new Vector3(len * 0.42f, h * 1.0f, 0f), new Vector3(0f, 0f, -18f));
                Shape(frame, "Fairing", MeshFactory.Box(new Vector3(len * 0.16f, h * 0.7f, 0.56f)), paint.Frame, new Vector3(len * 0.4f, h * 0.35f, 0f), new Vector3(0f, 0f, -10f));
                // One bag on each side. Their inner faces are at 0.22, just outside the seat's
                // half width of 0.18.
                foreach (float z in new[] { 0.3f, -0.3f })
                    Shape(frame, "Saddlebag", MeshFactory.Box(new Vector3(len * 0.3f, h * 0.7f, 0.16f)), paint.Frame, new Vector3(-len * 0.36f, -h * 0.05f, z), Vector3.Zero);
                Shape(frame, "Pipe", MeshFactory.Cylinder(0.06f, len * 0.9f, 10), paint.Exhaust, new Vector3(-len * 0.1f, -h * 0.6f, 0.26f), new Vector3(0f, 0f, 92f));
                break;
            // The fenders sit on the chassis while the wheels move toward them, so they need room:
            // with default sizes the front one is centred at y = 0.22, and the wheel's top is at
            // -0.05 at rest and 0.05 with the fork fully pushed in.
            case "enduro": // tall fenders, side plates and a high pipe
                Shape(frame, "Frame", MeshFactory.Box(new Vector3(len * 0.75f, h * 0.45f, 0.2f)), paint.Trim, new Vector3(0f, -h * 0.05f, 0f), new Vector3(0f, 0f, -8f));
                Shape(frame, "Tank", MeshFactory.Box(new Vector3(len * 0.3f, h * 0.5f, 0.44f)), paint.Frame, new Vector3(len * 0.18f, h * 0.35f, 0f), new Vector3(0f, 0f, -14f));
                Shape(frame, "FrontFender", MeshFactory.Box(new Vector3(len * 0.34f, 0.05f, 0.2f)), paint.Frame, new Vector3(len * 0.52f, h * 0.55f, 0f), new Vector3(0f, 0f, 18f));
                Shape(frame, "RearFender", MeshFactory.Box(new Vector3(len * 0.45f, 0.05f, 0.22f)), paint.Frame, new Vector3(-len * 0.5f, h * 0.6f, 0f), new Vector3(0f, 0f, -18f));
                Shape(frame, "Seat", MeshFactory.Box(new Vector3(len * 0.5f, 0.1f, 0.3f)), paint.Trim, new Vector3(-len * 0.12f, h * 0.58f, 0f), new Vector3(0f, 0f, -3f));
                foreach (float z in new[] { 0.2f, -0.2f })
                    Shape(frame, "SidePlate", MeshFactory.Box(new Vector3(len * 0.22f, h * 0.5f, 0.03f)), paint.Rider, new Vector3(-len * 0.3f, h * 0.25f, z), Vector3.Zero);
                Shape(frame, "Engine", MeshFactory.Box(new Vector3(len * 0.22f, h * 0.5f, 0.32f)), paint.Rim, new Vector3(0f, -h * 0.5f, 0f), Vector3.Zero);
                Shape(frame, "Pipe", MeshFactory.Cylinder(0.05f, len * 0.6f, 10), paint.Exhaust, new Vector3(-len * 0.25f, h * 0.3f, 0.24f), new Vector3(0f, 0f, 78f));
                break;
            // The pipe's 62 degrees make its rear end point up, as the cylinder's top swings
            // toward the back.
            case "naked": // a bare frame, a round lamp and a short tail
                Shape(frame, "Frame", MeshFactory.Box(new Vector3(len * 0.7f, h * 0.3f, 0.2f)), paint.Rim, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -12f));
                Shape(frame, "Tank", MeshFactory.Capsule(h * 0.38f, len * 0.22f, 14, 8), paint.Frame, new Vector3(len * 0.1f, h * 0.4f, 0f), new Vector3(0f, 0f, 80f));
                Shape(frame, "Tail", MeshFactory.Box(new Vector3(len * 0.3f, h * 0.25f, 0.3f)), paint.Frame, new Vector3(-len * 0.38f, h * 0.45f, 0f), new Vector3(0f, 0f, 16f));
                Shape(frame, "Engine", MeshFactory.Box(new Vector3(len * 0.32f, h * 0.65f, 0.4f)), paint.Trim, new Vector3(0.02f, -h * 0.4f, 0f), Vector3.Zero);
                Shape(frame, "Lamp", MeshFactory.Sphere(0.11f, 12, 8), new Color(1f, 0.95f, 0.7f), new Vector3(len * 0.48f, h * 0.45f, 0f), Vector3.Zero);
                Shape(frame, "Pipe", MeshFactory.Cylinder(0.07f, len * 0.35f, 10), paint.Exhaust, new Vector3(-len * 0.35f, -h * 0.1f, 0.22f), new Vector3(0f, 0f, 62f));
                break;
            case "pit": // a small, chunky bike: big tank, short seat, fat fenders
                Shape(frame, "Frame", MeshFactory.Box(new Vector3(len * 0.7f, h * 0.5f, 0.24f)), paint.Trim, new Vector3(0f, -h * 0.1f, 0f), new Vector3(0f, 0f, -4f));
                Shape(frame, "Tank", MeshFactory.Box(new Vector3(len * 0.4f, h * 0.6f, 0.46f)), paint.Frame, new Vector3(len * 0.12f, h * 0.35f, 0f), new Vector3(0f, 0f, -6f));
                Shape(frame, "FrontFender", MeshFactory.Box(new Vector3(len * 0.32f, 0.09f, 0.26f)), paint.Frame, new Vector3(len * 0.5f, h * 0.3f, 0f), new Vector3(0f, 0f, 8f));
                Shape(frame, "RearFender", MeshFactory.Box(new Vector3(len * 0.32f, 0.09f, 0.26f)), paint.Frame, new Vector3(-len * 0.48f, h * 0.4f, 0f), new Vector3(0f, 0f, -8f));
                Shape(frame, "Seat", MeshFactory.Box(new Vector3(len * 0.3f, 0.12f, 0.32f)), paint.Trim, new Vector3(-len * 0.2f, h * 0.55f, 0f), Vector3.Zero);
                Shape(frame, "Plate", MeshFactory.Box(new Vector3(0.05f, 0.28f, 0.3f)), paint.Helmet, new Vector3(len * 0.44f, h * 0.62f, 0f), new Vector3(0f, 0f, -8f));
                Shape(frame, "Engine", MeshFactory.Box(new Vector3(len * 0.3f, h * 0.55f, 0.36f)), paint.Rim, new Vector3(0f, -h * 0.5f, 0f), Vector3.Zero);
                break;
            // The handlebar is a cylinder turned about x, so it lies across the bike. The pipe
            // takes the rim colour, which leaves the exhaust colour to the smoke alone.
            case "chopper":
                Shape(frame, "Spine", MeshFactory.Box(new Vector3(len, h * 0.35f, 0.18f)), paint.Trim, new Vector3(0f, -h * 0.2f, 0f), new Vector3(0f, 0f, 4f));
                Shape(frame, "Tank", MeshFactory.Capsule(h * 0.32f, len * 0.45f, 14, 8), paint.Frame, new Vector3(len * 0.12f, h * 0.25f, 0f), new Vector3(0f, 0f, 84f));
                Shape(frame, "Engine", MeshFactory.Box(new Vector3(len * 0.28f, h * 0.6f, 0.4f)), paint.Rim, new Vector3(0f, -h * 0.45f, 0f), Vector3.Zero);
                Shape(frame, "Seat", MeshFactory.Box(new Vector3(len * 0.35f, h * 0.18f, 0.34f)), paint.Trim, new Vector3(-len * 0.25f, h * 0.1f, 0f), Vector3.Zero);
                Shape(frame, "Bars", MeshFactory.Cylinder(0.03f, 0.8f, 8), paint.Rim, new Vector3(len * 0.4f, h * 0.9f, 0f), new Vector3(90f, 0f, 0f));
                Shape(frame, "Pipe", MeshFactory.Cylinder(0.06f, len * 0.9f, 10), paint.Rim, new Vector3(-len * 0.1f, -h * 0.55f, 0.24f), new Vector3(0f, 0f, 92f));
                break;
            case "trail":
                Shape(frame, "Frame", MeshFactory.Box(new Vector3(len * 0.8f, h * 0.5f, 0.22f)), paint.Trim, new Vector3(0f, -h * 0.1f, 0f), new Vector3(0f, 0f, -6f));
                Shape(frame, "Tank", MeshFactory.Box(new Vector3(len * 0.35f, h * 0.45f, 0.42f)), paint.Frame, new Vector3(len * 0.15f, h * 0.3f, 0f), new Vector3(0f, 0f, -10f));
                Shape(frame, "FrontFender", MeshFactory.Box(new Vector3(len * 0.3f, 0.05f, 0.2f)), paint.Frame, new Vector3(len * 0.5f, h * 0.35f, 0f), new Vector3(0f, 0f, 12f));
                Shape(frame, "RearFender", MeshFactory.Box(new Vector3(len * 0.35f, 0.05f, 0.2f)), paint.Frame, new Vector3(-len * 0.5f, h * 0.45f, 0f), new Vector3(0f, 0f, -14f));
                Shape(frame, "Seat", MeshFactory.Box(new Vector3(len * 0.4f, 0.09f, 0.3f)), paint.Trim, new Vector3(-len * 0.15f, h * 0.5f, 0f), Vector3.Zero);
                Shape(frame, "Plate", MeshFactory.Box(new Vector3(0.05f, 0.3f, 0.28f)), paint.Rider, new Vector3(len * 0.42f, h * 0.6f, 0f), new Vector3(0f, 0f, -15f));
                Shape(frame, "Engine", MeshFactory.Box(new Vector3(len * 0.25f, h * 0.5f, 0.34f)), paint.Rim, new Vector3(0f, -h * 0.5f, 0f), Vector3.Zero);
                break;
            // A style that no case names is drawn as sport too.
            default: // sport
                Shape(frame, "Fairing", MeshFactory.Box(new Vector3(len * 0.55f, h * 0.8f, 0.44f)), paint.Frame, new Vector3(len * 0.2f, h * 0.05f, 0f), new Vector3(0f, 0f, -14f));
                Shape(frame, "Tail", MeshFactory.Box(new Vector3(len * 0.45f, h * 0.35f, 0.36f)), paint.Frame, new Vector3(-len * 0.32f, h * 0.3f, 0f), new Vector3(0f, 0f, 12f));
                Shape(frame, "Belly", MeshFactory.Box(new Vector3(len * 0.5f, h * 0.4f, 0.38f)), paint.Trim, new Vector3(0f, -h * 0.35f, 0f), Vector3.Zero);
                Shape(frame, "Screen", MeshFactory.Box(new Vector3(len * 0.18f, 0.04f, 0.3f)), new Color(0.6f, 0.8f, 0.95f, 0.8f), new Vector3(len * 0.42f, h * 0.55f, 0f), new Vector3(0f, 0f, 35f));
                Shape(frame, "Lamp", MeshFactory.Sphere(0.07f, 10, 6), new Color(1f, 0.95f, 0.7f), new Vector3(len * 0.5f, h * 0.1f, 0f), Vector3.Zero);
                Shape(frame, "Pipe", MeshFactory.Cylinder(0.07f, len * 0.4f, 10), paint.Exhaust, new Vector3(-len * 0.4f, -h * 0.2f, 0.22f), new Vector3(0f, 0f, 70f));
                break;
        }
    }

    static void DrawRider(BikeDesign design, Paint paint, Transform rider)
    {
        // Every style but sport sits upright. This changes the torso, head and arms; the legs are
        // the same for both.
        bool upright = design.Look.Style != "sport";
        float lean = upright ? 12f : 40f;
        var suit = paint.Rider;
        var dark = paint.Trim;
        // the upper body hangs on a hip node, so the rider's clips can lean and bob it
        var upper = Part(RiderClips.UpperNode, rider, Vector3.Zero).Transform;
        upper.GameObject.Layer = rider.GameObject.Layer;
        Shape(upper, "Torso", MeshFactory.Capsule(0.16f, 0.62f, 12, 6), suit, new Vector3(0.05f, 0.38f, 0f), new Vector3(0f, 0f, -lean));
        // Puts the helmet 0.45 from the torso's centre along the torso's own lean, so head and
        // body stay in line. A lean of 40 degrees gives about (0.34, 0.72), and 12 degrees about
        // (0.14, 0.82).
        var headAt = new Vector3(0.05f + MathF.Sin(lean * Mathf.Deg2Rad) * 0.45f, 0.38f + MathF.Cos(lean * Mathf.Deg2Rad) * 0.45f, 0f);
        Shape(upper, "Helmet", MeshFactory.Sphere(0.17f, 14, 10), paint.Helmet, headAt, Vector3.Zero);
        Shape(upper, "Visor", MeshFactory.Box(new Vector3(0.06f, 0.08f, 0.22f)), new Color(0.1f, 0.1f, 0.15f), headAt + new Vector3(0.14f, 0f, 0f), Vector3.Zero);
        // Draws the limbs of both sides. The legs hang on the rider and the arms on the upper
        // node, so leaning the upper body moves the arms with it and leaves the feet in place.
        foreach (float z in new[] { 0.14f, -0.14f })
        {
            Shape(rider, "Thigh", MeshFactory.Capsule(0.075f, 0.45f, 10, 4), dark, new Vector3(0.18f, 0.12f, z), new Vector3(0f, 0f, -80f));
            Shape(rider, "Shin", MeshFactory.Capsule(0.065f, 0.42f, 10, 4), dark, new Vector3(0.36f, -0.08f, z), new Vector3(0f, 0f, 20f));
            Shape(upper, "Arm", MeshFactory.Capsule(0.06f, 0.5f, 10, 4), suit, new Vector3(0.3f, 0.5f, z), new Vector3(0f, 0f, upright ? -70f : -55f));
        }
        // Comes after the upper node exists, as that is the node the clips move.
        RiderClips.Attach(rider.GameObject);
        rider.GameObject.AddComponent<AnimationHandling>();
    }

    /// <summary>The colours of one bike, parsed once from its file.</summary>
    sealed class Paint(BikeDesign.LookSpec look)
    {
        public readonly Color Frame = Parse(look.Frame), Trim = Parse(look.Trim), Tyre = Parse(look.Tyre), Rim = Parse(look.Rim),
            Rider = Parse(look.Rider), Helmet = Parse(look.Helmet), Exhaust = Parse(look.Exhaust);

        /// <summary>
        /// A colour that cannot be read becomes gray, so a bad colour spoils the look of one part
        /// and does not stop the bike from being built.
        /// </summary>
        static Color Parse(string text) => LevelLoader.TryParseColor(text, out var c) ? c : Color.Gray;
    }
}
