/// <summary>Small extensions over sequences.</summary>
public static class Extensions
{
    /// <summary>Calls <paramref name="action"/> on every element of <paramref name="ie"/>, in order. An
    /// exception from the action ends the loop and reaches the caller.</summary>
    public static void ForEach<T>(this IEnumerable<T> ie, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(ie);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in ie) action(item);
    }
}
