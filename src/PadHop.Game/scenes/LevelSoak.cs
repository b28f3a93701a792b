using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using PadHop.Engine;

/// <summary>What a <see cref="LevelSoak"/> measured.</summary>
public sealed class SoakReport
{
    public int Loops { get; internal set; }
    public IReadOnlyList<int> Levels { get; internal set; } = Array.Empty<int>();
    /// <summary>Levels played (and won) in all.</summary>
    public int Plays { get; internal set; }
    public double WallSeconds { get; internal set; }
    /// <summary>Managed heap after a full collection at the end of each loop, in bytes.</summary>
    public List<long> HeapAfterLoop { get; } = new();
    /// <summary>Growth of the heap from the end of the first loop to the end of the last (0.05 is 5 %).</summary>
    public double HeapGrowth => HeapAfterLoop.Count < 2 ? 0 : (double)(HeapAfterLoop[^1] - HeapAfterLoop[0]) / HeapAfterLoop[0];
    /// <summary>What every scene load found, by scene, in the first loop (the others matched it).</summary>
    public SortedDictionary<string, string> Loads { get; } = new(StringComparer.Ordinal);

    /// <summary>The report in a few lines.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"{Loops} loops over {Levels.Count} levels ({string.Join(",", Levels)}): {Plays} plays won in {WallSeconds:0.0} s\n");
        b.Append("heap after each loop (MB): ").AppendJoin(", ", HeapAfterLoop.Select(h => (h / 1048576.0).ToString("0.00", c)));
        b.Append(c, $"; growth {HeapGrowth * 100:0.00} %\n");
        b.Append("first frame of: ").AppendJoin("; ", Loads.Where(p => !char.IsAsciiDigit(p.Key[0]) || p.Key == "1").Select(p => p.Key + ": " + p.Value));
        return b.ToString();
    }
}

/// <summary>A soak found a leak or a level that no longer replays; the message says which and where.</summary>
public sealed class SoakFailure : Exception
{
    public SoakFailure(string message) : base(message) { }
}

/// <summary>
/// The soak: one game process playing every level that has a map and a recorded solution by that
/// solution, loop after loop — the game booted as on a fresh install (its persistent managers,
/// adverts and all), then each loop the home screen, the level select and every level in turn,
/// each level won by its recorded taps and its win popup let come in, and at the end of the loop an
/// empty scene. It fails when a level is not won, when an error is logged, when a scene's first
/// frame finds another number of objects in the loaded scenes, components on them or handlers on
/// Config's change events than the same scene's first frame in the first loop (in the empty scene,
/// also another number of tweens and routines still running), or when the managed heap after a
/// full collection has grown by more than <see cref="MaxHeapGrowth"/> from the end of the first
/// loop to the end of the last.
/// </summary>
public sealed class LevelSoak : IDisposable
{
    /// <summary>Most the heap may grow from the end of the first loop to the end of the last.</summary>
    public const double MaxHeapGrowth = 0.05;
    private const float FrameSeconds = LevelRun.FrameSeconds;
    /// <summary>Frames played on after a win: the win popup comes in (1.5 s) and builds up.</summary>
    private const int AfterWinFrames = 125;
    /// <summary>An empty scene the soak rests in after each loop: what still runs there (tweens,
    /// routines) belongs to the persistent managers alone, and must be as much every loop.</summary>
    private const string RestScene = "Soak rest";

    private readonly string _dataDir;
    private readonly Dictionary<string, string> _firstLoads = new(StringComparer.Ordinal);
    private readonly Stack<Transform> _walk = new();
    private Log.LogCapture _log;
    private int _loop;

    public Runtime Runtime { get; }

    public LevelSoak(string? contentRoot = null)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "padhop-soak-" + Guid.NewGuid().ToString("N"));
        ResetProcessState();
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = contentRoot, DataDir = _dataDir, Seed = 1, Offline = true });
        Runtime.App.UrlOpener = new NoBrowser();
        _log = Log.Capture();
        GameScenes.RegisterAll(Runtime);
        Runtime.Scenes.Register(RestScene, static _ => { });
    }

    /// <summary>The levels with both a map and a recorded solution under <paramref name="contentRoot"/>, in order.</summary>
    public static List<int> PlayableLevels(string contentRoot)
    {
        var levels = new List<int>();
        for (int n = 1; n <= Config.MAX_LEVEL; n++)
            if (File.Exists(Path.Combine(contentRoot, "levels", n.ToString(CultureInfo.InvariantCulture) + ".tmj")) && File.Exists(LevelSolution.PathFor(contentRoot, n)))
                levels.Add(n);
        return levels;
    }

    /// <summary>Boots the game and plays <paramref name="loops"/> loops over <paramref name="levels"/> (default: every
    /// playable level); throws <see cref="SoakFailure"/> on a fault. <paramref name="progress"/> hears of each loop.</summary>
    public SoakReport Run(int loops, IReadOnlyList<int>? levels = null, Action<string>? progress = null)
    {
        var wall = Stopwatch.StartNew();
        var list = levels ?? PlayableLevels(Runtime.App.ContentRoot);
        var solutions = list.ToDictionary(n => n, LoadSolution);
        var report = new SoakReport { Levels = list };
        Boot();
        for (_loop = 1; _loop <= loops; _loop++)
        {
            Load(GameScenes.HomeScene);
            Step(1f / 60f);
            CheckCensus(GameScenes.HomeScene);
            Seconds(3f);
            Load(GameScenes.LevelSelectScene);
            Step(1f / 60f);
            CheckCensus(GameScenes.LevelSelectScene);
            Seconds(1f);
            foreach (var level in list)
            {
                Config.currLevel = level; // as the level select does
                Load(level.ToString(CultureInfo.InvariantCulture));
                Play(solutions[level]);
                report.Plays++;
            }
            Load(RestScene);
            Seconds(0.5f);
            CheckCensus(RestScene);
            // The headless sound device keeps a record of every sound asked for; that record is the tool's, not the game's.
            (Runtime.Audio as RecordingAudioDevice)?.ClearRequests();
            report.HeapAfterLoop.Add(CollectedHeap());
            report.Loops = _loop;
            progress?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"loop {_loop}: {list.Count} levels won, heap {report.HeapAfterLoop[^1] / 1048576.0:0.00} MB, {wall.Elapsed.TotalSeconds:0.0} s"));
        }
        foreach (var (scene, found) in _firstLoads) report.Loads[scene] = found;
        report.WallSeconds = wall.Elapsed.TotalSeconds;
        if (report.HeapGrowth > MaxHeapGrowth)
            throw new SoakFailure(string.Create(CultureInfo.InvariantCulture,
                $"the heap grew by {report.HeapGrowth * 100:0.00} % from the end of loop 1 to the end of loop {loops} (at most {MaxHeapGrowth * 100:0} %): ") +
                string.Join(", ", report.HeapAfterLoop));
        return report;
    }

    private LevelSolution LoadSolution(int level)
    {
        var path = LevelSolution.PathFor(Runtime.App.ContentRoot, level);
        try { return LevelSolution.Load(path); }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException)
        {
            throw new SoakFailure($"level {level} has no readable recorded solution: {e.Message}");
        }
    }

    /// <summary>The loading screen as on a fresh install, on to level 1, until the advert services have
    /// started; an app-open advert shown meanwhile is closed with its Continue button.</summary>
    private void Boot()
    {
        if (!Runtime.Scenes.Swap(GameScenes.BootScene)) throw new SoakFailure("the loading scene could not be built");
        for (int i = 0; i < 600 && Runtime.Scenes.Active.name == GameScenes.BootScene; i++) Step(1f / 60f);
        Seconds(8f);
        if (FindActive("btnAppOpenContinue") is GameObject go && MonkeyRun.ScreenCentre(go.transform) is Vector2 p)
        {
            Runtime.Ui.PushPointerDown(p);
            Runtime.Ui.PushPointerUp(p);
            Seconds(1f);
        }
    }

    /// <summary>Loads a scene as the game does (at the end of a frame).</summary>
    private void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Step(FrameSeconds);
        if (Runtime.Scenes.Active.name != scene) throw new SoakFailure($"loop {_loop}: scene '{scene}' did not load (now '{Runtime.Scenes.Active.name}')");
    }

    /// <summary>After a scene's first frame (its objects started): what the first loop found there must be found again.</summary>
    private void CheckCensus(string scene)
    {
        var found = Census(withRunning: scene == RestScene);
        if (_firstLoads.TryAdd(scene, found)) return;
        if (_firstLoads[scene] != found)
            throw new SoakFailure($"loop {_loop}: the first frame of scene '{scene}' found {found}; in loop 1 it found {_firstLoads[scene]}");
    }

    /// <summary>Objects in the loaded scenes, components on them and handlers on Config's events (and, with
    /// <paramref name="withRunning"/>, the tweens and routines running).</summary>
    private string Census(bool withRunning)
    {
        int objects = 0, components = 0;
        _walk.Clear();
        foreach (var scene in new[] { Runtime.Scenes.Persistent, Runtime.Scenes.Active })
            foreach (var root in scene.GetRootGameObjects()) _walk.Push(root.transform);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            objects++;
            components += t.gameObject.GetComponents<Component>().Length;
            for (int i = 0; i < t.childCount; i++) _walk.Push(t.GetChild(i));
        }
        var (coin, gift, ball) = Config.SubscriberCounts;
        var found = string.Create(CultureInfo.InvariantCulture, $"{objects} objects, {components} components, Config handlers coin {coin} gift {gift} ball {ball}");
        return withRunning ? found + string.Create(CultureInfo.InvariantCulture, $", {Runtime.Tweens.ActiveCount} tweens, {Runtime.Routines.Count} routines") : found;
    }

    /// <summary>Plays the recorded taps from the level's first frame until it is won (checking the census
    /// after the first frame), then lets the win popup come in.</summary>
    private void Play(LevelSolution solution)
    {
        var taps = new HashSet<int>(solution.taps);
        int limit = solution.wonAtFrame + 100;
        for (int frame = 0; Config.currGameState != Config.GAME_STATE.WIN; frame++)
        {
            if (frame == 1) CheckCensus(solution.level.ToString(CultureInfo.InvariantCulture));
            if (frame > limit || Config.currGameState == Config.GAME_STATE.END)
                throw new SoakFailure(string.Create(CultureInfo.InvariantCulture,
                    $"loop {_loop}: level {solution.level} was {(Config.currGameState == Config.GAME_STATE.END ? "lost" : "not won")} by its recorded taps (frame {frame}; recorded win at {solution.wonAtFrame})"));
            if (taps.Contains(frame))
            {
                var p = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
                Runtime.Ui.PushPointerDown(p);
                Runtime.Ui.PushPointerUp(p);
            }
            Step(FrameSeconds);
        }
        for (int i = 0; i < AfterWinFrames; i++) Step(FrameSeconds);
    }

    private void Seconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) Step(1f / 60f);
    }

    private void Step(float seconds)
    {
        Runtime.Step(seconds);
        if (Runtime.Clock.frameCount % 30 != 0) return;
        var next = Log.Capture();
        var lines = _log.Lines;
        _log.Dispose();
        _log = next;
        foreach (var (level, text) in lines)
            if (level == LogLevel.Error) throw new SoakFailure($"loop {_loop}, scene '{Runtime.Scenes.Active.name}': error logged: {text}");
    }

    private GameObject? FindActive(string name)
    {
        foreach (var go in Runtime.Scenes.AllObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    private static long CollectedHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Puts the game's process-wide state (settings, hooks, remote tuning, the button lock) back
    /// to what a fresh process has; the monkey starts from it too.</summary>
    internal static void ResetProcessState()
    {
        Config.ResetToProcessDefaults();
        ScreenLinks.Clear();
        LevelFlowHooks.Clear();
        RemoteTuning.ResetToProcessDefaults();
        SettingQZUIButton.isClickAvaiable = true;
    }

    public void Dispose()
    {
        _log.Dispose();
        Runtime.Dispose();
        ResetProcessState();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Opens no link (a soak clicks nothing that opens one; this keeps it so).</summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
