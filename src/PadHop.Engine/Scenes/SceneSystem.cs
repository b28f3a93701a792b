/*
 * Drives game objects and components from creation to teardown and replaces one scene with
 * another. Reconcile is the hub: creation, activity changes and destruction go through it, and it
 * fires enable and disable hooks only when the wanted state differs from the recorded one. While a
 * build is open new components wait, and closing the outermost build awakens them. Behaviours that
 * become live for the first time queue for RunStarts, which calls Start and then puts them on the
 * update lists. Destroy and load requests are queued, and finished when ProcessDestroys and
 * ProcessSceneSwap are called.
 */
namespace PadHop.Engine;

/// <summary>
/// Owns the scenes, the lifecycle of every component (awake, enable, start, disable, destroy),
/// the per-frame hook lists, deferred destruction and scene swaps.
/// </summary>
public sealed class SceneSystem
{
    private readonly Runtime _rt;
    /// <summary>
    /// Names are compared ordinally, so "Menu" and "menu" are two scenes.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    internal readonly BehaviourList UpdateList = new(BehaviourList.Kind.Update);
    internal readonly BehaviourList FixedList = new(BehaviourList.Kind.Fixed);
    internal readonly BehaviourList LateList = new(BehaviourList.Kind.Late);

    private int _buildDepth;
    private List<Component> _pendingAwake = new(), _awakeWork = new();
    /// <summary>
    /// The two lists trade places for each batch, so a behaviour queued by a Start hook lands in
    /// the list that is not being enumerated.
    /// </summary>
    private List<Behaviour> _startQueue = new(), _startWork = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Due times are on the runtime clock; entries here are not yet marked as pending and stay live
    /// until due.
    /// </summary>
    private readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    private string? _pendingLoad;
    private AsyncOperation? _pendingAsync;
    private Scene? _building;

    public Scene Active { get; private set; }
    public Scene Persistent { get; } = new("DontDestroyOnLoad") { isLoaded = true };
    internal event Action<Scene>? SceneLoaded;
    /// <summary>Raised when a scene builder throws; the previous scene stays.</summary>
    public event Action<string, Exception>? SceneLoadFailed;

    internal SceneSystem(Runtime rt)
    {
        _rt = rt;
        Active = new Scene("Untitled") { isLoaded = true };
    }

    internal Scene SceneForNewObjects => _building ?? Active;
    public bool IsBuilding => _buildDepth > 0;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => _builders.Keys;

    // ---------------------------------------------------------------- build mode

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        // Only the outermost build awakens anything: a prefab instantiated inside a scene builder
        // takes the depth from 2 to 1 and leaves its components to the scene's own EndBuild.
        if (--_buildDepth > 0) return;
        while (_pendingAwake.Count > 0)
        {
            (_pendingAwake, _awakeWork) = (_awakeWork, _pendingAwake);
            // The whole batch is released before the first Awake, because Reconcile ignores a
            // component still marked; an Awake that switches a neighbour on or off then takes
            // effect on it.
            foreach (var c in _awakeWork) c._pendingBuild = false;
            foreach (var c in _awakeWork) Reconcile(c);
            _awakeWork.Clear();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0) { c._pendingBuild = true; _pendingAwake.Add(c); }
        else Reconcile(c);
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Brings a component's hooks in line with its object's activity and its enabled flag.</summary>
    internal void Reconcile(Component c)
    {
        if (c.IsDestroyed || c._pendingBuild || c._gameObject == null) return;
        var go = c._gameObject;
        if (c is Behaviour b)
        {
            // Awake depends on the object's activity alone, so a disabled behaviour on an active
            // object is awoken too, while one on an inactive object waits for its first
            // activation.
            if (go.activeInHierarchy && !b._awoken && !b.IsDestroyPending)
            {
                b._awoken = true;
                b.Guard(static x => x.Awake(), "Awake");
                if (b.IsDestroyed) return;
            }
            // Worked out after Awake, which may have changed the enabled flag or the activity, or
            // asked for destruction.
            bool want = go.activeInHierarchy && b.enabled && !b.IsDestroyPending && !go.IsDestroyPending;
            if (want == b._live) return;
            // Recorded before the hooks run, so a nested call that wants the same state returns at
            // the check above instead of firing them twice.
            b._live = want;
            HitStamp.Bump();
            if (want)
            {
                // Hook lists hold only started, live behaviours, so a walk needs no per-item checks.
                if (b._started) AddToHookLists(b);
                else if (!b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
                b.OnActiveChanged(true);
                b.Guard(static x => x.OnEnable(), "OnEnable");
            }
            else
            {
                // No need to know which lists it joined: Remove ignores a behaviour whose slot is
                // negative, such as one that has not started.
                UpdateList.Remove(b); FixedList.Remove(b); LateList.Remove(b);
                b.OnActiveChanged(false);
                b.Guard(static x => x.OnDisable(), "OnDisable");
            }
        }
        else
        {
            bool want = go.activeInHierarchy && !c.IsDestroyPending && !go.IsDestroyPending;
            if (want == c._live) return;
            c._live = want;
            HitStamp.Bump();
            c.OnActiveChanged(want);
        }
    }

    private void AddToHookLists(Behaviour b)
    {
        if (b._hooks.Update) UpdateList.Add(b);
        if (b._hooks.FixedUpdate) FixedList.Add(b);
        if (b._hooks.LateUpdate) LateList.Add(b);
    }

    internal void PropagateActive(GameObject go, bool active)
    {
        if (go.activeInHierarchy == active) return;
        // The flag must change before the components are reconciled, since Reconcile reads it to
        // decide what they should be.
        go.SetActiveInHierarchyFlag(active);
        if (!active) _rt.Routines.StopAllOf(go);
        var comps = go.ComponentsRaw;
        for (int i = 0; i < comps.Count; i++) Reconcile(comps[i]);
        var kids = go.transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            // A child switched off by itself stays off when its parent comes on (true && false
            // gives false, which it already is), so its subtree is left alone.
            PropagateActive(child, active && child.activeSelf);
        }
    }

    /// <summary>Runs Start for behaviours that became live and have not started yet.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startWork) = (_startWork, _startQueue);
            foreach (var b in _startWork)
            {
                b._startQueued = false;
                // A behaviour disabled or destroyed while queued is dropped here; enabling it
                // later queues it again.
                if (b._live && !b._started && !b.IsDestroyed)
                {
                    b._started = true;
                    b.Guard(static x => x.Start(), "Start");
                    // Start may have disabled the behaviour, in which case it joins the lists when
                    // next enabled. If Start toggled it off and on, Reconcile has already added it
                    // and this second Add does nothing.
                    if (b._live && !b.IsDestroyed) AddToHookLists(b);
                }
            }
            _startWork.Clear();
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj.IsDestroyPending) return;
        // At time 10 a delay of 2.5 is stored as due at 12.5. The object is not marked, so an
        // earlier immediate request still goes through.
        if (delay > 0f) { _delayedDestroys.Add((obj, _rt.Clock.time + delay)); return; }
        if (obj is Transform t) { RequestDestroy(t.gameObject, 0f); return; }
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
        // A component is disabled right away, with OnDestroy left for ProcessDestroys; a game
        // object's components are not touched until then.
        if (obj is Component c) Reconcile(c);
    }

    internal void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = _rt.Clock.time;
            // Walks backwards so that RemoveAt shifts only entries already visited.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, due) = _delayedDestroys[i];
                if (now >= due) { _delayedDestroys.RemoveAt(i); RequestDestroy(o, 0f); }
            }
        }
        // An OnDestroy hook may request more destruction, which the next round handles. After 16
        // rounds the rest stays queued for the next call, so hooks that keep requesting cannot
        // loop forever.
        for (int round = 0; round < 16 && _destroyQueue.Count > 0; round++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject go) TearDown(go);
                else if (o is Component c) TearDownComponent(c);
            }
        }
    }

    private void TearDownComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyPending = true;
        // Must come before IsDestroyed is set, because Reconcile skips destroyed components and
        // OnDisable would be lost.
        Reconcile(c);
        if (c is Behaviour b)
        {
            _rt.Routines.StopAll(b);
            if (b._awoken) b.Guard(static x => x.OnDestroy(), "OnDestroy");
        }
        c.OnTornDown();
        c.IsDestroyed = true;
        c._gameObject?.ComponentsRaw.Remove(c);
    }

    /// <summary>Destroys an object and its subtree now: OnDisable for live behaviours, then OnDestroy
    /// for the ones that were ever awoken, then detaches it.</summary>
    internal void TearDown(GameObject go)
    {
        // Covers an object whose parent was torn down earlier in the same batch.
        if (go.IsDestroyed) return;
        go.IsDestroyPending = true;
        // Switches off the whole subtree first, so its OnDisable hooks run before Finish calls the
        // first OnDestroy.
        PropagateActive(go, false);
        Finish(go);
        var p = go.transform.parent;
        if (p != null) p._children.Remove(go.transform);
        else go.scene?.RemoveRoot(go);

        // Goes parent before child and leaves the child and component lists intact; only the top
        // object is detached, by the caller.
        void Finish(GameObject g)
        {
            g.IsDestroyPending = true;
            var comps = g.ComponentsRaw;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is Behaviour b && b._awoken) b.Guard(static x => x.OnDestroy(), "OnDestroy");
                c.OnTornDown();
                c.IsDestroyed = true;
            }
            var kids = g.transform._children;
            for (int i = 0; i < kids.Count; i++) Finish(kids[i].gameObject);
            g.IsDestroyed = true;
        }
    }

    // ---------------------------------------------------------------- persistence and scenes

    internal void MakePersistent(GameObject root)
    {
        if (root.scene == Persistent) return;
        // Must precede SetSceneRecursive, while root.scene still names the scene that lists it.
        root.scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    internal void LoadScene(string name)
    {
        // Checked here so that the caller gets the exception, not the end of the frame. A later
        // request replaces an earlier one.
        if (!_builders.ContainsKey(name)) throw new KeyNotFoundException($"Scene '{name}' is not registered");
        _pendingLoad = name;
    }

    internal AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new KeyNotFoundException($"Scene '{name}' is not registered");
        var op = new AsyncOperation(name) { StartFrame = _rt.Clock.frameCount };
        _pendingAsync = op;
        return op;
    }

    /// <summary>Performs a requested scene swap (end of frame).</summary>
    internal void ProcessSceneSwap()
    {
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            // Cleared before the swap, so a load requested by a hook during it is kept for the
            // next call.
            _pendingLoad = null;
            var op = _pendingAsync;
            _pendingAsync = null;
            Swap(name);
            // A direct load displaces a waiting background load, whose operation is completed only
            // if it named the same scene.
            if (op != null && op.SceneName == name) op.Complete();
            return;
        }
        if (_pendingAsync != null)
        {
            var op = _pendingAsync;
            // A load requested in frame 120 only reports 0.1 in that frame; the build runs in one
            // go from frame 121.
            if (_rt.Clock.frameCount <= op.StartFrame) { op.progress = 0.1f; return; }
            _pendingAsync = null;
            op.progress = 0.9f;
            if (Swap(op.SceneName)) op.Complete();
        }
    }

    /// <summary>Builds the named scene now and replaces the active scene with it (immediate; tests and
    /// the host's first scene use it).</summary>
    public bool Swap(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new KeyNotFoundException($"Scene '{name}' is not registered");
        _rt.View.LockAspect();
        var next = new Scene(name);
        // Directs objects created by the builder into the new scene while the old one is still
        // active.
        _building = next;
        BeginBuild();
        try
        {
            builder(next);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e.Message}");
            _building = null;
            // These components are still marked as pending and were not awoken, so they go without
            // OnDisable or OnDestroy.
            foreach (var root in next.roots.ToArray()) TearDown(root);
            // Lowers the depth directly, because EndBuild would awaken the components just torn
            // down.
            _buildDepth--;
            _pendingAwake.Clear();
            SceneLoadFailed?.Invoke(name, e);
            return false;
        }
        _building = null;
        var old = Active;
        Active = next;
        // The build is still open, so old objects get OnDestroy before new ones get Awake, and
        // anything those hooks create joins the new scene and awakens with it.
        foreach (var root in old.roots.ToArray()) TearDown(root);
        old.isLoaded = false;
        next.isLoaded = true;
        EndBuild();
        SceneLoaded?.Invoke(next);
        return true;
    }

    /// <summary>Every object of the loaded scenes (persistent first), depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var s in new[] { Persistent, Active })
            for (int i = 0; i < s.roots.Count; i++)
                foreach (var g in Walk(s.roots[i])) yield return g;

        static IEnumerable<GameObject> Walk(GameObject g)
        {
            yield return g;
            for (int i = 0; i < g.transform._children.Count; i++)
                foreach (var c in Walk(g.transform._children[i].gameObject)) yield return c;
        }
    }

    /// <summary>Sends an application message to every live behaviour.</summary>
    internal void Broadcast(Action<Behaviour> send, string hook)
    {
        // Works on copies because a hook may add or remove objects. Activity and liveness are
        // tested at the moment of sending, so a behaviour disabled by an earlier receiver is
        // skipped, while one that has not started yet is still called.
        foreach (var go in AllObjects().ToArray())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.ComponentsRaw.ToArray())
                if (c is Behaviour b && b._live) b.Guard(send, hook);
        }
    }
}
