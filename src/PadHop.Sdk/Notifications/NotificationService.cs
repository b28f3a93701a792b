using System.Globalization;
using System.Text;
using System.Text.Json;
using PadHop.Engine;
using PadHop.Sdk.Ads;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Notifications;

/// <summary>
/// The desktop local notifications. The channels, the schedule and the displayed notifications are
/// kept in notifications.json in the data folder, written atomically at the end of a frame that
/// changed them (at once while the game quits). While the game runs, a notification that falls due
/// is delivered once: logged, listed in <see cref="Displayed"/> and, on Linux when notify-send is on
/// the PATH, shown by the desktop's notifier; a repeating one is then due again after its interval.
/// The due check each frame compares the clock with the next due time only.
/// <para>
/// When a new run loads the schedule, notifications that fell due while the game was not running
/// are dropped as missed (repeating ones move on to their next time), and if the computer has
/// restarted since the schedule was written, those without the reschedule flag are dropped too.
/// </para>
/// </summary>
public sealed class NotificationService : INotificationService, ISdkTicker
{
    public const string FileName = "notifications.json";
    /// <summary>Most notifications scheduled at once; more are refused.</summary>
    public const int MaxScheduled = 500;
    /// <summary>Delivered notifications kept in <see cref="Displayed"/>; older ones are forgotten.</summary>
    public const int MaxDisplayed = 100;
    public static readonly TimeSpan MinimumRepeatInterval = TimeSpan.FromMinutes(1);
    /// <summary>How far two readings of the boot time may differ and still be the same boot.</summary>
    private static readonly TimeSpan BootTolerance = TimeSpan.FromMinutes(2);

    private static readonly RuntimeSlot<INotificationService> Slot = new();

    private readonly SdkHost _host;
    private readonly string _resourcesRoot;
    private readonly DateTime _bootTimeUtc;
    private readonly Action _save;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<PendingNotification> _scheduled = new();
    private readonly List<DisplayedNotification> _displayed = new();
    private int _nextId = 1;
    private DateTime _nextDueUtc = DateTime.MaxValue;

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static INotificationService Current
    {
        get => Slot.Get(static rt => new NotificationService(rt));
        set => Slot.Set(value);
    }

    public NotificationService(Runtime runtime)
        : this(runtime, static () => DateTime.UtcNow, BootClock.BootTimeUtc(),
            NotifySendNotifier.Find(runtime.App.Settings.ProductName, Environment.GetEnvironmentVariable("PATH")))
    {
    }

    internal NotificationService(Runtime runtime, Func<DateTime> utcNow, DateTime bootTimeUtc, IDesktopNotifier? notifier)
    {
        _host = SdkHost.For(runtime);
        _resourcesRoot = Path.GetFullPath(Path.Combine(runtime.App.ContentRoot, "Resources"));
        _bootTimeUtc = bootTimeUtc;
        UtcNow = utcNow;
        Notifier = notifier;
        _save = Save;
        FilePath = Path.Combine(runtime.App.DataPath, FileName);
        Load();
        if (_scheduled.Count > 0) _host.Add(this);
    }

    /// <summary>notifications.json in the data folder.</summary>
    public string FilePath { get; }

    /// <summary>The clock of due times (tests move it).</summary>
    internal Func<DateTime> UtcNow { get; set; }

    /// <summary>Shows delivered notifications on the desktop; null when there is none.</summary>
    internal IDesktopNotifier? Notifier { get; set; }

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<PendingNotification> Scheduled => _scheduled;
    public IReadOnlyList<DisplayedNotification> Displayed => _displayed;

    public void Initialize(IEnumerable<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        _channels.Clear();
        foreach (var c in channels)
        {
            if (c == null || string.IsNullOrWhiteSpace(c.Id)) { Log.Warning("Notifications: a channel without an id ignored"); continue; }
            _channels.RemoveAll(x => x.Id == c.Id);
            _channels.Add(c);
        }
        IsInitialized = true;
        Log.Info($"Notifications: initialised with {_channels.Count} channel(s)" + (Notifier == null ? "; no desktop notifier, due notifications are logged only" : ""));
        ScheduleChanged();
    }

    public GameNotification? CreateNotification() => IsInitialized ? new GameNotification() : null;

    public PendingNotification? ScheduleNotification(GameNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsInitialized) { Log.Warning("Notifications: schedule refused: the service is not initialised"); return null; }
        if (!_channels.Exists(c => c.Id == channelId)) { Log.Warning($"Notifications: schedule refused: no channel \"{channelId}\""); return null; }
        if (_scheduled.Count >= MaxScheduled) { Log.Warning($"Notifications: schedule refused: {MaxScheduled} notifications are already scheduled"); return null; }

        var copy = notification.Copy();
        if (copy.RepeatInterval is TimeSpan every && every < MinimumRepeatInterval)
        {
            Log.Warning($"Notifications: repeat interval {every} is below {MinimumRepeatInterval}; using {MinimumRepeatInterval}");
            copy.RepeatInterval = MinimumRepeatInterval;
        }
        var due = copy.DeliveryTime.Kind == DateTimeKind.Utc ? copy.DeliveryTime : copy.DeliveryTime.ToUniversalTime();
        var pending = new PendingNotification(this, _nextId++, channelId, copy, due, reschedule: false);
        _scheduled.Add(pending);
        if (due < _nextDueUtc) _nextDueUtc = due;
        _host.Add(this);
        ScheduleChanged();
        return pending;
    }

    public void CancelAllScheduledNotifications()
    {
        if (_scheduled.Count == 0) return;
        _scheduled.Clear();
        _nextDueUtc = DateTime.MaxValue;
        ScheduleChanged();
    }

    /// <summary>Forgets the delivered notifications. A desktop notification already on screen stays
    /// until the desktop's notifier removes it.</summary>
    public void DismissAllDisplayedNotifications()
    {
        if (_displayed.Count == 0) return;
        _displayed.Clear();
        ScheduleChanged();
    }

    void ISdkTicker.Tick(double now)
    {
        if (_scheduled.Count == 0) return;
        var utc = UtcNow();
        if (utc < _nextDueUtc) return;
        Deliver(utc);
    }

    /// <summary>Delivers every notification due at <paramref name="utc"/>, each once.</summary>
    private void Deliver(DateTime utc)
    {
        var next = DateTime.MaxValue;
        for (int i = 0; i < _scheduled.Count; i++)
        {
            var p = _scheduled[i];
            if (p.DeliveryTimeUtc <= utc)
            {
                Show(p, utc);
                if (p.Notification.RepeatInterval is TimeSpan every) p.DeliveryTimeUtc = NextAfter(p.DeliveryTimeUtc, every, utc);
                else { _scheduled.RemoveAt(i--); continue; }
            }
            if (p.DeliveryTimeUtc < next) next = p.DeliveryTimeUtc;
        }
        _nextDueUtc = next;
        ScheduleChanged();
    }

    private void Show(PendingNotification p, DateTime utc)
    {
        var n = p.Notification;
        Log.Info($"Notification: {n.Title}: {n.Body}");
        _displayed.Add(new DisplayedNotification(p.Id, p.ChannelId, n.Title, n.Body, utc));
        if (_displayed.Count > MaxDisplayed) _displayed.RemoveAt(0);
        Notifier?.Show(n.Title, n.Body, IconPath(n.LargeIcon) ?? IconPath(n.SmallIcon));
    }

    /// <summary>The first time after <paramref name="utc"/> in the series <paramref name="from"/> + k × <paramref name="every"/>.</summary>
    private static DateTime NextAfter(DateTime from, TimeSpan every, DateTime utc)
    {
        long steps = (utc - from).Ticks / every.Ticks + 1;
        return from + TimeSpan.FromTicks(every.Ticks * steps);
    }

    /// <summary>The picture file of an icon resource name, or null when the name is not a plain
    /// resource name or no such picture exists.</summary>
    internal string? IconPath(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100) return null;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != '/') return null;
        foreach (var part in name.Split('/'))
            if (part.Length == 0) return null;
        var path = Path.GetFullPath(Path.Combine(_resourcesRoot, name + ".png"));
        if (!path.StartsWith(_resourcesRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(path) ? path : null;
    }

    /// <summary>Writes the schedule at the end of this frame (at once while quitting, when no frame follows).</summary>
    internal void ScheduleChanged()
    {
        if (_host.Runtime.IsQuitting) Save();
        else _host.RequestFlush(_save);
    }

    private void Save()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteString("bootTime", _bootTimeUtc);
            json.WriteNumber("nextId", _nextId);
            json.WriteStartArray("channels");
            foreach (var c in _channels)
            {
                json.WriteStartObject();
                json.WriteString("id", c.Id);
                json.WriteString("name", c.Name);
                json.WriteString("importance", c.Importance.ToString());
                json.WriteString("description", c.Description);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("scheduled");
            foreach (var p in _scheduled)
            {
                var n = p.Notification;
                json.WriteStartObject();
                json.WriteNumber("id", p.Id);
                json.WriteString("channel", p.ChannelId);
                json.WriteString("title", n.Title);
                json.WriteString("body", n.Body);
                json.WriteString("deliveryTime", p.DeliveryTimeUtc);
                if (n.RepeatInterval is TimeSpan every) json.WriteNumber("repeatSeconds", (long)every.TotalSeconds);
                WriteOptional(json, "smallIcon", n.SmallIcon);
                WriteOptional(json, "largeIcon", n.LargeIcon);
                WriteOptional(json, "group", n.Group);
                if (n.BadgeNumber is int badge) json.WriteNumber("badge", badge);
                json.WriteBoolean("reschedule", p.Reschedule);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("displayed");
            foreach (var d in _displayed)
            {
                json.WriteStartObject();
                json.WriteNumber("id", d.Id);
                json.WriteString("channel", d.ChannelId);
                json.WriteString("title", d.Title);
                json.WriteString("body", d.Body);
                json.WriteString("shownAt", d.ShownAtUtc);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        SdkFiles.WriteAtomic(FilePath, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    private static void WriteOptional(Utf8JsonWriter json, string name, string? value)
    {
        if (value != null) json.WriteString(name, value);
    }

    private void Load()
    {
        var text = SdkFiles.ReadOrNull(FilePath);
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var storedBoot = root.GetProperty("bootTime").GetDateTime().ToUniversalTime();
            bool restarted = (storedBoot - _bootTimeUtc).Duration() > BootTolerance;
            _nextId = Math.Max(1, root.GetProperty("nextId").GetInt32());
            foreach (var c in root.GetProperty("channels").EnumerateArray())
            {
                var importance = Enum.TryParse(c.GetProperty("importance").GetString(), out Importance imp) ? imp : Importance.Default;
                _channels.Add(new NotificationChannel(c.GetProperty("id").GetString()!, c.GetProperty("name").GetString() ?? "", importance,
                    c.GetProperty("description").GetString() ?? ""));
            }
            var now = UtcNow();
            int missed = 0, dropped = 0;
            foreach (var e in root.GetProperty("scheduled").EnumerateArray())
            {
                var n = new GameNotification
                {
                    Title = e.GetProperty("title").GetString() ?? "",
                    Body = e.GetProperty("body").GetString() ?? "",
                    SmallIcon = OptionalString(e, "smallIcon"),
                    LargeIcon = OptionalString(e, "largeIcon"),
                    Group = OptionalString(e, "group"),
                    BadgeNumber = e.TryGetProperty("badge", out var b) ? b.GetInt32() : null,
                    RepeatInterval = e.TryGetProperty("repeatSeconds", out var r) ? TimeSpan.FromSeconds(Math.Max(r.GetInt64(), (long)MinimumRepeatInterval.TotalSeconds)) : null,
                };
                var due = e.GetProperty("deliveryTime").GetDateTime().ToUniversalTime();
                n.DeliveryTime = due.ToLocalTime();
                bool reschedule = e.GetProperty("reschedule").GetBoolean();
                if (restarted && !reschedule) { dropped++; continue; }
                if (due <= now)
                {
                    if (n.RepeatInterval is not TimeSpan every) { missed++; continue; }
                    due = NextAfter(due, every, now);
                }
                var p = new PendingNotification(this, e.GetProperty("id").GetInt32(), e.GetProperty("channel").GetString() ?? "", n, due, reschedule);
                _scheduled.Add(p);
                _nextId = Math.Max(_nextId, p.Id + 1);
                if (due < _nextDueUtc) _nextDueUtc = due;
            }
            foreach (var d in root.GetProperty("displayed").EnumerateArray())
                _displayed.Add(new DisplayedNotification(d.GetProperty("id").GetInt32(), d.GetProperty("channel").GetString() ?? "",
                    d.GetProperty("title").GetString() ?? "", d.GetProperty("body").GetString() ?? "", d.GetProperty("shownAt").GetDateTime().ToUniversalTime()));
            if (missed > 0 || dropped > 0) ScheduleChanged();
            if (missed > 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notifications: {missed} notification(s) fell due while the game was not running"));
            if (dropped > 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notifications: the computer has restarted; {dropped} notification(s) without the reschedule flag dropped"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            Log.Warning($"Notifications: {FilePath} cannot be read ({e.Message}); starting with an empty schedule");
            _channels.Clear();
            _scheduled.Clear();
            _displayed.Clear();
            _nextId = 1;
            _nextDueUtc = DateTime.MaxValue;
        }
    }

    private static string? OptionalString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
