/*
 * Draws the white tintable icons and the two notification pictures in code and hands them out as
 * sprites. All is the entry point: it passes each drawing method to Draw, which supplies the
 * canvas, and wraps the result in a Sprite whose family decides which table of Docs lists it. The
 * drawing methods share no mutable state, so order matters only inside a method, where later
 * shapes cover or erase earlier ones. Holes come either from path operations before painting or
 * from a Clear paint over finished shapes. Coordinates are absolute pixels, so shapes do not
 * follow a change of canvas size.
 */
using SkiaSharp;
using static PadHop.AssetForge.Art;

namespace PadHop.AssetForge;

/// <summary>
/// White glyphs on transparent, 96 × 96, to tint. Bold rounded strokes (10 px) so they survive
/// being drawn at 32 px. Every glyph keeps to the middle 76 px.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Applies only where Line is called without a width, as Restart does; the other strokes pass
    /// their own, from 5 to 13.
    /// </summary>
    const float W = 10; // stroke width

    /// <summary>
    /// An iterator: a picture is drawn when the caller reaches it, and enumerating a second time
    /// draws everything again. Callers that need the sprites more than once should keep them in a
    /// list.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        // Name serves as both sprite name and file name, so it must be unique here and renaming
        // one moves the PNG. The on/off pairs share one method through lambdas, which keeps the
        // common part of both states identical.
        var glyphs = new (string Name, Action<SKCanvas> Draw, string Use)[]
        {
            ("play", Play, "play / start"),
            ("pause", Pause, "pause"),
            ("home", Home, "home screen"),
            ("restart", Restart, "restart the level"),
            ("next", Next, "next level"),
            ("continue", Continue, "continue after pause"),
            ("sound_on", c => Speaker(c, on: true), "sound effects on"),
            ("sound_off", c => Speaker(c, on: false), "sound effects off"),
            ("music_on", c => Note(c, on: true), "music on"),
            ("music_off", c => Note(c, on: false), "music off"),
            ("shop", Shop, "ball shop"),
            ("gift", Gift, "gift"),
            ("video", Video, "watch a video advert"),
            ("star", StarIcon, "star"),
            ("close", Close, "close"),
            ("back", Back, "back"),
            ("rate", Rate, "rate the game"),
        };
        foreach (var (name, draw, use) in glyphs)
            yield return new Sprite("Icons", name, $"Resources/Icons/{name}.png", Draw(96, 96, draw), use + " (white, tint)");
        // The separate family gives these two their own heading in the table of Docs. They also
        // skip the tint suffix and sit directly in Resources, not in Resources/Icons.
        yield return new Sprite("Notification", "icon_small", "Resources/icon_small.png", Draw(96, 96, IconSmall),
            "notification small icon: white silhouette on transparent");
        yield return new Sprite("Notification", "truck", "Resources/truck.png", Draw(192, 192, Truck),
            "notification large picture: the gift delivery truck");
    }

    /// <summary>A ball hopping off a pad, as one white silhouette.</summary>
    static void IconSmall(SKCanvas c)
    {
        using var p = White();
        // The ball high on the right, the pad low on the left, a dotted hop between them.
        c.DrawCircle(66, 30, 20, p);
        c.DrawRoundRect(new SKRect(8, 74, 50, 88), 7, 7, p);
        // The dots climb from the pad towards the ball. The last one ends at x = 45.5 and the ball
        // begins at x = 46, so a larger radius would merge them.
        foreach (var (x, y, r) in new[] { (24f, 60f, 5f), (30f, 44f, 5.5f), (40f, 32f, 5.5f) })
            c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// Full colour on a 192 px canvas, unlike the glyphs. Parts are painted back to front: disc,
    /// cargo box, gift, cab, window, chassis, wheels, so moving a block changes what hides what.
    /// </summary>
    static void Truck(SKCanvas c)
    {
        using var bg = Circle(96, 96, 92);
        Body(c, bg, Palette.BgTeal, lip: 8, band: 0, outline: 0);
        // Cargo box with a gift painted on it.
        using var cargo = RoundRect(22, 56, 98, 74, 10);
        Shadow(c, cargo, 4, 3, 60);
        Body(c, cargo, Palette.Cream, lip: 8, band: 5, outline: 3);
        Pieces.GiftShape(c, 44, 58, 54, 54);
        using var cab = Rounded([new(122, 82), new(150, 82), new(170, 108), new(170, 130), new(122, 130)], 8);
        Shadow(c, cab, 4, 3, 60);
        Body(c, cab, Palette.Coral, lip: 7, band: 5, outline: 3);
        using var window = Rounded([new(130, 90), new(146, 90), new(159, 108), new(130, 108)], 4);
        using var glass = Fill(Palette.Lighten(Palette.Sky, 0.4f));
        c.DrawPath(window, glass);
        // Spans y 124 to 138 and so covers the bottom edges of the cargo box and the cab, both at
        // y = 130. It has to be painted after them and before the wheels.
        using var chassis = RoundRect(18, 124, 156, 14, 6);
        Body(c, chassis, Palette.Slate, lip: 4, band: 2, outline: 2);
        foreach (var x in new[] { 52f, 144f })
        {
            using var wheel = Circle(x, 140, 15);
            Body(c, wheel, Palette.Ink, lip: 3, band: 2, outline: 0);
            using var hub = Fill(Palette.Mist);
            c.DrawCircle(x, 139, 6, hub);
        }
        // Three streaks left of the cargo box, which starts at x = 22; they end at x = 16. The
        // alpha of 200 lets some of the disc show through.
        using var speed = Line(5);
        speed.Color = SKColors.White.WithAlpha(200);
        c.DrawLine(6, 78, 16, 78, speed);
        c.DrawLine(2, 96, 16, 96, speed);
        c.DrawLine(6, 114, 16, 114, speed);
    }

    /// <summary>
    /// White and Line are called anew for each use, and the caller disposes the paint. A cached
    /// paint would not do: the first using would dispose it, and Truck and Note change the colour
    /// or cap of theirs.
    /// </summary>
    static SKPaint White() => Fill(SKColors.White);
    static SKPaint Line(float w = W) => Stroke(SKColors.White, w);

    static void Play(SKCanvas c)
    {
        using var tri = Rounded([new(30, 16), new(80, 48), new(30, 80)], 9);
        using var p = White();
        c.DrawPath(tri, p);
    }

    static void Pause(SKCanvas c)
    {
        using var p = White();
        c.DrawRoundRect(new SKRect(22, 16, 40, 80), 6, 6, p);
        c.DrawRoundRect(new SKRect(56, 16, 74, 80), 6, 6, p);
    }

    static void Home(SKCanvas c)
    {
        using var p = White();
        using var roof = Rounded([new(48, 10), new(88, 46), new(8, 46)], 6);
        c.DrawPath(roof, p);
        using var house = new SKPath();
        house.AddRoundRect(new SKRect(20, 38, 76, 86), 6, 6);
        // The door reaches y = 92, past the house's bottom edge at 86. Its lower rounded corners
        // start at 87 and fall outside, so the cut leaves a doorway open at the bottom with
        // straight sides.
        using var door = new SKPath();
        door.AddRoundRect(new SKRect(40, 56, 56, 92), 5, 5);
        using var cut = house.Op(door, SKPathOp.Difference);
        c.DrawPath(cut, p);
    }

    static void Restart(SKCanvas c)
    {
        using var arc = new SKPath();
        // Angles run clockwise from three o'clock. Starting at -60 and sweeping 290 ends at 230,
        // which leaves a 70 degree gap across the top for the arrow head.
        arc.AddArc(new SKRect(18, 18, 78, 78), -60, 290);
        using var line = Line();
        c.DrawPath(arc, line);
        // Arrow head at the start of the arc (top right), pointing clockwise.
        double a = -60 * Math.PI / 180;
        // The arc's start point, from its centre (48, 48) and radius 30: about (63, 22) for -60
        // degrees. The head's corners are offsets from it, so a new start angle in AddArc must be
        // repeated in a, and the offsets turned to match.
        float ex = 48 + (float)(30 * Math.Cos(a)), ey = 48 + (float)(30 * Math.Sin(a));
        using var head = Rounded([new(ex + 12, ey - 18), new(ex + 8, ey + 10), new(ex - 18, ey - 2)], 3);
        using var p = White();
        c.DrawPath(head, p);
    }

    static void Next(SKCanvas c)
    {
        using var p = White();
        using var tri = Rounded([new(16, 18), new(62, 48), new(16, 78)], 8);
        c.DrawPath(tri, p);
        c.DrawRoundRect(new SKRect(66, 18, 80, 78), 6, 6, p);
    }

    static void Continue(SKCanvas c)
    {
        using var p = White();
        using var a = Rounded([new(10, 20), new(48, 48), new(10, 76)], 7);
        using var b = Rounded([new(46, 20), new(86, 48), new(46, 76)], 7);
        c.DrawPath(a, p);
        c.DrawPath(b, p);
    }

    static void Speaker(SKCanvas c, bool on)
    {
        using var p = White();
        using var body = Rounded([new(12, 36), new(28, 36), new(50, 16), new(50, 80), new(28, 60), new(12, 60)], 5);
        c.DrawPath(body, p);
        using var line = Line(8);
        if (on)
        {
            // Both waves sweep 100 degrees from -50, so they are symmetric about the horizontal
            // through y = 48, the speaker's middle.
            using var w1 = new SKPath();
            w1.AddArc(new SKRect(44, 32, 68, 64), -50, 100);
            using var w2 = new SKPath();
            w2.AddArc(new SKRect(42, 18, 86, 78), -50, 100);
            c.DrawPath(w1, line);
            c.DrawPath(w2, line);
        }
        else
        {
            c.DrawLine(62, 36, 84, 60, line);
            c.DrawLine(84, 36, 62, 60, line);
        }
    }

    static void Note(SKCanvas c, bool on)
    {
        using var p = White();
        // Two beamed quavers.
        c.DrawOval(new SKRect(12, 62, 38, 82), p);
        c.DrawOval(new SKRect(52, 54, 78, 74), p);
        using var stem = Line(8);
        // Butt caps end the stems exactly at the given points, which lie within the beam at the
        // top and the note heads at the bottom.
        stem.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(34, 72, 34, 24, stem);
        c.DrawLine(74, 64, 74, 16, stem);
        using var beam = Rounded([new(30, 20), new(78, 10), new(78, 26), new(30, 36)], 3);
        c.DrawPath(beam, p);
        if (!on)
        {
            // A slash with a transparent gap on each side so it reads over the note.
            using var gap = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 20, StrokeCap = SKStrokeCap.Round };
            // Clear erases whatever is already on the canvas, so this must follow the whole note
            // and precede the slash. A 20 px gap under an 8 px slash leaves 6 px transparent on
            // either side.
            c.DrawLine(14, 12, 84, 84, gap);
            using var slash = Line(8);
            c.DrawLine(14, 12, 84, 84, slash);
        }
    }

    static void Shop(SKCanvas c)
    {
        using var p = White();
        using var bag = Rounded([new(16, 34), new(80, 34), new(74, 86), new(22, 86)], 8);
        c.DrawPath(bag, p);
        using var handle = Line(8);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(32, 12, 64, 50), 180, 180);
        c.DrawPath(arc, handle);
        // The eyelets are erased from the painted bag, so they must come after it; the tint then
        // leaves them see-through.
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        c.DrawCircle(36, 48, 5, clear);
        c.DrawCircle(60, 48, 5, clear);
    }

    static void Gift(SKCanvas c)
    {
        using var p = White();
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        c.DrawRoundRect(new SKRect(16, 44, 80, 86), 6, 6, p);
        c.DrawRoundRect(new SKRect(10, 30, 86, 46), 5, 5, p);
        // Lid and box overlap from y = 44 to 46. This strip, y 44 to 48, parts them, and the next
        // one cuts the upright ribbon, centred on x = 48 and running past the box's bottom at 86.
        c.DrawRect(10, 44, 76, 4, clear);
        c.DrawRect(43, 30, 10, 58, clear);
        // Drawn after the erasing, since its stroke dips below y = 30 and the ribbon cut would
        // bite into it. The right loop mirrors the left about x = 48: 30 pairs with 66 and 14 with
        // 82.
        using var bow = Line(7);
        using var l = new SKPath();
        l.MoveTo(46, 28);
        l.CubicTo(30, 4, 14, 22, 42, 28);
        using var r = new SKPath();
        r.MoveTo(50, 28);
        r.CubicTo(66, 4, 82, 22, 54, 28);
        c.DrawPath(l, bow);
        c.DrawPath(r, bow);
    }

    static void Video(SKCanvas c)
    {
        using var p = White();
        c.DrawRoundRect(new SKRect(8, 24, 64, 72), 10, 10, p);
        using var lens = Rounded([new(62, 44), new(88, 28), new(88, 68), new(62, 52)], 4);
        c.DrawPath(lens, p);
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        using var tri = Rounded([new(28, 36), new(46, 48), new(28, 60)], 3);
        c.DrawPath(tri, clear);
    }

    static void StarIcon(SKCanvas c)
    {
        using var star = Star(48, 51, 42, 18, 6);
        using var p = White();
        c.DrawPath(star, p);
    }

    static void Close(SKCanvas c)
    {
        using var line = Line(13);
        c.DrawLine(24, 24, 72, 72, line);
        c.DrawLine(72, 24, 24, 72, line);
    }

    static void Back(SKCanvas c)
    {
        using var line = Line(12);
        using var path = new SKPath();
        path.MoveTo(44, 20);
        path.LineTo(16, 48);
        path.LineTo(44, 76);
        c.DrawPath(path, line);
        // The shaft starts at x = 18, just inside the chevron's tip at 16, so the two strokes
        // join.
        c.DrawLine(18, 48, 80, 48, line);
    }

    static void Rate(SKCanvas c)
    {
        // A speech bubble with a star cut out of it.
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(8, 10, 88, 72), 18, 18);
        using var tail = Rounded([new(24, 64), new(46, 64), new(20, 90)], 3);
        // The tail overlaps the bubble from y = 64 to 72, and the union makes them one outline.
        // The star is subtracted from that outline, so nothing painted needs erasing.
        using var whole = bubble.Op(tail, SKPathOp.Union);
        using var star = Star(48, 43, 22, 9.5f, 3);
        using var cut = whole.Op(star, SKPathOp.Difference);
        using var p = White();
        c.DrawPath(cut, p);
    }
}
