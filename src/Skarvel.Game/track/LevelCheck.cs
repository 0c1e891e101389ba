namespace Skarvel.Game;

/// <summary>
/// The checks a level file's values go through, each naming the JSON path of what it checks. Every
/// number goes through a <see cref="NumberRange"/> of <see cref="LevelLimits"/>, every list through a
/// count cap, every word through an exact list of allowed words. Problems are collected as
/// (path, message); the loader finds all their lines in one pass over the file at the end.
/// After <see cref="LevelLimits.MaxErrors"/> problems, further ones are dropped and
/// <see cref="Full"/> turns true, so checkers of long lists may stop early.
/// </summary>
public sealed class LevelCheck
{
    readonly List<(string Path, string Message)> problems = new();

    /// <summary>The problems so far, in the order found.</summary>
    public IReadOnlyList<(string Path, string Message)> Problems => problems;

    public int ProblemCount => problems.Count;

    /// <summary>True once so many problems were found that checking stops.</summary>
    public bool Full { get; private set; }

    public void Fail(string path, string message)
    {
        if (Full) return;
        if (problems.Count >= LevelLimits.MaxErrors)
        {
            Full = true;
            problems.Add(("$", $"more than {LevelLimits.MaxErrors} problems; checking stopped here"));
            return;
        }
        problems.Add((path, message));
    }

    /// <summary>A number within its range.</summary>
    public bool Number(string path, float v, NumberRange range)
    {
        if (range.Contains(v)) return true;
        Fail(path, range.Explain(v));
        return false;
    }

    /// <summary>An optional number (absent is fine).</summary>
    public bool Number(string path, float? v, NumberRange range) => v is not { } x || Number(path, x, range);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public bool Whole(string path, int v, int min, int max, string? unit = null)
    {
        if (v >= min && v <= max) return true;
        Fail(path, $"must be {LevelLimits.N(min)} to {LevelLimits.N(max)}{(unit != null ? " " + unit : "")} (got {LevelLimits.N(v)})");
        return false;
    }

    /// <summary>A list no longer than <paramref name="max"/>; false (and reported) when longer.</summary>
    public bool Count(string path, int count, int max, string what)
    {
        if (count <= max) return true;
        Fail(path, $"at most {LevelLimits.N(max)} {what} (got {LevelLimits.N(count)})");
        return false;
    }

    /// <summary>A value that must be there: null is reported as missing.</summary>
    public bool Present(string path, object? value, string hint = "")
    {
        if (value != null) return true;
        Fail(path, "is missing or null" + (hint.Length > 0 ? ": " + hint : ""));
        return false;
    }

    /// <summary>[x, y] in world coordinates.</summary>
    public bool Point(string path, float[]? p, bool required = true) => Numbers(path, p, LevelLimits.Coordinate, "[x, y]", required);

    /// <summary>[x, y, z], each within <paramref name="range"/>.</summary>
    public bool Vector3(string path, float[]? v, NumberRange range, bool required = true) => Numbers(path, v, range, "[x, y, z]", required);

    /// <summary>
    /// A fixed-length list of numbers, each within <paramref name="range"/>; <paramref name="shape"/>
    /// shows its form ("[width, height]"), its count of commas giving the length.
    /// </summary>
    public bool Numbers(string path, float[]? v, NumberRange range, string shape, bool required = true)
    {
        int n = shape.Count(ch => ch == ',') + 1;
        if (v == null)
        {
            if (required) Fail(path, $"must be {shape} (got nothing)");
            return false;
        }
        if (v.Length != n) { Fail(path, $"must be {shape}, {LevelLimits.N(n)} numbers (got {LevelLimits.N(v.Length)} numbers)"); return false; }
        bool ok = true;
        for (int i = 0; i < n; i++) ok &= Number($"{path}[{LevelLimits.N(i)}]", v[i], range);
        return ok;
    }

    /// <summary>One of the allowed words, exactly (case, spaces and all): "down,Up" or " down" are not "down".</summary>
    public bool Word(string path, string? text, IReadOnlyList<string> allowed)
    {
        if (text != null)
            for (int i = 0; i < allowed.Count; i++)
                if (string.Equals(allowed[i], text, StringComparison.Ordinal)) return true;
        Fail(path, $"must be one of {string.Join(", ", allowed)} (got {(text == null ? "nothing" : "\"" + text + "\"")})");
        return false;
    }

    /// <summary>A "#rrggbb" colour; null passes unless <paramref name="required"/>.</summary>
    public bool Colour(string path, string? text, bool required = false)
    {
        if (text == null && !required) return true;
        if (LevelLoader.TryParseColor(text, out _)) return true;
        Fail(path, $"must be a colour \"#rrggbb\" (got {(text == null ? "nothing" : "\"" + text + "\"")})");
        return false;
    }
}
