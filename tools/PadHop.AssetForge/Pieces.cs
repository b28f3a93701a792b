/*
 * Builds the level-piece sprites in code: All walks a fixed catalogue, Draw runs one drawing
 * method on a canvas of the given pixel size, and P wraps the bitmap with its name, output path,
 * usage text and optional slice borders. The drawing methods share no state and work in raw pixel
 * coordinates, painting back to front, so statement order decides what covers what. Solid shapes
 * go through Body, which takes a lip, band and outline, and the details are painted over them.
 * Canvas sizes, slice borders and usage texts in All restate numbers from the drawing methods, so
 * both must change together.
 */
using SkiaSharp;
using static PadHop.AssetForge.Art;

namespace PadHop.AssetForge;

/// <summary>
/// Level pieces at 100 px per world unit. Each body fills its picture (the picture's rectangle is
/// the collider's); the soft shadow is a separate sprite (shadow_round, shadow_box) drawn under a
/// piece, offset down by about 0.05 units. Pieces a designer stretches are plain in the middle and
/// keep their detail inside the slice borders.
/// </summary>
public static class Pieces
{
    /// <summary>
    /// The name serves twice, as the sprite's name and as its file name: "wall" ends up at
    /// Resources/Pieces/wall.png, so renaming an entry also moves its file. A null slice means the
    /// piece has no 9-slice borders.
    /// </summary>
    static Sprite P(string name, SKBitmap bmp, string use, Slice? slice = null) =>
        new("Pieces", name, $"Resources/Pieces/{name}.png", bmp, use, slice);

    /// <summary>
    /// This is an iterator: nothing is drawn until it is enumerated, and a second enumeration would
    /// draw a second set of bitmaps. The main program therefore collects the result once in a list.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        // The canvas size is the world size times 100, so 100 × 100 px is 1 × 1 u and the 200 × 50
        // of pad_zigzag is 2 × 0.5 u. Change the size and the text together.
        yield return P("pad_circle", Draw(100, 100, PadCircle), "1 × 1 u (diameter 1): round pad");
        yield return P("pad_hexagon", Draw(100, 100, PadHexagon), "1 × 1 u: flat-topped hexagon, 1 u corner to corner, 0.866 u tall, centred");
        yield return P("pad_square", Draw(100, 100, PadSquare), "1 × 1 u, stretch by 9-slice to the pad's box", Slice.All(22));
        // The 34s are the side borders, since two of them would not fit into the height of 50.
        // They leave a stretchable middle of 132 × 18 px and keep the arrowhead, drawn from x =
        // 178, in the right-hand border that starts at 166.
        yield return P("pad_zigzag", Draw(200, 50, PadZigzag), "2 × 0.5 u, 9-slice; arrow = +x jump side: mirror the sprite while jumpForce.x < 0", new Slice(34, 16, 34, 16));
        yield return P("gate_leaf", Draw(40, 200, GateLeaf), "0.4 × 2 u, 9-slice to the leaf's box", new Slice(16, 24, 16, 24));
        yield return P("door_leaf", Draw(40, 200, DoorLeaf), "0.4 × 2 u, 9-slice; hinge end at the top", new Slice(16, 30, 16, 24));
        yield return P("wall", Draw(100, 100, Wall), "1 × 1 u, sliding wall and plain walls, 9-slice to the box", Slice.All(20));
        yield return P("spikes", Draw(100, 50, Spikes), "1 × 0.5 u, points up; tile along x for longer rows");
        // Portal needs a colour and a ring style besides the canvas, so a lambda fills those in to
        // give Draw a method that takes only the canvas.
        yield return P("portal_a", Draw(100, 100, c => Portal(c, Palette.Sky, doubleRing: false)), "1 × 1 u, solid ring; the arrow (sprite top) is the exit direction");
        yield return P("portal_b", Draw(100, 100, c => Portal(c, Palette.Orange, doubleRing: true)), "1 × 1 u, double ring; the arrow (sprite top) is the exit direction");
        // The band colour is read from the palette, so this text follows a palette change. The tie
        // point is typed by hand and must match the centre of the knob circle in SlingPost.
        yield return P("sling_post", Draw(40, 100, SlingPost), $"0.4 × 1 u; the band ties at the knob centre (20, 20 px); band colour {Palette.Hex(Palette.SlingBand)}, width 0.12 u");
        yield return P("platform", Draw(200, 40, Platform), "2 × 0.4 u, 9-slice to the platform's box", new Slice(24, 14, 24, 14));
        yield return P("platform_track", Draw(40, 20, PlatformTrack), "0.4 × 0.2 u dash, tile along the track line");
        yield return P("platform_track_end", Draw(30, 30, PlatformTrackEnd), "0.3 × 0.3 u, at both ends of a track");
        yield return P("rotating_piece", Draw(200, 40, RotatingPiece), "2 × 0.4 u; pivot at the hub (20, 20 px)");
        yield return P("rotator", Draw(100, 100, Rotator), "1 × 1 u hub of an object rotator (turns in quarter turns)");
        yield return P("finish", Draw(100, 100, Finish), "1 × 1 u finish zone");
        yield return P("circle_zone", Draw(200, 200, CircleZone), "2 × 2 u ring; scale to the zone's diameter");
        yield return P("gift_pickup", Draw(80, 80, GiftPickup), "0.8 × 0.8 u");
        yield return P("tutorial_marker", Draw(100, 100, TutorialMarker), "1 × 1 u 'get here' marker, tip at the bottom centre");
        yield return P("particle_dot", Draw(32, 32, ParticleDot), "white, tint: explosion and unlock particles, ~0.1–0.3 u");
        yield return P("particle_star", Draw(32, 32, ParticleStar), "white, tint: unlock sparkle, ~0.2 u");
        yield return P("shadow_round", Draw(128, 128, ShadowRound), "soft shadow under round pieces: scale to the piece + 10 %");
        // The shadow starts 14 px in and its corners have a radius of 8, so the rounding ends at
        // 22 px, just inside the 24 px border. Only straight edge is stretched.
        yield return P("shadow_box", Draw(64, 64, ShadowBox), "soft shadow under boxes: 9-slice to the box + 0.12 u", Slice.All(24));
    }

    /// <summary>
    /// The body is centred on y = 50 but the ring and dot on y = 47, which lifts the marks 3 px
    /// towards the top. Ring and dot share that centre, so move them together.
    /// </summary>
    static void PadCircle(SKCanvas c)
    {
        using var body = Circle(50, 50, 48.5f);
        Body(c, body, Palette.Pink, lip: 7, band: 6, outline: 3);
        using var ring = Stroke(SKColors.White.WithAlpha(220), 7);
        c.DrawCircle(50, 47, 26, ring);
        using var dot = Fill(SKColors.White);
        c.DrawCircle(50, 47, 9, dot);
    }

    /// <summary>
    /// Six corners at a rotation of 0 put one corner on the x axis, which makes the top flat. A
    /// radius of 49 gives 98 px from corner to corner and about 85 px of height (98 × 0.866),
    /// before the corners are rounded.
    /// </summary>
    static void PadHexagon(SKCanvas c)
    {
        using var body = Polygon(50, 50, 49, 6, 0, 8);
        Body(c, body, Palette.Grape, lip: 7, band: 6, outline: 3);
        using var inner = Polygon(50, 47, 24, 6, 0, 4);
        using var line = Stroke(SKColors.White.WithAlpha(220), 7);
        c.DrawPath(inner, line);
    }

    /// <summary>
    /// The rivets must stay inside the 22 px slice borders or they would stretch with the pad. The
    /// lower row at y = 82 with radius 4 spans 78 to 86, and the bottom border begins exactly at
    /// 78.
    /// </summary>
    static void PadSquare(SKCanvas c)
    {
        using var body = RoundRect(0.5f, 0.5f, 99, 99, 14);
        Body(c, body, Palette.Orange, lip: 8, band: 6, outline: 3);
        using var rivet = Fill(SKColors.White.WithAlpha(210));
        foreach (var (x, y) in new[] { (12f, 12f), (88f, 12f), (12f, 82f), (88f, 82f) })
            c.DrawCircle(x, y, 4, rivet);
    }

    static void PadZigzag(SKCanvas c)
    {
        using var body = RoundRect(0.5f, 0.5f, 199, 49, 14);
        Body(c, body, Palette.Mint, lip: 7, band: 5, outline: 3);
        using var zig = new SKPath();
        // The zigzag starts low and takes 16 steps of 10.25 px, so it ends at 14 + 164 = 178,
        // where the arrowhead begins. Odd steps go up to y = 14 and even ones down to 28; their
        // midline, 21, is the height of the arrow's tip.
        zig.MoveTo(14, 28);
        for (int i = 1; i <= 16; i++)
            zig.LineTo(14 + i * 10.25f, i % 2 == 1 ? 14 : 28);
        using var line = Stroke(SKColors.White, 5);
        c.DrawPath(zig, line);
        using var head = new SKPath();
        // An open chevron, stroked and not closed, with its tip to the right. This makes the
        // sprite directional, which is why the catalogue asks for mirroring when the jump goes
        // towards negative x.
        head.MoveTo(178, 11);
        head.LineTo(192, 21);
        head.LineTo(178, 31);
        using var arrow = Stroke(SKColors.White, 6);
        c.DrawPath(head, arrow);
    }

    /// <summary>
    /// The groove runs from y = 26 to 170, inside the stretchable part between 24 and 176, so it
    /// grows with the leaf. The bolts span 9 to 17 and 179 to 187, inside the end borders, and stay
    /// round.
    /// </summary>
    static void GateLeaf(SKCanvas c)
    {
        using var body = RoundRect(0.5f, 0.5f, 39, 199, 12);
        Body(c, body, Palette.Sun, lip: 6, band: 5, outline: 3);
        using var groove = Stroke(Palette.Darken(Palette.Sun, 0.25f), 4);
        c.DrawLine(20, 26, 20, 170, groove);
        using var bolt = Fill(Palette.Darken(Palette.Sun, 0.35f));
        c.DrawCircle(20, 13, 4, bolt);
        c.DrawCircle(20, 183, 4, bolt);
    }

    /// <summary>
    /// The grain lines at x = 13 and 27 lie in the 16 px side borders, so they keep their thickness
    /// when the door gets wider, and they lengthen with it because they cross the middle.
    /// </summary>
    static void DoorLeaf(SKCanvas c)
    {
        using var body = RoundRect(0.5f, 0.5f, 39, 199, 10);
        Body(c, body, Palette.Wood, lip: 6, band: 5, outline: 3);
        using var grain = Stroke(Palette.Darken(Palette.Wood, 0.18f), 3);
        c.DrawLine(13, 32, 13, 172, grain);
        c.DrawLine(27, 32, 27, 172, grain);
        // The hinge end: a round pin.
        using var pin = Fill(Palette.Slate);
        // The pin spans y = 7 to 23, which keeps it clear of the stretchable middle, and the grain
        // starts below it at 32. The small highlight sits 2 px up and left of the pin's centre and
        // has to be painted after it.
        c.DrawCircle(20, 15, 8, pin);
        using var pinHi = Fill(Palette.Lighten(Palette.Slate, 0.5f));
        c.DrawCircle(18, 13, 3, pinHi);
    }

    static void Wall(SKCanvas c)
    {
        using var body = RoundRect(0.5f, 0.5f, 99, 99, 12);
        Body(c, body, Palette.Slate, lip: 7, band: 5, outline: 3);
        using var inset = Stroke(Palette.Lighten(Palette.Slate, 0.18f), 3);
        // SKRect takes left, top, right and bottom, not a width and height. The inset's corners,
        // radius 6, end at x = 18 and begin to curve at y = 77 below; the side lines keep their
        // thickness under the 20 px borders.
        c.DrawRoundRect(new SKRect(12, 11, 88, 83), 6, 6, inset);
    }

    static void Spikes(SKCanvas c)
    {
        // The base runs edge to edge with no side outline, so tiles join without a seam.
        using var baseFill = Fill(Palette.Coral);
        // The three base rectangles overlap on purpose: the full 12 px strip first, then a 2 px
        // light edge on top and a 4 px dark edge at the bottom. Painted in another order, the
        // strip would hide both edges.
        c.DrawRect(0, 38, 100, 12, baseFill);
        using var baseTop = Fill(Palette.Lighten(Palette.Coral, 0.35f));
        c.DrawRect(0, 38, 100, 2, baseTop);
        using var baseLip = Fill(Palette.Darken(Palette.Coral, 0.3f));
        c.DrawRect(0, 46, 100, 4, baseLip);
        for (int i = 0; i < 3; i++)
        {
            // Three spikes share 100 px at a pitch of 33.33, each inset by 2 px, which leaves 4 px
            // between neighbours. The last one ends at about 98 and the next tile's first starts
            // at 102, so the rhythm continues across tiles. The feet reach y = 42, below the
            // base's top at 38, so no gap shows.
            float x0 = i * 33.33f;
            var pts = new SKPoint[] { new(x0 + 2, 42), new(x0 + 16.67f, 2), new(x0 + 31.33f, 42) };
            using var spike = Rounded(pts, 3);
            using var dark = Fill(Palette.Ink);
            c.DrawPath(spike, dark);
            // The lit left facet reads as metal.
            using var facet = new SKPath();
            // The facet covers only the left half, from near the foot to the centre line, and
            // stays inside the dark spike so that a dark rim remains around it.
            facet.AddPoly([new(x0 + 5, 40), new(x0 + 16.67f, 7), new(x0 + 16.67f, 40)], true);
            using var lit = Fill(Palette.Slate);
            c.DrawPath(facet, lit);
            using var tip = Fill(SKColors.White.WithAlpha(230));
            c.DrawCircle(x0 + 16.67f, 7, 2.2f, tip);
        }
    }

    /// <summary>
    /// Paints from the inside out: dark disc, spiral, ring or rings, then the arrow. The disc has
    /// the same radius as the outer ring's centre line, so its edge disappears under the ring's
    /// stroke.
    /// </summary>
    static void Portal(SKCanvas c, SKColor col, bool doubleRing)
    {
        var deep = Palette.Darken(col, 0.55f);
        using var inside = Fill(deep);
        c.DrawCircle(50, 50, doubleRing ? 44 : 40, inside);
        using var swirl = Stroke(Palette.Lighten(col, 0.2f).WithAlpha(200), 4);
        using var spiral = new SKPath();
        for (int i = 0; i <= 48; i++)
        {
            // The angle runs from 0 to 3.2π, which is 1.6 turns, while the radius grows with it
            // from 4 to about 35 for the single ring and about 26 for the double. Both ends reach
            // under the innermost ring, which is painted later and hides the spiral's loose end.
            // More turns or faster growth would need checking against the ring radii.
            double t = i / 48.0 * Math.PI * 3.2;
            float r = (float)(4 + t * (doubleRing ? 2.2 : 3.1));
            var pt = new SKPoint(50 + (float)(r * Math.Cos(t)), 52 + (float)(r * Math.Sin(t)));
            if (i == 0) spiral.MoveTo(pt); else spiral.LineTo(pt);
        }
        c.DrawPath(spiral, swirl);
        // Portal A wears one thick ring, portal B two thin ones: the pair differs in shape as well as colour.
        var edge = Palette.Darken(col, 0.35f);
        if (!doubleRing)
        {
            // The darker stroke is wider and goes first, so the coloured one on top leaves (17 −
            // 11) / 2 = 3 px of edge on either side. The outer reach is 40 + 8.5 = 48.5 px, still
            // inside the 50 px half-width.
            using var ringOuter = Stroke(edge, 17);
            using var ring = Stroke(col, 11);
            c.DrawCircle(50, 50, 40, ringOuter);
            c.DrawCircle(50, 50, 40, ring);
        }
        else
        {
            // With 10 px strokes at radii 44 and 29 the rings cover 39 to 49 and 24 to 34. The 5
            // px between them shows the dark disc, and that gap is what makes the ring read as
            // double.
            using var ringOuter = Stroke(edge, 10);
            using var ring = Stroke(col, 6);
            c.DrawCircle(50, 50, 44, ringOuter);
            c.DrawCircle(50, 50, 44, ring);
            c.DrawCircle(50, 50, 29, ringOuter);
            c.DrawCircle(50, 50, 29, ring);
        }
        // Exit mark: an arrow through the top of the ring, pointing out.
        using var arrow = Rounded([new(50, 1.5f), new(66, 20), new(34, 20)], 3);
        using var arrowFill = Fill(SKColors.White);
        using var arrowLine = Stroke(Palette.Ink, 4);
        // The outline goes first and the fill second, so the fill hides the inner half of the 4 px
        // stroke and leaves 2 px of ink around a full-size white arrow.
        c.DrawPath(arrow, arrowLine);
        c.DrawPath(arrow, arrowFill);
    }

    /// <summary>
    /// Painted from post to foot to knob to tie, because each part overlaps the one before: the
    /// foot starts at y = 86 over the post, and the knob reaches down to y = 37 over the post's top
    /// at 22.
    /// </summary>
    static void SlingPost(SKCanvas c)
    {
        using var post = RoundRect(11, 22, 18, 77.5f, 6);
        Body(c, post, Palette.Slate, lip: 5, band: 3, outline: 2);
        using var foot = RoundRect(3, 86, 34, 13.5f, 6);
        Body(c, foot, Palette.Slate, lip: 4, band: 3, outline: 2);
        using var knob = Circle(20, 20, 17);
        Body(c, knob, Palette.Mist, lip: 4, band: 3, outline: 2.5f);
        using var tie = Fill(Palette.SlingBand);
        c.DrawCircle(20, 19, 7, tie);
    }

    static void Platform(SKCanvas c)
    {
        using var body = RoundRect(0.5f, 0.5f, 199, 39, 12);
        Body(c, body, Palette.Sky, lip: 6, band: 4, outline: 3);
        using var bolt = Fill(SKColors.White.WithAlpha(220));
        c.DrawCircle(13, 17, 4, bolt);
        c.DrawCircle(187, 17, 4, bolt);
        // Butt caps end the stripe exactly at x = 24 and 176, the slice borders. Caps that stick
        // out would reach into the end pieces, which do not stretch, and leave a visible step
        // there.
        using var stripe = Stroke(Palette.Darken(Palette.Sky, 0.2f), 3, SKStrokeCap.Butt);
        c.DrawLine(24, 17, 176, 17, stripe);
    }

    static void PlatformTrack(SKCanvas c)
    {
        using var dash = Fill(Palette.Ink.WithAlpha(110));
        // The dash is 24 px long with 8 px free at either end, so tiled copies show a steady 16 px
        // gap.
        c.DrawRoundRect(new SKRect(8, 6, 32, 14), 4, 4, dash);
    }

    static void PlatformTrackEnd(SKCanvas c)
    {
        // Ring and dot are both translucent, so they must not overlap or the shared area would
        // turn darker. The ring's inner edge is at 7.5 and the dot ends at 4.
        using var ring = Stroke(Palette.Ink.WithAlpha(140), 5);
        c.DrawCircle(15, 15, 10, ring);
        using var dot = Fill(Palette.Ink.WithAlpha(140));
        c.DrawCircle(15, 15, 4, dot);
    }

    static void RotatingPiece(SKCanvas c)
    {
        // The corner radius of 19.5 is half the height of 39, which makes the ends half circles.
        // The left one is centred on (20, 20), the pivot named in the catalogue, so changing the
        // bar's left edge or height moves the pivot too.
        using var bar = RoundRect(0.5f, 0.5f, 199, 39, 19.5f);
        Body(c, bar, Palette.Grape, lip: 6, band: 4, outline: 3);
        using var hub = Fill(SKColors.White);
        c.DrawCircle(20, 18, 11, hub);
        using var pin = Fill(Palette.Ink);
        c.DrawCircle(20, 18, 4.5f, pin);
        // A groove along the arm, stopping short of the hub, shows which end swings.
        using var groove = Stroke(Palette.Darken(Palette.Grape, 0.25f), 4);
        c.DrawLine(44, 17, 180, 17, groove);
    }

    /// <summary>
    /// An octagon has a corner every 45°, and turning it by half of that, 22.5°, puts flat sides at
    /// the top, bottom, left and right.
    /// </summary>
    static void Rotator(SKCanvas c)
    {
        using var body = Polygon(50, 50, 49, 8, 22.5f, 10);
        Body(c, body, Palette.Grape, lip: 7, band: 5, outline: 3);
        // Two quarter-turn arrows around the hub.
        using var arrow = Stroke(SKColors.White, 7);
        using var head = Fill(SKColors.White);
        for (int k = 0; k < 2; k++)
        {
            // Angles grow clockwise because y points down. The arcs start at −80° and 100° and
            // sweep 120° each, ending at 40° and 220°, which leaves 60° between them for the
            // arrowheads.
            float start = -80 + 180 * k;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(22, 19, 78, 75), start, 120);
            c.DrawPath(arc, arrow);
            double a = (start + 120) * Math.PI / 180;
            // This is the arc's end point. The 50, 47 and 28 are the centre and radius of the
            // arc's rectangle and must follow it: at 40° the point is about (71.4, 65.0).
            float ex = 50 + (float)(28 * Math.Cos(a)), ey = 47 + (float)(28 * Math.Sin(a));
            float tx = (float)-Math.Sin(a), ty = (float)Math.Cos(a); // clockwise tangent
            float nx = (float)Math.Cos(a), ny = (float)Math.Sin(a);
            using var tri = new SKPath();
            // The head's tip lies 12 px ahead along the tangent, and its base is 18 px wide across
            // the arc, 9 px to either side of the end point.
            tri.AddPoly([new(ex + tx * 12, ey + ty * 12), new(ex + nx * 9, ey + ny * 9), new(ex - nx * 9, ey - ny * 9)], true);
            c.DrawPath(tri, head);
        }
        using var pin = Fill(SKColors.White);
        c.DrawCircle(50, 47, 8, pin);
    }

    static void Finish(SKCanvas c)
    {
        using var disc = Circle(50, 50, 48.5f);
        c.Save();
        // The clip cuts the square checkerboard to the disc. It has to be undone by the Restore
        // below before the centre and rim are drawn, and the save must come before the clip.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using var white = Fill(SKColors.White);
        using var ink = Fill(Palette.Ink);
        // White covers the whole square first, so the loop only paints the ink cells, those where
        // column plus row is even, starting with the top left.
        c.DrawRect(0, 0, 100, 100, white);
        for (int y = 0; y < 10; y++)
        for (int x = 0; x < 10; x++)
            if ((x + y) % 2 == 0)
                c.DrawRect(x * 10, y * 10, 10, 10, ink);
        c.Restore();
        using var centre = Circle(50, 50, 33);
        Body(c, centre, Palette.Mint, lip: 5, band: 4, outline: 2.5f);
        using var star = Star(50, 48, 22, 9.5f, 3);
        using var sun = Fill(Palette.Sun);
        using var starLine = Stroke(Palette.Darken(Palette.Sun, 0.4f), 2.5f);
        c.DrawPath(star, sun);
        c.DrawPath(star, starLine);
        using var rim = Stroke(Palette.Ink, 3);
        // Drawn last, at radius 47 and 3 px wide, the rim ends at 48.5, the disc's own radius, and
        // so covers the cut edge of the checks.
        c.DrawCircle(50, 50, 47, rim);
    }

    static void CircleZone(SKCanvas c)
    {
        using var fill = Fill(SKColors.White.WithAlpha(36));
        c.DrawCircle(100, 100, 96, fill);
        using var ring = Stroke(SKColors.White.WithAlpha(200), 6);
        // The pattern is 22 px drawn and 14 px skipped along the circle. The effect has to stay
        // alive until the circle is drawn. Scaling the sprite to a zone scales the dashes as well.
        using var dash = SKPathEffect.CreateDash([22, 14], 0);
        ring.PathEffect = dash;
        c.DrawCircle(100, 100, 95, ring);
    }

    static void GiftPickup(SKCanvas c)
    {
        GiftShape(c, 0, 0, 80, 80);
    }

    /// <summary>A gift box in the given rectangle (used by the pickup and by the gift icon art).</summary>
    public static void GiftShape(SKCanvas c, float x, float y, float w, float h)
    {
        // The shape is designed on an 80 px grid, and k converts it to the requested width, line
        // widths included: w = 40 gives k = 0.5 and a 1 px outline.
        float k = w / 80f;
        using var box = RoundRect(x + 8 * k, y + 32 * k, 64 * k, 46 * k, 6 * k);
        Body(c, box, Palette.Pink, lip: 5 * k, band: 3 * k, outline: 2 * k);
        using var lid = RoundRect(x + 3 * k, y + 22 * k, 74 * k, 16 * k, 5 * k);
        Body(c, lid, Palette.Pink, lip: 4 * k, band: 3 * k, outline: 2 * k);
        using var ribbon = Fill(Palette.Sun);
        // The ribbon is painted after box and lid so that it crosses both, from the lid's top at
        // 22 to the box's bottom at 78.
        c.DrawRect(x + 34 * k, y + 22 * k, 12 * k, 56 * k, ribbon);
        using var bowLine = Stroke(Palette.Darken(Palette.Sun, 0.35f), 2 * k);
        foreach (var side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(x + 40 * k, y + 21 * k);
            // A loop starts and ends at the knot (40, 21), and the side factor of −1 or 1 mirrors
            // its control points. The knot circle is painted last to hide where the two loops
            // meet.
            loop.CubicTo(x + (40 + side * 28) * k, y + 2 * k, x + (40 + side * 30) * k, y + 22 * k, x + 40 * k, y + 21 * k);
            c.DrawPath(loop, ribbon);
            c.DrawPath(loop, bowLine);
        }
        c.DrawCircle(x + 40 * k, y + 21 * k, 5 * k, ribbon);
    }

    static void TutorialMarker(SKCanvas c)
    {
        using var pin = new SKPath();
        // One closed outline, mirrored about x = 50: from the tip up the left side, over the top
        // and back down. The arc begins at (14, 38), just where the first curve ends, so it joins
        // on without a new contour. The tip at y = 98 is the point the marker stands on.
        pin.MoveTo(50, 98);
        pin.CubicTo(30, 72, 14, 58, 14, 38);
        pin.ArcTo(new SKRect(14, 2, 86, 74), 180, 180, false);
        pin.CubicTo(86, 58, 70, 72, 50, 98);
        pin.Close();
        Body(c, pin, Palette.Sun, lip: 6, band: 5, outline: 3);
        using var hole = Fill(SKColors.White);
        c.DrawCircle(50, 36, 15, hole);
        using var dot = Fill(Palette.Coral);
        c.DrawCircle(50, 36, 7, dot);
    }

    static void ParticleDot(SKCanvas c)
    {
        using var p = Fill(SKColors.White);
        // The blur spreads past the circle's edge, so radius 13 leaves 3 px of margin in the 32 px
        // picture; a larger dot would be cut off square.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
        c.DrawCircle(16, 16, 13, p);
    }

    static void ParticleStar(SKCanvas c)
    {
        using var star = Star(16, 17, 15, 6.5f, 2);
        using var p = Fill(SKColors.White);
        c.DrawPath(star, p);
    }

    static void ShadowRound(SKCanvas c)
    {
        using var p = Fill(SKColors.Black.WithAlpha(80));
        // Radius 48 leaves 16 px on every side for the blur to fade out. Raising the blur without
        // shrinking the circle would show a hard edge at the picture's border.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
        c.DrawCircle(64, 64, 48, p);
    }

    static void ShadowBox(SKCanvas c)
    {
        using var p = Fill(SKColors.Black.WithAlpha(80));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawRoundRect(new SKRect(14, 14, 50, 50), 8, 8, p);
    }
}
