/*
 * Runs whole attempts through the play screen: loading cover, start tap, jump, win, death, pause
 * and rating. Most tests use PadToFinish, then either tap the screen through the fixture or call
 * the screen's handlers directly, and read Config.currGameState, the recorded sounds and the
 * scene. Screen taps work only after the cover has lifted, so tests that need them to count first
 * let time pass. Popups are replaced by counters in the static LevelFlowHooks, which must be
 * cleared again afterwards.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Game.Tests.LevelFixture;

namespace PadHop.Game.Tests;

public class PlayFlowTests
{
    /// <summary>Ball on a gate above a square pad that throws it up into the finish; spikes on the floor.</summary>
    private static LevelFixture PadToFinish(int level = 1)
    {
        var f = new LevelFixture { Level = level };
        f.BallOnGate(2, 18);
        // The force (100, 500) × 0.02 sends the ball off at (2, 10), so it drifts right from x 2
        // towards the finish at 3.4 to 4.8 while it rises. Changing the force or either box can
        // make the arc miss, and the win test depends on it.
        f.Add("ItemSquare", 1, 12.6, 3, 13, false, V("jumpForce", 100, 500));
        f.Add("Finish", 3.4, 17.5, 4.8, 18.8);
        f.Add("ItemSpike", 0.3, 0, 12.1, 0.5);
        return f.Build();
    }

    [Fact]
    public void JumpTapsBeforeTheStartTapDoNothingAndTheStartTapOpensTheGate()
    {
        using var f = PadToFinish();
        Assert.Equal(Config.GAME_STATE.START, Config.currGameState);
        Assert.Equal("Level 1", f.Scene.Play.level.text);
        f.Seconds(1); // the loading cover has lifted
        var gate = f.Scene.Level.itemStart;
        var before = f.BallPos;
        // Without a pending force the jump tap would do nothing anyway; with one, it is the START
        // state that has to hold it back.
        f.Ball.SetVectorJumpForce(new Vector2(0, 500));
        f.Scene.Play.TouchJump();
        f.Step(5);
        Assert.Equal(before.Y, f.BallPos.Y, 2);
        Assert.Equal(Config.GAME_STATE.START, Config.currGameState);

        f.Tap();
        Assert.Equal(Config.GAME_STATE.PLAYING, Config.currGameState);
        Assert.False(f.Scene.Play.btnTapToStart.gameObject.activeSelf);
        // The leaves are pinned at opposite outer ends, so their limits open in opposite
        // directions, 90 and -90.
        Assert.Equal(90f, gate.door1.limits.max);
        Assert.Equal(-90f, gate.door2.limits.max);
        Assert.Equal(1, f.Sounds("ball_start"));
        // The leaves swing down and the ball falls through.
        Assert.True(f.StepUntil(() => f.BallPos.Y < WY(17)));
        // A second start call in the PLAYING state must be ignored, so the sound count stays at 1.
        f.Scene.Play.TouchTapToStart();
        Assert.Equal(1, f.Sounds("ball_start"));
    }

    [Fact]
    public void TheLoadingCoverBlocksTapsUntilItLiftsAfterSevenTenths()
    {
        using var f = PadToFinish();
        // Comes right after the first frame, while the cover is still up, and is lost, not kept
        // for later.
        f.Tap();
        Assert.Equal(Config.GAME_STATE.START, Config.currGameState);
        Assert.True(f.Scene.Play.loadingGroup.activeSelf);
        f.Seconds(0.7f);
        Assert.False(f.Scene.Play.loadingGroup.activeSelf);
        f.Tap();
        Assert.Equal(Config.GAME_STATE.PLAYING, Config.currGameState);
    }

    [Fact]
    public void TheKeyboardTapPressesTheStartControlThenTheJumpControl()
    {
        using var f = PadToFinish();
        f.Rt.Ui.SubmitTap();
        f.Step();
        Assert.Equal(Config.GAME_STATE.START, Config.currGameState); // under the loading cover
        f.Seconds(1);
        f.Rt.Ui.SubmitTap();
        f.Step();
        Assert.Equal(Config.GAME_STATE.PLAYING, Config.currGameState);
        // Both conditions matter: a jump needs the ball on the ground and a force loaded by the
        // pad, otherwise the key press would be silent.
        Assert.True(f.StepUntil(() => f.Ball.CheckIsGrounded() && f.Ball.currJumpForce != Vector2.Zero));
        f.Rt.Ui.SubmitTap();
        f.Step();
        Assert.Equal(1, f.Sounds("ball_jump"));
    }

    [Fact]
    public void BackPressesThePauseButtonWhichHidesWhileThePausePopupIsOpen()
    {
        using var f = PadToFinish();
        int opened = 0;
        // The counter stands in for the popup, so nothing real opens and the test itself has to
        // report the closing further down.
        LevelFlowHooks.OpenPausePopup = () => opened++;
        try
        {
            f.Seconds(1);
            f.Rt.Ui.RequestBack();
            f.Seconds(1);
            Assert.Equal(1, opened);
            Assert.False(f.Scene.Play.btnPause.gameObject.activeSelf);
            f.Scene.Play.PausePopup_CloseFinished();
            Assert.True(f.Scene.Play.btnPause.gameObject.activeSelf);
        }
        finally { LevelFlowHooks.Clear(); }
    }

    [Fact]
    public void AWinIsFinalAndASpikeAfterTheFinishOnlyDestroysTheBall()
    {
        using var f = PadToFinish(level: 7);
        Assert.Equal("Level 7", f.Scene.Play.level.text);
        f.Seconds(1);
        f.Tap();
        Assert.True(f.StepUntil(() => f.Ball.CheckIsGrounded() && f.Ball.currJumpForce != Vector2.Zero));
        Assert.Equal(Config.GAME_STATE.PLAYING, Config.currGameState);
        // Capturing has to begin before the jump tap, since the message is written at the moment
        // of the win.
        using var log = Log.Capture();
        f.Tap();
        Assert.True(f.StepUntil(() => Config.currGameState == Config.GAME_STATE.WIN, 3));
        Assert.Equal(1, Config.levelPassedForRatePopup);
        Assert.Equal(1, f.Sounds("ball_finish"));
        Assert.True(log.Contains("SetGameWin"));

        // Kills the ball directly, as a spike would, but after the win: the ball goes and its
        // effect shows, while the state stays WIN.
        f.Scene.Level.SetBallDie();
        f.Step();
        Assert.False(EngineObject.IsAlive(f.Scene.Level.itemBall));
        Assert.True(f.Scene.Level.efxBallDie.gameObject.activeSelf);
        Assert.Equal(Config.GAME_STATE.WIN, Config.currGameState);
        f.Scene.Play.TouchJump(); // the ball is gone: nothing addresses it
        // A repeated win call must not count again, so the rating counter stays at 1.
        f.Scene.Play.SetGameWin();
        Assert.Equal(1, Config.levelPassedForRatePopup);
    }

    [Fact]
    public void ASpikeEndsTheAttemptWithTheExplosionWhereTheBallWas()
    {
        using var f = new LevelFixture();
        f.BallOnGate(2, 18);
        // Lies right under the gate with no pad between, so the falling ball hits it.
        f.Add("ItemSpike", 1, 10, 3, 10.5);
        f.Add("Finish", 9, 16, 11, 17);
        f.Build();
        f.Seconds(1);
        f.Tap();
        Assert.True(f.StepUntil(() => Config.currGameState == Config.GAME_STATE.END));
        Assert.Equal(1, f.Sounds("ball_explosion"));
        var efx = f.Scene.Level.efxBallDie;
        Assert.True(efx.gameObject.activeSelf);
        // A ball of radius 0.25 touching the spike's top at 10.5 has its centre at 10.75, which
        // falls within this range.
        Assert.InRange(efx.transform.position.Y, WY(10), WY(11.2));
        // The ball is checked for destruction only after one more frame has run.
        f.Step();
        Assert.False(EngineObject.IsAlive(f.Scene.Level.itemBall));
        f.Scene.Play.TouchJump();
        Assert.Equal(Config.GAME_STATE.END, Config.currGameState);
    }

    [Fact]
    public void EveryTenthWinWithoutARatingGoesThroughTheRatePopup()
    {
        using var f = PadToFinish();
        int rateOpened = 0;
        LevelFlowHooks.OpenRatePopup = () => rateOpened++;
        try
        {
            for (int win = 1; win <= 20; win++)
            {
                // A win is final, so the state is set back by hand; otherwise only the first call
                // in the loop would count.
                Config.currGameState = Config.GAME_STATE.PLAYING;
                f.Scene.Play.SetGameWin();
                // Lets the delayed steps after a win finish before the next one begins.
                f.Seconds(1.6f);
            }
            // The popup comes at wins 10 and 20, and the counter starts again from zero each time.
            // Once rated is set, ten more wins leave the count at 2.
            Assert.Equal(2, rateOpened);
            Assert.Equal(0, Config.levelPassedForRatePopup);
            Preferences.SetInt(Config.rated, 1);
            for (int win = 1; win <= 10; win++)
            {
                Config.currGameState = Config.GAME_STATE.PLAYING;
                f.Scene.Play.SetGameWin();
                f.Seconds(1.6f);
            }
            Assert.Equal(2, rateOpened);
        }
        finally { LevelFlowHooks.Clear(); }
    }

    /// <summary>
    /// Level and stored progress decide together: progress 3 shows the gift on level 4 but not on
    /// level 3, and on level 4 progress 2 is not enough.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, true)]
    [InlineData(4, 2, false)]
    public void TheGiftPickupShowsOnlyWhenThisWinFillsTheLevelGift(int level, int progress, bool shown)
    {
        var f = new LevelFixture { Level = level };
        using (f)
        {
            // Written before Build, as the gift's visibility is read straight after it.
            Preferences.SetInt(Config.LEVELGIFT, progress);
            f.BallOnGate(2, 18);
            int gift = f.Add("ItemGift", 5, 10, 5.8, 10.8);
            f.Add("Finish", 9, 16, 11, 17);
            f.Build();
            Assert.Equal(shown, f.Obj(gift).activeSelf);
        }
    }
}
