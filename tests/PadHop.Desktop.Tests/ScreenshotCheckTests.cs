/*
 * Checks that ScreenshotCheck.Run returns 1 for a picture of one colour or a missing file and 0
 * for a picture with two colours, using PNGs that TestPng writes into a temporary folder.
 */
namespace PadHop.Desktop.Tests;

public class ScreenshotCheckTests
{
    [Fact]
    public void A_flat_picture_fails_and_a_drawn_one_passes()
    {
        var dir = Directory.CreateTempSubdirectory("padhop-shot-");
        try
        {
            var flat = Path.Combine(dir.FullName, "flat.png");
            var drawn = Path.Combine(dir.FullName, "drawn.png");
            File.WriteAllBytes(flat, TestPng.Rgba(32, 32, (x, y) => (20, 40, 60, 255)));
            File.WriteAllBytes(drawn, TestPng.Rgba(32, 32, (x, y) => x < 16 ? (20, 40, 60, 255) : (240, 200, 10, 255)));
            var output = new StringWriter();
            Assert.Equal(1, ScreenshotCheck.Run(flat, output));
            Assert.Contains("one flat colour", output.ToString());
            Assert.Equal(0, ScreenshotCheck.Run(drawn, output));
            // The writer still holds the first run's message, so this looks for a substring
            // instead of comparing the whole text.
            Assert.Contains("32x32, 2 distinct colours", output.ToString());
            Assert.Equal(1, ScreenshotCheck.Run(Path.Combine(dir.FullName, "missing.png"), output));
        }
        finally { dir.Delete(true); }
    }
}
