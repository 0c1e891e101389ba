using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Skarvel.Game;

/// <summary>
/// Reads the game's hand-written JSON data files (levels, bikes): a size-capped read and a
/// deserialisation whose failures become <see cref="LevelError"/>s naming the file, line, path and
/// fault in plain words, never exceptions.
/// </summary>
public static class CheckedJsonFile
{
    /// <summary>The bytes of <paramref name="file"/>, or null with the reason added to <paramref name="errors"/>.</summary>
    public static byte[]? Read(string file, long maxBytes, List<LevelError> errors)
    {
        if (string.IsNullOrEmpty(file)) { errors.Add(new LevelError("(no file name)", 0, "", "the file name is empty")); return null; }
        try
        {
            // capped for every kind of file: a device such as /dev/zero has no length and no end
            return Skarvel.Platform.BoundedFile.ReadAllBytes(file, maxBytes);
        }
        catch (FileNotFoundException) { errors.Add(new LevelError(file, 0, "", "file not found")); return null; }
        catch (DirectoryNotFoundException) { errors.Add(new LevelError(file, 0, "", "file not found")); return null; }
        catch (IOException e) when (e.Message.StartsWith("the file is larger", StringComparison.Ordinal))
        {
            errors.Add(new LevelError(file, 0, "", $"file is larger than {maxBytes} bytes"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new LevelError(file, 0, "", "cannot be read: " + e.Message));
            return null;
        }
    }

    /// <summary>
    /// Deserialises <paramref name="bytes"/>; null with the fault added to <paramref name="errors"/>
    /// when the text is not JSON of the right shape or holds null (<paramref name="what"/> names the
    /// expected thing, as in "a level").
    /// </summary>
    public static T? Deserialize<T>(byte[] bytes, JsonTypeInfo<T> type, string file, string what, List<LevelError> errors) where T : class
    {
        // the serializer keeps the last of two equal keys without a word: refuse them instead
        var duplicates = new List<JsonLocator.Duplicate>();
        JsonLocator.Walk(bytes, EmptyPaths, duplicates);
        foreach (var d in duplicates) errors.Add(new LevelError(file, d.Line, d.Path, "this field is given twice (each field once)"));
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(bytes, type);
        }
        catch (JsonException e)
        {
            errors.Add(new LevelError(file, (int)(e.LineNumber ?? -1) + 1, e.Path ?? "", Explain(e)));
            return null;
        }
        if (value == null) errors.Add(new LevelError(file, 1, "$", "the file holds null, not " + what));
        return duplicates.Count == 0 ? value : null;
    }

    static readonly HashSet<string> EmptyPaths = new();

    /// <summary>The serializer's message in the words of someone editing the file.</summary>
    static string Explain(JsonException e)
    {
        var m = e.Message;
        if (m.Contains("doesn't allow setting null values", StringComparison.Ordinal) || m.Contains("doesn't allow getting null values", StringComparison.Ordinal))
            return "must not be null";
        var unknown = Regex.Match(m, "The JSON property '(.*)' could not be mapped");
        if (unknown.Success) return $"unknown field '{unknown.Groups[1].Value}'";
        var missing = Regex.Match(m, "missing required properties including: (.*)\\.");
        if (missing.Success) return "missing required field " + missing.Groups[1].Value.Replace("'", "\"", StringComparison.Ordinal);
        int cut = m.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        m = m.Replace("Skarvel.Game.", "", StringComparison.Ordinal)
             .Replace("System.Single", "a number", StringComparison.Ordinal)
             .Replace("System.Int32", "a whole number", StringComparison.Ordinal)
             .Replace("System.String", "text", StringComparison.Ordinal)
             .Replace("System.Boolean", "true or false", StringComparison.Ordinal);
        return m.TrimEnd('.');
    }
}
