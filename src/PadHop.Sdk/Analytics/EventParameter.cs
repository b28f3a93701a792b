using System.Globalization;

namespace PadHop.Sdk.Analytics;

/// <summary>One named value of an analytics event: an integer, a floating-point number or a text.</summary>
public readonly struct EventParameter
{
    public string Name { get; }
    /// <summary>A <see cref="long"/>, a <see cref="double"/> or a <see cref="string"/>.</summary>
    public object Value { get; }

    public EventParameter(string name, long value) { Name = name; Value = value; }
    public EventParameter(string name, double value) { Name = name; Value = value; }
    public EventParameter(string name, string value) { Name = name; Value = value ?? ""; }

    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}

/// <summary>Result of the analytics dependency check; anything but <see cref="Available"/> names what is missing.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the analytics service needs is in place.</summary>
    Available,
    /// <summary>The data folder cannot be written, so events cannot be kept.</summary>
    UnavailableStorage,
    /// <summary>content/settings.json exists but cannot be read.</summary>
    UnavailableSettings,
    /// <summary>The build's settings switch the analytics service off.</summary>
    UnavailableDisabled,
}

/// <summary>One event read back from the event log.</summary>
/// <param name="Time">When it was logged (UTC).</param>
/// <param name="Name">The event name.</param>
/// <param name="Parameters">Integral numbers read back as <see cref="long"/>, other numbers as <see cref="double"/>, texts as <see cref="string"/>.</param>
public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyDictionary<string, object> Parameters);
