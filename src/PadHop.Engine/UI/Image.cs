using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Draws a <see cref="Sprite"/> over its rect, tinted by <see cref="Graphic.color"/> (a plain
/// rectangle of that colour when there is no sprite).
/// <list type="bullet">
/// <item><see cref="Type.Simple"/>: the sprite stretched over the rect (or fitted inside it with
/// <see cref="preserveAspect"/>).</item>
/// <item><see cref="Type.Sliced"/>: 9-slice; the sprite's border keeps its size
/// (<see cref="GetAdjustedBorders"/>) and the middle stretches.</item>
/// <item><see cref="Type.Filled"/>: only the part given by <see cref="fillAmount"/> (clamped 0..1) is
/// drawn; <see cref="FillMethod.Radial360"/> sweeps from <see cref="fillOrigin"/> (top by default),
/// clockwise by default (<see cref="GetRadialFill"/>); horizontal and vertical fills crop the rect
/// (<see cref="GetFilledRect"/>).</item>
/// </list>
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>How the sprite covers the rect.</summary>
    public enum Type { Simple, Sliced, Tiled, Filled }

    /// <summary>The shape of a fill.</summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal { Left, Right }

    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical { Bottom, Top }

    /// <summary>Where a 360° radial fill starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    /// <summary>Canvas units per sprite pixel for a sprite of 100 pixels per unit (the reference).</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public bool preserveAspect { get; set; }
    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>The drawn fraction, clamped to 0..1 (used only by <see cref="Type.Filled"/>).</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public bool fillClockwise { get; set; } = true;
    /// <summary>The start of the fill: an <see cref="Origin360"/> (default top), <see cref="OriginHorizontal"/>
    /// or <see cref="OriginVertical"/> value, depending on <see cref="fillMethod"/>.</summary>
    public int fillOrigin { get; set; } = (int)Origin360.Top;
    /// <summary>Scales a sliced image's border down (2 halves it).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>The rect to draw in local space: the whole rect, or, with <see cref="preserveAspect"/>
    /// on a simple or filled image, the largest rect of the sprite's aspect centred in it.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || (type != Type.Simple && type != Type.Filled)) return r;
        float sw = sprite.rect.width, sh = sprite.rect.height;
        if (sw <= 0 || sh <= 0 || r.width <= 0 || r.height <= 0) return r;
        float spriteAspect = sw / sh, rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    /// <summary>The sliced border in local units (x left, y bottom, z right, w top), shrunk in
    /// proportion when the two borders of an axis would not fit the rect.</summary>
    public Vector4 GetAdjustedBorders()
    {
        if (sprite == null) return Vector4.Zero;
        float k = ReferencePixelsPerUnit / sprite.pixelsPerUnit / (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f);
        var b = sprite.border * k;
        var r = rectTransform.rect;
        float sx = b.X + b.Z, sy = b.Y + b.W;
        if (sx > r.width && sx > 0) { float f = r.width / sx; b.X *= f; b.Z *= f; }
        if (sy > r.height && sy > 0) { float f = r.height / sy; b.Y *= f; b.W *= f; }
        return b;
    }

    /// <summary>For a horizontal or vertical fill: the drawn part of the rect (local space) and its
    /// uv rectangle within the sprite (0..1).</summary>
    public Rect GetFilledRect(out Rect uv)
    {
        var r = GetDrawingRect();
        float a = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
            uv = fromRight ? new Rect(1 - a, 0, a, 1) : new Rect(0, 0, a, 1);
            return fromRight ? new Rect(r.xMax - r.width * a, r.y, r.width * a, r.height) : new Rect(r.x, r.y, r.width * a, r.height);
        }
        if (fillMethod == FillMethod.Vertical)
        {
            bool fromTop = fillOrigin == (int)OriginVertical.Top;
            uv = fromTop ? new Rect(0, 1 - a, 1, a) : new Rect(0, 0, 1, a);
            return fromTop ? new Rect(r.x, r.yMax - r.height * a, r.width, r.height * a) : new Rect(r.x, r.y, r.width, r.height * a);
        }
        uv = new Rect(0, 0, 1, 1);
        return r;
    }

    /// <summary>
    /// The drawn part of a 360° radial fill as a triangle fan in local space: <paramref name="points"/>[0]
    /// is the centre, the others run along the rect's edge from the origin in the fill direction
    /// (corners included). <paramref name="uvs"/> (optional, same length) receives each point's
    /// position as a fraction of the rect (0..1), to map into the sprite. The sweep is measured on the
    /// rect's normalised square, so 1/8 from the top reaches a corner whatever the aspect.
    /// Returns the number of points written (at most 7; 0 when nothing is filled).
    /// </summary>
    public int GetRadialFill(Span<Vector2> points, Span<Vector2> uvs = default)
    {
        if (points.Length < 7) throw new ArgumentException("Needs room for seven points", nameof(points));
        return BuildRadial360(GetDrawingRect(), _fillAmount, (Origin360)(fillOrigin & 3), fillClockwise, points, uvs);
    }

    internal static int BuildRadial360(Rect r, float amount, Origin360 origin, bool clockwise, Span<Vector2> points, Span<Vector2> uvs)
    {
        if (amount <= 0f) return 0;
        float start = origin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            Origin360.Left => 180f,
            _ => 270f,
        };
        float dir = clockwise ? -1f : 1f;
        float sweep = MathF.Min(amount, 1f) * 360f;

        // Corners of the normalised square sit at 45°, 135°, 225°, 315°: collect those the sweep passes.
        Span<float> passed = stackalloc float[4];
        int nPassed = 0;
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float delta = dir > 0 ? Mathf.Repeat(corner - start, 360f) : Mathf.Repeat(start - corner, 360f);
            if (delta > 0f && delta < sweep)
            {
                int i = nPassed++;
                while (i > 0 && passed[i - 1] > delta) { passed[i] = passed[i - 1]; i--; }
                passed[i] = delta;
            }
        }

        int n = 0;
        Put(r, Vector2.Zero, points, uvs, ref n);
        Put(r, Boundary(start), points, uvs, ref n);
        for (int i = 0; i < nPassed; i++) Put(r, Boundary(start + dir * passed[i]), points, uvs, ref n);
        Put(r, Boundary(start + dir * sweep), points, uvs, ref n);
        return n;
    }

    /// <summary>Writes a point of the normalised square [-1, 1]² as a local point and a uv.</summary>
    private static void Put(Rect r, Vector2 q, Span<Vector2> points, Span<Vector2> uvs, ref int n)
    {
        var uv = new Vector2((q.X + 1f) * 0.5f, (q.Y + 1f) * 0.5f);
        points[n] = new Vector2(r.x + uv.X * r.width, r.y + uv.Y * r.height);
        if (uvs.Length > n) uvs[n] = uv;
        n++;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> meets the square [-1, 1]².</summary>
    private static Vector2 Boundary(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // Snap tiny values so edge midpoints and corners come out exact.
        if (MathF.Abs(c) < 1e-6f) c = 0;
        if (MathF.Abs(s) < 1e-6f) s = 0;
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        var p = new Vector2(c / m, s / m);
        return new Vector2(Snap(p.X), Snap(p.Y));

        static float Snap(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-5f ? MathF.Round(v) : v;
    }
}

/// <summary>Draws a whole <see cref="Texture2D"/> (or the part given by <see cref="uvRect"/>) over its rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    /// <summary>The part of the texture to draw, in fractions (default the whole: 0, 0, 1, 1; y up).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);
}
