/*
 * Pins down what PreferenceStore promises: typed values survive a save and reload, a damaged or
 * missing file gives way to the backup, and a failed save loses nothing in memory. The usual path
 * is to open a store on PrefsPath, set values, save, and open a second store on the same path, so
 * that what is checked has come from disk. The previous save lies beside the main file as .bak,
 * and the recovery tests damage or delete files by hand between the two stores. Each test case
 * works in its own temporary folder.
 */
using PadHop.Engine;

namespace PadHop.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "padhop-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// A new store reads the file afresh, so values seen through it were really saved.
    /// </summary>
    private PreferenceStore Reopen() => new(PrefsPath);

    /// <summary>
    /// Covers values that a text form easily loses: negative zero, the smallest and largest floats,
    /// NaN and the infinities. 16777217 has no exact float, so that literal is already 16777216
    /// here.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 30f, 0.1f, 1f / 3f, -123.456f, float.Epsilon, float.MaxValue, float.MinValue,
        16777217f, 1e-30f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatSurvivesSaveAndLoadBitForBit(float value)
    {
        var s = Reopen();
        s.SetFloat("coin", value);
        Assert.True(s.Save());
        // Bits are compared because == treats -0 and 0 as equal and NaN as unequal to itself. The
        // default 42 is not among the values, so a lost key fails too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Reopen().GetFloat("coin", 42f)));
    }

    [Fact]
    public void EveryKindRoundTripsThroughTheFile_AndKeepsItsKind()
    {
        var s = Reopen();
        s.SetInt("level", 17);
        s.SetInt("min", int.MinValue);
        s.SetInt("max", int.MaxValue);
        // Digits too large for an int must stay a string and not come back as a number.
        s.SetString("gift_lasttime", "123456789012");
        s.SetString("empty", "");
        s.SetString("odd \"key\" / ünï \n", "line1\nline2 \"quoted\" \\ 🎈");
        s.SetFloat("coin", 30.5f);
        // A null is stored as an empty string under a present key, so the read below gives "" and
        // not the default "x".
        s.SetString("nulled", null);
        Assert.True(s.Save());

        var r = Reopen();
        Assert.Equal(PreferenceSource.File, r.LoadedFrom);
        Assert.Equal(17, r.GetInt("level"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal("123456789012", r.GetString("gift_lasttime"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal("line1\nline2 \"quoted\" \\ 🎈", r.GetString("odd \"key\" / ünï \n"));
        Assert.Equal(30.5f, r.GetFloat("coin"));
        Assert.Equal("", r.GetString("nulled", "x"));
        Assert.Equal(PreferenceKind.Float, r.KindOf("coin"));
        Assert.Null(r.KindOf("absent"));
    }

    [Fact]
    public void ReadOfTheWrongKindOrAMissingKeyGivesTheDefault()
    {
        var s = Reopen();
        s.SetFloat("coin", 30f);
        s.SetInt("level", 3);
        s.SetString("name", "7");
        // There is no conversion between kinds: 30f is not read as 30, nor the string "7" as 7.
        Assert.Equal(5, s.GetInt("coin", 5));
        Assert.Equal(0, s.GetInt("name"));
        Assert.Equal(2.5f, s.GetFloat("level", 2.5f));
        Assert.Equal("d", s.GetString("level", "d"));
        Assert.Equal(1, s.GetInt("absent", 1));
        Assert.Equal("0", s.GetString("absent", "0"));
        // A new kind under the same key replaces the old one.
        s.SetInt("coin", 9);
        Assert.Equal(9, s.GetInt("coin"));
        Assert.Equal(-1f, s.GetFloat("coin", -1f));
    }

    [Fact]
    public void HasKeyAndDeleteKeyPersist_AndSaveWritesOnlyWhenSomethingChanged()
    {
        var s = Reopen();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Save();
        // Deleting a key counts as a change, so the next save has to write the file again without
        // it.
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.True(s.IsDirty);
        s.Save();
        Assert.False(s.IsDirty);

        var r = Reopen();
        Assert.False(r.HasKey("a"));
        Assert.True(r.HasKey("b"));

        var stamp = File.GetLastWriteTimeUtc(PrefsPath);
        // Setting the time back an hour makes a write visible however soon it follows, since it
        // would bring a current timestamp.
        File.SetLastWriteTimeUtc(PrefsPath, stamp.AddHours(-1));
        Assert.True(r.Save());                                   // nothing changed: no write
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
        r.DeleteAll();
        r.Save();
        Assert.False(Reopen().HasKey("b"));
    }

    [Fact]
    public void SaveKeepsThePreviousFileAsTheBackup()
    {
        var s = Reopen();
        s.SetInt("n", 1);
        s.Save();
        s.SetInt("n", 2);
        s.Save();
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(2, Reopen().GetInt("n"));
        // Puts the backup in the main file's place to show that it holds the save before the last,
        // with n = 1.
        File.Copy(PrefsPath + ".bak", PrefsPath, overwrite: true);
        Assert.Equal(1, Reopen().GetInt("n"));
    }

    /// <summary>
    /// The content "cut" is a marker: the test replaces it with the first half of a good file. In
    /// the last entry 12345678901 exceeds the int limit of 2147483647. One bad entry rejects the
    /// whole file, which is why the last two cases also expect the backup.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "cut" },
        { "empty", "" },
        { "garbage", "\u0001\u0002 not json" },
        { "wrong shape", "[1,2,3]" },
        { "unknown version", "{\"version\":99,\"values\":{}}" },
        { "bad entry", "{\"version\":1,\"values\":{\"n\":{\"t\":\"i\",\"v\":\"three\"}}}" },
        { "int overflow", "{\"version\":1,\"values\":{\"n\":{\"t\":\"i\",\"v\":12345678901}}}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFileFallsBackToTheBackupWithOneLogLine(string what, string content)
    {
        // Two saves are needed: the first, with n = 1, becomes the backup when the second is
        // written.
        var s = Reopen();
        s.SetInt("n", 1);
        s.SetString("s", "first");
        s.Save();
        s.SetInt("n", 2);
        s.SetString("s", new string('x', 200));
        s.Save();
        string good = File.ReadAllText(PrefsPath);
        File.WriteAllText(PrefsPath, content == "cut" ? good[..(good.Length / 2)] : content);

        using var log = Log.Capture();
        var r = Reopen();
        Assert.Equal(PreferenceSource.Backup, r.LoadedFrom);
        Assert.Equal(1, r.GetInt("n"));
        Assert.Equal("first", r.GetString("s"));
        Assert.True(log.Lines.Count == 1, $"{what}: expected one log line, got: {string.Join(" | ", log.Texts)}");
        Assert.Equal(LogLevel.Warning, log.Lines[0].Level);

        // The next save repairs the file and must not push the damaged one over the good backup.
        r.SetInt("n", 3);
        Assert.True(r.Save());
        Assert.Equal(3, Reopen().GetInt("n"));
        // Breaks the main file a second time so that the backup is read again; n = 1 shows that
        // the repairing save left it alone.
        File.WriteAllText(PrefsPath, "damaged again");
        Assert.Equal(1, Reopen().GetInt("n"));
    }

    [Fact]
    public void BothFilesDamagedStartsEmptyWithOneLogLine_FirstRunLogsNothing()
    {
        using (var log = Log.Capture())
        {
            // No file at all is a normal first start, so the store is empty without a log line.
            var fresh = Reopen();
            Assert.Equal(PreferenceSource.Empty, fresh.LoadedFrom);
            Assert.Empty(log.Lines);
        }
        // Both files are broken here, yet the store must report that in one line and not one per
        // file.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"val");
        File.WriteAllBytes(PrefsPath + ".bak", [0xFF, 0xFE, 0x00]);
        using (var log = Log.Capture())
        {
            var r = Reopen();
            Assert.Equal(PreferenceSource.Empty, r.LoadedFrom);
            Assert.Equal(7, r.GetInt("n", 7));
            Assert.Single(log.Lines);
            r.SetInt("n", 8);
            Assert.True(r.Save());
        }
        Assert.Equal(8, Reopen().GetInt("n"));
    }

    [Fact]
    public void MissingFileWithABackupUsesTheBackup()
    {
        var s = Reopen();
        s.SetInt("n", 5);
        s.Save();
        s.SetInt("n", 6);
        s.Save();
        File.Delete(PrefsPath);
        // Unlike a first run, a lost main file with a backup present is reported.
        using var log = Log.Capture();
        Assert.Equal(5, Reopen().GetInt("n"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void SaveThatTheDiskRefusesReturnsFalseWithAnErrorAndKeepsTheValues()
    {
        // The folder the store wants to write into is a file: every write fails.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var s = new PreferenceStore(Path.Combine(blocker, "prefs.json"));
        s.SetInt("n", 1);
        using var log = Log.Capture();
        Assert.False(s.Save());
        Assert.Equal(1, log.Count(LogLevel.Error));
        // The store stays dirty, so a later Save tries again and does not skip the write as
        // unchanged.
        Assert.True(s.IsDirty);
        Assert.Equal(1, s.GetInt("n"));
    }

    [Fact]
    public void RuntimeQuitSavesThePreferencesInTheDataFolder()
    {
        using var t = new TestRuntime();
        Preferences.SetInt("level", 12);
        Preferences.SetFloat("coin", 7.25f);
        // Setting a value changes memory alone; the file appears when Quit saves.
        Assert.False(File.Exists(Path.Combine(t.DataDir, "prefs.json")));
        t.Rt.Quit();
        var r = new PreferenceStore(Path.Combine(t.DataDir, "prefs.json"));
        Assert.Equal(12, r.GetInt("level"));
        Assert.Equal(7.25f, r.GetFloat("coin"));
    }
}
