/*
 * Checks how GameView fits the game's aspect into a window, when that aspect changes, and how
 * points convert between the window and the screen. SetWindow alone keeps the aspect and can so
 * leave bars, while starting a scene takes over the window's aspect. Window points count down from
 * the top of the window; screen pixels count up from the bottom of the viewport.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class GameViewTests
{
    [Theory]
    // aspect, window → expected viewport
    [InlineData(0.5625f, 540, 960, 0, 0, 540, 960)]        // exact fit
    [InlineData(0.5625f, 1280, 960, 370, 0, 540, 960)]     // wide window: bars left and right
    [InlineData(0.5625f, 540, 1200, 0, 120, 540, 960)]     // tall window: bars above and below
    [InlineData(0.45f, 540, 960, 54, 0, 432, 960)]         // narrower game in a 9:16 window
    public void Fit_centres_the_largest_rectangle_of_the_aspect(float aspect, float ww, float wh, float x, float y, float w, float h)
    {
        // The tighter side sets the size and the spare room is split evenly: in 1280x960 the width
        // is 960 * 0.5625 = 540, and each bar is (1280 - 540) / 2 = 370.
        var r = GameView.Fit(aspect, ww, wh);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void A_scene_keeps_its_aspect_and_the_next_scene_takes_the_window_aspect()
    {
        using var t = new TestRuntime();
        var view = t.Rt.View;
        view.SetWindow(540, 960);
        t.Scene(_ => { }, "A");
        Assert.Equal((540, 960), (Screen.width, Screen.height));

        view.SetWindow(1080, 960); // the player widens the window
        Assert.Equal(540f / 960f, view.Aspect, 5);
        // The 540 spare pixels of width become two bars of 270.
        Assert.Equal(new ViewportRect(270, 0, 540, 960), view.Viewport);
        Assert.Equal((540, 960), (Screen.width, Screen.height));

        t.Scene(_ => { }, "B");   // a new scene: the game view is the whole window
        Assert.Equal(new ViewportRect(0, 0, 1080, 960), view.Viewport);
        Assert.Equal((1080, 960), (Screen.width, Screen.height));
    }

    [Fact]
    public void The_screen_size_is_the_window_aspect_while_the_scene_builds()
    {
        using var t = new TestRuntime();
        Screen.SetResolution(1080, 2400);
        int w = 0, h = 0;
        // The size is read inside the callback because code that builds a scene may lay things out
        // from it. Reading it afterwards would not show that it was set in time.
        t.Scene(_ => { w = Screen.width; h = Screen.height; });
        Assert.Equal((1080, 2400), (w, h));
    }

    [Fact]
    public void Window_points_map_to_bottom_up_screen_pixels_through_the_letterbox()
    {
        var view = new GameView();
        view.SetWindow(1280, 960); // 540x960 view at x = 370
        // No scene has started, so the view has its initial 540:960 aspect. Window row 959 is one
        // above the bottom edge, hence y = 960 - 959 = 1.
        Assert.True(view.TryWindowToScreen(new Vector2(370, 960 - 1), out var bl));
        Assert.Equal(new Vector2(0, 1), bl);
        Assert.True(view.TryWindowToScreen(new Vector2(370 + 270, 480), out var mid));
        Assert.Equal(new Vector2(270, 480), mid);
        Assert.False(view.TryWindowToScreen(new Vector2(100, 480), out _));   // on the left bar
        Assert.False(view.TryWindowToScreen(new Vector2(1000, 480), out _));  // on the right bar
        var back = view.ScreenToWindow(mid);
        Assert.Equal(new Vector2(640, 480), back);
    }

    [Fact]
    public void High_dpi_windows_report_screen_pixels()
    {
        var view = new GameView();
        view.SetWindow(540, 960, pixelScale: 2f);
        view.LockAspect();
        // A window unit is two pixels here, so 540x960 becomes 1080x1920 and the dpi 96 * 2 = 192.
        // The window's centre (270, 480) likewise maps to pixel (540, 960).
        Assert.Equal((1080, 1920), (view.PixelWidth, view.PixelHeight));
        Assert.Equal(192f, view.Dpi);
        Assert.True(view.TryWindowToScreen(new Vector2(270, 480), out var p));
        Assert.Equal(new Vector2(540, 960), p);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_size()
    {
        var view = new GameView();
        view.SetWindow(800, 1000);
        // A zero size is ignored, since no aspect could be computed from it.
        view.SetWindow(0, 0);
        Assert.Equal((800f, 1000f), (view.WindowWidth, view.WindowHeight));
    }
}
