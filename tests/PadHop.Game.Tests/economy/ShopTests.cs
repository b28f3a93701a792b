/*
 * Checks buying and selecting balls in the home shop. There are 21 balls, ball 1 is owned from the
 * start, and a purchase costs 100 at first and 50 more each time. With 20 or 5 locked balls a
 * roulette picks the one to unlock and lockGroup stays active while it runs; with 4 the unlock
 * comes at once. Coins and owned balls are normally set before OpenShop, because the grid is built
 * from the stored state on opening.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests.economy;

public class ShopTests
{
    private const string Shop = "ShopPopup";

    /// <summary>Home, then the shop opened from its button, with the grid built.</summary>
    private static ShopNewPopup OpenShop(EconomyFlow e)
    {
        e.F.Enter(GameScenes.HomeScene);
        e.F.ClickWhenShown("btnShop");
        // Ball21 has the highest number, so waiting for it makes sure the cells the tests look up
        // by name are there.
        Assert.True(e.F.StepUntil(() => e.IsShownIn(Shop, "Ball21"), 2));
        return EngineObject.FindObjectOfType<ShopNewPopup>()!;
    }

    [Fact]
    public void BuyingAtExactlyThePriceLeavesNoCoinsAndThePriceRisesBy50EachTime()
    {
        using var e = new EconomyFlow();
        e.SetCoins(100);
        var shop = OpenShop(e);
        Assert.Equal("100", shop.txtPrice.text);
        Assert.Equal("100", e.Component<Text>("Ball2", "Price").text);

        // Taken before the click, so that Except later leaves just the ball that was won.
        var before = e.OwnedBalls;
        e.ClickIn(Shop, "btnBuy");
        // The coins go when the roulette starts, over the 20 locked balls.
        Assert.Equal(0f, Config.currCoin);
        // Payment and price rise come at the start of the roulette; the ball itself is checked
        // once lockGroup has gone inactive.
        Assert.Equal(150, Config.GetBallPrice());
        Assert.Equal(20, shop.listItemballs_Lock.Count);
        Assert.True(shop.lockGroup.activeSelf);
        // lockGroup going inactive marks the end of the roulette. The 8 s is only an upper limit,
        // as the running time depends on where the highlight stops.
        Assert.True(e.F.StepUntil(() => !shop.lockGroup.activeSelf, 8));
        var won = Assert.Single(e.OwnedBalls.Except(before));
        Assert.InRange(won, 2, 21);
        Assert.Contains("ball_unlock", e.Sounds);
        Assert.Equal("150", shop.txtPrice.text); // the grid is rebuilt with the new price
        Assert.Equal(0f, Config.currCoin);

        Config.SetCoin(150);
        e.ClickIn(Shop, "btnBuy");
        Assert.True(e.F.StepUntil(() => !shop.lockGroup.activeSelf, 8));
        Assert.Equal(0f, Config.currCoin);
        Assert.Equal(200, Config.GetBallPrice());
        // Ball 1 and the two bought ones, so the second roulette did not land on a ball already
        // owned.
        Assert.Equal(3, e.OwnedBalls.Count);
    }

    [Fact]
    public void TheRouletteOverFiveLockedBallsStoppingAtTheThirdLasts4Point4Seconds()
    {
        using var e = new EconomyFlow();
        e.OwnBalls(Enumerable.Range(2, 15)); // 17 to 21 stay locked
        e.SetCoins(500);
        var shop = OpenShop(e);
        // Replaces the pick with a fixed one: index 2 among the locked balls 17, 18, 19, 20 and 21
        // is ball 19. The inner assertion checks that the pick is made over those five.
        shop.pickLockedIndex = count => { Assert.Equal(5, count); return 2; };
        var lit = new List<int>();
        double started = -1;
        // Subscribed after SetCoins and before the click, so the change it records is the
        // purchase.
        Config.OnChangeCoin += _ => started = e.Rt.Clock.time; // the coins go as the roulette starts
        e.ClickIn(Shop, "btnBuy");
        Assert.True(started > 0);
        // 22 = 4 × 5 + 2: four full rounds over the five balls and then on to index 2. Over the
        // 4.4 s expected below that is 0.2 s a step on average.
        Assert.Equal(22, ShopNewPopup.RouletteEnd(2, 5));
        // The 6 s limit ends the loop if ball 19 never unlocks, so the test fails on its
        // assertions instead of hanging.
        while (!Config.GetBallUnlock(19) && e.Rt.Clock.time - started < 6)
        {
            e.F.Frames(1);
            // A cell counts as lit while its sequence is active. Repeats in a row are dropped, so
            // the list holds the order in which the highlight moves, not one entry per frame.
            foreach (var cell in shop.listItemballs_Lock)
                if (cell.randomBall_Sequence is { IsActive: true } && (lit.Count == 0 || lit[^1] != cell.idBall)) lit.Add(cell.idBall);
        }
        float took = (float)(e.Rt.Clock.time - started);
        // The unlock is noticed only between frames, hence the tolerance of 0.05 s on either side.
        Assert.InRange(took, 4.4f - 0.05f, 4.4f + 0.05f);
        Assert.Equal(new[] { 19 }, e.OwnedBalls.Except(Enumerable.Range(1, 16)));
        Assert.Equal(17, lit[0]);   // the highlight starts on the first locked ball …
        Assert.Equal(19, lit[^1]);  // … and stops on the third
    }

    [Fact]
    public void WithFourLockedBallsOneUnlocksAtOnceWithTheSparkleButNoUnlockSound()
    {
        using var e = new EconomyFlow();
        e.OwnBalls(Enumerable.Range(2, 16)); // 18 to 21 locked
        e.SetCoins(100);
        var shop = OpenShop(e);
        e.ClickIn(Shop, "btnBuy");
        // Balls 1 to 17 and the new one, checked with no wait after the click.
        Assert.Equal(18, e.OwnedBalls.Count);
        Assert.False(shop.lockGroup.activeSelf);
        Assert.DoesNotContain("ball_unlock", e.Sounds);
        Assert.True(shop.efxUnlock.particleCount > 0);
    }

    [Fact]
    public void WithEveryBallOwnedBuyingTakesNothingAndChangesNothing()
    {
        using var e = new EconomyFlow();
        e.OwnBalls(Enumerable.Range(2, 20));
        // 300 coins cover the price of 100, so the lack of a locked ball is all that can stop the
        // purchase.
        e.SetCoins(300);
        var shop = OpenShop(e);
        e.ClickIn(Shop, "btnBuy");
        Assert.Equal(300f, Config.currCoin);
        Assert.Equal(100, Config.GetBallPrice());
        Assert.False(shop.lockGroup.activeSelf);
    }

    [Fact]
    public void TooFewCoinsShowsTheToastAndChangesNothing()
    {
        using var e = new EconomyFlow();
        // One coin below the first price. Together with the purchase at exactly 100 this pins the
        // limit to the price itself.
        e.SetCoins(99);
        var shop = OpenShop(e);
        e.ClickIn(Shop, "btnBuy");
        var toast = Assert.Single(EngineObject.FindObjectsOfType<ItemNotification>());
        Assert.Equal("Not enough Coin!", toast.txtContent.text);
        Assert.Equal(99f, Config.currCoin);
        Assert.Equal(new[] { 1 }, e.OwnedBalls);
        Assert.False(shop.lockGroup.activeSelf);
    }

    [Fact]
    public void TappingAnOwnedBallSelectsItEverywhereAndALockedOneCannotBeTapped()
    {
        using var e = new EconomyFlow();
        e.OwnBalls(new[] { 5 });
        OpenShop(e);
        Assert.True(e.IsShownIn("Ball1", "Selected"));
        e.ClickIn("Ball5", "btnBall");
        Assert.Equal(5, Config.currBallSelect);
        Assert.Equal(5, e.Rt.Prefs.GetInt(Config.BALL_SELECT, 1));
        Assert.False(e.IsShownIn("Ball1", "Selected"));
        Assert.True(e.IsShownIn("Ball5", "Selected"));
        Assert.False(e.Component<QZUIButton>("Ball6", "btnBall").Interactable);
        // The click is sent although the button is disabled, to prove that the selection really
        // stays at 5.
        e.ClickIn("Ball6", "btnBall");
        Assert.Equal(5, Config.currBallSelect);
        // A locked ball is drawn at half opacity; the reopening test checks that an owned one is
        // at full.
        Assert.Equal(0.5f, e.Component<Image>("Ball6", "btnBall").color.a, 3);
    }

    [Fact]
    public void ReopeningRebuildsTheGridFromTheStoredStateAndTheCloseButtonClosesAtOnce()
    {
        using var e = new EconomyFlow();
        var shop = OpenShop(e);
        e.ClickIn(Shop, "btnClose");
        Assert.False(e.F.IsShown(Shop));
        e.OwnBalls(new[] { 9 });
        // Ball and price are changed in the store while the shop is closed, so cells kept from the
        // first opening would show the old state.
        e.Rt.Prefs.SetInt(Config.BALL_PRICE_KEY, 250);
        e.F.ClickWhenShown("btnShop");
        Assert.True(e.F.StepUntil(() => e.IsShownIn(Shop, "Ball21"), 2));
        e.F.Frames(2);
        Assert.Equal(21, shop.listItemBalls.Count);
        Assert.Equal(1f, e.Component<Image>("Ball9", "btnBall").color.a, 3);
        Assert.Equal("250", e.Component<Text>("Ball2", "Price").text);
        // The list alone could be right while old cells remained under the parent; 21 left over
        // and 21 new would make 42 children.
        Assert.Equal(21, shop.ballTranform.childCount);
    }

    [Fact]
    public void APurchaseThatRaisesThePriceBeyondTheCoinsLeftHidesTheShopBadge()
    {
        using var e = new EconomyFlow();
        e.OwnBalls(Enumerable.Range(2, 16)); // four locked: the unlock is immediate
        // 220 covers the price of 100, so the badge shows. The purchase leaves 120 against a new
        // price of 150, so it has to go.
        e.SetCoins(220);
        OpenShop(e);
        Assert.True(e.IsShownIn("btnShop", "iconNotification"));
        e.ClickIn(Shop, "btnBuy");
        Assert.Equal((120f, 150), (Config.currCoin, Config.GetBallPrice()));
        Assert.False(e.IsShownIn("btnShop", "iconNotification"));
    }
}
