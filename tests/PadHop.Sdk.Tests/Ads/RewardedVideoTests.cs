/*
 * Plays rewarded videos from loading to closing in a headless runtime and checks the order of
 * events, that one show pays at most once and that the game gets the foreground back. Started
 * wires the service's events into the runtime's Trace and calls Init; a good second later a video
 * is ready, and ShowRewardedVideo puts the overlay up by the next frame. Tests then click the
 * close button, let the time run out or remove the overlay. The probe's focus and pause messages
 * land in the same list. The last theory only reads settings and shows no advert.
 */
using PadHop.Engine;
using PadHop.Sdk.Ads;

namespace PadHop.Sdk.Tests.Ads;

public sealed class RewardedVideoTests
{
    /// <summary>
    /// The object name of the overlay's close button. If the two drift apart, Click throws, but the
    /// checks that the button is gone would pass without proving anything.
    /// </summary>
    private const string Close = "btnAdClose";

    /// <summary>A started SDK whose events go into the trace beside the game's focus and pause messages.</summary>
    private static AdMediationService Started(OverlayRuntime o, AdSettings? settings = null)
    {
        var ads = (AdMediationService)AdMediationService.Current;
        // Replaced before Init, so the first load already follows them; null keeps the settings
        // that the runtime read from its JSON.
        if (settings != null) ads.Settings = settings;
        ads.RewardedVideoOpened += () => o.Trace.Add("opened");
        ads.RewardedVideoStarted += () => o.Trace.Add("started");
        ads.ImpressionSucceeded += _ => o.Trace.Add("impression");
        ads.RewardedVideoAvailabilityChanged += a => o.Trace.Add("available:" + a);
        ads.RewardedVideoEnded += () => o.Trace.Add("ended");
        ads.RewardedVideoRewarded += p => o.Trace.Add("rewarded:" + p.Name);
        ads.RewardedVideoClosed += () => o.Trace.Add("closed");
        ads.RewardedVideoShowFailed += e => o.Trace.Add("failed:" + e.Code);
        ads.RewardedVideoClicked += _ => o.Trace.Add("clicked");
        // Comes last, so that no event of the first load is missed.
        ads.Init("a1b2c3d4e");
        return ads;
    }

    /// <summary>
    /// The third value is the number of seconds before the click on the close button, or null when
    /// the test does not click. With a countdown of five seconds, 5.5 is after its end and 2.0
    /// before it. The lists leave out "available:True", which the test checks by itself.
    /// </summary>
    public static TheoryData<RewardedMode, RewardOrder, double?, string[]> Flows => new()
    {
        // Watched to the end and closed: paid once, in either order, with the game back first.
        { RewardedMode.Normal, RewardOrder.RewardedThenClosed, 5.5,
            ["focus:False", "pause:True", "opened", "started", "impression", "available:False", "ended",
             "focus:True", "pause:False", "rewarded:DefaultRewardedVideo", "closed"] },
        { RewardedMode.Normal, RewardOrder.ClosedThenRewarded, 5.5,
            ["focus:False", "pause:True", "opened", "started", "impression", "available:False", "ended",
             "focus:True", "pause:False", "closed", "rewarded:DefaultRewardedVideo"] },
        // The player closes it before the countdown ends: nothing paid.
        { RewardedMode.Normal, RewardOrder.RewardedThenClosed, 2.0,
            ["focus:False", "pause:True", "opened", "started", "impression", "available:False",
             "focus:True", "pause:False", "closed"] },
        // The advert closes by itself halfway: nothing paid.
        { RewardedMode.CloseEarly, RewardOrder.RewardedThenClosed, null,
            ["focus:False", "pause:True", "opened", "started", "impression", "available:False",
             "focus:True", "pause:False", "closed"] },
        // The show fails: no overlay, the game never leaves the foreground.
        { RewardedMode.FailShow, RewardOrder.RewardedThenClosed, null, ["failed:520", "available:False"] },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void EveryFlowPaysOnceOrNotAtAllAndGivesTheScreenBack(RewardedMode mode, RewardOrder order, double? closeAt, string[] expected)
    {
        using var o = new OverlayRuntime();
        var ads = Started(o, AdSettings.Default with { RewardedMode = mode, RewardOrder = order });
        // Long enough for the first video to load. Clearing the trace below drops its
        // "available:True", so the one counted at the end must come from the next load.
        o.Seconds(1.1);
        Assert.True(ads.IsRewardedVideoAvailable);
        o.Trace.Clear();
        Time.timeScale = 0; // a game that stops its clock when paused: the advert counts real time

        ads.ShowRewardedVideo();
        o.Frames(1);
        // Rows without a close time either close by themselves or never open, so there is no
        // button to look for.
        if (closeAt is double t)
        {
            Assert.True(o.OnScreen(Close));
            o.Seconds(t);
            // The second tap lands where the button was. If closing ran twice, a second "closed"
            // or "rewarded" would break the exact list below.
            o.DoubleClick(Close);
        }
        // Covers both the advert that closes by itself halfway and the load of the next video.
        o.Seconds(6);

        Assert.Equal(expected, o.Trace.Where(e => e != "available:True").ToArray());
        Assert.False(o.OnScreen(Close));
        Assert.False(o.OnScreen(RewardedOverlay.CanvasName));
        Assert.False(ads.IsShowing);
        // The next video loads after the advert is gone.
        Assert.Single(o.Trace, "available:True");
        Assert.True(ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void NoFillNeverOffersAVideoAndAShowFailsWithoutAnOverlay()
    {
        using var o = new OverlayRuntime("""{ "ads": { "rewardedMode": "nofill" } }""");
        var ads = Started(o);
        // Far longer than one load takes, so a video offered by a later attempt would be noticed.
        // The trace below holds nothing but the failure, so no availability event was raised
        // either.
        o.Seconds(70);
        Assert.False(ads.IsRewardedVideoAvailable);

        ads.ShowRewardedVideo();
        o.Frames(2);
        Assert.Equal(["failed:509"], o.Trace);
        Assert.False(o.OnScreen(Close));
    }

    [Fact]
    public void BeforeInitNothingIsAvailableAndAShowFails()
    {
        using var o = new OverlayRuntime();
        var ads = (AdMediationService)AdMediationService.Current;
        // Attached by hand, because Started would call Init.
        ads.RewardedVideoShowFailed += e => o.Trace.Add("failed:" + e.Code);
        o.Seconds(2);
        Assert.False(ads.IsRewardedVideoAvailable);
        ads.ShowRewardedVideo();
        o.Frames(1);
        // The code differs from the 509 given after Init when no video is loaded, so the two cases
        // can be told apart.
        Assert.Equal(["failed:508"], o.Trace);
    }

    [Fact]
    public void ShowingAgainDuringAShowOrFromTheClosedHandlerNeverPaysTwice()
    {
        using var o = new OverlayRuntime();
        var ads = Started(o, AdSettings.Default with { RewardOrder = RewardOrder.ClosedThenRewarded });
        // With this order the closed event comes before the reward, so the handler asks for
        // another show while the first one's reward is still due. That request must neither cancel
        // the reward nor double it.
        ads.RewardedVideoClosed += () => ads.ShowRewardedVideo("again");
        o.Seconds(1.1);
        ads.ShowRewardedVideo();
        o.Frames(1);
        ads.ShowRewardedVideo();
        // Takes the first show past its five-second countdown, so that closing it pays.
        o.Seconds(5.1);
        o.Click(Close);
        o.Seconds(3);

        // Single fails on none as well as on two, so the reward must be neither lost nor repeated.
        Assert.Single(o.Trace, e => e.StartsWith("rewarded:", StringComparison.Ordinal));
        Assert.Single(o.Trace, "closed");
        // One refusal while the first was showing, one from the closed handler (nothing loaded yet).
        Assert.Equal(["failed:510", "failed:509"], o.Trace.Where(e => e.StartsWith("failed:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheOverlayShowsTheCreativeCountdownAndBlocksTheGameBeneath()
    {
        using var o = new OverlayRuntime();
        var ads = Started(o, AdSettings.Default with { Revenue = 0.05, Country = "FR" });
        ImpressionData? impression = null;
        ads.ImpressionSucceeded += d => impression = d;
        // A game button filling the screen under the advert.
        var gameCanvas = GameObject.Create<RectTransform>("gameCanvas");
        gameCanvas.AddComponent<Canvas>();
        var gameButton = GameObject.Create<RectTransform>("gameButton", gameCanvas.transform);
        ((RectTransform)gameButton.transform).Stretch();
        gameButton.AddComponent<Image>();
        // Has to stay 0 while the advert is up and reach 1 after it closes; the second half proves
        // that the button works and was really blocked before.
        int gameClicks = 0;
        gameButton.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
        o.Seconds(1.1);

        ads.ShowRewardedVideo("shop_skin");
        o.Frames(1);
        var creative = o.Find(RewardedOverlay.CreativeName)!.GetComponent<Image>()!;
        Assert.Equal("ad_creative_1", creative.sprite?.name);
        Assert.Equal("5", o.Find("adSeconds")!.GetComponent<Text>()!.text);
        o.Seconds(1.5);
        // After 1.5 of 5 seconds 3.5 are left; the text rounds up to 4, while the ring shows the
        // exact share, 3.5 / 5 = 0.7, or slightly less for the extra frame.
        Assert.Equal("4", o.Find("adSeconds")!.GetComponent<Text>()!.text);
        Assert.InRange(o.Find("adCountdown")!.GetComponent<Image>()!.fillAmount, 0.65f, 0.72f);

        o.Click(RewardedOverlay.CreativeName);
        o.ClickAt(new System.Numerics.Vector2(5, 5)); // the backdrop, beside the creative
        // The button fills the screen, so either click would have reached it if the creative or
        // the backdrop let clicks through.
        Assert.Equal(0, gameClicks);
        Assert.Contains("clicked", o.Trace);

        Assert.NotNull(impression);
        Assert.Equal("rewarded_video", impression.AdUnit);
        Assert.Equal("shop_skin", impression.Placement);
        Assert.Equal(0.05, impression.Revenue);
        Assert.Equal("FR", impression.Country);
        Assert.Contains("revenue: 0.05", impression.ToString());

        // Together with the 1.5 seconds above this passes the countdown, so the close pays, under
        // the placement name given to ShowRewardedVideo.
        o.Seconds(4);
        o.Click(Close);
        o.Click("gameButton");
        Assert.Equal(1, gameClicks);
        Assert.Contains("rewarded:shop_skin", o.Trace);
    }

    [Fact]
    public void AnOverlayRemovedFromOutsideClosesTheVideoAndGivesTheForegroundBack()
    {
        using var o = new OverlayRuntime();
        var ads = Started(o);
        o.Seconds(1.1);
        ads.ShowRewardedVideo();
        o.Frames(1);
        // Stands for anything but the advert itself removing its canvas. The frames that follow
        // let the service notice the loss and end the show, which it treats as closed without a
        // reward.
        EngineObject.Destroy(o.Find(RewardedOverlay.CanvasName));
        o.Frames(2);
        Assert.Equal(["pause:True", "pause:False"], o.Trace.Where(e => e.StartsWith("pause", StringComparison.Ordinal)));
        Assert.Contains("closed", o.Trace);
        Assert.DoesNotContain(o.Trace, e => e.StartsWith("rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWindowLosingFocusUnderTheAdvertNeverResumesTheGameTwice()
    {
        using var o = new OverlayRuntime();
        var ads = Started(o);
        o.Seconds(1.1);
        o.Trace.Clear();
        ads.ShowRewardedVideo();
        o.Frames(1);
        // The player switches to another window and back while the video plays.
        o.Rt.SetForeground(false);
        // The advert already holds the game in the background, so leaving and returning to the
        // window sends the game no message of its own.
        o.Rt.SetForeground(true);
        o.Seconds(5.1);
        o.Rt.SetForeground(false);
        o.Click(Close); // closed while the window has no focus: the game stays in the background
        static bool Message(string e) => e.StartsWith("focus", StringComparison.Ordinal) || e.StartsWith("pause", StringComparison.Ordinal);
        // Still only the first pair: the reward is paid at once, but the game is resumed only when
        // the window has focus again, as the second check shows.
        Assert.Equal(["focus:False", "pause:True"], o.Trace.Where(Message));
        Assert.Contains("rewarded:DefaultRewardedVideo", o.Trace);
        o.Rt.SetForeground(true);
        Assert.Equal(["focus:False", "pause:True", "focus:True", "pause:False"], o.Trace.Where(Message));
        Assert.True(o.Rt.IsForeground);
    }

    /// <summary>
    /// The first row mixes upper and lower case and expects "de" to become "DE"; a countdown of 0
    /// is valid. In the second, seven keys each hold something unusable, such as a number for an
    /// enum name or a negative time, and each costs one warning and falls back to its default.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "rewardedMode": "CloseEarly", "rewardOrder": "closedthenrewarded", "loadSeconds": 2.5, "countdownSeconds": 0, "revenue": 0.3, "country": "de", "consentRequired": true, "bannerEnabled": false } }""", false)]
    [InlineData("""{ "ads": { "rewardedMode": "sometimes", "rewardOrder": "1", "loadSeconds": -1, "countdownSeconds": "five", "revenue": "NaN", "country": "Germany", "consentRequired": "yes" } }""", true)]
    public void SettingsReadWithDefaultsForWhatDoesNotRead(string json, bool allDefaults)
    {
        using var t = new SdkTestRuntime(json);
        using var log = Log.Capture();
        var s = AdSettings.From(t.Rt.App.Settings);
        if (allDefaults)
        {
            Assert.Equal(AdSettings.Default, s);
            Assert.Equal(7, log.Count(LogLevel.Warning));
            return;
        }
        // Starts from the defaults and changes just the keys in the JSON, so a setting that is not
        // named there must keep its default.
        Assert.Equal(AdSettings.Default with
        {
            RewardedMode = RewardedMode.CloseEarly, RewardOrder = RewardOrder.ClosedThenRewarded, LoadSeconds = 2.5,
            CountdownSeconds = 0, Revenue = 0.3, Country = "DE", ConsentRequired = true, BannerEnabled = false,
        }, s);
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }
}
