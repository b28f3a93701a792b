using PadHop.Engine;

namespace PadHop.Desktop.Rendering;

/// <summary>One thing a canvas draws: a graphic (or a renderer placed inside the canvas), the alpha of
/// the canvas groups above it and the clip rectangle it is drawn in (-1: none).</summary>
public struct UiItem
{
    public Component Item;
    public float Alpha;
    public int Clip;
}

/// <summary>The items of one root canvas: a run of <see cref="RenderList.UiItems"/>.</summary>
public struct CanvasBatch
{
    public Canvas Canvas;
    public int Start, Count;
}

/// <summary>A world-pass entry: a renderer, or a camera / world canvas (its batch index) sorted among them.</summary>
public struct WorldItem
{
    public Component Item;
    public int Batch;
}

/// <summary>
/// What one frame draws, gathered by a single walk of the loaded scenes (persistent scene first, then
/// the active one; depth first; inactive subtrees, disabled renderers and disabled canvases skipped):
/// <list type="bullet">
/// <item>the world pass: live renderers outside canvases, plus the camera and world-space canvases,
/// sorted back to front by sorting layer, sorting order, then hierarchy order;</item>
/// <item>per root canvas, its graphics (and any renderer inside it) in hierarchy order, each with the
/// product of the canvas-group alphas above it and the clip rectangle of the masks above it.</item>
/// </list>
/// Buffers are kept between frames, so a steady scene gathers without allocating.
/// </summary>
public sealed class RenderList
{
    private long[] _keys = new long[256];
    private WorldItem[] _world = new WorldItem[256];
    private int _worldCount;
    private UiItem[] _ui = new UiItem[256];
    private int _uiCount;
    private CanvasBatch[] _batches = new CanvasBatch[16];
    private int _batchCount;
    private Rect[] _clips = new Rect[16];
    private int _clipCount;
    private uint _sequence;

    /// <summary>The world pass, back to front.</summary>
    public ReadOnlySpan<WorldItem> World => new(_world, 0, _worldCount);
    public ReadOnlySpan<UiItem> UiItems => new(_ui, 0, _uiCount);
    /// <summary>Root canvases in walk order.</summary>
    public ReadOnlySpan<CanvasBatch> Batches => new(_batches, 0, _batchCount);
    /// <summary>Clip rectangles in canvas space, indexed by <see cref="UiItem.Clip"/>.</summary>
    public ReadOnlySpan<Rect> Clips => new(_clips, 0, _clipCount);

    /// <summary>Walks the runtime's loaded scenes and sorts what they draw.</summary>
    public void Gather(Runtime rt)
    {
        Array.Clear(_world, 0, _worldCount);
        Array.Clear(_ui, 0, _uiCount);
        for (int i = 0; i < _batchCount; i++) _batches[i] = default;
        _worldCount = _uiCount = _batchCount = _clipCount = 0;
        _sequence = 0;
        var scenes = rt.Scenes;
        AddScene(scenes.Persistent);
        AddScene(scenes.Active);
        _keys.AsSpan(0, _worldCount).Sort(_world.AsSpan(0, _worldCount));
    }

    private void AddScene(Scene scene)
    {
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], -1, 1f, -1);
    }

    /// <param name="batch">The root canvas batch being filled, -1 outside canvases.</param>
    private void Visit(GameObject go, int batch, float alpha, int clip)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.ComponentsRaw;
        if (batch < 0)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas canvas && !canvas.IsDestroyPending)
                {
                    if (!canvas.isActiveAndEnabled) return; // a disabled canvas hides its content
                    batch = BeginBatch(canvas);
                    break;
                }
        int childClip = clip;
        Graphic? graphic = null;
        bool hideGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyPending) continue;
            switch (c)
            {
                case CanvasGroup group when batch >= 0 && group.enabled:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    break;
                case RectMask2D or Mask when batch >= 0 && c._live && go.transform is RectTransform rt:
                    childClip = AddClip(rt.GetWorldRect(), clip);
                    if (c is Mask { showMaskGraphic: false }) hideGraphic = true;
                    break;
                case Graphic g when batch >= 0 && g.isActiveAndEnabled:
                    graphic = g;
                    break;
                case Renderer r when r.isActiveAndEnabled:
                    if (batch >= 0) AddUi(r, alpha, clip);
                    else AddWorld(r, -1, r.sortingLayerValue, r.sortingOrder);
                    break;
            }
        }
        if (graphic != null && !hideGraphic) AddUi(graphic, alpha, clip);
        var kids = go.transform._children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, batch, alpha, childClip);
        if (batch >= 0 && _batches[batch].Canvas.gameObject == go)
            _batches[batch].Count = _uiCount - _batches[batch].Start;
    }

    private int BeginBatch(Canvas canvas)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batchCount * 2);
        int b = _batchCount++;
        _batches[b] = new CanvasBatch { Canvas = canvas, Start = _uiCount };
        if (!canvas.IsOverlay) AddWorld(canvas, b, 0, canvas.sortingOrder);
        return b;
    }

    private int AddClip(Rect r, int parent)
    {
        if (parent >= 0) r = Rect.Intersect(_clips[parent], r);
        if (_clipCount == _clips.Length) Array.Resize(ref _clips, _clipCount * 2);
        _clips[_clipCount] = r;
        return _clipCount++;
    }

    private void AddUi(Component c, float alpha, int clip)
    {
        if (_uiCount == _ui.Length) Array.Resize(ref _ui, _uiCount * 2);
        _ui[_uiCount++] = new UiItem { Item = c, Alpha = alpha, Clip = clip };
    }

    private void AddWorld(Component c, int batch, int layer, int order)
    {
        if (_worldCount == _world.Length)
        {
            Array.Resize(ref _world, _worldCount * 2);
            Array.Resize(ref _keys, _worldCount * 2);
        }
        _keys[_worldCount] = SortKey(layer, order, _sequence++);
        _world[_worldCount++] = new WorldItem { Item = c, Batch = batch };
    }

    /// <summary>Layer, then order, then hierarchy position: a key that sorts back to front.</summary>
    internal static long SortKey(int layer, int order, uint sequence)
    {
        long l = Math.Clamp(layer, -127, 127) + 128;
        long o = (long)Math.Clamp(order, -(1 << 22), (1 << 22) - 1) + (1 << 22);
        return (l << 55) | (o << 32) | sequence;
    }
}
