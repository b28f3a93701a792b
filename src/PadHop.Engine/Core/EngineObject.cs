namespace PadHop.Engine;

/// <summary>
/// Base of everything that lives in a scene (game objects and their components).
/// Destruction is always deferred: <see cref="Destroy"/> marks the object and the runtime
/// tears it down at the end of the current frame, after which <see cref="IsDestroyed"/> is true.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name; a component shares its game object's name.</summary>
    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object has been torn down (the end of the frame that destroyed it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy was called until the object is torn down.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when <paramref name="o"/> is a live object (not null and not destroyed).</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame,
    /// or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.Scenes.RequestDestroy(obj, delay);
    }

    /// <summary>Moves a root object (and its hierarchy) to the persistent scene so it survives scene loads.
    /// A child object is moved together with its root.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || go.IsDestroyed) return;
        Runtime.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    /// <summary>Builds a copy of the template under <paramref name="parent"/> and returns its root component.</summary>
    public static T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : class => prefab.Instantiate(parent);

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Runtime.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentsRaw)
                if (c is T t && !c.IsDestroyPending) return t;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Runtime.Current.Scenes.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentsRaw)
                if (c is T t && !c.IsDestroyPending) list.Add(t);
        }
        return list;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
