namespace PadHop.Engine;

/// <summary>
/// A list of parameterless handlers. A scene binds handlers with <see cref="Bind"/> (they stay for
/// the list's life); code adds and removes its own with <see cref="AddListener"/>,
/// <see cref="RemoveListener"/> and <see cref="RemoveAllListeners"/> (which leaves the scene's
/// bindings in place). <see cref="Invoke"/> calls the bindings, then the listeners, in the order they
/// were added. The list is read once at the start of an invoke: a handler added or removed while it
/// runs takes effect from the next invoke. A handler that throws is logged and the others still run.
/// Steady-state invokes allocate nothing.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action> _bound = new();
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private int _snapshotCount;
    private bool _dirty;
    private int _invoking;

    /// <summary>Number of scene bindings plus code listeners.</summary>
    public int Count => _bound.Count + _listeners.Count;

    /// <summary>Number of code listeners (what <see cref="RemoveAllListeners"/> clears).</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Binds a handler as the scene does: it is not removed by <see cref="RemoveAllListeners"/>.</summary>
    public void Bind(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _bound.Add(handler);
        _dirty = true;
    }

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _listeners.Add(handler);
        _dirty = true;
    }

    /// <summary>Removes the last added listener equal to <paramref name="handler"/>; scene bindings stay.</summary>
    public void RemoveListener(Action handler)
    {
        int i = _listeners.LastIndexOf(handler);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        _dirty = true;
    }

    /// <summary>Removes every code listener; scene bindings stay.</summary>
    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every handler present when the invoke starts.</summary>
    public void Invoke()
    {
        Action[] snap;
        int n;
        if (!_dirty)
        {
            snap = _snapshot;
            n = _snapshotCount;
        }
        else if (_invoking == 0)
        {
            n = Count;
            if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, 4)];
            else Array.Clear(_snapshot, n, _snapshot.Length - n);
            _bound.CopyTo(_snapshot, 0);
            _listeners.CopyTo(_snapshot, _bound.Count);
            _snapshotCount = n;
            _dirty = false;
            snap = _snapshot;
        }
        else
        {
            // A nested invoke after a change: an outer invoke is walking the shared snapshot, so
            // use a fresh one and leave the shared one to be rebuilt when nothing walks it.
            n = Count;
            snap = new Action[n];
            _bound.CopyTo(snap, 0);
            _listeners.CopyTo(snap, _bound.Count);
        }

        _invoking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snap[i](); }
                catch (Exception e) { Log.Error($"Callback {snap[i].Method.Name} threw: {e}"); }
            }
        }
        finally { _invoking--; }
    }
}
