/*
 * Turns bike files into checked BikeDesign objects. LoadFolder calls TryLoad for each file;
 * TryLoad reads the bytes within a size limit and passes them to Parse, which deserializes them
 * and runs a Checker over the result. The steps share one error list per file, and a design is
 * handed out only if that list is still empty at the end. The Checker keeps the raw bytes as well,
 * because it needs them to find the line of a faulty value.
 */
using System.Globalization;
using System.Text.Json;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Reads bike files ("content/bikes/*.json") and checks every value, reporting each problem with
/// the file, the line, the JSON path and what is wrong (the same form as level errors).
/// </summary>
public static class BikeDesignLoader
{
    /// <summary>
    /// 262,144 bytes, handed to the reader as its limit for one file.
    /// </summary>
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>
    /// Compared exactly, including case: "sport" is accepted and "Sport" is reported.
    /// </summary>
    static readonly string[] Styles = ["sport", "chopper", "trail", "enduro", "naked", "pit", "bagger"];

    /// <summary>The folder of the shipped bikes.</summary>
    public static string BikesFolder => Path.Combine(DataFolders.Packaged, "bikes");

    /// <summary>Loads and checks a bike file; null with the problems when it cannot be used.</summary>
    public static BikeDesign? TryLoad(string file, out List<LevelError> errors)
    {
        // A fresh list for each call, so problems of one file cannot cause another to be rejected.
        errors = new List<LevelError>();
        var bytes = CheckedJsonFile.Read(file, MaxFileBytes, errors);
        return bytes == null ? null : Parse(bytes, file, errors);
    }

    /// <summary>Parses and checks bike text; <paramref name="file"/> only names it in the errors.</summary>
    public static BikeDesign? Parse(byte[] bytes, string file, List<LevelError> errors)
    {
        var design = CheckedJsonFile.Deserialize(bytes, BikeDesignJsonContext.Default.BikeDesign, file, "a bike", errors);
        if (design == null) return null;
        // Check returns nothing; its findings show up only in errors. The test below counts the
        // whole list, so a caller has to pass it empty or even a faultless bike comes back as
        // null.
        new Checker(bytes, file, errors).Check(design);
        return errors.Count == 0 ? design : null;
    }

    /// <summary>
    /// Loads every bike file of a folder, in their order; files with problems are left out and each
    /// problem is logged as a warning.
    /// </summary>
    public static List<BikeDesign> LoadFolder(string folder)
    {
        var list = new List<BikeDesign>();
        if (!Directory.Exists(folder)) { Debug.LogWarning($"No bike folder at {folder}"); return list; }
        var files = Directory.GetFiles(folder, "*.json");
        // The file system promises no order, and the first file to define a template wins below.
        // Sorting by name makes that winner the same on each run.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var design = TryLoad(f, out var errors);
            if (design == null) { foreach (var e in errors) Debug.LogWarning("Bike file skipped: " + e); continue; }
            // Case is ignored, so "Trail" and "trail" clash and the later file is skipped with a
            // warning.
            if (list.Exists(s => string.Equals(s.Template, design.Template, StringComparison.OrdinalIgnoreCase)))
            {
                Debug.LogWarning($"Bike file skipped: {Path.GetFileName(f)}: template \"{design.Template}\" is already defined");
                continue;
            }
            list.Add(design);
        }
        // Done last, since the loop above follows file names. List.Sort is not stable, so bikes
        // with equal Order have no promised sequence among themselves.
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        return list;
    }


    /// <summary>
    /// Collects problems instead of stopping at the first, so an author can see several in one go.
    /// </summary>
    sealed class Checker(byte[] bytes, string file, List<LevelError> errors)
    {
        void Fail(string path, string message) => errors.Add(new LevelError(file, LineNear(path), path, message));

        int LineNear(string path)
        {
            for (var p = path; p.Length > 0;)
            {
                int line = JsonLocator.LineOf(bytes, p);
                if (line > 0) return line;
                int cut = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
                if (cut <= 0) break;
                p = p[..cut];
            }
            return 1;
        }

        /// <summary>
        /// The invariant culture keeps a decimal point in messages whatever the system language, as
        /// in the JSON itself.
        /// </summary>
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

        void Range(string path, float v, float min, float max)
        {
            // Both limits are allowed values. The finite test is needed because NaN compares false
            // with either limit and would otherwise pass.
            if (!float.IsFinite(v) || v < min || v > max) Fail(path, $"must be from {F(min)} to {F(max)} (got {F(v)})");
        }

        void Vec(string path, float[]? v, int n, float min, float max)
        {
            // A missing list or a wrong length gives one error and ends the check, so the loop
            // cannot read past the end. Otherwise each element is reported under its own path,
            // such as "$.wheels.rear[0]".
            if (v == null || v.Length != n) { Fail(path, $"must be a list of {n} numbers"); return; }
            for (int i = 0; i < n; i++) Range($"{path}[{i}]", v[i], min, max);
        }

        void Colour(string path, string text)
        {
            if (!LevelLoader.TryParseColor(text, out _)) Fail(path, $"must be a colour \"#rrggbb\" (got \"{text}\")");
        }

        /// <summary>
        /// Goes through the sections in turn. A null chassis, wheels or forks section ends the
        /// whole check, so problems in later sections are not listed in that run.
        /// </summary>
        public void Check(BikeDesign s)
        {
            if (s.Format != 1) Fail("$.format", $"only format 1 is known (got {s.Format})");
            if (string.IsNullOrWhiteSpace(s.Template) || s.Template.Trim() != s.Template)
                Fail("$.template", $"must be a name without surrounding spaces (got \"{s.Template}\")");
            if (s.Order is < 0 or > 1000) Fail("$.order", $"must be from 0 to 1000 (got {s.Order})");

            var c = s.Chassis;
            if (c == null) { Fail("$.chassis", "is null"); return; }
            Range("$.chassis.mass", c.Mass, 0.1f, 1000f);
            Vec("$.chassis.size", c.Size, 3, 0.05f, 10f);
            Vec("$.chassis.centerOfMass", c.CenterOfMass, 2, -5f, 5f);
            Range("$.chassis.angularDrag", c.AngularDrag, 0f, 100f);
            Range("$.chassis.drag", c.Drag, 0f, 100f);

            var w = s.Wheels;
            if (w == null) { Fail("$.wheels", "is null"); return; }
            Range("$.wheels.radius", w.Radius, 0.05f, 3f);
            Range("$.wheels.mass", w.Mass, 0.01f, 1000f);
            Range("$.wheels.friction", w.Friction, 0f, 10f);
            Range("$.wheels.bounciness", w.Bounciness, 0f, 1f);
            Range("$.wheels.angularDrag", w.AngularDrag, 0f, 100f);
            Vec("$.wheels.rear", w.Rear, 2, -10f, 10f);
            Vec("$.wheels.front", w.Front, 2, -10f, 10f);
            // The patterns skip this comparison when a list has the wrong length, which Vec has
            // already reported. The default bike passes: 0.8 - (-0.75) = 1.55, more than 2 * 0.4 =
            // 0.8. Writing it as a negated "greater than" also rejects NaN.
            if (w.Rear is { Length: 2 } r && w.Front is { Length: 2 } f && !(f[0] - r[0] > 2f * w.Radius))
                Fail("$.wheels.front", $"the front wheel must sit ahead of the rear one by more than a wheel's width ({F(f[0])} vs {F(r[0])})");

            var k = s.Forks;
            if (k == null) { Fail("$.forks", "is null"); return; }
            Range("$.forks.mass", k.Mass, 0.01f, 1000f);
            Range("$.forks.softness", k.Softness, 0f, 0.1f);
            Range("$.forks.travel", k.Travel, 0f, 1f);
            Range("$.forks.springSoftness", k.SpringSoftness, 0f, 10f);
            Range("$.forks.springForce", k.SpringForce, 0f, 1_000_000f);

            // Defaults take the place of a null section for these checks only; the design itself
            // is not changed. The same goes for the look below.
            var g = s.Gains ?? new BikeDesign.GainSpec();
            Range("$.gains.speed", g.Speed, 0f, 10_000f);
            Range("$.gains.inputSpeed", g.InputSpeed, 0f, 10_000f);
            // The only gain that may be negative.
            Range("$.gains.groundedWeightFactor", g.GroundedWeightFactor, -10_000f, 10_000f);
            Range("$.gains.inAirRotationSpeed", g.InAirRotationSpeed, 0f, 10_000f);

            var l = s.Look ?? new BikeDesign.LookSpec();
            if (Array.IndexOf(Styles, l.Style) < 0) Fail("$.look.style", $"unknown style \"{l.Style}\" (expected {string.Join(", ", Styles)})");
            Colour("$.look.frame", l.Frame);
            Colour("$.look.trim", l.Trim);
            Colour("$.look.tyre", l.Tyre);
            Colour("$.look.rim", l.Rim);
            Colour("$.look.rider", l.Rider);
            Colour("$.look.helmet", l.Helmet);
            Colour("$.look.exhaust", l.Exhaust);
        }
    }
}
