using PadHop.Engine;

namespace PadHop.Sdk.Analytics;

/// <summary>
/// One service instance per runtime: a fresh runtime (a new game run, a new test) gets a fresh
/// instance; a test may put a double in its place for the current runtime.
/// </summary>
internal sealed class RuntimeSlot<T> where T : class
{
    private Runtime? _owner;
    private T? _value;

    public T Get(Func<Runtime, T> create)
    {
        var runtime = Runtime.Current;
        if (_value == null || !ReferenceEquals(_owner, runtime))
        {
            _value = create(runtime);
            _owner = runtime;
        }
        return _value;
    }

    /// <summary>Replaces the instance of the current runtime; null goes back to the desktop implementation.</summary>
    public void Set(T? value)
    {
        _owner = Runtime.Current;
        _value = value;
    }
}
