using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// The meshes and materials ghost visuals are built from, loaded by asset path ("Wraithkit/" + id
/// and the recorded material paths). Each asset is made by its factory on first load and then
/// shared by every visual that uses it. Object and skeleton templates of skinned visuals are
/// ordinary <see cref="Templates"/>. A path without an asset loads as null with one warning per path.
/// </summary>
public static class GhostAssets
{
    static readonly Dictionary<string, Func<Mesh>> meshFactories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<Material>> materialFactories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public static void RegisterMesh(string path, Func<Mesh> factory)
    {
        meshFactories[path] = factory;
        meshes.Remove(path);
    }

    public static void RegisterMaterial(string path, Func<Material> factory)
    {
        materialFactories[path] = factory;
        materials.Remove(path);
    }

    public static bool HasMesh(string path) => path != null && meshFactories.ContainsKey(path);
    public static bool HasMaterial(string path) => path != null && materialFactories.ContainsKey(path);

    /// <summary>The mesh at an asset path, or null (warned once) when there is none.</summary>
    public static Mesh? LoadMesh(string path) => Load(path, meshFactories, meshes, "mesh");

    /// <summary>The material at an asset path, or null (warned once) when there is none.</summary>
    public static Material? LoadMaterial(string path) => Load(path, materialFactories, materials, "material");

    static T? Load<T>(string path, Dictionary<string, Func<T>> factories, Dictionary<string, T> made, string kind) where T : class
    {
        if (path == null) return null;
        if (made.TryGetValue(path, out var asset)) return asset;
        if (!factories.TryGetValue(path, out var factory))
        {
            if (warned.Add(kind + ":" + path)) Debug.LogWarning($"Ghost {kind} '{path}' does not exist: the ghost is drawn without it");
            return null;
        }
        asset = factory();
        made[path] = asset;
        return asset;
    }

    /// <summary>Forgets the made assets and the warnings (tests); the factories stay.</summary>
    internal static void ResetForTests()
    {
        meshes.Clear();
        materials.Clear();
        warned.Clear();
    }
}
