using PadHop.Sdk.Analytics;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Game.Tests.services;

/// <summary>An analytics service that records every event it is sent and answers its dependency
/// check when the test says so (at once by default).</summary>
public sealed class FakeAnalytics : IAnalyticsService
{
    /// <summary>
    /// Every check shares this one task. It can be completed only once, so Answer throws if the
    /// constructor has already supplied a status.
    /// </summary>
    private readonly TaskCompletionSource<DependencyStatus> _check = new();

    /// <summary>Events as "name" or "name param=value".</summary>
    public List<string> Events { get; } = new();
    public int Checks { get; private set; }
    public bool CollectionEnabled { get; private set; }

    public FakeAnalytics(DependencyStatus? answer = DependencyStatus.Available)
    {
        if (answer is DependencyStatus s) _check.SetResult(s);
    }

    /// <summary>Answers a check that was left open.</summary>
    public void Answer(DependencyStatus status) => _check.SetResult(status);

    public Task<DependencyStatus> CheckDependenciesAsync() { Checks++; return _check.Task; }
    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void LogEvent(string name) => Events.Add(name);
    public void LogEvent(string name, string parameterName, long value) => Events.Add($"{name} {parameterName}={value}");
    public void LogEvent(string name, string parameterName, double value) => Events.Add($"{name} {parameterName}={value}");
    public void LogEvent(string name, string parameterName, string value) => Events.Add($"{name} {parameterName}={value}");
    /// <summary>
    /// Parameters are joined by their own ToString. A call with the name alone binds to the first
    /// overload, so no trailing space appears there.
    /// </summary>
    public void LogEvent(string name, params EventParameter[] parameters) => Events.Add(name + " " + string.Join(" ", parameters));
}

/// <summary>A remote configuration holding fixed values, whose fetch ends as the test sets, and
/// which records the keys it was asked for, in order.</summary>
public sealed class FakeRemoteConfig : IRemoteConfigService
{
    public Dictionary<string, string> Values { get; } = new();
    public List<string> Reads { get; } = new();
    public FetchStatus Status { get; set; } = FetchStatus.Success;
    public FetchFailureReason Reason { get; set; }
    public int Fetches { get; private set; }
    public int Activations { get; private set; }

    /// <summary>All the keys the game applies, with ordinary values.</summary>
    public static FakeRemoteConfig WithAllKeys()
    {
        // Each value differs from the game's built-in one (9 against 6 for the internet level, for
        // example), so a test can tell an applied key from an untouched one.
        var rc = new FakeRemoteConfig();
        rc.Values["TIME_SHOWREWARD_NOT_SHOWINTERTITIAL"] = "31";
        rc.Values["TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL"] = "32";
        rc.Values["MIN_LEVEL_NOT_SHOWINTERTITIAL"] = "7";
        rc.Values["CPN_DATA"] = "[{\"version\":2}]";
        rc.Values["ENABLE_CPN"] = "false";
        rc.Values["LEVEL_REQUIRE_INTERNET_COUNT"] = "9";
        rc.Values["HasUserConsentForm"] = "true";
        rc.Values["OPEN_ADS_ENABLE"] = "false";
        return rc;
    }

    public TimeSpan MinimumFetchInterval { get; set; } = TimeSpan.FromHours(1);
    /// <summary>
    /// Built anew on each read, so a change to Status or Reason shows at once. The two times are
    /// fixed to keep log output repeatable.
    /// </summary>
    public ConfigInfo Info => new(Status, Reason, new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc), new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.CompletedTask;

    public Task FetchAsync() => FetchAsync(MinimumFetchInterval);

    /// <summary>
    /// The cache time is ignored and every call counts as a fetch. Failure comes back as a faulted
    /// task, not as a direct throw, and Pending completes like Success.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        return Status == FetchStatus.Failure
            ? Task.FromException(new RemoteConfigFetchException(Reason, "scripted failure"))
            : Task.CompletedTask;
    }

    /// <summary>
    /// Activation only counts; GetValue serves the same values before and after it.
    /// </summary>
    public Task<bool> ActivateAsync() { Activations++; return Task.FromResult(true); }

    public Task<bool> FetchAndActivateAsync() => Task.FromResult(false);

    public ConfigValue GetValue(string key)
    {
        // Recorded before the lookup, so a missing key also appears in Reads. Such a key yields a
        // value with the Static source instead of Remote.
        Reads.Add(key);
        return Values.TryGetValue(key, out var v) ? new ConfigValue(v, ValueSource.Remote) : new ConfigValue("", ValueSource.Static);
    }

    /// <summary>
    /// Listing the values or keys this way leaves Reads unchanged.
    /// </summary>
    public IReadOnlyDictionary<string, ConfigValue> AllValues =>
        Values.ToDictionary(p => p.Key, p => new ConfigValue(p.Value, ValueSource.Remote));

    public IEnumerable<string> Keys => Values.Keys;
}
