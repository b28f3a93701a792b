namespace PadHop.Sdk.RemoteConfig;

/// <summary>
/// Remote configuration: in-app defaults, values fetched from a source, and the activated set the
/// game reads. Call it on the main thread; its tasks complete there. A failed fetch faults its
/// task with a <see cref="RemoteConfigFetchException"/> and is recorded in <see cref="Info"/>.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Values used for keys that the activated set lacks.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches unless the values held are younger than <see cref="MinimumFetchInterval"/>.</summary>
    Task FetchAsync();

    /// <summary>Fetches unless the values held are younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values the active ones; true when there was something new to activate.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Fetch (with the minimum interval), then activate.</summary>
    Task<bool> FetchAndActivateAsync();

    /// <summary>The record of the last fetch.</summary>
    ConfigInfo Info { get; }

    /// <summary>Fetches within this interval of the last successful one use the values held.</summary>
    TimeSpan MinimumFetchInterval { get; set; }

    /// <summary>The value of <paramref name="key"/>: active, else default, else an empty static value.</summary>
    ConfigValue GetValue(string key);

    /// <summary>Every key that has an active or a default value.</summary>
    IReadOnlyDictionary<string, ConfigValue> AllValues { get; }

    IEnumerable<string> Keys { get; }
}
