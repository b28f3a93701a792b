using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The gift popups and the countdown on gift buttons. A gift popup is a full-screen root with a
/// veil, its own coin counter (top left), the gift ("giftView": a glow, the box, the coins, the lid
/// and — for the level gift — the ball preview), the tap target over the box ("btnOpenGift", with
/// its hint), the video button ("btnVideo"), the collect or close button ("btnClose") and the
/// blocker on top. The level gift adds a ribbon title. Built inactive. A gift button gets a
/// countdown pill over its lower edge and a badge in its corner.
/// </summary>
public static class GiftLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>How much larger than its pixels the box is drawn.</summary>
    private const float BoxScale = 1.6f;

    /// <summary>The timed gift popup ("GiftPopup").</summary>
    public static GiftPopup BuildTimed(RectTransform parent) => Build<GiftPopup>(parent, "GiftPopup", "Collect", "x2");

    /// <summary>The level gift popup ("LevelGiftPopup").</summary>
    public static LevelGiftPopup BuildLevel(RectTransform parent)
    {
        var gift = Build<LevelGiftPopup>(parent, "LevelGiftPopup", "No thanks", "Get it");
        var title = UiFactory.RibbonTitle("title", gift.transform, "Level Gift!", Centre, new Vector2(0, 620), 860);
        title.SetSiblingIndex(2);
        gift.title = UiFactory.View(title.gameObject);
        var preview = ShopLayout.Cell(gift.giftView.transform);
        var rt = (RectTransform)preview.transform;
        rt.anchoredPosition = new Vector2(0, 230);
        rt.sizeDelta = new Vector2(220, 220);
        ((RectTransform)preview.iconBall.transform).sizeDelta = new Vector2(170, 170);
        ((RectTransform)preview.selected.transform).anchoredPosition = new Vector2(-22, -22);
        preview.gameObject.SetActive(false);
        gift.ItemBallPreview = preview;
        return gift;
    }

    private static T Build<T>(RectTransform parent, string name, string closeLabel, string videoLabel) where T : GiftPopup, new()
    {
        var root = UiFactory.Stretch(name, parent);
        var gift = root.gameObject.AddComponent<T>();
        // No panel frames the gift, so the veil is deeper than a panel popup's.
        UiFactory.Veil("Veil", root, Theme.Veil.WithAlpha(0.9f), raycast: true);
        EconomyScene.Counter(root, out var coinIcon);
        gift.posCoin = coinIcon;

        var viewRt = UiFactory.Rect("giftView", root, Centre, new Vector2(0, 140), new Vector2(700, 700));
        gift.giftView = UiFactory.View(viewRt.gameObject);
        var glow = UiFactory.Image("Glow", viewRt, Theme.Star, Centre, new Vector2(0, 60), new Vector2(720, 720), Theme.Sun.WithAlpha(0.3f));
        glow.transform.TweenLocalRotation(360f, 12f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        UiFactory.Image("Box", viewRt, "UI/gift_box", Centre, new Vector2(0, 203 - 110 * BoxScale), new Vector2(240, 200) * BoxScale);

        // The coins sit above the open box: the coin, and the amount beside it.
        var coin = UiFactory.Image("coinView", viewRt, Theme.Coin, Centre, new Vector2(-85, 300), new Vector2(160, 160));
        gift.coinView = UiFactory.View(coin.gameObject);
        gift.coinTextValue = UiFactory.Label("txtCoin", coin.transform, "+40", Theme.TitleSize, Theme.Sun, new Vector2(1, 0.5f), new Vector2(145, 4), new Vector2(260, 130), TextAnchor.MiddleLeft);
        gift.coinTextValue.horizontalOverflow = HorizontalWrapMode.Overflow;
        gift.gift_up = UiFactory.Image("gift_up", viewRt, "UI/gift_lid", Centre, new Vector2(0, 203), new Vector2(264, 104) * BoxScale);

        var tap = UiFactory.Image("btnOpenGift", root, null, Centre, new Vector2(0, 120), new Vector2(520, 560), Color.clear, raycast: true);
        var open = tap.gameObject.AddComponent<Button>();
        open.transition = Button.Transition.None;
        gift.btnOpenGift = open;
        UiFactory.Label("Hint", tap.transform, "Tap to open!", Theme.HeadingSize, Color.white, Centre, new Vector2(0, -360), new Vector2(800, 110));

        gift.btnxReward = UiFactory.Button("btnVideo", root, ButtonStyle.Primary, Theme.Icon("video"), videoLabel, Centre, new Vector2(0, -420), new Vector2(620, 180));
        gift.btnNoThanks = UiFactory.Button("btnClose", root, ButtonStyle.Secondary, null, closeLabel, Centre, new Vector2(0, -620), new Vector2(520, 150));
        BackKey.Mark(gift.btnNoThanks);

        gift.lockGroup = UiFactory.Veil("lockGroup", root, Color.clear, raycast: true).gameObject;
        root.gameObject.SetActive(false);
        return gift;
    }

    /// <summary>
    /// Puts the timed gift on a gift button (one made by <see cref="UiFactory.IconButton"/>, whose
    /// picture is its "Icon"): a countdown pill ("viewTimeBG") over its lower edge and a pulsing
    /// badge in its top right corner.
    /// </summary>
    public static GiftTimeGroup AddTimeGroup(QZUIButton btnGift)
    {
        var rt = (RectTransform)btnGift.transform;
        float size = rt.sizeDelta.X;
        var group = btnGift.gameObject.AddComponent<GiftTimeGroup>();
        group.btnGift = btnGift;
        group.giftIcon = rt.Find("Icon")!.gameObject.GetComponent<Image>()!;

        var pill = UiFactory.Image("viewTimeBG", rt, Theme.Pill, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(size + 20, 64));
        group.viewTimeBG = UiFactory.View(pill.gameObject);
        group.txtTime = UiFactory.Label("txtTime", pill.transform, "00:00:00", 34, Color.white, Centre, new Vector2(0, 2), new Vector2(size + 10, 60));
        group.txtTime.horizontalOverflow = HorizontalWrapMode.Overflow;
        pill.gameObject.SetActive(false);

        // The badge appears once the group has found the gift available.
        group.iconNotification = EconomyScene.Badge(rt, "!");
        group.iconNotification.gameObject.SetActive(false);
        return group;
    }
}
