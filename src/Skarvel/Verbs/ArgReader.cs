using System.Globalization;

namespace Skarvel.Verbs;

/// <summary>
/// A small reader for "--name value" and "--flag" options plus positional words. Every option a
/// verb accepts must be taken; <see cref="EnsureAllUsed"/> rejects the rest.
/// </summary>
public sealed class ArgReader
{
    readonly List<string> items;
    readonly bool[] used;

    public ArgReader(IEnumerable<string> args)
    {
        items = args.ToList();
        used = new bool[items.Count];
    }

    public bool HelpRequested => items.Contains("--help") || items.Contains("-h");

    public bool Flag(string name)
    {
        bool found = false;
        for (int i = 0; i < items.Count; i++)
            if (!used[i] && items[i] == name) { used[i] = true; found = true; }
        return found;
    }

    public string? Option(string name)
    {
        string? value = null;
        for (int i = 0; i < items.Count; i++)
        {
            if (used[i]) continue;
            if (items[i] == name)
            {
                if (i + 1 >= items.Count || used[i + 1]) throw new UsageException($"{name} needs a value");
                used[i] = used[i + 1] = true;
                value = items[i + 1];
                i++;
            }
            else if (items[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                used[i] = true;
                value = items[i][(name.Length + 1)..];
            }
        }
        // every option names something (a file, a folder, a level, a key): an empty one is a slip
        if (value != null && string.IsNullOrWhiteSpace(value)) throw new UsageException($"{name} needs a value, not an empty text");
        return value;
    }

    public int? IntOption(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var s = Option(name);
        if (s == null) return null;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new UsageException($"{name} takes a whole number from {min} to {max}, not '{s}'");
        return v;
    }

    public float? FloatOption(string name, float min = float.MinValue, float max = float.MaxValue)
    {
        var s = Option(name);
        if (s == null) return null;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new UsageException($"{name} takes a number from {min} to {max}, not '{s}'");
        return v;
    }

    /// <summary>Takes the remaining words that are not options.</summary>
    public List<string> Positionals()
    {
        var list = new List<string>();
        for (int i = 0; i < items.Count; i++)
            if (!used[i] && !items[i].StartsWith("--", StringComparison.Ordinal)) { used[i] = true; list.Add(NotEmpty(items[i])); }
        return list;
    }

    public string? NextPositional()
    {
        for (int i = 0; i < items.Count; i++)
            if (!used[i] && !items[i].StartsWith("--", StringComparison.Ordinal)) { used[i] = true; return NotEmpty(items[i]); }
        return null;
    }

    public void EnsureAllUsed()
    {
        for (int i = 0; i < items.Count; i++)
            if (!used[i]) throw new UsageException(items[i].StartsWith('-') ? $"unknown option '{items[i]}'" : $"unexpected argument '{items[i]}'");
    }

    /// <summary>A word of the command line; an empty one (a file name left out, as in "") is a usage error.</summary>
    static string NotEmpty(string word) =>
        string.IsNullOrWhiteSpace(word) ? throw new UsageException("an empty text where a name or file was expected") : word;
}
