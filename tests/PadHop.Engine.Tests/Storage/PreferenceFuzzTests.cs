/*
 * Takes the bytes of one healthy save, damages them in a repeatable way and opens each result as a
 * preference file of its own. Each pass of the loop checks the load, then the log, then a save and
 * reload of what survived. The load and save checks name the mutation index and the fixed seed 7
 * in their messages, so a failing input can be made again.
 */
using PadHop.Engine;
using PadHop.Testing;

namespace PadHop.Engine.Tests.Storage;

/// <summary>Damaged preference files: seeded mutations of a real save. Opening one never throws, says
/// at most one line about it, and whatever it keeps saves and reads back the same.</summary>
public sealed class PreferenceFuzzTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "padhop-prefs-fuzz-" + Guid.NewGuid().ToString("N"));

    public PreferenceFuzzTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The values cover int, float and string, with quotes, a newline and an emoji among them, so
    /// that mutations can also hit escapes and multi-byte characters.
    /// </summary>
    private byte[] ValidSave()
    {
        var path = Path.Combine(_dir, "seed.json");
        var s = new PreferenceStore(path);
        s.SetInt("currLevel", 17);
        s.SetInt("coin", 1250);
        s.SetFloat("volume", 0.75f);
        s.SetString("gift_lasttime", "638712345678901234");
        s.SetString("ballUnlock", "1,2,5,9");
        s.SetString("odd \"key\"", "line1\nline2 🎈");
        Assert.True(s.Save());
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void AMutatedSaveOpensWithAtMostOneLineAndWhatItKeepsRoundTrips()
    {
        var seed = ValidSave();
        int count = Mutator.Count(), kept = 0;
        for (int i = 0; i < count; i++)
        {
            var input = Mutator.Mutate(seed, 7, i);
            var path = Path.Combine(_dir, $"m{i}.json");
            File.WriteAllBytes(path, input);
            using var log = Log.Capture();
            PreferenceStore store;
            try { store = new PreferenceStore(path); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"mutation {i} (seed 7) threw {e.GetType().Name}: {e.Message}\n{Mutator.Show(input)}"); }
            int said = log.Count(LogLevel.Warning) + log.Count(LogLevel.Error);
            Assert.True(said <= 1, $"mutation {i} (seed 7) logged {said} lines:\n{string.Join("\n", log.Texts)}");
            // Each input has a new path with no backup beside it, so a load that fails has nothing
            // to fall back on and must log its one line.
            Assert.True(store.LoadedFrom == PreferenceSource.File || said == 1, $"mutation {i} (seed 7): nothing loaded and nothing said");
            if (store.LoadedFrom == PreferenceSource.File) kept++;

            // Whatever was kept is written back and read again unchanged.
            var keys = new[] { "currLevel", "coin", "volume", "gift_lasttime", "ballUnlock", "odd \"key\"" }.Where(store.HasKey).ToList();
            // Reads each key through all three getters; those of the wrong kind give their
            // defaults, which must match after the reload as well.
            var before = keys.Select(k => (k, store.KindOf(k), store.GetInt(k), store.GetFloat(k), store.GetString(k))).ToList();
            // A new value makes the store dirty; an unchanged store would skip the write, and the
            // reload would just see the mutated file again.
            store.SetInt("probe", i);
            Assert.True(store.Save(), $"mutation {i} (seed 7): the store could not save");
            var again = new PreferenceStore(path);
            Assert.Equal(before, keys.Select(k => (k, again.KindOf(k), again.GetInt(k), again.GetFloat(k), again.GetString(k))).ToList());
            Assert.Equal(i, again.GetInt("probe"));
        }
        // The corpus is not all noise: some mutations leave a readable file.
        Assert.InRange(kept, 1, count - 1);
    }
}
