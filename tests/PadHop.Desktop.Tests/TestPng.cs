/*
 * Encodes a PNG in memory from a paint callback that gives the colour at each x and y. Rgba
 * collects the raw rows, compresses them with zlib and has Chunk wrap the header, the data and the
 * end marker with their length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PadHop.Desktop.Tests;

/// <summary>Writes small RGBA PNG files for tests.</summary>
internal static class TestPng
{
    public static byte[] Rgba(int w, int h, Func<int, int, (int R, int G, int B, int A)> paint)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = paint(x, y);
                raw.WriteByte((byte)r); raw.WriteByte((byte)g); raw.WriteByte((byte)b); raw.WriteByte((byte)a);
            }
        }
        var z = new MemoryStream();
        // Disposing the ZLibStream flushes the last compressed bytes and the trailer, so z is
        // complete only after this statement.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate, the standard filter set and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers the type and the data, while the length counts the data alone, so
        // the two are joined here first.
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(td));
        s.Write(crc);
    }

    private static uint Crc(byte[] d)
    {
        // CRC-32 as PNG defines it, one bit at a time: it starts from all ones and is inverted at
        // the end.
        uint c = 0xFFFFFFFF;
        foreach (var b in d)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
