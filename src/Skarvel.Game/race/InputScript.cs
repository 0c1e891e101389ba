using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A recorded input sequence for headless runs: timed key presses and releases fed into the
/// platform <see cref="Input"/>, where the desktop controls read them like real keys.
/// <para>Text format, one event per line; blank lines and text after "#" are ignored:</para>
/// <code>
/// TIME press|release KEY
/// </code>
/// TIME is seconds of simulated (unscaled) clock since the race scene was loaded, with a "." for
/// decimals; lines must not go back in time. KEY is a key name ("UpArrow", "W", "LeftArrow", "Escape", …)
/// or one of the words accelerate (UpArrow), brake (DownArrow), lean-back (LeftArrow), lean-forward (RightArrow),
/// pause (Escape) and tap (Return); Up, Down, Left and Right name the arrow keys.
/// </summary>
public sealed class InputScript
{
    /// <summary>One timed change of a key.</summary>
    public readonly record struct Step(double Time, KeyCode Key, bool Down, int Line);

    static readonly Dictionary<string, KeyCode> Words = new(StringComparer.OrdinalIgnoreCase)
    {
        ["accelerate"] = KeyCode.UpArrow,
        ["brake"] = KeyCode.DownArrow,
        ["lean-back"] = KeyCode.LeftArrow,
        ["lean-forward"] = KeyCode.RightArrow,
        ["pause"] = KeyCode.Escape,
        ["tap"] = KeyCode.Return,
        ["up"] = KeyCode.UpArrow,
        ["down"] = KeyCode.DownArrow,
        ["left"] = KeyCode.LeftArrow,
        ["right"] = KeyCode.RightArrow,
    };

    /// <summary>Largest script file accepted.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Longest script accepted, in lines.</summary>
    public const int MaxLines = 100_000;

    readonly List<Step> steps;
    int next;

    public IReadOnlyList<Step> Steps => steps;

    InputScript(List<Step> steps) => this.steps = steps;

    /// <summary>A script that presses nothing.</summary>
    public static InputScript Empty => new([]);

    /// <summary>A script that holds one key down from <paramref name="from"/> seconds (the start by default) to the end.</summary>
    public static InputScript Hold(KeyCode key, double from = 0) => new([new Step(from, key, true, 0)]);

    /// <summary>Looks up a key by the script's words or the platform's key names (case-insensitive).</summary>
    public static bool TryKey(string name, out KeyCode key)
    {
        if (Words.TryGetValue(name, out key)) return true;
        return EnumWords.TryParse(name, ignoreCase: true, out key) && key is not (KeyCode.None or KeyCode.Count);
    }

    /// <summary>Parses a script; every bad line is reported as "SOURCE:LINE: what is wrong".</summary>
    public static InputScript? Parse(string text, string source, List<string> errors)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        if (lines.Length > MaxLines) { errors.Add($"{source}: more than {MaxLines} lines"); return null; }
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string where = $"{source}:{i + 1}: ";
            if (words.Length != 3) { errors.Add(where + "expected TIME press|release KEY"); continue; }
            if (!double.TryParse(words[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t))
            {
                errors.Add(where + $"'{words[0]}' is not a time in seconds");
                continue;
            }
            bool down;
            if (words[1].Equals("press", StringComparison.OrdinalIgnoreCase)) down = true;
            else if (words[1].Equals("release", StringComparison.OrdinalIgnoreCase)) down = false;
            else { errors.Add(where + $"'{words[1]}' should be press or release"); continue; }
            if (!TryKey(words[2], out var key)) { errors.Add(where + $"unknown key '{words[2]}'"); continue; }
            if (t < last) { errors.Add(where + $"time {words[0]} goes back before {last.ToString(CultureInfo.InvariantCulture)}"); continue; }
            last = t;
            steps.Add(new Step(t, key, down, i + 1));
        }
        return errors.Count == 0 ? new InputScript(steps) : null;
    }

    /// <summary>Reads and parses a script file; a missing or unreadable file is an error, not a crash.</summary>
    public static InputScript? Load(string file, List<string> errors)
    {
        if (string.IsNullOrEmpty(file)) { errors.Add("the input file name is empty"); return null; }
        try
        {
            // capped for every kind of file: /dev/zero has no length and no end
            var bytes = BoundedFile.ReadAllBytes(file, MaxFileBytes);
            return Parse(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'), file, errors);
        }
        catch (FileNotFoundException) { errors.Add($"{file}: file not found"); return null; }
        catch (DirectoryNotFoundException) { errors.Add($"{file}: file not found"); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{file}: cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Starts the script over from its first step.</summary>
    public void Rewind()
    {
        next = 0;
        held.Clear();
    }

    readonly HashSet<KeyCode> held = new();

    /// <summary>
    /// For a host whose real keyboard writes every key each frame: applies the steps due by
    /// <paramref name="now"/> and presses again every key the script holds down.
    /// </summary>
    public void ApplyHeld(double now)
    {
        while (next < steps.Count && steps[next].Time <= now + 1e-9)
        {
            var s = steps[next++];
            if (s.Down) held.Add(s.Key);
            else held.Remove(s.Key);
        }
        foreach (var k in held) Input.SetKey(k, true);
    }

    /// <summary>Applies every step due at or before <paramref name="now"/> (seconds) to the platform input.</summary>
    public void ApplyUntil(double now)
    {
        while (next < steps.Count && steps[next].Time <= now + 1e-9)
        {
            var s = steps[next++];
            Input.SetKey(s.Key, s.Down);
        }
    }
}
