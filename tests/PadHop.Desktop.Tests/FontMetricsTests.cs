/*
 * Reads the shipped font from the repository and checks its metrics, the widths and line heights
 * FontLibrary derives from it, and the fallbacks for missing characters and fonts. Expected values
 * come from HeadlessTextMeasurer or from the font's own numbers. A font file with other metrics
 * therefore needs the headless measurer and the constants here changed with it.
 */
using PadHop.Desktop.Labels;

namespace PadHop.Desktop.Tests;

public class FontMetricsTests
{
    /// <summary>
    /// Walks up from the test binaries until a directory holds PadHop.slnx, so the depth of the
    /// build output does not matter. It throws when no parent has that file.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PadHop.slnx"))) return Path.Combine([dir.FullName, .. parts]);
        throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void The_shipped_font_is_sized_in_ems_like_the_headless_measurer()
    {
        var m = FontMetrics.Read(File.ReadAllBytes(RepoFile("content", "Fonts", "Comfortaa-Bold.ttf")));
        Assert.NotNull(m);
        // (881 + 234 + 0) / 1000 gives the 1.115 expected below.
        Assert.Equal(new FontMetrics(1000, 881, -234, 0), m);
        Assert.Equal(PadHop.Engine.HeadlessTextMeasurer.LineHeightEm, m!.Value.LineHeightPerEm, 3);
        Assert.Equal(1.115f, m.Value.BoxPerEm, 3);
    }

    [Theory]
    [InlineData("Level 12")]
    [InlineData("Connect to internet")]
    [InlineData("Not enough Coin!")]
    [InlineData("+30 WwMmIil.,")]
    public void The_host_measures_text_as_the_headless_measurer_does(string text)
    {
        // The host's measurer reads the shipped font; the headless one carries a table of the same font,
        // so layouts made in tests match the game's.
        var fonts = new FontLibrary(RepoFile("content"));
        float real = fonts.MeasureWidth(text, PadHop.Engine.Text.DefaultFont, 40);
        float headless = PadHop.Engine.HeadlessTextMeasurer.Instance.MeasureWidth(text, PadHop.Engine.Text.DefaultFont, 40);
        // Widths may differ by 1%, but the line height must agree to three decimals: 1.115 * 40 =
        // 44.6.
        Assert.InRange(real, headless * 0.99f, headless * 1.01f);
        Assert.Equal(1.115f * 40, fonts.LineHeight(PadHop.Engine.Text.DefaultFont, 40), 3);
    }

    [Fact]
    public void Characters_outside_the_font_measure_as_its_fallback_and_unknown_fonts_use_the_shipped_one()
    {
        var fonts = new FontLibrary(RepoFile("content"));
        float q = fonts.MeasureWidth("?", PadHop.Engine.Text.DefaultFont, 10);
        Assert.Equal(q, fonts.MeasureWidth("\u2605", PadHop.Engine.Text.DefaultFont, 10), 4); // a star: not in the font's set
        Assert.Equal(fonts.MeasureWidth("Play", PadHop.Engine.Text.DefaultFont, 30), fonts.MeasureWidth("Play", "../../etc/passwd", 30), 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(64)]
    public void Bytes_that_are_not_a_font_give_nothing(int length)
    {
        var junk = new byte[length];
        // The length doubles as the seed, so a failing case can be repeated with the same bytes.
        new Random(length).NextBytes(junk);
        // A 12-byte header and three 16-byte table records take 60 bytes, so at length 64 the
        // directory fits and the reader has to reject its random contents. The length check keeps
        // the empty array from being indexed.
        if (length >= 6) { junk[4] = 0; junk[5] = 3; } // claims three tables it does not have
        Assert.Null(FontMetrics.Read(junk));
    }
}
