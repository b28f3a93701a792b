using System.Globalization;
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Sdk.Ads;

/// <summary>
/// The test rewarded video on screen: a dark full-screen backdrop that catches every tap, the test
/// creative (clickable, "btnAdCreative"), a "Test Ad" label, a countdown ring with the seconds left,
/// the close button "btnAdClose" and a line that tells whether closing now pays.
/// </summary>
internal sealed class RewardedOverlay
{
    public const string CloseButtonName = "btnAdClose";
    public const string CreativeName = "btnAdCreative";
    public const string CanvasName = "PadHop Rewarded Ad";

    private readonly RectTransform _root;
    private readonly Image _ring;
    private readonly Text _seconds, _status;
    private int _shownSeconds = -1;

    public RewardedOverlay(int number, Action onClose, Action onClick)
    {
        _root = OverlayKit.Canvas(CanvasName, OverlayKit.FullScreenOrder);
        var backdrop = OverlayKit.Fill("adBackdrop", _root);
        OverlayKit.Image(backdrop, null, new Color(0.05f, 0.06f, 0.1f, 0.96f), raycast: true);

        // Alternate the portrait and the landscape creative from one show to the next.
        var creative = OverlayKit.Fill(CreativeName, _root, 40, 260, 40, 220);
        OverlayKit.Image(creative, number % 2 == 0 ? "UI/ad_creative_1" : "UI/ad_creative_2", Color.white, raycast: true);
        var creativeButton = creative.gameObject.AddComponent<Button>();
        creativeButton.transition = Button.Transition.None;
        creativeButton.onClick.AddListener(onClick);

        var tag = OverlayKit.Rect("adLabel", _root, new Vector2(0, 1), new Vector2(50, -60), new Vector2(400, 110), new Vector2(0, 1));
        OverlayKit.Label(tag, "Test Ad", 56, OverlayKit.Sun, TextAnchor.MiddleLeft);

        var countdown = OverlayKit.Rect("adCountdown", _root, new Vector2(1, 1), new Vector2(-230, -60), new Vector2(110, 110), new Vector2(1, 1));
        _ring = OverlayKit.Image(countdown, "UI/countdown_ring", OverlayKit.Sun, raycast: false);
        _ring.type = Image.Type.Filled;
        _ring.fillMethod = Image.FillMethod.Radial360;
        _ring.fillOrigin = (int)Image.Origin360.Top;
        _ring.preserveAspect = false;
        _seconds = OverlayKit.Label(OverlayKit.Fill("adSeconds", countdown), "", 52, Color.white);

        OverlayKit.Button(CloseButtonName, _root, new Vector2(1, 1), new Vector2(-115, -115), new Vector2(110, 110),
            "UI/button_secondary", null, onClose, icon: "Icons/close");

        var status = OverlayKit.Rect("adStatus", _root, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(1000, 120));
        _status = OverlayKit.Label(status, "Watch to the end to earn the reward", 48, Color.white);
    }

    /// <summary>True once the overlay has been closed or removed.</summary>
    public bool IsGone => _root.gameObject.IsDestroyed || _root.gameObject.IsDestroyPending || !_root.gameObject.activeInHierarchy;

    /// <summary>Shows the time left of the countdown (the seconds label changes only when the whole second does).</summary>
    public void ShowRemaining(double remaining, double countdown)
    {
        if (remaining < 0) remaining = 0;
        _ring.fillAmount = countdown > 0 ? (float)(remaining / countdown) : 0f;
        int whole = (int)Math.Ceiling(remaining - 1e-9);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _seconds.text = whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown is over: closing now pays.</summary>
    public void ShowEarned()
    {
        _ring.fillAmount = 0;
        _seconds.text = "";
        _status.text = "Reward earned: close the advert";
    }

    public void Close() => OverlayKit.Destroy(_root);
}
