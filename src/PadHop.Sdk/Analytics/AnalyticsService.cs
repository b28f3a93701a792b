using System.Globalization;
using System.Text;
using System.Text.Json;
using PadHop.Engine;
using PadHop.Sdk.Crash;

namespace PadHop.Sdk.Analytics;

/// <summary>
/// The desktop analytics service. Events go, one JSON line each
/// (<c>{"time": ISO-8601 UTC, "name": …, "params": {…}}</c>), to analytics/events.jsonl in the
/// data folder while collection is enabled (it is by default). Event and parameter names must
/// start with a letter and hold at most 40 letters, digits and underscores; an event with a bad
/// name is dropped and a bad parameter left out, each with a warning. Creating the service also
/// installs the crash reporter. The setting "analytics.dependencyCheck" ("ok", "fail" or
/// "hang") lets a build force the dependency check to fail or never answer.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService
{
    public const int MaxNameLength = 40;
    /// <summary>Setting that forces the dependency check: "ok" (check normally), "fail" or "hang".</summary>
    public const string DependencyCheckSetting = "analytics.dependencyCheck";
    private static readonly RuntimeSlot<IAnalyticsService> Slot = new();

    private readonly AppSettings _settings;
    private readonly string _settingsPath;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly object _fileGate = new();

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static IAnalyticsService Current
    {
        get => Slot.Get(static rt => new AnalyticsService(rt));
        set => Slot.Set(value);
    }

    /// <summary>analytics/events.jsonl in the data folder.</summary>
    public string EventsPath { get; }

    public bool CollectionEnabled { get; private set; } = true;

    public AnalyticsService(Runtime runtime)
    {
        _settings = runtime.App.Settings;
        _settingsPath = Path.Combine(runtime.App.ContentRoot, "settings.json");
        _dispatcher = runtime.Dispatcher;
        EventsPath = Path.Combine(runtime.App.DataPath, "analytics", "events.jsonl");
        CrashReporter.Install();
    }

    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        string mode = _settings.Get(DependencyCheckSetting, "ok").Trim().ToLowerInvariant();
        var done = new TaskCompletionSource<DependencyStatus>();
        if (mode == "hang")
        {
            Log.Info($"Analytics: the dependency check will not answer ({DependencyCheckSetting} = hang)");
            return done.Task;
        }
        if (mode != "ok" && mode != "fail")
            Log.Warning($"Analytics: unknown {DependencyCheckSetting} \"{mode}\", checking normally");

        Task.Run(() => RunCheck(mode == "fail"))
            .ContinueWith(t => _dispatcher.Post(() => done.SetResult(t.Result)), TaskScheduler.Default);
        return done.Task;
    }

    private DependencyStatus RunCheck(bool forcedFailure)
    {
        if (forcedFailure)
            return Unavailable(DependencyStatus.UnavailableDisabled, $"switched off by {DependencyCheckSetting}");
        try
        {
            // The runtime falls back to defaults on a broken file; the check reports it.
            if (File.Exists(_settingsPath)) AppSettings.Parse(File.ReadAllText(_settingsPath));
        }
        catch (Exception e)
        {
            return Unavailable(DependencyStatus.UnavailableSettings, $"{_settingsPath}: {e.Message}");
        }
        try
        {
            string folder = Path.GetDirectoryName(EventsPath)!;
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
        }
        catch (Exception e)
        {
            return Unavailable(DependencyStatus.UnavailableStorage, e.Message);
        }
        return DependencyStatus.Available;
    }

    private static DependencyStatus Unavailable(DependencyStatus status, string reason)
    {
        Log.Warning($"Analytics unavailable ({status}): {reason}");
        return status;
    }

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name) => Write(name, []);
    public void LogEvent(string name, string parameterName, long value) => Write(name, [new EventParameter(parameterName, value)]);
    public void LogEvent(string name, string parameterName, double value) => Write(name, [new EventParameter(parameterName, value)]);
    public void LogEvent(string name, string parameterName, string value) => Write(name, [new EventParameter(parameterName, value)]);
    public void LogEvent(string name, params EventParameter[] parameters) => Write(name, parameters ?? []);

    /// <summary>Whether <paramref name="name"/> is a valid event or parameter name.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    private void Write(string name, EventParameter[] parameters)
    {
        if (!CollectionEnabled) return;
        if (!IsValidName(name))
        {
            Log.Warning($"Analytics: event name \"{name}\" is invalid (a letter, then up to {MaxNameLength - 1} letters, digits or '_'); event dropped");
            return;
        }

        var line = new MemoryStream();
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (!IsValidName(p.Name))
                {
                    Log.Warning($"Analytics: parameter name \"{p.Name}\" of event {name} is invalid; parameter left out");
                    continue;
                }
                switch (p.Value)
                {
                    case long l: json.WriteNumber(p.Name, l); break;
                    case double d when double.IsFinite(d): json.WriteNumber(p.Name, d); break;
                    case double d: json.WriteString(p.Name, d.ToString(CultureInfo.InvariantCulture)); break;
                    default: json.WriteString(p.Name, (string)p.Value); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');

        lock (_fileGate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(EventsPath)!);
                using var file = new FileStream(EventsPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                line.WriteTo(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: could not write event {name}: {e.Message}");
            }
        }
    }

    /// <summary>Reads back the events of an event log; lines that do not parse are skipped.</summary>
    public static IReadOnlyList<AnalyticsEvent> ReadEvents(string eventsPath)
    {
        var events = new List<AnalyticsEvent>();
        if (!File.Exists(eventsPath)) return events;
        foreach (var text in File.ReadAllLines(eventsPath, Encoding.UTF8))
        {
            if (text.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                var parameters = new Dictionary<string, object>();
                foreach (var p in root.GetProperty("params").EnumerateObject())
                {
                    parameters[p.Name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.Number when p.Value.TryGetInt64(out long l) => l,
                        JsonValueKind.Number => p.Value.GetDouble(),
                        _ => p.Value.ToString(),
                    };
                }
                events.Add(new AnalyticsEvent(time, root.GetProperty("name").GetString()!, parameters));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // A line cut short by a crash; the rest of the log still reads.
            }
        }
        return events;
    }
}
