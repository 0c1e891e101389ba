/*
 * Checks what ray queries report and how collisions are switched off between two colliders or two
 * layers. Ray tests place shapes at known heights and compare the hit distance with simple
 * arithmetic. Filter tests let balls drop for a second at a time and judge from their height
 * whether the ground caught them, changing the switches between drops while the engine keeps
 * running.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Physics;

public sealed class QueryAndFilterTests : PhysicsFixture
{
    [Fact]
    public void A_ray_down_hits_the_ground_with_its_tag_and_distance_and_respects_masks_and_triggers()
    {
        Ground("Ground", layer: 8);
        var zone = Box("zone", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f), "Coin");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;

        // The trigger zone lies in the ray's path, yet the ground is the hit: triggers count only
        // when queryTriggers is passed.
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.Tag);
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Null(hit.Rigidbody);

        Assert.False(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 9f));            // too short
        // The mask names the layers a ray may hit. ~(1 << 8) is all but layer 8, where the ground
        // is, and 1 << 8 below is that layer alone.
        Assert.False(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f, ~(1 << 8))); // layer masked out
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 20f, 1 << 8));
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 20f, LayerMask.AllLayers, queryTriggers: true));
        Assert.Equal("Coin", hit.Collider.Tag);
        // The zone is 1 high and centred at y = 3, so its top is at 3.5 and the ray from 10
        // travels 6.5.
        Assert.Equal(6.5f, hit.Distance, 3);
        // The order matters here: hits are expected from nearest to farthest.
        Assert.Equal(new[] { "zone", "ground" }, World.RaycastAll(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, LayerMask.AllLayers, true).Select(h => h.Collider.Name));

        // bad input is refused without a throw
        Assert.False(World.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, out _));
        Assert.False(World.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void A_ray_sees_a_body_where_it_moved_to()
    {
        var ball = Ball("ball", new Vector3(0f, 5f, 0f));
        ball.UseGravity = false;
        Steps(1);
        ball.Transform.Position = new Vector3(3f, 5f, 0f); // set by game code: a teleport
        // No step runs between the move and the ray, so the query itself must notice the new
        // transform. The ball's top is at 5 + 0.5, which gives 10 - 5.5 = 4.5.
        Assert.True(World.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(ball, hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    public static TheoryData<string> Switches => new() { "pair", "layer" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void An_ignored_pair_or_layer_falls_through_and_switching_back_at_run_time_catches_the_next_one(string how)
    {
        Ground(layer: 3);
        var ground = GameObject.Find("ground")!.GetComponent<BoxCollider>()!;
        var first = Ball("first", new Vector3(0f, 1f, 0f), layer: 5);
        void Ignore(Collider c, bool on)
        {
            if (how == "pair") World.IgnoreCollision(ground, c, on);
            else World.IgnoreLayerCollision(3, 5, on);
        }

        Steps(50);
        Assert.InRange(first.Position.Y, 0.45f, 0.55f); // resting on the ground

        // The ball is already resting on the ground, so the switch has to end a contact that
        // exists, not just prevent new ones.
        Ignore(first.GetComponent<SphereCollider>()!, true);
        Steps(50);
        Assert.True(first.Position.Y < -2f, $"should fall through, at {first.Position.Y}");

        // A new collider on the same layer tells the modes apart: a pair switch does not cover it,
        // a layer switch does.
        var second = Ball("second", new Vector3(5f, 1f, 0f), layer: 5);
        if (how == "pair")
        {
            Assert.True(World.GetIgnoreCollision(ground, first.GetComponent<SphereCollider>()!));
            Steps(50);
            Assert.InRange(second.Position.Y, 0.45f, 0.55f); // only the named pair was switched off
        }
        else
        {
            // Asked with the layers in the opposite order to the call that set them, since the
            // switch has no direction.
            Assert.True(World.GetIgnoreLayerCollision(5, 3));
            Steps(50);
            Assert.True(second.Position.Y < -2f);
        }

        // In layer mode this reopens layers 3 and 5 to each other, which is what lets the third
        // ball land.
        Ignore(first.GetComponent<SphereCollider>()!, false);
        var third = Ball("third", new Vector3(-5f, 1f, 0f), layer: 5);
        Steps(50);
        Assert.InRange(third.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Layer_switches_reject_bad_layers_with_a_warning()
    {
        World.IgnoreLayerCollision(-1, 40);
        Assert.False(World.GetIgnoreLayerCollision(-1, 40));
        // An ordinary pair must also be unaffected by the call with layers outside the range.
        Assert.False(World.GetIgnoreLayerCollision(0, 0));
    }
}
