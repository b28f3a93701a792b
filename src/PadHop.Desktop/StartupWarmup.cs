using System.Numerics;
using System.Runtime.CompilerServices;
using PadHop.Desktop.Labels;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Desktop;

/// <summary>
/// Start-up work done on a second core while the main thread opens the window (which spends a few
/// hundred milliseconds inside the window system and GL driver): the command line is parsed once (the
/// parser's code gets compiled; the result is thrown away), a throwaway runtime builds a small
/// scene of engine components, steps and gathers it a few frames, and is disposed, and the host's
/// drawing code is compiled. The first real frame then runs compiled code instead of waiting for the
/// JIT. Touches no game code and no state the real runtime uses; <see cref="Join"/> must return before
/// the real runtime is made (runtimes set the process-wide current runtime).
/// </summary>
internal sealed class StartupWarmup
{
    private readonly Thread _thread;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "padhop-warmup-" + Environment.ProcessId);

    private readonly string[] _args;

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

    /// <summary>Waits for the warm-up (bounded: a slow machine just gets less of it).</summary>
    public void Join()
    {
        if (!_thread.Join(TimeSpan.FromSeconds(2))) Log.Warning("Start-up warm-up still running; continuing without it");
    }

    private void Run()
    {
        try
        {
            HostCommandLine.Parse(_args, out _);
            Warm();
            PrepareHostCode();
        }
        catch (Exception e) { Log.Warning($"Start-up warm-up failed (harmless): {e.Message}"); }
        finally { try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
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

    /// <summary>Compiles the methods of the host's drawing and input types ahead of their first call.</summary>
    private static void PrepareHostCode()
    {
        foreach (var type in new[] { typeof(SceneRenderer), typeof(Draw), typeof(RaylibTextures), typeof(FontLibrary), typeof(Input.PointerRouter), typeof(DesktopHost), typeof(Audio.RaylibAudioDevice) })
            foreach (var m in type.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { /* a method that cannot be compiled ahead is compiled on first call */ }
            }
    }
}
