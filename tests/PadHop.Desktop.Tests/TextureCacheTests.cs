using System.Runtime.CompilerServices;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class TextureCacheTests
{
    private sealed class FakeBackend : ITextureBackend<int>
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<int> Live = new();
        private int _next = 1;
        public int Upload(Texture2D t) { int h = _next++; Live.Add(h); Calls.Add($"upload {t.name} {t.width}x{t.height} -> {h}"); return h; }
        public void Release(int h) { Assert.True(Live.Remove(h), $"handle {h} released twice"); Calls.Add($"release {h}"); }
    }

    [Fact]
    public void Uploads_once_and_again_only_when_the_pixels_change()
    {
        var backend = new FakeBackend();
        var cache = new TextureCache<int>(backend);
        var tex = new Texture2D(4, 4) { name = "ball" };
        Assert.Equal(1, cache.Get(tex, 1));
        Assert.Equal(1, cache.Get(tex, 2));
        tex.Apply();                                 // pixels edited: uploaded again
        Assert.Equal(2, cache.Get(tex, 3));
        Assert.Equal(2, cache.Get(tex, 4));
        Assert.True(tex.LoadImage(TinyPng(8, 2)));   // a new picture of another size
        Assert.Equal(3, cache.Get(tex, 5));
        Assert.Equal(["upload ball 4x4 -> 1", "release 1", "upload ball 4x4 -> 2", "release 2", "upload ball 8x2 -> 3"], backend.Calls);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Idle_uploads_are_released_and_uploaded_again_when_drawn()
    {
        var backend = new FakeBackend();
        var cache = new TextureCache<int>(backend) { IdleFrames = 100 };
        var a = new Texture2D(2, 2) { name = "a" };
        var b = new Texture2D(2, 2) { name = "b" };
        cache.Get(a, 0);
        cache.Get(b, 0);
        cache.Get(b, 90);
        Assert.Equal(1, cache.Sweep(150));        // a idle for 150 frames, b for 60
        Assert.Equal(new[] { 2 }, backend.Live.ToArray());
        Assert.Equal(3, cache.Get(a, 151));          // drawn again: a fresh upload
        Assert.Equal(0, cache.Sweep(151));
        GC.KeepAlive(a); GC.KeepAlive(b);
    }

    [Fact]
    public void Uploads_of_collected_textures_are_released_and_the_cache_keeps_nothing_alive()
    {
        var backend = new FakeBackend();
        var cache = new TextureCache<int>(backend);
        var weak = DrawAndDrop(cache);
        for (int i = 0; i < 3 && IsAlive(weak); i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(IsAlive(weak), "the cache must not keep a texture alive");
        Assert.Equal(1, cache.Sweep(2));
        Assert.Empty(backend.Live);
        Assert.Equal(0, cache.Count);
    }

    // Out of line: a local holding the target would keep it alive in a debug build.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsAlive(WeakReference<Texture2D> weak) => weak.TryGetTarget(out _);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Texture2D> DrawAndDrop(TextureCache<int> cache)
    {
        var t = new Texture2D(2, 2) { name = "temp" };
        cache.Get(t, 1);
        return new WeakReference<Texture2D>(t);
    }

    [Fact]
    public void Clear_releases_everything()
    {
        var backend = new FakeBackend();
        var cache = new TextureCache<int>(backend);
        var keep = new[] { new Texture2D(1, 1), new Texture2D(1, 1) };
        foreach (var t in keep) cache.Get(t, 0);
        cache.Clear();
        Assert.Empty(backend.Live);
    }

    [Fact]
    public void Transparent_pixels_take_their_neighbours_colour_and_keep_zero_alpha()
    {
        // 3x1: red opaque, transparent black, blue opaque.
        byte[] px = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 255];
        var bled = RaylibTextures.Bleed(px, 3, 1, 4);
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, bled[4..8]);
        Assert.Equal(px[0..4], bled[0..4]);
        Assert.Equal(0, px[4]); // the source is untouched
    }

    /// <summary>A PNG of the given size (uncompressed deflate blocks, solid white).</summary>
    internal static byte[] TinyPng(int w, int h)
    {
        var raw = new List<byte>();
        for (int y = 0; y < h; y++) { raw.Add(0); for (int x = 0; x < w * 4; x++) raw.Add(255); }
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var z = new MemoryStream();
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();

        static void Chunk(Stream s, string type, byte[] data)
        {
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            s.Write(len);
            var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            s.Write(td);
            var crc = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(td));
            s.Write(crc);
        }

        static uint Crc(byte[] d)
        {
            uint c = 0xFFFFFFFF;
            foreach (var b in d) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
            return ~c;
        }
    }
}
