/*
 * Tests the platform that carries a bike to a target box and back. The first test checks the stop
 * calculation alone; the others build the Shuttle piece with a rider and follow it by frame counts
 * from the moment the deck's tag turns busy. While it is carried, the rider's root is a child of
 * the deck, and a crash or a reset has to undo what the contact began.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Features;

[Collection("Game")]
public class PlatformTests
{
    [Theory]
    // along x: the deck's right edge meets the target's left edge
    [InlineData(false, 0f, 0f, 6f, 1f, 50f, 3f, 4f, 1f, 45f, 0f)]
    // up: the deck's top meets the target's bottom
    [InlineData(true, 10f, 0f, 6f, 0.6f, 30f, 20f, 2f, 2f, 10f, 18.7f)]
    public void The_stop_lies_next_to_the_target_box(bool upDown, float x, float y, float w, float h, float tx, float ty, float tw, float th, float sx, float sy)
    {
        // Only the travel axis changes. Along x the stop is 50 − 2 − 3 = 45 and y stays 0 although
        // the target is at 3; upwards it is 20 − 1 − 0.3 = 18.7 and x stays 10.
        var stop = PlatForm.StopPosition(new Vector3(x, y, 0f), new Vector2(w, h), new Vector3(tx, ty, 0f), new Vector2(tw, th), upDown);
        Assert.Equal(sx, stop.X, 4);
        Assert.Equal(sy, stop.Y, 4);
    }

    static LevelPiece Shuttle() => new()
    {
        Kind = "platform", Name = "shuttle", Center = [0f, 0f], Size = [6f, 0.6f],
        Target = [20f, 0f], TargetSize = [1f, 1f], Delay = 1f, Duration = 2f,
    };

    [Fact]
    public void A_bike_on_the_deck_rides_out_after_the_delay_and_back_after_twice_the_delay()
    {
        GameObject deck = null!, rider = null!;
        using var host = FeatureBed.Open(() =>
        {
            deck = FeatureBed.Piece(Shuttle());
            rider = FeatureBed.Rider(new Vector3(0f, 0.6f, 0f), "plrPlatform", out _);
        });
        var events = FeatureBed.Listen();
        var shuttle = deck.GetComponent<PlatForm>()!;
        Assert.True(host.RunUntil(() => deck.Tag == PlatForm.BusyTag, 60));
        // The contact is made by the part, but its grandparent, the rider's root, is attached, so
        // the whole rider moves with the deck.
        Assert.Same(deck.Transform, rider.Transform.Parent);
        Assert.Equal(["PlatformEnter"], events);

        host.Frames(FeatureBed.Frames(1f) - 2);
        Assert.Equal(0f, deck.Transform.Position.X, 3);   // still waiting
        // This makes 182 frames since contact, just past 1 s of waiting and 2 s of travel. The
        // next step ends at 298, just before the return starts at 300, and the last at 424, just
        // after it ends at 420.
        host.Frames(FeatureBed.Frames(2f) + 4);
        Assert.Equal(16.5f, deck.Transform.Position.X, 2); // 20 − ½ − 3
        Assert.Equal(16.5f, rider.Transform.Find("Middle/Part")!.Position.X, 0); // carried along
        host.Frames(FeatureBed.Frames(2f) - 4);
        Assert.Equal(16.5f, deck.Transform.Position.X, 2); // the return waits 2 × delay
        host.Frames(FeatureBed.Frames(2f) + 6);
        Assert.Equal(0f, deck.Transform.Position.X, 2);
        Assert.Equal(1, shuttle.triggerCount);
    }

    [Fact]
    public void A_crash_lets_the_bike_go_and_a_reset_during_the_wait_ends_the_shuttle()
    {
        GameObject deck = null!, rider = null!;
        using var host = FeatureBed.Open(() =>
        {
            deck = FeatureBed.Piece(Shuttle());
            rider = FeatureBed.Rider(new Vector3(0f, 0.6f, 0f), "plrPlatform", out _);
        });
        var shuttle = deck.GetComponent<PlatForm>()!;
        Assert.True(host.RunUntil(() => deck.Tag == PlatForm.BusyTag, 60));
        Assert.Same(deck.Transform, rider.Transform.Parent);

        BikeController.crashed = true;
        // The crash flag is static, so it is cleared even when the frame throws, or later tests
        // would start crashed.
        try { host.Frame(); }
        finally { BikeController.crashed = false; }
        Assert.Null(rider.Transform.Parent);
        // With the rider gone, no new contact can start the shuttle again after the reset.
        EngineObject.Destroy(rider);
        host.Frames(10);

        // the outward wait is still pending: the reset must end it, so nothing moves afterwards
        shuttle.ReSetPlatForm();
        // Had the wait survived, the deck would have arrived after 3 s and would not leave before
        // 5 s, so a look at about 4 s would find it at 16.5 and not at 0.
        host.Frames(FeatureBed.Frames(4f));
        Assert.Equal(Vector3.Zero, deck.Transform.Position);
        Assert.Equal((PlatForm.ReadyTag, 0), (deck.Tag, shuttle.triggerCount));
    }
}
