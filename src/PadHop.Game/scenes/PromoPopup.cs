using System.Numerics;
using PadHop.Engine;

/// <summary>
/// Builds the home screen's cross-promotion popup ("CrossPromotionPopup", inactive until opened) on a
/// canvas of its own above the home screen: a dark veil that holds back taps, a framed card with the
/// "More Games" ribbon, the row of game tiles ("cpnTile", one per promoted game, laid out by
/// <see cref="PromoTileGrid"/>) and the countdown ring with its number. Links the popup to the home
/// screen (<see cref="ScreenLinks.OpenCrossPromotion"/>). Call inside the home scene's builder.
/// </summary>
public static class PromoPopup
{
    public const string PopupName = "CrossPromotionPopup";
    public const string TileName = "cpnTile";
    /// <summary>Above the economy popups, below the toasts.</summary>
    public const int CanvasOrder = 35;
    /// <summary>Side of a tile on the 1080 × 1920 canvas.</summary>
    public const float TileSize = 280f;

    public static CrossPromotionNetworkCanvas Build(Camera camera)
    {
        var canvas = UiFactory.Canvas("CPNCanvas", camera, CanvasOrder);
        var root = UiFactory.Stretch(PopupName, canvas);
        var popup = root.gameObject.AddComponent<CrossPromotionNetworkCanvas>();
        popup.openSpeed = 0.3f;
        popup.delayBeforeClose = 5f;

        UiFactory.Veil("cpnVeil", root, Theme.Veil, raycast: true);
        var panel = UiFactory.Image("cpnPanel", root, Theme.PopupFrame, new Vector2(0.5f), new Vector2(0, 30), new Vector2(1000, 840), raycast: true);
        UiFactory.RibbonTitle("cpnTitle", panel.transform, "More Games", new Vector2(0.5f, 1f), new Vector2(0, -20), 820);
        UiFactory.Label("cpnHint", panel.transform, "Tap a game to see it in the store", Theme.SmallSize, Theme.Slate,
            new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(900, 60));

        var group = UiFactory.Rect("appGroup", panel.transform, new Vector2(0.5f), new Vector2(0, 5), new Vector2(900, TileSize + 20));
        group.gameObject.AddComponent<PromoTileGrid>();
        popup.appGroup = group;
        popup.unit = new Prefab<CPNUnit>(BuildTile);

        // The countdown: a faint full ring, the filling ring over it and the seconds in the middle.
        var ring = UiFactory.Image("cpnCountdown", panel.transform, "UI/countdown_ring", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(150, 150),
            new Color(Theme.Mist.r, Theme.Mist.g, Theme.Mist.b, 0.6f));
        var fill = UiFactory.Image("cpnCountdownFill", ring.transform, "UI/countdown_ring", new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150), Theme.Orange);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillClockwise = true;
        fill.fillAmount = 0f;
        popup.countdownSprite = fill;
        popup.countdownText = UiFactory.Label("cpnCountdownText", ring.transform, "5", Theme.HeadingSize, Theme.Ink, new Vector2(0.5f), new Vector2(0, 4), new Vector2(150, 150));

        root.gameObject.SetActive(false);
        ScreenLinks.OpenCrossPromotion = () =>
        {
            if (EngineObject.IsAlive(popup)) popup.OpenPopup();
        };
        return popup;
    }

    /// <summary>One tile: the picture (a raw image), its button and the tile component on one object.</summary>
    private static CPNUnit BuildTile(Transform? parent)
    {
        var rt = UiFactory.Rect(TileName, parent!, new Vector2(0.5f), Vector2.Zero, new Vector2(TileSize, TileSize));
        var picture = rt.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = true;
        rt.gameObject.AddComponent<Button>();
        var tile = rt.gameObject.AddComponent<CPNUnit>();
        tile.m_image = picture;
        return tile;
    }
}

/// <summary>
/// Lays the tiles under its object out in centred rows of up to three, spaced evenly, shrinking
/// them (square, keeping their picture's fit) when more rows than fit would be needed. Arranges
/// again whenever the number of tiles changes.
/// </summary>
public class PromoTileGrid : Behaviour
{
    public int columns = 3;
    public float spacing = 30f;
    private int _arranged = -1;

    protected override void Start() => Arrange();

    protected override void LateUpdate()
    {
        if (transform.childCount != _arranged) Arrange();
    }

    /// <summary>Places every tile.</summary>
    public void Arrange()
    {
        var group = (RectTransform)transform;
        int n = transform.childCount;
        _arranged = n;
        if (n == 0) return;
        int cols = Math.Min(n, Math.Max(1, columns));
        int rows = (n + cols - 1) / cols;
        var size = group.rect;
        float side = MathF.Min(PromoPopup.TileSize, MathF.Min((size.width - (cols - 1) * spacing) / cols, (size.height - (rows - 1) * spacing) / rows));
        for (int i = 0; i < n; i++)
        {
            if (transform.GetChild(i) is not RectTransform tile) continue;
            int row = i / cols, col = i % cols;
            int inRow = Math.Min(cols, n - row * cols);
            float x = (col - (inRow - 1) / 2f) * (side + spacing);
            float y = ((rows - 1) / 2f - row) * (side + spacing);
            tile.anchoredPosition = new Vector2(x, y);
            if (tile.sizeDelta.X != side)
            {
                tile.sizeDelta = new Vector2(side, side);
                if (tile.GetComponent<CPNUnit>() is { image: not null } unit) unit.AdjustAspect();
            }
        }
    }
}
