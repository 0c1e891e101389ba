using System.Globalization;
using System.Text.Json;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The levels the game ships (the files in content/levels) with the title each file gives, read
/// once per file change: the level screen lists them without building a level.
/// </summary>
public static class LevelCatalog
{
    static readonly Dictionary<string, (DateTime stamp, string title)> titles = new();
    static List<int>? shipped;
    static string? shippedFolder;

    /// <summary>Level numbers in order (1, 2, 3, …).</summary>
    public static IReadOnlyList<int> Shipped
    {
        get
        {
            var folder = LevelLoader.LevelsFolder;
            if (shipped == null || shippedFolder != folder)
            {
                shipped = LevelLoader.ShippedLevels();
                shippedFolder = folder;
            }
            return shipped;
        }
    }

    public static int Count => Shipped.Count;

    /// <summary>The highest shipped level number (0 with none).</summary>
    public static int Last => Shipped.Count == 0 ? 0 : Shipped[^1];

    public static bool IsShipped(int n)
    {
        foreach (var s in Shipped) if (s == n) return true;
        return false;
    }

    /// <summary>The level's title from its file, or "Level n" when the file has none or cannot be read.</summary>
    public static string Title(int n)
    {
        var file = LevelLoader.PathOf(n);
        string fallback = "Level " + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return fallback;
            if (titles.TryGetValue(file, out var known) && known.stamp == info.LastWriteTimeUtc) return known.title;
            string title = fallback;
            if (info.Length <= LevelLoader.MaxFileBytes)
            {
                using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(file, LevelLoader.MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String
                    && !string.IsNullOrWhiteSpace(t.GetString()))
                    title = t.GetString()!.Trim();
            }
            titles[file] = (info.LastWriteTimeUtc, title.Length > 40 ? title[..40] : title);
            return titles[file].title;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Level {n.ToString(CultureInfo.InvariantCulture)}'s title cannot be read: {e.Message}");
            return fallback;
        }
    }

    /// <summary>Forget what was read (tests that change the level folder).</summary>
    public static void Forget()
    {
        titles.Clear();
        shipped = null;
    }
}
