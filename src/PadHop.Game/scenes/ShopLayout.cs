using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The ball shop popup and its grid cell. The popup is a full-screen root ("ShopPopup") with a veil,
/// its own coin counter (top left, where the screens keep theirs), the framed panel — ribbon title,
/// the grid of 21 balls (7 × 3) on a soft card, the buy button with the price ("btnBuy"), the
/// video button ("btnVideo") and a close button in the corner ("btnClose") — the unlock sparkle and
/// the blocker on top. Built inactive. A cell ("Ball1" … "Ball21" once set up) is a white rounded
/// card ("btnBall") with the ball, or a lock and the price while locked, and the selection mark.
/// </summary>
public static class ShopLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 CellSize = new(110, 110);

    /// <summary>Builds the shop under <paramref name="parent"/> (a full-screen rect).</summary>
    public static ShopNewPopup Build(RectTransform parent)
    {
        var root = UiFactory.Stretch("ShopPopup", parent);
        var shop = root.gameObject.AddComponent<ShopNewPopup>();
        UiFactory.Veil("Veil", root, Theme.Veil, raycast: true);
        EconomyScene.Counter(root, out var coinIcon);
        shop.posCoin = coinIcon;

        var panelView = UiFactory.PopupPanel("popup", root, new Vector2(0, 40), new Vector2(1040, 1300));
        var panel = panelView.transform;
        UiFactory.RibbonTitle("title", panel, "Ball Shop", Centre, new Vector2(0, 610), 820);

        var card = UiFactory.Image("Card", panel, Theme.Panel, Centre, new Vector2(0, 225), new Vector2(900, 440), Theme.BgLilac);
        shop.ballTranform = UiFactory.Rect("Balls", card.transform, Centre, new Vector2(0, 4), new Vector2(854, 358));
        shop.itemBallTemplate = new Prefab<ItemShopBall>(Cell);
        shop.cellSize = CellSize;
        shop.spacing = new Vector2(14, 14);
        shop.columns = 7;

        UiFactory.Label("Hint", panel, "Unlock a random ball!", Theme.BodySize, Theme.Ink, Centre, new Vector2(0, -60), new Vector2(860, 80));

        shop.btnUnlockRandom = UiFactory.Button("btnBuy", panel, ButtonStyle.Primary, Theme.Coin, "0000", Centre, new Vector2(0, -220), new Vector2(620, 180));
        shop.txtPrice = shop.btnUnlockRandom.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        shop.txtPrice.text = Config.GetBallPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);

        shop.btnVideo = UiFactory.Button("btnVideo", panel, ButtonStyle.Secondary, Theme.Icon("video"), "Free ball", Centre, new Vector2(0, -420), new Vector2(620, 160));

        shop.btnBack = UiFactory.IconButton("btnClose", panel, ButtonStyle.Danger, Theme.Icon("close"), new Vector2(1, 1), new Vector2(-40, -40), 130);
        BackKey.Mark(shop.btnBack);

        // The free-coin element: nothing in the shop shows it (a scene binding may).
        var coin = UiFactory.Image("itemCoin", panel, Theme.Coin, Centre, new Vector2(-73, -146), new Vector2(120, 120));
        shop.itemCoin = UiFactory.View(coin.gameObject);
        shop.txtCoin = UiFactory.Label("txtCoin", coin.transform, "+30", Theme.HeadingSize, Theme.Ink, Centre, new Vector2(130, 0), new Vector2(200, 100));
        coin.gameObject.SetActive(false);

        shop.efxUnlock = Sparkle(root);
        shop.lockGroup = UiFactory.Veil("lockGroup", root, Color.clear, raycast: true).gameObject;
        shop.lockGroup.SetActive(false);
        root.gameObject.SetActive(false);
        return shop;
    }

    /// <summary>One grid cell (also the level gift's preview of the ball).</summary>
    public static ItemShopBall Cell(Transform? parent)
    {
        var cellGo = GameObject.Create<RectTransform>("Cell", parent);
        var cellRt = (RectTransform)cellGo.transform;
        cellRt.sizeDelta = CellSize;
        var item = cellGo.AddComponent<ItemShopBall>();

        var bg = UiFactory.AddImage(UiFactory.Stretch("btnBall", cellRt).gameObject, Theme.Cell, raycast: true);
        var button = bg.gameObject.AddComponent<Button>();
        button.transition = Button.Transition.None; // the cell's own alpha shows whether it is owned
        var qz = bg.gameObject.AddComponent<QZUIButton>();
        qz.UseOnPointerClick = true;
        qz.OnPointerClick_QZUIButtonBehavior.ButtonAnimationType = ButtonAnimationType.Punch;
        qz.OnPointerClick_QZUIButtonBehavior.uiAnimationData = Theme.ButtonPunch;
        item.bgBall = bg;

        var body = bg.rectTransform;
        item.iconBall = UiFactory.Image("Icon", body, "Balls/1", Centre, new Vector2(0, 5), new Vector2(80, 80));

        item.txtPrice = UiFactory.Label("Price", body, "100", 30, Theme.Ink, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(100, 36));
        UiFactory.Image("Lock", item.txtPrice.transform, Theme.Lock, Centre, new Vector2(0, 44), new Vector2(48, 48));

        item.selected = UiFactory.Image("Selected", body, "UI/selection_mark", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(44, 44));
        return item;
    }

    /// <summary>The burst of stars played on a ball that is unlocked.</summary>
    private static ParticleSystem Sparkle(RectTransform root)
    {
        var go = GameObject.Create<RectTransform>("efxUnlock", root);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = Resources.Load<Sprite>("Pieces/particle_star");
        ps.startColor = Theme.Sun;
        ps.endColor = Theme.Sun.WithAlpha(0f);
        ps.startSize = 0.35f;
        ps.endSizeMultiplier = 0.3f;
        ps.startSpeed = 3.5f;
        ps.startLifetime = 0.7f;
        ps.spin = 360f;
        ps.burstCount = 24;
        ps.useUnscaledTime = true;
        return ps;
    }
}
