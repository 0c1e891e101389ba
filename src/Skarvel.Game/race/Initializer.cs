using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Replaces any surviving "MainParent" root with a fresh copy of its template.</summary>
public sealed class Initializer : Behaviour
{
    public const string MainParentName = "MainParent";

    /// <summary>Template of the root to create.</summary>
    public string? mainParent;

    protected override void Awake()
    {
        foreach (var root in Engine.Current.Scenes.KeptObjects.ToArray())
            if (root.Name == MainParentName) DestroyImmediate(root);
    }

    protected override void Start()
    {
        if (mainParent == null) { Debug.LogWarning("Initializer has no mainParent template"); return; }
        var copy = Templates.TryInstantiate(mainParent);
        if (copy != null) copy.Name = MainParentName;
    }
}
