using System.Globalization;
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Desktop;

/// <summary>
/// --autoplay: plays each level scene with its recorded solution (content/levels/N.solution.json),
/// tapping where a player's finger would (the lower middle of the screen) on the recorded frames.
/// While a level is replayed the host steps fixed frames of the solution's frame time, so the run
/// is the recorded one; after a win it presses the win popup's Next button once it shows, which
/// leads into the next level. Levels without a solution are left alone.
/// </summary>
internal sealed class Autoplay
{
    /// <summary>The win popup's button that goes on to the next level.</summary>
    public const string NextButton = "btnNext";

    private readonly string _contentRoot;
    private HashSet<int>? _taps;
    private int _frame, _wonFrames;
    private bool _won;

    public Autoplay(string contentRoot) { _contentRoot = contentRoot; }

    /// <summary>The solution being replayed, if any.</summary>
    public LevelSolution? Solution { get; private set; }

    /// <summary>The frame time to step with while a solution is replayed.</summary>
    public float? FrameSeconds => Solution?.frameSeconds;

    /// <summary>A scene started: a level with a recorded solution starts a replay.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        Solution = null;
        _taps = null;
        _frame = 0;
        _won = false;
        _wonFrames = 0;
        if (!int.TryParse(scene.name, NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return;
        var path = LevelSolution.PathFor(_contentRoot, level);
        if (!File.Exists(path)) { Log.Info($"autoplay: level {level} has no recorded solution"); return; }
        try
        {
            Solution = LevelSolution.Load(path);
            _taps = new HashSet<int>(Solution.taps);
            Log.Info($"autoplay: level {level}, {Solution.taps.Length} taps");
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException)
        {
            Log.Warning($"autoplay: cannot read {path}: {e.Message}");
        }
    }

    /// <summary>Queues this frame's input, before the runtime steps.</summary>
    public void BeforeFrame(Runtime rt)
    {
        if (Solution == null) return;
        if (_taps!.Contains(_frame)) Tap(rt.Ui, new Vector2(Screen.width * 0.5f, Screen.height * 0.3f));
        _frame++;
        if (Config.currGameState == Config.GAME_STATE.WIN) _won = true;
        if (!_won || ++_wonFrames % 15 != 0) return;
        var next = FindActive(rt, NextButton);
        if (next?.transform is RectTransform button && ScreenPoint(button) is Vector2 p) Tap(rt.Ui, p);
    }

    private static void Tap(UiSystem ui, Vector2 screen)
    {
        ui.PushPointerDown(screen);
        ui.PushPointerUp(screen);
    }

    private static GameObject? FindActive(Runtime rt, string name)
    {
        var roots = rt.Scenes.Active.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var t = Find(roots[i].transform, name);
            if (t != null) return t.gameObject;
        }
        return null;

        static Transform? Find(Transform t, string name)
        {
            if (!t.gameObject.activeInHierarchy) return null;
            if (t.name == name) return t;
            for (int i = 0; i < t.childCount; i++)
                if (Find(t.GetChild(i), name) is Transform f) return f;
            return null;
        }
    }

    /// <summary>The centre of a UI rect in screen pixels, through its canvas's camera when it has one.</summary>
    private static Vector2? ScreenPoint(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var centre = (c[0] + c[2]) * 0.5f;
        Canvas? canvas = null;
        for (var t = rt.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is Canvas found) canvas = found;
        if (canvas == null) return null;
        if (canvas.IsOverlay) return new Vector2(centre.X, centre.Y);
        var cam = canvas.EffectiveCamera ?? Camera.main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }
}
