/*
 * Checks UI geometry: canvas scaling, the placement of rects by anchors, pivot and size, and the
 * outline of radially filled images. Canvas tests set a screen size, build a canvas with or
 * without a camera, and compare its rect with the pixel or world area it should cover. The rect
 * tests change one input and read derived values straight away, since these follow without a
 * frame; a canvas following its camera is checked after one. The fill tests compare point lists in
 * order, starting from the centre.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The reference size is 1080 × 1920, and match blends the two ratios as powers:
    /// (w/1080)^(1−match) · (h/1920)^match. For 1536 × 2048 at 0.5 that is √(1.4222 · 1.0667) =
    /// 1.2317, where a plain average would give 1.2444.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1536, 2048, 0f, 1.422222f)]
    [InlineData(1536, 2048, 0.5f, 1.231681f)]
    [InlineData(1536, 2048, 1f, 1.066667f)]
    public void Scale_matches_width_or_height_on_a_log_scale(int w, int h, float match, float expected)
    {
        using var t = new TestRuntime();
        UiKit.Screen(w, h);
        var canvas = UiKit.Canvas(match: match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // An overlay canvas is the screen in canvas units, scaled back to pixels.
        var rt = canvas.rectTransform;
        // Size and scale cancel out: size times scale gives the screen in pixels again, and the
        // position is the screen's centre counted from a corner.
        Assert.Equal(w / expected, rt.size.X, 2);
        Assert.Equal(h / expected, rt.size.Y, 2);
        Assert.Equal(expected, rt.localScale.X, 4);
        Assert.Equal(new Vector3(w / 2f, h / 2f, 0), rt.position);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    public void Camera_canvas_fills_the_camera_view_in_world_units(int w, int h)
    {
        using var t = new TestRuntime();
        UiKit.Screen(w, h);
        var cam = UiKit.Camera(11.04f);
        // Moved off the origin so that a canvas which ignored the camera's position would fail the
        // centre checks.
        cam.transform.position = new Vector3(3, -2, -10);
        var canvas = UiKit.Canvas(cam);
        var world = canvas.rectTransform.GetWorldRect();
        // The orthographic size is half the view height, so the height is 22.08, and on a 1080 ×
        // 1920 screen the width is 22.08 · 0.5625 = 12.42.
        float viewH = 2 * 11.04f, viewW = viewH * w / h;
        Assert.Equal(viewW, world.width, 3);
        Assert.Equal(viewH, world.height, 3);
        Assert.Equal(3f, world.center.X, 3);
        Assert.Equal(-2f, world.center.Y, 3);

        // A child pinned to the top-left corner sits at the view's top-left, whatever the screen.
        var corner = UiKit.Rect(canvas.transform, "corner", Vector2.Zero, new Vector2(100, 100));
        // Both anchors and the pivot are at (0, 1) with no offset, which puts the child's own
        // top-left corner on the canvas's. That is index 1 of the four world corners.
        corner.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));
        Span<Vector3> c = stackalloc Vector3[4];
        corner.GetWorldCorners(c);
        Assert.Equal(3 - viewW / 2, c[1].X, 3);
        Assert.Equal(-2 + viewH / 2, c[1].Y, 3);
    }

    [Fact]
    public void Canvas_follows_a_camera_that_changes_after_start()
    {
        using var t = new TestRuntime();
        UiKit.Screen(1080, 1920);
        var cam = UiKit.Camera(5f);
        var canvas = UiKit.Canvas(cam);
        cam.orthographicSize = 10f;
        // The new camera size reaches the canvas when a frame runs; the height then doubles from
        // 10 to 20.
        t.Frames(1);
        Assert.Equal(20f, canvas.rectTransform.GetWorldRect().height, 3);
    }
}

public class RectTransformTests
{
    [Fact]
    public void Anchors_pivot_and_size_delta_place_the_rect_in_its_parent()
    {
        using var t = new TestRuntime();
        var root = GameObject.Create<RectTransform>("root", null).transform as RectTransform;
        root!.sizeDelta = new Vector2(400, 200);
        var child = UiKit.Rect(root, "child", Vector2.Zero, Vector2.Zero);
        // Stretched horizontally with 20 units of margin, 50 high, pinned to the bottom.
        child.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-40, 50));
        // Across, the anchors span the parent, so the size delta is added to its width: 400 − 40 =
        // 360. Vertically they coincide, so the delta of 50 is the height itself.
        Assert.Equal(new Vector2(360, 50), child.size);
        // The rect is given relative to the pivot, here the middle of the bottom edge, hence x =
        // −180 and y = 0.
        Assert.Equal(new Rect(-180, 0, 360, 50), child.rect);
        Assert.Equal(new Vector3(0, -100 + 10, 0), child.localPosition);

        // The parent grows: the child stretches with it and stays on the bottom edge.
        root.sizeDelta = new Vector2(600, 300);
        Assert.Equal(560f, child.size.X);
        Assert.Equal(new Vector3(0, -150 + 10, 0), child.localPosition);
    }

    [Fact]
    public void Writing_the_world_position_updates_the_anchored_position()
    {
        using var t = new TestRuntime();
        var root = (RectTransform)GameObject.Create<RectTransform>("root", null).transform;
        root.sizeDelta = new Vector2(400, 200);
        root.localScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiKit.Rect(root, "child", Vector2.Zero, new Vector2(10, 10));
        child.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-50, -50), new Vector2(10, 10));
        // The top-right anchor is at (200, 100) in the root. Adding (−50, −50) gives (150, 50),
        // which the root's scale of 0.5 turns into (75, 25).
        Assert.Equal(new Vector3(75, 25, 0), child.position);
        child.position = new Vector3(0, 0, 0);
        // The world origin is the root's centre, so measured from the top-right anchor the offset
        // is (−200, −100). The write has to be converted back through both the scale and the
        // anchor.
        Assert.Equal(new Vector2(-200, -100), child.anchoredPosition);
        child.anchoredPosition = new Vector2(-100, -100);
        Assert.Equal(new Vector3(50, 0, 0), child.position);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_anchored_values()
    {
        using var t = new TestRuntime();
        var a = (RectTransform)GameObject.Create<RectTransform>("a", null).transform;
        a.sizeDelta = new Vector2(100, 100);
        var b = (RectTransform)GameObject.Create<RectTransform>("b", null).transform;
        b.sizeDelta = new Vector2(300, 300);
        var child = UiKit.Rect(a, "child", new Vector2(5, 5), new Vector2(10, 10));
        child.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(5, 5), new Vector2(10, 10));
        // The child hangs on the parent's top-right corner: 50 + 5 = 55 here, and 150 + 5 = 155
        // under the larger parent. The anchored offset stays and the local position is derived
        // anew.
        Assert.Equal(new Vector3(55, 55, 0), child.localPosition);
        child.SetParent(b, false);
        Assert.Equal(new Vector2(5, 5), child.anchoredPosition);
        Assert.Equal(new Vector3(155, 155, 0), child.localPosition);
    }
}

public class ImageFillTests
{
    private static Vector2[] Fan(Rect r, float amount, Image.Origin360 origin, bool clockwise)
    {
        // Seven points are the most a fan needs: the centre, the starting point, four corners and
        // the end point.
        var pts = new Vector2[7];
        int n = Image.BuildRadial360(r, amount, origin, clockwise, pts, default);
        return pts[..n];
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_the_top_through_the_corners()
    {
        var r = new Rect(-50, -50, 100, 100);
        // An amount of zero yields no points at all, not even the centre.
        Assert.Empty(Fan(r, 0f, Image.Origin360.Top, true));
        // An eighth of a turn ends exactly on the corner, which must appear once and not as both
        // corner and end point.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 50), new Vector2(50, 50) }, Fan(r, 0.125f, Image.Origin360.Top, true));
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 50), new Vector2(50, 50), new Vector2(50, 0) }, Fan(r, 0.25f, Image.Origin360.Top, true));
        // A full turn repeats the starting point at the end, which closes the outline.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 50), new Vector2(50, 50), new Vector2(50, -50), new Vector2(-50, -50), new Vector2(-50, 50), new Vector2(0, 50) },
            Fan(r, 1f, Image.Origin360.Top, true));
        // Counter-clockwise from the bottom, a quarter ends on the right edge's midpoint.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, -50), new Vector2(50, -50), new Vector2(50, 0) }, Fan(r, 0.25f, Image.Origin360.Bottom, false));
    }

    [Fact]
    public void Radial_fill_is_measured_on_the_normalised_rect_and_clamps_the_amount()
    {
        using var t = new TestRuntime();
        var img = UiKit.Image(GameObject.Create<RectTransform>("root", null).transform, "img", Vector2.Zero, new Vector2(200, 100));
        img.type = Image.Type.Filled;
        img.fillAmount = 1.7f;
        // The setter clamps, so the stored amount reads back as 1 rather than 1.7.
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = 0.375f;
        Span<Vector2> pts = stackalloc Vector2[7];
        Span<Vector2> uvs = stackalloc Vector2[7];
        int n = img.GetRadialFill(pts, uvs);
        Assert.Equal(4, n);
        // The sweep is 135° on a square that is then stretched to the rect. Taken as a true angle
        // on this 200 × 100 rect, it would meet the bottom edge at (50, −50) instead.
        Assert.Equal(new Vector2(100, -50), pts[n - 1]); // 3/8 reaches the bottom-right corner of a wide rect
        Assert.Equal(new Vector2(1, 0), uvs[n - 1]);
    }
}
