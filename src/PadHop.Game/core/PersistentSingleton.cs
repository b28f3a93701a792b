using PadHop.Engine;

/// <summary>
/// Base of a manager of which exactly one copy lives for the whole run, whichever scene brought it.
/// <see cref="Instance"/> finds or creates the copy on first use; the first copy to wake up is kept
/// across scene loads and every later copy removes its own object when it wakes (so objects carrying
/// such a manager should carry nothing else). Deriving classes that override <see cref="Awake"/>
/// must call the base.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>, new()
{
    private static T? _instance;
    // The runtime the copy lives in: a copy left over from an earlier runtime (tools and tests run
    // several in one process) counts as none.
    private static Runtime? _owner;

    private static bool Known => IsAlive(_instance) && !_instance!.IsDestroyPending && _owner == Runtime.Current;

    /// <summary>True once this copy has become the single one.</summary>
    protected bool _enabled;

    /// <summary>The single copy: the one already known, else one found in the loaded scenes, else a
    /// new object carrying a fresh copy.</summary>
    public static T Instance
    {
        get
        {
            if (!Known)
            {
                _owner = Runtime.Current;
                _instance = FindObjectOfType<T>(includeInactive: true);
                if (_instance == null)
                {
                    var go = new GameObject(typeof(T).Name);
                    _instance = go.AddComponent<T>();
                }
                // Whether found or created, the copy handed out is the one that survives loads.
                Adopt(_instance);
            }
            return _instance!;
        }
    }

    private static void Adopt(T copy)
    {
        if (copy._enabled) return;
        copy._enabled = true;
        DontDestroyOnLoad(copy.gameObject);
    }

    /// <summary>Creation hook: the first copy becomes the single one, later copies remove their object.</summary>
    protected override void Awake()
    {
        if (!Known)
        {
            _owner = Runtime.Current;
            _instance = (T)this;
            Adopt(_instance);
        }
        else if (_instance != this)
        {
            Destroy(gameObject);
        }
    }
}
