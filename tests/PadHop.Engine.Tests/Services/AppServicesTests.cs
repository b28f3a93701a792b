/*
 * Checks the services around the game: where data and content folders are found, how settings are
 * parsed, which links may be opened and how network reachability is judged. Folder resolution,
 * parsing and interface classification are called directly with made-up inputs, while other tests
 * start a runtime and read it through the static Application facade. That facade follows the
 * current runtime, so a test finishes with one runtime before it starts another.
 * RecordingUrlOpener takes the place of the system opener, so links are recorded and no browser
 * starts.
 */
using System.Net.NetworkInformation;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Services;

/// <summary>Records the links it is asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    /// <summary>
    /// Returning true reports success for whatever arrives, so a false result from OpenURL means
    /// the link was refused before it got here.
    /// </summary>
    public bool Open(string url) { Opened.Add(url); return true; }
}

public sealed class AppServicesTests
{
    /// <summary>
    /// The first usable source wins, and blank text counts as unset: an option of two spaces and an
    /// empty variable fall through to /xdg. The platform folder gets PadHop appended, but a folder
    /// named by the option or by PADHOP_DATA_DIR is used as it is. A relative XDG_DATA_HOME is
    /// ignored in favour of the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, HostPlatform, string> DataPaths => new()
    {
        // --data-dir, PADHOP_DATA_DIR, the platform variable, platform → expected
        { "/games/mine", "/env/dir", "/xdg", HostPlatform.Linux, "/games/mine" },
        { null, "/env/dir", "/xdg", HostPlatform.Linux, "/env/dir" },
        { "  ", "", "/xdg", HostPlatform.Linux, "/xdg/PadHop" },
        { null, null, null, HostPlatform.Linux, "/home/p/.local/share/PadHop" },
        { null, null, "relative/xdg", HostPlatform.Linux, "/home/p/.local/share/PadHop" },
        { null, null, "/roaming", HostPlatform.Windows, "/roaming/PadHop" },
        { null, null, null, HostPlatform.Windows, "/appdata/PadHop" },
        { null, null, null, HostPlatform.MacOS, "/home/p/Library/Application Support/PadHop" },
        { null, "/env/dir", null, HostPlatform.MacOS, "/env/dir" },
    };

    [Theory]
    [MemberData(nameof(DataPaths))]
    public void DataFolderComesFromTheOptionThenTheVariableThenThePlatform(string? option, string? padhopVar, string? platformVar, HostPlatform platform, string expected)
    {
        // Each platform variable answers only on its own platform, so a resolver that read APPDATA
        // on Linux would get null and the row would fail.
        string? Env(string name) => name switch
        {
            "PADHOP_DATA_DIR" => padhopVar,
            "XDG_DATA_HOME" when platform == HostPlatform.Linux => platformVar,
            "APPDATA" when platform == HostPlatform.Windows => platformVar,
            _ => null,
        };
        string actual = AppServices.ResolveDataPath(option, Env, platform, "/home/p", "/appdata");
        // Both sides go through GetFullPath so that the rows, written with forward slashes, also
        // compare equal on Windows, where separators and the drive are filled in.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(actual));
    }

    [Fact]
    public void ContentFolderIsTheOptionThenTheVariableThenTheRepositoryThenBesideTheProgram()
    {
        string repo = Path.Combine(Path.GetTempPath(), "padhop-repo-" + Guid.NewGuid().ToString("N"));
        string bin = Path.Combine(repo, "src", "Game", "bin");
        Directory.CreateDirectory(bin);
        try
        {
            Assert.Equal(Path.GetFullPath("/x/content"), AppServices.ResolveContentRoot("/x/content", "/env", bin));
            Assert.Equal(Path.GetFullPath("/env"), AppServices.ResolveContentRoot(null, "/env", bin));
            // This must run before the solution file is written: with no PadHop.slnx above bin,
            // the search ends at the content folder beside the program.
            Assert.Equal(Path.Combine(bin, "content"), AppServices.ResolveContentRoot(null, null, bin));
            // The file's presence marks the repository root. From src/Game/bin the search climbs
            // three levels to find it, and content is then taken from that root.
            File.WriteAllText(Path.Combine(repo, "PadHop.slnx"), "<Solution />");
            Assert.Equal(Path.Combine(repo, "content"), AppServices.ResolveContentRoot(null, null, bin));
        }
        finally { Directory.Delete(repo, true); }
    }

    [Fact]
    public void TheRuntimeFindsTheRepositorySettingsAndCreatesItsDataFolder()
    {
        using var t = new TestRuntime();
        Assert.True(Directory.Exists(t.DataDir));
        Assert.Equal(Path.GetFullPath(t.DataDir), Application.persistentDataPath);
        // The checks from here on read the real settings.json, so a change to its identifier,
        // store pattern, device list or app key format has to be matched here.
        Assert.True(File.Exists(Path.Combine(Application.contentPath, "settings.json")));
        Assert.Equal("com.padhop.game", Application.identifier);
        Assert.StartsWith("https://", Application.settings.StoreUrlPattern);
        Assert.Equal(3, Application.settings.GetList("ads.testDeviceIds").Count);
        Assert.Matches("^[0-9a-f]{9}$", Application.settings.Get("ads.mediationAppKey"));
    }

    [Fact]
    public void SettingsAreTypedWithADottedLookupForEverythingElse()
    {
        // The input has a comment and a trailing comma, which strict JSON rejects, so parsing it
        // at all shows that both are accepted.
        var s = AppSettings.Parse("""
            {
              // comments are allowed
              "identifier": "com.example.hop",
              "storeUrlPattern": "https://store.example.org/app/{0}",
              "ads": { "bannerUnitId": "unit-1", "rewarded": { "revenue": 0.0125, "enabled": true } },
              "list": ["a", 2, null],
            }
            """);
        Assert.Equal("com.example.hop", s.Identifier);
        Assert.Equal("https://store.example.org/app/{0}", s.StoreUrlPattern);
        // The input has no version, so this is the built-in default.
        Assert.Equal("1.0.0", s.Version);
        Assert.Equal("unit-1", s.Get("ads.bannerUnitId"));
        // Numbers and booleans come back as text in their JSON form, with a point as decimal
        // separator and lower-case true.
        Assert.Equal("0.0125", s.Get("ads.rewarded.revenue"));
        Assert.Equal("true", s.Get("ads.rewarded.enabled"));
        Assert.Null(s.Get("ads.missing"));
        Assert.Equal("fallback", s.Get("ads.missing", "fallback"));
        // The number becomes text and the null entry is dropped, so three entries give two. A
        // missing list gives an empty one, not null.
        Assert.Equal(new[] { "a", "2" }, s.GetList("list"));
        Assert.Empty(s.GetList("nothing"));
    }

    /// <summary>
    /// Each row breaks one key in one way: an identifier with spaces, one with an empty segment, a
    /// store pattern that is not a web address, and one without the {0} placeholder for the app id.
    /// </summary>
    [Theory]
    [InlineData("{\"identifier\": \"not an id\"}", "identifier")]
    [InlineData("{\"identifier\": \"com..x\"}", "identifier")]
    [InlineData("{\"storeUrlPattern\": \"javascript:alert({0})\"}", "storeUrlPattern")]
    [InlineData("{\"storeUrlPattern\": \"https://store.example.org/app\"}", "storeUrlPattern")]
    public void InvalidTypedSettingsFallBackToTheDefaultWithAWarning(string json, string key)
    {
        using var log = Log.Capture();
        var s = AppSettings.Parse(json);
        Assert.Equal(AppSettings.DefaultIdentifier, s.Identifier);
        Assert.Equal(AppSettings.DefaultStoreUrlPattern, s.StoreUrlPattern);
        // The key that is merely absent also takes its default, but silently; only the broken one
        // is logged, and the line names it.
        Assert.Single(log.Lines);
        Assert.Contains(key, log.Lines[0].Text);
    }

    [Fact]
    public void MissingOrMalformedSettingsFileGivesDefaultsWithOneLogLine()
    {
        using var c = new ContentFixture();
        using (var log = Log.Capture())
        {
            // The fixture has not written the file yet. A missing file gives the shared Defaults
            // instance itself, hence Same and not Equal.
            Assert.Same(AppSettings.Defaults, AppSettings.Load(Path.Combine(c.Root, "settings.json")));
            Assert.Single(log.Lines);
        }
        // The JSON is cut off after the colon. It has to be written before c.Rt is first read,
        // because that read builds the runtime over this folder.
        c.Write("settings.json", "{ \"identifier\": ");
        using (var log = Log.Capture())
        {
            // The runtime is created inside the capture, so the single line allowed covers its
            // whole start-up as well as the failed parse.
            Assert.Equal(AppSettings.DefaultIdentifier, c.Rt.App.Identifier);
            Assert.Single(log.Lines);
        }
    }

    /// <summary>
    /// Web links are normalised: outer spaces are trimmed, scheme and host become lower case, the
    /// path keeps its case and an inner space becomes %20. A market details link turns into the
    /// store's web page and carries over the id alone, so hl=en is lost. An empty or malformed id,
    /// another market action, another scheme, plain text, empty and null are refused.
    /// </summary>
    public static TheoryData<string?, string?> Links => new()
    {
        // asked → opened (null: refused)
        { "https://example.org/privacy", "https://example.org/privacy" },
        { "http://example.org/a b?x=1", "http://example.org/a%20b?x=1" },
        { " HTTPS://Example.org/Path ", "https://example.org/Path" },
        { "market://details?id=com.padhop.game", "https://play.example.com/store/apps/details?id=com.padhop.game" },
        { "market://details?id=com.other.app&hl=en", "https://play.example.com/store/apps/details?id=com.other.app" },
        { "market://details?id=com.x;rm -rf", null },
        { "market://details?id=", null },
        { "market://search?q=hop", null },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "mailto:someone@example.org", null },
        { "ftp://example.org/file", null },
        { "/usr/bin/xterm", null },
        { "--help", null },
        { "not a link", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OpenUrlAllowsOnlyWebAndMarketLinks(string? url, string? expected)
    {
        using var t = new TestRuntime();
        var opener = new RecordingUrlOpener();
        t.Rt.App.UrlOpener = opener;
        using var log = Log.Capture();
        bool opened = t.Rt.App.OpenURL(url);
        if (expected == null)
        {
            Assert.False(opened);
            Assert.Empty(opener.Opened);
            // A refusal gives exactly one warning and does not throw, even for a null link.
            Assert.Equal(1, log.Count(LogLevel.Warning));
        }
        else
        {
            Assert.True(opened);
            Assert.Equal(new[] { expected }, opener.Opened);
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void ReachabilityIsForcedOffByOfflineAndOverridableByTests()
    {
        using var c = new ContentFixture();
        // The inner block disposes the offline runtime before the online one is made, so
        // Application reads the intended runtime in each half.
        using (var offline = new TestRuntime())
        {
            // Offline outranks the override: the result stays NotReachable although the override
            // claims a local network.
            offline.Rt.App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        }
        // Only the fixture's folders are used; its own Rt is never touched, so no second runtime
        // is created. The finally below disposes this runtime before the fixture deletes the
        // folders.
        using var online = new Runtime(new RuntimeOptions { DataDir = c.DataDir, ContentRoot = c.Root, Offline = false });
        try
        {
            var probed = Application.internetReachability;   // the real check: whatever this machine has, it must answer
            Assert.True(Enum.IsDefined(probed));
            online.App.ReachabilityOverride = NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
            online.App.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
        }
        finally { online.Dispose(); }
    }

    /// <summary>
    /// An interface counts only if it is up, its flag is true and it is neither loopback nor
    /// tunnel. Ethernet and Wi-Fi give the local network, mobile broadband (Wwanpp) the carrier
    /// network. When both are up the local network wins, even though the last row lists the mobile
    /// interface first.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus, bool)[], NetworkReachability> Interfaces => new()
    {
        { [], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up, true)], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Down, true)], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Up, false)], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Tunnel, OperationalStatus.Up, true)], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Up, true)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, true)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { [(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, true), (NetworkInterfaceType.Ethernet, OperationalStatus.Up, true)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void ReachabilityClassifiesTheInterfacesThatAreUp((NetworkInterfaceType, OperationalStatus, bool)[] interfaces, NetworkReachability expected)
    {
        var infos = interfaces.Select(i => new NetworkProbe.InterfaceInfo(i.Item1, i.Item2, i.Item3));
        Assert.Equal(expected, NetworkProbe.Classify(infos));
    }

    /// <summary>
    /// Loopback, link-local (169.254.x.x and fe80::) and the unspecified address do not count.
    /// Private ranges such as 192.168.x.x and 10.x.x.x do, since a router can forward them beyond
    /// the link.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.20", false)]
    [InlineData("fe80::1", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.5", true)]
    [InlineData("2001:db8::5", true)]
    public void OnlyAddressesBeyondTheLinkCountAsRoutable(string address, bool routable) =>
        Assert.Equal(routable, NetworkProbe.IsRoutable(System.Net.IPAddress.Parse(address)));

    [Fact]
    public void ApplicationFacadeReadsTheCurrentRuntime()
    {
        using var t = new TestRuntime();
        bool quit = false;
        t.Rt.QuitRequested += () => quit = true;
        Application.targetFrameRate = 60;
        // Written through the static facade and read back from the runtime's own clock, which
        // shows that both reach the same object.
        Assert.Equal(60, t.Rt.Clock.targetFrameRate);
        Assert.True(Application.isPlaying);
        Assert.Contains(Application.platform, new[] { "Linux", "Windows", "MacOS" });
        Assert.Equal("1.0.0", Application.version);
        var opener = new RecordingUrlOpener();
        t.Rt.App.UrlOpener = opener;
        // The id comes from the loaded settings, so the expected address below depends on the
        // identifier in settings.json.
        Application.OpenURL("market://details?id=" + Application.identifier);
        Assert.Equal("https://play.example.com/store/apps/details?id=com.padhop.game", Assert.Single(opener.Opened));
        Application.Quit();
        // Quit raises QuitRequested before it returns, so the flag can be read straight away
        // without running a frame.
        Assert.True(quit);
    }
}
