using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The home scene "Home": the logo as title (tapping it is the hidden unlock gesture), the player's
/// ball, a large Play button, the coin counter and a row of round buttons for the gift, rating and
/// shop, all brought in by <see cref="HomeNewManager"/>.
/// </summary>
public static class HomeScreen
{
    /// <summary>Builds the home scene's objects. Call inside a scene builder.</summary>
    public static HomeNewManager Build()
    {
        LevelAudio.EnsurePlayers();
        var cam = UiFactory.MainCamera(Theme.BgTeal);
        var root = UiFactory.Canvas("Canvas", cam, 0);
        var home = root.gameObject.AddComponent<HomeNewManager>();

        Decoration(root, "Balls/3", new Vector2(0.12f, 0.88f), 120, 0.9f);
        Decoration(root, "Balls/14", new Vector2(0.9f, 0.62f), 100, 1.2f);
        Decoration(root, "Balls/9", new Vector2(0.1f, 0.34f), 90, 1.05f);

        home.coinGroup = UiFactory.CoinGroup("coinGroup", root, new Vector2(0, 1), new Vector2(215, -115), out _, out _);

        var logo = UiFactory.Image("title", root, Theme.Logo, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(900, 340), raycast: true);
        var tap = logo.gameObject.AddComponent<Button>();
        tap.transition = Button.Transition.None;
        tap.onClick.Bind(home.UnlockAllLevelCheat);
        home.title = UiFactory.View(logo.gameObject);

        var ball = UiFactory.Image("Ball", root, "Balls/" + Math.Clamp(Config.currBallSelect, 1, Config.BALL_MAX), new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(170, 170));
        ball.transform.TweenPosition(new Vector3(0, 0.7f, 0), 0.5f).SetRelative().SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);

        home.btnPlay = UiFactory.Button("btnPlay", root, ButtonStyle.Primary, Theme.Icon("play"), "Play", new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(640, 220));

        home.btnGift = Round(root, "btnGift", "gift", "Gift", -300);
        home.btnRate = Round(root, "btnRate", "rate", "Rate", 0);
        home.btnShop = Round(root, "btnShop", "shop", "Shop", 300);
        EconomyScene.AddToHome(home, cam);
        PromoPopup.Build(cam);
        return home;
    }

    private static QZUIButton Round(RectTransform root, string name, string icon, string label, float x)
    {
        var b = UiFactory.IconButton(name, root, ButtonStyle.Secondary, Theme.Icon(icon), new Vector2(0.5f, 0.17f), new Vector2(x, 0), 200);
        UiFactory.Label("Caption", b.transform, label, Theme.SmallSize, Theme.Ink, new Vector2(0.5f, 0f), new Vector2(0, -45), new Vector2(240, 60));
        return b;
    }

    /// <summary>A ball drifting gently in the background.</summary>
    private static void Decoration(RectTransform root, string sprite, Vector2 anchor, float size, float period)
    {
        var img = UiFactory.Image("Decoration", root, sprite, anchor, Vector2.Zero, new Vector2(size, size), new Color(1, 1, 1, 0.55f));
        img.transform.TweenPosition(new Vector3(0, 0.35f, 0), period).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        img.transform.TweenLocalRotation(25f, period * 1.7f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
