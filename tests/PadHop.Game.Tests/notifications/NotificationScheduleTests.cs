/*
 * Checks which daily reminders the notification manager plans for a given moment. Rig starts a
 * game whose only scene holds the manager, with a clock the test controls, and by the time its
 * constructor returns the first plan is in the notification service. Tests compare the planned
 * delivery times, then move the clock and send the game to the background, back or to quit to see
 * the plan replaced.
 */
using System.Numerics;
using PadHop.Engine;
using PadHop.Sdk.Notifications;

namespace PadHop.Game.Tests.notifications;

public class NotificationScheduleTests
{
    /// <summary>A day far enough ahead that nothing planned from it falls due while the test runs.</summary>
    private static readonly DateTime Day = new(DateTime.Now.Year + 2, 3, 10, 0, 0, 0, DateTimeKind.Local);

    private sealed class Rig : IDisposable
    {
        public GameRuntime G { get; } = new();
        public MobileNotificationManager M { get; }
        public DateTime Now;
        public INotificationService Service => NotificationService.Current;

        /// <summary>
        /// In each Vector2 of times, X is the hour and Y the minute. The number of contents can be
        /// 0, which leaves the manager without any text to send.
        /// </summary>
        public Rig(DateTime now, Vector2[] times, int contents = 3)
        {
            Now = now;
            G.Rt.Scenes.Register("Reminders", _ =>
            {
                var m = new GameObject("MobileNotificationManager").AddComponent<MobileNotificationManager>();
                m.hourNotification = times;
                m.notificationContents = Enumerable.Range(1, contents).Select(i => new NotificationContent("title " + i, "body " + i)).ToArray();
                m._manager = NotificationService.Current;
                // Reads the field on each call, so assigning rig.Now later moves the manager's
                // clock without building a new rig.
                m.localNow = () => Now;
            });
            G.Rt.Scenes.Swap("Reminders");
            G.Rt.Step(1f / 60f);
            M = MobileNotificationManager.Instance;
        }

        public DateTime[] Times => Service.Scheduled.Select(p => p.Notification.DeliveryTime).ToArray();

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void AReminderAt2000StartedAt2100IsPlannedForEachOfTheNextSixDaysOnly()
    {
        using var rig = new Rig(Day.AddHours(21), new[] { new Vector2(20, 0) });
        // A plan covers seven days counting today. At 21:00 today's 20:00 has passed, which leaves
        // days 1 to 6.
        Assert.Equal(Enumerable.Range(1, 6).Select(d => Day.AddDays(d).AddHours(20)), rig.Times);

        var channel = Assert.Single(rig.Service.Channels);
        Assert.Equal(("DefaultChannel", "Daily Reward", "Daily reward notifications"), (channel.Id, channel.Name, channel.Description));
        Assert.All(rig.Service.Scheduled, p =>
        {
            Assert.Equal("DefaultChannel", p.ChannelId);
            Assert.Equal(("icon_small", "truck", "DefaultChannel"), (p.Notification.SmallIcon, p.Notification.LargeIcon, p.Notification.Group));
            Assert.Null(p.Notification.BadgeNumber);
            Assert.False(p.Reschedule);
            Assert.StartsWith("title ", p.Notification.Title);
            // Title and body must come from the same content entry: "title 2" goes with "body 2".
            Assert.Equal(p.Notification.Title.Replace("title", "body"), p.Notification.Body);
        });
        // The schedule is kept in the data folder.
        rig.G.Rt.Step(1f / 60f);
        Assert.Equal(6, System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(rig.G.DataDir, "notifications.json")))
            .RootElement.GetProperty("scheduled").GetArrayLength());
    }

    [Fact]
    public void AReminderDueThisVerySecondIsSkippedForTodayAndFractionsOfTheTimeAreDropped()
    {
        // 20.9 and 30.7 are cut to 20:30, not turned into 20:54. That equals the current time and
        // is skipped today, while 20:31 is kept, which gives 1 + 6 × 2 = 13 reminders.
        using var rig = new Rig(Day.AddHours(20).AddMinutes(30), new[] { new Vector2(20.9f, 30.7f), new Vector2(20, 31) });
        var expected = new List<DateTime> { Day.AddHours(20).AddMinutes(31) };
        for (int d = 1; d < 7; d++) expected.AddRange(new[] { Day.AddDays(d).AddHours(20).AddMinutes(30), Day.AddDays(d).AddHours(20).AddMinutes(31) });
        Assert.Equal(expected, rig.Times);
    }

    [Fact]
    public void SeveralTimesADayEachGetTheirOwnTextAndAReturnPlansAfreshWithoutPilingUp()
    {
        using var rig = new Rig(Day.AddHours(6), new[] { new Vector2(8, 0), new Vector2(12, 15), new Vector2(19, 45) });
        // Three times a day over seven days, all still ahead at 06:00.
        Assert.Equal(21, rig.Service.Scheduled.Count);
        Assert.True(rig.Service.Scheduled.Select(p => p.Notification.Title).Distinct().Count() > 1);

        // Leaving does nothing; coming back an hour and a half later cancels and plans again from then.
        rig.G.Rt.SetForeground(false);
        Assert.Equal(21, rig.Service.Scheduled.Count);
        rig.Now = Day.AddHours(9).AddMinutes(30);
        rig.G.Rt.SetForeground(true);
        // At 09:30 today's 08:00 is gone, so 21 − 1 = 20 remain. Had the old plan been kept, there
        // would be 41.
        Assert.Equal(20, rig.Service.Scheduled.Count);
        Assert.Equal(Day.AddHours(12).AddMinutes(15), rig.Times.Min());

        // Quitting plans again as well.
        rig.Now = Day.AddHours(13);
        rig.G.Rt.Quit();
        // At 13:00 both 08:00 and 12:15 have passed, which leaves 21 − 2 = 19.
        Assert.Equal(19, rig.Service.Scheduled.Count);
    }

    [Fact]
    public void WithoutTextsOrDaysNothingIsScheduled()
    {
        using (var rig = new Rig(Day.AddHours(6), new[] { new Vector2(8, 0) }, contents: 0))
        {
            Assert.True(rig.Service.IsInitialized);
            Assert.Empty(rig.Service.Scheduled);
        }
        using (var rig = new Rig(Day.AddHours(6), new[] { new Vector2(8, 0) }))
        {
            // The constructor has already planned seven reminders, so the empty schedule proves
            // that a return cancels the old plan even when it adds nothing new.
            rig.M.dayLoop = 0;
            rig.G.Rt.SetForeground(true);
            Assert.Empty(rig.Service.Scheduled);
        }
    }
}
