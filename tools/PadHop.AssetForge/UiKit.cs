/*
 * Paints the interface pictures as vector shapes with Skia and hands them out as named sprites.
 * All walks the kit: for each entry Draw runs one private painter on a canvas of the given size,
 * and U adds the output path, a usage note and, for stretchable pictures, the 9-slice border.
 * Painters layer from back to front, a shape's Shadow before the shape itself, because later
 * drawing covers earlier. Their pixel coordinates depend on the canvas size and border given in
 * All, so change these together. SlicesJson turns the borders into text.
 */
using System.Text;
using SkiaSharp;
using static PadHop.AssetForge.Art;

namespace PadHop.AssetForge;

/// <summary>
/// The interface kit: 9-slice panels and buttons (their soft shadows are inside the picture, in
/// the bottom border), the popup frame, ribbon, coin, gift box and lid, shop cell, marks, the
/// white star and countdown ring to tint, the toast background, test adverts and the logo.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// A null slice marks a picture that SlicesJson leaves out. The name doubles as file name and
    /// JSON key, so it must be unique and need no JSON escaping.
    /// </summary>
    static Sprite U(string name, SKBitmap bmp, string use, Slice? slice = null) =>
        new("UI", name, $"Resources/UI/{name}.png", bmp, use, slice);

    /// <summary>
    /// A lazy iterator: each bitmap is drawn when the caller reaches it, so enumerating twice
    /// paints the kit twice. The bitmaps are not disposed here; they pass to the caller inside the
    /// sprites.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return U("panel", Draw(128, 128, Panel), "9-slice panel (cream)", new Slice(36, 32, 36, 40));
        // The border must hold the corners whole, or stretching would bend them. Button's body
        // starts at x = 5 with radius 30, so its curve ends at 35, inside the 40 px border; 112 px
        // in the middle are left to stretch.
        yield return U("button_primary", Draw(192, 96, c => Button(c, Palette.Mint)), "9-slice button", new Slice(40, 34, 40, 46));
        yield return U("button_secondary", Draw(192, 96, c => Button(c, Palette.Sky)), "9-slice button", new Slice(40, 34, 40, 46));
        yield return U("button_danger", Draw(192, 96, c => Button(c, Palette.Coral)), "9-slice button", new Slice(40, 34, 40, 46));
        yield return U("button_disabled", Draw(192, 96, c => Button(c, Palette.Mist)), "9-slice button", new Slice(40, 34, 40, 46));
        yield return U("popup_frame", Draw(256, 256, PopupFrame), "9-slice popup frame", new Slice(72, 72, 72, 80));
        yield return U("ribbon", Draw(512, 128, Ribbon), "title ribbon, stretch the middle horizontally", new Slice(120, 0, 120, 0));
        yield return U("coin", Draw(96, 96, Coin), "coin icon");
        yield return U("gift_box", Draw(240, 200, GiftBox), "gift popup box without its lid (body 212 × 178 at 14, 10)");
        yield return U("gift_lid", Draw(264, 104, GiftLid), "gift popup lid: put its top-left at (-12, -62) in box pixels, the lid then covers the top 24 px of the box");
        yield return U("shop_cell", Draw(160, 160, ShopCell), "9-slice shop cell background (white: tint or fade)", new Slice(40, 36, 40, 44));
        yield return U("selection_mark", Draw(64, 64, SelectionMark), "selected ball mark");
        yield return U("lock", Draw(96, 96, Lock), "locked mark");
        yield return U("star", Draw(128, 128, StarWhite), "white star: tint unlit (0.5, 0.5, 0.5) or lit (1, 0.92, 0.016)");
        yield return U("countdown_ring", Draw(128, 128, CountdownRing), "white ring for a radial fill from the top, clockwise");
        yield return U("toast_bg", Draw(256, 96, ToastBg), "9-slice toast background", new Slice(48, 44, 48, 48));
        yield return U("ad_creative_1", Draw(540, 960, AdCreativePortrait), "test advert creative, portrait 9:16");
        yield return U("ad_creative_2", Draw(960, 540, AdCreativeLandscape), "test advert creative, landscape 16:9");
        yield return U("ad_banner", Draw(640, 100, AdBanner), "test banner advert, 6.4:1");
        yield return U("logo", Draw(640, 240, Logo), "the PadHop logo");
    }

    /// <summary>slices.json: every 9-slice sprite's name → its border in pixels.</summary>
    public static string SlicesJson(IEnumerable<Sprite> sprites)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        // Copied to a list so the input is run through once and the last entry is known, as JSON
        // allows no comma after it. With no sliced sprites the result is an empty object.
        var sliced = sprites.Where(s => s.Slices is not null).ToList();
        for (int i = 0; i < sliced.Count; i++)
        {
            var s = sliced[i].Slices!.Value;
            sb.Append($"  \"{sliced[i].Name}\": {{ \"left\": {s.Left}, \"top\": {s.Top}, \"right\": {s.Right}, \"bottom\": {s.Bottom} }}");
            sb.Append(i + 1 < sliced.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    static void Panel(SKCanvas c)
    {
        using var body = RoundRect(6, 4, 116, 114, 28);
        Shadow(c, body, dy: 5, blur: 4, alpha: 60);
        Body(c, body, Palette.Cream, lip: 8, band: 0, outline: 0);
        // Body is asked for no outline, and this 3 px line takes its place. Insetting the
        // rectangle and radius by 1.5 px, half the stroke, puts the line's outer edge on the
        // body's edge: 6 becomes 7.5 and 28 becomes 26.5.
        using var line = Stroke(Palette.Darken(Palette.Cream, 0.3f), 3);
        c.DrawRoundRect(new SKRect(7.5f, 5.5f, 120.5f, 116.5f), 26.5f, 26.5f, line);
    }

    static void Button(SKCanvas c, SKColor col)
    {
        using var body = RoundRect(5, 3, 182, 84, 30);
        Shadow(c, body, dy: 5, blur: 3.5f, alpha: 70);
        Body(c, body, col, lip: 10, band: 7, outline: 3);
        // Gloss: a soft pill high in the button, inside the top border.
        using var gloss = Fill(SKColors.White.WithAlpha(70));
        // The pill's round ends lie in the 40 px side borders, so a wider button stretches only
        // its straight part.
        c.DrawRoundRect(new SKRect(26, 13, 166, 25), 6, 6, gloss);
    }

    static void PopupFrame(SKCanvas c)
    {
        using var outer = RoundRect(8, 6, 240, 236, 48);
        Shadow(c, outer, dy: 7, blur: 6, alpha: 70);
        Body(c, outer, Palette.Grape, lip: 10, band: 6, outline: 3);
        using var inner = RoundRect(24, 22, 208, 196, 34);
        using var innerShade = Fill(Palette.Darken(Palette.Grape, 0.3f));
        // A darker copy of the page, 3 px higher and drawn first, shows only as a thin rim above
        // the cream, so the page looks sunk into the frame. Drawn after the cream, it would hide
        // it.
        using var innerShadePath = Offset(inner, 0, -3);
        c.DrawPath(innerShadePath, innerShade);
        using var cream = Fill(Palette.Cream);
        c.DrawPath(inner, cream);
    }

    static void Ribbon(SKCanvas c)
    {
        var col = Palette.Coral;
        var back = Palette.Darken(col, 0.3f);
        // Tails behind the band, each with a V notch.
        foreach (var left in new[] { true, false })
        {
            // x1 lies 24 px inside the band's end, at 60 or 452, so the band drawn later hides the
            // tail's straight edge. The notch point sits between x0 and x1, which cuts the V.
            float x0 = left ? 4 : 508, x1 = left ? 84 : 428, notch = left ? 28 : 480;
            using var tail = Rounded([new(x1, 40), new(x0, 40), new(notch, 74), new(x0, 108), new(x1, 108)], 4);
            Shadow(c, tail, 4, 3, 60);
            using var p = Fill(back);
            c.DrawPath(tail, p);
        }
        // The folds that tuck the band behind.
        using var fold = Fill(Palette.Darken(col, 0.5f));
        c.DrawPath(Rounded([new(60, 92), new(84, 92), new(84, 108)], 1), fold);
        c.DrawPath(Rounded([new(452, 92), new(428, 92), new(428, 108)], 1), fold);
        using var band = RoundRect(60, 14, 392, 78, 12);
        Shadow(c, band, 4, 3, 60);
        Body(c, band, col, lip: 8, band: 6, outline: 3);
        // Butt caps keep the dashes at 10 px and the gaps at 7; round or square caps would add
        // 1.25 px at both ends of each dash.
        using var stitch = Stroke(SKColors.White.WithAlpha(150), 2.5f, SKStrokeCap.Butt);
        using var dash = SKPathEffect.CreateDash([10, 7], 0);
        stitch.PathEffect = dash;
        c.DrawLine(72, 24, 440, 24, stitch);
        c.DrawLine(72, 74, 440, 74, stitch);
    }

    /// <summary>
    /// Every measure is a share of r, so the coin keeps its proportions at all sizes. Rim and star
    /// sit 0.05 r above the centre, 2.1 px at r = 42. It draws no shadow, so Coin adds one first.
    /// </summary>
    public static void CoinShape(SKCanvas c, float cx, float cy, float r)
    {
        using var outer = Circle(cx, cy, r);
        Body(c, outer, Palette.Sun, lip: r * 0.12f, band: r * 0.08f, outline: r * 0.06f);
        using var rim = Stroke(Palette.Darken(Palette.Sun, 0.2f), r * 0.07f);
        c.DrawCircle(cx, cy - r * 0.05f, r * 0.7f, rim);
        using var star = Star(cx, cy - r * 0.05f, r * 0.46f, r * 0.2f, r * 0.06f);
        using var emboss = Fill(Palette.Lighten(Palette.Sun, 0.45f));
        using var embossLine = Stroke(Palette.Darken(Palette.Sun, 0.25f), r * 0.05f);
        c.DrawPath(star, emboss);
        c.DrawPath(star, embossLine);
    }

    static void Coin(SKCanvas c)
    {
        using var disc = Circle(48, 46, 42);
        Shadow(c, disc, 3, 2.5f, 60);
        CoinShape(c, 48, 46, 42);
    }

    static void GiftBox(SKCanvas c)
    {
        using var box = RoundRect(14, 10, 212, 178, 18);
        Shadow(c, box, 6, 5, 70);
        Body(c, box, Palette.Pink, lip: 14, band: 0, outline: 4);
        using var ribbon = RoundRect(100, 10, 40, 178, 4);
        Body(c, ribbon, Palette.Sun, lip: 14, band: 0, outline: 3);
        // Drawn last so it crosses the ribbon too. It spans y 10 to 24, while the lid, placed as
        // All notes, reaches down to 44 + 52 - 62 = 34, so this dark strip shows only when the lid
        // is lifted.
        using var shade = Fill(Palette.Darken(Palette.Pink, 0.3f).WithAlpha(140));
        c.DrawRect(18, 10, 204, 14, shade);
    }

    static void GiftLid(SKCanvas c)
    {
        // At the x offset of -12 noted in All, the lid spans -6 to 246 over a box from 14 to 226,
        // an overhang of 20 px each side, and both ribbons centre on x = 120.
        using var lid = RoundRect(6, 44, 252, 52, 14);
        Shadow(c, lid, 4, 4, 60);
        Body(c, lid, Palette.Pink, lip: 9, band: 7, outline: 4);
        using var ribbon = RoundRect(108, 44, 48, 52, 4);
        Body(c, ribbon, Palette.Sun, lip: 9, band: 7, outline: 3);
        var line = Palette.Darken(Palette.Sun, 0.42f);
        // side mirrors one set of curve points about x = 132, the lid's middle, so both halves of
        // the bow stay equal. Each loop starts and ends at y = 44, the lid's top edge.
        foreach (var side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(132, 44);
            loop.CubicTo(132 + side * 30, 0, 132 + side * 92, 8, 132 + side * 64, 44);
            loop.Close();
            Body(c, loop, Palette.Sun, lip: 5, band: 4, outline: 3);
            using var inside = Stroke(line, 3);
            using var inner = new SKPath();
            inner.MoveTo(132 + side * 10, 38);
            inner.QuadTo(132 + side * 36, 18, 132 + side * 50, 36);
            c.DrawPath(inner, inside);
        }
        // Comes after the loops to cover the point where they meet.
        using var knot = RoundRect(118, 30, 28, 22, 8);
        Body(c, knot, Palette.Sun, lip: 4, band: 3, outline: 3);
    }

    static void ShopCell(SKCanvas c)
    {
        using var body = RoundRect(6, 4, 148, 144, 26);
        Shadow(c, body, 5, 4, 55);
        Body(c, body, SKColors.White, lip: 8, band: 0, outline: 0);
        // The same half-stroke inset as in Panel: radius 26 becomes 24.5. With a white body, a
        // multiplying tint comes out as its own colour, while this grey line stays darker.
        using var line = Stroke(new SKColor(0xD8, 0xDB, 0xE6), 3);
        c.DrawRoundRect(new SKRect(7.5f, 5.5f, 152.5f, 146.5f), 24.5f, 24.5f, line);
    }

    static void SelectionMark(SKCanvas c)
    {
        using var disc = Circle(32, 31, 27);
        Shadow(c, disc, 2.5f, 2, 70);
        Body(c, disc, Palette.Mint, lip: 4, band: 3, outline: 2.5f);
        using var tick = Stroke(SKColors.White, 7);
        using var path = new SKPath();
        path.MoveTo(19, 30);
        path.LineTo(28, 39);
        path.LineTo(45, 21);
        c.DrawPath(path, tick);
    }

    static void Lock(SKCanvas c)
    {
        using var shackle = Stroke(Palette.Mist, 11);
        using var shackleLine = Stroke(Palette.Darken(Palette.Mist, 0.4f), 16);
        using var arch = new SKPath();
        arch.MoveTo(28, 46);
        arch.LineTo(28, 32);
        // Starts at the left and sweeps 180 degrees clockwise over the top, from (28, 32) to (68,
        // 32), so it joins both legs without a step.
        arch.ArcTo(new SKRect(28, 12, 68, 52), 180, 180, false);
        arch.LineTo(68, 46);
        // The same path stroked twice, 16 px dark and then 11 px light, leaves a dark edge of 2.5
        // px on both sides. The legs run down to 46, past the body's top at 42, so the body drawn
        // later covers their ends.
        c.DrawPath(arch, shackleLine);
        c.DrawPath(arch, shackle);
        using var body = RoundRect(14, 42, 68, 48, 12);
        Shadow(c, body, 3, 2.5f, 70);
        Body(c, body, Palette.Sun, lip: 6, band: 4, outline: 3);
        using var hole = Fill(Palette.Ink);
        c.DrawCircle(48, 60, 7, hole);
        c.DrawRoundRect(new SKRect(45, 62, 51, 76), 3, 3, hole);
    }

    static void StarWhite(SKCanvas c)
    {
        // No shadow or outline, as a tint would colour those as well.
        using var star = Star(64, 68, 62, 27, 9);
        using var p = Fill(SKColors.White);
        c.DrawPath(star, p);
    }

    static void CountdownRing(SKCanvas c)
    {
        // Radius 55 with a 14 px stroke covers 48 to 62 from the centre, leaving 2 px of clear
        // margin at the picture's edge.
        using var p = Stroke(SKColors.White, 14);
        c.DrawCircle(64, 64, 55, p);
    }

    static void ToastBg(SKCanvas c)
    {
        // A radius of 40 is half the height of 80, so the ends are full half-circles. The inner
        // line is inset 2 px with radius 38 to keep the same centres.
        using var body = RoundRect(6, 6, 244, 80, 40);
        Shadow(c, body, 4, 3.5f, 60);
        using var p = Fill(Palette.Ink.WithAlpha(230));
        c.DrawPath(body, p);
        using var line = Stroke(SKColors.White.WithAlpha(60), 2);
        c.DrawRoundRect(new SKRect(8, 8, 248, 84), 38, 38, line);
    }

    // ---- Test adverts: plainly labelled as tests, drawn in the house style. ----

    static void AdCreativePortrait(SKCanvas c)
    {
        using var bg = Fill(Palette.BgTeal);
        c.DrawRect(0, 0, 540, 960, bg);
        Confetti(c, 540, 960, 61);
        using var badge = RoundRect(150, 40, 240, 60, 30);
        Body(c, badge, Palette.Ink, lip: 0, band: 0, outline: 0);
        using var white = Fill(SKColors.White);
        Text(c, "TEST AD", 270, 70, 34, white);
        using var ink = Fill(Palette.Ink);
        Text(c, "Bounce Blocks", 270, 170, 58, ink);
        // A little scene: a stack of pads with a ball on top.
        using var pad1 = RoundRect(120, 560, 300, 80, 20);
        Shadow(c, pad1, 8, 6, 60);
        Body(c, pad1, Palette.Orange, lip: 14, band: 10, outline: 5);
        using var pad2 = Polygon(270, 450, 90, 6, 0, 14);
        Shadow(c, pad2, 8, 6, 60);
        Body(c, pad2, Palette.Grape, lip: 14, band: 10, outline: 5);
        using var ball = Circle(270, 300, 70);
        Shadow(c, ball, 8, 6, 60);
        Body(c, ball, Palette.Pink, lip: 12, band: 10, outline: 5);
        Text(c, "A sample advert for testing", 270, 720, 30, ink);
        using var cta = RoundRect(110, 790, 320, 100, 40);
        Shadow(c, cta, 6, 4, 70);
        Body(c, cta, Palette.Mint, lip: 12, band: 8, outline: 4);
        // The caption sits 6 px above the button's middle at 840, half of its 12 px lip. The
        // buttons in the other adverts shift theirs by half the lip too, so move the text when a
        // lip changes.
        Text(c, "Install", 270, 834, 46, white);
    }

    static void AdCreativeLandscape(SKCanvas c)
    {
        using var bg = Fill(Palette.BgLilac);
        c.DrawRect(0, 0, 960, 540, bg);
        Confetti(c, 960, 540, 62);
        using var badge = RoundRect(40, 36, 200, 52, 26);
        Body(c, badge, Palette.Ink, lip: 0, band: 0, outline: 0);
        using var white = Fill(SKColors.White);
        Text(c, "TEST AD", 140, 62, 28, white);
        using var ink = Fill(Palette.Ink);
        Text(c, "Star Stacker", 300, 200, 64, ink);
        Text(c, "A sample advert for testing", 300, 280, 30, ink);
        using var cta = RoundRect(140, 350, 320, 96, 40);
        Shadow(c, cta, 6, 4, 70);
        Body(c, cta, Palette.Sky, lip: 12, band: 8, outline: 4);
        Text(c, "Play now", 300, 392, 42, white);
        for (int i = 0; i < 3; i++)
        {
            // Centres go (680, 380), (720, 270), (760, 160) while the outer radius shrinks from 90
            // to 78 to 66, and each star is drawn over the one below it.
            using var star = Star(720 + (i - 1) * 40, 380 - i * 110, 90 - i * 12, 40 - i * 5, 12);
            Shadow(c, star, 8, 6, 60);
            Body(c, star, i == 1 ? Palette.Coral : Palette.Sun, lip: 12, band: 8, outline: 5);
        }
    }

    static void AdBanner(SKCanvas c)
    {
        using var bg = RoundRect(0, 0, 640, 100, 0);
        using var fill = Fill(Palette.Ink);
        c.DrawPath(bg, fill);
        using var stripe = Fill(Palette.Sun);
        c.DrawRect(0, 94, 640, 6, stripe);
        using var badge = RoundRect(16, 28, 110, 40, 20);
        Body(c, badge, Palette.Sun, lip: 0, band: 0, outline: 0);
        using var ink = Fill(Palette.Ink);
        Text(c, "TEST", 71, 48, 24, ink);
        using var white = Fill(SKColors.White);
        Text(c, "Test banner advert", 330, 48, 32, white);
        using var cta = RoundRect(520, 22, 104, 52, 26);
        Body(c, cta, Palette.Mint, lip: 6, band: 4, outline: 2);
        Text(c, "Open", 572, 45, 24, white);
    }

    static void Confetti(SKCanvas c, int w, int h, uint seed)
    {
        // The order of draws matters: each piece takes x, y and r, and bars take an angle as well,
        // so changing the mix of shapes moves all later pieces.
        var rng = new Rng(seed);
        SKColor[] cols = [Palette.Sun, Palette.Pink, Palette.Sky, Palette.Mint, Palette.White];
        for (int i = 0; i < 40; i++)
        {
            using var p = Fill(cols[i % cols.Length].WithAlpha(150));
            float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(5, 12);
            if (i % 3 == 0) c.DrawCircle(x, y, r, p);
            else
            {
                // Without Save and Restore the rotations would add up and also turn everything the
                // advert draws afterwards.
                c.Save();
                c.RotateDegrees(rng.Range(0, 180), x, y);
                c.DrawRoundRect(new SKRect(x - r, y - r * 0.4f, x + r, y + r * 0.4f), 3, 3, p);
                c.Restore();
            }
        }
    }

    static void Logo(SKCanvas c)
    {
        const string word = "PadHop";
        // Indexed by letter position below, so this needs at least as many colours as the word has
        // letters.
        SKColor[] cols = [Palette.Coral, Palette.Sun, Palette.Mint, Palette.Sky, Palette.Pink, Palette.Grape];
        const float size = 132;
        using var font = new SKFont(Font, size) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        float[] widths = word.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        const float tracking = 2;
        // Letters are measured and placed one by one. If the six widths sum to 500, total is 510
        // and x starts at 65, centring the word in 640 px.
        float total = widths.Sum() + tracking * (word.Length - 1);
        float x = (640 - total) / 2;
        var letters = new List<(SKPath Path, SKColor Col)>();
        for (int i = 0; i < word.Length; i++)
        {
            var path = font.GetTextPath(word[i].ToString(), new SKPoint(x, 168 + (i % 2 == 0 ? 0 : -10)));
            letters.Add((path, cols[i]));
            x += widths[i] + tracking;
        }
        using var outline = Stroke(Palette.Ink, 22);
        using var shadow = Stroke(Palette.Ink.WithAlpha(80), 22);
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        // Three passes over all letters, for shadows, dark outlines and coloured faces: in a
        // single pass the 11 px that an outline reaches past its letter could cover part of the
        // letter before.
        foreach (var (path, _) in letters)
        {
            using var s = Offset(path, 0, 8);
            c.DrawPath(s, shadow);
            using var f = Fill(Palette.Ink.WithAlpha(80));
            f.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(s, f);
        }
        foreach (var (path, _) in letters)
        {
            c.DrawPath(path, outline);
            using var f = Fill(Palette.Ink);
            c.DrawPath(path, f);
        }
        foreach (var (path, col) in letters)
        {
            Body(c, path, col, lip: 7, band: 0, outline: 0);
            // All three passes use the path, so it cannot be disposed earlier.
            path.Dispose();
        }
    }
}
