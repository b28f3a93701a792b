/*
 * Plays a level to a win or a loss and follows the popup that opens, checking the next scene,
 * current and unlocked level, coins, play count and level events. The usual path is StoreLevel,
 * optional hooks and StartAnalytics, EnterLevel, PlayAndWin or PlayAndLose, and then a click once
 * the button is shown. EnterLevel swaps the scene directly, so the first attempt adds neither a
 * play nor a start event; what is counted comes from leaving the popup. Reward adverts are
 * replaced by callbacks that answer at once.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests.screens;

public class PopupFlowTests
{
    [Fact]
    public void WinningLevelOneMovesOnToLevelTwoByItselfWithTheReward()
    {
        using var f = new GameFlow();
        f.StartAnalytics();
        f.EnterLevel(1);
        f.PlayAndWin();
        bool nextSeen = false, videoSeen = false;
        // The callback looks after every frame, so a button shown even for a single frame on the
        // way to level two is noticed.
        Assert.True(f.StepUntil(() => f.Scene == "2", 6, () =>
        {
            nextSeen |= f.IsShown("btnNext");
            videoSeen |= f.IsShown("btnVideo");
        }));
        Assert.False(nextSeen || videoSeen);
        Assert.Equal(2, Config.currLevel);
        Assert.Equal(2, Config.GetLevel());
        Assert.Equal(30f, Config.currCoin);
        Assert.Equal(1, Config.playCount);
        // There is no "Lv_1_S" because EnterLevel bypasses the start report; the win and the
        // automatic start of level two are the two events left.
        Assert.Equal(new[] { "Lv_1_W", "Lv_2_S" }, f.LevelEvents);
    }

    [Fact]
    public void WinningAnEarlierLevelAgainKeepsTheUnlockedLevelAndNextLoadsTheOneAfter()
    {
        using var f = new GameFlow();
        f.StoreLevel(10);
        f.StartAnalytics();
        f.EnterLevel(3);
        f.PlayAndWin();
        Assert.True(f.StepUntil(() => f.IsShown("WinPopup"), 2));
        Assert.Equal(4, Config.currLevel); // advanced as the popup opens
        // The reward coin flies into the counter once the buttons are in.
        Assert.True(f.StepUntil(() => Config.currCoin == 30f, 5));
        f.ClickWhenShown("btnNext");
        Assert.True(f.StepUntil(() => f.Scene == "4", 1));
        // Level 4 lies below the stored 10, so the win must not lower the unlocked level.
        Assert.Equal(10, Config.GetLevel());
        Assert.Equal(30f, Config.currCoin);
        Assert.Equal(1, Config.playCount);
        Assert.Equal(new[] { "Lv_3_W", "Lv_4_S" }, f.LevelEvents);
    }

    [Fact]
    public void WinningLevelEightyReloadsLevelEighty()
    {
        using var f = new GameFlow();
        f.StoreLevel(80);
        f.StartAnalytics();
        f.EnterLevel(80);
        f.PlayAndWin();
        f.ClickWhenShown("btnNext");
        // The scene is called "80" before and after, so its name cannot show the reload.
        // EnterLevel makes the first entry in Loads and the next button the second.
        Assert.True(f.StepUntil(() => f.Loads.Count(n => n == "80") == 2, 1));
        Assert.Equal(80, Config.currLevel);
        Assert.Equal(80, Config.GetLevel());
        Assert.Equal(new[] { "Lv_80_W", "Lv_80_S" }, f.LevelEvents);
    }

    [Fact]
    public void TheTenthWinOfARunStillOpensTheWinPopupWhileTheGameHasNoRatePopup()
    {
        using var f = new GameFlow();
        f.StoreLevel(5);
        // One short of the interval, so this win brings the counter exactly to the value at which
        // the rate popup is due.
        Config.levelPassedForRatePopup = Config.ratePopupLevelInterval - 1;
        f.EnterLevel(5);
        LevelFlowHooks.OpenRatePopup = null; // a level scene built without its rate popup
        f.PlayAndWin();
        Assert.True(f.StepUntil(() => f.IsShown("WinPopup"), 2));
        Assert.Equal(Config.ratePopupLevelInterval, Config.levelPassedForRatePopup);
    }

    [Fact]
    public void HomeFromTheWinPopupBeforeTheCoinHasLandedCreditsNothingAndCountsNoPlay()
    {
        using var f = new GameFlow();
        f.StoreLevel(6);
        f.EnterLevel(5);
        f.PlayAndWin();
        // The click comes about 0.4 s after the button appears, before the flying coin has reached
        // the counter and been credited.
        f.ClickWhenShown("btnHome");
        Assert.True(f.StepUntil(() => f.Scene == GameScenes.HomeScene, 1));
        Assert.Equal(0f, Config.currCoin);
        Assert.Equal(0, Config.playCount);
        // The win has already advanced the current level from 5 to 6, and going home does not take
        // that back.
        Assert.Equal(6, Config.currLevel);
    }

    [Fact]
    public void TheExtraRewardPaysOnceForAWatchedVideoAndNothingForAFailedOne()
    {
        using var f = new GameFlow();
        f.StoreLevel(8);
        // Two answers are expected to be used. The third lets a wrongly accepted third click show
        // up as extra coins and an extra entry in asked, not as an exception from an empty queue.
        var answers = new Queue<ADS_CALLBACK_STATE>(new[] { ADS_CALLBACK_STATE.FAIL, ADS_CALLBACK_STATE.SUCCESS, ADS_CALLBACK_STATE.SUCCESS });
        var asked = new List<RewardFor>();
        ScreenLinks.ShowRewardAd = (purpose, done) => { asked.Add(purpose); done(answers.Dequeue()); };
        f.EnterLevel(7);
        f.PlayAndWin();
        // Waits for the level's own 30 coins first, so that any later change can come from the
        // video alone.
        Assert.True(f.StepUntil(() => Config.currCoin == 30f, 6)); // the level reward
        f.ClickWhenShown("btnVideo");
        Assert.Equal(30f, Config.currCoin);
        // A failed video must leave the button usable; the next click then succeeds and raises the
        // coins from 30 to 60.
        Assert.True(UiDriver.Find(f.Rt, "btnVideo").GetComponent<QZUIButton>()!.Interactable);
        f.Click("btnVideo");
        f.Seconds(1.2f);
        Assert.Equal(60f, Config.currCoin);
        Assert.False(UiDriver.Find(f.Rt, "btnVideo").GetComponent<QZUIButton>()!.Interactable);
        // The button is now disabled but can still be hit by the pointer, so this click checks
        // that neither a request nor a payment follows.
        f.Click("btnVideo");
        f.Seconds(1.2f);
        Assert.Equal(60f, Config.currCoin);
        Assert.Equal(new[] { RewardFor.WinX2Coin, RewardFor.WinX2Coin }, asked);
    }

    [Fact]
    public void RestartAfterALossReloadsTheSameLevelAndCountsOnePlay()
    {
        using var f = new GameFlow();
        f.StoreLevel(4);
        f.StartAnalytics();
        f.EnterLevel(4);
        f.PlayAndLose();
        Assert.True(f.StepUntil(() => f.IsShown("LosePopup"), 2));
        f.ClickWhenShown("btnRestart");
        Assert.True(f.StepUntil(() => f.Loads.Count(n => n == "4") == 2, 1));
        Assert.Equal(4, Config.currLevel);
        Assert.Equal(4, Config.GetLevel());
        Assert.Equal(1, Config.playCount);
        Assert.Equal(0f, Config.currCoin);
        Assert.Equal(new[] { "Lv_4_F", "Lv_4_S" }, f.LevelEvents);
    }

    [Theory]
    [InlineData(12, 12, "13")]
    [InlineData(80, 80, "80")]
    public void AWatchedSkipVideoUnlocksAndLoadsTheNextLevel(int level, int stored, string next)
    {
        using var f = new GameFlow();
        f.StoreLevel(stored);
        f.StartAnalytics();
        // Answers before the call returns, so the skip goes on within the same click.
        ScreenLinks.ShowRewardAd = (purpose, done) => { Assert.Equal(RewardFor.SkipLevel, purpose); done(ADS_CALLBACK_STATE.SUCCESS); };
        f.EnterLevel(level);
        f.PlayAndLose();
        // Counts loads instead of comparing names, because the skip from 80 loads a scene of the
        // same name.
        int before = f.Loads.Count;
        f.ClickWhenShown("btnSkip");
        Assert.True(f.StepUntil(() => f.Loads.Count > before, 1));
        Assert.Equal(next, f.Scene);
        Assert.Equal(int.Parse(next), Config.GetLevel());
        Assert.Equal(1, Config.playCount);
        Assert.Equal("Lv_" + next + "_S", f.LevelEvents.Last());
    }

    [Fact]
    public void AFailedSkipVideoChangesNothing()
    {
        using var f = new GameFlow();
        f.StoreLevel(9);
        ScreenLinks.ShowRewardAd = (_, done) => done(ADS_CALLBACK_STATE.FAIL);
        f.EnterLevel(9);
        f.PlayAndLose();
        f.ClickWhenShown("btnSkip");
        // Gives a wrongly started load a full second to show itself before the state is compared.
        f.Seconds(1);
        Assert.Equal("9", f.Scene);
        Assert.Equal(9, Config.currLevel);
        Assert.Equal(9, Config.GetLevel());
        Assert.Equal(0, Config.playCount);
        Assert.True(f.IsShown("btnSkip"));
    }

    /// <summary>
    /// The four ways to start another level, each of which must obey the same network rule.
    /// </summary>
    public enum Start { Next, Restart, Skip, LevelSelect }

    [Theory]
    [InlineData(Start.Next)]
    [InlineData(Start.Restart)]
    [InlineData(Start.Skip)]
    [InlineData(Start.LevelSelect)]
    public void WithoutNetworkAndTooManyPlaysAnotherLevelIsRefusedWithAToast(Start how)
    {
        using var f = new GameFlow(); // the test runtime is offline: the network is unreachable
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        f.StoreLevel(20);
        // One above the limit is the first count that is refused; a count equal to the limit still
        // passes, as the last test shows.
        Config.playCount = Config.LEVEL_REQUIRE_INTERNET_COUNT + 1;
        // The video succeeds, so in the skip case the refusal can come from the network rule
        // alone.
        ScreenLinks.ShowRewardAd = (_, done) => done(ADS_CALLBACK_STATE.SUCCESS);
        string scene;
        switch (how)
        {
            case Start.Next:
                f.EnterLevel(12);
                f.PlayAndWin();
                f.ClickWhenShown("btnNext");
                // The scene expected to stay active after the refusal, which is the one the
                // attempt was made from.
                scene = "12";
                break;
            case Start.Restart:
                f.EnterLevel(12);
                f.PlayAndLose();
                f.ClickWhenShown("btnRestart");
                scene = "12";
                break;
            case Start.Skip:
                f.EnterLevel(12);
                f.PlayAndLose();
                f.ClickWhenShown("btnSkip");
                scene = "12";
                break;
            default:
                f.Enter(GameScenes.LevelSelectScene);
                Assert.True(f.StepUntil(() => LevelCells.Find(f.Rt, 12) != null, 2));
                f.Seconds(0.5f);
                UiDriver.Click(f.Rt, LevelCells.Find(f.Rt, 12)!.btnLevel.gameObject);
                f.Seconds(0.5f);
                scene = GameScenes.LevelSelectScene;
                break;
        }
        f.Seconds(1);
        Assert.Equal(scene, f.Scene);
        // Exactly one toast is expected, so a refusal reported twice fails as well.
        Assert.Equal(new[] { InternetRule.Message }, f.Toasts);
        Assert.Equal("Connect to internet\n to get more content", InternetRule.Message);
        // A refused start is not counted as a play.
        Assert.Equal(Config.LEVEL_REQUIRE_INTERNET_COUNT + 1, Config.playCount);
        // What each refusal leaves behind: the won level and the watched skip have advanced the level, the level select has chosen it.
        Assert.Equal(how is Start.Next or Start.Skip ? 13 : 12, Config.currLevel);
        // Both 12 and 13 lie below the stored 20, so the unlocked level stays as it was.
        Assert.Equal(20, Config.GetLevel());
        // Home is never refused.
        if (how != Start.LevelSelect)
        {
            f.Click("btnHome");
            Assert.True(f.StepUntil(() => f.Scene == GameScenes.HomeScene, 1));
        }
    }

    [Fact]
    public void AtTheLimitTheNetworkIsNotNeeded()
    {
        using var f = new GameFlow();
        f.StoreLevel(20);
        // Exactly at the limit, in the same offline runtime: the restart must load "12" a second
        // time and show no toast.
        Config.playCount = Config.LEVEL_REQUIRE_INTERNET_COUNT;
        f.EnterLevel(12);
        f.PlayAndLose();
        f.ClickWhenShown("btnRestart");
        Assert.True(f.StepUntil(() => f.Loads.Count(n => n == "12") == 2, 1));
        Assert.Empty(f.Toasts);
    }
}
