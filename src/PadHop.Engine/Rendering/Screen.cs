namespace PadHop.Engine;

/// <summary>
/// The game's screen: the game view of the current runtime (see <see cref="GameView"/>), in pixels.
/// Its size is fixed while a scene runs; a new scene takes the window's aspect. Headless runs see
/// the default portrait 540 × 960.
/// </summary>
public static class Screen
{
    private static GameView V => Runtime.Current.View;

    /// <summary>Width of the game view in pixels.</summary>
    public static int width => V.PixelWidth;
    /// <summary>Height of the game view in pixels.</summary>
    public static int height => V.PixelHeight;
    /// <summary>Dots per inch.</summary>
    public static float dpi => V.Dpi;

    /// <summary>Pretends the window has this size (tests and tools); the next scene takes its aspect.</summary>
    public static void SetResolution(int width, int height) => V.SetWindow(width, height);
}
