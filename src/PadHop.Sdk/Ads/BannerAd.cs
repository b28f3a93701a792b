using System.Numerics;
using PadHop.Engine;

namespace PadHop.Sdk.Ads;

/// <summary>
/// A desktop test banner. A load completes <see cref="AdSettings.LoadSeconds"/> later: the test
/// strip (the banner creative, "adBanner", three canvas units per point of its size) appears at the
/// bottom or top edge of the game view, drawn over the game, and <see cref="Loaded"/>,
/// <see cref="ImpressionRecorded"/> and <see cref="Paid"/> are raised; or <see cref="LoadFailed"/> is.
/// A click on the strip raises <see cref="Clicked"/>. A later load replaces the creative.
/// </summary>
internal sealed class BannerAd : IBannerAd, ISdkTicker
{
    public const string StripName = "adBanner";
    /// <summary>Canvas units per point: the 1080-unit reference canvas spans a 360-point phone.</summary>
    public const float UnitsPerPoint = 3f;

    private readonly DisplayAdsService _service;
    private RectTransform? _view;
    private AdRequest? _request;
    private double _due = double.NaN;
    private bool _hidden;
    private ResponseInfo? _response;

    public BannerAd(DisplayAdsService service, string adUnitId, AdSize size, AdPosition position)
    {
        _service = service;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible => IsLoaded && !_hidden && _view != null && _view.gameObject.activeInHierarchy;
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Clicked;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;

    public void Load(AdRequest request)
    {
        if (IsDestroyed)
        {
            Log.Warning("Display ads: Load on a destroyed banner ignored");
            return;
        }
        _request = request ?? new AdRequest();
        _due = _service.Host.Now + _service.Settings.LoadSeconds;
        _service.Host.Add(this);
    }

    public void Show()
    {
        _hidden = false;
        _view?.gameObject.SetActive(true);
    }

    public void Hide()
    {
        _hidden = true;
        _view?.gameObject.SetActive(false);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        _due = double.NaN;
        OverlayKit.Destroy(_view);
        _view = null;
        _service.Host.Remove(this);
    }

    public ResponseInfo? GetResponseInfo() => _response;

    void ISdkTicker.Tick(double now)
    {
        if (IsDestroyed || !(now >= _due)) return;
        _due = double.NaN;
        _service.Host.Remove(this);
        var error = DisplayAdsService.CheckRequest(AdUnitId, _service.Settings.BannerEnabled, "banner");
        if (error != null)
        {
            SdkEvents.Raise(LoadFailed, error, "banner load failed");
            return;
        }
        _response = _service.NewResponse(AdUnitId, _request!);
        IsLoaded = true;
        if (_view == null || _view.gameObject.IsDestroyed) _view = BuildStrip();
        _view.gameObject.SetActive(!_hidden);
        SdkEvents.Raise(Loaded, "banner loaded");
        SdkEvents.Raise(ImpressionRecorded, "banner impression");
        SdkEvents.Raise(Paid, _service.ImpressionValue(), "banner paid");
    }

    private RectTransform BuildStrip()
    {
        var root = OverlayKit.Canvas("PadHop Banner", OverlayKit.BannerOrder);
        bool top = Position == AdPosition.Top;
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        var strip = OverlayKit.Rect(StripName, root, anchor, Vector2.Zero,
            new Vector2(Size.Width * UnitsPerPoint, Size.Height * UnitsPerPoint), anchor);
        var image = OverlayKit.Image(strip, "UI/ad_banner", Color.white, raycast: true);
        image.preserveAspect = false;
        var button = strip.gameObject.AddComponent<Button>();
        button.transition = Button.Transition.None;
        button.onClick.AddListener(() =>
        {
            Log.Info("Display ads: banner clicked");
            SdkEvents.Raise(Clicked, "banner clicked");
        });
        return root;
    }
}
