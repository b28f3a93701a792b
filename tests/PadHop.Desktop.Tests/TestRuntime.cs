using PadHop.Engine;

namespace PadHop.Desktop.Tests;

/// <summary>A fresh headless runtime on a temporary data folder.</summary>
public sealed class TestRuntime : IDisposable
{
    public Runtime Rt { get; }
    public string DataDir { get; }

    public TestRuntime()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "padhop-desktop-test-" + Guid.NewGuid().ToString("N"));
        Rt = new Runtime(new RuntimeOptions { DataDir = DataDir, Seed = 1, Offline = true });
    }

    /// <summary>Registers <paramref name="build"/> as a scene and swaps to it.</summary>
    public void Scene(Action<Scene> build, string name = "Test")
    {
        Rt.Scenes.Register(name, build);
        Assert.True(Rt.Scenes.Swap(name));
    }

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
