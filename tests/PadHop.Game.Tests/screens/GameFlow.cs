using System.Globalization;
using PadHop.Engine;
using PadHop.Game.Tests.services;
using PadHop.Sdk.Analytics;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Game.Tests.screens;

/// <summary>
/// The whole game, headless, as a player meets it: a fresh runtime with every scene of the game
/// registered, a scripted analytics service (its events recorded, its dependency check answered as
/// the test says), a remote configuration that never delivers, and the toasts collected. Every level
/// scene "1" … "80" is the real level scene (builder, HUD, popups) built from one small
/// <see cref="StandInLevel"/> map, so that an attempt ends only when the test says and every level
/// number can be reached. Frames are 1/60 s of real time.
/// </summary>
public sealed class GameFlow : IDisposable
{
    public GameRuntime G { get; }
    public Runtime Rt => G.Rt;
    public FakeAnalytics Analytics { get; }
    public List<string> Toasts { get; } = new();
    /// <summary>Names of the scenes swapped in, in order.</summary>
    public List<string> Loads { get; } = new();

    public GameFlow(DependencyStatus? dependencyCheck = DependencyStatus.Available)
    {
        SettingQZUIButton.isClickAvaiable = true;
        UiSound.Click = null;
        ScreenLinks.Clear();
        LevelFlowHooks.Clear();
        RemoteTuning.ResetToProcessDefaults();
        G = new GameRuntime();
        Analytics = new FakeAnalytics(dependencyCheck);
        AnalyticsService.Current = Analytics;
        RemoteConfigService.Current = new FakeRemoteConfig { Status = FetchStatus.Pending };
        ScreenLinks.ShowToast = Toasts.Add;

        GameScenes.RegisterAll(Rt);
        for (int n = 1; n <= Config.MAX_LEVEL; n++)
            Rt.Scenes.Register(n.ToString(CultureInfo.InvariantCulture), _ => LevelSceneBuilder.Build(StandInLevel.Map));
        SceneManager.sceneLoaded += s => Loads.Add(s.name);
    }

    public string Scene => Rt.Scenes.Active.name;

    /// <summary>Stores <paramref name="level"/> as the highest unlocked level, as an earlier run would have.</summary>
    public void StoreLevel(int level) => Rt.Prefs.SetInt(Config.LEVEL, level);

    /// <summary>Starts the analytics manager as the loading scene does (for flows that begin elsewhere) and waits for it.</summary>
    public AnalyticsManager StartAnalytics()
    {
        Rt.Scenes.Register("Services", _ => new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>());
        Rt.Scenes.Swap("Services");
        Assert.True(StepUntil(() => AnalyticsManager.instance is { analyticsInitialized: true }, 2));
        return AnalyticsManager.instance!;
    }

    /// <summary>Opens a scene directly (as the scene that leads to it would) and runs its first frame.</summary>
    public void Enter(string scene)
    {
        Assert.True(Rt.Scenes.Swap(scene));
        Frames(1);
    }

    /// <summary>Opens level <paramref name="level"/> as the level select does.</summary>
    public void EnterLevel(int level)
    {
        Config.currLevel = level;
        Enter(level.ToString(CultureInfo.InvariantCulture));
    }

    public void Frames(int n) => Rt.StepFrames(n, 1f / 60f);
    public void Seconds(float s) => Rt.StepSeconds(s, 1f / 60f);

    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds = 6f, Action? eachFrame = null)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (done()) return true;
            Frames(1);
            eachFrame?.Invoke();
        }
        return done();
    }

    public void Click(string name) => UiDriver.Click(Rt, name);
    public bool IsShown(string name) => UiDriver.IsShown(Rt, name);

    /// <summary>Clicks a button as soon as it is shown and has popped in, then lets its click play out.</summary>
    public void ClickWhenShown(string name, float maxSeconds = 6f)
    {
        Assert.True(StepUntil(() => IsShown(name), maxSeconds), name + " never appeared in scene " + Scene);
        Seconds(0.4f);
        Click(name);
        Seconds(0.4f);
    }

    /// <summary>In a level scene: waits for the loading cover, taps to start, and the ball reaches the finish.</summary>
    public void PlayAndWin()
    {
        TapToStart();
        GameLevelManager.Ins.SetBallWin();
        Assert.Equal(Config.GAME_STATE.WIN, Config.currGameState);
    }

    /// <summary>In a level scene: taps to start and the ball meets a spike.</summary>
    public void PlayAndLose()
    {
        TapToStart();
        GameLevelManager.Ins.SetBallDie();
        Assert.Equal(Config.GAME_STATE.END, Config.currGameState);
    }

    private void TapToStart()
    {
        Seconds(0.8f);
        Click("TapToStart");
        Assert.Equal(Config.GAME_STATE.PLAYING, Config.currGameState);
    }

    /// <summary>The level events reported so far ("Lv_…").</summary>
    public IEnumerable<string> LevelEvents => Analytics.Events.Where(e => e.StartsWith("Lv_", StringComparison.Ordinal));

    public void Dispose()
    {
        G.Dispose();
        ScreenLinks.Clear();
        LevelFlowHooks.Clear();
        RemoteTuning.ResetToProcessDefaults();
        SettingQZUIButton.isClickAvaiable = true;
    }
}
