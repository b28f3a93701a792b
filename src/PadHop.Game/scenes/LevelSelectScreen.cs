using System.Numerics;
using PadHop.Engine;
using levelGridAdapter;

/// <summary>
/// The level select scene "Level": a back button and the coin counter in the header, a ribbon
/// title, and a card holding the scrolling grid of the 80 levels, four to a row. The grid makes
/// cells only for the rows in view; each cell is a rounded button with the level's number, or a
/// lock while the level is locked.
/// </summary>
public static class LevelSelectScreen
{
    public const int Columns = 4;
    public static readonly Vector2 CellSize = new(200, 200);
    public static readonly Vector2 Spacing = new(36, 36);

    /// <summary>Builds the level select's objects. Call inside a scene builder.</summary>
    public static LevelNewManager Build()
    {
        LevelAudio.EnsurePlayers();
        var cam = UiFactory.MainCamera(Theme.BgLilac);
        var root = UiFactory.Canvas("Canvas", cam, 0);
        var manager = root.gameObject.AddComponent<LevelNewManager>();

        manager.btnBack = UiFactory.IconButton("btnBack", root, ButtonStyle.Secondary, Theme.Icon("back"), new Vector2(0, 1), new Vector2(120, -115), 160);
        BackKey.Mark(manager.btnBack);
        manager.coinGroup = UiFactory.CoinGroup("coinGroup", root, new Vector2(1, 1), new Vector2(-215, -115), out _, out _);
        UiFactory.RibbonTitle("Title", root, "Select Level", new Vector2(0.5f, 1), new Vector2(0, -300), 760);

        // The card behind the grid, from below the title to near the bottom edge.
        var card = UiFactory.Image("Card", root, Theme.Panel, new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero, Theme.Cream);
        card.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, -180), new Vector2(-80, -520));

        var scrollGo = UiFactory.Stretch("ScrollView", card.transform).gameObject;
        var scrollRt = (RectTransform)scrollGo.transform;
        scrollRt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 6), new Vector2(-40, -60));
        var hit = scrollGo.AddComponent<Image>();
        hit.color = Color.clear; // catches drags that start between cells
        scrollGo.AddComponent<RectMask2D>();
        var content = UiFactory.Stretch("Content", scrollRt);
        var scroll = scrollGo.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = scrollRt;
        scroll.horizontal = false;

        var grid = scrollGo.AddComponent<LevelGridAdapter>();
        grid.Parameters = new GridParams
        {
            scrollRect = scroll,
            cellPrefab = new Prefab<RectTransform>(BuildCell),
            columns = Columns,
            cellSize = CellSize,
            spacing = Spacing,
            padding = new GridPadding(20, 20, 36, 60),
        };
        manager.levelGridAdapter = grid;
        EconomyScene.AddToLevelSelect(manager, cam);
        return manager;
    }

    /// <summary>One cell: root "Cell" → "ItemLevel" (the cell's controller) → "btnLevel" with the number and the lock.</summary>
    private static RectTransform BuildCell(Transform? parent)
    {
        var cell = GameObject.Create<RectTransform>("Cell", parent);
        var cellRt = (RectTransform)cell.transform;
        cellRt.sizeDelta = CellSize;
        var itemRt = UiFactory.Stretch("ItemLevel", cellRt);
        var item = itemRt.gameObject.AddComponent<ItemLevel>();

        var btnRt = UiFactory.Stretch("btnLevel", itemRt);
        var body = UiFactory.AddImage(btnRt.gameObject, Theme.Cell, raycast: true);
        var button = btnRt.gameObject.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.normalColor = Theme.Mint;
        colors.highlightedColor = Color.Lerp(Theme.Mint, Color.white, 0.15f);
        colors.pressedColor = Color.Lerp(Theme.Mint, Theme.Ink, 0.2f);
        colors.selectedColor = Theme.Mint;
        colors.disabledColor = Theme.Mist;
        button.colors = colors;
        button.targetGraphic = body;
        UiFactory.View(btnRt.gameObject);
        var qz = btnRt.gameObject.AddComponent<QZUIButton>();
        qz.UseOnPointerClick = true;
        qz.OnPointerClick_QZUIButtonBehavior.ButtonAnimationType = ButtonAnimationType.Punch;
        qz.OnPointerClick_QZUIButtonBehavior.uiAnimationData = Theme.ButtonPunch;
        item.btnLevel = qz;

        item.txtLevel = UiFactory.Label("txtLevel", btnRt, "1", 84, Color.white, new Vector2(0.5f), new Vector2(0, 8), CellSize);
        item.iconLock = UiFactory.Image("iconLock", btnRt, Theme.Lock, new Vector2(0.5f), new Vector2(0, 8), new Vector2(96, 96));
        return cellRt;
    }
}
