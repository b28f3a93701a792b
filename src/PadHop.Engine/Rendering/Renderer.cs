namespace PadHop.Engine;

/// <summary>
/// Base of everything drawn in the world (sprites, lines, particles). The host draws the live
/// renderers of the loaded scenes after LateUpdate, sorted by sorting layer, then
/// <see cref="sortingOrder"/> (higher on top), then hierarchy order (later objects on top).
/// A disabled renderer or one on an inactive object is not drawn.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string _layerName = SortingLayer.DefaultName;

    /// <summary>Order within the sorting layer: higher draws on top.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Name of the sorting layer (see <see cref="SortingLayer"/>); unknown names sort as "Default".</summary>
    public string sortingLayerName
    {
        get => _layerName;
        set { _layerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value; sortingLayerValue = SortingLayer.GetLayerValueFromName(_layerName); }
    }

    /// <summary>Position of the sorting layer in the layer order (0 for "Default").</summary>
    internal int sortingLayerValue { get; private set; }
}

/// <summary>
/// The sorting layers, back to front. "Default" is always there; a game declares its own layers
/// (before or after "Default") with <see cref="Define"/>.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";
    private static string[] _names = { DefaultName };
    private static int _defaultIndex;

    /// <summary>Declares the layers back to front; the list must contain "Default".</summary>
    public static void Define(params string[] namesBackToFront)
    {
        int d = Array.IndexOf(namesBackToFront, DefaultName);
        if (d < 0) throw new ArgumentException("The sorting layers must include \"Default\"", nameof(namesBackToFront));
        _names = (string[])namesBackToFront.Clone();
        _defaultIndex = d;
    }

    public static IReadOnlyList<string> layers => _names;

    /// <summary>The layer's place relative to "Default" (negative: behind it); 0 for unknown names.</summary>
    public static int GetLayerValueFromName(string name)
    {
        int i = Array.IndexOf(_names, name);
        return i < 0 ? 0 : i - _defaultIndex;
    }
}
