/*
 * Checks how the camera converts between screen pixels and world units, which camera Camera.main
 * picks, and the matrix SceneRenderer builds from a camera and a viewport. A test owns a
 * TestRuntime, builds its objects inside the Scene callback and reads the results after it
 * returns. The runtime's view is 540x960 and orthographicSize starts at 5, so 960 pixels span 10
 * world units: 96 pixels per unit.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class CameraTests
{
    /// <summary>
    /// The camera leaves the Scene callback through a captured local, so the callback must have run
    /// before this returns. The rotation is in degrees, counter-clockwise.
    /// </summary>
    private static Camera MakeCamera(TestRuntime t, Vector3 at, float rotation = 0, string tag = "MainCamera")
    {
        Camera cam = null!;
        t.Scene(_ =>
        {
            var go = new GameObject("Cam") { tag = tag };
            go.transform.position = at;
            go.transform.rotation = rotation;
            cam = go.AddComponent<Camera>();
        });
        return cam;
    }

    [Fact]
    public void Screen_and_world_points_round_trip_on_a_540x960_view()
    {
        using var t = new TestRuntime();
        var cam = MakeCamera(t, new Vector3(2, 1, -10));
        Assert.Equal(5f, cam.orthographicSize);
        Assert.Equal(0.5625f, cam.aspect, 5);
        Assert.Same(cam, Camera.main);

        // The centre of the screen is the camera's position; the top edge is orthographicSize above it.
        var centre = cam.ScreenToWorldPoint(new Vector3(270, 480, 10));
        Assert.Equal(new Vector3(2, 1, 0), centre);
        var topRight = cam.ScreenToWorldPoint(new Vector3(540, 960, 0));
        Assert.Equal(2 + 5 * 0.5625f, topRight.X, 4);
        Assert.Equal(6f, topRight.Y, 4);

        // The point lies 1.5 units left of the camera and 3 below it, so at 96 pixels per unit it
        // falls near pixel (126, 192).
        var s = cam.WorldToScreenPoint(new Vector3(0.5f, -2f, 0));
        var w = cam.ScreenToWorldPoint(s);
        Assert.Equal(0.5f, w.X, 4);
        Assert.Equal(-2f, w.Y, 4);
    }

    [Fact]
    public void A_rotated_camera_turns_the_view()
    {
        using var t = new TestRuntime();
        var cam = MakeCamera(t, Vector3.Zero, rotation: 90);
        // Screen "up" now points to world -x.
        var top = cam.ScreenToWorldPoint(new Vector3(270, 960, 0));
        // The top centre is 5 units up from the camera, and (0, 5) turned by 90 degrees becomes
        // (-5, 0).
        Assert.Equal(-5f, top.X, 4);
        Assert.Equal(0f, top.Y, 4);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        using var t = new TestRuntime();
        Camera a = null!, b = null!;
        t.Scene(_ =>
        {
            a = new GameObject("A").AddComponent<Camera>();
            var bo = new GameObject("B") { tag = "MainCamera" };
            b = bo.AddComponent<Camera>();
        });
        // B wins though A was created first. Once B is disabled the untagged A takes over, and
        // with A inactive too there is no main camera.
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        a.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}

public class WorldToWindowTests
{
    [Fact]
    public void The_camera_view_maps_onto_the_letterboxed_game_view()
    {
        using var t = new TestRuntime();
        Camera cam = null!;
        t.Scene(_ =>
        {
            var go = new GameObject("Cam");
            go.transform.position = new Vector3(2, 1, -10);
            cam = go.AddComponent<Camera>();
        });
        var vp = new ViewportRect(370, 0, 540, 960); // a 1280-wide window
        // 540 pixels cover 5.625 units, again 96 per unit, and the camera's position lands at x =
        // 370 + 270 = 640.
        var m = PadHop.Desktop.Rendering.SceneRenderer.WorldToWindow(cam, vp);
        Assert.Equal(new Vector2(640, 480), Vector2.Transform(new Vector2(2, 1), m));
        var topRight = Vector2.Transform(new Vector2(2 + 5 * 0.5625f, 6), m);
        Assert.Equal(910f, topRight.X, 3);
        Assert.Equal(0f, topRight.Y, 3);      // y up in the world, down in the window
        cam.orthographicSize = 10;            // zooming out halves the scale
        // At 48 pixels per unit, 5 units above the centre is 480 - 240 = 240.
        var half = Vector2.Transform(new Vector2(2, 6), PadHop.Desktop.Rendering.SceneRenderer.WorldToWindow(cam, vp));
        Assert.Equal(240f, half.Y, 3);
    }
}
