namespace PadHop.Sdk.Ads;

/// <summary>
/// The second ad SDK: banners and app-open adverts (its consent SDK is
/// <see cref="PadHop.Sdk.Consent.IConsentService"/>). Call it on the main thread; every callback and
/// event is raised there, in a later frame than the call that caused it.
/// </summary>
public interface IDisplayAdsService
{
    /// <summary>Whether <see cref="Initialize"/> has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs in a later frame.</summary>
    void Initialize(Action<InitializationStatus>? onComplete);

    /// <summary>The devices registered to receive test adverts (32 hexadecimal digits each).</summary>
    IReadOnlyList<string> TestDeviceIds { get; }

    /// <summary>Registers the test devices of the request configuration; malformed ids are dropped with a warning.</summary>
    void SetTestDeviceIds(IEnumerable<string> deviceIds);

    /// <summary>Asks for events on the main thread. The desktop SDK has no other thread, so its events
    /// are always raised there whatever this says.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Creates a banner (not loaded yet) for the ad unit, of a size, at a side of the view.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Requests an app-open advert; <paramref name="onLoaded"/> gets the advert, or null and the error.</summary>
    void LoadAppOpenAd(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);
}

/// <summary>
/// A banner: <see cref="Load"/> raises <see cref="Loaded"/> (and shows it, visible by default) or
/// <see cref="LoadFailed"/> in a later frame. <see cref="Destroy"/> removes it for good.
/// </summary>
public interface IBannerAd
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsLoaded { get; }
    /// <summary>Whether the loaded banner is on screen (until <see cref="Hide"/>).</summary>
    bool IsVisible { get; }
    bool IsDestroyed { get; }

    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    /// <summary>The network's answer to the last successful load, or null.</summary>
    ResponseInfo? GetResponseInfo();

    event Action? Loaded;
    event Action<AdError>? LoadFailed;
    event Action? Clicked;
    event Action? ImpressionRecorded;
    event Action<AdValue>? Paid;
}

/// <summary>
/// A loaded app-open advert. <see cref="Show"/> covers the game with it in a later frame
/// (<see cref="FullScreenContentOpened"/>, <see cref="ImpressionRecorded"/>, <see cref="Paid"/>);
/// its "Continue" button closes it (<see cref="FullScreenContentClosed"/>). An advert shows once:
/// a second <see cref="Show"/>, or one after <see cref="Destroy"/>, raises
/// <see cref="FullScreenContentFailed"/>.
/// </summary>
public interface IAppOpenAd
{
    string AdUnitId { get; }
    /// <summary>True until the advert has been shown (or has failed to show) or was destroyed.</summary>
    bool CanShowAd { get; }
    bool IsDestroyed { get; }

    void Show();
    void Destroy();
    ResponseInfo? GetResponseInfo();

    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action<AdError>? FullScreenContentFailed;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action<AdValue>? Paid;
}
