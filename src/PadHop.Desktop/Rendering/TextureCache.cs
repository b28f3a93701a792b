using System.Runtime.InteropServices;
using PadHop.Engine;

namespace PadHop.Desktop.Rendering;

/// <summary>Where textures go on the graphics card (raylib in the game, a recorder in tests).</summary>
public interface ITextureBackend<THandle>
{
    THandle Upload(Texture2D texture);
    void Release(THandle handle);
}

/// <summary>
/// The textures on the graphics card, keyed by <see cref="Texture2D.Id"/>. A texture is uploaded the
/// first time it is drawn and again when its <see cref="Texture2D.Version"/> changes; <see cref="Sweep"/>
/// releases uploads whose texture has been collected (nothing references it any more) or that were not
/// drawn for <see cref="IdleFrames"/> frames. Holds only weak references, so it never keeps a texture alive.
/// </summary>
public sealed class TextureCache<THandle>
{
    private struct Entry
    {
        public WeakReference<Texture2D> Texture;
        public THandle Handle;
        public int Version;
        public long LastUsed;
    }

    private readonly ITextureBackend<THandle> _backend;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _doomed = new();

    /// <summary>An upload not drawn for this many frames is released (it is uploaded again if drawn later).</summary>
    public long IdleFrames { get; set; } = 1800;

    public TextureCache(ITextureBackend<THandle> backend) { _backend = backend; }

    public int Count => _entries.Count;
    /// <summary>Uploads (first ones and re-uploads of changed pixels) so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>The upload of <paramref name="texture"/> for drawing in frame <paramref name="frame"/>.</summary>
    public THandle Get(Texture2D texture, long frame)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture.Id, out bool exists);
        if (!exists)
        {
            e.Texture = new WeakReference<Texture2D>(texture);
            e.Handle = _backend.Upload(texture);
            Uploads++;
        }
        else if (e.Version != texture.Version)
        {
            _backend.Release(e.Handle);
            e.Handle = _backend.Upload(texture);
            Uploads++;
        }
        e.Version = texture.Version;
        e.LastUsed = frame;
        return e.Handle;
    }

    /// <summary>Releases uploads of collected textures and of ones idle for too long; the number released.</summary>
    public int Sweep(long frame)
    {
        _doomed.Clear();
        foreach (var (id, e) in _entries)
            if (!e.Texture.TryGetTarget(out _) || frame - e.LastUsed > IdleFrames) _doomed.Add(id);
        foreach (var id in _doomed)
        {
            _backend.Release(_entries[id].Handle);
            _entries.Remove(id);
        }
        return _doomed.Count;
    }

    /// <summary>Releases every upload (the window is closing).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) _backend.Release(e.Handle);
        _entries.Clear();
    }
}
