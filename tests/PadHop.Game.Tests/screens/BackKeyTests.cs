/*
 * Sends Escape through RequestBack at chosen moments and checks which button, if any, answers.
 * Tests bring up a scene or popup, let it settle until it can take a press, press, and step frames
 * until the scene or popup changes. Timing is part of what is tested: presses under the loading
 * cover, under an advert or while a panel is still popping in must have no effect. Results are
 * read from the flow and from the static Config and Time values.
 */
using PadHop.Engine;
using PadHop.Game.Tests.economy;

namespace PadHop.Game.Tests.screens;

/// <summary>Escape presses the back button of whatever is on top, as a finger would.</summary>
public class BackKeyTests
{
    /// <summary>Presses Escape and lets a click play out.</summary>
    private static void Escape(GameFlow f, float thenSeconds = 0.5f)
    {
        f.Rt.Ui.RequestBack();
        f.Seconds(thenSeconds);
    }

    private static bool PauseOpen(GameFlow f) => f.IsShown("PausePopup");

    [Fact]
    public void EscapeInALevelPausesAndEscapeOnThePausePopupContinues()
    {
        using var e = new EconomyFlow();
        var f = e.F;
        f.StoreLevel(3);
        f.EnterLevel(3);
        Escape(f, 0.2f); // under the loading cover: nothing
        Assert.False(PauseOpen(f));

        // By now the loading cover is gone, so the level can take taps.
        f.Seconds(0.6f);
        f.Click("TapToStart");
        // Steps only briefly, so that the next Escape lands while the pause panel is still popping
        // in.
        Escape(f, 0.05f);
        Assert.True(f.StepUntil(() => PauseOpen(f), 1));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(f.IsShown("Pause"));
        Escape(f, 0.05f); // the panel is still popping in: its blocker takes the press
        Assert.True(PauseOpen(f));

        // Frames go on with the time scale at 0, so the panel finishes its entry and can take the
        // press.
        f.Seconds(0.5f);
        Escape(f, 0.05f);
        Assert.True(f.StepUntil(() => !PauseOpen(f), 1));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.IsShown("Pause"));
        Assert.Equal(Config.GAME_STATE.PLAYING, Config.currGameState);
    }

    [Fact]
    public void EscapeDoesNothingWhileAnAdvertOrDialogCoversTheGame()
    {
        using var f = new GameFlow();
        f.EnterLevel(2);
        f.Seconds(0.8f);
        f.Rt.SetCovered(true); // what a full-screen advert does
        Escape(f, 1f);
        Assert.False(PauseOpen(f));
        f.Rt.SetCovered(false);
        // The same press now pauses, so it was the cover alone that blocked the earlier one.
        Escape(f, 1f);
        Assert.True(PauseOpen(f));
    }

    [Fact]
    public void EscapeAfterAWinNeverPausesAndLeavesTheWinPopupForHomeOnceItsCoinsHaveLanded()
    {
        using var f = new GameFlow();
        f.StoreLevel(6);
        f.EnterLevel(5);
        f.PlayAndWin();
        // Ten presses 0.25 s apart span 2.5 s, from the end of the attempt until the popup is up.
        for (int i = 0; i < 10; i++) Escape(f, 0.25f); // before and while the popup comes in
        Assert.False(PauseOpen(f));
        Assert.True(f.IsShown("WinPopup"));
        Assert.True(f.IsShown("btnHome"));
        Assert.Equal("5", f.Scene);
        // The reward has not been paid yet, which is why the presses so far have not left the
        // level.
        Assert.Equal(0f, Config.currCoin);

        Assert.True(f.StepUntil(() => Config.currCoin == 30f, 5));
        Escape(f);
        Assert.True(f.StepUntil(() => f.Scene == GameScenes.HomeScene, 1));
        Assert.False(PauseOpen(f));
        // Going home must not pay the 30 coins a second time.
        Assert.Equal(30f, Config.currCoin);
    }

    [Fact]
    public void EscapeOnTheLosePopupGoesHome()
    {
        using var f = new GameFlow();
        f.StoreLevel(4);
        f.EnterLevel(4);
        f.PlayAndLose();
        Assert.True(f.StepUntil(() => f.IsShown("LosePopup") && f.IsShown("btnHome"), 3));
        // Lets the popup settle after its button first shows, since an early press would be lost.
        f.Seconds(0.4f);
        Escape(f);
        Assert.True(f.StepUntil(() => f.Scene == GameScenes.HomeScene, 1));
    }

    [Fact]
    public void EscapeOnTheRatePopupIsLaterAndTheWinPopupFollows()
    {
        using var f = new GameFlow();
        f.StoreLevel(9);
        // One short of the interval, so this single win brings up the rate popup ahead of the win
        // popup.
        Config.levelPassedForRatePopup = Config.ratePopupLevelInterval - 1;
        f.EnterLevel(5);
        f.PlayAndWin();
        Assert.True(f.StepUntil(() => f.IsShown("RatePopup"), 2));
        f.Seconds(0.6f);
        Escape(f);
        Assert.True(f.StepUntil(() => f.IsShown("WinPopup"), 1));
        Assert.False(f.IsShown("RatePopup"));
        // Putting the popup off must not record the game as rated.
        Assert.False(Config.GetRated());
        Assert.False(PauseOpen(f));
    }

    [Fact]
    public void EscapeOnTheLevelSelectGoesHomeAndOnHomeDoesNothing()
    {
        using var f = new GameFlow();
        f.Enter(GameScenes.LevelSelectScene);
        Assert.True(f.StepUntil(() => f.IsShown("btnBack"), 1));
        f.Seconds(0.5f);
        Escape(f);
        Assert.True(f.StepUntil(() => f.Scene == GameScenes.HomeScene, 1));

        // The scene name alone would not reveal a reload of the home scene, so the number of loads
        // is compared too.
        int loads = f.Loads.Count;
        f.Seconds(1f);
        Escape(f, 1f);
        Assert.Equal(GameScenes.HomeScene, f.Scene);
        Assert.Equal(loads, f.Loads.Count);
    }

    [Fact]
    public void EscapeWithTheShopOpenClosesItAndStaysHome()
    {
        using var e = new EconomyFlow();
        var f = e.F;
        f.Enter(GameScenes.HomeScene);
        f.ClickWhenShown("btnShop");
        Assert.True(f.StepUntil(() => e.IsShownIn("ShopPopup", "Ball21"), 2));
        f.Seconds(0.5f);
        Escape(f);
        Assert.False(f.IsShown("ShopPopup"));
        Assert.Equal(GameScenes.HomeScene, f.Scene);
        // A single load in the whole test shows that Escape closed the shop without leaving or
        // reloading the home scene.
        Assert.Equal(new[] { GameScenes.HomeScene }, f.Loads);
    }
}
