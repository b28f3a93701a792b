using PadHop.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace PadHop.Desktop.Rendering;

/// <summary>Uploads textures through raylib: RGBA8 with a mipmap chain made on the CPU and trilinear filtering, the colour of
/// fully transparent pixels bled in from their neighbours so that filtering leaves no dark fringes.</summary>
internal sealed unsafe class RaylibTextures : ITextureBackend<RlTexture>
{
    public RlTexture Upload(PadHop.Engine.Texture2D texture)
    {
        var img = WithMipmaps(texture);
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>A raylib image of the prepared pixels with its mipmap chain computed on the CPU (the
    /// driver's mipmap generation can stall for a shader compile on software GL).</summary>
    private static Image WithMipmaps(PadHop.Engine.Texture2D texture)
    {
        var rgba = Prepare(texture);
        Image copy;
        fixed (byte* p = rgba)
        {
            var view = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            copy = Raylib.ImageCopy(view); // raylib-owned memory, which ImageMipmaps may grow
        }
        Raylib.ImageMipmaps(ref copy);
        return copy;
    }

    /// <summary>Prepares <paramref name="texture"/>'s pixels and mipmaps as an upload would, without the
    /// upload (image work only: it needs no window and may run on any thread).</summary>
    internal static void WarmPrepare(PadHop.Engine.Texture2D texture) => Raylib.UnloadImage(WithMipmaps(texture));

    public void Release(RlTexture handle) => Raylib.UnloadTexture(handle);

    /// <summary>A copy of the pixels in which fully transparent pixels take the average colour of their
    /// opaque-ish neighbours (a few passes), alpha untouched.</summary>
    internal static byte[] Prepare(PadHop.Engine.Texture2D texture) => Bleed(texture.pixels, texture.width, texture.height, 2);

    // Runs once per texture over every pixel: compiled optimised straight away rather than tiered up.
    // Each pass works only on the frontier (transparent pixels with an opaque-ish neighbour), found with
    // whole-row mask operations, so large transparent areas cost little.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static byte[] Bleed(byte[] src, int w, int h, int passes)
    {
        var dst = (byte[])src.Clone();
        int count = w * h;
        var done = new byte[count]; // 1 where the colour is final
        int pending = 0;
        for (int i = 0; i < count; i++) { done[i] = dst[i * 4 + 3] != 0 ? (byte)1 : (byte)0; pending += done[i] ^ 1; }
        if (pending == 0 || pending == count) return dst;
        var across = new byte[count];   // done, or a left or right neighbour done
        var frontier = new byte[w];     // one row: not done, with a done pixel among its 8 neighbours
        var next = new List<int>();
        for (int pass = 0; pass < passes && pending > 0; pass++)
        {
            for (int y = 0; y < h; y++)
            {
                var row = done.AsSpan(y * w, w);
                var a = across.AsSpan(y * w, w);
                row.CopyTo(a);
                if (w > 1) { Or(a[1..], row[..^1]); Or(a[..^1], row[1..]); }
            }
            next.Clear();
            for (int y = 0; y < h; y++)
            {
                var f = frontier.AsSpan();
                across.AsSpan(y * w, w).CopyTo(f);
                if (y > 0) Or(f, across.AsSpan((y - 1) * w, w));
                if (y < h - 1) Or(f, across.AsSpan((y + 1) * w, w));
                AndNot(f, done.AsSpan(y * w, w));
                for (int x = f.IndexOfAnyExcept((byte)0); x >= 0; x = NextSet(f, x + 1))
                {
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int ny = Math.Max(y - 1, 0); ny <= Math.Min(y + 1, h - 1); ny++)
                        for (int nx = Math.Max(x - 1, 0); nx <= Math.Min(x + 1, w - 1); nx++)
                        {
                            int j = ny * w + nx;
                            if (done[j] == 0) continue;
                            r += dst[j * 4]; g += dst[j * 4 + 1]; b += dst[j * 4 + 2]; n++;
                        }
                    int i = y * w + x;
                    dst[i * 4] = (byte)(r / n); dst[i * 4 + 1] = (byte)(g / n); dst[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            }
            foreach (var i in next) done[i] = 1;
            pending -= next.Count;
        }
        return dst;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int NextSet(ReadOnlySpan<byte> row, int from)
    {
        if (from >= row.Length) return -1;
        int k = row[from..].IndexOfAnyExcept((byte)0);
        return k < 0 ? -1 : from + k;
    }

    /// <summary><paramref name="into"/>[i] |= <paramref name="other"/>[i].</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Or(Span<byte> into, ReadOnlySpan<byte> other)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
            for (int n = System.Numerics.Vector<byte>.Count; i + n <= into.Length; i += n)
                (new System.Numerics.Vector<byte>(into[i..]) | new System.Numerics.Vector<byte>(other[i..])).CopyTo(into[i..]);
        for (; i < into.Length; i++) into[i] |= other[i];
    }

    /// <summary><paramref name="into"/>[i] &amp;= ~<paramref name="other"/>[i] (the masks hold 0 or 1).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void AndNot(Span<byte> into, ReadOnlySpan<byte> other)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
            for (int n = System.Numerics.Vector<byte>.Count; i + n <= into.Length; i += n)
                System.Numerics.Vector.AndNot(new System.Numerics.Vector<byte>(into[i..]), new System.Numerics.Vector<byte>(other[i..])).CopyTo(into[i..]);
        for (; i < into.Length; i++) into[i] &= (byte)~other[i];
    }
}
