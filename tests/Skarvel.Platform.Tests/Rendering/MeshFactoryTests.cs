/*
 * Checks the generated meshes for correct facing, size and refusal of unusable input. Make turns a
 * shape's name into a mesh, so one theory can run the same geometric test over basic shapes as
 * well as combined and mirrored ones. The remaining tests compare bounds with the requested
 * dimensions and pass polygons that cannot be extruded.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Rendering;

public sealed class MeshFactoryTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "capsule", "cone", "torus", "star", "combined", "mirrored" };

    /// <summary>
    /// The mirrored case scales X by -1, which reverses the winding of each triangle, so Combine
    /// has to turn them back to pass. In the combined case the sphere is rotated first and then
    /// moved.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2f, 1f, 3f)),
        "sphere" => MeshFactory.Sphere(0.5f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f),
        "capsule" => MeshFactory.Capsule(0.5f, 2f),
        "cone" => MeshFactory.Cone(0.5f, 1f),
        "torus" => MeshFactory.Torus(),
        "star" => MeshFactory.Star(),
        "combined" => MeshFactory.Combine([
            new(MeshFactory.Cube(), Matrix4x4.CreateTranslation(2f, 0f, 0f)),
            new(MeshFactory.Sphere(), Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(-2f, 1f, 0f), Color.Red)]),
        "mirrored" => MeshFactory.Combine([new(MeshFactory.Cone(), Matrix4x4.CreateScale(-1f, 1f, 1f))]),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Back faces are culled when drawing, so every triangle must wind with its front along its
    /// vertex normals: a wrongly wound face would vanish or show the inside of the shape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string shape)
    {
        var m = Make(shape);
        var v = m.Vertices; var n = m.Normals;
        Assert.Equal(v.Length, n.Length);
        var tris = m.Triangles;
        // Twelve indices are four triangles, the fewest that can close a solid.
        Assert.True(tris.Length >= 12 && tris.Length % 3 == 0);
        for (int i = 0; i < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The cross product is twice the triangle's area in length. Triangles that have
            // collapsed to almost nothing have no reliable direction and are skipped.
            if (face.LengthSquared() < 1e-14f) continue;
            var normals = n[a] + n[b] + n[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{shape}: triangle {i / 3} faces against its normals");
        }
        // Combined parts are included, so transforming a mesh must leave its normals at unit
        // length.
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 2);
    }

    [Fact]
    public void Bounds_fit_the_requested_size()
    {
        var box = MeshFactory.Box(new Vector3(2f, 1f, 3f)).Bounds;
        Assert.Equal(new Vector3(2f, 1f, 3f), box.Size);
        Assert.Equal(Vector3.Zero, box.Center);
        var capsule = MeshFactory.Capsule(0.5f, 2f).Bounds;
        // The height includes the round ends: asking for 2 gives 2, not 2 + 2 × 0.5 = 3.
        Assert.Equal(2f, capsule.Size.Y, 3);
        Assert.Equal(1f, capsule.Size.X, 2);
    }

    [Fact]
    public void A_polygon_too_small_or_flat_to_extrude_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MeshFactory.Extrude([Vector2.Zero, Vector2.UnitX], 1f));
        Assert.Throws<ArgumentException>(() => MeshFactory.Extrude([Vector2.Zero, Vector2.UnitX, Vector2.UnitY], 0f));
        // NaN needs its own case because a check such as depth <= 0 is false for it.
        Assert.Throws<ArgumentException>(() => MeshFactory.Extrude([Vector2.Zero, Vector2.UnitX, Vector2.UnitY], float.NaN));
    }
}
