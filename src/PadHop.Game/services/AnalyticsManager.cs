using System.Collections;
using System.Globalization;
using PadHop.Engine;
using PadHop.Sdk.Analytics;
using PadHop.Sdk.RemoteConfig;

/// <summary>What a rewarded video pays for; the advert manager passes it through to the reward.</summary>
public enum RewardFor { UnlockSkin = 0, GiftCoin = 1, SkipLevel = 2, WinX2Coin = 3 }

/// <summary>
/// Starts the analytics service, reports play events (level start, win and loss, rewarded videos,
/// rating), fetches the remote configuration once per run and copies its values into the tuning
/// fields of the game, and, at the end of its start-up, leaves the loading screen after giving an
/// app-open advert up to 4 seconds to appear. The first copy lives on a persistent object of the
/// loading scene and is reached through <see cref="instance"/>; a later copy is left alone.
/// <para>
/// Start-up: on its first frame the service checks its dependencies; when they are available
/// collection is enabled (<see cref="analyticsInitialized"/>), the remote configuration is asked
/// for its values and, while the loading screen is up, <see cref="LoadHomeScence"/> runs. A fetched
/// configuration is activated and applied key by key in the order of <see cref="RemoteKeys"/>; a
/// missing or unreadable key ends the apply at that key. Every SDK answer is handled in the frame
/// loop. Events sent before collection is enabled are dropped.
/// </para>
/// </summary>
public class AnalyticsManager : Behaviour
{
    /// <summary>The live manager.</summary>
    public static AnalyticsManager? instance;

    /// <summary>Set once the service's dependencies were found and collection was enabled.</summary>
    public bool analyticsInitialized;

    /// <summary>Set once fetched values have been activated and the apply has begun.</summary>
    public bool remoteConfigInitialized;

    /// <summary>The remote-configuration keys, in the order they are applied.</summary>
    public static readonly string[] RemoteKeys =
    {
        "TIME_SHOWREWARD_NOT_SHOWINTERTITIAL",
        "TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL",
        "MIN_LEVEL_NOT_SHOWINTERTITIAL",
        "CPN_DATA",
        "ENABLE_CPN",
        "LEVEL_REQUIRE_INTERNET_COUNT",
        "HasUserConsentForm",
    };

    private static IAnalyticsService Analytics => AnalyticsService.Current;
    private static IRemoteConfigService RemoteConfig => RemoteConfigService.Current;

    protected override void Awake()
    {
        if (RuntimeObjects.IsLive(instance)) return;
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (instance != this) return;
        Analytics.CheckDependenciesAsync().ContinueOnMainThread(task =>
        {
            if (!IsAlive(this)) return;
            if (!task.IsCompletedSuccessfully)
            {
                Log.Error("Could not resolve all analytics dependencies: the check failed (" + (task.Exception?.GetBaseException().Message ?? "cancelled") + ")");
                return;
            }
            var status = task.Result;
            if (status == DependencyStatus.Available) InitializeAnalytics();
            else Log.Error("Could not resolve all analytics dependencies: " + status);
        });
    }

    /// <summary>Enables collection, starts the remote configuration and, on the loading screen, the wait that leaves it.</summary>
    private void InitializeAnalytics()
    {
        Log.Info("Enabling data collection.");
        Analytics.SetCollectionEnabled(true);
        analyticsInitialized = true;
        InitRemoteConfig();
        var loading = LoadSceneNewManager.instance;
        if (IsAlive(loading) && loading!.isActiveAndEnabled && loading.TryBeginLeave())
            StartCoroutine(LoadHomeScence());
    }

    private void InitRemoteConfig()
    {
        Log.Info("start Init RemoteConfig");
        RemoteConfig.SetDefaultsAsync(new Dictionary<string, object>()).ContinueOnMainThread(_ =>
        {
            if (IsAlive(this)) FetchDataAsync();
        });
    }

    private void FetchDataAsync()
    {
        Log.Info("Set Default finish");
        RemoteConfig.FetchAsync().ContinueOnMainThread(t =>
        {
            if (IsAlive(this)) FetchComplete(t);
        });
        _ = RemoteConfig.FetchAndActivateAsync();
    }

    private void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Success:
                RemoteConfig.ActivateAsync().ContinueOnMainThread(_ =>
                {
                    if (IsAlive(this)) ApplyRemoteValues();
                });
                break;
            case FetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case FetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>
    /// Copies the activated values into their targets, in the order of <see cref="RemoteKeys"/>.
    /// A key the configuration lacks, or one whose text is not of its type, ends the apply there:
    /// the keys before it keep their new values, the rest their earlier ones.
    /// </summary>
    internal void ApplyRemoteValues()
    {
        var rc = RemoteConfig;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", rc.Info.FetchTime));
        remoteConfigInitialized = true;
        try
        {
            RemoteTuning.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL = ReadInt(rc, RemoteKeys[0]);
            RemoteTuning.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL = ReadInt(rc, RemoteKeys[1]);
            RemoteTuning.MIN_LEVEL_NOT_SHOWINTERTITIAL = ReadInt(rc, RemoteKeys[2]);
            RemoteTuning.CPN_DATA_TEXT = Read(rc, RemoteKeys[3]).StringValue;
            RemoteTuning.CatalogueChanged?.Invoke();
            RemoteTuning.ENABLE_CPN = ReadBoolText(rc, RemoteKeys[4]);
            Config.LEVEL_REQUIRE_INTERNET_COUNT = ReadInt(rc, RemoteKeys[5]);
            RemoteTuning.HasUserConsentForm = Read(rc, RemoteKeys[6]).BooleanValue;
        }
        catch (FormatException e)
        {
            Log.Warning("Remote config apply stopped: " + e.Message);
            return;
        }
        Log.Info("CPN_DATA_TEXT: " + RemoteTuning.CPN_DATA_TEXT);
        Log.Info("TIME_SHOWREWARD_NOT_SHOWINTERTITIAL: " + RemoteTuning.TIME_SHOWREWARD_NOT_SHOWINTERTITIAL.ToString(CultureInfo.InvariantCulture));
        Log.Info("TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL: " + RemoteTuning.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL.ToString(CultureInfo.InvariantCulture));
    }

    private static ConfigValue Read(IRemoteConfigService rc, string key)
    {
        var v = rc.GetValue(key);
        if (v.Source == ValueSource.Static) throw new FormatException($"key {key} is missing");
        return v;
    }

    /// <summary>The 64-bit integer value cut to 32 bits.</summary>
    private static int ReadInt(IRemoteConfigService rc, string key)
    {
        var v = Read(rc, key);
        try { return unchecked((int)v.LongValue); }
        catch (FormatException) { throw new FormatException($"key {key}: {v.StringValue} is not an integer"); }
    }

    /// <summary>A text that must read "true" or "false" (any case, blanks around allowed).</summary>
    private static bool ReadBoolText(IRemoteConfigService rc, string key)
    {
        var v = Read(rc, key);
        if (bool.TryParse(v.StringValue.Trim(), out bool b)) return b;
        throw new FormatException($"key {key}: \"{v.StringValue}\" is not true or false");
    }

    /// <summary>
    /// Leaves the loading screen: with app-open adverts off after 1 second; otherwise once an app-open
    /// advert has been shown (asked every frame from the first) or after 4 seconds of game time.
    /// </summary>
    public IEnumerator LoadHomeScence() => LoadingScreenWait(logAttempts: true);

    /// <summary>The app-open wait that ends the loading screen, shared with the loading screen's own fallback.</summary>
    internal static IEnumerator LoadingScreenWait(bool logAttempts)
    {
        bool isShowOpenad = false;
        float countdown = 4f;
        if (!Config.OPEN_ADS_ENABLE)
        {
            yield return new WaitForSeconds(1f);
        }
        else
        {
            while (!isShowOpenad && countdown > 0f)
            {
                if (logAttempts) Log.Info("isShowOpenad = " + (isShowOpenad ? "True" : "False"));
                isShowOpenad = ScreenLinks.ShowAppOpenAdIfAvailable?.Invoke() ?? false;
                countdown -= Time.deltaTime;
                yield return null;
            }
        }
        var loading = LoadSceneNewManager.instance;
        if (IsAlive(loading)) loading!.LoadHomeScene();
    }

    // ------------------------------------------------------------------ events

    /// <summary>A level was started: "Lv_N_S".</summary>
    public void LogLevelStart(int level) => LogLevel("LogLevelStart", level, "_S");

    /// <summary>A level was won: "Lv_N_W".</summary>
    public void LogLevelWin(int level) => LogLevel("LogLevelWin", level, "_W");

    /// <summary>A level was lost: "Lv_N_F".</summary>
    public void LogLevelLose(int level) => LogLevel("LogLevelLose", level, "_F");

    private void LogLevel(string operation, int level, string suffix)
    {
        string number = level.ToString(CultureInfo.InvariantCulture);
        Log.Info(operation + " " + number);
        if (!analyticsInitialized) return;
        Analytics.LogEvent("Lv_" + number + suffix);
    }

    /// <summary>A rewarded video is shown: "Ads_Reward" with the current level.</summary>
    public void LogShowReward(int level)
    {
        if (!analyticsInitialized) return;
        Analytics.LogEvent("Ads_Reward", "CurentLevel", (long)level);
    }

    /// <summary>A rewarded video paid out: "Ads_Rewarded".</summary>
    public void LogRewarded()
    {
        if (!analyticsInitialized) return;
        Analytics.LogEvent("Ads_Rewarded");
    }

    /// <summary>The player rated the game in the rate popup: "Rate" with the stars.</summary>
    public void LogRateStar(int star)
    {
        if (!analyticsInitialized) return;
        Analytics.LogEvent("Rate", "Star", (long)star);
    }
}
