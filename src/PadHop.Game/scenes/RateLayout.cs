/*
 * Creates the rate popup's objects under a parent supplied by the caller, links them to the
 * RatePopup component and returns it switched off. Blocker and veil come first, so the counter and
 * the panel draw over them.
 */
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The rate popup of a level scene: a blocker over the level, a veil, its own coin counter (top
/// left), and the framed panel with the title, a line of text, five stars ("star1" … "star5"), the
/// coin prize ("coin") and the buttons "btnSubmit" and "btnLater". Built inactive.
/// </summary>
public static class RateLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static RatePopup Build(RectTransform parent)
    {
        var root = UiFactory.Stretch("RatePopup", parent);
        var rate = root.gameObject.AddComponent<RatePopup>();
        rate.lockGroup = UiFactory.Veil("lockGroup", root, Color.clear, raycast: true).gameObject;
        UiFactory.Veil("Veil", root, Theme.Veil, raycast: true);
        EconomyScene.Counter(root, out var coinIcon);
        rate.posCoin = coinIcon;

        var panel = UiFactory.PopupPanel("popup", root, new Vector2(0, 40), new Vector2(920, 1080)).transform;
        var title = UiFactory.RibbonTitle("title", panel, "Enjoying PadHop?", Centre, new Vector2(0, 500), 900);
        rate.title = UiFactory.View(title.gameObject);
        // Reads the reward once, while building; the invariant culture keeps the number's format
        // independent of the device's language.
        var detail = UiFactory.Label("detail", panel, "Rate the game and get " + Config.rateReward.ToString(CultureInfo.InvariantCulture) + " coins!",
            Theme.BodySize, Theme.Ink, Centre, new Vector2(0, 300), new Vector2(840, 160));
        rate.detail = UiFactory.View(detail.gameObject);

        var stars = UiFactory.Rect("starsGroup", panel, Centre, new Vector2(0, 110), new Vector2(800, 170));
        UiFactory.View(stars.gameObject);
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the middle star: i - 2 runs from -2 to 2, giving x = -310, -155,
            // 0, 155 and 310. Stars 150 wide leave gaps of 5 and fill 770 of the group's 800
            // units. Names count from 1, so i = 0 makes "star1".
            var star = UiFactory.Image("star" + (i + 1).ToString(CultureInfo.InvariantCulture), stars, Theme.Star, Centre,
                new Vector2((i - 2) * 155, 0), new Vector2(150, 150), RatePopup.StarUnlit, raycast: true);
            // Without a transition the button adds no press effect of its own to the star's
            // colour.
            star.gameObject.AddComponent<Button>().transition = Button.Transition.None;
        }
        rate.starsGroup = stars;

        var coin = UiFactory.Image("coin", panel, Theme.Coin, Centre, new Vector2(-60, -70), new Vector2(110, 110));
        UiFactory.Label("Amount", coin.transform, "+100", Theme.HeadingSize, Theme.Ink, Centre, new Vector2(135, 0), new Vector2(200, 100));
        rate.coin = coin.gameObject;

        // These two fields take the inner Button, not the view that UiFactory returns; the "!"
        // only silences the null warning and checks nothing at run time.
        rate.btnSubmit = UiFactory.Button("btnSubmit", panel, ButtonStyle.Primary, Theme.Icon("star"), "Submit", Centre, new Vector2(0, -250), new Vector2(600, 170)).Button!;
        rate.btnLater = UiFactory.Button("btnLater", panel, ButtonStyle.Secondary, null, "Later", Centre, new Vector2(0, -430), new Vector2(520, 150)).Button!;
        BackKey.Mark(rate.btnLater);
        root.gameObject.SetActive(false);
        return rate;
    }
}
