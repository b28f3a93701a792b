using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The common HUD of every level scene, on a camera-space canvas laid out for 1080 × 1920: the
/// full-screen jump control, the start control shown until the first tap, the pause button, the level
/// label and the loading cover. The keyboard's tap (Space / Enter) presses the start control while it
/// is up and the jump control after it; Escape presses the pause button before the attempt has ended
/// (see <see cref="BackKey"/>).
/// </summary>
public class LevelHud : Behaviour, IKeyboardTapTarget
{
    public Button btnJump;
    public Button btnTapToStart;
    public QZUIButton btnPause;
    public Text level;
    public GameObject loadingGroup;
    public HudPress jumpPress;

    private static Color Ink => Theme.Ink;

    protected override void OnEnable() => Runtime.Current.Ui.RegisterTapTarget(this);

    protected override void OnDisable() => Runtime.Current.Ui.UnregisterTapTarget(this);

    /// <summary>A keyboard tap: nothing while the loading cover is up (as for a finger), then the start
    /// control while it is shown, else the jump control.</summary>
    public bool OnKeyboardTap()
    {
        if (loadingGroup != null && loadingGroup.activeSelf) return true;
        if (btnTapToStart != null && btnTapToStart.gameObject.activeInHierarchy)
        {
            if (btnTapToStart.IsInteractable()) btnTapToStart.onClick.Invoke();
            return true;
        }
        if (jumpPress != null && jumpPress.isActiveAndEnabled) { jumpPress.onPress.Invoke(); return true; }
        return false;
    }

    /// <summary>Makes a tap of the jump control call <paramref name="touchJump"/> once, on the press.</summary>
    public void BindJump(Action touchJump) => jumpPress.onPress.Bind(touchJump);

    /// <summary>Builds the HUD over <paramref name="cam"/>'s view.</summary>
    public static LevelHud Build(Camera cam)
    {
        var canvas = CanvasRoot("HUD", cam, 10);
        var hud = canvas.AddComponent<LevelHud>();
        var root = (RectTransform)canvas.transform;

        var jump = Panel("Jump", root, Color.clear);
        hud.btnJump = jump.AddComponent<Button>();
        hud.btnJump.transition = Button.Transition.None;
        hud.jumpPress = jump.AddComponent<HudPress>();

        var start = Panel("TapToStart", root, Color.clear);
        hud.btnTapToStart = start.AddComponent<Button>();
        hud.btnTapToStart.transition = Button.Transition.None;
        var startLabel = Label("Label", (RectTransform)start.transform, "Tap to start", 84);
        Place((RectTransform)startLabel.transform, new Vector2(0.5f, 0.3f), new Vector2(900, 160));

        var pause = GameObject.Create<RectTransform>("Pause", root);
        var pauseRt = (RectTransform)pause.transform;
        pauseRt.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-100, -110), new Vector2(140, 140));
        var icon = pause.AddComponent<Image>();
        icon.sprite = Resources.Load<Sprite>(Theme.Icon("pause"));
        icon.color = Ink;
        pause.AddComponent<Button>();
        hud.btnPause = pause.AddComponent<QZUIButton>();
        hud.btnPause.UseOnPointerClick = true;
        hud.btnPause.OnPointerClick_QZUIButtonBehavior.ButtonAnimationType = ButtonAnimationType.Punch;
        hud.btnPause.OnPointerClick_QZUIButtonBehavior.uiAnimationData = Theme.ButtonPunch;
        BackKey.Mark(hud.btnPause, static () => Config.currGameState is Config.GAME_STATE.START or Config.GAME_STATE.PLAYING);

        hud.level = Label("Level", root, "Level", 72);
        var lr = (RectTransform)hud.level.transform;
        lr.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0, -110), new Vector2(600, 120));

        var cover = Panel("Loading", root, Theme.Cream);
        hud.loadingGroup = cover;
        return hud;
    }

    /// <summary>The tutorial's hint panel (inactive until a tutorial zone shows it).</summary>
    public QZUIView BuildTapNow()
    {
        var label = Label("TapNow", (RectTransform)transform, "Tap to jump", 96);
        Place((RectTransform)label.transform, new Vector2(0.5f, 0.62f), new Vector2(1000, 200));
        // The hint sits under the loading cover and the pause button in draw order.
        label.transform.SetSiblingIndex(2);
        return UiFactory.View(label.gameObject);
    }

    /// <summary>A scene that only tells the player something (a level that could not be loaded).</summary>
    public static void BuildNotice(string message)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 11.04f;
        cam.backgroundColor = Config.listColors.Count > 0 ? Config.listColors[0] : Color.white;
        var canvas = CanvasRoot("Notice", cam, 0);
        var text = Label("Message", (RectTransform)canvas.transform, message, 64);
        Place((RectTransform)text.transform, new Vector2(0.5f, 0.5f), new Vector2(1000, 400));
    }

    private static GameObject CanvasRoot(string name, Camera cam, int order)
    {
        var go = GameObject.Create<RectTransform>(name, null);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        go.AddComponent<QZCanvasScaler>();
        return go;
    }

    private static GameObject Panel(string name, RectTransform parent, Color color)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        ((RectTransform)go.transform).Stretch();
        var img = go.AddComponent<Image>();
        img.color = color;
        return go;
    }

    private static Text Label(string name, RectTransform parent, string text, int size)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Ink;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 size) =>
        rt.Set(anchor, anchor, new Vector2(0.5f), Vector2.Zero, size);
}

/// <summary>Reports the press of a pointer on its object (a tap takes effect when the finger lands).</summary>
public class HudPress : Behaviour, IPointerDownHandler
{
    public CallbackList onPress { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => onPress.Invoke();
}
