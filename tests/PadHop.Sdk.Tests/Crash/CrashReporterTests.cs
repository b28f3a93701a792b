/*
 * Checks the text reports the crash reporter writes into the "crashes" folder under the runtime's
 * data folder. One test writes reports directly from a caught exception and inspects name and
 * content. The other installs the reporter's hooks and provokes an unobserved task failure through
 * garbage collection. The two helper methods that create the failures are kept from being inlined
 * because the tests depend on their stack frames.
 */
using System.Runtime.CompilerServices;
using PadHop.Sdk.Crash;

namespace PadHop.Sdk.Tests.Crash;

public sealed class CrashReporterTests
{
    [Fact]
    public void AReportHoldsTimeVersionAndTheExceptionWithItsStack()
    {
        using var t = new SdkTestRuntime("""{ "version": "3.2.1" }""");
        Exception error;
        // The extra throw is for the compiler: it cannot know that ThrowNested never returns, and
        // without it error would count as possibly unassigned below.
        try { ThrowNested(); throw new InvalidOperationException("unreachable"); }
        catch (Exception e) { error = e; }

        string first = CrashReporter.WriteReport(error)!;
        string second = CrashReporter.WriteReport(error)!; // same millisecond: a file of its own

        Assert.NotEqual(first, second);
        Assert.Equal(Path.Combine(t.DataDir, "crashes"), Path.GetDirectoryName(first));
        // The optional "-1" style suffix allows for the second report of the same millisecond. The
        // time part is in UTC, as its trailing Z says.
        Assert.Matches(@"^crash-\d{8}T\d{6}\.\d{3}Z(-\d+)?\.txt$", Path.GetFileName(first));
        string text = File.ReadAllText(first);
        Assert.Matches(@"Time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z", text);
        Assert.Contains("Version: 3.2.1", text);
        Assert.Contains("Kind: unhandled exception", text);
        Assert.Contains("System.ArgumentException: bad level", text);
        Assert.Contains("System.IO.InvalidDataException: inner cause", text);
        Assert.Contains(nameof(ThrowNested), text);
    }

    /// <summary>
    /// Inlining could remove this method's frame from the stack trace, and the test looks for its
    /// name there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNested()
    {
        try { throw new InvalidDataException("inner cause"); }
        catch (Exception inner) { throw new ArgumentException("bad level", inner); }
    }

    [Fact]
    public void AnUnobservedTaskFailureIsReported()
    {
        using var t = new SdkTestRuntime();
        CrashReporter.Install();
        string folder = Path.Combine(t.DataDir, "crashes");
        // Returns an empty array while the folder does not exist, so the loop can ask before the
        // first report is written.
        string[] Reports() => Directory.Exists(folder) ? Directory.GetFiles(folder).Select(File.ReadAllText).ToArray() : [];
        // A collection is not certain to reclaim the task on the first try, so up to ten failed
        // tasks are abandoned until a report appears.
        for (int attempt = 0; attempt < 10 && Reports().Length == 0; attempt++)
        {
            AbandonFailedTask();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        Assert.Contains(Reports(), text => text.Contains("Kind: unobserved task exception") && text.Contains("nobody looked at this"));
    }

    /// <summary>
    /// Kept as a separate call so that no local of the test method still refers to the task when
    /// the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AbandonFailedTask()
    {
        // The wait below uses the task's handle because Wait() or Result would observe the
        // exception, and then nothing would be reported.
        var task = Task.Run(() => throw new TimeoutException("nobody looked at this"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }
}
