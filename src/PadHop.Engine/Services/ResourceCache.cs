using System.Numerics;
using System.Text.Json;

namespace PadHop.Engine;

/// <summary>
/// Loads content by path, once: sprites and textures from PNG or JPEG files, clips from WAV or
/// Ogg files. <see cref="Load{T}"/> looks under content/Resources ("Balls/7" →
/// content/Resources/Balls/7.png); <see cref="LoadContent{T}"/> under the content folder itself
/// ("Audio/jump" → content/Audio/jump.wav). Paths use '/', carry no extension and may not leave
/// their folder. A path that names nothing gives null and one warning (per path; later loads of
/// it return null quietly). Sprites take the 9-slice borders listed in Resources/UI/slices.json
/// (by path such as "UI/panel", or by file name such as "panel").
/// </summary>
public sealed class ResourceCache
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] ClipExtensions = [".wav", ".ogg"];

    private readonly object _gate = new();
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private Dictionary<string, Vector4>? _slices;

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; }
    /// <summary>content/Resources.</summary>
    public string ResourcesRoot { get; }

    public ResourceCache(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        ResourcesRoot = Path.Combine(ContentRoot, "Resources");
    }

    /// <summary>A <see cref="Sprite"/>, <see cref="Texture2D"/> or <see cref="AudioClip"/> from content/Resources, or null.</summary>
    public T? Load<T>(string path) where T : class => Load<T>(ResourcesRoot, "", path);

    /// <summary>A <see cref="Sprite"/>, <see cref="Texture2D"/> or <see cref="AudioClip"/> from the content folder, or null.</summary>
    public T? LoadContent<T>(string path) where T : class => Load<T>(ContentRoot, "content:", path);

    /// <summary>Forgets every loaded item and every warning (the next loads read the files again).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _cache.Clear();
            _slices = null;
        }
    }

    private T? Load<T>(string root, string scope, string path) where T : class
    {
        if (typeof(T) == typeof(Sprite)) return LoadSprite(root, scope, path) as T;
        if (typeof(T) == typeof(Texture2D)) return LoadTexture(root, scope, path) as T;
        if (typeof(T) == typeof(AudioClip)) return LoadClip(root, scope, path) as T;
        Log.Error($"Resources: cannot load a {typeof(T).Name} (\"{path}\"): only Sprite, Texture2D and AudioClip");
        return null;
    }

    private Sprite? LoadSprite(string root, string scope, string path)
    {
        var texture = LoadTexture(root, scope, path);
        if (texture == null) return null;
        lock (_gate)
        {
            string key = "sprite:" + scope + Normalize(path);
            if (_cache.TryGetValue(key, out var hit)) return (Sprite?)hit;
            var norm = Normalize(path)!;
            var border = BorderFor(norm, texture);
            var sprite = Sprite.Create(texture, PixelRect.Whole(texture), border: border, name: texture.name);
            _cache[key] = sprite;
            return sprite;
        }
    }

    private Texture2D? LoadTexture(string root, string scope, string path) =>
        (Texture2D?)LoadFile(root, scope, "image:", path, ImageExtensions, "picture", static f => Texture2D.FromFile(f));

    private AudioClip? LoadClip(string root, string scope, string path) =>
        (AudioClip?)LoadFile(root, scope, "clip:", path, ClipExtensions, "sound", static f => AudioClip.FromFile(f));

    private object? LoadFile(string root, string scope, string kind, string path, string[] extensions, string what, Func<string, object?> read)
    {
        lock (_gate)
        {
            var norm = Normalize(path);
            string key = kind + scope + (norm ?? path);
            if (_cache.TryGetValue(key, out var hit)) return hit;
            object? result = null;
            if (norm == null)
                Log.Warning($"Resources: \"{path}\" is not a valid resource path");
            else if (Find(root, norm, extensions) is string file)
                result = read(file); // a file that does not decode is logged by its reader
            else
                Log.Warning($"Resources: no {what} at \"{norm}\" (looked for {string.Join(", ", extensions)} under {root})");
            _cache[key] = result;
            return result;
        }
    }

    /// <summary>"a/b" for a relative path inside its folder, or null for an empty, rooted or escaping one.</summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p)) return null;
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var part in parts)
            if (part is "." or ".." || part.Contains(':') || part.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        return string.Join('/', parts);
    }

    private static string? Find(string root, string norm, string[] extensions)
    {
        string baseFile = Path.GetFullPath(Path.Combine(root, norm));
        if (!baseFile.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in extensions)
            if (File.Exists(baseFile + ext)) return baseFile + ext;
        return null;
    }

    private Vector4 BorderFor(string norm, Texture2D texture)
    {
        _slices ??= ReadSlices(Path.Combine(ResourcesRoot, "UI", "slices.json"));
        if (!_slices.TryGetValue(norm, out var border) && !_slices.TryGetValue(norm[(norm.LastIndexOf('/') + 1)..], out border))
            return Vector4.Zero;
        if (border.X + border.Z > texture.width || border.Y + border.W > texture.height)
        {
            Log.Warning($"Resources: the 9-slice border of \"{norm}\" does not fit its {texture.width}×{texture.height} picture; ignored");
            return Vector4.Zero;
        }
        return border;
    }

    /// <summary>slices.json: { "name": { "left": l, "top": t, "right": r, "bottom": b }, … } → (left, bottom, right, top).</summary>
    private static Dictionary<string, Vector4> ReadSlices(string file)
    {
        var result = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        if (!File.Exists(file)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                float Side(string side) =>
                    p.Value.TryGetProperty(side, out var v) && v.TryGetSingle(out float f) && f >= 0 ? f : throw new JsonException($"'{p.Name}' has no valid '{side}'");
                result[p.Name] = new Vector4(Side("left"), Side("bottom"), Side("right"), Side("top"));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Resources: ignoring {file}: {e.Message}");
            result.Clear();
        }
        return result;
    }
}
