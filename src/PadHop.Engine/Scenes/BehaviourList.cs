namespace PadHop.Engine;

/// <summary>
/// An update list that may change while it is walked: removals leave a hole (compacted after the
/// walk), additions go to the end and are not visited by a walk already under way. Allocation-free
/// once it has grown.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count, _holes, _walking;
    private readonly Kind _kind;

    public enum Kind { Update, Fixed, Late }

    public BehaviourList(Kind kind) { _kind = kind; }

    public int Count => _count - _holes;

    private ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case Kind.Update: return ref b._updateSlot;
            case Kind.Fixed: return ref b._fixedSlot;
            default: return ref b._lateSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Calls the hook of every behaviour present when the walk began (the list holds only
    /// started, live behaviours). A hook that
    /// throws is logged and the walk goes on with the next behaviour.</summary>
    public void Walk()
    {
        _walking++;
        int n = _count, i = 0;
        try
        {
            while (i < n)
            {
                try { WalkFrom(ref i, n); }
                catch (Exception e)
                {
                    var b = _items[i];
                    Log.Error($"{_kind} of {b?.GetType().Name} on '{b?.name}' threw: {e}");
                    i++;
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    // The try/catch stays outside this loop so the calls themselves are a plain indexed walk.
    private void WalkFrom(ref int i, int n)
    {
        var items = _items;
        var kind = _kind;
        for (; i < n; i++)
        {
            var b = items[i];
            if (b == null) continue;
            if (kind == Kind.Update) b.Update();
            else if (kind == Kind.Fixed) b.FixedUpdate();
            else b.LateUpdate();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            if (w != r) { _items[w] = b; Slot(b) = w; }
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
