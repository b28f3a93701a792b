using PadHop.Engine;
using Xunit.Abstractions;

namespace PadHop.Game.Tests.reliability;

/// <summary>The whole game under random taps, clicks, swipes, Escape and frame times (see <see cref="MonkeyRun"/>).</summary>
public class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>What five simulated minutes of the monkey must reach between them.</summary>
    private static readonly string[] Screens =
    {
        "loading screen", "home", "level select", "level", "win popup", "lose popup", "pause popup", "rate popup",
        "timed gift popup", "level gift popup", "shop", "roulette", "rewarded advert", "app-open advert",
        "cross-promotion popup", "review dialog",
    };

    private static MonkeyRun Monkey(int seed, double minutes) =>
        new(new MonkeyOptions { Seed = seed, Minutes = minutes, ContentRoot = GameRuntime.ContentRoot });

    [Fact]
    public void FiveSimulatedMinutesOfRandomPlayBreakNothingAndReachEveryScreen()
    {
        // One run seldom meets everything (the rate popup takes ten wins in one session), so runs of five
        // minutes each go on, seed after seed, until every screen has been seen; each must break nothing.
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var seeds = new[] { 20240601, 17, 4242, 9001, 31337, 271828, 8, 12, 99, 5 };
        foreach (int seed in seeds)
        {
            using var monkey = Monkey(seed, 5);
            var report = monkey.Run();
            output.WriteLine(report.Summary());
            Assert.True(report.Wins > 0, $"seed {seed} won no level");
            seen.UnionWith(report.Visited);
            if (Screens.All(seen.Contains)) return;
        }
        Assert.Fail($"{seeds.Length} runs of five minutes never reached: {string.Join(", ", Screens.Where(s => !seen.Contains(s)))}");
    }

    [Fact]
    public void OneSeedPlaysOneGame()
    {
        MonkeyReport Play(int seed)
        {
            using var monkey = Monkey(seed, 1.5);
            return monkey.Run();
        }
        var first = Play(7);
        var again = Play(7);
        var other = Play(8);
        Assert.True(first.Actions > 50);
        Assert.Equal(first.ActionHash, again.ActionHash);
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.FinalState, again.FinalState);
        Assert.NotEqual(first.ActionHash, other.ActionHash);
    }

    public enum Fault { ErrorLogged, CoinsBelowZero, StoreBehindConfig, ButtonsStayClosed, SlowMotionLeftOn }

    [Theory]
    [InlineData(Fault.ErrorLogged, "error logged: the home screen broke")]
    [InlineData(Fault.CoinsBelowZero, "coins are -10")]
    [InlineData(Fault.StoreBehindConfig, "Config's unlocked level is 9, the store holds")]
    [InlineData(Fault.ButtonsStayClosed, "every button has been closed for")]
    [InlineData(Fault.SlowMotionLeftOn, "time has run at 0.2")]
    public void AFaultStopsTheRunWithItsSeedAndActionCount(Fault fault, string says)
    {
        using var monkey = Monkey(3, 5);
        // The fault strikes when the home screen or the level select comes up.
        SceneManager.sceneLoaded += scene =>
        {
            if (scene.name is not (GameScenes.HomeScene or GameScenes.LevelSelectScene)) return;
            switch (fault)
            {
                case Fault.ErrorLogged: Log.Error("the home screen broke"); break;
                case Fault.CoinsBelowZero: Config.currCoin = -10; break;
                case Fault.StoreBehindConfig: Config.currUnlockLevel = 9; break;
                case Fault.ButtonsStayClosed: SettingQZUIButton.isClickAvaiable = false; break;
                case Fault.SlowMotionLeftOn: Time.timeScale = 0.2f; break;
            }
        };
        var failure = Assert.Throws<MonkeyFailure>(() => monkey.Run());
        output.WriteLine(failure.Message);
        Assert.Contains(says, failure.Message);
        Assert.Contains("with seed 3 after", failure.Message);
        Assert.Contains("levellab monkey --seed 3", failure.Message);
    }
}
