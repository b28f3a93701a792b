using System.Numerics;

namespace PadHop.Engine;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>In screen pixels, drawn over everything (origin bottom-left, y up).</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the view of <see cref="Canvas.worldCamera"/> at <see cref="Canvas.planeDistance"/>
    /// in front of it, so UI positions are world positions in the level's units.
    /// Without a camera it behaves as an overlay.</summary>
    ScreenSpaceCamera,
    /// <summary>Placed by its own transform like any world object.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A root canvas (one with no canvas above it) drives its rect transform:
/// its size is the screen in canvas units (screen pixels ÷ <see cref="scaleFactor"/>) and its scale
/// maps canvas units to the space it lives in — screen pixels for an overlay, world units for a
/// camera canvas (the reference canvas fills the camera's view). The drive runs when the canvas
/// becomes live, before input is routed each frame and after LateUpdate, and only touches the
/// transform when something changed. Root canvases draw back to front in
/// <see cref="UiSystem.CanvasesInDrawOrder"/>: camera and world canvases by <see cref="sortingOrder"/>,
/// then overlays by <see cref="sortingOrder"/>; within a canvas, later siblings draw on top.
/// A canvas below another canvas is just part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    internal int RegistrationIndex;
    private Vector2 _drivenSize;
    private Vector3 _drivenPosition, _drivenScale;
    private float _drivenRotation;
    private bool _driven;
    private int _inWidth, _inHeight;
    private Camera? _inCamera;
    private Vector3 _inCameraPosition;
    private float _inCameraRotation, _inCameraSize;
    private int _inCameraVersion;

    private Camera? _worldCamera;
    private float _planeDistance = 100f;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; Redrive(); } }

    /// <summary>The camera a <see cref="RenderMode.ScreenSpaceCamera"/> canvas fills.</summary>
    public Camera? worldCamera { get => _worldCamera; set { _worldCamera = value; Redrive(); } }

    /// <summary>Distance in front of the camera along z (default 100).</summary>
    public float planeDistance { get => _planeDistance; set { _planeDistance = value; Redrive(); } }

    /// <summary>Draw order among canvases of the same kind: higher on top (and hit first).</summary>
    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; HitStamp.Bump(); } }

    /// <summary>Lays the canvas out again now (it also happens every frame when something changed).</summary>
    public void ForceUpdateCanvas() => Redrive();

    private void Redrive()
    {
        _driven = false;
        HitStamp.Bump();
        if (_live) Drive();
    }

    /// <summary>Screen pixels per canvas unit: from the <see cref="CanvasScaler"/> on the object, else 1.</summary>
    public float scaleFactor
    {
        get
        {
            var s = _gameObject?.GetComponent<CanvasScaler>();
            return s != null && s.enabled && !s.IsDestroyPending ? s.ComputeScaleFactor(Screen.width, Screen.height) : 1f;
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The rect transform of the canvas.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{name}' needs a RectTransform (GameObject.Create<RectTransform>)");

    /// <summary>The camera whose view the canvas fills, or null for an overlay (and a camera canvas without camera).</summary>
    public Camera? EffectiveCamera => _renderMode == RenderMode.ScreenSpaceCamera && IsAlive(worldCamera) ? worldCamera : null;

    /// <summary>True when the canvas is drawn in screen pixels over everything.</summary>
    public bool IsOverlay => _renderMode == RenderMode.ScreenSpaceOverlay || (_renderMode == RenderMode.ScreenSpaceCamera && EffectiveCamera == null);

    private UiSystem? Ui => Runtime.HasCurrent ? Runtime.Current.Ui : null;

    internal override void OnActiveChanged(bool active)
    {
        var ui = Ui;
        if (ui == null) return;
        if (active && isRootCanvas) { ui.AddCanvas(this); Drive(); }
        else ui.RemoveCanvas(this);
    }

    internal override void OnTornDown() => Ui?.RemoveCanvas(this);

    /// <summary>Maps a screen point (pixels, y up) to the space this canvas lives in.</summary>
    public Vector3 ScreenToCanvasSpace(Vector2 screen)
    {
        if (IsOverlay) return new Vector3(screen, 0);
        var cam = _renderMode == RenderMode.ScreenSpaceCamera ? EffectiveCamera! : (worldCamera ?? Camera.main);
        if (cam == null) return new Vector3(screen, 0);
        return cam.ScreenToWorldPoint(new Vector3(screen, 0));
    }

    /// <summary>Lays the root rect out for the current screen and camera (no-op when nothing changed).</summary>
    internal void Drive() => Drive(Screen.width, Screen.height);

    /// <summary>As <see cref="Drive()"/>, for a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    internal void Drive(int w, int h)
    {
        if (_renderMode == RenderMode.WorldSpace || !isActiveAndEnabled) return;
        var cam = EffectiveCamera;
        // What the layout is made from: the screen, the camera's pose and size (and the scaler and this
        // canvas's settings, whose setters force a new drive). Unchanged inputs, unchanged layout.
        // A camera transform whose version has not moved has not moved.
        var ct = cam?.transform;
        int camVersion = ct != null ? ct.WorldVersion : 0;
        float camSize = cam != null ? cam.orthographicSize : 0f;
        bool same = _driven && w == _inWidth && h == _inHeight && ReferenceEquals(cam, _inCamera) && camSize == _inCameraSize;
        if (same && camVersion == _inCameraVersion) return;
        var camPos = ct != null ? ct.position : default;
        float camRot = ct != null ? ct.rotation : 0f;
        _inCameraVersion = camVersion;
        if (same && camPos == _inCameraPosition && camRot == _inCameraRotation) return;
        var rt = transform as RectTransform;
        if (rt == null) return;
        _inWidth = w; _inHeight = h; _inCamera = cam; _inCameraPosition = camPos; _inCameraRotation = camRot; _inCameraSize = camSize;
        float k = scaleFactor;
        if (!(k > 0)) k = 1f;
        var size = new Vector2(w / k, h / k);
        Vector3 pos, scale;
        float rot = 0;
        if (cam == null)
        {
            pos = new Vector3(w * 0.5f, h * 0.5f, 0);
            scale = new Vector3(k, k, k);
        }
        else
        {
            // The canvas fills the camera's view: its height in canvas units spans 2 × orthographic size.
            float unitsPerCanvasUnit = cam.orthographicSize * 2f / size.Y;
            pos = new Vector3(camPos.X, camPos.Y, camPos.Z + planeDistance);
            scale = new Vector3(unitsPerCanvasUnit, unitsPerCanvasUnit, unitsPerCanvasUnit);
            rot = camRot;
        }
        if (_driven && size == _drivenSize && pos == _drivenPosition && scale == _drivenScale && rot == _drivenRotation) return;
        _driven = true;
        _drivenSize = size; _drivenPosition = pos; _drivenScale = scale; _drivenRotation = rot;
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.pivot != new Vector2(0.5f))
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), rt.anchoredPosition, size);
        else rt.sizeDelta = size;
        rt.localScale = scale;
        rt.rotation = rot;
        rt.position = pos;
    }
}

/// <summary>
/// Sets the canvas scale from the screen size. With <see cref="ScaleMode.ScaleWithScreenSize"/>:
/// scale = 2^lerp(log2(W / refW), log2(H / refH), match), so match 0 fits the reference width,
/// 1 the reference height, and values between blend them on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scaler picks the canvas scale.</summary>
    public enum ScaleMode
    {
        /// <summary>One canvas unit is <see cref="scaleFactor"/> screen pixels.</summary>
        ConstantPixelSize,
        /// <summary>The reference resolution is scaled to the screen, matching width or height.</summary>
        ScaleWithScreenSize,
    }

    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1080f, 1920f);
    private float _match, _scale = 1f;

    public ScaleMode uiScaleMode { get => _mode; set { _mode = value; Changed(); } }
    /// <summary>The resolution the UI was laid out for (default 1080 × 1920).</summary>
    public Vector2 referenceResolution { get => _reference; set { _reference = value; Changed(); } }
    /// <summary>0 = match the width, 1 = match the height.</summary>
    public float matchWidthOrHeight { get => _match; set { _match = value; Changed(); } }
    /// <summary>The scale used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _scale; set { _scale = value; Changed(); } }

    private void Changed() => _gameObject?.GetComponent<Canvas>()?.ForceUpdateCanvas();

    internal override void OnActiveChanged(bool active) => Changed();

    /// <summary>The canvas scale for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var r = referenceResolution;
        if (!(r.X > 0) || !(r.Y > 0) || !(width > 0) || !(height > 0)) return 1f;
        float lw = MathF.Log2(width / r.X), lh = MathF.Log2(height / r.Y);
        float m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>
/// Fades and gates a UI subtree. The drawn alpha of a graphic is its colour's alpha times the
/// <see cref="alpha"/> of every group above it (up to and including a group that ignores its
/// parents). <see cref="blocksRaycasts"/> false makes the subtree invisible to the pointer;
/// <see cref="interactable"/> false makes its buttons refuse clicks.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; HitStamp.Bump(); } }
    /// <summary>Stops the walk up: parent groups do not affect this subtree.</summary>
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; HitStamp.Bump(); } }
    private bool _blocksRaycasts = true, _ignoreParentGroups;

    /// <summary>The product of the alphas of the live groups on and above <paramref name="t"/>.</summary>
    public static float GetGroupAlpha(Transform t)
    {
        float a = 1f;
        for (var x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= g._alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a live group on or above <paramref name="t"/> does not block raycasts.</summary>
    public static bool BlocksRaycasts(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when a live group on or above <paramref name="t"/> is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var g = x.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
