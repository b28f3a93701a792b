using System.Collections;
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The level-complete popup of a level scene, inactive until the play controller opens it.
/// Opening advances the player to the next level at once (stored), counts the win towards the
/// level gift and then builds the popup up in a timed order — panel, title, two decorations, the
/// reward coin, Home and the coin counter, then Next, the extra reward, gift and shop — after which
/// the 30-coin reward flies into the counter and is credited. After level 1 it moves on to level 2
/// by itself. All waits count game time; the views animate in real time.
/// </summary>
public class WinPopup : Behaviour
{
    public QZUIView coinGroup;
    public QZUIButton btnGift;
    public QZUIButton btnRate;
    public QZUIButton btnShop;
    /// <summary>The reward coin; it flies to <see cref="posCoin"/>.</summary>
    public QZUIView itemCoin;
    public Text txtCoin;
    /// <summary>The badge beside the extra-reward button.</summary>
    public GameObject coinX2;
    public Transform posCoin;
    /// <summary>Coins of the level reward, and again of the extra reward.</summary>
    public int coinReward;
    public QZUIView title;
    public QZUIView winIcon1;
    public QZUIView winIcon2;
    public QZUIView popup;
    public QZUIButton btnHome;
    public QZUIButton btnNextLevel;
    public QZUIButton btnVideo;
    /// <summary>Blocks taps from reaching the level beneath while the popup builds up.</summary>
    public GameObject lockGroup;
    public GameObject loadingGroup;

    protected override void Start()
    {
        popup.ShowBehavior.onCallback_Completed.AddListener(ShowView_Finished);
        popup.HideBehavior.onCallback_Completed.AddListener(HideView_Finished);
        btnHome.OnPointerClickCallBack_Completed!.AddListener(TouchHome);
        btnNextLevel.OnPointerClickCallBack_Completed!.AddListener(TouchNextLevel);
        btnVideo.OnPointerClickCallBack_Completed!.AddListener(TouchxReward);
        btnGift.OnPointerClickCallBack_Completed!.AddListener(TouchGift);
        btnRate.OnPointerClickCallBack_Completed!.AddListener(TouchRate);
        btnShop.OnPointerClickCallBack_Completed!.AddListener(TouchShop);
        winIcon1.ShowBehavior.onCallback_Completed.AddListener(WinIcon1_ShowView_Finished);
        winIcon2.ShowBehavior.onCallback_Completed.AddListener(WinIcon2_ShowView_Finished);
    }

    protected override void OnDestroy()
    {
        popup.ShowBehavior.onCallback_Completed.RemoveAllListeners();
        popup.HideBehavior.onCallback_Completed.RemoveAllListeners();
        btnHome.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnNextLevel.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnVideo.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnGift.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnRate.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnShop.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        winIcon1.ShowBehavior.onCallback_Completed.RemoveAllListeners();
        winIcon2.ShowBehavior.onCallback_Completed.RemoveAllListeners();
    }

    /// <summary>Opens the popup and starts its staged show.</summary>
    public void OpenPopup()
    {
        gameObject.SetActive(true);
        lockGroup.SetActive(true);
        btnHome.gameObject.SetActive(false);
        btnNextLevel.gameObject.SetActive(false);
        btnVideo.gameObject.SetActive(false);
        btnGift.gameObject.SetActive(false);
        btnRate.gameObject.SetActive(false);
        btnShop.gameObject.SetActive(false);
        coinGroup.gameObject.SetActive(false);
        itemCoin.gameObject.SetActive(false);
        coinReward = Config.REWARD_COIN_LEVEL;
        txtCoin.text = "+" + coinReward.ToString(CultureInfo.InvariantCulture);
        title.gameObject.SetActive(false);
        winIcon1.gameObject.SetActive(false);
        winIcon2.gameObject.SetActive(false);
        StartCoroutine(Start_ShowView());
    }

    /// <summary>The staged show; see the class summary.</summary>
    public IEnumerator Start_ShowView()
    {
        popup.ShowView();
        Config.IncreaseLevelGiftProgress();
        if (Config.currLevel > 3 && Config.GetLevelGiftProgress() >= Config.levelGiftMark)
        {
            OpenLevelGiftPopup();
            Config.ResetLevelGiftProgress();
        }
        Config.currLevel = Math.Min(Config.currLevel + 1, Config.MAX_LEVEL);
        Config.SetLevel(Config.currLevel);
        yield return new WaitForSeconds(0.1f);

        SoundManager.instance?.PlaySound_Win();
        title.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        winIcon1.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        winIcon2.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        itemCoin.ActivateAndShow();
        btnHome.ActivateAndShow();
        coinGroup.ActivateAndShow();
        if (Config.currLevel > 2)
        {
            yield return new WaitForSeconds(1f);
        }
        else
        {
            yield return new WaitForSeconds(1.5f);
            // After the first level the game moves on by itself.
            Config.SetCoin(Config.currCoin + coinReward);
            TouchNextLevel();
            yield return new WaitForSeconds(1f);
        }

        if (loadingGroup != null) loadingGroup.SetActive(false);
        yield return new WaitUntil(() => !(ScreenLinks.IsLevelGiftPopupOpen?.Invoke() ?? false));

        btnNextLevel.ActivateAndShow();
        btnVideo.ActivateAndShow();
        if (coinX2 != null && !coinX2.activeInHierarchy)
        {
            coinX2.SetActive(true);
            var badgeText = coinX2.GetComponentInChildren<Text>();
            if (badgeText != null) badgeText.text = "+" + coinReward.ToString(CultureInfo.InvariantCulture);
            coinX2.transform.TweenScale(1f, 1f).SetLoops(-1, LoopType.Restart);
            coinX2.transform.TweenLocalPosition(coinX2.transform.localPosition + new Vector3(50, 50, 0), 1f).SetLoops(-1, LoopType.Restart);
        }
        yield return new WaitForSeconds(0.1f);

        btnGift.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        btnShop.ActivateAndShow();
        yield return new WaitForSeconds(0.1f);

        lockGroup.SetActive(true);
        var coin = itemCoin.transform;
        coin.SetAsLastSibling();
        SoundManager.instance?.PlaySound_CoinMove();
        var home = coin.position;
        coin.TweenPosition(posCoin.position, 0.6f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            coin.position = home;
            SoundManager.instance?.PlaySound_Cash();
            Config.SetCoin(Config.currCoin + coinReward);
            itemCoin.gameObject.SetActive(false);
        });
    }

    /// <summary>The first decoration spins without end (180° a second).</summary>
    public void WinIcon1_ShowView_Finished()
    {
        winIcon1.transform.TweenLocalRotation(90f, 0.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>The second decoration pulses and bobs without end.</summary>
    public void WinIcon2_ShowView_Finished()
    {
        var t = winIcon2.transform;
        t.TweenScale(new Vector3(0.05f, 0.05f, 0.05f), 0.75f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        t.TweenPosition(new Vector3(0f, 0.2f, 0f), 1f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The panel has shown: the level beneath may take taps again.</summary>
    public void ShowView_Finished() => lockGroup.SetActive(false);

    public void HideView_Finished() => gameObject.SetActive(false);

    /// <summary>Next: the level after the one just won (the internet rule applies).</summary>
    public void TouchNextLevel()
    {
        if (InternetRule.Refuses()) return;
        StartCoroutine(IETouchNextLevel());
    }

    public IEnumerator IETouchNextLevel()
    {
        AnalyticsManager.instance?.LogLevelStart(Config.currLevel);
        Config.playCount += 1;
        SceneManager.LoadScene(Config.currLevel.ToString(CultureInfo.InvariantCulture));
        yield break;
    }

    /// <summary>Home: always allowed, counts no play.</summary>
    public void TouchHome() => StartCoroutine(IETouchHome());

    public IEnumerator IETouchHome()
    {
        SceneManager.LoadScene(GameScenes.HomeScene);
        yield break;
    }

    /// <summary>Asks for a rewarded video that pays the level reward again.</summary>
    public void TouchxReward() => ScreenLinks.ShowRewardAd?.Invoke(RewardFor.WinX2Coin, WinX2CoinAfterWatchAds);

    /// <summary>The extra reward's video has ended: on success another coin flies and is credited (once per popup).</summary>
    public void WinX2CoinAfterWatchAds(ADS_CALLBACK_STATE state)
    {
        if (state != ADS_CALLBACK_STATE.SUCCESS) return;
        lockGroup.SetActive(false);
        btnVideo.Interactable = false;
        itemCoin.gameObject.SetActive(true);
        itemCoin.transform.TweenPosition(posCoin.position, 0.6f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            SoundManager.instance?.PlaySound_Cash();
            Config.SetCoin(Config.currCoin + coinReward);
            itemCoin.gameObject.SetActive(false);
        });
    }

    public void TouchGift() => OpenGiftPopup();
    public void TouchShop() => OpenShopPopup();
    public void TouchRate() => Config.ShowMarketLink();
    public void OpenGiftPopup() => ScreenLinks.OpenGiftPopup?.Invoke();
    public void OpenLevelGiftPopup() => ScreenLinks.OpenLevelGiftPopup?.Invoke();
    public void OpenShopPopup() => ScreenLinks.OpenShopPopup?.Invoke();

    /// <summary>Plays the current level again (reported as a level start).</summary>
    public void ResetScene()
    {
        AnalyticsManager.instance?.LogLevelStart(Config.currLevel);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }
}
