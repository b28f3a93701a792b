/*
 * Checks the level files that ship with the game, working from the content folder instead of
 * fixtures. Maps are loaded through the real loader and inspected for piece coverage, for pieces
 * reaching outside the view and for levels that repeat one another. Recorded solutions are then
 * replayed frame by frame, both as recorded and with taps shifted by one frame. The last test
 * builds its own content folder with a broken map and follows the game from the refusal to the
 * level select scene.
 */
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Game.Tests;

/// <summary>The shipped levels: every map loads, every recorded solution wins, and a broken map
/// leaves the game running.</summary>
public class LevelSolutionTests
{
    private static string Levels => Path.Combine(GameRuntime.ContentRoot, "levels");

    /// <summary>
    /// File names must be plain numbers, since int.Parse throws on anything else with this
    /// extension. Sorting the parsed number puts 10 after 9, which a sort by name would not.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.GetFiles(Levels, "*.tmj")
            .Select(p => int.Parse(Path.GetFileNameWithoutExtension(p), System.Globalization.CultureInfo.InvariantCulture))
            .OrderBy(n => n).Select(n => new object[] { n });

    private static LevelMap Map(int n) => LevelMapLoader.Load(Path.Combine(Levels, n + ".tmj"), Path.Combine(Levels, "padhop.tiled-project"));

    /// <summary>
    /// Splits moving platforms into three kinds so that each needs its own coverage. The
    /// reactivable flag counts only together with roundTrip; without roundTrip a platform is
    /// one-way whatever that flag says.
    /// </summary>
    private static string Kind(LevelObject p) =>
        p.Bool("roundTrip") ? (p.Bool("reactivable") ? "platform:reactivable" : "platform:roundTrip") : "platform:oneWay";

    [Fact]
    public void EveryLevelShipsAndEveryPieceAppearsInAtLeastThreeLevels()
    {
        var levelsUsing = new Dictionary<string, int>();
        for (int n = 1; n <= Config.MAX_LEVEL; n++)
        {
            Assert.True(File.Exists(Path.Combine(Levels, n + ".tmj")), $"level {n} has no map");
            Assert.True(File.Exists(LevelSolution.PathFor(GameRuntime.ContentRoot, n)), $"level {n} has no recorded solution");
            var map = Map(n);
            // A set, so a level counts once for a piece however many copies it holds. A moving
            // platform adds two entries, its class name and its kind.
            var used = map.Objects.Select(o => o.ClassName).Concat(map.OfClass("ItemMovingPlatform").Select(Kind)).ToHashSet();
            foreach (var u in used) levelsUsing[u] = levelsUsing.GetValueOrDefault(u) + 1;
            if (n >= 4) Assert.True(map.OfClass("ItemGift").Any(), $"level {n} has no gift pickup");
        }
        foreach (var piece in LevelSchema.Classes.Select(c => c.Name).Concat(new[] { "platform:oneWay", "platform:roundTrip", "platform:reactivable" }))
            Assert.True(levelsUsing.GetValueOrDefault(piece) >= 3, $"{piece} appears in {levelsUsing.GetValueOrDefault(piece)} levels");
        Assert.NotEmpty(Map(1).OfClass("ItemTutorial"));
    }

    [Fact]
    public void EveryPieceOfEveryLevelLiesInsideThePortraitView()
    {
        foreach (var row in ShippedLevels())
        {
            var map = Map((int)row[0]);
            // The origin is the middle of the map, so the limit is half the size on each side. The
            // extra 0.011 is slack for rounding, just over one map pixel: a width of 12.42 allows
            // corners up to 6.221.
            var half = map.Size / 2 + new Vector2(0.011f);
            foreach (var o in map.Objects)
            {
                float r = o.Rotation * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
                // Turns the four corners by the piece's rotation, because a long piece can reach
                // outside while its centre is well within. Ellipses are measured by their bounding
                // box.
                foreach (var (x, y) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                {
                    var local = new Vector2(x * o.Size.X / 2, y * o.Size.Y / 2);
                    var corner = o.Position + new Vector2(local.X * c - local.Y * sn, local.X * sn + local.Y * c);
                    Assert.True(MathF.Abs(corner.X) <= half.X && MathF.Abs(corner.Y) <= half.Y, $"{Path.GetFileName(map.File)}: {o} reaches {corner} outside the view");
                }
            }
        }
    }

    /// <summary>Pieces as the copy check sees them: everything but the frame every level shares.</summary>
    private static List<(string Key, Vector2 At)> Layout(LevelMap map)
    {
        // Leaves out blocks as tall as the map and spikes nearly as wide as it. Shared by many
        // levels, they would otherwise count as part of the layout being compared.
        bool Frame(LevelObject o) => (o.ClassName == "Block" && o.Size.Y >= map.Size.Y - 0.01f) || (o.ClassName == "ItemSpike" && o.Size.X >= map.Size.X - 0.7f);
        return map.Objects.Where(o => !Frame(o))
            .Select(o => (string.Create(CultureInfo.InvariantCulture, $"{o.ClassName} {o.Size.X:0.00}x{o.Size.Y:0.00} {MathF.Abs(o.Rotation) % 180:0}"), o.Position)).ToList();
    }

    /// <summary>True when <paramref name="b"/> is <paramref name="a"/> moved by one offset, mirrored or not.</summary>
    private static bool IsMovedOrMirroredCopy(List<(string Key, Vector2 At)> a, List<(string Key, Vector2 At)> b)
    {
        // Two empty layouts are not called copies. This also guarantees that a[0] exists for the
        // search below.
        if (a.Count != b.Count || a.Count == 0) return false;
        // Sorted keys must agree piece for piece, so layouts with different pieces are ruled out
        // before the costly position search.
        if (!a.Select(x => x.Key).Order(StringComparer.Ordinal).SequenceEqual(b.Select(x => x.Key).Order(StringComparer.Ordinal))) return false;
        foreach (var flip in new[] { 1f, -1f })
        {
            Vector2 T(Vector2 p) => new(flip * p.X, p.Y);
            // If b is a copy, a[0] must land on some piece with the same key, so only those
            // offsets need trying. With a[0] at (1, 2), flip −1 and a candidate at (−0.6, 2), the
            // offset is (0.4, 0). Each other piece of a, flipped and moved by it, must then lie
            // within 0.05 of a piece of b with its key.
            foreach (var candidate in b.Where(x => x.Key == a[0].Key))
            {
                var d = candidate.At - T(a[0].At);
                if (a.All(x => b.Any(y => y.Key == x.Key && Vector2.Distance(y.At, T(x.At) + d) < 0.05f))) return true;
            }
        }
        return false;
    }

    [Fact]
    public void NoLevelIsAnotherMovedOrMirrored()
    {
        var layouts = ShippedLevels().Select(r => (N: (int)r[0], L: Layout(Map((int)r[0])))).ToList();
        for (int i = 0; i < layouts.Count; i++)
            for (int j = i + 1; j < layouts.Count; j++)
                Assert.False(IsMovedOrMirroredCopy(layouts[i].L, layouts[j].L), $"level {layouts[j].N} is level {layouts[i].N} moved or mirrored");
    }

    [Fact]
    public void TheCopyCheckSeesAMovedAndAMirroredLevelButNotAnEditedOne()
    {
        var a = Layout(Map(1));
        var moved = a.Select(x => (x.Key, x.At + new Vector2(0.4f, -1.3f))).ToList();
        var mirrored = a.Select(x => (x.Key, new Vector2(-x.At.X, x.At.Y))).ToList();
        // Only one piece moves, by a full unit, and its key stays the same. The refusal therefore
        // has to come from the position search. Level 1 needs at least three pieces outside the
        // frame for index 2 to exist.
        var edited = moved.Select((x, i) => i == 2 ? (x.Key, x.Item2 + new Vector2(1, 0)) : x).ToList();
        Assert.True(IsMovedOrMirroredCopy(a, moved));
        Assert.True(IsMovedOrMirroredCopy(a, mirrored));
        Assert.False(IsMovedOrMirroredCopy(a, edited));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheRecordedSolutionWinsTheLevelWithAFrameToSpareOnEveryTap(int level)
    {
        var solution = LevelSolution.Load(LevelSolution.PathFor(GameRuntime.ContentRoot, level));
        var dir = Path.Combine(Path.GetTempPath(), "padhop-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The replay uses the recorded seed, since the winning frame below has to match
            // exactly. The 200 extra frames only bound a run that fails to win.
            using var run = new LevelRun(level, GameRuntime.ContentRoot, dir, solution.seed);
            var outcome = run.Play(solution.taps, solution.wonAtFrame + 200);
            Assert.Equal(RunOutcome.Won, outcome);
            Assert.Equal(solution.wonAtFrame, run.Frame);
            // The run ends here because Shifts plays further games on the same data folder. The
            // using declaration disposes it a second time at the end of the block, so Dispose has
            // to tolerate that.
            run.Dispose();
            // A finger a frame early or late still wins: no tap of a shipped level is frame-perfect.
            var lost = LevelReplay.Shifts(GameRuntime.ContentRoot, dir, solution, 1).Where(x => !x.Wins).ToList();
            Assert.True(lost.Count == 0, $"level {level} is lost with " + string.Join(", ", lost.Select(x => $"tap {x.Tap} {x.Frames:+0;-0}")));
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own result.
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
            // The misspelt class name is the only change to level 1, stored as level 3. Level 1
            // has to contain an ItemSquare, or the copy would load normally and the test would
            // fail.
            var broken = File.ReadAllText(Path.Combine(Levels, "1.tmj")).Replace("\"ItemSquare\"", "\"ItemSqaure\"");
            File.WriteAllText(Path.Combine(content, "levels", "3.tmj"), broken);
            // Config is static, so values left by an earlier test are cleared before the runtime
            // starts.
            Config.ResetToProcessDefaults();
            using var rt = new Runtime(new RuntimeOptions { ContentRoot = content, DataDir = Path.Combine(content, "data"), Seed = 1 });
            GameScenes.RegisterLevels(rt);
            bool selectLoaded = false;
            rt.Scenes.Register(GameScenes.LevelSelectScene, _ => selectLoaded = true);
            using var log = Log.Capture();
            // Swap returns true even for a refused map, so the refusal shows only in the log, in
            // the absence of a ball (inactive ones included) and in level select loading within
            // the next two frames.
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
