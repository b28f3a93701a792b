using System.Diagnostics;
using System.Numerics;
using PadHop.Desktop.Audio;
using PadHop.Desktop.Input;
using PadHop.Desktop.Rendering;
using PadHop.Desktop.Labels;
using PadHop.Engine;
using Raylib_cs;

namespace PadHop.Desktop;

/// <summary>
/// The desktop host. <see cref="Run"/> opens the window (portrait, resizable, high-DPI aware, titled
/// "PadHop"), opens sound, makes the runtime, installs the font-backed text measurer, registers the
/// scenes and shows the first one, then loops: window events (close, F11 / Alt+Enter fullscreen,
/// resize, focus → OnApplicationFocus / OnApplicationPause) → input into the UI → one runtime frame,
/// which draws between LateUpdate and the end of the frame. It ends when the window closes, the game
/// quits or --frames is reached: OnApplicationQuit everywhere, preferences saved, GPU and sound
/// resources released, and with --profile the timing figures printed.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostOptions _options;
    private readonly Func<Runtime, HostOptions, string> _registerScenes;
    private readonly PointerRouter _router = new();
    private readonly FrameProfile _profile = new();
    private SceneRenderer? _renderer;
    private FontLibrary? _fonts;
    private RaylibAudioDevice? _audio;
    private Autoplay? _autoplay;
    private Runtime? _rt;
    private volatile bool _quit;
    private bool _focused = true;
    private int _frame;
    private long _frameStart;

    /// <param name="registerScenes">Registers the game's scenes on the runtime and returns the name of
    /// the first one to show.</param>
    public DesktopHost(HostOptions options, Func<Runtime, HostOptions, string> registerScenes)
    {
        _options = options;
        _registerScenes = registerScenes;
    }

    /// <summary>Called once the window is open, before the runtime is made (the start-up warm-up joins here).</summary>
    public Action? BeforeRuntime { get; init; }

    /// <summary>Runs until the window closes, the game quits or --frames is reached; the exit code.</summary>
    public int Run()
    {
        if (!Raylib.IsWindowReady() && !OpenWindow(_options.WindowWidth, _options.WindowHeight)) return 1;
        if (Raylib.GetScreenWidth() != _options.WindowWidth || Raylib.GetScreenHeight() != _options.WindowHeight)
            Raylib.SetWindowSize(_options.WindowWidth, _options.WindowHeight);
        _profile.Mark("window open");
        int exit = 0;
        try
        {
            BeforeRuntime?.Invoke();
            _profile.Mark("warm-up joined");
            _audio = new RaylibAudioDevice(muted: _options.Mute);
            _profile.Mark("audio open");
            _rt = new Runtime(new RuntimeOptions { DataDir = _options.DataDir, Offline = _options.Offline, Audio = _audio, LogToFile = true });
            _rt.QuitRequested += () => _quit = true;
            _fonts = new FontLibrary(_rt.App.ContentRoot);
            _rt.Ui.TextMeasurer = _fonts;
            _renderer = new SceneRenderer(_fonts);
            _renderer.Load();
            _profile.Mark("runtime made");
            UpdateWindowSize();
            if (_options.Autoplay)
            {
                _autoplay = new Autoplay(_rt.App.ContentRoot);
                _rt.Scenes.SceneLoaded += _autoplay.OnSceneLoaded;
            }
            var first = _registerScenes(_rt, _options);
            bool built = _rt.Scenes.Swap(first);
            _profile.Mark("first scene built");
            if (!built) { Log.Error($"The first scene '{first}' could not be built"); exit = 1; }
            else Loop();
            if (!Shutdown()) exit = 1;
        }
        finally
        {
            _renderer?.Dispose();
            _fonts?.Dispose();
            _audio?.Dispose();
            Raylib.CloseWindow();
            _rt?.Dispose();
        }
        if (_options.Profile) _profile.Print(Console.Out);
        return exit;
    }

    /// <summary>Opens the game's window: resizable, high-DPI aware, titled "PadHop", 60 frames a second,
    /// Escape left to the game. False (with a log line) when there is no display.</summary>
    public static bool OpenWindow(int width, int height)
    {
        // The probe's connection is closed only once the window has its own (see DisplayCheck).
        using var probe = DisplayCheck.Open();
        if (probe.Problem is string problem)
        {
            Log.Error($"The window could not be opened: {problem}");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "PadHop");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?)");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back button
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(60);
        return true;
    }

    private void Loop()
    {
        var rt = _rt!;
        // Ctrl+C and a polite kill end the loop like closing the window: the quit sequence still runs.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; _quit = true; };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; _quit = true; });
        Action render = RenderFrame;
        long last = Stopwatch.GetTimestamp();
        int fps = 60;
        while (!_quit && !Raylib.WindowShouldClose())
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long now = Stopwatch.GetTimestamp();
            float dt = _frame == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            if (_frame > 0) _profile.Interval(dt * 1000.0);
            if (_autoplay?.FrameSeconds is float fixedDt) dt = fixedDt; // a replay runs the recorded frames
            last = now;
            _frameStart = now;
            HandleWindowKeys();
            UpdateWindowSize();
            UpdateFocus();
            _router.Route(ReadInput(), rt.View, rt.Ui);
            _autoplay?.BeforeFrame(rt);
            int want = _autoplay?.FrameSeconds is float f ? (int)MathF.Round(1f / f)
                : rt.Clock.targetFrameRate > 0 ? rt.Clock.targetFrameRate : 60;
            if (want != fps) { fps = want; Raylib.SetTargetFPS(fps); }
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            rt.Step(dt, render);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            _profile.Allocations(_frame, host: a1 - a0, runtime: a2 - a1 - (_drawEnd - _drawStart), drawing: _drawn - _drawStart);
            _frame++;
            if (_options.Frames is int max && _frame >= max) _quit = true;
        }
    }

    private long _drawStart, _drawn, _drawEnd;

    private void RenderFrame()
    {
        _drawStart = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        _renderer!.Render(_rt!);
        // The frame's work ends here; what follows is the buffer swap and the frame-rate wait.
        _profile.Work(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
        _drawn = GC.GetAllocatedBytesForCurrentThread();
        if (_options.Frames is int max && _frame + 1 >= max && _options.Screenshot is string path) WriteScreenshot(path);
        if (_frame == 0) _profile.Mark("first frame drawn"); // the rest is the buffer swap
        Raylib.EndDrawing();
        if (_frame == 0) _profile.FirstFrame();
        _drawEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    private static RawInput ReadInput()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return new RawInput
        {
            Mouse = Raylib.GetMousePosition(),
            LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMoveV(),
            // The desktop window system reports touch screens as the mouse, so there are no separate touches.
            Touches = default,
            TapKey = Raylib.IsKeyPressed(KeyboardKey.Space) || (!alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))),
            BackKey = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Back),
        };
    }

    /// <summary>Writes the frame drawn so far (the back buffer, before the swap) as a PNG.</summary>
    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            int colours = ScreenshotCheck.DistinctColours(img);
            if (!Raylib.ExportImage(img, path)) Log.Error($"Could not write the screenshot to {path}");
            else Log.Info($"screenshot: {path} ({img.Width}x{img.Height}, {colours} distinct colours)");
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    private void UpdateWindowSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = w > 0 ? (float)Raylib.GetRenderWidth() / w : 1f;
        _rt!.View.SetWindow(w, h, scale);
    }

    /// <summary>Focus lost / regained reaches behaviours as a phone's background / foreground.</summary>
    private void UpdateFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        _rt!.SetForeground(focused);
    }

    /// <summary>OnApplicationQuit everywhere and the preferences saved; false when that threw.</summary>
    private bool Shutdown()
    {
        _profile.End(_frame);
        try { _rt!.Quit(); return true; }
        catch (Exception e) { Log.Error($"Quitting failed: {e}"); return false; }
    }
}

/// <summary>The figures --profile prints: the start-up steps and the time to the first presented
/// frame, frame work and interval percentiles, and the managed bytes allocated per frame once warm
/// (split into the host's input handling, the runtime's frame and the drawing).</summary>
internal sealed class FrameProfile
{
    private const int Warmup = 60;
    private readonly FrameStats _work = new(), _interval = new();
    private long _host, _runtime, _drawing;
    private int _allocFrames, _frames;

    public void Interval(double ms) => _interval.Add(ms);
    public void Work(double ms) => _work.Add(ms);

    /// <summary>Managed bytes one frame allocated, counted from frame <see cref="Warmup"/> on.</summary>
    public void Allocations(int frame, long host, long runtime, long drawing)
    {
        if (frame < Warmup) return;
        _host += host; _runtime += runtime; _drawing += drawing;
        _allocFrames++;
    }

    public void FirstFrame()
    {
        _firstFrame = DateTime.UtcNow;
        Mark("first frame presented");
        _firstFrameGcs = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);
    }

    private DateTime _firstFrame;
    private (int Gen0, int Gen1, int Gen2, double PauseMs) _firstFrameGcs;
    private readonly List<(string, DateTime)> _marks = new();

    /// <summary>Notes when a step of the start-up finished (cheap: the process start is read at the end).</summary>
    public void Mark(string what) => _marks.Add((what, DateTime.UtcNow));

    public void End(int frames) => _frames = frames;

    public void Print(TextWriter o)
    {
        int skip = 10;
        double p50 = _work.Percentile(50, skip), p99 = _work.Percentile(99, skip);
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double first = _firstFrame == default ? double.NaN : (_firstFrame - start).TotalMilliseconds;
        o.WriteLine($"profile: frames {_frames}, first frame presented {first:0.0} ms after process start");
        var g = _firstFrameGcs;
        o.WriteLine($"profile: collections before the first frame: gen0 {g.Gen0}, gen1 {g.Gen1}, gen2 {g.Gen2}; paused {g.PauseMs:0.0} ms");
        o.WriteLine("profile: start-up " + string.Join(", ", _marks.Select(m => $"{m.Item1} {(m.Item2 - start).TotalMilliseconds:0}")));
        o.WriteLine($"profile: frame work (runtime + drawing) p50 {p50:0.000} ms, p99 {p99:0.000} ms; / 16.7 ms budget: {p50 / 16.7:0.000} / {p99 / 16.7:0.000}");
        o.WriteLine($"profile: frame interval p50 {_interval.Percentile(50, skip):0.000} ms, p99 {_interval.Percentile(99, skip):0.000} ms");
        if (_allocFrames == 0) { o.WriteLine($"profile: allocations: fewer than {Warmup + 1} frames"); return; }
        double n = _allocFrames;
        o.WriteLine($"profile: managed bytes allocated per frame after frame {Warmup}: {(_host + _runtime + _drawing) / n:0.0} " +
                    $"(host input {_host / n:0.0}, runtime {_runtime / n:0.0}, drawing {_drawing / n:0.0})");
    }
}
