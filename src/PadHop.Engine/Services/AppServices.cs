namespace PadHop.Engine;

/// <summary>Data folder, content folder, build settings, links and reachability (placeholder).</summary>
public sealed class AppServices
{
    public string DataPath { get; }
    public string ContentRoot { get; }
    public AppServices(RuntimeOptions options)
    {
        DataPath = options.DataDir ?? Path.Combine(Path.GetTempPath(), "padhop");
        ContentRoot = options.ContentRoot ?? "content";
        Directory.CreateDirectory(DataPath);
    }
}
