/*
 * Builds the whole form in its constructor, so creating the object is what shows it. A button
 * press only runs the callback it was given; ConsentService then calls Close, stores the choice
 * and answers the game. Nothing here remembers whether the form is open, so the owner must drop
 * its reference after closing.
 */
using System.Numerics;
using PadHop.Engine;
using PadHop.Sdk.Ads;

namespace PadHop.Sdk.Consent;

/// <summary>
/// The consent form on screen: a veil that blocks the game, a panel with a title, a short
/// explanation, and the buttons "btnConsentAccept" and "btnConsentRefuse".
/// </summary>
internal sealed class ConsentDialog
{
    public const string AcceptButtonName = "btnConsentAccept";
    public const string RefuseButtonName = "btnConsentRefuse";
    public const string CanvasName = "PadHop Consent";

    private readonly RectTransform _root;

    public ConsentDialog(string productName, Action onAccept, Action onRefuse)
    {
        _root = OverlayKit.Canvas(CanvasName, OverlayKit.DialogOrder);
        // Alpha 0.75 leaves the game dimly visible, while raycast makes the veil take clicks that
        // miss the panel.
        OverlayKit.Image(OverlayKit.Fill("consentVeil", _root), null, new Color(0.18f, 0.2f, 0.31f, 0.75f), raycast: true);

        var panel = OverlayKit.Rect("consentPanel", _root, new Vector2(0.5f), Vector2.Zero, new Vector2(940, 1000));
        OverlayKit.Image(panel, "UI/panel", OverlayKit.Cream, raycast: true);

        var title = OverlayKit.Rect("consentTitle", panel, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(820, 120));
        OverlayKit.Label(title, "Your privacy", 72, OverlayKit.Ink);

        var body = OverlayKit.Rect("consentText", panel, new Vector2(0.5f), new Vector2(0, 90), new Vector2(820, 460));
        var text = OverlayKit.Label(body,
            $"{productName} shows test adverts. With your consent they may be personalised " +
            "using data about how you play. Your choice is kept on this computer, and you can " +
            "play either way.", 44, OverlayKit.Ink);
        text.lineSpacing = 1.15f;

        OverlayKit.Button(AcceptButtonName, panel, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(640, 150),
            "UI/button_primary", "Accept", onAccept);
        // The offsets 300 and 130 put the buttons 170 apart, more than either height (150 and
        // 140), so they do not overlap.
        OverlayKit.Button(RefuseButtonName, panel, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(640, 140),
            "UI/button_secondary", "Refuse", onRefuse);
    }

    /// <summary>
    /// Veil, panel and buttons all descend from the root, so destroying it removes the form without
    /// running either callback.
    /// </summary>
    public void Close() => OverlayKit.Destroy(_root);
}
