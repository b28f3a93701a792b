using Raylib_cs;
using Image = Raylib_cs.Image;

namespace PadHop.Desktop;

/// <summary>Counts the colours of a picture: the smoke run fails on a flat one.</summary>
public static class ScreenshotCheck
{
    /// <summary>Distinct RGB colours of an image, counted up to 4096.</summary>
    public static unsafe int DistinctColours(Image img)
    {
        var colours = Raylib.LoadImageColors(img);
        try
        {
            var seen = new HashSet<int>();
            int n = img.Width * img.Height;
            for (int i = 0; i < n && seen.Count < 4096; i++)
            {
                var c = colours[i];
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
            return seen.Count;
        }
        finally { Raylib.UnloadImageColors(colours); }
    }

    /// <summary>Loads a PNG and reports its colours on <paramref name="output"/> (the console by default);
    /// exit code 0 when it has more than one.</summary>
    public static int Run(string path, TextWriter? output = null)
    {
        output ??= Console.Out;
        if (!File.Exists(path)) { output.WriteLine($"check-screenshot: {path} does not exist"); return 1; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(path);
        if (img.Width == 0) { output.WriteLine($"check-screenshot: {path} is not a readable picture"); return 1; }
        try
        {
            int n = DistinctColours(img);
            output.WriteLine($"check-screenshot: {path} {img.Width}x{img.Height}, {(n >= 4096 ? "4096 or more" : n.ToString(System.Globalization.CultureInfo.InvariantCulture))} distinct colours");
            if (n <= 1) { output.WriteLine("check-screenshot: the picture is one flat colour"); return 1; }
            return 0;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
