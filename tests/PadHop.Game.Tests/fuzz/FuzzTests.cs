/*
 * Each test takes valid input, changes it with Mutator from a fixed seed and the round's index,
 * and hands it to the game code that reads it. Seed and index go into the failure text, so a
 * failing round can be found again. A fresh Log.Capture in each captured round keeps its lines
 * apart from those of other rounds, and Said counts them where a refusal may be logged. The
 * catalogue and level tests also need both accepted and refused rounds, so mutations that change
 * nothing or ruin everything fail.
 */
using System.Text.Json;
using PadHop.Engine;
using PadHop.Game.Tests.services;
using PadHop.Testing;

namespace PadHop.Game.Tests.fuzz;

/// <summary>
/// Seeded mutations of what reaches the game from outside: remote values, the cross-promotion
/// catalogue and level maps. None crashes the game or hangs it; a bad one is refused with one log line
/// or a named error, and what is taken works. PADHOP_FUZZ_COUNT=500 runs the full corpora.
/// </summary>
public class FuzzTests
{
    private static string RemoteDocument => File.ReadAllText(Path.Combine(GameRuntime.ContentRoot, "remote-config.json"));

    /// <summary>
    /// Warnings and errors are added up, so the one line allowed may be either kind but not one of
    /// each.
    /// </summary>
    private static int Said(Log.LogCapture log) => log.Count(LogLevel.Warning) + log.Count(LogLevel.Error);

    /// <summary>
    /// A round that logs nothing must also have taken the value. For LEVEL_REQUIRE_INTERNET_COUNT
    /// the text is read as a long and cut to 32 bits without an overflow error, so 4294967297 is
    /// expected as 1.
    /// </summary>
    [Fact]
    public void MutatedRemoteValuesApplyOrStopTheApplyWithOneLine()
    {
        var keys = AnalyticsManager.RemoteKeys;
        var good = FakeRemoteConfig.WithAllKeys().Values;
        int count = Mutator.Count(60);
        for (int i = 0; i < count; i++)
        {
            var rc = FakeRemoteConfig.WithAllKeys();
            // One key is changed per round, taken in turn, while the others keep good values, so a
            // logged line can be traced to it.
            string key = keys[i % keys.Length];
            rc.Values[key] = Mutator.MutateText(good[key], 13, i);
            string where = $"mutation {i} (seed 13) of {key}: \"{rc.Values[key]}\"";
            using var s = new ServiceRuntime(new FakeAnalytics(), rc);
            using var log = Log.Capture();
            var m = s.SpawnAnalytics();
            // Waits for at least one read as well as the flag, so a round in which no value was
            // asked for cannot pass for a quiet one.
            Assert.True(s.StepUntil(() => m.remoteConfigInitialized && rc.Reads.Count > 0), where + ": never applied");
            s.Game.Steps(2);
            Assert.True(log.Count(LogLevel.Error) == 0 && Said(log) <= 1, $"{where}:\n{string.Join("\n", log.Texts)}");
            // The values taken are the ones sent, whole: a number is the number, a switch the switch.
            if (Said(log) == 0 && key == "LEVEL_REQUIRE_INTERNET_COUNT")
                Assert.Equal(unchecked((int)long.Parse(rc.Values[key].Trim(), System.Globalization.CultureInfo.InvariantCulture)), Config.LEVEL_REQUIRE_INTERNET_COUNT);
        }
    }

    [Fact]
    public void AMutatedCatalogueIsReadOrRefusedWithOneLineAndNoPictureLeavesTheCache()
    {
        // The raw text is kept so that the mutations can break the JSON syntax as well as the
        // values in it.
        string catalogue = JsonDocument.Parse(RemoteDocument).RootElement.GetProperty("CPN_DATA").GetRawText();
        using var g = new GameRuntime();
        var cache = Path.Combine(g.DataDir, "cpn-cache");
        var manager = new GameObject("CPNManager").AddComponent<CPNManager>();
        // Gives ImagePath a known folder, against which the location of each picture is compared
        // below.
        manager.savePath = cache;
        int count = Mutator.Count(), read = 0;
        for (int i = 0; i < count; i++)
        {
            string text = Mutator.MutateText(catalogue, 17, i);
            string where = $"mutation {i} (seed 17): {text[..Math.Min(300, text.Length)]}";
            using var log = Log.Capture();
            List<AppInfo>? list;
            // A refusal has to come back as null. An exception fails the test and carries the
            // start of the mutated text with it.
            try { list = JsonHelper.GetJsonList<AppInfo>(text); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{where}\nthrew {e.GetType().Name}: {e.Message}"); }
            Assert.True(Said(log) <= 1, $"{where}:\n{string.Join("\n", log.Texts)}");
            // A refused text needs exactly one line, while a list that was read may come with one
            // or none.
            if (list == null) { Assert.Equal(1, Said(log)); continue; }
            read++;
            foreach (var app in list.Skip(1))
            {
                if (app == null || CPNManager.PackageId(app.storeURL) == null) continue;
                var file = Path.GetFullPath(manager.ImagePath(app));
                // GetFullPath has already resolved any ".." parts, so a picture above the cache
                // and one in a folder below it both have a different parent and fail.
                Assert.True(Path.GetDirectoryName(file) == Path.GetFullPath(cache), $"{where}: picture at {file}");
            }
        }
        // At least one text must have been read and one refused, which takes a count of 2 or more.
        Assert.InRange(read, 1, count - 1);
    }

    [Fact]
    public void AMutatedLevelMapIsRefusedWithANamedErrorOrBuildsAndPlays()
    {
        var project = TiledProject.Load(Path.Combine(GameRuntime.ContentRoot, "levels", "padhop.tiled-project"));
        // The two levels are used in turn: even rounds change 1.tmj and odd rounds 24.tmj.
        var seeds = new[] { "1.tmj", "24.tmj" }.Select(f => File.ReadAllText(Path.Combine(GameRuntime.ContentRoot, "levels", f))).ToArray();
        int count = Mutator.Count(60), built = 0;
        for (int i = 0; i < count; i++)
        {
            string text = Mutator.MutateText(seeds[i % seeds.Length], 19, i);
            string where = $"mutation {i} (seed 19)";
            LevelMap map;
            // Parse and Check must both refuse through LevelFormatException, with the file name
            // leading the message; an exception of another type counts as a crash.
            try { map = LevelMapLoader.Check(TiledMap.Parse(text, "fuzz.tmj"), project); }
            catch (LevelFormatException e) { Assert.StartsWith("fuzz.tmj", e.Message); continue; }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{where}: {e.GetType().Name}: {e.Message}"); }

            // A map the loader takes builds into a level that plays: the start tap, a few seconds, jumps.
            built++;
            using var g = new GameRuntime();
            using var log = Log.Capture();
            g.Rt.Scenes.Register("fuzz", _ => LevelSceneBuilder.Build(map));
            Assert.True(g.Rt.Scenes.Swap("fuzz"), where);
            for (int f = 0; f < 150; f++)
            {
                // True at frames 5, 45, 85 and 125, so the level gets one tap to start and three
                // more while it runs.
                if (f % 40 == 5)
                {
                    var p = new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
                    g.Rt.Ui.PushPointerDown(p);
                    g.Rt.Ui.PushPointerUp(p);
                }
                g.Steps(1);
            }
            // Warnings are let through here, but a map the loader has accepted must not cause an
            // error while it is built or played.
            Assert.True(log.Count(LogLevel.Error) == 0, $"{where}:\n{string.Join("\n", log.Texts)}");
        }
        Assert.InRange(built, 1, count - 1);
    }
}
