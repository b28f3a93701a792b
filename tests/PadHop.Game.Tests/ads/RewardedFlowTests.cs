using PadHop.Engine;
using PadHop.Game.Tests.economy;

namespace PadHop.Game.Tests.ads;

/// <summary>
/// Every rewarded video of the game against every thing a video can do: whatever happens, the
/// screen behind it is back and running, and the reward is paid exactly once when the video was
/// watched to the end (the reward arriving before or after the close) and not at all otherwise.
/// </summary>
public class RewardedFlowTests
{
    public enum Flow { WinDouble, SkipLevel, ShopBall, GiftDouble, LevelGift }

    public static TheoryData<Flow, AdOutcome> Cases()
    {
        var data = new TheoryData<Flow, AdOutcome>();
        foreach (var f in Enum.GetValues<Flow>())
            foreach (var o in Enum.GetValues<AdOutcome>()) data.Add(f, o);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRewardIsPaidOnceForAWatchedVideoAndNeverOtherwise(Flow flow, AdOutcome outcome)
    {
        using var e = new EconomyFlow();
        e.StartAds(available: outcome != AdOutcome.NoFill);
        bool watched = outcome is AdOutcome.RewardedThenClosed or AdOutcome.ClosedThenRewarded;
        int expected = watched ? 1 : 0;

        switch (flow)
        {
            case Flow.WinDouble:
            {
                e.F.StoreLevel(8);
                e.F.EnterLevel(7);
                e.F.PlayAndWin();
                Assert.True(e.F.StepUntil(() => Config.currCoin == 30f, 6)); // the level's own reward
                Watch(e, outcome, "WinPopup", "btnVideo");
                e.F.Seconds(1.2f);
                Assert.Equal(30f * (1 + expected), Config.currCoin);
                Assert.True(e.IsShownIn("WinPopup", "btnNext"));
                break;
            }
            case Flow.SkipLevel:
            {
                e.F.StoreLevel(12);
                e.F.EnterLevel(12);
                e.F.PlayAndLose();
                Watch(e, outcome, "LosePopup", "btnSkip");
                e.F.Seconds(0.5f);
                Assert.Equal(watched ? "13" : "12", e.F.Scene);
                Assert.Equal(12 + expected, Config.GetLevel());
                if (!watched) Assert.True(e.IsShownIn("LosePopup", "btnSkip"));
                break;
            }
            case Flow.ShopBall:
            {
                e.F.Enter(GameScenes.HomeScene);
                e.F.ClickWhenShown("btnShop");
                var shop = EngineObject.FindObjectOfType<ShopNewPopup>()!;
                Watch(e, outcome, "ShopPopup", "btnVideo");
                Assert.True(e.F.StepUntil(() => !shop.lockGroup.activeSelf, 9));
                Assert.Equal(1 + expected, e.OwnedBalls.Count);
                Assert.Equal(0f, Config.currCoin);
                Assert.Equal(100, Config.GetBallPrice()); // a free ball does not raise the price
                Assert.False(e.Component<QZUIButton>("ShopPopup", "btnVideo").Interactable); // one try per shop
                Assert.True(e.IsShownIn("ShopPopup", "btnBuy"));
                break;
            }
            case Flow.GiftDouble:
            {
                e.F.Enter(GameScenes.HomeScene);
                e.F.ClickWhenShown("btnGift");
                e.ClickIn("GiftPopup", "btnOpenGift");
                Watch(e, outcome, "GiftPopup", "btnVideo", 3);
                e.ClickIn("GiftPopup", "btnClose", 4);
                Assert.True(e.F.StepUntil(() => !e.F.IsShown("GiftPopup"), 1));
                Assert.Equal(40f * (1 + expected), Config.currCoin);
                break;
            }
            case Flow.LevelGift:
            {
                e.F.StoreLevel(6);
                e.Rt.Prefs.SetInt(Config.LEVELGIFT, 3);
                e.F.EnterLevel(4);
                e.F.PlayAndWin();
                Watch(e, outcome, "LevelGiftPopup", "btnVideo", 8);
                e.F.Seconds(0.6f);
                Assert.Equal(1 + expected, e.OwnedBalls.Count);
                Assert.Equal(!watched, e.IsShownIn("LevelGiftPopup", "btnVideo"));
                break;
            }
        }
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(outcome == AdOutcome.NoFill ? 0 : 1, e.Ads.Shows);
    }

    /// <summary>Taps a video button and lets the scripted video do what <paramref name="outcome"/> says.</summary>
    private static void Watch(EconomyFlow e, AdOutcome outcome, string popup, string button, float wait = 8f)
    {
        e.ClickIn(popup, button, wait);
        e.Ads.Play(outcome, () => e.F.Frames(1));
        e.F.Frames(1);
    }
}
