using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PadHop.Engine;

/// <summary>A recorded way through a level: the frames (of <see cref="FrameSeconds"/> real seconds,
/// one fixed step each at normal speed) at which the player taps, the start tap first.</summary>
public sealed class LevelSolution
{
    public int level { get; set; }
    public float frameSeconds { get; set; } = LevelRun.FrameSeconds;
    public int seed { get; set; } = 1;
    public int[] taps { get; set; } = Array.Empty<int>();
    /// <summary>The frame on which the recorded run was won.</summary>
    public int wonAtFrame { get; set; }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static string PathFor(string contentRoot, int level) =>
        Path.Combine(contentRoot, "levels", level.ToString(CultureInfo.InvariantCulture) + ".solution.json");

    public static LevelSolution Load(string path) =>
        JsonSerializer.Deserialize<LevelSolution>(File.ReadAllText(path)) ?? throw new InvalidDataException(path + " is empty");

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, Options) + "\n");
}

/// <summary>How a replayed attempt ended.</summary>
public enum RunOutcome { Won, Lost, TimedOut }

/// <summary>
/// One attempt at a level, headless: a fresh runtime (seeded, on a scratch data folder) with the level
/// scene built from its map, stepped one frame of <see cref="FrameSeconds"/> at a time, and tapped the
/// way a player taps — a finger landing on and lifting from the lower middle of the screen, which is
/// the start control before the first tap and the jump control after it. Same taps, same run.
/// </summary>
public sealed class LevelRun : IDisposable
{
    public const float FrameSeconds = 0.02f;

    public Runtime Runtime { get; }
    public int Level { get; }
    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }
    public LevelSceneBuilder.Built Scene { get; }
    public LevelMap Map { get; }

    public LevelRun(int level, string contentRoot, string dataDir, int seed = 1)
    {
        Level = level;
        Config.ResetToProcessDefaults();
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = contentRoot, DataDir = dataDir, Seed = seed, Offline = true });
        GameScenes.RegisterLevels(Runtime);
        Config.currLevel = level;
        Map = LevelMapLoader.Load(GameScenes.LevelMapPath(level), GameScenes.ProjectPath);
        if (!Runtime.Scenes.Swap(level.ToString(CultureInfo.InvariantCulture)) || LevelSceneBuilder.Last == null)
            throw new InvalidOperationException($"Level {level} could not be built");
        Scene = LevelSceneBuilder.Last;
    }

    public Config.GAME_STATE State => Config.currGameState;

    /// <summary>The ball, or null once it has been destroyed.</summary>
    public ItemBall? Ball => EngineObject.IsAlive(Scene.Level.itemBall) && !Scene.Level.itemBall.IsDestroyPending ? Scene.Level.itemBall : null;

    public Vector2? BallPosition => Ball is ItemBall b ? new Vector2(b.transform.position.X, b.transform.position.Y) : null;

    /// <summary>A tap now would make the ball jump.</summary>
    public bool CanJump => State == Config.GAME_STATE.PLAYING && Ball is ItemBall b && b.currJumpForce.LengthSquared() >= 1e-10f && b.CheckIsGrounded();

    /// <summary>Centre of the (first) finish zone.</summary>
    public Vector2 FinishPosition => Map.OfClass("Finish").First().Position;

    /// <summary>A finger lands and lifts on the lower middle of the screen; it takes effect in the next frame.</summary>
    public void Tap()
    {
        var p = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
        Runtime.Ui.PushPointerDown(p);
        Runtime.Ui.PushPointerUp(p);
    }

    /// <summary>Steps one frame.</summary>
    public void Step()
    {
        Runtime.Step(FrameSeconds);
        Frame++;
    }

    /// <summary>Plays the taps and steps until the attempt is won or lost, or <paramref name="maxFrames"/>
    /// have passed; <paramref name="onFrame"/> sees the run after every frame.</summary>
    public RunOutcome Play(IReadOnlyCollection<int> taps, int maxFrames, Action<LevelRun>? onFrame = null)
    {
        var set = taps as ISet<int> ?? new HashSet<int>(taps);
        while (Frame < maxFrames)
        {
            if (set.Contains(Frame)) Tap();
            Step();
            onFrame?.Invoke(this);
            if (State == Config.GAME_STATE.WIN) return RunOutcome.Won;
            if (State == Config.GAME_STATE.END) return RunOutcome.Lost;
        }
        return RunOutcome.TimedOut;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Config.ResetToProcessDefaults();
    }
}

/// <summary>Replays of a recorded solution: whether it wins, and whether a finger a frame or a few
/// early or late still wins.</summary>
public static class LevelReplay
{
    /// <summary>Frames (3 s) played on after a win: the won ball must still be there at the end.</summary>
    public const int AfterWin = 150;

    /// <summary>Plays <paramref name="taps"/>: the frame of the win when the level is won and the ball is
    /// still there <see cref="AfterWin"/> frames later, otherwise null.</summary>
    public static int? WinFrame(string contentRoot, string dataDir, int level, IReadOnlyList<int> taps, int seed, int maxFrames)
    {
        using var run = new LevelRun(level, contentRoot, dataDir, seed);
        if (run.Play(taps.ToArray(), maxFrames) != RunOutcome.Won) return null;
        int wonAt = run.Frame;
        for (int i = 0; i < AfterWin && run.Ball != null; i++) run.Step();
        return run.Ball != null ? wonAt : null;
    }

    /// <summary>One tap of a solution moved by some frames, and whether the level is still won.</summary>
    public readonly record struct Shift(int Tap, int Frames, bool Wins);

    /// <summary>Replays the solution with each tap (the start tap too), one at a time, moved by ±1…±k
    /// frames; a shift that would pass a neighbouring tap counts as lost.</summary>
    public static List<Shift> Shifts(string contentRoot, string dataDir, LevelSolution solution, int k)
    {
        var shifts = new List<Shift>();
        int maxFrames = Math.Max(4000, solution.wonAtFrame + 100 + k);
        var t = solution.taps;
        for (int i = 0; i < t.Length; i++)
            for (int d = -k; d <= k; d++)
            {
                if (d == 0) continue;
                var taps = (int[])t.Clone();
                taps[i] += d;
                bool ordered = taps[i] >= 0 && (i == 0 || taps[i] > taps[i - 1]) && (i + 1 >= taps.Length || taps[i] < taps[i + 1]);
                shifts.Add(new Shift(i, d, ordered && WinFrame(contentRoot, dataDir, solution.level, taps, solution.seed, maxFrames) != null));
            }
        return shifts;
    }
}
