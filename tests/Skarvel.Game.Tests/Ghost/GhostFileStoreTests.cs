/*
 * Pins down how ghost recordings become files and come back: the byte layout, the blocking and the
 * sliced writer, the folder a name leads to, and what callers get for missing, damaged or refused
 * files. Recording builds a small recording in memory, the tests push it through GhostDataHandler
 * or GhostFile, and AssertSameContent compares the result with its source. Each test opens a
 * GhostTestWorld first, because folders, caches and log are static state that the world sets up
 * and resets. Frames are run by hand: sliced saves advance, and destroyed visuals disappear, only
 * as frames pass.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

public sealed class GhostFileStoreTests
{
    /// <summary>A recording of two objects with <paramref name="samples"/> samples each (moved between samples).</summary>
    internal static GhostRecordContainer Recording(string name, int samples = 4)
    {
        var body = GhostTestWorld.Recordable("Body", new Vector3(0, 1, 0), "Wraithkit/Materials/Paint", "Wraithkit/Materials/Chrome");
        var wheel = GhostTestWorld.Recordable("Wheel", new Vector3(0.5f, 0.3f, 0), "Wraithkit/Materials/Rubber");
        // The constructor already takes the sample at key 0, which is why the loop starts at 1:
        // the default of 4 samples gives the keys 0, 0.22, 0.44 and 0.66.
        var rec = new GhostRecordContainer(name, 100, 0f, new[] { body, wheel });
        for (int i = 1; i < samples; i++)
        {
            body.Transform.Position += new Vector3(0.7f, 0.05f, 0);
            body.Transform.EulerAngles = new Vector3(10f * i, 90, 0);
            wheel.Transform.Position += new Vector3(0.7f, 0, 0);
            // The wheel is inactive at odd samples and active at even ones, so the flag stored
            // with each sample has something to carry and is not constant through the file.
            wheel.GameObject.SetActive(i % 2 == 0);
            foreach (var t in rec.recordCollection) t.AddMovement(0.22f * i);
        }
        rec.finishedTime = 12.5f;
        return rec;
    }

    /// <summary>
    /// Compares without any tolerance: keys and transforms must be exactly equal, so a recording
    /// has to pass through the file without rounding. The counts are checked before the loop, which
    /// keeps the index valid on both sides.
    /// </summary>
    static void AssertSameContent(GhostRecordContainer expected, GhostFileData actual)
    {
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.finishedTime, actual.finishedTime);
        Assert.Equal(expected.recordCollection.Count, actual.records.Count);
        for (int i = 0; i < actual.records.Count; i++)
        {
            var e = expected.recordCollection[i];
            var a = actual.records[i];
            Assert.Equal((e.name, e.skipStep, e.trackedObject!.id, e.trackedObject.isSkinned, e.trackedObject.isBone), (a.name, a.skipStep, a.id, a.isSkinned, a.isBone));
            Assert.Equal(e.trackedObject.materialsPath, a.materials);
            Assert.Equal(e.ghostMovements.Keys.ToArray(), a.samples.Keys.ToArray());
            Assert.Equal(e.ghostMovements.Values.ToArray(), a.samples.Values.ToArray());
        }
    }

    /// <summary>
    /// Offsets are worked out by hand here, so a change made to writer and reader alike still fails
    /// the test. The name takes 1 length byte and 10 characters, the finish time follows at 11 and
    /// the record count at 15, so the first record starts at 19.
    /// </summary>
    [Fact]
    public void The_layout_is_little_endian_with_length_prefixed_strings_and_41_byte_samples()
    {
        using var world = new GhostTestWorld();
        var g = GhostTestWorld.Recordable("B", new Vector3(1.5f, -2, 0.25f), "m");
        var record = new GhostRecordStruct("playerFile", 100, 0f, g);
        var empty = new GhostRecordStruct("playerFile", 100, 0f, g);
        // Drops the sample the constructor took. A record with a sample count of 0 is valid in the
        // file, although building a replay from one fails.
        empty.ghostMovements.Clear();
        var rec = new GhostRecordContainer { name = "playerFile", finishedTime = 3.25f, recordCollection = { record, empty } };
        var bytes = GhostFile.ToBytes(rec);

        var header = new byte[] { 10 }.Concat(Encoding.UTF8.GetBytes("playerFile")).ToArray();
        Assert.Equal(header, bytes[..11]);
        Assert.Equal(3.25f, BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(11)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(15)));
        // a record with one one-letter material and no samples: its two strings, then 4 + 1 + 1 + 4 + 2 + 4 bytes
        int emptyRecord = 11 + 2 + 4 + 1 + 1 + 4 + 2 + 4;
        // With these strings a record takes 29 bytes without samples and 29 + 41 = 70 with one, so
        // the whole file is 19 + 70 + 29 = 118 bytes.
        int fullRecord = emptyRecord + GhostFile.SampleSize;
        Assert.Equal(19 + fullRecord + emptyRecord, bytes.Length);

        // Samples close a record, so this one starts at 19 + 29 = 48. Its key takes bytes 0 to 3
        // and the flag byte 4; three vectors of 12 bytes follow at 5, 17 and 29. The 1 at 17 is
        // the x scale of an object that was never resized.
        var sample = bytes.AsSpan(19 + emptyRecord, GhostFile.SampleSize);
        Assert.Equal(0f, BinaryPrimitives.ReadSingleLittleEndian(sample));
        Assert.Equal(1, sample[4]);
        Assert.Equal(1.5f, BinaryPrimitives.ReadSingleLittleEndian(sample[5..]));
        Assert.Equal(-2f, BinaryPrimitives.ReadSingleLittleEndian(sample[9..]));
        Assert.Equal(0.25f, BinaryPrimitives.ReadSingleLittleEndian(sample[13..]));
        Assert.Equal(1f, BinaryPrimitives.ReadSingleLittleEndian(sample[17..]));

        var back = GhostFile.Read(bytes);
        Assert.Equal(2, back.records.Count);
        Assert.Empty(back.records[1].samples);
    }

    [Fact]
    public void Both_writers_produce_the_same_file_and_it_reads_back_unchanged()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var rec = Recording("run", 6);
        var saved = new List<(string name, int frame)>();
        GhostTool.OnSaved += n => saved.Add((n, Time.FrameCount));

        // The blocking save is complete when the call returns and raises no OnSaved, which is why
        // the list further down holds the sliced save alone.
        Assert.True(GhostDataHandler.SaveGhost("blocking", rec));
        int start = Time.FrameCount;
        GhostDataHandler.SaveGhostNonBlocking("sliced", rec);
        // Until the slices are done nothing stands under the final name, so a load in between
        // finds no half-written file.
        Assert.False(File.Exists(world.FileIn(world.Packaged, "sliced")));
        world.Host.Frames(3);

        Assert.Equal(new[] { ("sliced", start + 2) }, saved); // two records: written over two frames, reported on the next
        var a = File.ReadAllBytes(world.FileIn(world.Packaged, "blocking"));
        var b = File.ReadAllBytes(world.FileIn(world.Packaged, "sliced"));
        Assert.Equal(a, b);
        AssertSameContent(rec, GhostFile.Read(a));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(world.FileIn(world.Packaged, "x"))!, "*.tmp"));
    }

    /// <summary>
    /// With no records there is nothing to spread over frames: the event and the file are expected
    /// straight after the call, before any frame has run.
    /// </summary>
    [Fact]
    public void A_recording_without_records_is_written_and_reported_at_once()
    {
        using var world = new GhostTestWorld();
        var saved = new List<string>();
        GhostTool.OnSaved += saved.Add;
        GhostDataHandler.SaveGhostNonBlocking("none", new GhostRecordContainer { name = "none" });
        Assert.Equal(new[] { "none" }, saved);
        Assert.Empty(GhostFile.Read(File.ReadAllBytes(world.FileIn(world.Packaged, "none"))).records);
    }

    [Fact]
    public void A_sliced_save_cut_short_keeps_the_previous_file()
    {
        using var world = new GhostTestWorld();
        var rec = Recording("run");
        Assert.True(GhostDataHandler.SaveGhost("keep", rec));
        var before = File.ReadAllBytes(world.FileIn(world.Packaged, "keep"));
        // The records are the same but the name inside differs, so the file's bytes would change
        // if this save ever replaced it.
        GhostDataHandler.SaveGhostNonBlocking("keep", new GhostRecordContainer { name = "other", recordCollection = rec.recordCollection });
        // The helper carries the sliced save from frame to frame. Destroying it before the first
        // frame ends the save, and the three frames that follow show that nothing else completes
        // it.
        EngineObject.DestroyImmediate(GameObject.FindObjectOfType<GhostSaveHelper>()!.GameObject);
        world.Host.Frames(3);
        Assert.Equal(before, File.ReadAllBytes(world.FileIn(world.Packaged, "keep")));
        // One file in the folder means the abandoned save left no temporary file beside the kept
        // one.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world.FileIn(world.Packaged, "keep"))!));
    }

    /// <summary>
    /// Outside development mode the name decides the folder: playerFile is read and written under
    /// Persistent, while the other names used here are read from Packaged and cannot be saved,
    /// received or deleted.
    /// </summary>
    [Fact]
    public void On_a_device_the_player_file_lives_in_the_persistent_folder_and_the_packaged_folder_is_read_only()
    {
        using var world = new GhostTestWorld(development: false);
        GhostDataHandler.Init();
        var rec = Recording("playerFile");
        Directory.CreateDirectory(Path.GetDirectoryName(world.FileIn(world.Packaged, "x"))!);
        File.WriteAllBytes(world.FileIn(world.Packaged, "playerFile"), GhostFile.ToBytes(rec));

        // The copy in the packaged folder is not considered. The result is an empty replay whose
        // name is the text "null", not a null reference.
        Assert.Equal("null", GhostDataHandler.LoadGhost("playerFile")!.name);
        Assert.Contains("No such replay saved playerFile", world.Warnings);

        Assert.False(GhostDataHandler.SaveGhost("Level_1_1", rec));
        GhostDataHandler.SaveGhostNonBlocking("playerFile", rec);
        world.Host.Frames(3);
        Assert.True(File.Exists(world.FileIn(world.Persistent, "playerFile")));
        Assert.False(File.Exists(world.FileIn(world.Packaged, "Level_1_1")));
        Assert.Equal("playerFile", GhostDataHandler.LoadGhost("playerFile")!.name);

        // every other name loads from the packaged folder
        File.WriteAllBytes(world.FileIn(world.Packaged, "Level_1_1"), GhostFile.ToBytes(rec));
        Assert.Equal(2, GhostDataHandler.LoadGhost("Level_1_1")!.replayCollection.Count);
        Assert.False(GhostDataHandler.ReceiveReplay("Level_1_2", new byte[] { 1 }));
        // The delete returns nothing, so the check after it is what shows that the packaged file
        // was left alone.
        GhostDataHandler.DeleteSavedReplay("Level_1_1");
        Assert.True(GhostDataHandler.CheckIfExists("Level_1_1"));
    }

    [Fact]
    public void Init_makes_the_folder_chain_under_both_roots()
    {
        using var world = new GhostTestWorld();
        GhostDataHandler.Init();
        foreach (var root in new[] { world.Packaged, world.Persistent })
            Assert.True(Directory.Exists(root + "/Rz_Replays/ReplaysContainer/AllReplays"));
    }

    /// <summary>
    /// The 7 missing bytes come out of the last record's samples: 4 * 41 = 164 are needed and 157
    /// are left, reported as record 1 because records count from 0. A damaged file gives null,
    /// unlike a missing one, which gives an empty replay.
    /// </summary>
    [Fact]
    public void A_damaged_file_fails_with_eC12_and_keeps_the_cached_replay()
    {
        using var world = new GhostTestWorld();
        var rec = Recording("run");
        Assert.True(GhostDataHandler.SaveGhost("run", rec));
        var good = GhostDataHandler.LoadGhost("run");
        Assert.NotNull(good);
        var bytes = File.ReadAllBytes(world.FileIn(world.Packaged, "run"));
        File.WriteAllBytes(world.FileIn(world.Packaged, "run"), bytes[..^7]);

        Assert.Null(GhostDataHandler.LoadGhost("run"));
        Assert.Same(good, GhostDataHandler.CachedReplays["run"]);
        Assert.StartsWith("Deserialization failed - eC12 : record 1: 4 samples need 164 bytes", world.Errors.Last());
        world.Host.Frame();
        // the recorded objects carry markers too: count the built visuals, which carry a GhostObject
        Assert.Equal(2, GameObject.FindObjectsOfType<GhostObject>(includeInactive: true).Count);
    }

    /// <summary>
    /// This file reads without a format error and fails only while the visuals are built, when
    /// record 0 already has one. That visual has to be removed again, or the final count would be 3
    /// instead of the 2 from the good load.
    /// </summary>
    [Fact]
    public void A_record_without_samples_fails_the_load_and_leaves_no_half_built_visual()
    {
        using var world = new GhostTestWorld();
        var rec = Recording("run");
        Assert.True(GhostDataHandler.SaveGhost("run", rec));
        var good = GhostDataHandler.LoadGhost("run");
        world.Host.Frame();
        rec.recordCollection[1].ghostMovements.Clear();
        Assert.True(GhostDataHandler.SaveGhost("run", rec));

        // the first record's visual is built before the second one fails
        Assert.False(GhostDataHandler.LoadToCache("run"));
        Assert.Contains("has no samples", world.Errors.Last());
        Assert.StartsWith("Deserialization failed - eC12 : ", world.Errors.Last());
        Assert.Same(good, GhostDataHandler.CachedReplays["run"]);
        // Destroyed objects can still be found until the frame ends, so one frame has to pass
        // before the count.
        world.Host.Frame();
        Assert.Equal(2, GameObject.FindObjectsOfType<GhostObject>(includeInactive: true).Count);
    }

    /// <summary>
    /// Each load of a missing name builds a new replay with its own uniqueID, so the two can be
    /// told apart although both are empty and share the name "null".
    /// </summary>
    [Fact]
    public void Loading_a_missing_name_twice_gives_two_empty_replays()
    {
        using var world = new GhostTestWorld();
        var a = GhostDataHandler.LoadGhost("Level_9_9")!;
        var b = GhostDataHandler.LoadGhost("Level_9_9")!;
        Assert.NotEqual(a.uniqueID, b.uniqueID);
        Assert.Equal(("null", 0), (b.name, b.replayCollection.Count));
        Assert.Equal(2, world.Warnings.Count(w => w == "No such replay saved Level_9_9"));
    }

    [Fact]
    public void Share_receive_delete_and_exists_work_on_whole_files()
    {
        using var world = new GhostTestWorld();
        Assert.Null(GhostDataHandler.ShareReplay("gone"));
        Assert.Contains("No such file", world.Errors);
        GhostDataHandler.DeleteSavedReplay("gone");
        Assert.Contains("No such replay: gone - Deleting aborted", world.Warnings);

        // Received bytes are stored as they come: these five are no readable recording and are
        // still accepted.
        Assert.True(GhostDataHandler.ReceiveReplay("shared", new byte[] { 1, 2, 3, 4, 5 }));
        // This write starts at the first byte and leaves what lies past its own length, so 9, 9
        // over 1, 2, 3, 4, 5 reads back as 9, 9, 3, 4, 5.
        Assert.True(GhostDataHandler.ReceiveReplay("shared", new byte[] { 9, 9 }));
        Assert.Equal(new byte[] { 9, 9, 3, 4, 5 }, GhostDataHandler.ShareReplay("shared"));
        Assert.True(GhostDataHandler.CheckIfExists("shared"));
        GhostDataHandler.DeleteSavedReplay("shared");
        Assert.False(GhostDataHandler.CheckIfExists("shared"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("with space")]
    [InlineData("x.ghost")]
    public void Names_that_cannot_be_plain_file_names_are_refused(string name)
    {
        using var world = new GhostTestWorld();
        var rec = Recording("run");
        Assert.False(GhostDataHandler.SaveGhost(name, rec));
        Assert.False(GhostDataHandler.ReceiveReplay(name, new byte[] { 1 }));
        Assert.Null(GhostDataHandler.ShareReplay(name));
        Assert.False(GhostDataHandler.CheckIfExists(name));
        GhostDataHandler.DeleteSavedReplay(name);
        Assert.Empty(GhostDataHandler.LoadGhost(name)!.replayCollection);
        // One warning for each call above: save, receive, share, exists, delete and load.
        Assert.Equal(6, world.Warnings.Count(w => w.Contains("refused")));
        // Enumerating a folder that does not exist throws, hence the existence check first. The
        // search covers the whole root, so it also finds a file that "../escape" had put above the
        // replay folder.
        Assert.False(Directory.Exists(world.Root) && Directory.EnumerateFiles(world.Root, "*", SearchOption.AllDirectories).Any());
    }
}
