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

    protected static float Abs(float v) => MathF.Abs(v);

    /// <summary>A size the engine accepts: finite and above a small minimum.</summary>
    protected float SafeSize(float v, string what)
    {
        const float min = 1e-4f;
        if (float.IsFinite(v) && v >= min) return v;
        Debug.LogWarning($"{GetType().Name} on '{Name}': {what} {v} is not a usable size; using {min}");
        return min;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.RegisterCollider(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.UnregisterCollider(this);
}
