/*
 * Holds one node of the scene tree: a list of components plus a Transform that links it to its
 * parent and children. Construction lists the object as a root through Engine.Current, so an
 * engine must exist first. Components join through one private attach step, which then tells the
 * engine. Lookups on the object walk its own list, its children or its parents and pass over
 * destroyed components, while the static finders hand over to the scene manager.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>A named node of the scene tree that carries components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of attaching, which decides which component wins when several match one
    /// lookup.
    /// </summary>
    readonly List<Component> components = new(4);
    string name;
    internal bool activeSelf = true;
    internal Scene? scene;

    public override string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene => scene;
    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Asks each ancestor in turn up to the root, so one inactive parent makes the whole branch
    /// below it inactive. Nothing is cached, and the cost grows with the depth.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an empty object at the root of the active scene (or the scene being built).</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        // Set before the object is listed as a root, because searches that start at the roots read
        // it.
        Transform = new Transform(this);
        Engine.Current.Scenes.AddNewRoot(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        // The chained constructor has already listed the object as a root, so the parent can only
        // be set after it. With a null parent it stays a root.
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (for example with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    /// <summary>
    /// Both AddComponent forms end here. The owner is set and the component listed before the
    /// engine is told, so whatever the engine calls from there can already find it through
    /// GetComponent.
    /// </summary>
    void AttachComponent(Component c)
    {
        // A component has one owner for good: attaching it a second time throws, even to the same
        // object.
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        components.Add(c);
        Engine.Current.OnComponentAdded(c);
    }

    /// <summary>
    /// Only takes the component off the list; it makes no engine call and leaves c.gameObject as it
    /// was.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null whenever the method returns false; the exclamation mark only
        // quiets the compiler.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and stops at the first match.
    /// An inactive child ends the search of its own branch only.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests activeSelf alone, since the recursion has already passed the objects between the
        // start and here. An inactive object leaves out its whole subtree.
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object's own Transform, so a component on the object itself wins over one
        // on a parent. Inactive objects are searched too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Shows or hides the object; components get their enable and disable calls.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Taken before and after the change, because only a change of the effective state is
        // passed on. Under an inactive parent, switching a child from off to on gives false both
        // times: the flag is stored and the engine hears nothing.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Current.OnHierarchyActiveChanged(this, nowActive);
    }

    // ----- finding -----

    /// <summary>Finds an active object by name, or by a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.Find(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.Current.Scenes.FindAllWithTag(tag);

    /// <summary>Finds the first live component of a type on an active object of any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    // ----- templates -----

    /// <summary>Builds a fresh copy of a named template, optionally placed and parented.</summary>
    public static GameObject Instantiate(string template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Templates.Instantiate(template, position, rotation, parent);
}
