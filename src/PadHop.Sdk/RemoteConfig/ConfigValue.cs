using System.Globalization;

namespace PadHop.Sdk.RemoteConfig;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor a default: the key has no value (an empty text).</summary>
    Static,
    /// <summary>One of the in-app defaults.</summary>
    Default,
    /// <summary>The activated values of the last fetch.</summary>
    Remote,
}

/// <summary>
/// One configuration value, held as text and read as a type on demand. The typed readers throw
/// <see cref="FormatException"/> when the text is not of that type (an absent key included), so a
/// reader meets a missing or mistyped value at once.
/// </summary>
public readonly struct ConfigValue
{
    private static readonly string[] TrueWords = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseWords = ["0", "false", "f", "no", "n", "off"];

    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    /// <summary>The text as a 64-bit integer (invariant digits, an optional sign, surrounding blanks allowed).</summary>
    public long LongValue =>
        long.TryParse(StringValue.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            ? v : throw new FormatException($"\"{StringValue}\" ({Source}) is not an integer");

    /// <summary>The text as a floating-point number in invariant notation.</summary>
    public double DoubleValue =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
            ? v : throw new FormatException($"\"{StringValue}\" ({Source}) is not a number");

    /// <summary>True for "1", "true", "t", "yes", "y", "on"; false for "0", "false", "f", "no", "n", "off" (any case, blanks allowed).</summary>
    public bool BooleanValue
    {
        get
        {
            string word = StringValue.Trim();
            foreach (var t in TrueWords) if (word.Equals(t, StringComparison.OrdinalIgnoreCase)) return true;
            foreach (var f in FalseWords) if (word.Equals(f, StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"\"{StringValue}\" ({Source}) is not a boolean");
        }
    }

    public override string ToString() => $"{StringValue} ({Source})";
}
