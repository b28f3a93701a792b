using System.Text.Json;

namespace PadHop.Engine;

/// <summary>
/// The build's settings, read from content/settings.json: the application identifier, product
/// name and version, the store page pattern for market links, the remote configuration URL, and
/// any other value (advert keys, unit ids …) through <see cref="Get(string)"/> by dotted path,
/// for example <c>Get("ads.bannerUnitId")</c>. A missing or malformed file gives the defaults
/// below with one log line.
/// </summary>
public sealed class AppSettings
{
    public const string DefaultIdentifier = "com.padhop.game";
    public const string DefaultStoreUrlPattern = "https://play.example.com/store/apps/details?id={0}";

    private readonly Dictionary<string, string> _scalars;
    private readonly Dictionary<string, string[]> _lists;

    /// <summary>The application's package identifier (reverse domain form).</summary>
    public string Identifier { get; }
    public string ProductName { get; }
    public string Version { get; }
    /// <summary>Web address of a store page; "{0}" is replaced by the application identifier.</summary>
    public string StoreUrlPattern { get; }
    /// <summary>Where remote configuration is fetched from (empty when none).</summary>
    public string RemoteConfigUrl { get; }

    private AppSettings(Dictionary<string, string> scalars, Dictionary<string, string[]> lists)
    {
        _scalars = scalars;
        _lists = lists;
        Identifier = Valid("identifier", IsIdentifier, DefaultIdentifier);
        ProductName = Valid("productName", static s => s.Length > 0, "PadHop");
        Version = Valid("version", static s => s.Length > 0, "1.0.0");
        StoreUrlPattern = Valid("storeUrlPattern", IsStorePattern, DefaultStoreUrlPattern);
        RemoteConfigUrl = Get("remoteConfigUrl") ?? "";
    }

    /// <summary>The defaults, as if settings.json were empty.</summary>
    public static AppSettings Defaults { get; } = new(new(), new());

    /// <summary>A scalar setting (text, number or true/false, as written) by dotted path, or null.</summary>
    public string? Get(string key) => _scalars.TryGetValue(key, out var v) ? v : null;

    /// <summary>A scalar setting by dotted path, or <paramref name="fallback"/>.</summary>
    public string Get(string key, string fallback) => Get(key) ?? fallback;

    /// <summary>An array setting's items (scalars, as written) by dotted path; empty when absent.</summary>
    public IReadOnlyList<string> GetList(string key) => _lists.TryGetValue(key, out var v) ? v : Array.Empty<string>();

    /// <summary>Reads <paramref name="path"/>; a missing or malformed file gives <see cref="Defaults"/> and one log line.</summary>
    public static AppSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Settings: {path} not found; using defaults");
            return Defaults;
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: cannot read {path}: {e.Message}; using defaults");
            return Defaults;
        }
    }

    /// <summary>Parses settings from JSON text; throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static AppSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("settings must be a JSON object");
        var scalars = new Dictionary<string, string>(StringComparer.Ordinal);
        var lists = new Dictionary<string, string[]>(StringComparer.Ordinal);
        Flatten(doc.RootElement, "", scalars, lists);
        return new AppSettings(scalars, lists);
    }

    private static void Flatten(JsonElement obj, string prefix, Dictionary<string, string> scalars, Dictionary<string, string[]> lists)
    {
        foreach (var p in obj.EnumerateObject())
        {
            string key = prefix + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(p.Value, key + ".", scalars, lists);
                    break;
                case JsonValueKind.Array:
                    var items = new List<string>();
                    foreach (var item in p.Value.EnumerateArray())
                        if (Scalar(item) is string s) items.Add(s);
                    lists[key] = items.ToArray();
                    break;
                default:
                    if (Scalar(p.Value) is string v) scalars[key] = v;
                    break;
            }
        }
    }

    private static string? Scalar(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };

    private string Valid(string key, Func<string, bool> ok, string fallback)
    {
        var v = Get(key);
        if (v == null) return fallback;
        if (ok(v)) return v;
        Log.Warning($"Settings: '{key}' = \"{v}\" is not valid; using \"{fallback}\"");
        return fallback;
    }

    /// <summary>A reverse-domain package identifier such as "com.example.game".</summary>
    public static bool IsIdentifier(string s)
    {
        var parts = s.Split('.');
        if (parts.Length < 2) return false;
        foreach (var part in parts)
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (char c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    private static bool IsStorePattern(string s) =>
        s.Contains("{0}", StringComparison.Ordinal)
        && Uri.TryCreate(s.Replace("{0}", "x", StringComparison.Ordinal), UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}
