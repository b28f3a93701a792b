/*
 * Measures two ways of spreading colour from visible pixels into the transparent ones around them.
 * Setup decodes the logo once into a shared array of four bytes per pixel, and both benchmarks
 * then process that array with the same size and two passes. PlainBleed works on a clone, so its
 * runs leave the shared input as loaded.
 */
using BenchmarkDotNet.Attributes;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Bench;

/// <summary>
/// The colour bleed the host runs on every picture before its first upload (the loading screen's
/// logo, 640 × 240 with wide transparent margins): the frontier-only passes against the plain
/// definition that visits every transparent pixel and its eight neighbours in each pass.
/// </summary>
[MemoryDiagnoser]
public class TextureBleedBench
{
    private byte[] _pixels = [];
    private int _w, _h;

    [GlobalSetup]
    public void Setup()
    {
        string? root = null;
        // The nearest ancestor folder holding the solution file wins, since a set root ends the
        // walk.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && root == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "PadHop.slnx"))) root = Path.Combine(d.FullName, "content");
        var logo = Texture2D.FromFile(Path.Combine(root ?? throw new DirectoryNotFoundException("content/"), "Resources", "UI", "logo.png"))
            ?? throw new InvalidDataException("logo.png did not decode");
        (_pixels, _w, _h) = (logo.pixels, logo.width, logo.height);
    }

    [Benchmark(Baseline = true)]
    public byte[] PlainPasses() => PlainBleed(_pixels, _w, _h, 2);

    [Benchmark]
    public byte[] FrontierPasses() => RaylibTextures.Bleed(_pixels, _w, _h, 2);

    private static byte[] PlainBleed(byte[] src, int w, int h, int passes)
    {
        var dst = (byte[])src.Clone();
        var done = new bool[w * h];
        // Non-zero alpha makes a pixel a colour source; alpha is never written below, so filled
        // pixels stay transparent.
        for (int i = 0; i < w * h; i++) done[i] = dst[i * 4 + 3] != 0;
        var next = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (done[y * w + x]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int ny = y - 1; ny <= y + 1; ny++)
                        for (int nx = x - 1; nx <= x + 1; nx++)
                        {
                            // As unsigned, -1 becomes huge, so one comparison rejects both edges.
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h || !done[ny * w + nx]) continue;
                            int j = (ny * w + nx) * 4;
                            r += dst[j]; g += dst[j + 1]; b += dst[j + 2]; n++;
                        }
                    // Without a source neighbour the averages below would divide by zero.
                    if (n == 0) continue;
                    int k = (y * w + x) * 4;
                    (dst[k], dst[k + 1], dst[k + 2]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n));
                    next.Add(y * w + x);
                }
            // Marking waits until the sweep ends, so colour spreads one pixel per pass whatever
            // the scan order.
            foreach (var i in next) done[i] = true;
        }
        return dst;
    }
}
