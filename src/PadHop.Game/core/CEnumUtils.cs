namespace Corbel;

/// <summary>
/// Typed parsing and listing of the values of an enumeration <typeparamref name="T"/>. The
/// one-argument <see cref="Parse(string)"/> is lenient (any letter case, numbers too) and throws on
/// a text it cannot read; the <c>TryParse</c> forms and the two-argument <see cref="Parse(string, T)"/>
/// accept only a member's name in its exact case and fall back to a default.
/// </summary>
public static class CEnumUtils<T> where T : struct, Enum
{
    /// <summary>Every value of <typeparamref name="T"/>, in declaration order.</summary>
    public static T[] GetValues() => Enum.GetValues<T>();

    /// <summary>The number of names of <typeparamref name="T"/>.</summary>
    public static int GetLength() => Enum.GetNames<T>().Length;

    /// <summary>The value named or numbered by <paramref name="aVal"/>, letter case ignored; an
    /// unrecognised, empty or absent text throws (<see cref="ArgumentException"/>).</summary>
    public static T Parse(string aVal) => Enum.Parse<T>(aVal, ignoreCase: true);

    /// <summary><paramref name="aDefault"/> when <paramref name="aVal"/> is absent or empty, else what
    /// <see cref="TryParse(string, out T, T)"/> gives with that default.</summary>
    public static T Parse(string? aVal, T aDefault)
    {
        if (string.IsNullOrEmpty(aVal)) return aDefault;
        TryParse(aVal, out T value, aDefault);
        return value;
    }

    /// <summary>Sets <paramref name="aReturn"/> to the value whose name is exactly
    /// <paramref name="aVal"/> (letter case included) and returns true; otherwise sets it to
    /// <paramref name="aDefault"/> and returns false.</summary>
    public static bool TryParse(string? aVal, out T aReturn, T aDefault)
    {
        aReturn = aDefault;
        if (aVal == null) return false;
        foreach (var name in Enum.GetNames<T>())
        {
            if (!string.Equals(name, aVal, StringComparison.Ordinal)) continue;
            aReturn = Enum.Parse<T>(name);
            return true;
        }
        return false;
    }

    /// <summary><see cref="TryParse(string, out T, T)"/> with the value 0 of <typeparamref name="T"/> as default.</summary>
    public static bool TryParse(string? aVal, out T aReturn) => TryParse(aVal, out aReturn, default);
}
