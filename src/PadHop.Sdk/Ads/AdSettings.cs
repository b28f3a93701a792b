using System.Globalization;
using PadHop.Engine;

namespace PadHop.Sdk.Ads;

/// <summary>How the test rewarded videos behave (setting "ads.rewardedMode").</summary>
public enum RewardedMode
{
    /// <summary>A video is available after the load time, plays its countdown and pays when closed after it.</summary>
    Normal,
    /// <summary>No video ever becomes available.</summary>
    NoFill,
    /// <summary>Videos become available, but showing one fails.</summary>
    FailShow,
    /// <summary>Videos show, then close by themselves halfway through the countdown, without reward.</summary>
    CloseEarly,
}

/// <summary>In which order a rewarded video that was watched to the end reports its reward and its closing
/// (setting "ads.rewardOrder"); both happen in real SDKs.</summary>
public enum RewardOrder
{
    /// <summary>"rewarded", then "closed", in the frame the advert closes.</summary>
    RewardedThenClosed,
    /// <summary>"closed" in the frame the advert closes, "rewarded" in the next frame.</summary>
    ClosedThenRewarded,
}

/// <summary>
/// The test-advert settings of the build, read from the "ads" section of content/settings.json:
/// <c>rewardedMode</c> ("normal", "nofill", "failshow", "closeearly"), <c>rewardOrder</c>
/// ("rewardedThenClosed", "closedThenRewarded"), <c>loadSeconds</c> (1), <c>countdownSeconds</c> (5),
/// <c>revenue</c> in US dollars per impression (0.012), <c>country</c> ("US"),
/// <c>consentRequired</c> (false), <c>consentUpdateFails</c> (false), <c>bannerEnabled</c> (true)
/// and <c>appOpenEnabled</c> (true). A missing value takes its default; a value that does not read
/// takes its default with a warning. Services copy these when they are created; tests may replace
/// a service's copy.
/// </summary>
public sealed record AdSettings
{
    public RewardedMode RewardedMode { get; init; } = RewardedMode.Normal;
    public RewardOrder RewardOrder { get; init; } = RewardOrder.RewardedThenClosed;
    /// <summary>Real seconds from a load request to the advert being available.</summary>
    public double LoadSeconds { get; init; } = 1;
    /// <summary>Real seconds a rewarded video must play before closing it pays.</summary>
    public double CountdownSeconds { get; init; } = 5;
    /// <summary>Revenue of one impression in US dollars.</summary>
    public double Revenue { get; init; } = 0.012;
    /// <summary>Country code reported with impressions.</summary>
    public string Country { get; init; } = "US";
    /// <summary>Whether the player must be asked for consent before adverts.</summary>
    public bool ConsentRequired { get; init; }
    /// <summary>Makes the consent information update fail (as without network).</summary>
    public bool ConsentUpdateFails { get; init; }
    /// <summary>When false, banners never fill.</summary>
    public bool BannerEnabled { get; init; } = true;
    /// <summary>When false, app-open adverts never fill.</summary>
    public bool AppOpenEnabled { get; init; } = true;

    /// <summary>Every value at its default.</summary>
    public static AdSettings Default { get; } = new();

    /// <summary>Reads the "ads" section of <paramref name="settings"/>.</summary>
    public static AdSettings From(AppSettings settings)
    {
        var d = Default;
        return new AdSettings
        {
            RewardedMode = SettingReader.Enum(settings, "ads.rewardedMode", d.RewardedMode),
            RewardOrder = SettingReader.Enum(settings, "ads.rewardOrder", d.RewardOrder),
            LoadSeconds = SettingReader.Seconds(settings, "ads.loadSeconds", d.LoadSeconds),
            CountdownSeconds = SettingReader.Seconds(settings, "ads.countdownSeconds", d.CountdownSeconds),
            Revenue = SettingReader.Number(settings, "ads.revenue", d.Revenue, 0, 1000),
            Country = SettingReader.Country(settings, "ads.country", d.Country),
            ConsentRequired = SettingReader.Bool(settings, "ads.consentRequired", d.ConsentRequired),
            ConsentUpdateFails = SettingReader.Bool(settings, "ads.consentUpdateFails", d.ConsentUpdateFails),
            BannerEnabled = SettingReader.Bool(settings, "ads.bannerEnabled", d.BannerEnabled),
            AppOpenEnabled = SettingReader.Bool(settings, "ads.appOpenEnabled", d.AppOpenEnabled),
        };
    }
}

/// <summary>Typed reads of settings with a default and a warning for values that do not read.</summary>
internal static class SettingReader
{
    public static bool Bool(AppSettings s, string key, bool fallback)
    {
        var v = s.Get(key);
        if (v == null) return fallback;
        if (bool.TryParse(v, out bool b)) return b;
        return Bad(key, v, fallback);
    }

    public static double Number(AppSettings s, string key, double fallback, double min, double max)
    {
        var v = s.Get(key);
        if (v == null) return fallback;
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d >= min && d <= max) return d;
        return Bad(key, v, fallback);
    }

    /// <summary>A duration in seconds, from 0 to an hour.</summary>
    public static double Seconds(AppSettings s, string key, double fallback) => Number(s, key, fallback, 0, 3600);

    /// <summary>An enumeration member by name, ignoring case ("nofill" reads as NoFill).</summary>
    public static T Enum<T>(AppSettings s, string key, T fallback) where T : struct, Enum
    {
        var v = s.Get(key);
        if (v == null) return fallback;
        var name = v.Trim();
        // Numbers are refused: "2" would otherwise read as the third member.
        if (name.Length > 0 && char.IsAsciiLetter(name[0]) && System.Enum.TryParse(name, ignoreCase: true, out T e)) return e;
        return Bad(key, v, fallback);
    }

    /// <summary>A two-letter country code, upper-cased.</summary>
    public static string Country(AppSettings s, string key, string fallback)
    {
        var v = s.Get(key);
        if (v == null) return fallback;
        v = v.Trim();
        if (v.Length == 2 && char.IsAsciiLetter(v[0]) && char.IsAsciiLetter(v[1])) return v.ToUpperInvariant();
        return Bad(key, v, fallback);
    }

    private static T Bad<T>(string key, string value, T fallback)
    {
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Settings: '{key}' = \"{value}\" is not valid; using {fallback}"));
        return fallback;
    }
}
