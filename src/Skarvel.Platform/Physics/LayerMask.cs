namespace Skarvel.Platform;

/// <summary>
/// The 32 named layers objects live on, and bit masks of them. Layer 0 is "Default"; the game
/// names the others at start-up with <see cref="SetName"/>. A mask has bit n set for layer n.
/// </summary>
public static class LayerMask
{
    public const int AllLayers = ~0;
    public const int LayerCount = 32;

    static readonly string[] names = CreateTable();

    static string[] CreateTable()
    {
        var t = new string[LayerCount];
        Array.Fill(t, "");
        t[0] = "Default";
        return t;
    }

    /// <summary>Names a layer; an empty name frees it. A bad index or a name used by another layer logs a warning and changes nothing.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= LayerCount) { Debug.LogWarning($"LayerMask.SetName: layer {layer} is outside 0..31"); return; }
        name ??= "";
        if (name.Length > 0)
        {
            int other = NameToLayer(name);
            if (other >= 0 && other != layer) { Debug.LogWarning($"LayerMask.SetName: '{name}' already names layer {other}"); return; }
        }
        names[layer] = name;
    }

    /// <summary>The layer with this name (case-sensitive), or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, "" for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
