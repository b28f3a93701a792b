/*
 * Follows the consent flow from launch to the start of the advert SDKs, for consent not needed,
 * accepted, refused and failed to update. Launch sets up the consent service, loads a scene with
 * the game's services, puts a counting fake in place of the banner manager and runs the first
 * frames. The tests then click the dialog's buttons and let more than four seconds pass, because
 * the video SDK starts that long after the banner one. The last two cover a duplicate consent
 * object and the social SDK.
 */
using PadHop.Engine;
using PadHop.Game.Tests.economy;
using PadHop.Sdk.Ads;
using PadHop.Sdk.Consent;
using PadHop.Sdk.Social;

namespace PadHop.Game.Tests.ads;

public class ConsentTests
{
    /// <summary>
    /// Counts starts, so a test can tell "not started" from "started twice".
    /// </summary>
    private sealed class FakeBanner : IAdsStarter
    {
        public int Inits;
        public void Init() => Inits++;
    }

    /// <summary>Runs the consent flow of a launch with the desktop consent SDK set as given.</summary>
    private static (GDPR gdpr, FakeBanner banner) Launch(EconomyFlow e, bool required, bool updateFails = false)
    {
        // The settings have to be in place before the scene loads, because the flow reads them as
        // it runs.
        var consent = (ConsentService)ConsentService.Current;
        consent.Settings = AdSettings.Default with { ConsentRequired = required, ConsentUpdateFails = updateFails };
        var banner = new FakeBanner();
        e.Rt.Scenes.Register("Launch", _ => EconomyScene.AddServices());
        // Once Swap returns, GDPR.Instance is set but its flow has not had a frame yet; that gap
        // is where the fake banner goes in.
        Assert.True(e.Rt.Scenes.Swap("Launch"));
        GDPR.Instance!.bannerManager = banner; // before the flow's first frame
        e.F.Frames(3);
        return (GDPR.Instance!, banner);
    }

    /// <summary>
    /// Reads the file itself rather than the service's state, so it proves the choice was written;
    /// it throws if no file exists.
    /// </summary>
    private static string StoredChoice(EconomyFlow e) =>
        File.ReadAllText(Path.Combine(e.Rt.App.DataPath, ConsentService.FileName));

    [Fact]
    public void WithNoConsentNeededBothAdvertSdksStartBannerFirstAndVideosComeAfterFourSeconds()
    {
        using var e = new EconomyFlow();
        var (_, banner) = Launch(e, required: false);
        Assert.False(e.F.IsShown("btnConsentAccept"));
        Assert.Equal(1, banner.Inits);
        // The banner has started by now, but the videos are still inside their delay.
        Assert.Empty(e.Ads.Calls);
        e.F.Seconds(4.1f);
        Assert.Equal("Init a1b2c3d4e", e.Ads.Calls[0]);
        e.Ads.SetAvailable(true);
        Assert.True(AdsManager.instance!.IsRewardAd_Loaded);
        Assert.True(DisplayAdsService.Current.RaiseAdEventsOnMainThread);
    }

    [Fact]
    public void WhenConsentIsNeededTheDialogAsksAndAnAcceptanceStartsTheAdvertsAndIsKept()
    {
        using var e = new EconomyFlow();
        var (_, banner) = Launch(e, required: true);
        Assert.True(e.F.IsShown("btnConsentAccept"));
        // Longer than the delay of four seconds, so a start made without waiting for the answer
        // would show up here.
        e.F.Seconds(5f);
        Assert.Equal(0, banner.Inits);
        Assert.Empty(e.Ads.Calls);

        e.F.Click("btnConsentAccept");
        e.F.Frames(2);
        Assert.False(e.F.IsShown("btnConsentAccept"));
        Assert.Equal(1, banner.Inits);
        e.F.Seconds(4.1f);
        Assert.True(e.Ads.IsInitialized);
        Assert.Contains("\"accepted\"", StoredChoice(e));
        // A fresh service on the same runtime stands for the next launch: it can know the choice
        // just from what was stored.
        Assert.Equal(ConsentChoice.Accepted, new ConsentService(e.Rt).Choice); // the next launch asks no more
    }

    [Fact]
    public void APlayerWhoRefusesSeesNoAdvertInThisRunAndRewardedButtonsFindNoVideo()
    {
        using var e = new EconomyFlow();
        var (_, banner) = Launch(e, required: true);
        e.F.Click("btnConsentRefuse");
        // Waits past the video delay, so the empty call list means refused and not merely late.
        e.F.Seconds(6f);
        Assert.Equal(0, banner.Inits);
        Assert.Empty(e.Ads.Calls);
        Assert.Contains("\"refused\"", StoredChoice(e));

        int results = 0, closed = 0;
        AdsManager.instance!.ShowRewardAd_CallBack(RewardFor.SkipLevel, _ => results++, () => closed++);
        // The request ends through its close action with no result, so a rewarded button is
        // released although there is no video.
        Assert.Equal((0, 1), (results, closed));
        Assert.Equal(0, e.Ads.Shows);
    }

    /// <summary>
    /// Consent is required here, but the failed update means no dialog can ask; the flow logs the
    /// error and starts the adverts rather than stopping.
    /// </summary>
    [Fact]
    public void AFailedConsentUpdateStillStartsBothAdvertSdks()
    {
        using var e = new EconomyFlow();
        using var log = Log.Capture();
        var (_, banner) = Launch(e, required: true, updateFails: true);
        Assert.False(e.F.IsShown("btnConsentAccept"));
        Assert.Equal(1, banner.Inits);
        e.F.Seconds(4.1f);
        Assert.True(e.Ads.IsInitialized);
        Assert.True(log.Contains("vexlo:consentError "));
        // The two spaces before "end here" belong to the expected text.
        Assert.True(log.Contains("vexlo:consentError  end here"));
    }

    [Fact]
    public void ASecondConsentFlowArrivingLaterRemovesItselfAndTheFirstKeepsItsManagers()
    {
        using var e = new EconomyFlow();
        var (first, _) = Launch(e, required: false);
        e.Rt.Scenes.Register("Again", _ => new GameObject("GDPR").AddComponent<GDPR>());
        e.F.Enter("Again");
        // Gives the second object a frame to be gone before the remaining ones are counted.
        e.F.Frames(1);
        Assert.Same(first, GDPR.Instance);
        Assert.Same(AdsManager.instance, first.adManager);
        // The first object outlives the scene change, so finding a single one means the newcomer
        // was removed.
        Assert.Single(EngineObject.FindObjectsOfType<GDPR>());
    }

    [Fact]
    public void TheSocialSdkStartsAtOnceAndHidingTheGameStopsIt()
    {
        using var e = new EconomyFlow();
        Launch(e, required: false);
        var social = (SocialService)SocialService.Current;
        // True after Launch's three frames: unlike the video SDK, this one has no delay.
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);
        Assert.NotNull(SocialManager.instance);
        // The argument tells whether the game is visible, despite the method's name: false stops
        // time and true lets it run again.
        SocialManager.OnHideGame(false);
        Assert.Equal(0f, Time.timeScale);
        SocialManager.OnHideGame(true);
        Assert.Equal(1f, Time.timeScale);
    }
}
