/*
 * Checks how camera, background and canvas components react to the screen's shape, along with a
 * random background colour and a timed destroy. OnScreen builds a one-object scene at the given
 * resolution, steps it once and returns the runtime, the camera and the component under test. The
 * caller owns that runtime, which is why each test wraps it in a using block.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Game.Tests;

public class ScreenFittingTests
{
    /// <summary>A scene on a screen of the given size with a main camera carrying <typeparamref name="T"/>.</summary>
    private static (GameRuntime g, Camera cam, T part) OnScreen<T>(int w, int h, Action<T>? setup = null, int seed = 1) where T : Behaviour, new()
    {
        var g = new GameRuntime(seed);
        // Set before the scene is built, so the component meets the final screen size from its
        // first callback.
        Screen.SetResolution(w, h);
        Camera cam = null!;
        T part = null!;
        g.Rt.Scenes.Register("s", _ =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
            cam.orthographicSize = 5;
            // These two drive a CanvasScaler on their own object, so it is added before them.
            if (typeof(T) == typeof(QZCanvasScaler) || typeof(T) == typeof(CanvasScaleFit)) go.AddComponent<CanvasScaler>();
            part = go.AddComponent<T>();
            setup?.Invoke(part);
        });
        g.Rt.Scenes.Swap("s");
        g.Steps(1);
        return (g, cam, part);
    }

    /// <summary>
    /// Only the whole part of the ratio counts: 2400/1080 gives 2 and size 7.6, while 1920/1080
    /// (1.78) and 2048/1536 (1.33) both give 1 and size 6.4. For 1080/1920 it is 0, and the
    /// expected size equals the 5 set in OnScreen.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 7.6f)]
    [InlineData(1080, 1920, 6.4f)]
    [InlineData(1536, 2048, 6.4f)]
    [InlineData(1920, 1080, 5f)]
    public void CameraScalerPicksTheSizeFromTheWholeHeightToWidthRatio(int w, int h, float size)
    {
        var (g, cam, _) = OnScreen<CameraScaler>(w, h);
        using (g) Assert.Equal(size, cam.orthographicSize, 3);
    }

    [Fact]
    public void CameraFitWidthKeepsTheNineBySixteenWidthOnATallScreen()
    {
        var (g, cam, _) = OnScreen<CameraFitWidth>(1080, 2400);
        // 13.8 × 1080 / 2400 = 6.21 units of half-width, the same as a size of 11.04 shows at
        // 9:16.
        using (g) Assert.Equal(13.8f, cam.orthographicSize, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2400, 1.25f)]
    public void BackgroundFitAllScalesUpOnlyOnNarrowerScreens(int w, int h, float scale)
    {
        var (g, _, part) = OnScreen<BackgroundFitAll>(w, h);
        using (g) Assert.Equal(scale, part.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, 0f)]
    public void QZCanvasScalerMatchesHeightOnTallScreens(int w, int h, float match)
    {
        var (g, _, part) = OnScreen<QZCanvasScaler>(w, h);
        using (g) Assert.Equal(match, part.canvasScaler.matchWidthOrHeight);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    public void CanvasScaleFitMatchesWidthOnEveryPortraitScreen(int w, int h)
    {
        var (g, _, part) = OnScreen<CanvasScaleFit>(w, h, p => p.canvasScaler = p.GetComponent<CanvasScaler>()!);
        using (g)
        {
            Assert.Equal(0f, part.canvasScaler.matchWidthOrHeight);
        }
    }

    [Fact]
    public void CameraColorRandomPicksOneOfTheListedColours()
    {
        var seen = new HashSet<Color>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var (g, cam, _) = OnScreen<CameraColorRandom>(540, 960, seed: seed);
            using (g) seen.Add(cam.backgroundColor);
        }
        Assert.Subset(Config.listColors.ToHashSet(), seen);
        // A component stuck on one listed colour would pass the subset check, so the twelve seeds
        // must also give at least two.
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void ObjectAutoDestroyRemovesItsObjectAfterTwoSecondsOfGameTime()
    {
        var (g, _, part) = OnScreen<ObjectAutoDestroy>(540, 960);
        using (g)
        {
            var go = part.gameObject;
            // At half speed, 3.9 s of stepping is 1.95 s of game time and 4.1 s is 2.05 s, so the
            // asserts bracket the two-second mark.
            Time.timeScale = 0.5f;
            g.Rt.StepSeconds(3.9f, 0.02f);
            Assert.False(go.IsDestroyed);
            g.Rt.StepSeconds(0.2f, 0.02f);
            Assert.True(go.IsDestroyed);
        }
    }
}
