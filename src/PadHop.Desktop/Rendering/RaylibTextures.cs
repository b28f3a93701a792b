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

    public void Release(RlTexture handle) => Raylib.UnloadTexture(handle);

    /// <summary>A copy of the pixels in which fully transparent pixels take the average colour of their
    /// opaque-ish neighbours (a few passes), alpha untouched.</summary>
    internal static byte[] Prepare(PadHop.Engine.Texture2D texture) => Bleed(texture.pixels, texture.width, texture.height, 2);

    // Runs once per texture over every pixel: compiled optimised straight away rather than tiered up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static byte[] Bleed(byte[] src, int w, int h, int passes)
    {
        var dst = (byte[])src.Clone();
        var done = new bool[w * h];
        int pending = 0;
        for (int i = 0; i < w * h; i++) { done[i] = dst[i * 4 + 3] != 0; if (!done[i]) pending++; }
        if (pending == 0 || pending == w * h) return dst;
        var next = new List<int>();
        for (int pass = 0; pass < passes && pending > 0; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (done[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            int j = ny * w + nx;
                            if (!done[j]) continue;
                            r += dst[j * 4]; g += dst[j * 4 + 1]; b += dst[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    dst[i * 4] = (byte)(r / n); dst[i * 4 + 1] = (byte)(g / n); dst[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            foreach (var i in next) done[i] = true;
            pending -= next.Count;
        }
        return dst;
    }
}
