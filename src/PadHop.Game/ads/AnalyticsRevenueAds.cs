using System.Globalization;
using PadHop.Engine;
using PadHop.Sdk.Analytics;

/// <summary>
/// Reports advert revenue to the analytics service, twice per impression: at once as
/// "ad_impression_mediation", and in batches as "ad_impression_threshold", which carries the revenue
/// gathered per advert type since its last batch and is sent once that reaches one US dollar or a
/// new calendar day has begun since the last batch. Running totals ("revenueAd" + type, single
/// precision) and the time of the last batch ("time_login_check_rev" + type, local time in the
/// invariant round-trip format) are kept in the preference store. A stored time that does not read
/// counts as a day gone by, so the next impression of that type sends its batch.
/// </summary>
public static class AnalyticsRevenueAds
{
    /// <summary>Days after which a batch is sent whatever its size.</summary>
    public const int MAX_DAY_SEND_REVENUE = 1;
    /// <summary>Batch size, in US dollars, that sends it.</summary>
    public const float MIN_REVENUE_TO_SEND = 1.0f;
    public const string REVENUE_KEY = "revenueAd";
    public const string TIME_KEY = "time_login_check_rev";
    /// <summary>The setting that names the mediation platform in the events (the one the advert manager's impression event uses).</summary>
    public const string PlatformSetting = "ads.mediationPlatformName";
    public const string DefaultPlatform = "desktop_mediation";

    /// <summary>The local clock the day rule reads (a test sets its own).</summary>
    public static Func<DateTime> Now = static () => DateTime.Now;

    /// <summary>The name of the mediation platform sent as "ad_platform".</summary>
    public static string AdPlatform => Application.settings.Get(PlatformSetting, DefaultPlatform);

    /// <summary>Makes the rewarded-video manager hand its classified impressions to <see cref="SendEvent"/>
    /// (a receiver already set, such as a test's, is kept).</summary>
    public static void Link() => AdsManager.SendRevenueEvent ??= SendEvent;

    /// <summary>Reports one classified impression: at once, then towards its type's batch.</summary>
    public static void SendEvent(ImpressionData impressionData, AdType adType)
    {
        SendEventRealtime(impressionData, adType);
        SendEventThreshold(impressionData, adType);
    }

    private static void SendEventRealtime(ImpressionData data, AdType adType) =>
        AnalyticsService.Current.LogEvent("ad_impression_mediation", Parameters(data, data.Revenue));

    private static void SendEventThreshold(ImpressionData data, AdType adType)
    {
        var prefs = Runtime.Current.Prefs;
        string revenueKey = REVENUE_KEY + adType;
        string timeKey = TIME_KEY + adType;
        double total = prefs.GetFloat(revenueKey, 0f) + data.Revenue;
        string lastBatch = prefs.GetString(timeKey, FormatTime(Now()));
        if (CheckConditionDay(lastBatch, MAX_DAY_SEND_REVENUE) || total >= MIN_REVENUE_TO_SEND)
        {
            AnalyticsService.Current.LogEvent("ad_impression_threshold", Parameters(data, total));
            prefs.SetFloat(revenueKey, 0f);
            prefs.SetString(timeKey, FormatTime(Now()));
        }
        else
        {
            prefs.SetFloat(revenueKey, (float)total);
        }
    }

    /// <summary>
    /// True when <paramref name="stored"/> (a time written by this class) lies at least
    /// <paramref name="days"/> days before now, counted from the start of its day; with 1 day: now is
    /// on a later calendar day. An empty text is false; a text that does not read is true.
    /// </summary>
    public static bool CheckConditionDay(string stored, int days)
    {
        if (string.IsNullOrEmpty(stored)) return false;
        if (!TryParseTime(stored, out var time)) return true;
        return (Now() - time.Date).TotalDays >= days;
    }

    /// <summary>A local time as stored: the invariant round-trip text ("O"), which reads back exactly.</summary>
    public static string FormatTime(DateTime localTime) => localTime.ToString("O", CultureInfo.InvariantCulture);

    private static bool TryParseTime(string text, out DateTime time)
    {
        if (!DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)) return false;
        if (time.Kind == DateTimeKind.Utc) time = time.ToLocalTime();
        return true;
    }

    private static EventParameter[] Parameters(ImpressionData data, double value) =>
    [
        new("ad_platform", AdPlatform),
        new("ad_source", data.NetworkName ?? ""),
        new("ad_unit_name", data.AdUnitIdentifier ?? ""),
        new("currency", "USD"),
        new("value", value),
        new("placement", data.Placement ?? ""),
        new("country_code", data.CountryCode ?? ""),
        new("ad_format", data.AdType ?? ""),
    ];
}
