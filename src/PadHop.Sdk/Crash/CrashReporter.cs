using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using PadHop.Engine;

namespace PadHop.Sdk.Crash;

/// <summary>
/// Writes a crash report for every unhandled exception and every task failure nobody observed:
/// crashes/crash-&lt;UTC time&gt;.txt in the data folder of the current runtime (or the folder
/// given to <see cref="Install"/> when no runtime exists), holding the time, the game's version
/// ("version" of content/settings.json), the platform and the exception with its stack.
/// <see cref="Install"/> is called by the analytics service; the host may call it earlier to
/// catch crashes during start-up.
/// </summary>
public static class CrashReporter
{
    private static readonly object Gate = new();
    private static bool _installed;
    private static string? _fallbackDataPath;

    /// <summary>Hooks the process's unhandled-exception events once; later calls only update the fallback folder.</summary>
    public static void Install(string? dataPath = null)
    {
        lock (Gate)
        {
            _fallbackDataPath = dataPath ?? (Runtime.HasCurrent ? Runtime.Current.App.DataPath : _fallbackDataPath);
            if (_installed) return;
            _installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    private static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        var error = e.ExceptionObject as Exception ?? new Exception(Convert.ToString(e.ExceptionObject, CultureInfo.InvariantCulture));
        WriteReport(error, e.IsTerminating ? "unhandled exception (terminating)" : "unhandled exception");
    }

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        WriteReport(e.Exception, "unobserved task exception");
        e.SetObserved();
    }

    /// <summary>
    /// Writes one report and returns its path, or null when no data folder is known or the file
    /// cannot be written (a crash report must never raise a second failure).
    /// </summary>
    public static string? WriteReport(Exception exception, string kind = "unhandled exception")
    {
        try
        {
            string? dataPath;
            lock (Gate) dataPath = Runtime.HasCurrent ? Runtime.Current.App.DataPath : _fallbackDataPath;
            if (dataPath == null) return null;

            var now = DateTime.UtcNow;
            string folder = Path.Combine(dataPath, "crashes");
            Directory.CreateDirectory(folder);
            string text = Format(exception, kind, now);
            string stamp = now.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
            for (int n = 0; ; n++)
            {
                string path = Path.Combine(folder, n == 0 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(Encoding.UTF8.GetBytes(text));
                    Log.Error($"Crash report written to {path}: {exception.GetType().Name}: {exception.Message}");
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 100)
                {
                    // Two reports in the same millisecond: take the next suffix.
                }
            }
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static string Format(Exception exception, string kind, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("PadHop crash report");
        text.AppendLine("Time: " + utcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        text.AppendLine("Version: " + Version);
        text.AppendLine("Kind: " + kind);
        text.AppendLine("Platform: " + RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture);
        text.AppendLine("Runtime: " + RuntimeInformation.FrameworkDescription);
        text.AppendLine();
        text.AppendLine(exception.ToString());
        return text.ToString();
    }

    /// <summary>The game's version: that of the build's settings, or of the program when no runtime exists.</summary>
    public static string Version
    {
        get
        {
            if (Runtime.HasCurrent) return Runtime.Current.App.Settings.Version;
            var assembly = Assembly.GetEntryAssembly() ?? typeof(CrashReporter).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString()
                ?? "unknown";
        }
    }
}
