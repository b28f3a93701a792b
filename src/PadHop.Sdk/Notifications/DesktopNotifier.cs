using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using PadHop.Engine;

namespace PadHop.Sdk.Notifications;

/// <summary>Puts a delivered notification on the desktop.</summary>
internal interface IDesktopNotifier
{
    void Show(string title, string body, string? iconPath);
}

/// <summary>
/// The Linux desktop notifier: runs notify-send with the application name, the icon, and the title
/// and body as separate arguments after "--" (so a title that starts with "-" is not read as an
/// option), never through a shell. Only an executable notify-send in an absolute folder of the
/// PATH is used.
/// </summary>
internal sealed class NotifySendNotifier : IDesktopNotifier
{
    public const string ProgramName = "notify-send";

    private readonly string _appName;
    private bool _failed;

    public NotifySendNotifier(string program, string appName)
    {
        Program = program;
        _appName = appName;
    }

    /// <summary>The notify-send executable run.</summary>
    public string Program { get; }

    /// <summary>The notifier, or null when this is not Linux or no notify-send is on <paramref name="pathVariable"/>.</summary>
    public static NotifySendNotifier? Find(string appName, string? pathVariable)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(pathVariable)) return null;
        foreach (var dir in pathVariable.Split(Path.PathSeparator))
        {
            // A relative entry (or an empty one, the current folder) could run a file planted beside the game.
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, ProgramName);
            if (File.Exists(candidate) && IsExecutable(candidate)) return new NotifySendNotifier(candidate, appName);
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        try { return (File.GetUnixFileMode(path) & anyExecute) != 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The arguments notify-send gets.</summary>
    public IReadOnlyList<string> Arguments(string title, string body, string? iconPath)
    {
        var args = new List<string> { "--app-name", _appName };
        if (iconPath != null) { args.Add("--icon"); args.Add(iconPath); }
        args.Add("--");
        args.Add(title);
        args.Add(body);
        return args;
    }

    public void Show(string title, string body, string? iconPath)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in Arguments(title, body, iconPath)) start.ArgumentList.Add(a);
        try
        {
            var process = Process.Start(start) ?? throw new InvalidOperationException("no process started");
            // notify-send returns at once; dispose of the process handle once it has exited.
            process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            if (_failed) return;
            _failed = true;
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Notifications: could not run {Program}: {e.Message}"));
        }
    }
}

/// <summary>When the computer last started, to tell a restart of the computer from a restart of the game.</summary>
internal static class BootClock
{
    /// <summary>The boot time in UTC: "btime" of /proc/stat on Linux, else now minus the system's uptime.</summary>
    public static DateTime BootTimeUtc()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/stat"))
                    if (line.StartsWith("btime ", StringComparison.Ordinal)
                        && long.TryParse(line.AsSpan(6).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds))
                        return DateTime.UnixEpoch.AddSeconds(seconds);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* fall back to the uptime */ }
        }
        var boot = DateTime.UtcNow - TimeSpan.FromMilliseconds(Environment.TickCount64);
        return new DateTime(boot.Ticks - boot.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }
}
