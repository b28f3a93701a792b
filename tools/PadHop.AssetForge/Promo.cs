/*
 * Draws three square promotion pictures and saves them as PNG files. WriteAll is the entry point:
 * it enumerates All, which draws one scene at a time, and disposes each bitmap once it is saved. A
 * scene paints from back to front, beginning with Gradient to cover the canvas and ending with
 * Title, so the title band lies over whatever reaches the bottom. Helpers such as Lantern, Hill,
 * Cloud and Flower take a position and a size or colour, and random details come from fixed seeds,
 * so a scene comes out the same on each run.
 */
using SkiaSharp;
using static PadHop.AssetForge.Art;

namespace PadHop.AssetForge;

/// <summary>
/// The pictures of the cross-promotion catalogue: one square key art per sister game of the same
/// (made-up) studio, written to content/promo/promo1.png … promo3.png, which the shipped catalogue
/// of content/remote-config.json names. The important part of each sits in the middle, so a tile
/// that crops the picture keeps it.
/// </summary>
public static class Promo
{
    /// <summary>
    /// The scenes use many fixed coordinates laid out for 600, such as the 610 where the bunting
    /// ends, so changing this number alone would not rescale them.
    /// </summary>
    public const int Size = 600;

    /// <summary>The pictures as (file name without extension, bitmap).</summary>
    public static IEnumerable<(string Name, SKBitmap Bitmap)> All()
    {
        // Bitmaps are drawn only as the caller steps through, and the caller owns them. The name
        // becomes the file name, so it has to agree with the catalogue.
        yield return ("promo1", Draw(Size, Size, LanternLift));
        yield return ("promo2", Draw(Size, Size, PebbleParade));
        yield return ("promo3", Draw(Size, Size, GlideGarden));
    }

    /// <summary>Writes every picture to <paramref name="contentDir"/>/promo.</summary>
    public static void WriteAll(string contentDir)
    {
        string dir = Path.Combine(contentDir, "promo");
        Directory.CreateDirectory(dir);
        foreach (var (name, bitmap) in All())
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), EncodePng(bitmap));
            // Freed inside the loop, so just one 600 × 600 bitmap is held at a time.
            bitmap.Dispose();
        }
        Console.WriteLine($"promo     {Path.GetRelativePath(contentDir, dir)}/ (3 pictures)");
    }

    static void Gradient(SKCanvas c, SKColor top, SKColor bottom)
    {
        // Both points have x = 0, which makes the blend purely vertical. The rectangle is opaque
        // and covers the canvas when its colours are, so anything drawn before it would be lost.
        using var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size), [top, bottom], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, Size, Size, p);
    }

    /// <summary>The game's name in white with a thick ink outline, centred at the bottom.</summary>
    static void Title(SKCanvas c, string text, SKColor accent)
    {
        // A radius of 50 is half the height of 100, which rounds the ends fully. The band takes up
        // y = 470 to 570, so a scene should keep its important parts above 470.
        using var band = RoundRect(40, 470, Size - 80, 100, 50);
        Shadow(c, band, dy: 6, blur: 5, alpha: 80);
        Body(c, band, accent, lip: 10, band: 7, outline: 3);
        using var path = TextPath(text, Size / 2f, 515, 64);
        using var outline = Stroke(Palette.Ink, 12);
        // The stroke goes first, and the white fill then covers its inner half, leaving 6 of the
        // 12 px outside the letters. The other way round, the ink would eat into them.
        c.DrawPath(path, outline);
        using var white = Fill(SKColors.White);
        c.DrawPath(path, white);
    }

    static void Twinkles(SKCanvas c, uint seed, SKColor color, int count, float maxY)
    {
        // A fixed seed gives the same sky on each run. Four numbers are drawn per twinkle in the
        // order x, y, size, opacity, so adding or moving a draw changes all the later ones.
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(10, Size - 10), y = rng.Range(10, maxY), r = rng.Range(1.5f, 4.5f);
            using var p = Fill(color.WithAlpha((byte)rng.Range(90, 230)));
            // One twinkle in four is a star and the rest are dots: a count of 60 gives 15 stars.
            // Stars reach 2.6 times the dot radius, since their thin points look smaller.
            if (i % 4 == 0)
            {
                using var star = Star(x, y, r * 2.6f, r * 1.1f, 1);
                c.DrawPath(star, p);
            }
            else c.DrawCircle(x, y, r, p);
        }
    }

    // ---------------------------------------------------------------- Lantern Lift

    static void LanternLift(SKCanvas c)
    {
        Gradient(c, new SKColor(0x2A, 0x24, 0x5C), Palette.Grape);
        Twinkles(c, 71, Palette.Cream, 60, 460);
        // The crescent is a disc of radius 46 minus one of radius 40 shifted 22 right and 14 up.
        // The shift is about 26, and 26 + 40 is more than 46, so the bite breaks through the edge
        // and leaves an open sickle.
        using (var disc = Circle(480, 110, 46))
        using (var bite = Circle(502, 96, 40))
        using (var crescent = disc.Op(bite, SKPathOp.Difference))
        using (var moon = Fill(Palette.Cream.WithAlpha(235)))
            c.DrawPath(crescent, moon);

        // Rooftops far below.
        using (var roofs = Fill(new SKColor(0x22, 0x1E, 0x48)))
        {
            // The outline starts and ends at the bottom corners. In between, even points lie at y
            // = 470 and odd ones at 430, so the uneven x values give peaks of different widths.
            using var path = new SKPath();
            path.MoveTo(0, Size);
            float[] xs = [0, 70, 110, 180, 230, 300, 350, 420, 470, 540, 600];
            for (int i = 0; i < xs.Length; i++) path.LineTo(xs[i], i % 2 == 0 ? 470 : 430);
            path.LineTo(Size, Size);
            path.Close();
            c.DrawPath(path, roofs);
        }

        Lantern(c, 160, 300, 0.75f, Palette.Coral);
        Lantern(c, 440, 250, 0.85f, Palette.Orange);
        // The largest lantern comes last so that it stands in front. Its basket starts at 190 + 88
        // × 1.2 = 295.6, and the ball below is placed by hand at (300, 318) to overlap it, so the
        // two must be moved together.
        Lantern(c, 300, 190, 1.2f, Palette.Sun);
        // The hero: a ball riding the big lantern's basket.
        using var ball = Circle(300, 318, 30);
        Shadow(c, ball, 4, 4, 90);
        Body(c, ball, Palette.Pink, lip: 6, band: 5, outline: 3);
        using (var eye = Fill(Palette.Ink))
        {
            c.DrawCircle(291, 310, 4.5f, eye);
            c.DrawCircle(309, 310, 4.5f, eye);
        }
        Title(c, "Lantern Lift", Palette.Orange);
    }

    /// <summary>
    /// Offsets and line widths are multiplied by s, so a lantern keeps its proportions at any size;
    /// cx and cy mark the middle of its glow, not of the whole figure with its basket.
    /// </summary>
    static void Lantern(SKCanvas c, float cx, float cy, float s, SKColor col)
    {
        using (var glow = Fill(col.WithAlpha(90)))
        {
            // The blur grows with the lantern too; with a fixed blur, small lanterns would look
            // hazier than large ones. The glow is painted first so that it only shows around the
            // body.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30 * s);
            c.DrawCircle(cx, cy, 80 * s, glow);
        }
        using var body = RoundRect(cx - 48 * s, cy - 62 * s, 96 * s, 118 * s, 40 * s);
        Body(c, body, col, lip: 8 * s, band: 6 * s, outline: 3 * s);
        using (var ribs = Stroke(Palette.Darken(col, 0.3f), 3 * s))
        {
            c.DrawLine(cx - 16 * s, cy - 58 * s, cx - 16 * s, cy + 52 * s, ribs);
            c.DrawLine(cx + 16 * s, cy - 58 * s, cx + 16 * s, cy + 52 * s, ribs);
        }
        using (var light = Fill(Palette.Cream.WithAlpha(200))) c.DrawOval(cx, cy - 6 * s, 14 * s, 24 * s, light);
        using var basket = RoundRect(cx - 22 * s, cy + 88 * s, 44 * s, 20 * s, 6 * s);
        using (var rope = Stroke(Palette.Cream.WithAlpha(180), 2.5f * s))
        {
            // The ropes start at 48, still on the body that ends at 56, and run to 90, just past
            // the basket's top at 88. The basket is drawn after them and hides their lower ends.
            c.DrawLine(cx - 28 * s, cy + 48 * s, cx - 20 * s, cy + 90 * s, rope);
            c.DrawLine(cx + 28 * s, cy + 48 * s, cx + 20 * s, cy + 90 * s, rope);
        }
        Body(c, basket, Palette.Wood, lip: 4 * s, band: 3 * s, outline: 2 * s);
    }

    // ---------------------------------------------------------------- Pebble Parade

    static void PebbleParade(SKCanvas c)
    {
        Gradient(c, new SKColor(0xFF, 0xE9, 0xB8), Palette.BgSand);
        using (var sun = Fill(Palette.Sun)) c.DrawCircle(470, 110, 60, sun);
        using (var rays = Stroke(Palette.Sun.WithAlpha(150), 8))
            for (int i = 0; i < 10; i++)
            {
                // Ten rays, 36° apart, run from 80 to 100 px from the sun's centre. The sun's
                // radius is 60, so a gap remains between disc and rays.
                double a = i * Math.PI / 5;
                c.DrawLine(470 + (float)(80 * Math.Cos(a)), 110 + (float)(80 * Math.Sin(a)),
                           470 + (float)(100 * Math.Cos(a)), 110 + (float)(100 * Math.Sin(a)), rays);
            }
        // The paler hill is painted first and starts higher, so it shows behind the stronger green
        // one and reads as farther away.
        Hill(c, 360, 300, Palette.Lighten(Palette.Mint, 0.35f));
        Hill(c, 400, 340, Palette.Mint);

        // Bunting over the parade.
        using (var line = Stroke(Palette.Ink.WithAlpha(160), 3))
        {
            using var rope = new SKPath();
            // The rope begins and ends 10 px outside the picture, so its ends are not seen.
            rope.MoveTo(-10, 150);
            rope.QuadTo(300, 230, 610, 150);
            c.DrawPath(rope, line);
        }
        SKColor[] flags = [Palette.Coral, Palette.Sky, Palette.Sun, Palette.Pink, Palette.Grape, Palette.Mint];
        for (int i = 0; i < 9; i++)
        {
            // The half step centres nine flags in nine equal parts of the rope, so none hangs at
            // its very end.
            float t = (i + 0.5f) / 9f;
            float x = -10 + 620 * t;
            // The same quadratic curve as the rope, worked out by hand: at t = 0.5 it gives x =
            // 300 and y = 37.5 + 115 + 37.5 = 190. The formula for x is linear only because the
            // middle control point is halfway between the ends. Change the rope's points and these
            // numbers together.
            float y = (1 - t) * (1 - t) * 150 + 2 * (1 - t) * t * 230 + t * t * 150;
            using var flag = Rounded([new SKPoint(x - 18, y), new SKPoint(x + 18, y), new SKPoint(x, y + 34)], 3);
            using var p = Fill(flags[i % flags.Length]);
            c.DrawPath(flag, p);
        }

        // The parade: pebbles of every size marching left to right.
        (float X, float R, SKColor Col)[] pebbles =
        [
            (90, 42, Palette.Slate), (190, 54, Palette.BgRose), (318, 70, Palette.Sky), (438, 50, Palette.Mist), (528, 38, Palette.Orange),
        ];
        foreach (var (x, r, col) in pebbles)
        {
            // Sets the pebbles on one ground line whatever their size: the bottom is y + 0.85r =
            // 445 + 0.05r, so radius 70 ends at 448.5 and radius 38 at 446.9.
            float y = 445 - r * 0.8f;
            using var stone = new SKPath();
            stone.AddOval(new SKRect(x - r * 1.15f, y - r * 0.85f, x + r * 1.15f, y + r * 0.85f));
            Shadow(c, stone, 6, 4, 70);
            Body(c, stone, col, lip: r * 0.16f, band: r * 0.12f, outline: 3);
            using var eye = Fill(Palette.Ink);
            // Both eyes lie right of the centre, at 0.15r and 0.55r, which makes the pebble look
            // to the right. The smile's rectangle is centred between them at 0.35r.
            c.DrawCircle(x + r * 0.15f, y - r * 0.2f, r * 0.11f, eye);
            c.DrawCircle(x + r * 0.55f, y - r * 0.2f, r * 0.11f, eye);
            // The line thins with the pebble but not below 2.5 px, a limit that takes effect for
            // radii under about 36.
            using var smile = Stroke(Palette.Ink, MathF.Max(2.5f, r * 0.07f));
            // Angles run clockwise from the right, so 20° to 160° passes through the bottom of the
            // oval and curves upwards at its ends.
            c.DrawArc(new SKRect(x + r * 0.1f, y - r * 0.15f, x + r * 0.6f, y + r * 0.3f), 20, 140, false, smile);
        }
        Title(c, "Pebble Parade", Palette.Coral);
    }

    /// <summary>
    /// The shape is closed along the bottom edge, so it fills everything below the ridge. The ridge
    /// starts at top + 40 on the left and ends at top on the right; width only places the two
    /// control points and does not limit the hill's extent.
    /// </summary>
    static void Hill(SKCanvas c, float top, float width, SKColor col)
    {
        using var p = Fill(col);
        using var path = new SKPath();
        path.MoveTo(0, Size);
        path.LineTo(0, top + 40);
        path.CubicTo(width * 0.5f, top - 50, width, top + 60, Size, top);
        path.LineTo(Size, Size);
        path.Close();
        c.DrawPath(path, p);
    }

    // ---------------------------------------------------------------- Glide Garden

    static void GlideGarden(SKCanvas c)
    {
        Gradient(c, new SKColor(0x9F, 0xDC, 0xF7), Palette.BgTeal);
        Cloud(c, 120, 110, 1.0f);
        Cloud(c, 470, 70, 0.7f);
        Cloud(c, 520, 250, 0.55f);
        Hill(c, 380, 360, Palette.Lighten(Palette.Mint, 0.2f));

        // Seeded so that the flower bed repeats exactly. Each flower draws x, y and then radius,
        // and that order is part of the result.
        var rng = new Rng(83);
        SKColor[] petals = [Palette.Pink, Palette.Sun, Palette.Coral, Palette.Grape, Palette.Cream];
        for (int i = 0; i < 11; i++)
        {
            float x = 30 + i * 54 + rng.Range(-10, 10);
            float y = 410 + rng.Range(0, 50);
            // The stem comes before the flower, whose head then covers its upper end. It reaches
            // down to between y = 470 and 520, where the title band later covers it for x between
            // 40 and 560.
            using (var stem = Stroke(Palette.Darken(Palette.Mint, 0.3f), 5)) c.DrawLine(x, y, x, y + 60, stem);
            Flower(c, x, y, rng.Range(16, 24), petals[i % petals.Length]);
        }

        // The paper glider and its dotted flight path.
        using (var dots = Fill(SKColors.White.WithAlpha(210)))
            for (int i = 0; i < 8; i++)
            {
                // Dividing by 8 with i up to 7 stops the path at 7/8, at x of about 179, short of
                // the glider's tail at 200. The sine adds an arch to the steady climb: t = 0 is
                // (30, 350) and t = 0.5 is (115, 230).
                float t = i / 8f;
                c.DrawCircle(30 + t * 170, 350 - MathF.Sin(t * MathF.PI) * 80 - t * 80, 5.5f, dots);
            }
        // The three facets share nose and fold, so they meet along one crease; moving either point
        // reshapes them all.
        SKPoint nose = new(470, 170), tail = new(200, 150), fold = new(305, 228), wingTip = new(245, 330), keel = new(300, 268);
        using var upper = Rounded([nose, tail, fold], 5);
        using var lower = Rounded([nose, fold, wingTip], 5);
        using var under = Rounded([nose, fold, keel], 4);
        using (var outline = new SKPath())
        {
            // The two wings are merged into one shape so that they cast a single shadow; two
            // separate ones would darken where they overlap. Simplify returns null when it fails,
            // and a copy of the unmerged path is used then.
            outline.AddPath(upper);
            outline.AddPath(lower);
            using var shape = outline.Simplify() ?? new SKPath(outline);
            Shadow(c, shape, 14, 10, 70);
        }
        // Painted from the far side to the near: the underside is flat and darker, without lip or
        // band, and the upper wing comes last so that its edge stays whole along the crease.
        Body(c, under, Palette.Darken(Palette.Sky, 0.15f), lip: 0, band: 0, outline: 2.5f);
        Body(c, lower, Palette.Sky, lip: 5, band: 0, outline: 3);
        Body(c, upper, Palette.Cream, lip: 5, band: 0, outline: 3);
        Title(c, "Glide Garden", Palette.Mint);
    }

    static void Cloud(SKCanvas c, float cx, float cy, float s)
    {
        // Three circles and a rounded bar go into one path, so the translucent white is laid down
        // once; separate shapes would show brighter overlaps. The outer circles and the bar all
        // end at cy + 44s, which gives the cloud a level base.
        using var cloud = new SKPath();
        cloud.AddCircle(cx - 50 * s, cy + 10 * s, 34 * s);
        cloud.AddCircle(cx, cy - 8 * s, 48 * s);
        cloud.AddCircle(cx + 52 * s, cy + 8 * s, 36 * s);
        cloud.AddRoundRect(new SKRect(cx - 84 * s, cy + 8 * s, cx + 88 * s, cy + 44 * s), 18 * s, 18 * s);
        using var simple = cloud.Simplify() ?? new SKPath(cloud);
        using var p = Fill(SKColors.White.WithAlpha(235));
        c.DrawPath(simple, p);
    }

    static void Flower(SKCanvas c, float x, float y, float r, SKColor col)
    {
        for (int k = 0; k < 5; k++)
        {
            // Five petals stand 72° apart, and the −90° start puts the first one at the top. Their
            // centres lie at 0.8r with a radius of 0.62r, so a flower reaches 1.42r, about 34 px
            // for r = 24.
            double a = k * 2 * Math.PI / 5 - Math.PI / 2;
            using var petal = Circle(x + (float)(r * 0.8 * Math.Cos(a)), y + (float)(r * 0.8 * Math.Sin(a)), r * 0.62f);
            Body(c, petal, col, lip: 2, band: 0, outline: 1.5f);
        }
        // Yellow petals get an orange heart, as a yellow one would vanish against them. Its radius
        // of 0.42r covers the gap of 0.18r that the petals leave in the middle.
        using var heart = Fill(col == Palette.Sun ? Palette.Orange : Palette.Sun);
        c.DrawCircle(x, y, r * 0.42f, heart);
    }
}
