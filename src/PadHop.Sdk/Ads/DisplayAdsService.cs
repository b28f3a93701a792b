using System.Globalization;
using PadHop.Engine;
using PadHop.Sdk.Analytics;

namespace PadHop.Sdk.Ads;

/// <summary>
/// The desktop banner and app-open SDK, serving test adverts only. Loads take
/// <see cref="AdSettings.LoadSeconds"/> of real time, counted by the frame loop; a banner strip
/// ("adBanner") appears at the bottom (or top) of the game view when it has loaded, an app-open
/// advert covers the game with a "Continue" button ("btnAppOpenContinue") while the game is in
/// the background. <see cref="AdSettings.BannerEnabled"/> and <see cref="AdSettings.AppOpenEnabled"/>
/// false make those formats answer "no fill".
/// </summary>
public sealed class DisplayAdsService : IDisplayAdsService, ISdkTicker
{
    /// <summary>Load failure: the request is malformed (an empty ad unit id).</summary>
    public const int ErrorInvalidRequest = 1;
    /// <summary>Load failure: no advert to serve.</summary>
    public const int ErrorNoFill = 3;
    /// <summary>Show failure: the advert was already shown, or was destroyed.</summary>
    public const int ErrorAdReused = 4;
    /// <summary>Show failure: another full-screen advert or a dialog is on screen.</summary>
    public const int ErrorAlreadyShowing = 5;
    public const string AdapterName = "desktop.TestAdapter";

    private static readonly RuntimeSlot<IDisplayAdsService> Slot = new();

    private readonly List<PendingLoad> _loads = new();
    private readonly List<string> _testDevices = new();
    private Action<InitializationStatus>? _initCallback;
    private bool _initPending;
    private int _responses;

    /// <summary>The service of the current runtime (the desktop one unless a test set a double).</summary>
    public static IDisplayAdsService Current
    {
        get => Slot.Get(static rt => new DisplayAdsService(rt));
        set => Slot.Set(value);
    }

    public DisplayAdsService(Runtime runtime)
    {
        Host = SdkHost.For(runtime);
        Settings = AdSettings.From(runtime.App.Settings);
    }

    internal SdkHost Host { get; }

    /// <summary>The test behaviour (read from settings; tests may replace it).</summary>
    public AdSettings Settings { get; set; }

    public bool IsInitialized { get; private set; }
    public bool RaiseAdEventsOnMainThread { get; set; } = true;
    public IReadOnlyList<string> TestDeviceIds => _testDevices;

    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (IsInitialized)
        {
            if (onComplete != null) Post(() => SdkEvents.Raise(onComplete, Status(), "initialisation"));
            return;
        }
        _initCallback += onComplete;
        if (_initPending) return;
        _initPending = true;
        Host.Add(this);
        Log.Info("Display ads: starting in test mode");
    }

    public void SetTestDeviceIds(IEnumerable<string> deviceIds)
    {
        _testDevices.Clear();
        foreach (var id in deviceIds ?? [])
        {
            if (id is { Length: 32 } && id.All(char.IsAsciiHexDigit)) _testDevices.Add(id);
            else Log.Warning($"Display ads: test device id \"{id}\" is not 32 hexadecimal digits; ignored");
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Display ads: {_testDevices.Count} test devices registered"));
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new BannerAd(this, adUnitId ?? "", size, position);

    public void LoadAppOpenAd(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        _loads.Add(new PendingLoad(adUnitId ?? "", request ?? new AdRequest(), onLoaded, Host.Now + Settings.LoadSeconds));
        Host.Add(this);
    }

    void ISdkTicker.Tick(double now)
    {
        if (_initPending)
        {
            _initPending = false;
            IsInitialized = true;
            Log.Info("Display ads: initialised");
            var callback = _initCallback;
            _initCallback = null;
            SdkEvents.Raise(callback, Status(), "initialisation");
        }
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (now < load.Due) continue;
            _loads.RemoveAt(i--);
            FinishAppOpenLoad(load);
        }
    }

    private void FinishAppOpenLoad(PendingLoad load)
    {
        var error = CheckRequest(load.AdUnitId, Settings.AppOpenEnabled, "app-open");
        if (error != null)
        {
            SdkEvents.Raise(load.Callback, null, error, "app-open load");
            return;
        }
        var ad = new AppOpenAd(this, load.AdUnitId, NewResponse(load.AdUnitId, load.Request));
        SdkEvents.Raise(load.Callback, ad, null, "app-open load");
    }

    /// <summary>Why a request for a format cannot be served, or null when it can.</summary>
    internal static AdError? CheckRequest(string adUnitId, bool enabled, string format)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
            return new AdError(ErrorInvalidRequest, $"invalid request: the {format} ad unit id is empty");
        if (!enabled)
            return new AdError(ErrorNoFill, $"no fill (the {format} test adverts are switched off in settings)");
        return null;
    }

    internal ResponseInfo NewResponse(string adUnitId, AdRequest request) =>
        new(string.Create(CultureInfo.InvariantCulture, $"desktop-test-{++_responses}"), AdapterName, adUnitId,
            new Dictionary<string, string>(request.Extras, StringComparer.Ordinal));

    /// <summary>What one impression earns at the configured revenue.</summary>
    internal AdValue ImpressionValue() => new(AdValuePrecision.Estimated, (long)Math.Round(Settings.Revenue * 1_000_000), "USD");

    private InitializationStatus Status() => new(true, "test adverts ready");

    private void Post(Action action) => Host.Runtime.Dispatcher.Post(action);

    private sealed record PendingLoad(string AdUnitId, AdRequest Request, Action<IAppOpenAd?, AdError?> Callback, double Due);
}
