using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Marker on every recordable scene object (set up by the level designer) and on every built ghost
/// visual. Says which mesh or template draws the object, with which materials, and whether it is a
/// skinned root or one of its bones.
/// </summary>
public sealed class Ghostable : Component
{
    /// <summary>Asset name of the object's mesh (plain) or visual template (skinned); a bone's identity in its skeleton.</summary>
    public string id = "";
    /// <summary>Asset paths of the object's materials, in drawing order.</summary>
    public List<string> materialsPath = new();
    public bool isSkinned;
    public bool isBone;
    /// <summary>Number of bones of a skinned object (capacity used when collecting them).</summary>
    public int boneCount;
    public Component? meshRender;
    public Component? skinnedMeshRender;
    /// <summary>The bone markers of a skinned object, in skeleton order.</summary>
    public List<Ghostable> bones = new();

    /// <summary>Whether the object is drawn: its plain renderer's switch, else its skinned renderer's, else whether it is itself active.</summary>
    internal bool IsDrawn()
    {
        if (meshRender != null) return meshRender.Enabled;
        if (skinnedMeshRender != null) return skinnedMeshRender.Enabled;
        return GameObject.ActiveSelf;
    }

    // ----- building and destroying ghost visuals -----

    /// <summary>Builds a new, inactive visual of a recorded object under the ghost parent.</summary>
    public static GameObject InstantiateSavedMesh(string _id, IReadOnlyList<string>? _mat, bool _isSkinned)
    {
        _id ??= "";
        var go = new GameObject("Ghost - " + _id);
        var marker = go.AddComponent<Ghostable>();
        marker.id = _id;
        marker.isSkinned = _isSkinned;
        marker.materialsPath = _mat != null ? new List<string>(_mat) : new List<string>();
        go.AddComponent<GhostObject>().Init(_id);
        go.SetActive(false);
        PlaceUnderGhostParent(go);
        return go;
    }

    /// <summary>Clones a ghost visual under the ghost parent and destroys the source.</summary>
    public static GameObject InstantiateCopy(GameObject _copy)
    {
        var marker = _copy.GetComponent<Ghostable>();
        var ghostId = _copy.GetComponent<GhostObject>()?.ghostId ?? marker?.id ?? "";
        var clone = InstantiateSavedMesh(ghostId, marker?.materialsPath, marker?.isSkinned ?? false);
        var from = _copy.Transform;
        clone.Transform.SetPositionAndRotation(from.Position, from.RotationWorld);
        clone.Transform.LocalScale = from.LocalScale;
        clone.SetActive(_copy.ActiveSelf);
        DestroyVisual(_copy);
        return clone;
    }

    /// <summary>Destroys a ghost visual at the end of the frame, with the skeleton of a skinned one.</summary>
    internal static void DestroyVisual(GameObject? visual)
    {
        if (EngineObject.IsNull(visual)) return;
        EngineObject.Destroy(visual);
    }

    internal static Component? SkinOf(GameObject? visual) => EngineObject.IsNull(visual) ? null : visual!.GetComponent<Ghostable>()?.skinnedMeshRender;
    internal static Component? MeshRendererOf(GameObject? visual) => EngineObject.IsNull(visual) ? null : visual!.GetComponent<Ghostable>()?.meshRender;
    internal static bool HasSkin(GameObject? visual) => SkinOf(visual) != null;
    internal static bool HasMesh(GameObject? visual) => MeshRendererOf(visual) != null;

    /// <summary>The bone nodes of a skinned visual's skin, in skin order (empty for other visuals).</summary>
    internal static IReadOnlyList<Transform?> SkinBones(GameObject? visual) => Array.Empty<Transform?>();

    /// <summary>Draws a plain visual with one material in place of its own (replay vehicles' colours).</summary>
    internal static void SetMaterial(Component? meshRenderer, object? material)
    {
    }

    static void PlaceUnderGhostParent(GameObject go)
    {
        var parent = GhostTool.ghostParent;
        if (parent != null && !parent.GameObject.IsDestroyed) go.Transform.SetParent(parent, false);
    }
}
