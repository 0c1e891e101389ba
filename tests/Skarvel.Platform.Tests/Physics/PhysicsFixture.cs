/*
 * Gives physics tests a headless engine to step and a probe that records contact calls as text.
 * Constructing the fixture loads an empty scene; a test then places objects with the static
 * helpers, advances time with Steps and reads the bodies or queries World. The constructor also
 * writes static settings on Debug and Time, so those reach beyond the one instance. Disposing the
 * fixture disposes the host and its engine with it.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Physics;

/// <summary>Counts the contact calls an object receives.</summary>
public sealed class ContactProbe : Behaviour
{
    public readonly List<string> Calls = new();
    public Collision? LastCollision;
    public Vector3 LastNormal;

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.Name);
    protected internal override void OnCollisionEnter(Collision c)
    {
        Calls.Add("CollisionEnter " + c.Collider.Name);
        LastCollision = c;
        // A collision without contact points leaves the earlier normal in place, so LastNormal can
        // come from an older call than LastCollision.
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
    }
    protected internal override void OnCollisionStay(Collision c) => Calls.Add("CollisionStay " + c.Collider.Name);
    protected internal override void OnCollisionExit(Collision c) => Calls.Add("CollisionExit " + c.Collider.Name);

    /// <summary>
    /// Compares whole strings, so the argument needs the call and the collider's name, as in
    /// "CollisionEnter ground".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>A headless engine in an empty scene whose frames are exactly one physics step (0.02 s) long.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected PhysicsFixture()
    {
        Debug.ConsoleEnabled = false;
        Host = new HeadlessHost(s => s.Register("Empty", _ => { }));
        Host.LoadScene("Empty");
        Time.TimeScale = 1f;
        // With frame and fixed step equal, Steps can count physics steps by counting frames: 50 of
        // them are 50 × 0.02 = 1 s.
        Host.FrameTime = Time.FixedDeltaTime;
    }

    public void Dispose() => Host.Dispose();

    protected PhysicsWorld World => Host.Engine.Physics;

    protected void Steps(int n) => Host.Frames(n);

    /// <summary>
    /// No Rigidbody is added, which keeps the box static; DynamicBox adds one to the same object to
    /// make it move.
    /// </summary>
    protected static GameObject Box(string name, Vector3 position, Vector3 size, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    protected static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    protected static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = Box(name, position, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>The ground: a static 40 × 1 × 4 box whose top face is at y = 0.</summary>
    protected static GameObject Ground(string tag = "Ground", int layer = 0) => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 4f), tag, layer);

    /// <summary>
    /// IsFinite is false for NaN and for both infinities, so one bad component fails the vector.
    /// </summary>
    protected static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
