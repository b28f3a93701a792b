/*
 * Creates an offline Runtime with a fixed seed on a uniquely named temporary folder and steps it
 * by hand through Frames, so that tests decide how much time passes. Dispose ends the runtime
 * before deleting its folder.
 */
using PadHop.Engine;

namespace PadHop.Engine.Tests;

/// <summary>A fresh headless runtime on a temporary data folder.</summary>
public sealed class TestRuntime : IDisposable
{
    public Runtime Rt { get; }
    public string DataDir { get; }

    public TestRuntime(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "padhop-test-" + Guid.NewGuid().ToString("N"));
        Rt = new Runtime(new RuntimeOptions { DataDir = DataDir, Seed = seed, Offline = true });
    }

    public void Frames(int n, float dt = 1f / 60f) => Rt.StepFrames(n, dt);

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
