using System.Numerics;
using System.Runtime.CompilerServices;
using PadHop.Desktop.Labels;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Desktop;

/// <summary>
/// Start-up work done on a second core while the main thread opens the window (which spends a few
/// hundred milliseconds inside the window system and GL driver). First, the part the main thread
/// waits for (<see cref="Join"/>): the command line is parsed once (compiling the parser; the result
/// is thrown away) and a throwaway runtime builds a small scene of engine components, steps and
/// gathers it a few frames and is disposed — runtimes set the process-wide current runtime, so this
/// must be over before the real one is made. Then, in the background while the game starts, the
/// methods of the host, the engine, the service stand-ins and the game are compiled ahead of their
/// first call (compiling runs no game code). The first frames then run compiled code instead of
/// waiting for the JIT.
/// </summary>
internal sealed class StartupWarmup
{
    private readonly Thread _thread;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "padhop-warmup-" + Environment.ProcessId);

    private readonly string[] _args;
    private readonly ManualResetEventSlim _runtimeDone = new();

    private StartupWarmup(string[] args)
    {
        _args = args;
        _thread = new Thread(Run) { IsBackground = true, Name = "start-up warm-up" };
    }

    /// <summary>Starts warming up with the process's command line.</summary>
    public static StartupWarmup Start(string[] args)
    {
        var w = new StartupWarmup(args);
        w._thread.Start();
        return w;
    }

    /// <summary>Waits until the throwaway runtime is gone (the compiling goes on in the background).</summary>
    public void Join()
    {
        if (!_runtimeDone.Wait(TimeSpan.FromSeconds(10))) Log.Warning("Start-up warm-up is slow; continuing without it");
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
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        // The game's code first: the first scene runs it right away; the engine's was mostly compiled above.
        Compile(typeof(GameScenes).Assembly);
        foreach (var name in new[] { "PadHop.Sdk" })
            try { Compile(System.Reflection.Assembly.Load(name)); }
            catch (Exception e) when (e is IOException or BadImageFormatException) { }
        Compile(typeof(StartupWarmup).Assembly);
        Compile(typeof(Runtime).Assembly);
    }

    private void Warm()
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = _dataDir, Offline = true, Seed = 1 });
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
            RaylibTextures.Bleed(new byte[16 * 16 * 4], 16, 16, 2);
            _ = FontMetrics.Read(File.Exists(FontLibrary.SystemFallback) ? File.ReadAllBytes(FontLibrary.SystemFallback) : Array.Empty<byte>());
        }
        finally { rt.Dispose(); }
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
