/*
 * Feeds hits and checkpoint passes straight to the handlers of a started race and looks at the
 * static flags and the respawn node they leave behind. Most tests call Touch, Entered or Left
 * themselves, so no collision has to be arranged and no frame runs between a call and its check;
 * only the looping test really rides. The last test covers the final step, in which the node
 * chosen by a checkpoint becomes the position for the respawn.
 */
using System.Numerics;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Outcome;

/// <summary>The rider's hit trigger and the checkpoints, on a started level 1 (the real bike's trigger).</summary>
[Collection("Game")]
public class TriggerAndCheckPointTests
{
    /// <summary>
    /// A tag and a layer are enough here, because the object is handed directly to Touch.
    /// </summary>
    static GameObject Thing(string tag, int layer = GameLayers.Default) => new("thing") { Tag = tag, Layer = layer };

    /// <summary>
    /// The two Motorcycle rows repeat tags that crash on the default layer, so the layer alone
    /// turns their result to false.
    /// </summary>
    [Theory]
    [InlineData("Land", GameLayers.Default, true)]
    [InlineData("Untagged", GameLayers.Default, true)]
    [InlineData("World", GameLayers.Default, true)]
    [InlineData("Ground", GameLayers.Default, true)]
    [InlineData("platform", GameLayers.Default, true)]
    [InlineData("plrPlatform", GameLayers.Default, true)]
    [InlineData("CheckPoint", GameLayers.Default, false)]
    [InlineData("Coin", GameLayers.Default, false)]
    [InlineData("front", GameLayers.Default, false)]
    [InlineData("Land", GameLayers.Motorcycle, false)]
    [InlineData("Ground", GameLayers.Motorcycle, false)]
    public void A_body_hit_requests_a_crash_against_any_riding_surface_off_the_bikes_own_layer(string tag, int layer, bool crashes)
    {
        using var run = new RaceRun("level1");
        BodyTrigger.Instance!.Touch(Thing(tag, layer));
        // This is the request flag crash, not crashed, which the riding tests wait for; no frame
        // has run to act on the request.
        Assert.Equal(crashes, BikeController.crash);
    }

    [Fact]
    public void Looping_back_flips_on_the_straights_ends_in_a_crash()
    {
        // throttle from the start and lean back from 2 s: the bike goes over backwards on level 1's
        // first straight ("Ground") and lands on the rider, which must be a crash, not a flip
        using var run = new RaceRun("level1");
        // The keys stay held to the end of the test; RaceRun.Dispose resets the input, so they do
        // not reach the next one.
        Input.SetKey(KeyCode.UpArrow, true);
        Assert.True(run.RunUntil(() => GamePlayUIManager.timeTaken >= 2f, 5f));
        Input.SetKey(KeyCode.LeftArrow, true);
        Assert.True(run.RunUntil(() => BikeController.crashed, 20f), "the bike looped without crashing");
        // The ceiling makes the test fail if the bike gathers stunt points from repeated loops and
        // crashes only later.
        Assert.True(GamePlayUIManager.score <= 100, $"{GamePlayUIManager.score} stunt points before the crash");
    }

    [Fact]
    public void The_finish_needs_no_crash_requested_and_after_it_the_ground_requests_none()
    {
        using var run = new RaceRun("level1");
        var trigger = BodyTrigger.Instance!;
        // A pending crash wins over the finish: the touch changes neither the finish flag nor the
        // rider's control.
        BikeController.crash = true;
        trigger.Touch(Thing("Finish"));
        Assert.False(BodyTrigger.finish);
        Assert.True(BikeController.isControllable);

        // Cleared by hand before a frame has run, so the same trigger can be touched again with
        // only this flag different.
        BikeController.crash = false;
        trigger.Touch(Thing("Finish"));
        Assert.True(BodyTrigger.finish);
        Assert.False(BikeController.isControllable);
        // Constraints is a set of flags, so the rotation bit is masked out and others may be set
        // beside it.
        Assert.True((run.Bike.rearWheelRigidBody!.Constraints & RigidbodyConstraints.FreezeRotationZ) != 0);
        trigger.Touch(Thing("Land"));
        Assert.False(BikeController.crash);
    }

    [Fact]
    public void In_the_tutorial_no_body_hit_requests_a_crash()
    {
        // Land and World both request a crash in level 1, so the tutorial scene is what makes the
        // difference here.
        using var run = new RaceRun(LevelScenes.TutorialScene);
        BodyTrigger.Instance!.Touch(Thing("Land"));
        BodyTrigger.Instance.Touch(Thing("World"));
        Assert.False(BikeController.crash);
    }

    [Fact]
    public void Checkpoints_move_the_respawn_node_only_forward_and_their_decoration_plays_once()
    {
        using var run = new RaceRun("level1");
        // The checkpoint knows the rider's volume by its object's name, which is why an empty
        // object with this name is accepted and one called "Chassis" is not.
        var rider = new GameObject(CheckPointManager.RiderVolumeName);
        // The tag goes on the checkpoint and the respawn node is left without one. Entering copies
        // the tag to the node, as checked below, and BikeCrash.RespawnPoint later chooses its case
        // by the node's tag.
        CheckPointManager Make(float respawnX, string tag)
        {
            var go = new GameObject("cp") { Tag = tag };
            var point = new GameObject("respawn");
            point.Transform.Position = new Vector3(respawnX, 2f, 0f);
            var cp = go.AddComponent<CheckPointManager>();
            cp.respawnPoint = point.Transform;
            return cp;
        }
        var behind = Make(-5f, "CheckPoint");
        var early = Make(50f, "respawnCP");
        var late = Make(120f, "CheckPoint");
        var origin = GameManager.newBikePosObj;

        behind.Entered(rider);
        Assert.Same(origin, GameManager.newBikePosObj); // x ≤ 0 is never taken over the node at the origin
        early.Entered(new GameObject("Chassis"));
        Assert.Same(origin, GameManager.newBikePosObj); // only the rider's body volume counts
        // The farther checkpoint at 120 is entered first, so the one at 50 then lies behind the
        // current node and must not replace it.
        late.Entered(rider);
        Assert.Same(late.respawnPoint!.GameObject, GameManager.newBikePosObj);
        Assert.Equal("CheckPoint", GameManager.newBikePosObj!.Tag);
        early.Entered(rider);
        Assert.Same(late.respawnPoint.GameObject, GameManager.newBikePosObj);

        var flag = new GameObject("flag").AddComponent<Animation>();
        // With automatic play off, only the call to Left can have started the clip.
        flag.PlayAutomatically = false;
        flag.AddClip(new AnimationClip("wave", 1f).AddRotationKey("", 0f, Vector3.Zero));
        flag.Clip = flag.GetClip("wave");
        late.fuelStationStand = flag;
        late.Left(rider);
        Assert.True(flag.IsPlaying());
        // Stopped by hand, so a second play would be seen; count stays at 1 as well.
        flag.Stop();
        late.Left(rider);
        Assert.False(flag.IsPlaying());
        Assert.Equal(1, late.count);
    }

    /// <summary>
    /// The heights tell the cases apart: 1.6 is the start's, 3 the node's, and 6 is the wreck's own
    /// 2 plus 4.
    /// </summary>
    [Theory]
    [InlineData("Untagged", 50f, 10f, 0f, 1.6f)]   // no checkpoint passed: back to the start
    [InlineData("respawnCP", 50f, 80f, 50f, 3f)]   // always at the node
    [InlineData("CheckPoint", 50f, 30f, 50f, 3f)]  // crashed before the node: at the node
    [InlineData("CheckPoint", 50f, 80f, 80f, 6f)]  // crashed beyond it: 4 above the wreck
    [InlineData("CheckPoint", 50f, 50f, 50f, 6f)]  // at it counts as beyond
    public void The_respawn_point_follows_the_node_s_tag(string tag, float nodeX, float wreckX, float expectX, float expectY)
    {
        using var run = new RaceRun("level1");
        var node = new GameObject("node") { Tag = tag };
        node.Transform.Position = new Vector3(nodeX, 3f, 0f);
        var p = BikeCrash.RespawnPoint(new Vector3(0f, 1.6f, 0f), new Vector3(wreckX, 2f, 0f), node);
        Assert.Equal(new Vector3(expectX, expectY, 0f), p);
    }
}
