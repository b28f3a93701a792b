using System.Collections;
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The ball shop: a grid of the 21 ball skins. The one purchase is the unlock of a random locked
/// ball for the current price, which then rises by 50; a rewarded video unlocks one for free. With
/// more than four balls locked the choice is played as a roulette — a highlight that runs over the
/// locked cells at least 20 steps, slowing down, and stops on the ball unlocked. Tapping an owned
/// ball selects it. The popup is reused: every opening rebuilds the grid from the stored state.
/// <see cref="lockGroup"/> blocks the popup while it opens, while an unlock plays and while the
/// free coins fly. All waits count game time.
/// </summary>
public class ShopNewPopup : Behaviour
{
    /// <summary>Seconds per roulette step (the roulette lasts this times its number of steps).</summary>
    public const float RouletteStepSeconds = 0.2f;
    /// <summary>The least number of highlight steps of a roulette.</summary>
    public const int RouletteMinSteps = 20;

    public QZUIButton btnBack;
    public QZUIButton btnVideo;
    public QZUIButton btnUnlockRandom;
    /// <summary>The grid cells in ball order; rebuilt on every refresh.</summary>
    public List<ItemShopBall> listItemBalls = new();
    public Prefab<ItemShopBall> itemBallTemplate;
    /// <summary>Parent of the grid cells.</summary>
    public Transform ballTranform;
    /// <summary>Played on the ball that is unlocked.</summary>
    public ParticleSystem efxUnlock;
    /// <summary>The free-coin element ("+30"), shown only by a scene binding.</summary>
    public QZUIView itemCoin;
    public Text txtCoin;
    /// <summary>The price on the buy button.</summary>
    public Text txtPrice;
    /// <summary>Where the free coins fly to.</summary>
    public Transform posCoin;
    public GameObject lockGroup;
    /// <summary>The locked cells of the current unlock, in grid order.</summary>
    public List<ItemShopBall> listItemballs_Lock = new();
    /// <summary>Index in <see cref="listItemballs_Lock"/> of the ball being unlocked.</summary>
    public int indexRandomUnlock;

    /// <summary>Grid layout: cells per row, cell size and gaps, in canvas units.</summary>
    public int columns = 7;
    public Vector2 cellSize = new(116, 116);
    public Vector2 spacing = new(14, 14);

    /// <summary>Draws the index of the ball to unlock among the given number of locked balls (uniform);
    /// a scene or a test may script the draw.</summary>
    public Func<int, int> pickLockedIndex = static count => Rng.Range(0, count);

    protected override void Start()
    {
        btnBack.OnPointerClickCallBack_Completed!.AddListener(TouchBack);
        btnVideo.OnPointerClickCallBack_Completed!.AddListener(TouchVideo);
        btnUnlockRandom.OnPointerClickCallBack_Completed!.AddListener(TouchUnlockRandom);
        itemCoin.ShowBehavior.onCallback_Completed.AddListener(FreeCoin_ShowView_Finished);
    }

    protected override void OnDestroy()
    {
        btnBack.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnVideo.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        btnUnlockRandom.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        itemCoin.ShowBehavior.onCallback_Completed.RemoveAllListeners();
    }

    /// <summary>Opens the shop: blocked, the free coin reset and hidden, the grid emptied; the buttons
    /// and the grid come in 0.1 s later.</summary>
    public void OpenPopup()
    {
        lockGroup.SetActive(true);
        txtCoin.text = "+" + Config.FREE_COIN_REWARD.ToString(CultureInfo.InvariantCulture);
        ((RectTransform)itemCoin.transform).anchoredPosition = new Vector2(-73, -146);
        itemCoin.gameObject.SetActive(false);
        ClearGrid();
        gameObject.SetActive(true);
        StartCoroutine(OpenPopup_IEnumerator());
    }

    public IEnumerator OpenPopup_IEnumerator()
    {
        btnBack.gameObject.SetActive(false);
        btnVideo.gameObject.SetActive(false);
        btnUnlockRandom.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        foreach (var b in new[] { btnBack, btnVideo, btnUnlockRandom })
        {
            b.gameObject.SetActive(true);
            b.GetComponent<QZUIView>()?.ShowView();
        }
        InitBalls();
        lockGroup.SetActive(false);
    }

    /// <summary>Creates the 21 cells in ball order and shows the price.</summary>
    public void InitBalls()
    {
        for (int n = 1; n <= Config.BALL_MAX; n++)
        {
            var cell = itemBallTemplate.Instantiate(ballTranform);
            Place(cell, n - 1);
            cell.InitBall(n);
            listItemBalls.Add(cell);
        }
        txtPrice.text = Config.GetBallPrice().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts cell <paramref name="index"/> at its place in the grid, rows filled from the top, centred.</summary>
    private void Place(ItemShopBall cell, int index)
    {
        int rows = (Config.BALL_MAX + columns - 1) / columns;
        int col = index % columns, row = index / columns;
        var step = cellSize + spacing;
        var rt = (RectTransform)cell.transform;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2((col - (columns - 1) / 2f) * step.X, ((rows - 1) / 2f - row) * step.Y), cellSize);
    }

    /// <summary>Destroys every cell and builds the grid again.</summary>
    public void RefreshBalls()
    {
        ClearGrid();
        InitBalls();
    }

    private void ClearGrid()
    {
        listItemBalls.Clear();
        for (int i = ballTranform.childCount - 1; i >= 0; i--) Destroy(ballTranform.GetChild(i).gameObject);
    }

    /// <summary>Closes the shop at once.</summary>
    public void TouchBack() => gameObject.SetActive(false);

    public void TouchUnlockRandom() => UnlockRandom(false);

    /// <summary>
    /// Unlocks a random locked ball: for the price unless <paramref name="free"/> (too few coins shows
    /// "Not enough Coin!" and changes nothing); with no ball locked nothing is taken. Up to four locked
    /// balls unlock at once; from five on the roulette plays first.
    /// </summary>
    public void UnlockRandom(bool free)
    {
        lockGroup.SetActive(true);
        int price = Config.GetBallPrice();
        if (!free && Config.currCoin < price)
        {
            lockGroup.SetActive(false);
            NotificationPopup.instance?.AddNotification("Not enough Coin!");
            return;
        }
        listItemballs_Lock.Clear();
        foreach (var cell in listItemBalls)
            if (!Config.GetBallUnlock(cell.idBall)) listItemballs_Lock.Add(cell);
        int c = listItemballs_Lock.Count;
        if (c == 0)
        {
            lockGroup.SetActive(false);
            return;
        }
        if (!free)
        {
            // The price rises before the coins change, so whatever follows the coins sees the new price.
            Config.SetBallPrice();
            Config.SetCoin(Config.currCoin - price);
        }
        indexRandomUnlock = Math.Clamp(pickLockedIndex(c), 0, c - 1);
        if (c <= 4)
        {
            Unlock(listItemballs_Lock[indexRandomUnlock]);
            lockGroup.SetActive(false);
            RefreshBalls();
            return;
        }

        int end = RouletteEnd(indexRandomUnlock, c);
        int last = -1, counter = 0;
        var locked = listItemballs_Lock;
        Tween.To(() => counter, v => counter = v, end, end * RouletteStepSeconds).SetEase(Ease.OutSine).SetTarget(this)
            .OnUpdate(() =>
            {
                if (counter == last) return;
                last = counter;
                locked[counter % c].SetRandomBall();
            })
            .OnComplete(() =>
            {
                Unlock(locked[indexRandomUnlock]);
                SoundManager.instance?.PlaySound_BallUnlock();
                lockGroup.SetActive(false);
                RefreshBalls();
            });
    }

    /// <summary>The last step of a roulette over <paramref name="count"/> locked balls that stops on
    /// <paramref name="index"/>: index + k·count for the smallest k ≥ 1 that reaches 20.</summary>
    public static int RouletteEnd(int index, int count)
    {
        int end = index + count;
        while (end < RouletteMinSteps) end += count;
        return end;
    }

    private void Unlock(ItemShopBall cell)
    {
        cell.SetUnlockBall();
        efxUnlock.transform.position = cell.transform.position;
        efxUnlock.gameObject.SetActive(true);
        efxUnlock.Play();
    }

    /// <summary>Asks for a rewarded video that unlocks a random ball; the button stays off from now on.</summary>
    public void TouchVideo()
    {
        btnVideo.Interactable = false;
        AdsManager.instance?.ShowRewardAd_CallBack(RewardFor.UnlockSkin, UnlockSkinAfterWatchAds, null);
    }

    /// <summary>The unlock video's result: a free random unlock on success.</summary>
    public void UnlockSkinAfterWatchAds(ADS_CALLBACK_STATE obj)
    {
        if (obj != ADS_CALLBACK_STATE.SUCCESS) return;
        btnVideo.Interactable = false;
        UnlockRandom(true);
    }

    /// <summary>The free coin, once shown, flies to the counter and pays 30 coins.</summary>
    public void FreeCoin_ShowView_Finished()
    {
        itemCoin.transform.TweenPosition(posCoin.position, 0.6f).SetDelay(0.4f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            Config.SetCoin(Config.currCoin + Config.FREE_COIN_REWARD);
            itemCoin.gameObject.SetActive(false);
            lockGroup.SetActive(false);
        });
    }
}
