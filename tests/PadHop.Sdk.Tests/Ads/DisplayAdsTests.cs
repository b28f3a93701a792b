/*
 * Runs banner and app-open adverts in a headless runtime and checks their events, their place on
 * the screen and how they take the foreground from the game. Each test creates its OverlayRuntime
 * before it asks for the current service, then steps frames or seconds by hand, because loads
 * answer only as that time passes. Event handlers write into the runtime's Trace, where its probe
 * also puts the focus and pause messages, so comparing one list checks the order of both.
 */
using PadHop.Engine;
using PadHop.Sdk.Ads;

namespace PadHop.Sdk.Tests.Ads;

public sealed class DisplayAdsTests
{
    /// <summary>
    /// Attaches the handlers before handing the banner back, not yet loading, so the caller's Load
    /// cannot raise an event that the trace misses.
    /// </summary>
    private static IBannerAd Banner(OverlayRuntime o, DisplayAdsService ads, string unit = "test-publisher-000000000000/1000000001")
    {
        var banner = ads.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += () => o.Trace.Add("loaded");
        banner.LoadFailed += e => o.Trace.Add("loadFailed:" + e.Code);
        banner.ImpressionRecorded += () => o.Trace.Add("impression");
        banner.Paid += v => o.Trace.Add($"paid:{v.ValueMicros}{v.CurrencyCode}");
        banner.Clicked += () => o.Trace.Add("clicked");
        return banner;
    }

    [Fact]
    public void InitialisationAnswersInALaterFrameAndTestDevicesAreChecked()
    {
        using var o = new OverlayRuntime();
        var ads = (DisplayAdsService)DisplayAdsService.Current;
        int answers = 0;
        ads.Initialize(s => { Assert.True(s.Ready); answers++; });
        // The answer does not come from inside Initialize: the flag is still false here and turns
        // true with the next frame, so callers must not rely on it straight after the call.
        Assert.False(ads.IsInitialized);
        o.Frames(1);
        Assert.True(ads.IsInitialized);
        Assert.Equal(1, answers);

        ads.SetTestDeviceIds(["0123456789abcdef0123456789ABCDEF", "not-a-device", "0123"]);
        // Only the first entry has 32 hexadecimal digits, in either case; the second holds other
        // characters and the third has just four digits. Bad entries are dropped and the good one
        // keeps its spelling.
        Assert.Equal(["0123456789abcdef0123456789ABCDEF"], ads.TestDeviceIds);
    }

    [Fact]
    public void ABannerLoadsAfterTheLoadTimeAsAStripAtTheBottomAndCanBeHiddenAndDestroyed()
    {
        using var o = new OverlayRuntime("""{ "ads": { "revenue": 0.002 } }""");
        var ads = (DisplayAdsService)DisplayAdsService.Current;
        var banner = Banner(o, ads);
        banner.Load(new AdRequest().AddExtra("collapsible", "bottom"));
        // The load time lies between 0.9 and 1.1 seconds: nothing has happened here, and the 0.2
        // seconds below bring the banner up.
        o.Seconds(0.9);
        Assert.Empty(o.Trace);
        Assert.False(o.OnScreen(BannerAd.StripName));

        o.Seconds(0.2);
        // The revenue of 0.002 is reported in millionths: 0.002 × 1,000,000 = 2000. The banner
        // counts as seen and paid as soon as it loads, without a call to Show.
        Assert.Equal(["loaded", "impression", "paid:2000USD"], o.Trace);
        Assert.True(banner.IsLoaded && banner.IsVisible);
        var strip = (RectTransform)o.Find(BannerAd.StripName)!.transform;
        var rect = strip.GetWorldRect();
        // Screen y runs upwards, so a strip at the bottom has its lower edge at 0.
        Assert.Equal(0f, rect.yMin, 0.01f);
        Assert.Equal(Screen.width / 2f, rect.center.X, 0.5f);
        // The width is 960 units of a 1080-unit layout, scaled to the screen: 960 pixels on a
        // screen 1080 wide, 480 on one 540 wide.
        Assert.Equal(960f / 1080f * Screen.width, rect.width, 0.5f);
        Assert.Equal("ad_banner", strip.GetComponent<Image>()!.sprite?.name);
        Assert.Contains("collapsible: bottom", banner.GetResponseInfo()!.ToString());

        o.Click(BannerAd.StripName);
        Assert.Contains("clicked", o.Trace);

        // Hiding keeps the loaded advert, so Show brings the strip back at once, with no frame
        // stepped and no new load.
        banner.Hide();
        Assert.False(banner.IsVisible);
        Assert.False(o.OnScreen(BannerAd.StripName));
        banner.Show();
        Assert.True(o.OnScreen(BannerAd.StripName));

        banner.Destroy();
        o.Frames(1);
        Assert.False(o.OnScreen(BannerAd.StripName));
        // A destroyed banner ignores Load: two seconds are well past the load time, yet the trace
        // still has its one "loaded".
        banner.Load(new AdRequest());
        o.Seconds(2);
        Assert.Single(o.Trace, "loaded");
    }

    /// <summary>
    /// The first row has a good unit but banners switched off, which gives 3; the second has
    /// default settings and an empty unit, which gives 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "bannerEnabled": false } }""", "test-publisher-000000000000/1000000001", 3)]
    [InlineData(null, "", 1)]
    public void ABannerThatCannotFillReportsItsErrorAndShowsNothing(string? settings, string unit, int code)
    {
        using var o = new OverlayRuntime(settings);
        var banner = Banner(o, (DisplayAdsService)DisplayAdsService.Current, unit);
        banner.Load(new AdRequest());
        o.Seconds(1.5);
        // Comparing the whole trace also rules out a stray "loaded", "impression" or "paid" beside
        // the failure.
        Assert.Equal(["loadFailed:" + code], o.Trace);
        Assert.False(banner.IsLoaded);
        Assert.False(o.OnScreen(BannerAd.StripName));
    }

    /// <summary>Loads an app-open advert and wires its events into the trace.</summary>
    private static IAppOpenAd? LoadAppOpen(OverlayRuntime o, out AdError? error)
    {
        IAppOpenAd? loaded = null;
        AdError? failed = null;
        DisplayAdsService.Current.LoadAppOpenAd("test-publisher-000000000000/1000000002", AdOrientation.Portrait, new AdRequest(),
            (ad, e) => { loaded = ad; failed = e; });
        // The callback fills both locals while these frames run, so they can be read only
        // afterwards. The advert's own events are attached after that, in time for the caller's
        // Show.
        o.Seconds(1.1);
        error = failed;
        if (loaded == null) return null;
        loaded.FullScreenContentOpened += () => o.Trace.Add("opened");
        loaded.ImpressionRecorded += () => o.Trace.Add("impression");
        loaded.Paid += _ => o.Trace.Add("paid");
        loaded.FullScreenContentClosed += () => o.Trace.Add("closed");
        loaded.FullScreenContentFailed += e => o.Trace.Add("failed:" + e.Code);
        return loaded;
    }

    [Fact]
    public void AnAppOpenAdvertCoversTheGameUntilContinueAndShowsOnlyOnce()
    {
        using var o = new OverlayRuntime();
        var ad = LoadAppOpen(o, out _)!;
        Assert.True(ad.CanShowAd);
        // As the game's banner manager does: every resume asks for the app-open advert again.
        var resume = new GameObject("resumeShows").AddComponent<ShowOnResume>();
        EngineObject.DontDestroyOnLoad(resume);
        resume.Ad = ad;

        // Show uses the advert up at once: CanShowAd is false before any frame has run.
        ad.Show();
        Assert.False(ad.CanShowAd);
        o.Frames(1);
        Assert.True(o.OnScreen(AppOpenAd.ContinueButtonName));
        Assert.Equal("ad_creative_1", o.Find(AppOpenAd.CreativeName)!.GetComponent<Image>()!.sprite?.name);
        // The loading screen moves on to the home scene behind the advert.
        o.Rt.Scenes.Register("Home", _ => new GameObject("homeScreen"));
        // The overlay has to outlive the change of scene, and stays until the player clicks,
        // however long that takes.
        SceneManager.LoadScene("Home");
        o.Seconds(3);
        Assert.True(o.OnScreen("homeScreen"));
        Assert.True(o.OnScreen(AppOpenAd.ContinueButtonName));

        o.Click(AppOpenAd.ContinueButtonName);
        o.Frames(3);
        // The game gets focus and pause back before "closed" is raised. The resume message makes
        // ShowOnResume call Show on the used advert; that is refused with code 4, reported after
        // "closed", and opens nothing.
        Assert.Equal(["focus:False", "pause:True", "opened", "impression", "paid", "focus:True", "pause:False", "closed", "failed:4"], o.Trace);
        Assert.False(o.OnScreen(AppOpenAd.CanvasName));
    }

    [Fact]
    public void AnAppOpenAdvertThatDoesNotFillAnswersWithTheError()
    {
        using var o = new OverlayRuntime("""{ "ads": { "appOpenEnabled": false } }""");
        Assert.Null(LoadAppOpen(o, out var error));
        Assert.Equal(DisplayAdsService.ErrorNoFill, error!.Code);
    }

    [Fact]
    public void AnAppOpenAdvertCannotCoverARewardedVideo()
    {
        using var o = new OverlayRuntime();
        var rewarded = AdMediationService.Current;
        // Started before the app-open load, so that the 1.1 seconds stepped there load the
        // rewarded video as well.
        rewarded.Init("a1b2c3d4e");
        var ad = LoadAppOpen(o, out _)!;
        o.Trace.Clear();
        rewarded.ShowRewardedVideo();
        o.Frames(1);
        ad.Show();
        o.Frames(1);
        // The one focus and pause pair belongs to the rewarded video. The refused advert adds only
        // its failure, with no "opened" and no second pause.
        Assert.Equal(["focus:False", "pause:True", "failed:5"], o.Trace);
        Assert.False(o.OnScreen(AppOpenAd.ContinueButtonName));
        Assert.True(o.OnScreen(RewardedOverlay.CloseButtonName));
    }

    /// <summary>
    /// Asks for the advert on each return to the foreground, and does nothing while Ad is null.
    /// </summary>
    private sealed class ShowOnResume : Behaviour
    {
        public IAppOpenAd? Ad;

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) Ad?.Show();
        }
    }
}
