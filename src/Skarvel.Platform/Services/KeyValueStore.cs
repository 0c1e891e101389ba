namespace Skarvel.Platform;

/// <summary>Typed key-value store (in memory for now; the file-backed store lands with the services layer).</summary>
public sealed class KeyValueStore
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public static KeyValueStore InMemory() => new();

    public int GetInt(string key, int d) => values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d) => values.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d) => values.TryGetValue(key, out var v) && v is string s ? s : d;
    public void SetInt(string key, int v) => values[key] = v;
    public void SetFloat(string key, float v) => values[key] = v;
    public void SetString(string key, string v) => values[key] = v ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() { }
}
