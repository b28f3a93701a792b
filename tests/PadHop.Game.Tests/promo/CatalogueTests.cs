/*
 * Follows a cross-promotion catalogue from its JSON text to the pictures held in memory and in the
 * cache folder. PromoRig serves pictures from a loopback server, and Deliver hands a catalogue to
 * the manager. The tests then compare the server's request count, the sizes of the loaded
 * textures, the cached files and the version kept in Config. Together these show when pictures are
 * downloaded again, when the cache is enough, and what remains after bad entries, failed requests
 * or a second catalogue.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests.promo;

public class CatalogueTests
{
    /// <summary>
    /// Width and height of the rig's pictures: P for Portrait, L for Landscape, S for Strip and G
    /// for Logo. Their sizes all differ, so a list of sizes shows which picture each texture came
    /// from.
    /// </summary>
    private static readonly (int, int) P = (540, 960), L = (960, 540), S = (640, 100), G = (640, 240);

    /// <summary>
    /// The caller owns the returned rig and must dispose it.
    /// </summary>
    private static PromoRig WithThreePictures()
    {
        var rig = new PromoRig();
        rig.Pictures["a.png"] = PromoRig.Portrait;
        rig.Pictures["b.png"] = PromoRig.Landscape;
        rig.Pictures["c.png"] = PromoRig.Strip;
        return rig;
    }

    /// <summary>
    /// Picture name on the server, then the package id that names the cache file.
    /// </summary>
    private static readonly (string, string)[] ThreeGames = { ("a.png", "com.ex.alpha"), ("b.png", "com.ex.beta"), ("c.png", "com.ex.gamma") };

    [Fact]
    public void AFirstCatalogueDownloadsEveryPictureAndTheSameVersionLaterComesFromTheCacheWithoutARequest()
    {
        using var rig = WithThreePictures();
        rig.Deliver(rig.Catalogue(1, ThreeGames));
        Assert.Equal(3, rig.Server.Hits);
        Assert.Equal(new[] { P, L, S }, PromoRig.Sizes);
        Assert.Equal(PromoRig.Landscape, File.ReadAllBytes(rig.CacheFile("com.ex.beta")));
        Assert.Equal(1, Config.GetCPNVersion());
        Assert.True(rig.Manager.CPNCheckIsImageDownloaded());

        // With no pictures left on the server, the sizes below can come only from the cache.
        rig.Pictures.Clear();
        rig.Deliver(rig.Catalogue(1, ThreeGames));
        Assert.Equal(3, rig.Server.Hits);
        Assert.Equal(new[] { P, L, S }, PromoRig.Sizes);
        Assert.Equal(3, CPNManager.appToPromotes.Count);
    }

    [Fact]
    public void ARaisedVersionDownloadsEveryPictureAgainAndOverwritesTheCache()
    {
        using var rig = WithThreePictures();
        rig.Deliver(rig.Catalogue(1, ThreeGames));
        rig.Pictures["a.png"] = PromoRig.Logo;
        rig.Deliver(rig.Catalogue(2, ThreeGames));
        // Three requests for version 1 and three more for version 2, although only a.png changed.
        Assert.Equal(6, rig.Server.Hits);
        Assert.Equal(new[] { G, L, S }, PromoRig.Sizes);
        Assert.Equal(PromoRig.Logo, File.ReadAllBytes(rig.CacheFile("com.ex.alpha")));
        Assert.Equal(2, Config.GetCPNVersion());

        // A lower version never downloads by itself.
        rig.Deliver(rig.Catalogue(1, ThreeGames));
        Assert.Equal(6, rig.Server.Hits);
        Assert.Equal(2, Config.GetCPNVersion());
    }

    [Fact]
    public void OneNewGameWithoutAVersionChangeDownloadsEveryGame()
    {
        using var rig = WithThreePictures();
        rig.Deliver(rig.Catalogue(1, ThreeGames[..2]));
        Assert.Equal(2, rig.Server.Hits);
        using var log = Log.Capture();
        rig.Deliver(rig.Catalogue(1, ThreeGames));
        Assert.True(log.Contains("Image not downloaded"));
        // 2 + 3 = 5: one missing picture makes the manager request all three again, including the
        // two already cached.
        Assert.Equal(5, rig.Server.Hits);
        Assert.Equal(new[] { P, L, S }, PromoRig.Sizes);
    }

    [Fact]
    public void AHeaderOnlyCatalogueIsEmptyButStoresItsVersionAndUnreadableTextLeavesTheCatalogueEmpty()
    {
        using var rig = WithThreePictures();
        // A catalogue is an array whose first element carries the version and whose other elements
        // are games.
        rig.Deliver("[{\"version\":4}]");
        Assert.Empty(CPNManager.appToPromotes);
        Assert.Empty(CPNManager.CPN_TEXTURES);
        Assert.Equal(4, Config.GetCPNVersion());
        // With no games listed there is no picture to miss, so the check passes.
        Assert.True(rig.Manager.CPNCheckIsImageDownloaded());

        // Fills the catalogue first, so the loop's first empty result shows that unreadable text
        // clears what was there.
        rig.Deliver(rig.Catalogue(5, ThreeGames));
        Assert.Equal(3, CPNManager.appToPromotes.Count);
        foreach (var text in new[] { "not json", "", "{\"version\":1}", "[]" })
        {
            using var log = Log.Capture();
            rig.Deliver(text);
            Assert.Empty(CPNManager.appToPromotes);
            Assert.Empty(CPNManager.CPN_TEXTURES);
            // "[]" is a valid array, only without a header, so no error is demanded for it.
            if (text != "[]") Assert.Contains((LogLevel.Error, "AppInfo"), log.Lines);
        }
        Assert.Equal(3, rig.Server.Hits);
    }

    [Fact]
    public void TwoGamesWithTheSameIdShareOneCacheFile()
    {
        using var rig = WithThreePictures();
        // The expected result depends on the downloads running in list order: a.png is stored and
        // read back, then b.png overwrites the same file.
        rig.Deliver(rig.Catalogue(1, ("a.png", "com.ex.same"), ("b.png", "com.ex.same")));
        Assert.Equal(2, rig.Server.Hits);
        Assert.Single(Directory.GetFiles(Path.Combine(rig.G.DataDir, "data")));
        Assert.Equal(PromoRig.Landscape, File.ReadAllBytes(rig.CacheFile("com.ex.same")));
        // Each picture is read back right after its download; from the cache both show the last one.
        Assert.Equal(new[] { P, L }, PromoRig.Sizes);
        rig.Deliver(rig.Catalogue(1, ("a.png", "com.ex.same"), ("b.png", "com.ex.same")));
        Assert.Equal(new[] { L, L }, PromoRig.Sizes);
    }

    [Fact]
    public void EntriesWhoseIdCouldLeaveTheCacheFolderAreSkippedWithALogLine()
    {
        using var rig = WithThreePictures();
        // Inserts the address without JSON escaping. The four backslashes in the fourth case are
        // therefore two in the JSON text and one in the address the manager reads.
        string bad(string store) => $"{{\"imageURL\":\"{rig.Url("a.png")}\",\"storeURL\":\"{store}\"}}";
        string catalogue = "[{\"version\":1}," + string.Join(",",
            bad("market://details?id=../../escaped"),
            bad("https://example.com/?id=sub/dir"),
            bad("https://example.com/?id=.."),
            bad("https://example.com/?id=a\\\\b"),
            bad("https://example.com/no-id"),
            bad("https://example.com/?id="),
            "null",
            $"{{\"imageURL\":\"{rig.Url("b.png")}\",\"storeURL\":\"https://example.com/?id=com.ex.ok_1-x&hl=en\"}}",
            $"{{\"imageURL\":\"{rig.Url("c.png")}\",\"storeURL\":\"https://example.com/?id=com.ex.fine=extra\"}}") + "]";
        using var log = Log.Capture();
        rig.Deliver(catalogue);
        // The six entries made by bad, the null and the one with '&' make eight. The id names a
        // file in the cache folder, so separators, "..", an empty id and a missing id are all
        // refused.
        Assert.Equal(8, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Cross-promotion: entry", StringComparison.Ordinal)));
        // "id=com.ex.ok_1-x&hl" holds an '&' and is skipped too; the id ends at the next "=".
        var kept = Assert.Single(CPNManager.appToPromotes);
        Assert.Equal("com.ex.fine", CPNManager.PackageId(kept.storeURL));
        // A skipped entry is not requested either; only c.png reaches the server.
        Assert.Equal(1, rig.Server.Hits);
        Assert.Equal(new[] { "com.ex.fine" }, Directory.GetFiles(Path.Combine(rig.G.DataDir, "data")).Select(Path.GetFileName));
        // Where "../../escaped" would end up when resolved from the "data" folder inside DataDir.
        Assert.False(File.Exists(Path.Combine(rig.G.DataDir, "..", "escaped")));
    }

    public static TheoryData<string> Failures => new() { "404", "timeout", "oversized" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownloadIsLoggedKeepsTheEarlierPictureAndWithoutOneLeavesTheGameWithoutATexture(string failure)
    {
        using var rig = WithThreePictures();
        // Copies the options with only the timeout changed. 400 ms is far below the 5 s delay of
        // the slow reply, yet the first, normal download has to finish within it too.
        rig.Manager.requestOptions = rig.Manager.requestOptions with { Timeout = TimeSpan.FromMilliseconds(400) };
        rig.Deliver(rig.Catalogue(1, ThreeGames[..1]));
        Assert.Equal(new[] { P }, PromoRig.Sizes);

        rig.Behave = failure switch
        {
            "404" => (ctx, _) => LoopbackServer.Respond(ctx, 404, "gone"),
            "timeout" => async (ctx, stop) => { await Task.Delay(5000, stop); await LoopbackServer.Respond(ctx, 200, PromoRig.Logo); },
            _ => (ctx, _) => LoopbackServer.Respond(ctx, 200, new byte[8 * 1024 * 1024 + 1]),
        };
        using (var log = Log.Capture())
        {
            rig.Deliver(rig.Catalogue(2, ThreeGames[..2]));
            // One error for each of the two games, so the first failure does not stop the second
            // request.
            Assert.Equal(2, log.Count(LogLevel.Error));
            Assert.DoesNotContain("Success", log.Texts);
        }
        // The first game keeps its earlier picture; the second has none, so the popup cannot open.
        Assert.Equal(PromoRig.Portrait, File.ReadAllBytes(rig.CacheFile("com.ex.alpha")));
        Assert.False(File.Exists(rig.CacheFile("com.ex.beta")));
        // Two games are listed but only one texture is loaded, which is why the check below
        // returns false.
        Assert.Equal(new[] { P }, PromoRig.Sizes);
        Assert.False(rig.Manager.CPNCheckIsImageDownloaded());
        // The version was raised before the downloads failed.
        Assert.Equal(2, Config.GetCPNVersion());
    }

    [Fact]
    public void ASecondCatalogueWhileDownloadingReplacesTheFirstOne()
    {
        using var rig = WithThreePictures();
        var release = new TaskCompletionSource();
        // Holds replies back until release is set, so the first catalogue is still downloading
        // when the second arrives. The stop token ends the wait if the server shuts down first.
        rig.Behave = async (ctx, stop) =>
        {
            await release.Task.WaitAsync(stop);
            var name = ctx.Request.Url!.AbsolutePath.TrimStart('/');
            await LoopbackServer.Respond(ctx, 200, rig.Pictures[name]);
        };
        // Starts the download without Deliver because the test needs control back while the
        // requests are still open.
        CPNManager.CPN_DATA_TEXT = rig.Catalogue(1, ThreeGames);
        rig.Manager.DownloadTexture();
        Assert.True(rig.Manager.IsDownloading);
        // Null restores the server's normal answers, so the second catalogue is not held back.
        rig.Behave = null;
        rig.Deliver(rig.Catalogue(2, ThreeGames[2..]));
        release.SetResult();
        // Gives the late replies 30 frames to arrive. Only the strip may be loaded afterwards, so
        // nothing from the replaced catalogue may be added.
        rig.Rt.StepFrames(30);
        Assert.Equal(new[] { S }, PromoRig.Sizes);
    }
}
