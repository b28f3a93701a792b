namespace PadHop.Sdk.Notifications;

/// <summary>How insistently a channel's notifications are shown.</summary>
public enum Importance { None, Low, Default, High }

/// <summary>A notification channel: its id, the name and description the player sees, and its importance.</summary>
public sealed record NotificationChannel(string Id, string Name, Importance Importance, string Description)
{
    /// <summary>A channel of default importance.</summary>
    public NotificationChannel(string id, string name, string description) : this(id, name, Importance.Default, description) { }
}

/// <summary>
/// A notification being prepared: title, body, delivery time (local or UTC; an unspecified kind
/// counts as local), an optional repeat interval, icon resource names (files of
/// content/Resources without extension, such as "icon_small"), group and optional badge number.
/// <see cref="INotificationService.ScheduleNotification"/> takes a copy.
/// </summary>
public sealed class GameNotification
{
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    public DateTime DeliveryTime { get; set; }
    /// <summary>Delivered again this often after the first time (at least a minute), or only once when null.</summary>
    public TimeSpan? RepeatInterval { get; set; }
    public string? SmallIcon { get; set; }
    public string? LargeIcon { get; set; }
    public string? Group { get; set; }
    public int? BadgeNumber { get; set; }

    internal GameNotification Copy() => (GameNotification)MemberwiseClone();
}

/// <summary>
/// A scheduled notification. <see cref="Reschedule"/> says whether it survives a restart of the
/// computer (off: a restart drops it, as a phone's restart drops an alarm that was not marked for
/// rescheduling); changing it updates the stored schedule.
/// </summary>
public sealed class PendingNotification
{
    private readonly NotificationService? _owner;
    private bool _reschedule;

    internal PendingNotification(NotificationService? owner, int id, string channelId, GameNotification notification, DateTime deliveryUtc, bool reschedule)
    {
        _owner = owner;
        Id = id;
        ChannelId = channelId;
        Notification = notification;
        DeliveryTimeUtc = deliveryUtc;
        _reschedule = reschedule;
    }

    public int Id { get; }
    public string ChannelId { get; }
    /// <summary>The notification as scheduled (a copy of what the game passed).</summary>
    public GameNotification Notification { get; }
    /// <summary>When it is next due.</summary>
    public DateTime DeliveryTimeUtc { get; internal set; }

    public bool Reschedule
    {
        get => _reschedule;
        set
        {
            if (_reschedule == value) return;
            _reschedule = value;
            _owner?.ScheduleChanged();
        }
    }
}

/// <summary>A notification that has been delivered and not dismissed yet.</summary>
public sealed record DisplayedNotification(int Id, string ChannelId, string Title, string Body, DateTime ShownAtUtc);

/// <summary>
/// The local-notification API: channels, scheduled and displayed notifications. Call it on the
/// main thread.
/// </summary>
public interface INotificationService
{
    /// <summary>Whether <see cref="Initialize"/> has run in this run of the game.</summary>
    bool IsInitialized { get; }

    /// <summary>Registers the channels notifications are sent on (replacing earlier ones) and makes the service usable.</summary>
    void Initialize(IEnumerable<NotificationChannel> channels);

    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>A blank notification to fill in; null until the service is initialised.</summary>
    GameNotification? CreateNotification();

    /// <summary>Schedules a copy of <paramref name="notification"/> on a registered channel; null (with a
    /// warning) when the service is not initialised, the channel is unknown or the schedule is full.</summary>
    PendingNotification? ScheduleNotification(GameNotification notification, string channelId);

    void CancelAllScheduledNotifications();

    void DismissAllDisplayedNotifications();

    /// <summary>Scheduled notifications, in the order they were scheduled.</summary>
    IReadOnlyList<PendingNotification> Scheduled { get; }

    /// <summary>Delivered notifications not dismissed yet, oldest first.</summary>
    IReadOnlyList<DisplayedNotification> Displayed { get; }
}
