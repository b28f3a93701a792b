using PadHop.Desktop.Rendering;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class RenderListTests
{
    [Fact]
    public void World_renderers_sort_by_layer_then_order_then_hierarchy()
    {
        SortingLayer.Define("Background", "Default", "Front");
        try
        {
            using var t = new TestRuntime();
            t.Scene(_ =>
            {
                Sprite("front", 0, "Front");
                var parent = Sprite("parent", 0);
                var child = GameObject.Create("child", parent.transform).AddComponent<LineRenderer>();
                child.sortingOrder = 0;
                Sprite("high", 5);
                Sprite("low", -3);
                Sprite("back", 100, "Background");
                Sprite("unknown-layer", 1, "NoSuchLayer");
                var off = Sprite("disabled", 0); off.enabled = false;
                var hidden = Sprite("inactive", 0); hidden.gameObject.SetActive(false);
                var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
                ps.sortingOrder = 2;
            });
            var list = new RenderList();
            list.Gather(t.Rt);
            var names = list.World.ToArray().Select(r => r.Item.name).ToArray();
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
            EngineObject.DontDestroyOnLoad(keep.gameObject);
        }, "First");
        SpriteRenderer gone = null!;
        t.Scene(_ =>
        {
            new GameObject("scene").AddComponent<SpriteRenderer>();
            gone = new GameObject("gone").AddComponent<SpriteRenderer>();
        }, "Second");
        EngineObject.Destroy(gone.gameObject);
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
                sr.sortingOrder = i % 7;
            }
        });
        var list = new RenderList();
        list.Gather(t.Rt); // grows its buffers once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) list.Gather(t.Rt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, list.World.Length);
    }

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
