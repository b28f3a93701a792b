using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle.
/// <list type="bullet">
/// <item>Anchors (<see cref="anchorMin"/>, <see cref="anchorMax"/>) are fractions of the parent rect
/// (0 = left / bottom, 1 = right / top).</item>
/// <item><see cref="pivot"/> is a fraction of the element's own rect; it is the point the element
/// rotates and scales about, and the origin of its local space.</item>
/// <item><see cref="anchoredPosition"/> is the pivot relative to the anchor reference point
/// (the anchors' rectangle interpolated by the pivot).</item>
/// <item><see cref="sizeDelta"/> = size − (anchorMax − anchorMin) · parent size.</item>
/// </list>
/// The local position of the underlying <see cref="Transform"/> is kept in step: changing the
/// anchored position, anchors, pivot, size or the parent's size moves it, and writing
/// <c>localPosition</c> or <c>position</c> directly (a world-space tween) updates the anchored
/// position. A parent that is not a rect transform counts as a zero-sized rect at its origin.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private Vector2 _lastLocal;
    private Transform? _layoutParent;
    private bool _applying;

    /// <summary>Bumped whenever the rect's size or pivot changes (layout caches such as text read it).</summary>
    public int LayoutVersion { get; private set; }

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Relayout(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Relayout(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Relayout(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Relayout(); } }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; ApplyLocalPosition(); }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { _applying = true; try { localPosition = new Vector3(lp.X, lp.Y, value.Z); } finally { _applying = false; } }
            ApplyLocalPosition();
        }
    }

    /// <summary>Width and height of the rect.</summary>
    public Vector2 size => _size;

    /// <summary>The rect in local space (relative to the pivot).</summary>
    public Rect rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Sets anchors, pivot, anchored position and size in one go (one layout pass).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot;
        _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Relayout();
    }

    /// <summary>Makes the rect fill its parent (anchors 0..1, no size delta, centred pivot, no offset).</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - (_anchorMax.X - _anchorMin.X) * parentSize.X;
        else d.Y = size - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        sizeDelta = d;
    }

    /// <summary>Writes the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The axis-aligned bounds of the rect in world space.</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>True when the world point lies inside the rect (rotation and scale included).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var l = InverseTransformPoint(world);
        return rect.Contains(new Vector2(l.X, l.Y));
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p._size : Vector2.Zero;

    /// <summary>The anchor reference point in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(pr.x + a.X * pr.width, pr.y + a.Y * pr.height);
    }

    /// <summary>Recomputes the size and local position, then the children's layout.</summary>
    internal void Relayout()
    {
        var ps = ParentSize();
        var newSize = _sizeDelta + (_anchorMax - _anchorMin) * ps;
        _size = newSize;
        LayoutVersion++;
        if (_gameObject != null && _gameObject.activeInHierarchy) HitStamp.Bump();
        ApplyLocalPosition();
        var kids = _children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) rt.Relayout();
        OnRectChanged();
    }

    /// <summary>Called after the rect's size or pivot may have changed.</summary>
    protected virtual void OnRectChanged() { }

    private void ApplyLocalPosition()
    {
        var target = AnchorReference() + _anchoredPosition;
        var lp = localPosition;
        _layoutParent = parent;
        if (lp.X == target.X && lp.Y == target.Y) { _lastLocal = target; return; }
        _applying = true;
        try { localPosition = new Vector3(target, lp.Z); }
        finally { _applying = false; }
        _lastLocal = target;
    }

    protected override void OnTransformChanged()
    {
        // Only a rect that can be hit changes what the pointer hits (activation bumps on its own).
        if (_gameObject != null && _gameObject.activeInHierarchy) HitStamp.Bump();
        if (_applying || _gameObject == null) return;
        if (!ReferenceEquals(parent, _layoutParent))
        {
            // Re-parented: keep the anchored values and lay out in the new parent. A world-keeping
            // re-parent writes the position right after, which lands in the branch below.
            Relayout();
            return;
        }
        var lp = localPosition;
        if (lp.X != _lastLocal.X || lp.Y != _lastLocal.Y)
        {
            _lastLocal = new Vector2(lp.X, lp.Y);
            _anchoredPosition = _lastLocal - AnchorReference();
        }
    }
}
