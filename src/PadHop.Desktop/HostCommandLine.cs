using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace PadHop.Desktop;

/// <summary>The host's command line: options, help text and parsing into <see cref="HostOptions"/>.</summary>
public static class HostCommandLine
{
    /// <summary>One set of options and the root command holding them. Each parse gets its own: options
    /// belong to the command they are added to, so two threads must not share them.</summary>
    private sealed class Spec
    {
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for saves, logs and caches", HelpName = "DIR" };
        public readonly Option<int?> Level = new("--level") { Description = "Start in level N", HelpName = "N", CustomParser = PositiveInt };
        public readonly Option<string?> Scene = new("--scene") { Description = "Start in the scene NAME (Home, Level, 1 … 80): for development and measurements", HelpName = "NAME" };
        public readonly Option<bool> Offline = new("--offline") { Description = "Behave as if the network were unreachable" };
        public readonly Option<bool> Mute = new("--mute") { Description = "Play no sound" };
        public readonly Option<(int W, int H)?> Window = new("--window") { Description = "Window size in pixels (default 540x960)", HelpName = "WxH", CustomParser = ParseWindow };
        public readonly Option<int?> Frames = new("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = PositiveInt };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write the last frame as a PNG file", HelpName = "FILE" };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Play levels with their recorded solutions" };
        public readonly Option<bool> Profile = new("--profile") { Description = "Print frame-time p50/p99 and the time to the first frame at exit" };
        public readonly Option<string?> CheckScreenshot = new("--check-screenshot") { Description = "Check a PNG written by --screenshot: fail when it is one flat colour", HelpName = "FILE" };
        public readonly RootCommand Root = new("PadHop: a portrait 2D physics puzzle game. Tap (click, touch, Space or Enter) to start and to jump.");

        public Spec()
        {
            foreach (var o in new Option[] { DataDir, Level, Scene, Offline, Mute, Window, Frames, Screenshot, Autoplay, Profile, CheckScreenshot })
                Root.Options.Add(o);
        }

        /// <summary>Reads the parsed values into options.</summary>
        public HostOptions From(ParseResult r)
        {
            var (w, h) = r.GetValue(Window) ?? (PadHop.Engine.GameView.DefaultWidth, PadHop.Engine.GameView.DefaultHeight);
            return new HostOptions
            {
                DataDir = r.GetValue(DataDir),
                Level = r.GetValue(Level),
                Scene = r.GetValue(Scene),
                Offline = r.GetValue(Offline),
                Mute = r.GetValue(Mute),
                WindowWidth = w,
                WindowHeight = h,
                Frames = r.GetValue(Frames),
                Screenshot = r.GetValue(Screenshot),
                Autoplay = r.GetValue(Autoplay),
                Profile = r.GetValue(Profile),
                CheckScreenshot = r.GetValue(CheckScreenshot),
            };
        }
    }

    /// <summary>A root command with every option (help and version come with it).</summary>
    public static RootCommand Build() => new Spec().Root;

    /// <summary>Parses <paramref name="args"/>; null with <paramref name="errors"/> filled when they are invalid.</summary>
    public static HostOptions? Parse(string[] args, out IReadOnlyList<string> errors)
    {
        var spec = new Spec();
        var result = spec.Root.Parse(args);
        errors = result.Errors.Select(e => e.Message).ToList();
        return errors.Count > 0 ? null : spec.From(result);
    }

    /// <summary>Parses and runs; the exit code of the host (1 for a bad command line, after the parser's message).</summary>
    public static int Run(string[] args, Func<HostOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var spec = new Spec();
        var root = spec.Root;
        root.SetAction(r => run(spec.From(r)));
        var config = new InvocationConfiguration();
        if (output != null) config.Output = output;
        if (error != null) config.Error = error;
        // The game's own exceptions are logged by the host; let anything else crash loudly.
        config.EnableDefaultExceptionHandler = false;
        return root.Parse(args).Invoke(config);
    }

    /// <summary>True for the modes that open no window (help, version, the screenshot check).</summary>
    public static bool OpensNoWindow(IReadOnlyList<string> args)
    {
        foreach (var a in args)
            if (a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version" || a.StartsWith("--check-screenshot", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The window size the command line asks for, read without the parser (so the window can
    /// open while the parser starts); the default when absent or malformed — the parser then reports it.</summary>
    public static (int Width, int Height) PeekWindowSize(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string? v = args[i] == "--window" && i + 1 < args.Count ? args[i + 1]
                : args[i].StartsWith("--window=", StringComparison.Ordinal) || args[i].StartsWith("--window:", StringComparison.Ordinal) ? args[i][9..] : null;
            if (v != null && TryParseSize(v, out int w, out int h)) return (w, h);
        }
        return (PadHop.Engine.GameView.DefaultWidth, PadHop.Engine.GameView.DefaultHeight);
    }

    /// <summary>"WxH" with both sides 64..16384.</summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    private static int? PositiveInt(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
        r.AddError($"{(r.Parent as OptionResult)?.Option.Name ?? "the option"} expects a whole number of 1 or more; got '{text}'");
        return null;
    }

    private static (int, int)? ParseWindow(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TryParseSize(text, out int w, out int h)) return (w, h);
        r.AddError($"--window expects WxH (each 64 to 16384), e.g. 540x960; got '{text}'");
        return null;
    }
}
