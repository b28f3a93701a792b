using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// The UI of one runtime: its root canvases, the pointer event queue and the event routing,
/// the keyboard hooks, the text measurer and the UI animation settings. What runs when:
/// <list type="bullet">
/// <item>The host queues pointer events at any time (<see cref="Push(in PointerInput)"/> and the
/// helpers), a keyboard tap (<see cref="SubmitTap"/>) or a back request (<see cref="RequestBack"/>).</item>
/// <item>At the input phase of each frame (before Update) <see cref="ProcessInput"/> lays the root
/// canvases out for the screen and camera, then routes the queued events in order.</item>
/// <item>After LateUpdate the canvases are laid out again (a camera may have changed) and button
/// colour fades advance.</item>
/// </list>
/// Routing: a pointer down goes to the topmost raycast target under the pointer, searching up its
/// parents for a handler; the up goes to the object that got the down; a click fires only when the
/// release is over that same handler. Only the topmost target counts, so a raycast-target image
/// blocks whatever lies beneath it, handler or not. A drag that passes <see cref="DragThreshold"/>
/// pixels hands the pointer to the nearest drag handler (a scroll view) and cancels the click.
/// Enter and exit follow the topmost target under the pointer. Events reach only enabled
/// behaviours on active objects; a handler that throws is logged.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _order = new();
    private int _nextRegistration;
    private List<Queued> _queue = new(), _work = new();
    private readonly List<PointerState> _pointers = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<IKeyboardTapTarget> _tapTargets = new();
    private GameObject? _selected;
    private int _inputFrame = -1;

    internal readonly InputState Input = new();
    internal Behaviour? AnimationRunner;

    internal UiSystem(Runtime rt) { _rt = rt; }

    /// <summary>Measures text for layout; the host replaces it with one backed by the real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>Pixels a pressed pointer must move before a drag starts (default 10).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The UI animation framework's global setting: when true (the default) button click
    /// waits and button animations run in real time, so they complete while the game is paused.
    /// Views always run in real time.</summary>
    public bool AnimationsIgnoreTimeScale { get; set; } = true;

    /// <summary>Raised at the input phase when the host reported "back" (Escape).</summary>
    public event Action? BackRequested;

    /// <summary>The live root canvases, back to front (the order to draw them in).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder { get { SortCanvases(); return _order; } }

    /// <summary>The currently selected object (the last selectable that got a pointer down).</summary>
    public GameObject? SelectedObject => _selected;

    // ------------------------------------------------------------------ host-facing queue

    /// <summary>Queues a pointer event for the next input phase.</summary>
    public void Push(in PointerInput e) => _queue.Add(new Queued(QueuedKind.Pointer, e));
    public void PushPointerDown(Vector2 screen, int pointerId = -1) => Push(new PointerInput(PointerInputKind.Down, pointerId, screen));
    public void PushPointerUp(Vector2 screen, int pointerId = -1) => Push(new PointerInput(PointerInputKind.Up, pointerId, screen));
    public void PushPointerMove(Vector2 screen, int pointerId = -1) => Push(new PointerInput(PointerInputKind.Move, pointerId, screen));
    public void PushWheel(Vector2 screen, Vector2 notches) => Push(new PointerInput(PointerInputKind.Wheel, -1, screen, notches));

    /// <summary>Queues a keyboard tap (Space / Enter): at the input phase the most recently registered
    /// live <see cref="IKeyboardTapTarget"/> that accepts it handles it.</summary>
    public void SubmitTap() => _queue.Add(new Queued(QueuedKind.Tap, default));

    /// <summary>Queues a back request (Escape): raises <see cref="BackRequested"/> at the input phase.</summary>
    public void RequestBack() => _queue.Add(new Queued(QueuedKind.Back, default));

    /// <summary>Registers a control the keyboard taps; later registrations are asked first.</summary>
    public void RegisterTapTarget(IKeyboardTapTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _tapTargets.Remove(target);
        _tapTargets.Add(target);
    }

    public void UnregisterTapTarget(IKeyboardTapTarget target) => _tapTargets.Remove(target);

    // ------------------------------------------------------------------ frame phases

    internal void ProcessInput()
    {
        _inputFrame = _rt.Clock.frameCount;
        Input.BeginFrame(_inputFrame);
        DriveCanvases();
        if (_queue.Count == 0) { RefreshMouseHover(); return; }
        _hoverStamp = -1; // the pointer moves: the next still frame looks again
        (_queue, _work) = (_work, _queue);
        for (int i = 0; i < _work.Count; i++)
        {
            var q = _work[i];
            try
            {
                switch (q.Kind)
                {
                    case QueuedKind.Pointer: Route(q.Pointer); break;
                    case QueuedKind.Tap: Tap(); break;
                    case QueuedKind.Back: BackRequested?.Invoke(); break;
                }
            }
            catch (Exception e) { Log.Error($"UI input {q.Kind} threw: {e}"); }
        }
        _work.Clear();
    }

    internal void LateUpdate()
    {
        DriveCanvases();
        if (_fading.Count > 0)
        {
            var c = _rt.Clock;
            for (int i = _fading.Count - 1; i >= 0; i--)
                if (!_fading[i].AdvanceFade(c.frameDeltaScaled, c.unscaledDeltaTime)) _fading.RemoveAt(i);
        }
    }

    internal void AddFading(Graphic g) => _fading.Add(g);

    // ------------------------------------------------------------------ canvases

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationIndex = _nextRegistration++;
        _canvases.Add(c);
        HitStamp.Bump();
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c)) HitStamp.Bump();
    }

    private void DriveCanvases()
    {
        if (_canvases.Count == 0) return;
        int w = Screen.width, h = Screen.height;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Drive(w, h);
    }

    private void SortCanvases()
    {
        _order.Clear();
        for (int i = 0; i < _canvases.Count; i++) _order.Add(_canvases[i]);
        // Insertion sort (small list, no allocation): camera/world canvases, then overlays; by order; by age.
        for (int i = 1; i < _order.Count; i++)
        {
            var c = _order[i];
            int j = i - 1;
            while (j >= 0 && Compare(_order[j], c) > 0) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = c;
        }

        static int Compare(Canvas a, Canvas b)
        {
            int ka = a.IsOverlay ? 1 : 0, kb = b.IsOverlay ? 1 : 0;
            if (ka != kb) return ka - kb;
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder ? -1 : 1;
            return a.RegistrationIndex.CompareTo(b.RegistrationIndex);
        }
    }

    // ------------------------------------------------------------------ raycast

    /// <summary>The topmost live raycast target under a screen point (pixels, y up), or null.</summary>
    public GameObject? Raycast(Vector2 screen) => Raycast(screen, out _);

    /// <summary>The topmost live raycast target under a screen point and the canvas it belongs to.</summary>
    public GameObject? Raycast(Vector2 screen, out Canvas? canvas)
    {
        SortCanvases();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var c = _order[i];
            if (!c.isActiveAndEnabled) continue;
            var world = c.ScreenToCanvasSpace(screen);
            var hit = RaycastTree(c.transform, world, false);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    private static GameObject? RaycastTree(Transform t, Vector3 world, bool blocked)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        if (t is RectTransform rt && Clipping.IsClipper(go) && !rt.ContainsWorldPoint(world)) return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
            blocked = group.ignoreParentGroups ? !group.blocksRaycasts : blocked || !group.blocksRaycasts;
        var kids = t._children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(kids[i], world, blocked);
            if (hit != null) return hit;
        }
        if (blocked) return null;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.isActiveAndEnabled && g.raycastTarget && g.Raycast(world)) return go;
        return null;
    }

    // ------------------------------------------------------------------ routing

    private void Route(in PointerInput e)
    {
        Input.Apply(e, _inputFrame);
        var st = GetPointer(e.PointerId);
        var d = st.Data;
        var hit = Raycast(e.Position, out var canvas);
        d.delta = e.Position - d.position;
        d.position = e.Position;
        d.pointerCurrentRaycast = hit;
        d.currentCanvas = canvas;
        d.used = false;
        d.scrollDelta = Vector2.Zero;
        switch (e.Kind)
        {
            case PointerInputKind.Down:
                if (st.Pressed) Release(st, hit, click: false);
                PointerDown(st, hit);
                break;
            case PointerInputKind.Move:
                UpdateHover(st, hit);
                if (st.Pressed) Dragging(st);
                break;
            case PointerInputKind.Up:
                if (st.Pressed) Release(st, hit, click: true);
                UpdateHover(st, e.PointerId == -1 ? hit : null);
                break;
            case PointerInputKind.Cancel:
                if (st.Pressed) Release(st, hit, click: false);
                UpdateHover(st, null);
                break;
            case PointerInputKind.Wheel:
                UpdateHover(st, hit);
                d.scrollDelta = e.Wheel;
                if (hit != null) ExecuteHierarchy(hit, d, Handlers.Scroll);
                break;
        }
    }

    private void PointerDown(PointerState st, GameObject? hit)
    {
        var d = st.Data;
        UpdateHover(st, hit);
        d.pressPosition = d.position;
        d.eligibleForClick = true;
        d.dragging = false;
        st.Pressed = true;

        var pressed = hit == null ? null : ExecuteHierarchy(hit, d, Handlers.Down);
        pressed ??= GetEventHandler<IPointerClickHandler>(hit);
        Select(GetEventHandler<ISelectHandler>(hit), d);
        d.pointerPress = pressed;
        d.rawPointerPress = hit;
        d.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag != null) Execute(d.pointerDrag, d, Handlers.InitDrag);
    }

    private void Dragging(PointerState st)
    {
        var d = st.Data;
        if (d.pointerDrag == null) return;
        if (!d.dragging && Vector2.Distance(d.position, d.pressPosition) >= DragThreshold)
        {
            Execute(d.pointerDrag, d, Handlers.BeginDrag);
            d.dragging = true;
            if (d.pointerPress != d.pointerDrag)
            {
                if (d.pointerPress != null) Execute(d.pointerPress, d, Handlers.Up);
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
        }
        if (d.dragging && d.pointerDrag != null) Execute(d.pointerDrag, d, Handlers.Drag);
    }

    private static void Release(PointerState st, GameObject? hit, bool click)
    {
        var d = st.Data;
        var press = d.pointerPress;
        if (press != null) Execute(press, d, Handlers.Up);
        if (click && press != null && d.eligibleForClick && press == GetEventHandler<IPointerClickHandler>(hit))
            Execute(press, d, Handlers.Click);
        if (d.dragging && d.pointerDrag != null) Execute(d.pointerDrag, d, Handlers.EndDrag);
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
        st.Pressed = false;
    }

    private void Select(GameObject? go, PointerEventData d)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        if (old != null && !old.IsDestroyed) Execute(old, d, Handlers.Deselect);
        if (go != null) Execute(go, d, Handlers.Select);
    }

    private void Tap()
    {
        for (int i = _tapTargets.Count - 1; i >= 0; i--)
        {
            if (i >= _tapTargets.Count) continue;
            var t = _tapTargets[i];
            if (t is Behaviour b && (b.IsDestroyed || !b.isActiveAndEnabled)) continue;
            if (t.OnKeyboardTap()) return;
        }
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached (up to their
    /// common parent).</summary>
    private static void UpdateHover(PointerState st, GameObject? target)
    {
        var d = st.Data;
        var old = d.pointerEnter;
        if (old == target) return;
        var common = CommonParent(old, target);
        d.pointerEnter = target;
        for (var t = old?.transform; t != null && t != common; t = t.parent)
            if (!t.IsDestroyed) Execute(t.gameObject, d, Handlers.Exit);
        for (var t = target?.transform; t != null && t != common; t = t.parent)
            Execute(t.gameObject, d, Handlers.Enter);
    }

    private static Transform? CommonParent(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>Keeps the mouse's hover state right when the UI moves under a still mouse. The mouse
    /// stands still here, so the hit can only change when the UI did (<see cref="HitStamp"/>), or, for a
    /// canvas in the world, when the camera looking at it moved: the raycast is skipped otherwise.</summary>
    private void RefreshMouseHover()
    {
        long stamp = HitStamp.Value;
        if (stamp == _hoverStamp && !HasWorldCanvas()) return;
        // Taken before the raycast: enter/exit handlers that change the UI make the next frame look again.
        _hoverStamp = stamp;
        for (int i = 0; i < _pointers.Count; i++)
        {
            var st = _pointers[i];
            if (st.Id != -1) continue;
            UpdateHover(st, Raycast(st.Data.position));
        }
    }

    private long _hoverStamp = -1;

    private bool HasWorldCanvas()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].renderMode == RenderMode.WorldSpace) return true;
        return false;
    }

    private PointerState GetPointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].Id == id) return _pointers[i];
        var st = new PointerState(id);
        _pointers.Add(st);
        return st;
    }

    // ------------------------------------------------------------------ dispatch helpers

    /// <summary>The object on or above <paramref name="go"/> with a live handler of type T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.ComponentsRaw;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => c._live && !c.IsDestroyPending && !c.IsDestroyed;

    /// <summary>Calls <paramref name="call"/> on every live handler of type T on <paramref name="go"/>.</summary>
    public static bool Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed) return false;
        var comps = go.ComponentsRaw;
        int n = comps.Count;
        bool any = false;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T h || !IsLive(comps[i])) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} of {comps[i].GetType().Name} on '{go.name}' threw: {e}"); }
        }
        return any;
    }

    /// <summary>Finds the handler on or above <paramref name="go"/> and calls it; returns its object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var h = GetEventHandler<T>(go);
        if (h != null) Execute(h, data, call);
        return h;
    }

    private static class Handlers
    {
        public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
        public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
        public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
        public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
        public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
        public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDrag = static (h, d) => h.OnInitializePotentialDrag(d);
        public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
        public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
        public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
        public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
        public static readonly Action<ISelectHandler, PointerEventData> Select = static (h, d) => h.OnSelect(d);
        public static readonly Action<IDeselectHandler, PointerEventData> Deselect = static (h, d) => h.OnDeselect(d);
    }

    private enum QueuedKind { Pointer, Tap, Back }

    private readonly record struct Queued(QueuedKind Kind, PointerInput Pointer);

    private sealed class PointerState
    {
        public readonly int Id;
        public readonly PointerEventData Data;
        public bool Pressed;
        public PointerState(int id) { Id = id; Data = new PointerEventData { pointerId = id }; }
    }
}
