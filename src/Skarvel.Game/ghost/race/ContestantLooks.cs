/*
 * Builds, from primitive meshes, the ghost vehicles shown in replays, and paints the opponents'
 * portraits. Register puts build callbacks into Templates and publishes the template names; a
 * vehicle is drawn only when its callback runs. BuildOpponent and BuildPlayer differ in colours,
 * components and opacity, but both hand the model itself to Draw, which calls Fork, Wheel and
 * Shape for the parts. The shared static state is the two name lists, which stay empty until
 * Register has run, and the picture cache.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The replay vehicles as templates, drawn in code: one per opponent (a translucent bike with its
/// rider and a floating marker, in the contestant's colours) and one per selectable bike for the
/// player's replay (the bike as the player rides it). Each is a full bike with a rider whose upper
/// body leans on two animation poses, with wheels that turn as the vehicle moves. The contestants'
/// pictures are made here too.
/// </summary>
public static class ContestantLooks
{
    /// <summary>
    /// The number from 1 is appended, so the first opponent's template is "ReplayOpponent1"; the
    /// root object gets the same name.
    /// </summary>
    public const string OpponentTemplatePrefix = "ReplayOpponent";
    public const string PlayerTemplatePrefix = "ReplayPlayer-";
    /// <summary>Opacity of an opponent's vehicle.</summary>
    public const float OpponentAlpha = 0.45f;

    /// <summary>The opponents, numbered from 1 in this order.</summary>
    public static readonly Contestant[] Opponents =
    {
        new("Vera Holm", "#2a9d8f", "#1d3557", "#264653", "#e9c46a", 2),
        new("Dario Quill", "#e76f51", "#2b2d42", "#3d405b", "#f4f1de", 0),
        new("Ines Marrow", "#8e44ad", "#1b1b1b", "#2c2c54", "#f1c40f", 1),
    };

    /// <summary>
    /// Entry i belongs to Opponents[i]. Register replaces the whole list, so a reference taken
    /// earlier keeps the old names.
    /// </summary>
    public static IReadOnlyList<string> OpponentTemplates { get; private set; } = Array.Empty<string>();
    /// <summary>
    /// Follows the order of BikeTemplates.Designs and is empty when there are no designs.
    /// </summary>
    public static IReadOnlyList<string> PlayerTemplates { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// Keyed by contestant name alone and not emptied here: a second contestant with the same name
    /// but other colours would get the first one's picture.
    /// </summary>
    static readonly Dictionary<string, Texture2D> pictures = new();

    /// <summary>Registers the opponents' templates and one player template per selectable bike (again after the bikes change).</summary>
    public static void Register()
    {
        var designs = BikeTemplates.Designs;
        var opponents = new List<string>();
        for (int i = 0; i < Opponents.Length; i++)
        {
            var who = Opponents[i];
            // Copied out of the loop because the callback below runs later: a captured i would by
            // then have moved on to its final value.
            int number = i + 1;
            // The bike index is clamped into the list, so index 2 with only two designs picks
            // design 1. With no designs the opponent still gets a vehicle, since Draw has default
            // sizes for a null design.
            var design = designs.Count > 0 ? designs[Math.Clamp(who.Bike, 0, designs.Count - 1)] : null;
            string name = OpponentTemplatePrefix + number;
            Templates.Register(name, () => BuildOpponent(who, number, design));
            opponents.Add(name);
        }
        var players = new List<string>();
        foreach (var design in designs)
        {
            var s = design;
            string name = PlayerTemplatePrefix + s.Template;
            // The callback holds this particular design object, so a changed set of designs
            // reaches the templates only through another Register call.
            Templates.Register(name, () => BuildPlayer(s));
            players.Add(name);
        }
        // Published only once both lists are complete, so a failure part way through leaves the
        // previous names in place.
        OpponentTemplates = opponents;
        PlayerTemplates = players;
    }

    /// <summary>The material of the ghost tracks a vehicle follows: not drawn, the vehicle draws the bike.</summary>
    public static Material HiddenTrackMaterial() => new("Ghost track", Color.Clear) { Transparent = true, RenderQueue = 10 };

    /// <summary>A contestant's picture: a helmet in their colours on a disc of their bike's colour.</summary>
    public static Texture2D Picture(Contestant who)
    {
        if (pictures.TryGetValue(who.Name, out var made)) return made;
        const int size = 64;
        var tex = new Texture2D(size, size, who.Name) { Repeat = false };
        var back = Parse(who.Frame).ToColor32();
        var helmet = Parse(who.Helmet).ToColor32();
        var visor = Parse(who.Trim).ToColor32();
        var suit = Parse(who.Rider).ToColor32();
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // 31.5 is the midpoint of pixels 0 to 63, which keeps the disc symmetrical.
            float dx = x - 31.5f, dy = y - 31.5f;
            // The layers are painted in order and a later one covers an earlier one: transparent,
            // disc, suit, helmet, visor. Low y is the shoulder end, as the helmet's centre lies
            // higher, at y 37.5.
            var c = new Color32(0, 0, 0, 0);
            if (dx * dx + dy * dy <= 31f * 31f) c = back;
            // The shoulders narrow with height, from a half-width of 20 at y 0 to 15.5 at y 15. In
            // the lowest rows they reach beyond the disc.
            if (y < 16 && MathF.Abs(dx) < 20f - y * 0.3f) c = suit;
            float hx = dx, hy = dy - 6f;
            if (hx * hx + hy * hy <= 17f * 17f) c = helmet;
            // The visor is shifted toward +x so that the head looks to the right. Its farthest
            // pixel, at (14.5, 5.5) from the helmet's centre, is about 15.5 away and so stays
            // inside the radius of 17.
            if (hy > -2f && hy < 6f && hx > -4f && hx < 15f) c = visor;
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        pictures[who.Name] = tex;
        return tex;
    }

    // ===================== vehicles =====================

    static GameObject BuildOpponent(Contestant who, int number, BikeDesign? design)
    {
        // Tyre and rim colours are fixed because a Contestant has none of its own.
        var look = new Paint(Parse(who.Frame), Parse(who.Trim), Parse("#151515"), Parse("#c9c9c9"), Parse(who.Rider), Parse(who.Helmet), OpponentAlpha);
        var root = new GameObject(OpponentTemplatePrefix + number) { Tag = "Opponent" };
        var vehicle = root.AddComponent<OpponentVehicle>();
        vehicle.characterName = who.Name;
        vehicle.contestentTexture = Picture(who);
        // Draw returns the rider, not the whole vehicle; the animation handler goes on it, and its
        // Animation can be read only after this call.
        var rider = Draw(root.Transform, design, look);
        var handler = rider.AddComponent<OpponentAnimationHandler>();
        handler.characterNumber = number;
        handler.anim = rider.GetComponent<Animation>();
        vehicle.animationCharacter = rider.Transform;
        vehicle.vehicleMaterial = HiddenTrackMaterial();

        var marker = new GameObject("OpponentIcon", root.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        // Shape multiplies the alpha it is given by OpponentAlpha, so the star ends up at 0.9 ×
        // 0.45 = 0.405.
        Shape(marker.Transform, "Star", MeshFactory.Star(5, 0.14f, 0.32f, 0.08f), look.Frame.WithAlpha(0.9f), Vector3.Zero, Vector3.Zero, look.Alpha < 1f);
        var icon = marker.AddComponent<OpponentIcon>();
        // The three offsets repeat the marker's local position (0, 2.3, 0); change both together.
        icon._opponent = vehicle;
        icon._xVel = 0f;
        icon._yVel = 2.3f;
        icon._zVel = 0f;
        vehicle.contestentIcon = marker.Transform;
        return root;
    }

    /// <summary>
    /// Alpha 1 makes every part opaque. Unlike an opponent, this vehicle gets no tag, picture or
    /// marker.
    /// </summary>
    static GameObject BuildPlayer(BikeDesign design)
    {
        var l = design.Look ?? new BikeDesign.LookSpec();
        var look = new Paint(Parse(l.Frame), Parse(l.Trim), Parse(l.Tyre), Parse(l.Rim), Parse(l.Rider), Parse(l.Helmet), 1f);
        var root = new GameObject(PlayerTemplatePrefix + design.Template);
        var vehicle = root.AddComponent<PlayerVehicle>();
        vehicle.characterName = design.Title;
        var rider = Draw(root.Transform, design, look);
        var handler = rider.AddComponent<ReplayPlayerAnimationHandler>();
        handler.anim = rider.GetComponent<Animation>();
        vehicle.animationCharacter = rider.Transform;
        vehicle.vehicleMaterial = HiddenTrackMaterial();
        return root;
    }

    /// <summary>Draws the bike and its rider under a vehicle root (the chassis' origin) and returns the rider model.</summary>
    static GameObject Draw(Transform vehicleRoot, BikeDesign? design, Paint look)
    {
        // the vehicle takes its ghost's rotation, which is the bike's turned by the ghost markers' 90 degrees about y: the model turns back
        var model = new GameObject("Model", vehicleRoot).Transform;
        model.LocalEulerAngles = -Ghost.GhostMarkers.MarkerTurn;
        var root = model;
        // Only length and height are used, and body parts scale with them: the default 1.5 by 0.45
        // gives a frame box 1.2 long and 0.225 high. Widths are fixed.
        float[] size = design?.Chassis.Size ?? [1.5f, 0.45f, 0.5f];
        var w = design?.Wheels ?? new BikeDesign.WheelSpec();
        float len = size[0], h = size[1];
        bool see = look.Alpha < 1f;

        var body = new GameObject("Bike", root).Transform;
        Shape(body, "Frame", MeshFactory.Box(new Vector3(len * 0.8f, h * 0.5f, 0.3f)), look.Trim, new Vector3(0f, -h * 0.1f, 0f), Vector3.Zero, see);
        Shape(body, "Tank", MeshFactory.Box(new Vector3(len * 0.4f, h * 0.55f, 0.42f)), look.Frame, new Vector3(len * 0.15f, h * 0.3f, 0f), new Vector3(0f, 0f, -10f), see);
        Shape(body, "Tail", MeshFactory.Box(new Vector3(len * 0.4f, h * 0.3f, 0.34f)), look.Frame, new Vector3(-len * 0.3f, h * 0.3f, 0f), new Vector3(0f, 0f, 10f), see);
        Shape(body, "Seat", MeshFactory.Box(new Vector3(len * 0.35f, 0.08f, 0.3f)), look.Trim, new Vector3(-len * 0.1f, h * 0.5f, 0f), Vector3.Zero, see);

        // Axles are taken as x and y from the chassis origin and centred on z, so each array needs
        // at least two entries.
        var rear = new Vector3(w.Rear[0], w.Rear[1], 0f);
        var front = new Vector3(w.Front[0], w.Front[1], 0f);
        // The rear arm runs from the axle to a point a fifth of the way out from the origin; the
        // front fork rises to half the chassis height, slightly behind its axle.
        Fork(body, rear, new Vector3(rear.X * 0.2f, rear.Y * 0.2f, 0f), look, see);
        Fork(body, front, new Vector3(front.X * 0.75f, h * 0.5f, 0f), look, see);
        // Sits on the vehicle root, the object that is moved, while the wheels it lists are under
        // the turned model. It gets the same radius as the drawn tyres.
        var spin = vehicleRoot.GameObject.AddComponent<ReplayWheels>();
        spin.radius = w.Radius;
        spin.wheels.Add(Wheel(root, "RearWheel", rear, w.Radius, look, see));
        spin.wheels.Add(Wheel(root, "FrontWheel", front, w.Radius, look, see));

        var rider = new GameObject("Rider", root);
        rider.Transform.LocalPosition = new Vector3(-0.15f, h * 0.5f, 0f);
        // Torso, head and arms hang under this pivot and the legs directly under the rider, so
        // turning the pivot leans the upper body while the legs stay on the bike.
        var upper = new GameObject("Upper", rider.Transform).Transform;
        Shape(upper, "Torso", MeshFactory.Capsule(0.16f, 0.62f, 12, 6), look.Rider, new Vector3(0.05f, 0.38f, 0f), new Vector3(0f, 0f, -20f), see);
        // Places the head 0.45 along the torso's axis from its centre, using the torso's 20 degree
        // forward lean: about (0.20, 0.80). Changing the lean means changing the angle here too.
        var headAt = new Vector3(0.05f + MathF.Sin(20f * Mathf.Deg2Rad) * 0.45f, 0.38f + MathF.Cos(20f * Mathf.Deg2Rad) * 0.45f, 0f);
        Shape(upper, "Helmet", MeshFactory.Sphere(0.17f, 14, 10), look.Helmet, headAt, Vector3.Zero, see);
        Shape(upper, "Visor", MeshFactory.Box(new Vector3(0.06f, 0.08f, 0.22f)), look.Trim, headAt + new Vector3(0.14f, 0f, 0f), Vector3.Zero, see);
        foreach (float z in new[] { 0.14f, -0.14f })
        {
            Shape(upper, "Arm", MeshFactory.Capsule(0.06f, 0.5f, 10, 4), look.Rider, new Vector3(0.3f, 0.5f, z), new Vector3(0f, 0f, -65f), see);
            Shape(rider.Transform, "Thigh", MeshFactory.Capsule(0.075f, 0.45f, 10, 4), look.Trim, new Vector3(0.18f, 0.12f, z), new Vector3(0f, 0f, -80f), see);
            Shape(rider.Transform, "Shin", MeshFactory.Capsule(0.065f, 0.42f, 10, 4), look.Trim, new Vector3(0.36f, -0.08f, z), new Vector3(0f, 0f, 20f), see);
        }
        // Both builders read an Animation from the returned rider and nothing else here adds one,
        // so this has to happen before the return.
        RiderClips.Attach(rider);
        return rider;
    }

    /// <summary>
    /// Draws a pair of bars, one on each side of the wheel, centred halfway between axle and pivot
    /// and turned along that line. An axle at (-0.8, -0.3) with its pivot at (-0.16, -0.06) gives
    /// bars about 0.68 long at about 20.6 degrees.
    /// </summary>
    static void Fork(Transform parent, Vector3 axle, Vector3 pivot, Paint look, bool see)
    {
        var span = pivot - axle;
        float angle = MathF.Atan2(span.Y, span.X) * Mathf.Rad2Deg;
        foreach (float z in new[] { 0.16f, -0.16f })
            Shape(parent, "Fork", MeshFactory.Box(new Vector3(span.Length(), 0.07f, 0.07f)), look.Rim, axle + span * 0.5f + new Vector3(0f, 0f, z), new Vector3(0f, 0f, angle), see);
    }

    /// <summary>
    /// The returned object is an empty pivot at the axle, so turning it spins tyre and spokes
    /// together about the hub.
    /// </summary>
    static Transform Wheel(Transform root, string name, Vector3 at, float radius, Paint look, bool see)
    {
        var wheel = new GameObject(name, root).Transform;
        wheel.LocalPosition = at;
        // Ring radius plus tube radius equals the wheel radius, so the tyre's outer edge lies
        // exactly on it.
        float tube = radius * 0.25f;
        Shape(wheel, "Tyre", MeshFactory.Torus(radius - tube, tube, 24, 8), look.Tyre, Vector3.Zero, Vector3.Zero, see);
        // Each bar crosses the hub, so three bars 60 degrees apart look like six spokes. Their
        // length spans the tyre's inner opening: for radius 0.45 the tube is 0.1125 and the bar
        // 0.45.
        for (int i = 0; i < 3; i++)
            Shape(wheel, "Spoke", MeshFactory.Box(new Vector3((radius - tube * 2f) * 2f, 0.03f, 0.03f)), look.Rim, Vector3.Zero, new Vector3(0f, 0f, i * 60f), see);
        return wheel;
    }

    /// <summary>
    /// The opacity of a translucent part comes from OpponentAlpha; the paint's own Alpha only
    /// decides, in the callers, whether the part is translucent.
    /// </summary>
    static void Shape(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 euler, bool translucent)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = translucent
            ? new Material(name, color.WithAlpha(color.A * OpponentAlpha)) { Transparent = true, RenderQueue = 10 }
            : new Material(name, color);
    }

    /// <summary>
    /// Text that can't be read as a colour gives gray, so a bad colour in a design doesn't stop the
    /// vehicle from being built.
    /// </summary>
    static Color Parse(string text) => LevelLoader.TryParseColor(text, out var c) ? c : Color.Gray;

    readonly record struct Paint(Color Frame, Color Trim, Color Tyre, Color Rim, Color Rider, Color Helmet, float Alpha);
}
