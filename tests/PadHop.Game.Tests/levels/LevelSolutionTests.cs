using PadHop.Engine;

namespace PadHop.Game.Tests;

/// <summary>The shipped levels: every map loads, every recorded solution wins, and a broken map
/// leaves the game running.</summary>
public class LevelSolutionTests
{
    private static string Levels => Path.Combine(GameRuntime.ContentRoot, "levels");

    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.GetFiles(Levels, "*.tmj")
            .Select(p => int.Parse(Path.GetFileNameWithoutExtension(p), System.Globalization.CultureInfo.InvariantCulture))
            .OrderBy(n => n).Select(n => new object[] { n });

    [Fact]
    public void EightLevelsShipAndTogetherUseEveryPiece()
    {
        var used = new HashSet<string>();
        int count = 0;
        foreach (var row in ShippedLevels())
        {
            int n = (int)row[0];
            var map = LevelMapLoader.Load(Path.Combine(Levels, n + ".tmj"), Path.Combine(Levels, "padhop.tiled-project"));
            foreach (var o in map.Objects) used.Add(o.ClassName);
            foreach (var p in map.OfClass("ItemMovingPlatform"))
                used.Add(p.Bool("roundTrip") ? (p.Bool("reactivable") ? "platform:reactivable" : "platform:roundTrip") : "platform:oneWay");
            count++;
        }
        Assert.True(count >= 8);
        foreach (var c in LevelSchema.Classes) Assert.Contains(c.Name, used);
        Assert.Contains("platform:oneWay", used);
        Assert.Contains("platform:reactivable", used);
        var first = LevelMapLoader.Load(Path.Combine(Levels, "1.tmj"), Path.Combine(Levels, "padhop.tiled-project"));
        Assert.NotEmpty(first.OfClass("ItemTutorial"));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheRecordedSolutionWinsTheLevel(int level)
    {
        var solution = LevelSolution.Load(LevelSolution.PathFor(GameRuntime.ContentRoot, level));
        var dir = Path.Combine(Path.GetTempPath(), "padhop-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new LevelRun(level, GameRuntime.ContentRoot, dir, solution.seed);
            var outcome = run.Play(solution.taps, solution.wonAtFrame + 200);
            Assert.Equal(RunOutcome.Won, outcome);
            Assert.Equal(solution.wonAtFrame, run.Frame);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AMalformedLevelIsRefusedBeforeAnyObjectIsMadeAndTheGameGoesOn()
    {
        var content = Path.Combine(Path.GetTempPath(), "padhop-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        try
        {
            File.Copy(Path.Combine(Levels, "padhop.tiled-project"), Path.Combine(content, "levels", "padhop.tiled-project"));
            var broken = File.ReadAllText(Path.Combine(Levels, "1.tmj")).Replace("\"ItemSquare\"", "\"ItemSqaure\"");
            File.WriteAllText(Path.Combine(content, "levels", "3.tmj"), broken);
            Config.ResetToProcessDefaults();
            using var rt = new Runtime(new RuntimeOptions { ContentRoot = content, DataDir = Path.Combine(content, "data"), Seed = 1 });
            GameScenes.RegisterLevels(rt);
            bool selectLoaded = false;
            rt.Scenes.Register(GameScenes.LevelSelectScene, _ => selectLoaded = true);
            using var log = Log.Capture();
            Assert.True(rt.Scenes.Swap("3"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("3.tmj: object ") && l.Text.Contains("unknown class 'ItemSqaure'"));
            Assert.Empty(EngineObject.FindObjectsOfType<ItemBall>(true));
            rt.StepFrames(2, 0.02f);
            Assert.True(selectLoaded);
            // A level whose map is missing is refused the same way.
            Assert.True(rt.Scenes.Swap("4"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("4.tmj") && l.Text.Contains("cannot be read"));
        }
        finally
        {
            try { Directory.Delete(content, true); } catch (IOException) { }
        }
    }
}
