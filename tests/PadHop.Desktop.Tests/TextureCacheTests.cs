/*
 * Tests when TextureCache uploads and releases textures, and how RaylibTextures.Bleed colours
 * transparent pixels. The cache runs against FakeBackend, which hands out handles 1, 2, 3 and so
 * on and logs its calls, so a returned number tells which upload is in use. Frame numbers are
 * passed to Get and Sweep by hand, so idle time needs no waiting. Bleed is compared with
 * PlainBleed, a slow version that follows the definition directly.
 */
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
        /// <summary>
        /// Remove gives false for a handle that is not live, so a second release fails the test on
        /// the spot.
        /// </summary>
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
        Assert.True(tex.LoadImage(TestPng.Rgba(8, 2, (x, y) => (255, 255, 255, 255))));   // a new picture of another size
        Assert.Equal(3, cache.Get(tex, 5));
        // The old handle is released before the new upload, so one texture never holds two handles
        // at a time.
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
        // At frame 151 a was just drawn and b has been idle for 61 frames, both under the limit of
        // 100.
        Assert.Equal(0, cache.Sweep(151));
        // The cache does not keep textures alive, so without these calls a or b could be collected
        // earlier and a sweep would release more than the test expects.
        GC.KeepAlive(a); GC.KeepAlive(b);
    }

    [Fact]
    public void Uploads_of_collected_textures_are_released_and_the_cache_keeps_nothing_alive()
    {
        var backend = new FakeBackend();
        var cache = new TextureCache<int>(backend);
        // The texture is created in a separate method that is not inlined, so no local in this
        // frame still refers to it when the collector runs.
        var weak = DrawAndDrop(cache);
        for (int i = 0; i < 3 && IsAlive(weak); i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(IsAlive(weak), "the cache must not keep a texture alive");
        // Frame 2 is only one frame after the draw, so this release comes from the texture being
        // gone, not from idling.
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
        // The middle pixel gets the average of red and blue, 255 / 2 = 127 in whole numbers, and
        // its alpha stays 0.
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, bled[4..8]);
        Assert.Equal(px[0..4], bled[0..4]);
        Assert.Equal(0, px[4]); // the source is untouched
    }

    [Theory]
    [InlineData(1, 1, 0.5)]
    [InlineData(1, 37, 0.2)]
    [InlineData(41, 1, 0.2)]
    [InlineData(17, 13, 0.05)]
    [InlineData(64, 40, 0.3)]
    [InlineData(99, 70, 0.9)]
    public void Bleeding_matches_the_plain_definition_pixel_for_pixel(int w, int h, double opaqueShare)
    {
        // The seed comes from the size, so a failing case repeats with the same pixels; 17 x 13
        // gives 17013.
        var rng = new Random(w * 1000 + h);
        var px = new byte[w * h * 4];
        rng.NextBytes(px);
        // Opaque-ish blobs and specks in a transparent field; transparent pixels keep random colours.
        for (int i = 0; i < w * h; i++)
            px[i * 4 + 3] = rng.NextDouble() < opaqueShare ? (byte)rng.Next(1, 256) : (byte)0;
        for (int passes = 1; passes <= 4; passes++)
            Assert.Equal(PlainBleed(px, w, h, passes), RaylibTextures.Bleed(px, w, h, passes));
    }

    /// <summary>Each pass gives every transparent pixel next to finished ones their average colour.</summary>
    private static byte[] PlainBleed(byte[] src, int w, int h, int passes)
    {
        var dst = (byte[])src.Clone();
        var done = new bool[w * h];
        for (int i = 0; i < w * h; i++) done[i] = dst[i * 4 + 3] != 0;
        for (int pass = 0; pass < passes; pass++)
        {
            // Pixels filled in this pass are marked done only after it, so they cannot feed their
            // neighbours in the same pass. With one opaque pixel at the left of a single row, pass
            // 1 fills x = 1 and pass 2 fills x = 2.
            var next = new List<int>();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (done[y * w + x]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int ny = y - 1; ny <= y + 1; ny++)
                        for (int nx = x - 1; nx <= x + 1; nx++)
                        {
                            // Skips positions outside the picture and unfinished pixels, which
                            // includes the centre pixel itself. Writing into dst during the scan
                            // is therefore harmless, as only finished pixels are read.
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !done[ny * w + nx]) continue;
                            int j = (ny * w + nx) * 4;
                            r += dst[j]; g += dst[j + 1]; b += dst[j + 2]; n++;
                        }
                    if (n == 0) continue;
                    int k = (y * w + x) * 4;
                    (dst[k], dst[k + 1], dst[k + 2]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n));
                    next.Add(y * w + x);
                }
            foreach (var i in next) done[i] = true;
        }
        return dst;
    }
}
