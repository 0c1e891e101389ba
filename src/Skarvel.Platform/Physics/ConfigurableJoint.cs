using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

/// <summary>
/// A joint whose six degrees of freedom are chosen one by one, in a frame made of
/// <see cref="Joint.Axis"/> (x), <see cref="SecondaryAxis"/> (y) and their cross product (z):
/// each is locked, limited or free. Optional soft drives: a linear spring along x (a suspension
/// fork sliding on its axis) and an angular spring pulling back to the built orientation (muscle
/// tone for a ragdoll limb). Everything is made of soft engine constraints.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    Vector3 secondaryAxis = Vector3.UnitY;
    ConfigurableJointMotion xMotion, yMotion, zMotion;
    ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free, angularYMotion = ConfigurableJointMotion.Free, angularZMotion = ConfigurableJointMotion.Free;
    float linearLimit, lowAngularXLimit = -45f, highAngularXLimit = 45f, angularYLimit = 45f, angularZLimit = 45f;
    bool useLinearDrive, useAngularDrive;
    SoftDrive linearDrive = new(0f, 0.01f, 1000f), angularDrive = new(0f, 0.01f, 100f);

    LinearAxisServo? linearServo;
    AngularServo? angularServo;

    /// <summary>The joint frame's y axis in the own object's local space (made perpendicular to the main axis).</summary>
    public Vector3 SecondaryAxis { get => secondaryAxis; set { if (secondaryAxis != value) { secondaryAxis = value; Rebuild(); } } }

    /// <summary>Motion along the joint's x axis (locked by default, as for y and z).</summary>
    public ConfigurableJointMotion XMotion { get => xMotion; set { if (xMotion != value) { xMotion = value; Rebuild(); } } }
    public ConfigurableJointMotion YMotion { get => yMotion; set { if (yMotion != value) { yMotion = value; Rebuild(); } } }
    public ConfigurableJointMotion ZMotion { get => zMotion; set { if (zMotion != value) { zMotion = value; Rebuild(); } } }
    /// <summary>Turning about the joint's x axis, the twist of a limb (free by default, as for y and z).</summary>
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set { if (angularXMotion != value) { angularXMotion = value; Rebuild(); } } }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set { if (angularYMotion != value) { angularYMotion = value; Rebuild(); } } }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set { if (angularZMotion != value) { angularZMotion = value; Rebuild(); } } }

    /// <summary>How far (either way) a limited linear axis may move from the built pose.</summary>
    public float LinearLimit { get => linearLimit; set { if (float.IsFinite(value) && value >= 0f && value != linearLimit) { linearLimit = value; Rebuild(); } } }
    /// <summary>Twist range of a limited angular x axis, degrees.</summary>
    public float LowAngularXLimit { get => lowAngularXLimit; set { if (float.IsFinite(value) && value != lowAngularXLimit) { lowAngularXLimit = Math.Clamp(value, -180f, 180f); Rebuild(); } } }
    public float HighAngularXLimit { get => highAngularXLimit; set { if (float.IsFinite(value) && value != highAngularXLimit) { highAngularXLimit = Math.Clamp(value, -180f, 180f); Rebuild(); } } }
    /// <summary>Swing (either way) about a limited angular y axis, degrees.</summary>
    public float AngularYLimit { get => angularYLimit; set { if (float.IsFinite(value) && value != angularYLimit) { angularYLimit = Math.Clamp(value, 0f, 180f); Rebuild(); } } }
    /// <summary>Swing (either way) about a limited angular z axis, degrees.</summary>
    public float AngularZLimit { get => angularZLimit; set { if (float.IsFinite(value) && value != angularZLimit) { angularZLimit = Math.Clamp(value, 0f, 180f); Rebuild(); } } }

    /// <summary>Spring along the joint's x axis; its target is the wanted offset from the built position.</summary>
    public bool UseLinearDrive { get => useLinearDrive; set { if (useLinearDrive != value) { useLinearDrive = value; Rebuild(); } } }
    public SoftDrive LinearDrive { get => linearDrive; set { linearDrive = value; ApplyLiveSettings(); } }
    /// <summary>Spring pulling the own body back to the orientation it was built in (the target is not used).</summary>
    public bool UseAngularDrive { get => useAngularDrive; set { if (useAngularDrive != value) { useAngularDrive = value; Rebuild(); } } }
    public SoftDrive AngularDrive { get => angularDrive; set { angularDrive = value; ApplyLiveSettings(); } }

    /// <summary>Offset of the own body from the built position along the joint's x axis (0 without a linear drive).</summary>
    public float LinearPosition => linearServo != null && linearServo.IsValid ? linearServo.Position : 0f;

    internal override Vector3 LocalSecondaryAxis => secondaryAxis;

    internal override void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, JVector a, JVector x, JVector y)
    {
        var z = JVector.Cross(x, y);
        CreateLinear(world, body1, body2, a, x, y, z);
        CreateAngular(world, body1, body2, x, y, z);
        linearServo = null; angularServo = null;
        if (useLinearDrive)
        {
            linearServo = Add<LinearAxisServo>(world, body1, body2);
            linearServo.Initialize(x, a, a, 0f);
        }
        if (useAngularDrive)
        {
            angularServo = Add<AngularServo>(world, body1, body2);
            angularServo.Initialize();
        }
        ApplyLiveSettings();
    }

    LinearLimit Range(ConfigurableJointMotion m) =>
        m == ConfigurableJointMotion.Free ? Jitter2.Dynamics.Constraints.LinearLimit.Full
        : m == ConfigurableJointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed
        : Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-linearLimit, linearLimit);

    void CreateLinear(World world, JRigidBody b1, JRigidBody b2, JVector a, JVector x, JVector y, JVector z)
    {
        int locked = (xMotion == ConfigurableJointMotion.Locked ? 1 : 0) + (yMotion == ConfigurableJointMotion.Locked ? 1 : 0) + (zMotion == ConfigurableJointMotion.Locked ? 1 : 0);
        if (locked == 3)
        {
            var ball = Add<BallSocket>(world, b1, b2);
            ball.Initialize(a);
            ball.Softness = Softness;
            return;
        }
        if (locked == 2)
        {
            // a point on a line: the one open axis may be free or limited
            var (axis, m) = xMotion != ConfigurableJointMotion.Locked ? (x, xMotion) : yMotion != ConfigurableJointMotion.Locked ? (y, yMotion) : (z, zMotion);
            var line = Add<PointOnLine>(world, b1, b2);
            line.Initialize(axis, a, a, Range(m));
            line.Softness = Softness;
            line.LimitSoftness = Softness;
            return;
        }
        AddPlane(world, b1, b2, a, x, xMotion);
        AddPlane(world, b1, b2, a, y, yMotion);
        AddPlane(world, b1, b2, a, z, zMotion);
    }

    void AddPlane(World world, JRigidBody b1, JRigidBody b2, JVector a, JVector normal, ConfigurableJointMotion m)
    {
        if (m == ConfigurableJointMotion.Free) return;
        var plane = Add<PointOnPlane>(world, b1, b2);
        plane.Initialize(normal, a, a, Range(m));
        plane.Softness = Softness;
    }

    static AngularLimit Swing(ConfigurableJointMotion m, float limit) =>
        m == ConfigurableJointMotion.Free ? Degrees(0f, 180f)
        : m == ConfigurableJointMotion.Locked ? Degrees(0f, 0.5f)
        : Degrees(0f, MathF.Max(0.5f, limit));

    void CreateAngular(World world, JRigidBody b1, JRigidBody b2, JVector x, JVector y, JVector z)
    {
        const ConfigurableJointMotion L = ConfigurableJointMotion.Locked, F = ConfigurableJointMotion.Free;
        if (angularXMotion == L && angularYMotion == L && angularZMotion == L)
        {
            var fixedAngle = Add<FixedAngle>(world, b1, b2);
            fixedAngle.Initialize();
            fixedAngle.Softness = AngularSoftness;
            return;
        }
        var twistLimit = Degrees(MathF.Min(lowAngularXLimit, highAngularXLimit), MathF.Max(lowAngularXLimit, highAngularXLimit));
        if (angularYMotion == L && angularZMotion == L)
        {
            // a hinge about x, free or limited
            var hinge = Add<HingeAngle>(world, b1, b2);
            hinge.Initialize(x, angularXMotion == F ? AngularLimit.Full : twistLimit);
            hinge.Softness = AngularSoftness;
            hinge.LimitSoftness = AngularSoftness;
            return;
        }
        if (angularXMotion != F)
        {
            var twist = Add<TwistAngle>(world, b1, b2);
            if (angularXMotion == L) twist.Initialize(x, x);
            else twist.Initialize(x, x, twistLimit);
            twist.Softness = AngularSoftness;
        }
        if (angularYMotion != F || angularZMotion != F)
        {
            // swinging the x axis toward y turns about z, toward z turns about y
            var cone = Add<EllipticalConeLimit>(world, b1, b2);
            cone.Initialize(x, x, y, Swing(angularZMotion, angularZLimit), Swing(angularYMotion, angularYLimit));
            cone.Softness = AngularSoftness;
        }
    }

    internal override void ApplyLiveSettings()
    {
        if (linearServo != null && linearServo.IsValid)
        {
            linearServo.TargetPosition = float.IsFinite(linearDrive.Target) ? linearDrive.Target : 0f;
            linearServo.Softness = float.IsFinite(linearDrive.Softness) ? MathF.Max(0f, linearDrive.Softness) : 0.01f;
            linearServo.MaximumForce = float.IsFinite(linearDrive.MaximumForce) ? MathF.Max(0f, linearDrive.MaximumForce) : 0f;
            linearServo.Body2.SetActivationState(true);
        }
        if (angularServo != null && angularServo.IsValid)
        {
            angularServo.Softness = float.IsFinite(angularDrive.Softness) ? MathF.Max(0f, angularDrive.Softness) : 0.01f;
            angularServo.MaximumTorque = float.IsFinite(angularDrive.MaximumForce) ? MathF.Max(0f, angularDrive.MaximumForce) : 0f;
            angularServo.Body2.SetActivationState(true);
        }
    }
}
