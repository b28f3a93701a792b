/*
 * Builds the object trees of a level's win and lose popups and fills in the fields that their
 * popup components hold. Build creates one shared canvas, then BuildWin and BuildLose each start
 * from Root, add the panel and the buttons, and switch their root off at the end. Creation order
 * matters throughout, since later siblings draw over earlier ones. Once both trees are complete,
 * Build stores them in the play manager and passes them to the economy setup.
 */
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The win and lose popups of every level scene, on their own camera-space canvas above the HUD.
/// Both are built inactive; the play controller opens them. Each is a full-screen root holding the
/// touch blocker, a veil, the coin counter (top left), the framed panel with its title and icons,
/// the panel's big buttons and, below the panel, a row of round buttons (home, gift, shop).
/// </summary>
public static class LevelPopups
{
    /// <summary>Draw order of the popups' canvas: above the level HUD.</summary>
    public const int CanvasOrder = 20;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 PanelSize = new(900, 1060);
    /// <summary>
    /// Measured from the root's centre and shared by both popups. Their flying coins are placed
    /// from it too, so moving the panel moves them: the win coin starts at (0, 80) + (270, 360) =
    /// (270, 440).
    /// </summary>
    private static readonly Vector2 PanelPosition = new(0, 80);
    /// <summary>
    /// Also measured from the root's centre, because the round buttons are children of the root and
    /// not of the panel, so moving or resizing the panel leaves them where they are. With its
    /// middle at 80 and a height of 1060, the panel ends at 80 - 530 = -450, 230 units above the
    /// row's centre.
    /// </summary>
    private const float RowY = -680f;

    /// <summary>Builds both popups over <paramref name="camera"/>'s view and hands them to <paramref name="play"/>.</summary>
    public static (WinPopup win, LosePopup lose) Build(Camera camera, GamePlayManager play)
    {
        var canvas = UiFactory.Canvas("Popups", camera, CanvasOrder);
        var win = BuildWin(canvas);
        var lose = BuildLose(canvas);
        play.winPopup = win;
        play.losePopup = lose;
        EconomyScene.AddToLevel(camera, win, lose);
        return (win, lose);
    }

    /// <summary>
    /// Gives either popup its blocker and veil as first children, so whatever the caller adds to
    /// the root afterwards lands in front of both. The blocker goes back through the out parameter
    /// because the caller adds the component that keeps it.
    /// </summary>
    private static RectTransform Root(string name, RectTransform canvas, out GameObject lockGroup)
    {
        var root = UiFactory.Stretch(name, canvas);
        lockGroup = UiFactory.Veil("lockGroup", root, Color.clear, raycast: true).gameObject;
        UiFactory.Veil("Veil", root, Theme.Veil, raycast: true);
        return root;
    }

    private static WinPopup BuildWin(RectTransform canvas)
    {
        var root = Root("WinPopup", canvas, out var lockGroup);
        var p = root.gameObject.AddComponent<WinPopup>();
        p.lockGroup = lockGroup;
        // The anchor (0, 1) is the top left corner, so the offset runs 215 right and 115 down from
        // there.
        p.coinGroup = UiFactory.CoinGroup("coinGroup", root, new Vector2(0, 1), new Vector2(215, -115), out var coinIcon, out _);
        p.posCoin = coinIcon;

        p.popup = UiFactory.PopupPanel("popup", root, PanelPosition, PanelSize);
        var panel = p.popup.transform;

        // A larger star at the same spot as winIcon2, at 35% opacity. It must be created first to
        // glow behind that star instead of tinting it.
        var rays = UiFactory.Image("winIcon1", panel, Theme.Star, Centre, new Vector2(0, 250), new Vector2(560, 560), Theme.Sun.WithAlpha(0.35f));
        p.winIcon1 = UiFactory.View(rays.gameObject);
        var star = UiFactory.Image("winIcon2", panel, Theme.Star, Centre, new Vector2(0, 250), new Vector2(330, 330), Theme.StarLit);
        p.winIcon2 = UiFactory.View(star.gameObject);

        var title = UiFactory.RibbonTitle("title", panel, "Level Complete!", Centre, new Vector2(0, 540), 900);
        p.title = UiFactory.View(title.gameObject);

        UiFactory.Label("Hint", panel, "Well done!", Theme.HeadingSize, Theme.Ink, Centre, new Vector2(0, 20), new Vector2(700, 110));
        // Its box, from -250 to -350, overlaps both buttons below (-110 to -290 and -320 to -480).
        // Being created before them, it draws beneath them wherever they are shown.
        p.loadingGroup = UiFactory.Label("loadingGroup", panel, "Loading...", Theme.BodySize, Theme.Slate, Centre, new Vector2(0, -300), new Vector2(600, 100)).gameObject;

        p.btnNextLevel = UiFactory.Button("btnNext", panel, ButtonStyle.Primary, Theme.Icon("next"), "Next", Centre, new Vector2(0, -200), new Vector2(600, 180));
        p.btnVideo = UiFactory.Button("btnVideo", panel, ButtonStyle.Secondary, Theme.Icon("video"), "Bonus", Centre, new Vector2(0, -400), new Vector2(600, 160));
        // A child of the panel, not of btnVideo, so it does not move with the button. The position
        // lies close to the button's top right corner at (300, -320), and creating it after the
        // button keeps it in front.
        p.coinX2 = Badge("coinX2", panel, new Vector2(330, -330));
        p.coinX2.SetActive(false);

        p.btnHome = UiFactory.IconButton("btnHome", root, ButtonStyle.Danger, Theme.Icon("home"), Centre, new Vector2(-260, RowY));
        p.btnGift = UiFactory.IconButton("btnGift", root, ButtonStyle.Secondary, Theme.Icon("gift"), Centre, new Vector2(0, RowY));
        p.btnShop = UiFactory.IconButton("btnShop", root, ButtonStyle.Secondary, Theme.Icon("shop"), Centre, new Vector2(260, RowY));
        p.btnRate = UiFactory.IconButton("btnRate", root, ButtonStyle.Secondary, Theme.Icon("rate"), Centre, new Vector2(0, RowY - 220));

        // The reward coin is the last child, so it flies over everything else.
        var coin = UiFactory.Image("itemCoin", root, Theme.Coin, Centre, PanelPosition + new Vector2(270, 360), new Vector2(130, 130));
        p.itemCoin = UiFactory.View(coin.gameObject);
        // Escape goes home, but only once the reward coin has landed, so the back key never costs it.
        BackKey.Mark(p.btnHome, () => !coin.gameObject.activeSelf);
        // Parented to the coin, so the amount moves and disappears with it.
        p.txtCoin = UiFactory.Label("txtCoin", coin.transform, "+30", Theme.HeadingSize, Theme.Ink, Centre, new Vector2(0, -100), new Vector2(200, 90));

        // Only the root is switched off here. The coinX2 badge has its own inactive flag, so
        // opening the root does not reveal it.
        root.gameObject.SetActive(false);
        return p;
    }

    private static LosePopup BuildLose(RectTransform canvas)
    {
        var root = Root("LosePopup", canvas, out var lockGroup);
        var p = root.gameObject.AddComponent<LosePopup>();
        p.lockGroup = lockGroup;
        p.coinGroup = UiFactory.CoinGroup("coinGroup", root, new Vector2(0, 1), new Vector2(215, -115), out var coinIcon, out _);
        p.posCoin = coinIcon;

        p.popup = UiFactory.PopupPanel("popup", root, PanelPosition, PanelSize);
        var panel = p.popup.transform;

        // The ribbon serves as loseIcon1 here, while the title field gets the "Oops!" label; in
        // the win popup the ribbon itself is the title.
        var ribbon = UiFactory.RibbonTitle("loseIcon1", panel, "Level Failed", Centre, new Vector2(0, 540), 900);
        p.loseIcon1 = UiFactory.View(ribbon.gameObject);

        // The clamp keeps the sprite path within 1 to BALL_MAX, so a selection of 0 gives
        // "Balls/1". The picture is picked once, at build time; a ball selected later does not
        // change it here.
        var ball = UiFactory.Image("loseIcon2", panel, "Balls/" + Math.Clamp(Config.currBallSelect, 1, Config.BALL_MAX), Centre, new Vector2(0, 250), new Vector2(280, 280));
        ball.transform.localRotation = -18f;
        p.loseIcon2 = UiFactory.View(ball.gameObject);
        UiFactory.Label("Hint", panel, "So close!", Theme.HeadingSize, Theme.Ink, Centre, new Vector2(0, 40), new Vector2(700, 110));

        var title = UiFactory.Label("title", panel, "Oops!", Theme.TitleSize, Theme.Ink, Centre, new Vector2(0, 400), new Vector2(700, 140));
        p.title = UiFactory.View(title.gameObject);

        p.loadingGroup = UiFactory.Label("loadingGroup", panel, "Loading...", Theme.BodySize, Theme.Slate, Centre, new Vector2(0, -300), new Vector2(600, 100)).gameObject;

        p.btnRestart = UiFactory.Button("btnRestart", panel, ButtonStyle.Primary, Theme.Icon("restart"), "Retry", Centre, new Vector2(0, -150), new Vector2(600, 180));
        p.btnSkipLevel = UiFactory.Button("btnSkip", panel, ButtonStyle.Secondary, Theme.Icon("video"), "Skip level", Centre, new Vector2(0, -360), new Vector2(600, 160));

        // Shares its centre with btnSkipLevel and is created later, so with both active it covers
        // the middle 300 of that button's 600 units. It has no label of its own; the amount below
        // it is a separate child.
        p.btnVideo = UiFactory.Button("btnFreeCoins", panel, ButtonStyle.Secondary, Theme.Icon("video"), null, Centre, new Vector2(0, -360), new Vector2(300, 160));
        p.txtCoinReward = UiFactory.Label("txtCoinReward", p.btnVideo.transform, "+30", Theme.BodySize, Color.white, Centre, new Vector2(0, -110), new Vector2(200, 80));

        p.btnHome = UiFactory.IconButton("btnHome", root, ButtonStyle.Danger, Theme.Icon("home"), Centre, new Vector2(-260, RowY));
        BackKey.Mark(p.btnHome);
        p.btnGift = UiFactory.IconButton("btnGift", root, ButtonStyle.Secondary, Theme.Icon("gift"), Centre, new Vector2(0, RowY));
        p.btnShop = UiFactory.IconButton("btnShop", root, ButtonStyle.Secondary, Theme.Icon("shop"), Centre, new Vector2(260, RowY));
        p.btnRate = UiFactory.IconButton("btnRate", root, ButtonStyle.Secondary, Theme.Icon("rate"), Centre, new Vector2(0, RowY - 220));

        var coin = UiFactory.Image("coinView", root, Theme.Coin, Centre, PanelPosition, new Vector2(130, 130));
        p.coinView = UiFactory.View(coin.gameObject);
        p.txtCoin = UiFactory.Label("txtCoin", coin.transform, "+30", Theme.HeadingSize, Theme.Ink, Centre, new Vector2(140, 0), new Vector2(200, 110));

        root.gameObject.SetActive(false);
        return p;
    }

    /// <summary>The "+30" badge with a coin that drifts beside the extra-reward button.</summary>
    private static GameObject Badge(string name, Transform parent, Vector2 position)
    {
        var pill = UiFactory.Image(name, parent, Theme.Pill, Centre, position, new Vector2(210, 90));
        // The anchor (0, 0.5) is the middle of the pill's left edge, so x counts from that edge:
        // the coin spans 10 to 80 and the amount's box 75 to 195 of the 210 units.
        UiFactory.Image("Coin", pill.transform, Theme.Coin, new Vector2(0, 0.5f), new Vector2(45, 2), new Vector2(70, 70));
        UiFactory.Label("Amount", pill.transform, "+30", Theme.SmallSize, Theme.Sun, new Vector2(0, 0.5f), new Vector2(135, 2), new Vector2(120, 80));
        // Scaling the pill shrinks its children along with it, from 210 × 90 to 157.5 × 67.5.
        pill.transform.localScale = new Vector3(0.75f, 0.75f, 1f);
        return pill.gameObject;
    }
}
