using SkiaSharp;

namespace PadHop.AssetForge;

/// <summary>
/// The one palette every sprite draws from. Level backgrounds are the four pastels of
/// Config.listColors; everything that sits on them uses the accents below, which stay readable
/// on all four. Pieces differ by shape first; colour only confirms.
/// </summary>
public static class Palette
{
    // Level backgrounds (Config.listColors, in order).
    public static readonly SKColor BgSand = new(219, 216, 185);
    public static readonly SKColor BgTeal = new(139, 204, 203);
    public static readonly SKColor BgLilac = new(212, 192, 243);
    public static readonly SKColor BgRose = new(215, 145, 155);
    public static readonly SKColor[] Backgrounds = [BgSand, BgTeal, BgLilac, BgRose];

    // Neutrals.
    public static readonly SKColor Ink = new(0x2E, 0x33, 0x4F);        // outlines, text, walls' dark side
    public static readonly SKColor Slate = new(0x5D, 0x67, 0x8A);      // walls, posts
    public static readonly SKColor Mist = new(0xB9, 0xC0, 0xD4);       // disabled, tracks
    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xEC);      // panels
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);

    // Accents.
    public static readonly SKColor Sun = new(0xFF, 0xC5, 0x3A);        // coins, stars, gate
    public static readonly SKColor Orange = new(0xFF, 0x8E, 0x3C);     // portal B, square pad
    public static readonly SKColor Coral = new(0xF2, 0x55, 0x5A);      // danger, spikes' tips
    public static readonly SKColor Pink = new(0xFF, 0x6F, 0xB0);       // circle pad, gifts
    public static readonly SKColor Grape = new(0x8C, 0x5C, 0xF0);      // hexagon pad, rotators
    public static readonly SKColor Sky = new(0x3B, 0x9C, 0xF5);        // portal A, secondary
    public static readonly SKColor Mint = new(0x2F, 0xC2, 0x8B);       // primary, finish, zigzag
    public static readonly SKColor Wood = new(0xC9, 0x8A, 0x55);       // doors

    /// <summary>Slingshot band colour (line renderer), RGBA.</summary>
    public static readonly SKColor SlingBand = new(0xF2, 0x55, 0x5A);

    public static SKColor Darken(SKColor c, float amount) =>
        new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);

    public static SKColor Lighten(SKColor c, float amount) =>
        new((byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount),
            (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    public static SKColor WithAlpha(SKColor c, byte a) => c.WithAlpha(a);

    public static string Hex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    /// <summary>The named entries, for the docs.</summary>
    public static IReadOnlyList<(string Name, SKColor Color, string Use)> Named =>
    [
        ("BgSand", BgSand, "level background 1"),
        ("BgTeal", BgTeal, "level background 2"),
        ("BgLilac", BgLilac, "level background 3"),
        ("BgRose", BgRose, "level background 4"),
        ("Ink", Ink, "outlines, text, dark glyphs"),
        ("Slate", Slate, "walls, posts, sliding wall"),
        ("Mist", Mist, "disabled button, tracks"),
        ("Cream", Cream, "panels, popups"),
        ("Sun", Sun, "coins, lit star, start gate"),
        ("Orange", Orange, "portal B, square pad"),
        ("Coral", Coral, "danger button, spikes, slingshot band"),
        ("Pink", Pink, "circle pad, gift"),
        ("Grape", Grape, "hexagon pad, rotating pieces"),
        ("Sky", Sky, "portal A, secondary button"),
        ("Mint", Mint, "primary button, zigzag pad, finish"),
        ("Wood", Wood, "door leaf"),
    ];
}
