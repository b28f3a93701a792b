namespace PadHop.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// A new object joins the scene being built (inside a scene or prefab builder) or the active scene.
/// Inside a builder, components are awoken when the build finishes; elsewhere at once.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentsRaw = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal Scene? scene;
    internal bool _everActive;

    /// <summary>"Untagged" unless set.</summary>
    public string tag { get; set; } = "Untagged";
    /// <summary>Physics layer index, 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            transform._physicsWatcher?.OnWatchedChange();
        }
    }
    private int _layer;
    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    private GameObject(string name, Transform t)
    {
        this.name = name;
        var scenes = Runtime.Current.Scenes;
        scene = scenes.SceneForNewObjects;
        transform = t;
        t._gameObject = this;
        ComponentsRaw.Add(t);
        scene.AddRoot(this);
        _activeInHierarchy = true;
        scenes.OnComponentAdded(t);
    }

    /// <summary>Makes an object whose transform is of type <typeparamref name="TTransform"/> (a rect transform for UI).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name, new TTransform());
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Makes an object under <paramref name="parent"/> with local values kept.</summary>
    public static GameObject Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public Scene? Scene => scene;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool CompareTag(string t) => tag == t;

    /// <summary>Sets the object's own active flag. It is active in the hierarchy once every parent is;
    /// the subtree's components get Awake / OnEnable or OnDisable as that changes, and its routines stop
    /// when it is deactivated.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var p = transform.parent;
        bool now = _activeSelf && (p == null || p.gameObject._activeInHierarchy) && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        Runtime.Current.Scenes.PropagateActive(this, now);
    }

    internal void SetActiveInHierarchyFlag(bool v) { _activeInHierarchy = v; if (v) _everActive = true; HitStamp.Bump(); }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in transform._children) c.gameObject.SetSceneRecursive(s);
    }

    /// <summary>Adds a component. Outside a builder it is awoken at once (if the object is active).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException($"A transform cannot be added to '{name}'; use GameObject.Create<T>");
        var c = new T();
        c._gameObject = this;
        ComponentsRaw.Add(c);
        c.OnAttached();
        Runtime.Current.Scenes.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentsRaw;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in ComponentsRaw) if (c is T t && !c.IsDestroyed) r.Add(t);
        return r.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var f = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        Collect(this, r, includeInactive);
        return r.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeInHierarchy) return;
            foreach (var c in go.ComponentsRaw) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.transform._children) Collect(child.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls <paramref name="visit"/> for this object and every descendant, depth first.</summary>
    public void VisitSubtree(Action<GameObject> visit)
    {
        visit(this);
        var kids = transform._children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.VisitSubtree(visit);
    }
}
