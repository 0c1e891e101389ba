using System.Diagnostics;
using System.Globalization;
using System.Text;
using Skarvel.Bench;

namespace Skarvel.Host;

/// <summary>
/// One drawn frame's figures, in milliseconds of real time: the whole frame (from the start of
/// this frame to the start of the next), the engine frame (input, fixed steps, updates), drawing
/// the scene, drawing the UI (and any ad over it), and presenting (the driver finishing the frame, plus the wait for
/// the frame cap when there is one); with the scene's draw calls and triangles and the fixed
/// steps the frame ran; and, to tell what a single slow frame was, the garbage collections during it
/// (<paramref name="Collection"/>: 0 none, else 1 + the oldest generation collected) and the time
/// the runtime spent compiling methods meanwhile (on any thread).
/// </summary>
public readonly record struct FrameSample(
    int Frame, double TotalMs, double EngineMs, double SceneMs, double UiMs, double PresentMs,
    int DrawCalls, int Triangles, int FixedSteps, int Collection = 0, double JitMs = 0);

/// <summary>
/// Collects the frames of a window run and writes them as a CSV file (one line per frame), with
/// median / p95 / p99 summaries for the terminal. Start-up is the time from the process start to
/// the first frame shown.
/// </summary>
public sealed class FrameReport
{
    public const string Header = "frame,total_ms,engine_ms,scene_ms,ui_ms,present_ms,draw_calls,triangles,fixed_steps,gc,jit_ms";

    readonly List<FrameSample> samples = new(4096);

    public IReadOnlyList<FrameSample> Samples => samples;

    /// <summary>
    /// What happened in the runtime since the last call: 0 when no garbage collection ran, else 1 +
    /// the oldest generation collected; and the milliseconds spent compiling methods. The first call
    /// starts the count.
    /// </summary>
    public static (int Collection, double JitMs) RuntimeSince(int[] collections, ref TimeSpan jit)
    {
        int oldest = 0;
        for (int g = 2; g >= 0; g--)
        {
            int n = GC.CollectionCount(g);
            if (n != collections[g] && oldest == 0) oldest = g + 1;
            collections[g] = n;
        }
        var now = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        double ms = (now - jit).TotalMilliseconds;
        jit = now;
        return (oldest, ms);
    }

    /// <summary>Milliseconds from the process start to the end of the first frame, or NaN before it.</summary>
    public double StartupMs { get; private set; } = double.NaN;

    public void Add(FrameSample sample)
    {
        if (samples.Count == 0) StartupMs = MillisecondsSinceProcessStart();
        samples.Add(sample);
    }

    /// <summary>The process's age in milliseconds (its start time is known to 10 ms on Linux).</summary>
    public static double MillisecondsSinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    /// <summary>The CSV text: the header line, then one line per frame.</summary>
    public string ToCsv()
    {
        var sb = new StringBuilder(64 * (samples.Count + 1));
        sb.Append(Header).Append('\n');
        var inv = CultureInfo.InvariantCulture;
        foreach (var s in samples)
            sb.Append(s.Frame).Append(',')
              .Append(s.TotalMs.ToString("0.###", inv)).Append(',')
              .Append(s.EngineMs.ToString("0.###", inv)).Append(',')
              .Append(s.SceneMs.ToString("0.###", inv)).Append(',')
              .Append(s.UiMs.ToString("0.###", inv)).Append(',')
              .Append(s.PresentMs.ToString("0.###", inv)).Append(',')
              .Append(s.DrawCalls).Append(',')
              .Append(s.Triangles).Append(',')
              .Append(s.FixedSteps).Append(',')
              .Append(s.Collection).Append(',')
              .Append(s.JitMs.ToString("0.###", inv)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the CSV file (through a temporary file, so a reader never sees half of it).</summary>
    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToCsv());
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Median / p95 / p99 of a figure over the frames <paramref name="from"/> on (all of them by default).</summary>
    public FrameStats Stats(Func<FrameSample, double> figure, int from = 0, Func<FrameSample, bool>? where = null)
    {
        var stats = new FrameStats(Math.Max(1, samples.Count - from));
        for (int i = Math.Max(0, from); i < samples.Count; i++)
            if (where == null || where(samples[i])) stats.Add(figure(samples[i]));
        return stats;
    }

    /// <summary>The lines printed at exit.</summary>
    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"frame report: {samples.Count} frames");
        if (!double.IsNaN(StartupMs)) sb.Append(inv, $", first frame {StartupMs:0} ms after the process started");
        sb.Append('\n');
        if (samples.Count == 0) return sb.ToString();
        void Line(string name, FrameStats s, string format) =>
            sb.Append(inv, $"  {name,-12} median {s.Median.ToString(format, inv)}  p95 {s.P95.ToString(format, inv)}  p99 {s.P99.ToString(format, inv)}  max {s.Percentile(100).ToString(format, inv)}\n");
        Line("frame ms", Stats(s => s.TotalMs), "0.00");
        Line("engine ms", Stats(s => s.EngineMs), "0.00");
        Line("scene ms", Stats(s => s.SceneMs), "0.00");
        Line("ui ms", Stats(s => s.UiMs), "0.00");
        Line("present ms", Stats(s => s.PresentMs), "0.00");
        Line("draw calls", Stats(s => s.DrawCalls), "0");
        Line("triangles", Stats(s => s.Triangles), "0");
        int collected = 0;
        double jit = 0;
        foreach (var s in samples) { if (s.Collection > 0) collected++; jit += s.JitMs; }
        sb.Append(inv, $"  {collected} frames with a garbage collection, {jit:0} ms compiling methods\n");
        return sb.ToString();
    }
}
