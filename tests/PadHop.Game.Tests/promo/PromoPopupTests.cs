/*
 * Exercises the cross-promotion popup and its tiles in a headless game. Tests that need a loaded
 * catalogue start from WithShippedCatalogue, which runs a CPNManager, gives it the shipped JSON
 * and steps frames until the pictures are in; the first-install test goes through the boot scene
 * instead. The catalogue text, the textures and the opened flag are static, so what a test sets
 * before entering the home scene decides whether the popup appears. Store links are observed by
 * installing an Opener that records them. The two tile tests build the popup in a bare scene and
 * work on one tile.
 */
using System.Text.Json;
using PadHop.Engine;
using PadHop.Game.Tests.screens;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Game.Tests.promo;

public class PromoPopupTests
{
    /// <summary>
    /// Reports success for each link and launches nothing, so tests can compare the exact URLs in
    /// click order.
    /// </summary>
    private sealed class Opener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    /// <summary>The catalogue the game ships in its remote configuration.</summary>
    private static string ShippedCatalogue() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(GameRuntime.ContentRoot, "remote-config.json"))).RootElement.GetProperty("CPN_DATA").GetRawText();

    /// <summary>
    /// Waits for work that needs real time, such as downloads, by running one frame and sleeping a
    /// millisecond between checks. The limit is wall-clock time, not game time, so a condition that
    /// never clears fails the test instead of hanging it. An already idle condition steps no frame.
    /// </summary>
    private static void StepWhile(GameFlow f, Func<bool> busy, float maxSeconds = 10f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (busy())
        {
            Assert.True(clock.Elapsed.TotalSeconds < maxSeconds, "timed out");
            f.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>The whole game with the catalogue manager running and the shipped catalogue's pictures fetched.</summary>
    private static GameFlow WithShippedCatalogue()
    {
        var f = new GameFlow();
        f.Rt.Scenes.Register("PromoServices", _ => new GameObject("CPNManager").AddComponent<CPNManager>());
        f.Enter("PromoServices");
        // The text goes in before the download is started, so that the download has the shipped
        // games to work from.
        CPNManager.CPN_DATA_TEXT = ShippedCatalogue();
        CPNManager.instance!.DownloadTexture();
        StepWhile(f, () => CPNManager.instance!.IsDownloading);
        // Stops early if the shipped catalogue changes size; tests below rely on three games, for
        // example when they take index 2.
        Assert.Equal(3, CPNManager.CPN_TEXTURES.Count);
        return f;
    }

    [Fact]
    public void TheHomeScreenOpensThePopupOnceItCountsDownAndItsTilesOpenTheStore()
    {
        using var f = WithShippedCatalogue();
        var opener = new Opener();
        f.Rt.App.UrlOpener = opener;
        f.Enter(GameScenes.HomeScene);
        float entered = Time.time;
        Assert.True(f.StepUntil(() => f.IsShown(PromoPopup.PopupName), 1));
        // The popup opens about half a second after the home scene is entered, not at once.
        Assert.InRange(Time.time - entered, 0.45f, 0.6f);
        Assert.True(Config.CPN_OPENED);

        var popup = EngineObject.FindObjectOfType<CrossPromotionNetworkCanvas>()!;
        float opened = Time.time;
        var numbers = new List<(string Text, float At)>();
        float fillBeforeShrink = 0f;
        bool clicked = false;
        while (f.IsShown(PromoPopup.PopupName))
        {
            f.Frames(1);
            string text = popup.countdownText.text;
            // Adds an entry only when the text changes, so each holds a number and the time it
            // first appeared. A number that came back later would be added again and break the
            // sequence check below.
            if (numbers.Count == 0 || numbers[^1].Text != text) numbers.Add((text, Time.time - opened));
            // Scale near 1 means the popup is at full size. Frames in which it is still growing or
            // already shrinking are left out, so the maximum reflects the countdown itself.
            if (popup.transform.localScale.X > 0.999f) fillBeforeShrink = MathF.Max(fillBeforeShrink, popup.countdownSprite.fillAmount);
            // Clicks once, as soon as the popup is at full size. The loop then goes on, which also
            // shows that opening the store does not cut the countdown short.
            if (!clicked && popup.transform.localScale.X > 0.999f)
            {
                var tiles = EngineObject.FindObjectsOfType<CPNUnit>();
                Assert.Equal(3, tiles.Count);
                Assert.All(tiles, t => Assert.Equal((600, 600), (t.image!.width, t.image.height)));
                Assert.All(tiles, t => Assert.Equal(new Rect(0, 0, 1, 1), t.m_image!.uvRect));
                UiDriver.Click(f.Rt, tiles[0].gameObject);
                clicked = true;
            }
            // Game-time guard, well above the roughly 6.3 seconds the popup is expected to stay.
            Assert.True(Time.time - opened < 8f, "the popup never closed");
        }
        Assert.Equal(new[] { "https://play.example.com/store/apps/details?id=com.padhopstudio.lanternlift" }, opener.Opened);
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, numbers.Select(n => n.Text));
        // "0" appears only in the last half second of the countdown, which ends about 0.3 + 5 s after opening.
        Assert.InRange(numbers[^1].At, 0.3f + 4.5f - 0.05f, 0.3f + 4.5f + 0.1f);
        Assert.InRange(fillBeforeShrink, 0.99f, 1f);
        // Opening takes 0.3 s, the countdown 5 s and the rest until it is hidden 1 s, so 6.3 s in
        // all; 6.2 to 6.45 s is accepted.
        Assert.InRange(Time.time - opened, 0.3f + 5f + 1f - 0.1f, 0.3f + 5f + 1f + 0.15f);

        // Once per run: a later visit to the home screen does not open it again.
        f.ClickWhenShown("btnPlay");
        f.ClickWhenShown("btnBack");
        Assert.Equal(GameScenes.HomeScene, f.Scene);
        // Three times the usual half-second delay, so a second popup would have shown by now.
        f.Seconds(1.5f);
        Assert.False(f.IsShown(PromoPopup.PopupName));
    }

    [Fact]
    public void AFreshOfflineInstallShowsTheShippedGamesOnItsFirstHomeVisitBehindTheAppOpenAdvert()
    {
        using var f = new GameFlow();
        // The desktop remote configuration: the shipped content/remote-config.json, read as a file.
        RemoteConfigService.Current = null!;
        f.StoreLevel(5);
        f.Enter(GameScenes.BootScene);
        // Boot, catalogue, downloads and the move to the home scene all happen inside this wait,
        // since nothing is prepared by hand.
        StepWhile(f, () => !f.IsShown(PromoPopup.PopupName));
        Assert.Equal(GameScenes.HomeScene, f.Scene);
        Assert.Equal(new[] { "com.padhopstudio.lanternlift", "com.padhopstudio.pebbleparade", "com.padhopstudio.glidegarden" },
            CPNManager.appToPromotes.Select(a => CPNManager.PackageId(a.storeURL)));
        Assert.All(CPNManager.appToPromotes, a => Assert.True(File.Exists(CPNManager.instance!.ImagePath(a))));
        Assert.Equal(1, Config.GetCPNVersion());

        // The app-open advert came up at start and covers the home screen; once it is closed the popup's tiles take taps.
        Assert.True(f.IsShown("btnAppOpenContinue"));
        f.Click("btnAppOpenContinue");
        f.Seconds(0.5f);
        var opener = new Opener();
        f.Rt.App.UrlOpener = opener;
        // The third tile must lead to the third game of the catalogue, which ties tile order to
        // catalogue order.
        UiDriver.Click(f.Rt, EngineObject.FindObjectsOfType<CPNUnit>()[2].gameObject);
        Assert.Equal(new[] { "https://play.example.com/store/apps/details?id=com.padhopstudio.glidegarden" }, opener.Opened);
    }

    /// <summary>
    /// Each case spoils one condition after a complete setup, in a runtime of its own that is
    /// disposed before the next begins, so one case cannot mask another.
    /// </summary>
    [Fact]
    public void ThePopupStaysClosedWhenSwitchedOffOrAPictureIsMissing()
    {
        using (var f = WithShippedCatalogue())
        {
            CPNManager.ENABLE_CPN = false;
            f.Enter(GameScenes.HomeScene);
            f.Seconds(1.5f);
            Assert.False(f.IsShown(PromoPopup.PopupName));
        }
        using (var f = WithShippedCatalogue())
        {
            // Leaves two textures for three promoted games.
            CPNManager.CPN_TEXTURES.RemoveAt(2);
            f.Enter(GameScenes.HomeScene);
            f.Seconds(1.5f);
            Assert.False(f.IsShown(PromoPopup.PopupName));
        }
        using (var f = WithShippedCatalogue())
        {
            // A picture not in the cache: the home screen does not even try, and tries again on its next visit.
            File.Delete(CPNManager.instance!.ImagePath(CPNManager.appToPromotes[1]));
            // The three textures are still loaded here, so the missing cache file alone must keep
            // the popup shut.
            f.Enter(GameScenes.HomeScene);
            f.Seconds(1.5f);
            Assert.False(f.IsShown(PromoPopup.PopupName));
            Assert.False(Config.CPN_OPENED);
        }
    }

    /// <summary>
    /// The picture is cropped to the tile's ratio and centred. A 200 × 100 picture in a square tile
    /// shows 100 of its 200 pixels across, a width of 0.5, starting at (1 - 0.5) / 2 = 0.25. A
    /// square picture in a 400 × 200 tile loses height instead: 0.5 high, starting at 0.25.
    /// </summary>
    public static TheoryData<float, float, int, int, Rect> Crops => new()
    {
        // tile w, h; picture w, h; the part of the picture shown
        { 280, 280, 200, 100, new Rect(0.25f, 0f, 0.5f, 1f) },
        { 280, 280, 100, 200, new Rect(0f, 0.25f, 1f, 0.5f) },
        { 280, 280, 640, 640, new Rect(0f, 0f, 1f, 1f) },
        { 400, 200, 100, 100, new Rect(0f, 0.25f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Crops))]
    public void ATileShowsTheMiddleOfItsPictureWithoutStretching(float tileW, float tileH, int picW, int picH, Rect expected)
    {
        using var g = new GameRuntime();
        CPNUnit? tile = null;
        g.Rt.Scenes.Register("Tile", _ =>
        {
            var popup = PromoPopup.Build(UiFactory.MainCamera(Theme.BgTeal));
            // The popup's unit serves as the template for tiles. The copy gets its size before
            // SetAppInfo is called, because the crop depends on the tile's ratio.
            tile = popup.unit.Instantiate(popup.appGroup);
            ((RectTransform)tile.transform).sizeDelta = new System.Numerics.Vector2(tileW, tileH);
        });
        g.Rt.Scenes.Swap("Tile");
        tile!.SetAppInfo(new Texture2D(picW, picH), "https://example.com/?id=x");
        var uv = tile.m_image!.uvRect;
        Assert.Equal(expected.x, uv.x, 4);
        Assert.Equal(expected.y, uv.y, 4);
        Assert.Equal(expected.width, uv.width, 4);
        Assert.Equal(expected.height, uv.height, 4);
    }

    /// <summary>
    /// Each SetImage call adds a click listener and leaves the earlier ones in place, so the number
    /// of links opened by one click grows with the calls.
    /// </summary>
    [Fact]
    public void ATileWithoutAPictureKeepsRatioOneAndTwoSetImagesOpenTheLinkTwice()
    {
        using var g = new GameRuntime();
        var opener = new Opener();
        g.Rt.App.UrlOpener = opener;
        CPNUnit? tile = null;
        g.Rt.Scenes.Register("Tile", _ =>
        {
            var popup = PromoPopup.Build(UiFactory.MainCamera(Theme.BgTeal));
            tile = popup.unit.Instantiate(popup.appGroup);
        });
        g.Rt.Scenes.Swap("Tile");
        // Capturing starts before the first SetImage, so that the null-texture message is caught.
        using var log = Log.Capture();
        tile!.SetImage(null, "https://example.com/?id=x");
        Assert.True(log.Contains("CalculateAspectRatio: texture is null"));
        Assert.Equal(1f, tile.m_aspectRatio);
        tile.SetImage(null, "https://example.com/?id=x");
        tile.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(2, opener.Opened.Count);
        // Links outside the game's rules are refused.
        tile.SetImage(null, "file:///etc/passwd");
        tile.GetComponent<Button>()!.onClick.Invoke();
        // The third call brings the listeners to three. This click opens the two earlier links
        // again and has the new one refused, so the count goes from 2 to 4 rather than 5.
        Assert.Equal(4, opener.Opened.Count);
        Assert.True(log.Contains("OpenURL refused \"file:///etc/passwd\""));
    }
}
