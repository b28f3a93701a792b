using System.Buffers.Binary;
using System.IO.Compression;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Services;

/// <summary>A runtime over a temporary content folder and a temporary data folder, both removed on dispose.</summary>
public sealed class ContentFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "padhop-content-" + Guid.NewGuid().ToString("N"));
    public string DataDir { get; }
    private Runtime? _rt;

    public ContentFixture()
    {
        DataDir = Root + "-data";
        Directory.CreateDirectory(Root);
    }

    /// <summary>The runtime, made on first use so files can be laid out first.</summary>
    public Runtime Rt => _rt ??= new Runtime(new RuntimeOptions { ContentRoot = Root, DataDir = DataDir, Offline = true, Seed = 1 });

    /// <summary>Writes <paramref name="bytes"/> at <paramref name="relative"/> under the content folder.</summary>
    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        _rt?.Dispose();
        foreach (var d in new[] { Root, DataDir })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}

/// <summary>Small pictures made in code.</summary>
public static class TestImages
{
    /// <summary>An 8-bit RGBA PNG of the given pixels (top row first).</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        Chunk(ms, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] SolidPng(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return Png(width, height, px);
    }

    /// <summary>An 8 × 4 baseline JPEG: the left half red, the right half blue.</summary>
    public static byte[] RedBlueJpeg => Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/" +
        "2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAEAAgDASIAAhEBAxEB/8QA" +
        "FQABAQAAAAAAAAAAAAAAAAAAAAn/xAAYEAEAAwEAAAAAAAAAAAAAAAAACEWEw//EABUBAQEAAAAAAAAAAAAAAAAAAAcJ/8QAGhEAAAcAAAAAAAAAAAAAAAAA" +
        "AAQFCDiEtP/aAAwDAQACEQMRAD8AmjKqh1cQFUmSxiQLW0yEB30iVutkLj//2Q==");

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
