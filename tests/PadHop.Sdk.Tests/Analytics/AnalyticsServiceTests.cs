using System.Text.Json;
using PadHop.Engine;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    /// <summary>
    /// The key can be nested or dotted, and "fail" counts in either case. The last row is JSON cut
    /// off in the middle, which must come back as a status and not as an exception.
    /// </summary>
    [Theory]
    [InlineData(null, DependencyStatus.Available)]
    [InlineData("""{ "analytics": { "dependencyCheck": "ok" } }""", DependencyStatus.Available)]
    [InlineData("""{ "analytics.dependencyCheck": "fail" }""", DependencyStatus.UnavailableDisabled)]
    [InlineData("""{ "analytics": { "dependencyCheck": "FAIL" } }""", DependencyStatus.UnavailableDisabled)]
    [InlineData("""{ "analytics": """, DependencyStatus.UnavailableSettings)]
    public void DependencyCheckReportsWhatIsMissing(string? settings, DependencyStatus expected)
    {
        using var t = new SdkTestRuntime(settings);
        var analytics = AnalyticsService.Current;
        // Await is used instead of blocking on the task, since the task can complete only while
        // frames run on this thread.
        Assert.Equal(expected, t.Await(analytics.CheckDependenciesAsync()));
    }

    [Fact]
    public void DependencyCheckFailsWhenTheEventFolderCannotBeWritten()
    {
        using var t = new SdkTestRuntime();
        // A file under the folder's name makes creating the folder fail without any change to
        // access rights.
        File.WriteAllText(Path.Combine(t.DataDir, "analytics"), "a file where the folder should be");
        Assert.Equal(DependencyStatus.UnavailableStorage, t.Await(new AnalyticsService(t.Rt).CheckDependenciesAsync()));
    }

    [Fact]
    public void AHangingCheckNeverAnswers()
    {
        using var t = new SdkTestRuntime("""{ "analytics": { "dependencyCheck": "hang" } }""");
        var check = AnalyticsService.Current.CheckDependenciesAsync();
        // The short sleeps give worker threads a chance too, so an answer from either side would
        // have time to arrive within these 30 frames.
        for (int i = 0; i < 30; i++) { t.Rt.Step(1f / 60f); Thread.Sleep(2); }
        Assert.False(check.IsCompleted);
    }

    [Fact]
    public void ContinuationsResumeOnTheMainThread()
    {
        using var t = new SdkTestRuntime();
        int mainThread = Environment.CurrentManagedThreadId;
        // -1 marks a callback that has not run yet; the wait below relies on it.
        int awaitedOn = -1, continuedOn = -1, completedOn = -1;
        DependencyStatus? status = null;

        // Returns at its first await, which leaves this thread free to step frames. When the rest
        // resumes on the main thread, it sets both variables in one go, so the wait below cannot
        // end between them.
        async void StartUp()
        {
            status = await AnalyticsService.Current.CheckDependenciesAsync();
            awaitedOn = Environment.CurrentManagedThreadId;
        }
        StartUp();
        // The task itself completes in the frame loop, so even an inline continuation runs there.
        AnalyticsService.Current.CheckDependenciesAsync().ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // A task that ends on a worker thread: its callback still runs in the frame loop.
        Task.Run(() => Thread.Sleep(20)).ContinueOnMainThread(_ => continuedOn = Environment.CurrentManagedThreadId);

        // Steps frames until all three callbacks have run; without them none of the three could
        // get onto this thread.
        t.StepUntil(() => status != null && continuedOn != -1 && completedOn != -1);
        Assert.Equal(DependencyStatus.Available, status);
        Assert.Equal(mainThread, awaitedOn);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal(mainThread, continuedOn);
    }

    [Fact]
    public void EventsAreAppendedAsJsonLinesWithTypedParameters()
    {
        using var t = new SdkTestRuntime();
        var analytics = new AnalyticsService(t.Rt);
        // A second of slack on either side, so that a stored time with less precision than the
        // clock still falls inside the range.
        var before = DateTime.UtcNow.AddSeconds(-1);
        analytics.LogEvent("Lv_12_S");
        analytics.LogEvent("Ads_Reward", "CurentLevel", 12);
        analytics.LogEvent("Rate", "Star", "five");
        analytics.LogEvent("ad_impression",
            new EventParameter("ad_source", "TestNetwork"),
            new EventParameter("value", 0.0125),
            new EventParameter("count", 3L));

        string[] lines = File.ReadAllLines(Path.Combine(t.DataDir, "analytics", "events.jsonl"));
        Assert.Equal(4, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var root = first.RootElement;
            // The order of the properties is fixed, and "params" is an object even for an event
            // logged without parameters.
            Assert.Equal(["time", "name", "params"], root.EnumerateObject().Select(p => p.Name));
            Assert.EndsWith("Z", root.GetProperty("time").GetString());
            Assert.Equal(JsonValueKind.Object, root.GetProperty("params").ValueKind);
        }
        using (var impression = JsonDocument.Parse(lines[3]))
        {
            var p = impression.RootElement.GetProperty("params");
            Assert.Equal("TestNetwork", p.GetProperty("ad_source").GetString());
            Assert.Equal(0.0125, p.GetProperty("value").GetDouble());
            // The count must be written as a JSON number and not as text in quotes.
            Assert.Equal(JsonValueKind.Number, p.GetProperty("count").ValueKind);
        }

        var events = AnalyticsService.ReadEvents(analytics.EventsPath);
        Assert.Equal(["Lv_12_S", "Ads_Reward", "Rate", "ad_impression"], events.Select(e => e.Name));
        Assert.All(events, e => Assert.InRange(e.Time, before, DateTime.UtcNow.AddSeconds(1)));
        // An int goes in, but whole numbers are read back as long, so comparing with a plain 12
        // would fail.
        Assert.Equal(12L, events[1].Parameters["CurentLevel"]);
        Assert.Equal("five", events[2].Parameters["Star"]);
    }

    [Fact]
    public void TheCollectionSwitchDropsEventsWhileOff()
    {
        using var t = new SdkTestRuntime();
        var analytics = new AnalyticsService(t.Rt);
        analytics.SetCollectionEnabled(false);
        analytics.LogEvent("Lv_1_S");
        // An event logged while collection is off is dropped, not kept for later: the file is not
        // even created, and switching collection on brings back only what is logged from then on.
        Assert.False(File.Exists(analytics.EventsPath));
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent("Lv_1_W");
        Assert.Equal(["Lv_1_W"], AnalyticsService.ReadEvents(analytics.EventsPath).Select(e => e.Name));
    }

    /// <summary>
    /// Besides the empty name, the rows cover a leading digit, a leading underscore, a space, a
    /// dash, a letter outside ASCII and a name one character over the limit of 40.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1st_level")]
    [InlineData("_hidden")]
    [InlineData("has space")]
    [InlineData("dash-name")]
    [InlineData("Ünicode")]
    [InlineData("a1234567890123456789012345678901234567890")] // 41 characters
    public void InvalidEventNamesAreDroppedWithAWarning(string name)
    {
        using var t = new SdkTestRuntime();
        var analytics = new AnalyticsService(t.Rt);
        using var log = Log.Capture();
        analytics.LogEvent(name);
        // The longest valid name, 1 + 39 = 40 characters. With it in the file, the single event
        // and the single warning show that only the bad name was refused.
        analytics.LogEvent("v" + new string('x', 39), "ok_param", 1); // 40 characters: valid
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Single(AnalyticsService.ReadEvents(analytics.EventsPath));
    }

    [Fact]
    public void AnInvalidParameterIsLeftOutAndTheEventKept()
    {
        using var t = new SdkTestRuntime();
        var analytics = new AnalyticsService(t.Rt);
        using var log = Log.Capture();
        analytics.LogEvent("ad_impression", new EventParameter("bad name", 1), new EventParameter("value", 2.5));
        var e = Assert.Single(AnalyticsService.ReadEvents(analytics.EventsPath));
        // "bad name" is refused for its space, yet the event is written with what remains, at the
        // cost of one warning.
        Assert.Equal(["value"], e.Parameters.Keys);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }
}
