/*
 * Checks when AnalyticsRevenueAds holds advert revenue back and when it sends it as an
 * ad_impression_threshold batch. Tests pass impressions to SendEvent and then read both results:
 * the events recorded by FakeAnalytics and the running total per advert type in Prefs. Time comes
 * from the static AnalyticsRevenueAds.Now, which the constructor points at _now, so a test moves
 * the clock by assigning that field.
 */
using System.Globalization;
using PadHop.Game.Tests.services;

namespace PadHop.Game.Tests.revenue;

public class RevenueTests : IDisposable
{
    private readonly ServiceRuntime _rt = new(new FakeAnalytics(), null);
    private DateTime _now = new(2031, 5, 6, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field on each call, so a later change to _now takes effect without
    /// setting the clock again.
    /// </summary>
    public RevenueTests() => AnalyticsRevenueAds.Now = () => _now;

    public void Dispose()
    {
        // The clock is static and outlives this instance; left in place, it would hand later tests
        // a frozen time.
        AnalyticsRevenueAds.Now = static () => DateTime.Now;
        _rt.Dispose();
    }

    private static ImpressionData Impression(double revenue) => new()
    {
        CountryCode = "US", NetworkName = "net", AdUnitIdentifier = "rewarded_video", Placement = "home", Revenue = revenue, AdType = "inst_video",
    };

    private List<string> Events => _rt.Analytics!.Events;

    /// <summary>The "value" of every batch event sent so far.</summary>
    private double[] Batches => Events.Where(e => e.StartsWith("ad_impression_threshold ", StringComparison.Ordinal)).Select(ValueOf).ToArray();

    private static double ValueOf(string e)
    {
        // Events are space-separated name=value parts. Single throws unless exactly one part
        // starts with "value=", so a malformed event fails the test.
        var part = e.Split(' ').Single(p => p.StartsWith("value=", StringComparison.Ordinal));
        return double.Parse(part["value=".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Totals are kept per type under the enum name, for example "revenueAdbanner".
    /// </summary>
    private float Stored(AdType type) => _rt.Rt.Prefs.GetFloat("revenueAd" + type);

    [Fact]
    public void RevenueWaitsForOneDollarThenSendsTheBatchAndStartsAgain()
    {
        AnalyticsRevenueAds.SendEvent(Impression(0.3), AdType.video_rewarded);
        Assert.Empty(Batches);
        Assert.Equal(0.3f, Stored(AdType.video_rewarded));
        AnalyticsRevenueAds.SendEvent(Impression(0.8), AdType.video_rewarded);
        // The batch is the stored single-precision total plus the last revenue.
        Assert.Equal(new[] { (double)0.3f + 0.8 }, Batches);
        Assert.Equal(0f, Stored(AdType.video_rewarded));
        // Each impression is also reported on its own, whether or not it completes a batch.
        Assert.Equal(2, Events.Count(e => e.StartsWith("ad_impression_mediation ", StringComparison.Ordinal)));
        Assert.Equal(
            "ad_impression_threshold ad_platform=desktop_mediation ad_source=net ad_unit_name=rewarded_video currency=USD value=1.100000011920929 placement=home country_code=US ad_format=inst_video",
            Events.Last());

        // Exactly one dollar is a batch too.
        AnalyticsRevenueAds.SendEvent(Impression(1.0), AdType.video_rewarded);
        Assert.Equal(1.0, Batches.Last());
    }

    /// <summary>
    /// The 1.2 goes out at once and stamps the time 23:50. At 23:59 the date is the same, so 0.01
    /// is only stored. At 00:05, just 15 minutes after the batch, the date has changed and 0.01 +
    /// 0.02 is sent although it is far below a dollar.
    /// </summary>
    [Fact]
    public void ANewCalendarDayReleasesTheNextImpressionAsABatchOfItsOwn()
    {
        _now = new DateTime(2031, 5, 6, 23, 50, 0, DateTimeKind.Local);
        AnalyticsRevenueAds.SendEvent(Impression(1.2), AdType.interstitial);
        _now = _now.AddMinutes(9);
        AnalyticsRevenueAds.SendEvent(Impression(0.01), AdType.interstitial);
        Assert.Single(Batches);

        _now = new DateTime(2031, 5, 7, 0, 5, 0, DateTimeKind.Local);
        AnalyticsRevenueAds.SendEvent(Impression(0.02), AdType.interstitial);
        Assert.Equal(new[] { 1.2, (double)0.01f + 0.02 }, Batches);
        // The batch time stored reads back as the moment it was written.
        var stored = _rt.Rt.Prefs.GetString("time_login_check_rev" + AdType.interstitial);
        Assert.Equal(_now, DateTime.Parse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        Assert.False(AnalyticsRevenueAds.CheckConditionDay(stored, 1));
    }

    [Fact]
    public void TheThreeAdvertTypesAccumulateApart()
    {
        foreach (var type in new[] { AdType.interstitial, AdType.video_rewarded, AdType.banner })
            AnalyticsRevenueAds.SendEvent(Impression(0.6), type);
        // Together the three make 1.8, so a shared total would already have sent a batch.
        Assert.Empty(Batches);
        Assert.All(new[] { AdType.interstitial, AdType.video_rewarded, AdType.banner }, t => Assert.Equal(0.6f, Stored(t)));

        AnalyticsRevenueAds.SendEvent(Impression(0.5), AdType.banner);
        Assert.Equal(new[] { (double)0.6f + 0.5 }, Batches);
        Assert.Equal((0.6f, 0.6f, 0f), (Stored(AdType.interstitial), Stored(AdType.video_rewarded), Stored(AdType.banner)));
    }

    [Fact]
    public void AStoredTimeThatDoesNotReadCountsAsAReachedDay()
    {
        _rt.Rt.Prefs.SetString("time_login_check_rev" + AdType.banner, "6/5/2031 12:00:00 PM");
        AnalyticsRevenueAds.SendEvent(Impression(0.01), AdType.banner);
        // One cent is far from the dollar, so the unreadable time alone releases this batch.
        Assert.Equal(new[] { 0.01 }, Batches);
        Assert.True(AnalyticsRevenueAds.CheckConditionDay("garbage", 1));
        Assert.False(AnalyticsRevenueAds.CheckConditionDay("", 1));
    }
}
