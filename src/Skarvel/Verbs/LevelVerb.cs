/*
 * Checks level files for mistakes and reports how levels ride. Run picks the sub-command: it does
 * the checking itself, file by file, while Report either measures a single level in this process
 * or starts one child process per level. A child comes back through Run into Report with one level
 * number, so the measuring itself happens in that branch. ParseLevels supplies the numbers the
 * parent hands out, and Json turns a finished report into one line of text.
 */
using Skarvel.Game;

namespace Skarvel.Verbs;

/// <summary>Level file tools: "skarvel level check [FILES]" and "skarvel level report".</summary>
public sealed class LevelVerb : IVerb
{
    public string Name => "level";
    public string Summary => "check level files (skarvel level check [FILES]) and report what each level asks (skarvel level report)";
    public string Help => """
        usage: skarvel level check [FILES...]
          Reads each level file and checks every value; with no files, checks all shipped
          levels (content/levels/level*.json). Prints "ok FILE" or one line per problem:
          FILE:LINE: JSON.PATH: what is wrong. Besides the format's rules, every level needs
          exactly one finish and its checkpoints' respawn points on the track. Exits 0 when all
          files are good, 1 otherwise.
          The file format is described in content/levels/README.md.
        skarvel level report [--json] [--level N | --levels A-B,...] [--jobs J]
          One line per shipped level (or the levels asked for): its name, its length (finish x
          less start x), the finish time of a held throttle with the lean pad held still (the
          best of the leans 0, +-0.75, +-2.25 and +-6, or where the farthest of them crashed or
          got stuck), the bot's best (its expert opponent, the fastest of the three ghosts), the
          three opponents' finishing times and the order row they give (with the table's row when
          they differ). Levels are ridden J at a time in child processes (default half the
          processors, at most 8). --json prints one JSON object per level.
        """;

    /// <summary>
    /// A bad file does not stop the check: the rest are still read, and the exit code is 1 if at
    /// least one failed. Arguments that make no sense throw UsageException instead, so a script can
    /// tell a faulty level from a faulty command line.
    /// </summary>
    public int Run(ArgReader args)
    {
        var sub = args.NextPositional() ?? throw new UsageException("say what to do: check or report");
        if (sub == "report") return Report(args);
        if (sub != "check") throw new UsageException($"unknown sub-command '{sub}' (expected check or report)");
        var files = args.Positionals();
        args.EnsureAllUsed();
        if (files.Count == 0)
        {
            var shipped = LevelLoader.ShippedLevels();
            if (shipped.Count == 0)
            {
                Console.Error.WriteLine($"skarvel level: no level files in {LevelLoader.LevelsFolder}");
                return 1;
            }
            files = shipped.Select(LevelLoader.PathOf).ToList();
        }
        int bad = 0;
        foreach (var f in files)
        {
            var level = LevelLoader.TryLoad(f, out var errors);
            // a level the game ships also needs exactly one finish
            if (level != null && LevelFinishCheck.ShippedRules(level, f) is { Count: > 0 } missing)
            {
                // Dropping the level sends the file into the same branch as one that did not load,
                // so the broken rules print as problems and the file counts as bad.
                errors.AddRange(missing);
                level = null;
            }
            if (level != null) Console.WriteLine($"ok {f} ({level.Pieces.Count} pieces)");
            else
            {
                bad++;
                foreach (var e in errors) Console.WriteLine(e.ToString());
            }
        }
        return bad == 0 ? 0 : 1;
    }

    static int Report(ArgReader args)
    {
        bool json = args.Flag("--json");
        int? one = args.IntOption("--level", 1, 100_000);
        string? range = args.Option("--levels");
        // Half the processors, held between 1 and 8: one processor gives 1 / 2 = 0, raised to 1,
        // and 32 give 16, lowered to 8.
        int jobs = args.IntOption("--jobs", 1, 64) ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        args.EnsureAllUsed();
        if (one is int single)
        {
            var errors = new List<string>();
            // The switch is shared by the whole process, so its old value is kept and put back
            // even when Make throws. It is off meanwhile so that log messages do not mix with the
            // report.
            bool console = Skarvel.Platform.Debug.ConsoleEnabled;
            Skarvel.Platform.Debug.ConsoleEnabled = false;
            LevelReport? report;
            try { report = LevelReport.Make(single, errors); }
            finally { Skarvel.Platform.Debug.ConsoleEnabled = console; }
            if (report == null)
            {
                foreach (var e in errors) Console.Error.WriteLine("skarvel level report: " + e);
                return 1;
            }
            Console.WriteLine(json ? Json(report) : report.Line());
            return 0;
        }
        List<int> levels;
        if (range != null)
        {
            levels = ParseLevels(range);
        }
        else levels = LevelLoader.ShippedLevels();
        // Each iteration fills just the slots of its own index, so the parallel loop needs no lock
        // and the texts print in the order of the levels, whichever child ends first.
        var outputs = new string[levels.Count];
        var codes = new int[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // The child gets --level, which takes it into the branch above; that one starts no
            // further processes.
            var childArgs = new List<string> { "level", "report", "--level", levels[i].ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (json) childArgs.Add("--json");
            (codes[i], outputs[i]) = ChildProcess.Run(childArgs);
        });
        // A child prints its own row without a heading, so the parent adds it once. With --json it
        // is left out, as it would not parse.
        if (!json) Console.WriteLine(" #  name                   length  held throttle                   bot         opponents 1 2 3       row");
        foreach (var o in outputs) Console.Write(o);
        return codes.All(c => c == 0) ? 0 : 1;
    }

    /// <summary>Level numbers written as "A-B", "N" or a comma list of both ("4,7,10-12").</summary>
    public static List<int> ParseLevels(string text)
    {
        // Keeps the order as written and drops repeats: "3-5,4" gives 3, 4, 5 and "7,1-2" gives 7,
        // 1, 2.
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            // A lone number has a single end, so ends[0] and ends[^1] are the same text and "7"
            // becomes the range 7 to 7. NumberStyles.None takes digits only, which refuses blanks
            // and signs; an empty part, "5-3" and "1-2-3" are refused too. The upper limit equals
            // that of --level, which each number is later passed to.
            if (ends.Length is < 1 or > 2 || !int.TryParse(ends[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(ends[^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int b) || a < 1 || b < a || b > 100_000)
                throw new UsageException($"levels are given as A-B, N or a list of them such as 4,7,10-12 (got '{text}')");
            for (int n = a; n <= b; n++) if (!list.Contains(n)) list.Add(n);
        }
        return list;
    }

    static string Json(LevelReport r)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because disposing the writer flushes its
        // last bytes into the stream. Its default options add no line breaks, which keeps a report
        // on one line.
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            // JSON has no NaN or infinity and the writer throws on them, so such a value becomes
            // null and the property stays present.
            void Num(string name, float v) { if (float.IsFinite(v)) w.WriteNumber(name, v); else w.WriteNull(name); }
            void Ints(string name, int[]? v)
            {
                if (v == null) { w.WriteNull(name); return; }
                w.WriteStartArray(name);
                foreach (int n in v) w.WriteNumberValue(n);
                w.WriteEndArray();
            }
            w.WriteStartObject();
            w.WriteNumber("level", r.Level);
            w.WriteString("title", r.Title);
            Num("length", r.Length);
            w.WriteStartArray("throttle");
            foreach (var t in r.Throttle)
            {
                w.WriteStartObject();
                w.WriteNumber("lean", t.Lean);
                w.WriteBoolean("finished", t.Finished);
                w.WriteBoolean("crashed", t.Crashed);
                w.WriteNumber("raceTime", t.RaceTime);
                w.WriteNumber("x", t.X);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Num("bestThrottle", r.BestThrottle?.RaceTime ?? float.NaN);
            Num("botBest", r.BotBest);
            w.WriteStartArray("opponents");
            foreach (float t in r.Opponents) { if (float.IsFinite(t)) w.WriteNumberValue(t); else w.WriteNullValue(); }
            w.WriteEndArray();
            Ints("row", r.Row);
            Ints("tableRow", r.TableRow);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
