using System.Collections;
using PadHop.Engine;

/// <summary>
/// The loading screen's controller. On its first frame it sets the frame rate and loads the saved
/// game state into <see cref="Config"/>; when asked (<see cref="LoadHomeScene"/>) it leaves for
/// "Home", or straight for level "1" while the player has not yet won level 1.
/// <para>
/// It is normally the analytics start-up that asks, after giving an app-open advert its chance.
/// Should that start-up never get there (the analytics dependency check fails or never answers),
/// the screen runs the same wait itself <see cref="FallbackSeconds"/> after its first frame. Either
/// way the loading screen is left once.
/// </para>
/// </summary>
public class LoadSceneNewManager : Behaviour
{
    /// <summary>The loading screen's controller (the first copy created).</summary>
    public static LoadSceneNewManager? instance;

    /// <summary>Real seconds after the first frame at which the screen stops waiting for the analytics start-up.</summary>
    public const float FallbackSeconds = 3f;

    private bool _leaveStarted, _leaving;

    /// <summary>True once a wait that ends in leaving the screen has begun (by the analytics start-up or the fallback).</summary>
    public bool IsLeaveStarted => _leaveStarted;

    protected override void Awake()
    {
        if (!RuntimeObjects.IsLive(instance)) instance = this;
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        RestoreSavedState();
        StartCoroutine(LeaveWithoutAnalytics());
    }

    /// <summary>Loads the stored game state into <see cref="Config"/>: coins, switches, the selected ball,
    /// the level gift progress, and the current and highest unlocked level. A host that starts in
    /// another scene than this one calls it too, so progress saved in that run adds to the player's.</summary>
    public static void RestoreSavedState()
    {
        Config.GetCoin();
        Config.GetSound();
        Config.GetMusic();
        Config.GetBallSelect();
        Config.levelGiftProgress = Config.GetLevelGiftProgress();
        Config.currLevel = Config.GetLevel();
        Config.currUnlockLevel = Config.GetLevel();
    }

    /// <summary>Claims the one wait that leaves the screen; false when one has already begun.</summary>
    public bool TryBeginLeave()
    {
        if (_leaveStarted) return false;
        _leaveStarted = true;
        return true;
    }

    private IEnumerator LeaveWithoutAnalytics()
    {
        yield return new WaitForSecondsRealtime(FallbackSeconds);
        if (!TryBeginLeave()) yield break;
        Log.Warning("The analytics start-up did not leave the loading screen; leaving without it");
        yield return AnalyticsManager.LoadingScreenWait(logAttempts: false);
    }

    /// <summary>Leaves the loading screen for "Home", or for level "1" (reporting its start) on a first run.</summary>
    public void LoadHomeScene()
    {
        if (_leaving) return;
        _leaving = true;
        if (Config.currLevel != 1)
        {
            SceneManager.LoadSceneAsync("Home");
            return;
        }
        AnalyticsManager.instance?.LogLevelStart(1);
        SceneManager.LoadSceneAsync("1");
    }
}
