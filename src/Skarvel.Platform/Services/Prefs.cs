namespace Skarvel.Platform;

/// <summary>
/// The game's persistent key-value store as game code sees it: typed int, float and text values.
/// A write replaces any earlier value of another type; a read of a wrong type gives the default.
/// The host opens the file with <see cref="OpenDefault"/>, calls <see cref="SaveIfDue"/> every frame
/// and <see cref="Save"/> on pause and on quit.
/// </summary>
public static class Prefs
{
    /// <summary>The file name of the store in the persistent data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The store behind the façade; an in-memory one until a host opens a file.</summary>
    public static KeyValueStore Store { get; set; } = KeyValueStore.InMemory();

    /// <summary>
    /// Opens "prefs.json" in <see cref="DataFolders.Persistent"/> (creating the folder), makes it the
    /// global <see cref="Store"/> and returns it. A folder that cannot be created is logged; the store
    /// then keeps trying when it saves.
    /// </summary>
    public static KeyValueStore OpenDefault()
    {
        var folder = DataFolders.Persistent;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"key-value store: could not create the data folder '{folder}' ({e.Message})");
        }
        Store = KeyValueStore.Open(Path.Combine(folder, FileName));
        return Store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes the store out now (pause, quit). Returns false after a logged I/O error.</summary>
    public static bool Save() => Store.Save();
    /// <summary>Saves when dirty and a few seconds have passed since the last save; the host calls it every frame.</summary>
    public static bool SaveIfDue(double realNow) => Store.SaveIfDue(realNow);
}
