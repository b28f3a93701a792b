using System.Collections;
using System.Globalization;
using System.Numerics;
using PadHop.Engine;
using PadHop.Sdk.Review;

/// <summary>
/// The rate popup of a level scene, shown before the win popup on every tenth win of a run until the
/// player has rated. The player taps a number of stars and submits, or postpones with "later".
/// Submitting marks the game as rated for good, reports the stars, flies 100 coins to the counter
/// and, for more than three stars, asks the in-app review for its dialog. Either way the popup then
/// closes into the win popup — once: the review flow's own call of <see cref="TouchLater"/> when its
/// dialog closes, or a second tap, changes nothing more.
/// </summary>
public class RatePopup : Behaviour
{
    /// <summary>Colour of an unlit star.</summary>
    public static readonly Color StarUnlit = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Colour of a lit star.</summary>
    public static readonly Color StarLit = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Submits the rating; carries a <see cref="QZUIView"/>.</summary>
    public Button btnSubmit;
    /// <summary>Postpones; carries a <see cref="QZUIView"/>.</summary>
    public Button btnLater;
    public QZUIView title;
    public QZUIView detail;
    /// <summary>Carries a <see cref="QZUIView"/>; its children, in order, are the stars (an image and a button each).</summary>
    public Transform starsGroup;
    public GameObject lockGroup;
    /// <summary>The coin prize, with a text label among its children.</summary>
    public GameObject coin;
    /// <summary>Where the coin flies to.</summary>
    public Transform posCoin;
    /// <summary>Chosen stars; 0 until a star is tapped.</summary>
    public int rate;
    public IReviewService? reviewManager;
    public ReviewInfo? playReviewInfo;

    /// <summary>Set by the first <see cref="TouchLater"/>: the popup pays and closes once.</summary>
    private bool closing;

    protected override void Start()
    {
        rate = 0;
        coin.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        coin.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (IsAlive(btnSubmit)) btnSubmit.onClick.RemoveAllListeners();
    }

    /// <summary>Opens the popup unless the game is rated: stars unlit, submit off until a star is tapped.</summary>
    public void ShowPopup()
    {
        if (Config.GetRated()) return;
        closing = false;
        ResetPopup();
        lockGroup.SetActive(true);
        gameObject.SetActive(true);
        starsGroup.GetComponent<QZUIView>()?.ShowView();
        title.ShowView();
        detail.ShowView();
        btnSubmit.interactable = false;
        btnSubmit.GetComponent<QZUIView>()?.ShowView();
        btnLater.GetComponent<QZUIView>()?.ShowView();
        btnSubmit.onClick.AddListener(TouchRateNow);
        btnLater.onClick.AddListener(TouchLater);
    }

    /// <summary>Every star unlit, and each star's button tells its number.</summary>
    public void ResetPopup()
    {
        for (int i = 0; i < starsGroup.childCount; i++)
        {
            var star = starsGroup.GetChild(i);
            if (star.gameObject.GetComponent<Image>() is { } img) img.color = StarUnlit;
            int stars = star.GetSiblingIndex() + 1;
            star.gameObject.GetComponent<Button>()?.onClick.AddListener(() => TouchSetStar(stars));
        }
    }

    /// <summary>Lights the first <paramref name="_rate"/> stars with a wobble, shows the coin prize and allows submitting.</summary>
    public void TouchSetStar(int _rate)
    {
        btnSubmit.interactable = true;
        if (!coin.activeSelf)
        {
            coin.SetActive(true);
            var label = coin.GetComponentInChildren<Text>();
            if (label != null) label.text = "+" + Config.rateReward.ToString(CultureInfo.InvariantCulture);
            var t = coin.transform;
            t.TweenScale(1f, 1f).SetLoops(-1, LoopType.Restart);
            t.TweenLocalPosition(t.localPosition + new Vector3(50, 50, 0), 1f).SetLoops(-1, LoopType.Restart);
        }
        for (int i = 0; i < starsGroup.childCount; i++)
            if (starsGroup.GetChild(i).gameObject.GetComponent<Image>() is { } img) img.color = StarUnlit;
        for (int i = 0; i < _rate && i < starsGroup.childCount; i++)
        {
            var star = starsGroup.GetChild(i);
            if (star.gameObject.GetComponent<Image>() is { } img) img.color = StarLit;
            star.KillTweens(complete: true);
            float r = Rng.Range(-15f, 15f);
            star.PunchRotation(r, 1f, 5, 1f).OnComplete(() => star.localRotation = 0f);
        }
        rate = _rate;
    }

    /// <summary>Submits: rated for good, the stars reported, the review asked for above three stars, then closes paying the prize.</summary>
    public void TouchRateNow()
    {
        Config.SetRated();
        AnalyticsManager.instance?.LogRateStar(rate);
        if (rate > 3) StartCoroutine(RequestReview());
        TouchLater();
    }

    /// <summary>
    /// Closes into the win popup, once. After a submit the coin first flies to the counter and the
    /// prize is paid when it arrives; otherwise nothing is paid and the next offer needs ten more wins.
    /// </summary>
    public void TouchLater()
    {
        if (closing) return;
        closing = true;
        if (Config.GetRated())
        {
            var t = coin.transform;
            t.KillTweens();
            t.TweenPosition(posCoin.position, 0.6f).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                SoundManager.instance?.PlaySound_Cash();
                Config.SetCoin(Config.currCoin + Config.rateReward);
                coin.SetActive(false);
                Close();
            });
            return;
        }
        Close();
    }

    private void Close()
    {
        lockGroup.SetActive(true);
        gameObject.SetActive(false);
        GamePlayManager.Ins?.ShowWinPopup();
    }

    /// <summary>Also asks for the in-app review (it does not open the store page).</summary>
    public void ShowMarketLink() => StartCoroutine(RequestReview());

    /// <summary>
    /// The in-app review: no app-open advert may follow the dialog; a failed request ends silently;
    /// otherwise the dialog is launched and, once it has closed without error, the popup closes.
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
        if (launch.Error == ReviewErrorCode.NoError) TouchLater();
    }
}
