using System.Numerics;
using System.Runtime.CompilerServices;
using PadHop.Desktop.Labels;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Desktop;

/// <summary>
/// Start-up work done on other cores while the main thread opens the window (which spends a few
/// hundred milliseconds inside the window system and GL driver), so that the first frame runs
/// compiled code instead of waiting for the JIT. Three threads start at once:
/// <list type="bullet">
/// <item>the one the main thread waits for (<see cref="Join"/>): the command line is parsed once
/// (compiling the parser; the result is thrown away) and a throwaway runtime builds a small scene of
/// engine components (labels measured with the game's font), steps and gathers it a few frames and
/// is disposed — runtimes set the process-wide current runtime, so this must be over before the
/// real one is made; it then compiles the host's methods ahead of their first call;</item>
/// <item>one that compiles the methods of the game and of the service stand-ins;</item>
/// <item>one that starts the console and the thread pool, compiles the engine's methods and then
/// runs the picture and sound decoders over a few shipped files.</item>
/// </list>
/// Compiling runs no game code, and the decoders only read files; none of it touches the real
/// runtime. Once the real runtime is about to be made the helpers drop to below-normal priority.
/// </summary>
internal sealed class StartupWarmup
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "padhop-warmup-" + Environment.ProcessId);
    private readonly string[] _args;
    private readonly ManualResetEventSlim _runtimeDone = new();
    private readonly Thread[] _helpers;

    private StartupWarmup(string[] args)
    {
        _args = args;
        _helpers =
        [
            new Thread(CompileGame) { IsBackground = true, Name = "start-up warm-up: game" },
            new Thread(CompileEngineAndDecoders) { IsBackground = true, Name = "start-up warm-up: engine" },
        ];
    }

    /// <summary>Starts warming up with the process's command line.</summary>
    public static StartupWarmup Start(string[] args)
    {
        var w = new StartupWarmup(args);
        new Thread(w.Run) { IsBackground = true, Name = "start-up warm-up" }.Start();
        foreach (var t in w._helpers) t.Start();
        return w;
    }

    /// <summary>Waits until the throwaway runtime is gone (the compiling goes on in the background,
    /// now below the main thread's priority).</summary>
    public void Join()
    {
        if (!_runtimeDone.Wait(TimeSpan.FromSeconds(10))) Log.Warning("Start-up warm-up is slow; continuing without it");
        foreach (var t in _helpers)
            try { if (t.IsAlive) t.Priority = ThreadPriority.BelowNormal; }
            catch (ThreadStateException) { } // it has just ended
    }

    private void Run()
    {
        try
        {
            HostCommandLine.Parse(_args, out _);
            Warm();
        }
        catch (Exception e) { Log.Warning($"Start-up warm-up failed (harmless): {e.Message}"); }
        finally
        {
            _runtimeDone.Set();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Compile(typeof(StartupWarmup).Assembly);
    }

    private static void CompileGame()
    {
        Compile(typeof(GameScenes).Assembly);
        foreach (var name in new[] { "PadHop.Sdk" })
            try { Compile(System.Reflection.Assembly.Load(name)); }
            catch (Exception e) when (e is IOException or BadImageFormatException) { }
    }

    private static void CompileEngineAndDecoders()
    {
        // Process-wide services the first frame uses: the console the log writes to and the thread
        // pool (the service stand-ins run their checks on it).
        Console.Out.Flush();
        Task.Run(static () => { }).Wait();
        Compile(typeof(Runtime).Assembly);
        try { WarmDecoders(); }
        catch (Exception e) { Log.Warning($"Start-up warm-up failed (harmless): {e.Message}"); }
    }

    /// <summary>Runs the picture and sound decoders over a few shipped files, and prepares the picture
    /// for upload as the renderer would (read only; the results are dropped). The picture is a small
    /// one, under the large-object size, so that warming up leaves the collector's budget alone.</summary>
    private static void WarmDecoders()
    {
        var content = AppServices.ResolveContentRoot(null, Environment.GetEnvironmentVariable(AppServices.ContentDirVariable), AppContext.BaseDirectory);
        string File(string relative) => Path.Combine(content, relative);
        if (System.IO.File.Exists(File("Resources/Balls/1.png")) && Texture2D.FromFile(File("Resources/Balls/1.png")) is Texture2D picture)
            RaylibTextures.WarmPrepare(picture);
        if (System.IO.File.Exists(File("Audio/click.wav"))) _ = AudioClip.FromFile(File("Audio/click.wav"));
        if (System.IO.File.Exists(File("Music/track1.ogg"))) _ = AudioClip.FromFile(File("Music/track1.ogg"));
    }

    private void Warm()
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = _dataDir, Offline = true, Seed = 1 });
        // Labels measured with the game's font tables. Only a font read from a file measures without a
        // window (the built-in one is measured on its atlas); nothing is rasterised, so there is nothing
        // on the graphics card to release.
        var fonts = new FontLibrary(rt.App.ContentRoot);
        if (fonts.GetFace(PadHop.Engine.Text.DefaultFont).File != null) rt.Ui.TextMeasurer = fonts;
        try
        {
            rt.Scenes.Register("warm-up", static _ =>
            {
                var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 0, -10);
                var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
                sprite.sprite = Resources.Load<Sprite>("UI/panel");
                sprite.drawMode = SpriteDrawMode.Sliced;
                var line = new GameObject("Line").AddComponent<LineRenderer>();
                line.SetPosition(1, Vector3.One);
                new GameObject("Burst").AddComponent<ParticleSystem>().Emit(4);
                var canvasGo = GameObject.Create<RectTransform>("Canvas");
                canvasGo.AddComponent<Canvas>();
                canvasGo.AddComponent<CanvasScaler>();
                canvasGo.AddComponent<CanvasGroup>();
                var img = GameObject.Create<RectTransform>("Image", canvasGo.transform).AddComponent<Image>();
                img.type = Image.Type.Filled;
                var text = GameObject.Create<RectTransform>("Text", canvasGo.transform).AddComponent<PadHop.Engine.Text>();
                text.text = "Warm up 123";
                text.GetPreferredSize();
                text.transform.TweenScale(new Vector3(0.04f, 0.04f, 0f), 0.9f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                img.transform.TweenPosition(new Vector3(0, 0.6f, 0), 0.45f).SetRelative().SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
                GameObject.Create<RectTransform>("Mask", canvasGo.transform).AddComponent<RectMask2D>();
            });
            rt.Scenes.Swap("warm-up");
            var list = new RenderList();
            var mesh = new SpriteMesh();
            var fan = new Vector2[7];
            for (int i = 0; i < 3; i++)
            {
                rt.Step(1f / 60f);
                list.Gather(rt);
                foreach (var item in list.UiItems)
                    if (item.Item is PadHop.Engine.Text t) _ = t.layout.Lines.Count;
                    else if (item.Item is Image im) im.GetRadialFill(fan);
                foreach (var item in list.World)
                    if (item.Item is SpriteRenderer sr && sr.sprite != null) mesh.Build(sr.sprite, sr.drawMode, sr.size, 0.01f, sr.sprite.pivot);
            }
            var labels = new LabelCache();
            labels.Get(this, 0, "warm-up", 1);
            var textures = new TextureCache<Raylib_cs.Texture2D>(new NoUpload());
            if (Resources.Load<Texture2D>("UI/panel") is Texture2D panel) textures.Get(panel, 1);
        }
        finally { rt.Dispose(); }
    }

    /// <summary>A texture backend that uploads nothing (the texture cache's bookkeeping only).</summary>
    private sealed class NoUpload : ITextureBackend<Raylib_cs.Texture2D>
    {
        public Raylib_cs.Texture2D Upload(Texture2D texture) => default;
        public void Release(Raylib_cs.Texture2D handle) { }
    }

    /// <summary>Compiles every concrete, non-generic method of <paramref name="assembly"/>.</summary>
    private static void Compile(System.Reflection.Assembly assembly)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { /* compiled on first call instead */ }
            }
            foreach (var c in type.GetConstructors(all))
            {
                if (c.IsStatic || c.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(c.MethodHandle); }
                catch (Exception) { }
            }
        }
    }
}
