/*
 * Checks that the real remote-config.json of the repository holds what the game relies on. The
 * test starts a headless runtime, copies the file into its temporary content folder, fetches and
 * activates it through the current service, then reads keys back as long, bool or string.
 * RepositoryContent finds the source file by walking up from the test binaries.
 */
using System.Text.Json;
using PadHop.Sdk.RemoteConfig;

namespace PadHop.Sdk.Tests.RemoteConfig;

public sealed class ShippedRemoteConfigTests
{
    /// <summary>The configuration shipped in content/ must give every key the game reads, with the type it reads it as.</summary>
    [Fact]
    public void TheShippedRemoteConfigDefinesEveryKeyTheGameReads()
    {
        using var t = new SdkTestRuntime();
        // The runtime creates its own empty content folder, so the copy has to come after it and
        // before the fetch.
        File.Copy(Path.Combine(RepositoryContent(), "remote-config.json"), Path.Combine(t.ContentDir, "remote-config.json"));
        var config = RemoteConfigService.Current;
        Assert.True(t.Await(config.FetchAndActivateAsync()));

        Assert.Equal(20L, config.GetValue("TIME_SHOWREWARD_NOT_SHOWINTERTITIAL").LongValue);
        Assert.Equal(20L, config.GetValue("TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIAL").LongValue);
        Assert.Equal(4L, config.GetValue("MIN_LEVEL_NOT_SHOWINTERTITIAL").LongValue);
        Assert.Equal(6L, config.GetValue("LEVEL_REQUIRE_INTERNET_COUNT").LongValue);
        Assert.True(bool.Parse(config.GetValue("ENABLE_CPN").StringValue.Trim()));
        Assert.False(config.GetValue("HasUserConsentForm").BooleanValue);
        Assert.True(config.GetValue("OPEN_ADS_ENABLE").BooleanValue);

        using var catalogue = JsonDocument.Parse(config.GetValue("CPN_DATA").StringValue);
        var entries = catalogue.RootElement.EnumerateArray().ToArray();
        Assert.True(entries[0].GetProperty("version").GetInt32() >= 1);
        // The first element carries only the version check, so three promoted games mean an array
        // of four.
        Assert.Equal(3, entries.Length - 1);
        var ids = new HashSet<string>();
        foreach (var game in entries.Skip(1))
        {
            string store = game.GetProperty("storeURL").GetString()!;
            // Keeps what follows the first '='; without one, IndexOf gives -1 and the whole URL is
            // compared.
            Assert.True(ids.Add(store[(store.IndexOf('=') + 1)..]), "each promoted game needs its own package id");
            Assert.StartsWith("promo/", game.GetProperty("imageURL").GetString());
        }
    }

    private static string RepositoryContent()
    {
        // Parent is null at the drive root, which ends the climb and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "remote-config.json");
            if (File.Exists(candidate)) return Path.GetDirectoryName(candidate)!;
        }
        throw new DirectoryNotFoundException("content/remote-config.json not found above " + AppContext.BaseDirectory);
    }
}
