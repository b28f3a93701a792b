/*
 * Tests AdsManager against a recording advert SDK supplied by EconomyFlow: the delayed start, the
 * outcome of a rewarded request, and the reporting of impressions. A request goes through Probe,
 * which keeps results and close calls apart because their numbers differ by outcome. The tests
 * drive the video by hand through e.Ads and let frames or seconds pass through e.F. Impressions
 * are followed from the SDK to analytics, the attribution service and a static reporter hook.
 */
using PadHop.Engine;
using PadHop.Game.Tests.economy;
using PadHop.Sdk.Attribution;
using SdkImpression = PadHop.Sdk.Ads.ImpressionData;

namespace PadHop.Game.Tests.ads;

public class AdsManagerTests
{
    /// <summary>Records what one rewarded request reported.</summary>
    private sealed class Probe
    {
        public readonly List<ADS_CALLBACK_STATE> Results = new();
        public int Closed;
        /// <summary>
        /// Counts closes separately from results: a request can close with no result, or give a
        /// result with no close.
        /// </summary>
        public void Ask(AdsManager ads) => ads.ShowRewardAd_CallBack(RewardFor.GiftCoin, Results.Add, () => Closed++);
    }

    [Fact]
    public void TheSdkStartsFourSecondsAfterInitAndUntilThenNoVideoIsOffered()
    {
        using var e = new EconomyFlow();
        // A scene with nothing but the manager, so that no consent flow calls Init and the test
        // decides when it happens.
        e.Rt.Scenes.Register("AdsOnly", _ => new GameObject("AdsManager").AddComponent<AdsManager>());
        e.F.Enter("AdsOnly");
        var ads = AdsManager.instance!;
        var probe = new Probe();
        probe.Ask(ads);
        // Asked before Init, the request finds no video: it reports no result but calls the close
        // action at once, so the caller is not left waiting.
        Assert.Equal((0, 1), (probe.Results.Count, probe.Closed));

        ads.Init();
        // The second call must change nothing; the exact list below would show a repeated start as
        // extra entries.
        ads.Init();
        e.F.Seconds(3.9f);
        Assert.Empty(e.Ads.Calls);
        // 3.9 + 0.2 = 4.1 seconds, just past the delay of four.
        e.F.Seconds(0.2f);
        Assert.Equal(new[] { "Init a1b2c3d4e", "SetConsent True", "SetMetaData is_child_directed=false", "ValidateIntegration" }, e.Ads.Calls);
        // A started SDK is not enough; the flag turns true once a video is available.
        Assert.False(ads.IsRewardAd_Loaded);
        e.Ads.SetAvailable(true);
        Assert.True(ads.IsRewardAd_Loaded);

        // The manager survives scene loads and passes the application's pauses on.
        e.F.Enter(GameScenes.HomeScene);
        Assert.Same(ads, AdsManager.instance);
        e.Rt.SetForeground(false);
        e.Rt.SetForeground(true);
        // Skips the four start-up calls checked above, leaving the pause and the resume.
        Assert.Equal(new[] { "OnApplicationPause True", "OnApplicationPause False" }, e.Ads.Calls.Skip(4));
    }

    /// <summary>
    /// The numbers are the SUCCESS results and the close calls expected. A reward counts whether it
    /// comes before or after the close; a failed show reports FAIL and does not close; no fill
    /// closes without ever showing.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.RewardedThenClosed, 1, 1)]
    [InlineData(AdOutcome.ClosedThenRewarded, 1, 1)]
    [InlineData(AdOutcome.ClosedEarly, 0, 1)]
    [InlineData(AdOutcome.FailShow, 0, 0)]
    [InlineData(AdOutcome.NoFill, 0, 1)]
    public void EachOutcomeReportsOneResultAndTheGameStandsStillOnlyWhileTheVideoIsUp(AdOutcome outcome, int successes, int closes)
    {
        using var e = new EconomyFlow();
        var ads = e.StartAds(available: outcome != AdOutcome.NoFill);
        var probe = new Probe();
        // Stays null when no video opens, which skips the check that time stood still.
        float? scaleDuring = null;
        probe.Ask(ads);
        Assert.Equal(outcome == AdOutcome.NoFill ? 0 : 1, e.Ads.Shows);
        // Played step by step here because the time scale has to be read between opening and
        // closing. ClosedThenRewarded sends its reward a frame after the close, while the other
        // two settle before it.
        if (outcome is AdOutcome.RewardedThenClosed or AdOutcome.ClosedThenRewarded or AdOutcome.ClosedEarly)
        {
            e.Ads.Open();
            scaleDuring = Time.timeScale;
            e.F.Frames(3);
            e.Ads.End();
            if (outcome == AdOutcome.RewardedThenClosed) e.Ads.Reward();
            e.Ads.Close();
            e.F.Frames(1);
            if (outcome == AdOutcome.ClosedThenRewarded) e.Ads.Reward();
        }
        else e.Ads.Play(outcome, () => e.F.Frames(1));
        // A second reward for the same video changes nothing.
        if (successes > 0) e.Ads.Reward();

        Assert.Equal(successes, probe.Results.Count(r => r == ADS_CALLBACK_STATE.SUCCESS));
        Assert.Equal(closes, probe.Closed);
        if (scaleDuring != null) Assert.Equal(0f, scaleDuring);
        // Holds for the five outcomes: time runs again after a close, and was never left stopped
        // where no video opened.
        Assert.Equal(1f, Time.timeScale);
        if (outcome == AdOutcome.FailShow) Assert.Equal(new[] { ADS_CALLBACK_STATE.FAIL }, probe.Results);
    }

    /// <summary>
    /// Stands in for the attribution service and can be made to throw, to show that reporting does
    /// not depend on it.
    /// </summary>
    private sealed class FakeAttribution : IAttributionService
    {
        public bool Throw;
        public readonly List<(AdRevenueData Data, IReadOnlyDictionary<string, string>? Extra)> Revenue = new();
        public void LogEvent(string name, IReadOnlyDictionary<string, string>? values = null) { }
        public void LogAdRevenue(AdRevenueData revenue, IReadOnlyDictionary<string, string>? additionalParameters = null)
        {
            // Recorded before throwing, so the list counts failed calls too.
            Revenue.Add((revenue, additionalParameters));
            if (Throw) throw new InvalidOperationException("attribution down");
        }
    }

    private static SdkImpression Impression(string unit, string instance) => new()
    {
        AuctionId = "a1", AdUnit = unit, Country = "DE", Placement = "DefaultRewardedVideo", AdNetwork = "net",
        InstanceName = instance, InstanceId = "0", Revenue = 0.012, Precision = "BID", LifetimeRevenue = 0.012,
    };

    [Fact]
    public void ImpressionsGoToAnalyticsAttributionAndByKindToTheRevenueReporter()
    {
        using var e = new EconomyFlow();
        var attribution = new FakeAttribution { Throw = true };
        AttributionService.Current = attribution;
        var sent = new List<(ImpressionData Data, AdType Type)>();
        // A static hook shared by the whole process, so the finally block clears it; otherwise
        // later tests would still call into this list.
        AdsManager.SendRevenueEvent = (d, t) => sent.Add((d, t));
        try
        {
            e.StartAds();
            e.Ads.Impression(Impression("rewarded_video", "desktop_test_video"));
            // Neither "native" nor "plain" maps to an advert type: this one reaches analytics and
            // attribution but not the revenue reporter.
            e.Ads.Impression(Impression("native", "plain"));
            e.Ads.Impression(null!);

            var events = e.F.Analytics.Events.Where(ev => ev.StartsWith("ad_impression", StringComparison.Ordinal)).ToList();
            // Two events from three impressions: the null one is dropped without an exception and
            // leaves no trace.
            Assert.Equal(2, events.Count);
            Assert.Equal("ad_impression ad_platform=desktop_mediation ad_source=net ad_unit_name=desktop_test_video ad_format=rewarded_video currency=USD value=0.012", events[0]);
            // The attribution call failed both times; the reporting went on.
            Assert.Equal(2, attribution.Revenue.Count);
            var (data, extra) = attribution.Revenue[0];
            Assert.Equal(("net", MediationNetwork.DesktopMediation, "USD", 0.012), (data.MonetizationNetwork, data.MediationNetwork, data.Currency, data.Revenue));
            // Sent as text with a decimal point, as in the analytics line above.
            Assert.Equal("0.012", extra!["value"]);
            Assert.Equal("DefaultRewardedVideo", extra["placement"]);
            Assert.Equal("rewarded_video", extra["ad_format"]);

            var (record, type) = Assert.Single(sent); // the unclassified one stops before the reporter
            Assert.Equal(AdType.video_rewarded, type);
            // AdUnitIdentifier carries the unit, here "rewarded_video", while the record's AdType
            // holds the instance name and not the enum value checked above.
            Assert.Equal(("DE", "net", "rewarded_video", "DefaultRewardedVideo", 0.012, "desktop_test_video"),
                (record.CountryCode, record.NetworkName, record.AdUnitIdentifier, record.Placement, record.Revenue, record.AdType));
        }
        finally { AdsManager.SendRevenueEvent = null; }
    }

    /// <summary>
    /// The unit name is tried first. "other" says nothing, so "net_video" decides and gives
    /// video_rewarded; "native" with "x" matches neither way and gives null.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "x", AdType.interstitial)]
    [InlineData("rewarded_video", "x", AdType.video_rewarded)]
    [InlineData("other", "net_video", AdType.video_rewarded)]
    [InlineData("banner", "x", AdType.banner)]
    [InlineData("native", "x", null)]
    public void ImpressionsAreClassifiedByUnitNameThenInstanceName(string unit, string instance, AdType? expected) =>
        Assert.Equal(expected, AdsManager.Classify(unit, instance));
}
