using PadHop.Desktop.Labels;

namespace PadHop.Desktop.Tests;

public class FontMetricsTests
{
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
        Assert.Equal(new FontMetrics(1000, 881, -234, 0), m);
        Assert.Equal(PadHop.Engine.HeadlessTextMeasurer.LineHeightEm, m!.Value.LineHeightPerEm, 3);
        Assert.Equal(1.115f, m.Value.BoxPerEm, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(64)]
    public void Bytes_that_are_not_a_font_give_nothing(int length)
    {
        var junk = new byte[length];
        new Random(length).NextBytes(junk);
        if (length >= 6) { junk[4] = 0; junk[5] = 3; } // claims three tables it does not have
        Assert.Null(FontMetrics.Read(junk));
    }
}
