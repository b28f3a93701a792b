/*
 * Checks the pause popup over a running level: freezing and resuming, the sound and music
 * switches, restart and home. EnterAndPause loads the level, clicks Pause and confirms that time
 * has stopped, so the tests begin from a frozen game. Time.timeScale is shared by the whole game,
 * so continue, restart and home must each bring it back to 1.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests.economy;

public class PauseTests
{
    private const string Pause = "PausePopup";

    /// <summary>
    /// With start set, the level is tapped into play before the pause. Without that the ball would
    /// not be about to move, and finding it in the same place would prove nothing about freezing.
    /// </summary>
    private static void EnterAndPause(EconomyFlow e, int level = 3, bool start = false)
    {
        e.F.StoreLevel(level);
        e.F.EnterLevel(level);
        e.F.Seconds(0.8f);
        if (start) e.F.Click("TapToStart");
        e.F.Click("Pause");
        Assert.True(e.F.StepUntil(() => e.F.IsShown(Pause), 1));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(e.F.IsShown("Pause"));
    }

    [Fact]
    public void PauseFreezesTheGameAndContinueResumesItOnlyOnceThePanelHasHidden()
    {
        using var e = new EconomyFlow();
        EnterAndPause(e, start: true); // the gate opens and the ball is about to fall
        var ball = GameLevelManager.Ins.itemBall.transform;
        var at = ball.position;
        e.F.Seconds(1f);
        Assert.Equal(at, ball.position);

        e.ClickIn(Pause, "btnContinue");
        // The panel hides in real time; the game stays frozen until it has.
        bool frozenWhileHiding = Time.timeScale == 0f && e.F.IsShown(Pause);
        Assert.True(e.F.StepUntil(() => !e.F.IsShown(Pause), 1));
        // Sampled right after the click, before the wait: the popup was still up and time still
        // stopped at the same moment, so the ball cannot move behind the panel.
        Assert.True(frozenWhileHiding);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(e.F.IsShown("Pause"));
        e.F.Seconds(0.5f);
        Assert.NotEqual(at, ball.position);
    }

    [Fact]
    public void TheTogglesSwitchAndStoreSoundAndMusicAndTheIconsFollow()
    {
        using var e = new EconomyFlow();
        // Set after the runtime has started, so the icon is right only if the popup reads the
        // setting when it opens.
        Config.isSound = false; // changed elsewhere before the popup opens
        EnterAndPause(e);
        var pause = EngineObject.FindObjectOfType<PausePopup>()!;
        Assert.Same(pause.sound_OFF, pause.iconSound.sprite);
        Assert.Same(pause.music_ON, pause.iconMusic.sprite);
        Assert.True(MusicManager.instance!.audioMusic.isPlaying);

        e.ClickIn(Pause, "btnMusic");
        Assert.False(Config.isMusic);
        // The fallback of 1 is the opposite of the expected 0, so a missing key fails instead of
        // passing. The sound check below uses a fallback of 0 for the same reason.
        Assert.Equal(0, e.Rt.Prefs.GetInt(Config.MUSIC, 1));
        Assert.Same(pause.music_OFF, pause.iconMusic.sprite);
        Assert.False(MusicManager.instance.audioMusic.isPlaying);
        e.ClickIn(Pause, "btnMusic");
        Assert.True(Config.isMusic);
        Assert.True(MusicManager.instance.audioMusic.isPlaying);

        e.ClickIn(Pause, "btnSound");
        Assert.True(Config.isSound);
        Assert.Equal(1, e.Rt.Prefs.GetInt(Config.SOUND, 0));
        Assert.Same(pause.sound_ON, pause.iconSound.sprite);
    }

    [Fact]
    public void RestartFromThePauseMenuNeedsNoNetworkAndCountsNoPlay()
    {
        using var e = new EconomyFlow();
        e.F.StartAnalytics();
        Config.playCount = Config.LEVEL_REQUIRE_INTERNET_COUNT + 5; // offline, far past the limit
        EnterAndPause(e, 7);
        e.ClickIn(Pause, "btnRestart");
        // Entering the level is the first load of "7" and the restart the second.
        Assert.True(e.F.StepUntil(() => e.F.Loads.Count(n => n == "7") == 2, 1));
        Assert.Equal(1f, Time.timeScale);
        // An unchanged count and an empty toast list together show that the restart went past both
        // the play counter and the network check.
        Assert.Equal(Config.LEVEL_REQUIRE_INTERNET_COUNT + 5, Config.playCount);
        Assert.Empty(e.F.Toasts);
        Assert.Equal("Lv_7_S", e.F.LevelEvents.Last());
    }

    [Fact]
    public void HomeFromThePauseMenuLeavesWithTheGameRunning()
    {
        using var e = new EconomyFlow();
        EnterAndPause(e);
        e.ClickIn(Pause, "btnHome");
        Assert.True(e.F.StepUntil(() => e.F.Scene == GameScenes.HomeScene, 1));
        // The time scale outlives the level scene, so a 0 left behind would freeze the home scene
        // too.
        Assert.Equal(1f, Time.timeScale);
    }
}
