/*
 * Exercises the notification service with a clock the test sets and a recorder in place of the
 * desktop. Services are opened on an OverlayRuntime; stepping its frames makes them deliver what
 * is due and write the schedule to their JSON file. Opening another service on the same runtime
 * plays the part of the next run, which reads that file back. Further tests cover planning during
 * quit, the lookup of icons and the arguments handed to the notify-send program.
 */
using System.Text.Json;
using PadHop.Engine;
using PadHop.Sdk.Notifications;
using PadHop.Sdk.Tests.Ads;

namespace PadHop.Sdk.Tests.Notifications;

public sealed class NotificationTests
{
    /// <summary>
    /// The computer's start time as given to the service, 51 hours before T0. A later service given
    /// another boot time can tell that the computer was restarted.
    /// </summary>
    private static readonly DateTime Boot = new(2025, 3, 1, 6, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime T0 = new(2025, 3, 3, 9, 0, 0, DateTimeKind.Utc);
    private static readonly NotificationChannel Daily = new("DefaultChannel", "Daily Reward", "Daily reward notifications");

    /// <summary>A service on the runtime's data folder whose clock the test moves.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The service gets a lambda that reads this field, so assigning it moves the clock of
        /// services already open.
        /// </summary>
        public DateTime Now = T0;
        public readonly Recorder Shown = new();
        public NotificationService Open(Runtime rt, DateTime? boot = null) => new(rt, () => Now, boot ?? Boot, Shown);
    }

    /// <summary>
    /// Stands in for the desktop and keeps one "title|body|icon file" line per call. The icon is
    /// cut to its file name so that expectations do not depend on where the content lies.
    /// </summary>
    internal sealed class Recorder : IDesktopNotifier
    {
        public readonly List<string> Shown = new();
        public void Show(string title, string body, string? iconPath) => Shown.Add($"{title}|{body}|{Path.GetFileName(iconPath)}");
    }

    /// <summary>
    /// Needs an initialised service, because CreateNotification returns null before that and the
    /// null would surface here as an exception.
    /// </summary>
    private static PendingNotification Schedule(NotificationService s, string title, DateTime due, TimeSpan? every = null, bool reschedule = false)
    {
        var n = s.CreateNotification()!;
        n.Title = title;
        n.Body = title + " body";
        // The tests reckon in UTC while DeliveryTime is given in local time. Expectations are
        // therefore made against DeliveryTimeUtc, which holds in whatever time zone the tests run.
        n.DeliveryTime = due.ToLocalTime();
        n.RepeatInterval = every;
        n.SmallIcon = "icon_small";
        n.LargeIcon = "truck";
        n.Group = Daily.Id;
        var p = s.ScheduleNotification(n, Daily.Id)!;
        // The flag is set on the pending entry after scheduling, so the service has to save its
        // state at that later point for the flag to reach the file. The tests step a frame before
        // reading it back.
        p.Reschedule = reschedule;
        return p;
    }

    [Fact]
    public void TheScheduleIsKeptInTheDataFolderAndReadBackByTheNextRun()
    {
        using var o = new OverlayRuntime();
        var f = new Fixture();
        var first = f.Open(o.Rt);
        first.Initialize([Daily]);
        var n = first.CreateNotification()!;
        n.Title = "Your gift is ready";
        n.Body = "Come back for your daily coins";
        n.DeliveryTime = T0.AddHours(1).ToLocalTime();
        n.SmallIcon = "icon_small";
        n.LargeIcon = "truck";
        n.Group = "DefaultChannel";
        n.BadgeNumber = 3;
        first.ScheduleNotification(n, Daily.Id);
        // The caller's object is changed after scheduling. The next run must still read the old
        // title, so the service may not pick up later edits.
        n.Title = "changed after scheduling";
        Schedule(first, "weekly", T0.AddHours(2), TimeSpan.FromDays(7), reschedule: true);
        // One frame is enough for the schedule to be written. The assertion below also demands
        // that no temporary file is left beside it.
        o.Frames(1);

        Assert.False(File.Exists(first.FilePath + ".tmp"));
        using (var doc = JsonDocument.Parse(File.ReadAllText(first.FilePath)))
        {
            Assert.Equal("Daily Reward", doc.RootElement.GetProperty("channels")[0].GetProperty("name").GetString());
            Assert.Equal(2, doc.RootElement.GetProperty("scheduled").GetArrayLength());
        }

        // No Initialize is called on this service: channels and schedule come from the file alone,
        // while creating notifications stays refused.
        var next = f.Open(o.Rt);
        Assert.False(next.IsInitialized);
        Assert.Null(next.CreateNotification());
        Assert.Equal(Daily, Assert.Single(next.Channels));
        Assert.Collection(next.Scheduled,
            p =>
            {
                Assert.Equal("Your gift is ready", p.Notification.Title);
                Assert.Equal("Come back for your daily coins", p.Notification.Body);
                Assert.Equal(T0.AddHours(1), p.DeliveryTimeUtc);
                Assert.Equal(("icon_small", "truck", "DefaultChannel", 3), (p.Notification.SmallIcon, p.Notification.LargeIcon, p.Notification.Group, p.Notification.BadgeNumber));
                Assert.Null(p.Notification.RepeatInterval);
                Assert.False(p.Reschedule);
            },
            p =>
            {
                Assert.Equal(TimeSpan.FromDays(7), p.Notification.RepeatInterval);
                Assert.True(p.Reschedule);
                // A badge number that was never set comes back as null and not as 0.
                Assert.Null(p.Notification.BadgeNumber);
            });
    }

    /// <summary>
    /// The two rows differ only in the boot time given to the second service. Without a restart
    /// both entries survive, and after one only the entry whose flag is set.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "kept", "rescheduled" })]
    [InlineData(true, new[] { "rescheduled" })]
    public void TheRescheduleFlagDecidesWhatSurvivesARestartOfTheComputer(bool restarted, string[] expected)
    {
        using var o = new OverlayRuntime();
        var f = new Fixture();
        var s = f.Open(o.Rt);
        s.Initialize([Daily]);
        Schedule(s, "kept", T0.AddDays(1));
        Schedule(s, "rescheduled", T0.AddDays(2), reschedule: true);
        o.Frames(1);

        // Three hours on, both entries still lie ahead (one and two days after T0), so a missing
        // one was dropped for the restart and not for being overdue.
        f.Now = T0.AddHours(3);
        // A boot time one second off must count as the same boot, since a computed boot time can
        // vary slightly. Two days off is a restart.
        var after = f.Open(o.Rt, restarted ? Boot.AddDays(2) : Boot.AddSeconds(1));
        Assert.Equal(expected, after.Scheduled.Select(p => p.Notification.Title));
    }

    [Fact]
    public void DueNotificationsAreDeliveredOnceRepeatingOnesAgainAndCancelAndDismissClearThem()
    {
        using var o = new OverlayRuntime();
        var f = new Fixture();
        var s = f.Open(o.Rt);
        s.Initialize([Daily]);
        Schedule(s, "once", T0.AddMinutes(10));
        Schedule(s, "hourly", T0.AddMinutes(5), TimeSpan.FromHours(1));
        Schedule(s, "tomorrow", T0.AddDays(1));
        // At T0 nothing is due, so these frames must deliver nothing.
        o.Frames(5);
        Assert.Empty(f.Shown.Shown);

        f.Now = T0.AddMinutes(11);
        o.Frames(5);
        // Delivery follows the order of scheduling, not of due times: "once" was due at minute 10
        // and "hourly" at minute 5, yet "once" comes first.
        Assert.Equal(["once|once body|truck.png", "hourly|hourly body|truck.png"], f.Shown.Shown);
        Assert.Equal(["once", "hourly"], s.Displayed.Select(d => d.Title));
        Assert.Equal(["hourly", "tomorrow"], s.Scheduled.Select(p => p.Notification.Title));
        // The repeat counts from the due time, not from the delivery: 5 + 60 = 65 minutes,
        // although the clock stood at 11.
        Assert.Equal(T0.AddMinutes(65), s.Scheduled[0].DeliveryTimeUtc);

        // Hours later, a repeating one that missed several times is delivered once and moves on.
        f.Now = T0.AddHours(4);
        // At minute 240 the repeats of minutes 65, 125 and 185 have passed. One delivery covers
        // them, making three in total, and the next is due at minute 245.
        o.Frames(3);
        Assert.Equal(3, f.Shown.Shown.Count);
        Assert.Equal(T0.AddHours(4).AddMinutes(5), s.Scheduled[0].DeliveryTimeUtc);

        // A new run hours later: "tomorrow" stays, "hourly" moves on, nothing is delivered late.
        var laterRun = new Fixture { Now = T0.AddHours(6).AddMinutes(30) };
        var later = laterRun.Open(o.Rt);
        Assert.Equal(["hourly", "tomorrow"], later.Scheduled.Select(p => p.Notification.Title));
        // At 6:30 after T0 the stored time of 4:05 is over, and stepping by whole hours gives
        // 5:05, 6:05 and then 7:05, the first still ahead.
        Assert.Equal(T0.AddHours(7).AddMinutes(5), later.Scheduled[0].DeliveryTimeUtc);

        s.DismissAllDisplayedNotifications();
        s.CancelAllScheduledNotifications();
        Assert.Empty(s.Displayed);
        Assert.Empty(s.Scheduled);
        // Memory is emptied at once by the two calls above, but the file is checked only after a
        // frame, when the change has been written.
        o.Frames(1);
        using var doc = JsonDocument.Parse(File.ReadAllText(s.FilePath));
        Assert.Equal(0, doc.RootElement.GetProperty("scheduled").GetArrayLength());
        Assert.Equal(0, doc.RootElement.GetProperty("displayed").GetArrayLength());
        // Two days on, both the daily and the hourly entry would have been due. The count stays at
        // 3, so cancelling really stopped them.
        f.Now = T0.AddDays(2);
        o.Frames(2);
        Assert.Equal(3, f.Shown.Shown.Count);
    }

    [Fact]
    public void NothingIsScheduledBeforeInitialisationOrOnAnUnknownChannel()
    {
        using var o = new OverlayRuntime();
        var s = new Fixture().Open(o.Rt);
        Assert.Null(s.CreateNotification());
        // Built by hand because CreateNotification gives null here. Scheduling must refuse it on
        // its own account.
        Assert.Null(s.ScheduleNotification(new GameNotification { Title = "x", DeliveryTime = T0 }, Daily.Id));
        s.Initialize([Daily]);
        // The service is ready now, so it is the unknown channel id alone that leads to null.
        Assert.Null(s.ScheduleNotification(new GameNotification { Title = "x", DeliveryTime = T0 }, "OtherChannel"));
        Assert.Empty(s.Scheduled);
    }

    /// <summary>Plans reminders on quit, as the game's notification manager does.</summary>
    private sealed class PlanOnQuit : Behaviour
    {
        public NotificationService? Service;

        protected override void OnApplicationQuit()
        {
            // Cancelling first means the file should hold only the new plan, and the entry
            // scheduled earlier must be gone from it.
            Service!.CancelAllScheduledNotifications();
            Schedule(Service, "planned on quit", T0.AddDays(1));
        }
    }

    [Fact]
    public void WhatIsScheduledWhileTheGameQuitsIsWrittenAtOnce()
    {
        using var o = new OverlayRuntime();
        var s = new Fixture().Open(o.Rt);
        s.Initialize([Daily]);
        Schedule(s, "earlier", T0.AddHours(1));
        o.Frames(1);
        new GameObject("notifications").AddComponent<PlanOnQuit>().Service = s;

        // No frame is stepped after this, so the file can show the new plan only if it was written
        // during the quit itself.
        o.Rt.Quit();
        using var doc = JsonDocument.Parse(File.ReadAllText(s.FilePath));
        var scheduled = doc.RootElement.GetProperty("scheduled");
        Assert.Equal("planned on quit", Assert.Single(scheduled.EnumerateArray()).GetProperty("title").GetString());
    }

    [Fact]
    public void IconsResolveOnlyToPicturesOfTheResourcesFolder()
    {
        using var o = new OverlayRuntime();
        var s = new Fixture().Open(o.Rt);
        // The name is given without its extension, and a subfolder is allowed as in "UI/coin".
        Assert.EndsWith(Path.Combine("Resources", "truck.png"), s.IconPath("truck"));
        Assert.EndsWith(Path.Combine("Resources", "UI", "coin.png"), s.IconPath("UI/coin"));
        // Three ways to get null: a path that climbs out of the folder, an absolute path and a
        // name with no picture.
        Assert.Null(s.IconPath("../settings"));
        Assert.Null(s.IconPath("/etc/passwd"));
        Assert.Null(s.IconPath("missing_icon"));
    }

    [Fact]
    public void NotifySendGetsTitleAndBodyAsPlainArgumentsWithoutAShell()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "padhop-notify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string output = Path.Combine(dir, "args.txt");
            string script = Path.Combine(dir, NotifySendNotifier.ProgramName);
            // The script writes one argument per line to args.tmp and then renames it. The waiting
            // loop therefore never sees args.txt half written.
            File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$(dirname \"$0\")/args.tmp\" && mv \"$(dirname \"$0\")/args.tmp\" \"$(dirname \"$0\")/args.txt\"\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            // Relative PATH entries are never searched; the first absolute folder with the program is used.
            Assert.Null(NotifySendNotifier.Find("PadHop", "relative/bin"));
            var notifier = NotifySendNotifier.Find("PadHop", "relative/bin" + Path.PathSeparator + dir);
            Assert.Equal(script, notifier?.Program);

            // The title looks like an option and the body is full of shell syntax. Both must
            // arrive unchanged, after the "--" that ends the options.
            notifier!.Show("-u critical", "$(touch pwned); `id` & echo", "/tmp/icon.png");
            // The program runs as its own process, so its output is polled for, up to ten seconds.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(output) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.Equal(["--app-name", "PadHop", "--icon", "/tmp/icon.png", "--", "-u critical", "$(touch pwned); `id` & echo"],
                File.ReadAllLines(output));
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
