/*
 * Checks which contact and trigger messages reach the components of touching objects, and how
 * often. ContactProbe components record the calls they receive as text such as "TriggerEnter
 * zone", made of the event and the name of the other object. The tests put probes on the objects
 * involved, let bodies fall or switch colliders on and off, and then count entries and compare
 * them with the world's own pair and contact counts.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void A_ball_falling_through_a_trigger_enters_once_stays_and_exits_once_on_both_sides_and_on_the_body_of_a_child_collider()
    {
        var zone = Box("zone", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();

        // body on the parent, sphere collider on a child
        var bike = new GameObject("bike");
        bike.Transform.Position = new Vector3(0f, 8f, 0f);
        var wheel = new GameObject("wheel", bike.Transform);
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        var wheelProbe = wheel.AddComponent<ContactProbe>();
        var bikeProbe = bike.AddComponent<ContactProbe>();
        // The body sits on the parent and the collider on the child, so both objects must hear
        // about the zone, while the zone is told the name of the collider's object, "wheel".
        var rb = bike.AddComponent<Rigidbody>();

        // The zone spans y 4.5 to 5.5 and the ball has a radius of 0.25, so it enters near 5.75
        // and has left below 4.25. Waiting for 2 leaves it well clear.
        Assert.True(Host.RunUntil(() => rb.Position.Y < 2f, 200));
        Steps(5);

        foreach (var (probe, other) in new[] { (zoneProbe, "wheel"), (wheelProbe, "zone"), (bikeProbe, "zone") })
        {
            Assert.Equal(1, probe.Count("TriggerEnter " + other));
            Assert.Equal(1, probe.Count("TriggerExit " + other));
            Assert.True(probe.Count("TriggerStay " + other) >= 1);
            Assert.True(probe.Calls.IndexOf("TriggerEnter " + other) < probe.Calls.IndexOf("TriggerExit " + other));
            Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Collision"));
        }
        Assert.Equal(0, World.TriggerPairCount);
        Assert.Equal(0, World.ContactCount); // the trigger never pushed the ball
    }

    [Fact]
    public void A_ball_landing_on_the_ground_gets_one_collision_enter_with_an_upward_normal_and_keeps_staying()
    {
        Ground();
        var ball = Ball("ball", new Vector3(0f, 3f, 0f));
        var probe = ball.GameObject.AddComponent<ContactProbe>();
        var groundProbe = GameObject.Find("ground")!.AddComponent<ContactProbe>();

        // The 2.5 m fall takes about 0.7 s, or 36 steps, so most of the 150 steps are spent
        // resting on the ground.
        Steps(150);

        Assert.Equal(1, probe.Count("CollisionEnter ground"));
        Assert.Equal(1, groundProbe.Count("CollisionEnter ball"));
        Assert.Equal(0, probe.Count("CollisionExit ground"));
        Assert.True(probe.Count("CollisionStay ground") > 10);
        // The normal given to the ball points away from the ground, towards the ball.
        Assert.True(probe.LastNormal.Y > 0.9f, $"normal {probe.LastNormal}");
        Assert.Equal(1, World.ContactCount);

        // lift it away: the contact ends once
        ball.Position = new Vector3(0f, 5f, 0f);
        ball.Velocity = Vector3.Zero;
        Steps(2);
        Assert.Equal(1, probe.Count("CollisionExit ground"));
    }

    [Fact]
    public void A_collider_disabled_while_touching_stops_touching_and_a_disabled_trigger_reports_nothing()
    {
        var zone = Box("zone", new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        var ball = Ball("ball", new Vector3(0f, 2f, 0f));
        ball.UseGravity = false;
        var probe = ball.GameObject.AddComponent<ContactProbe>();
        Steps(5);
        Assert.Empty(probe.Calls);

        // The ball already lies inside the zone, so the enter message comes from switching the
        // collider on and not from crossing its edge.
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        Steps(3);
        Assert.Equal(1, probe.Count("TriggerEnter zone"));
        // Removing the zone while the ball is still inside must clear the pair too, though the
        // ball never moved out.
        zone.SetActive(false);
        Steps(3);
        Assert.Equal(0, World.TriggerPairCount);
    }
}
