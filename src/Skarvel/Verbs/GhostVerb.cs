/*
 * Implements the ghost command, which inspects replay files and plans or records opponents' rides.
 * Run takes the first word as the tool: info, dump and check share one path that reads the file,
 * rebuilds its tracks where asked and prints, while plan and record-opponents branch off with
 * options of their own. The riding tools change static settings (console output, data folders) for
 * the length of a ride and put them back in a finally block, so rides must not overlap within one
 * process. Recording several levels therefore goes through child processes, each re-entering this
 * verb for a single level. Wrong arguments throw UsageException; work that fails returns 1 with a
 * message on stderr.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Skarvel.Game.Ghost;

namespace Skarvel.Verbs;

/// <summary>
/// Looks into ".ghost" replay files: a summary, every record and sample (as read or after the
/// per-step rebuild a load does), as text or JSON, and a check that the game could load the file.
/// Floats are printed in their shortest form that reads back to the same single-precision value.
/// </summary>
public sealed class GhostVerb : IVerb
{
    public string Name => "ghost";
    public string Summary => "looks into .ghost replay files (info, dump, check) and records the opponents' ghosts";
    public string Help => """
        usage: skarvel ghost info FILE
               skarvel ghost dump FILE [--rebuilt] [--json]
               skarvel ghost check FILE
               skarvel ghost record-opponents --level N|--levels A-B [--jobs J] [--out DIR] [--quiet]
               skarvel ghost plan --level N [--rider R]
          info    the recording's name and duration, and per record its id, flags, materials,
                  sample count and time span; the file size and the bytes per minute
          dump    every record and sample as read; --rebuilt shows the samples of the tracks as a
                  load rebuilds them (one per physics step; bone tracks stay as read); --json prints
                  one JSON object in file order:
                  {"name","finishedTime","records":[{"name","skipStep","id","isSkinned","isBone",
                   "materials":[..],"samples":[{"time","isEnabled","position":[x,y,z],
                   "scale":[x,y,z],"rotation":[x,y,z]}]}]}
                  Floats read back to the same single-precision value; a value that is not a
                  number is written as the string "NaN", "Infinity" or "-Infinity".
          check   exit code 0 when the game can load the file, else 1 with the "eC12" message
          record-opponents
                  rides level N headless with the real bike: plans the ride stretch by
                  stretch (throttle, held speeds by throttle and brake, ways of leaning),
                  rides the plan at three skill levels and writes the three runs as
                  Level_N_1..3.ghost into DIR (default
                  content/Rz_Replays/ReplaysContainer/AllReplays), numbered so that the
                  slowest comes first in the level's row of the opponent order table; then
                  prints that row as derived from the written files. A level without a finish
                  is ridden to its end wall. The same level always gives the same files.
                  --levels A-B (or a list such as 4,7,10-12) records those levels, J at a time in child processes
                  (default: half the processors, at most 8), and prints the time taken.
                  The default DIR is relative to the current folder (./skarvel runs from the
                  repository, so the files land in the packaged content). Each ride is
                  reported on stderr unless --quiet is given.
          plan    plans the expert's ride of level N on rider R's bike (default rider 1) and
                  prints the plan and its race time; exit code 1 when no plan reaches the finish
          A file that cannot be read gives exit code 1 and the "eC12" message on stderr.
        """;

    public int Run(ArgReader args)
    {
        // Takes the first unused word that does not start with "--", so the tool has to stand
        // before options with values: in "--level 3 plan" it would be 3.
        string? tool = args.NextPositional();
        if (tool == null) throw new UsageException("say info, dump or check, and the FILE");
        // These two take no FILE, so they leave before the shared path asks for one.
        if (tool == "record-opponents") return RecordOpponents(args);
        if (tool == "plan") return PlanRide(args);
        bool rebuilt = false, json = false;
        if (tool == "dump")
        {
            // The flags are taken for dump alone. With info or check they stay unused, and
            // EnsureAllUsed rejects them as unknown options.
            rebuilt = args.Flag("--rebuilt");
            json = args.Flag("--json");
        }
        else if (tool != "info" && tool != "check") throw new UsageException($"unknown tool '{tool}': say info, dump or check");
        string file = args.NextPositional() ?? throw new UsageException($"{tool} needs a FILE");
        // Has to follow every other read of the arguments, since whatever has not been taken by
        // now counts as a mistake.
        args.EnsureAllUsed();

        GhostFileData data;
        long size;
        try
        {
            // Throws FileNotFoundException, an IOException, when the file is missing, so that case
            // ends in the catch below like any other read failure.
            size = new FileInfo(file).Length;
            data = GhostDataHandler.ReadFile(file);
            // For check the rebuild runs only to see whether it throws, and the samples as read
            // are kept for the counts. With --rebuilt the new tracks replace them. It sits inside
            // the try so that a failed rebuild is reported like a failed read.
            if (tool == "check" || rebuilt) data = Rebuilt(data, keepRaw: !rebuilt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or GhostFormatException or InvalidDataException)
        {
            Console.Error.WriteLine(GhostDataHandler.ReadError(e));
            return 1;
        }

        switch (tool)
        {
            case "info": Info(file, size, data); break;
            case "check": Console.WriteLine($"ok: {data.records.Count} records, {data.SampleCount} samples"); break;
            // Only dump can arrive here, because other words were refused above.
            default:
                if (json) Console.Out.Write(Json(data));
                else Text(data, rebuilt);
                break;
        }
        return 0;
    }

    /// <summary>
    /// Child processes started by RecordMany inherit the current folder, so this relative path
    /// means the same place to them.
    /// </summary>
    public const string DefaultOpponentFolder = "content/Rz_Replays/ReplaysContainer/AllReplays";

    /// <summary>
    /// Searches for a plan and then rides it once to learn the race time; nothing is recorded. Both
    /// a failed search and a ride that does not finish give exit code 1.
    /// </summary>
    static int PlanRide(ArgReader args)
    {
        int level = args.IntOption("--level", 1, 100_000) ?? throw new UsageException("plan needs --level N");
        int bike = args.IntOption("--rider", 1, 1000) ?? 1;
        args.EnsureAllUsed();
        var errors = new List<string>();
        bool console = Skarvel.Platform.Debug.ConsoleEnabled;
        string persistent = Skarvel.Platform.DataFolders.Persistent;
        // The process id keeps two instances running at the same time out of each other's scratch
        // folder.
        string scratch = Path.Combine(Path.GetTempPath(), "skarvel-plan-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // The old values were saved above; from here until the finally block the whole process
        // runs with the changed settings.
        Skarvel.Platform.Debug.ConsoleEnabled = false;
        Skarvel.Platform.DataFolders.Persistent = scratch;
        var rider = new Skarvel.Game.OpponentRider { Level = level, Rider = bike };
        Skarvel.Game.OpponentRider.Plan? plan;
        Skarvel.Game.OpponentRider.Run? run = null;
        try
        {
            plan = rider.Search(errors);
            // Rides with the last entry of Skills. When the search found no plan, run stays null
            // and the test further down treats that as failure.
            if (plan != null) run = rider.Ride(Skarvel.Game.OpponentRider.Skills[^1], plan, record: false, 2);
        }
        finally
        {
            // Settings are restored before the folder is deleted, so trouble with the deletion
            // cannot leave them changed. A folder that cannot be removed because of an IOException
            // is left behind without failing the command.
            Skarvel.Platform.Debug.ConsoleEnabled = console;
            Skarvel.Platform.DataFolders.Persistent = persistent;
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); } catch (IOException) { }
        }
        if (plan == null || run is not { Finished: true })
        {
            foreach (var e in errors) Console.Error.WriteLine($"skarvel ghost plan: rider {bike}: " + e);
            return 1;
        }
        Console.WriteLine($"level {level}, rider {bike}: {F(run.RaceTime)} s in {rider.RideCount} rides, plan {plan}");
        return 0;
    }

    static int RecordOpponents(ArgReader args)
    {
        // All options are read and checked before any ride starts, so a typing mistake does not
        // surface after a long run.
        string? range = args.Option("--levels");
        int? one = args.IntOption("--level", 1, 100_000);
        int? jobs = args.IntOption("--jobs", 1, 64);
        string folder = args.Option("--out") ?? DefaultOpponentFolder;
        bool quiet = args.Flag("--quiet");
        args.EnsureAllUsed();
        if (range != null)
        {
            if (one != null) throw new UsageException("give either --level or --levels, not both");
            var levels = LevelVerb.ParseLevels(range);
            // Without --jobs, half the processors are used, held between 1 and 8: 1 processor
            // gives 0, raised to 1; 6 give 3; 32 give 16, lowered to 8. An explicit --jobs may go
            // up to 64.
            return RecordMany(levels, jobs ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 8), folder, quiet);
        }
        int level = one ?? throw new UsageException("record-opponents needs --level N or --levels A-B");
        return RecordOneLevel(level, folder, quiet);
    }

    /// <summary>Records the levels, each in a child process of this program, <paramref name="jobs"/> at a time.</summary>
    static int RecordMany(List<int> levels, int jobs, string folder, bool quiet)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var failed = new System.Collections.Concurrent.ConcurrentBag<int>();
        var gate = new object();
        // Blocks until every level is done. Each worker spends its time waiting for its child, so
        // the parallel degree is also the number of children alive at once.
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
        {
            // Passing --level rather than --levels makes the child take the RecordOneLevel path
            // instead of coming back here. Its progress is silenced because this process reports
            // each finished level itself.
            var (code, output) = ChildProcess.Run(["ghost", "record-opponents", "--level", level.ToString(CultureInfo.InvariantCulture), "--out", folder, "--quiet"]);
            // Keeps each level's output together as one block. Blocks appear in the order the
            // levels finish, not by number.
            lock (gate)
            {
                Console.Write(output);
                if (code != 0) failed.Add(level);
                else if (!quiet) Console.Error.WriteLine($"  level {level} done at {clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s");
            }
        });
        Console.WriteLine($"recorded {levels.Count} levels in {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s ({jobs} at a time)");
        if (failed.IsEmpty) return 0;
        // The bag holds levels in no useful order, so they are sorted for the message.
        Console.Error.WriteLine("skarvel ghost record-opponents: failed for level " + string.Join(", ", failed.Order()));
        return 1;
    }

    /// <summary>
    /// Rides one level, writes a file per run, reads the files back and checks that their times
    /// give the order expected for the level. Returns 0 only when all of these steps succeed.
    /// </summary>
    static int RecordOneLevel(int level, string folder, bool quiet)
    {
        bool console = Skarvel.Platform.Debug.ConsoleEnabled;
        string persistent = Skarvel.Platform.DataFolders.Persistent;
        bool development = Skarvel.Platform.DataFolders.DevelopmentMode;
        // Named by process id, which matters here because RecordMany lets several of these
        // processes run side by side.
        string scratch = Path.Combine(Path.GetTempPath(), "skarvel-opponents-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Skarvel.Platform.Debug.ConsoleEnabled = false;
        // the rides run as on a player's machine, with a scratch data folder: nothing of the player's is read or written
        Skarvel.Platform.DataFolders.Persistent = scratch;
        Skarvel.Platform.DataFolders.DevelopmentMode = false;
        var errors = new List<string>();
        // Progress goes to stderr, so stdout carries only the results.
        var rider = new Skarvel.Game.OpponentRider { Level = level, Progress = quiet ? null : line => Console.Error.WriteLine("  " + line) };
        List<Skarvel.Game.OpponentRider.Run>? runs;
        // A null result means failure, with the reasons in errors. An exception passes on to the
        // caller, but only after the settings are restored.
        try { runs = rider.RideAll(errors); }
        finally
        {
            Skarvel.Platform.Debug.ConsoleEnabled = console;
            Skarvel.Platform.DataFolders.Persistent = persistent;
            Skarvel.Platform.DataFolders.DevelopmentMode = development;
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); } catch (IOException) { }
        }
        if (runs == null)
        {
            foreach (var e in errors) Console.Error.WriteLine("skarvel ghost record-opponents: " + e);
            return 1;
        }
        // Only a notice: the runs of such a level are still written and compared below.
        if (!rider.HasFinish) Console.WriteLine($"level {level} has no finish: each ride ends at x {F(rider.EndX)}, before the end wall");
        var times = new float[3];
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // Here i is the position in runs, not the number in the file name. The names chosen
            // must cover Level_N_1 to Level_N_3, since the loop further down reads the files back
            // by number.
            string name = Skarvel.Game.OpponentRider.RecordingName(level, i);
            string path = Path.Combine(folder, name + GhostDataHandler.Extension);
            // A failed write ends the command at once; files written for earlier runs stay in the
            // folder.
            if (!Skarvel.Game.OpponentRider.Write(run.Recording!, path, out var error))
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            Console.WriteLine($"{path}: {run.Skill.Name}, race time {F(run.RaceTime)} s, plan {run.Plan}");
        }
        // The times come from the files just written, not from the runs in memory, so the order is
        // derived from what was stored. File number k fills times[k - 1].
        for (int k = 1; k <= 3; k++)
        {
            string path = Path.Combine(folder, "Level_" + level.ToString(CultureInfo.InvariantCulture) + "_" + k.ToString(CultureInfo.InvariantCulture) + GhostDataHandler.Extension);
            try { times[k - 1] = GhostDataHandler.ReadFile(path).finishedTime; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or GhostFormatException or InvalidDataException)
            {
                Console.Error.WriteLine(GhostDataHandler.ReadError(e));
                return 1;
            }
        }
        var order = Skarvel.Game.OpponentsFinishedTime.DeriveOrder(times);
        Console.WriteLine($"Level {level} :- \t{string.Join("\t", times.Select(F))}");
        Console.WriteLine("Output =" + Skarvel.Game.OpponentsFinishedTime.OrderText(order));
        // Compares the derived order with the number expected at each of the three places. A
        // mismatch gives exit code 1, yet the recordings remain on disk.
        for (int m = 0; m < 3; m++)
            if (order[m] != Skarvel.Game.OpponentRider.NumberFor(level, m))
            {
                Console.Error.WriteLine($"skarvel ghost record-opponents: level {level}: the files give the order {string.Join(",", order)}, not the level's row (two skills rode equally fast)");
                return 1;
            }
        return 0;
    }

    /// <summary>The file's tracks rebuilt as a load does (bones stay as read); fails like the load for a track without samples.</summary>
    static GhostFileData Rebuilt(GhostFileData data, bool keepRaw)
    {
        // Builds new record objects, so the caller's data is not changed. Material lists, and the
        // samples of bones or of records kept raw, are shared with the input, so neither side
        // should be edited afterwards.
        var result = new GhostFileData { name = data.name, finishedTime = data.finishedTime };
        foreach (var r in data.records)
        {
            var copy = new GhostFileRecord { name = r.name, skipStep = r.skipStep, id = r.id, isSkinned = r.isSkinned, isBone = r.isBone, materials = r.materials, samples = r.samples };
            if (!r.isBone)
            {
                // Called even when the result is thrown away, because the exception it raises for
                // an unusable track is what check is after.
                var track = GhostRecordStruct.RebuildDetached(r.name, r.skipStep, r.samples);
                if (!keepRaw)
                {
                    copy.samples = track;
                    // A track with a single sample keeps its skipStep as read: with skipStep 4,
                    // one sample still shows 4, while ten samples show 0.
                    if (r.samples.Count > 1) copy.skipStep = 0; // the rebuilt track holds every step
                }
            }
            result.records.Add(copy);
        }
        return result;
    }

    /// <summary>
    /// Lower case as in JSON; bool.ToString would give "True" and "False".
    /// </summary>
    static string B(bool v) => v ? "true" : "false";

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system's language. JSON output
    /// depends on this too: finite values come out as valid JSON numbers (0.1, 1E+10) and the
    /// others as NaN, Infinity or -Infinity.
    /// </summary>
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    static void Info(string file, long size, GhostFileData data)
    {
        var o = Console.Out;
        o.WriteLine($"file: {file} ({size} bytes)");
        o.WriteLine($"name: {data.name}");
        o.WriteLine($"finishedTime: {F(data.finishedTime)} s");
        o.WriteLine($"records: {data.records.Count}, samples: {data.SampleCount}");
        for (int i = 0; i < data.records.Count; i++)
        {
            var r = data.records[i];
            // The bone flag is tested first, so a record with both flags set is listed as "bone".
            string kind = r.isBone ? "bone" : r.isSkinned ? "skinned" : "plain";
            // The span is taken from the first and last stored keys; a record without samples has
            // neither and must not reach KeyAt.
            string span = r.samples.Count == 0 ? "no samples" : $"{r.samples.Count} samples, {F(r.samples.KeyAt(0))} to {F(r.samples.KeyAt(r.samples.Count - 1))} s";
            o.WriteLine($"  [{i}] {r.id} ({kind}) name {r.name}, skipStep {r.skipStep}, {r.materials.Count} materials, {span}");
        }
        // The rate is left out for a zero, negative, infinite or NaN duration, where dividing
        // would say nothing useful. For example, 30000 bytes over 45 s give 30000 * 60 / 45 =
        // 40000. The factor 60.0 makes this a double calculation, so a large size cannot overflow.
        if (data.finishedTime > 0f && float.IsFinite(data.finishedTime))
            o.WriteLine($"bytes per minute: {(size * 60.0 / data.finishedTime).ToString("F0", CultureInfo.InvariantCulture)}");
    }

    static void Text(GhostFileData data, bool rebuilt)
    {
        // Gathers the whole dump and writes it in one go. Line ends are a plain '\n' rather than
        // the platform's own.
        var o = new StringBuilder();
        o.Append("name ").Append(data.name).Append(", finishedTime ").Append(F(data.finishedTime)).Append(", ").Append(data.records.Count).Append(" records").Append(rebuilt ? " (rebuilt)" : "").Append('\n');
        for (int i = 0; i < data.records.Count; i++)
        {
            var r = data.records[i];
            o.Append($"record {i}: name {r.name}, skipStep {r.skipStep}, id {r.id}, isSkinned {B(r.isSkinned)}, isBone {B(r.isBone)}, materials [{string.Join(", ", r.materials)}], {r.samples.Count} samples\n");
            // Keys and Values run in parallel: index s gives the time and the state of the same
            // sample.
            var keys = r.samples.Keys;
            var values = r.samples.Values;
            for (int s = 0; s < keys.Length; s++)
            {
                var v = values[s];
                o.Append("  ").Append(F(keys[s])).Append(v.isEnabled ? " shown" : " hidden")
                    .Append(" pos ").Append(F(v.position.X)).Append(' ').Append(F(v.position.Y)).Append(' ').Append(F(v.position.Z))
                    .Append(" scale ").Append(F(v.scale.X)).Append(' ').Append(F(v.scale.Y)).Append(' ').Append(F(v.scale.Z))
                    .Append(" rot ").Append(F(v.rotation.X)).Append(' ').Append(F(v.rotation.Y)).Append(' ').Append(F(v.rotation.Z)).Append('\n');
            }
        }
        Console.Out.Write(o.ToString());
    }

    /// <summary>The JSON of a file, one object in file order.</summary>
    public static string Json(GhostFileData data)
    {
        using var ms = new MemoryStream();
        // The writer holds output back in its own buffer. This inner using must end before the
        // stream is read below, or the tail of the JSON would be missing.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", data.name);
            // Goes through Number instead of WriteNumber, because a duration read from a file may
            // be NaN or infinite, which WriteNumber refuses.
            Number(w, "finishedTime", data.finishedTime);
            w.WriteStartArray("records");
            foreach (var r in data.records)
            {
                w.WriteStartObject();
                w.WriteString("name", r.name);
                w.WriteNumber("skipStep", r.skipStep);
                w.WriteString("id", r.id);
                w.WriteBoolean("isSkinned", r.isSkinned);
                w.WriteBoolean("isBone", r.isBone);
                w.WriteStartArray("materials");
                foreach (var m in r.materials) w.WriteStringValue(m);
                w.WriteEndArray();
                w.WriteStartArray("samples");
                // The calls below fix the order of the properties, which the help text promises to
                // users, so a change here needs one there.
                var keys = r.samples.Keys;
                var values = r.samples.Values;
                for (int s = 0; s < keys.Length; s++)
                {
                    var v = values[s];
                    w.WriteStartObject();
                    Number(w, "time", keys[s]);
                    w.WriteBoolean("isEnabled", v.isEnabled);
                    Triple(w, "position", v.position);
                    Triple(w, "scale", v.scale);
                    Triple(w, "rotation", v.rotation);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // GetBuffer returns the stream's whole internal array, usually longer than the content, so
        // the length has to limit the decoding. The final newline is part of the returned text,
        // which is why Run prints it with Write.
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length) + "\n";
    }

    static void Number(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        Value(w, v);
    }

    static void Value(Utf8JsonWriter w, float v)
    {
        // The raw text from F makes the JSON show the same digits as the text dump. Validation can
        // be skipped because F's form of a finite value is already a JSON number; other values
        // have no JSON number form and become strings.
        if (float.IsFinite(v)) w.WriteRawValue(F(v), skipInputValidation: true);
        else w.WriteStringValue(F(v));
    }

    static void Triple(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        // Each component is handled alone, so a vector with one bad value comes out as, for
        // example, [1,"NaN",0].
        w.WriteStartArray(name);
        Value(w, v.X);
        Value(w, v.Y);
        Value(w, v.Z);
        w.WriteEndArray();
    }
}
