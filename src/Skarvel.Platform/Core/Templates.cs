using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Named factories that build fresh object trees. "Copying a template" calls its factory; the new
/// tree's Awake calls run after the factory returns, so it may set fields freely.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string name, Func<GameObject> factory) => factories[name] = factory;
    public static bool Exists(string name) => factories.ContainsKey(name);
    public static IEnumerable<string> Names => factories.Keys;
    internal static void Clear() => factories.Clear();

    public static GameObject Instantiate(string name, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!factories.TryGetValue(name, out var factory)) throw new KeyNotFoundException($"template '{name}' is not registered");
        return Build(factory, position, rotation, parent);
    }

    /// <summary>Copies a template, or returns null with a logged warning when there is none of that name.</summary>
    public static GameObject? TryInstantiate(string name, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!factories.TryGetValue(name, out var factory)) { Debug.LogWarning($"Template '{name}' is not registered"); return null; }
        return Build(factory, position, rotation, parent);
    }

    static GameObject Build(Func<GameObject> factory, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var engine = Engine.Current;
        engine.BeginConstruction();
        try
        {
            var go = factory();
            if (parent != null) go.Transform.SetParent(parent, false);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.RotationWorld = rotation.Value;
            return go;
        }
        finally { engine.EndConstruction(); }
    }
}
