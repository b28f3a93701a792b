using PadHop.Engine;
using PadHop.Sdk.Ads;

/// <summary>
/// Holds the one app-open advert: loads it on request, knows when it stops counting as available
/// (4 hours after loading, by the local clock) and shows it on request — except on the request that
/// follows a full-screen advert or review flow the game itself opened
/// (<see cref="isJustPauseByMediation"/>), which only clears that flag. A plain object: one shared
/// instance per game run, made on first use of <see cref="Instance"/>.
/// <para>
/// The advert's full-screen events are handled: opened sets <see cref="isShowingAd"/> (so the return
/// to the game that the advert's own closing causes shows nothing), closed and failed-to-show clear
/// the advert and load the next one.
/// </para>
/// </summary>
public sealed class AppOpenAdManager
{
    /// <summary>The setting that holds the app-open ad unit id.</summary>
    public const string AdUnitSetting = "ads.appOpenUnitId";

    private static AppOpenAdManager? instance;
    private static Runtime? _owner;

    /// <summary>Set when the game itself sends the player to a full-screen advert or the review flow;
    /// the next show request only clears it.</summary>
    public static bool isJustPauseByMediation;

    /// <summary>The local clock the expiry is measured with (a test sets its own).</summary>
    public static Func<DateTime> Now = static () => DateTime.Now;

    private readonly TimeSpan _appOpenTimeout = TimeSpan.FromHours(4);
    private IAppOpenAd? ad;
    private DateTime _expireTime;

    /// <summary>True while the advert is on screen.</summary>
    public bool isShowingAd;

    /// <summary>The shared instance of the current game run.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (instance == null || _owner != runtime)
            {
                instance = new AppOpenAdManager();
                _owner = runtime;
            }
            return instance;
        }
    }

    /// <summary>The app-open ad unit id of the build's settings.</summary>
    public static string AD_UNIT_ID => Application.settings.Get(AdUnitSetting, "");

    /// <summary>An advert is held and has not expired.</summary>
    public bool IsAdAvailable => ad != null && Now() < _expireTime;

    /// <summary>When the advert held stops counting as available.</summary>
    public DateTime ExpireTime => _expireTime;

    /// <summary>Requests an app-open advert unless one is available; an expired one is destroyed first. Load errors are silent.</summary>
    public void LoadAd()
    {
        if (IsAdAvailable) return;
        if (ad != null)
        {
            var expired = ad;
            ad = null;
            expired.Destroy();
        }
        DisplayAdsService.Current.LoadAppOpenAd(AD_UNIT_ID, AdOrientation.Portrait, new AdRequest(), (loaded, error) =>
        {
            if (error != null || loaded == null) return;
            Log.Info("An app open ad is loaded!");
            ad = loaded;
            _expireTime = Now() + _appOpenTimeout;
            RegisterEventHandlers(loaded);
        });
    }

    /// <summary>Shows the advert when allowed; true when the SDK was asked to show it.</summary>
    public bool ShowAdIfAvailable()
    {
        if (isJustPauseByMediation)
        {
            isJustPauseByMediation = false;
            return false;
        }
        if (!IsAdAvailable || isShowingAd) return false;
        ad!.Show();
        Log.Info("ad.Show();");
        return true;
    }

    private void RegisterEventHandlers(IAppOpenAd loaded)
    {
        // Events of an advert that has since been replaced are ignored.
        loaded.FullScreenContentOpened += () =>
        {
            if (ad != loaded) return;
            Log.Info("Displayed app open ad");
            isShowingAd = true;
        };
        loaded.FullScreenContentClosed += () =>
        {
            if (ad != loaded) return;
            Log.Info("Closed app open ad");
            ad = null;
            isShowingAd = false;
            LoadAd();
        };
        loaded.FullScreenContentFailed += error =>
        {
            if (ad != loaded) return;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Description));
            ad = null;
            LoadAd();
        };
        loaded.ImpressionRecorded += () => Log.Info("Recorded ad impression");
    }
}
