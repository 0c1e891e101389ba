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
    public MeshRenderer? meshRender;
    public SkinnedMeshRenderer? skinnedMeshRender;
    /// <summary>The bone markers of a skinned object, in skeleton order.</summary>
    public List<Ghostable> bones = new();
    /// <summary>On a built skinned visual: the skeleton made for it, destroyed with it.</summary>
    internal GameObject? builtSkeleton;

    /// <summary>Whether the object is drawn: its plain renderer's switch, else its skinned renderer's, else whether it is itself active.</summary>
    internal bool IsDrawn()
    {
        if (meshRender != null) return meshRender.Enabled;
        if (skinnedMeshRender != null) return skinnedMeshRender.Enabled;
        return GameObject.ActiveSelf;
    }

    // ----- building and destroying ghost visuals -----

    /// <summary>
    /// Builds a new, inactive visual of a recorded object under the ghost parent, named
    /// "Ghost - " + id. A plain object draws the mesh "Wraithkit/" + id with the given materials. A
    /// skinned one copies the template "Wraithkit/" + id and its skeleton "Wraithkit/Bones-" + id
    /// (placed under the ghost parent too), and binds the skin to the skeleton's nodes by their
    /// <see cref="GhostBone"/> positions. Missing assets leave the visual without them.
    /// </summary>
    public static GameObject InstantiateSavedMesh(string _id, IReadOnlyList<string>? _mat, bool _isSkinned)
    {
        _id ??= "";
        WraithkitAssets.Register();
        var go = _isSkinned ? BuildSkinned(_id, _mat) : BuildPlain(_id, _mat);
        go.SetActive(false);
        PlaceUnderGhostParent(go);
        return go;
    }

    static GameObject BuildPlain(string id, IReadOnlyList<string>? mat)
    {
        var go = new GameObject("Ghost - " + id);
        var marker = go.AddComponent<Ghostable>();
        marker.materialsPath = mat != null ? new List<string>(mat) : new List<string>();
        marker.id = id;
        marker.isSkinned = false;
        var mesh = GhostAssets.LoadMesh(WraithkitAssets.Prefix + id);
        var materials = LoadMaterials(mat);
        go.AddComponent<GhostObject>().Init(id);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        renderer.Mesh = mesh;
        marker.meshRender = renderer;
        return go;
    }

    static GameObject BuildSkinned(string id, IReadOnlyList<string>? mat)
    {
        var go = Templates.Exists(WraithkitAssets.Prefix + id) ? Templates.Instantiate(WraithkitAssets.Prefix + id) : null;
        if (go == null)
        {
            Debug.LogWarning($"Ghost template '{WraithkitAssets.Prefix + id}' does not exist: the ghost is drawn without it");
            go = new GameObject();
        }
        var marker = go.GetComponent<Ghostable>() ?? go.AddComponent<Ghostable>();
        marker.id = id;
        marker.isSkinned = true;
        marker.materialsPath = mat != null ? new List<string>(mat) : new List<string>();
        go.Name = "Ghost - " + id;
        go.AddComponent<GhostObject>().Init(id);
        var skin = marker.skinnedMeshRender ?? go.GetComponentInChildren<SkinnedMeshRenderer>(true);
        marker.skinnedMeshRender = skin;

        var skeleton = Templates.Exists(WraithkitAssets.BonesPrefix + id) ? Templates.Instantiate(WraithkitAssets.BonesPrefix + id) : null;
        if (skeleton == null)
        {
            Debug.LogWarning($"Ghost skeleton '{WraithkitAssets.BonesPrefix + id}' does not exist: the ghost is drawn without it");
            marker.bones = new List<Ghostable>();
            if (skin != null) skin.SharedMaterials = LoadMaterials(mat);
            return go;
        }
        PlaceUnderGhostParent(skeleton);
        int size = Math.Max(0, skeleton.GetComponent<GhostBone>()?.size ?? 0);
        var nodes = new Transform?[size];
        foreach (var bone in skeleton.GetComponentsInChildren<GhostBone>(includeInactive: true))
            if (bone.position >= 0 && bone.position < size) nodes[bone.position] = bone.Transform;
        var markers = new List<Ghostable>(size);
        foreach (var node in nodes)
        {
            var m = node?.GameObject.GetComponent<Ghostable>();
            if (m != null) markers.Add(m);
        }
        marker.bones = markers;
        marker.builtSkeleton = skeleton;
        if (skin != null)
        {
            skin.RootBone = skeleton.Transform;
            skin.Bones = nodes;
            skin.SharedMaterials = LoadMaterials(mat);
        }
        return go;
    }

    static Material?[] LoadMaterials(IReadOnlyList<string>? paths)
    {
        if (paths == null || paths.Count == 0) return [null];
        var list = new Material?[paths.Count];
        for (int i = 0; i < list.Length; i++) list[i] = GhostAssets.LoadMaterial(paths[i]);
        return list;
    }

    /// <summary>
    /// Clones a ghost visual under the ghost parent and destroys the source. The clone is built again
    /// from the same assets and takes the source's pose (and the poses of its skeleton's nodes).
    /// </summary>
    public static GameObject InstantiateCopy(GameObject _copy)
    {
        var marker = _copy.GetComponent<Ghostable>();
        var ghostId = _copy.GetComponent<GhostObject>()?.ghostId ?? marker?.id ?? "";
        var clone = InstantiateSavedMesh(ghostId, marker?.materialsPath, marker?.isSkinned ?? false);
        var from = _copy.Transform;
        clone.Transform.SetPositionAndRotation(from.Position, from.RotationWorld);
        clone.Transform.LocalScale = from.LocalScale;
        var fromBones = SkinBones(_copy);
        var toBones = SkinBones(clone);
        for (int i = 0; i < Math.Min(fromBones.Count, toBones.Count); i++)
        {
            if (EngineObject.IsNull(fromBones[i]?.GameObject) || EngineObject.IsNull(toBones[i]?.GameObject)) continue;
            toBones[i]!.SetPositionAndRotation(fromBones[i]!.Position, fromBones[i]!.RotationWorld);
            toBones[i]!.LocalScale = fromBones[i]!.LocalScale;
        }
        clone.SetActive(_copy.ActiveSelf);
        DestroyVisual(_copy);
        return clone;
    }

    /// <summary>Destroys a ghost visual at the end of the frame, with the skeleton of a skinned one.</summary>
    internal static void DestroyVisual(GameObject? visual)
    {
        if (EngineObject.IsNull(visual)) return;
        var skeleton = visual!.GetComponent<Ghostable>()?.builtSkeleton;
        if (!EngineObject.IsNull(skeleton)) EngineObject.Destroy(skeleton);
        EngineObject.Destroy(visual);
    }

    internal static SkinnedMeshRenderer? SkinOf(GameObject? visual) => EngineObject.IsNull(visual) ? null : visual!.GetComponent<Ghostable>()?.skinnedMeshRender;
    internal static MeshRenderer? MeshRendererOf(GameObject? visual) => EngineObject.IsNull(visual) ? null : visual!.GetComponent<Ghostable>()?.meshRender;
    internal static bool HasSkin(GameObject? visual) => SkinOf(visual) != null;
    internal static bool HasMesh(GameObject? visual) => MeshRendererOf(visual) != null;

    /// <summary>The bone nodes of a skinned visual's skin, in skin order (empty for other visuals).</summary>
    internal static IReadOnlyList<Transform?> SkinBones(GameObject? visual) => SkinOf(visual)?.Bones ?? Array.Empty<Transform?>();

    /// <summary>Draws a plain visual with one material in place of its own (replay vehicles' colours).</summary>
    internal static void SetMaterial(MeshRenderer? meshRenderer, Material? material)
    {
        if (meshRenderer == null || material == null) return;
        meshRenderer.SharedMaterials = [material];
    }

    static void PlaceUnderGhostParent(GameObject go)
    {
        var parent = GhostTool.ghostParent;
        if (parent != null && !parent.GameObject.IsDestroyed) go.Transform.SetParent(parent, false);
    }
}
