using StbImageSharp;

namespace PadHop.Engine;

/// <summary>
/// A picture in memory: <see cref="width"/> × <see cref="height"/> RGBA pixels, 8 bits a channel,
/// rows from the top of the picture down. Decoding needs no window; the host uploads the pixels
/// to the graphics card when it first draws the texture, and again whenever <see cref="Version"/>
/// has changed since (call <see cref="Apply"/> after editing <see cref="pixels"/>).
/// </summary>
public sealed class Texture2D
{
    /// <summary>Largest width or height accepted from a file or download (guards against huge pictures).</summary>
    public const int MaxSize = 8192;
    private static int _nextId;

    /// <summary>Unique per texture for the lifetime of the process; the host keys its uploads by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>RGBA bytes, width × height × 4, top row first.</summary>
    public byte[] pixels { get; private set; }
    /// <summary>Bumped by every change of the pixels that the host should upload again.</summary>
    public int Version { get; private set; }

    /// <summary>A transparent texture of the given size.</summary>
    public Texture2D(int width, int height) : this(width, height, new byte[checked(Checked(width, height) * 4)]) { }

    /// <summary>A texture over <paramref name="rgba"/> (width × height × 4 bytes, top row first; not copied).</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if ((long)Checked(width, height) * 4 != rgba.Length)
            throw new ArgumentException($"expected {width}×{height}×4 bytes, got {rgba.Length}", nameof(rgba));
        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    private static int Checked(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), $"texture size {w}×{h} must be positive");
        return checked(w * h);
    }

    /// <summary>Decodes a PNG or JPEG; null (with an error logged) when the bytes are not a picture we can read.</summary>
    public static Texture2D? FromBytes(byte[] data, string name = "")
    {
        var image = Decode(data, name);
        return image == null ? null : new Texture2D(image.Width, image.Height, image.Data) { name = name };
    }

    /// <summary>Reads and decodes a PNG or JPEG file; null (with an error logged) when it cannot.</summary>
    public static Texture2D? FromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Texture: cannot read {path}: {e.Message}");
            return null;
        }
        return FromBytes(data, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG; false (with an error logged, texture unchanged) when it cannot.</summary>
    public bool LoadImage(byte[] data)
    {
        var image = Decode(data, name);
        if (image == null) return false;
        width = image.Width;
        height = image.Height;
        pixels = image.Data;
        Version++;
        return true;
    }

    /// <summary>Marks the pixels changed, so the host uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>The colour at column <paramref name="x"/>, row <paramref name="y"/> counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {width}×{height}");
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    private static ImageResult? Decode(byte[]? data, string name)
    {
        string label = name.Length > 0 ? $"'{name}'" : "picture";
        if (data == null || data.Length == 0)
        {
            Log.Error($"Texture: {label} has no bytes");
            return null;
        }
        try
        {
            using (var probe = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info == null) { Log.Error($"Texture: {label} is not a PNG or JPEG picture"); return null; }
                var i = info.Value;
                if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSize || i.Height > MaxSize)
                {
                    Log.Error($"Texture: {label} is {i.Width}×{i.Height}, outside 1..{MaxSize}");
                    return null;
                }
            }
            return ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions.
            Log.Error($"Texture: cannot decode {label}: {e.Message}");
            return null;
        }
    }
}
