using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Keeps recordings and replays in memory and moves them to and from ".ghost" files under
/// "/Rz_Replays/ReplaysContainer/AllReplays/" of the packaged and persistent data folders. The
/// packaged folder is written only in development mode. Recording names are file names: only
/// letters, digits, "_" and "-" are accepted. Failures are logged ("eC12" for reading, "eC01" for
/// writing) and answered with a false or null result; nothing here throws.
/// </summary>
public static class GhostDataHandler
{
    public const string ReplayFolder = "/Rz_Replays/ReplaysContainer/AllReplays/";
    public const string Extension = ".ghost";
    /// <summary>The player's recording name when no race recording manager says otherwise.</summary>
    public const string DefaultPlayerFileName = "playerFile";
    const int MaxNameLength = 128;

    static readonly string[] folderChain = { "/Rz_Replays", "/Rz_Replays/ReplaysContainer", "/Rz_Replays/ReplaysContainer/AllReplays" };

    /// <summary>The last replay loaded under each requested name.</summary>
    public static readonly Dictionary<string, GhostReplayContainer> CachedReplays = new(StringComparer.Ordinal);
    /// <summary>The snapshot of the last stopped recording of each name.</summary>
    public static readonly Dictionary<string, GhostRecordContainer> SaveCache = new(StringComparer.Ordinal);

    /// <summary>The player's recording and file name (the race recording manager's, when there is one).</summary>
    public static string PlayerFileName => GhostTool.RaceLink?.playerFileName ?? DefaultPlayerFileName;

    /// <summary>Makes sure the replay folder chain exists under the packaged root (development mode only) and under the persistent root.</summary>
    public static void Init()
    {
        if (DataFolders.DevelopmentMode) MakeFolders(DataFolders.Packaged);
        MakeFolders(DataFolders.Persistent);
    }

    static void MakeFolders(string root)
    {
        try
        {
            foreach (var f in folderChain) Directory.CreateDirectory(Trim(root) + f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot make the replay folders under {root}: {e.Message}");
        }
    }

    // ===================== names and paths =====================

    /// <summary>Whether a recording name can be a file name: 1 to 128 ASCII letters, digits, "_" and "-".</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    static bool CheckName(string? name, string operation)
    {
        if (IsValidName(name)) return true;
        Debug.LogWarning($"Replay name '{name}' refused ({operation}): use only letters, digits, '_' and '-'");
        return false;
    }

    /// <summary>The file of a recording under a data root.</summary>
    public static string PathFor(string root, string name) => Trim(root) + ReplayFolder + name + Extension;

    static string Trim(string root) => root.TrimEnd('/', '\\');

    /// <summary>Root a load reads from: on a device the player's file lives in the persistent folder, every other in the packaged one.</summary>
    internal static string LoadRoot(string name) =>
        !DataFolders.DevelopmentMode && name == PlayerFileName ? DataFolders.Persistent : DataFolders.Packaged;

    internal static string NonBlockingSaveRoot => DataFolders.DevelopmentMode ? DataFolders.Packaged : DataFolders.Persistent;

    static bool PackagedWritable(string operation, string name)
    {
        if (DataFolders.DevelopmentMode) return true;
        Debug.LogWarning($"The packaged data folder is written only in development mode: {operation} of '{name}' refused");
        return false;
    }

    // ===================== caches =====================

    public static bool IsCached(string _name) => _name != null && SaveCache.ContainsKey(_name);

    /// <summary>Keeps the stop snapshot of a recording under a name.</summary>
    public static void AddToCache(string name, GhostRecordContainer replay) => SaveCache[name ?? ""] = new GhostRecordContainer(replay);

    // ===================== reading =====================

    /// <summary>Reads a file into the cache and returns the cached replay, or null when the file could not be read.</summary>
    public static GhostReplayContainer? LoadGhost(string _name) =>
        LoadToCache(_name) && CachedReplays.TryGetValue(_name, out var c) ? c : null;

    /// <summary>
    /// Reads a file into <see cref="CachedReplays"/>. A missing file (or a name that cannot be a file)
    /// caches an empty replay. A damaged file logs "Deserialization failed - eC12 : ..." and returns
    /// false; the cache keeps its previous entry for the name.
    /// </summary>
    public static bool LoadToCache(string _name)
    {
        if (!CheckName(_name, "load"))
        {
            CachedReplays[_name ?? ""] = new GhostReplayContainer();
            return true;
        }
        string path = PathFor(LoadRoot(_name), _name);
        if (!File.Exists(path))
        {
            CachedReplays[_name] = new GhostReplayContainer();
            Debug.LogWarning("No such replay saved " + _name);
            return true;
        }
        GhostFileData data;
        try { data = ReadFile(path); }
        catch (Exception e) { return Fail(e); }

        var built = new List<GameObject>(data.records.Count);
        try
        {
            var recording = new GhostRecordContainer { name = data.name, finishedTime = data.finishedTime };
            Ghostable? skinnedRoot = null;
            foreach (var rec in data.records)
            {
                GhostRecordStruct record;
                if (rec.isBone)
                {
                    record = new GhostRecordStruct(_name, rec.skipStep, rec.samples, rec.id, rec.materials, rec.isSkinned, true, skinnedRoot);
                }
                else
                {
                    record = new GhostRecordStruct(_name, rec.skipStep, rec.samples, rec.id, rec.materials, rec.isSkinned, false);
                    if (record.trackedObject != null)
                    {
                        built.Add(record.trackedObject.GameObject);
                        if (rec.isSkinned) skinnedRoot = record.trackedObject;
                    }
                }
                recording.recordCollection.Add(record);
            }
            CachedReplays[_name] = new GhostReplayContainer(recording);
            return true;
        }
        catch (Exception e) { return Fail(e); }
        finally
        {
            foreach (var v in built) Ghostable.DestroyVisual(v);
        }
    }

    /// <summary>Reads and checks a file without building anything (tools).</summary>
    public static GhostFileData ReadFile(string path)
    {
        // capped for every kind of file; a pipe or a folder is refused before it is opened
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, GhostFile.MaxFileBytes); }
        catch (IOException e) when (e.Message.StartsWith("the file is larger", StringComparison.Ordinal))
        {
            throw new GhostFormatException($"the file holds more than the {GhostFile.MaxFileBytes} bytes a replay may take");
        }
        return GhostFile.Read(bytes);
    }

    static bool Fail(Exception e)
    {
        Debug.LogError(ReadError(e));
        return false;
    }

    /// <summary>The logged text of a read failure.</summary>
    public static string ReadError(Exception e) => "Deserialization failed - eC12 : " + e.Message;

    /// <summary>The logged text of a write failure.</summary>
    public static string WriteError(Exception e) => "Serialization failed - eC01 : " + e.Message;

    // ===================== writing =====================

    /// <summary>Writes a recording at once into the packaged folder (development mode only). False on failure ("eC01" logged).</summary>
    public static bool SaveGhost(string _name, GhostRecordContainer _struct)
    {
        if (!CheckName(_name, "save") || !PackagedWritable("save", _name)) return false;
        string path = PathFor(DataFolders.Packaged, _name);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = GhostFile.OpenWriter(fs))
            {
                GhostFile.Write(w, _struct);
                w.Flush();
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            Debug.LogError(WriteError(e));
            return false;
        }
    }

    /// <summary>
    /// Writes a recording one record per frame (into the persistent folder, or the packaged one in
    /// development mode) and raises the facade's saved event one frame after the last record.
    /// </summary>
    public static void SaveGhostNonBlocking(string _name, GhostRecordContainer _struct)
    {
        if (!CheckName(_name, "save")) return;
        var carrier = new GameObject("GhostSaveHelper");
        var helper = carrier.AddComponent<GhostSaveHelper>();
        helper.StartCoroutine(helper.SaveGhostNonblocking(_name, _struct));
    }

    internal static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ===================== files as a whole =====================

    /// <summary>The whole file as bytes, or null (error "No such file") when it does not exist.</summary>
    public static byte[]? ShareReplay(string _name)
    {
        if (!CheckName(_name, "share")) return null;
        string path = PathFor(DataFolders.Packaged, _name);
        if (!File.Exists(path))
        {
            Debug.LogError("No such file");
            return null;
        }
        try { return BoundedFile.ReadAllBytes(path, GhostFile.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot read the replay '{_name}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes received bytes into the file from its first byte, creating it if needed; a longer file
    /// keeps its bytes beyond them. False when refused or failed.
    /// </summary>
    public static bool ReceiveReplay(string _name, byte[] _data)
    {
        if (!CheckName(_name, "receive") || !PackagedWritable("receive", _name)) return false;
        string path = PathFor(DataFolders.Packaged, _name);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
            fs.Write(_data ?? Array.Empty<byte>());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(WriteError(e));
            return false;
        }
    }

    public static void DeleteSavedReplay(string _name)
    {
        if (!CheckName(_name, "delete")) return;
        string path = PathFor(DataFolders.Packaged, _name);
        if (!File.Exists(path))
        {
            Debug.LogWarning("No such replay: " + _name + " - Deleting aborted");
            return;
        }
        if (!PackagedWritable("delete", _name)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot delete the replay '{_name}': {e.Message}");
        }
    }

    public static bool CheckIfExists(string _name) => CheckName(_name, "exists") && File.Exists(PathFor(DataFolders.Packaged, _name));

    /// <summary>Forgets both caches (tests).</summary>
    internal static void ResetForTests()
    {
        CachedReplays.Clear();
        SaveCache.Clear();
    }
}
