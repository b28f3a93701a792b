/*
 * Tests a scrolling grid that reuses a small set of cells for a long list. Build makes the scroll
 * view, the cell prefab and a NumberGrid, runs a frame so that Start creates the data list, and
 * then inserts the numbers 1 to n. The grid calls back into NumberGrid to bind a holder to an
 * item, and Binds records those calls. The tests then move the content directly, by wheel or by
 * drag, and check cell reuse, positions, clicks and velocity.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.UI;

/// <summary>A grid of numbered cells; each cell has a "Label" child whose text shows its item.</summary>
internal sealed class NumberGrid : GridAdapter<NumberGrid.Holder>
{
    public sealed class Holder : CellViewsHolder
    {
        public Text label = null!;
        /// <summary>
        /// Counts the lookups of the label. It has to stay at 1 however often the holder is bound
        /// to another item, since a cell keeps its views for life.
        /// </summary>
        public int Collected;
        public override void CollectViews()
        {
            Collected++;
            label = root.Find("Label")!.gameObject.GetComponent<Text>()!;
        }
    }

    public SimpleDataList<int> Data = null!;
    /// <summary>
    /// The index is stored beside the holder because the holder is reused and its ItemIndex changes
    /// with later binds.
    /// </summary>
    public readonly List<(Holder holder, int item)> Binds = new();

    protected internal override void Start()
    {
        // Created before base.Start, because UpdateCellViewsHolder reads Data and no cell may be
        // bound while it is null.
        Data = new SimpleDataList<int>(this, keepVelocityOnCountChange: true);
        base.Start();
    }

    /// <summary>
    /// Runs on first use and again on reuse, so it must set whatever depends on the item. Build
    /// inserts 1 to n, so index 2 shows "3".
    /// </summary>
    protected override void UpdateCellViewsHolder(Holder h)
    {
        Binds.Add((h, h.ItemIndex));
        h.label.text = Data[h.ItemIndex].ToString();
    }
}

public class ScrollGridTests
{
    /// <summary>A 900 × 1000 scroll view with a clipping viewport; a 4-column grid of 200 × 200 cells, 20 apart across and 50 down.</summary>
    private static (ScrollRect scroll, NumberGrid grid, RectTransform viewport) Build(TestRuntime t, int items)
    {
        UiKit.Screen(1080, 1920);
        var canvas = UiKit.Canvas(UiKit.Camera());
        var view = UiKit.Image(canvas.transform, "Scroll", Vector2.Zero, new Vector2(900, 1000));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var viewport = UiKit.Rect(view.transform, "Viewport", Vector2.Zero, Vector2.Zero);
        // Takes its size from the scroll view, which is why the viewport is created with a zero
        // size.
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddComponent<Image>();
        var content = UiKit.Rect(viewport, "Content", Vector2.Zero, Vector2.Zero);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var grid = view.gameObject.AddComponent<NumberGrid>();
        grid.Parameters = new GridParams
        {
            columns = 4,
            cellSize = new Vector2(200, 200),
            spacing = new Vector2(20, 50),
            padding = new GridPadding(20, 20, 30, 30),
            cellPrefab = new Prefab<RectTransform>(parent =>
            {
                var cell = (RectTransform)GameObject.Create<RectTransform>("Cell", parent).transform;
                cell.gameObject.AddComponent<Image>();
                // The name must stay "Label": CollectViews finds the child by it and expects a
                // Text there.
                var label = GameObject.Create<RectTransform>("Label", cell);
                label.AddComponent<Text>();
                return cell;
            }),
        };
        // Data is null until Start has run in this frame, so the insert below cannot come earlier.
        t.Frames(1);
        grid.Data.InsertItemsAtEnd(Enumerable.Range(1, items).ToArray());
        return (scroll, grid, viewport);
    }

    [Fact]
    public void Grid_builds_cells_for_the_visible_rows_plus_one_and_rebinds_them_while_scrolling()
    {
        using var t = new TestRuntime();
        var (scroll, grid, _) = Build(t, 80);
        // 1000 / 250 = 4 rows visible, plus one: 20 cells for 80 items, each collected once.
        Assert.Equal(20, grid.HoldersCreated);
        Assert.All(grid.VisibleHolders, h => Assert.Equal(1, h.Collected));
        var cell = grid.GetCellViewsHolderIfVisible(2)!;
        Assert.Equal("3", cell.label.text);
        // Index 2 is column 2 of row 0: x = 20 + 2 × (200 + 20) = 460, and y is the top padding of
        // 30, negative because rows run downwards.
        Assert.Equal(new Vector2(20 + 2 * 220, -30), cell.root.anchoredPosition);
        // 80 items in 4 columns make 20 rows with 19 gaps: 30 + 4000 + 950 + 30 = 5010.
        Assert.Equal(30 + 20 * 200 + 19 * 50 + 30, scroll.content!.size.Y);

        // Scroll row 11 (items 45..48) to the top: no new cells; the cell that showed 3 now shows 47.
        grid.Binds.Clear();
        // Moving the content up by the padding and eleven rows of 250, 2780 in total, brings row
        // 11 to the viewport's top edge.
        scroll.content.anchoredPosition = new Vector2(0, 30 + 11 * 250);
        t.Frames(1);
        Assert.Equal(20, grid.HoldersCreated);
        // Row 11 starts at index 44, so column 2 is index 46 and shows "47". The holder kept its
        // column and changed its row.
        Assert.Equal(46, cell.ItemIndex);
        Assert.Equal("47", cell.label.text);
        Assert.True(cell.root.gameObject.activeSelf);
        Assert.Equal(new Vector2(20 + 2 * 220, -(30 + 11 * 250)), cell.root.anchoredPosition);
        // Twenty binds for twenty cells: the rows jumped over on the way are not bound.
        Assert.Equal(20, grid.Binds.Count);
        Assert.True(grid.VisibleHolders.All(h => h.ItemIndex >= 44 && h.ItemIndex < 64));
    }

    [Fact]
    public void Wheel_scrolls_the_content_and_clamps_at_the_edges()
    {
        using var t = new TestRuntime();
        // 30 items fill 8 rows, 2010 units high, so a viewport of 1000 leaves 1010 to scroll.
        var (scroll, grid, viewport) = Build(t, 30);
        var p = UiKit.ScreenOf(viewport);
        t.Rt.Ui.PushWheel(p, new Vector2(0, -2)); // towards the user: down the list
        t.Frames(1);
        Assert.Equal(2 * scroll.scrollSensitivity, scroll.content!.anchoredPosition.Y, 3);
        t.Rt.Ui.PushWheel(p, new Vector2(0, 50));
        t.Frames(1);
        // Fifty notches back would overshoot the top by far; the clamped movement stops at 0,
        // where the normalized position is 1.
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_past_the_threshold_cancels_the_click_and_glides_on_after_release()
    {
        using var t = new TestRuntime();
        var (scroll, grid, viewport) = Build(t, 80);
        var cell = grid.GetCellViewsHolderIfVisible(4)!;
        var button = cell.root.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var start = UiKit.ScreenOf(cell.root);

        // A press that wobbles less than the threshold still clicks.
        t.Rt.Ui.PushPointerDown(start);
        t.Rt.Ui.PushPointerMove(start + new Vector2(0, 5));
        t.Rt.Ui.PushPointerUp(start + new Vector2(0, 5));
        t.Frames(1);
        Assert.Equal(1, clicks);

        // Drag the content up by ~300 pixels over a few frames, release on the same cell: no click, and it glides.
        t.Rt.Ui.PushPointerDown(start);
        t.Frames(1);
        // One move per frame, 50 pixels each and 300 in all, so the scroll view sees a steady
        // speed that it can carry on with after the release.
        for (int i = 1; i <= 6; i++) { t.Rt.Ui.PushPointerMove(start + new Vector2(0, 50 * i)); t.Frames(1); }
        float afterDrag = scroll.content!.anchoredPosition.Y;
        Assert.True(afterDrag > 200, $"content moved {afterDrag}");
        t.Rt.Ui.PushPointerUp(start + new Vector2(0, 300));
        t.Frames(1);
        // Still 1 from the wobbling press, so the drag added no click.
        Assert.Equal(1, clicks);
        Assert.True(scroll.velocity.Y > 0);
        t.Frames(10);
        float gliding = scroll.content.anchoredPosition.Y;
        Assert.True(gliding > afterDrag);
        t.Frames(600);
        // Ten seconds' worth of frames at 60 a second: the glide has to end at exactly zero, not
        // merely become slow.
        Assert.Equal(Vector2.Zero, scroll.velocity);

        // A count change keeps the velocity (the list was made with that option).
        scroll.velocity = new Vector2(0, 500);
        grid.Data.InsertItemsAtEnd(new[] { 81, 82 });
        // Read before another frame runs, so slowing down cannot blur the result; 500 must survive
        // the insert unchanged.
        Assert.Equal(500f, scroll.velocity.Y);
    }
}
