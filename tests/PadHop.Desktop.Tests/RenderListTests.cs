/*
 * Checks the lists that RenderList.Gather builds from a runtime for drawing. World holds the world
 * renderers and camera canvases in drawing order; UiItems holds the canvases' graphics, cut into
 * runs by Batches, with mask rectangles in Clips. The tests build a scene, gather it and compare
 * names, alphas and clip indices. Gather is meant to be called again on the same list, which
 * reuses its buffers, so a steady scene costs no allocations.
 */
using System.Numerics;
using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class RenderListTests
{
    [Fact]
    public void World_renderers_sort_by_layer_then_order_then_hierarchy()
    {
        // Sorting layers are global and rank in the order given here. They must be defined before
        // the sprites name them, and the finally block resets them so that later tests do not see
        // them.
        SortingLayer.Define("Background", "Default", "Front");
        try
        {
            using var t = new TestRuntime();
            t.Scene(_ =>
            {
                Sprite("front", 0, "Front");
                var parent = Sprite("parent", 0);
                // The child has the same layer and order as its parent, which leaves the hierarchy
                // to place it just after.
                var child = GameObject.Create("child", parent.transform).AddComponent<LineRenderer>();
                child.sortingOrder = 0;
                Sprite("high", 5);
                Sprite("low", -3);
                Sprite("back", 100, "Background");
                // An undefined layer name counts as Default, so this sprite lands at order 1,
                // between the child at 0 and the sparks at 2.
                Sprite("unknown-layer", 1, "NoSuchLayer");
                var off = Sprite("disabled", 0); off.enabled = false;
                var hidden = Sprite("inactive", 0); hidden.gameObject.SetActive(false);
                // Particles and lines go into the same list as sprites and sort by the same rules.
                var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
                ps.sortingOrder = 2;
            });
            var list = new RenderList();
            list.Gather(t.Rt);
            var names = list.World.ToArray().Select(r => r.Item.name).ToArray();
            // Layer outranks order: "back" leads in spite of its order 100, and "front" ends the
            // list with order 0. The disabled and inactive sprites are absent.
            Assert.Equal(["back", "low", "parent", "child", "unknown-layer", "sparks", "high", "front"], names);
        }
        finally { SortingLayer.Define("Default"); }

        static SpriteRenderer Sprite(string name, int order, string layer = "Default")
        {
            var sr = new GameObject(name).AddComponent<SpriteRenderer>();
            sr.sortingOrder = order;
            sr.sortingLayerName = layer;
            return sr;
        }
    }

    [Fact]
    public void Persistent_objects_are_gathered_first_and_destroyed_ones_drop_out()
    {
        using var t = new TestRuntime();
        t.Scene(_ =>
        {
            var keep = new GameObject("kept").AddComponent<SpriteRenderer>();
            // This object survives the change to the second scene. The renderers share one layer
            // and order, so the order of gathering alone decides that it comes first.
            EngineObject.DontDestroyOnLoad(keep.gameObject);
        }, "First");
        SpriteRenderer gone = null!;
        t.Scene(_ =>
        {
            new GameObject("scene").AddComponent<SpriteRenderer>();
            gone = new GameObject("gone").AddComponent<SpriteRenderer>();
        }, "Second");
        EngineObject.Destroy(gone.gameObject);
        // A frame runs between Destroy and Gather, so the test promises nothing about gathering in
        // the same frame as the destruction.
        t.Rt.Step(1f / 60f);

        var list = new RenderList();
        list.Gather(t.Rt);
        Assert.Equal(["kept", "scene"], list.World.ToArray().Select(r => r.Item.name).ToArray());
    }

    [Fact]
    public void Gathering_a_steady_scene_allocates_nothing()
    {
        using var t = new TestRuntime();
        t.Scene(_ =>
        {
            for (int i = 0; i < 300; i++)
            {
                var sr = new GameObject("s" + i).AddComponent<SpriteRenderer>();
                // 300 objects share seven order values, so the sort has to settle many ties during
                // the measured calls.
                sr.sortingOrder = i % 7;
            }
        });
        var list = new RenderList();
        list.Gather(t.Rt); // grows its buffers once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) list.Gather(t.Rt);
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, list.World.Length);
    }

    /// <summary>
    /// Layer, order and sequence act as one number in which a part matters only when the parts
    /// before it are equal. The second row uses both ends of the signed 16-bit range: an order that
    /// spilled into the layer's part would flip the result. Negative layers and orders must still
    /// sort below the positive ones.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0, 0, 0)]     // a lower layer is behind whatever its order
    [InlineData(0, 32767, 1, 1, -32768, 0)]
    [InlineData(0, 1, 5, 0, 2, 0)]      // order beats hierarchy
    [InlineData(0, 3, 1, 0, 3, 2)]      // same order: hierarchy decides
    public void Sort_keys_order_layer_order_sequence(int layerA, int orderA, uint seqA, int layerB, int orderB, uint seqB)
    {
        Assert.True(RenderList.SortKey(layerA, orderA, seqA) < RenderList.SortKey(layerB, orderB, seqB));
    }
}

public class RenderListUiTests
{
    /// <summary>
    /// Stretching makes an item fill its parent, so a test sets a rectangle only where its numbers
    /// matter.
    /// </summary>
    private static GameObject Ui(string name, Transform parent)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        ((RectTransform)go.transform).Stretch();
        return go;
    }

    [Fact]
    public void Canvas_items_come_in_hierarchy_order_with_group_alpha_and_mask_clips()
    {
        using var t = new TestRuntime();
        t.Scene(_ =>
        {
            var canvas = GameObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            Ui("Background", canvas.transform).AddComponent<Image>();
            var popup = Ui("Popup", canvas.transform);
            popup.AddComponent<CanvasGroup>().alpha = 0.5f;
            popup.AddComponent<Image>();
            var inner = Ui("Inner", popup.transform);
            // Group alphas multiply down the tree: Popup's 0.5 times this 0.5 gives Inner's text
            // 0.25.
            inner.AddComponent<CanvasGroup>().alpha = 0.5f;
            inner.AddComponent<PadHop.Engine.Text>().text = "Title";
            var solo = Ui("Solo", popup.transform);
            var g = solo.AddComponent<CanvasGroup>();
            g.alpha = 0.8f;
            // This cuts the chain to Popup's group, so Solo is drawn at 0.8 and not at 0.4.
            g.ignoreParentGroups = true;
            solo.AddComponent<Image>();
            var view = Ui("Viewport", canvas.transform);
            var viewRect = (RectTransform)view.transform;
            // With zero anchors and pivot the rectangle is measured from the canvas's lower left
            // corner, which gives the (10, 20, 100, 50) expected as Cell's clip.
            viewRect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50));
            view.AddComponent<RectMask2D>();
            view.AddComponent<Image>();
            Ui("Cell", view.transform).AddComponent<RawImage>();
            var hidden = Ui("Mask", canvas.transform);
            // The mask's own graphic yields no item, yet the mask still clips its child, as the
            // check on the last item shows.
            hidden.AddComponent<Mask>().showMaskGraphic = false;
            hidden.AddComponent<Image>();
            Ui("Masked", hidden.transform).AddComponent<Image>();
            var off = Ui("Off", canvas.transform);
            off.AddComponent<Image>().enabled = false;
        });
        var list = new RenderList();
        list.Gather(t.Rt);
        // The scene's one canvas makes one batch, whose Start and Count mark its run within
        // UiItems.
        var batch = Assert.Single(list.Batches.ToArray());
        var items = list.UiItems.Slice(batch.Start, batch.Count).ToArray();
        Assert.Equal(["Background", "Popup", "Inner", "Solo", "Viewport", "Cell", "Masked"], items.Select(i => i.Item.name).ToArray());
        Assert.Equal([1f, 0.5f, 0.25f, 0.8f, 1f, 1f, 1f], items.Select(i => i.Alpha).ToArray());
        // Clip is an index into the list's Clips, or -1 when nothing clips the item.
        Assert.Equal(-1, items[4].Clip);                 // a mask does not clip its own graphic
        var clip = list.Clips[items[5].Clip];
        Assert.Equal(new Rect(10, 20, 100, 50), clip);   // overlay canvas: canvas space is screen pixels
        Assert.NotEqual(-1, items[6].Clip);
        Assert.Empty(list.World.ToArray());              // overlays are not in the world pass
    }

    [Fact]
    public void Camera_canvases_sort_among_world_renderers_and_disabled_canvases_draw_nothing()
    {
        using var t = new TestRuntime();
        t.Scene(_ =>
        {
            var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
            var back = new GameObject("Back").AddComponent<SpriteRenderer>();
            back.sortingOrder = -5;
            var front = new GameObject("Front").AddComponent<SpriteRenderer>();
            front.sortingOrder = 5;
            var cc = GameObject.Create<RectTransform>("CameraCanvas");
            var canvas = cc.AddComponent<Canvas>();
            // In this mode the canvas takes a place among the world renderers. Its sorting order
            // stays at the default, which falls between -5 and 5.
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = cam;
            Ui("Label", cc.transform).AddComponent<PadHop.Engine.Text>();
            var hidden = GameObject.Create<RectTransform>("HiddenCanvas");
            hidden.AddComponent<Canvas>().enabled = false;
            Ui("Never", hidden.transform).AddComponent<Image>();
        });
        var list = new RenderList();
        list.Gather(t.Rt);
        Assert.Equal(["Back", "CameraCanvas", "Front"], list.World.ToArray().Select(w => w.Item.name).ToArray());
        // The canvas has a single entry in World, whose Batch leads to its graphics. They do not
        // appear in World themselves.
        var batch = list.Batches[list.World[1].Batch];
        Assert.Equal(["Label"], list.UiItems.Slice(batch.Start, batch.Count).ToArray().Select(i => i.Item.name).ToArray());
        // The disabled canvas leaves no batch behind, not even an empty one.
        Assert.Single(list.Batches.ToArray());
    }
}
