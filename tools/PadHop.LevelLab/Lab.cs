using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using PadHop.Engine;

namespace PadHop.LevelLab;

/// <summary>The commands of the level lab.</summary>
internal static class Lab
{
    /// <summary>Frame of the start tap in searched schedules (after the loading cover has lifted).</summary>
    public const int StartFrame = 40;
    /// <summary>Frames a schedule is played on after its last tap.</summary>
    public const int Horizon = 450;
    public const int MaxFrames = 4000;
    /// <summary>Frames (3 s) played on after a win: the won ball must still be there at the end.</summary>
    public const int AfterWin = LevelReplay.AfterWin;

    private static readonly string Scratch = Path.Combine(Path.GetTempPath(), "padhop-levellab-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    public static string ContentRoot(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "PadHop.slnx"))) return Path.Combine(d.FullName, "content");
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "PadHop.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("No content folder found; pass --content");
    }

    private static int[] LevelsWithMaps(string content, int[] given) => given.Length > 0
        ? given
        : Enumerable.Range(1, Config.MAX_LEVEL).Where(n => File.Exists(Path.Combine(content, "levels", n + ".tmj"))).ToArray();

    public static int WriteProject(string content)
    {
        var path = Path.Combine(content, "levels", "padhop.tiled-project");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, TiledProject.Write());
        Console.WriteLine("wrote " + path);
        return 0;
    }

    public static int Check(string content, int[] levels)
    {
        int bad = 0;
        foreach (var n in LevelsWithMaps(content, levels))
        {
            try
            {
                var map = LevelMapLoader.Load(Path.Combine(content, "levels", n + ".tmj"), Path.Combine(content, "levels", "padhop.tiled-project"));
                Console.WriteLine($"level {n}: ok, {map.Objects.Count} objects");
            }
            catch (LevelFormatException e) { Console.WriteLine("level " + n + ": " + e.Message); bad++; }
        }
        return bad == 0 ? 0 : 1;
    }

    // ------------------------------------------------------------------ simulation

    private sealed record Result(int[] Taps, RunOutcome Outcome, int EndFrame, float BestDistance, List<int> Jumpable)
    {
        public double Score => Outcome == RunOutcome.Won ? -1e6 + EndFrame : BestDistance + (Outcome == RunOutcome.Lost ? 3 : 0);
    }

    private static int _runs;

    private static Result Simulate(string content, int level, int[] taps)
    {
        _runs++;
        using var run = new LevelRun(level, content, Scratch);
        int last = taps.Length > 0 ? taps[^1] : 0;
        var set = new HashSet<int>(taps);
        var finish = run.FinishPosition;
        float best = float.MaxValue;
        var jumpable = new List<int>();
        Vector2 lastPos = default;
        int still = 0;
        while (run.Frame < Math.Min(MaxFrames, last + Horizon))
        {
            if (set.Contains(run.Frame)) run.Tap();
            run.Step();
            if (run.State == Config.GAME_STATE.WIN)
            {
                int wonAt = run.Frame;
                return SurvivesWin(run)
                    ? new Result(taps, RunOutcome.Won, wonAt, 0, jumpable)
                    : new Result(taps, RunOutcome.Lost, wonAt, 0, jumpable); // won, then lost the ball behind the popup
            }
            if (run.State == Config.GAME_STATE.END) return new Result(taps, RunOutcome.Lost, run.Frame, best, jumpable);
            if (run.BallPosition is not Vector2 p) break;
            if (run.Frame > last)
            {
                best = MathF.Min(best, Vector2.Distance(p, finish));
                bool can = run.CanJump;
                if (can) jumpable.Add(run.Frame);
                still = Vector2.DistanceSquared(p, lastPos) < 1e-8f && !can ? still + 1 : 0;
                if (still > 60) break; // resting where no tap helps
            }
            lastPos = p;
        }
        return new Result(taps, RunOutcome.TimedOut, run.Frame, best, jumpable);
    }

    /// <summary>Plays <see cref="AfterWin"/> frames on after a win; true when the ball still exists.</summary>
    private static bool SurvivesWin(LevelRun run)
    {
        for (int i = 0; i < AfterWin && run.Ball != null; i++) run.Step();
        return run.Ball != null;
    }

    /// <summary>Replays <paramref name="taps"/>: the frame of the win when the level is won and the
    /// ball survives the frames after it, otherwise null.</summary>
    private static int? WinFrame(string content, int level, int[] taps, int seed, int maxFrames) =>
        LevelReplay.WinFrame(content, Scratch, level, taps, seed, maxFrames);

    /// <summary>Tap frames worth trying from a run's jumpable frames: the start of each stretch of
    /// jumpable frames and a few later points of it.</summary>
    private static IEnumerable<int> Candidates(List<int> jumpable, int cap)
    {
        var picked = new List<int>();
        int i = 0;
        while (i < jumpable.Count && picked.Count < cap)
        {
            int j = i;
            while (j + 1 < jumpable.Count && jumpable[j + 1] == jumpable[j] + 1) j++;
            foreach (var off in new[] { 0, 4, 12, 25, 50 })
                if (i + off <= j && picked.Count < cap) picked.Add(jumpable[i + off]);
            i = j + 1;
        }
        return picked;
    }

    public static int Solve(string content, int level, int maxTaps, int beamWidth)
    {
        var sw = Stopwatch.StartNew();
        _runs = 0;
        var beam = new List<Result> { Simulate(content, level, new[] { StartFrame }) };
        Result? won = beam[0].Outcome == RunOutcome.Won ? beam[0] : null;
        for (int depth = 0; depth < maxTaps && won == null; depth++)
        {
            var next = new List<Result>();
            foreach (var node in beam)
            {
                foreach (var c in Candidates(node.Jumpable, 10))
                {
                    var r = Simulate(content, level, node.Taps.Append(c).ToArray());
                    next.Add(r);
                    if (r.Outcome == RunOutcome.Won && (won == null || r.EndFrame < won.EndFrame)) won = r;
                }
                if (won != null) break;
            }
            if (next.Count == 0) break;
            beam = next.OrderBy(r => r.Score).Take(beamWidth).ToList();
            Console.WriteLine($"depth {depth + 1}: best {beam[0].Outcome} at {beam[0].BestDistance:0.00} u from the finish, taps {string.Join(",", beam[0].Taps)}");
        }
        if (won == null)
        {
            Console.WriteLine($"level {level}: no solution found ({_runs} runs, {sw.Elapsed.TotalSeconds:0.0} s)");
            return 1;
        }
        var needed = Prune(content, level, won.Taps);
        if (needed.Length < won.Taps.Length)
            Console.WriteLine($"dropped taps that change nothing: {string.Join(",", won.Taps)} → {string.Join(",", needed)}");
        var (centred, wonAt) = Centre(content, level, needed);
        if (!centred.SequenceEqual(won.Taps))
            Console.WriteLine($"centred taps {string.Join(",", won.Taps)} → {string.Join(",", centred)}");
        won = won with { Taps = centred, EndFrame = wonAt };
        var solution = new LevelSolution { level = level, taps = won.Taps, wonAtFrame = won.EndFrame };
        var path = LevelSolution.PathFor(content, level);
        solution.Save(path);
        Console.WriteLine($"level {level}: won at frame {won.EndFrame} with taps {string.Join(",", won.Taps)} ({_runs} runs, {sw.Elapsed.TotalSeconds:0.0} s) → {path}");
        return 0;
    }

    /// <summary>Drops, one at a time from the last, each jump tap the schedule still wins without (a tap
    /// the ball ignores, say while a platform carries it), so a recorded solution shows only taps that count.</summary>
    private static int[] Prune(string content, int level, int[] taps)
    {
        var kept = taps.ToList();
        for (int i = kept.Count - 1; i >= 1; i--)
        {
            var without = kept.Where((_, j) => j != i).ToArray();
            if (WinFrame(content, level, without, 1, MaxFrames) != null) kept.RemoveAt(i);
        }
        return kept.ToArray();
    }

    /// <summary>Margin in frames a tap should keep from either edge of its winning window: enough for a
    /// finger that is a little early or late, without delaying the win more than needed.</summary>
    public const int Margin = 8;

    /// <summary>Moves each jump tap, with the other taps fixed, as little as needed to keep
    /// <see cref="Margin"/> winning frames on either side of it (to the middle of its winning window when
    /// the window is narrower), so a tap a few frames early or late still wins. Two passes, since moving
    /// one tap can change another's window. Returns the new taps and their win frame.</summary>
    private static (int[] Taps, int WonAt) Centre(string content, int level, int[] taps)
    {
        taps = (int[])taps.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i < taps.Length; i++)
            {
                int cur = taps[i];
                int min = Math.Max(taps[i - 1] + 1, cur - 2 * Margin);
                int max = Math.Min(i + 1 < taps.Length ? taps[i + 1] - 1 : int.MaxValue, cur + 2 * Margin);
                bool Wins(int f) { var t = (int[])taps.Clone(); t[i] = f; return WinFrame(content, level, t, 1, MaxFrames) != null; }
                int lo = cur, hi = cur;
                while (lo - 1 >= min && Wins(lo - 1)) lo--;
                while (hi + 1 <= max && Wins(hi + 1)) hi++;
                int target = lo + Margin <= hi - Margin ? Math.Clamp(cur, lo + Margin, hi - Margin) : (lo + hi) / 2;
                if (target == cur) continue;
                taps[i] = target;
                Console.WriteLine($"  tap {i}: wins on frames {lo}…{hi} (searched {min}…{max}), moved {cur} → {target}");
            }
        }
        var final = WinFrame(content, level, taps, 1, MaxFrames);
        // Every move lands inside a window of verified wins, so the centred schedule wins too.
        return final is int f2 ? (taps, f2) : throw new InvalidOperationException("centred taps " + string.Join(",", taps) + " no longer win");
    }

    /// <summary>Replays every recorded solution and then its margin: each tap (the start tap too) moved
    /// one frame earlier and one later must still win. With <paramref name="tolerance"/> above 1 it also
    /// reports how many of the shifts by ±1…±K frames win.</summary>
    public static int Verify(string content, int[] levels, int tolerance)
    {
        int failed = 0;
        foreach (var n in LevelsWithMaps(content, levels))
        {
            var path = LevelSolution.PathFor(content, n);
            if (!File.Exists(path)) { Console.WriteLine($"level {n}: FAIL, no recorded solution"); failed++; continue; }
            var s = LevelSolution.Load(path);
            int maxFrames = Math.Max(MaxFrames, s.wonAtFrame + 100);
            bool ok;
            using (var run = new LevelRun(n, content, Scratch, s.seed))
            {
                var outcome = run.Play(s.taps, maxFrames);
                int end = run.Frame;
                if (outcome != RunOutcome.Won || end != s.wonAtFrame)
                {
                    Console.WriteLine($"level {n}: FAIL, {outcome} at frame {end} (recorded win at {s.wonAtFrame})");
                    ok = false;
                }
                else if (!SurvivesWin(run))
                {
                    Console.WriteLine($"level {n}: FAIL, won at frame {end} but the ball was destroyed by frame {run.Frame} (within {AfterWin} frames of the win)");
                    ok = false;
                }
                else
                {
                    Console.Write($"level {n}: won at frame {end}, ball still there {AfterWin} frames later");
                    ok = true;
                }
            }
            if (!ok) { failed++; continue; }
            var shifts = LevelReplay.Shifts(content, Scratch, s, Math.Max(1, tolerance));
            var lost = shifts.Where(x => Math.Abs(x.Frames) == 1 && !x.Wins).ToList();
            Console.WriteLine(lost.Count == 0
                ? $"; margin ok ({s.taps.Length} taps each win a frame early and late)"
                : $"; FAIL, margin: {string.Join(", ", lost.Select(x => $"tap {x.Tap} (frame {s.taps[x.Tap]}) {x.Frames:+0;-0}"))} loses");
            if (lost.Count > 0) failed++;
            if (tolerance > 1) Report(n, s, shifts, tolerance);
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Prints, per tap, which shifts by ±1…±k frames still win.</summary>
    private static void Report(int level, LevelSolution s, List<LevelReplay.Shift> shifts, int k)
    {
        for (int i = 0; i < s.taps.Length; i++)
        {
            var line = new StringBuilder();
            var mine = shifts.Where(x => x.Tap == i).OrderBy(x => x.Frames).ToList();
            foreach (var x in mine)
            {
                line.Append(x.Wins ? '+' : '.');
                if (x.Frames == -1) line.Append('0');
            }
            Console.WriteLine($"  tap {i} (frame {s.taps[i]}{(i == 0 ? ", start" : "")}): {mine.Count(x => x.Wins)}/{mine.Count} shifts win  [{line}]");
        }
        Console.WriteLine($"  level {level}: {shifts.Count(x => x.Wins)}/{shifts.Count} shifted variants win (±{k} frames)");
    }

    /// <summary>A replay of the recorded solution: the map, the ball's path (on past the win for the
    /// frames verify checks), where the ball was at each jump tap, and how the attempt ended.</summary>
    public sealed record Followed(LevelMap Map, List<Vector2> Path, List<Vector2> TapPoints, RunOutcome Outcome);

    public static Followed Follow(string content, int level)
    {
        var s = LevelSolution.Load(LevelSolution.PathFor(content, level));
        using var run = new LevelRun(level, content, Scratch, s.seed);
        var path = new List<Vector2>();
        var tapPoints = new List<Vector2>();
        var jumpTaps = new HashSet<int>(s.taps.Skip(1));
        var outcome = run.Play(s.taps, Math.Max(MaxFrames, s.wonAtFrame + 100), r =>
        {
            if (r.BallPosition is not Vector2 p) return;
            path.Add(p);
            if (jumpTaps.Contains(r.Frame - 1)) tapPoints.Add(p);
        });
        for (int i = 0; outcome == RunOutcome.Won && i < AfterWin && run.BallPosition is Vector2; i++)
        {
            run.Step();
            if (run.BallPosition is Vector2 p) path.Add(p);
        }
        return new Followed(run.Map, path, tapPoints, outcome);
    }

    public static int Trace(string content, int level, int[]? taps, string? svgPath, int every)
    {
        taps ??= LevelSolution.Load(LevelSolution.PathFor(content, level)).taps;
        using var run = new LevelRun(level, content, Scratch);
        var path = new List<Vector2>();
        var tapSet = new HashSet<int>(taps);
        var outcome = run.Play(taps, MaxFrames, r =>
        {
            if (r.BallPosition is not Vector2 p) return;
            path.Add(p);
            if (r.Frame % Math.Max(1, every) == 0 || tapSet.Contains(r.Frame - 1))
            {
                var v = r.Ball!.rigidbody2D.velocity;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r.Frame,5} {(tapSet.Contains(r.Frame - 1) ? "tap" : "   ")} x {p.X,7:0.00} y {p.Y,7:0.00}  v ({v.X,6:0.00}, {v.Y,6:0.00})  {(r.CanJump ? "can jump" : "")} {r.State}"));
            }
        });
        Console.WriteLine($"{outcome} at frame {run.Frame}");
        if (outcome == RunOutcome.Won)
        {
            // The won ball keeps moving behind the popup: follow it for the frames verify checks.
            for (int i = 0; i < AfterWin && run.Ball != null; i++)
            {
                run.Step();
                if (run.BallPosition is not Vector2 p) break;
                path.Add(p);
                if (run.Frame % Math.Max(1, every) == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{run.Frame,5}     x {p.X,7:0.00} y {p.Y,7:0.00}  after the win"));
            }
            Console.WriteLine(run.Ball != null ? $"ball still there at frame {run.Frame}" : $"ball destroyed at frame {run.Frame}, after the win");
        }
        if (svgPath != null) { File.WriteAllText(svgPath, Svg(run.Map, path)); Console.WriteLine("drew " + svgPath); }
        return outcome == RunOutcome.Won ? 0 : 1;
    }

    /// <summary>The map's pieces as outlines and the ball's path as a line, 40 px per unit.</summary>
    private static string Svg(LevelMap map, List<Vector2> path)
    {
        const float k = 40;
        float w = map.Size.X * k, h = map.Size.Y * k;
        string X(float x) => ((x + map.Size.X / 2) * k).ToString("0.#", CultureInfo.InvariantCulture);
        string Y(float y) => ((map.Size.Y / 2 - y) * k).ToString("0.#", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\"><rect width=\"100%\" height=\"100%\" fill=\"#dbd8b9\"/>\n");
        foreach (var o in map.Objects)
        {
            string colour = o.ClassName switch
            {
                "Finish" => "#3a3", "ItemSpike" => "#c33", "Block" => "#555", "Ball" => "#24f",
                "ItemPortal" => "#93c", "ItemTutorial" => "#fc3", "ItemCircleTrigger" => "#3cc", _ => "#e80",
            };
            if (o.Shape == TiledShape.Point) { sb.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{X(o.Position.X)}\" cy=\"{Y(o.Position.Y)}\" r=\"3\" fill=\"{colour}\"/>\n"); continue; }
            string rot = (-o.Rotation).ToString("0.##", CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture,
                $"<rect x=\"{X(o.Position.X - o.Size.X / 2)}\" y=\"{Y(o.Position.Y + o.Size.Y / 2)}\" width=\"{(o.Size.X * k):0.#}\" height=\"{(o.Size.Y * k):0.#}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"2\" transform=\"rotate({rot} {X(o.Position.X)} {Y(o.Position.Y)})\"{(o.Shape == TiledShape.Ellipse ? $" rx=\"{(o.Size.X * k / 2):0.#}\"" : "")}/>\n");
        }
        if (path.Count > 1)
        {
            sb.Append("<polyline fill=\"none\" stroke=\"#24f\" stroke-width=\"2\" points=\"");
            foreach (var p in path) sb.Append(X(p.X)).Append(',').Append(Y(p.Y)).Append(' ');
            sb.Append("\"/>\n");
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }
}
