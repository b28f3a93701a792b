/*
 * Tests the transform hierarchy: how position, rotation in degrees and scale combine from parent
 * to child, and how children are ordered and found by path. The tests read results straight after
 * each write, with no frame stepped in between.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Rotating by 90 degrees leaves small rounding errors, so vectors are compared by distance and
    /// not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesAndSetParentKeepsOrResetsIt()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = 90;
        p.localScale = new Vector3(2, 2, 1);
        var c = new GameObject("c").transform;
        c.position = new Vector3(10, 4, 0);

        c.SetParent(p, worldPositionStays: true);
        Near(new Vector3(10, 4, 0), c.position);
        Near(new Vector3(2, 0, 0), c.localPosition);    // 4 up in the world is 2 along the parent's rotated, doubled x
        Assert.Equal(0, c.rotation, 3);

        // Without worldPositionStays the local values are kept, so the old local position (2, 0,
        // 0) becomes the world position.
        c.SetParent(null, worldPositionStays: false);
        Near(new Vector3(2, 0, 0), c.position);

        c.SetParent(p, false);
        p.position = new Vector3(0, 0, 0);               // moving the parent moves the child
        Near(new Vector3(0, 4, 0), c.position);
    }

    [Fact]
    public void SiblingOrderAndPathLookup()
    {
        var root = new GameObject("root").transform;
        var a = GameObject.Create("a", root).transform;
        var b = GameObject.Create("b", root).transform;
        GameObject.Create("deep", b);
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Equal(1, a.GetSiblingIndex());
        // The order goes from a, b to b, a with SetAsFirstSibling and back to a, b here.
        a.SetSiblingIndex(0);
        Assert.Same(a, root.GetChild(0));
        Assert.Equal("deep", root.Find("b/deep")!.name);
        Assert.Null(root.Find("a/deep"));
        // b is a child of root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }
}
