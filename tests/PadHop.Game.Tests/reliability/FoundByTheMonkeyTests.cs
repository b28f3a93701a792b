using System.Globalization;
using System.Numerics;
using PadHop.Engine;
using PadHop.Game.Tests.screens;

namespace PadHop.Game.Tests.reliability;

/// <summary>Faults the monkey and the soak found, each pinned down on its own.</summary>
public class FoundByTheMonkeyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APauseTappedAsTheAttemptEndsOpensNothing(bool won)
    {
        using var f = new GameFlow();
        f.StoreLevel(6);
        f.EnterLevel(5);
        if (won) f.PlayAndWin(); else f.PlayAndLose();
        // A tap on the pause button just before the result popup comes (1.5 s after the end): its click
        // plays out while the popup opens, and a win has then moved the current level on to 6.
        f.Seconds(1.3f);
        f.Click("Pause");
        f.Seconds(1.5f);
        // No pause popup over the result popup, whose Restart would replay level 5 as level 6
        // (and a win of it unlock level 7), or restart a lost level past the internet rule.
        Assert.False(f.IsShown("PausePopup"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(won ? 6 : 5, Config.currLevel);
        Assert.True(f.StepUntil(() => f.IsShown(won ? "btnNext" : "btnRestart"), 4));
    }

    [Fact]
    public void ALevelPlaysTheSameHoweverManyScenesCameBeforeIt()
    {
        var levels = LevelSoak.PlayableLevels(GameRuntime.ContentRoot);
        Assert.True(levels.Count >= 2);
        using var g = new GameRuntime();
        GameScenes.RegisterLevels(g.Rt);
        var first = Play(g.Rt, levels[0]);
        Play(g.Rt, levels[1]);
        var again = Play(g.Rt, levels[0]);
        Assert.Equal(first, again);
    }

    /// <summary>Loads the level and plays its recorded taps: the frame of the win and where the ball came to be.</summary>
    private static (int Frame, Vector3 Ball) Play(Runtime rt, int level)
    {
        var solution = LevelSolution.Load(LevelSolution.PathFor(GameRuntime.ContentRoot, level));
        Config.currLevel = level;
        Assert.True(rt.Scenes.Swap(level.ToString(CultureInfo.InvariantCulture)));
        var ball = LevelSceneBuilder.Last!.Level.itemBall;
        var taps = new HashSet<int>(solution.taps);
        for (int frame = 0; frame <= solution.wonAtFrame + 50; frame++)
        {
            if (taps.Contains(frame))
            {
                var p = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
                rt.Ui.PushPointerDown(p);
                rt.Ui.PushPointerUp(p);
            }
            rt.Step(LevelRun.FrameSeconds);
            if (Config.currGameState == Config.GAME_STATE.WIN) return (frame, ball.transform.position);
        }
        Assert.Fail($"level {level} was not won by its recorded taps");
        return default;
    }

    [Fact]
    public void TheGiftPickupsWiggleEndsWithItsLevel()
    {
        using var g = new GameRuntime();
        g.Rt.Scenes.Register("gift", _ => new GameObject("Gift").AddComponent<ItemGift>());
        g.Rt.Scenes.Register("empty", _ => { });
        Assert.True(g.Rt.Scenes.Swap("gift"));
        g.Steps(3);
        Assert.Equal(1, g.Rt.Tweens.ActiveCount);
        Assert.True(g.Rt.Scenes.Swap("empty"));
        g.Steps(3);
        Assert.Equal(0, g.Rt.Tweens.ActiveCount);
    }
}
