using PadHop.Engine;

namespace PadHop.Game.Tests;

/// <summary>A fresh headless runtime on a temporary data folder, reading the repository's content,
/// with the game state back at its process defaults.</summary>
public sealed class GameRuntime : IDisposable
{
    public Runtime Rt { get; }
    public string DataDir { get; }

    public GameRuntime(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "padhop-game-test-" + Guid.NewGuid().ToString("N"));
        Config.ResetToProcessDefaults();
        Rt = new Runtime(new RuntimeOptions { DataDir = DataDir, Seed = seed, Offline = true, ContentRoot = ContentRoot });
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(d.FullName, "PadHop.slnx")) && Directory.Exists(c)) return c;
            }
            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Steps frames of one fixed step each (0.02 s).</summary>
    public void Steps(int n) => Rt.StepFrames(n, 0.02f);

    public void Dispose()
    {
        Rt.Dispose();
        Config.ResetToProcessDefaults();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
