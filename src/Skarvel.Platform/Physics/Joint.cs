using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

/// <summary>
/// Links the <see cref="Rigidbody"/> on its own object to <see cref="ConnectedBody"/> (or to the
/// world when that is null) through soft constraints of the physics engine. The joint is made
/// from where both bodies stand when it is built (the next physics step after it is enabled or
/// changed): <see cref="Anchor"/> and <see cref="Axis"/> are in the own object's local space. The
/// pose of the own body relative to the connected one at the first build is the joint's rest pose;
/// it is kept when the joint is made again (after a setting changed, or the joint or a body was
/// disabled and enabled), so the joint pulls back to it, until <see cref="ConnectedBody"/> changes or
/// <see cref="ResetRestPose"/> is called. By default the two linked bodies do not collide with each other.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitX;
    bool enableCollision;
    float breakForce = float.PositiveInfinity, breakTorque = float.PositiveInfinity;
    float softness = DefaultSoftness, angularSoftness = DefaultSoftness;

    /// <summary>Compliance given to the holding constraints unless set: stiff, yet without the jitter of a hard link.</summary>
    public const float DefaultSoftness = 0.001f;

    // maintained by PhysicsWorld
    internal readonly List<JConstraint> constraints = new(4);
    internal bool built;
    internal bool queued;
    internal bool pairAdded;
    internal bool warnedNoBody;
    internal Rigidbody? builtOwn, builtConnected;
    internal bool hasReference;               // rest pose of the own body relative to the connected side
    internal Rigidbody? referenceBody;
    internal Vector3 referencePosition;
    internal Quaternion referenceRotation = Quaternion.Identity;

    /// <summary>The other body, or null to hold the own body to the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { if (connectedBody != value) { connectedBody = value; hasReference = false; Rebuild(); } } }

    /// <summary>Where the bodies are linked, in the own object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { if (anchor != value) { anchor = value; Rebuild(); } } }

    /// <summary>The joint's main axis in the own object's local space (the hinge axis of a hinge).</summary>
    public Vector3 Axis { get => axis; set { if (axis != value) { axis = value; Rebuild(); } } }

    /// <summary>Whether the two linked bodies still collide with each other (off by default).</summary>
    public bool EnableCollision { get => enableCollision; set { if (enableCollision != value) { enableCollision = value; Rebuild(); } } }

    /// <summary>Compliance of the constraints that hold position (larger is softer; 0.001 by default).</summary>
    public float Softness { get => softness; set { if (SetPositive(ref softness, value, "softness")) Rebuild(); } }

    /// <summary>Compliance of the constraints that hold orientation (larger is softer; 0.001 by default).</summary>
    public float AngularSoftness { get => angularSoftness; set { if (SetPositive(ref angularSoftness, value, "angular softness")) Rebuild(); } }

    /// <summary>The joint breaks when the force it needs to hold the bodies exceeds this (newtons; infinite by default).</summary>
    public float BreakForce { get => breakForce; set { if (!float.IsNaN(value)) breakForce = MathF.Max(0f, value); } }

    /// <summary>The joint breaks when the torque it needs to hold the bodies exceeds this (infinite by default).</summary>
    public float BreakTorque { get => breakTorque; set { if (!float.IsNaN(value)) breakTorque = MathF.Max(0f, value); } }

    /// <summary>True once the joint broke; a broken joint stays out of the simulation.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>Raised once when the joint breaks, with the force or torque that broke it.</summary>
    public event Action<Joint, float>? Broken;

    /// <summary>
    /// Force the joint applied to hold the bodies in the last step. Its size is exact; its direction
    /// is world space for point links, while one-axis limits add only to its size.
    /// </summary>
    public Vector3 CurrentForce { get; internal set; }

    /// <summary>Torque the joint applied in the last step (its size as for <see cref="CurrentForce"/>).</summary>
    public Vector3 CurrentTorque { get; internal set; }

    /// <summary>The own object's body (null when there is none).</summary>
    public Rigidbody? Body => gameObject?.GetComponent<Rigidbody>();

    /// <summary>The anchor in world space, from the own object's current pose.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>Whether the joint's constraints are in the simulation.</summary>
    public bool IsBuilt => built;

    /// <summary>Takes the bodies' current poses as the joint's rest pose (the joint is made again in the next step).</summary>
    public void ResetRestPose()
    {
        hasReference = false;
        Rebuild();
    }

    bool SetPositive(ref float field, float value, string what)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) { Debug.LogWarning($"{GetType().Name} on '{Name}': {what} {value} must be a number of at least 0"); return false; }
        if (field == value) return false;
        field = value;
        return true;
    }

    /// <summary>Takes the constraints out and makes them again from the current poses in the next step.</summary>
    protected void Rebuild()
    {
        if (gameObject == null || !enabledCalled) return;
        PhysicsWorld.Of(this)?.RebuildJoint(this);
    }

    internal void RaiseBroken(float amount)
    {
        try { Broken?.Invoke(this, amount); }
        catch (Exception e) { Debug.LogError($"{GetType().Name} on '{Name}': a break handler failed: {e}"); }
    }

    /// <summary>
    /// Makes this joint's engine constraints between body1 (the connected side, or the world) and
    /// body2 (the own body). Anchor and axes are in world space and unit length; the secondary axis
    /// is perpendicular to the main one.
    /// </summary>
    internal abstract void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, JVector worldAnchor, JVector worldAxis, JVector worldSecondaryAxis);

    /// <summary>The joint's second axis in the own object's local space (perpendicular to <see cref="Axis"/> once built).</summary>
    internal virtual Vector3 LocalSecondaryAxis => Vector3.UnitY;

    /// <summary>Applies settings that the built constraints can take without being made again (motor speeds, targets).</summary>
    internal virtual void ApplyLiveSettings() { }

    internal T Add<T>(World world, JRigidBody body1, JRigidBody body2) where T : JConstraint, new()
    {
        var c = world.CreateConstraint<T>(body1, body2);
        c.Tag = this;
        constraints.Add(c);
        return c;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(this)?.QueueJoint(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(this)?.RemoveJoint(this);

    internal static AngularLimit Degrees(float from, float to) => AngularLimit.FromDegree(from, to);
}
