using System.Diagnostics;
using System.Text;
using PadHop.Engine;
using Xunit.Abstractions;

namespace PadHop.Engine.Tests.Storage;

/// <summary>A fact that runs only where a process can be killed with SIGKILL.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            Skip = "kills a child process with SIGKILL, which only Unix has";
    }
}

/// <summary>
/// Kills a child process that saves preferences in a loop, at random moments, and checks what
/// it leaves on disk. The child is this test assembly run as a program (see <see cref="TestProgram"/>).
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    internal const string ChildVerb = "prefs-save-loop";
    private const int Keys = 64;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "padhop-kill-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;

    public PreferenceKillTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [UnixFact]
    public void KilledMidSave50Times_StoreAlwaysLoadsAWholeSaveAtLeastAsNewAsTheLastAcknowledged()
    {
        string path = Path.Combine(_dir, "prefs.json");
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        int acknowledged = -1, killedWithTemp = 0;
        var clock = Stopwatch.StartNew();

        for (int round = 0; round < 50; round++)
        {
            string? ready, output;
            int exitCode;
            using (var child = StartChild(path))
            {
                try
                {
                    ready = child.StandardOutput.ReadLine();
                    Thread.Sleep(rng.Next(0, 40));
                    // The child keeps printing meanwhile; a full pipe only stalls it, and the kill ends that.
                }
                finally
                {
                    child.Kill();                 // SIGKILL on Unix
                    child.WaitForExit();
                }
                output = child.StandardOutput.ReadToEnd();
                exitCode = child.ExitCode;
                if (ready == null || !ready.StartsWith("ready ", StringComparison.Ordinal))
                    Assert.Fail($"child did not start: {ready} {child.StandardError.ReadToEnd()}");
            }
            Assert.True(int.Parse(ready[6..]) >= acknowledged, $"round {round}: child loaded {ready} after {acknowledged} was acknowledged");
            Assert.NotEqual(0, exitCode);         // it was killed, not finished
            acknowledged = Math.Max(acknowledged, LastCompleteLine(output));
            if (File.Exists(path + ".tmp")) killedWithTemp++;

            using var log = Log.Capture();
            var store = new PreferenceStore(path);
            int n = store.GetInt("n", -1);
            string context = $"round {round} (seed {seed}): n = {n}, acknowledged {acknowledged}, log: {string.Join(" | ", log.Texts)}";
            Assert.True(n >= acknowledged, context);
            if (acknowledged >= 0)
            {
                Assert.True(store.LoadedFrom == PreferenceSource.File, context);
                Assert.Empty(log.Lines);
            }
            if (n < 0) continue;                  // killed before its first save finished
            // Every key was written by the same save: the file is whole, not a mix.
            for (int k = 0; k < Keys; k++)
                Assert.True(store.GetInt("k" + k, -2) == n, $"{context}; k{k} = {store.GetInt("k" + k, -2)}");
            Assert.Equal("end " + n, store.GetString("tail"));
        }
        _out.WriteLine($"seed {seed}: last acknowledged save {acknowledged}; {killedWithTemp} of 50 kills left a temp file; {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(acknowledged > 0, "no save was ever acknowledged: the kills came too early to test anything");
    }

    /// <summary>The child: opens the store, reports "ready n", then saves n+1, n+2 … and prints each once its save returned.</summary>
    internal static int RunChild(string path)
    {
        Log.ToConsole = false;
        var stdout = Console.OpenStandardOutput();
        var store = new PreferenceStore(path);
        int n = store.GetInt("n", -1);
        Write(stdout, "ready " + n);
        while (true)
        {
            n++;
            for (int k = 0; k < Keys; k++) store.SetInt("k" + k, n);
            store.SetInt("n", n);
            store.SetString("tail", "end " + n);
            if (!store.Save()) return 3;
            Write(stdout, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void Write(Stream stdout, string line)
    {
        stdout.Write(Encoding.ASCII.GetBytes(line + "\n"));
        stdout.Flush();
    }

    private static int LastCompleteLine(string output)
    {
        int end = output.LastIndexOf('\n');
        if (end < 0) return -1;
        int start = output.LastIndexOf('\n', end - 1) + 1;
        return int.TryParse(output.AsSpan(start, end - start), out int v) ? v : -1;
    }

    private static Process StartChild(string path)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(PreferenceKillTests).Assembly.Location);
        start.ArgumentList.Add(ChildVerb);
        start.ArgumentList.Add(path);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the child");
    }

    /// <summary>The dotnet host running these tests.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>Entry point of this test assembly when it is run as a program: the helper processes of the tests.</summary>
internal static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == PreferenceKillTests.ChildVerb) return PreferenceKillTests.RunChild(args[1]);
        Console.Error.WriteLine("PadHop.Engine.Tests is a test library; run it with dotnet test");
        return 2;
    }
}
