using System.Numerics;
using PadHop.Engine;
using PadHop.Sdk.Notifications;
using SdkChannel = PadHop.Sdk.Notifications.NotificationChannel;

/// <summary>The channels the game's reminders are sent on; the member's name is the channel id.</summary>
public enum NotificationChannel { DefaultChannel = 0 }

/// <summary>One possible text of a daily-reward reminder.</summary>
[Serializable]
public class NotificationContent
{
    public string title = "";
    public string body = "";

    public NotificationContent() { }
    public NotificationContent(string title, string body) { this.title = title; this.body = body; }
}

/// <summary>
/// Keeps a week of daily-reward reminders scheduled. Whenever the game starts, regains focus or quits,
/// it cancels what it scheduled before and plans again from the present moment: one reminder per
/// time of <see cref="hourNotification"/> for the rest of today and for each following day up to
/// <see cref="dayLoop"/> days, each with a text picked at random from
/// <see cref="notificationContents"/>. Scheduling goes through the local-notification service
/// <see cref="_manager"/>; nothing is stored by the game itself.
/// <para>
/// One copy lives for the whole run (see <see cref="PersistentSingleton{T}"/>): its first frame
/// registers the channel and plans the week when the service is not initialised yet; focus regained
/// cancels, dismisses the shown reminders and plans again; quitting cancels and plans again (shown
/// reminders stay). Losing focus does nothing.
/// </para>
/// </summary>
public class MobileNotificationManager : PersistentSingleton<MobileNotificationManager>
{
    public const string APP_ICON_SMALL = "icon_small";
    public const string APP_ICON_LARGE = "truck";

    /// <summary>Days planned, today included.</summary>
    public int dayLoop = 7;
    /// <summary>Reminder times of day: x = hour, y = minute (fractions dropped).</summary>
    public Vector2[] hourNotification = Array.Empty<Vector2>();
    /// <summary>The texts to pick from.</summary>
    public NotificationContent[] notificationContents = Array.Empty<NotificationContent>();
    /// <summary>The local-notification service the reminders are scheduled with; none means no reminders.</summary>
    public INotificationService? _manager;
    /// <summary>The local clock the week is planned from (a test sets its own).</summary>
    public Func<DateTime> localNow = static () => DateTime.Now;

    protected override void Start()
    {
        if (_manager is { IsInitialized: false }) InitChannels();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || _manager == null) return;
        if (!_manager.IsInitialized)
        {
            InitChannels();
            return;
        }
        _manager.CancelAllScheduledNotifications();
        _manager.DismissAllDisplayedNotifications();
        RegisterNotification();
    }

    protected override void OnApplicationQuit()
    {
        if (_manager == null) return;
        _manager.CancelAllScheduledNotifications();
        RegisterNotification();
    }

    /// <summary>Registers the "Daily Reward" channel, clears the schedule and the shown reminders, and plans the week.</summary>
    public void InitChannels()
    {
        if (_manager == null) return;
        _manager.Initialize(new[]
        {
            new SdkChannel(nameof(NotificationChannel.DefaultChannel), "Daily Reward", "Daily reward notifications"),
        });
        _manager.CancelAllScheduledNotifications();
        _manager.DismissAllDisplayedNotifications();
        RegisterNotification();
    }

    /// <summary>
    /// Plans the reminders from now: for each day d of <see cref="dayLoop"/> and each reminder time,
    /// a random text at now + (the time's seconds after midnight − the seconds already gone today) +
    /// d days; today's times that are not ahead of now are left out.
    /// </summary>
    public void RegisterNotification()
    {
        if (_manager == null) return;
        var now = localNow();
        int secondsToday = (int)(now - now.Date).TotalSeconds;
        if (dayLoop <= 0 || notificationContents.Length == 0) return;
        for (int d = 0; d < dayLoop; d++)
        {
            foreach (var time in hourNotification)
            {
                var content = notificationContents[Rng.Range(0, notificationContents.Length)];
                int offset = (int)time.X * 3600 + (int)time.Y * 60 - secondsToday;
                if (d == 0 && offset <= 0) continue;
                SendNotification(content.title, content.body, now.AddSeconds(offset + d * 86400L), NotificationChannel.DefaultChannel,
                    null, false, APP_ICON_SMALL, APP_ICON_LARGE);
            }
        }
    }

    /// <summary>Schedules one reminder on <paramref name="channel"/>; gives up silently when the service makes no notification.</summary>
    public void SendNotification(string title, string body, DateTime deliveryTime, NotificationChannel channel, int? badgeNumber,
        bool reschedule, string smallIcon, string largeIcon)
    {
        var notification = _manager?.CreateNotification();
        if (notification == null) return;
        string channelId = channel.ToString();
        notification.Title = title;
        notification.Body = body;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = smallIcon;
        notification.LargeIcon = largeIcon;
        notification.Group = channelId;
        if (badgeNumber != null) notification.BadgeNumber = badgeNumber;
        var pending = _manager!.ScheduleNotification(notification, channelId);
        if (pending != null) pending.Reschedule = reschedule;
    }
}
