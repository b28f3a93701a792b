/*
 * Checks how AnalyticsManager starts: the dependency check comes first, then the
 * remote-configuration fetch, then the fetched keys are written into RemoteTuning and Config. With
 * scripted services, a test builds a ServiceRuntime, spawns the manager in a scene and steps
 * frames until a flag or log line shows the stage it waits for. The desktop configuration test
 * builds a plain Runtime instead and lets it fetch over HTTP from TinyHttpServer. The tuning
 * values are static and outlive a runtime, so they are put back to their defaults around these
 * runs.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using PadHop.Engine;
using PadHop.Sdk.Analytics;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Game.Tests.services;

public class AnalyticsManagerTests
{
    [Fact]
    public void EventsCarryTheirExactNamesAndAreDroppedUntilTheServiceHasStarted()
    {
        // A null answer leaves the dependency check open, so the manager cannot finish starting,
        // however many frames are stepped, until Answer is called below.
        using var s = new ServiceRuntime(new FakeAnalytics(answer: null), new FakeRemoteConfig());
        using var log = Log.Capture();
        var m = s.SpawnAnalytics();
        s.Game.Steps(3);
        m.LogLevelStart(3);
        Assert.Empty(s.Analytics!.Events);
        // The call still reaches the log while the service is not ready; only the event is
        // dropped. It is not queued either, because the list after start-up holds no Lv_3_S.
        Assert.True(log.Contains("LogLevelStart 3"));

        s.Analytics.Answer(DependencyStatus.Available);
        Assert.True(s.StepUntil(() => m.analyticsInitialized));
        Assert.True(s.Analytics.CollectionEnabled);
        m.LogLevelStart(12);
        m.LogLevelWin(3);
        m.LogLevelLose(80);
        m.LogShowReward(5);
        m.LogRewarded();
        m.LogRateStar(4);
        // Level events carry the number inside the name (12 gives Lv_12_S), while the reward and
        // rating events carry it as a parameter, which the fake writes after a space. Names are
        // compared character for character, so any change of spelling fails here.
        Assert.Equal(new[] { "Lv_12_S", "Lv_3_W", "Lv_80_F", "Ads_Reward CurentLevel=5", "Ads_Rewarded", "Rate Star=4" }, s.Analytics.Events);
    }

    [Fact]
    public void AFailedDependencyCheckIsLoggedAndStopsTheStartUp()
    {
        using var s = new ServiceRuntime(new FakeAnalytics(DependencyStatus.UnavailableStorage), new FakeRemoteConfig());
        using var log = Log.Capture();
        var m = s.SpawnAnalytics();
        s.Game.Steps(10);
        Assert.False(m.analyticsInitialized);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("UnavailableStorage"));
        // The fetch waits for a successful dependency check, so a failed one must leave the fetch
        // count at zero even after ten frames.
        Assert.Equal(0, s.RemoteConfig!.Fetches);
        m.LogLevelWin(1);
        Assert.Empty(s.Analytics!.Events);
    }

    [Fact]
    public void ASecondManagerLeavesTheFirstInPlace()
    {
        using var s = new ServiceRuntime(new FakeAnalytics(), new FakeRemoteConfig());
        var first = s.SpawnAnalytics();
        // The second scene makes another manager of its own while the first one still holds the
        // static instance.
        s.Rt.Scenes.Register("Again", _ => new GameObject("Analytics 2").AddComponent<AnalyticsManager>());
        s.Rt.Scenes.Swap("Again");
        s.Game.Steps(5);
        Assert.Same(first, AnalyticsManager.instance);
        // A count of 1 shows that the second manager did not run a dependency check of its own.
        Assert.Equal(1, s.Analytics!.Checks);
    }

    // New and built-in values of the targets, in the order the keys are applied.
    private static readonly object[] NewValues = { 31, 32, 7, "[{\"version\":2}]", false, 9, true };
    private static readonly object[] OldValues = { 20, 20, 4, "", true, 6, false };

    /// <summary>
    /// Reads the current value of the i-th target. The order here must match NewValues, OldValues
    /// and the start of AnalyticsManager.RemoteKeys, since the test uses one index for them all;
    /// the discard arm serves index 6.
    /// </summary>
    private static object Target(int i) => i switch
    {
        0 => RemoteTuning.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL,
        1 => RemoteTuning.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL,
        2 => RemoteTuning.MIN_LEVEL_NOT_SHOWINTERTITIAL,
        3 => RemoteTuning.CPN_DATA_TEXT,
        4 => RemoteTuning.ENABLE_CPN,
        5 => Config.LEVEL_REQUIRE_INTERNET_COUNT,
        _ => RemoteTuning.HasUserConsentForm,
    };

    /// <summary>
    /// In each row, stopsAt is the index of the first key that cannot be applied, and 7 means that
    /// all seven targets change. The row with "yes" stops at 4, so targets 0 to 3 are new and 4 to
    /// 6 keep their built-in values. The "  FALSE " row shows that spaces and letter case do not
    /// matter to a boolean.
    /// </summary>
    [Theory]
    [InlineData(null, null, 7)]
    [InlineData("ENABLE_CPN", "  FALSE ", 7)]
    [InlineData("LEVEL_REQUIRE_INTERNET_COUNT", "4294967305", 7)] // cut to 32 bits: 9
    [InlineData("TIME_SHOWREWARD_NOT_SHOWINTERTITIAL", null, 0)]
    [InlineData("CPN_DATA", null, 3)]
    [InlineData("ENABLE_CPN", "yes", 4)]
    [InlineData("LEVEL_REQUIRE_INTERNET_COUNT", null, 5)]
    [InlineData("HasUserConsentForm", null, 6)]
    public void FetchedValuesAreAppliedInOrderUpToTheFirstMissingOrUnreadableKey(string? key, string? value, int stopsAt)
    {
        var rc = FakeRemoteConfig.WithAllKeys();
        if (key != null)
        {
            // A null value means the key is absent from the service, which differs from being
            // present with unreadable text.
            if (value == null) rc.Values.Remove(key);
            else rc.Values[key] = value;
        }
        using var s = new ServiceRuntime(new FakeAnalytics(), rc);
        using var log = Log.Capture();
        int catalogues = 0;
        RemoteTuning.CatalogueChanged = () => catalogues++;
        var m = s.SpawnAnalytics();
        Assert.True(s.StepUntil(() => m.remoteConfigInitialized && rc.Reads.Count > 0));
        // The wait above ends at the first read, so two more frames let the rest of the pass
        // finish before the reads are compared.
        s.Game.Steps(2);

        // The key that stops the pass is itself read, hence the extra one: stopsAt 3 gives four
        // reads. The cap matters when nothing stops the pass and the sum could exceed the list.
        int read = Math.Min(stopsAt + 1, AnalyticsManager.RemoteKeys.Length);
        Assert.Equal(AnalyticsManager.RemoteKeys.Take(read), rc.Reads);
        for (int i = 0; i < 7; i++)
            Assert.Equal(i < stopsAt ? NewValues[i] : OldValues[i], Target(i));
        // The hook fires once the catalogue text at index 3 has been applied, so a pass that stops
        // at 3 gives no call and one that stops at 4 gives one.
        Assert.Equal(stopsAt > 3 ? 1 : 0, catalogues);
        // The fake serves "false" for this key, so a value of true shows that the manager left it
        // alone.
        Assert.True(Config.OPEN_ADS_ENABLE); // its reader is the app-open advert loader
        // This summary line appears only after a complete pass, although its value 32 was already
        // applied at index 1.
        Assert.Equal(stopsAt == 7, log.Contains("TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL: 32"));
        Assert.True(log.Contains("Remote data loaded and ready (last fetch time "));
        Assert.Equal(1, rc.Activations);
    }

    [Theory]
    [InlineData(FetchStatus.Failure, FetchFailureReason.Throttled, "Fetch throttled until ")]
    [InlineData(FetchStatus.Failure, FetchFailureReason.Error, "Fetch failed for unknown reason")]
    [InlineData(FetchStatus.Pending, FetchFailureReason.Unknown, "Latest Fetch call still pending.")]
    public void AFetchThatDidNotSucceedIsOnlyLogged(FetchStatus status, FetchFailureReason reason, string line)
    {
        var rc = FakeRemoteConfig.WithAllKeys();
        rc.Status = status;
        rc.Reason = reason;
        using var s = new ServiceRuntime(new FakeAnalytics(), rc);
        using var log = Log.Capture();
        var m = s.SpawnAnalytics();
        Assert.True(s.StepUntil(() => log.Contains(line)));
        // Extra frames give a wrongly started activation time to show up before the counts are
        // checked.
        s.Game.Steps(5);
        Assert.False(m.remoteConfigInitialized);
        Assert.Equal(0, rc.Activations);
        // The fake offers 9 for this key, so 6 proves that the built-in value was kept.
        Assert.Equal(6, Config.LEVEL_REQUIRE_INTERNET_COUNT);
        // Only Failure makes the fake's fetch task fault. Pending completes the task normally and
        // is visible only through Info, so it must not produce the error line.
        Assert.Equal(status == FetchStatus.Failure, log.Contains("Fetch encountered an error."));
    }

    [Theory]
    [InlineData(200, "Fetch completed successfully!", true)]
    [InlineData(500, "Fetch failed for unknown reason", false)]
    [InlineData(429, "Fetch throttled until ", false)]
    public void TheDesktopConfigurationIsFetchedFromItsServer(int status, string line, bool applied)
    {
        var content = Path.Combine(Path.GetTempPath(), "padhop-rc-" + Guid.NewGuid().ToString("N"));
        var data = content + "-data";
        Directory.CreateDirectory(content);
        // The values mix JSON numbers, an array, a quoted boolean and plain booleans, so the
        // desktop service has to hand each kind over in a form the manager can read.
        const string body = "{\"TIME_SHOWREWARD_NOT_SHOWINTERTITIAL\":11,\"TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL\":12," +
                            "\"MIN_LEVEL_NOT_SHOWINTERTITIAL\":3,\"CPN_DATA\":[],\"ENABLE_CPN\":\"true\"," +
                            "\"LEVEL_REQUIRE_INTERNET_COUNT\":2,\"HasUserConsentForm\":false,\"OPEN_ADS_ENABLE\":true}";
        using var server = new TinyHttpServer(status, status == 200 ? body : "no", status == 429 ? ("Retry-After", "120") : null);
        File.WriteAllText(Path.Combine(content, "settings.json"), "{\"remoteConfigUrl\":\"" + server.Url + "config.json\"}");
        // No ServiceRuntime is used here, so the static settings are reset by hand, and again in
        // the finally block.
        Config.ResetToProcessDefaults();
        RemoteTuning.ResetToProcessDefaults();
        using var log = Log.Capture();
        var rt = new Runtime(new RuntimeOptions { ContentRoot = content, DataDir = data, Seed = 1 });
        try
        {
            AnalyticsService.Current = new FakeAnalytics();
            rt.Scenes.Register("S", _ => new GameObject("Analytics").AddComponent<AnalyticsManager>());
            rt.Scenes.Swap("S");
            var m = AnalyticsManager.instance!;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The reply arrives over a real socket, so the loop is bounded by wall-clock time, and
            // the short sleep leaves the server task time to answer.
            while (!log.Contains(line) && clock.Elapsed.TotalSeconds < 10) { rt.Step(1f / 60f); Thread.Sleep(2); }
            for (int i = 0; i < 10; i++) rt.Step(1f / 60f);
            Assert.True(log.Contains(line), string.Join("\n", log.Texts));
            Assert.Equal(applied, m.remoteConfigInitialized);
            Assert.Equal(applied ? 2 : 6, Config.LEVEL_REQUIRE_INTERNET_COUNT);
            // Ten more frames have run since the line appeared, so a single hit also shows that a
            // 500 or 429 was not retried at once.
            Assert.Equal(1, server.Hits);
        }
        finally
        {
            rt.Dispose();
            Config.ResetToProcessDefaults();
            RemoteTuning.ResetToProcessDefaults();
            // The data directory may not exist; the exception for that derives from IOException
            // and is swallowed with the others.
            try { Directory.Delete(content, true); Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Answers every request on 127.0.0.1 with one fixed status, body and header.</summary>
    private sealed class TinyHttpServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Incremented on the server task and read by the test thread, hence the interlocked and
        /// volatile access.
        /// </summary>
        private int _hits;
        public string Url { get; }
        public int Hits => Volatile.Read(ref _hits);

        public TinyHttpServer(int status, string body, (string Name, string Value)? header)
        {
            // HttpListener needs an explicit port in its prefix, so a socket bound to port 0 asks
            // the system for a free one and is closed before the listener takes that port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            var bytes = Encoding.UTF8.GetBytes(body);
            // Requests are served one at a time in the background until stopping the listener
            // makes the pending GetContextAsync throw, which ends the task.
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext c;
                    try { c = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    Interlocked.Increment(ref _hits);
                    c.Response.StatusCode = status;
                    // The pattern matches only a non-null tuple, so a null header adds nothing.
                    // Headers and length are set before the write because they go out ahead of the
                    // body.
                    if (header is var (n, v)) c.Response.Headers[n] = v;
                    c.Response.ContentLength64 = bytes.Length;
                    try { await c.Response.OutputStream.WriteAsync(bytes); c.Response.Close(); } catch (Exception) { }
                }
            });
        }

        public void Dispose() { try { _listener.Stop(); _listener.Close(); } catch (Exception) { } }
    }
}
