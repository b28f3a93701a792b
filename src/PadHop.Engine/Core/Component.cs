namespace PadHop.Engine;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="GameObject"/>. Plain components have no
/// hooks; derive from <see cref="Behaviour"/> for Awake / Start / Update and friends.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;
    /// <summary>Hooks state: true while enabled and active in the hierarchy, as last reported.</summary>
    internal bool _live;
    /// <summary>Added inside a builder and not yet awoken.</summary>
    internal bool _pendingBuild;
    /// <summary>A behaviour whose type overrides OnTriggerStay2D: the physics bridge calls only those
    /// every step, without looking at the other components.</summary>
    internal bool _receivesTriggerStay;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>Called once when the component is attached, before any hook. Engine-side components
    /// (colliders, renderers) use it to register with their system.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component's object becomes active in the hierarchy (and, for behaviours,
    /// the behaviour is enabled) or stops being so. Engine systems use it to (un)register.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called when the component is torn down at the end of the frame.</summary>
    internal virtual void OnTornDown() { }
}
