using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// Builds the pieces the screens are made of, so that every screen looks like one game: the
/// camera, camera-space canvases laid out for 1080 × 1920, panels, 9-sliced buttons with an icon
/// and a label, labels in the shipped font, full-screen veils and blockers, and the coin counter
/// group. Positions are anchored positions in canvas units; every object gets the name it is given,
/// which is how tests and tools find buttons. Call inside a scene or prefab builder.
/// </summary>
public static class UiFactory
{
    /// <summary>Half-height of the camera view shared with the level scenes (12.42 × 22.08 units at 9:16).</summary>
    public const float ViewHalfHeight = 11.04f;

    /// <summary>A main camera looking at the origin, filling the view with <paramref name="background"/>.</summary>
    public static Camera MainCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = ViewHalfHeight;
        cam.backgroundColor = background;
        go.AddComponent<CameraFitWidth>();
        return cam;
    }

    /// <summary>A root canvas filling <paramref name="camera"/>'s view, drawn over canvases of lower <paramref name="order"/>.</summary>
    public static RectTransform Canvas(string name, Camera camera, int order)
    {
        var go = GameObject.Create<RectTransform>(name, null);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        go.AddComponent<QZCanvasScaler>();
        return (RectTransform)go.transform;
    }

    /// <summary>An empty rect anchored at <paramref name="anchor"/> (fractions of the parent) with its centre at <paramref name="position"/> from it.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.transform;
        rt.Set(anchor, anchor, new Vector2(0.5f), position, size);
        return rt;
    }

    /// <summary>An empty rect filling its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>A picture; 9-sliced when the sprite has borders. A missing sprite draws a plain rectangle of <paramref name="color"/>.</summary>
    public static Image Image(string name, Transform parent, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, bool raycast = false)
    {
        var rt = Rect(name, parent, anchor, position, size);
        return AddImage(rt.gameObject, sprite, color, raycast);
    }

    /// <summary>Adds a picture to an existing object.</summary>
    public static Image AddImage(GameObject go, string? sprite, Color? color = null, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        if (sprite != null)
        {
            img.sprite = Resources.Load<Sprite>(sprite);
            if (img.sprite is { IsSliced: true }) img.type = PadHop.Engine.Image.Type.Sliced;
            else img.preserveAspect = true;
        }
        img.color = color ?? Color.white;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A full-screen colour over its parent; with <paramref name="raycast"/> it blocks every tap beneath it.</summary>
    public static Image Veil(string name, Transform parent, Color color, bool raycast)
    {
        var rt = Stretch(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A label in the game's font, centred in its rect.</summary>
    public static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 rectSize,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, anchor, position, rectSize);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A label filling its parent's rect.</summary>
    public static Text FillLabel(string name, Transform parent, string text, int size, Color color)
    {
        var rt = Stretch(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>Puts a show animation on a view (pop in by default).</summary>
    public static QZUIView View(GameObject go, UIAnimationData? show = null, UIAnimationData? hide = null)
    {
        var view = go.AddComponent<QZUIView>();
        view.UseShowBehavior = true;
        view.ShowBehavior.uIAnimationData = show ?? Theme.PopIn;
        if (hide != null)
        {
            view.UseHideBehavior = true;
            view.HideBehavior.uIAnimationData = hide;
        }
        return view;
    }

    /// <summary>
    /// A 9-sliced button of <paramref name="style"/> with an icon (optional) and a label (optional):
    /// a platform button, a <see cref="QZUIView"/> through which it pops in, and a
    /// <see cref="QZUIButton"/> that punches on a click and reports it when the punch has ended.
    /// </summary>
    public static QZUIButton Button(string name, Transform parent, ButtonStyle style, string? icon, string? label,
        Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var go = rt.gameObject;
        AddImage(go, Theme.ButtonSprite(style), raycast: true);
        go.AddComponent<Button>();
        View(go);
        var qz = go.AddComponent<QZUIButton>();
        qz.UseOnPointerClick = true;
        qz.OnPointerClick_QZUIButtonBehavior.ButtonAnimationType = ButtonAnimationType.Punch;
        qz.OnPointerClick_QZUIButtonBehavior.uiAnimationData = Theme.ButtonPunch;

        // Content sits above the button's bottom lip, which the sprite draws 12 px deep.
        float lift = 6f;
        float iconSize = MathF.Min(size.Y * 0.55f, 110f);
        if (icon != null && label != null)
        {
            var labelText = Label("Label", rt, label, Theme.ButtonSize, Color.white, new Vector2(0.5f), Vector2.Zero, size);
            float textWidth = labelText.GetPreferredSize().X;
            float gap = 20f;
            float total = iconSize + gap + textWidth;
            Image("Icon", rt, icon, new Vector2(0.5f), new Vector2(-total / 2 + iconSize / 2, lift), new Vector2(iconSize, iconSize));
            ((RectTransform)labelText.transform).anchoredPosition = new Vector2(-total / 2 + iconSize + gap + textWidth / 2, lift);
            ((RectTransform)labelText.transform).sizeDelta = new Vector2(textWidth + 8, size.Y);
        }
        else if (icon != null)
        {
            Image("Icon", rt, icon, new Vector2(0.5f), new Vector2(0, lift), new Vector2(iconSize, iconSize));
        }
        else if (label != null)
        {
            Label("Label", rt, label, Theme.ButtonSize, Color.white, new Vector2(0.5f), new Vector2(0, lift), size);
        }
        return qz;
    }

    /// <summary>A square button carrying only an icon.</summary>
    public static QZUIButton IconButton(string name, Transform parent, ButtonStyle style, string icon, Vector2 anchor, Vector2 position, float size = 180f) =>
        Button(name, parent, style, icon, null, anchor, position, new Vector2(size, size));

    /// <summary>A popup panel: the framed card that pops in, with its show and hide behaviours.</summary>
    public static QZUIView PopupPanel(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f), position, size);
        AddImage(rt.gameObject, Theme.PopupFrame, raycast: true);
        return View(rt.gameObject, Theme.PopIn, Theme.PopOut);
    }

    /// <summary>A title on the red ribbon.</summary>
    public static RectTransform RibbonTitle(string name, Transform parent, string text, Vector2 anchor, Vector2 position, float width = 860f)
    {
        var img = Image(name, parent, Theme.Ribbon, anchor, position, new Vector2(width, 200f));
        img.preserveAspect = false;
        var label = FillLabel("Text", img.transform, text, Theme.HeadingSize, Color.white);
        ((RectTransform)label.transform).anchoredPosition = new Vector2(0, 14);
        return img.rectTransform;
    }

    /// <summary>
    /// The coin counter group: a dark pill with the coin icon and the balance. The pill is the group's
    /// view; <paramref name="coinIcon"/> is where flying coins land and <paramref name="amount"/> the number.
    /// </summary>
    public static QZUIView CoinGroup(string name, Transform parent, Vector2 anchor, Vector2 position, out RectTransform coinIcon, out Text amount)
    {
        var pill = Image(name, parent, Theme.Pill, anchor, position, new Vector2(330, 110));
        var view = View(pill.gameObject);
        var icon = Image("Coin", pill.transform, Theme.Coin, new Vector2(0, 0.5f), new Vector2(62, 3), new Vector2(96, 96));
        coinIcon = icon.rectTransform;
        amount = Label("Amount", pill.transform, FormatCoins(Config.currCoin), Theme.BodySize, Color.white,
            new Vector2(0, 0.5f), new Vector2(210, 4), new Vector2(200, 90), TextAnchor.MiddleCenter);
        amount.horizontalOverflow = HorizontalWrapMode.Overflow;
        return view;
    }

    /// <summary>A coin balance as shown on the counter (whole coins).</summary>
    public static string FormatCoins(float coins) => ((long)MathF.Floor(coins)).ToString(CultureInfo.InvariantCulture);
}
