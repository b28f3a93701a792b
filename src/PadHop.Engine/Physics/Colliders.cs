using System.Numerics;

namespace PadHop.Engine;

/// <summary>A circle of <see cref="radius"/> (scaled by the larger axis scale of the object) around
/// <see cref="Collider2D.offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryChanged(); }
    }

    internal override int GetLocalGeometry(Span<Vector2> points, out float r)
    {
        r = _radius;
        points[0] = offset;
        return _radius > 0 ? 1 : 0;
    }
}

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>, in the object's
/// local space (so it turns and scales with the object). The physics library adds a 0.01 skin around it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; GeometryChanged(); }
    }

    internal override int GetLocalGeometry(Span<Vector2> points, out float radius)
    {
        radius = 0;
        if (!(_size.X > 0 && _size.Y > 0)) return 0;
        var h = _size * 0.5f;
        var o = offset;
        points[0] = o + new Vector2(-h.X, -h.Y);
        points[1] = o + new Vector2(h.X, -h.Y);
        points[2] = o + new Vector2(h.X, h.Y);
        points[3] = o + new Vector2(-h.X, h.Y);
        return 4;
    }
}

/// <summary>
/// A convex polygon of 3 to 8 points in the object's local space (shifted by <see cref="Collider2D.offset"/>).
/// Points that do not form a convex polygon are replaced by their convex hull; fewer than 3 points,
/// more than 8 or a polygon without area leave the collider without a shape (logged once).
/// <see cref="SetRegularPolygon"/> makes hexagons and other regular shapes. The default is a
/// hexagon of radius 0.5.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = RegularPoints(6, 0.5f, 0f);

    /// <summary>The points (a copy is taken on write and returned on read).</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set { _points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); GeometryChanged(); }
    }

    public int pointCount => _points.Length;

    /// <summary>Makes a regular polygon of <paramref name="sides"/> corners at <paramref name="radius"/>
    /// from the centre, the first corner at <paramref name="rotationDegrees"/> (0 = on the +x axis).</summary>
    public void SetRegularPolygon(int sides, float radius, float rotationDegrees = 0f)
    {
        if (sides < 3 || sides > MaxPoints) throw new ArgumentOutOfRangeException(nameof(sides), sides, "a polygon has 3 to 8 corners");
        _points = RegularPoints(sides, radius, rotationDegrees);
        GeometryChanged();
    }

    internal override int GetLocalGeometry(Span<Vector2> pts, out float radius)
    {
        radius = 0;
        if (_points.Length < 3 || _points.Length > MaxPoints) return 0;
        var o = offset;
        for (int i = 0; i < _points.Length; i++) pts[i] = _points[i] + o;
        return _points.Length;
    }

    private static Vector2[] RegularPoints(int sides, float radius, float rotationDegrees)
    {
        var p = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees + 360f * i / sides) * Mathf.Deg2Rad;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return p;
    }
}
