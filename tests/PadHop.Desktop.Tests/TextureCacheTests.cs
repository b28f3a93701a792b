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
        Assert.True(tex.LoadImage(TestPng.Rgba(8, 2, (x, y) => (255, 255, 255, 255))));   // a new picture of another size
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
}
