using System.Numerics;

namespace PadHop.Engine;

/// <summary>A rectangle of texture pixels: x from the left edge, y from the top edge (the rows of <see cref="Texture2D.pixels"/>).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public static PixelRect Whole(Texture2D texture) => new(0, 0, texture.width, texture.height);
}

/// <summary>
/// A drawable part of a texture: which pixels (<see cref="rect"/>), where its origin sits
/// (<see cref="pivot"/>), how many pixels make one world unit, and, for 9-slice drawing, the
/// <see cref="border"/> that keeps its size while the middle stretches. Plain data: renderers
/// and images draw it.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public string name { get; set; }
    public Texture2D texture { get; }
    /// <summary>The sprite's pixels inside <see cref="texture"/> (top-left origin).</summary>
    public PixelRect rect { get; }
    /// <summary>The origin as a fraction of the rect: (0, 0) bottom left, (0.5, 0.5) centre, (1, 1) top right.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>9-slice border in pixels: x = left, y = bottom, z = right, w = top; zero when not sliced.</summary>
    public Vector4 border { get; }

    private Sprite(string name, Texture2D texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>The sprite's size in world units (rect size / pixels per unit).</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>True when the sprite has a 9-slice border.</summary>
    public bool IsSliced => border != Vector4.Zero;

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/>. The pivot defaults to the
    /// centre. Throws when the rect leaves the texture, the scale is not positive or the border
    /// does not fit the rect.
    /// </summary>
    public static Sprite Create(Texture2D texture, PixelRect rect, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit,
        Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.x + rect.width > texture.width || rect.y + rect.height > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not inside the {texture.width}×{texture.height} texture");
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), $"border {border} does not fit {rect.width}×{rect.height}");
        return new Sprite(name ?? texture.name, texture, rect, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, PixelRect.Whole(texture));
}
