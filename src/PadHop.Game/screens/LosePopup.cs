using System.Collections;
using System.Globalization;
using PadHop.Engine;

/// <summary>
/// The level-failed popup of a level scene, inactive until the play controller opens it. It builds
/// itself up in a timed order — panel, lose sound, two icons, Home and the coin counter, then
/// Restart, Skip, gift and shop — and lets the player retry, skip the level for a rewarded video or
/// go home. It grants nothing and advances nothing unless the skip video is watched to the end.
/// All waits count game time; the views animate in real time.
/// </summary>
public class LosePopup : Behaviour
{
    public QZUIView popup;
    public QZUIButton btnHome;
    public QZUIButton btnRestart;
    public QZUIButton btnSkipLevel;
    public QZUIView coinGroup;
    public QZUIButton btnGift;
    public QZUIButton btnRate;
    public QZUIButton btnShop;
    /// <summary>A free-coins button whose click does nothing; kept hidden.</summary>
    public QZUIButton btnVideo;
    public Text txtCoinReward;
    /// <summary>A coin that flies to <see cref="posCoin"/> once shown; kept hidden.</summary>
    public QZUIView coinView;
    public Text txtCoin;
    public Transform posCoin;
    /// <summary>Hidden on opening and not shown again.</summary>
    public QZUIView title;
    public QZUIView loseIcon1;
    public QZUIView loseIcon2;
    /// <summary>Blocks taps from reaching the level beneath until the panel has shown.</summary>
    public GameObject lockGroup;
    public GameObject loadingGroup;

    private static string Reward => "+" + Config.FREE_COIN_REWARD.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        popup.ShowBehavior.onCallback_Completed.AddListener(ShowView_Finished);
        popup.HideBehavior.onCallback_Completed.AddListener(HideView_Finished);
        btnVideo.OnPointerClickCallBack_Completed!.AddListener(TouchVideo);
        btnGift.OnPointerClickCallBack_Completed!.AddListener(TouchGift);
        btnRate.OnPointerClickCallBack_Completed!.AddListener(TouchRate);
        btnShop.OnPointerClickCallBack_Completed!.AddListener(TouchShop);
        btnHome.OnPointerClickCallBack_Completed!.AddListener(TouchHome);
        btnRestart.OnPointerClickCallBack_Completed!.AddListener(TouchRestart);
        btnSkipLevel.OnPointerClickCallBack_Completed!.AddListener(TouchSkipLevel);
        coinView.ShowBehavior.onCallback_Completed.AddListener(CoinView_ShowView_Finished);
        txtCoin.text = Reward;
        txtCoinReward.text = Reward;
    }

    protected override void OnDestroy()
    {
        popup.ShowBehavior.onCallback_Completed.RemoveAllListeners();
        popup.HideBehavior.onCallback_Completed.RemoveAllListeners();
        btnVideo.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnGift.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnRate.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnShop.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnHome.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnRestart.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnSkipLevel.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        coinView.ShowBehavior.onCallback_Completed.RemoveAllListeners();
    }

    /// <summary>Opens the popup and starts its staged show.</summary>
    public void OpenPopup()
    {
        gameObject.SetActive(true);
        lockGroup.SetActive(true);
        btnHome.gameObject.SetActive(false);
        btnRestart.gameObject.SetActive(false);
        btnSkipLevel.gameObject.SetActive(false);
        btnVideo.gameObject.SetActive(false);
        btnGift.gameObject.SetActive(false);
        btnRate.gameObject.SetActive(false);
        btnShop.gameObject.SetActive(false);
        coinGroup.gameObject.SetActive(false);
        coinView.gameObject.SetActive(false);
        txtCoin.text = Reward;
        title.gameObject.SetActive(false);
        loseIcon1.gameObject.SetActive(false);
        loseIcon2.gameObject.SetActive(false);
        StartCoroutine(Start_ShowView());
    }

    /// <summary>The staged show; see the class summary.</summary>
    public IEnumerator Start_ShowView()
    {
        popup.ShowView();
        yield return new WaitForSeconds(0.1f);

        SoundManager.instance?.PlaySound_Lose();
        yield return new WaitForSeconds(0.1f);

        loseIcon1.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        loseIcon2.ActivateAndShow();
        btnHome.ActivateAndShow();
        coinGroup.ActivateAndShow();
        if (Config.currLevel > Config.autoRestartLevel)
        {
            yield return new WaitForSeconds(1f);
        }
        else
        {
            yield return new WaitForSeconds(1.5f);
            TouchRestart();
            yield return new WaitForSeconds(1f);
        }

        if (loadingGroup != null) loadingGroup.SetActive(false);
        btnRestart.ActivateAndShow();
        btnSkipLevel.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        btnGift.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        btnShop.ActivateAndShow();
    }

    public void ShowView_Finished() => lockGroup.SetActive(false);

    public void HideView_Finished() => gameObject.SetActive(false);

    /// <summary>Retry: the same level again (the internet rule applies).</summary>
    public void TouchRestart()
    {
        if (InternetRule.Refuses()) return;
        StartCoroutine(IETouchRestart());
    }

    public IEnumerator IETouchRestart()
    {
        AnalyticsManager.instance?.LogLevelStart(Config.currLevel);
        Config.playCount += 1;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        yield break;
    }

    /// <summary>Asks for the rewarded video that skips the level.</summary>
    public void TouchSkipLevel() => ScreenLinks.ShowRewardAd?.Invoke(RewardFor.SkipLevel, SkipLevelAfterWatchAds);

    /// <summary>
    /// The skip video has ended: on success the next level is unlocked and stored, its start reported,
    /// and — unless the internet rule refuses — its scene loaded.
    /// </summary>
    public void SkipLevelAfterWatchAds(ADS_CALLBACK_STATE state)
    {
        if (state != ADS_CALLBACK_STATE.SUCCESS) return;
        Config.currLevel = Math.Min(Config.currLevel + 1, Config.MAX_LEVEL);
        Config.SetLevel(Config.currLevel);
        AnalyticsManager.instance?.LogLevelStart(Config.currLevel);
        if (InternetRule.Refuses()) return;
        Config.playCount += 1;
        SceneManager.LoadScene(Config.currLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Home: always allowed, counts no play.</summary>
    public void TouchHome() => StartCoroutine(IETouchHome());

    public IEnumerator IETouchHome()
    {
        SceneManager.LoadScene(GameScenes.HomeScene);
        yield break;
    }

    /// <summary>The hidden free-coins button: nothing.</summary>
    public void TouchVideo() { }

    /// <summary>The coin, once shown by a scene event, flies into the counter and pays 30 coins.</summary>
    public void CoinView_ShowView_Finished()
    {
        var coin = coinView.transform;
        coin.SetAsLastSibling();
        SoundManager.instance?.PlaySound_CoinMove();
        coin.TweenPosition(posCoin.position, 0.6f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            SoundManager.instance?.PlaySound_Cash();
            Config.SetCoin(Config.currCoin + Config.FREE_COIN_REWARD);
            coinView.gameObject.SetActive(false);
        });
    }

    public void TouchGift() => OpenGiftPopup();
    public void TouchShop() => OpenShopPopup();
    public void TouchRate() => Config.ShowMarketLink();
    public void OpenGiftPopup() => ScreenLinks.OpenGiftPopup?.Invoke();
    public void OpenShopPopup() => ScreenLinks.OpenShopPopup?.Invoke();

    /// <summary>Plays the current level again (reported as a level start).</summary>
    public void ResetScene()
    {
        AnalyticsManager.instance?.LogLevelStart(Config.currLevel);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }
}
