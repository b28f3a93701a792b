namespace PadHop.Engine;

/// <summary>Clips its subtree to its rect (axis-aligned in world space): children are drawn only
/// inside it and catch the pointer only inside it. A scroll view's viewport carries one.</summary>
public sealed class RectMask2D : Behaviour { }

/// <summary>Clips its subtree to its rect like <see cref="RectMask2D"/>; the graphic on the same
/// object is drawn only with <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;
}

/// <summary>Clip rectangles of UI subtrees, for the renderer and the raycaster.</summary>
public static class Clipping
{
    /// <summary>True when a live <see cref="RectMask2D"/> or <see cref="Mask"/> sits on <paramref name="go"/>.</summary>
    public static bool IsClipper(GameObject go)
    {
        var comps = go.ComponentsRaw;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i] is RectMask2D || comps[i] is Mask) && comps[i]._live) return true;
        return false;
    }

    /// <summary>The world-space rectangle a graphic at <paramref name="t"/> is clipped to: the
    /// overlap of the rects of every clipper above it (not its own). False when nothing clips it.</summary>
    public static bool TryGetClipRect(Transform t, out Rect worldClip)
    {
        bool any = false;
        worldClip = default;
        for (var x = t.parent; x != null; x = x.parent)
        {
            if (x is not RectTransform rt || !IsClipper(x.gameObject)) continue;
            var r = rt.GetWorldRect();
            worldClip = any ? Rect.Intersect(worldClip, r) : r;
            any = true;
        }
        return any;
    }
}
