using System.Buffers.Binary;

namespace PadHop.Desktop.Labels;

/// <summary>
/// The vertical metrics of a TrueType font, read from its 'head' and 'hhea' tables: units per em,
/// ascender, descender (negative) and line gap. raylib sizes a font so that ascender − descender fills
/// the requested pixel size; the game sizes text in ems, so the renderer converts with these.
/// <see cref="ReadAdvances"/> reads the characters' advance widths, which is all text layout needs.
/// </summary>
public readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Metrics close to the shipped rounded font's, for when a file cannot be read.</summary>
    public static readonly FontMetrics Default = new(1000, 881, -234, 0);

    /// <summary>(ascender − descender) / em: raylib's pixel size for a font size of one em.</summary>
    public float BoxPerEm => (Ascender - Descender) / (float)UnitsPerEm;
    /// <summary>Baseline to baseline distance per em.</summary>
    public float LineHeightPerEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    /// <summary>
    /// The advance width, in ems, of each of <paramref name="codepoints"/>, read from the font's
    /// character map ('cmap', format 4) and horizontal metrics ('hmtx'); a character the font lacks
    /// gets the advance of its missing-glyph box. Null when the tables cannot be read.
    /// </summary>
    // Runs once per font over its tables: compiled optimised straight away (the start-up warm-up
    // compiles it off the main thread) rather than run unoptimised before it tiers up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float[]? ReadAdvances(ReadOnlySpan<byte> font, ReadOnlySpan<int> codepoints)
    {
        try
        {
            int head = Table(font, "head"u8), hhea = Table(font, "hhea"u8), hmtx = Table(font, "hmtx"u8), cmap = Table(font, "cmap"u8);
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;
            float upem = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(head + 18, 2));
            int metrics = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(hhea + 34, 2));
            int map = UnicodeMap(font, cmap);
            if (upem <= 0 || metrics == 0 || map < 0) return null;
            var result = new float[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
            {
                int glyph = GlyphOf(font, map, codepoints[i]);
                int m = Math.Min(glyph, metrics - 1);
                result[i] = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(hmtx + 4 * m, 2)) / upem;
            }
            return result;
        }
        catch (ArgumentOutOfRangeException) { return null; } // a table that runs past the end
    }

    private static int Table(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(4, 2));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (font.Slice(rec, 4).SequenceEqual(tag))
                return (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(font.Slice(rec + 8, 4)), int.MaxValue);
        }
        return -1;
    }

    /// <summary>Offset of the format 4 Unicode subtable (Windows BMP, else Unicode platform).</summary>
    private static int UnicodeMap(ReadOnlySpan<byte> font, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(cmap + 2, 2));
        int found = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(rec, 2));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(rec + 2, 2));
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(rec + 4, 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.Slice(sub, 2)) != 4) continue;
            if (platform == 3 && encoding == 1) return sub;
            if (platform == 0) found = sub;
        }
        return found;
    }

    /// <summary>The glyph of a character in a format 4 subtable (0, the missing glyph, when absent).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static int GlyphOf(ReadOnlySpan<byte> font, int sub, int c)
    {
        if (c > 0xFFFF) return 0;
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(sub + 6, 2));
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(ends + s, 2));
            if (c > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(starts + s, 2));
            if (c < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(font.Slice(deltas + s, 2));
            int range = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(offsets + s, 2));
            if (range == 0) return (c + delta) & 0xFFFF;
            int at = offsets + s + range + 2 * (c - start);
            int g = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(at, 2));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>Reads the metrics of a TrueType / OpenType font; null when the bytes are not one.</summary>
    public static FontMetrics? Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(4, 2));
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > font.Length) return null;
            var tag = font.Slice(rec, 4);
            int offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(font.Slice(rec + 8, 4)), int.MaxValue);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 10 > font.Length) return null;
        int upem = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(head + 18, 2));
        int asc = BinaryPrimitives.ReadInt16BigEndian(font.Slice(hhea + 4, 2));
        int desc = BinaryPrimitives.ReadInt16BigEndian(font.Slice(hhea + 6, 2));
        int gap = BinaryPrimitives.ReadInt16BigEndian(font.Slice(hhea + 8, 2));
        if (upem <= 0 || asc - desc <= 0) return null;
        return new FontMetrics(upem, asc, desc, gap);
    }
}
