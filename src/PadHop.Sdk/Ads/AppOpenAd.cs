/*
 * Drives a single-use full-screen test advert as a small state machine that the host's ticks
 * advance. Show only arms it and registers it with the service's host; Tick then claims the
 * full-screen slot, builds the overlay and raises the opening events. The Continue button, a
 * Destroy call and an overlay that vanished from outside all end in Close, which gives the slot
 * back. A refused show ends in Fail instead.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Sdk.Ads;

/// <summary>
/// A desktop test app-open advert. <see cref="Show"/> takes effect in the next frame: the game goes
/// to the background, the overlay (test creative "btnAppOpenCreative", a "Test Ad" label and the
/// "Continue" button "btnAppOpenContinue") covers it, and <see cref="FullScreenContentOpened"/>,
/// <see cref="ImpressionRecorded"/> and <see cref="Paid"/> are raised. "Continue" removes the overlay,
/// brings the game back and raises <see cref="FullScreenContentClosed"/>.
/// </summary>
internal sealed class AppOpenAd : IAppOpenAd, ISdkTicker
{
    public const string ContinueButtonName = "btnAppOpenContinue";
    public const string CreativeName = "btnAppOpenCreative";
    public const string CanvasName = "PadHop App-Open Ad";
    /// <summary>
    /// Entering and leaving full screen must use this same name, as it identifies the holder of the
    /// slot.
    /// </summary>
    private const string SlotName = "app-open";

    private readonly DisplayAdsService _service;
    private readonly ResponseInfo _response;
    /// <summary>
    /// A fresh advert has all three false; Show sets _used and _opening, Tick trades _opening for
    /// _open, and Close leaves only _used. _opening and _open are never true together.
    /// </summary>
    private bool _used, _opening, _open;
    private RectTransform? _view;

    public AppOpenAd(DisplayAdsService service, string adUnitId, ResponseInfo response)
    {
        _service = service;
        AdUnitId = adUnitId;
        _response = response;
    }

    public string AdUnitId { get; }
    /// <summary>
    /// Says only that this advert is unspent: Show can still fail in the next tick when another
    /// screen holds the slot.
    /// </summary>
    public bool CanShowAd => !_used && !IsDestroyed;
    public bool IsDestroyed { get; private set; }
    /// <summary>True while the advert covers the game.</summary>
    public bool IsShowing => _open;

    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdValue>? Paid;

    public void Show()
    {
        if (IsDestroyed) { Fail(DisplayAdsService.ErrorAdReused, "the advert was destroyed"); return; }
        if (_used) { Fail(DisplayAdsService.ErrorAdReused, "the advert has already been shown"); return; }
        // Set before the slot is tried and never cleared, so a show that is refused spends the
        // advert too.
        _used = true;
        _opening = true;
        _service.Host.Add(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        // Marked first, so handlers that run inside Close already see the advert as destroyed. If
        // Show was called but no tick followed, clearing _opening cancels it without any event.
        IsDestroyed = true;
        _opening = false;
        if (_open) Close();
        _service.Host.Remove(this);
    }

    public ResponseInfo? GetResponseInfo() => _response;

    void ISdkTicker.Tick(double now)
    {
        if (_open)
        {
            // If something else removes the overlay, closing here releases the slot, which would
            // otherwise stay taken with no button left to free it.
            if (_view == null || _view.gameObject.IsDestroyed || _view.gameObject.IsDestroyPending) Close();
            return;
        }
        if (!_opening) return;
        // Cleared before the attempt, so a refusal is final and not retried on later ticks.
        _opening = false;
        if (!_service.Host.TryEnterFullScreen(SlotName))
        {
            _service.Host.Remove(this);
            Fail(DisplayAdsService.ErrorAlreadyShowing, $"the {_service.Host.FullScreenOwner} screen is up", nextFrame: false);
            return;
        }
        _open = true;
        _view = Build();
        Log.Info("Display ads: showing an app-open advert");
        SdkEvents.Raise(FullScreenContentOpened, "app-open opened");
        SdkEvents.Raise(ImpressionRecorded, "app-open impression");
        // The value is computed now from the service's current settings: revenue 0.012 gives 12000
        // micros.
        SdkEvents.Raise(Paid, _service.ImpressionValue(), "app-open paid");
    }

    private void Close()
    {
        if (!_open) return;
        // Cleared before the teardown and the event, so a second press or a handler calling
        // Destroy cannot close twice.
        _open = false;
        OverlayKit.Destroy(_view);
        _view = null;
        _service.Host.Remove(this);
        _service.Host.ExitFullScreen(SlotName);
        Log.Info("Display ads: app-open advert closed");
        SdkEvents.Raise(FullScreenContentClosed, "app-open closed");
    }

    /// <summary>Reports a failed show: in the next frame when answering a call, else at once.</summary>
    private void Fail(int code, string description, bool nextFrame = true)
    {
        var error = new AdError(code, description);
        Log.Warning($"Display ads: app-open show failed ({error})");
        // The event is read when the posted action runs, so a handler added just after Show
        // returns is still told.
        if (nextFrame) _service.Host.Runtime.Dispatcher.Post(() => SdkEvents.Raise(FullScreenContentFailed, error, "app-open failed"));
        else SdkEvents.Raise(FullScreenContentFailed, error, "app-open failed");
    }

    private RectTransform Build()
    {
        var root = OverlayKit.Canvas(CanvasName, OverlayKit.FullScreenOrder);
        OverlayKit.Image(OverlayKit.Fill("appOpenBackdrop", root), null, OverlayKit.Cream, raycast: true);
        var creative = OverlayKit.Fill(CreativeName, root, 60, 340, 60, 220);
        OverlayKit.Image(creative, "UI/ad_creative_1", Color.white, raycast: true);
        var button = creative.gameObject.AddComponent<Button>();
        button.transition = Button.Transition.None;
        button.onClick.AddListener(() =>
        {
            // A click on the creative leaves the advert open; one arriving after Close is dropped.
            if (!_open) return;
            Log.Info("Display ads: app-open advert clicked");
            SdkEvents.Raise(Clicked, "app-open clicked");
        });
        var label = OverlayKit.Rect("appOpenLabel", root, new Vector2(0, 1), new Vector2(60, -60), new Vector2(600, 110), new Vector2(0, 1));
        OverlayKit.Label(label, "Test Ad", 56, OverlayKit.Ink, TextAnchor.MiddleLeft);
        OverlayKit.Button(ContinueButtonName, root, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(640, 150),
            "UI/button_primary", "Continue", Close);
        return root;
    }
}
