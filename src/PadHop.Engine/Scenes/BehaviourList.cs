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

    /// <summary>Calls the hook of every started behaviour present when the walk began.</summary>
    public void Walk()
    {
        _walking++;
        int n = _count;
        var items = _items;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b == null || !b._started || !b._live) continue;
                try
                {
                    switch (_kind)
                    {
                        case Kind.Update: b.Update(); break;
                        case Kind.Fixed: b.FixedUpdate(); break;
                        default: b.LateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Error($"{_kind} of {b.GetType().Name} on '{b.name}' threw: {e}");
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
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
