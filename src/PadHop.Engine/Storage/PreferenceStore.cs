namespace PadHop.Engine;

/// <summary>Persistent preferences (placeholder).</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string path) { _ = path; }
    public void Save() { }
}
