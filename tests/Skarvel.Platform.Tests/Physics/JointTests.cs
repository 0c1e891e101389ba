/*
 * Checks the joints that tie a body to another body or to a fixed point in the world: fixed, hinge
 * and configurable. A test places the bodies, adds the joint to one of them, sets its anchor,
 * axes, limits or drives, and then steps the world while watching for drift. The pose in which the
 * joint is set up is its rest pose, from which angles and offsets are measured. Joints without a
 * ConnectedBody hold on to the world. The tolerances leave room for the small errors of a step by
 * step solver.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Physics;

public sealed class JointTests : PhysicsFixture
{
    static float Degrees(float radians) => radians * 180f / MathF.PI;

    [Fact]
    public void A_fixed_joint_keeps_two_overlapping_bodies_together_through_a_fall_and_a_landing()
    {
        Ground();
        var a = DynamicBox("a", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f));
        var b = DynamicBox("b", new Vector3(0.8f, 3.3f, 0f), new Vector3(1f, 1f, 1f), mass: 3f); // overlaps a
        var joint = a.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = b;
        // The spin makes the joined pair tumble, so the joint is tested under rotation and not
        // only in a straight fall.
        b.AngularVelocity = new Vector3(0f, 0f, 3f);
        var offset = b.Position - a.Position;

        Steps(150);

        Assert.True(joint.IsBuilt);
        Assert.Equal(1, World.JointCount);
        // Body a starts unrotated, so the first offset is also the offset in its own frame.
        // Turning it by the current rotation gives the place where b should be now.
        Assert.True(Vector3.Distance(b.Position - a.Position, Vector3.Transform(offset, a.Rotation)) < 0.03f, $"offset drifted to {b.Position - a.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.999f);
        Assert.True(a.Position.Y < 1.5f && Finite(a.Position)); // landed, and the overlapping pair did not push apart
    }

    [Fact]
    public void A_hinge_to_the_world_swings_about_its_axis_only_and_keeps_its_anchor()
    {
        var arm = DynamicBox("arm", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        var hinge = arm.GameObject.AddComponent<HingeJoint>();
        // The arm is 2 long and centred at x = 1, so this local point is its left end, at (0, 5,
        // 0) in the world, where it must stay during the swing.
        hinge.Anchor = new Vector3(-1f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;

        float lowest = 0f;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            var end = arm.Transform.TransformPoint(new Vector3(-1f, 0f, 0f));
            Assert.True(Vector3.Distance(end, new Vector3(0f, 5f, 0f)) < 0.02f, $"step {i}: anchor at {end}");
            var w = arm.AngularVelocity;
            Assert.True(MathF.Abs(w.X) < 1e-3f && MathF.Abs(w.Y) < 1e-3f, $"step {i}: angular velocity {w}");
            // The arm starts level at angle 0 and gravity swings it to negative angles, so the
            // minimum tells how far down it came.
            lowest = MathF.Min(lowest, hinge.Angle);
        }
        Assert.True(lowest < -80f, $"swung down to only {lowest}°");
    }

    [Fact]
    public void Hinge_limits_stop_the_swing()
    {
        var arm = DynamicBox("arm", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        var hinge = arm.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 30f);
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            // The limit is 30 degrees either way; 3 more are allowed for the moment when the arm
            // runs into the stop.
            Assert.InRange(hinge.Angle, -33f, 33f);
        }
        // Proves that the arm did swing down to its stop. A hinge that never moved would pass the
        // range check above.
        Assert.True(hinge.Angle < -25f);
    }

    [Fact]
    public void A_hinge_motor_spins_a_wheel_at_its_target_speed_and_can_be_changed_while_running()
    {
        var hub = DynamicBox("hub", new Vector3(0f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), mass: 10f);
        hub.IsKinematic = true;
        var wheel = Ball("wheel", new Vector3(0f, 5f, 0f), radius: 0.4f);
        var hinge = wheel.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = hub;
        hinge.Axis = Vector3.UnitZ;
        hinge.UseMotor = true;
        // The motor speed is in degrees per second and AngularVelocity in radians, so -180 is
        // expected as -π and 360 later as 2π.
        hinge.Motor = new JointMotor(-180f, 50f);
        // The default maximum is 7 rad/s, hardly above the 6.28 of the second target, so the cap
        // is raised to keep it out of the measurement.
        wheel.MaxAngularVelocity = 20f;

        Steps(30);
        Assert.Equal(-MathF.PI, wheel.AngularVelocity.Z, 1);
        Assert.True(Vector3.Distance(wheel.Position, hub.Position) < 0.02f);

        // Set while the wheel is turning the other way: the new target must be taken up by the
        // joint already built.
        hinge.Motor = new JointMotor(360f, 50f);
        Steps(30);
        Assert.Equal(2f * MathF.PI, wheel.AngularVelocity.Z, 1);
    }

    [Fact]
    public void A_hinge_spring_pulls_back_to_its_target_angle()
    {
        var arm = DynamicBox("arm", new Vector3(1f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f));
        // Without gravity the spring has no load to carry, so the arm should settle at the target
        // itself and not below it.
        arm.UseGravity = false;
        var hinge = arm.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseSpring = true;
        // The first value is the target angle, 40 degrees, around which the final range of 35 to
        // 45 is laid.
        hinge.Spring = new SoftDrive(40f, 0.01f, 100f);
        arm.AngularDrag = 2f;
        Steps(200);
        Assert.InRange(hinge.Angle, 35f, 45f);
    }

    [Fact]
    public void A_configurable_slider_with_a_soft_drive_acts_as_a_suspension_within_its_limit()
    {
        // a fork sliding vertically under a fixed chassis point, held up by a soft spring
        var fork = DynamicBox("fork", new Vector3(0f, 4f, 0f), new Vector3(0.2f, 0.6f, 0.2f), mass: 2f);
        var joint = fork.GameObject.AddComponent<ConfigurableJoint>();
        // The joint's own x axis points up, so XMotion and the linear limit govern the vertical
        // travel, which is read from Position.Y below.
        joint.Axis = Vector3.UnitY;
        joint.SecondaryAxis = Vector3.UnitX;
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = 0.2f;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.UseLinearDrive = true;
        joint.LinearDrive = new SoftDrive(0f, 0.02f, 1000f);

        var sag = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            // The travel ends 0.2 below the start at 4, with 0.02 of tolerance. The narrow upper
            // bound shows that the drive does not lift the fork above its rest point.
            Assert.InRange(fork.Position.Y, 4f - 0.22f, 4f + 0.01f);
            Assert.InRange(fork.Position.X, -0.01f, 0.01f);
            sag.Add(4f - fork.Position.Y);
        }
        Assert.True(sag[^1] > 0.001f && sag[^1] < 0.2f, $"settled {sag[^1]} below its rest point");
        // Compares the last sag with the one 19 steps earlier, 0.38 s before, so a fork still
        // bouncing would be noticed.
        Assert.True(MathF.Abs(sag[^1] - sag[^20]) < 0.005f, "not settled");

        // without the spring it drops to the end of its travel
        joint.UseLinearDrive = false;
        Steps(100);
        // With the drive off the limit alone carries the fork, at 4 - 0.2 = 3.8.
        Assert.InRange(fork.Position.Y, 4f - 0.22f, 4f - 0.18f);
    }

    [Fact]
    public void A_configurable_ball_joint_with_swing_limits_holds_a_limb_within_its_cone()
    {
        var hips = DynamicBox("hips", new Vector3(0f, 5f, 0f), new Vector3(0.4f, 0.3f, 0.3f), mass: 10f);
        hips.IsKinematic = true;
        var leg = DynamicBox("leg", new Vector3(0.5f, 5f, 0f), new Vector3(0.8f, 0.15f, 0.15f), mass: 3f);
        var joint = leg.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = hips;
        // The leg's centre is at x = 0.5, so this anchor lies at 0.5 - 0.4 = 0.1 in the world, the
        // point checked in the loop.
        joint.Anchor = new Vector3(-0.4f, 0f, 0f);
        joint.Axis = Vector3.UnitX; // along the leg
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = -10f; joint.HighAngularXLimit = 10f;
        joint.AngularYMotion = ConfigurableJointMotion.Limited;
        joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.AngularYLimit = joint.AngularZLimit = 40f;

        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            var along = Vector3.Transform(Vector3.UnitX, leg.Rotation);
            // The hips never turn, so the x part of the leg's direction is the cosine of its swing
            // from the start pose. Rounding can push it just past 1, where Acos would return NaN,
            // hence the clamp.
            float swing = Degrees(MathF.Acos(Math.Clamp(along.X, -1f, 1f)));
            // The swing limits are 40 degrees; 4 more are allowed for overshoot.
            Assert.True(swing < 44f, $"step {i}: swung {swing}°");
            Assert.True(Vector3.Distance(joint.WorldAnchor, new Vector3(0.1f, 5f, 0f)) < 0.03f, $"step {i}: anchor at {joint.WorldAnchor}");
        }
    }

    [Fact]
    public void A_joint_breaks_once_when_pulled_harder_than_its_break_force_and_lets_go()
    {
        var weak = DynamicBox("weak", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        var strong = DynamicBox("strong", new Vector3(3f, 5f, 0f), Vector3.One, mass: 10f);
        var weakJoint = weak.GameObject.AddComponent<FixedJoint>();
        weakJoint.BreakForce = 50f;   // the box weighs 98 N
        var strongJoint = strong.GameObject.AddComponent<FixedJoint>();
        strongJoint.BreakForce = 500f;
        int breaks = 0; float breakingForce = 0f;
        // The handler counts its calls, because the event must come once and not again in the
        // steps after the break.
        weakJoint.Broken += (j, f) => { breaks++; breakingForce = f; };

        Steps(60);

        Assert.True(weakJoint.IsBroken);
        Assert.Equal(1, breaks);
        Assert.True(breakingForce > 50f);
        Assert.True(weak.Position.Y < 4f);
        Assert.False(strongJoint.IsBroken);
        Assert.Equal(5f, strong.Position.Y, 1);
        // A joint at rest carries the full weight of its box, 10 kg or about 98 N, which lies
        // between the two break forces.
        Assert.InRange(strongJoint.CurrentForce.Length(), 80f, 120f);
    }

    [Fact]
    public void A_joint_lets_go_while_disabled_and_pulls_back_to_its_rest_pose_when_enabled_again_or_when_its_body_returns()
    {
        var box = DynamicBox("box", new Vector3(0f, 5f, 0f), Vector3.One);
        var joint = box.GameObject.AddComponent<FixedJoint>();
        Steps(10);
        Assert.Equal(5f, box.Position.Y, 2);

        joint.Enabled = false;
        Steps(15);
        // 15 steps are 0.3 s, in which a free box falls about 0.44, from 5 to near 4.56.
        Assert.True(box.Position.Y < 4.7f);
        Assert.Equal(0, World.JointCount);

        joint.Enabled = true;
        Steps(50);
        // The rest pose outlives the time spent disabled: the box is pulled back up to 5 and not
        // held where it had fallen to.
        Assert.Equal(5f, box.Position.Y, 1);

        box.Enabled = false;
        Assert.Equal(0, World.JointCount);
        // The box is moved while its body is out of the world. On return the joint is rebuilt with
        // its old rest pose, so the box goes back to 5 and does not stay at 4.
        box.Transform.Position = new Vector3(0f, 4f, 0f);
        box.Enabled = true;
        Steps(50);
        Assert.Equal(1, World.JointCount);
        Assert.Equal(5f, box.Position.Y, 1);

        // a new rest pose on request
        joint.ResetRestPose();
        box.Position = new Vector3(1f, 3f, 0f);
        box.Velocity = Vector3.Zero;
        // The reset has to come after the move, since it takes the pose of that moment as the new
        // rest pose. With only the earlier call the box would be drawn back to about (0, 5, 0).
        joint.ResetRestPose();
        Steps(30);
        Assert.Equal(3f, box.Position.Y, 1);
        Assert.Equal(1f, box.Position.X, 1);
    }
}
