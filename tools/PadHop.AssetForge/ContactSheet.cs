/*
 * Builds preview pictures from finished sprites and returns each as a new bitmap for the caller to
 * keep. Render measures the full height first, then draws the family grids through Cell, the
 * stretched samples through NineSliceDemo and a row of levels through MockLevel, moving y down by
 * the same steps it measured. Mock runs MockLevel alone at full scale, and Zoom enlarges chosen
 * sprites. MockLevel finds sprites by path, so Render and Mock need a list that holds every path
 * it names. The methods share only the layout constants.
 */
using SkiaSharp;
using static PadHop.AssetForge.Art;

namespace PadHop.AssetForge;

/// <summary>
/// docs/assets.png: every sprite, labelled with its name and pixel size, on the backgrounds it
/// will meet (pieces cycle through the four level pastels, white icons sit on ink), then every
/// 9-slice sprite stretched, then four small mock levels to judge the set together.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Width is 10 × 180 + 48 = 1848. The 1800 px between the margins also hold four columns of
    /// 450, which the stretched samples and mock levels use.
    /// </summary>
    const int Cols = 10, CellW = 180, CellH = 196, Pad = 24, Width = Cols * CellW + Pad * 2;
    /// <summary>
    /// Longest side, in sheet pixels, that a sprite may take in its cell.
    /// </summary>
    const int Box = 150;

    /// <summary>
    /// The bitmap must have its size before anything is drawn, so the layout is worked out twice.
    /// Any change to a row height or heading step has to be made in both passes, or the end of the
    /// sheet is cut off or left blank.
    /// </summary>
    public static SKBitmap Render(IReadOnlyList<Sprite> sprites)
    {
        var families = sprites.Select(s => s.Family).Distinct().ToList();
        var sliced = sprites.Where(s => s.Slices is not null).ToList();
        int height = Pad;
        foreach (var f in families)
        {
            int n = sprites.Count(s => s.Family == f);
            // 56 is the heading. The division rounds up to whole rows: 21 sprites give 30 / 10 = 3
            // rows, or 588 px.
            height += 56 + (n + Cols - 1) / Cols * CellH;
        }
        height += 56 + (sliced.Count + 3) / 4 * 170;
        // 520 is the height of a mock level, 1300 px at 0.4 scale.
        height += 56 + 520 + Pad;

        var bmp = NewBitmap(Width, height);
        using var c = new SKCanvas(bmp);
        using var bg = Fill(new SKColor(0xF4, 0xF1, 0xEA));
        c.DrawRect(0, 0, Width, height, bg);

        float y = Pad;
        foreach (var f in families)
        {
            var group = sprites.Where(s => s.Family == f).ToList();
            Heading(c, Title(f), y);
            y += 56;
            for (int i = 0; i < group.Count; i++)
            {
                // Remainder and product have equal rank and run left to right, so this is the
                // column times the cell width: item 12 is in column 2, at x = 384, and one row
                // down.
                float x = Pad + i % Cols * CellW;
                float cy = y + i / Cols * CellH;
                Cell(c, group[i], x, cy, CellBackground(f, i));
            }
            y += (group.Count + Cols - 1) / Cols * CellH;
        }

        Heading(c, "9-slice sprites stretched (slices.json borders)", y);
        y += 56;
        for (int i = 0; i < sliced.Count; i++)
        {
            float x = Pad + i % 4 * 450;
            float cy = y + i / 4 * 170;
            NineSliceDemo(c, sliced[i], x, cy, i);
        }
        y += (sliced.Count + 3) / 4 * 170;

        Heading(c, "Mock levels on the four backgrounds (0.4 scale)", y);
        y += 56;
        // Throws if two sprites share a path.
        var byName = sprites.ToDictionary(s => s.RelPath);
        for (int i = 0; i < 4; i++)
            MockLevel(c, byName, Pad + i * 450, y, Palette.Backgrounds[i], i);
        // Finishes pending drawing before the canvas is disposed and the bitmap leaves the method.
        c.Flush();
        return bmp;
    }

    static string Title(string family) => family switch
    {
        "Balls" => "Balls  (Resources/Balls/N.png)",
        "Pieces" => "Level pieces  (Resources/Pieces, 100 px = 1 unit)",
        "UI" => "UI kit  (Resources/UI)",
        "Icons" => "Icons  (Resources/Icons, white to tint)",
        "Notification" => "Notification pictures  (Resources)",
        _ => family,
    };

    /// <summary>
    /// The item's place in its family picks the pastel, so neighbours differ. Null makes Cell draw
    /// a checker, which shows where a sprite is see-through; families not listed here get it too.
    /// </summary>
    static SKColor? CellBackground(string family, int i) => family switch
    {
        "Balls" => Palette.Backgrounds[i % 4],
        "Pieces" => Palette.Backgrounds[i % 4],
        "Icons" => Palette.Slate,
        "Notification" => Palette.Slate,
        _ => null, // checker
    };

    /// <summary>
    /// Takes the top of the heading, not the text baseline. The rule at y + 46 stays within the 56
    /// px that Render allows.
    /// </summary>
    static void Heading(SKCanvas c, string text, float y)
    {
        using var ink = Fill(Palette.Ink);
        using var font = new SKFont(Font, 28) { Edging = SKFontEdging.Antialias };
        c.DrawText(text, Pad, y + 34, SKTextAlign.Left, font, ink);
        using var rule = Stroke(Palette.Mist, 2);
        c.DrawLine(Pad, y + 46, Width - Pad, y + 46, rule);
    }

    static void Cell(SKCanvas c, Sprite s, float x, float y, SKColor? bgColour)
    {
        var area = new SKRect(x + 6, y + 4, x + CellW - 6, y + 4 + Box + 8);
        if (bgColour is { } col)
        {
            using var p = Fill(col);
            c.DrawRoundRect(area, 10, 10, p);
        }
        else Checker(c, area);
        var bmp = s.Bitmap;
        float scale = MathF.Min((float)Box / bmp.Width, (float)Box / bmp.Height);
        // A sprite that would fit enlarged is shown at its own size, or at three times if it is at
        // most 48 wide. A 128 px ball stays at 1, and a 32 px particle becomes 96 px.
        if (scale > 1) scale = bmp.Width <= 48 ? 3 : 1; // small particles shown larger
        // Fits again, because the factor 3 looks only at width: a 40 × 100 sprite would be 300 px
        // tall, and this brings it back to 1.5.
        scale = MathF.Min(scale, MathF.Min((float)Box / bmp.Width, (float)Box / bmp.Height));
        float w = bmp.Width * scale, h = bmp.Height * scale;
        var dst = SKRect.Create(area.MidX - w / 2, area.MidY - h / 2, w, h);
        using var img = SKImage.FromBitmap(bmp);
        c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        using var ink = Fill(Palette.Ink);
        using var font = new SKFont(Font, 14) { Edging = SKFontEdging.Antialias };
        c.DrawText(s.Name, area.MidX, y + Box + 30, SKTextAlign.Center, font, ink);
        using var grey = Fill(Palette.Slate);
        using var small = new SKFont(Font, 12) { Edging = SKFontEdging.Antialias };
        c.DrawText($"{bmp.Width}×{bmp.Height}", area.MidX, y + Box + 46, SKTextAlign.Center, small, grey);
    }

    static void Checker(SKCanvas c, SKRect area)
    {
        c.Save();
        using var clip = new SKPath();
        clip.AddRoundRect(area, 10, 10);
        // The squares start at the area's corner and may run past its right or bottom edge; the
        // clip trims them and rounds the corners.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var a = Fill(new SKColor(0xE2, 0xE2, 0xE2));
        using var b = Fill(new SKColor(0xFA, 0xFA, 0xFA));
        for (float yy = area.Top; yy < area.Bottom; yy += 12)
        for (float xx = area.Left; xx < area.Right; xx += 12)
            c.DrawRect(xx, yy, 12, 12, ((int)((xx - area.Left) / 12) + (int)((yy - area.Top) / 12)) % 2 == 0 ? a : b);
        c.Restore();
    }

    /// <summary>The sprite at its own size beside a wide and a tall 9-slice stretch of it.</summary>
    static void NineSliceDemo(SKCanvas c, Sprite s, float x, float y, int i)
    {
        var area = new SKRect(x + 4, y, x + 440, y + 140);
        using var bgp = Fill(Palette.Backgrounds[i % 4]);
        c.DrawRoundRect(area, 10, 10, bgp);
        // Needs a sprite with slices; Render passes only those.
        var sl = s.Slices!.Value;
        var bmp = s.Bitmap;
        // Shrinks the first copy until its longer side is 120, and never enlarges: 200 × 100 gives
        // 0.6.
        float k = MathF.Min(1, 120f / MathF.Max(bmp.Width, bmp.Height));
        using var img = SKImage.FromBitmap(bmp);
        // The part that may stretch, found by taking the four border widths off the bitmap.
        // Everything outside it keeps its proportions at the corners.
        var center = new SKRectI(sl.Left, sl.Top, bmp.Width - sl.Right, bmp.Height - sl.Bottom);
        // The ribbon and similar horizontal-only slices keep their height.
        float tallH = sl.Top + sl.Bottom == 0 ? bmp.Height * k : 124;
        float wideW = 250, wideH = MathF.Min(bmp.Height, 110) * (sl.Top + sl.Bottom == 0 ? k * 0.9f : 1);
        bool upright = bmp.Height > bmp.Width * 1.5f; // leaves are stretched along their length
        // A 30 × 100 leaf becomes 45 × 124 here, and the separate tall copy below is skipped,
        // since this one already shows the lengthwise stretch.
        if (upright) { wideW = bmp.Width * 1.5f; wideH = 124; }
        c.Save();
        c.Translate(x + 10, y + 8);
        c.DrawImage(img, SKRect.Create(0, 0, bmp.Width * k, bmp.Height * k), new SKSamplingOptions(SKFilterMode.Linear));
        c.Restore();
        float wx = x + 20 + bmp.Width * k;
        // Fits the second copy between the first and the column kept for the tall one, which
        // starts 66 px from the right edge. For a 120 px square sprite 230 px are left for 250, so
        // the scale is 0.92. Scaling the canvas shrinks the borders along with the middle.
        float scaleDown = MathF.Min(1, (area.Right - wx - 70) / wideW);
        c.Save();
        c.Translate(wx, y + 8);
        c.Scale(scaleDown);
        // The height is at least the two fixed borders together, so they do not have to be
        // squeezed.
        c.DrawImageNinePatch(img, center, SKRect.Create(0, 0, wideW, Math.Max(wideH, sl.Top + sl.Bottom)), SKFilterMode.Linear);
        c.Restore();
        if (sl.Top + sl.Bottom > 0 && !upright)
        {
            c.Save();
            c.Translate(area.Right - 66, y + 8);
            float tw = Math.Max(sl.Left + sl.Right, 56);
            float sx = MathF.Min(1, 60f / tw);
            c.Scale(sx, sx);
            // Dividing by the scale cancels it for the height: with borders totalling 80 the scale
            // is 0.75, and 124 / 0.75 drawn at 0.75 is 124 px again.
            c.DrawImageNinePatch(img, center, SKRect.Create(0, 0, tw, tallH / sx), SKFilterMode.Linear);
            c.Restore();
        }
        using var ink = Fill(Palette.Ink);
        using var font = new SKFont(Font, 13) { Edging = SKFontEdging.Antialias };
        c.DrawText($"{s.Name}  [{sl}]", x + 12, y + 134, SKTextAlign.Left, font, ink);
    }

    /// <summary>A small made-up level, to see the pieces, the ball and the shadows together.</summary>
    static void MockLevel(SKCanvas c, Dictionary<string, Sprite> sp, float x, float y, SKColor bg, int variant, float k = 0.4f)
    {
        // k: sheet pixels per sprite pixel.
        var frame = new SKRect(x + 4, y, x + 4 + 1090 * k, y + 1300 * k);
        c.Save();
        using var clip = new SKPath();
        clip.AddRoundRect(frame, 14, 14);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var bgp = Fill(bg);
        c.DrawRect(frame, bgp);
        c.Translate(x + 4, y);

        // Places one sprite by its centre, size and turn. One unit is 100 sprite pixels, so at k =
        // 0.4 a piece 2.2 units wide takes 88 sheet pixels. The origin moves to the centre first,
        // which makes the rotation turn the piece in place.
        void Put(string rel, float ux, float uy, float uw, float uh, float rot = 0, bool nine = false, bool shadow = true)
        {
            var s = sp[rel];
            using var img = SKImage.FromBitmap(s.Bitmap);
            float w = uw * 100 * k, h = uh * 100 * k, px = ux * 100 * k, py = uy * 100 * k;
            c.Save();
            c.Translate(px, py);
            c.RotateDegrees(rot);
            var dst = SKRect.Create(-w / 2, -h / 2, w, h);
            if (shadow)
            {
                // The shadow's shape is chosen from the path alone, so a new round piece whose
                // path has none of these words gets the box shadow.
                bool round = rel.Contains("circle") || rel.Contains("hexagon") || rel.Contains("Balls") || rel.Contains("finish") || rel.Contains("portal") || rel.Contains("rotator");
                var sh = sp[round ? "Resources/Pieces/shadow_round.png" : "Resources/Pieces/shadow_box.png"];
                using var shImg = SKImage.FromBitmap(sh.Bitmap);
                // Both shadows are larger than the piece and 10 × k lower. The round one grows by
                // a factor of 1.34, the box by 12 × k on each side: at 0.4 that is 4.8 px, and 4
                // px down.
                var sdst = round
                    ? SKRect.Create(-w * 0.67f, -h * 0.67f + 5 * k * 2, w * 1.34f, h * 1.34f)
                    : SKRect.Create(-w / 2 - 6 * k * 2, -h / 2 - 6 * k * 2 + 5 * k * 2, w + 24 * k, h + 24 * k);
                if (round) c.DrawImage(shImg, sdst, new SKSamplingOptions(SKFilterMode.Linear));
                else c.DrawImageNinePatch(shImg, new SKRectI(24, 24, 40, 40), sdst, SKFilterMode.Linear);
            }
            // A sprite without slices falls through to plain scaling even when nine is asked for.
            if (nine && s.Slices is { } sl)
            {
                var center = new SKRectI(sl.Left, sl.Top, s.Bitmap.Width - sl.Right, s.Bitmap.Height - sl.Bottom);
                // Nine-patch borders stay in sprite pixels at k scale.
                c.Save();
                c.Scale(k);
                // Dividing by k cancels the canvas scale for the target, so 88 px becomes 220 here
                // and 88 again on the sheet, while the borders shrink by k.
                c.DrawImageNinePatch(img, center, SKRect.Create(dst.Left / k, dst.Top / k, dst.Width / k, dst.Height / k), SKFilterMode.Linear);
                c.Restore();
            }
            else c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.Restore();
        }

        // World is 10.9 × 13 units here (436 × 520 px at 40 px per unit on the sheet).
        Put("Resources/Pieces/platform_track_end.png", 6.5f, 9.2f, 0.3f, 0.3f, shadow: false);
        Put("Resources/Pieces/platform_track_end.png", 9.5f, 9.2f, 0.3f, 0.3f, shadow: false);
        // Seven pieces from 6.8 to 9.2, each 0.4 wide, span 6.6 to 9.4 and overlap the end caps.
        // The limit of 9.3 lies between the last step and the next, so rounding in the float sum
        // cannot change the count.
        for (float t = 6.8f; t < 9.3f; t += 0.4f)
            Put("Resources/Pieces/platform_track.png", t, 9.2f, 0.4f, 0.2f, shadow: false);
        Put("Resources/Pieces/circle_zone.png", 2.2f, 6.3f, 2.4f, 2.4f, shadow: false);
        Put("Resources/Pieces/gate_leaf.png", 2.4f, 10.6f, 0.3f, 1.6f, nine: true);
        Put("Resources/Pieces/pad_square.png", 1.4f, 11.7f, 2.2f, 0.6f, nine: true);
        // Variants 0 to 3 show balls 1, 6, 11 and 16. At 11.0 with radius 0.4 the ball rests on
        // the pad's top edge at 11.4.
        Put($"Resources/Balls/{1 + variant * 5}.png", 1.2f, 11.0f, 0.8f, 0.8f);
        // Centred at half of 10.9, it spans the full width and its top is at 12.2, where the
        // spikes below stand.
        Put("Resources/Pieces/wall.png", 5.45f, 12.6f, 10.9f, 0.8f, nine: true);
        Put("Resources/Pieces/spikes.png", 4.0f, 11.95f, 1f, 0.5f, shadow: false);
        Put("Resources/Pieces/spikes.png", 5.0f, 11.95f, 1f, 0.5f, shadow: false);
        Put("Resources/Pieces/spikes.png", 6.0f, 11.95f, 1f, 0.5f, shadow: false);
        Put("Resources/Pieces/pad_circle.png", 2.2f, 6.3f, 1f, 1f);
        Put("Resources/Pieces/pad_hexagon.png", 4.6f, 4.2f, 1f, 1f);
        Put("Resources/Pieces/pad_zigzag.png", 8.2f, 11.2f, 2f, 0.5f, nine: true);
        Put("Resources/Pieces/platform.png", 7.0f, 9.2f, 2f, 0.4f, nine: true);
        Put("Resources/Pieces/portal_a.png", 8.6f, 6.6f, 1f, 1f, rot: -90);
        Put("Resources/Pieces/portal_b.png", 1.4f, 2.2f, 1f, 1f, rot: 45);
        Put("Resources/Pieces/door_leaf.png", 6.4f, 3.0f, 0.3f, 2f, rot: 20, nine: true);
        Put("Resources/Pieces/rotating_piece.png", 7.6f, 5.0f, 2f, 0.4f, rot: -15);
        Put("Resources/Pieces/rotator.png", 3.4f, 8.7f, 0.8f, 0.8f);
        Put("Resources/Pieces/sling_post.png", 8.4f, 2.5f, 0.4f, 1f);
        Put("Resources/Pieces/sling_post.png", 10.2f, 2.5f, 0.4f, 1f);
        // Drawn outside Put, so it turns units into pixels itself. It joins the centre lines of
        // the two posts, 0.3 units above their middles, and covers them because it comes later.
        using (var band = Stroke(Palette.SlingBand, 0.12f * 100 * k))
            c.DrawLine(8.4f * 100 * k, (2.5f - 0.3f) * 100 * k, 10.2f * 100 * k, (2.5f - 0.3f) * 100 * k, band);
        Put("Resources/Pieces/finish.png", 4.6f, 1.3f, 1.2f, 1.2f);
        Put("Resources/Pieces/gift_pickup.png", 5.6f, 7.6f, 0.8f, 0.8f);
        Put("Resources/Pieces/tutorial_marker.png", 1.2f, 9.5f, 0.8f, 0.8f, shadow: false);
        c.Restore();
    }

    /// <summary>
    /// A close-up: the chosen sprites enlarged <paramref name="scale"/> times, each on the four
    /// level backgrounds side by side, for judging edges and detail.
    /// </summary>
    public static SKBitmap Zoom(IReadOnlyList<Sprite> chosen, int scale)
    {
        int colW = chosen.Max(s => s.Bitmap.Width) * scale + 16;
        int rowHs = chosen.Sum(s => s.Bitmap.Height * scale + 16);
        var bmp = NewBitmap(colW * 4, rowHs);
        using var c = new SKCanvas(bmp);
        float y = 0;
        foreach (var s in chosen)
        {
            int h = s.Bitmap.Height * scale + 16;
            using var img = SKImage.FromBitmap(s.Bitmap);
            for (int i = 0; i < 4; i++)
            {
                using var p = Fill(Palette.Backgrounds[i]);
                c.DrawRect(i * colW, y, colW, h, p);
                c.DrawImage(img, SKRect.Create(i * colW + 8, y + 8, s.Bitmap.Width * scale, s.Bitmap.Height * scale),
                    new SKSamplingOptions(SKFilterMode.Nearest));
            }
            y += h;
        }
        c.Flush();
        return bmp;
    }

    /// <summary>One mock level at full size (100 px per unit), like a screenshot of a level.</summary>
    public static SKBitmap Mock(IReadOnlyList<Sprite> sprites, int background)
    {
        // The frame is 1090 wide and starts at x = 4, so 1098 leaves 4 px on both sides.
        var bmp = NewBitmap(1098, 1300);
        using var c = new SKCanvas(bmp);
        // The number picks the colour modulo 4 but goes on unreduced as the variant, which selects
        // the ball: 0 gives ball 1 and 4 gives ball 21 on the first colour.
        MockLevel(c, sprites.ToDictionary(s => s.RelPath), 0, 0, Palette.Backgrounds[background % 4], background, 1f);
        c.Flush();
        return bmp;
    }
}
