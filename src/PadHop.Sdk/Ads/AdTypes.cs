using System.Globalization;
using System.Text;

namespace PadHop.Sdk.Ads;

/// <summary>Why an advert could not load or show: a numeric code and a description for the log.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Code}: {Description}");
}

/// <summary>A rewarded placement: its name and the reward it grants.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount)
{
    /// <summary>The placement used when the game names none.</summary>
    public static AdPlacement Default { get; } = new("DefaultRewardedVideo", "Reward", 1);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({RewardAmount} {RewardName})");
}

/// <summary>
/// One advert impression as the mediation SDK reports it for revenue: the advert unit
/// ("rewarded_video"), the network that served it and its instance, the placement, the country
/// and the revenue in US dollars with its precision. <see cref="ToString"/> gives the SDK's
/// text form.
/// </summary>
public sealed record ImpressionData
{
    public required string AuctionId { get; init; }
    /// <summary>The advert unit name: "rewarded_video", "interstitial" or "banner".</summary>
    public required string AdUnit { get; init; }
    /// <summary>Two-letter country code.</summary>
    public required string Country { get; init; }
    public required string Placement { get; init; }
    /// <summary>The network that served the advert.</summary>
    public required string AdNetwork { get; init; }
    /// <summary>The network instance that served it.</summary>
    public required string InstanceName { get; init; }
    public required string InstanceId { get; init; }
    /// <summary>Revenue of this impression in US dollars.</summary>
    public required double Revenue { get; init; }
    /// <summary>How the revenue was established ("BID" for a bidding price).</summary>
    public required string Precision { get; init; }
    /// <summary>Revenue of every impression of this run so far, this one included.</summary>
    public required double LifetimeRevenue { get; init; }

    public override string ToString()
    {
        var b = new StringBuilder("{");
        b.Append(CultureInfo.InvariantCulture, $"auctionId: {AuctionId}, adUnit: {AdUnit}, country: {Country}, placement: {Placement}, ");
        b.Append(CultureInfo.InvariantCulture, $"adNetwork: {AdNetwork}, instanceName: {InstanceName}, instanceId: {InstanceId}, ");
        b.Append(CultureInfo.InvariantCulture, $"revenue: {Revenue:R}, precision: {Precision}, lifetimeRevenue: {LifetimeRevenue:R}");
        return b.Append('}').ToString();
    }
}

/// <summary>How exact a paid value is.</summary>
public enum AdValuePrecision { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>What an impression of a banner or app-open advert earned, in millionths of the currency unit.</summary>
public sealed record AdValue(AdValuePrecision Precision, long ValueMicros, string CurrencyCode)
{
    public double Value => ValueMicros / 1_000_000.0;
}

/// <summary>A request for a banner or app-open advert, with the network extras it carries ("collapsible" = "bottom").</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds an extra parameter and returns the request (for chaining).</summary>
    public AdRequest AddExtra(string key, string value)
    {
        Extras[key] = value;
        return this;
    }
}

/// <summary>What the network answered for a loaded advert; <see cref="ToString"/> is its log text.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterName, string AdUnitId, IReadOnlyDictionary<string, string> Extras)
{
    public override string ToString()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{{ResponseId: {ResponseId}, Adapter: {AdapterName}, AdUnit: {AdUnitId}, Extras: {{");
        bool first = true;
        foreach (var (k, v) in Extras)
        {
            if (!first) b.Append(", ");
            b.Append(k).Append(": ").Append(v);
            first = false;
        }
        return b.Append("}}").ToString();
    }
}

/// <summary>A banner's size in density-independent points (a phone is about 360 points wide).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static AdSize Banner => new(320, 50);
    public static AdSize LargeBanner => new(320, 100);
    public static AdSize MediumRectangle => new(300, 250);
}

/// <summary>Where a banner sits in the game view.</summary>
public enum AdPosition { Bottom, Top }

/// <summary>The orientation an app-open advert is requested for.</summary>
public enum AdOrientation { Portrait, Landscape }

/// <summary>The outcome of starting the banner and app-open SDK.</summary>
public sealed record InitializationStatus(bool Ready, string Description);
