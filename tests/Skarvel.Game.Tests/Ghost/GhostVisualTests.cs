/*
 * Tests the visible side of ghosts: building plain and skinned visuals from an id, binding a skin
 * to its skeleton, recording and replaying a rider with its bones, and copying a replay container.
 * Each test opens a GhostTestWorld and calls MakeTool before it builds visuals. Destroyed objects
 * are counted only after another Host.Frame, since destruction takes effect with the frame.
 * Searches include inactive objects because visuals start out inactive.
 */
using System.Numerics;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

public sealed class GhostVisualTests
{
    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code, and no finer hash could promise that
        /// for two nearby vectors, so all of them get 0.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// A skinned template whose skeleton lists its nodes out of tree order, has an inactive bone, a
    /// node that is not a bone and one whose position lies past the bone count.
    /// </summary>
    static void RegisterOddSkin()
    {
        Templates.Register("Wraithkit/Odd", () =>
        {
            var go = new GameObject("Odd");
            var skin = go.AddComponent<SkinnedMeshRenderer>();
            var g = go.AddComponent<Ghostable>();
            g.id = "Odd";
            g.isSkinned = true;
            g.skinnedMeshRender = skin;
            return go;
        });
        Templates.Register("Wraithkit/Bones-Odd", () =>
        {
            // Position is the slot a node takes in the skin's bone array, and size, set on the
            // root, is the slot count. With size 3, A, B and Root fill slots 0, 1 and 2, while
            // Helper at -1 and Extra at 3 fall outside and are left out.
            GameObject Node(string name, Transform? parent, int position, int size = 0)
            {
                var n = new GameObject(name, parent);
                var b = n.AddComponent<GhostBone>();
                b.position = position;
                b.size = size;
                var m = n.AddComponent<Ghostable>();
                m.id = name;
                m.isBone = true;
                return n;
            }
            var root = Node("Root", null, 2, size: 3);
            var a = Node("A", root.Transform, 0);
            Node("B", a.Transform, 1).SetActive(false);
            Node("Helper", root.Transform, -1);
            Node("Extra", root.Transform, 3);
            return root;
        });
    }

    [Fact]
    public void A_plain_visual_draws_the_id_mesh_with_its_materials_in_order_and_warns_once_for_missing_ones()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        // The missing material sits in the middle to show that its slot stays null instead of the
        // next one moving up. Two visuals ask for it, yet one warning is expected.
        var mats = new List<string> { WraithkitAssets.WheelMaterial, "Wraithkit/Materials/Nope", WraithkitAssets.BodyMaterial };
        var a = Ghostable.InstantiateSavedMesh(WraithkitAssets.WheelId, mats, false);
        var b = Ghostable.InstantiateSavedMesh(WraithkitAssets.WheelId, mats, false);
        var renderer = a.GetComponent<MeshRenderer>()!;
        Assert.Same(renderer, a.GetComponent<Ghostable>()!.meshRender);
        Assert.Same(GhostAssets.LoadMesh("Wraithkit/" + WraithkitAssets.WheelId), renderer.Mesh);
        Assert.Same(renderer.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(new[] { "Ghost wheel", null, "Ghost body" }, renderer.SharedMaterials.Select(m => m?.Name));
        Assert.Single(world.Warnings, w => w.Contains("Wraithkit/Materials/Nope"));

        // An unknown id still yields a visual, with a null mesh and a warning, and a null material
        // list is accepted.
        var unknown = Ghostable.InstantiateSavedMesh("NoSuchPart", null, false);
        Assert.Null(unknown.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Contains(world.Warnings, w => w.Contains("Wraithkit/NoSuchPart"));
    }

    [Fact]
    public void A_skinned_visual_binds_its_skin_to_the_skeleton_nodes_by_bone_position()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        RegisterOddSkin();
        var visual = Ghostable.InstantiateSavedMesh("Odd", new List<string> { WraithkitAssets.RiderMaterial }, true);
        Assert.Equal("Ghost - Odd", visual.Name);
        Assert.False(visual.ActiveSelf);
        Assert.Equal("Odd", visual.GetComponent<GhostObject>()!.ghostId);
        var skin = visual.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(new[] { "A", "B", "Root" }, skin.Bones.Select(b => b!.Name));
        Assert.Equal("Root", skin.RootBone!.Name);
        // The skeleton hangs beside the visual under the ghost parent, not inside it, so
        // DestroyVisual has to remove it separately, as the end of this test checks.
        Assert.Same(GhostTool.ghostParent, skin.RootBone.Parent);
        Assert.Equal(new[] { "A", "B", "Root" }, visual.GetComponent<Ghostable>()!.bones.Select(b => b.id));
        Assert.Equal("Ghost rider", skin.SharedMaterial!.Name);

        Ghostable.DestroyVisual(visual);
        world.Host.Frame();
        Assert.Empty(GameObject.FindObjectsOfType<GhostBone>(includeInactive: true));
    }

    /// <summary>A live rider (built like a ghost visual, then shown) recorded with its bones for a few samples.</summary>
    static (Ghostable rider, GhostRecordContainer recording) RecordRider(GhostTestWorld world)
    {
        var visual = Ghostable.InstantiateSavedMesh(WraithkitAssets.RiderId, new List<string> { WraithkitAssets.RiderMaterial }, true);
        // A fresh visual is inactive and under the ghost parent, so it is detached and shown to
        // act as a live object.
        visual.Transform.SetParent(null);
        visual.SetActive(true);
        var rider = visual.GetComponent<Ghostable>()!;
        GhostTool.startRecording(rider, "riderRun");
        // A frame lasts 0.02 s and a sample falls on every eleventh, so 33 frames give samples at
        // 0, 0.22, 0.44 and 0.66, four per track. The pose is changed before each frame so that
        // the frame's sample sees it.
        for (int i = 0; i < 33; i++)
        {
            rider.Transform.Position += new Vector3(0.1f, 0, 0);
            rider.bones[2].Transform.LocalPosition = new Vector3(0.05f, 0.45f + 0.01f * i, 0);
            world.Host.Frame();
        }
        GhostTool.stopRecording("riderRun");
        return (rider, GhostDataHandler.SaveCache["riderRun"]);
    }

    [Fact]
    public void A_recorded_skinned_rider_replays_with_its_bones_moving_the_skeleton_of_the_copy()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var (rider, recording) = RecordRider(world);
        Assert.Equal(1 + WraithkitAssets.RiderBoneCount, recording.recordCollection.Count);
        Assert.All(recording.recordCollection, r => Assert.Equal(4, r.ghostMovements.Count));
        Assert.True(GhostDataHandler.SaveGhost("riderRun", recording));
        // the head bone's third raw sample (bone tracks are played as recorded, not rebuilt)
        float headY = recording.recordCollection[3].ghostMovements.ValueAt(2).position.Y;

        string id = GhostTool.loadReplay("riderRun")!;
        var replay = GhostReplayHandler.recordedObjects.Single();
        Assert.Equal(1 + WraithkitAssets.RiderBoneCount, replay.replayCollection.Count);
        var root = replay.replayCollection[0].ghostObject!;
        var skin = root.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(skin, replay.replayCollection[0].mySkinned);
        // Entry 0 is the rider and entry 1 + b is bone b. Each must drive the very object the skin
        // is bound to, or the mesh would stay still while the bones replay.
        for (int b = 0; b < WraithkitAssets.RiderBoneCount; b++)
            Assert.Same(skin.Bones[b]!.GameObject, replay.replayCollection[1 + b].ghostObject);

        GhostTool.startReplaying(id);
        world.Host.Frames(30); // 0.6 s in: between the head's samples at 0.44 and 0.66
        Assert.True(root.ActiveSelf);
        // The rider moved 0.1 a frame, so 30 frames bring it to about 3.0; the range also admits
        // 2.9, one frame behind.
        Assert.InRange(root.Transform.Position.X, 2.85f, 3.05f);
        // The head keeps the value sampled at 0.44 until 0.66 is reached, so it is compared with
        // the third raw sample and not with a blend.
        Assert.Equal(headY, skin.Bones[2]!.Position.Y, 5);
        Assert.Equal(new Vector3(0, 90, 0), root.Transform.EulerAngles, new Vector3Comparer(1e-3f));

        // the loader's and the cache's visuals are gone: one rider and one skeleton remain besides the live one
        world.Host.Frame();
        Assert.Equal(2, GameObject.FindObjectsOfType<SkinnedMeshRenderer>(includeInactive: true).Count);
        Assert.Equal(2 * WraithkitAssets.RiderBoneCount, GameObject.FindObjectsOfType<GhostBone>(includeInactive: true).Count);
        GhostTool.stopReplaying(id);
        world.Host.Frame();
        Assert.Single(GameObject.FindObjectsOfType<SkinnedMeshRenderer>(includeInactive: true));
        Assert.Equal(WraithkitAssets.RiderBoneCount, GameObject.FindObjectsOfType<GhostBone>(includeInactive: true).Count);
    }

    [Fact]
    public void A_replay_copy_clones_every_visual_once_and_destroys_its_source()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var rec = GhostFileStoreTests.Recording("run");
        Assert.True(GhostDataHandler.SaveGhost("run", rec));
        var cached = GhostDataHandler.LoadGhost("run")!;
        var sources = cached.replayCollection.Select(s => s.ghostObject!).ToList();
        // Moving the source first shows that the clone takes over its current pose.
        sources[0].Transform.Position = new Vector3(5, 6, 0);

        var copy = new GhostReplayContainer(cached);
        Assert.NotEqual(cached.uniqueID, copy.uniqueID);
        Assert.Equal((cached.name, cached.finishedTime), (copy.name, copy.finishedTime));
        Assert.Equal(2, copy.replayCollection.Count);
        // The track is shared by reference and not cloned, so a change to it would show in both
        // containers.
        Assert.Same(cached.replayCollection[0].ghostMovements, copy.replayCollection[0].ghostMovements);
        Assert.Equal(new Vector3(5, 6, 0), copy.replayCollection[0].ghostObject!.Transform.Position);
        Assert.All(copy.replayCollection, s => Assert.NotNull(s.myMesh));
        world.Host.Frame();
        Assert.All(sources, s => Assert.True(s.IsDestroyed));
        // The first copy used up the source visuals, so a second copy of the same container comes
        // out empty. A container can therefore supply only one working copy.
        Assert.Empty(new GhostReplayContainer(cached).replayCollection);
    }
}
