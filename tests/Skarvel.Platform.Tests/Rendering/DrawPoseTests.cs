/*
 * Checks where objects are drawn when a frame falls between two physics steps.
 * DrawPose.WorldMatrix is given a transform and a blend factor, and the tests compare its result
 * with a pose blended by hand. SteppedBody stands in for a simulated body with two chosen poses,
 * so most cases need no physics; the last one steps a real Rigidbody to show that it follows the
 * same rules.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Rendering;

public sealed class DrawPoseTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A body that stepped from one pose to another; the transform holds the newer one.</summary>
    sealed class SteppedBody : Component, IInterpolatedPose
    {
        public Vector3 From, To;
        public Quaternion FromRotation = Quaternion.Identity, ToRotation = Quaternion.Identity;

        /// <summary>
        /// An alpha of 0 gives the older pose and 1 the newer. Position and rotation are blended
        /// separately.
        /// </summary>
        public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
        {
            position = Vector3.Lerp(From, To, alpha);
            rotation = Quaternion.Slerp(FromRotation, ToRotation, alpha);
        }
    }

    static SteppedBody Body(string name, Vector3 from, Vector3 to, float fromAngle, float toAngle)
    {
        var go = new GameObject(name);
        var body = go.AddComponent<SteppedBody>();
        body.From = from; body.To = to;
        body.FromRotation = Rotation.Euler(0, 0, fromAngle); body.ToRotation = Rotation.Euler(0, 0, toAngle);
        // The transform gets the newer pose, as after a real step. A drawer that ignored the blend
        // would therefore be right only at alpha 1.
        go.Transform.SetPositionAndRotation(to, body.ToRotation);
        return body;
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Parts_on_a_body_are_drawn_moved_rigidly_with_its_blended_pose(float alpha)
    {
        var body = Body("body", new Vector3(0, 0, 0), new Vector3(2, 0, 0), 0f, 90f);
        body.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var wheel = new GameObject("wheel", body.Transform).Transform;
        wheel.LocalPosition = new Vector3(1, 0, 0);

        var pos = Vector3.Lerp(body.From, body.To, alpha);
        var rot = Quaternion.Slerp(body.FromRotation, body.ToRotation, alpha);
        // The body's scale of 2 stretches the wheel's offset from 1 to 2 before the blended
        // rotation turns it. At alpha 0.5 the body is at (1, 0, 0) and the wheel is 2 away from
        // it, turned by half the angle.
        var expectedWheel = pos + Vector3.Transform(new Vector3(2, 0, 0), rot); // local (1,0,0) at scale 2
        Near(expectedWheel, DrawPose.WorldMatrix(wheel, alpha).Translation);
        Near(pos, DrawPose.WorldMatrix(body.Transform, alpha).Translation);
        // the scale is kept
        Near(new Vector3(2f, 2f, 2f), ScaleOf(DrawPose.WorldMatrix(body.Transform, alpha)));
    }

    [Fact]
    public void The_nearest_body_up_the_tree_decides_and_plain_objects_draw_where_they_are()
    {
        var outer = Body("outer", new Vector3(0, 0, 0), new Vector3(10, 0, 0), 0f, 0f);
        var inner = Body("inner", new Vector3(10, 5, 0), new Vector3(10, 6, 0), 0f, 0f);
        // The poses a body reports are in world space, so inner's new parent must not shift them.
        inner.Transform.SetParent(outer.Transform, true);
        var onInner = new GameObject("seat", inner.Transform).Transform;
        onInner.LocalPosition = new Vector3(0, 1, 0);
        var plain = new GameObject("tree").Transform;
        plain.Position = new Vector3(3, 4, 5);

        // Inner is halfway between y = 5 and 6, and the seat sits 1 above it: 5.5 + 1 = 6.5. Outer
        // is also halfway, at x = 5, so an X of 10 shows that its motion was not added.
        Near(new Vector3(10, 6.5f, 0), DrawPose.WorldMatrix(onInner, 0.5f).Translation);
        // Compared exactly, because an object with no body above it should get its own matrix
        // without any blending.
        Assert.Equal(plain.LocalToWorldMatrix, DrawPose.WorldMatrix(plain, 0.5f));
    }

    [Fact]
    public void A_body_reporting_a_broken_pose_is_drawn_at_its_transform()
    {
        // A NaN in From makes the blended X NaN at any alpha, so the drawer has to fall back to
        // the transform, here at (1, 2, 3).
        var body = Body("body", new Vector3(float.NaN, 0, 0), new Vector3(1, 2, 3), 0f, 0f);
        Assert.Equal(body.Transform.LocalToWorldMatrix, DrawPose.WorldMatrix(body.Transform, 0.5f));
    }

    static Vector3 ScaleOf(Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out var s, out _, out _);
        return s;
    }

    [Fact]
    public void A_falling_rigidbody_and_its_parts_are_drawn_between_its_last_two_steps()
    {
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        var decal = new GameObject("decal", ball.Transform).Transform;
        decal.LocalPosition = new Vector3(0f, 0.5f, 0f);
        host.Frames(20);

        // Alpha 0 and 1 read back the two stored poses, so the test needs no fall distance of its
        // own.
        rb.GetInterpolatedPose(0f, out var older, out _);
        rb.GetInterpolatedPose(1f, out var newer, out _);
        // If the ball were at rest both poses would be equal, and the blend checks below would
        // prove nothing.
        Assert.True(older.Y > newer.Y + 1e-3f, $"the ball should be falling: {older} then {newer}");
        Near(newer, ball.Transform.Position);
        Near(Vector3.Lerp(older, newer, 0.25f), DrawPose.WorldMatrix(ball.Transform, 0.25f).Translation);
        // The ball falls without spinning, so the decal's offset of 0.5 can be added unrotated.
        Near(Vector3.Lerp(older, newer, 0.25f) + new Vector3(0f, 0.5f, 0f), DrawPose.WorldMatrix(decal, 0.25f).Translation);
    }
}
