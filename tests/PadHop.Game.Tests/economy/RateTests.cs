/*
 * Checks the rate popup that steps in between a win and the win popup once enough levels have been
 * passed. TenthWin puts the counter one short of the interval, wins level 5 and returns the popup.
 * The tests then tap stars and submit, or choose later, and both ways lead on to the win popup.
 * The coin totals tell the payments apart: 100 for a submitted rating and 30 for the level itself.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests.economy;

public class RateTests
{
    private const string Rate = "RatePopup";

    /// <summary>The tenth win of the run at level 5: the rate popup comes instead of the win popup.</summary>
    private static RatePopup TenthWin(EconomyFlow e)
    {
        e.F.StoreLevel(9);
        e.F.StartAnalytics();
        // One below the interval, so that the single win played here reaches it.
        Config.levelPassedForRatePopup = Config.ratePopupLevelInterval - 1;
        e.F.EnterLevel(5);
        e.F.PlayAndWin();
        // The delay is held from both sides: nothing after 1.4 s, then the popup within the next
        // 0.2 s, so it opens 1.4 to 1.6 s after PlayAndWin returns.
        e.F.Seconds(1.4f);
        Assert.False(e.F.IsShown(Rate));
        Assert.True(e.F.StepUntil(() => e.F.IsShown(Rate), 0.2f));
        Assert.False(e.F.IsShown("WinPopup"));
        // The counter is cleared when the popup is offered, whatever the player then answers.
        Assert.Equal(0, Config.levelPassedForRatePopup);
        return EngineObject.FindObjectOfType<RatePopup>()!;
    }

    private static Color StarColor(EconomyFlow e, int star) => e.Component<Image>(Rate, "star" + star).color;

    [Fact]
    public void StarsLightUpToTheLastTappedAndSubmitWaitsForAStar()
    {
        using var e = new EconomyFlow();
        var rate = TenthWin(e);
        e.F.Seconds(0.5f);
        Assert.False(rate.btnSubmit.interactable);
        Assert.False(rate.coin.activeSelf);
        e.ClickIn(Rate, "star5");
        Assert.All(Enumerable.Range(1, 5), i => Assert.Equal(RatePopup.StarLit, StarColor(e, i)));
        // Going from five down to three checks that a lower tap puts stars 4 and 5 out again, and
        // does not merely light 1 to 3.
        e.ClickIn(Rate, "star3");
        Assert.Equal(3, rate.rate);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(RatePopup.StarLit, StarColor(e, i)));
        Assert.All(Enumerable.Range(4, 2), i => Assert.Equal(RatePopup.StarUnlit, StarColor(e, i)));
        Assert.True(rate.btnSubmit.interactable);
        Assert.True(rate.coin.activeSelf);
        Assert.Equal("+100", rate.coin.GetComponentInChildren<Text>()!.text);
        // Any turn the taps gave the stars has to be over by now, leaving the lit ones upright.
        e.F.Seconds(1.2f);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(0f, e.FindIn(Rate, "star" + i).transform.localRotation));
    }

    [Fact]
    public void SubmittingThreeStarsRatesAndPaysButAsksForNoReview()
    {
        using var e = new EconomyFlow();
        TenthWin(e);
        e.ClickIn(Rate, "star3");
        e.ClickIn(Rate, "btnSubmit");
        Assert.True(Config.GetRated());
        Assert.Contains("Rate Star=3", e.F.Analytics.Events);
        Assert.True(e.F.StepUntil(() => e.F.IsShown("WinPopup"), 1));
        Assert.False(e.F.IsShown(Rate));
        // Just the rating's 100 so far; the level's 30 is paid later, as the four-star test shows
        // by going from 100 to 130.
        Assert.Equal(100f, Config.currCoin);
        Assert.Equal(1, e.Rt.Prefs.GetInt(Config.rated, 0));
        Assert.False(e.F.IsShown("btnReviewLater"));
        Assert.Equal(6, Config.currLevel);
    }

    [Fact]
    public void SubmittingFourStarsAsksForTheReviewAndStillPaysAndOpensTheWinPopupOnce()
    {
        using var e = new EconomyFlow();
        TenthWin(e);
        e.ClickIn(Rate, "star4");
        e.ClickIn(Rate, "btnSubmit");
        // The review dialog is up while the coin still flies; closing it ends the review flow,
        // which asks the popup to close again.
        Assert.True(e.F.IsShown("btnReviewLater"));
        e.F.Click("btnReviewLater");
        // Leaves time for both requests to close, one from the paid coin and one from the ended
        // review, so a second opening of the win popup would have happened by the checks below.
        e.F.Seconds(1f);
        Assert.False(e.F.IsShown(Rate));
        Assert.True(e.F.IsShown("WinPopup"));
        Assert.Equal(100f, Config.currCoin);
        Assert.Equal(6, Config.currLevel); // one opening of the win popup advanced the level once
        Assert.True(e.F.StepUntil(() => Config.currCoin == 130f, 4));
        // Runs on after the total is right, so that a second payment would show as more than 130.
        e.F.Seconds(2f);
        Assert.Equal(130f, Config.currCoin);
        Assert.Contains("Rate Star=4", e.F.Analytics.Events);
    }

    [Fact]
    public void LaterPaysNothingAndTheNextOfferNeedsTenMoreWins()
    {
        using var e = new EconomyFlow();
        TenthWin(e);
        e.ClickIn(Rate, "btnLater");
        // Checked without a wait, unlike after a submit, because no coin has to fly first.
        Assert.True(e.F.IsShown("WinPopup"));
        Assert.False(e.F.IsShown(Rate));
        Assert.False(Config.GetRated());
        Assert.Equal(0, Config.levelPassedForRatePopup);
        Assert.DoesNotContain(e.F.Analytics.Events, ev => ev.StartsWith("Rate", StringComparison.Ordinal));
        e.F.Seconds(3f);
        Assert.Equal(30f, Config.currCoin); // the level's own reward only
    }
}
