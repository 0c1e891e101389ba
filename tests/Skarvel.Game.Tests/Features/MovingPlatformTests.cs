/*
 * Tests the platform that shuttles between a start and an end marker once a bike touches it. Ferry
 * describes the piece, FeatureBed builds it with a rider above the deck, and Until steps frames
 * until the platform's direction changes, which turns waits into frame counts. The direction is 1
 * on the way out, −1 on the way back and 0 while waiting. One test follows a full cycle, the other
 * resets the platform in the middle of its wait.
 */
using System.Numerics;
using System.Reflection;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Features;

[Collection("Game")]
public class MovingPlatformTests
{
    /// <summary>
    /// The end lies 8 units away on the axis that has a velocity, so at speed 4 the trip takes
    /// about 2 s.
    /// </summary>
    static LevelPiece Ferry(float vx, float vy) => new()
    {
        Kind = "movingPlatform", Name = "ferry", Center = [0f, 0f], Size = [6f, 0.6f],
        Velocity = [vx, vy], End = [vx != 0f ? 8f : 0f, vy != 0f ? 8f : 0f], Delay = 1f,
    };

    static Texture2D? SignOf(MovingPlatform p) => p.stopRenderer[0]!.GetComponent<Renderer>()!.Material.Texture;

    /// <summary>Frames until the platform's direction changes from <paramref name="from"/>.</summary>
    static int Until(HeadlessHost host, MovingPlatform p, int from, int max = 2000)
    {
        // Running into max does not fail by itself; the count comes back as it is, and the
        // assertions on range, direction or position after the call have to catch it.
        int n = 0;
        while (p.direction == from && n < max) { host.Frame(); n++; }
        return n;
    }

    [Theory]
    [InlineData(4f, 0f, 2f)] // a ferry waits 2 × delay at its end
    [InlineData(0f, 4f, 3f)] // a lift going up waits 3 × delay at the top
    public void It_departs_a_delay_after_contact_waits_at_the_end_showing_go_and_a_delay_at_the_start(float vx, float vy, float endWait)
    {
        GameObject deck = null!;
        using var host = FeatureBed.Open(() =>
        {
            deck = FeatureBed.Piece(Ferry(vx, vy));
            FeatureBed.Rider(new Vector3(0f, 0.6f, 0f), "Player", out _, bike: true);
        });
        var ferry = deck.GetComponent<MovingPlatform>()!;
        // The busy tag marks the contact, and the departure delay is counted from here. Since the
        // rider first has to settle on the deck, the number of frames before it is not fixed.
        Assert.True(host.RunUntil(() => deck.Tag == MovingPlatform.BusyTag, 60));
        Assert.Equal(0, ferry.direction);

        // One frame either way is allowed, because contact and timer need not fall on the same
        // frame as the test's count.
        Assert.InRange(Until(host, ferry, 0), FeatureBed.Frames(1f) - 1, FeatureBed.Frames(1f) + 1);
        Assert.Equal(1, ferry.direction);
        Assert.Same(FeatureLooks.StopTexture, SignOf(ferry));

        Until(host, ferry, 1);                    // reaches its end marker
        Assert.Equal(0, ferry.direction);
        // One coordinate stays 0, so the sum gives the distance travelled on either axis.
        // Precision 0 rounds to whole units, which leaves room for the last step past the marker.
        Assert.Equal(8f, deck.Transform.Position.X + deck.Transform.Position.Y, 0);
        Assert.Same(FeatureLooks.GoTexture, SignOf(ferry));
        Assert.InRange(Until(host, ferry, 0), FeatureBed.Frames(endWait) - 1, FeatureBed.Frames(endWait) + 1);
        Assert.Equal(-1, ferry.direction);
        Assert.Same(FeatureLooks.StopTexture, SignOf(ferry));

        Until(host, ferry, -1);                   // back at its start marker
        Assert.Equal(0f, deck.Transform.Position.X + deck.Transform.Position.Y, 0);
        // The platform leaves again after the plain delay, without a new contact being arranged.
        Assert.InRange(Until(host, ferry, 0), FeatureBed.Frames(1f) - 1, FeatureBed.Frames(1f) + 1);
        Assert.Equal(1, ferry.direction);
    }

    [Fact]
    public void A_reset_during_the_wait_ends_that_wait_and_the_resets_are_heard_once_each()
    {
        GameObject deck = null!, rider = null!, part = null!;
        using var host = FeatureBed.Open(() =>
        {
            deck = FeatureBed.Piece(Ferry(4f, 0f));
            rider = FeatureBed.Rider(new Vector3(0f, 0.6f, 0f), "Player", out part, bike: true);
        });
        var ferry = deck.GetComponent<MovingPlatform>()!;
        var bike = rider.GetComponent<BikeController>()!;
        Assert.True(host.RunUntil(() => deck.Tag == MovingPlatform.BusyTag, 60));
        // Half of the 1 s delay, so the first reset falls in the middle of a wait.
        host.Frames(FeatureBed.Frames(0.5f));

        for (int round = 0; round < 3; round++)
        {
            bike.RaiseRestartFromCheckPoint();   // the rebuilt bike is handed back: the platform resets
            Assert.Equal((MovingPlatform.ReadyTag, 0, 0), (deck.Tag, ferry.triggerCount, ferry.direction));
            // the bike leaves the deck and comes back on: a new contact
            part.GetComponent<Rigidbody>()!.Position = new Vector3(30f, 5f, 0f);
            // The contact has to end for some frames before the return can count as a new one.
            host.Frames(3);
            part.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0.6f, 0f);
            Assert.True(host.RunUntil(() => deck.Tag == MovingPlatform.BusyTag, 30));
            host.Frames(FeatureBed.Frames(0.4f));
        }
        // the first contact's wait ended long ago; had it survived the resets, the platform would be moving
        host.Frames(FeatureBed.Frames(0.4f));
        // The last contact is now 0.4 + 0.4 = 0.8 s old, so its own wait is still running, while
        // the waits of the earlier contacts would all have run out. After 0.3 s more, at 1.1 s,
        // the platform must be under way.
        Assert.Equal(0, ferry.direction);
        host.Frames(FeatureBed.Frames(0.3f));
        Assert.Equal(1, ferry.direction);

        // A field-like event keeps its handlers in a private field of the same name, which
        // reflection reads here. Renaming the event or giving it its own accessors breaks this
        // lookup.
        var handlers = (Delegate?)typeof(BikeController).GetField("OnRestartFromCP_Record", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bike);
        Assert.Single(handlers!.GetInvocationList());
        EngineObject.Destroy(deck);
        host.Frame();
        handlers = (Delegate?)typeof(BikeController).GetField("OnRestartFromCP_Record", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bike);
        // A delegate with no handlers left is null, so destroying the deck must have removed its
        // subscription from the bike, which lives on.
        Assert.Null(handlers);
    }
}
