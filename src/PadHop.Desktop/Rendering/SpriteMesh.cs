using System.Numerics;
using PadHop.Engine;

namespace PadHop.Desktop.Rendering;

/// <summary>
/// Cuts a sprite into the quads that draw it over a rectangle: one for a simple sprite, nine for a
/// sliced one, a grid of repeats for a tiled one. Columns and rows are computed separately
/// (local position span + texture coordinate span) and drawn as their grid. Positions are local
/// units; texture coordinates are 0..1 of the texture, v counted from the top. Buffers are reused,
/// so building allocates nothing once grown.
/// </summary>
public sealed class SpriteMesh
{
    /// <summary>One column (or row): local span and texture span.</summary>
    public struct Span1D { public float P0, P1, T0, T1; }

    private Span1D[] _cols = new Span1D[16], _rows = new Span1D[16];
    private int _colCount, _rowCount;

    public ReadOnlySpan<Span1D> Columns => new(_cols, 0, _colCount);
    public ReadOnlySpan<Span1D> Rows => new(_rows, 0, _rowCount);
    /// <summary>The columns and rows between the borders (the middle of a sliced sprite): [start, end).</summary>
    public int MiddleColumnStart { get; private set; }
    public int MiddleColumnEnd { get; private set; }
    public int MiddleRowStart { get; private set; }
    public int MiddleRowEnd { get; private set; }

    /// <summary>Lays out a world sprite at <paramref name="size"/> local units (ignored in simple mode)
    /// with its pivot at the origin. <paramref name="unitsPerPixel"/> converts sprite pixels to local units.</summary>
    public void Build(Sprite sprite, SpriteDrawMode mode, Vector2 size, float unitsPerPixel, Vector2 pivot)
    {
        if (mode == SpriteDrawMode.Simple) size = new Vector2(sprite.rect.width, sprite.rect.height) * unitsPerPixel;
        Layout(sprite, new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), mode, unitsPerPixel);
    }

    /// <summary>Lays <paramref name="sprite"/> over <paramref name="r"/> (local units): stretched whole
    /// (simple, or sliced without a border), 9-sliced, or tiled. Borders and tiles measure
    /// <paramref name="unitsPerPixel"/> local units per sprite pixel; borders shrink together when the
    /// rect is smaller than both.</summary>
    public void Layout(Sprite sprite, Rect r, SpriteDrawMode mode, float unitsPerPixel)
    {
        var tex = sprite.texture;
        var sr = sprite.rect;
        float iw = 1f / tex.width, ih = 1f / tex.height;
        float u0 = sr.x * iw;
        // v grows downwards in the texture; local y grows upwards: the bottom edge is v = (y + h) / H.
        float vBottom = (sr.y + sr.height) * ih;
        var b = sprite.border;
        if (mode == SpriteDrawMode.Simple || (mode == SpriteDrawMode.Sliced && b == Vector4.Zero))
        {
            _colCount = _rowCount = 0;
            Add(ref _cols, ref _colCount, r.x, r.xMax, u0, u0 + sr.width * iw);
            Add(ref _rows, ref _rowCount, r.y, r.yMax, vBottom, vBottom - sr.height * ih);
            MiddleColumnStart = MiddleRowStart = 0;
            MiddleColumnEnd = MiddleRowEnd = 1;
            return;
        }
        bool tile = mode == SpriteDrawMode.Tiled;
        (MiddleColumnStart, MiddleColumnEnd) = Axis(ref _cols, ref _colCount, r.x, r.width, b.X, b.Z, sr.width, u0, iw, unitsPerPixel, tile);
        (MiddleRowStart, MiddleRowEnd) = Axis(ref _rows, ref _rowCount, r.y, r.height, b.Y, b.W, sr.height, vBottom, -ih, unitsPerPixel, tile);
    }

    /// <summary>One axis: a low border, the middle (stretched, or repeated when tiling), a high border.
    /// Returns the range of middle spans.</summary>
    private static (int, int) Axis(ref Span1D[] into, ref int count, float p0, float length, float lowPx, float highPx, int spritePx,
        float t0, float texPerPx, float unitsPerPixel, bool tile)
    {
        count = 0;
        float low = lowPx * unitsPerPixel, high = highPx * unitsPerPixel;
        float shrink = low + high > length && low + high > 0 ? length / (low + high) : 1f;
        low *= shrink; high *= shrink;
        float midPx = spritePx - lowPx - highPx;
        float tLow = t0 + lowPx * texPerPx, tHigh = t0 + (spritePx - highPx) * texPerPx, tEnd = t0 + spritePx * texPerPx;
        if (low > 0) Add(ref into, ref count, p0, p0 + low, t0, tLow);
        int midStart = count;
        float m0 = p0 + low, m1 = p0 + length - high;
        if (m1 > m0 && midPx > 0)
        {
            float step = midPx * unitsPerPixel;
            if (!tile || !(step > 0)) Add(ref into, ref count, m0, m1, tLow, tHigh);
            else
                for (float a = m0; a < m1 - 1e-5f && count < 4096; a += step)
                {
                    float e = MathF.Min(a + step, m1);
                    Add(ref into, ref count, a, e, tLow, tLow + (tHigh - tLow) * ((e - a) / step));
                }
        }
        int midEnd = count;
        if (high > 0) Add(ref into, ref count, p0 + length - high, p0 + length, tHigh, tEnd);
        return (midStart, midEnd);
    }

    private static void Add(ref Span1D[] into, ref int count, float p0, float p1, float t0, float t1)
    {
        if (count == into.Length) Array.Resize(ref into, count * 2);
        into[count++] = new Span1D { P0 = p0, P1 = p1, T0 = t0, T1 = t1 };
    }
}
