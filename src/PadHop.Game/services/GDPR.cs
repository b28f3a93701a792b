using PadHop.Engine;
using PadHop.Sdk.Ads;
using PadHop.Sdk.Consent;

/// <summary>An advert manager that the consent flow starts once adverts may be requested.</summary>
public interface IAdsStarter
{
    /// <summary>Starts the manager's advert SDK.</summary>
    void Init();
}

/// <summary>
/// The consent flow that runs before any advert SDK starts. On its first frame it asks the consent
/// SDK to update the consent information; then it shows the consent form when the player must still
/// choose, and starts the banner manager and then the rewarded-video manager when adverts may be
/// requested — or when the consent SDK fails, since a failure must not cost the game its adverts.
/// A player who refuses sees no adverts until the next launch. The ad SDKs start at most once per
/// run. The first copy survives scene loads; a later copy destroys its own object.
/// </summary>
public class GDPR : Behaviour
{
    /// <summary>The live flow.</summary>
    public static GDPR? Instance;

    /// <summary>The rewarded-video manager this flow starts.</summary>
    public AdsManager adManager;
    /// <summary>The banner and app-open manager this flow starts first (none until the game has one).</summary>
    public IAdsStarter? bannerManager;
    /// <summary>The remote configuration's consent-form flag (written by the analytics manager); nothing reads it.</summary>
    public static bool HasUserConsentForm => RemoteTuning.HasUserConsentForm;

    private bool adsStarted;

    private static IConsentService Consent => ConsentService.Current;

    protected override void Awake()
    {
        if (RuntimeObjects.IsLive(Instance) && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        DisplayAdsService.Current.RaiseAdEventsOnMainThread = true;
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Consent.RequestConsentInfoUpdate(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (!IsAlive(this)) return;
        if (error != null)
        {
            Log.Error("vexlo:consentError " + error.Message);
            StartAds();
            Log.Error("vexlo:consentError  end here");
            return;
        }
        Consent.LoadAndShowConsentFormIfRequired(OnConsentFormDone);
    }

    private void OnConsentFormDone(FormError? formError)
    {
        if (!IsAlive(this)) return;
        if (formError != null)
        {
            Log.Error("vexlo:formError " + formError.Message);
            StartAds();
        }
        else if (Consent.CanRequestAds)
        {
            Log.Info("vexlo: ad Init");
            StartAds();
        }
        else
        {
            Log.Info("Consent withheld: no advert SDK starts in this run");
        }
    }

    /// <summary>Starts the banner manager, then the rewarded-video manager, once per run.</summary>
    private void StartAds()
    {
        if (adsStarted) return;
        adsStarted = true;
        if (bannerManager != null) bannerManager.Init();
        else Log.Info("No banner manager in this build; only rewarded videos start");
        if (adManager != null && IsAlive(adManager)) adManager.Init();
        else Log.Warning("No rewarded-video manager to start");
    }
}
