using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skarvel.Platform;

/// <summary>How a file-backed store came to hold what it held when it was opened.</summary>
public enum StoreLoadOutcome
{
    /// <summary>An in-memory store, never backed by a file.</summary>
    InMemory,
    /// <summary>There was no file yet (nor a backup): the store starts empty.</summary>
    Missing,
    /// <summary>The file was read as it is.</summary>
    Loaded,
    /// <summary>The file was damaged or missing and the backup was read instead.</summary>
    RecoveredFromBackup,
    /// <summary>The file and its backup were both damaged or unreadable: the store starts empty.</summary>
    StartedFresh,
    /// <summary>
    /// What lies at the path is not a regular file (a folder, a pipe, a device), or an unreadable file
    /// that could not be moved aside: it is left alone and the store lives in memory for this run.
    /// </summary>
    Refused,
}

/// <summary>
/// The persistent key-value store: a flat map from case-sensitive text keys to typed values
/// (32-bit integers, 32-bit floats and text). A write replaces any earlier value of the key whatever
/// its type; a read of a missing key, or of a key holding another type, gives the default.
///
/// <para>File format: one UTF-8 JSON object,
/// <c>{"version":1,"values":{"key":{"t":"int","v":3},"speed":{"t":"float","v":0.6},"name":{"t":"text","v":"Ann"}}}</c>.
/// "t" is one of "int", "float", "text". Floats are written in their shortest round-trip form, so the
/// exact bits come back; NaN and the infinities are written as the strings "NaN", "Infinity" and
/// "-Infinity". Keys and texts are ordinary JSON strings (escaped by the writer), written in ordinal
/// key order so that files are stable. A file with another version, another shape, a value that
/// does not match its "t", or trailing bytes counts as damaged.</para>
///
/// <para>Saving never leaves a half-written file behind: the new contents go to "NAME.tmp" in the
/// same folder, are flushed to disk, and the temp file is renamed over NAME (an atomic replace). Before
/// that, the previous good contents are written the same way to "NAME.bak", so both files are whole
/// at every moment and a crash at any point leaves the last or the one-before-last save.</para>
///
/// <para>Opening: a missing file (and backup) starts empty. A damaged file is renamed aside to
/// "NAME.damaged-TIMESTAMP" and the backup is read instead, with a logged warning; when the backup is
/// damaged too it is renamed aside as well ("NAME.bak.damaged-TIMESTAMP") and the store starts
/// empty. A file that cannot be read (no permission, larger than <see cref="MaxFileBytes"/>) is kept
/// aside the same way as "NAME.unreadable-TIMESTAMP", never written over; when it cannot be moved the
/// store refuses it and lives in memory for the run. Only a regular file, or a symbolic link to one
/// (written through, so the link stays), is a store: a folder, pipe or device at the path is refused
/// at once (a pipe is never opened, so start-up cannot hang). <see cref="Problem"/> says in the
/// player's words what happened, for the game to show. A byte-order mark is read past; a top-level
/// field given twice is damage. A backup that cannot be written does not stop the save itself, and a
/// failed save removes its temp file. Nothing here throws out of the game-facing calls: I/O errors
/// while saving are logged as warnings, the store stays dirty and the next save tries again.</para>
///
/// <para>The store is meant for the main thread; its calls are nevertheless serialised with a lock so
/// that a save from a shutdown hook cannot tear an update.</para>
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The version number written into and expected from the file.</summary>
    public const int FileVersion = 1;

    /// <summary>The largest store file read; a larger one is kept aside as unreadable.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly string? filePath;
    /// <summary>The file written: <see cref="filePath"/>, or the file a symbolic link there points at (the link is kept).</summary>
    string? writePath;
    /// <summary>The file at the path is not the store's to replace: nothing is written this run.</summary>
    bool savesBlocked;
    bool backupWarned;
    /// <summary>The bytes of the file now at <see cref="filePath"/> when they are known to be good; they become the next backup.</summary>
    byte[]? currentGoodBytes;
    double? lastSaveAt;
    bool dirty;

    KeyValueStore(string? filePath) => this.filePath = filePath;

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? FilePath => filePath;

    /// <summary>The backup file ("NAME.bak"), or null for an in-memory store.</summary>
    public string? BackupPath => filePath == null ? null : filePath + ".bak";

    /// <summary>What happened when the store was opened.</summary>
    public StoreLoadOutcome LoadOutcome { get; private set; } = StoreLoadOutcome.InMemory;

    /// <summary>
    /// What the player should be told about the saved game when it could not be used as it was
    /// (damaged, unreadable, not a file); null when all is well. The game shows it on screen.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>Whether saves reach a file (false for an in-memory store and a refused path).</summary>
    public bool SavesToFile => filePath != null && !savesBlocked;

    /// <summary>Whether there are changes not yet written to the file.</summary>
    public bool IsDirty { get { lock (gate) return dirty; } }

    /// <summary>Seconds that <see cref="SaveIfDue"/> leaves between two saves.</summary>
    public double SaveInterval { get; set; } = 3.0;

    /// <summary>Number of keys held.</summary>
    public int Count { get { lock (gate) return values.Count; } }

    /// <summary>The keys held, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (gate) { var k = values.Keys.ToList(); k.Sort(StringComparer.Ordinal); return k; } }
    }

    /// <summary>A store that lives in memory only; <see cref="Save"/> just clears the dirty flag.</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/> (see the class comment for recovery).
    /// The folder is created on the first save if needed. Throws only for a null or empty path.
    /// </summary>
    public static KeyValueStore Open(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("the store needs a file path", nameof(filePath));
        var store = new KeyValueStore(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    // ===================== the six typed operations =====================

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return key != null && values.TryGetValue(WellFormed(key), out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return key != null && values.TryGetValue(WellFormed(key), out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return key != null && values.TryGetValue(WellFormed(key), out var v) && v.Kind == ValueKind.Text ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new StoreValue(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new StoreValue(ValueKind.Float, 0, value, null));

    /// <summary>Stores text; null is stored as empty text.</summary>
    public void SetString(string key, string value) => Put(key, new StoreValue(ValueKind.Text, 0, 0f, WellFormed(value ?? "")));

    public bool HasKey(string key)
    {
        lock (gate) return key != null && values.ContainsKey(WellFormed(key));
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (gate) if (values.Remove(WellFormed(key))) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count > 0) dirty = true;
            values.Clear();
        }
    }

    void Put(string key, StoreValue value)
    {
        if (key == null)
        {
            Debug.LogWarning("key-value store: a value was written without a key and is ignored");
            return;
        }
        key = WellFormed(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            dirty = true;
        }
    }

    /// <summary>
    /// Text with any unpaired surrogate replaced by U+FFFD. Such text cannot be written as UTF-8, so
    /// keys and texts are cleaned the same way on every call: the store stays consistent and saveable.
    /// </summary>
    static string WellFormed(string s)
    {
        int i = 0;
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) break;
        }
        if (i >= s.Length) return s;
        var chars = s.ToCharArray();
        for (; i < chars.Length; i++)
        {
            char c = chars[i];
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    // ===================== saving =====================

    /// <summary>
    /// Writes the store to its file now (see the class comment), unless nothing changed since the file
    /// was last read or written. Returns true when the file now holds every change; false after an I/O error, which is logged as a warning and retried by the next save.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (filePath == null || savesBlocked) { dirty = false; return true; }
            // Nothing changed since the file was read or written: rewriting it would only push the
            // one-before-last save out of the backup.
            if (!dirty && currentGoodBytes != null) return true;
            byte[] bytes;
            try
            {
                bytes = Serialize();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException)
            {
                Debug.LogWarning($"key-value store: could not encode the values ({e.Message}); nothing saved");
                return false;
            }
            var target = writePath ?? filePath;
            try
            {
                var folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                // a backup that cannot be written (say a folder stands at its path) must not stop the save itself
                if (currentGoodBytes != null)
                {
                    try { WriteAtomically(BackupPath!, currentGoodBytes); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                    {
                        if (!backupWarned) Debug.LogWarning($"key-value store: could not write the backup '{BackupPath}' ({e.Message}); saving without it");
                        backupWarned = true;
                    }
                }
                WriteAtomically(target, bytes);
                currentGoodBytes = bytes;
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                Debug.LogWarning($"key-value store: could not save '{filePath}' ({e.Message}); will try again");
                return false;
            }
        }
    }

    /// <summary>
    /// Saves when there are changes and <see cref="SaveInterval"/> seconds have passed since the last
    /// save (or since the first call). The host calls this every frame with its real time in seconds.
    /// Returns true when it saved successfully.
    /// </summary>
    public bool SaveIfDue(double realNow)
    {
        lock (gate)
        {
            if (lastSaveAt == null || realNow < lastSaveAt.Value) { lastSaveAt = realNow; return false; }
            if (!dirty || realNow - lastSaveAt.Value < SaveInterval) return false;
            lastSaveAt = realNow; // a failed attempt waits a full interval too, so a broken disk is not hammered
            return Save();
        }
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDeleteLeftover(tmp); // a failed save leaves nothing behind
            throw;
        }
    }

    byte[] Serialize()
    {
        var keys = values.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        var ordered = new List<KeyValuePair<string, StoreValue>>(keys.Count);
        foreach (var k in keys) ordered.Add(new(k, values[k]));
        var file = new StoreFile { Version = FileVersion, Values = new OrderedValues(ordered) };
        return JsonSerializer.SerializeToUtf8Bytes(file, StoreJsonContext.Default.StoreFile);
    }

    // ===================== loading =====================

    void Load()
    {
        string path = filePath!, bak = BackupPath!;
        // only a regular file (or a link to one, which stays a link) is the store's: a folder, pipe or
        // device at the path is left alone, and the store lives in memory
        var kind = BoundedFile.KindOf(path, followLinks: true);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Unknown))
        {
            Refuse($"'{path}' is not a regular file (it is a {Describe(kind)})");
            return;
        }
        if (BoundedFile.KindOf(path, followLinks: false) == FileKind.SymbolicLink)
        {
            try { writePath = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName; }
            catch (IOException) { writePath = null; }
        }
        TryDeleteLeftover((writePath ?? path) + ".tmp");
        TryDeleteLeftover(bak + ".tmp");

        var main = ReadFile(path);
        if (main.Result == ReadResult.Good)
        {
            Adopt(main.Values!);
            currentGoodBytes = main.Bytes;
            LoadOutcome = StoreLoadOutcome.Loaded;
            return;
        }
        string? asideName = null;
        if (main.Result is ReadResult.Damaged or ReadResult.Unreadable)
        {
            // never written over: the player's progress may still be in it
            string label = main.Result == ReadResult.Damaged ? "damaged" : "unreadable";
            asideName = SetAside(path, label, main.Problem!);
            if (asideName == null)
            {
                Refuse($"'{path}' is {label} ({main.Problem}) and could not be moved aside");
                return;
            }
        }

        var backup = ReadFile(bak);
        if (backup.Result == ReadResult.Good)
        {
            Adopt(backup.Values!);
            // The backup stays as it is; the next save writes the main file again and keeps these bytes as its backup.
            currentGoodBytes = backup.Bytes;
            dirty = true;
            LoadOutcome = StoreLoadOutcome.RecoveredFromBackup;
            Debug.LogWarning(main.Result == ReadResult.Missing
                ? $"key-value store: '{path}' is missing; restored the values from its backup"
                : $"key-value store: '{path}' was {(main.Result == ReadResult.Damaged ? "damaged" : "unreadable")} ({main.Problem}); restored the values from its backup");
            Problem = main.Result == ReadResult.Missing
                ? "Your saved game was missing; it was restored from its backup."
                : $"Your saved game could not be read, so it was restored from its backup. The old file was kept as \"{asideName}\".";
            return;
        }
        if (backup.Result == ReadResult.Missing && main.Result == ReadResult.Missing)
        {
            LoadOutcome = StoreLoadOutcome.Missing;
            return;
        }
        string? backupAside = null;
        if (backup.Result is ReadResult.Damaged or ReadResult.Unreadable)
        {
            backupAside = SetAside(bak, backup.Result == ReadResult.Damaged ? "damaged" : "unreadable", backup.Problem!);
            if (backupAside == null && main.Result == ReadResult.Missing)
            {
                Refuse($"the backup '{bak}' cannot be read ({backup.Problem}) and could not be moved aside");
                return;
            }
        }
        LoadOutcome = StoreLoadOutcome.StartedFresh;
        Debug.LogWarning($"key-value store: neither '{path}' nor its backup could be read; starting with an empty store (the files were kept aside)");
        Problem = $"Your saved game could not be read, so the game starts afresh. The old file{(asideName != null && backupAside != null ? "s were" : " was")} kept as "
                  + string.Join(" and ", new[] { asideName, backupAside }.Where(n => n != null).Select(n => $"\"{n}\"")) + ".";
    }

    /// <summary>Leaves what is at the path alone for this run: the store lives in memory and tells the player why.</summary>
    void Refuse(string why)
    {
        savesBlocked = true;
        LoadOutcome = StoreLoadOutcome.Refused;
        values.Clear();
        Debug.LogWarning($"key-value store: {why}; it is left untouched and this run's progress is kept in memory only");
        Problem = $"Your saved game could not be opened: {why}. It was left untouched; progress made now will not be saved.";
    }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "folder",
        FileKind.Fifo => "named pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "device",
        FileKind.Socket => "socket",
        _ => "special file",
    };

    void Adopt(Dictionary<string, StoreValue> loaded)
    {
        values.Clear();
        foreach (var (k, v) in loaded) values[k] = v;
    }

    enum ReadResult { Good, Missing, Damaged, Unreadable }

    readonly record struct FileRead(ReadResult Result, Dictionary<string, StoreValue>? Values, byte[]? Bytes, string? Problem);

    static FileRead ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            var kind = BoundedFile.KindOf(path);
            if (kind == FileKind.Missing) return new(ReadResult.Missing, null, null, null);
            if (kind is not (FileKind.Regular or FileKind.Unknown)) return new(ReadResult.Unreadable, null, null, $"not a regular file (a {Describe(kind)})");
            bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException) { return new(ReadResult.Missing, null, null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            return new(ReadResult.Unreadable, null, null, e.Message);
        }
        var problem = TryParse(bytes, out var parsed);
        return problem == null ? new(ReadResult.Good, parsed, bytes, null) : new(ReadResult.Damaged, null, null, problem);
    }

    /// <summary>Parses file bytes; returns null on success or a short description of what is wrong.</summary>
    internal static string? TryParse(byte[] bytes, out Dictionary<string, StoreValue> parsed)
    {
        parsed = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        if (bytes.Length == 0) return "the file is empty";
        // a byte-order mark, as some editors write, is not damage
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (text.Length == 0) return "the file is empty";
        if (TopLevelTwice(text) is { } twice) return $"\"{twice}\" appears twice";
        StoreFile? file;
        try
        {
            file = JsonSerializer.Deserialize(text, StoreJsonContext.Default.StoreFile);
        }
        catch (JsonException e)
        {
            return "not a valid store file: " + e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            return "not a valid store file: " + e.Message;
        }
        if (file == null) return "the file holds null";
        if (file.Version != FileVersion) return $"unknown version {file.Version?.ToString() ?? "(none)"}";
        if (file.Values == null) return "no \"values\" object";
        foreach (var (k, v) in file.Values.Items) parsed[k] = v;
        return null;
    }

    /// <summary>A top-level field named twice (the serializer would keep the last one silently), or null.</summary>
    static string? TopLevelTwice(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            while (reader.Read())
                if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && !seen.Add(reader.GetString()!)) return reader.GetString();
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>Renames a file it cannot use to "NAME.LABEL-TIMESTAMP" (its name then), or null when it cannot be moved.</summary>
    string? SetAside(string path, string label, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{label}-{stamp}";
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.{label}-{stamp}-{i}";
        try
        {
            // a link is moved as a link: what it points at stays untouched
            File.Move(path, target);
            if (path == filePath) writePath = null;
            Debug.LogWarning($"key-value store: '{path}' is {label} ({problem}); kept aside as '{Path.GetFileName(target)}'");
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"key-value store: '{path}' is {label} ({problem}) and could not be moved aside ({e.Message})");
            return null;
        }
    }

    static void TryDeleteLeftover(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The kinds of value the store holds.</summary>
internal enum ValueKind : byte { Int, Float, Text }

/// <summary>One stored value.</summary>
internal readonly record struct StoreValue(ValueKind Kind, int Int, float Float, string? Text)
{
    // Floats compare by bits so that writing -0 over 0 (or one NaN over another) still counts as a change.
    public bool Equals(StoreValue o) => Kind == o.Kind && Int == o.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float) && string.Equals(Text, o.Text, StringComparison.Ordinal);
    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), Text);
}

/// <summary>The file's top level.</summary>
internal sealed class StoreFile
{
    [JsonPropertyName("version")] public int? Version { get; set; }
    [JsonPropertyName("values")] public OrderedValues? Values { get; set; }
}

/// <summary>The "values" object: key → typed value, kept in the order written.</summary>
[JsonConverter(typeof(OrderedValuesConverter))]
internal sealed class OrderedValues(List<KeyValuePair<string, StoreValue>> items)
{
    public List<KeyValuePair<string, StoreValue>> Items { get; } = items;
}

/// <summary>Reads and writes the "values" object and checks every entry's type and shape.</summary>
internal sealed class OrderedValuesConverter : JsonConverter<OrderedValues>
{
    public override OrderedValues Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("\"values\" is not an object");
        var items = new List<KeyValuePair<string, StoreValue>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            if (!reader.Read()) throw new JsonException("the file ends inside \"values\"");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad \"values\" object");
            string key = reader.GetString()!;
            if (!seen.Add(key)) throw new JsonException($"key \"{key}\" appears twice");
            if (!reader.Read()) throw new JsonException("the file ends inside \"values\"");
            items.Add(new(key, ReadEntry(ref reader, key)));
        }
        return new OrderedValues(items);
    }

    static StoreValue ReadEntry(ref Utf8JsonReader reader, string key)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"the entry of \"{key}\" is not an object");
        string? type = null;
        JsonElement? value = null;
        while (true)
        {
            if (!reader.Read()) throw new JsonException("the file ends inside an entry");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException($"bad entry for \"{key}\"");
            string name = reader.GetString()!;
            if (!reader.Read()) throw new JsonException("the file ends inside an entry");
            switch (name)
            {
                case "t":
                    if (reader.TokenType != JsonTokenType.String) throw new JsonException($"the type of \"{key}\" is not text");
                    type = reader.GetString();
                    break;
                case "v":
                    value = JsonElement.ParseValue(ref reader);
                    break;
                default:
                    throw new JsonException($"unknown field \"{name}\" in the entry of \"{key}\"");
            }
        }
        if (type == null || value == null) throw new JsonException($"the entry of \"{key}\" lacks \"t\" or \"v\"");
        var v = value.Value;
        switch (type)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return new StoreValue(ValueKind.Int, i, 0f, null);
                throw new JsonException($"\"{key}\" is not a 32-bit integer");
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return new StoreValue(ValueKind.Float, 0, f, null);
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": return new StoreValue(ValueKind.Float, 0, float.NaN, null);
                        case "Infinity": return new StoreValue(ValueKind.Float, 0, float.PositiveInfinity, null);
                        case "-Infinity": return new StoreValue(ValueKind.Float, 0, float.NegativeInfinity, null);
                    }
                }
                throw new JsonException($"\"{key}\" is not a 32-bit float");
            case "text":
                if (v.ValueKind == JsonValueKind.String) return new StoreValue(ValueKind.Text, 0, 0f, v.GetString());
                throw new JsonException($"\"{key}\" is not text");
            default:
                throw new JsonException($"unknown type \"{type}\" for \"{key}\"");
        }
    }

    public override void Write(Utf8JsonWriter writer, OrderedValues value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (key, v) in value.Items)
        {
            writer.WritePropertyName(key);
            writer.WriteStartObject();
            switch (v.Kind)
            {
                case ValueKind.Int:
                    writer.WriteString("t", "int");
                    writer.WriteNumber("v", v.Int);
                    break;
                case ValueKind.Float:
                    writer.WriteString("t", "float");
                    if (float.IsNaN(v.Float)) writer.WriteString("v", "NaN");
                    else if (float.IsPositiveInfinity(v.Float)) writer.WriteString("v", "Infinity");
                    else if (float.IsNegativeInfinity(v.Float)) writer.WriteString("v", "-Infinity");
                    else writer.WriteNumber("v", v.Float);
                    break;
                default:
                    writer.WriteString("t", "text");
                    writer.WriteString("v", v.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }
}

/// <summary>Source-generated serialisation of the store file.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(StoreFile))]
internal sealed partial class StoreJsonContext : JsonSerializerContext;
