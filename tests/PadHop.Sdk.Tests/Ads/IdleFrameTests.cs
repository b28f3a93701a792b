using PadHop.Sdk.Ads;
using PadHop.Sdk.Notifications;

namespace PadHop.Sdk.Tests.Ads;

public sealed class IdleFrameTests
{
    /// <summary>The stand-ins run every frame; at rest (a video available, a banner up, reminders
    /// scheduled for later) their frame work allocates nothing.</summary>
    [Fact]
    public void AtRestTheStandInsAllocateNothingPerFrame()
    {
        using var o = new OverlayRuntime();
        AdMediationService.Current.Init("a1b2c3d4e");
        var display = DisplayAdsService.Current;
        display.Initialize(null);
        display.CreateBanner("unit/1", AdSize.Banner, AdPosition.Bottom).Load(new AdRequest());
        var notifications = NotificationService.Current;
        notifications.Initialize([new NotificationChannel("DefaultChannel", "Daily Reward", "Daily reward notifications")]);
        var n = notifications.CreateNotification()!;
        n.Title = "later";
        n.DeliveryTime = DateTime.Now.AddDays(1);
        notifications.ScheduleNotification(n, "DefaultChannel");
        o.Seconds(2);
        Assert.True(AdMediationService.Current.IsRewardedVideoAvailable);

        long baseline = Measure(o, withSdk: false);
        long withSdk = Measure(o, withSdk: true);
        Assert.True(withSdk <= baseline, $"{withSdk} bytes over 120 frames with the stand-ins, {baseline} without");
    }

    /// <summary>Bytes allocated over 120 frames, with the stand-ins' driver enabled or not.</summary>
    private static long Measure(OverlayRuntime o, bool withSdk)
    {
        var driver = o.Find("PadHop SDK")!.GetComponent<SdkDriver>()!;
        driver.enabled = withSdk;
        // Warm up over as many frames as are measured, so once-a-second checks have run their first,
        // lazily initialising pass before the steady state is counted.
        o.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        o.Frames(120);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
