/*
 * Tests a ghost's track from storage to playback form: how GhostTrack keeps keyed samples, how a
 * live object is sampled into a GhostRecordStruct, and how raw samples are rebuilt into evenly
 * spaced steps. The helpers At, Track and Rebuild chain together: a sample, a raw track, then the
 * rebuilt track, whose entries are compared by index. Tests that build records or visuals first
 * open a GhostTestWorld, disposed when the test ends.
 */
using System.Numerics;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

public sealed class GhostTrackModelTests
{
    static GhostTransform At(float x, float pitch = 0f, float roll = 0f, bool shown = true) =>
        new(new Vector3(x, 1f, 2f), Vector3.One, new Vector3(pitch, 90f, roll), shown);

    static GhostTrack Track(params (float key, GhostTransform value)[] samples)
    {
        var t = new GhostTrack();
        foreach (var (k, v) in samples) t.Set(k, v);
        return t;
    }

    /// <summary>
    /// Constructing the record runs the rebuild, and ghostMovements then holds the result. The name
    /// has an effect too: it selects which static distance field receives the last x.
    /// </summary>
    static GhostTrack Rebuild(string name, GhostTrack raw) =>
        new GhostRecordStruct(name, 10, raw, "Body", new List<string>(), false, false).ghostMovements;

    [Fact]
    public void Track_keeps_insertion_order_and_replaces_existing_keys_in_place()
    {
        // Five samples leave four entries, because the second 0.5 overwrites slot 1 with x 9
        // instead of moving to the end. NaN must be found again, which a plain == lookup could not
        // do.
        var t = Track((0f, At(0)), (0.5f, At(5)), (0.25f, At(2)), (0.5f, At(9)), (float.NaN, At(7)));
        Assert.Equal(new[] { 0f, 0.5f, 0.25f, float.NaN }, t.Keys.ToArray());
        Assert.Equal(9f, t[0.5f].position.X);
        Assert.Equal(2f, t[0.25f].position.X);
        Assert.True(t.ContainsKey(float.NaN));
        Assert.False(t.ContainsKey(0.3f));
        // -0 and 0 are the same key, so this overwrites the first entry and the count stays 4.
        t.Set(-0f, At(4));
        Assert.Equal(4, t.Count);
        Assert.Equal(4f, t[0f].position.X);
    }

    [Fact]
    public void Sampling_takes_the_first_sample_at_key_0_and_skips_destroyed_objects()
    {
        using var world = new GhostTestWorld();
        var g = GhostTestWorld.Recordable("Body", new Vector3(3, 4, 0));
        g.Transform.LocalScale = new Vector3(2, 2, 2);
        g.Transform.EulerAngles = new Vector3(30, 90, 0);
        // The constructor takes the first sample itself and makes 7.5 time zero, so the later call
        // with 8 lands on key 0.5.
        var rec = new GhostRecordStruct("run", 100, 7.5f, g);
        Assert.Equal(10, rec.skipStep);
        Assert.Equal(new[] { 0f }, rec.ghostMovements.Keys.ToArray());
        var first = rec.ghostMovements[0f];
        Assert.Equal(new Vector3(3, 4, 0), first.position);
        Assert.Equal(new Vector3(2, 2, 2), first.scale);
        Assert.Equal(30f, first.rotation.X, 3);
        Assert.Equal(90f, first.rotation.Y, 3);
        Assert.True(first.isEnabled);

        g.GameObject.SetActive(false);
        rec.AddMovement(8f);
        Assert.False(rec.ghostMovements[0.5f].isEnabled);

        EngineObject.DestroyImmediate(g.GameObject);
        // A non-zero value makes the reset visible: with the object destroyed, AddMovement adds no
        // entry yet sets skipped to 0.
        rec.skipped = 5;
        rec.AddMovement(9f);
        Assert.Equal(2, rec.ghostMovements.Count);
        Assert.Equal(0, rec.skipped);
    }

    /// <summary>
    /// With no second sample there is no interval to spread, so the entry passes through whole. Its
    /// rotation (33, 12, 7) survives, whereas steps made between two samples get yaw 90 and roll 0.
    /// </summary>
    [Fact]
    public void A_single_sample_rebuilds_to_itself_with_its_raw_rotation()
    {
        using var world = new GhostTestWorld();
        var only = new GhostTransform(new Vector3(1, 2, 3), new Vector3(1, 1, 1), new Vector3(33, 12, 7), false);
        var rebuilt = Rebuild("x", Track((0.1f, only)));
        Assert.Equal(1, rebuilt.Count);
        Assert.Equal(0.1f, rebuilt.KeyAt(0));
        Assert.Equal(only, rebuilt.ValueAt(0));
    }

    [Fact]
    public void Rebuild_spreads_eleven_steps_between_samples_dividing_before_multiplying()
    {
        using var world = new GhostTestWorld();
        var s0 = new GhostTransform(new Vector3(0, 0, 0), new Vector3(1, 2, 3), new Vector3(10, 0, 0), true);
        var s1 = new GhostTransform(new Vector3(1.1f, -2.2f, 0.7f), new Vector3(9, 9, 9), new Vector3(30, 0, 0), false);
        var rebuilt = Rebuild("x", Track((0f, s0), (0.22f, s1)));

        Assert.Equal(12, rebuilt.Count);
        Assert.Equal(s0, rebuilt.ValueAt(0));
        for (int i = 1; i <= 11; i++)
        {
            // One step is 0.22 / 11 = 0.02 s. The comparison is exact, so the division must come
            // first here as well; the other order can round to a different float.
            Assert.Equal(0f + (0.22f / 11f) * i, rebuilt.KeyAt(i));
            var v = rebuilt.ValueAt(i);
            Assert.Equal(new Vector3((1.1f / 11f) * i, (-2.2f / 11f) * i, (0.7f / 11f) * i), v.position);
            Assert.Equal(new Vector3(10f + (20f / 11f) * i, 90f, 0f), v.rotation);
            // Scale and isEnabled are held from the earlier sample through step 11, although that
            // step reaches the later sample's time.
            Assert.Equal(s0.scale, v.scale);
            Assert.True(v.isEnabled);
        }
        Assert.Equal(0.22f, rebuilt.KeyAt(11), 6);
        Assert.Equal(30f, rebuilt.ValueAt(11).rotation.X, 4);
    }

    // Raw (pitch, roll) readings of three samples and the pitch the rebuild ends on.
    public static TheoryData<float[], float> PitchCases => new()
    {
        { new float[] { 10, 0, 20, 0, 30, 0 }, 30f },           // plain climb
        { new float[] { 330, 0, 350, 0, 10, 0 }, 370f },        // across 360 forwards, not back through 180
        { new float[] { 30, 0, 10, 0, 350, 0 }, -10f },         // across 0 backwards
        { new float[] { 20, 0, 40, 0, 0, 0 }, 40f },            // exactly 0 keeps the previous target
        { new float[] { 70, 0, 80, 0, 80, 180 }, 100f },        // past vertical: the decomposition flips
        { new float[] { 80, 0, 80, 180, 60, 180 }, 120f },      // flipped on both sides
        { new float[] { 300, 180, 300, 180, 280, 180 }, 260f }, // flipped, far side
    };

    /// <summary>
    /// A pitch read with roll 180 counts as 180 minus the reading: 80 becomes 100, 60 becomes 120,
    /// and 280 becomes -100, which is 260 one turn further on.
    /// </summary>
    [Theory]
    [MemberData(nameof(PitchCases))]
    public void Rebuild_unwraps_pitch_across_wraps_and_flips(float[] readings, float finalPitch)
    {
        using var world = new GhostTestWorld();
        var raw = new GhostTrack();
        for (int i = 0; i < 3; i++) raw.Set(0.22f * i, At(i, readings[2 * i], readings[2 * i + 1]));
        var rebuilt = Rebuild("x", raw);
        Assert.Equal(23, rebuilt.Count);
        Assert.Equal(finalPitch, rebuilt.ValueAt(22).rotation.X, 3);
        // A missed wrap would show as a large step: falling from 350 to 10 turns 340 / 11, about
        // 31 degrees a step, against 20 / 11, about 1.8, when unwrapped.
        float step = rebuilt.ValueAt(22).rotation.X - rebuilt.ValueAt(21).rotation.X;
        Assert.True(MathF.Abs(step) < 10f, $"one physics step turned {step} degrees");
        // Starts at 1 because entry 0 is the raw first sample, whose roll is 180 in the last case.
        for (int i = 1; i < rebuilt.Count; i++)
        {
            Assert.Equal(90f, rebuilt.ValueAt(i).rotation.Y);
            Assert.Equal(0f, rebuilt.ValueAt(i).rotation.Z);
        }
    }

    [Fact]
    public void Rebuild_stores_the_last_x_for_the_player_or_the_opponent()
    {
        using var world = new GhostTestWorld();
        Rebuild(GhostDataHandler.DefaultPlayerFileName, Track((0f, At(1)), (0.22f, At(42))));
        Rebuild("Level_3_2", Track((0f, At(1)), (0.22f, At(17))));
        Assert.Equal(42f, GhostRecordStruct.plrDistCoveredAfterReplaying, 4);
        Assert.Equal(17f, GhostRecordStruct.oppDistCoveredAfterReplaying, 4);
    }

    [Fact]
    public void A_track_without_samples_cannot_be_rebuilt_and_leaves_no_visual()
    {
        using var world = new GhostTestWorld();
        Assert.Throws<InvalidDataException>(() => Rebuild("x", new GhostTrack()));
        // Lets a frame pass so that pending destroys are carried out; the search includes inactive
        // objects because visuals are built inactive.
        world.Host.Frame();
        Assert.Empty(GameObject.FindObjectsOfType<Ghostable>(includeInactive: true));
    }

    [Fact]
    public void Plain_visuals_are_named_after_their_id_inactive_and_under_the_ghost_parent()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var visual = Ghostable.InstantiateSavedMesh("Wheel", new List<string> { "Wraithkit/Materials/Rubber" }, false);
        Assert.Equal("Ghost - Wheel", visual.Name);
        Assert.False(visual.ActiveSelf);
        Assert.Same(GhostTool.ghostParent, visual.Transform.Parent);
        var marker = visual.GetComponent<GhostObject>()!;
        Assert.Equal("Wheel", marker.ghostId);
        Assert.Equal(36, marker.objectId.Length);
        Assert.Contains(marker, GhostObject.GhostObjects);
        // A second Init must not enter the marker in the static list again.
        marker.Init("Wheel");
        Assert.Single(GhostObject.GhostObjects, m => m == marker);
        Assert.Equal(new[] { "Wraithkit/Materials/Rubber" }, visual.GetComponent<Ghostable>()!.materialsPath);
    }
}
