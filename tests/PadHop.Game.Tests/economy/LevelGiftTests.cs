/*
 * Checks the gift that fills up over level wins and opens above the win popup, offering a locked
 * ball from 2 to 20, or 200 coins once those are owned. WinLevelFour is the common start: it
 * stores a progress of 3, wins level 4 and returns the open popup. Each test then watches the
 * video, closes without it or taps the box early, and checks balls, coins or sounds. Balls owned
 * beforehand are set before that call, since the offer is made from the locked ones.
 */
using PadHop.Engine;
using PadHop.Game.Tests.ads;

namespace PadHop.Game.Tests.economy;

public class LevelGiftTests
{
    private const string LevelGift = "LevelGiftPopup";

    /// <summary>Wins level 4 with the level gift one win from full, and waits for the gift to open by itself.</summary>
    private static LevelGiftPopup WinLevelFour(EconomyFlow e)
    {
        e.F.StoreLevel(6);
        e.Rt.Prefs.SetInt(Config.LEVELGIFT, 3);
        e.F.EnterLevel(4);
        e.F.PlayAndWin();
        Assert.True(e.F.StepUntil(() => e.F.IsShown(LevelGift), 2));
        Assert.True(e.F.IsShown("WinPopup")); // shown as the win popup starts showing
        // The progress is spent as the gift opens, before any reward is taken, so closing without
        // the video does not bring it back.
        Assert.Equal(0, Config.GetLevelGiftProgress());
        return EngineObject.FindObjectOfType<LevelGiftPopup>()!;
    }

    [Fact]
    public void ANewPlayerIsOfferedOneOfBallsTwoToTwentyAndAWatchedVideoPutsItInPlay()
    {
        using var e = new EconomyFlow();
        e.StartAds();
        var gift = WinLevelFour(e);
        Assert.True(e.F.StepUntil(() => e.IsShownIn(LevelGift, "btnVideo"), 5)); // the box opened by itself
        // Range takes a start and a count, so this is 2 to 20. Ball 1 is owned from the start, and
        // ball 21 is still locked but not part of this gift.
        Assert.Equal(Enumerable.Range(2, 19), gift.listItemballs_Lock);
        int ball = gift.ballID;
        Assert.InRange(ball, 2, 20);
        Assert.True(gift.ItemBallPreview.gameObject.activeInHierarchy);
        Assert.Equal(ball.ToString(), gift.ItemBallPreview.iconBall.sprite!.name);
        Assert.False(e.IsShownIn("WinPopup", "btnNext")); // the win popup waits for the gift

        e.ClickIn(LevelGift, "btnVideo");
        e.Ads.Play(AdOutcome.RewardedThenClosed, () => e.F.Frames(1));
        Assert.True(Config.GetBallUnlock(ball));
        Assert.Equal(ball, Config.currBallSelect);
        // The fallback of 1 also comes back when nothing is stored, and the gifted ball is 2 or
        // higher, so a saved selection would fail here.
        Assert.Equal(1, e.Rt.Prefs.GetInt(Config.BALL_SELECT, 1)); // in play, not stored
        Assert.True(e.F.StepUntil(() => !e.F.IsShown(LevelGift), 1));
        // The ball comes without coins, and the level's own reward has not been paid at this point
        // either.
        Assert.Equal(0f, Config.currCoin);

        e.ClickIn("WinPopup", "btnNext");
        Assert.True(e.F.StepUntil(() => e.F.Scene == "5", 1));
        e.F.Frames(2);
        Assert.Equal(ball.ToString(), GameLevelManager.Ins.itemBall.iconBall.sprite!.name);
    }

    [Fact]
    public void WithBallsOneToTwentyOwnedTheGiftIsTwoHundredCoinsNotBallTwentyOne()
    {
        using var e = new EconomyFlow();
        e.StartAds();
        // Nineteen balls join ball 1 and only 21 stays locked, so the test can tell "nothing left
        // to offer" from "offer the last locked ball".
        e.OwnBalls(Enumerable.Range(2, 19));
        var gift = WinLevelFour(e);
        Assert.True(e.F.StepUntil(() => e.IsShownIn(LevelGift, "btnVideo"), 5));
        Assert.Empty(gift.listItemballs_Lock);
        Assert.Equal("+200", e.Component<Text>(LevelGift, "txtCoin").text);
        Assert.False(gift.ItemBallPreview.gameObject.activeSelf);
        e.ClickIn(LevelGift, "btnVideo");
        e.Ads.Play(AdOutcome.RewardedThenClosed, () => e.F.Frames(1));
        Assert.Equal(200f, Config.currCoin);
        Assert.False(Config.GetBallUnlock(21));
        Assert.True(e.F.StepUntil(() => !e.F.IsShown(LevelGift), 1));
    }

    [Fact]
    public void ClosingWithoutTheVideoGivesNothing()
    {
        using var e = new EconomyFlow();
        var gift = WinLevelFour(e);
        // Read with a fallback so that the later comparison also works when no claim was ever
        // stored. Closing this popup must leave the timed gift's countdown alone.
        string claim = e.Rt.Prefs.GetString(Config.GIFT_LAST_TIME, "none");
        e.ClickIn(LevelGift, "btnClose", 8);
        Assert.True(e.F.StepUntil(() => !e.F.IsShown(LevelGift), 1));
        Assert.Equal(new[] { 1 }, e.OwnedBalls);
        Assert.Equal(1, Config.currBallSelect);
        Assert.Equal(claim, e.Rt.Prefs.GetString(Config.GIFT_LAST_TIME, "none"));
        Assert.Equal(0, Config.GetLevelGiftProgress());
        Assert.True(e.F.StepUntil(() => e.IsShownIn("WinPopup", "btnNext"), 2));
        Assert.True(e.F.StepUntil(() => Config.currCoin == 30f, 3)); // only the level's own reward
        Assert.False(gift.isActiveAndEnabled);
    }

    [Fact]
    public void TappingTheBoxBeforeItOpensByItselfOpensItOnce()
    {
        using var e = new EconomyFlow();
        var gift = WinLevelFour(e);
        Assert.True(e.F.StepUntil(() => e.IsShownIn(LevelGift, "btnOpenGift"), 2));
        e.F.Frames(2);
        // Clicked two frames after the box shows, to get in ahead of its automatic opening.
        screens.UiDriver.Click(e.Rt, e.FindIn(LevelGift, "btnOpenGift"));
        Assert.True(e.F.StepUntil(() => e.Sounds.Contains("gift_open"), 1));
        // The 2 s after which the box would open by itself pass; it stays opened once.
        Assert.True(e.F.StepUntil(() => e.IsShownIn(LevelGift, "btnClose"), 8));
        e.F.Seconds(1f);
        // The sound is counted because a second opening could leave the popup looking just the
        // same.
        Assert.Equal(1, e.Sounds.Count(s => s == "gift_open"));
        Assert.InRange(gift.ballID, 2, 20);
    }
}
