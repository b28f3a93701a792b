namespace PadHop.Sdk.Analytics;

/// <summary>
/// The analytics service the game reports to: a dependency check, a collection switch and named
/// events with parameters. Call it on the main thread; its tasks complete there.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Checks, and where it can fixes, what the service needs; completes on the main thread.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Whether events are being kept; while false every event is dropped.</summary>
    bool CollectionEnabled { get; }

    void SetCollectionEnabled(bool enabled);

    void LogEvent(string name);
    void LogEvent(string name, string parameterName, long value);
    void LogEvent(string name, string parameterName, double value);
    void LogEvent(string name, string parameterName, string value);
    void LogEvent(string name, params EventParameter[] parameters);
}
