using System.Numerics;
using PadHop.Engine;

/// <summary>
/// Puts the economy into the game's scenes: the persistent advert, consent and social managers of
/// the loading scene; the coin counters, badges, gift countdowns, toasts, ball shop and timed gift of
/// the home screen; the counter and toasts of the level select; and in every level scene the shop,
/// the two gift popups, the rate popup and the pause popup, reached from the win and lose popups and
/// the play controller through the screens' links (<see cref="EconomyLinks"/>). Call inside a scene builder.
/// </summary>
public static class EconomyScene
{
    /// <summary>Draw order of the economy popups' canvas: above the result popups, below pause and toasts.</summary>
    public const int CanvasOrder = 25;

    /// <summary>The advert, consent and social managers, made once per run (the loading scene calls it).</summary>
    public static void AddServices()
    {
        if (RuntimeObjects.IsLive(GDPR.Instance)) return;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        var gdpr = new GameObject("GDPR").AddComponent<GDPR>();
        gdpr.adManager = ads;
        new GameObject("SocialManager").AddComponent<SocialManager>();
    }

    /// <summary>The home screen's economy: counter, gift countdown and shop badge on its buttons, the shop, the timed gift and toasts.</summary>
    public static void AddToHome(HomeNewManager home, Camera camera)
    {
        AttachCounter(home.coinGroup);
        GiftLayout.AddTimeGroup(home.btnGift);
        AttachShopBadge(home.btnShop);
        Popups(camera, withLevelPopups: false);
        ToastLayout.Build(camera);
    }

    /// <summary>The level select's economy: the counter and toasts.</summary>
    public static void AddToLevelSelect(LevelNewManager levelSelect, Camera camera)
    {
        AttachCounter(levelSelect.coinGroup);
        ToastLayout.Build(camera);
    }

    /// <summary>A level scene's economy: counters, gift countdowns and shop badges on the result popups,
    /// the shop, both gifts, the rate and pause popups, and toasts.</summary>
    public static void AddToLevel(Camera camera, WinPopup win, LosePopup lose)
    {
        AttachCounter(win.coinGroup);
        AttachCounter(lose.coinGroup);
        GiftLayout.AddTimeGroup(win.btnGift);
        GiftLayout.AddTimeGroup(lose.btnGift);
        AttachShopBadge(win.btnShop);
        AttachShopBadge(lose.btnShop);
        var links = Popups(camera, withLevelPopups: true);
        links.pausePopup = PauseLayout.Build(camera);
        ToastLayout.Build(camera);
    }

    private static EconomyLinks Popups(Camera camera, bool withLevelPopups)
    {
        var canvas = UiFactory.Canvas("EconomyPopups", camera, CanvasOrder);
        var links = canvas.gameObject.AddComponent<EconomyLinks>();
        if (withLevelPopups)
        {
            links.levelGiftPopup = GiftLayout.BuildLevel(canvas);
            links.ratePopup = RateLayout.Build(canvas);
        }
        links.giftPopup = GiftLayout.BuildTimed(canvas);
        links.shopNewPopup = ShopLayout.Build(canvas);
        return links;
    }

    /// <summary>A coin counter at the top left, where every screen keeps its counter; <paramref name="coinIcon"/> is where coins land.</summary>
    public static QZUIView Counter(RectTransform parent, out RectTransform coinIcon)
    {
        var view = UiFactory.CoinGroup("coinGroup", parent, new Vector2(0, 1), new Vector2(215, -115), out coinIcon, out var amount);
        view.gameObject.AddComponent<CoinGroup>().txtCoin = amount;
        return view;
    }

    /// <summary>Makes a counter made by <see cref="UiFactory.CoinGroup"/> follow the coins.</summary>
    public static CoinGroup AttachCounter(QZUIView coinGroup)
    {
        var group = coinGroup.gameObject.AddComponent<CoinGroup>();
        group.txtCoin = coinGroup.transform.Find("Amount")!.gameObject.GetComponent<Text>()!;
        return group;
    }

    /// <summary>A badge on the shop button, shown while the next ball can be paid for.</summary>
    public static ShopIconNotification AttachShopBadge(QZUIButton btnShop)
    {
        var badge = btnShop.gameObject.AddComponent<ShopIconNotification>();
        badge.iconNotification = Badge((RectTransform)btnShop.transform, null);
        return badge;
    }

    /// <summary>A small pulsing badge in the top right corner of <paramref name="button"/>: a coin, or a red disc with <paramref name="mark"/>.</summary>
    public static IconNotification Badge(RectTransform button, string? mark)
    {
        Image img;
        if (mark == null)
        {
            img = UiFactory.Image("iconNotification", button, Theme.Coin, new Vector2(1, 1), new Vector2(-14, -14), new Vector2(64, 64));
        }
        else
        {
            img = UiFactory.Image("iconNotification", button, "Pieces/particle_dot", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(62, 62), Theme.Coral);
            UiFactory.Label("Mark", img.transform, mark, 40, Color.white, new Vector2(0.5f), new Vector2(0, 2), new Vector2(60, 60));
        }
        return img.gameObject.AddComponent<IconNotification>();
    }
}

/// <summary>
/// Connects the screens to the economy popups of its scene for as long as the scene lives: the
/// gift, level gift and shop openers of <see cref="ScreenLinks"/> and, in level scenes, the pause
/// and rate openers of <see cref="LevelFlowHooks"/>. When the scene goes, it clears the links that
/// are still its own.
/// </summary>
public class EconomyLinks : Behaviour
{
    public GiftPopup? giftPopup;
    public LevelGiftPopup? levelGiftPopup;
    public ShopNewPopup? shopNewPopup;
    public RatePopup? ratePopup;
    public PausePopup? pausePopup;

    private Action? openGift, openLevelGift, openShop, openPause, openRate;
    private Func<bool>? levelGiftOpen;

    protected override void Awake()
    {
        if (giftPopup != null) ScreenLinks.OpenGiftPopup = openGift = giftPopup.ShowPopup;
        if (shopNewPopup != null) ScreenLinks.OpenShopPopup = openShop = shopNewPopup.OpenPopup;
        if (levelGiftPopup != null)
        {
            var gift = levelGiftPopup;
            ScreenLinks.OpenLevelGiftPopup = openLevelGift = gift.ShowPopup;
            ScreenLinks.IsLevelGiftPopupOpen = levelGiftOpen = () => IsAlive(gift) && gift.isActiveAndEnabled;
        }
        if (pausePopup != null) LevelFlowHooks.OpenPausePopup = openPause = pausePopup.OpenPopup;
        if (ratePopup != null) LevelFlowHooks.OpenRatePopup = openRate = ratePopup.ShowPopup;
    }

    protected override void OnDestroy()
    {
        if (openGift != null && ReferenceEquals(ScreenLinks.OpenGiftPopup, openGift)) ScreenLinks.OpenGiftPopup = null;
        if (openShop != null && ReferenceEquals(ScreenLinks.OpenShopPopup, openShop)) ScreenLinks.OpenShopPopup = null;
        if (openLevelGift != null && ReferenceEquals(ScreenLinks.OpenLevelGiftPopup, openLevelGift)) ScreenLinks.OpenLevelGiftPopup = null;
        if (levelGiftOpen != null && ReferenceEquals(ScreenLinks.IsLevelGiftPopupOpen, levelGiftOpen)) ScreenLinks.IsLevelGiftPopupOpen = null;
        if (openPause != null && ReferenceEquals(LevelFlowHooks.OpenPausePopup, openPause)) LevelFlowHooks.OpenPausePopup = null;
        if (openRate != null && ReferenceEquals(LevelFlowHooks.OpenRatePopup, openRate)) LevelFlowHooks.OpenRatePopup = null;
    }
}
