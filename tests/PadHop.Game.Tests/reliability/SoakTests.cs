/*
 * Runs LevelSoak over the playable levels to show that repeated play in one process piles nothing
 * up, and that a planted leak ends the run. The leak test hooks SceneManager.sceneLoaded, so
 * levels leave something behind while the soak itself runs unchanged, and then reads the
 * SoakFailure message.
 */
using PadHop.Engine;
using Xunit.Abstractions;

namespace PadHop.Game.Tests.reliability;

/// <summary>Every level with a recorded solution, played by it again and again in one process (see <see cref="LevelSoak"/>).</summary>
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void EveryLevelIsWonFiveTimesInOneProcessAndNothingPilesUp()
    {
        using var soak = new LevelSoak(GameRuntime.ContentRoot);
        var report = soak.Run(5, progress: output.WriteLine);
        output.WriteLine(report.Summary());
        // Every level must have been played in all five loops; a skipped play would make the total
        // fall short.
        Assert.Equal(5 * report.Levels.Count, report.Plays);
        Assert.True(report.HeapGrowth <= LevelSoak.MaxHeapGrowth);
    }

    public enum Leak { CoinHandler, EndlessTween, PersistentObject }

    [Theory]
    [InlineData(Leak.CoinHandler, "Config handlers coin 2")]
    [InlineData(Leak.EndlessTween, "tweens")]
    [InlineData(Leak.PersistentObject, "objects")]
    public void SomethingLeftBehindByEachLevelStopsTheSoak(Leak leak, string says)
    {
        using var soak = new LevelSoak(GameRuntime.ContentRoot);
        // Two levels keep the run short while still changing scenes within a loop.
        var levels = LevelSoak.PlayableLevels(GameRuntime.ContentRoot).Take(2).ToList();
        float sink = 0;
        // Each level scene leaves something behind when it loads.
        SceneManager.sceneLoaded += scene =>
        {
            // Level scenes are named by their number, so a leading digit picks them out and other
            // scenes leak nothing.
            if (!char.IsAsciiDigit(scene.name[0])) return;
            switch (leak)
            {
                case Leak.CoinHandler: Config.OnChangeCoin += c => sink = c; break;
                case Leak.EndlessTween: Tween.To(() => sink, v => sink = v, 1f, 1f).SetLoops(-1); break;
                case Leak.PersistentObject: EngineObject.DontDestroyOnLoad(new GameObject("Forgotten")); break;
            }
        };
        var failure = Assert.Throws<SoakFailure>(() => soak.Run(2, levels));
        output.WriteLine(failure.Message);
        // The first loop has to pass; the growth is reported in the second.
        Assert.Contains("loop 2", failure.Message);
        Assert.Contains(says, failure.Message);
    }
}
