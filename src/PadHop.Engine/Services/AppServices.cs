using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PadHop.Engine;

/// <summary>The operating system family the game runs on.</summary>
public enum HostPlatform { Linux, Windows, MacOS }

/// <summary>
/// What the game knows about its host: the data folder (saves, logs, caches), the content folder,
/// the build's settings, links opened in the desktop browser and network reachability. One per
/// <see cref="Runtime"/>; the <see cref="Application"/> facade reads it.
/// </summary>
public sealed class AppServices
{
    /// <summary>Environment variable that names the data folder (the command line's --data-dir wins).</summary>
    public const string DataDirVariable = "PADHOP_DATA_DIR";
    /// <summary>Environment variable that names the content folder.</summary>
    public const string ContentDirVariable = "PADHOP_CONTENT_DIR";
    private const string AppFolder = "PadHop";

    private readonly bool _offline;
    private readonly NetworkProbe _probe = new();

    /// <summary>Folder for saves, logs and caches; created if missing.</summary>
    public string DataPath { get; }
    /// <summary>Folder holding settings.json, Resources/, levels/ …</summary>
    public string ContentRoot { get; }
    public AppSettings Settings { get; }
    /// <summary>The application's package identifier, from the settings.</summary>
    public string Identifier => Settings.Identifier;
    public HostPlatform Platform { get; } = CurrentPlatform();

    /// <summary>Opens accepted links; replace it to observe <see cref="OpenURL"/> (tests) or to change the browser.</summary>
    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>When set, <see cref="Reachability"/> reports this instead of probing (tests). --offline still wins.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public AppServices(RuntimeOptions options)
    {
        _offline = options.Offline;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        DataPath = ResolveDataPath(options.DataDir, Environment.GetEnvironmentVariable, Platform, home,
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        Directory.CreateDirectory(DataPath);
        ContentRoot = ResolveContentRoot(options.ContentRoot, Environment.GetEnvironmentVariable(ContentDirVariable), AppContext.BaseDirectory);
        Settings = AppSettings.Load(Path.Combine(ContentRoot, "settings.json"));
    }

    /// <summary>
    /// The data folder: the given folder, else $PADHOP_DATA_DIR, else the platform's per-user data
    /// folder + "PadHop" ($XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS).
    /// </summary>
    internal static string ResolveDataPath(string? dataDir, Func<string, string?> env, HostPlatform platform, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        var fromEnv = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        switch (platform)
        {
            case HostPlatform.Windows:
                var roaming = env("APPDATA");
                return Path.Combine(!string.IsNullOrEmpty(roaming) ? roaming : appData, AppFolder);
            case HostPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolder);
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = env("XDG_DATA_HOME");
                return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"), AppFolder);
        }
    }

    /// <summary>
    /// The content folder: the given folder, else $PADHOP_CONTENT_DIR, else content/ of the nearest
    /// folder above <paramref name="baseDir"/> that holds PadHop.slnx (a run from the repository),
    /// else content/ beside the program.
    /// </summary>
    internal static string ResolveContentRoot(string? contentRoot, string? fromEnv, string baseDir)
    {
        if (!string.IsNullOrWhiteSpace(contentRoot)) return Path.GetFullPath(contentRoot);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PadHop.slnx")))
                return Path.Combine(dir.FullName, "content");
        return Path.Combine(baseDir, "content");
    }

    /// <summary>
    /// Opens a link in the desktop's browser. Accepted: absolute http and https addresses, and
    /// "market://details?id=ID", which becomes the store page of <see cref="AppSettings.StoreUrlPattern"/>.
    /// Anything else is refused with a log line. The browser is started directly, never through
    /// a shell. Returns true when the link was handed to the opener and it reported success.
    /// </summary>
    public bool OpenURL(string? url)
    {
        var target = MapUrl(url, Settings.StoreUrlPattern, out var why);
        if (target == null)
        {
            Log.Warning($"OpenURL refused \"{url}\": {why}");
            return false;
        }
        return UrlOpener.Open(target);
    }

    /// <summary>The web address <paramref name="url"/> opens as, or null (with the reason) when refused.</summary>
    internal static string? MapUrl(string? url, string storePattern, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(url)) { why = "empty link"; return null; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { why = "not an absolute link"; return null; }
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                if (string.IsNullOrEmpty(uri.Host)) { why = "no host"; return null; }
                return uri.AbsoluteUri;
            case "market":
                var id = MarketId(uri);
                if (id == null) { why = "only market://details?id=<identifier> is supported"; return null; }
                var mapped = storePattern.Replace("{0}", Uri.EscapeDataString(id), StringComparison.Ordinal);
                if (!Uri.TryCreate(mapped, UriKind.Absolute, out var web) || (web.Scheme != "https" && web.Scheme != "http"))
                {
                    why = "the store pattern is not a web address";
                    return null;
                }
                return web.AbsoluteUri;
            default:
                why = $"scheme '{uri.Scheme}' is not allowed";
                return null;
        }
    }

    private static string? MarketId(Uri uri)
    {
        if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase) || uri.AbsolutePath is not ("" or "/")) return null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && pair[..eq] == "id")
            {
                var id = Uri.UnescapeDataString(pair[(eq + 1)..]);
                return AppSettings.IsIdentifier(id) ? id : null;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the machine can reach a network: unreachable when --offline was given, else the
    /// override, else a look at the network interfaces (refreshed at most once a second; no
    /// network traffic).
    /// </summary>
    public NetworkReachability Reachability =>
        _offline ? NetworkReachability.NotReachable : ReachabilityOverride ?? _probe.Current();

    private static HostPlatform CurrentPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostPlatform.MacOS
        : HostPlatform.Linux;
}

/// <summary>Opens a web address that <see cref="AppServices.OpenURL"/> accepted.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> (an absolute http or https address); false when it could not.</summary>
    bool Open(string url);
}

/// <summary>Starts the desktop's link opener (xdg-open, open or explorer) with the address as its only argument, without a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        string program = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process == null) throw new InvalidOperationException("no process started");
            Log.Info($"OpenURL {url}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"OpenURL could not start {program}: {e.Message}");
            return false;
        }
    }
}
