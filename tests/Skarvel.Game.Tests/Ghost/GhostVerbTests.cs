/*
 * Drives the ghost command line in-process through Skarvel.Cli.Run and checks exit codes, output
 * and error text. Most tests let WriteFile put a small two-record recording under the test world's
 * root, run one tool on it, and compare the result with the recording still held in memory. Exit
 * code 0 means success, 1 a file or level that cannot be used, and 2 arguments that were rejected.
 * Failures are expected on the error stream, mostly as a single line.
 */
using System.Numerics;
using System.Text.Json;
using Skarvel.Game.Ghost;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because Run swaps the
/// process-wide console writers.
/// </summary>
[Collection("Console")]
public sealed class GhostVerbTests
{
    static (int code, string output, string error) Run(params string[] args)
    {
        var oldOut = Console.Out; var oldErr = Console.Error;
        var o = new StringWriter(); var e = new StringWriter();
        Console.SetOut(o); Console.SetError(e);
        // The tuple is evaluated left to right, so both writers are read only after the command
        // has finished. The finally block gives the console back even when the command throws.
        try { return (Skarvel.Cli.Run(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    /// <summary>A file with awkward floats: values with no short decimal form, a negative zero and a pitch flip.</summary>
    static string WriteFile(GhostTestWorld world, out GhostRecordContainer rec)
    {
        rec = GhostFileStoreTests.Recording("playerFile", 3);
        var t = rec.recordCollection[0].ghostMovements;
        // Overwrites the existing middle sample at 0.22, so the track still has three samples, at
        // 0, 0.22 and 0.44.
        t.Set(0.22f, new GhostTransform(new Vector3(0.1f + 0.2f, 1f / 3f, -0f), new Vector3(1e-7f, 3.4028235e38f, 1), new Vector3(350.00003f, 90, 0), true));
        string path = Path.Combine(world.Root, "run.ghost");
        Directory.CreateDirectory(world.Root);
        File.WriteAllBytes(path, GhostFile.ToBytes(rec));
        return path;
    }

    /// <summary>
    /// GetSingle parses each number back to a float, which lets callers compare without a tolerance
    /// and so prove that the printed digits lose nothing.
    /// </summary>
    static float[] Floats(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    [Fact]
    public void Dump_json_is_one_object_in_file_order_whose_floats_read_back_exactly()
    {
        using var world = new GhostTestWorld();
        string path = WriteFile(world, out var rec);
        var (code, output, error) = Run("ghost", "dump", path, "--json");
        Assert.Equal((0, ""), (code, error));
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal(new[] { "name", "finishedTime", "records" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("playerFile", root.GetProperty("name").GetString());
        Assert.Equal(12.5f, root.GetProperty("finishedTime").GetSingle());
        var records = root.GetProperty("records").EnumerateArray().ToArray();
        Assert.Equal(2, records.Length);
        Assert.Equal(new[] { "name", "skipStep", "id", "isSkinned", "isBone", "materials", "samples" }, records[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "Wraithkit/Materials/Paint", "Wraithkit/Materials/Chrome" }, records[0].GetProperty("materials").EnumerateArray().Select(e => e.GetString()));
        for (int r = 0; r < 2; r++)
        {
            var track = rec.recordCollection[r].ghostMovements;
            var samples = records[r].GetProperty("samples").EnumerateArray().ToArray();
            Assert.Equal(track.Count, samples.Length);
            for (int s = 0; s < samples.Length; s++)
            {
                Assert.Equal(new[] { "time", "isEnabled", "position", "scale", "rotation" }, samples[s].EnumerateObject().Select(p => p.Name));
                var v = track.ValueAt(s);
                Assert.Equal(track.KeyAt(s), samples[s].GetProperty("time").GetSingle());
                Assert.Equal(v.isEnabled, samples[s].GetProperty("isEnabled").GetBoolean());
                Assert.Equal(new[] { v.position.X, v.position.Y, v.position.Z }, Floats(samples[s].GetProperty("position")));
                Assert.Equal(new[] { v.scale.X, v.scale.Y, v.scale.Z }, Floats(samples[s].GetProperty("scale")));
                Assert.Equal(new[] { v.rotation.X, v.rotation.Y, v.rotation.Z }, Floats(samples[s].GetProperty("rotation")));
            }
        }
        // The sign of zero needs a text check, because 0 and -0 compare equal as floats and the
        // loop above would accept either. Only spaces are stripped, so the three numbers must also
        // stand on one line.
        Assert.Contains("[0.3,0.33333334,-0]", output.Replace(" ", ""));
    }

    [Fact]
    public void Dump_rebuilt_shows_the_per_step_track_a_load_makes()
    {
        using var world = new GhostTestWorld();
        string path = WriteFile(world, out var rec);
        var (code, output, _) = Run("ghost", "dump", path, "--rebuilt", "--json");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        var first = doc.RootElement.GetProperty("records")[0];
        // The expected track is rebuilt in memory from the same raw samples. Three samples span
        // two intervals of eleven steps, which gives 1 + 2 * 11 = 23 entries.
        var expected = GhostRecordStruct.RebuildDetached("playerFile", 10, rec.recordCollection[0].ghostMovements);
        var samples = first.GetProperty("samples").EnumerateArray().ToArray();
        Assert.Equal(23, samples.Length);
        Assert.Equal(expected.Keys.ToArray(), samples.Select(s => s.GetProperty("time").GetSingle()));
        Assert.Equal(expected.ValueAt(22).rotation.X, samples[22].GetProperty("rotation")[0].GetSingle());
        Assert.Equal(0, first.GetProperty("skipStep").GetInt32());

        var (textCode, text, _) = Run("ghost", "dump", path, "--rebuilt");
        Assert.Equal(0, textCode);
        Assert.StartsWith("name playerFile, finishedTime 12.5, 2 records (rebuilt)", text);
        // One heading, two record lines, and 23 sample lines for each record make 49.
        Assert.Equal(1 + 2 + 23 + 23, text.TrimEnd().Split('\n').Length);
    }

    [Fact]
    public void Info_and_check_report_the_file()
    {
        using var world = new GhostTestWorld();
        string path = WriteFile(world, out _);
        var (code, output, _) = Run("ghost", "info", path);
        Assert.Equal(0, code);
        Assert.Contains("name: playerFile", output);
        Assert.Contains("records: 2, samples: 6", output);
        Assert.Contains("[0] Body (plain) name playerFile, skipStep 10, 2 materials, 3 samples, 0 to 0.44 s", output);
        long size = new FileInfo(path).Length;
        // The recording lasts 12.5 s, so the size is scaled by 60 / 12.5 = 4.8; a file of 1000
        // bytes would report 4800.
        Assert.Contains($"bytes per minute: {size * 60 / 12.5:F0}", output);
        Assert.Equal((0, "ok: 2 records, 6 samples\n"), (Run("ghost", "check", path).code, Run("ghost", "check", path).output.Replace("\r", "")));
    }

    /// <summary>
    /// A negative cut drops that many bytes from the end, so the last record's track comes up short
    /// of its 3 * 41 = 123 bytes and reading fails. A cut of 0 keeps the layout whole but empties
    /// the second track, so reading succeeds and only the rebuild fails.
    /// </summary>
    [Theory]
    [InlineData(-7, "Deserialization failed - eC12 : record 1: 3 samples need 123 bytes")]
    [InlineData(0, "Deserialization failed - eC12 : the track 'playerFile' has no samples to rebuild")]
    public void Check_fails_with_exit_1_and_the_eC12_message_where_a_load_would(int cut, string message)
    {
        using var world = new GhostTestWorld();
        string path = WriteFile(world, out var rec);
        if (cut < 0) File.WriteAllBytes(path, File.ReadAllBytes(path)[..^(-cut)]);
        else
        {
            rec.recordCollection[1].ghostMovements.Clear();
            File.WriteAllBytes(path, GhostFile.ToBytes(rec));
        }
        var (code, output, error) = Run("ghost", "check", path);
        Assert.Equal((1, ""), (code, output));
        Assert.StartsWith(message, error);
        Assert.Single(error.TrimEnd().Split('\n'));
        // info reads without rebuilding: only the damaged layout stops it
        Assert.Equal(cut < 0 ? 1 : 0, Run("ghost", "info", path).code);
    }

    [Fact]
    public void A_missing_file_is_a_read_failure()
    {
        // A file that cannot be opened gets the same exit code and message prefix as a damaged
        // one; the rest of the message is left unchecked.
        var (code, _, error) = Run("ghost", "check", "/nonexistent/x.ghost");
        Assert.Equal(1, code);
        Assert.StartsWith("Deserialization failed - eC12 : ", error);
    }

    /// <summary>
    /// The file f need not exist: exit 2 instead of 1 shows that arguments are rejected before any
    /// file is read. --json is refused by info although dump accepts it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ghost" }, "say info, dump or check")]
    [InlineData(new[] { "ghost", "show", "f" }, "unknown tool 'show'")]
    [InlineData(new[] { "ghost", "dump" }, "dump needs a FILE")]
    [InlineData(new[] { "ghost", "info", "f", "--json" }, "unknown option '--json'")]
    [InlineData(new[] { "ghost", "check", "f", "g" }, "unexpected argument 'g'")]
    [InlineData(new[] { "ghost", "dump", "f", "--raw" }, "unknown option '--raw'")]
    [InlineData(new[] { "bench", "--ghost", "--json" }, "unknown option '--json'")]
    public void Bad_arguments_give_one_line_and_exit_2(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Help_names_the_three_tools()
    {
        var (code, output, _) = Run("ghost", "--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: skarvel ghost info FILE", output);
        Assert.Contains("skarvel ghost dump FILE [--rebuilt] [--json]", output);
    }

    [Fact]
    public void Record_opponents_needs_a_level_that_exists_and_writes_nothing_otherwise()
    {
        using var world = new GhostTestWorld(development: false);
        Skarvel.Platform.DataFolders.Packaged = Path.Combine(AppContext.BaseDirectory, "content");
        string folder = Path.Combine(world.Root, "out");
        // Leaving out --level is an argument error and gives 2, while a level number without a
        // level file gives 1 and names that file. The output folder must not appear, so the level
        // has to be looked up before anything is created.
        Assert.Equal(2, Run("ghost", "record-opponents").code);
        var (code, _, error) = Run("ghost", "record-opponents", "--level", "77", "--out", folder, "--quiet");
        Assert.Equal(1, code);
        Assert.Contains("level77.json", error);
        Assert.False(Directory.Exists(folder));
    }
}
