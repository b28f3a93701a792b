using System.Collections;
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The timed gift: a box that rocks until the player taps it open; its lid shoots off, 40 coins come
/// out, then a button that doubles them to 80 for a rewarded video and, 2 s later, the button that
/// collects them and closes the popup. Collecting stores the claim time at once (every gift group
/// switches to its 30-minute countdown) and pays when the coins reach the counter. There is no way
/// out without collecting. <see cref="LevelGiftPopup"/> derives from it. All waits count game time.
/// </summary>
public class GiftPopup : Behaviour
{
    /// <summary>The gift box panel.</summary>
    public QZUIView giftView;
    /// <summary>The lid that rocks, squats and flies away.</summary>
    public Image gift_up;
    /// <summary>The coins that come out of the box.</summary>
    public QZUIView coinView;
    /// <summary>"+" and the number of coins.</summary>
    public Text coinTextValue;
    /// <summary>Where the coins fly when collected (the coin counter).</summary>
    public Transform posCoin;
    /// <summary>Tap target that opens the box.</summary>
    public Button btnOpenGift;
    public QZUIButton btnxReward;
    /// <summary>Collects (the timed gift) or closes (the level gift); reads "Close" after a successful video.</summary>
    public QZUIButton btnNoThanks;
    public GameObject lockGroup;
    /// <summary>Coins paid on collect.</summary>
    public int coinReward;

    /// <summary>Set once the box of the current opening has been opened (it opens once).</summary>
    protected bool giftOpened;

    protected override void Start()
    {
        giftView.ShowBehavior.onCallback_Completed.AddListener(ShowView_Gift_Finished);
        btnOpenGift.onClick.AddListener(TouchOpenGift);
        btnxReward.OnPointerClickCallBack_Completed!.AddListener(TouchVideo);
        btnNoThanks.OnPointerClickCallBack_Completed!.AddListener(TouchNoThank);
    }

    protected override void OnDestroy()
    {
        giftView.ShowBehavior.onCallback_Completed.RemoveAllListeners();
        btnOpenGift.onClick.RemoveAllListeners();
        btnxReward.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnNoThanks.OnPointerClickCallBack_Completed?.RemoveAllListeners();
    }

    /// <summary>Opens the popup: blocked, 40 coins inside, every button hidden, the box coming in.</summary>
    public virtual void ShowPopup()
    {
        ResetPopup();
        lockGroup.SetActive(true);
        gameObject.SetActive(true);
        SetCoinReward(Config.GIFT_COIN_REWARD);
        coinView.transform.SetSiblingIndex(2);
        HideButtonsAndCoins();
        giftView.ShowView();
    }

    /// <summary>The lid back on the box, the coins hidden.</summary>
    public void ResetPopup()
    {
        var lid = gift_up.rectTransform;
        lid.anchoredPosition = new Vector2(0, 203);
        lid.localScale = Vector3.One;
        lid.localRotation = 0f;
        coinView.gameObject.SetActive(false);
        giftOpened = false;
    }

    protected void HideButtonsAndCoins()
    {
        btnxReward.gameObject.SetActive(false);
        btnNoThanks.gameObject.SetActive(false);
        coinView.gameObject.SetActive(false);
        btnOpenGift.gameObject.SetActive(false);
    }

    protected void SetCoinReward(int coins)
    {
        coinReward = coins;
        coinTextValue.text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The box has come in: the lid rocks and bobs, and the box can be tapped.</summary>
    public void ShowView_Gift_Finished()
    {
        var lid = gift_up.transform;
        lid.PunchRotation(5f, 1f, 3, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBounce);
        lid.TweenPosition(new Vector3(0f, 0.1f, 0f), 1f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        lockGroup.SetActive(false);
        if (!giftOpened) btnOpenGift.gameObject.SetActive(true);
    }

    /// <summary>Opens the box (once per opening): the lid squats, then shoots up out of view with the
    /// gift-open sound, and the coins and buttons come out.</summary>
    public void TouchOpenGift()
    {
        if (giftOpened) return;
        giftOpened = true;
        lockGroup.SetActive(true);
        btnOpenGift.gameObject.SetActive(false);
        var lid = gift_up.rectTransform;
        Tween.Kill(lid);
        var seq = Tween.Sequence();
        seq.Insert(0f, lid.TweenScale(new Vector3(1f, 0.6f, 1f), 0.3f).SetEase(Ease.OutBack));
        seq.Insert(0f, lid.TweenAnchorPos(new Vector2(0, -45), 0.3f).SetRelative().SetEase(Ease.OutQuad));
        seq.InsertCallback(0.5f, () => SoundManager.instance?.PlaySound_GiftOpoen());
        seq.Insert(0.5f, lid.TweenAnchorPos(new Vector2(0, 1660), 1f).SetEase(Ease.OutQuad));
        seq.Insert(0.5f, lid.TweenScale(new Vector3(1f, 1.2f, 1f), 1f).SetEase(Ease.OutQuart));
        seq.SetTarget(lid);
        StartCoroutine(OpenGift_IEnumerator());
    }

    /// <summary>Brings out the coins (1.5 s), the doubling button (0.5 s later) and the collect button (2 s later).</summary>
    public virtual IEnumerator OpenGift_IEnumerator()
    {
        lockGroup.SetActive(false);
        yield return new WaitForSeconds(1.5f);
        Show(coinView);
        yield return new WaitForSeconds(0.5f);
        Show(btnxReward);
        yield return new WaitForSeconds(2f);
        Show(btnNoThanks);
    }

    protected static void Show(QZUIView view)
    {
        view.gameObject.SetActive(true);
        view.ShowView();
    }

    protected static void Show(QZUIButton button)
    {
        button.gameObject.SetActive(true);
        button.GetComponent<QZUIView>()?.ShowView();
    }

    /// <summary>Asks for the rewarded video that doubles the coins.</summary>
    public virtual void TouchVideo() =>
        AdsManager.instance?.ShowRewardAd_CallBack(RewardFor.GiftCoin, GiftCoinAfterWatchAds, null);

    /// <summary>The doubling video's result: on success 80 coins, and the doubling button is spent.</summary>
    public void GiftCoinAfterWatchAds(ADS_CALLBACK_STATE obj)
    {
        if (obj != ADS_CALLBACK_STATE.SUCCESS) return;
        btnxReward.Interactable = false;
        SetCoinReward(Config.GIFT_COIN_REWARD * 2);
        SetNoThanksLabel("Close");
    }

    protected void SetNoThanksLabel(string text)
    {
        var label = btnNoThanks.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.text = text;
    }

    /// <summary>Collects: the coins fly to the counter and are paid there; the claim is stored at once.</summary>
    public virtual void TouchNoThank()
    {
        lockGroup.SetActive(true);
        var coins = coinView.transform;
        coins.SetAsLastSibling();
        SoundManager.instance?.PlaySound_CoinMove();
        int reward = coinReward;
        coins.TweenPosition(posCoin.position, 0.6f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            SoundManager.instance?.PlaySound_Cash();
            Config.SetCoin(Config.currCoin + reward);
            gameObject.SetActive(false);
        });
        Config.SetGiftLastTime();
    }
}
