using System.Globalization;
using PadHop.Engine;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Ads;

/// <summary>
/// The desktop mediation SDK: test rewarded videos drawn in the window (see
/// <see cref="IAdMediationService"/> for the events). Timing is counted in the runtime's real time
/// and advanced by the frame loop:
/// <list type="bullet">
/// <item><see cref="Init"/> completes in the next frame; a video is then available
/// <see cref="AdSettings.LoadSeconds"/> later, and again that long after each show.</item>
/// <item>A show opens in the next frame: the overlay (test creative, countdown, close button
/// "btnAdClose") covers the game, which goes to the background as on a phone
/// (OnApplicationPause(true)); closing brings it back (OnApplicationPause(false), or later when the
/// window itself has lost the focus) before the closing events are raised.</item>
/// <item>Closing after <see cref="AdSettings.CountdownSeconds"/> pays once, in the order of
/// <see cref="AdSettings.RewardOrder"/>; closing earlier pays nothing.</item>
/// <item><see cref="AdSettings.RewardedMode"/> can make videos never fill, fail to show, or close
/// by themselves halfway through the countdown.</item>
/// </list>
/// </summary>
public sealed class AdMediationService : IAdMediationService, ISdkTicker
{
    /// <summary>Show failure: the SDK has not been started.</summary>
    public const int ErrorNotInitialized = 508;
    /// <summary>Show failure: no video is available.</summary>
    public const int ErrorNoAdsToShow = 509;
    /// <summary>Show failure: a video, another full-screen advert or a dialog is on screen.</summary>
    public const int ErrorAlreadyShowing = 510;
    /// <summary>Show failure forced by <see cref="RewardedMode.FailShow"/>.</summary>
    public const int ErrorTestShowFailure = 520;
    /// <summary>The advert unit name reported with impressions.</summary>
    public const string AdUnitName = "rewarded_video";
    public const string NetworkName = "desktop_test_network";
    public const string InstanceName = "desktop_test_video";
    /// <summary>Real seconds between load attempts while nothing fills.</summary>
    public const double NoFillRetrySeconds = 30;

    private const string SlotName = "rewarded";
    private static readonly RuntimeSlot<IAdMediationService> Slot = new();

    private readonly SdkHost _host;
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    private readonly List<Action> _pending = new();
    private readonly List<Action> _running = new();
    private bool _initPending, _available, _noFillLogged;
    private double _loadDue = double.NaN;
    private Show? _show, _rewardDue;
    private int _shows;
    private double _lifetimeRevenue;

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static IAdMediationService Current
    {
        get => Slot.Get(static rt => new AdMediationService(rt));
        set => Slot.Set(value);
    }

    public AdMediationService(Runtime runtime)
    {
        _host = SdkHost.For(runtime);
        Settings = AdSettings.From(runtime.App.Settings);
    }

    /// <summary>The test behaviour (read from settings; tests may replace it).</summary>
    public AdSettings Settings { get; set; }

    public bool IsInitialized { get; private set; }
    /// <summary>The consent given through <see cref="SetConsent"/>, or null.</summary>
    public bool? Consent { get; private set; }
    /// <summary>The last pause notification.</summary>
    public bool IsPaused { get; private set; }
    public IReadOnlyDictionary<string, string> MetaData => _metaData;
    /// <summary>True while a video covers the game.</summary>
    public bool IsShowing => _show is { Opened: true };

    public bool IsRewardedVideoAvailable => IsInitialized && _available && _show == null;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoClicked;
    public event Action<ImpressionData>? ImpressionSucceeded;

    public void Init(string appKey)
    {
        if (IsInitialized || _initPending)
        {
            Log.Warning("Mediation: Init called again; ignored");
            return;
        }
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Log.Error("Mediation: Init needs the application key (setting ads.mediationAppKey); rewarded videos stay off");
            return;
        }
        _initPending = true;
        _host.Add(this);
        Log.Info($"Mediation: starting in test mode with app key {Mask(appKey.Trim())}");
    }

    public void SetConsent(bool consent)
    {
        Consent = consent;
        Log.Info("Mediation: consent " + (consent ? "given" : "withheld"));
    }

    public void SetMetaData(string key, string value)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Warning("Mediation: meta-data without a key ignored");
            return;
        }
        _metaData[key] = value ?? "";
        Log.Info($"Mediation: meta-data {key} = {value}");
    }

    public void ValidateIntegration()
    {
        var s = Settings;
        string creatives = Path.Combine(_host.Runtime.App.ContentRoot, "Resources", "UI");
        Log.Info("Mediation integration check (test mode):");
        Log.Info("  initialised: " + (IsInitialized ? "yes" : _initPending ? "starting" : "no"));
        Log.Info("  consent: " + (Consent switch { true => "given", false => "withheld", null => "not set" }));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"  rewarded videos: {s.RewardedMode}, {s.RewardOrder}, load {s.LoadSeconds} s, countdown {s.CountdownSeconds} s, revenue {s.Revenue} USD"));
        foreach (var name in new[] { "ad_creative_1.png", "ad_creative_2.png" })
            Log.Info($"  creative {name}: " + (File.Exists(Path.Combine(creatives, name)) ? "found" : "MISSING (a plain panel is drawn)"));
    }

    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        Log.Info("Mediation: application " + (paused ? "paused" : "resumed"));
    }

    public void ShowRewardedVideo(string? placementName = null)
    {
        var placement = string.IsNullOrWhiteSpace(placementName)
            ? AdPlacement.Default
            : AdPlacement.Default with { Name = placementName };
        if (!IsInitialized) { FailShow(ErrorNotInitialized, "the SDK is not initialised; call Init first"); return; }
        if (_show != null) { FailShow(ErrorAlreadyShowing, "a rewarded video is already showing"); return; }
        if (!_available) { FailShow(ErrorNoAdsToShow, "no ads to show"); return; }

        if (Settings.RewardedMode == RewardedMode.FailShow)
        {
            // The video is used up by the failed attempt; the next one loads as after a show.
            _available = false;
            FailShow(ErrorTestShowFailure, "test mode: the video failed to show (ads.rewardedMode = failshow)");
            Post(() => SdkEvents.Raise(RewardedVideoAvailabilityChanged, false, "availability changed"));
            _loadDue = _host.Now + Settings.LoadSeconds;
            return;
        }
        _show = new Show(placement, _shows++);
        _host.Add(this);
    }

    void ISdkTicker.Tick(double now)
    {
        if (_initPending)
        {
            _initPending = false;
            IsInitialized = true;
            Log.Info("Mediation: initialised");
            _loadDue = now + Settings.LoadSeconds;
        }
        RunPending();
        if (_rewardDue != null)
        {
            var due = _rewardDue;
            _rewardDue = null;
            Pay(due);
        }
        if (_show != null) TickShow(_show, now);
        if (IsInitialized && !_available && _show == null && now >= _loadDue) FinishLoad(now);
    }

    private void TickShow(Show show, double now)
    {
        if (!show.Opened)
        {
            if (!_host.TryEnterFullScreen(SlotName))
            {
                _show = null;
                FailShow(ErrorAlreadyShowing, $"the {_host.FullScreenOwner} screen is up");
                return;
            }
            show.Opened = true;
            show.Start = now;
            _available = false;
            _lifetimeRevenue += Settings.Revenue;
            show.View = new RewardedOverlay(show.Number, () => Close(show), () => Click(show));
            show.View.ShowRemaining(Settings.CountdownSeconds, Settings.CountdownSeconds);
            Log.Info($"Mediation: showing a rewarded video at {show.Placement.Name}");
            SdkEvents.Raise(RewardedVideoOpened, "opened");
            SdkEvents.Raise(RewardedVideoStarted, "started");
            SdkEvents.Raise(ImpressionSucceeded, Impression(show), "impression");
            SdkEvents.Raise(RewardedVideoAvailabilityChanged, false, "availability changed");
            return;
        }
        if (show.Closed) return;
        if (show.View!.IsGone)
        {
            Log.Warning("Mediation: the advert's overlay was removed from outside; closing the video");
            Close(show);
            return;
        }
        double countdown = Settings.CountdownSeconds, elapsed = now - show.Start;
        if (!show.Ended)
        {
            show.View.ShowRemaining(countdown - elapsed, countdown);
            if (elapsed >= countdown)
            {
                show.Ended = true;
                show.View.ShowEarned();
                SdkEvents.Raise(RewardedVideoEnded, "ended");
            }
            else if (Settings.RewardedMode == RewardedMode.CloseEarly && elapsed >= countdown * 0.5)
            {
                Log.Info("Mediation: test mode closes the video early (ads.rewardedMode = closeearly)");
                Close(show);
            }
        }
    }

    /// <summary>Takes the video off the screen, gives the game back the foreground, then reports.</summary>
    private void Close(Show show)
    {
        if (show.Closed || !show.Opened || _show != show) return;
        show.Closed = true;
        _show = null;
        show.View?.Close();
        _loadDue = _host.Now + Settings.LoadSeconds;
        _host.ExitFullScreen(SlotName);

        if (!show.Ended)
        {
            Log.Info("Mediation: rewarded video closed before its end; no reward");
            SdkEvents.Raise(RewardedVideoClosed, "closed");
            return;
        }
        Log.Info("Mediation: rewarded video closed after its end");
        if (Settings.RewardOrder == RewardOrder.RewardedThenClosed)
        {
            Pay(show);
            SdkEvents.Raise(RewardedVideoClosed, "closed");
        }
        else
        {
            SdkEvents.Raise(RewardedVideoClosed, "closed");
            _rewardDue = show;
        }
    }

    private void Pay(Show show)
    {
        if (show.Rewarded) return;
        show.Rewarded = true;
        Log.Info($"Mediation: reward {show.Placement}");
        SdkEvents.Raise(RewardedVideoRewarded, show.Placement, "rewarded");
    }

    private void Click(Show show)
    {
        if (_show != show || show.Closed) return;
        Log.Info($"Mediation: rewarded video clicked at {show.Placement.Name}");
        SdkEvents.Raise(RewardedVideoClicked, show.Placement, "clicked");
    }

    private void FinishLoad(double now)
    {
        if (Settings.RewardedMode == RewardedMode.NoFill)
        {
            if (!_noFillLogged) Log.Info("Mediation: no fill for rewarded videos (ads.rewardedMode = nofill)");
            _noFillLogged = true;
            _loadDue = now + NoFillRetrySeconds;
            return;
        }
        _noFillLogged = false;
        _available = true;
        _loadDue = double.NaN;
        Log.Info("Mediation: rewarded video available");
        SdkEvents.Raise(RewardedVideoAvailabilityChanged, true, "availability changed");
    }

    private ImpressionData Impression(Show show) => new()
    {
        AuctionId = _host.Runtime.Random.NextInt64().ToString("x16", CultureInfo.InvariantCulture),
        AdUnit = AdUnitName,
        Country = Settings.Country,
        Placement = show.Placement.Name,
        AdNetwork = NetworkName,
        InstanceName = InstanceName,
        InstanceId = "0",
        Revenue = Settings.Revenue,
        Precision = "BID",
        LifetimeRevenue = _lifetimeRevenue,
    };

    private void FailShow(int code, string description)
    {
        var error = new AdError(code, description);
        Log.Warning($"Mediation: rewarded video show failed ({error})");
        Post(() => SdkEvents.Raise(RewardedVideoShowFailed, error, "show failed"));
    }

    /// <summary>Raises an event in the next frame, as the SDK answers a call.</summary>
    private void Post(Action raise)
    {
        _pending.Add(raise);
        _host.Add(this);
    }

    private void RunPending()
    {
        if (_pending.Count == 0) return;
        _running.AddRange(_pending);
        _pending.Clear();
        foreach (var raise in _running) raise();
        _running.Clear();
    }

    private static string Mask(string key) => key.Length <= 4 ? new string('*', key.Length) : key[..4] + new string('*', key.Length - 4);

    /// <summary>One show of a video, from the request to its reward.</summary>
    private sealed class Show
    {
        public readonly AdPlacement Placement;
        public readonly int Number;
        public double Start;
        public bool Opened, Ended, Closed, Rewarded;
        public RewardedOverlay? View;

        public Show(AdPlacement placement, int number) { Placement = placement; Number = number; }
    }
}
