using System.Buffers.Binary;

namespace PadHop.Desktop.Labels;

/// <summary>
/// The vertical metrics of a TrueType font, read from its 'head' and 'hhea' tables: units per em,
/// ascender, descender (negative) and line gap. raylib sizes a font so that ascender − descender fills
/// the requested pixel size; the game sizes text in ems, so the renderer converts with these.
/// </summary>
public readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Metrics close to the shipped rounded font's, for when a file cannot be read.</summary>
    public static readonly FontMetrics Default = new(1000, 881, -234, 0);

    /// <summary>(ascender − descender) / em: raylib's pixel size for a font size of one em.</summary>
    public float BoxPerEm => (Ascender - Descender) / (float)UnitsPerEm;
    /// <summary>Baseline to baseline distance per em.</summary>
    public float LineHeightPerEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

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
