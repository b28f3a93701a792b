/*
 * Runs the game from its boot scene and checks which scene follows, when, and with what state.
 * Each test builds a GameFlow, writes stored preferences or hooks before Enter, since the loading
 * scene starts working in its first frame, and then steps frames until the active scene changes.
 * With nothing stored the path ends in scene "1"; with level 5 stored it ends on the home scene.
 * Two further tests use the same harness for the replacement of the persistent scene holder and
 * for the animated label.
 */
using PadHop.Engine;
using PadHop.Sdk.Analytics;

namespace PadHop.Game.Tests.screens;

public class BootTests
{
    [Fact]
    public void AFreshInstallGoesStraightToLevelOneAndReportsItsStart()
    {
        using var f = new GameFlow();
        f.Enter(GameScenes.BootScene);
        Assert.Equal("Loading", UiDriver.Find(f.Rt, "Loading").GetComponent<Text>()!.text);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(f.StepUntil(() => f.Scene == "1", 6));
        Assert.Equal(new[] { "Lv_1_S" }, f.LevelEvents);
        Assert.Equal(1, Config.currLevel);
        Assert.Equal(0, Config.playCount);
        // Loads records every scene swapped in, so one entry besides the boot scene proves there
        // was neither a detour through home nor a second load.
        Assert.Equal(new[] { "1" }, f.Loads.Where(n => n != GameScenes.BootScene));
    }

    [Fact]
    public void AStoredLevelFiveGoesHomeWithTheStateRestored()
    {
        using var f = new GameFlow();
        f.StoreLevel(5);
        // The values go straight into the preference store instead of into Config, so the
        // assertions below hold just when the boot path has read them back.
        f.Rt.Prefs.SetFloat(Config.COIN, 120);
        f.Rt.Prefs.SetInt(Config.SOUND, 0);
        f.Rt.Prefs.SetInt(Config.BALL_SELECT, 7);
        f.Rt.Prefs.SetInt(Config.LEVELGIFT, 2);
        f.Enter(GameScenes.BootScene);
        Assert.True(f.StepUntil(() => f.Scene == GameScenes.HomeScene, 6));
        Assert.Equal(5, Config.currLevel);
        Assert.Equal(5, Config.currUnlockLevel);
        Assert.Equal(120f, Config.currCoin);
        Assert.False(Config.isSound);
        Assert.Equal(7, Config.currBallSelect);
        Assert.Equal(2, Config.levelGiftProgress);
        // Going home starts no level, so no "Lv_" event may appear.
        Assert.Empty(f.LevelEvents);
        // The analytics manager came along; the loading controller stayed behind.
        Assert.True(AnalyticsManager.instance is { analyticsInitialized: true });
        Assert.False(EngineObject.IsAlive(LoadSceneNewManager.instance));
    }

    [Theory]
    [InlineData(true, 1.5f, 1.5f)]   // an app-open advert that loads after 1.5 s is shown, the load starts at once
    [InlineData(true, -1f, 4f)]      // none ever loads: the wait gives up after 4 s
    [InlineData(false, 0.5f, 1f)]    // app-open adverts switched off: a plain second, no advert asked for
    public void TheLoadingScreenGivesAnAppOpenAdvertItsChance(bool openAds, float advertAt, float leavesAt)
    {
        using var f = new GameFlow();
        f.StoreLevel(5);
        Config.OPEN_ADS_ENABLE = openAds;
        int asked = 0;
        ScreenLinks.ShowAppOpenAdIfAvailable = () =>
        {
            asked++;
            // A negative advertAt fails the first test, so the hook answers false at each call.
            // Otherwise it turns true once the clock reaches advertAt, which is why the scene must
            // ask repeatedly and not just once.
            return advertAt >= 0 && Time.realtimeSinceStartup >= advertAt;
        };
        f.Enter(GameScenes.BootScene);
        // The clock is read after Enter has already run one frame of 1/60 s, so the measured time
        // can come out slightly short. The tolerance below takes that in: for 1.5 s it accepts
        // 1.45 to 1.7 s.
        float start = Time.realtimeSinceStartup;
        Assert.True(f.StepUntil(() => f.Scene == GameScenes.HomeScene, 7));
        float took = Time.realtimeSinceStartup - start;
        Assert.InRange(took, leavesAt - 0.05f, leavesAt + 0.2f);
        if (!openAds) Assert.Equal(0, asked);
    }

    public enum CheckAnswer { Fails, NeverAnswers, AnswersLate }

    [Theory]
    [InlineData(CheckAnswer.Fails)]
    [InlineData(CheckAnswer.NeverAnswers)]
    [InlineData(CheckAnswer.AnswersLate)]
    public void TheLoadingScreenIsLeftOnceEvenWhenAnalyticsDoesNotStart(CheckAnswer answer)
    {
        // Null means the dependency check stays unanswered until Answer is called. NeverAnswers
        // and AnswersLate therefore start alike and part after the fallback time.
        using var f = new GameFlow(answer == CheckAnswer.Fails ? DependencyStatus.UnavailableDisabled : null);
        using var log = Log.Capture();
        f.Enter(GameScenes.BootScene);
        // Stops 0.2 s after the fallback, while the boot scene is still active. A late answer
        // given here comes after the decision to leave but before level one starts, so its start
        // report can still be taken.
        f.Seconds(LoadSceneNewManager.FallbackSeconds + 0.2f);
        Assert.Equal(GameScenes.BootScene, f.Scene);
        if (answer == CheckAnswer.AnswersLate) f.Analytics.Answer(DependencyStatus.Available);
        Assert.True(f.StepUntil(() => f.Scene == "1", 6));
        // Six more seconds give a late answer or a leftover timer the chance to load again; Loads
        // must still hold a single "1".
        f.Seconds(6);
        Assert.Equal("1", f.Scene);
        Assert.Equal(new[] { "1" }, f.Loads.Where(n => n != GameScenes.BootScene));
        Assert.True(log.Contains("leaving without it"));
        // Only a service that has started can take the level-one report.
        Assert.Equal(answer == CheckAnswer.AnswersLate ? new[] { "Lv_1_S" } : Array.Empty<string>(), f.LevelEvents);
    }

    [Fact]
    public void ANewerSceneHolderReplacesTheOlderOne()
    {
        using var f = new GameFlow();
        // The builder runs on every entry, so entering "Holder" twice creates a second manager
        // while the first is still held from the earlier visit.
        f.Rt.Scenes.Register("Holder", _ => new GameObject("GameSceneManager").AddComponent<GameSceneManager>());
        f.Enter("Holder");
        var first = GameSceneManager.Ins!;
        f.Enter("Holder");
        var second = GameSceneManager.Ins!;
        f.Frames(1);
        Assert.NotSame(first, second);
        Assert.False(EngineObject.IsAlive(first));
        Assert.True(EngineObject.IsAlive(second));
        // The newer holder must sit in the persistent scene, or the next swap would take it away
        // with its scene.
        Assert.Same(f.Rt.Scenes.Persistent, second.gameObject.Scene);
    }

    [Fact]
    public void TheLoadingLabelTypesItsDotsEveryTwoSeconds()
    {
        using var f = new GameFlow();
        f.StoreLevel(5);
        f.Enter(GameScenes.BootScene);
        var label = UiDriver.Find(f.Rt, "Loading").GetComponent<Text>()!;
        var seen = new List<string>();
        // 225 frames of 1/60 s are 3.75 s, enough for the full cycle of four texts and the start
        // of the next.
        for (int i = 0; i < 225; i++)
        {
            f.Frames(1);
            // Adds a text just when it differs from the last one, so a text held for many frames
            // counts once, while the return to "Loading" after three dots counts again.
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(new[] { "Loading", "Loading.", "Loading..", "Loading...", "Loading", "Loading." }, seen.Take(6));
    }
}
