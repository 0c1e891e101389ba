/*
 * Checks that skinning moves each vertex with its weighted bones, using a small two-bone arm whose
 * results can be worked out by hand. Arm builds the mesh, bones and bind poses at rest; a test
 * then changes a transform or a bone, calls Skin, and reads SkinnedVertices, SkinnedNormals or
 * Bounds, all in world space. The bind poses must be taken before anything moves, since they
 * record the rest pose.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, because matrix products and rotations leave small rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    /// <summary>An arm of two bones (root at the origin, elbow 1 up) and three vertices: on the root, on the forearm, and shared half and half.</summary>
    static (SkinnedMeshRenderer skin, Transform root, Transform elbow) Arm()
    {
        var go = new GameObject("arm");
        var root = new GameObject("root", go.Transform).Transform;
        var elbow = new GameObject("elbow", root).Transform;
        elbow.LocalPosition = new Vector3(0f, 1f, 0f);
        var mesh = new Mesh("arm")
        {
            Vertices = [new(0.2f, 0f, 0f), new(0f, 2f, 0f), new(0f, 1.5f, 0f)],
        };
        mesh.Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX];
        mesh.Triangles = [0, 1, 2];
        mesh.BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Pair(0, 0.5f, 1, 0.5f)];
        // A bind pose takes a mesh position into the bone's own space at rest: vertex 1 at (0, 2,
        // 0) becomes (0, 1, 0) under the elbow, which sits 1 up.
        Matrix4x4.Invert(root.LocalToWorldMatrix, out var bindRoot);
        Matrix4x4.Invert(elbow.LocalToWorldMatrix, out var bindElbow);
        mesh.BindPoses = [bindRoot, bindElbow];
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Bones = [root, elbow];
        return (skin, root, elbow);
    }

    [Fact]
    public void Vertices_follow_their_bones_with_blended_weights()
    {
        var (skin, root, elbow) = Arm();
        skin.Skin();
        Near(new Vector3(0f, 2f, 0f), skin.SkinnedVertices[1], "rest pose");

        elbow.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        root.LocalPosition = new Vector3(5f, 0f, 0f);
        skin.Skin();
        Near(new Vector3(5.2f, 0f, 0f), skin.SkinnedVertices[0], "on the root");
        Near(elbow.TransformPoint(new Vector3(0f, 1f, 0f)), skin.SkinnedVertices[1], "on the forearm");
        // The shared vertex, 1.5 up in the mesh, is 1.5 up from the root but only 0.5 up from the
        // elbow; each bone places it separately and the two results are averaged.
        var half = (root.TransformPoint(new Vector3(0f, 1.5f, 0f)) + elbow.TransformPoint(new Vector3(0f, 0.5f, 0f))) * 0.5f;
        Near(half, skin.SkinnedVertices[2], "shared");
        Near(Vector3.Normalize(elbow.TransformDirection(Vector3.UnitX)), skin.SkinnedNormals[1], "forearm normal");
        var bounds = skin.Bounds;
        // Vertices lie on the faces of the box, so a little slack keeps rounding from putting them
        // outside.
        bounds.Expand(1e-4f);
        foreach (var v in skin.SkinnedVertices) Assert.True(bounds.Contains(v), $"{v} lies outside the skinned bounds");
    }

    [Fact]
    public void A_missing_bone_leaves_its_vertices_on_the_renderers_own_transform()
    {
        var (skin, _, _) = Arm();
        skin.Transform.Position = new Vector3(0f, 0f, 3f);
        // Vertex 1 depends on bone 1 alone; with that gone, its mesh position (0, 2, 0) is moved
        // only by the renderer's offset of 3 along Z.
        skin.Bones = [skin.Bones[0], null];
        skin.Skin();
        Near(new Vector3(0f, 2f, 3f), skin.SkinnedVertices[1], "orphaned vertex");
    }

    [Fact]
    public void Hosts_can_skin_with_their_own_drawing_poses()
    {
        var (skin, _, elbow) = Arm();
        var lifted = Matrix4x4.CreateTranslation(0f, 10f, 0f);
        // With row vectors the right-hand matrix applies last, so the lift is added in world
        // space: 2 + 10 = 12.
        skin.Skin(t => t == elbow ? elbow.LocalToWorldMatrix * lifted : t.LocalToWorldMatrix);
        Near(new Vector3(0f, 12f, 0f), skin.SkinnedVertices[1], "forearm at the host's pose");
        Near(new Vector3(0.2f, 0f, 0f), skin.SkinnedVertices[0], "root unchanged");
    }
}
