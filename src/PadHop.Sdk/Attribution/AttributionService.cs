using System.Globalization;
using System.Text;
using PadHop.Engine;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Attribution;

/// <summary>The mediation platforms the attribution SDK knows for advert revenue.</summary>
public enum MediationNetwork
{
    /// <summary>A mediation platform it has no entry for.</summary>
    Custom,
    /// <summary>The game's rewarded-video mediation SDK (PadHop.Sdk.Ads).</summary>
    DesktopMediation,
}

/// <summary>One advert impression's revenue as the attribution SDK takes it.</summary>
public sealed record AdRevenueData(string MonetizationNetwork, MediationNetwork MediationNetwork, string Currency, double Revenue);

/// <summary>The attribution SDK: named events and advert revenue. Call it on the main thread.</summary>
public interface IAttributionService
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? values = null);

    void LogAdRevenue(AdRevenueData revenue, IReadOnlyDictionary<string, string>? additionalParameters = null);
}

/// <summary>The desktop attribution SDK: each call writes one log line ("Attribution: …") and nothing else.</summary>
public sealed class AttributionService : IAttributionService
{
    private static readonly RuntimeSlot<IAttributionService> Slot = new();

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static IAttributionService Current
    {
        get => Slot.Get(static _ => new AttributionService());
        set => Slot.Set(value);
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? values = null)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Attribution: event without a name ignored");
            return;
        }
        Log.Info("Attribution: event " + name + Format(values));
    }

    public void LogAdRevenue(AdRevenueData revenue, IReadOnlyDictionary<string, string>? additionalParameters = null)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Attribution: ad revenue {revenue.Revenue:R} {revenue.Currency} from {revenue.MonetizationNetwork} via {revenue.MediationNetwork}")
            + Format(additionalParameters));
    }

    private static string Format(IReadOnlyDictionary<string, string>? values)
    {
        if (values == null || values.Count == 0) return "";
        var b = new StringBuilder(" {");
        bool first = true;
        foreach (var (k, v) in values)
        {
            if (!first) b.Append(", ");
            b.Append(k).Append('=').Append(v);
            first = false;
        }
        return b.Append('}').ToString();
    }
}
