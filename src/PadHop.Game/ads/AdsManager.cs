using System.Collections;
using System.Globalization;
using PadHop.Engine;
using PadHop.Sdk.Ads;
using PadHop.Sdk.Analytics;
using PadHop.Sdk.Attribution;
using SdkImpression = PadHop.Sdk.Ads.ImpressionData;

/// <summary>The kind of advert an impression was for.</summary>
public enum AdType { interstitial = 0, video_rewarded = 1, banner = 2 }

/// <summary>One advert impression as the game's revenue reporting takes it.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    /// <summary>Revenue in US dollars.</summary>
    public double Revenue;
    /// <summary>The network instance that served the advert.</summary>
    public string AdType = "";
}

/// <summary>
/// The game's one entry point for rewarded videos. The consent flow calls <see cref="Init"/>, which
/// waits 4 s and then starts the mediation SDK; until then no video is available. A request
/// (<see cref="ShowRewardAd_CallBack"/>) shows a video when one is available — else it runs the
/// closed callback at once — and turns the SDK's events into one result: <see cref="RewardAd_CallBack"/>
/// gets SUCCESS when the video's reward is earned (whether the video closed before or after) and
/// FAIL when the show failed or availability dropped. SUCCESS reaches a request at most once.
/// While a video covers the game the game stands still (time scale 0), as on a phone, and runs again
/// when it closes. Every impression is reported to analytics, to attribution and, classified by
/// kind, to the revenue reporter. Lives on a persistent object; the newest copy is <see cref="instance"/>.
/// </summary>
public class AdsManager : Behaviour, IAdsStarter
{
    /// <summary>The live manager.</summary>
    public static AdsManager? instance;

    /// <summary>Seconds between the consent flow's call and the SDK's start.</summary>
    public const float InitDelaySeconds = 4f;

    /// <summary>Run when a rewarded video closes, or at once when none is available.</summary>
    public Action? ClosedAd_CallBack = static () => { };
    /// <summary>The reward result of the current request.</summary>
    public Action<ADS_CALLBACK_STATE> RewardAd_CallBack = static _ => { };

    /// <summary>Writes the app-open manager's "the next return is the game's own" flag (set by that manager).</summary>
    public static Action<bool>? SetJustPauseByMediation;
    /// <summary>Hands a classified impression to the revenue reporter (set by the reporter).</summary>
    public static Action<ImpressionData, AdType>? SendRevenueEvent;

    private IAdMediationService? sdk;
    private bool initStarted, rewardPaid, frozeTime;
    private float timeScaleBeforeVideo = 1f;
    private readonly Action<ADS_CALLBACK_STATE> noReward = static _ => { };

    private static IAdMediationService Mediation => AdMediationService.Current;

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        ScreenLinks.ShowRewardAd = ShowForScreens;
    }

    protected override void OnDestroy()
    {
        if (sdk != null) Unsubscribe(sdk);
        if (instance != this) return;
        instance = null;
        if (ScreenLinks.ShowRewardAd == (Action<RewardFor, Action<ADS_CALLBACK_STATE>>)ShowForScreens) ScreenLinks.ShowRewardAd = null;
    }

    private void ShowForScreens(RewardFor rewardFor, Action<ADS_CALLBACK_STATE> reward) => ShowRewardAd_CallBack(rewardFor, reward, null);

    /// <summary>Starts the SDK after <see cref="InitDelaySeconds"/>; only the first call counts.</summary>
    public void Init()
    {
        if (initStarted) return;
        initStarted = true;
        StartCoroutine(InitRoutine());
    }

    private IEnumerator InitRoutine()
    {
        yield return new WaitForSecondsRealtime(InitDelaySeconds);
        try
        {
            var s = Mediation;
            s.Init(Runtime.Current.App.Settings.Get("ads.mediationAppKey", "").Trim());
            s.SetConsent(true);
            s.SetMetaData("is_child_directed", "false");
            s.ValidateIntegration();
            Subscribe(s);
            sdk = s;
            Log.Info("AdsManager: mediation initialisation finished");
        }
        catch (Exception e)
        {
            Log.Error("AdsManager: mediation initialisation failed: " + e.Message);
        }
    }

    /// <summary>Whether the SDK has a rewarded video ready.</summary>
    public bool IsRewardAd_Loaded => sdk != null && sdk.IsRewardedVideoAvailable;

    /// <summary>Stores the callbacks (the closed one may be absent) and shows a rewarded video.</summary>
    public void ShowRewardAd_CallBack(RewardFor rewardFor, Action<ADS_CALLBACK_STATE> rewardCallback, Action? closedCallback)
    {
        ClosedAd_CallBack = closedCallback;
        RewardAd_CallBack = rewardCallback ?? noReward;
        ShowRewardedAd(rewardFor);
    }

    /// <summary>Shows a rewarded video if one is available; otherwise runs the closed callback (never the reward callback).</summary>
    public void ShowRewardedAd(RewardFor rewardFor)
    {
        if (IsRewardAd_Loaded)
        {
            SetJustPauseByMediation?.Invoke(true);
            Log.Info("Showing");
            rewardPaid = false;
            Config.LogAttributionEvent("rewarded_video_requested", "reward_for", rewardFor.ToString());
            sdk!.ShowRewardedVideo();
            AnalyticsManager.instance?.LogShowReward(Config.currLevel);
            return;
        }
        ClosedAd_CallBack?.Invoke();
        Log.Info("Ad not ready");
    }

    protected override void OnApplicationPause(bool pause)
    {
        Log.Info("AdsManager: application " + (pause ? "paused" : "resumed"));
        sdk?.OnApplicationPause(pause);
    }

    // ------------------------------------------------------------------ SDK events

    private void Subscribe(IAdMediationService s)
    {
        s.RewardedVideoOpened += OnOpened;
        s.RewardedVideoClosed += OnClosed;
        s.RewardedVideoAvailabilityChanged += OnAvailabilityChanged;
        s.RewardedVideoStarted += OnStarted;
        s.RewardedVideoEnded += OnEnded;
        s.RewardedVideoRewarded += OnRewarded;
        s.RewardedVideoShowFailed += OnShowFailed;
        s.RewardedVideoClicked += OnClicked;
        s.ImpressionSucceeded += OnImpression;
    }

    private void Unsubscribe(IAdMediationService s)
    {
        s.RewardedVideoOpened -= OnOpened;
        s.RewardedVideoClosed -= OnClosed;
        s.RewardedVideoAvailabilityChanged -= OnAvailabilityChanged;
        s.RewardedVideoStarted -= OnStarted;
        s.RewardedVideoEnded -= OnEnded;
        s.RewardedVideoRewarded -= OnRewarded;
        s.RewardedVideoShowFailed -= OnShowFailed;
        s.RewardedVideoClicked -= OnClicked;
        s.ImpressionSucceeded -= OnImpression;
    }

    private void OnOpened()
    {
        Log.Info("RewardedVideoOpened");
        Config.LogAttributionEvent("rewarded_video_displayed");
        // The video covers the game: it stands still until the video closes, as in the background on a phone.
        if (!frozeTime)
        {
            timeScaleBeforeVideo = Time.timeScale;
            frozeTime = true;
        }
        Time.timeScale = 0f;
    }

    private void OnClosed()
    {
        Log.Info("RewardedVideoClosed");
        if (frozeTime)
        {
            frozeTime = false;
            if (Time.timeScale == 0f) Time.timeScale = timeScaleBeforeVideo;
        }
        ClosedAd_CallBack?.Invoke();
    }

    private void OnAvailabilityChanged(bool available)
    {
        Log.Info("RewardedVideoAvailabilityChanged " + (available ? "True" : "False"));
        if (available) Config.LogAttributionEvent("rewarded_video_eligible");
        else RewardAd_CallBack(ADS_CALLBACK_STATE.FAIL);
    }

    private void OnRewarded(AdPlacement placement)
    {
        Log.Info("RewardedVideoRewarded " + placement);
        if (rewardPaid)
        {
            Log.Warning("AdsManager: a second reward for the same video was ignored");
            return;
        }
        rewardPaid = true;
        RewardAd_CallBack(ADS_CALLBACK_STATE.SUCCESS);
        AnalyticsManager.instance?.LogRewarded();
    }

    private void OnShowFailed(AdError error)
    {
        SetJustPauseByMediation?.Invoke(false);
        RewardAd_CallBack(ADS_CALLBACK_STATE.FAIL);
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"RewardedVideoShowFailed {error.Code} {error.Description}"));
    }

    private void OnStarted() => Log.Info("RewardedVideoStarted");
    private void OnEnded() => Log.Info("RewardedVideoEnded");
    private void OnClicked(AdPlacement placement) => Log.Info("RewardedVideoClicked " + placement);

    // ------------------------------------------------------------------ impressions

    /// <summary>The mediation platform's name as analytics reports it (a setting of the build).</summary>
    private static string AnalyticsPlatformName => Runtime.Current.App.Settings.Get("ads.mediationPlatformName", "desktop_mediation");
    /// <summary>The mediation platform's name as attribution reports it (a setting of the build).</summary>
    private static string AttributionPlatformName => Runtime.Current.App.Settings.Get("ads.attributionPlatformName", "desktop-mediation");

    private void OnImpression(SdkImpression? data)
    {
        if (data == null) return;
        string value = data.Revenue.ToString("R", CultureInfo.InvariantCulture);
        AnalyticsService.Current.LogEvent("ad_impression",
            new EventParameter("ad_platform", AnalyticsPlatformName),
            new EventParameter("ad_source", data.AdNetwork),
            new EventParameter("ad_unit_name", data.InstanceName),
            new EventParameter("ad_format", data.AdUnit),
            new EventParameter("currency", "USD"),
            new EventParameter("value", data.Revenue));
        try
        {
            AttributionService.Current.LogAdRevenue(
                new AdRevenueData(data.AdNetwork, MediationNetwork.DesktopMediation, "USD", data.Revenue),
                new Dictionary<string, string>
                {
                    ["ad_platform"] = AttributionPlatformName,
                    ["ad_source"] = data.AdNetwork,
                    ["ad_unit_name"] = data.InstanceName,
                    ["currency"] = "USD",
                    ["value"] = value,
                    ["placement"] = data.Placement,
                    ["ad_format"] = data.AdUnit,
                });
        }
        catch (Exception e)
        {
            Log.Warning("AdsManager: the attribution revenue report failed: " + e.Message);
        }
        var record = new ImpressionData
        {
            CountryCode = data.Country,
            NetworkName = data.AdNetwork,
            AdUnitIdentifier = data.AdUnit,
            Placement = data.Placement,
            Revenue = data.Revenue,
            AdType = data.InstanceName,
        };
        Log.Info("impressionData " + data);
        if (Classify(data.AdUnit, data.InstanceName) is not AdType type) return;
        if (type != global::AdType.banner) Log.Info("AdFormat." + type + " " + type);
        SendRevenueEvent?.Invoke(record, type);
    }

    /// <summary>The kind of an impression by its advert unit name (and instance name), or null when none fits.</summary>
    public static AdType? Classify(string adUnit, string instanceName)
    {
        if (adUnit.Contains("interstitial", StringComparison.Ordinal)) return global::AdType.interstitial;
        if (adUnit.Contains("rewarded", StringComparison.Ordinal) || instanceName.Contains("_video", StringComparison.Ordinal)) return global::AdType.video_rewarded;
        if (adUnit.Contains("banner", StringComparison.Ordinal)) return global::AdType.banner;
        return null;
    }
}
