/*
 * Builds the whole review dialog in its constructor and keeps the root, the star images, the
 * submit button and the rating for later use. A star tap goes through Rate, which updates all
 * three of the latter. The two bottom buttons only call onDone; the dialog stays up until its
 * owner calls Close, as ReviewService.Finish does before it leaves full screen.
 */
using System.Globalization;
using System.Numerics;
using PadHop.Engine;
using PadHop.Sdk.Ads;

namespace PadHop.Sdk.Review;

/// <summary>
/// The review dialog on screen: a veil over the game, a panel with a title, five stars
/// ("btnReviewStar1" … "btnReviewStar5"; tapping one lights it and those before it), "Submit"
/// ("btnReviewSubmit", usable once a star is lit) and "Not now" ("btnReviewLater"). It reports the
/// lit stars on submit, 0 for "Not now".
/// </summary>
internal sealed class ReviewDialog
{
    public const string SubmitButtonName = "btnReviewSubmit";
    public const string LaterButtonName = "btnReviewLater";
    public const string StarButtonPrefix = "btnReviewStar";
    public const string CanvasName = "PadHop Review";

    private readonly RectTransform _root;
    private readonly Image[] _stars = new Image[5];
    private readonly Button _submit;
    private int _rating;

    public ReviewDialog(string productName, Action<int> onDone)
    {
        _root = OverlayKit.Canvas(CanvasName, OverlayKit.DialogOrder);
        OverlayKit.Image(OverlayKit.Fill("reviewVeil", _root), null, new Color(0.18f, 0.2f, 0.31f, 0.75f), raycast: true);
        var panel = OverlayKit.Rect("reviewPanel", _root, new Vector2(0.5f), Vector2.Zero, new Vector2(940, 860));
        OverlayKit.Image(panel, "UI/panel", OverlayKit.Cream, raycast: true);

        OverlayKit.Label(OverlayKit.Rect("reviewTitle", panel, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(840, 110)),
            $"Enjoying {productName}?", 64, OverlayKit.Ink);
        OverlayKit.Label(OverlayKit.Rect("reviewText", panel, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(840, 80)),
            "Tap a star to rate it.", 44, OverlayKit.Ink);

        for (int i = 0; i < 5; i++)
        {
            // Each pass needs its own local for the listener to capture; capturing i would leave
            // all five stars sharing its final value, 5.
            int stars = i + 1;
            // Offsets run -320, -160, 0, 160, 320, which centres the row and leaves 20 units
            // between stars 140 wide.
            var rt = OverlayKit.Rect(StarButtonPrefix + stars.ToString(CultureInfo.InvariantCulture), panel,
                new Vector2(0.5f), new Vector2((i - 2) * 160, 60), new Vector2(140, 140));
            _stars[i] = OverlayKit.Image(rt, "UI/star", OverlayKit.StarUnlit, raycast: true);
            var button = rt.gameObject.AddComponent<Button>();
            button.transition = Button.Transition.None;
            button.onClick.AddListener(() => Rate(stars));
        }

        // The rating is read when clicked, so the latest tap counts; 0 is held back because onDone
        // takes it as "Not now".
        _submit = OverlayKit.Button(SubmitButtonName, panel, new Vector2(0.5f, 0), new Vector2(0, 280), new Vector2(600, 150),
            "UI/button_primary", "Submit", () => { if (_rating > 0) onDone(_rating); });
        _submit.interactable = false;
        OverlayKit.Button(LaterButtonName, panel, new Vector2(0.5f, 0), new Vector2(0, 115), new Vector2(600, 130),
            "UI/button_secondary", "Not now", () => onDone(0));
    }

    private void Rate(int stars)
    {
        _rating = stars;
        // With 3 stars, indexes 0 to 2 light and 3 and 4 go dark, so a later tap can also lower
        // the rating.
        for (int i = 0; i < 5; i++) _stars[i].color = i < stars ? OverlayKit.StarLit : OverlayKit.StarUnlit;
        _submit.interactable = true;
    }

    public void Close() => OverlayKit.Destroy(_root);
}
