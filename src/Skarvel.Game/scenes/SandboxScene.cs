/*
 * Builds a small physics scene in code and keeps it running. Build makes the camera, sun and
 * static boxes first, then a SandboxDirector, and asks it for six bodies before the screen texts
 * and the button are made. The director owns the list of dropped bodies: Drop adds to it, and
 * Update reads it to put back bodies that fell too far and to refresh the counter label. The
 * button calls back into the director, so the director has to exist before the button does.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A small playground that shows every part of the engine working together: a lit ground with a
/// ramp, bodies falling and rolling under the physics engine, a label, a button that reacts to the
/// mouse and a sound on click. Also the scene the benchmarks and the drawing test use.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(2f, 4f, -18f);
        cameraObject.Transform.LookAt(new Vector3(2f, 1f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        cameraObject.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);

        // The ground's top face lies at y = 0 (centre -3 plus half of 6). The walls and the block
        // are placed to stand on that level: the block is 1.5 high with its centre at 0.75. Moving
        // the ground means moving them too.
        AddStaticBox("Ground", new Vector3(0f, -3f, 4f), new Vector3(60f, 6f, 24f), 0f, new Color(0.35f, 0.62f, 0.3f));
        AddStaticBox("Ramp", new Vector3(-4f, 0.8f, 0f), new Vector3(8f, 0.6f, 6f), 20f, new Color(0.72f, 0.52f, 0.3f));
        AddStaticBox("Left wall", new Vector3(-29.5f, 1f, 0f), new Vector3(1f, 2f, 8f), 0f, new Color(0.5f, 0.4f, 0.35f));
        AddStaticBox("Right wall", new Vector3(29.5f, 1f, 0f), new Vector3(1f, 2f, 8f), 0f, new Color(0.5f, 0.4f, 0.35f));
        AddStaticBox("Block", new Vector3(9f, 0.75f, 0f), new Vector3(3f, 1.5f, 6f), 0f, new Color(0.55f, 0.55f, 0.6f));

        var director = new GameObject("Sandbox").AddComponent<SandboxDirector>();
        // These calls use indices 0 to 5 and leave the director's own count at 6, so the first
        // click continues with index 6.
        for (int i = 0; i < 6; i++) director.Drop(i);

        var canvas = UiBuilder.Canvas("Canvas");
        UiBuilder.Label(canvas.Transform, "Title", "Skarvel sandbox", UiAnchor.Top, new Vector2(0f, -24f), new Vector2(600f, 60f),
            fontSize: 40f, color: Color.White, bold: true).ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        var counter = UiBuilder.Label(canvas.Transform, "Count", "", UiAnchor.TopLeft, new Vector2(24f, -24f), new Vector2(320f, 40f),
            fontSize: 26f, color: Color.White, alignment: TextAnchor.MiddleLeft);
        // The label is created empty and gets its text from the director's Update, which does
        // nothing to it while Counter is null.
        director.Counter = counter;
        UiBuilder.Button(canvas.Transform, "Drop", "Drop a ball", new Vector2(-40f, 40f), new Vector2(240f, 72f),
            director.OnDropClicked, anchor: UiAnchor.BottomRight);
    }

    /// <summary>
    /// The size is applied as the object's scale on a shared unit cube, so one mesh serves boxes of
    /// different sizes. No Rigidbody is added, in contrast to Drop. The tilt is in degrees about
    /// the z axis.
    /// </summary>
    static void AddStaticBox(string name, Vector3 position, Vector3 size, float tiltDegrees, Color color)
    {
        var go = new GameObject(name) { Tag = "Ground" };
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0f, 0f, tiltDegrees);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Mesh = SandboxDirector.UnitCube;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name, color);
        go.AddComponent<BoxCollider>();
    }
}

/// <summary>Drops bodies into the sandbox, puts back the ones that fall off and counts clicks.</summary>
public sealed class SandboxDirector : Behaviour
{
    internal static readonly Mesh UnitCube = MeshFactory.Cube();
    /// <summary>
    /// The radius has to agree with the SphereCollider radius set in Drop, or balls would appear to
    /// sink in or hover.
    /// </summary>
    static readonly Mesh Ball = MeshFactory.Sphere(0.5f);

    static readonly Color[] Palette =
    [
        new(0.9f, 0.3f, 0.25f), new(0.95f, 0.75f, 0.2f), new(0.25f, 0.55f, 0.95f),
        new(0.6f, 0.35f, 0.85f), new(0.95f, 0.5f, 0.75f), new(0.2f, 0.8f, 0.7f),
    ];

    readonly List<Rigidbody> bodies = [];
    AudioSource? clickSource;
    AudioClip? click;
    int dropped;
    /// <summary>
    /// Starts at a value no list count can have, so the first Update with a Counter writes the text
    /// even when there are no bodies.
    /// </summary>
    int shownCount = -1;

    public UiLabel? Counter { get; set; }

    protected override void Awake()
    {
        clickSource = GameObject.AddComponent<AudioSource>();
        clickSource.PlayOnAwake = false;
        click = ProceduralAudio.Click();
    }

    /// <summary>Drops one body; even numbers are balls, odd ones boxes.</summary>
    public Rigidbody Drop(int index)
    {
        // The index decides shape, place, tilt and colour, and must not be negative because it
        // also selects from Palette. Index 4 gives a ball at (1.8, 7.5, 0) tilted by 68 degrees.
        // Places repeat after six indices, while the tilt goes on changing.
        bool ball = index % 2 == 0;
        var go = new GameObject(ball ? "Ball" : "Crate");
        go.Transform.Position = new Vector3(-7f + (index % 6) * 2.2f, 6f + index % 3 * 1.5f, (index % 3 - 1) * 1.2f);
        go.Transform.EulerAngles = new Vector3(0f, 0f, index * 17f % 360f);
        go.AddComponent<MeshRenderer>().Mesh = ball ? Ball : UnitCube;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(go.Name, Palette[index % Palette.Length]);
        if (ball) go.AddComponent<SphereCollider>().Radius = 0.5f;
        else go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Mass = ball ? 1f : 2f;
        bodies.Add(body);
        // Counts calls rather than tracking the highest index; OnDropClicked uses it as the next
        // index.
        dropped++;
        return body;
    }

    public void OnDropClicked()
    {
        if (clickSource != null && click != null) clickSource.PlayOneShot(click);
        Drop(dropped);
    }

    public int BodyCount => bodies.Count;

    protected override void Update()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // The ground's underside is at y = -6, so a body this low has left the playground.
            // Both velocities are cleared along with the move, otherwise it would arrive back at
            // the top with the speed and spin of its fall.
            if (body.Position.Y < -12f)
            {
                body.Position = new Vector3(-6f, 8f, 0f);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        // The text is rebuilt only when the count differs from the one shown, which avoids making
        // a new string on each update.
        if (Counter != null && shownCount != bodies.Count)
        {
            shownCount = bodies.Count;
            Counter.Text = "Bodies: " + shownCount;
        }
    }
}
