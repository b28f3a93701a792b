using System.Numerics;

namespace PadHop.Engine;

/// <summary>How a sprite renderer lays its sprite out.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (scaled by the transform).</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges and middle stretch to <see cref="SpriteRenderer.size"/>.</summary>
    Sliced,
    /// <summary>The sprite repeated to fill <see cref="SpriteRenderer.size"/> (the border, if any, kept at the edges).</summary>
    Tiled,
}

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's transform (position, rotation, scale), tinted by
/// <see cref="color"/>, optionally mirrored, in sorting order with the other renderers. The sprite's
/// pivot sits at the object's position; one world unit is <see cref="Sprite.pixelsPerUnit"/> pixels.
/// A renderer without a sprite draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Vector2 _size = Vector2.One;
    private bool _sizeSet;

    public Sprite? sprite
    {
        get => _sprite;
        set { _sprite = value; if (!_sizeSet && value != null) _size = value.size; }
    }

    /// <summary>Tint multiplied with the sprite's pixels; its alpha fades the sprite.</summary>
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public SpriteDrawMode drawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Size in world units used by the sliced and tiled modes (the sprite's own size until set).</summary>
    public Vector2 size
    {
        get => _size;
        set { _size = value; _sizeSet = true; }
    }

    /// <summary>The drawn size in local units: the sprite's size in simple mode, <see cref="size"/> otherwise.</summary>
    public Vector2 localSize => _sprite == null ? Vector2.Zero : drawMode == SpriteDrawMode.Simple ? _sprite.size : _size;

    /// <summary>World-space axis-aligned bounds of what is drawn (centre and size).</summary>
    public (Vector2 center, Vector2 size) bounds
    {
        get
        {
            if (_sprite == null) { var p = transform.position; return (new Vector2(p.X, p.Y), Vector2.Zero); }
            var s = localSize;
            var lo = -_sprite.pivot * s;
            var m = transform.localToWorldMatrix;
            var a = Vector2.Transform(lo, m);
            var b = Vector2.Transform(lo + new Vector2(s.X, 0), m);
            var c = Vector2.Transform(lo + s, m);
            var d = Vector2.Transform(lo + new Vector2(0, s.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return ((min + max) * 0.5f, max - min);
        }
    }
}
