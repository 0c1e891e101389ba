namespace Skarvel.Platform;

/// <summary>A loaded scene: a name, its place in the registry, and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    /// <summary>The index in the scene registry (-1 for the keep-across-loads holder).</summary>
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public bool IsLoaded { get; internal set; }
    public override string ToString() => Name;
}
