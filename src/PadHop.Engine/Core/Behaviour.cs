using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace PadHop.Engine;

/// <summary>
/// A component with lifecycle hooks. What runs when:
/// <list type="bullet">
/// <item><see cref="Awake"/> — once, the first time the object is active in the hierarchy (for objects
/// made by a scene or prefab builder: when the build finishes, in creation order). Runs even while
/// the behaviour is disabled.</item>
/// <item><see cref="OnEnable"/> — right after Awake, and each time the behaviour becomes enabled while
/// its object is active in the hierarchy.</item>
/// <item><see cref="Start"/> — once, before the behaviour's first Update (or FixedUpdate).</item>
/// <item><see cref="FixedUpdate"/> — each fixed step (0.02 s of scaled time), before the physics step.</item>
/// <item><see cref="Update"/> — each frame, after input events; then routines and tweens advance;
/// then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> — when the behaviour is disabled, its object deactivated, or it is
/// destroyed (at once for a destroyed component, at the end of the frame for a destroyed object).</item>
/// <item><see cref="OnDestroy"/> — at the end of the frame the behaviour is torn down, only if it was ever awoken.</item>
/// <item>Physics messages — after each physics step (see the physics bridge); delivered to disabled behaviours too.</item>
/// <item>Application messages — pause, focus and quit, from the host.</item>
/// </list>
/// Only behaviours that override Update, FixedUpdate or LateUpdate are put in that hook's list.
/// An exception thrown by a hook is logged with the behaviour's name and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken, _started, _startQueued;
    internal int _updateSlot = -1, _fixedSlot = -1, _lateSlot = -1;
    internal readonly HookMask _hooks;

    protected Behaviour()
    {
        _hooks = HookMask.For(GetType());
        _receivesTriggerStay = _hooks.TriggerStay;
    }

    /// <summary>Enabled behaviours get OnEnable and the per-frame hooks while their object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null) Runtime.Current.Scenes.Reconcile(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Starts a routine owned by this behaviour's object. It runs at once up to its first
    /// yield, and ends when it finishes, when its object is deactivated or destroyed, or when stopped.
    /// Disabling the behaviour does not stop it.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Stops one routine started by this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) Runtime.Current.Routines.Stop(routine);
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> safely: an exception is logged with this behaviour's name.</summary>
    internal void Guard(Action<Behaviour> action, string hook)
    {
        try { action(this); }
        catch (Exception e) { Log.Error($"{hook} of {GetType().Name} on '{name}' threw: {e}"); }
    }
}

/// <summary>Which per-frame hooks (and the per-step trigger stay) a behaviour type overrides; computed once per type.</summary>
internal readonly struct HookMask
{
    public readonly bool Update, FixedUpdate, LateUpdate, TriggerStay;
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    private HookMask(Type t)
    {
        Update = Overrides(t, nameof(Behaviour.Update), Type.EmptyTypes);
        FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate), Type.EmptyTypes);
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate), Type.EmptyTypes);
        TriggerStay = Overrides(t, nameof(Behaviour.OnTriggerStay2D), new[] { typeof(Collider2D) });
    }

    public static HookMask For(Type t) => Cache.GetOrAdd(t, static x => new HookMask(x));

    private static bool Overrides(Type t, string method, Type[] parameters)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
