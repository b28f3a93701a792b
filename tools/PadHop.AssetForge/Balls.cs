/*
 * Draws the ball pictures one by one as the caller enumerates All, and hands each back as a Sprite
 * with its number, path and note. All passes a pattern method to Ball, which clips the canvas to a
 * circle, runs the pattern, lays shade and gloss over it and closes with an ink ring. Patterns
 * therefore start with Bg and paint over the whole square, leaving the round edge to Ball. A
 * pattern must undo its own Save calls, because the Restore in Ball has to remove the clip.
 * Nothing is shared between balls except the constants for size, centre and radius.
 */
using SkiaSharp;
using static PadHop.AssetForge.Art;

namespace PadHop.AssetForge;

/// <summary>
/// The 21 ball skins. Each is a 128 × 128 picture whose circle fills the square (transparent
/// corners); the game draws it over the ball's circle collider. Ball 1 is the plain default;
/// every other skin differs in pattern as well as colour so that none needs colour vision to tell apart.
/// </summary>
public static class Balls
{
    public const int Size = 128;
    const float C = Size / 2f;
    /// <summary>
    /// Half a pixel less than half the picture, 63.5, so the circle's soft edge stays inside the
    /// 128 px square.
    /// </summary>
    const float R = Size / 2f - 0.5f;

    /// <summary>
    /// An iterator: a ball is drawn only when the caller asks for the next item, and enumerating
    /// twice draws them all again.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        // The position here is the ball's number and file name, so inserting or reordering entries
        // renames every later ball. The seeds given to Rng in this class match those numbers, for
        // example 12 and 13 for the two gems.
        var skins = new (string Label, Action<SKCanvas> Pattern)[]
        {
            ("plain", Plain),
            ("beach", Beach),
            ("stripes", Stripes),
            ("dots", Dots),
            ("smiley", Smiley),
            ("earth", Earth),
            ("gas giant", GasGiant),
            ("moon", Moon),
            ("orange", OrangeFruit),
            ("watermelon", Watermelon),
            ("lemon slice", LemonSlice),
            ("sapphire", c => Gem(c, Palette.Sky, 12)),
            ("ruby", c => Gem(c, Palette.Coral, 13)),
            ("football", Football),
            ("basketball", Basketball),
            ("eight", Eight),
            ("panda", Panda),
            ("cookie", Cookie),
            ("donut", Donut),
            ("galaxy", Galaxy),
            ("rainbow", Rainbow),
        };
        for (int i = 0; i < skins.Length; i++)
        {
            var (label, pattern) = skins[i];
            var bmp = Draw(Size, Size, c => Ball(c, pattern));
            yield return new Sprite("Balls", (i + 1).ToString(), $"Resources/Balls/{i + 1}.png", bmp,
                $"ball {i + 1} ({label}); drawn to the ball collider's diameter");
        }
    }

    /// <summary>
    /// Layers one ball in a fixed order: clip, pattern, shade, gloss, then the ring outside the
    /// clip. Moving the shade or gloss before the pattern would hide them, since each pattern
    /// starts by filling the square.
    /// </summary>
    static void Ball(SKCanvas c, Action<SKCanvas> pattern)
    {
        using var circle = Circle(C, C, R);
        c.Save();
        c.ClipPath(circle, SKClipOperation.Intersect, true);
        pattern(c);
        // Shade: a soft crescent low on the right, and a gloss spot high on the left.
        using (var shade = new SKPath())
        {
            // The crescent is what remains of a 65.5 px circle once a 63.5 px circle moved 9 left
            // and 11 up is cut out of it. The extra 2 px push its outer edge past the clip, so the
            // blur softens the inner edge more than the ball's rim.
            shade.AddCircle(C, C, R + 2);
            using var lit = Circle(C - 9, C - 11, R);
            using var crescent = shade.Op(lit, SKPathOp.Difference);
            using var p = Fill(SKColors.Black.WithAlpha(46));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(crescent, p);
        }
        using (var p = Fill(SKColors.White.WithAlpha(150)))
        {
            c.Save();
            // The pivot is the oval's own centre, (38, 34), so it tilts in place instead of
            // swinging around the ball.
            c.RotateDegrees(-35, C - 26, C - 30);
            c.DrawOval(new SKRect(C - 42, C - 38, C - 10, C - 22), p);
            c.Restore();
        }
        // Drops the clip, so the ring below gets its soft edge from its own stroke and is not
        // trimmed a second time.
        c.Restore();
        using var outline = Stroke(Palette.Ink.WithAlpha(235), 5);
        // The stroke is 5 wide and centred on its path, so a radius of R - 2.5 = 61 makes it cover
        // 58.5 to 63.5 and end exactly on the ball's edge.
        using var ring = Circle(C, C, R - 2.5f);
        c.DrawPath(ring, outline);
    }

    static void Bg(SKCanvas c, SKColor col)
    {
        using var p = Fill(col);
        c.DrawRect(0, 0, Size, Size, p);
    }

    static void Plain(SKCanvas c) => Bg(c, Palette.Cream);

    static void Beach(SKCanvas c)
    {
        Bg(c, SKColors.White);
        SKColor[] cols = [Palette.Coral, Palette.White, Palette.Sun, Palette.White, Palette.Sky, Palette.White];
        for (int i = 0; i < 6; i++)
        {
            using var path = new SKPath();
            path.MoveTo(C, C);
            // The arc belongs to a circle of radius 84 around the centre, beyond the 63.5 clip, so
            // only the straight sides of a wedge show. Angles run clockwise from the right: i = 0
            // covers -90 to -30, starting at the top. Passing false joins the centre to the arc
            // with a line, which makes the wedge.
            path.ArcTo(new SKRect(-20, -20, Size + 20, Size + 20), -90 + 60 * i, 60, false);
            path.Close();
            using var p = Fill(cols[i]);
            c.DrawPath(path, p);
        }
        // Covers the point where the six wedges meet.
        using var cap = Fill(Palette.Sun);
        c.DrawCircle(C, C, 11, cap);
    }

    static void Stripes(SKCanvas c)
    {
        Bg(c, Palette.Mint);
        using var p = Fill(SKColors.White);
        c.Save();
        c.RotateDegrees(-35, C, C);
        // Stripes are 14 thick and 30 apart, leaving 16 px of mint; i = 0 is centred on the ball.
        // They run from x = -40 to 168 so that their ends stay outside the circle once turned.
        for (int i = -4; i <= 4; i++)
            c.DrawRect(-40, C + i * 30 - 7, Size + 80, 14, p);
        c.Restore();
    }

    static void Dots(SKCanvas c)
    {
        Bg(c, Palette.Pink);
        using var p = Fill(SKColors.White);
        for (int row = -1; row <= 5; row++)
        for (int col = -1; col <= 5; col++)
        {
            // Odd rows shift by half the spacing: row 0 has dots at x = 4, 34, 64 and row 1 at 19,
            // 49, 79. In C# -1 % 2 is -1, not 0, so row -1 counts as odd too.
            float x = col * 30 + (row % 2 == 0 ? 0 : 15) + 4;
            float y = row * 26 + 6;
            c.DrawCircle(x, y, 8, p);
        }
    }

    static void Smiley(SKCanvas c)
    {
        Bg(c, Palette.Sun);
        using var ink = Fill(Palette.Ink);
        c.DrawOval(new SKRect(C - 28, C - 30, C - 14, C - 6), ink);
        c.DrawOval(new SKRect(C + 14, C - 30, C + 28, C - 6), ink);
        using var cheek = Fill(Palette.Coral.WithAlpha(120));
        c.DrawCircle(C - 34, C + 10, 9, cheek);
        c.DrawCircle(C + 34, C + 10, 9, cheek);
        using var smile = Stroke(Palette.Ink, 8);
        using var path = new SKPath();
        // Canvas y grows downward, so sweeping 140 degrees from 20 passes through 90 at the bottom
        // and the mouth curves up at both ends.
        path.AddArc(new SKRect(C - 28, C - 20, C + 28, C + 30), 20, 140);
        c.DrawPath(path, smile);
    }

    static void Earth(SKCanvas c)
    {
        Bg(c, Palette.Sky);
        using var land = Fill(Palette.Mint);
        // Corner points in picture pixels. Land that reaches past the circle is cut by the clip in
        // Ball.
        SKPoint[][] continents =
        [
            [new(18, 30), new(52, 18), new(66, 36), new(50, 58), new(30, 62), new(14, 48)],
            [new(74, 58), new(104, 52), new(118, 76), new(98, 108), new(78, 96)],
            [new(30, 84), new(52, 80), new(58, 102), new(38, 116), new(22, 100)],
            [new(80, 12), new(104, 16), new(96, 30)],
        ];
        foreach (var pts in continents)
        {
            using var path = Rounded(pts, 12);
            c.DrawPath(path, land);
        }
        // Drawn after the land and partly see-through, so the clouds tint the ground below them.
        using var cloud = Fill(SKColors.White.WithAlpha(200));
        c.DrawRoundRect(new SKRect(56, 70, 86, 80), 5, 5, cloud);
        c.DrawRoundRect(new SKRect(12, 68, 36, 76), 4, 4, cloud);
    }

    static void GasGiant(SKCanvas c)
    {
        Bg(c, new SKColor(0xF3, 0xC9, 0x8B));
        SKColor[] bands = [Palette.Orange, new(0xFF, 0xE3, 0xB3), new(0xD9, 0x6C, 0x3A), new(0xFF, 0xE3, 0xB3), Palette.Orange];
        // Top edge and height of each band, matched by index with the colours above. The loop
        // counts colours, so the three arrays must keep the same length.
        float[] ys = [14, 34, 58, 84, 104];
        float[] hs = [12, 10, 16, 8, 14];
        for (int i = 0; i < bands.Length; i++)
        {
            using var p = Fill(bands[i]);
            using var path = new SKPath();
            path.MoveTo(0, ys[i]);
            // The top edge bends 5 up and then 5 down. The lower edge repeats the same bends from
            // right to left, so a band keeps its thickness: the first runs from about 14 to 26.
            path.CubicTo(40, ys[i] - 5, 88, ys[i] + 5, Size, ys[i]);
            path.LineTo(Size, ys[i] + hs[i]);
            path.CubicTo(88, ys[i] + hs[i] + 5, 40, ys[i] + hs[i] - 5, 0, ys[i] + hs[i]);
            path.Close();
            c.DrawPath(path, p);
        }
        using var spot = Fill(Palette.Coral);
        c.DrawOval(new SKRect(72, 66, 100, 80), spot);
        using var spotIn = Fill(Palette.Lighten(Palette.Coral, 0.35f));
        c.DrawOval(new SKRect(79, 70, 93, 76), spotIn);
    }

    static void Moon(SKCanvas c)
    {
        Bg(c, new SKColor(0xCF, 0xD3, 0xDE));
        (float x, float y, float r)[] craters = [(40, 40, 16), (86, 34, 10), (76, 82, 20), (32, 90, 10), (104, 64, 7), (56, 62, 6)];
        using var dark = Fill(new SKColor(0xA6, 0xAC, 0xBE));
        // The 3 px rim straddles the crater's edge, adding 1.5 px outside the radius in the list.
        using var rim = Stroke(new SKColor(0x8C, 0x93, 0xA8), 3);
        foreach (var (x, y, r) in craters)
        {
            c.DrawCircle(x, y, r, dark);
            c.DrawCircle(x, y, r, rim);
        }
    }

    static void OrangeFruit(SKCanvas c)
    {
        Bg(c, Palette.Orange);
        var rng = new Rng(9);
        using var dimple = Fill(Palette.Darken(Palette.Orange, 0.12f));
        // Each dimple takes x, y and radius from the generator in that order, so adding or
        // removing a call changes every later dimple. Those that land in the corners are clipped
        // away.
        for (int i = 0; i < 70; i++)
            c.DrawCircle(rng.Range(0, Size), rng.Range(0, Size), rng.Range(1.5f, 2.5f), dimple);
        using var stem = Fill(new SKColor(0x7A, 0x52, 0x30));
        c.DrawCircle(C, 18, 5, stem);
        using var leaf = Fill(Palette.Mint);
        using var path = new SKPath();
        path.MoveTo(C + 2, 17);
        path.CubicTo(C + 14, 2, C + 34, 6, C + 38, 14);
        // The second curve ends where the first began, which closes the leaf without a Close call.
        path.CubicTo(C + 28, 26, C + 12, 26, C + 2, 17);
        c.DrawPath(path, leaf);
        using var vein = Stroke(Palette.Darken(Palette.Mint, 0.3f), 2);
        c.DrawLine(C + 6, 17, C + 32, 13, vein);
    }

    static void Watermelon(SKCanvas c)
    {
        Bg(c, new SKColor(0x8F, 0xD8, 0x6A));
        using var dark = Fill(new SKColor(0x2F, 0x8A, 0x47));
        for (int i = 0; i < 5; i++)
        {
            // Centre line of a stripe: 6, 35, 64, 93 and 122.
            float x0 = 6 + i * 29;
            using var path = new SKPath();
            path.MoveTo(x0 - 6, -4);
            for (int k = 0; k <= 8; k++)
            {
                float y = -4 + k * 17;
                // Two offsets shape the stripe: a zigzag of 4 px either way, and a pull towards
                // the middle that is zero at mid-height and grows towards the poles. For x0 = 6
                // the pull is 0 at y = 64 but 14.5 px to the right at y = 0, which makes the
                // stripes look wrapped around a melon.
                float x = x0 + (k % 2 == 0 ? -4 : 4) + (x0 - C) * (MathF.Sin(y / Size * MathF.PI) - 1) * 0.25f;
                path.LineTo(x - 6, y);
            }
            for (int k = 8; k >= 0; k--)
            {
                float y = -4 + k * 17;
                // Must match the formula in the loop above. This pass climbs the right side, 12 px
                // from the left one, so a change in one alone would make the width uneven.
                float x = x0 + (k % 2 == 0 ? -4 : 4) + (x0 - C) * (MathF.Sin(y / Size * MathF.PI) - 1) * 0.25f;
                path.LineTo(x + 6, y);
            }
            path.Close();
            c.DrawPath(path, dark);
        }
    }

    static void LemonSlice(SKCanvas c)
    {
        Bg(c, Palette.Sun);
        using var pith = Fill(new SKColor(0xFF, 0xF6, 0xD6));
        // Radius 54.5 leaves a 9 px band of the yellow background as peel.
        c.DrawCircle(C, C, R - 9, pith);
        using var flesh = Fill(new SKColor(0xFF, 0xDE, 0x59));
        for (int i = 0; i < 8; i++)
        {
            using var seg = new SKPath();
            // Each segment takes 37 of its 45 degrees and starts 4 in, so 8 degrees of pith show
            // between neighbours: the first covers 4 to 41, the second starts at 49.
            float a0 = i * 45 + 4, sweep = 37;
            seg.MoveTo(C, C);
            seg.ArcTo(new SKRect(C - 46, C - 46, C + 46, C + 46), a0, sweep, false);
            seg.Close();
            using var pe = SKPathEffect.CreateCorner(6);
            using var p = Fill(flesh.Color);
            p.PathEffect = pe;
            c.DrawPath(seg, p);
        }
        using var middle = Fill(new SKColor(0xFF, 0xF6, 0xD6));
        // Hides the segment tips, which all start from the centre.
        c.DrawCircle(C, C, 6, middle);
    }

    /// <summary>
    /// Shared by the sapphire and the ruby: the colour sets the base for every shade, and the seed
    /// gives each gem its own set of facet shades.
    /// </summary>
    static void Gem(SKCanvas c, SKColor col, uint seed)
    {
        Bg(c, col);
        // Facets: a ring of triangles around a table, each in a slightly different shade.
        var rng = new Rng(seed);
        var table = new SKPoint[8];
        var rim = new SKPoint[8];
        for (int i = 0; i < 8; i++)
        {
            double a = (22.5 + 45 * i) * Math.PI / 180;
            table[i] = new SKPoint(C + (float)(30 * Math.Cos(a)), C + (float)(30 * Math.Sin(a)));
            // Rim points sit half a step on from the table points, so rim[i] lies midway between
            // table[i] and table[i + 1]. At radius 80 the sides of the rim octagon are still about
            // 74 from the centre, beyond the clip, so the facets leave no gap at the ball's edge.
            rim[i] = new SKPoint(C + (float)(80 * Math.Cos(a + Math.PI / 8)), C + (float)(80 * Math.Sin(a + Math.PI / 8)));
        }
        for (int i = 0; i < 8; i++)
        {
            var t0 = table[i];
            var t1 = table[(i + 1) % 8];
            float k = rng.Range(-0.25f, 0.3f);
            // The sign picks the direction and the size picks the strength: 0.2 lightens by 0.2
            // and -0.1 darkens by 0.1.
            using var p = Fill(k > 0 ? Palette.Lighten(col, k) : Palette.Darken(col, -k));
            using var tri = new SKPath();
            tri.AddPoly([t0, t1, rim[i]], true);
            c.DrawPath(tri, p);
            float k2 = rng.Range(-0.3f, 0.15f);
            using var p2 = Fill(k2 > 0 ? Palette.Lighten(col, k2) : Palette.Darken(col, -k2));
            using var tri2 = new SKPath();
            // The index i + 7 modulo 8 is the previous rim point without going negative: for i = 0
            // it is 7. This triangle fills the wedge between two facets of the first kind.
            tri2.AddPoly([t0, rim[i], rim[(i + 7) % 8]], true);
            c.DrawPath(tri2, p2);
        }
        using var top = Fill(Palette.Lighten(col, 0.3f));
        using var tablePath = new SKPath();
        tablePath.AddPoly(table, true);
        c.DrawPath(tablePath, top);
        // Edges come after every facet, otherwise a neighbour's fill would cover half of a line.
        using var edges = Stroke(Palette.Lighten(col, 0.55f).WithAlpha(200), 2);
        c.DrawPath(tablePath, edges);
        for (int i = 0; i < 8; i++)
        {
            c.DrawLine(table[i], rim[i], edges);
            c.DrawLine(table[i], rim[(i + 7) % 8], edges);
        }
        using var glint = Fill(SKColors.White);
        using var star = Star(C - 8, C - 10, 10, 3, 0);
        c.DrawPath(star, glint);
    }

    static void Football(SKCanvas c)
    {
        Bg(c, SKColors.White);
        using var ink = Fill(Palette.Ink);
        using var seam = Stroke(Palette.Ink, 3);
        using var centre = Polygon(C, C, 20, 5, -90, 3);
        c.DrawPath(centre, ink);
        for (int i = 0; i < 5; i++)
        {
            // Outer patches sit at -54 degrees and every 72 after, halfway between the seam
            // directions. Their centres are 60 from the middle, so the clip cuts them off at the
            // ball's edge. The first lands near (99, 15).
            double a = (-90 + 36 + 72 * i) * Math.PI / 180;
            float ex = C + (float)(60 * Math.Cos(a)), ey = C + (float)(60 * Math.Sin(a));
            using var outer = Polygon(ex, ey, 22, 5, (float)(a * 180 / Math.PI), 3);
            c.DrawPath(outer, ink);
            double b = (-90 + 72 * i) * Math.PI / 180;
            // A seam runs from radius 20 to 44 along the corner directions; the first goes
            // straight up from (64, 44) to (64, 20).
            c.DrawLine(C + (float)(20 * Math.Cos(b)), C + (float)(20 * Math.Sin(b)),
                       C + (float)(44 * Math.Cos(b)), C + (float)(44 * Math.Sin(b)), seam);
        }
    }

    static void Basketball(SKCanvas c)
    {
        Bg(c, new SKColor(0xF0, 0x80, 0x3C));
        using var line = Stroke(Palette.Ink, 4);
        c.DrawLine(C, -4, C, Size + 4, line);
        c.DrawLine(-4, C, Size + 4, C, line);
        // Centred outside the picture, so only its right side shows, reaching x = 30. The next
        // oval is its mirror image, reaching x = 98.
        c.DrawOval(new SKRect(-60, 12, 30, 116), line);
        c.DrawOval(new SKRect(98, 12, 188, 116), line);
    }

    static void Eight(SKCanvas c)
    {
        Bg(c, Palette.Ink);
        using var white = Fill(SKColors.White);
        c.DrawCircle(C, C, 30, white);
        using var ink = Fill(Palette.Ink);
        Text(c, "8", C, C, 44, ink);
    }

    static void Panda(SKCanvas c)
    {
        Bg(c, SKColors.White);
        using var ink = Fill(Palette.Ink);
        c.DrawCircle(22, 18, 22, ink);
        c.DrawCircle(106, 18, 22, ink);
        // Each eye patch gets its own Save and Restore, so the second tilt starts from an upright
        // canvas instead of adding to the first.
        c.Save();
        c.RotateDegrees(-25, C - 24, C + 2);
        c.DrawOval(new SKRect(C - 38, C - 12, C - 12, C + 16), ink);
        c.Restore();
        c.Save();
        c.RotateDegrees(25, C + 24, C + 2);
        c.DrawOval(new SKRect(C + 12, C - 12, C + 38, C + 16), ink);
        c.Restore();
        using var white = Fill(SKColors.White);
        c.DrawCircle(C - 22, C, 5, white);
        c.DrawCircle(C + 22, C, 5, white);
        c.DrawOval(new SKRect(C - 9, C + 18, C + 9, C + 30), ink);
        using var mouth = Stroke(Palette.Ink, 3.5f);
        using var path = new SKPath();
        path.MoveTo(C - 10, C + 36);
        path.QuadTo(C - 5, C + 42, C, C + 34);
        path.QuadTo(C + 5, C + 42, C + 10, C + 36);
        c.DrawPath(path, mouth);
    }

    static void Cookie(SKCanvas c)
    {
        Bg(c, new SKColor(0xE2, 0xB0, 0x6E));
        var rng = new Rng(18);
        using var crumb = Fill(new SKColor(0xCB, 0x94, 0x52));
        for (int i = 0; i < 40; i++)
            c.DrawCircle(rng.Range(0, Size), rng.Range(0, Size), rng.Range(1.5f, 3), crumb);
        using var chip = Fill(new SKColor(0x5A, 0x36, 0x22));
        (float x, float y)[] chips = [(36, 30), (78, 24), (100, 58), (56, 60), (28, 76), (84, 92), (52, 104), (20, 50), (108, 86)];
        foreach (var (x, y) in chips)
        {
            // A five-sided shape repeats every 72 degrees, so this range covers every distinct
            // turn. The angles come from the same generator as the crumbs, so changing the number
            // of crumbs also turns the chips.
            using var blob = Polygon(x, y, 8, 5, rng.Range(0, 72), 3);
            c.DrawPath(blob, chip);
        }
    }

    static void Donut(SKCanvas c)
    {
        Bg(c, new SKColor(0xE8, 0xB0, 0x70));
        using var icing = Fill(new SKColor(0xFF, 0x9C, 0xC8));
        using var wave = new SKPath();
        for (int i = 0; i <= 24; i++)
        {
            double a = i * Math.PI * 2 / 24;
            // Points alternate between radius 58 and 52 every 15 degrees, giving twelve bumps that
            // the corner effect below rounds off. Point 24 falls on point 0 again, so the outline
            // meets itself.
            float r = 54 + (i % 2 == 0 ? 4 : -2);
            var pt = new SKPoint(C + (float)(r * Math.Cos(a)), C + (float)(r * Math.Sin(a)));
            if (i == 0) wave.MoveTo(pt); else wave.LineTo(pt);
        }
        wave.Close();
        using var pe = SKPathEffect.CreateCorner(8);
        icing.PathEffect = pe;
        c.DrawPath(wave, icing);
        using var hole = Fill(new SKColor(0xC6, 0x86, 0x4A));
        // The hole is painted over the icing, not cut out, so the ball stays opaque there.
        c.DrawCircle(C, C, 16, hole);
        using var holeIn = Fill(new SKColor(0xA0, 0x66, 0x34));
        c.DrawCircle(C + 2, C + 2, 11, holeIn);
        var rng = new Rng(19);
        SKColor[] sprinkles = [Palette.Sky, Palette.Sun, Palette.Mint, SKColors.White, Palette.Grape];
        for (int i = 0; i < 26; i++)
        {
            double a = rng.Range(0, MathF.PI * 2);
            // Starting at 24 keeps a sprinkle, which reaches 4 px either side of its middle, clear
            // of the hole's radius of 16.
            float r = rng.Range(24, 50);
            float x = C + (float)(r * Math.Cos(a)), y = C + (float)(r * Math.Sin(a));
            float ang = rng.Range(0, 180);
            using var p = Stroke(sprinkles[i % sprinkles.Length], 4);
            c.Save();
            c.RotateDegrees(ang, x, y);
            c.DrawLine(x - 4, y, x + 4, y, p);
            c.Restore();
        }
    }

    static void Galaxy(SKCanvas c)
    {
        Bg(c, new SKColor(0x2B, 0x1F, 0x5C));
        using var swirl = Stroke(new SKColor(0x8C, 0x5C, 0xF0, 150), 14);
        using var swirl2 = Stroke(new SKColor(0xFF, 0x6F, 0xB0, 120), 8);
        using var path = new SKPath();
        for (int i = 0; i <= 60; i++)
        {
            double t = i / 60.0 * Math.PI * 3;
            // The spiral makes one and a half turns while its radius grows from 6 to about 72,
            // with its height squeezed to 0.8. It therefore ends past the left edge, where the
            // clip cuts it. Point 20 is half a turn in, at radius 28.
            float r = (float)(6 + t * 7);
            var pt = new SKPoint(C + (float)(r * Math.Cos(t)), C + (float)(r * Math.Sin(t) * 0.8));
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        c.DrawPath(path, swirl);
        c.DrawPath(path, swirl2);
        var rng = new Rng(20);
        using var starP = Fill(SKColors.White);
        for (int i = 0; i < 14; i++)
        {
            using var s = Star(rng.Range(8, 120), rng.Range(8, 120), rng.Range(3, 6), 1.5f);
            c.DrawPath(s, starP);
        }
        using var core = Fill(new SKColor(0xFF, 0xF3, 0xC4));
        c.DrawCircle(C, C, 6, core);
    }

    static void Rainbow(SKCanvas c)
    {
        Bg(c, SKColors.White);
        SKColor[] cols = [Palette.Coral, Palette.Orange, Palette.Sun, Palette.Mint, Palette.Sky, Palette.Grape];
        float w = Size * 1.5f / cols.Length;
        c.Save();
        c.RotateDegrees(30, C, C);
        for (int i = 0; i < cols.Length; i++)
        {
            using var p = Fill(cols[i]);
            // Bands are 32 apart but drawn 33 wide, so the next one overlaps by a pixel and no
            // white shows through the tilted, softened joint.
            c.DrawRect(-Size * 0.25f + i * w, -40, w + 1, Size + 80, p);
        }
        c.Restore();
    }
}
