using System.Numerics;
using PadHop.Engine;

namespace PadHop.Game.Tests.UI;

/// <summary>
/// A fresh headless runtime with a 1080 × 1920 camera canvas, for driving views and buttons as a
/// player would (pointer events through the event system, frames of real time). Resets the buttons'
/// global click switch and the click-sound hook before and after.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public Runtime Rt { get; }
    public Canvas Canvas { get; }
    public Camera Camera { get; }
    public List<string> Log { get; } = new();
    private readonly string _dataDir;

    public UiScene()
    {
        SettingQZUIButton.isClickAvaiable = true;
        UiSound.Click = null;
        _dataDir = Path.Combine(Path.GetTempPath(), "padhop-ui-test-" + Guid.NewGuid().ToString("N"));
        Rt = new Runtime(new RuntimeOptions { DataDir = _dataDir, Seed = 1, Offline = true });
        Rt.View.SetWindow(1080, 1920);
        Rt.View.LockAspect();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        Camera = camGo.AddComponent<Camera>();
        Camera.orthographicSize = 11.04f;
        var canvasGo = GameObject.Create<RectTransform>("Canvas", null);
        canvasGo.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        Canvas = canvasGo.AddComponent<Canvas>();
        Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        Canvas.worldCamera = Camera;
    }

    /// <summary>Builds a button (image + platform button + animated button) the way a scene does:
    /// fields set first, awoken after.</summary>
    public QZUIButton Button(string name, Vector2 position, ButtonAnimationType type = ButtonAnimationType.Punch,
        string? animation = "ButtonPunch", Action<QZUIButton>? configure = null)
    {
        return new Prefab<QZUIButton>(parent =>
        {
            var go = GameObject.Create<RectTransform>(name, parent);
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(200, 120);
            rt.anchoredPosition = position;
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var b = go.AddComponent<QZUIButton>();
            b.UseOnPointerClick = true;
            b.OnPointerClick_QZUIButtonBehavior.ButtonAnimationType = type;
            b.OnPointerClick_QZUIButtonBehavior.uiAnimationData = animation == null ? null : UIAnimationCatalog.Get(animation);
            b.OnPointerClickCallBack_Start!.Bind(() => Log.Add(name + ".start"));
            b.OnPointerClickCallBack_Completed!.Bind(() => Log.Add(name + ".completed"));
            configure?.Invoke(b);
            return b;
        }).Instantiate(Canvas.transform);
    }

    /// <summary>Builds a view with optional show and hide assets; its lists log "name.show.start" etc.</summary>
    public QZUIView View(string name, UIAnimationData? show, UIAnimationData? hide, bool active = true)
    {
        return new Prefab<QZUIView>(parent =>
        {
            var go = GameObject.Create<RectTransform>(name, parent);
            ((RectTransform)go.transform).sizeDelta = new Vector2(600, 400);
            go.AddComponent<Image>();
            var v = go.AddComponent<QZUIView>();
            v.UseShowBehavior = show != null;
            v.ShowBehavior.uIAnimationData = show;
            v.UseHideBehavior = hide != null;
            v.HideBehavior.uIAnimationData = hide;
            v.ShowBehavior.onCallback_Start.Bind(() => Log.Add(name + ".show.start"));
            v.ShowBehavior.onCallback_Completed.Bind(() => Log.Add(name + ".show.completed"));
            v.HideBehavior.onCallback_Start.Bind(() => Log.Add(name + ".hide.start"));
            v.HideBehavior.onCallback_Completed.Bind(() => Log.Add(name + ".hide.completed"));
            if (!active) go.SetActive(false);
            return v;
        }).Instantiate(Canvas.transform);
    }

    /// <summary>A show (or hide) asset with one fade part of the given timing.</summary>
    public static UIAnimationData Fade(AnimationType type, float delay, float duration) =>
        new("test-" + type, new UIAnimation(type) { fade = new FadePart { enabled = true, startDelay = delay, duration = duration } });

    public Vector2 ScreenOf(Component c)
    {
        var rt = (RectTransform)c.transform;
        var s = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(rt.rect.center, 0)));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses and releases the pointer over each button in turn, all routed in the next frame.</summary>
    public void Click(params Component[] targets)
    {
        foreach (var t in targets)
        {
            var p = ScreenOf(t);
            Rt.Ui.PushPointerDown(p);
            Rt.Ui.PushPointerUp(p);
        }
        Frames(1);
    }

    public void Frames(int n, float dt = 1f / 60f) => Rt.StepFrames(n, dt);

    public void Dispose()
    {
        Rt.Dispose();
        SettingQZUIButton.isClickAvaiable = true;
        UiSound.Click = null;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
