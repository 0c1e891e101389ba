/*
 * Build is the way in: it makes sure the shared root node exists, picks a name, and hands the
 * piece to the private method for its kind, which creates the nodes, colliders and looks and then
 * wires up the behaviours that run them. The static root outlives a single call, so pieces of one
 * scene gather under the same node until NewScene drops it. Endless sets differ: EndlessSet only
 * registers a template and a pool, and SetCopy builds a set when that template is invoked. Missing
 * or malformed level values fall back to defaults instead of failing.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Turns the level's moving and active pieces into scene objects under "Features": platforms and
/// moving platforms (with their markers and signs), feature zones, keys with their gates, breakable
/// obstacles, containers and hinged ramps. The fields each kind reads are in LevelPieceFeatures.cs.
/// </summary>
public static class FeatureBuilder
{
    /// <summary>
    /// Keep this list in step with the switch in Build: a kind listed here without an arm of its
    /// own there falls to the last arm and is built as a hinged ramp.
    /// </summary>
    public static readonly string[] Kinds = ["platform", "movingPlatform", "featureZone", "key", "breakable", "container", "rampDown", "endlessSet"];

    public static bool IsFeature(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    public static readonly Vector2 DefaultPlatformSize = new(6f, 0.6f);
    public static readonly Vector2 DefaultTargetSize = new(1f, 1f);
    public static readonly Vector2 DefaultGateSize = new(1.2f, 4f);
    public const float DefaultZoneWidth = 2f, DefaultZoneHeight = 10f;

    /// <summary>
    /// Parent of the nodes built here; the private builders rely on Build having set it before they
    /// run.
    /// </summary>
    static Transform? root;

    public static GameObject Build(LevelPiece p, int index)
    {
        // A root that was destroyed or is no longer alive is replaced too, so new pieces are not
        // hung under a dead node when NewScene was not called.
        if (root == null || root.GameObject.IsDestroyed || !root.GameObject.IsAlive) root = new GameObject("Features").Transform;
        // The index serves only to name unnamed pieces, for example "key 4".
        string name = p.Name ?? $"{p.Kind} {index}";
        return p.Kind switch
        {
            "platform" => Platform(p, name),
            "movingPlatform" => MovingPlatformPiece(p, name),
            "featureZone" => Zone(p, name),
            "key" => Key(p, name),
            "breakable" => Breakable(p, name),
            "container" => ContainerPiece(p, name),
            "endlessSet" => EndlessSet(p, name),
            _ => RampDown(p, name),
        };
    }

    /// <summary>Forgets the scene root (a new scene builds its own).</summary>
    public static void NewScene() => root = null;

    /// <summary>
    /// The array must hold exactly two numbers; null, one number or three all give the fallback.
    /// </summary>
    static Vector2 V2(float[]? v, Vector2 fallback) => v is { Length: 2 } ? new Vector2(v[0], v[1]) : fallback;
    /// <summary>
    /// Same rule as V2, but a bad array gives the world origin, so a piece with no position lands
    /// at 0, 0.
    /// </summary>
    static Vector3 V3(float[]? v) => v is { Length: 2 } ? new Vector3(v[0], v[1], 0f) : Vector3.Zero;

    /// <summary>
    /// Puts the collider and tag on the node itself and the mesh on a child, both centred on the
    /// node, so whatever moves the node carries all of them.
    /// </summary>
    static MeshRenderer Deck(GameObject go, Vector2 size, float depth, string tag)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, depth);
        go.Tag = tag;
        return FeatureLooks.Show(go.Transform, "Deck", FeatureLooks.PlatformDeck(size.X, size.Y, depth), Vector3.Zero);
    }

    // ----- platforms -----

    static GameObject Platform(LevelPiece p, string name)
    {
        var size = V2(p.Size, DefaultPlatformSize);
        var go = new GameObject(name, root);
        go.Transform.Position = V3(p.Center);
        Deck(go, size, p.Depth, PlatForm.ReadyTag);
        if (p.MoveUpDown) FeatureLooks.Show(go.Transform, "Legs", FeatureLooks.LiftFrame(size.X, size.Y, p.Depth), Vector3.Zero);
        // The target is a sibling of the platform, not a child; otherwise the goal would move
        // along with the platform heading for it.
        var target = new GameObject(name + " target", root);
        target.Transform.Position = V3(p.Target);
        var tb = target.AddComponent<BoxCollider>();
        tb.Size = new Vector3(V2(p.TargetSize, DefaultTargetSize), 1f);
        tb.Enabled = false; // only its size counts: the stop lies next to it
        var shuttle = go.AddComponent<PlatForm>();
        shuttle._targetPosObj = target.Transform;
        shuttle.duration = p.Duration ?? 2f;
        shuttle.delay = p.Delay ?? 1f;
        shuttle.moveUpDown = p.MoveUpDown;
        return go;
    }

    static GameObject MovingPlatformPiece(LevelPiece p, string name)
    {
        var size = V2(p.Size, DefaultPlatformSize);
        var velocity = V2(p.Velocity, new Vector2(1f, 0f));
        var start = V3(p.Center);
        var end = V3(p.End);
        // Normalizing a zero vector would give NaN and spoil the marker and sign positions, so a
        // platform without velocity is laid out as if it travelled right.
        var dir = velocity.LengthSquared() > 0f ? Vector2.Normalize(velocity) : Vector2.UnitX;
        // how far the box reaches from its centre along the travel
        float reach = MathF.Abs(dir.X) * size.X / 2f + MathF.Abs(dir.Y) * size.Y / 2f;

        var path = new GameObject(name + " path", root);
        // Markers sit where the deck's outer edge is at each end of the path, not its centre. For
        // a 6 wide deck going right from x 10 to x 20, reach is 3, so they stand at 7 and 23. They
        // hang under the path node and so stay put while the deck moves.
        var startMarker = Marker(path.Transform, "start", start - new Vector3(dir * reach, 0f), dir);
        var endMarker = Marker(path.Transform, "end", end + new Vector3(dir * reach, 0f), dir);

        var go = new GameObject(name, root);
        go.Transform.Position = start;
        Deck(go, size, p.Depth, MovingPlatform.ReadyTag);
        // Legs are drawn only for upward travel steeper than 30 degrees (the sine of 30 is 0.5); a
        // platform whose velocity points down gets none.
        if (dir.Y > 0.5f) FeatureLooks.Show(go.Transform, "Legs", FeatureLooks.LiftFrame(size.X, size.Y, p.Depth), Vector3.Zero);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so gravity and impacts do not push the deck. It also keeps the platform from
        // setting off crates and containers, whose trigger handlers ignore kinematic bodies.
        body.IsKinematic = true;
        body.UseGravity = false;
        var sensorObject = new GameObject("Sensor", go.Transform) { Tag = TriggerFeatures.TriggerTag };
        // With the size set below, the sensor runs from 0.1 under the deck's centre to size.Y +
        // 1.9 above it. For a deck 0.6 high that is -0.1 to 2.5, while the deck's top is at 0.3,
        // so it overlaps the deck and leaves no gap for a rider.
        sensorObject.Transform.LocalPosition = new Vector3(0f, size.Y / 2f + 0.9f, 0f);
        var sensor = sensorObject.AddComponent<BoxCollider>();
        sensor.Size = new Vector3(size.X + 0.2f, size.Y + 2f, p.Depth);
        sensor.IsTrigger = true;

        var mover = go.AddComponent<MovingPlatform>();
        mover.speedPf = new Vector3(velocity, 0f);
        mover.delay = p.Delay ?? 1f;
        mover.markers = [startMarker, endMarker];
        mover.stopTexture = FeatureLooks.StopTexture;
        mover.goTexture = FeatureLooks.GoTexture;
        // a sign on the deck's back corner rides along; one stands by each end of the path on the
        // ground beside it (for a lift, on both sides of its shaft, at the deck's starting height)
        float back = p.Depth / 2f - 0.4f, top = size.Y / 2f;
        // Decides only where the signs stand, and at 45 degrees, unlike the legs test above;
        // exactly diagonal travel counts as horizontal.
        bool lift = MathF.Abs(dir.Y) > MathF.Abs(dir.X);
        var startFoot = lift ? new Vector3(start.X - size.X / 2f - 0.6f, start.Y + top, back) : new Vector3(start.X - dir.X * (reach + 0.6f), start.Y + top, back);
        var endFoot = lift ? new Vector3(start.X + size.X / 2f + 0.6f, start.Y + top, back) : new Vector3(end.X + dir.X * (reach + 0.6f), end.Y + top, back);
        var signs = new List<GameObject>
        {
            FeatureLooks.Sign(go.Transform, "Sign", new Vector3(-size.X / 2f + 0.4f, top, back), FeatureLooks.StopTexture, 1.6f).GameObject,
            FeatureLooks.Sign(path.Transform, "Start sign", startFoot, FeatureLooks.StopTexture).GameObject,
            FeatureLooks.Sign(path.Transform, "End sign", endFoot, FeatureLooks.StopTexture).GameObject,
        };
        mover.stopRenderer = signs.ToArray();
        return go;
    }

    static Collider Marker(Transform parent, string tag, Vector3 at, Vector2 dir)
    {
        var go = new GameObject(tag + " marker", parent) { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        // a thin plate across the travel, wide across it
        box.Size = MathF.Abs(dir.X) >= MathF.Abs(dir.Y) ? new Vector3(0.1f, 0.4f, 1f) : new Vector3(0.4f, 0.1f, 1f);
        box.IsTrigger = true;
        return box;
    }

    // ----- zones -----

    static GameObject Zone(LevelPiece p, string name)
    {
        var at = V3(p.At);
        // The two defaults work differently: width falls back only when it is absent, so an
        // explicit 0 stays 0, while a height of zero or less becomes 10.
        float width = p.Width ?? DefaultZoneWidth, height = p.Height > 0f ? p.Height : DefaultZoneHeight;
        var go = new GameObject(name, root) { Tag = TriggerFeatures.TriggerTag };
        // Raised so that the box, one unit taller than the height, reaches from 1 below the
        // piece's point to exactly the height above it: for 10, the centre is at 4.5 and the span
        // is -1 to 10. The ground offset below undoes this lift for the markings.
        go.Transform.Position = at + new Vector3(0f, height / 2f - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height + 1f, 4f);
        box.IsTrigger = true;
        var z = go.AddComponent<TriggerFeatures>();
        z.enableSpeed = p.EnableSpeed;
        z.speed = p.Speed ?? 70f;
        z.disableSpeed = p.DisableSpeed;
        z.enableInAirRotationSpeed = p.EnableInAirRotationSpeed;
        z.inAirRotationSpeed = p.InAirRotationSpeed ?? 1f;
        z.disableInAirRotationSpeed = p.DisableInAirRotationSpeed;
        z.enableZoomEffect = p.EnableZoomEffect;
        z.zoomValue = p.ZoomValue ?? 55f;
        // markings: orange chevrons boost, blue ones restore, violet ones change the in-air correction, an arch widens the view
        var ground = new Vector3(0f, -(height / 2f - 0.5f), 0f);
        // The first match wins, so a zone that both boosts and changes the in-air correction shows
        // orange only. A zone with neither effect has no chevrons.
        Color? chevrons = p.EnableSpeed ? new Color(1f, 0.5f, 0.05f) : p.DisableSpeed ? new Color(0.2f, 0.55f, 1f)
            : p.EnableInAirRotationSpeed || p.DisableInAirRotationSpeed ? new Color(0.7f, 0.35f, 1f) : null;
        if (chevrons is { } c)
            FeatureLooks.Show(go.Transform, "Chevrons", FeatureLooks.Chevrons(MathF.Max(1.2f, width), p.Depth * 0.8f, c), ground, emission: c * 0.6f);
        // Tested apart from the chevrons, so a zone can carry both markings.
        if (p.EnableZoomEffect)
            FeatureLooks.Show(go.Transform, "Arch", FeatureLooks.Arch(7f, p.Depth, new Color(0.15f, 0.8f, 0.85f)), ground);
        return go;
    }

    // ----- key and gate -----

    static GameObject Key(LevelPiece p, string name)
    {
        // The gate and its goal hang under a holder of their own, so hiding or animating the key
        // does not touch them.
        var holder = new GameObject(name + " lock", root);
        var gateSize = V2(p.GateSize, DefaultGateSize);
        var gate = new GameObject("Gate", holder.Transform) { Tag = "World" };
        gate.Transform.Position = V3(p.Gate);
        var gb = gate.AddComponent<BoxCollider>();
        gb.Size = new Vector3(gateSize.X, gateSize.Y, p.Depth);
        FeatureLooks.Show(gate.Transform, "Bars", FeatureLooks.Gate(gateSize.X, gateSize.Y, p.Depth), Vector3.Zero);
        var to = new GameObject("GateTo", holder.Transform);
        to.Transform.Position = V3(p.GateTo);

        var key = new GameObject(name, root) { Tag = "key" };
        key.Transform.Position = V3(p.At);
        var sphere = key.AddComponent<SphereCollider>();
        sphere.Radius = 0.9f;
        sphere.IsTrigger = true;
        // Two nested nodes keep the motions apart: the clip drives KeyModel, while PickupSpin
        // drives Spin beneath it. On a single node they would overwrite each other.
        var model = new GameObject("KeyModel", key.Transform);
        var spinner = new GameObject("Spin", model.Transform);
        FeatureLooks.Show(spinner.Transform, "Key", FeatureLooks.Key(), Vector3.Zero, emission: new Color(0.35f, 0.25f, 0.03f));
        var spin = spinner.AddComponent<PickupSpin>();
        spin.degreesPerSecond = 90f;
        spin.swingDegrees = 35f;
        spin.faceCamera = true;
        spin.bobHeight = 0.12f;
        // "Take 001": the key lifts and shrinks away
        var clip = new AnimationClip(KeyLock.ClipName, 0.5f);
        clip.AddPositionKey("KeyModel", 0f, Vector3.Zero).AddPositionKey("KeyModel", 0.5f, new Vector3(0f, 1.6f, 0f));
        clip.AddScaleKey("KeyModel", 0f, Vector3.One).AddScaleKey("KeyModel", 0.35f, new Vector3(1.3f)).AddScaleKey("KeyModel", 0.5f, new Vector3(0.001f));
        var anim = key.AddComponent<Animation>();
        // The clip must wait until something plays it; otherwise the key would shrink away at
        // once.
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.Clip = clip;

        // the lock's pose is taken when the key is created: its references come first
        key.AddComponent(new KeyLock { _lock = gate.Transform, _targetPosObj = to.Transform, duration = p.Duration ?? 1f, delay = p.Delay ?? 0f });
        return key;
    }

    // ----- breakables -----

    public static Vector2 BreakableSize(LevelPiece p)
    {
        // An unknown shape gets the crate's 1.2 by 1.2. A size in the level data overrides the
        // shape's own.
        string shape = p.Shape ?? "crate";
        var fallback = shape switch { "barrel" => new Vector2(1f, 1.4f), "cone" => new Vector2(0.8f, 1.1f), _ => new Vector2(1.2f, 1.2f) };
        return V2(p.Size, fallback);
    }

    static GameObject Breakable(LevelPiece p, string name)
    {
        string shape = p.Shape ?? "crate";
        var size = BreakableSize(p);
        var go = new GameObject(name, root) { Tag = TriggerFeatures.TriggerTag };
        go.Transform.Position = V3(p.At);
        var box = go.AddComponent<BoxCollider>();
        // The piece's point is the obstacle's foot, so the box is lifted by half its height to
        // stand on it.
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.Size = new Vector3(size.X, size.Y, 3f);
        box.IsTrigger = true;
        // Whole and Burst are children so that each can be hidden alone. The parent, which holds
        // the trigger and DisableObject, stays active and can run the timed restore.
        var whole = new GameObject("Whole", go.Transform);
        FeatureLooks.Show(whole.Transform, shape, FeatureLooks.Breakable(shape, size.X, size.Y), Vector3.Zero);
        var burst = new GameObject("Burst", go.Transform);
        var chunk = FeatureLooks.Chunk(FeatureLooks.DebrisColor(shape));
        // The index spreads eight pieces over two sides, four heights and two layers in depth. For
        // a 1.2 crate, piece 5 sits at x 0.3, y 0.36, z 0.2.
        for (int i = 0; i < 8; i++)
            FeatureLooks.Show(burst.Transform, "Piece", chunk, new Vector3((i % 2 - 0.5f) * size.X * 0.5f, size.Y * (0.2f + 0.1f * (i % 4)), (i / 4 - 0.5f) * 0.4f));
        // DebrisBurst collects the node's children in its Awake, so the pieces have to be in place
        // before it is added.
        burst.AddComponent<DebrisBurst>();
        var dust = new GameObject("Dust", burst.Transform).AddComponent<ParticleSystem>();
        dust.Transform.LocalPosition = new Vector3(0f, size.Y * 0.4f, 0f);
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = size.X * 0.4f;
        dust.StartColor = new Color(0.8f, 0.72f, 0.6f, 0.7f);
        dust.EndColor = new Color(0.8f, 0.72f, 0.6f, 0f);
        dust.StartSize = 0.25f; dust.EndSizeFactor = 3f; dust.StartSpeed = 2f; dust.StartLifetime = 0.8f;
        dust.EmissionRate = 0f; dust.Loop = false; dust.PlayOnAwake = false;
        // Hidden until the obstacle breaks: DisableObject switches it on, and that runs
        // DebrisBurst.OnEnable, which puts the pieces back and launches them afresh.
        burst.SetActive(false);
        var breakable = go.AddComponent<DisableObject>();
        breakable.objectToDisable = whole;
        breakable.destroyEffect = burst;
        return go;
    }

    // ----- endless sets -----

    public static readonly Vector2 DefaultSetSize = new(30f, 6f);

    /// <summary>
    /// A chain of sets, each a slope one set long that climbs or falls one set's height as the level's
    /// `changeDirection` says (flat for right or left), with a lip marking its joint.
    /// </summary>
    static GameObject EndlessSet(LevelPiece p, string name)
    {
        var size = V2(p.Size, DefaultSetSize);
        var start = V3(p.At);
        // The name is part of the key, so chains need different names to keep separate templates;
        // unnamed ones differ by their index.
        string template = "EndlessSet/" + name;
        var piece = p;
        // Nothing is built here. The lambda keeps the piece, size and start for later, and SetCopy
        // reads the direction when it runs, not now.
        Templates.Register(template, () => SetCopy(piece, size, start));
        var go = new GameObject(name, root);
        var pool = go.AddComponent<ObjectPoolingManager>();
        pool.setPrefab = template;
        pool.numOfSets = p.Count ?? 3;
        return go;
    }

    static GameObject SetCopy(LevelPiece p, Vector2 size, Vector3 start)
    {
        // Without a SetsManager the set is built flat, as for travel to the right.
        var direction = SetsManager.instance?.changeDirection ?? changeDir.right;
        float rise = direction switch { changeDir.rightUp or changeDir.Up => size.Y, changeDir.rightDown or changeDir.down => -size.Y, _ => 0f };
        var set = new GameObject("Set");
        set.Transform.Position = start;
        var box = set.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 1f);
        box.Enabled = false; // its size is the set's: the chain steps by it
        // DestroyParent looks for this component on its parent to find the stars, so it belongs on
        // the set's own node.
        set.AddComponent<MyHeight>();
        // The slope's points start from the set's origin: for size 30 by 6 and rightDown they run
        // from (0, 0) to (30, -6), so the end meets the start of a set placed one length on and
        // one height down. The tag "Land" is turned into "Ground"; others pass unchanged.
        var slope = new LevelPiece { Kind = "path", Name = "slope", Tag = p.Tag == "Land" ? "Ground" : p.Tag, Color = p.Color, Depth = p.Depth, Thickness = p.Thickness, Points = [[0f, 0f], [size.X, rise]] };
        TrackPieceBuilder.Build(slope, 0, set.Transform);
        // Must be a direct child of the set, because DestroyParent moves whatever its parent is.
        new GameObject("DestroyParent", set.Transform).AddComponent<DestroyParent>();
        return set;
    }

    // ----- containers and the hinged ramp (track/features) -----

    static GameObject ContainerPiece(LevelPiece p, string name) => ContainerPieces.Build(p, name, root!);

    /// <summary>
    /// Also receives any kind that Build's switch does not name. The root is non-null here because
    /// Build sets it before dispatching.
    /// </summary>
    static GameObject RampDown(LevelPiece p, string name) => ContainerPieces.BuildRamp(p, name, root!);
}
