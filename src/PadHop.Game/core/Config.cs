using System.Globalization;
using PadHop.Engine;

/// <summary>
/// The one process-wide store of game state: the play state of the current attempt, current and
/// unlocked level, coins, sound and music switches, ball skins, gift timers, tuning values and the
/// change events screens subscribe to. It also owns the reading and writing of every stored value of
/// the game state in the preference store. It does not load itself: the loading screen calls the
/// Get… operations at start-up; until then the fields hold their defaults.
/// </summary>
public static class Config
{
    /// <summary>Play state of one level attempt; only the play controller changes it.</summary>
    public enum GAME_STATE { NONE = 0, START = 1, PLAYING = 2, WIN = 3, END = 4 }

    // ------------------------------------------------------------------ keys and constants
    public const string LEVEL = "level";
    public const string LEVELGIFT = "level_gift";
    public const int MAX_LEVEL = 80;
    public const string SOUND = "sound";
    public const string MUSIC = "music";
    public const string COIN = "coin";
    public const int FREE_COIN_REWARD = 30;
    public const int GIFT_COIN_REWARD = 40;
    public const string GIFT_LAST_TIME = "gift_lasttime";
    public const int GIFT_TIME_REWARD = 1800;
    public const int REWARD_COIN_LEVEL = 30;
    public const int BALL_PRICE = 100;
    public const int BALL_PRICE_MORE = 50;
    public const string BALL_PRICE_KEY = "ball_price";
    public const int BALL_MAX = 21;
    public const string BALL_UNLOCK = "ball_unlock_";
    public const string BALL_SELECT = "ball_select";
    public const string rated = "Rated";
    public const string CPNVERSION = "CPNVERSION";

    private static readonly DateTime Epoch2020 = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // ------------------------------------------------------------------ fields
    public static GAME_STATE currGameState = GAME_STATE.NONE;
    public static int LEVEL_REQUIRE_INTERNET_COUNT = 6;
    public static int playCount;
    public static int autoRestartLevel;
    public static int currLevel;
    public static int currUnlockLevel;
    public static int levelGiftProgress;
    public static int levelGiftMark = 4;
    public static bool isSound = true;
    public static bool OPEN_ADS_ENABLE = true;
    public static bool isMusic = true;
    public static float currCoin;
    public static int currBallSelect = 1;
    public static List<Color> listColors = DefaultColors();
    public static int levelPassedForRatePopup;
    public static int ratePopupLevelInterval = 10;
    public static int rateReward = 100;
    public static bool CPN_OPENED;

    /// <summary>Fired with the new balance whenever the coin balance is stored.</summary>
    public static event Action<float> OnChangeCoin = delegate { };
    /// <summary>Fired when the timed gift has been taken.</summary>
    public static event Action OnChangeGift = delegate { };
    /// <summary>Fired when the player selects another ball skin.</summary>
    public static event Action OnChangeBallSelect = delegate { };

    /// <summary>Handlers on <see cref="OnChangeCoin"/>, <see cref="OnChangeGift"/> and <see cref="OnChangeBallSelect"/>,
    /// each counting its empty default handler: a screen that subscribes must let go when it goes.</summary>
    public static (int Coin, int Gift, int BallSelect) SubscriberCounts =>
        (OnChangeCoin.GetInvocationList().Length, OnChangeGift.GetInvocationList().Length, OnChangeBallSelect.GetInvocationList().Length);

    private static List<Color> DefaultColors() => new()
    {
        Color.FromBytes(219, 216, 185),
        Color.FromBytes(139, 204, 203),
        Color.FromBytes(212, 192, 243),
        Color.FromBytes(215, 145, 155),
    };

    /// <summary>
    /// Puts every field and event back to the value it has when the process starts. A game process
    /// never needs it; tools and tests that run many independent sessions in one process do.
    /// </summary>
    public static void ResetToProcessDefaults()
    {
        currGameState = GAME_STATE.NONE;
        LEVEL_REQUIRE_INTERNET_COUNT = 6;
        playCount = 0;
        autoRestartLevel = 0;
        currLevel = 0;
        currUnlockLevel = 0;
        levelGiftProgress = 0;
        levelGiftMark = 4;
        isSound = true;
        OPEN_ADS_ENABLE = true;
        isMusic = true;
        currCoin = 0;
        currBallSelect = 1;
        listColors = DefaultColors();
        levelPassedForRatePopup = 0;
        ratePopupLevelInterval = 10;
        rateReward = 100;
        CPN_OPENED = false;
        UtcNow = static () => DateTime.UtcNow;
        OnChangeCoin = delegate { };
        OnChangeGift = delegate { };
        OnChangeBallSelect = delegate { };
    }

    private static PreferenceStore Prefs => Runtime.Current.Prefs;

    // ------------------------------------------------------------------ level
    /// <summary>Raises the highest unlocked level; it never goes down.</summary>
    public static void SetLevel(int _level)
    {
        if (GetLevel() >= _level) return;
        currUnlockLevel = _level;
        Prefs.SetInt(LEVEL, _level);
        Prefs.Save();
    }

    public static int GetLevel() => Prefs.GetInt(LEVEL, 1);

    // ------------------------------------------------------------------ level gift
    /// <summary>Counts one won level towards the level gift; beyond level 3 the count wraps past the mark.</summary>
    public static void IncreaseLevelGiftProgress()
    {
        int next = GetLevelGiftProgress() + 1;
        if (next > levelGiftMark && currLevel >= 4) next -= levelGiftMark;
        Prefs.SetInt(LEVELGIFT, next);
        Prefs.Save();
    }

    /// <summary>Empties the level gift (not saved until the next save).</summary>
    public static void ResetLevelGiftProgress() => Prefs.SetInt(LEVELGIFT, 0);

    public static int GetLevelGiftProgress() => Prefs.GetInt(LEVELGIFT, 0);

    // ------------------------------------------------------------------ switches
    public static void SetSound(bool _isSound)
    {
        isSound = _isSound;
        Prefs.SetInt(SOUND, _isSound ? 1 : 0);
        Prefs.Save();
    }

    public static void GetSound() => isSound = Prefs.GetInt(SOUND, 1) == 1;

    public static void SetMusic(bool _isMusic)
    {
        isMusic = _isMusic;
        Prefs.SetInt(MUSIC, _isMusic ? 1 : 0);
        Prefs.Save();
    }

    public static void GetMusic() => isMusic = Prefs.GetInt(MUSIC, 1) == 1;

    // ------------------------------------------------------------------ coins
    /// <summary>Stores the new balance and tells every coin counter. Callers check affordability.</summary>
    public static void SetCoin(float coinValue)
    {
        Prefs.SetFloat(COIN, coinValue);
        Prefs.Save();
        currCoin = coinValue;
        OnChangeCoin(coinValue);
    }

    public static void GetCoin() => currCoin = Prefs.GetFloat(COIN, 0f);

    // ------------------------------------------------------------------ timed gift
    public static void SetGiftLastTime()
    {
        Prefs.SetString(GIFT_LAST_TIME, GetTimeStamp().ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        OnChangeGift();
    }

    /// <summary>The stored time stamp of the last timed gift; text that is not a decimal number reads as 0
    /// (the gift is then simply available).</summary>
    public static long GetGiftLastTime()
    {
        var text = Prefs.GetString(GIFT_LAST_TIME, "0");
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0L;
    }

    /// <summary>The current UTC time as <see cref="GetTimeStamp"/> reads it (the device clock; tests may set another).</summary>
    public static Func<DateTime> UtcNow = static () => DateTime.UtcNow;

    /// <summary>Whole seconds since 1 January 2020 00:00:00 UTC.</summary>
    public static long GetTimeStamp() => (long)(UtcNow() - Epoch2020).TotalSeconds;

    /// <summary>hh:mm:ss with unwrapped hours (90000 gives 25:00:00).</summary>
    public static string FormatTime(long time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", time / 3600, time % 3600 / 60, time % 60);

    // ------------------------------------------------------------------ balls
    public static void SetBallPrice()
    {
        Prefs.SetInt(BALL_PRICE_KEY, GetBallPrice() + BALL_PRICE_MORE);
        Prefs.Save();
    }

    public static int GetBallPrice() => Prefs.GetInt(BALL_PRICE_KEY, BALL_PRICE);

    public static void SetBallUnLock(int idBallUnlock)
    {
        Prefs.SetInt(BallUnlockKey(idBallUnlock), 1);
        Prefs.Save();
    }

    /// <summary>Ball 1 is the free skin and always unlocked.</summary>
    public static bool GetBallUnlock(int idBallUnlock) =>
        idBallUnlock == 1 || Prefs.GetInt(BallUnlockKey(idBallUnlock), 0) == 1;

    private static string BallUnlockKey(int id) => BALL_UNLOCK + id.ToString(CultureInfo.InvariantCulture);

    public static void SetBallSelect(int idBall)
    {
        currBallSelect = idBall;
        Prefs.SetInt(BALL_SELECT, idBall);
        Prefs.Save();
        OnChangeBallSelect();
    }

    public static void GetBallSelect() => currBallSelect = Prefs.GetInt(BALL_SELECT, 1);

    // ------------------------------------------------------------------ store, rating, catalogue
    /// <summary>Opens the game's store page.</summary>
    public static void ShowMarketLink() => Application.OpenURL("market://details?id=" + Application.identifier);

    /// <summary>Marks the game as rated (not saved until the next save).</summary>
    public static void SetRated() => Prefs.SetInt(rated, 1);

    public static bool GetRated() => Prefs.GetInt(rated, 0) != 0;

    public static void SetCPNVersion(int version)
    {
        Prefs.SetInt(CPNVERSION, version);
        Prefs.Save();
    }

    public static int GetCPNVersion() => Prefs.GetInt(CPNVERSION, 0);

    /// <summary>Attribution hook: no event leaves the game.</summary>
    public static void LogAttributionEvent(string eventName) { _ = eventName; }

    /// <summary>Attribution hook with one parameter: no event leaves the game.</summary>
    public static void LogAttributionEvent(string eventName, string parameterName, string parameterValue)
    {
        _ = eventName; _ = parameterName; _ = parameterValue;
    }
}
