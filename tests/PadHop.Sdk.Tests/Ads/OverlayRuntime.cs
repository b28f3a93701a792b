using System.Numerics;
using PadHop.Engine;

namespace PadHop.Sdk.Tests.Ads;

/// <summary>
/// A headless runtime for the on-screen stand-ins: the repository's UI sprites copied into its
/// content folder, a probe that writes the game's focus and pause messages into <see cref="Trace"/>
/// (where tests also write the SDK's events, so their order shows), and helpers that click an
/// object by name through the ordinary pointer routing and step real time.
/// </summary>
internal sealed class OverlayRuntime : IDisposable
{
    public const float Frame = 1f / 60f;

    public SdkTestRuntime T { get; }
    public Runtime Rt => T.Rt;
    public List<string> Trace { get; } = new();

    public OverlayRuntime(string? settingsJson = null, string? dataDir = null)
    {
        T = new SdkTestRuntime(settingsJson, dataDir);
        CopySprites(T.ContentDir);
        // Persistent, as the game's managers that listen for these messages are.
        var probe = new GameObject("foregroundProbe").AddComponent<ForegroundProbe>();
        EngineObject.DontDestroyOnLoad(probe);
        probe.Trace = Trace;
    }

    public void Frames(int n = 1) => Rt.StepFrames(n, Frame);

    public void Seconds(double seconds) => Rt.StepSeconds((float)seconds, Frame);

    /// <summary>The active object of that name in the loaded scenes, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in Rt.Scenes.AllObjects())
            if (go.name == name && go.activeInHierarchy && !go.IsDestroyPending) return go;
        return null;
    }

    public bool OnScreen(string name) => Find(name) != null;

    /// <summary>Presses and releases the pointer over the centre of the named object, then runs a frame.</summary>
    public void Click(string name)
    {
        var go = Find(name) ?? throw new InvalidOperationException($"'{name}' is not on screen");
        var point = ScreenOf((RectTransform)go.transform);
        Rt.Ui.PushPointerDown(point);
        Rt.Ui.PushPointerUp(point);
        Frames(1);
    }

    /// <summary>Two quick taps on the named object within one frame (the second finds whatever the first left there).</summary>
    public void DoubleClick(string name)
    {
        var go = Find(name) ?? throw new InvalidOperationException($"'{name}' is not on screen");
        var point = ScreenOf((RectTransform)go.transform);
        for (int i = 0; i < 2; i++)
        {
            Rt.Ui.PushPointerDown(point);
            Rt.Ui.PushPointerUp(point);
        }
        Frames(1);
    }

    /// <summary>A tap at a screen point (pixels, y up), then a frame.</summary>
    public void ClickAt(Vector2 point)
    {
        Rt.Ui.PushPointerDown(point);
        Rt.Ui.PushPointerUp(point);
        Frames(1);
    }

    /// <summary>The screen point (pixels, y up) over the centre of an overlay element.</summary>
    public static Vector2 ScreenOf(RectTransform rt)
    {
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0));
        return new Vector2(world.X, world.Y);
    }

    public void Dispose() => T.Dispose();

    private static void CopySprites(string contentDir)
    {
        string? repo = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PadHop.slnx"))) { repo = dir.FullName; break; }
        if (repo == null) return;
        foreach (var folder in new[] { "UI", "Icons" })
        {
            string from = Path.Combine(repo, "content", "Resources", folder), to = Path.Combine(contentDir, "Resources", folder);
            if (!Directory.Exists(from)) continue;
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var icon in new[] { "icon_small.png", "truck.png" })
        {
            string from = Path.Combine(repo, "content", "Resources", icon);
            if (File.Exists(from)) File.Copy(from, Path.Combine(contentDir, "Resources", icon));
        }
    }
}

/// <summary>Writes the application messages the game receives into a trace.</summary>
internal sealed class ForegroundProbe : Behaviour
{
    public List<string> Trace = new();

    protected override void OnApplicationFocus(bool focused) => Trace.Add("focus:" + focused);

    protected override void OnApplicationPause(bool paused) => Trace.Add("pause:" + paused);
}
