using System.Runtime.InteropServices;
using Raylib_cs;

namespace PadHop.Desktop.Audio;

/// <summary>
/// Silences native output for a moment: raylib's log and, on Linux, the sound library's complaints on
/// standard error (a machine without a sound card prints a screenful), so that opening sound costs at
/// most the host's own log line. Standard error is restored when the scope ends.
/// </summary>
internal static partial class QuietNativeOutput
{
    public static Scope Begin() => new(OperatingSystem.IsLinux() ? Mute() : -1);

    public readonly struct Scope : IDisposable
    {
        private readonly int _savedStderr;
        internal Scope(int savedStderr)
        {
            _savedStderr = savedStderr;
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
        }

        public void Dispose()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (_savedStderr < 0) return;
            Console.Error.Flush();
            dup2(_savedStderr, 2);
            close(_savedStderr);
        }
    }

    private static int Mute()
    {
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            if (saved < 0) return -1;
            int devnull = open("/dev/null", 1 /* O_WRONLY */);
            if (devnull < 0) { close(saved); return -1; }
            dup2(devnull, 2);
            close(devnull);
            return saved;
        }
        catch (DllNotFoundException) { return -1; }
        catch (EntryPointNotFoundException) { return -1; }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
