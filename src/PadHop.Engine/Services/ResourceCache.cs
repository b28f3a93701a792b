namespace PadHop.Engine;

/// <summary>Loads content by path (placeholder).</summary>
public sealed class ResourceCache
{
    public ResourceCache(string contentRoot) { _ = contentRoot; }
}
