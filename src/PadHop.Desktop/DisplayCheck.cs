using System.Runtime.InteropServices;

namespace PadHop.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib crashes the process when its window system fails to
/// start (no display), so on Linux the host first asks the X server (or finds a Wayland socket)
/// and fails with a message instead. The probe's connection stays open until the window is open:
/// an X server with no client left resets itself (Xvfb does), and the window would wait for that.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Asks whether a window can be opened; dispose the result once the window is open (or has failed to).</summary>
    public static Probe Open()
    {
        if (!OperatingSystem.IsLinux()) return default;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return default;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new Probe("no display: DISPLAY is not set (run under a desktop session or xvfb-run)");
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? new Probe($"cannot connect to the X display '{display}'") : new Probe(d);
        }
        catch (DllNotFoundException) { return new Probe("the X11 library (libX11.so.6) is not installed"); }
        catch (EntryPointNotFoundException) { return default; }
    }

    /// <summary>The answer, and the probe's open connection to the X server (if any); disposing closes it.</summary>
    public readonly struct Probe : IDisposable
    {
        private readonly IntPtr _display;
        internal Probe(IntPtr display) { _display = display; }
        internal Probe(string problem) { Problem = problem; }

        /// <summary>Null when a window can be opened, else why not.</summary>
        public string? Problem { get; }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
