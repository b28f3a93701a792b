using SkiaSharp;

namespace PadHop.AssetForge;

/// <summary>Border of a 9-slice sprite in pixels.</summary>
public readonly record struct Slice(int Left, int Top, int Right, int Bottom)
{
    public static Slice All(int b) => new(b, b, b, b);
    public override string ToString() => $"{Left}, {Top}, {Right}, {Bottom}";
}

/// <summary>One generated picture, where it goes and how the game is meant to use it.</summary>
public sealed record Sprite(string Family, string Name, string RelPath, SKBitmap Bitmap, string Use, Slice? Slices = null);

/// <summary>Drawing helpers shared by every sprite family: the flat, rounded, soft-shadowed look.</summary>
public static class Art
{
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>Makes a bitmap and hands a canvas on it to <paramref name="draw"/>.</summary>
    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using var canvas = new SKCanvas(bmp);
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>A regular polygon; <paramref name="startDeg"/> is the angle of the first corner (0 = right, clockwise on screen).</summary>
    public static SKPath Polygon(float cx, float cy, float r, int sides, float startDeg, float cornerRadius = 0)
    {
        var pts = new SKPoint[sides];
        for (int i = 0; i < sides; i++)
        {
            double a = (startDeg + 360.0 * i / sides) * Math.PI / 180.0;
            pts[i] = new SKPoint(cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)));
        }
        return Rounded(pts, cornerRadius);
    }

    /// <summary>A closed polygon through the points with each corner rounded.</summary>
    public static SKPath Rounded(SKPoint[] pts, float radius)
    {
        var p = new SKPath();
        if (radius <= 0)
        {
            p.AddPoly(pts, true);
            return p;
        }
        int n = pts.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var a = Toward(cur, prev, radius);
            var b = Toward(cur, next, radius);
            if (i == 0) p.MoveTo(a); else p.LineTo(a);
            p.QuadTo(cur, b);
        }
        p.Close();
        return p;
    }

    static SKPoint Toward(SKPoint from, SKPoint to, float dist)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float t = MathF.Min(dist, len / 2) / len;
        return new SKPoint(from.X + dx * t, from.Y + dy * t);
    }

    /// <summary>A five-pointed star with softened points.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, float roundness = 0)
    {
        var pts = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            double a = (-90 + 36.0 * i) * Math.PI / 180.0;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)));
        }
        return Rounded(pts, roundness);
    }

    public static SKPath Offset(SKPath path, float dx, float dy)
    {
        var p = new SKPath(path);
        p.Offset(dx, dy);
        return p;
    }

    /// <summary>
    /// The house style for a solid body: base colour, a lighter band along the top edge, a darker lip
    /// along the bottom edge and a darker inner outline, all inside the shape's own outline.
    /// </summary>
    public static void Body(SKCanvas c, SKPath path, SKColor fill, float lip = 6, float band = 5, float outline = 3)
    {
        var dark = Palette.Darken(fill, 0.22f);
        var light = Palette.Lighten(fill, 0.35f);
        var line = Palette.Darken(fill, 0.42f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var p = Fill(dark)) c.DrawPath(path, p);
        using var raised = Offset(path, 0, -lip);
        c.Save();
        c.ClipPath(raised, SKClipOperation.Intersect, true);
        using (var p = Fill(light)) c.DrawPath(raised, p);
        using var below = Offset(raised, 0, band);
        using (var p = Fill(fill)) c.DrawPath(below, p);
        c.Restore();
        if (outline > 0)
            using (var p = Stroke(line, outline * 2)) c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>A soft shadow of the path, offset downwards, drawn before the body.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy = 4, float blur = 4, byte alpha = 70)
    {
        using var p = Fill(Palette.Ink.WithAlpha(alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        using var s = Offset(path, 0, dy);
        c.DrawPath(s, p);
    }

    static SKTypeface? _font;

    /// <summary>The game's font (Comfortaa Bold), loaded from the content folder once it is there.</summary>
    public static SKTypeface Font => _font ?? throw new InvalidOperationException("font not loaded yet");

    public static void LoadFont(string ttfPath)
    {
        _font = SKTypeface.FromFile(ttfPath) ?? throw new InvalidOperationException($"cannot read font {ttfPath}");
    }

    /// <summary>Draws centred text whose visual centre sits at (cx, cy).</summary>
    public static void Text(SKCanvas c, string text, float cx, float cy, float size, SKPaint paint)
    {
        using var font = new SKFont(Font, size) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.None };
        font.MeasureText(text, out var bounds);
        c.DrawText(text, cx - bounds.MidX, cy - bounds.MidY, SKTextAlign.Left, font, paint);
    }

    /// <summary>The outline of a text as a path, centred at (cx, cy).</summary>
    public static SKPath TextPath(string text, float cx, float cy, float size)
    {
        using var font = new SKFont(Font, size) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.TightBounds;
        path.Offset(cx - b.MidX, cy - b.MidY);
        return path;
    }

    public static byte[] EncodePng(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>A tiny seeded generator (xorshift) so that scattered details land in the same place every run.</summary>
public sealed class Rng(uint seed)
{
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 8) / 16777216f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Float();

    /// <summary>Uniform in [-1, 1), as a double for the synthesiser.</summary>
    public double Signed() => (Next() >> 8) / 8388608.0 - 1.0;
}
