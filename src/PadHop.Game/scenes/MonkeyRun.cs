using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using PadHop.Engine;

/// <summary>What a <see cref="MonkeyRun"/> does.</summary>
public sealed class MonkeyOptions
{
    /// <summary>Seeds every choice of the monkey and the game's own random numbers: same seed, same run.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Length of the run in simulated minutes (the sum of the frame times).</summary>
    public double Minutes { get; init; } = 5;
    /// <summary>The content folder (default: found as the runtime finds it).</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Chance that a level with a recorded solution is played by that solution when its scene loads
    /// (a quarter of those replays slip: one jump tap is missed or comes far off its frame).</summary>
    public double ReplayChance { get; init; } = 0.9;
    /// <summary>Sees every action as it is taken (a full trace of the run).</summary>
    public Action<string>? OnAction { get; init; }
}

/// <summary>What a monkey run did and where it went.</summary>
public sealed class MonkeyReport
{
    public int Seed { get; init; }
    public int Actions { get; internal set; }
    public int Frames { get; internal set; }
    public double SimulatedSeconds { get; internal set; }
    public double WallSeconds { get; internal set; }
    /// <summary>Screens, popups and platform screens seen at least once.</summary>
    public SortedSet<string> Visited { get; } = new(StringComparer.Ordinal);
    /// <summary>Level scenes entered.</summary>
    public SortedSet<int> Levels { get; } = new();
    public int Wins { get; internal set; }
    public int Losses { get; internal set; }
    /// <summary>Attempts played by their recorded solution, and how many of them were won.</summary>
    public int Replays { get; internal set; }
    public int ReplayWins { get; internal set; }
    /// <summary>Replays that were not won: level and how they ended.</summary>
    public List<string> ReplayMisses { get; } = new();
    /// <summary>Simulated seconds spent on each kind of screen.</summary>
    public SortedDictionary<string, double> SecondsOn { get; } = new(StringComparer.Ordinal);
    /// <summary>Links the game asked to open (none is opened).</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>A hash of every action in order: equal for runs that did the same things.</summary>
    public ulong ActionHash { get; internal set; }
    /// <summary>The game state at the end: scene, play counters, the stored values.</summary>
    public string FinalState { get; internal set; } = "";

    /// <summary>The report in a few lines.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"seed {Seed}: {Actions} actions, {Frames} frames, {SimulatedSeconds / 60:0.0} simulated min in {WallSeconds:0.0} s; ");
        b.Append(c, $"{Wins} wins ({ReplayWins} of {Replays} replays), {Losses} losses; levels {string.Join(",", Levels)}\n");
        b.Append(c, $"visited: {string.Join(", ", Visited)}\n");
        b.Append("time on: ").AppendJoin(", ", SecondsOn.Select(p => string.Create(c, $"{p.Key} {p.Value:0} s")));
        if (ReplayMisses.Count > 0) b.Append("\nreplays not won: ").AppendJoin("; ", ReplayMisses);
        return b.ToString();
    }
}

/// <summary>A monkey run found a fault; the message carries the seed, the action count and the last actions.</summary>
public sealed class MonkeyFailure : Exception
{
    public MonkeyFailure(string message) : base(message) { }
}

/// <summary>
/// A monkey, headless: the whole game from a fresh install (loading screen, home, level select,
/// levels and every popup and platform screen) driven for a number of simulated minutes by random
/// taps anywhere, clicks on random buttons a finger could press now (active, interactable, and
/// hit at their centre), swipes, keyboard taps, Escape, trips to the background, network drops and
/// random frame times (5–100 ms, now and then a stall of seconds). It is biased to make progress:
/// buttons that lead on are chosen more often, a level with a recorded solution is often played by
/// it (fixed frames of the recorded length, taps on the recorded frames), and on the home screen it
/// now and then taps the title fifteen times, the game's hidden unlock. Every choice comes from the
/// seed, the game clock is simulated (the game's clock hooks read it) and work the game hands to the
/// thread pool is let finish before each frame, so one seed gives one run.
/// <para>
/// After every frame it checks: no exception and no error logged, except the few outcomes the game
/// handles by design (see <see cref="IsHandledError"/>); once the loading screen has loaded the saved
/// state, current and unlocked level within 1…80 and Config's unlocked level, coins, sound and music
/// equal to the stored ones; the ball in play and the stored choice within 1…21 and owned; coins
/// never negative or not a number; the preferences file equal to the store whenever the game has
/// just saved (and after the quit's save at the end); the buttons never all closed for long; and the
/// game never left in slow motion or frozen on a screen that nothing covers. A fault throws a
/// <see cref="MonkeyFailure"/> naming the seed and the number of actions, to replay the run.
/// </para>
/// </summary>
public sealed class MonkeyRun : IDisposable
{
    /// <summary>The simulated clock starts here (UTC).</summary>
    public static readonly DateTime StartUtc = new(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private const float ReplayFrameSeconds = LevelRun.FrameSeconds;
    private const double ButtonsClosedLimit = 10, FrozenLimit = 3;

    private readonly MonkeyOptions _options;
    private readonly Random _rng;
    private readonly string _dataDir;
    private readonly Dictionary<int, LevelSolution> _solutions = new();
    private readonly HashSet<int> _maps = new();
    private readonly Queue<string> _trace = new();
    private readonly List<Button> _buttons = new();
    private readonly List<(Button Button, Vector2 At, double Weight)> _reachable = new();
    private readonly Stack<Transform> _walk = new();
    private readonly int _poolBaseline;
    private Log.LogCapture _log;
    private MonkeyReport _report;

    private LevelSolution? _replay;
    private int[] _replayTaps = Array.Empty<int>();
    private bool _replaySlipped;
    private int _replayFrame;
    private int? _loadedLevel, _sceneLevel;
    private int _loadFrame = -1;
    private Config.GAME_STATE _lastState;
    private double? _closedSince, _frozenSince;
    private int _framesSinceDiskCheck;
    private string _screen = "loading screen";

    public Runtime Runtime { get; }

    public MonkeyRun(MonkeyOptions options)
    {
        _options = options;
        _rng = new Random(options.Seed);
        _report = new MonkeyReport { Seed = options.Seed };
        _dataDir = Path.Combine(Path.GetTempPath(), "padhop-monkey-" + Guid.NewGuid().ToString("N"));
        _poolBaseline = IdlePoolBaseline();
        ResetProcessState();
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = options.ContentRoot, DataDir = _dataDir, Seed = options.Seed });
        // Online, as far as the game can tell, without probing the machine; the monkey drops the network now and then.
        Runtime.App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Runtime.App.UrlOpener = new UrlRecorder(_report.OpenedUrls);
        Config.UtcNow = () => StartUtc.AddSeconds(Runtime.Clock.realtimeSinceStartup);
        AppOpenAdManager.Now = () => StartUtc.ToLocalTime().AddSeconds(Runtime.Clock.realtimeSinceStartup);
        AnalyticsRevenueAds.Now = AppOpenAdManager.Now;
        FindLevels(Runtime.App.ContentRoot);
        _log = Log.Capture();
        GameScenes.RegisterAll(Runtime);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>Plays for the configured simulated minutes; throws <see cref="MonkeyFailure"/> on a fault.</summary>
    public MonkeyReport Run()
    {
        var wall = Stopwatch.StartNew();
        double limit = _options.Minutes * 60;
        try
        {
            if (!Runtime.Scenes.Swap(GameScenes.BootScene)) throw Fail("the loading scene could not be built");
            while (Runtime.Clock.realtimeSinceStartup < limit)
            {
                if (_replay != null) { ReplayFrame(); continue; }
                if (TryStartReplay()) continue;
                Act();
                int frames = _rng.NextDouble() switch { < 0.4 => 1, < 0.88 => _rng.Next(2, 16), _ => _rng.Next(16, 91) };
                for (int i = 0; i < frames && !JustLoadedLevel; i++) Step(FrameTime());
            }
            Runtime.Quit();
            CheckLog();
            CheckDisk("after the quit's save");
        }
        catch (MonkeyFailure) { throw; }
        catch (Exception e) { throw Fail("exception: " + e); }
        _report.WallSeconds = wall.Elapsed.TotalSeconds;
        _report.FinalState = DescribeState();
        return _report;
    }

    // ------------------------------------------------------------------ actions

    private void Act()
    {
        double roll = _rng.NextDouble() * 100;
        // A dropped network comes back after a few actions (while it is away, levels after the sixth play are refused).
        if (Runtime.App.ReachabilityOverride == NetworkReachability.NotReachable && _rng.NextDouble() < 0.1) ToggleNetwork();
        else if (roll < 52) ClickButton();
        else if (roll < 66) Tap(new Vector2((float)(_rng.NextDouble() * Screen.width), (float)(_rng.NextDouble() * Screen.height)));
        else if (roll < 70) { Note("keyboard tap"); Runtime.Ui.SubmitTap(); }
        else if (roll < 78) { Note("escape"); Runtime.Ui.RequestBack(); }
        else if (roll < 83) Swipe();
        else if (roll < 84.5) Background();
        else if (roll < 85.5) ToggleNetwork();
        else if (roll < 87 && Runtime.Scenes.Active.name == GameScenes.HomeScene) TitleTaps();
        else Note("wait");
    }

    private void ClickButton()
    {
        FindReachableButtons();
        if (_reachable.Count == 0) { Note("click: nothing to press"); return; }
        double total = 0;
        foreach (var r in _reachable) total += r.Weight;
        double pick = _rng.NextDouble() * total;
        var chosen = _reachable[^1];
        foreach (var r in _reachable)
        {
            if (pick < r.Weight) { chosen = r; break; }
            pick -= r.Weight;
        }
        Note("click " + PathOf(chosen.Button.transform));
        Runtime.Ui.PushPointerDown(chosen.At);
        Runtime.Ui.PushPointerUp(chosen.At);
    }

    private void Tap(Vector2 p)
    {
        Note(string.Create(CultureInfo.InvariantCulture, $"tap {p.X:0},{p.Y:0}"));
        Runtime.Ui.PushPointerDown(p);
        Runtime.Ui.PushPointerUp(p);
    }

    /// <summary>A finger drags across the screen over a few frames (scrolls the level select, drags off buttons).</summary>
    private void Swipe()
    {
        var from = new Vector2((float)(_rng.NextDouble() * Screen.width), (float)(_rng.NextDouble() * Screen.height));
        var to = new Vector2((float)(_rng.NextDouble() * Screen.width), (float)(_rng.NextDouble() * Screen.height));
        int steps = _rng.Next(2, 8);
        Note(string.Create(CultureInfo.InvariantCulture, $"swipe {from.X:0},{from.Y:0} -> {to.X:0},{to.Y:0} in {steps}"));
        Runtime.Ui.PushPointerDown(from);
        for (int i = 1; i <= steps; i++)
        {
            Step(1f / 60f);
            Runtime.Ui.PushPointerMove(Vector2.Lerp(from, to, i / (float)steps));
        }
        Runtime.Ui.PushPointerUp(to);
    }

    /// <summary>The window loses the foreground for a while (another program, a phone call) and gets it back.</summary>
    private void Background()
    {
        int frames = _rng.Next(1, 30);
        Note("background for " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
        Step(FrameTime()); // what the finger did last is handled before the window goes
        if (JustLoadedLevel) return;
        Runtime.SetForeground(false);
        for (int i = 0; i < frames; i++) Step(FrameTime());
        Runtime.SetForeground(true);
    }

    private void ToggleNetwork()
    {
        bool online = Runtime.App.ReachabilityOverride == NetworkReachability.NotReachable;
        Note(online ? "network back" : "network lost");
        Runtime.App.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>The home screen's hidden gesture: fifteen quick taps on the title (unlocks every level).</summary>
    private void TitleTaps()
    {
        Note("title taps");
        for (int i = 0; i < HomeNewManager.CheatTaps; i++)
        {
            FindReachableButtons();
            foreach (var r in _reachable)
                if (r.Button.gameObject.name == "title")
                {
                    Runtime.Ui.PushPointerDown(r.At);
                    Runtime.Ui.PushPointerUp(r.At);
                    break;
                }
            Step(FrameTime());
            if (JustLoadedLevel) return;
        }
    }

    /// <summary>A frame time: mostly 5–100 ms, sometimes exactly 1/60 s, now and then a stall of 0.5–4 s.</summary>
    private float FrameTime() => _rng.NextDouble() switch
    {
        < 0.01 => (float)(0.5 + _rng.NextDouble() * 3.5),
        < 0.2 => 1f / 60f,
        _ => (float)(0.005 + _rng.NextDouble() * 0.095),
    };

    /// <summary>Every button a finger could press now, at the centre of its rectangle, with the monkey's preference.</summary>
    private void FindReachableButtons()
    {
        _buttons.Clear();
        _reachable.Clear();
        _walk.Clear();
        PushRoots(Runtime.Scenes.Active);
        PushRoots(Runtime.Scenes.Persistent);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            if (!t.gameObject.activeInHierarchy) continue;
            if (t.gameObject.GetComponent<Button>() is Button b && b.isActiveAndEnabled && b.IsInteractable()) _buttons.Add(b);
            for (int i = t.childCount - 1; i >= 0; i--) _walk.Push(t.GetChild(i));
        }
        foreach (var b in _buttons)
        {
            if (ScreenCentre(b.transform) is not Vector2 p) continue;
            if (UiSystem.GetEventHandler<IPointerClickHandler>(Runtime.Ui.Raycast(p)) != b.gameObject) continue;
            double w = Weight(b.gameObject);
            if (w > 0) _reachable.Add((b, p, w));
        }
    }

    private void PushRoots(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        for (int i = roots.Count - 1; i >= 0; i--) _walk.Push(roots[i].transform);
    }

    /// <summary>How much the monkey likes a button: what leads on (Play, Next, playable levels) most.</summary>
    private double Weight(GameObject go)
    {
        switch (go.name)
        {
            case "btnPlay": case "btnNext": return 16;
            case "btnLevel":
                int level = go.transform.parent?.gameObject.GetComponent<ItemLevel>()?.level ?? 0;
                // Players mostly go on with the newest level they have unlocked.
                if (!_maps.Contains(level)) return 0.3;
                return level == Config.currUnlockLevel ? 30 : _solutions.ContainsKey(level) ? 6 : 2;
            case "btnBuy": return Config.currCoin >= Config.GetBallPrice() ? 8 : 1;
            case "btnShop": return Config.currCoin >= Config.GetBallPrice() ? 4 : 2;
            case "btnRestart": case "btnVideo": case "btnSkip": case "btnGift":
            case "btnOpenGift": case "btnRate": case "btnAdClose": return 2;
            case "btnAdCreative": case "cpnTile": case "adBanner": return 0.4;
            case var star when star.StartsWith("btnReviewStar", StringComparison.Ordinal): return 0.4;
            default: return 1;
        }
    }

    /// <summary>The centre of a UI element's rectangle in screen pixels, where a finger presses it; null outside a canvas.</summary>
    internal static Vector2? ScreenCentre(Transform t)
    {
        if (t is not RectTransform rt) return null;
        Canvas? canvas = null;
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is Canvas c) canvas = c;
        if (canvas == null) return null;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        var cam = canvas.EffectiveCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static string PathOf(Transform t)
    {
        var parent = t.parent;
        return parent == null ? t.name : parent.name + "/" + t.name;
    }

    // ------------------------------------------------------------------ recorded solutions

    private bool JustLoadedLevel => _loadedLevel != null && Runtime.Clock.frameCount == _loadFrame;

    private void OnSceneLoaded(Scene scene)
    {
        _loadFrame = Runtime.Clock.frameCount;
        _loadedLevel = _sceneLevel = int.TryParse(scene.name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
        _replay = null;
        if (_loadedLevel is int level) _report.Levels.Add(level);
        _report.Visited.Add(_screen = ScreenKind(scene.name));
    }

    private static string ScreenKind(string scene) => scene switch
    {
        GameScenes.BootScene => "loading screen",
        GameScenes.HomeScene => "home",
        GameScenes.LevelSelectScene => "level select",
        _ => "level",
    };

    /// <summary>Right after a level scene loaded (and only then, so the recorded frames line up), maybe play its solution.</summary>
    private bool TryStartReplay()
    {
        if (!JustLoadedLevel) return false;
        int level = _loadedLevel!.Value;
        _loadedLevel = null;
        if (!_solutions.TryGetValue(level, out var solution) || _rng.NextDouble() >= _options.ReplayChance) return false;
        _replay = solution;
        _replayTaps = (int[])solution.taps.Clone();
        _replayFrame = 0;
        // Now and then a finger slips: one jump tap is missed or comes far off its frame, and the attempt is likely lost.
        _replaySlipped = _replayTaps.Length > 1 && _rng.NextDouble() < 0.25;
        if (_replaySlipped)
        {
            int i = _rng.Next(1, _replayTaps.Length);
            _replayTaps[i] = _rng.Next(2) == 0 ? -1 : _replayTaps[i] + _rng.Next(20, 61) * (_rng.Next(2) == 0 ? -1 : 1);
        }
        else _report.Replays++;
        Note((_replaySlipped ? "slipped replay of level " : "replay level ") + level.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    private void ReplayFrame()
    {
        var solution = _replay!;
        if (Array.IndexOf(_replayTaps, _replayFrame) >= 0)
        {
            Note("replay tap " + _replayFrame.ToString(CultureInfo.InvariantCulture));
            var p = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
            Runtime.Ui.PushPointerDown(p);
            Runtime.Ui.PushPointerUp(p);
        }
        _replayFrame++;
        Step(ReplayFrameSeconds);
        if (_replay == null) return; // another scene loaded
        var state = Config.currGameState;
        bool over = state is Config.GAME_STATE.WIN or Config.GAME_STATE.END || _replayFrame > solution.wonAtFrame + 150;
        if (!over) return;
        _replay = null;
        if (_replaySlipped) return;
        if (state == Config.GAME_STATE.WIN) _report.ReplayWins++;
        else _report.ReplayMisses.Add(string.Create(CultureInfo.InvariantCulture, $"level {solution.level} {(state == Config.GAME_STATE.END ? "lost" : "not won")} at frame {_replayFrame}"));
    }

    private void FindLevels(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "levels");
        if (!Directory.Exists(dir)) return;
        foreach (var map in Directory.GetFiles(dir, "*.tmj"))
        {
            if (!int.TryParse(Path.GetFileNameWithoutExtension(map), NumberStyles.None, CultureInfo.InvariantCulture, out int level)) continue;
            _maps.Add(level);
            var path = LevelSolution.PathFor(contentRoot, level);
            if (!File.Exists(path)) continue;
            try { _solutions[level] = LevelSolution.Load(path); }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException) { /* being edited: play it by hand */ }
        }
    }

    // ------------------------------------------------------------------ frames and checks

    private void Step(float seconds)
    {
        WaitForPool();
        string screen = _screen;
        Runtime.Step(seconds);
        _report.SecondsOn[screen] = _report.SecondsOn.GetValueOrDefault(screen) + seconds;
        _report.Frames++;
        _report.SimulatedSeconds = Runtime.Clock.realtimeSinceStartup;
        var state = Config.currGameState;
        if (state != _lastState)
        {
            if (state == Config.GAME_STATE.WIN) _report.Wins++;
            if (state == Config.GAME_STATE.END) _report.Losses++;
            _lastState = state;
        }
        CheckLog();
        CheckInvariants();
        if (_report.Frames % 4 == 0) NoteVisits();
    }

    private void CheckLog()
    {
        var next = Log.Capture();
        var lines = _log.Lines;
        _log.Dispose();
        _log = next;
        foreach (var (level, text) in lines)
            if (level == LogLevel.Error && !IsHandledError(text)) throw Fail("error logged: " + text);
    }

    /// <summary>
    /// Error lines of outcomes the game handles by design: a level whose map does not exist yet ("Level N
    /// cannot be played…"; the player is sent back to the level select), and a rewarded video refused by
    /// the advert SDK because an app-open advert came up between the tap and the request (a tap on a
    /// video button, the window left and regained within the button's animation): the game pays
    /// nothing and the button can be tapped again.
    /// </summary>
    private static bool IsHandledError(string text)
    {
        if (text.StartsWith("RewardedVideoShowFailed ", StringComparison.Ordinal) && text.EndsWith("the app-open screen is up", StringComparison.Ordinal))
            return true;
        const string Prefix = "Level ", Suffix = " cannot be played";
        int end = text.IndexOf(Suffix, StringComparison.Ordinal);
        if (!text.StartsWith(Prefix, StringComparison.Ordinal) || end < 0) return false;
        return int.TryParse(text.AsSpan(Prefix.Length, end - Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
               && !File.Exists(GameScenes.LevelMapPath(level));
    }

    private void CheckInvariants()
    {
        var prefs = Runtime.Prefs;
        float coin = Config.currCoin;
        if (!(coin >= 0) || float.IsInfinity(coin)) throw Fail($"coins are {coin}");
        // A ball won from the level gift is put in play without being stored as the choice, so the ball in
        // play and the stored choice may differ; each must be a ball the player owns.
        int ball = Config.currBallSelect, chosen = prefs.GetInt(Config.BALL_SELECT, 1);
        if (ball < 1 || ball > Config.BALL_MAX || !Config.GetBallUnlock(ball)) throw Fail($"ball {ball} in play is out of range or not owned");
        if (chosen < 1 || chosen > Config.BALL_MAX || !Config.GetBallUnlock(chosen)) throw Fail($"stored ball {chosen} is out of range or not owned");
        // The loading screen loads the saved state on its first frame; from then on Config mirrors the store.
        if (Runtime.Scenes.Active.name != GameScenes.BootScene)
        {
            if (Config.currLevel < 1 || Config.currLevel > Config.MAX_LEVEL) throw Fail($"current level {Config.currLevel}");
            if (Config.currUnlockLevel < 1 || Config.currUnlockLevel > Config.MAX_LEVEL) throw Fail($"unlocked level {Config.currUnlockLevel}");
            // While a level is played, the current level is that level (a win then advances the right one).
            if (Config.currGameState is Config.GAME_STATE.START or Config.GAME_STATE.PLAYING && _sceneLevel is int playing && Config.currLevel != playing)
                throw Fail($"level {playing} is played while the current level is {Config.currLevel}");
            Same("unlocked level", Config.currUnlockLevel, prefs.GetInt(Config.LEVEL, 1));
            Same("coins", coin, prefs.GetFloat(Config.COIN, 0f));
            Same("sound", Config.isSound, prefs.GetInt(Config.SOUND, 1) == 1);
            Same("music", Config.isMusic, prefs.GetInt(Config.MUSIC, 1) == 1);
        }
        if (!prefs.IsDirty && ++_framesSinceDiskCheck >= 10)
        {
            _framesSinceDiskCheck = 0;
            CheckDisk("after a save");
        }

        double now = Runtime.Clock.realtimeSinceStartup;
        _closedSince = SettingQZUIButton.isClickAvaiable ? null : _closedSince ?? now;
        if (now - _closedSince > ButtonsClosedLimit) throw Fail($"every button has been closed for {now - _closedSince:0.0} s");
        _frozenSince = IsFrozen() ? _frozenSince ?? now : null;
        if (now - _frozenSince > FrozenLimit) throw Fail($"time has run at {Time.timeScale} for {now - _frozenSince:0.0} s with nothing on top");
    }

    /// <summary>Time not at normal speed on a screen that should run: home and level select, or a level
    /// waiting for its first tap, with no pause popup and no full-screen advert on top.</summary>
    private bool IsFrozen()
    {
        if (Time.timeScale == 1f || CoveredByPlatformScreen()) return false;
        var scene = Runtime.Scenes.Active.name;
        if (scene is GameScenes.HomeScene or GameScenes.LevelSelectScene) return true;
        return Config.currGameState == Config.GAME_STATE.START && !IsShown("PausePopup");
    }

    /// <summary>A full-screen advert is up (a rewarded video stands the game still while it plays).</summary>
    private bool CoveredByPlatformScreen()
    {
        foreach (var root in Runtime.Scenes.Persistent.GetRootGameObjects())
            if (root.activeInHierarchy && root.name is "PadHop Rewarded Ad" or "PadHop App-Open Ad") return true;
        return false;
    }

    private bool IsShown(string name)
    {
        _walk.Clear();
        PushRoots(Runtime.Scenes.Active);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            if (!t.gameObject.activeInHierarchy) continue;
            if (t.name == name) return true;
            for (int i = 0; i < t.childCount; i++) _walk.Push(t.GetChild(i));
        }
        return false;
    }

    private void Same<T>(string what, T config, T stored)
    {
        if (!EqualityComparer<T>.Default.Equals(config, stored)) throw Fail($"Config's {what} is {config}, the store holds {stored}");
    }

    /// <summary>The preferences file as the next launch would read it must hold what the store holds.</summary>
    private void CheckDisk(string when)
    {
        var prefs = Runtime.Prefs;
        if (!File.Exists(prefs.FilePath)) return; // nothing saved yet
        var disk = new PreferenceStore(prefs.FilePath);
        foreach (var key in StoredKeys())
        {
            string mem = Stored(prefs, key), saved = Stored(disk, key);
            if (mem != saved) throw Fail($"{when}, the file holds {key} = {saved} but the game holds {mem}");
        }
    }

    private static IEnumerable<string> StoredKeys()
    {
        yield return Config.LEVEL; yield return Config.LEVELGIFT; yield return Config.SOUND; yield return Config.MUSIC;
        yield return Config.COIN; yield return Config.GIFT_LAST_TIME; yield return Config.BALL_PRICE_KEY;
        yield return Config.BALL_SELECT; yield return Config.rated; yield return Config.CPNVERSION;
        for (int n = 1; n <= Config.BALL_MAX; n++) yield return Config.BALL_UNLOCK + n.ToString(CultureInfo.InvariantCulture);
    }

    private static string Stored(PreferenceStore s, string key) => s.KindOf(key) switch
    {
        PreferenceKind.Int => "int " + s.GetInt(key).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => "float " + s.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
        PreferenceKind.String => "text \"" + s.GetString(key) + "\"",
        _ => "nothing",
    };

    private static readonly (string Object, string Visit)[] Watched =
    {
        ("WinPopup", "win popup"), ("LosePopup", "lose popup"), ("PausePopup", "pause popup"), ("RatePopup", "rate popup"),
        ("GiftPopup", "timed gift popup"), ("LevelGiftPopup", "level gift popup"), ("ShopPopup", "shop"),
        ("CrossPromotionPopup", "cross-promotion popup"), ("Notice", "level notice"), ("TapNow", "tutorial hint"),
        ("PadHop Rewarded Ad", "rewarded advert"), ("PadHop App-Open Ad", "app-open advert"), ("PadHop Banner", "banner"),
        ("PadHop Review", "review dialog"), ("PadHop Consent", "consent dialog"),
    };

    private void NoteVisits()
    {
        _walk.Clear();
        PushRoots(Runtime.Scenes.Active);
        PushRoots(Runtime.Scenes.Persistent);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            if (!t.gameObject.activeInHierarchy) continue;
            foreach (var (name, visit) in Watched)
                if (t.name == name) _report.Visited.Add(visit);
            if (t.name == "ShopPopup" && t.gameObject.GetComponent<ShopNewPopup>() is ShopNewPopup shop && Runtime.Tweens.IsTweening(shop))
                _report.Visited.Add("roulette");
            for (int i = 0; i < t.childCount; i++) _walk.Push(t.GetChild(i));
        }
    }

    // ------------------------------------------------------------------ determinism

    /// <summary>Waits (at most five seconds: a loaded machine, as when several test projects run at once,
    /// can hold a file read that long) until the thread pool is as idle as it was before the run:
    /// the game's file reads and checks run there and hand their results to the next frame, so letting
    /// them finish first makes every run see them on the same frame.</summary>
    private void WaitForPool()
    {
        if (BusyPoolThreads() <= _poolBaseline && ThreadPool.PendingWorkItemCount == 0) return;
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < 5000 && (BusyPoolThreads() > _poolBaseline || ThreadPool.PendingWorkItemCount > 0))
            Thread.Sleep(0);
    }

    /// <summary>The pool's busy threads when nothing of the game runs: the least of a few looks.</summary>
    private static int IdlePoolBaseline()
    {
        int least = int.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            least = Math.Min(least, BusyPoolThreads());
            Thread.Sleep(1);
        }
        return least;
    }

    private static int BusyPoolThreads()
    {
        ThreadPool.GetMaxThreads(out int max, out _);
        ThreadPool.GetAvailableThreads(out int available, out _);
        return max - available;
    }

    private static void ResetProcessState()
    {
        LevelSoak.ResetProcessState();
        // The monkey drives these clocks from simulated time; give them back the real one.
        AppOpenAdManager.Now = static () => DateTime.Now;
        AnalyticsRevenueAds.Now = static () => DateTime.Now;
    }

    // ------------------------------------------------------------------ reporting

    private void Note(string action)
    {
        _report.Actions++;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"#{_report.Actions} t={Runtime.Clock.realtimeSinceStartup:0.000} [{Runtime.Scenes.Active.name} {Config.currGameState} current {Config.currLevel}] {action}");
        ulong h = _report.ActionHash == 0 ? 14695981039346656037UL : _report.ActionHash;
        foreach (char c in line) h = (h ^ c) * 1099511628211UL;
        _report.ActionHash = h;
        _trace.Enqueue(line);
        _options.OnAction?.Invoke(line);
        if (_trace.Count > 40) _trace.Dequeue();
    }

    private MonkeyFailure Fail(string what)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"Monkey failed with seed {_options.Seed} after {_report.Actions} actions ({_report.Frames} frames, ");
        b.Append(CultureInfo.InvariantCulture, $"{Runtime.Clock.realtimeSinceStartup:0.00} simulated s) in scene '{Runtime.Scenes.Active.name}': {what}\n");
        b.Append(CultureInfo.InvariantCulture, $"Replay: levellab monkey --seed {_options.Seed} --minutes {_options.Minutes.ToString(CultureInfo.InvariantCulture)} [--trace FILE for every action]\n");
        b.Append("Last actions:\n");
        foreach (var line in _trace) b.Append("  ").Append(line).Append('\n');
        return new MonkeyFailure(b.ToString());
    }

    private string DescribeState()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"scene {Runtime.Scenes.Active.name}; state {Config.currGameState}; level {Config.currLevel}/{Config.currUnlockLevel}; ");
        b.Append(CultureInfo.InvariantCulture, $"coins {Config.currCoin:R}; ball {Config.currBallSelect}; plays {Config.playCount}; wins to rate {Config.levelPassedForRatePopup}; ");
        b.Append(CultureInfo.InvariantCulture, $"frames {Runtime.Clock.frameCount}; actions {_report.Actions}; hash {_report.ActionHash:x16}\n");
        foreach (var key in StoredKeys()) b.Append(key).Append('=').Append(Stored(Runtime.Prefs, key)).Append("; ");
        return b.ToString();
    }

    public void Dispose()
    {
        _log.Dispose();
        Runtime.Dispose();
        ResetProcessState();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Keeps the links the game asks to open instead of starting a browser.</summary>
    private sealed class UrlRecorder(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
