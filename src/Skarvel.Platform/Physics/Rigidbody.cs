using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

/// <summary>
/// Puts its object (and the colliders on it and its children) under the physics simulation.
/// A dynamic body moves by forces, contacts and joints and writes its pose to the Transform after
/// each step; setting the Transform from game code teleports it. A kinematic body follows its
/// Transform instead, moving with the velocity that gets it there, so it pushes dynamic bodies.
/// Velocities are world space; angular velocity is in radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 7f;
    bool isKinematic, useGravity = true, continuousCollision;
    RigidbodyConstraints constraints;
    Vector3 centerOfMass;
    bool centerOfMassSet;

    // maintained by PhysicsWorld
    internal bool registered;
    internal JRigidBody? body;
    internal readonly List<Collider> colliders = new(2);
    internal readonly List<Joint> joints = new(0);
    internal bool shapesDirty = true;
    internal bool poseDirty;
    internal bool inDirtyList;
    internal bool steppedOnce;
    internal bool kinematicMoving;
    internal bool sleepHold; internal JVector sleepHoldPosition; internal JQuaternion sleepHoldOrientation;
    internal bool kinematicCommanded;     // moved by MovePosition/MoveRotation: its Transform follows
    internal bool nanWarned;
    internal int depth;
    internal Vector3 comBody;                 // centre of mass in the object's unscaled frame
    internal Vector3 builtScale;
    internal Vector3 frozenPosition;          // centre-of-mass coordinates held on frozen axes
    internal Vector3 forceAccum, accelAccum, torqueAccum, angularAccelAccum;
    internal int pendingActivation = -1;      // -1 none, 0 wake, 1 sleep
    internal Vector3 pendingMovePosition; internal bool hasPendingMovePosition;
    internal Quaternion pendingMoveRotation = Quaternion.Identity; internal bool hasPendingMoveRotation;
    internal Vector3 prevPos, currPos; internal Quaternion prevRot = Quaternion.Identity, currRot = Quaternion.Identity;
    internal Vector3 goodPos; internal Quaternion goodRot = Quaternion.Identity;
    internal Action<Transform>? changedHandler;

    PhysicsWorld? World => registered ? PhysicsWorld.Of(this) : null;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Debug.LogWarning($"Rigidbody on '{Name}': mass {value} must be a positive number; kept {mass}"); return; }
            if (mass == value) return;
            mass = value;
            if (body != null) World?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + Drag × dt).</summary>
    public float Drag { get => drag; set => drag = float.IsFinite(value) ? MathF.Max(0f, value) : drag; }
    /// <summary>Angular drag: each step the angular velocity is divided by (1 + AngularDrag × dt).</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : angularDrag; }

    /// <summary>Largest angular speed (radians per second) the body may reach; 7 by default.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            maxAngularVelocity = float.IsNaN(value) ? maxAngularVelocity : MathF.Max(0f, value);
            if (body != null) ClampAngular();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) { body.AffectedByGravity = value; WakeUp(); } }
    }

    /// <summary>Kinematic bodies are moved by their Transform, not by forces; switching wakes the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.OnKinematicSwitched(this);
        }
    }

    /// <summary>
    /// Sweeps the body's motion to stop it passing through thin shapes. It is only used while
    /// the body falls fast (downward speed above 3), because it makes bodies rolling over box
    /// seams bump.
    /// </summary>
    public bool ContinuousCollision { get => continuousCollision; set => continuousCollision = value; }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            World?.ApplyConstraints(this);
        }
    }

    /// <summary>Centre of mass in the object's local space; computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get { if (!centerOfMassSet) World?.SyncPending(); return centerOfMass; }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) { Debug.LogWarning($"Rigidbody on '{Name}': centre of mass {value} ignored"); return; }
            centerOfMass = value; centerOfMassSet = true; shapesDirty = true;
            World?.MarkBodyDirty(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass() { centerOfMassSet = false; shapesDirty = true; World?.MarkBodyDirty(this); }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal void SetComputedCenterOfMass(Vector3 c) => centerOfMass = c;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => body != null ? PhysicsWorld.V(body.Position) : Transform.TransformPoint(centerOfMass);

    public Vector3 Velocity
    {
        get => body != null ? PhysicsWorld.V(body.Velocity) : Vector3.Zero;
        set
        {
            if (!PhysicsWorld.Finite(value)) { Debug.LogWarning($"Rigidbody on '{Name}': velocity {value} ignored"); return; }
            if (body == null) return;
            body.Velocity = PhysicsWorld.J(value);
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes), clamped to <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? PhysicsWorld.V(body.AngularVelocity) : Vector3.Zero;
        set
        {
            if (!PhysicsWorld.Finite(value)) { Debug.LogWarning($"Rigidbody on '{Name}': angular velocity {value} ignored"); return; }
            if (body == null) return;
            body.AngularVelocity = PhysicsWorld.J(value);
            ClampAngular();
            WakeUp();
        }
    }

    /// <summary>The pose of the body's object origin as the simulation sees it.</summary>
    public Vector3 Position
    {
        get
        {
            if (body == null) return Transform.Position;
            World!.SyncPending();
            return PhysicsWorld.V(body.Position) - Vector3.Transform(comBody, PhysicsWorld.Q(body.Orientation));
        }
        set
        {
            if (!PhysicsWorld.Finite(value)) { Debug.LogWarning($"Rigidbody on '{Name}': position {value} ignored"); return; }
            if (body == null) { Transform.Position = value; return; }
            World!.Teleport(this, value, Rotation);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (body == null) return Transform.RotationWorld;
            World!.SyncPending();
            return PhysicsWorld.Q(body.Orientation);
        }
        set
        {
            if (body == null) { Transform.RotationWorld = value; return; }
            World!.Teleport(this, Position, Quaternion.Normalize(value));
        }
    }

    // ---------------- forces ----------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.Finite(force)) { Debug.LogWarning($"Rigidbody on '{Name}': force {force} ignored"); return; }
        if (body == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: forceAccum += force; break;
            case ForceMode.Acceleration: accelAccum += force; break;
            case ForceMode.Impulse: body.Velocity = PhysicsWorld.J(Velocity + force / mass); break;
            case ForceMode.VelocityChange: body.Velocity = PhysicsWorld.J(Velocity + force); break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A torque about world axes (through the centre of mass).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.Finite(torque)) { Debug.LogWarning($"Rigidbody on '{Name}': torque {torque} ignored"); return; }
        if (body == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torqueAccum += torque; break;
            case ForceMode.Acceleration: angularAccelAccum += torque; break;
            case ForceMode.Impulse: body.AngularVelocity = PhysicsWorld.J(AngularVelocity + PhysicsWorld.ApplyInverseInertia(body, torque)); ClampAngular(); break;
            case ForceMode.VelocityChange: body.AngularVelocity = PhysicsWorld.J(AngularVelocity + torque); ClampAngular(); break;
        }
        WakeUp();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A force along the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A torque about the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.Finite(worldPoint)) { Debug.LogWarning($"Rigidbody on '{Name}': force position {worldPoint} ignored"); return; }
        if (body == null || isKinematic) return;
        var r = worldPoint - PhysicsWorld.V(body.Position);
        AddForce(force, mode);
        AddTorque(Vector3.Cross(r, force), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        var r = worldPoint - PhysicsWorld.V(body.Position);
        return PhysicsWorld.V(body.Velocity) + Vector3.Cross(PhysicsWorld.V(body.AngularVelocity), r);
    }

    /// <summary>Velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // ---------------- moving ----------------

    /// <summary>Moves the body to a position in the next step: a kinematic body travels there (pushing what is in the way), a dynamic one is put there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsWorld.Finite(position)) { Debug.LogWarning($"Rigidbody on '{Name}': move target {position} ignored"); return; }
        pendingMovePosition = position; hasPendingMovePosition = true;
        World?.MarkBodyDirty(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        pendingMoveRotation = Quaternion.Normalize(rotation); hasPendingMoveRotation = true;
        World?.MarkBodyDirty(this);
    }

    // ---------------- sleep ----------------

    /// <summary>Stops the body and puts it to sleep until something wakes it (a force, a velocity, a contact, <see cref="WakeUp"/>).</summary>
    public void Sleep()
    {
        if (body == null) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        forceAccum = accelAccum = torqueAccum = angularAccelAccum = Vector3.Zero;
        body.SetActivationState(false);
        pendingActivation = 1;
    }

    public void WakeUp()
    {
        if (body == null) return;
        body.SetActivationState(true);
        pendingActivation = 0;
    }

    public bool IsSleeping()
    {
        if (body == null) return false;
        if (pendingActivation >= 0) return pendingActivation == 1;
        return !body.IsActive;
    }

    // ---------------- drawing ----------------

    /// <summary>The object's pose between the last two physics steps: alpha 0 is the older step, 1 the newer.</summary>
    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (body == null || isKinematic || !steppedOnce)
        {
            position = Transform.Position; rotation = Transform.RotationWorld; return;
        }
        float a = float.IsNaN(alpha) ? 1f : Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(prevPos, currPos, a);
        rotation = Quaternion.Slerp(prevRot, currRot, a);
    }

    internal void ClampAngular()
    {
        if (body == null) return;
        var w = body.AngularVelocity;
        float len2 = w.LengthSquared();
        if (len2 > maxAngularVelocity * maxAngularVelocity && len2 > 0f)
        {
            float k = maxAngularVelocity / MathF.Sqrt(len2);
            body.AngularVelocity = new JVector(w.X * k, w.Y * k, w.Z * k);
        }
    }

    internal MotionAxes AllowedMotion
    {
        get
        {
            // Positions are never locked in the engine (that produced NaN for round shapes resting
            // on boxes); frozen position axes are projected after each step instead.
            var m = MotionAxes.Linear;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
            return m;
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.RegisterBody(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.UnregisterBody(this);
}
