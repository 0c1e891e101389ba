/*
 * Keeps the registry of scene builders and two sets of root objects: those of the active scene and
 * those kept across loads. The LoadScene calls and ReloadScene only store a request;
 * ProcessPendingLoad carries it out by destroying the old roots, making the new scene active and
 * running its builder. New objects come in through AddNewRoot, and later moves in the tree are
 * reported through OnReparented, so that root lists and scene references agree. The finders walk
 * both sets from their roots down.
 */
namespace Skarvel.Platform;

/// <summary>
/// The registry of named scene builders and the scenes now loaded. A load asked during a frame
/// happens at the end of that frame: the active scene's objects are destroyed (those kept across
/// loads survive), the builder of the new scene runs, and <see cref="SceneLoaded"/> is raised.
/// Names are compared without regard to case.
/// </summary>
public sealed class SceneManager
{
    /// <summary>
    /// Entries are only added, so an index handed out once stays valid and serves as the BuildIndex
    /// of the scene.
    /// </summary>
    readonly List<(string name, Action<Scene> build)> registry = new();
    /// <summary>
    /// Never becomes the active scene, so its objects are not touched by a load. Its index of -1
    /// matches no registered scene.
    /// </summary>
    readonly Scene keepHolder = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    readonly Engine engine;
    /// <summary>
    /// Never null: an unregistered scene stands here from the start, so objects made before the
    /// first load have a place to go.
    /// </summary>
    Scene active;
    (int index, bool pending) request;
    /// <summary>
    /// Set only while a builder runs.
    /// </summary>
    Scene? building;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        active = new Scene("Untitled", -1) { IsLoaded = true };
    }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene => active;
    public IReadOnlyList<GameObject> KeptObjects => keepHolder.roots;
    public int SceneCount => registry.Count;
    public bool LoadPending => request.pending;

    /// <summary>Adds a scene builder under a name; the order of registration gives the index.</summary>
    public void Register(string name, Action<Scene> build)
    {
        // The lookup ignores case, so "Menu" and "menu" count as the same name and the second one
        // throws.
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is registered twice");
        registry.Add((name, build));
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < registry.Count; i++)
            if (string.Equals(registry[i].name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public bool Exists(string name) => IndexOf(name) >= 0;
    public string NameAt(int index) => registry[index].name;

    /// <summary>Scene names the registry holds, in index order.</summary>
    public IEnumerable<string> Names => registry.Select(r => r.name);

    /// <summary>Loads a scene by name at the end of the frame; an unknown name logs an error and changes nothing.</summary>
    public bool LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Debug.LogError($"Scene '{name}' is not registered"); return false; }
        // There is one slot for requests: a second load asked before the first is processed
        // replaces it.
        request = (i, true);
        return true;
    }

    public bool LoadScene(int index)
    {
        // The unsigned comparison also turns away negative indices, as -1 becomes a very large
        // number.
        if ((uint)index >= (uint)registry.Count) { Debug.LogError($"Scene index {index} is out of range"); return false; }
        request = (index, true);
        return true;
    }

    /// <summary>Loads the active scene again.</summary>
    public void ReloadScene()
    {
        // The scene that stands before the first load has index -1 and no builder, so there is
        // nothing to run again.
        if (active.BuildIndex >= 0) request = (active.BuildIndex, true);
        else Debug.LogWarning("The active scene is not registered and cannot be reloaded");
    }

    /// <summary>Loads at once (used by hosts at start-up and by tests between frames).</summary>
    public void LoadSceneNow(string name)
    {
        // Unlike LoadScene, an unknown name throws. A request already waiting is replaced by this
        // one.
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not registered");
        request = (i, true);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (!request.pending) return;
        var (index, _) = request;
        // Cleared before the builder runs, so a load asked by the builder or by a SceneLoaded
        // handler stays pending for the next call instead of being wiped.
        request = default;
        var old = active;
        // Loops over a copy, because destroying an object can take it out of this same list
        // through RemoveRoot, and a list must not change while it is enumerated.
        foreach (var go in old.roots.ToArray()) engine.DestroyNow(go);
        old.roots.Clear();
        old.IsLoaded = false;
        // Drops the sequences already marked as done, without waiting for the next resume pass.
        engine.Sequences.Prune();
        var (name, build) = registry[index];
        var scene = new Scene(name, index);
        // Made active before the build, so that searches made by the builder look in the new scene
        // and not in the emptied one.
        active = scene;
        building = scene;
        RenderSettings.Reset(); // lighting and fog belong to the scene being built
        engine.BeginConstruction();
        // A builder that throws is logged and not passed on: the scene keeps what was built so
        // far, counts as loaded, and SceneLoaded is still raised. The finally block closes the
        // construction phase in either case.
        try { build(scene); }
        catch (Exception e)
        {
            Debug.LogError($"Building scene '{name}' failed: {e}");
        }
        finally
        {
            building = null;
            engine.EndConstruction();
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// Each new object starts as a root, even one that gets a parent straight afterwards.
    /// </summary>
    internal void AddNewRoot(GameObject go)
    {
        var s = building ?? active;
        go.scene = s;
        s.roots.Add(go);
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        // Keeps the whole tree, not just the given object: asking it for a child moves its topmost
        // parent and everything below that.
        var root = go.Transform.Root.GameObject;
        if (root.scene == keepHolder) return;
        // Must come before the scene reference changes, since root.scene tells which list the
        // object stands in.
        root.scene?.roots.Remove(root);
        SetSceneRecursive(root, keepHolder);
        keepHolder.roots.Add(root);
    }

    static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.Transform.Children) SetSceneRecursive(c.GameObject, s);
    }

    /// <summary>
    /// Updates the root lists and scene references after a change of parent. Moving between two
    /// parents in the same scene changes nothing here.
    /// </summary>
    internal void OnReparented(GameObject go, Transform? oldParent, Transform? newParent)
    {
        // go.scene still names the scene it came from, so the entry is removed from the right
        // list.
        if (oldParent == null) go.scene?.roots.Remove(go);
        if (newParent == null)
        {
            var s = go.scene ?? active;
            // An object that becomes a root stays in its own scene. The check prevents a second
            // entry, which would make searches visit it twice.
            if (!s.roots.Contains(go)) s.roots.Add(go);
        }
        else if (newParent.GameObject.scene != go.scene && newParent.GameObject.scene != null)
        {
            // The whole subtree follows the new parent's scene: an object put under a kept one
            // then survives loads too.
            SetSceneRecursive(go, newParent.GameObject.scene);
        }
    }

    /// <summary>
    /// Does nothing for an object that is not listed as a root.
    /// </summary>
    internal void RemoveRoot(GameObject go) => go.scene?.roots.Remove(go);

    internal void DestroyAll()
    {
        foreach (var go in active.roots.ToArray()) engine.DestroyNow(go);
        foreach (var go in keepHolder.roots.ToArray()) engine.DestroyNow(go);
    }

    // ----- finding -----

    IEnumerable<Scene> LoadedScenes()
    {
        // The active scene comes first, so its objects win over kept ones in the finders that
        // return a single result.
        yield return active;
        yield return keepHolder;
    }

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Splits off the root name only: "/a/b/c" gives "a" and "b/c", and the rest goes to
            // Transform.Find. A path like "/a" has one part and matches roots alone.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in LoadedScenes())
                foreach (var r in s.roots)
                    if (r.Name == parts[0] && r.ActiveInHierarchy)
                    {
                        var t = parts.Length == 1 ? r.Transform : r.Transform.Find(parts[1]);
                        // If the rest of the path is missing or inactive under this root, the
                        // search goes on to other roots of the same name.
                        if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                    }
            return null;
        }
        foreach (var s in LoadedScenes())
            foreach (var r in s.roots)
            {
                // A plain name matches at any depth, and one root's whole tree is searched before
                // the next root.
                var f = FindIn(r, go => go.Name == name);
                if (f != null) return f;
            }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var s in LoadedScenes())
            foreach (var r in s.roots)
            {
                var f = FindIn(r, go => go.Tag == tag);
                if (f != null) return f;
            }
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in LoadedScenes())
            foreach (var r in s.roots) Collect(r, go => go.Tag == tag, list);
        return list;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in LoadedScenes())
            foreach (var r in s.roots)
            {
                var c = r.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in LoadedScenes())
            foreach (var r in s.roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        // Testing activeSelf is enough, since the walk starts at a root and stops at the first
        // inactive object. That also hides everything below it.
        if (!go.activeSelf || !go.IsAlive) return null;
        if (match(go)) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, match);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Same walk as FindIn, but a match does not end it, so matching objects below a match are
    /// added as well.
    /// </summary>
    static void Collect(GameObject go, Func<GameObject, bool> match, List<GameObject> list)
    {
        if (!go.activeSelf || !go.IsAlive) return;
        if (match(go)) list.Add(go);
        foreach (var c in go.Transform.Children) Collect(c.GameObject, match, list);
    }
}
