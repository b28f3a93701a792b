using PadHop.Engine;

namespace PadHop.Sdk.Tests;

/// <summary>
/// A fresh headless runtime on temporary data and content folders, with an optional
/// settings.json, and helpers that step frames until an SDK task has completed.
/// </summary>
public sealed class SdkTestRuntime : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    public Runtime Rt { get; }
    public string DataDir { get; }
    public string ContentDir { get; }

    public SdkTestRuntime(string? settingsJson = null, string? dataDir = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "padhop-sdk-test-" + Guid.NewGuid().ToString("N"));
        DataDir = dataDir ?? Path.Combine(root, "data");
        ContentDir = Path.Combine(root, "content");
        Directory.CreateDirectory(ContentDir);
        if (settingsJson != null) WriteContent("settings.json", settingsJson);
        Rt = new Runtime(new RuntimeOptions { DataDir = DataDir, ContentRoot = ContentDir, Seed = 1, Offline = true });
    }

    public string WriteContent(string relativePath, string text)
    {
        string path = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Steps frames (with a little real time between them) until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done, double timeoutSeconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not met within " + timeoutSeconds + " s");
            Rt.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until the task has ended and returns it (faulted or not).</summary>
    public T Finish<T>(T task, double timeoutSeconds = 5) where T : Task
    {
        StepUntil(() => task.IsCompleted, timeoutSeconds);
        return task;
    }

    public T Await<T>(Task<T> task, double timeoutSeconds = 5) => Finish(task, timeoutSeconds).GetAwaiter().GetResult();

    public void Dispose()
    {
        Rt.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        try { Directory.Delete(Path.GetDirectoryName(ContentDir)!, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
