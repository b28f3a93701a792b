/*
 * Tests the remote configuration service against a loopback HTTP server whose next answer the test
 * chooses. RuntimeFetching opens a runtime whose settings point at a URL, and
 * RemoteConfigService.Current then works for that runtime. Fetching and activating are separate
 * steps: a fetch brings values in, and activation makes them readable. The tests cover failures,
 * throttling, the minimum interval, shared requests, values kept on disk and defaults. Where time
 * matters they replace the service's clock, so no test waits for an interval to pass.
 */
using System.Text.Json;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Sdk.Tests.RemoteConfig;

public sealed class RemoteConfigServiceTests : IDisposable
{
    /// <summary>
    /// Chosen for its mix of types: numbers, a boolean, a padded text " True ", a nested array and
    /// a null, which must not become a key.
    /// </summary>
    private const string Document = """
        { "LEVEL_REQUIRE_INTERNET_COUNT": 9, "OPEN_ADS_ENABLE": false, "ENABLE_CPN": " True ",
          "ratio": 2.5, "CPN_DATA": [ { "version": 3 }, { "imageURL": "a & b" } ], "ignored": null }
        """;

    private readonly LoopbackServer _server;
    /// <summary>What the server answers next: status, body and headers.</summary>
    private (int Status, string Body, (string, string)[] Headers) _answer = (200, Document, []);

    public RemoteConfigServiceTests()
    {
        // The lambda reads _answer at each request, so a test changes the server's behaviour by
        // assigning the field between fetches.
        _server = new LoopbackServer((context, _) => LoopbackServer.Respond(context, _answer.Status, _answer.Body, _answer.Headers));
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Leaves the interval out of the settings when none is given, so the service's own default
    /// applies. Passing a data folder lets two runtimes share stored values.
    /// </summary>
    private static SdkTestRuntime RuntimeFetching(string url, double? minimumIntervalSeconds = null, string? dataDir = null)
    {
        var settings = new Dictionary<string, object> { ["remoteConfigUrl"] = url };
        if (minimumIntervalSeconds is double s) settings["remoteConfigMinimumFetchIntervalSeconds"] = s;
        return new SdkTestRuntime(JsonSerializer.Serialize(settings), dataDir);
    }

    [Fact]
    public void FetchesFromALoopbackServerAndActivates()
    {
        using var t = RuntimeFetching(_server.Url + "config.json");
        var config = RemoteConfigService.Current;
        // The service uses the real clock here, so the fetch time is checked against a window with
        // a second to spare at either end.
        var before = DateTime.UtcNow.AddSeconds(-1);

        var fetch = t.Finish(config.FetchAsync(TimeSpan.Zero));
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(FetchStatus.Success, config.Info.LastFetchStatus);
        Assert.InRange(config.Info.FetchTime, before, DateTime.UtcNow.AddSeconds(1));
        Assert.Equal(ValueSource.Static, config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT").Source); // fetched, not yet active

        Assert.True(t.Await(config.ActivateAsync()));
        Assert.False(t.Await(config.ActivateAsync())); // nothing new the second time

        var count = config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT");
        Assert.Equal(ValueSource.Remote, count.Source);
        Assert.Equal(9L, count.LongValue);
        Assert.False(config.GetValue("OPEN_ADS_ENABLE").BooleanValue);
        // bool.Parse ignores case and surrounding spaces, so it accepts " True " even though
        // StringValue keeps the text as it was sent.
        Assert.True(bool.Parse(config.GetValue("ENABLE_CPN").StringValue));
        Assert.Equal(2.5, config.GetValue("ratio").DoubleValue);
        // An array comes back as compact JSON text, with the spaces between tokens gone but those
        // inside "a & b" kept and the ampersand not escaped.
        Assert.Equal("""[{"version":3},{"imageURL":"a & b"}]""", config.GetValue("CPN_DATA").StringValue);
        // "ignored" is absent: a null in the document gives no key.
        Assert.Equal(["CPN_DATA", "ENABLE_CPN", "LEVEL_REQUIRE_INTERNET_COUNT", "OPEN_ADS_ENABLE", "ratio"], config.Keys.Order());
    }

    /// <summary>
    /// Two rows fail by HTTP status and two by content, an array where an object is needed and text
    /// that is not JSON. The four must end with the same reason, Error.
    /// </summary>
    [Theory]
    [InlineData(500, "oops")]
    [InlineData(404, "")]
    [InlineData(200, "[1, 2]")]
    [InlineData(200, "{ not json")]
    public void AFailedFetchFaultsItsTaskAndKeepsTheValues(int status, string body)
    {
        using var t = RuntimeFetching(_server.Url + "config.json");
        var config = RemoteConfigService.Current;
        // Runs while the server still sends the good document, so there are active values which
        // the failing fetch could damage. The last assertion finds the 9 still in place.
        t.Finish(config.FetchAndActivateAsync());
        _answer = (status, body, []);

        var fetch = t.Finish(config.FetchAsync(TimeSpan.Zero));
        var error = Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.InnerException);
        Assert.Equal(FetchFailureReason.Error, error.Reason);
        Assert.Equal(FetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
        Assert.Equal(9L, config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT").LongValue);
    }

    [Fact]
    public void AThrottlingServerIsLeftAloneUntilItsRetryAfter()
    {
        using var t = RuntimeFetching(_server.Url + "config.json");
        var config = (RemoteConfigService)RemoteConfigService.Current;
        var now = DateTime.UtcNow;
        // The lambda captures the local variable, so assigning now moves the service's clock.
        config.UtcNow = () => now;
        _answer = (429, "slow down", [("Retry-After", "120")]);

        var first = t.Finish(config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, Assert.IsType<RemoteConfigFetchException>(first.Exception!.InnerException).Reason);
        // The end of throttling is the service's time plus the 120 seconds of Retry-After. The
        // fetch time stays at the Unix epoch because no fetch has succeeded yet.
        Assert.Equal(new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Throttled, now.AddSeconds(120), DateTime.UnixEpoch), config.Info);

        // One second short of the 120, so even a zero interval may not get past the throttling.
        now = now.AddSeconds(119);
        var second = t.Finish(config.FetchAsync(TimeSpan.Zero));
        Assert.True(second.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        Assert.Equal(1, _server.Hits); // refused without asking the server

        // 119 + 2 = 121 seconds, just past the limit. The next fetch reaches the server and
        // becomes its second hit.
        now = now.AddSeconds(2);
        _answer = (200, Document, []);
        Assert.True(t.Finish(config.FetchAsync(TimeSpan.Zero)).IsCompletedSuccessfully);
        Assert.Equal(2, _server.Hits);
        Assert.Equal(now, config.Info.FetchTime);
    }

    [Fact]
    public void FetchesWithinTheMinimumIntervalKeepTheValuesHeld()
    {
        using var t = RuntimeFetching(_server.Url + "config.json", minimumIntervalSeconds: 600);
        var config = (RemoteConfigService)RemoteConfigService.Current;
        Assert.Equal(TimeSpan.FromMinutes(10), config.MinimumFetchInterval);
        var now = DateTime.UtcNow;
        config.UtcNow = () => now;

        t.Finish(config.FetchAsync());
        // Nine of the ten minutes have passed. The fetch still succeeds, but from the values held,
        // so the server's count stays at 1.
        now = now.AddMinutes(9);
        Assert.True(t.Finish(config.FetchAsync()).IsCompletedSuccessfully);
        Assert.Equal(FetchStatus.Success, config.Info.LastFetchStatus);
        Assert.Equal(1, _server.Hits);

        // Eleven minutes after the first fetch the values are too old and the server is asked
        // again.
        now = now.AddMinutes(2);
        t.Finish(config.FetchAsync());
        Assert.Equal(2, _server.Hits);
    }

    [Fact]
    public void AFetchAndAFetchAndActivateStartedTogetherShareOneRequest()
    {
        using var t = RuntimeFetching(_server.Url + "config.json");
        var config = RemoteConfigService.Current;
        t.Finish(config.SetDefaultsAsync(new Dictionary<string, object>()));
        // Neither call is awaited before the other starts, so the second finds the first still
        // pending and has to join it.
        var fetch = config.FetchAsync();
        var fetchAndActivate = config.FetchAndActivateAsync();
        Assert.Equal(FetchStatus.Pending, config.Info.LastFetchStatus);

        // Awaiting only the combined call is enough: activation depends on the fetch, so the plain
        // fetch must be complete by then as well.
        Assert.True(t.Await(fetchAndActivate));
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(1, _server.Hits);
        Assert.Equal(9L, config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT").LongValue);
    }

    [Fact]
    public void ActivatedValuesSurviveToAStartWithoutNetwork()
    {
        // A folder named by the test, so that the activated values are still there when the second
        // runtime opens.
        string dataDir = Path.Combine(Path.GetTempPath(), "padhop-sdk-test-data-" + Guid.NewGuid().ToString("N"));
        using (var online = RuntimeFetching(_server.Url + "config.json", dataDir: dataDir))
        {
            Assert.True(online.Await(RemoteConfigService.Current.FetchAndActivateAsync()));
        }
        // Takes a port number that was free when asked for, so nothing is expected to answer there
        // and the fetch fails.
        using var offline = RuntimeFetching($"http://127.0.0.1:{LoopbackServer.FreePort()}/config.json", dataDir: dataDir);
        var config = RemoteConfigService.Current;
        // Read before this run has fetched or activated anything, so the value can only come from
        // the data folder. Its source is still Remote, not Default.
        Assert.Equal(9L, config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT").LongValue);
        Assert.Equal(ValueSource.Remote, config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT").Source);

        // A failed connection can take longer than an answer from the loopback server, hence the
        // timeout of 15 seconds.
        var fetch = offline.Finish(config.FetchAsync(TimeSpan.Zero), timeoutSeconds: 15);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
        Assert.Equal(9L, config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT").LongValue);
        // The offline runtime is still open here and may hold a file, so a failed deletion is
        // ignored and does not fail the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void WithoutASettingTheContentFoldersRemoteConfigIsFetched()
    {
        // The settings name no URL, so the service falls back to remote-config.json in the content
        // folder, written on the next line before the fetch.
        using var t = new SdkTestRuntime();
        t.WriteContent("remote-config.json", """{ "MIN_LEVEL_NOT_SHOWINTERTITIAL": 7 }""");
        var config = RemoteConfigService.Current;
        Assert.True(t.Await(config.FetchAndActivateAsync()));
        Assert.Equal(7L, config.GetValue("MIN_LEVEL_NOT_SHOWINTERTITIAL").LongValue);
    }

    /// <summary>
    /// One address is well formed but has a scheme the service does not take, the other cannot be
    /// parsed. Both give Invalid, which sets a bad setting apart from the Error of a failed
    /// request.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("http://[broken")]
    public void AnUnusableSourceIsInvalid(string url)
    {
        using var t = RuntimeFetching(url);
        var config = RemoteConfigService.Current;
        Assert.True(t.Finish(config.FetchAsync()).IsFaulted);
        Assert.Equal(FetchFailureReason.Invalid, config.Info.LastFetchFailureReason);
    }

    [Fact]
    public void DefaultsFillInForMissingKeysAndMissingKeysHaveNoTypedValue()
    {
        using var t = new SdkTestRuntime();
        var config = RemoteConfigService.Current;
        // Defaults arrive as an int, a bool, a double and a string, yet read through the same
        // typed properties as fetched values. The int 3 reads as the long 3.
        t.Finish(config.SetDefaultsAsync(new Dictionary<string, object> { ["n"] = 3, ["b"] = true, ["d"] = 1.5, ["s"] = "x" }));

        Assert.Equal((3L, ValueSource.Default), (config.GetValue("n").LongValue, config.GetValue("n").Source));
        Assert.True(config.GetValue("b").BooleanValue);
        Assert.Equal(1.5, config.GetValue("d").DoubleValue);
        Assert.Equal("x", config.GetValue("s").StringValue);
        Assert.Equal(4, config.AllValues.Count);

        // An unknown key gives a value and not null: empty text with source Static. Its typed
        // reads throw, so a caller must check the source or catch the FormatException.
        var missing = config.GetValue("TIME_SHOWREWARD_NOT_SHOWINTERTITIAL");
        Assert.Equal(("", ValueSource.Static), (missing.StringValue, missing.Source));
        Assert.Throws<FormatException>(() => missing.LongValue);
        Assert.Throws<FormatException>(() => missing.BooleanValue);
    }
}
