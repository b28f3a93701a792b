using PadHop.Engine;
using PadHop.Sdk.Analytics;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Game.Tests.services;

/// <summary>
/// A fresh headless game runtime (see <see cref="GameRuntime"/>) with the screens' links and the
/// remote tuning back at their process defaults, and scripted analytics and remote-configuration
/// services in place of the desktop ones (unless a test passes null to keep the desktop ones).
/// </summary>
public sealed class ServiceRuntime : IDisposable
{
    public GameRuntime Game { get; }
    public Runtime Rt => Game.Rt;
    public FakeAnalytics? Analytics { get; }
    public FakeRemoteConfig? RemoteConfig { get; }

    public ServiceRuntime(FakeAnalytics? analytics, FakeRemoteConfig? remoteConfig)
    {
        RemoteTuning.ResetToProcessDefaults();
        ScreenLinks.Clear();
        Game = new GameRuntime();
        Analytics = analytics;
        RemoteConfig = remoteConfig;
        if (analytics != null) AnalyticsService.Current = analytics;
        if (remoteConfig != null) RemoteConfigService.Current = remoteConfig;
    }

    /// <summary>Builds a scene holding one analytics manager and returns it.</summary>
    public AnalyticsManager SpawnAnalytics()
    {
        Rt.Scenes.Register("AnalyticsOnly", _ => new GameObject("Analytics").AddComponent<AnalyticsManager>());
        Rt.Scenes.Swap("AnalyticsOnly");
        return AnalyticsManager.instance!;
    }

    /// <summary>Steps frames of 1/60 s until <paramref name="done"/> holds; false after <paramref name="maxSeconds"/> of real time.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds = 10f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) return false;
            Rt.Step(1f / 60f);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Game.Dispose();
        RemoteTuning.ResetToProcessDefaults();
        ScreenLinks.Clear();
    }
}
