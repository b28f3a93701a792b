using System.Collections;
using System.Numerics;
using PadHop.Engine;
using PadHop.Sdk.Review;

/// <summary>
/// The home screen, the hub between the loading screen, the level select and the levels. On its
/// first frame it builds the screen up in a short timed order (title, Play and the coin counter,
/// then gift, rate and shop) and, once per run, opens the cross-promotion popup when its pictures
/// are ready. Play leads to the level select; gift, rate and shop open the timed gift, the in-app
/// review and the ball shop. Fifteen calls of <see cref="UnlockAllLevelCheat"/> (tapping the title)
/// unlock every level.
/// </summary>
public class HomeNewManager : Behaviour
{
    /// <summary>Taps of the hidden gesture that unlock every level.</summary>
    public const int CheatTaps = 15;

    public QZUIView title;
    public QZUIButton btnPlay;
    public QZUIView coinGroup;
    public QZUIButton btnGift;
    public QZUIButton btnRate;
    public QZUIButton btnShop;
    /// <summary>Calls of <see cref="UnlockAllLevelCheat"/> since the scene was loaded.</summary>
    public int cheatCount;
    /// <summary>The in-app review client of the last review request.</summary>
    public IReviewService? reviewManager;
    /// <summary>The review flow being launched; cleared when it ends.</summary>
    public ReviewInfo? playReviewInfo;

    protected override void Start()
    {
        btnPlay.OnPointerClickCallBack_Completed!.AddListener(TouchPlay);
        btnGift.OnPointerClickCallBack_Completed!.AddListener(TouchGift);
        btnRate.OnPointerClickCallBack_Completed!.AddListener(TouchRate);
        btnShop.OnPointerClickCallBack_Completed!.AddListener(TouchShop);
        title.ShowBehavior.onCallback_Completed.AddListener(Title_ShowView_Finished);
        btnPlay.GetComponent<QZUIView>()?.ShowBehavior.onCallback_Completed.AddListener(Play_ShowView_Finished);
        StartCoroutine(Start_ShowView());
    }

    protected override void OnDestroy()
    {
        btnPlay.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnGift.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnRate.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnShop.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        title.ShowBehavior.onCallback_Completed.RemoveAllListeners();
    }

    /// <summary>The staged show (game time).</summary>
    public IEnumerator Start_ShowView()
    {
        btnPlay.gameObject.SetActive(false);
        btnGift.gameObject.SetActive(false);
        btnRate.gameObject.SetActive(false);
        btnShop.gameObject.SetActive(false);
        coinGroup.gameObject.SetActive(false);
        title.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.01f);
        title.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);
        btnPlay.ActivateAndShow();
        coinGroup.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);
        btnGift.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);
        btnRate.ActivateAndShow();
        yield return new WaitForSeconds(0.2f);
        btnShop.ActivateAndShow();
        if (!Config.CPN_OPENED) OpenCPNPopup();
    }

    /// <summary>The title pulses and bobs without end once shown.</summary>
    public void Title_ShowView_Finished()
    {
        var t = title.transform;
        t.TweenScale(new Vector3(0.05f, 0.05f, 0.05f), 0.75f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        t.TweenPosition(new Vector3(0f, 0.2f, 0f), 1f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void Play_ShowView_Finished() { }

    /// <summary>Play: to the level select.</summary>
    public void TouchPlay() => SceneManager.LoadScene(GameScenes.LevelSelectScene);

    public void TouchGift() => ScreenLinks.OpenGiftPopup?.Invoke();

    public void TouchRate() => StartCoroutine(RequestReview());

    /// <summary>Also starts the in-app review (it does not open the store page).</summary>
    public void ShowMarketLink() => StartCoroutine(RequestReview());

    /// <summary>
    /// The in-app review flow: requests a review flow and, unless that fails (silently), launches it
    /// and waits until the dialog is gone. Nothing is stored: the game is not marked as rated.
    /// </summary>
    public IEnumerator RequestReview()
    {
        ScreenLinks.MarkNextReturnAsOwn?.Invoke();
        reviewManager = ReviewService.Current;
        var request = reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError) yield break;
        playReviewInfo = request.GetResult();
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo);
        yield return launch;
        playReviewInfo = null;
    }

    public void TouchShop() => ScreenLinks.OpenShopPopup?.Invoke();

    /// <summary>Opens the cross-promotion popup once per run, when its pictures are downloaded.</summary>
    public void OpenCPNPopup()
    {
        if (!(ScreenLinks.CrossPromotionReady?.Invoke() ?? false)) return;
        Config.CPN_OPENED = true;
        ScreenLinks.OpenCrossPromotion?.Invoke();
    }

    /// <summary>The hidden gesture: the fifteenth call (and every later one) unlocks all 80 levels.</summary>
    public void UnlockAllLevelCheat()
    {
        cheatCount++;
        if (cheatCount < CheatTaps) return;
        Log.Info("CHEAT ACTIVATED");
        Config.SetLevel(Config.MAX_LEVEL);
        Config.currUnlockLevel = Config.MAX_LEVEL;
    }

    public void OpenGiftPopup() => TouchGift();
    public void OpenShopPopup() => TouchShop();

    /// <summary>Loads the active scene again.</summary>
    public void ResetScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);
}

/// <summary>A minimal home screen with only a Play button, to the level select.</summary>
public class HomeManager : Behaviour
{
    public QZUIButton btnPlay;

    protected override void Start() => btnPlay.OnPointerClickCallBack_Completed!.AddListener(TouchPlay);

    public void TouchPlay() => SceneManager.LoadScene(GameScenes.LevelSelectScene);
}
