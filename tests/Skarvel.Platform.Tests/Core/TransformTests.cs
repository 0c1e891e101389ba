/*
 * Checks rotation conversion and the parent and child arithmetic of transforms. The tests set a
 * pose through one property and read it back through another, comparing vectors by distance
 * because the results carry rounding errors.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 35f)]
    [InlineData(0f, 0f, 325f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 90f, 0f)]
    [InlineData(0f, 270f, 180f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        var back = Rotation.Euler(e);
        var q = Rotation.Euler(x, y, z);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. The rotations are compared and not the angles, since different angles can
        // give the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e}");
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void A_negative_z_angle_reads_back_wrapped()
    {
        var t = new GameObject("t").Transform;
        // Angles read back from 0 to 360, so -35 becomes 360 - 35 = 325.
        t.EulerAngles = new Vector3(0, 0, -35f);
        Assert.Equal(325f, t.EulerAngles.Z, 3);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(1, 0, 0);
        child.SetParent(parent);
        parent.Position = new Vector3(0, 5, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        // The child's local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees about z to (0,
        // 2, 0) and moved up by 5, which gives (0, 7, 0).
        Near(new Vector3(0, 7, 0), child.Position);
        Near(new Vector3(0, 7, 0), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));

        // Leaving the parent keeps the world pose, so the parent's turn and scale move into the
        // child's local values.
        child.SetParent(null);
        Near(new Vector3(0, 7, 0), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }
}
