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
        ball.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionZ;
        var capsuleObject = new GameObject("capsule");
        capsuleObject.Transform.Position = new Vector3(3f, 0.6f, 0f);
        capsuleObject.AddComponent<CapsuleCollider>();
        var capsule = capsuleObject.AddComponent<Rigidbody>();
        capsule.Constraints = ball.Constraints;

        for (int i = 0; i < 1500; i++) // 30 s
        {
            Steps(1);
            foreach (var rb in new[] { ball, capsule })
                Assert.True(Finite(rb.Position) && Finite(rb.Velocity) && Finite(rb.AngularVelocity), $"step {i}: {rb.Name} at {rb.Position}");
        }
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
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
        Assert.InRange(ball.Position.Y, 0.25f, 0.4f);
    }
}
