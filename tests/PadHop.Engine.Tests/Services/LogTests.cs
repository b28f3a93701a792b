/*
 * Checks the log's file output: rotation by size, and a runtime that opens its log in the data
 * folder and closes it on dispose. Log is static, so the open file and the console switch outlive
 * a test unless they are put back. Each test closes the file before reading it, and Dispose closes
 * it again in case a test failed halfway.
 */
using PadHop.Engine;

namespace PadHop.Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "padhop-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        // DirectoryNotFoundException is an IOException, so a folder that was never created is
        // ignored too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void FileRotatesPastItsSizeKeepingOneOlderGeneration()
    {
        string path = Path.Combine(_dir, "logs", "padhop.log");
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(path, maxBytes: 400);
            // Forty lines of at least 35 characters come to 1,400 bytes or more, enough for
            // several rotations at 400. The two-digit number matters because the gap check below
            // reads exactly two characters.
            for (int i = 0; i < 40; i++) Log.Info($"line {i:00} " + new string('.', 20));
            Log.Warning("the last warning");
            Log.Error("the last error");
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = console;
        }
        Assert.True(File.Exists(path + ".1"));
        Assert.False(File.Exists(path + ".2"));
        // A file is moved aside before a line would take it past the size.
        Assert.InRange(new FileInfo(path).Length, 1, 400);
        // A file is moved only when the next line would not fit, so the older one ends less than
        // one line short of 400.
        Assert.InRange(new FileInfo(path + ".1").Length, 300, 400);
        var current = File.ReadAllLines(path);
        Assert.EndsWith("[error] the last error", current[^1]);
        Assert.EndsWith("[warn] the last warning", current[^2]);
        // The two generations hold the newest lines without a gap.
        var kept = File.ReadAllLines(path + ".1").Concat(current).Where(l => l.Contains("[info] line ")).ToList();
        Assert.EndsWith("line 39 " + new string('.', 20), kept[^1]);
        for (int i = 1; i < kept.Count; i++)
            Assert.Equal(int.Parse(kept[i - 1].Split("line ")[1][..2]) + 1, int.Parse(kept[i].Split("line ")[1][..2]));
    }

    [Fact]
    public void RuntimeWithLogToFileWritesIntoTheDataFolderAndCapturesStillSeeTheLines()
    {
        var rt = new Runtime(new RuntimeOptions { DataDir = _dir, Offline = true, LogToFile = true });
        using (var capture = Log.Capture())
        {
            Log.Warning("written to both");
            Assert.True(capture.Contains("written to both"));
        }
        rt.Dispose();   // closes the file
        Log.Info("after the runtime is gone");
        string text = File.ReadAllText(Path.Combine(_dir, "logs", "padhop.log"));
        Assert.Contains("[warn] written to both", text);
        Assert.DoesNotContain("after the runtime is gone", text);
    }
}
