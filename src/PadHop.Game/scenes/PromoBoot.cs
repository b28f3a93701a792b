using System.Numerics;
using PadHop.Engine;
using PadHop.Sdk.Notifications;

/// <summary>
/// The persistent managers of the loading scene for cross-promotion, notifications, banner and
/// app-open adverts and advert revenue: the catalogue manager, the daily-reward reminders (with their
/// times and texts), and the banner manager, which the consent flow starts (the banner manager hands
/// itself to the consent flow on its first frame). Links the revenue reporter to the rewarded-video
/// manager. Call inside the loading scene's builder.
/// </summary>
public static class PromoBoot
{
    /// <summary>Reminder times of day (hour, minute).</summary>
    public static readonly Vector2[] ReminderTimes = { new(11, 0), new(20, 0) };

    /// <summary>The reminder texts, one picked at random for each reminder.</summary>
    public static NotificationContent[] ReminderTexts() =>
    [
        new("Your daily gift is waiting!", "Pop in and collect your free coins."),
        new("The ball misses you", "A new level is ready to bounce through."),
        new("Free coins inside", "Your reward is ready: come and take it!"),
        new("Ready for a hop?", "Today's reward is waiting for you in PadHop."),
    ];

    public static BannerAdsManager AddManagers()
    {
        new GameObject("CPNManager").AddComponent<CPNManager>().useRemoteData = true;

        var reminders = new GameObject("MobileNotificationManager").AddComponent<MobileNotificationManager>();
        reminders.hourNotification = ReminderTimes;
        reminders.notificationContents = ReminderTexts();
        reminders._manager = NotificationService.Current;

        var banner = new GameObject("BannerAdsManager").AddComponent<BannerAdsManager>();
        EngineObject.DontDestroyOnLoad(banner.gameObject);
        AnalyticsRevenueAds.Link();
        return banner;
    }
}
