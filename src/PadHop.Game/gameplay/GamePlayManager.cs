using System.Collections;
using System.Globalization;
using PadHop.Engine;

/// <summary>
/// Runs one attempt at a level: owns the play state (<see cref="Config.currGameState"/>), the level's
/// on-screen controls (start tap, jump tap, pause button, level label, loading cover) and the hand-over
/// to the result popups. One per level scene, reachable through <see cref="Ins"/>.
/// On its first frame it binds the controls, labels the level, enters START, decides whether the gift
/// pickup shows and lifts the loading cover after 0.7 s. All its waits count game time.
/// </summary>
public class GamePlayManager : Behaviour
{
    /// <summary>The play controller of the loaded level scene.</summary>
    public static GamePlayManager Ins;

    public Button btnJump;
    public Button btnTapToStart;
    public QZUIButton btnPause;
    public Text level;
    public GameObject loadingGroup;
    public ItemGift itemGift;
    public WinPopup winPopup;
    public LosePopup losePopup;

    protected override void Awake() { Ins = this; }

    protected override void Start()
    {
        btnTapToStart.onClick.AddListener(TouchTapToStart);
        (btnPause.OnPointerClickCallBack_Completed ??= new CallbackList()).AddListener(TouchPause);
        level.text = "Level " + Config.currLevel.ToString(CultureInfo.InvariantCulture);
        Config.currGameState = Config.GAME_STATE.START;
        if (itemGift != null) itemGift.gameObject.SetActive(false);
        ShowGift();
        StartCoroutine(IELoading());
    }

    protected override void OnDestroy()
    {
        if (IsAlive(btnTapToStart)) btnTapToStart.onClick.RemoveListener(TouchTapToStart);
        if (IsAlive(btnPause)) btnPause.OnPointerClickCallBack_Completed?.RemoveListener(TouchPause);
    }

    /// <summary>Shows the gift pickup in the levels whose win will fill the level gift.</summary>
    public void ShowGift()
    {
        if (Config.currLevel < 4) return;
        int progress = Config.GetLevelGiftProgress();
        if (progress < Config.levelGiftMark - 1) return;
        Log.Info("Level gift progress " + progress.ToString(CultureInfo.InvariantCulture));
        if (itemGift != null) itemGift.gameObject.SetActive(true);
    }

    private IEnumerator IELoading()
    {
        yield return new WaitForSeconds(0.7f);
        if (loadingGroup != null) loadingGroup.SetActive(false);
    }

    /// <summary>The first tap: opens the gate and starts play.</summary>
    public void TouchTapToStart()
    {
        if (Config.currGameState != Config.GAME_STATE.START) return;
        btnTapToStart.gameObject.SetActive(false);
        Config.currGameState = Config.GAME_STATE.PLAYING;
        GameLevelManager.Ins.SetStartGame();
    }

    /// <summary>A tap of the jump control: asks the ball to jump while playing.</summary>
    public void TouchJump()
    {
        if (Config.currGameState != Config.GAME_STATE.PLAYING) return;
        GameLevelManager.Ins.SetBallJump();
    }

    /// <summary>The pause button's click has played out: hide it and open the pause popup — while the
    /// attempt runs. Once it has ended the result popups take over (a win has already moved the current
    /// level on, so the pause popup's Restart would replay this level under the next one's number).</summary>
    public void TouchPause()
    {
        if (Config.currGameState is not (Config.GAME_STATE.START or Config.GAME_STATE.PLAYING)) return;
        var open = LevelFlowHooks.OpenPausePopup;
        if (open == null) return; // no pause popup in this build: keep the button
        btnPause.gameObject.SetActive(false);
        open();
    }

    /// <summary>The pause popup has closed: the pause button comes back.</summary>
    public void PausePopup_CloseFinished() => btnPause.gameObject.SetActive(true);

    /// <summary>The ball entered the finish.</summary>
    public void SetGameWin()
    {
        Log.Info("SetGameWin");
        if (Config.currGameState != Config.GAME_STATE.PLAYING) return;
        Config.levelPassedForRatePopup += 1;
        AnalyticsManager.instance?.LogLevelWin(Config.currLevel);
        SoundManager.instance?.PlaySound_BallFinish();
        Config.currGameState = Config.GAME_STATE.WIN;
        StartCoroutine(ShowWinPopup_IEnumerator());
    }

    /// <summary>The ball was destroyed.</summary>
    public void SetGameEnd()
    {
        Log.Info("SetGameEnd");
        if (Config.currGameState != Config.GAME_STATE.PLAYING) return;
        AnalyticsManager.instance?.LogLevelLose(Config.currLevel);
        Config.currGameState = Config.GAME_STATE.END;
        StartCoroutine(ShowLosePopup_IEnumerator());
    }

    private IEnumerator ShowWinPopup_IEnumerator()
    {
        yield return new WaitForSeconds(1.5f);
        // Without a rate popup in the build the win popup comes every time (else the tenth win would end nowhere).
        if (Config.levelPassedForRatePopup < Config.ratePopupLevelInterval || Config.GetRated() || LevelFlowHooks.OpenRatePopup == null)
        {
            ShowWinPopup();
        }
        else
        {
            ShowRatePopup();
            Config.levelPassedForRatePopup = 0;
        }
    }

    private IEnumerator ShowLosePopup_IEnumerator()
    {
        yield return new WaitForSeconds(1.5f);
        ShowLosePopup();
    }

    /// <summary>Opens the win popup at once (the rate popup calls it when it closes).</summary>
    public void ShowWinPopup() { if (winPopup != null) winPopup.OpenPopup(); }

    /// <summary>Opens the lose popup at once.</summary>
    public void ShowLosePopup() { if (losePopup != null) losePopup.OpenPopup(); }

    /// <summary>Opens the rate popup at once.</summary>
    public void ShowRatePopup() => LevelFlowHooks.OpenRatePopup?.Invoke();
}
