using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// A polyline drawn as a band: <see cref="positionCount"/> points, a width that runs from
/// <see cref="startWidth"/> to <see cref="endWidth"/> and a colour from <see cref="startColor"/> to
/// <see cref="endColor"/> along the line. Points are world positions when <see cref="useWorldSpace"/>
/// is set, else local to the object's transform. <see cref="loop"/> joins the last point to the first.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    /// <summary>Scales both widths.</summary>
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }

    /// <summary>Number of points; growing keeps the old points and adds points at the origin.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = default;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} points");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} points");
        return _positions[index];
    }

    /// <summary>Replaces all points (the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>The points as given (world or local, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => new(_positions, 0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector2 GetWorldPoint(int index)
    {
        var p = _positions[index];
        if (useWorldSpace) return new Vector2(p.X, p.Y);
        var w = transform.TransformPoint(p);
        return new Vector2(w.X, w.Y);
    }
}
