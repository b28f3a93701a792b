/*
 * Runs the whole headless game to check what the player sees of coins: the counter, the badge on
 * the shop button and the toasts. Each test enters a scene and steps time until the screen is
 * ready. Balances set before a scene go through the flow's SetCoins, which writes the store and
 * the static field itself; changes during a scene go through Config.SetCoin, to which the counter
 * and badge respond.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Game.Tests.economy;

public class CoinAndToastTests
{
    /// <summary>
    /// The lookup sees active objects only and throws when there is none, so the counter must be
    /// showing before this is called.
    /// </summary>
    private static Text Amount(EconomyFlow e) => e.Component<Text>("coinGroup", "Amount");

    [Fact]
    public void TheCounterShowsWholeCoinsAndEveryChangeRestartsItsBounceFromScaleOne()
    {
        using var e = new EconomyFlow();
        e.SetCoins(12.7f);
        e.F.Enter(GameScenes.HomeScene);
        Assert.True(e.F.StepUntil(() => e.F.IsShown("coinGroup"), 1));
        e.F.Frames(2);
        // 12.7 coins show as 12: the fraction is cut off, not rounded.
        Assert.Equal("12", Amount(e).text);

        Config.SetCoin(40f);
        e.F.Frames(5); // mid-bounce
        Assert.NotEqual(1f, Amount(e).transform.localScale.Y);
        Config.SetCoin(41f);
        // No frame runs between the change and this check, so the scale must be reset within the
        // SetCoin call itself.
        Assert.Equal(Vector3.One, Amount(e).transform.localScale);
        Assert.Equal("41", Amount(e).text);
        e.F.Seconds(1f);
        Assert.Equal(Vector3.One, Amount(e).transform.localScale); // the bounce ends where it began
    }

    [Fact]
    public void TheShopBadgeShowsExactlyWhileTheNextBallCanBePaidFor()
    {
        using var e = new EconomyFlow();
        e.SetCoins(99);
        e.F.Enter(GameScenes.HomeScene);
        Assert.True(e.F.StepUntil(() => e.F.IsShown("btnShop"), 2));
        Assert.False(e.IsShownIn("btnShop", "iconNotification"));
        Config.SetCoin(100);
        Assert.True(e.IsShownIn("btnShop", "iconNotification"));
        Config.SetCoin(99);
        Assert.False(e.IsShownIn("btnShop", "iconNotification"));
        // With every ball owned it still shows once the coins reach the price.
        e.OwnBalls(Enumerable.Range(2, 20));
        // OwnBalls sets only the stored unlock flags and leaves the price at 100, so 100 coins
        // still just reach it.
        Config.SetCoin(100);
        Assert.True(e.IsShownIn("btnShop", "iconNotification"));
    }

    [Fact]
    public void ToastsRunSideBySideEachSoundingAndAreGoneAfterSixTenthsOfASecond()
    {
        using var e = new EconomyFlow();
        e.F.Enter(GameScenes.HomeScene);
        var popup = NotificationPopup.instance!;
        // Counted beforehand so that only the sounds added by the three toasts are compared.
        int sounds = e.Sounds.Count(s => s == "notification");
        popup.AddNotification("Not enough Coin!");
        popup.AddNotification("");
        popup.AddNotification(null!);
        var toasts = popup.GetComponentsInChildren<ItemNotification>();
        Assert.Equal(3, toasts.Length);
        Assert.Equal(new[] { "Not enough Coin!", "", "" }, toasts.Select(t => t.txtContent.text));
        Assert.Equal(sounds + 3, e.Sounds.Count(s => s == "notification"));
        float startY = ((RectTransform)toasts[0].transform).anchoredPosition.Y;

        e.F.Seconds(0.45f);
        // Each toast is measured against the first one's starting height, and has risen by more
        // than 100 while still alive.
        Assert.All(toasts, t => Assert.True(((RectTransform)t.transform).anchoredPosition.Y > startY + 100));
        Assert.Equal(3, popup.GetComponentsInChildren<ItemNotification>().Length);
        // 0.45 + 0.25 makes 0.7 s, just past the toasts' lifetime.
        e.F.Seconds(0.25f);
        Assert.Empty(popup.GetComponentsInChildren<ItemNotification>());
    }

    [Fact]
    public void AToastWhoseSceneEndsFirstGoesWithItQuietly()
    {
        using var e = new EconomyFlow();
        e.F.Enter(GameScenes.HomeScene);
        using var log = Log.Capture();
        NotificationPopup.instance!.AddNotification("Bye");
        e.F.Frames(3);
        e.F.Enter(GameScenes.LevelSelectScene);
        // Longer than a toast lives, so anything still animating the removed one would have run
        // and logged its error by now.
        e.F.Seconds(1f);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Empty(EngineObject.FindObjectsOfType<ItemNotification>(includeInactive: true));
    }

    [Fact]
    public void TheLevelSelectsRefusalToastShowsOnItsToastPopup()
    {
        using var e = new EconomyFlow();
        // Cleared first, so the non-null check below shows that entering the scene installs the
        // handler.
        ScreenLinks.ShowToast = null; // the game's own toasts, not the test's collector
        e.F.Enter(GameScenes.LevelSelectScene);
        Assert.NotNull(ScreenLinks.ShowToast);
        ScreenLinks.ShowToast!(InternetRule.Message);
        var toast = Assert.Single(NotificationPopup.instance!.GetComponentsInChildren<ItemNotification>());
        Assert.Equal("Connect to internet\n to get more content", toast.txtContent.text);
        Assert.Equal("0", Amount(e).text);
    }
}
