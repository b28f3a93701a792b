/*
 * Pins down how Config stores and reloads the level, coins, switches, ball choices and gift times.
 * Most tests start a GameRuntime, which resets the static fields and opens a new data folder, and
 * then compare two layers: the stored value and the static copy, such as currCoin. Where a case
 * needs a particular stored value, the test writes it to Preferences directly.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests;

public class ConfigTests
{
    [Fact]
    public void FreshInstallReadsTheDefaults()
    {
        using var g = new GameRuntime();
        // Called for their side effect: they load the stored values, or the defaults, into the
        // static fields checked below.
        Config.GetCoin(); Config.GetSound(); Config.GetMusic(); Config.GetBallSelect();
        Assert.Equal(1, Config.GetLevel());
        Assert.Equal(0f, Config.currCoin);
        Assert.True(Config.isSound);
        Assert.True(Config.isMusic);
        Assert.Equal(1, Config.currBallSelect);
        Assert.True(Config.GetBallUnlock(1));
        Assert.False(Config.GetBallUnlock(2));
        Assert.Equal(100, Config.GetBallPrice());
        Assert.False(Config.GetRated());
        Assert.Equal(0, Config.GetCPNVersion());
        Assert.Equal(0, Config.GetLevelGiftProgress());
        Assert.Equal(0L, Config.GetGiftLastTime());
        Assert.Equal(Config.GAME_STATE.NONE, Config.currGameState);
        Assert.Equal(4, Config.listColors.Count);
        Assert.Equal(139 / 255f, Config.listColors[1].r);
    }

    [Fact]
    public void TheUnlockedLevelNeverGoesDown()
    {
        using var g = new GameRuntime();
        Config.SetLevel(7);
        Assert.Equal(7, Config.currUnlockLevel);
        // Had SetLevel(5) written the static copy, this 3 would have changed; the stored 7 is
        // higher, so both layers stay as they are.
        Config.currUnlockLevel = 3; // a stale copy is not rewritten by a lower level
        Config.SetLevel(5);
        Assert.Equal(7, Config.GetLevel());
        Assert.Equal(3, Config.currUnlockLevel);
    }

    [Fact]
    public void CoinsAreStoredUnclampedAndReported()
    {
        using var g = new GameRuntime();
        var seen = new List<float>();
        Action<float> h = v => seen.Add(v);
        Config.OnChangeCoin += h;
        Config.SetCoin(-10);
        // The handler leaves before the second change, so seen holds -10 alone although the
        // balance ends at 5.
        Config.OnChangeCoin -= h;
        Config.SetCoin(5);
        Assert.Equal(new[] { -10f }, seen);
        Assert.Equal(5f, Config.currCoin);
        // Zeroing the static copy shows that GetCoin brings the 5 back from the store.
        Config.currCoin = 0;
        Config.GetCoin();
        Assert.Equal(5f, Config.currCoin);
    }

    [Fact]
    public void SwitchesAndBallChoicesSurviveAReload()
    {
        string dir;
        using (var g = new GameRuntime())
        {
            dir = g.DataDir;
            Config.SetSound(false);
            Config.SetMusic(false);
            Config.SetBallUnLock(2);
            Config.SetBallSelect(2);
            // Three raises take the price from its default of 100 to the 250 expected after the
            // reload.
            for (int i = 0; i < 3; i++) Config.SetBallPrice();
            Config.SetCPNVersion(4);
            Config.SetGiftLastTime();
            // A second runtime on the same data folder reads what the first one saved.
            using var rt2 = new Runtime(new RuntimeOptions { DataDir = dir, Seed = 1 });
            // The setters left false, false and 2 in the static fields. Without this reset the
            // checks below could pass even if nothing had been saved.
            Config.ResetToProcessDefaults();
            Config.GetSound(); Config.GetMusic(); Config.GetBallSelect();
            Assert.False(Config.isSound);
            Assert.False(Config.isMusic);
            Assert.Equal(2, Config.currBallSelect);
            Assert.True(Config.GetBallUnlock(2));
            Assert.Equal(250, Config.GetBallPrice());
            Assert.Equal(4, Config.GetCPNVersion());
            Assert.InRange(Config.GetGiftLastTime(), Config.GetTimeStamp() - 5, Config.GetTimeStamp());
            // Makes g current again before the block ends, where rt2 is disposed first and g after
            // it.
            g.Rt.MakeCurrent();
        }
    }

    [Fact]
    public void StoredSwitchValuesOtherThanOneReadAsOff()
    {
        using var g = new GameRuntime();
        Preferences.SetInt(Config.SOUND, 2);
        Preferences.SetInt(Config.MUSIC, 1);
        Config.GetSound(); Config.GetMusic();
        Assert.False(Config.isSound);
        Assert.True(Config.isMusic);
    }

    /// <summary>
    /// The cases fit adding one and, beyond level 3, taking off 4 once the sum passes 4. At level
    /// 10 a stored 3 gives 4, 4 gives 5 - 4 = 1, and 6 gives 7 - 4 = 3; at level 2 a stored 4
    /// simply becomes 5.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 1)]
    [InlineData(10, 3, 4)]
    [InlineData(10, 6, 3)]
    [InlineData(2, 4, 5)]
    [InlineData(3, 0, 1)]
    public void LevelGiftProgressWrapsOnlyBeyondLevelThree(int level, int stored, int expected)
    {
        using var g = new GameRuntime();
        Config.currLevel = level;
        Preferences.SetInt(Config.LEVELGIFT, stored);
        Config.IncreaseLevelGiftProgress();
        Assert.Equal(expected, Config.GetLevelGiftProgress());
    }

    /// <summary>
    /// 3725 is 1 x 3600 + 2 x 60 + 5. 90000 is 25 x 3600, and the hours stay at 25 instead of
    /// rolling over into a day.
    /// </summary>
    [Theory]
    [InlineData(3725L, "01:02:05")]
    [InlineData(0L, "00:00:00")]
    [InlineData(90000L, "25:00:00")]
    public void FormatTimeKeepsHoursUnwrapped(long t, string text) => Assert.Equal(text, Config.FormatTime(t));

    [Fact]
    public void NonNumericGiftTimeReadsAsZero()
    {
        using var g = new GameRuntime();
        // Text that is not a number gives the same 0 as a fresh install, and no exception.
        Preferences.SetString(Config.GIFT_LAST_TIME, "yesterday");
        Assert.Equal(0L, Config.GetGiftLastTime());
    }

    [Fact]
    public void TimeStampCountsSecondsSince2020()
    {
        long expected = (long)(DateTime.UtcNow - new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
        Assert.InRange(Config.GetTimeStamp(), expected - 2, expected + 2);
    }

    [Fact]
    public void ASubscriberLeavingDuringTheFiringStillGetsThatFiring()
    {
        using var g = new GameRuntime();
        int second = 0;
        Action? first = null;
        Action secondHandler = () => second++;
        // The first handler removes both during the first firing. Delegates are immutable, so that
        // firing still runs through the list it began with and reaches the second handler; the
        // next firing finds neither, which leaves the count at 1.
        first = () => { Config.OnChangeBallSelect -= first!; Config.OnChangeBallSelect -= secondHandler; };
        Config.OnChangeBallSelect += first;
        Config.OnChangeBallSelect += secondHandler;
        Config.SetBallSelect(3);
        Config.SetBallSelect(4);
        Assert.Equal(1, second);
    }
}
