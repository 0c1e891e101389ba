/*
 * Builds a hinge from engine constraints: a ball socket at the anchor, a hinge angle about the
 * axis, and a motor and a servo made only while their flags are on. CreateConstraints makes the
 * set on each build and ends in ApplyLiveSettings, which turns the stored degrees and torques into
 * engine values. Setters that only change values call ApplyLiveSettings directly; those that add
 * or remove a constraint call Rebuild.
 */
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Skarvel.Platform;

/// <summary>
/// Links two bodies at the anchor and lets the own body turn only about <see cref="Joint.Axis"/>
/// (a wheel on its fork, a door on its frame). Optional: limits on the angle, a motor driving the
/// turning speed, and a soft spring pulling toward a target angle.
/// </summary>
public sealed class HingeJoint : Joint
{
    bool useLimits, useMotor, useSpring;
    JointLimits limits = new(-90f, 90f);
    JointMotor motor;
    SoftDrive spring = new(0f, 0.01f, 100f);

    /// <summary>
    /// These stay null before the first build, and the last two also while their flag is off. A
    /// reference can outlive its constraint in the world, so each use checks IsValid as well as
    /// null.
    /// </summary>
    HingeAngle? hinge;
    AngularMotor? motorConstraint;
    TwistServo? springConstraint;

    /// <summary>
    /// The hinge angle constraint exists with or without limits, so switching them only swaps its
    /// range and needs no rebuild.
    /// </summary>
    public bool UseLimits { get => useLimits; set { if (useLimits != value) { useLimits = value; ApplyLiveSettings(); } } }
    public JointLimits Limits { get => limits; set { limits = value; ApplyLiveSettings(); } }
    /// <summary>
    /// The motor constraint exists only while this is on, so a change has to make the joint again.
    /// </summary>
    public bool UseMotor { get => useMotor; set { if (useMotor != value) { useMotor = value; Rebuild(); } } }
    public JointMotor Motor { get => motor; set { motor = value; ApplyLiveSettings(); } }
    public bool UseSpring { get => useSpring; set { if (useSpring != value) { useSpring = value; Rebuild(); } } }
    public SoftDrive Spring { get => spring; set { spring = value; ApplyLiveSettings(); } }

    /// <summary>Angle of the own body about the axis relative to the built pose, degrees (0 when not built).</summary>
    public float Angle => hinge != null && hinge.IsValid ? (float)hinge.Angle.Degree : 0f;

    internal override void CreateConstraints(World world, JRigidBody body1, JRigidBody body2, JVector worldAnchor, JVector worldAxis, JVector worldSecondaryAxis)
    {
        var ball = Add<BallSocket>(world, body1, body2);
        ball.Initialize(worldAnchor);
        ball.Softness = Softness;
        hinge = Add<HingeAngle>(world, body1, body2);
        hinge.Initialize(worldAxis, AngularLimit.Full);
        hinge.Softness = AngularSoftness;
        // Drops references from an earlier build, so a motor or spring that is now off is not
        // updated below.
        motorConstraint = null; springConstraint = null;
        if (useMotor)
        {
            motorConstraint = Add<AngularMotor>(world, body1, body2);
            motorConstraint.Initialize(worldAxis);
        }
        if (useSpring)
        {
            springConstraint = Add<TwistServo>(world, body1, body2);
            springConstraint.Initialize(worldAxis, JAngle.FromDegree(0f));
        }
        ApplyLiveSettings();
    }

    internal override void ApplyLiveSettings()
    {
        // A maximum below the minimum is raised to it: limits of 30 and 10 become 30 and 30, which
        // holds the hinge at 30 degrees.
        if (hinge != null && hinge.IsValid)
            hinge.Limit = useLimits ? Degrees(Math.Clamp(limits.Min, -180f, 180f), Math.Clamp(MathF.Max(limits.Min, limits.Max), -180f, 180f)) : AngularLimit.Full;
        if (motorConstraint != null && motorConstraint.IsValid)
        {
            // The engine takes radians per second, so 90 becomes about 1.571. A target that is not
            // finite becomes 0.
            motorConstraint.TargetVelocity = float.IsFinite(motor.TargetVelocity) ? motor.TargetVelocity * (MathF.PI / 180f) : 0f;
            // An infinite torque becomes 0 here, not unlimited.
            motorConstraint.MaximumTorque = float.IsFinite(motor.MaximumTorque) ? MathF.Max(0f, motor.MaximumTorque) : 0f;
            // Body2 is the own body; it is woken because a sleeping body would not respond to the
            // new values.
            motorConstraint.Body2.SetActivationState(true);
        }
        if (springConstraint != null && springConstraint.IsValid)
        {
            springConstraint.TargetAngle = JAngle.FromDegree(float.IsFinite(spring.Target) ? Math.Clamp(spring.Target, -180f, 180f) : 0f);
            springConstraint.Softness = float.IsFinite(spring.Softness) ? MathF.Max(0f, spring.Softness) : 0.01f;
            springConstraint.MaximumTorque = float.IsFinite(spring.MaximumForce) ? MathF.Max(0f, spring.MaximumForce) : 0f;
            springConstraint.Body2.SetActivationState(true);
        }
    }
}
