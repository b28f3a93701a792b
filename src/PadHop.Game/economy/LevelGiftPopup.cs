using System.Collections;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The level gift, every fourth won level from level 4 on: the timed gift's box comes in with a
/// title and opens by itself after 2 s (or when tapped first — it opens once). Inside is a random
/// ball among balls 1–20 that the player does not own, or 200 coins when all twenty are owned. The
/// prize is given only for a rewarded video (a won ball becomes the ball in play, without being
/// stored as the selection); closing without the video gives nothing and leaves the timed gift alone.
/// All waits count game time.
/// </summary>
public class LevelGiftPopup : GiftPopup
{
    /// <summary>The highest ball the level gift offers (the shop sells one more).</summary>
    public const int MAX_OFFERED_BALL = 20;
    /// <summary>Coins given when every ball it can offer is owned.</summary>
    public const int COIN_PRIZE = 200;

    /// <summary>The shop cell that shows the offered ball.</summary>
    public ItemShopBall ItemBallPreview;
    public QZUIView title;
    /// <summary>Numbers of the balls that can be offered.</summary>
    public List<int> listItemballs_Lock = new();
    /// <summary>The offered ball.</summary>
    public int ballID = 1;

    /// <summary>Set once the popup has begun to close: a late video result pays nothing more.</summary>
    private bool closing;

    /// <summary>Opens the popup and starts its opening routine.</summary>
    public override void ShowPopup()
    {
        ResetPopup();
        closing = false;
        lockGroup.SetActive(true);
        gameObject.SetActive(true);
        ItemBallPreview.gameObject.SetActive(false);
        ItemBallPreview.transform.localScale = Vector3.One;
        coinView.transform.localScale = Vector3.One;
        StartCoroutine(ShowPopup_IEnumerator());
    }

    /// <summary>Title and box come in; 2 s later the box opens by itself unless it was tapped open already.</summary>
    public IEnumerator ShowPopup_IEnumerator()
    {
        coinView.transform.SetSiblingIndex(2);
        HideButtonsAndCoins();
        title.ShowView();
        giftView.ShowView();
        yield return new WaitForSeconds(2f);
        TouchOpenGift();
    }

    /// <summary>Brings out the prize (1.5 s), the video button (0.5 s later) and the close button (2 s later).</summary>
    public override IEnumerator OpenGift_IEnumerator()
    {
        lockGroup.SetActive(false);
        yield return new WaitForSeconds(1.5f);
        coinReward = COIN_PRIZE;
        listItemballs_Lock.Clear();
        for (int id = 1; id <= MAX_OFFERED_BALL; id++)
            if (!Config.GetBallUnlock(id)) listItemballs_Lock.Add(id);
        if (listItemballs_Lock.Count == 0)
        {
            Show(coinView);
            SetCoinReward(COIN_PRIZE);
        }
        else
        {
            ItemBallPreview.gameObject.SetActive(true);
            while (Config.GetBallUnlock(ballID)) ballID = listItemballs_Lock[Rng.Range(0, listItemballs_Lock.Count)];
            ItemBallPreview.InitBall(ballID);
            ItemBallPreview.ShowBallPreview();
        }
        yield return new WaitForSeconds(0.5f);
        Show(btnxReward);
        yield return new WaitForSeconds(2f);
        Show(btnNoThanks);
    }

    /// <summary>Asks for the rewarded video that gives the prize.</summary>
    public override void TouchVideo() =>
        AdsManager.instance?.ShowRewardAd_CallBack(RewardFor.GiftCoin, GiftCoinAfterWatchAds, null);

    /// <summary>The video's result: on success the coins are paid or the ball is given and put in play, then the popup closes.</summary>
    public new void GiftCoinAfterWatchAds(ADS_CALLBACK_STATE obj)
    {
        if (obj != ADS_CALLBACK_STATE.SUCCESS || closing) return;
        if (listItemballs_Lock.Count == 0)
        {
            Config.SetCoin(Config.currCoin + coinReward);
        }
        else
        {
            Config.SetBallUnLock(ballID);
            Config.currBallSelect = ballID;
            SetNoThanksLabel("Close");
        }
        TouchNoThank();
        btnxReward.Interactable = false;
    }

    /// <summary>Closes without paying: the prize shrinks away, then the popup goes.</summary>
    public override void TouchNoThank()
    {
        if (closing) return;
        closing = true;
        lockGroup.SetActive(true);
        coinView.transform.SetAsLastSibling();
        SoundManager.instance?.PlaySound_CoinMove();
        var prize = ItemBallPreview.gameObject.activeSelf ? ItemBallPreview.transform : coinView.transform;
        prize.TweenScale(0f, 0.3f).SetEase(Ease.OutQuad).OnComplete(() => gameObject.SetActive(false));
    }
}
