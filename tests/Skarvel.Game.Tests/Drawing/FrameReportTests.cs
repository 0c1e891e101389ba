/*
 * Runs small scenes in the window host with a frame report path and checks the CSV file it writes,
 * the summary it prints and the exit code. The scenes have known triangle counts, so the draw call
 * and triangle columns can be compared exactly, while times are checked only for plausibility. One
 * test calls FrameReport.RuntimeSince directly and needs no window. The host writes to the
 * process-wide console, so the tests swap its streams before a run and restore them in a finally
 * block, ahead of their assertions.
 */
using System.Globalization;
using System.Numerics;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Verbs;
using PColor = Skarvel.Platform.Color;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>The window's frame report: one CSV line per frame with the scene's draw calls and triangles, and a summary at exit.</summary>
[Collection("Console")]
public sealed class FrameReportTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The garbage collection test writes no file, so for it there is no folder to delete.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    static void Box(string name, Vector3 position, PColor colour)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(Vector3.One); // 12 triangles
        r.SharedMaterial = new Material(name, colour);
    }

    /// <summary>Two boxes in front of the camera, one behind it (never submitted).</summary>
    static void BuildScene()
    {
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Skarvel.Platform.Camera>();
        Box("left", new Vector3(1f, 0f, 0f), new PColor(0.9f, 0.1f, 0.1f));
        Box("right", new Vector3(3f, 0f, 0f), new PColor(0.1f, 0.9f, 0.1f));
        // The camera is at z -10 looking along +z, so this box lies 20 behind it. Were it
        // submitted, the triangle column would read 36 instead of 24.
        Box("behind", new Vector3(-200f, 0f, -30f), PColor.White);
    }

    [DisplayFact]
    public void Every_frame_gets_a_line_with_the_draw_calls_and_triangles_it_submitted()
    {
        var csv = Path.Combine(folder, "reports", "frames.csv");
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        int code;
        try
        {
            // The host writes to both streams during the run, so both are captured: the output for
            // the summary, the errors to explain a non-zero exit code.
            code = WindowHost.Run(new PlayOptions { Frames = 6, TargetFps = 0, DataDir = folder, Scene = "report-check", FrameReport = csv },
                s => s.Register("report-check", _ => BuildScene()));
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        Assert.True(code == 0, error.ToString());

        var lines = File.ReadAllLines(csv);
        Assert.Equal(FrameReport.Header, lines[0]);
        // One header line and six frames. Line i therefore belongs to frame i, as numbering starts
        // at 1.
        Assert.Equal(7, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), f[0]);
            double total = double.Parse(f[1], CultureInfo.InvariantCulture);
            // The range takes columns 2 to 5, the four partial times; 6 and 7 are draw calls and
            // triangles. The parts need not add up to the whole frame, but may not exceed it by
            // more than 0.01 ms, which allows for rounding in the printed figures.
            double parts = f[2..6].Sum(x => double.Parse(x, CultureInfo.InvariantCulture));
            Assert.True(total > 0 && parts <= total + 0.01, $"frame {i}: parts {parts} ms over the whole {total} ms");
            // the box behind the camera is culled; the two in view look alike but for their colour and
            // draw as one (merged each frame at first, then as a still batch)
            Assert.True(f[6] == "1" && f[7] == "24", $"frame {i}: {lines[i]}");
        }
        var text = output.ToString();
        Assert.Contains("frame report: 6 frames, first frame ", text);
        Assert.Contains("triangles    median 24  p95 24  p99 24", text);
        Assert.Contains(Path.GetFullPath(csv), text);
    }

    [DisplayFact]
    public void A_stop_asked_for_during_a_frame_ends_the_run_after_that_frame_with_its_report_written()
    {
        var csv = Path.Combine(folder, "stopped.csv");
        var oldOut = Console.Out;
        Console.SetOut(TextWriter.Null);
        int code;
        try
        {
            // The stop is requested just before frame 4 is run. That frame still completes and
            // gets its line, so the file holds the header and four frames although 100 were
            // allowed.
            code = WindowHost.Run(new PlayOptions { Frames = 100, TargetFps = 0, DataDir = folder, Scene = "report-check", FrameReport = csv },
                s => s.Register("report-check", _ => BuildScene()), beforeFrame: n => { if (n == 4) WindowHost.RequestStop(); });
        }
        finally { Console.SetOut(oldOut); }
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("4,", lines[^1]);
    }

    [Fact]
    public void A_frame_s_collection_column_names_the_oldest_generation_collected()
    {
        var counts = new int[3];
        var jit = TimeSpan.Zero;
        // The first call only sets the baseline: RuntimeSince compares with the values left in
        // counts and jit and updates both, so its result here, which covers everything since the
        // process began, is thrown away.
        FrameReport.RuntimeSince(counts, ref jit);
        // other tests may collect meanwhile, so a forced collection shows at least its own generation
        foreach (var generation in new[] { 0, 1, 2 })
        {
            GC.Collect(generation, GCCollectionMode.Forced, blocking: true);
            var (collection, jitMs) = FrameReport.RuntimeSince(counts, ref jit);
            // The reported number is the generation plus one. In .NET a collection of generation 2
            // also counts as one of generations 0 and 1, so the oldest generation that moved is
            // the one to name.
            Assert.True(collection >= generation + 1, $"a generation-{generation} collection reported as {collection}");
            Assert.True(jitMs >= 0);
        }
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        // Here equality is certain even if other tests collect meanwhile, because 2 is the oldest
        // generation and nothing can report higher than 3.
        Assert.Equal(3, FrameReport.RuntimeSince(counts, ref jit).Collection);
    }

    [DisplayFact]
    public void A_report_that_cannot_be_written_is_an_error_line_not_a_crash()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "file");
        // An ordinary file stands where the report path needs a folder, so the report cannot be
        // created there. The run still exits with 0: losing the report does not make the run fail.
        File.WriteAllText(blocker, "");
        var oldErr = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        int code;
        try
        {
            code = WindowHost.Run(new PlayOptions { Frames = 2, TargetFps = 0, DataDir = folder, Scene = "report-check", FrameReport = Path.Combine(blocker, "frames.csv") },
                s => s.Register("report-check", _ => BuildScene()));
        }
        finally { Console.SetError(oldErr); }
        Assert.True(code == 0, error.ToString());
        Assert.Contains("the frame report could not be written", error.ToString());
    }

    /// <summary>
    /// The triangle count reveals which mesh was drawn: 12 for the box, 2 for the quad. With a 60°
    /// view on 720 rows, one unit covers about 62 pixels at a distance of 10 and 3 at 210, on
    /// either side of the limit of 40.
    /// </summary>
    [DisplayTheory]
    [InlineData(0f, 12)]   // 10 units off: some 100 pixels across, drawn in full
    [InlineData(200f, 2)]  // 210 units off: a few pixels, drawn as its coarse stand-in
    public void A_mesh_small_on_screen_draws_its_coarse_stand_in(float z, int triangles)
    {
        var csv = Path.Combine(folder, "lod.csv");
        var oldOut = Console.Out;
        Console.SetOut(new StringWriter());
        int code;
        try
        {
            code = WindowHost.Run(new PlayOptions { Frames = 1, TargetFps = 0, DataDir = folder, Scene = "lod-check", FrameReport = csv },
                s => s.Register("lod-check", _ =>
                {
                    var cam = new GameObject("camera");
                    cam.Transform.Position = new Vector3(0f, 0f, -10f);
                    cam.AddComponent<Skarvel.Platform.Camera>();
                    var box = MeshFactory.Box(Vector3.One);
                    box.LowDetail = MeshFactory.Quad();
                    box.LowDetailBelowPixels = 40f;
                    var go = new GameObject("box");
                    go.Transform.Position = new Vector3(0f, 0f, z);
                    var r = go.AddComponent<MeshRenderer>();
                    r.Mesh = box;
                    r.SharedMaterial = new Material("box", PColor.White);
                }));
        }
        finally { Console.SetOut(oldOut); }
        Assert.Equal(0, code);
        var frame = File.ReadAllLines(csv)[1].Split(',');
        Assert.Equal(("1", triangles.ToString(CultureInfo.InvariantCulture)), (frame[6], frame[7]));
    }
}
