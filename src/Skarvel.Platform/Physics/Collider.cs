using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> on its object
/// or an ancestor (several colliders make one compound body); without one it is static. The
/// object's world scale applies to the shape. A trigger collider reports overlaps through the
/// trigger calls and never pushes anything. Disabling the component (or its object) removes the
/// shape; enabling adds it again.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    bool isTrigger;
    PhysicsMaterial? material;

    // maintained by PhysicsWorld
    internal bool registered;       // enabled and known to the world
    internal bool inDirtyList;
    internal bool needsRebuild = true;
    internal Rigidbody? owner;      // body the shape is on; null when static
    internal JRigidBody? staticBody;
    internal RigidBodyShape? shape;     // a ColliderShape on a body; the bare shape on a static collider's own body
    internal Vector3 staticCenter;      // where the bare shape of a static collider sits in its object's frame
    internal Quaternion staticRotation = Quaternion.Identity;
    internal Action<Transform>? changedHandler;
    // pose of the shape relative to its body's object when the shape was built
    internal Vector3 builtRelPosition;
    internal Quaternion builtRelRotation;
    internal Vector3 builtScale;

    /// <summary>Reports overlaps through OnTrigger calls instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (registered) PhysicsWorld.Of(this)?.OnTriggerSwitched(this);
        }
    }

    /// <summary>Friction and bounciness; a shared default when never set.</summary>
    public PhysicsMaterial Material
    {
        get => material ??= new PhysicsMaterial();
        set
        {
            material = value;
            if (registered) MarkShapeChanged();
        }
    }

    internal PhysicsMaterial? MaterialOrNull => material;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (registered) { PhysicsWorld.Of(this)?.SyncPending(); return owner; }
            return FindOwner();
        }
    }

    /// <summary>World-space box around the shape (an empty box at the object's position when the shape is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (registered) PhysicsWorld.Of(this)?.SyncPending();
            if (shape == null) return new Bounds(gameObject != null ? Transform.Position : Vector3.Zero, Vector3.Zero);
            var b = shape.WorldBoundingBox;
            return Bounds.FromMinMax(new Vector3(b.Min.X, b.Min.Y, b.Min.Z), new Vector3(b.Max.X, b.Max.Y, b.Max.Z));
        }
    }

    /// <summary>The closest point on the collider's box to a world point (a cheap stand-in for the exact shape).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 p)
    {
        var b = Bounds;
        return Vector3.Clamp(p, b.Min, b.Max);
    }

    internal Rigidbody? FindOwner()
    {
        if (gameObject == null) return null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.registered) return rb;
        }
        return null;
    }

    /// <summary>Called by subclasses when a size or centre changed.</summary>
    protected void MarkShapeChanged()
    {
        needsRebuild = true;
        if (registered) PhysicsWorld.Of(this)?.MarkColliderDirty(this);
    }

    /// <summary>
    /// Builds the engine shape for a world scale: returns the shape in its own frame and, through
    /// the out parameters, where its centre sits and how it is turned in the object's (unscaled) frame.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale, out Vector3 center, out Quaternion rotation);

    /// <summary>
    /// <see cref="CreateShape"/> with its pose checked: null (and an error naming the object, once)
    /// when the shape or where it sits is not something the engine can hold.
    /// </summary>
    internal RigidBodyShape? TryCreateShape(Vector3 lossyScale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero; rotation = Quaternion.Identity;
        try
        {
            var t = Transform;
            var p = t.Position;
            var q = t.RotationWorld;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || MathF.Max(Abs(p.X), MathF.Max(Abs(p.Y), Abs(p.Z))) > MaxCoordinate)
                throw new ShapeRefusedException($"it sits at {p}, not a usable position");
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
                throw new ShapeRefusedException($"its rotation {q} is not a number");
            var shape = CreateShape(lossyScale, out center, out rotation);
            if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || center.Length() > MaxCoordinate)
                throw new ShapeRefusedException($"its centre {center} is not a usable position");
            refused = false;
            return shape;
        }
        catch (ShapeRefusedException e)
        {
            if (!refused) Debug.LogError($"Physics: the {GetType().Name} of '{PathName}' is left out of the world: {e.Message}");
            refused = true;
            return null;
        }
    }

    protected static float Abs(float v) => MathF.Abs(v);

    /// <summary>The largest size a shape may have along any axis; larger ones overflow the engine's bounding boxes.</summary>
    public const float MaxShapeSize = 100_000f;
    /// <summary>How far from the origin a shape may sit.</summary>
    public const float MaxCoordinate = 10_000_000f;

    /// <summary>
    /// A size the engine accepts: a tiny one is raised to a small minimum (with a warning); NaN, an
    /// infinity or one above <see cref="MaxShapeSize"/> is refused (<see cref="ShapeRefusedException"/>),
    /// and the world leaves the collider out with an error naming its object.
    /// </summary>
    protected float SafeSize(float v, string what)
    {
        const float min = 1e-4f;
        if (!float.IsFinite(v)) throw new ShapeRefusedException($"its {what} is {v}, not a number");
        if (v > MaxShapeSize) throw new ShapeRefusedException($"its {what} {v} is larger than {MaxShapeSize}");
        if (v >= min) return v;
        Debug.LogWarning($"{GetType().Name} on '{Name}': {what} {v} is not a usable size; using {min}");
        return min;
    }

    /// <summary>Where the collider's object sits and how it is turned, as names up to the scene root ("Track/ramp 4/ramp 4 box 0").</summary>
    internal string PathName
    {
        get
        {
            if (gameObject == null) return "?";
            var names = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join("/", names);
        }
    }

    /// <summary>Whether the shape was refused the last time it was built (so the error is told once).</summary>
    internal bool refused;

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.RegisterCollider(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.UnregisterCollider(this);
}

/// <summary>A collider's shape that the physics engine cannot hold (NaN, infinite or oversized).</summary>
public sealed class ShapeRefusedException(string message) : Exception(message);
