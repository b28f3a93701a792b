/*
 * Renders a grid of levels into a single PNG and reports through its exit code whether all of them
 * were won. Write chooses the levels, sizes the grid from the first map, then walks the list: each
 * level yields a map, a ball path and tap points, either from Lab.Follow or, without a solution
 * file, from the map alone. Draw receives the canvas already moved and clipped to the level's
 * cell, so it works in cell-local pixels. Colour and Zone classify objects by class name and must
 * agree with each other for a piece to look right.
 */
using System.Numerics;
using SkiaSharp;

namespace PadHop.LevelLab;

/// <summary>
/// docs/levels.png: every level on one sheet, pieces drawn as flat shapes in the colours of their
/// kind, with the ball's path under the recorded solution, a dot wherever the player taps and the
/// level's number above it. A level whose solution does not win is marked in red.
/// </summary>
internal static class Sheet
{
    private const float K = 16f;          // pixels per world unit
    /// <summary>
    /// Label is the height of the text strip above each map. Cols is fixed, so a sheet of three
    /// levels is still ten cells wide.
    /// </summary>
    private const int Cols = 10, Gap = 18, Label = 34;

    public static int Write(string content, string outPath, int[] levels)
    {
        // Levels passed in are taken as given, in their order and with duplicates; only the scan
        // filters by solution file. The "no solution" label can therefore appear only for levels
        // asked for explicitly.
        var list = levels.Length > 0 ? levels : Enumerable.Range(1, Config.MAX_LEVEL).Where(n => File.Exists(LevelSolution.PathFor(content, n))).ToArray();
        if (list.Length == 0) { Console.WriteLine("no level with a recorded solution"); return 1; }
        // The first map sets the cell size for the whole sheet. A larger map is clipped at the
        // right and bottom, a smaller one leaves part of its cell empty.
        var first = LevelMapLoader.Load(GameMapPath(content, list[0]), Path.Combine(content, "levels", "padhop.tiled-project"));
        int cw = (int)MathF.Ceiling(first.Size.X * K), ch = (int)MathF.Ceiling(first.Size.Y * K);
        // Integer division rounded up: 23 levels give (23 + 9) / 10 = 3 rows.
        int rows = (list.Length + Cols - 1) / Cols;
        int width = Gap + Cols * (cw + Gap), height = Gap + rows * (ch + Label + Gap);
        using var bmp = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(0x2B, 0x2D, 0x42));
        using var typeface = SKTypeface.FromFile(Path.Combine(content, "Fonts", "Comfortaa-Bold.ttf")) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 24) { Edging = SKFontEdging.Antialias };
        using var ink = new SKPaint { Color = new SKColor(0xF4, 0xF1, 0xEA), IsAntialias = true };
        using var bad = new SKPaint { Color = new SKColor(0xE5, 0x48, 0x4D), IsAntialias = true };
        int failed = 0;
        for (int i = 0; i < list.Length; i++)
        {
            bool solved = File.Exists(LevelSolution.PathFor(content, list[i]));
            // A level without a solution still gets its map drawn, with empty path and taps, and
            // its Lost outcome makes it count as failed.
            var run = solved
                ? Lab.Follow(content, list[i])
                : new Lab.Followed(LevelMapLoader.Load(GameMapPath(content, list[i]), Path.Combine(content, "levels", "padhop.tiled-project")), new(), new(), RunOutcome.Lost);
            // The operators run left to right, so i = 12 lands in column 2, row 1.
            float x0 = Gap + i % Cols * (cw + Gap), y0 = Gap + i / Cols * (ch + Label + Gap);
            bool won = run.Outcome == RunOutcome.Won;
            if (!won) failed++;
            canvas.DrawText($"{list[i]}" + (won ? "" : solved ? "  not won" : "  no solution"), x0, y0 + 25, SKTextAlign.Left, font, won ? ink : bad);
            // Save and Restore confine the shift and the clip to this cell; without them the
            // offsets would add up from level to level. The label is drawn before the clip because
            // it lies above the map area.
            canvas.Save();
            canvas.Translate(x0, y0 + Label);
            canvas.ClipRect(new SKRect(0, 0, cw, ch));
            Draw(canvas, run.Map, run.Path, run.TapPoints);
            canvas.Restore();
        }
        // A bare file name has no directory part, so the path is made absolute first.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        using (var file = File.Create(outPath))
            bmp.Encode(file, SKEncodedImageFormat.Png, 100);
        Console.WriteLine($"drew {list.Length} levels into {outPath} ({width}×{height})" + (failed > 0 ? $", {failed} not won" : ""));
        // The sheet is written even when levels failed; a single one is enough for exit code 1.
        return failed == 0 ? 0 : 1;
    }

    private static string GameMapPath(string content, int level) => Path.Combine(content, "levels", level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmj");

    private static SKColor Colour(LevelObject o) => o.ClassName switch
    {
        "Block" => o.Layer == LevelSchema.LayerIndex("Ground") ? new SKColor(0x5C, 0x67, 0x7D) : new SKColor(0x45, 0x4E, 0x63),
        "ItemSpike" => new SKColor(0xE5, 0x48, 0x4D),
        "ItemSquare" => new SKColor(0xF2, 0x9E, 0x38),
        "ItemCircle" => new SKColor(0xF2, 0x7A, 0x54),
        "ItemHexagon" => new SKColor(0x9B, 0x6B, 0xE0),
        "ItemZigZag" => new SKColor(0xF2, 0xC9, 0x4C),
        "HingePart" => new SKColor(0xB0, 0x7A, 0x4F),
        "ObjectRotate" => new SKColor(0x3F, 0xB8, 0xAF),
        "ItemPortal" => new SKColor(0x7B, 0x5C, 0xE6),
        "ItemSlingShot" => new SKColor(0x58, 0xB3, 0x5F),
        "ItemMovingPlatform" => new SKColor(0x4A, 0x90, 0xE2),
        "Finish" => new SKColor(0x3D, 0xC4, 0x7E),
        "ItemGift" => new SKColor(0xF0, 0x6E, 0xAA),
        "Ball" => new SKColor(0xFF, 0xFF, 0xFF),
        _ => new SKColor(0xFF, 0xFF, 0xFF, 0x40), // trigger zones
    };

    /// <summary>
    /// Decides both the drawing order and the outlined style in Draw. None of these classes has its
    /// own arm in Colour, so they take its translucent default, except ItemTutorial, which Draw
    /// tints itself.
    /// </summary>
    private static bool Zone(LevelObject o) => o.ClassName is "ItemDoor" or "ItemWallTrigger" or "ItemRotate" or "ItemTutorial" or "ItemCircleTrigger" or "ItemStart" or "Marker";

    private static void Draw(SKCanvas c, LevelMap map, List<Vector2> path, List<Vector2> taps)
    {
        // World coordinates have their origin at the map's centre with y up, the canvas at the top
        // left with y down. On a 10 by 20 map, (0, 0) becomes (80, 160) and (-5, 10) becomes (0,
        // 0).
        SKPoint P(Vector2 w) => new((w.X + map.Size.X / 2) * K, (map.Size.Y / 2 - w.Y) * K);
        using (var bg = new SKPaint { Color = new SKColor(0xDB, 0xD8, 0xB9) }) c.DrawRect(0, 0, map.Size.X * K, map.Size.Y * K, bg);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        // Zones first, under the solid pieces.
        foreach (var o in map.Objects.OrderBy(o => Zone(o) ? 0 : 1))
        {
            // Points have no area to draw, but can still be the end of a dashed destination line
            // below.
            if (o.Shape == TiledShape.Point) continue;
            var centre = P(o.Position);
            c.Save();
            c.Translate(centre.X, centre.Y);
            // The angle is negated because flipping y reverses the direction of rotation. The
            // origin is already at the piece's centre, so it turns in place.
            c.RotateDegrees(-o.Rotation);
            var r = new SKRect(-o.Size.X * K / 2, -o.Size.Y * K / 2, o.Size.X * K / 2, o.Size.Y * K / 2);
            var colour = Colour(o);
            if (Zone(o))
            {
                fill.Color = o.ClassName == "ItemTutorial" ? new SKColor(0xFF, 0xD3, 0x4D, 0x50) : colour;
                line.Color = new SKColor(0xFF, 0xFF, 0xFF, 0x90);
                if (o.Shape == TiledShape.Ellipse) { c.DrawOval(r, fill); c.DrawOval(r, line); }
                else { c.DrawRect(r, fill); c.DrawRect(r, line); }
            }
            else if (o.ClassName == "ItemPortal")
            {
                line.Color = colour; line.StrokeWidth = 3;
                c.DrawOval(r, line);
                // The paint is shared with later outlines, so the width has to go back.
                line.StrokeWidth = 1.5f;
            }
            else if (o.ClassName == "ItemHexagon")
            {
                fill.Color = colour;
                using var hex = new SKPath();
                // Corners sit 60 degrees apart, starting at the right edge. Width and height scale
                // separately, so an uneven size gives a stretched hexagon.
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.PI / 3;
                    var p = new SKPoint(MathF.Cos(a) * r.Width / 2, MathF.Sin(a) * r.Height / 2);
                    if (k == 0) hex.MoveTo(p); else hex.LineTo(p);
                }
                hex.Close();
                c.DrawPath(hex, fill);
            }
            else
            {
                fill.Color = colour;
                if (o.Shape == TiledShape.Ellipse) c.DrawOval(r, fill);
                else c.DrawRoundRect(r, 2, 2, fill);
                if (o.ClassName == "Finish")
                {
                    line.Color = SKColors.White;
                    c.DrawRoundRect(r, 2, 2, line);
                }
            }
            c.Restore();
        }
        // Where platforms go and which portal leads where.
        using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0x4A, 0x90, 0xE2), PathEffect = SKPathEffect.CreateDash(new[] { 5f, 4f }, 0) };
        // The "or" belongs to the pattern and binds tighter than &&, so both classes need a
        // destination to get a line.
        foreach (var o in map.Objects)
            if (o.ClassName is "ItemMovingPlatform" or "ItemPortal" && o.Ref("destination") is LevelObject d)
            {
                dash.Color = Colour(o);
                c.DrawLine(P(o.Position), P(d.Position), dash);
            }
        if (path.Count > 1)
        {
            // Steps are measured in world units: anything over 1.5, or 24 pixels, starts a new
            // stretch.
            using var trail = new SKPath();
            trail.MoveTo(P(path[0]));
            for (int i = 1; i < path.Count; i++)
            {
                // A portal jump is a gap in the trail, not a line across the level.
                if (Vector2.Distance(path[i], path[i - 1]) > 1.5f) trail.MoveTo(P(path[i]));
                else trail.LineTo(P(path[i]));
            }
            line.Color = new SKColor(0x1F, 0x4F, 0xD8); line.StrokeWidth = 2;
            c.DrawPath(trail, line);
        }
        // Taps come last so that the trail does not cover them.
        foreach (var t in taps)
        {
            fill.Color = SKColors.White;
            c.DrawCircle(P(t), 4.5f, fill);
            line.Color = new SKColor(0x1F, 0x4F, 0xD8); line.StrokeWidth = 2;
            c.DrawCircle(P(t), 4.5f, line);
        }
    }
}
