using System.Text;

namespace PadHop.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: plain lines to the console and to a size-rotated file in the data folder.
/// Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<List<(LogLevel, string)>> Captures = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _maxBytes = 1 << 20;

    /// <summary>When false, lines do not go to the console (the file and captures still get them).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Starts writing to <paramref name="path"/> (appending); before a line would take it past
    /// <paramref name="maxBytes"/> it is moved to "path.1" (one older generation kept) and a new file begins.</summary>
    public static void OpenFile(string path, long maxBytes = 1 << 20)
    {
        lock (Gate)
        {
            CloseFileLocked();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _filePath = path;
            _maxBytes = maxBytes;
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile() { lock (Gate) CloseFileLocked(); }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        _filePath = null;
    }

    public static void Write(LogLevel level, string message)
    {
        string line = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message;
        lock (Gate)
        {
            foreach (var c in Captures) c.Add((level, message));
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            if (_file != null)
            {
                try
                {
                    string stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + line;
                    // Rotate before a line that would pass the size, so the file always ends with the newest line.
                    long length = _file.BaseStream.Length;
                    if (length > 0 && length + Encoding.UTF8.GetByteCount(stamped) + 1 > _maxBytes) Rotate();
                    _file!.WriteLine(stamped);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a full disk must not stop the game */ }
            }
        }
    }

    private static void Rotate()
    {
        var path = _filePath!;
        long max = _maxBytes;
        CloseFileLocked();
        bool moved;
        try { File.Move(path, path + ".1", overwrite: true); moved = true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { moved = false; }
        _filePath = path;
        _maxBytes = max;
        // When the old file cannot be moved aside, it is started over so it still stays within its size.
        _file = new StreamWriter(new FileStream(path, moved ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Collects every line written until the returned scope is disposed.</summary>
    public static LogCapture Capture() => new();

    public sealed class LogCapture : IDisposable
    {
        private readonly List<(LogLevel, string)> _lines = new();
        internal LogCapture() { lock (Gate) Captures.Add(_lines); }
        public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (Gate) return _lines.ToArray(); } }
        public IEnumerable<string> Texts => Lines.Select(l => l.Text);
        public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
        public int Count(LogLevel level) => Lines.Count(l => l.Level == level);
        public void Dispose() { lock (Gate) Captures.Remove(_lines); }
    }
}
