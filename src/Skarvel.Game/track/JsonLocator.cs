using System.Text;
using System.Text.Json;

namespace Skarvel.Game;

/// <summary>
/// Walks a JSON text once, following the path of every value ("$.pieces[2].points[1]"): finds the
/// lines of a set of paths, and the keys that appear twice in one object (the serializer would take
/// the last silently).
/// </summary>
internal static class JsonLocator
{
    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };

    /// <summary>A key met twice in one object: the path of the second and its line.</summary>
    public readonly record struct Duplicate(string Path, int Line);

    /// <summary>
    /// One pass over <paramref name="json"/>: the 1-based line of each path in <paramref name="wanted"/>
    /// that is in the text (absent paths are left out), and every duplicate key. A text that is not
    /// JSON ends the walk where it breaks.
    /// </summary>
    public static Dictionary<string, int> Walk(byte[] json, IReadOnlySet<string> wanted, List<Duplicate>? duplicates)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json, Options);
        // one entry per open container: its path, whether it is an array, the next array index, its keys
        var stack = new Stack<(string path, bool array, int index, HashSet<string>? keys)>();
        string? property = null;
        int line = 1, scanned = 0;
        int LineAt(long offset)
        {
            int end = (int)Math.Min(offset, json.Length);
            line += json.AsSpan(scanned, Math.Max(0, end - scanned)).Count((byte)'\n');
            scanned = Math.Max(scanned, end);
            return line;
        }
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    if (duplicates != null && stack.Count > 0 && stack.Peek().keys is { } keys && !keys.Add(property!))
                        duplicates.Add(new Duplicate(stack.Peek().path + "." + property, LineAt(reader.TokenStartIndex)));
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) { stack.Pop(); continue; }
                string here;
                if (stack.Count == 0) here = "$";
                else
                {
                    var top = stack.Pop();
                    if (top.array) { here = $"{top.path}[{top.index}]"; top.index++; }
                    else here = top.path + "." + property;
                    stack.Push(top);
                }
                if (wanted.Contains(here)) lines.TryAdd(here, LineAt(reader.TokenStartIndex));
                if (reader.TokenType == JsonTokenType.StartObject) stack.Push((here, false, 0, duplicates != null ? new HashSet<string>(StringComparer.Ordinal) : null));
                else if (reader.TokenType == JsonTokenType.StartArray) stack.Push((here, true, 0, null));
            }
        }
        catch (JsonException) { }
        return lines;
    }

    /// <summary>
    /// The line of each path, or of its nearest enclosing value when it is absent from the file
    /// (a missing field is reported at the object that lacks it); 1 when nothing encloses it.
    /// </summary>
    public static Dictionary<string, int> LinesNear(byte[] json, IEnumerable<string> paths)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
            for (var p = path; p.Length > 0 && wanted.Add(p);)
            {
                int cut = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
                if (cut <= 0) break;
                p = p[..cut];
            }
        var found = Walk(json, wanted, null);
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            int at = 1;
            for (var p = path; p.Length > 0;)
            {
                if (found.TryGetValue(p, out int l)) { at = l; break; }
                int cut = Math.Max(p.LastIndexOf('.'), p.LastIndexOf('['));
                if (cut <= 0) break;
                p = p[..cut];
            }
            result[path] = at;
        }
        return result;
    }

    /// <summary>The 1-based line where the value at <paramref name="path"/> starts, or 0 when it is not there.</summary>
    public static int LineOf(byte[] json, string path) =>
        Walk(json, new HashSet<string>(StringComparer.Ordinal) { path }, null).GetValueOrDefault(path);

    public static string Text(byte[] json) => Encoding.UTF8.GetString(json);
}
