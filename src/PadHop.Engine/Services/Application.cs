namespace PadHop.Engine;

/// <summary>Facade over the current runtime's application services (<see cref="AppServices"/>) and clock.</summary>
public static class Application
{
    private static Runtime R => Runtime.Current;

    /// <summary>The data folder: saves, logs and caches live here.</summary>
    public static string persistentDataPath => R.App.DataPath;
    /// <summary>The content folder (settings.json, Resources/, levels/ …).</summary>
    public static string contentPath => R.App.ContentRoot;
    /// <summary>The application's package identifier, from settings.json.</summary>
    public static string identifier => R.App.Identifier;
    public static string productName => R.App.Settings.ProductName;
    public static string version => R.App.Settings.Version;
    /// <summary>The build's settings (advert keys, remote configuration URL …).</summary>
    public static AppSettings settings => R.App.Settings;
    /// <summary>"Linux", "Windows" or "MacOS".</summary>
    public static string platform => R.App.Platform.ToString();
    /// <summary>Always true while the game runs.</summary>
    public static bool isPlaying => true;
    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public static int targetFrameRate { get => R.Clock.targetFrameRate; set => R.Clock.targetFrameRate = value; }
    /// <summary>Whether the network can be reached (always NotReachable under --offline).</summary>
    public static NetworkReachability internetReachability => R.App.Reachability;

    /// <summary>Opens an http, https or market link in the browser; other links are refused with a log line.</summary>
    public static void OpenURL(string url) => R.App.OpenURL(url);

    /// <summary>Asks the host to close the game (it then runs the quit sequence).</summary>
    public static void Quit() => R.RequestQuit();
}
