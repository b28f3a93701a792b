using System.Collections;
using PadHop.Engine;
using PadHop.Sdk.Ads;
using PadHop.Sdk.RemoteConfig;

/// <summary>
/// Starts the banner and app-open advert SDK once the consent flow allows adverts
/// (<see cref="Init"/>), loads a standard banner at the bottom of the game view, and, once the
/// remote configuration has been applied and its "OPEN_ADS_ENABLE" allows it, asks the shared
/// <see cref="AppOpenAdManager"/> for an app-open advert. Each time the game comes back from the
/// background it offers the app-open advert. Lives on a persistent object of the loading scene from
/// start-up and is started by the consent flow (<see cref="GDPR.bannerManager"/>). It links the
/// screens and the rewarded-video manager to the app-open advert: the loading screen's wait, and the
/// "own return" that follows the review flow or a rewarded video.
/// </summary>
public class BannerAdsManager : Behaviour, IAdsStarter
{
    /// <summary>Settings holding the banner's ad unit id and the test devices.</summary>
    public const string BannerUnitSetting = "ads.bannerUnitId";
    public const string TestDevicesSetting = "ads.testDeviceIds";

    /// <summary>The banner's ad unit id (a setting of the build).</summary>
    public string bannerAdId = "";
    /// <summary>The current banner.</summary>
    public IBannerAd? bannerView;

    private static IDisplayAdsService Ads => DisplayAdsService.Current;

    protected override void Awake()
    {
        if (bannerAdId.Length == 0) bannerAdId = Application.settings.Get(BannerUnitSetting, "");
        // Links already set (by a test, or a stand-in) are kept.
        ScreenLinks.ShowAppOpenAdIfAvailable ??= static () => AppOpenAdManager.Instance.ShowAdIfAvailable();
        ScreenLinks.MarkNextReturnAsOwn ??= static () => AppOpenAdManager.isJustPauseByMediation = true;
        AdsManager.SetJustPauseByMediation ??= static value => AppOpenAdManager.isJustPauseByMediation = value;
    }

    /// <summary>Hands itself to the consent flow when that has no banner manager yet (both start in the
    /// loading scene; the flow's first answer comes in a later frame, after every first frame).</summary>
    protected override void Start()
    {
        var consent = GDPR.Instance;
        if (RuntimeObjects.IsLive(consent) && consent!.bannerManager == null) consent.bannerManager = this;
    }

    /// <summary>Starts the SDK with the build's test devices; when it is ready, loads the banner and waits to load an app-open advert.</summary>
    public void Init()
    {
        Log.Info("Banner ads: starting the banner and app-open advert SDK");
        Ads.SetTestDeviceIds(Application.settings.GetList(TestDevicesSetting));
        Ads.Initialize(_ =>
        {
            if (!IsAlive(this)) return;
            StartCoroutine(LoadAppOpenAds());
            LoadBannerAd();
        });
    }

    /// <summary>Replaces the banner with a new standard banner at the bottom and loads it (no reload on failure).</summary>
    public void LoadBannerAd()
    {
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        var banner = Ads.CreateBanner(bannerAdId, AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += () => Log.Info("Banner view loaded an ad with response : " + banner.GetResponseInfo());
        banner.LoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        bannerView = banner;
        banner.Load(new AdRequest().AddExtra("collapsible", "bottom"));
    }

    /// <summary>Waits for the remote configuration, copies its "OPEN_ADS_ENABLE" and, when allowed, loads an app-open advert.</summary>
    public IEnumerator LoadAppOpenAds()
    {
        yield return new WaitUntil(static () => AnalyticsManager.instance is { remoteConfigInitialized: true });
        var value = RemoteConfigService.Current.GetValue("OPEN_ADS_ENABLE");
        bool enabled;
        try { enabled = value.BooleanValue; }
        catch (FormatException)
        {
            // A key without a value reads as false, as a missing boolean does in the configuration.
            Log.Warning("OPEN_ADS_ENABLE has no boolean value (" + value + "); app-open adverts are off");
            enabled = false;
        }
        Config.OPEN_ADS_ENABLE = enabled;
        Log.Info("OPEN_ADS_ENABLE: " + (enabled ? "True" : "False"));
        if (enabled) AppOpenAdManager.Instance.LoadAd();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        Log.Info("OnApplicationPause");
        AppOpenAdManager.Instance.ShowAdIfAvailable();
    }
}
