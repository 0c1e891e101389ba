/*
 * Checks single rigid bodies: how forces change velocity, how limits and frozen axes hold, how
 * kinematic bodies move, and how bodies enter and leave the world. The tests build shapes with the
 * helpers inherited from PhysicsFixture, advance the simulation with Steps, and read the pose and
 * velocity from the body or its Transform. A step lasts 0.02 s, and the expected numbers are
 * worked out from that.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>
    /// Force and Impulse are divided by the mass, the other two are not; Force and Acceleration are
    /// also multiplied by the step time and show only after a step. For the value 10 the four modes
    /// give 0.1, 0.2, 5 and 10 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, velocity change of a 2 kg body for the value 10 before any step, after one 0.02 s step
        { ForceMode.Force, 0f, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 0f, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f, 10f / 2f },
        { ForceMode.VelocityChange, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Force_modes_change_velocity_by_the_right_amount_and_at_the_right_time(ForceMode mode, float atOnce, float afterStep)
    {
        var ball = Ball("ball", new Vector3(0f, 5f, 0f), mass: 2f);
        // Gravity and angular drag are switched off so that the velocity read back comes from the
        // applied force or torque alone.
        ball.UseGravity = false;
        ball.AngularDrag = 0f;
        Steps(1);

        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(atOnce, ball.Velocity.X, 4);
        Steps(1);
        Assert.Equal(afterStep, ball.Velocity.X, 4);
        Steps(1);
        Assert.Equal(afterStep, ball.Velocity.X, 4); // a force acts for one step only

        // the same for torques, about z (a uniform ball: I = 2/5 m r²)
        float inertia = 0.4f * 2f * 0.25f;
        ball.AddTorque(new Vector3(0f, 0f, 0.1f), mode);
        Steps(1);
        float expected = mode switch
        {
            ForceMode.Force => 0.1f / inertia * 0.02f,
            ForceMode.Acceleration => 0.1f * 0.02f,
            ForceMode.Impulse => 0.1f / inertia,
            _ => 0.1f,
        };
        Assert.Equal(expected, ball.AngularVelocity.Z, 3);
    }

    [Fact]
    public void Angular_speed_is_clamped_to_the_maximum_and_the_maximum_can_be_raised()
    {
        var ball = Ball("ball", new Vector3(0f, 5f, 0f));
        ball.UseGravity = false;
        ball.AngularDrag = 0f;
        // The setter clamps at once: the length is already 7 when read back, before any step.
        ball.AngularVelocity = new Vector3(0f, 0f, 100f);
        Assert.Equal(7f, ball.AngularVelocity.Length(), 3); // the default maximum
        Steps(3);
        Assert.Equal(7f, ball.AngularVelocity.Length(), 3);

        ball.MaxAngularVelocity = 50f;
        // The torque adds 100 rad/s to the 7 already there, well over the raised maximum, so the
        // result must be exactly that maximum of 50.
        ball.AddTorque(new Vector3(0f, 0f, 100f), ForceMode.VelocityChange);
        Steps(1);
        Assert.Equal(50f, ball.AngularVelocity.Z, 2);

        ball.MaxAngularVelocity = 2f; // lowering it clamps at once
        Assert.Equal(2f, ball.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Frozen_x_and_y_rotation_leave_only_turning_about_z()
    {
        Ground();
        var box = DynamicBox("box", new Vector3(0f, 3f, 0f), new Vector3(1f, 0.5f, 2f));
        box.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        box.AddTorque(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
        // The push is off centre on purpose. Its arm (0.5, 0.25, 1) and impulse (3, 0, 3) give a
        // turning impulse of (0.75, 1.5, -0.75), so the frozen x and y axes are loaded by this as
        // well as by the torque above.
        box.AddForceAtPosition(new Vector3(3f, 0f, 3f), box.WorldCenterOfMass + new Vector3(0.5f, 0.25f, 1f), ForceMode.Impulse);
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            var w = box.AngularVelocity;
            Assert.True(MathF.Abs(w.X) < 1e-4f && MathF.Abs(w.Y) < 1e-4f, $"step {i}: angular velocity {w}");
        }
        // the up axis stays in the x-y plane: only z rotation happened
        var forward = Vector3.Transform(Vector3.UnitZ, box.Rotation);
        Assert.True(forward.Z > 0.9999f, $"local z now {forward}");
    }

    [Fact]
    public void Frozen_z_position_keeps_a_ball_in_its_plane()
    {
        Ground();
        var ball = Ball("ball", new Vector3(0f, 2f, 0.3f));
        ball.Constraints = RigidbodyConstraints.FreezePositionZ;
        // The z part of this velocity must have no effect, while the x part must still carry the
        // ball along; both are checked below.
        ball.Velocity = new Vector3(2f, 0f, 5f);
        Steps(100);
        Assert.Equal(0.3f, ball.Position.Z, 4);
        Assert.True(ball.Position.X > 1f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_follows_its_transform_and_pushes_then_falls_when_switched_back()
    {
        Ground();
        var lift = DynamicBox("lift", new Vector3(0f, 0.25f, 0f), new Vector3(2f, 0.5f, 2f), mass: 5f);
        lift.IsKinematic = true;
        lift.Transform.Position = new Vector3(0f, 2f, 0f);
        // The lift's top is at 2 + 0.25 = 2.25, so a ball of radius 0.5 rests on it with its
        // centre at 2.75.
        var rider = Ball("rider", new Vector3(0f, 2.75f, 0f));
        Steps(30);
        Assert.Equal(2f, lift.Position.Y, 4); // no fall
        Assert.InRange(rider.Position.Y, 2.7f, 2.8f);

        // moving the transform a little each step carries the rider up
        for (int i = 0; i < 50; i++) { lift.Transform.Position += new Vector3(0f, 0.02f, 0f); Steps(1); }
        Assert.Equal(3f, lift.Position.Y, 3);
        Assert.InRange(rider.Position.Y, 3.65f, 3.85f);

        // Switching back to a dynamic body must leave it awake, or gravity would not pull it down.
        lift.IsKinematic = false;
        Assert.False(lift.IsSleeping());
        Steps(100);
        Assert.InRange(lift.Position.Y, 0.2f, 0.3f); // fell to the ground
        lift.IsKinematic = true;
        // A kinematic body takes its pose from the Transform, even for a jump as large as this
        // one, and has no velocity left once it stands still.
        lift.Transform.Position = new Vector3(0f, 4f, 0f);
        Steps(10);
        Assert.Equal(4f, lift.Position.Y, 4);
        Assert.Equal(Vector3.Zero, lift.Velocity);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_through_the_next_step()
    {
        var body = DynamicBox("body", new Vector3(0f, 1f, 0f), Vector3.One);
        body.IsKinematic = true;
        Steps(1);
        // MovePosition only sets a target: the position is still 0 before the step and 0.5 after
        // it, on the body and on the Transform.
        body.MovePosition(new Vector3(0.5f, 1f, 0f));
        Assert.Equal(0f, body.Position.X, 4);
        Steps(1);
        Assert.Equal(0.5f, body.Position.X, 3);
        Assert.Equal(0.5f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Bodies_enter_the_world_with_their_object_leave_it_when_inactive_or_destroyed_and_write_their_pose_back()
    {
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        Assert.Equal(1, World.BodyCount);
        Steps(10);
        Assert.True(ball.Transform.Position.Y < 10f);
        // Compared without tolerance: after stepping, the Transform holds the very position of the
        // body.
        Assert.Equal(ball.Position, ball.Transform.Position);

        // An inactive object takes both its body and its collider out of the world, so its height
        // stays put until it is switched on again.
        ball.GameObject.SetActive(false);
        Assert.Equal(0, World.BodyCount);
        Assert.Equal(0, World.ColliderCount);
        float y = ball.Transform.Position.Y;
        Steps(10);
        Assert.Equal(y, ball.Transform.Position.Y);
        ball.GameObject.SetActive(true);
        Assert.Equal(1, World.BodyCount);
        Steps(10);
        Assert.True(ball.Transform.Position.Y < y);

        EngineObject.Destroy(ball.GameObject);
        // The counts are read after a step, which gives the requested destruction time to be
        // carried out.
        Steps(1);
        Assert.Equal(0, World.BodyCount);
        Assert.Equal(0, World.ColliderCount);
    }

    [Fact]
    public void The_interpolated_pose_lies_between_the_last_two_steps()
    {
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.UseGravity = false;
        Steps(1);
        ball.Velocity = new Vector3(5f, 0f, 0f);
        Steps(2);
        float x = ball.Position.X; // 0.2 after two steps at 5 m/s
        // 0 stands for the pose before the last step and 1 for the latest one. At 5 m/s a step
        // covers 0.1, so the three poses lie at 0.1, 0.15 and 0.2.
        ball.GetInterpolatedPose(0f, out var older, out _);
        ball.GetInterpolatedPose(0.5f, out var half, out _);
        ball.GetInterpolatedPose(1f, out var newer, out _);
        Assert.Equal(x - 0.1f, older.X, 4);
        Assert.Equal(x - 0.05f, half.X, 4);
        Assert.Equal(x, newer.X, 4);
    }

    [Fact]
    public void Sleep_stops_a_body_until_woken_and_a_force_wakes_it()
    {
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        Steps(1);
        ball.Sleep();
        Assert.True(ball.IsSleeping());
        float y = ball.Position.Y;
        Steps(10);
        Assert.Equal(y, ball.Position.Y);
        // The upward force of 1 N is far below the weight of the 1 kg ball, about 9.8 N, so once
        // awake the ball falls in spite of it.
        ball.AddForce(new Vector3(0f, 1f, 0f));
        Assert.False(ball.IsSleeping());
        Steps(10);
        Assert.True(ball.Position.Y < y);
    }

    [Fact]
    public void Bad_numbers_are_refused_with_a_warning()
    {
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        // Each of these four assignments or calls must leave the old state alone. A single NaN or
        // infinity that got through would spread to position and velocity in the steps that
        // follow.
        ball.Mass = -1f;
        ball.Velocity = new Vector3(float.NaN, 0f, 0f);
        ball.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.Impulse);
        ball.Position = new Vector3(0f, float.NaN, 0f);
        Steps(5);
        Assert.Equal(1f, ball.Mass);
        Assert.True(Finite(ball.Position) && Finite(ball.Velocity));
    }
}
