namespace PadHop.Engine;

/// <summary>Everything a runtime needs from its host.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder holding Resources/, levels/, settings.json … (default: found by walking up to the repository's content/).</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Folder for saves, logs and caches (default: the platform's per-user data folder, or PADHOP_DATA_DIR).</summary>
    public string? DataDir { get; init; }
    /// <summary>Forces network reachability off.</summary>
    public bool Offline { get; init; }
    /// <summary>Sound output; null means the recording device that plays nothing.</summary>
    public IAudioDevice? Audio { get; init; }
    /// <summary>Seed of <see cref="Rng"/>; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Write the log to a file in the data folder.</summary>
    public bool LogToFile { get; init; }
}

/// <summary>
/// All state of one running game: clock, scenes and their objects, routines, tweens, physics, UI
/// input, preferences, services. The static facades (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Physics2D"/>, <see cref="Application"/> …) read <see cref="Current"/>.
/// The host and the tests drive it with <see cref="Step(float)"/>. One frame:
/// audio device update (voices advance by the frame's real time) → fixed steps as scaled time
/// accumulates (FixedUpdate → physics step and its messages → routines waiting for the fixed update)
/// → input events → main-thread callbacks → Start → Update → routines → tweens → LateUpdate →
/// render (host) → end-of-frame routines → deferred destroys → scene swap.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    /// <summary>The runtime the facades talk to: the one created or made current last.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime has been created");
    public static bool HasCurrent => _current != null;

    public RuntimeOptions Options { get; }
    public Clock Clock { get; } = new();
    public SceneSystem Scenes { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public PhysicsWorld2D Physics { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public AppServices App { get; }
    public PreferenceStore Prefs { get; }
    public ResourceCache Resources { get; }
    public IAudioDevice Audio { get; }
    public Random Random { get; }
    /// <summary>The game view: window size, letterbox, live cameras (read through <see cref="Screen"/>).</summary>
    public GameView View { get; } = new();

    /// <summary>Raised by <see cref="Application.Quit"/>; the host closes its window.</summary>
    public event Action? QuitRequested;
    public bool IsQuitting { get; private set; }

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        _current = this;
        Dispatcher.BindToCurrentThread();
        Random = Options.Seed is int seed ? new Random(seed) : new Random();
        App = new AppServices(Options);
        if (Options.LogToFile) Log.OpenFile(Path.Combine(App.DataPath, "logs", "padhop.log"));
        Prefs = new PreferenceStore(Path.Combine(App.DataPath, "prefs.json"));
        Resources = new ResourceCache(App.ContentRoot);
        Audio = Options.Audio ?? new RecordingAudioDevice();
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld2D(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
    }

    /// <summary>Makes this runtime the one the facades use (tests that juggle two runtimes).</summary>
    public void MakeCurrent()
    {
        _current = this;
        Dispatcher.BindToCurrentThread();
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Step(float frameSeconds) => Step(frameSeconds, null);

    /// <summary>Runs one frame; <paramref name="render"/> is called between LateUpdate and the end of the frame.</summary>
    public void Step(float frameSeconds, Action? render)
    {
        _current = this;
        Clock.BeginFrame(frameSeconds);
        Audio.Update(frameSeconds >= 0 ? frameSeconds : 0f);
        Scenes.RunStarts();
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                Scenes.FixedList.Walk();
                Physics.Step(Clock.fixedDeltaTime);
                Routines.ResumeFixed();
            }
            finally { Clock.InFixedStep = false; }
        }
        Ui.ProcessInput();
        Dispatcher.Pump();
        Scenes.RunStarts();
        Scenes.UpdateList.Walk();
        Routines.ResumeFrame();
        Tweens.Update(Clock.frameDeltaScaled, Clock.unscaledDeltaTime);
        Scenes.LateList.Walk();
        Scenes.RunStarts();
        Ui.LateUpdate();
        render?.Invoke();
        Routines.ResumeEndOfFrame();
        Scenes.ProcessDestroys();
        Scenes.ProcessSceneSwap();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/>.</summary>
    public void StepFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        StepFrames(n, frameSeconds);
    }

    /// <summary>The window lost or regained the foreground: OnApplicationFocus, then OnApplicationPause.
    /// While a platform screen covers the game (<see cref="SetCovered"/>) the game is already in the
    /// background and hears nothing; it comes back once the window has focus and nothing covers it.</summary>
    public void SetForeground(bool foreground)
    {
        _windowForeground = foreground;
        if (_covers == 0) BroadcastForeground(foreground);
    }

    /// <summary>A screen of the platform's own (a full-screen advert, a system dialog) starts or stops
    /// covering the game, which goes to the background beneath it as on a phone. Calls nest.</summary>
    public void SetCovered(bool covered)
    {
        if (covered)
        {
            if (_covers++ == 0 && _windowForeground) BroadcastForeground(false);
        }
        else if (_covers > 0 && --_covers == 0 && _windowForeground) BroadcastForeground(true);
    }

    /// <summary>True when the window has focus and no platform screen covers the game.</summary>
    public bool IsForeground => _windowForeground && _covers == 0;

    private bool _windowForeground = true;
    private int _covers;

    private void BroadcastForeground(bool foreground)
    {
        Scenes.Broadcast(foreground ? static b => b.OnApplicationFocus(true) : static b => b.OnApplicationFocus(false), "OnApplicationFocus");
        Scenes.Broadcast(foreground ? static b => b.OnApplicationPause(false) : static b => b.OnApplicationPause(true), "OnApplicationPause");
    }

    /// <summary>Asks the host to close (the game's quit button).</summary>
    internal void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>The process is ending: OnApplicationQuit everywhere, then preferences saved.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Scenes.Broadcast(static b => b.OnApplicationQuit(), "OnApplicationQuit");
        Prefs.Save();
    }

    public void Dispose()
    {
        Physics.Dispose();
        if (Options.LogToFile) Log.CloseFile();
        if (_current == this) _current = null;
        // Give the creating thread back its previous context, so later awaits do not wait on a dead frame loop.
        if (SynchronizationContext.Current == Dispatcher) SynchronizationContext.SetSynchronizationContext(_previousContext is MainThreadDispatcher ? null : _previousContext);
    }
}
