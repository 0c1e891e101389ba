using System.Text;
using System.Text.Json;

namespace Skarvel.Game;

/// <summary>Finds the line of a value in a JSON text from its path ("$.pieces[2].points[1]").</summary>
internal static class JsonLocator
{
    /// <summary>The 1-based line where the value at <paramref name="path"/> starts, or 0 when it is not there.</summary>
    public static int LineOf(byte[] json, string path)
    {
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var reader = new Utf8JsonReader(json, options);
        // one entry per open container: its path, whether it is an array, the next array index
        var stack = new Stack<(string path, bool array, int index)>();
        string? property = null;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName) { property = reader.GetString(); continue; }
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
                if (here == path) return LineAt(json, (int)reader.TokenStartIndex);
                if (reader.TokenType == JsonTokenType.StartObject) stack.Push((here, false, 0));
                else if (reader.TokenType == JsonTokenType.StartArray) stack.Push((here, true, 0));
            }
        }
        catch (JsonException) { }
        return 0;
    }

    static int LineAt(byte[] json, int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < json.Length; i++) if (json[i] == (byte)'\n') line++;
        return line;
    }

    public static string Text(byte[] json) => Encoding.UTF8.GetString(json);
}
