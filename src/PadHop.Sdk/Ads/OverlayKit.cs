using System.Numerics;
using PadHop.Engine;

namespace PadHop.Sdk.Ads;

/// <summary>
/// Builds the stand-ins' on-screen parts (test adverts, the consent and review dialogs) from the
/// engine's UI: each is its own screen-space overlay canvas on a persistent root object, laid out
/// for 1080 × 1920 and drawn over every camera canvas of the game, so the desktop host draws it
/// with everything else and a click reaches its buttons by the ordinary event routing. Objects
/// carry the names they are given; tests find buttons by them.
/// </summary>
internal static class OverlayKit
{
    /// <summary>Sorting orders among overlays: the banner, full-screen adverts, dialogs.</summary>
    public const int BannerOrder = 30000, FullScreenOrder = 31000, DialogOrder = 32000;

    public static readonly Color Ink = new(0x2E / 255f, 0x33 / 255f, 0x4F / 255f);
    public static readonly Color Cream = new(1f, 0xF8 / 255f, 0xEC / 255f);
    public static readonly Color Sun = new(1f, 0xC5 / 255f, 0x3A / 255f);
    public static readonly Color StarLit = new(1f, 235f / 255f, 4f / 255f);
    public static readonly Color StarUnlit = new(0.5f, 0.5f, 0.5f);

    /// <summary>A root overlay canvas that survives scene loads.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var go = GameObject.Create<RectTransform>(name, null);
        EngineObject.DontDestroyOnLoad(go);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        return (RectTransform)go.transform;
    }

    /// <summary>An empty rect anchored at <paramref name="anchor"/> with its pivot there too, offset by <paramref name="position"/>.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.Set(anchor, anchor, pivot ?? new Vector2(0.5f), position, size);
        return rt;
    }

    /// <summary>An empty rect filling its parent, inset by the given margins.</summary>
    public static RectTransform Fill(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));
        return rt;
    }

    /// <summary>An image on <paramref name="rt"/>: 9-sliced when its sprite has borders, else aspect-kept.
    /// A sprite missing from the content draws as a plain rectangle of the colour.</summary>
    public static Image Image(RectTransform rt, string? sprite, Color color, bool raycast)
    {
        var img = rt.gameObject.AddComponent<Image>();
        if (sprite != null)
        {
            img.sprite = Resources.Load<Sprite>(sprite);
            if (img.sprite is { IsSliced: true }) img.type = PadHop.Engine.Image.Type.Sliced;
            else img.preserveAspect = true;
        }
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A label filling <paramref name="rt"/>.</summary>
    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button with a body sprite and a centred label (or icon), calling <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string sprite, string? label, Action onClick, string? icon = null, Color? labelColor = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var body = Image(rt, sprite, Color.white, raycast: true);
        body.preserveAspect = false;
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        if (icon != null)
        {
            float s = MathF.Min(size.X, size.Y) * 0.6f;
            Image(Rect("icon", rt, new Vector2(0.5f), Vector2.Zero, new Vector2(s, s)), icon, labelColor ?? Color.white, raycast: false);
        }
        if (label != null)
            Label(Fill("label", rt, 16, 8, 16, 8), label, 56, labelColor ?? Color.white);
        return button;
    }

    /// <summary>Takes an overlay built by this kit off the screen at once and destroys it at the end of
    /// the frame (null and already destroyed roots are ignored).</summary>
    public static void Destroy(RectTransform? root)
    {
        if (root == null || root.gameObject.IsDestroyed) return;
        root.gameObject.SetActive(false);
        EngineObject.Destroy(root.gameObject);
    }
}
