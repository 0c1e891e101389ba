/*
 * Covers the endless set chain, the progress markers on the track bars and the object kept across
 * scene loads. Chassis supplies a bike body that the tests place by hand, and Bars builds a pair
 * of bars with their markers in code. Each test builds its scene inside the callback given to
 * FeatureBed.Open, then moves a transform, steps frames and reads the outcome. Much of the state
 * is static, such as SetsManager's sizes, the selected level and the recorded replay distances, so
 * it is set before the step that reads it.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Features;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the shared static
/// game state requires.
/// </summary>
[Collection("Game")]
public class MarkersAndSetsTests
{
    /// <summary>A bike whose chassis the test moves by hand (a kinematic body).</summary>
    static Transform Chassis(Vector3 at)
    {
        var root = new GameObject("Bike");
        var chassis = new GameObject("Chassis", root.Transform);
        chassis.Transform.Position = at;
        var body = chassis.AddComponent<Rigidbody>();
        // A kinematic body ignores gravity and forces, so the chassis stays wherever the test puts
        // it between frames.
        body.IsKinematic = true;
        var bike = root.AddComponent<BikeController>();
        bike.body = body;
        return chassis.Transform;
    }

    [Fact]
    public void Endless_sets_take_their_size_from_the_set_box_and_move_on_ahead_of_the_last_one()
    {
        // Filled in by the build callback, which runs while Open loads the scene, so both are set
        // by the time Open returns.
        Transform chassis = null!;
        GameObject chain = null!;
        using var host = FeatureBed.Open(() =>
        {
            var sets = new GameObject("SetsManager").AddComponent<SetsManager>();
            sets.changeDirection = changeDir.rightUp;
            chassis = Chassis(new Vector3(1f, 1f, 0f));
            chain = FeatureBed.Piece(new LevelPiece { Kind = "endlessSet", Name = "climb", At = [0f, 0f], Size = [30f, 6f], Count = 3 });
        });
        var pool = chain.GetComponent<ObjectPoolingManager>()!;
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(30, 6, 0), new Vector3(60, 12, 0)], pool.sets.Select(s => s.Transform.Position));
        // The last two values are where the next set would go: 3 × 30 = 90 along and 3 × 6 = 18
        // up.
        Assert.Equal((30f, 6f, 90f, 18f), (SetsManager.length, SetsManager.height, SetsManager.lastPositionX, SetsManager.lastPositionY));

        var events = FeatureBed.Listen();
        chassis.Position = new Vector3(45f, 9f, 0f);   // 40 past the first set's start
        host.Frames(2);
        // The first set jumps to the free place at the chain's end, (90, 18), and that place then
        // moves on by one set to (120, 24), where the second set lands below.
        Assert.Equal(new Vector3(90f, 18f, 0f), pool.sets[0].Transform.Position);
        chassis.Position = new Vector3(75f, 15f, 0f);  // and past the second's
        host.Frames(2);
        Assert.Equal(new Vector3(120f, 24f, 0f), pool.sets[1].Transform.Position);
        // One event per set although two frames pass after each move, so a set is not moved again
        // while the chassis stays where it is.
        Assert.Equal(["SetMoved", "SetMoved"], events);
    }

    static TrackTarget Bars(float bar, float marker, float trackLength)
    {
        var canvas = UiBuilder.Canvas("Hud");
        var holder = UiBuilder.Rect(canvas.Transform, "TrackTarget", UiAnchor.Top, Vector2.Zero, new Vector2(bar, 40f));
        var t = holder.GameObject.AddComponent<TrackTarget>();
        t.playerPathLength = UiBuilder.Rect(holder.Transform, "bar", UiAnchor.Top, Vector2.Zero, new Vector2(bar, 6f));
        t.opponentPathLength = UiBuilder.Rect(holder.Transform, "bar2", UiAnchor.Top, Vector2.Zero, new Vector2(bar, 6f));
        t.playerPathIndicator = UiBuilder.Rect(t.playerPathLength.Transform, "marker", UiAnchor.Left, Vector2.Zero, new Vector2(marker, marker));
        t.opponentPathIndicator = UiBuilder.Rect(t.opponentPathLength.Transform, "marker2", UiAnchor.Left, Vector2.Zero, new Vector2(marker, marker));
        // The table has a single entry, so level 1 finds a length and level 7 does not.
        t.lenghts = [trackLength];
        return t;
    }

    [Fact]
    public void The_player_marker_moves_half_a_unit_per_world_unit_and_stops_at_the_bar_end()
    {
        TrackTarget t = null!;
        Transform chassis = null!;
        using var host = FeatureBed.Open(() =>
        {
            GamePlayUIManager.selectedLevel = 1;
            t = Bars(500f, 20f, 960f);
            chassis = Chassis(Vector3.Zero);
        });
        // The marker's travel is the bar less its own width: (500 − 20) / 960 = 0.5 units per
        // world unit.
        Assert.Equal(0.5f, t.plrDistanceRatio);
        t.SetPlayer(chassis, false);
        chassis.Position = new Vector3(100f, 0f, 0f);
        host.Frames(FeatureBed.Frames(1f));
        Assert.Equal(0f, t.playerPathIndicator!.AnchoredPosition.X); // waits 1.2 s after a start
        // 60 + 18 frames make 1.3 s, just past the wait.
        host.Frames(FeatureBed.Frames(0.3f));
        Assert.Equal(50f, t.playerPathIndicator.AnchoredPosition.X);
        chassis.Position = new Vector3(2000f, 0f, 0f);
        host.Frames(2);
        // At 2000 the ratio alone would give 1000, but the marker is held at 500 − 20 = 480 and
        // counted as having reached the end.
        Assert.Equal((480f, 1), (t.playerPathIndicator.AnchoredPosition.X, t.playerReached));

        // the player's replay starts: the markers go back and rest, then the recorded run spans the bar
        t.On_PlayerReplay_Started();
        Assert.Equal((0f, 1, 1), (t.playerPathIndicator.AnchoredPosition.X, t.playerReached, t.opponentReached));
        Skarvel.Game.Ghost.GhostRecordStruct.plrDistCoveredAfterReplaying = 200f; // the run ended 200 past the start
        var ghost = new GameObject("ghost").Transform;
        ghost.Position = new Vector3(100f, 0f, 0f);
        t.SetPlayer(ghost, true);
        // The wait applies again after SetPlayer, so 1.3 s is needed before the marker can be
        // read.
        host.Frames(FeatureBed.Frames(1.3f));
        Assert.Equal(240f, t.playerPathIndicator.AnchoredPosition.X, 3); // half the run: half of 480
    }

    [Fact]
    public void Markers_hide_when_the_level_has_no_length_or_nothing_was_recorded()
    {
        TrackTarget t = null!;
        Transform chassis = null!;
        using var host = FeatureBed.Open(() =>
        {
            GamePlayUIManager.selectedLevel = 7; // past the end of the length table
            t = Bars(500f, 20f, 960f);
            chassis = Chassis(Vector3.Zero);
        });
        Assert.Equal(0f, t.plrDistanceRatio);
        Assert.False(t.playerPathIndicator!.GameObject.ActiveSelf);
        // A recorded distance of 0 cannot be divided by, so the marker must be hidden and left at
        // 0 instead of getting an infinite or NaN position.
        Skarvel.Game.Ghost.GhostRecordStruct.oppDistCoveredAfterReplaying = 0f; // an opponent replay that recorded nothing
        t.SetOpponent(chassis, true);
        host.Frames(FeatureBed.Frames(1.5f));
        Assert.False(t.opponentPathIndicator!.GameObject.ActiveSelf);
        Assert.Equal(0f, t.opponentPathIndicator.AnchoredPosition.X);
    }

    [Fact]
    public void A_second_kept_object_removes_itself()
    {
        LiveObject? first = null;
        // the scene brings a kept object each time it loads
        using var host = FeatureBed.Open(() =>
        {
            var made = new GameObject("Kept").AddComponent<LiveObject>();
            // Keeps the object of the first load only; the second load makes another one, which
            // has to give way.
            first ??= made;
        });
        host.LoadScene("features");
        host.Frame();
        Assert.True(first!.GameObject.IsAlive);
        Assert.Same(first, LiveObject.instance);
        Assert.Single(GameObject.FindObjectsOfType<LiveObject>());
        // The kept object outlives scene loads, so it is destroyed here and given a frame to go,
        // or it would still be the instance in later tests.
        EngineObject.Destroy(first.GameObject);
        host.Frame();
    }
}
