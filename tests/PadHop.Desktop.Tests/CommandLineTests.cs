/*
 * Checks how command line arguments become a HostOptions and how Run acts on them. Parse gives the
 * options with an empty error list, or null with at least one error. Run takes the game as a
 * delegate, so the tests pass one that only sets a flag and see from it whether the game would
 * have started, without opening a window.
 */
namespace PadHop.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Defaults_are_a_portrait_window_running_until_closed()
    {
        var o = HostCommandLine.Parse([], out var errors);
        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal((540, 960), (o!.WindowWidth, o.WindowHeight));
        // Null stands for "not given", which no number could: 0 is rejected for both options
        // further down.
        Assert.Null(o.Frames);
        Assert.Null(o.Level);
        Assert.False(o.Offline || o.Mute || o.Autoplay || o.Profile);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = HostCommandLine.Parse(
            ["--data-dir", "/tmp/x", "--level", "7", "--scene", "Home", "--offline", "--mute", "--window", "720x1280",
             "--frames", "120", "--screenshot", "out/s.png", "--autoplay", "--profile"], out var errors);
        Assert.Empty(errors);
        // This relies on HostOptions comparing by value, so an option stored in the wrong property
        // shows up here.
        Assert.Equal(new HostOptions
        {
            DataDir = "/tmp/x", Level = 7, Scene = "Home", Offline = true, Mute = true, WindowWidth = 720, WindowHeight = 1280,
            Frames = 120, Screenshot = "out/s.png", Autoplay = true, Profile = true,
        }, o);
    }

    /// <summary>
    /// The rows cover a size with a missing half, negative or out-of-range sizes, zero, negative or
    /// non-numeric numbers, and an unknown option. One bad value is enough to make the whole result
    /// null.
    /// </summary>
    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "540x99999")]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--bogus", "1")]
    public void Bad_values_are_errors(string option, string value)
    {
        var o = HostCommandLine.Parse([option, value], out var errors);
        Assert.Null(o);
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// The separator may be x or X, and spaces around the size are ignored.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 64x64 ", 64, 64)]
    public void Window_sizes_parse(string text, int w, int h)
    {
        Assert.True(HostCommandLine.TryParseSize(text, out int pw, out int ph));
        Assert.Equal((w, h), (pw, ph));
    }

    [Fact]
    public void Help_lists_every_option_and_runs_nothing()
    {
        var output = new StringWriter();
        bool ran = false;
        // Asking for help counts as success, hence exit code 0, yet the delegate must not be
        // called.
        int rc = HostCommandLine.Run(["--help"], _ => { ran = true; return 0; }, output);
        Assert.Equal(0, rc);
        Assert.False(ran);
        var text = output.ToString();
        foreach (var name in new[] { "--data-dir", "--level", "--offline", "--mute", "--window", "--frames", "--screenshot", "--autoplay", "--profile" })
            Assert.Contains(name, text);
    }

    [Fact]
    public void A_bad_command_line_fails_without_running()
    {
        bool ran = false;
        int rc = HostCommandLine.Run(["--frames", "zero"], _ => { ran = true; return 0; }, new StringWriter(), new StringWriter());
        Assert.NotEqual(0, rc);
        Assert.False(ran);
    }
}
