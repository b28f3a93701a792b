using System.Numerics;

namespace PadHop.Engine;

/// <summary>Inner margins of a grid's content, in canvas units.</summary>
public struct GridPadding
{
    public float left, right, top, bottom;
    public GridPadding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>The layout of a recycling grid: the scroll view it lives in, the cell template, the
/// number of columns, the cell size, the spacing between cells and the padding of the content.</summary>
public sealed class GridParams
{
    /// <summary>The scroll view; the one on the adapter's object when unset.</summary>
    public ScrollRect? scrollRect;
    /// <summary>Builds one cell under the content; its root becomes <see cref="CellViewsHolder.root"/>.</summary>
    public Prefab<RectTransform>? cellPrefab;
    public int columns = 1;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridPadding padding;
    /// <summary>Centre the columns in the content's width (else they start at the left padding).</summary>
    public bool centerColumns = true;
}

/// <summary>The views of one grid cell. The grid calls <see cref="CollectViews"/> once, right after
/// it built the cell, and then binds the holder to item indexes as the grid scrolls.</summary>
public class CellViewsHolder
{
    /// <summary>The cell's root, built from the template.</summary>
    public RectTransform root = null!;
    /// <summary>The item the cell shows, or -1 while it waits for reuse.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>Finds the cell's views under <see cref="root"/>. Called once per built cell.</summary>
    public virtual void CollectViews() { }
}

/// <summary>What a <see cref="SimpleDataList{T}"/> tells its grid.</summary>
public interface IGridDataReceiver
{
    void InsertItems(int index, int count, bool freezeEndEdge, bool keepVelocity);
    void RemoveItems(int index, int count, bool freezeEndEdge, bool keepVelocity);
    void ResetItems(int count, bool freezeEndEdge, bool keepVelocity);
}

/// <summary>
/// A vertically scrolling, recycling grid (a scroll view's content laid out in rows of
/// <see cref="GridParams.columns"/> cells). Only the rows that can be seen plus one have cells:
/// at most columns × (⌈viewport height ÷ row height⌉ + 1) views holders are ever built. As the content
/// scrolls, cells whose items leave that window are deactivated and reused for the items that enter it;
/// every time a cell is bound to an item index <see cref="UpdateCellViewsHolder"/> is called (cell
/// activated first). A change of the item count (<see cref="ResetItems"/>, <see cref="InsertItems"/>,
/// <see cref="RemoveItems"/>, usually through a <see cref="SimpleDataList{T}"/>) resizes the content and
/// rebinds the visible cells; the scroll velocity is kept only when asked. Subclasses override
/// <see cref="Start"/> (calling the base first) and <see cref="UpdateCellViewsHolder"/>.
/// </summary>
public abstract class GridAdapter<THolder> : Behaviour, IGridDataReceiver where THolder : CellViewsHolder, new()
{
    private readonly List<THolder> _active = new();
    private readonly List<THolder> _recycled = new();
    private ScrollRect? _scroll;
    private Vector2 _lastContentPos = new(float.NaN);
    private Vector2 _lastViewSize = new(float.NaN);
    private Action<Vector2>? _onScroll;

    public GridParams Parameters { get; set; } = new();
    /// <summary>Number of items the grid shows.</summary>
    public int CellCount { get; private set; }
    public bool IsInitialized { get; private set; }
    /// <summary>Views holders built so far (each built once and then reused).</summary>
    public int HoldersCreated { get; private set; }
    /// <summary>The holders currently bound to an item, in no particular order.</summary>
    public IReadOnlyList<THolder> VisibleHolders => _active;
    public ScrollRect? ScrollRect => _scroll;

    /// <summary>Binds a holder's views to the item at its <see cref="CellViewsHolder.ItemIndex"/>.</summary>
    protected abstract void UpdateCellViewsHolder(THolder viewsHolder);

    /// <summary>Makes the holder for a new cell (override to pass arguments).</summary>
    protected virtual THolder CreateViewsHolder(int itemIndex) => new();

    /// <summary>Finds the scroll view and lays out the (empty) content. Subclasses call it first.</summary>
    protected internal override void Start() => Initialize();

    /// <summary>Prepares the grid; safe to call more than once.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        _scroll = Parameters.scrollRect ?? GetComponent<ScrollRect>();
        if (_scroll == null || _scroll.content == null)
        {
            Log.Error($"Grid '{name}' has no scroll view with a content rect");
            return;
        }
        var content = _scroll.content;
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(content.anchoredPosition.X, 0), new Vector2(0, 0));
        _scroll.horizontal = false;
        _onScroll = _ => Refresh(false);
        _scroll.onValueChanged += _onScroll;
        IsInitialized = true;
        Relayout(false);
    }

    protected internal override void OnDestroy()
    {
        if (_scroll != null && _onScroll != null) _scroll.onValueChanged -= _onScroll;
    }

    protected internal override void LateUpdate()
    {
        if (!IsInitialized || _scroll?.content == null) return;
        if (_scroll.content.anchoredPosition != _lastContentPos || _scroll.ViewRect.size != _lastViewSize) Refresh(false);
    }

    public void ResetItems(int count, bool freezeEndEdge = false, bool keepVelocity = false) =>
        ChangeCount(Math.Max(0, count), freezeEndEdge, keepVelocity);

    public void InsertItems(int index, int count, bool freezeEndEdge = false, bool keepVelocity = false)
    {
        if (index < 0 || index > CellCount || count < 0) throw new ArgumentOutOfRangeException(nameof(index), $"insert {count} at {index} of {CellCount}");
        ChangeCount(CellCount + count, freezeEndEdge, keepVelocity);
    }

    public void RemoveItems(int index, int count, bool freezeEndEdge = false, bool keepVelocity = false)
    {
        if (index < 0 || count < 0 || index + count > CellCount) throw new ArgumentOutOfRangeException(nameof(index), $"remove {count} at {index} of {CellCount}");
        ChangeCount(CellCount - count, freezeEndEdge, keepVelocity);
    }

    /// <summary>The holder showing <paramref name="itemIndex"/>, or null when that item has no cell.</summary>
    public THolder? GetCellViewsHolderIfVisible(int itemIndex)
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].ItemIndex == itemIndex) return _active[i];
        return null;
    }

    /// <summary>Scrolls so that the row of <paramref name="itemIndex"/> is at the top (as far as the content allows).</summary>
    public void ScrollTo(int itemIndex)
    {
        if (!IsInitialized || _scroll?.content == null) return;
        var p = Parameters;
        int cols = Math.Max(1, p.columns);
        float rowH = p.cellSize.Y + p.spacing.Y;
        float y = p.padding.top + (itemIndex / cols) * rowH;
        float max = MathF.Max(0, _scroll.content.size.Y - _scroll.ViewRect.size.Y);
        _scroll.StopMovement();
        _scroll.content.anchoredPosition = new Vector2(_scroll.content.anchoredPosition.X, Mathf.Clamp(y, 0, max));
        Refresh(false);
    }

    private void ChangeCount(int count, bool freezeEndEdge, bool keepVelocity)
    {
        if (!IsInitialized) Initialize();
        var v = _scroll?.velocity ?? Vector2.Zero;
        float oldHeight = _scroll?.content?.size.Y ?? 0;
        CellCount = count;
        Relayout(true);
        if (_scroll?.content == null) return;
        if (freezeEndEdge)
        {
            var c = _scroll.content;
            c.anchoredPosition += new Vector2(0, c.size.Y - oldHeight);
        }
        if (keepVelocity) _scroll.velocity = v; else _scroll.StopMovement();
        Refresh(true);
    }

    private int Rows => CellCount == 0 ? 0 : (CellCount + Math.Max(1, Parameters.columns) - 1) / Math.Max(1, Parameters.columns);

    private void Relayout(bool rebindAll)
    {
        if (_scroll?.content == null) return;
        var p = Parameters;
        int rows = Rows;
        float h = rows == 0 ? p.padding.top + p.padding.bottom
            : p.padding.top + rows * p.cellSize.Y + (rows - 1) * p.spacing.Y + p.padding.bottom;
        var content = _scroll.content;
        content.sizeDelta = new Vector2(content.sizeDelta.X, h);
        if (!rebindAll) Refresh(false);
    }

    /// <summary>Binds cells to the items in the visible window, reusing cells that left it.</summary>
    private void Refresh(bool rebindAll)
    {
        if (!IsInitialized || _scroll?.content == null) return;
        var p = Parameters;
        var content = _scroll.content;
        _lastContentPos = content.anchoredPosition;
        _lastViewSize = _scroll.ViewRect.size;
        int cols = Math.Max(1, p.columns);
        float rowH = p.cellSize.Y + p.spacing.Y;
        int capacityRows = rowH > 0 ? (int)MathF.Ceiling(_lastViewSize.Y / rowH) + 1 : 1;
        int firstRow = rowH > 0 ? (int)MathF.Floor((content.anchoredPosition.Y - p.padding.top + p.spacing.Y) / rowH) : 0;
        firstRow = Math.Clamp(firstRow, 0, Math.Max(0, Rows - capacityRows));
        int start = firstRow * cols;
        int end = Math.Min(CellCount, start + capacityRows * cols);

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var hld = _active[i];
            if (hld.ItemIndex >= start && hld.ItemIndex < end) continue;
            _active.RemoveAt(i);
            hld.ItemIndex = -1;
            if (IsAlive(hld.root)) hld.root.gameObject.SetActive(false);
            _recycled.Add(hld);
        }
        if (rebindAll)
            for (int i = 0; i < _active.Count; i++) Bind(_active[i], _active[i].ItemIndex);

        for (int item = start; item < end; item++)
        {
            if (GetCellViewsHolderIfVisible(item) != null) continue;
            THolder? h = null;
            if (_recycled.Count > 0) { h = _recycled[^1]; _recycled.RemoveAt(_recycled.Count - 1); }
            else h = Build(item);
            if (h == null) return;
            _active.Add(h);
            if (!h.root.gameObject.activeSelf) h.root.gameObject.SetActive(true);
            Bind(h, item);
        }
    }

    private THolder? Build(int item)
    {
        var p = Parameters;
        if (p.cellPrefab == null) { Log.Error($"Grid '{name}' has no cell template"); return null; }
        var root = p.cellPrefab.Instantiate(_scroll!.content);
        var h = CreateViewsHolder(item);
        h.root = root;
        HoldersCreated++;
        try { h.CollectViews(); }
        catch (Exception e) { Log.Error($"CollectViews of {h.GetType().Name} threw: {e}"); }
        return h;
    }

    private void Bind(THolder h, int item)
    {
        h.ItemIndex = item;
        Place(h.root, item);
        try { UpdateCellViewsHolder(h); }
        catch (Exception e) { Log.Error($"UpdateCellViewsHolder of {GetType().Name} threw for item {item}: {e}"); }
    }

    private void Place(RectTransform cell, int item)
    {
        var p = Parameters;
        int cols = Math.Max(1, p.columns);
        int row = item / cols, col = item % cols;
        float gridWidth = cols * p.cellSize.X + (cols - 1) * p.spacing.X;
        float inner = _scroll!.content!.size.X - p.padding.left - p.padding.right;
        float x0 = p.padding.left + (p.centerColumns ? MathF.Max(0, (inner - gridWidth) * 0.5f) : 0);
        float x = x0 + col * (p.cellSize.X + p.spacing.X);
        float y = p.padding.top + row * (p.cellSize.Y + p.spacing.Y);
        cell.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), p.cellSize);
    }
}

/// <summary>
/// The items of a grid: a list that tells its grid about every insert, removal and reset, so the
/// grid resizes and rebinds. Created with the option to keep the scroll velocity when the count changes.
/// </summary>
public sealed class SimpleDataList<T> : IReadOnlyList<T>
{
    private readonly IGridDataReceiver _grid;
    private readonly List<T> _items = new();

    public SimpleDataList(IGridDataReceiver grid, bool keepVelocityOnCountChange = true)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        KeepVelocityOnCountChange = keepVelocityOnCountChange;
    }

    public bool KeepVelocityOnCountChange { get; }
    /// <summary>The items (change them only through this class, or call <see cref="NotifyListChangedExternally"/>).</summary>
    public List<T> List => _items;
    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public void InsertItems(int index, IList<T> items, bool freezeEndEdge = false)
    {
        _items.InsertRange(index, items);
        _grid.InsertItems(index, items.Count, freezeEndEdge, KeepVelocityOnCountChange);
    }

    public void InsertItemsAtStart(IList<T> items, bool freezeEndEdge = false) => InsertItems(0, items, freezeEndEdge);
    public void InsertItemsAtEnd(IList<T> items, bool freezeEndEdge = false) => InsertItems(_items.Count, items, freezeEndEdge);

    public void RemoveItems(int index, int count, bool freezeEndEdge = false)
    {
        _items.RemoveRange(index, count);
        _grid.RemoveItems(index, count, freezeEndEdge, KeepVelocityOnCountChange);
    }

    public void RemoveItemsFromStart(int count, bool freezeEndEdge = false) => RemoveItems(0, count, freezeEndEdge);
    public void RemoveItemsFromEnd(int count, bool freezeEndEdge = false) => RemoveItems(_items.Count - count, count, freezeEndEdge);

    public void ResetItems(IList<T> items, bool freezeEndEdge = false)
    {
        _items.Clear();
        _items.AddRange(items);
        _grid.ResetItems(_items.Count, freezeEndEdge, KeepVelocityOnCountChange);
    }

    /// <summary>Tells the grid that <see cref="List"/> was changed directly.</summary>
    public void NotifyListChangedExternally(bool freezeEndEdge = false) =>
        _grid.ResetItems(_items.Count, freezeEndEdge, KeepVelocityOnCountChange);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
