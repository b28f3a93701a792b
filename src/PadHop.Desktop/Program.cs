using PadHop.Desktop.Placeholder;
using PadHop.Engine;
using Raylib_cs;

namespace PadHop.Desktop;

/// <summary>The game's entry point: the command line, then the desktop host.</summary>
internal static class EntryPoint
{
    private static int Main(string[] args)
    {
        if (HostCommandLine.OpensNoWindow(args))
            return HostCommandLine.Run(args, options => options.CheckScreenshot is string png ? ScreenshotCheck.Run(png) : 0);

        // Start-up: the window system takes a few hundred milliseconds to open the window, so meanwhile a
        // second core parses the command line once (compiling the parser) and compiles the engine's frame
        // path; the main thread then parses again at full speed and runs the game.
        var warmup = StartupWarmup.Start(args);
        var (width, height) = HostCommandLine.PeekWindowSize(args);
        bool open = DesktopHost.OpenWindow(width, height);
        int code = HostCommandLine.Run(args, options =>
            open ? new DesktopHost(options, RegisterScenes) { BeforeRuntime = warmup.Join }.Run() : 1);
        if (Raylib.IsWindowReady()) Raylib.CloseWindow(); // the command line was refused
        return code;
    }

    /// <summary>Registers the game's scenes (and the host's placeholder scene) and names the first one:
    /// the game's loading scene, the scene named by --scene, or level N with --level N.</summary>
    internal static string RegisterScenes(Runtime rt, HostOptions options)
    {
        PlaceholderScene.Register(rt);
        GameScenes.RegisterAll(rt);
        var first = GameScenes.BootScene;
        if (options.Scene is string scene)
        {
            if (rt.Scenes.IsRegistered(scene))
            {
                // Skipping the loading scene skips its load of the stored state: load it here, so that
                // coins and progress saved by this run add to the player's and do not replace them.
                if (scene != first) LoadSceneNewManager.RestoreSavedState();
                return scene;
            }
            Log.Warning($"Scene '{scene}' is not registered; starting at the first scene");
        }
        if (options.Level is int level)
        {
            var name = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!rt.Scenes.IsRegistered(name))
            {
                Log.Warning($"Level {level} is not registered; starting at the first scene");
                return first;
            }
            LoadSceneNewManager.RestoreSavedState();
            Config.currLevel = level; // as the level select does
            first = name;
        }
        return first;
    }
}
