using System.Diagnostics.CodeAnalysis;

namespace Skarvel.Platform;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>.
///
/// Life-cycle, in order, as the engine calls it:
/// <list type="number">
/// <item><c>Awake</c>: once, when the component is added to an active object (or when its object
///   first becomes active). Inside a scene build or a template copy, the calls wait until the whole
///   tree is built, so fields set by the builder are already in place.</item>
/// <item><c>OnEnable</c>: after <c>Awake</c>, and each time the component or its object becomes
///   enabled and active again.</item>
/// <item><c>Start</c>: once, at the beginning of the first frame in which the component is enabled;
///   a component made during a frame starts on the next one.</item>
/// <item>Each frame: fixed steps (each: <c>FixedUpdate</c>, the physics step, then trigger and
///   collision calls), then <c>Update</c>, timed sequences, tweens, clip animation, <c>LateUpdate</c>, drawing, and
///   last the pending destroys and scene loads.</item>
/// <item><c>OnDisable</c>: when the component or its object stops being enabled and active, and
///   before <c>OnDestroy</c>.</item>
/// <item><c>OnDestroy</c>: once, at the end of the frame in which the destroy was asked (only for
///   components that were awoken).</item>
/// </list>
/// Only enabled components on active objects get updates and contact calls.
/// </summary>
// the engine looks up which of the update methods a component type overrides; this keeps them
// (and their metadata) in a trimmed, natively compiled program
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component : EngineObject
{
    internal GameObject? gameObject;
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled; // OnEnable has run and OnDisable not yet
    internal bool tearingDown; // being destroyed: nothing may enable it again on the way out
    internal bool inStartQueue;
    internal int updateFlags;    // which of the update methods the type overrides

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Whether the component takes part in updates; switching it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null && awoken) Engine.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject != null && !destroyed && gameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
}
