using System.Numerics;

namespace PadHop.Engine;

/// <summary>A rectangle in window units: left, top (y down), width, height.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>
/// The game view: the part of the window the game draws into. It keeps the aspect (width ÷ height)
/// that was current when the active scene started and is letterboxed, centred, inside the window.
/// The host reports the window size every frame with <see cref="SetWindow"/>; a new scene takes the
/// window's aspect at that moment (<see cref="LockAspect"/>, called when a scene starts building).
/// "Screen pixels" are the game view's own pixels: origin bottom-left, y up, as the game reads them
/// through <see cref="Screen"/>. Window units are the host's drawing units (origin top-left, y down);
/// on a high-DPI display one window unit is <see cref="PixelScale"/> screen pixels.
/// </summary>
public sealed class GameView
{
    /// <summary>The portrait size the game was laid out for and the window opens with.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    internal readonly List<Camera> Cameras = new();

    public float WindowWidth { get; private set; } = DefaultWidth;
    public float WindowHeight { get; private set; } = DefaultHeight;
    /// <summary>Screen pixels per window unit (the display's DPI scale; 1 on an ordinary display).</summary>
    public float PixelScale { get; private set; } = 1f;
    /// <summary>Width ÷ height of the game view, fixed while a scene runs.</summary>
    public float Aspect { get; private set; } = (float)DefaultWidth / DefaultHeight;
    /// <summary>Where the game view sits in the window (window units).</summary>
    public ViewportRect Viewport { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    /// <summary>Game view width in screen pixels.</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round(Viewport.Width * PixelScale));
    /// <summary>Game view height in screen pixels.</summary>
    public int PixelHeight => Math.Max(1, (int)MathF.Round(Viewport.Height * PixelScale));
    /// <summary>Dots per inch of the game view (96 per unit of DPI scale).</summary>
    public float Dpi => 96f * PixelScale;

    /// <summary>Reports the window's size; a zero size (a minimised window) is ignored.</summary>
    public void SetWindow(float width, float height, float pixelScale = 1f)
    {
        if (!(width >= 1) || !(height >= 1)) return;
        WindowWidth = width;
        WindowHeight = height;
        PixelScale = pixelScale > 0 ? pixelScale : 1f;
        Viewport = Fit(Aspect, width, height);
    }

    /// <summary>Takes the window's current aspect as the game view's (a scene is starting).</summary>
    public void LockAspect()
    {
        Aspect = WindowWidth / WindowHeight;
        Viewport = Fit(Aspect, WindowWidth, WindowHeight);
    }

    /// <summary>The largest rectangle of <paramref name="aspect"/> centred in a window of the given size.</summary>
    public static ViewportRect Fit(float aspect, float windowWidth, float windowHeight)
    {
        if (!(aspect > 0) || windowWidth <= 0 || windowHeight <= 0) return new(0, 0, MathF.Max(windowWidth, 0), MathF.Max(windowHeight, 0));
        float w = windowWidth, h = windowWidth / aspect;
        if (h > windowHeight) { h = windowHeight; w = windowHeight * aspect; }
        return new((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h);
    }

    /// <summary>Maps a window point to screen pixels; false when it falls on the letterbox bars.</summary>
    public bool TryWindowToScreen(Vector2 window, out Vector2 screen)
    {
        screen = WindowToScreen(window);
        return Viewport.Contains(window);
    }

    /// <summary>Maps a window point to screen pixels (unclamped).</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var v = Viewport;
        float sx = PixelWidth / v.Width, sy = PixelHeight / v.Height;
        return new((window.X - v.X) * sx, (v.Y + v.Height - window.Y) * sy);
    }

    /// <summary>Maps a point in screen pixels to window units.</summary>
    public Vector2 ScreenToWindow(Vector2 screen)
    {
        var v = Viewport;
        float sx = v.Width / PixelWidth, sy = v.Height / PixelHeight;
        return new(v.X + screen.X * sx, v.Y + v.Height - screen.Y * sy);
    }
}
