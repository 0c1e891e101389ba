namespace Skarvel.Platform;

/// <summary>
/// The game's persistent key-value store as game code sees it: typed int, float and text values.
/// A write replaces any earlier value of another type; a read of a wrong type gives the default.
/// </summary>
public static class Prefs
{
    /// <summary>The store behind the façade; an in-memory one until a host opens a file.</summary>
    public static KeyValueStore Store { get; set; } = KeyValueStore.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
