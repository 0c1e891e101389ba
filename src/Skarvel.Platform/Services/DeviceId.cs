namespace Skarvel.Platform;

/// <summary>
/// This installation's unique identifier: a random GUID (36-character text form) made once and kept
/// in the file "device-id" of the persistent data folder, so it stays the same across runs. A
/// damaged file is replaced by a new id with a warning; a file that cannot be written leaves an id
/// that holds for this run only.
/// </summary>
public static class DeviceId
{
    /// <summary>The file name in the persistent data folder.</summary>
    public const string FileName = "device-id";

    static readonly object gate = new();
    static string? cachedFolder, cachedId;

    /// <summary>The device id (read or created on the first call for the current persistent folder).</summary>
    public static string Get()
    {
        lock (gate)
        {
            string folder = DataFolders.Persistent;
            if (cachedId != null && cachedFolder == folder) return cachedId;
            cachedFolder = folder;
            cachedId = ReadOrCreate(Path.Combine(folder, FileName));
            return cachedId;
        }
    }

    /// <summary>Forgets the id read (tests; a changed persistent folder is noticed anyway).</summary>
    public static void Reset()
    {
        lock (gate) { cachedFolder = null; cachedId = null; }
    }

    static string ReadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var text = System.Text.Encoding.UTF8.GetString(BoundedFile.ReadAllBytes(path, 4096)).Trim();
                if (Guid.TryParseExact(text, "D", out var g) && g != Guid.Empty) return g.ToString("D");
                Debug.LogWarning($"device id: '{path}' is damaged; making a new id");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"device id: could not read '{path}' ({e.Message}); making a new id");
        }
        var id = Guid.NewGuid().ToString("D");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(id + "\n");
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"device id: could not save '{path}' ({e.Message}); the id holds for this run only");
        }
        return id;
    }
}
