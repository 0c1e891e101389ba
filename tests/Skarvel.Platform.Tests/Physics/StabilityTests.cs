/*
 * Checks that the simulation stays finite, contained and repeatable under awkward input.
 * StabilityTests runs on the shared fixture and covers long resting contact, a ball fast enough to
 * skip a thin plate, and shapes whose size or position cannot be simulated. DeterminismTests
 * builds its own host instead, because it needs two complete engine runs inside one test, and
 * compares their final poses as text.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Physics;

public sealed class StabilityTests : PhysicsFixture
{
    [Fact]
    public void A_ball_locked_to_the_side_view_plane_rests_on_a_box_for_a_long_time_without_going_bad()
    {
        Ground();
        var ball = Ball("ball", new Vector3(0f, 0.6f, 0f));
        // Leaves movement in X and Y and rotation about Z free, so both bodies can still roll in
        // the side view.
        ball.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionZ;
        var capsuleObject = new GameObject("capsule");
        capsuleObject.Transform.Position = new Vector3(3f, 0.6f, 0f);
        capsuleObject.AddComponent<CapsuleCollider>();
        var capsule = capsuleObject.AddComponent<Rigidbody>();
        capsule.Constraints = ball.Constraints;

        for (int i = 0; i < 1500; i++) // 30 s
        {
            Steps(1);
            // Checked after each step, so a failure names the step at which the first bad number
            // appeared.
            foreach (var rb in new[] { ball, capsule })
                Assert.True(Finite(rb.Position) && Finite(rb.Velocity) && Finite(rb.AngularVelocity), $"step {i}: {rb.Name} at {rb.Position}");
        }
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        // The range is wider than the ball's because the height of a capsule's centre depends on
        // how far it has tipped about the free Z axis.
        Assert.InRange(capsule.Position.Y, 0.45f, 1.05f);
    }

    [Fact]
    public void A_fast_falling_ball_does_not_pass_through_a_thin_box()
    {
        Box("plate", new Vector3(0f, 0f, 0f), new Vector3(4f, 0.1f, 4f));
        var ball = Ball("ball", new Vector3(0f, 20f, 0f), radius: 0.3f);
        ball.ContinuousCollision = true;
        ball.Velocity = new Vector3(0f, -80f, 0f); // 1.6 per step, far more than the plate is thick
        Steps(100);
        // The plate's top is at 0.05 and the radius is 0.3, so the resting height is 0.35. A ball
        // that had tunnelled through would be far below zero.
        Assert.InRange(ball.Position.Y, 0.25f, 0.4f);
    }
    /// <summary>
    /// The first value also becomes the object's name, which the test looks for in the error text.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> UnusableShapes => new()
    {
        // name, where the box sits, its size, whether it is on a moving body
        { "huge static box", new Vector3(0f, -5f, 0f), new Vector3(3e38f, 3e38f, 6f), false },
        { "box wider than the world allows", new Vector3(0f, -5f, 0f), new Vector3(2e5f, 1f, 6f), false },
        { "static box at NaN", new Vector3(float.NaN, 0f, 0f), new Vector3(1f, 1f, 1f), false },
        { "static box of infinite height", new Vector3(0f, -5f, 0f), new Vector3(1f, float.PositiveInfinity, 1f), false },
        { "huge box on a body", new Vector3(0f, 5f, 0f), new Vector3(1e30f, 1f, 1f), true },
        { "body far beyond the world", new Vector3(1e9f, 5f, 0f), new Vector3(1f, 1f, 1f), true },
    };

    [Theory]
    [MemberData(nameof(UnusableShapes))]
    public void A_NaN_or_oversized_shape_is_left_out_with_an_error_naming_its_object_and_the_world_steps_on(string name, Vector3 at, Vector3 size, bool dynamic)
    {
        var errors = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // MessageLogged is static, so the finally block has to remove the handler or it would go
        // on collecting messages from later tests.
        Debug.MessageLogged += Sink;
        try
        {
            Ground();
            var ball = Ball("ball", new Vector3(0f, 2f, 0f));
            var holder = new GameObject("Track");
            var bad = Box(name, at, size);
            // Parenting comes before the first step, so the error can give the full path, such as
            // 'Track/huge static box'.
            bad.Transform.SetParent(holder.Transform);
            if (dynamic) bad.AddComponent<Rigidbody>();
            Steps(50);
            Assert.Contains(errors, e => e.Contains("'Track/" + name + "'", StringComparison.Ordinal) && e.Contains("left out of the world", StringComparison.Ordinal));
            Assert.Single(errors); // told once, not every step
            Assert.True(Finite(ball.Position) && ball.Position.Y is > 0.3f and < 0.7f, $"the ball rests on the ground: {ball.Position}");
            // The ground ends at x = 20, so a hit at x = 50 could come only from the bad shape. A
            // box 2e5 wide, for one, would reach that far.
            Assert.False(World.Raycast(new Vector3(50f, 100f, 0f), -Vector3.UnitY, out _, 200f), "nothing of the bad shape is in the world");
        }
        finally { Debug.MessageLogged -= Sink; }
    }
}

/// <summary>
/// Kept off PhysicsFixture so that each run creates and disposes an engine of its own.
/// </summary>
public sealed class DeterminismTests
{
    /// <summary>A bike-like group on a bumpy track among loose props; returns every body's final pose, bit for bit.</summary>
    static string RunScene()
    {
        Debug.ConsoleEnabled = false;
        // Disposed when the method returns, so the second run starts only after the first engine
        // is gone.
        using var host = new HeadlessHost(s => s.Register("Empty", _ => { }));
        host.LoadScene("Empty");
        Time.TimeScale = 1f;
        host.FrameTime = Time.FixedDeltaTime;
        for (int i = 0; i < 40; i++)
        {
            var box = new GameObject("track" + i);
            // Boxes 2.6 wide at a spacing of 2.5 overlap by about 0.1, which keeps the uneven
            // track free of gaps.
            box.Transform.Position = new Vector3(i * 2.5f, -0.5f + 0.15f * MathF.Sin(i * 0.7f), 0f);
            box.Transform.RotationWorld = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * MathF.Sin(i * 1.3f));
            box.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 1f, 4f);
        }
        var bodies = new List<Rigidbody>();
        var chassis = new GameObject("chassis");
        chassis.Transform.Position = new Vector3(2f, 1.2f, 0f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.4f, 0.4f);
        var body = chassis.AddComponent<Rigidbody>();
        body.Mass = 120f;
        bodies.Add(body);
        foreach (var x in new[] { 1.35f, 2.65f })
        {
            var wheel = new GameObject("wheel");
            wheel.Transform.Position = new Vector3(x, 0.75f, 0f);
            wheel.AddComponent<SphereCollider>().Radius = 0.35f;
            var rb = wheel.AddComponent<Rigidbody>();
            rb.Mass = 15f;
            var hinge = wheel.AddComponent<HingeJoint>();
            hinge.ConnectedBody = body;
            hinge.Axis = Vector3.UnitZ;
            // Only the wheel at 1.35 is driven; the one at 2.65 turns freely on its hinge.
            hinge.UseMotor = x < 2f;
            hinge.Motor = new JointMotor(-600f, 300f);
            bodies.Add(rb);
        }
        for (int i = 0; i < 12; i++)
        {
            var prop = new GameObject("prop" + i);
            // i % 3 cycles through heights 1.5, 2 and 2.5 and depths -0.5, 0 and 0.5, so the props
            // differ in how they meet the track.
            prop.Transform.Position = new Vector3(6f + i * 3f, 1.5f + i % 3 * 0.5f, (i % 3 - 1) * 0.5f);
            if (i % 2 == 0) prop.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            else prop.AddComponent<SphereCollider>().Radius = 0.3f;
            bodies.Add(prop.AddComponent<Rigidbody>());
        }
        foreach (var rb in bodies) rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionZ;
        host.Frames(400);
        // The R format round-trips a float, so equal text means equal values. Position Z and
        // rotation X and Y are left out because the constraints freeze them.
        return string.Join(";", bodies.Select(rb => $"{rb.Position.X:R},{rb.Position.Y:R},{rb.Rotation.Z:R},{rb.Rotation.W:R}"));
    }

    [Fact]
    public void The_same_scene_run_twice_moves_bit_for_bit_the_same()
    {
        var first = RunScene();
        var second = RunScene();
        Assert.Equal(first, second);
    }
}
