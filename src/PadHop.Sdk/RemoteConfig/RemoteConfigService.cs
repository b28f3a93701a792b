/*
 * Moves configuration values through three stages: a fetch parses the source into a held set,
 * activation copies that set over the one the game reads, and lookups fall back from there to the
 * defaults. Fetching alone therefore changes nothing a reader sees. A request finishes on a pool
 * thread, but its outcome is posted to the dispatcher, so the unlocked fields rely on main-thread
 * use. Each activation of new values is written to disk, and the constructor reads them back
 * before the first lookup.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using PadHop.Engine;
using PadHop.Sdk.Analytics;
using PadHop.Sdk.Web;

namespace PadHop.Sdk.RemoteConfig;

/// <summary>
/// The desktop remote configuration. Its source is the http, https or file URL of the setting
/// "remoteConfigUrl" (a relative reference is a file in the content folder; by default
/// content/remote-config.json): a JSON object of keys whose values are texts, numbers, booleans
/// or nested JSON (kept as compact JSON text). A fetch within the minimum fetch interval
/// (setting "remoteConfigMinimumFetchIntervalSeconds", default 3600) of the last successful one
/// keeps the values held; a server answering 429 throttles fetches until its Retry-After (or a
/// minute) has passed. Activated values are kept in remote-config/active.json in the data
/// folder, so a later start without network has them. State changes and task completions happen
/// on the main thread.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService
{
    /// <summary>Setting with the source's address.</summary>
    public const string UrlSetting = "remoteConfigUrl";
    /// <summary>Setting with the minimum fetch interval in seconds.</summary>
    public const string MinimumFetchIntervalSetting = "remoteConfigMinimumFetchIntervalSeconds";
    /// <summary>The source when the setting is empty: a file of the content folder.</summary>
    public const string DefaultSource = "remote-config.json";
    public static readonly TimeSpan DefaultMinimumFetchInterval = TimeSpan.FromHours(1);
    /// <summary>How long a 429 answer without a Retry-After throttles fetches.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private static readonly RuntimeSlot<IRemoteConfigService> Slot = new();
    private static readonly JsonWriterOptions CompactJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly MainThreadDispatcher _dispatcher;
    private readonly string _cachePath;
    private Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    /// <summary>
    /// Null until a fetch succeeds or the stored values prove to come from the current source.
    /// While it is null, no cache expiry can spare a request.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    /// <summary>
    /// Tells whether the held set has already been copied to the active one; activation reports
    /// true only while this is false.
    /// </summary>
    private bool _fetchedIsActive;
    private DateTime _fetchTime = DateTime.UnixEpoch;
    /// <summary>
    /// Kept in memory only, so a new run starts without a throttle.
    /// </summary>
    private DateTime _throttledEnd = DateTime.UnixEpoch;
    private FetchStatus _status = FetchStatus.None;
    private FetchFailureReason _reason = FetchFailureReason.Unknown;
    /// <summary>
    /// The task shared by callers while a request is running; null at other times. Answers given
    /// without a request do not set it.
    /// </summary>
    private Task? _inflight;

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static IRemoteConfigService Current
    {
        get => Slot.Get(static rt => new RemoteConfigService(rt));
        set => Slot.Set(value);
    }

    /// <summary>The address fetched, as configured.</summary>
    public string SourceUrl { get; }
    public TimeSpan MinimumFetchInterval { get; set; }
    /// <summary>Limits of the fetch request; relative sources resolve against the content folder.</summary>
    public WebRequestOptions FetchOptions { get; set; }
    /// <summary>The clock of fetch times and throttling (tests move it).</summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public RemoteConfigService(Runtime runtime)
    {
        _dispatcher = runtime.Dispatcher;
        _cachePath = Path.Combine(runtime.App.DataPath, "remote-config", "active.json");
        var settings = runtime.App.Settings;
        string url = settings.RemoteConfigUrl.Trim();
        SourceUrl = url.Length == 0 ? DefaultSource : url;
        MinimumFetchInterval = DefaultMinimumFetchInterval;
        string? interval = settings.Get(MinimumFetchIntervalSetting);
        if (interval != null)
        {
            // The upper bound keeps TimeSpan.FromSeconds from overflowing, and NaN fails both
            // comparisons. "30" gives 30 seconds, "-5" gives the warning and the default, and "0"
            // is accepted, which makes the parameterless fetch treat held values as expired.
            if (double.TryParse(interval, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds >= 0 && seconds < 1e10)
                MinimumFetchInterval = TimeSpan.FromSeconds(seconds);
            else
                Log.Warning($"Remote config: {MinimumFetchIntervalSetting} = \"{interval}\" is not a number of seconds; using {DefaultMinimumFetchInterval.TotalSeconds}");
        }
        FetchOptions = WebRequestOptions.Default with { FileRoot = runtime.App.ContentRoot, ConfineFiles = false };
        // Must come after the cache path and SourceUrl are set, because loading compares the
        // stored source with SourceUrl.
        LoadCache();
    }

    public ConfigInfo Info => new(_status, _reason, _throttledEnd, _fetchTime);

    /// <summary>
    /// Replaces the whole set of defaults rather than merging into it. Lookups see the new defaults
    /// as soon as this returns, before the task completes.
    /// </summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        var texts = new Dictionary<string, string>();
        // Booleans have their own case because bool is not IFormattable and would become "True",
        // unlike the lowercase text that parsing gives. Invariant formatting makes 1.5 "1.5" on a
        // computer that uses a decimal comma, which the typed readers need. A null value becomes
        // an empty text.
        foreach (var (key, value) in defaults)
            texts[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? "",
            };
        _defaults = texts;
        return CompleteOnMainThread();
    }

    public Task FetchAsync() => FetchAsync(MinimumFetchInterval);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // A call during a running request joins it, whatever expiry it asks for, so two requests
        // never overlap.
        if (_inflight != null) return _inflight;
        var done = new TaskCompletionSource();
        var now = UtcNow();

        // The comparison is strict: with an expiry of 3600 seconds, values fetched at 10:00 still
        // serve at 10:59 but not at 11:00, and an expiry of zero goes past them. The last test
        // covers a clock that was set back, where a negative age would otherwise look fresh.
        if (_fetched != null && now - _fetchTime < cacheExpiration && now >= _fetchTime)
        {
            _status = FetchStatus.Success;
            _reason = FetchFailureReason.Unknown;
            _dispatcher.Post(() => done.SetResult());
            return done.Task;
        }
        // Checked after the held values, so a throttle does not fail a call that fresh values can
        // satisfy.
        if (now < _throttledEnd)
        {
            // Status and reason change at once, but the task faults through the dispatcher, after
            // the caller has received it.
            Fail(done, FetchFailureReason.Throttled, $"throttled until {_throttledEnd:O}", later: true);
            return done.Task.Observed();
        }
        var target = WebRequests.Resolve(SourceUrl, FetchOptions, out string? problem);
        if (target == null)
        {
            Fail(done, FetchFailureReason.Invalid, problem!, later: true);
            return done.Task.Observed();
        }

        _status = FetchStatus.Pending;
        _inflight = done.Task.Observed();
        // The continuation runs on the thread pool and only posts; reading the result and changing
        // fields waits until the dispatcher runs FinishFetch.
        WebRequests.GetBytesAsync(target.AbsoluteUri, FetchOptions)
            .ContinueWith(t => _dispatcher.Post(() => FinishFetch(t, done)), TaskScheduler.Default);
        return _inflight;
    }

    private void FinishFetch(Task<WebResult> request, TaskCompletionSource done)
    {
        // Cleared before the task is completed, because completing it may run a waiting caller
        // inline, and a fetch started there must not be handed the finished task.
        _inflight = null;
        // A faulted or cancelled request becomes null here, since reading Result would throw out
        // of the dispatched action.
        var result = request.IsCompletedSuccessfully ? request.Result : null;
        var now = UtcNow();
        if (result == null)
        {
            Fail(done, FetchFailureReason.Error, "the request did not finish");
        }
        else if (result.Ok)
        {
            var values = Parse(result.Data!, out string? problem);
            // Returning here leaves the held values and their fetch time untouched, so an
            // unreadable answer does not count as a fresh fetch.
            if (values == null) { Fail(done, FetchFailureReason.Error, $"unreadable configuration from {SourceUrl}: {problem}"); return; }
            _fetched = values;
            _fetchedIsActive = false;
            _fetchTime = now;
            _status = FetchStatus.Success;
            _reason = FetchFailureReason.Unknown;
            Log.Info($"Remote config: fetched {values.Count} values from {SourceUrl}");
            done.SetResult();
        }
        else if (result.StatusCode == 429)
        {
            // A missing, zero or negative wait falls back to the default. An answer at 12:00:00
            // asking for 30 seconds refuses fetches until 12:00:30.
            var wait = result.RetryAfter is TimeSpan t && t > TimeSpan.Zero ? t : DefaultThrottle;
            _throttledEnd = now + wait;
            Fail(done, FetchFailureReason.Throttled, $"{SourceUrl} throttled fetches until {_throttledEnd:O}");
        }
        else
        {
            Fail(done, FetchFailureReason.Error, $"{SourceUrl}: {result.Error}");
        }
    }

    /// <summary>Records a failed fetch and faults its task (at once, or in the next frame when <paramref name="later"/>).</summary>
    private void Fail(TaskCompletionSource done, FetchFailureReason reason, string message, bool later = false)
    {
        _status = FetchStatus.Failure;
        _reason = reason;
        Log.Warning($"Remote config fetch failed ({reason}): {message}");
        var error = new RemoteConfigFetchException(reason, message);
        if (later) _dispatcher.Post(() => done.SetException(error));
        else done.SetException(error);
    }

    public Task<bool> ActivateAsync()
    {
        bool changed = false;
        if (_fetched != null && !_fetchedIsActive)
        {
            // Copied so that the active and held sets are separate dictionaries. The switch
            // happens before the returned task completes, and a failed save is only logged, so the
            // new values stay active in memory.
            _active = new Dictionary<string, string>(_fetched);
            _fetchedIsActive = true;
            changed = true;
            SaveCache();
        }
        var done = new TaskCompletionSource<bool>();
        _dispatcher.Post(() => done.SetResult(changed));
        return done.Task;
    }

    public Task<bool> FetchAndActivateAsync() => FetchThenActivate().Observed();

    private async Task<bool> FetchThenActivate()
    {
        // A failed fetch throws here and skips activation. When the held values are fresh enough,
        // this succeeds without a request, and activation still returns true if they had not been
        // activated yet.
        await FetchAsync();
        return await ActivateAsync();
    }

    public ConfigValue GetValue(string key)
    {
        // An active value wins even when its text is empty; only a missing key reaches the
        // defaults.
        if (_active.TryGetValue(key, out var text)) return new ConfigValue(text, ValueSource.Remote);
        if (_defaults.TryGetValue(key, out text)) return new ConfigValue(text, ValueSource.Default);
        return new ConfigValue("", ValueSource.Static);
    }

    public IReadOnlyDictionary<string, ConfigValue> AllValues
    {
        get
        {
            // Built anew on each read, so callers hold a snapshot. Defaults go in first so that
            // active values overwrite them.
            var all = new Dictionary<string, ConfigValue>();
            foreach (var (k, v) in _defaults) all[k] = new ConfigValue(v, ValueSource.Default);
            foreach (var (k, v) in _active) all[k] = new ConfigValue(v, ValueSource.Remote);
            return all;
        }
    }

    public IEnumerable<string> Keys => AllValues.Keys;

    private Task CompleteOnMainThread()
    {
        var done = new TaskCompletionSource();
        _dispatcher.Post(() => done.SetResult());
        return done.Task;
    }

    /// <summary>Reads a configuration document: a JSON object whose values become texts.</summary>
    internal static Dictionary<string, string>? Parse(byte[] data, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            var values = new Dictionary<string, string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // A JSON null matches no case and is left out, so its key can fall back to a
                // default. Numbers keep their source spelling: 1e3 stays "1e3", which reads as a
                // double but not as an integer.
                var v = member.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String: values[member.Name] = v.GetString()!; break;
                    case JsonValueKind.Number: values[member.Name] = v.GetRawText(); break;
                    case JsonValueKind.True: values[member.Name] = "true"; break;
                    case JsonValueKind.False: values[member.Name] = "false"; break;
                    case JsonValueKind.Object or JsonValueKind.Array: values[member.Name] = Compact(v); break;
                }
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // a text that is not valid UTF-8 throws the latter
        {
            problem = e.Message;
            return null;
        }
    }

    private static string Compact(JsonElement element)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposal flushes its last
        // bytes. Blanks between tokens vanish: { "a": [1, 2] } becomes {"a":[1,2]}.
        using (var writer = new Utf8JsonWriter(buffer, CompactJson)) element.WriteTo(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void SaveCache()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_cachePath)!);
            // Writing beside the real file and moving it over at the end means an interrupted
            // write leaves the previous cache in place.
            string temp = _cachePath + ".tmp";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                json.WriteStartObject();
                json.WriteString("source", SourceUrl);
                json.WriteString("fetchTime", _fetchTime.ToString("O", CultureInfo.InvariantCulture));
                json.WriteStartObject("values");
                foreach (var (k, v) in _active) json.WriteString(k, v);
                json.WriteEndObject();
                json.WriteEndObject();
                // Pushes the writer's buffered text into the stream first; otherwise the flush to
                // disk below would miss it.
                json.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, _cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote config: could not keep the activated values in {_cachePath}: {e.Message}");
        }
    }

    /// <summary>Restores the values activated in an earlier run; they also count as fetched when they came from the same source.</summary>
    private void LoadCache()
    {
        if (!File.Exists(_cachePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_cachePath));
            var root = doc.RootElement;
            var values = new Dictionary<string, string>();
            foreach (var member in root.GetProperty("values").EnumerateObject())
                values[member.Name] = member.Value.GetString() ?? "";
            var fetchTime = DateTime.Parse(root.GetProperty("fetchTime").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
            // Assigned only after the values and the time have both been parsed, so a failure in
            // either leaves the active set empty.
            _active = values;
            _fetchTime = fetchTime;
            // Values from another source stay active, but the held set remains null, so the next
            // fetch asks the new source however recent the stored time is.
            if (root.TryGetProperty("source", out var source) && source.GetString() == SourceUrl)
            {
                _fetched = new Dictionary<string, string>(values);
                _fetchedIsActive = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Remote config: ignoring unreadable {_cachePath}: {e.Message}");
        }
    }
}
