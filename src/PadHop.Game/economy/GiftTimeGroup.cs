using System.Collections;
using PadHop.Engine;

/// <summary>
/// The timed gift on a gift button. While the gift is available (30 minutes after the last claim,
/// or at once for a player who never claimed) the button is interactable, its gift picture rocks and
/// a badge shows; otherwise the button is still, the badge hidden, and a panel counts down to the
/// next gift once per real second from the time left when the countdown began — the final decision
/// is always taken from the clock. The first display waits for the end of the button's own show
/// transition; a claim anywhere (<see cref="Config.OnChangeGift"/>) switches every group to the
/// countdown at once.
/// </summary>
public class GiftTimeGroup : Behaviour
{
    /// <summary>The gift button; its object also carries a <see cref="QZUIView"/>.</summary>
    public QZUIButton btnGift;
    public Image giftIcon;
    /// <summary>The countdown panel.</summary>
    public QZUIView viewTimeBG;
    public Text txtTime;
    public IconNotification iconNotification;
    /// <summary>Seconds left in the running countdown.</summary>
    public long countDownTime;

    private Coroutine? countdown;

    /// <summary>Seconds until the next gift: last claim − now + 1800 (0 or less: available).</summary>
    public static long RemainingSeconds() => Config.GetGiftLastTime() - Config.GetTimeStamp() + Config.GIFT_TIME_REWARD;

    /// <summary>True when the timed gift can be taken now.</summary>
    public static bool IsGiftAvailable() => RemainingSeconds() <= 0;

    protected override void Start()
    {
        btnGift.GetComponent<QZUIView>()?.ShowBehavior.onCallback_Completed.AddListener(ShowView_Finished);
        InitTime();
        Config.OnChangeGift += OnChangeGift;
    }

    protected override void OnDestroy()
    {
        if (IsAlive(btnGift)) btnGift.GetComponent<QZUIView>()?.ShowBehavior.onCallback_Completed.RemoveAllListeners();
        Config.OnChangeGift -= OnChangeGift;
    }

    /// <summary>Stops the rocking, makes the button usable exactly when the gift is available, hides the countdown.</summary>
    public void InitTime()
    {
        giftIcon.transform.KillTweens();
        btnGift.Interactable = IsGiftAvailable();
        viewTimeBG.gameObject.SetActive(false);
    }

    public void ShowView_Finished() => ShowGift_Animation();

    /// <summary>Shows the gift as available (rocking, badge, usable) or starts the countdown to it.</summary>
    public void ShowGift_Animation()
    {
        long remaining = RemainingSeconds();
        var icon = giftIcon.transform;
        StopCountdown();
        icon.KillTweens();
        if (remaining <= 0)
        {
            icon.PunchRotation(10f, 1f, 5, 1f).SetEase(Ease.InOutBounce).SetRelative().SetLoops(-1, LoopType.Yoyo);
            ShowIcon();
            btnGift.Interactable = true;
            viewTimeBG.gameObject.SetActive(false);
            return;
        }
        countDownTime = remaining;
        icon.localRotation = 0f;
        btnGift.Interactable = false;
        viewTimeBG.gameObject.SetActive(true);
        viewTimeBG.ShowView();
        HideIcon();
        // A hidden group starts counting when its button shows again.
        if (gameObject.activeInHierarchy) countdown = StartCoroutine(CountDownTime_IEnumerator());
    }

    public void ShowIcon() => iconNotification.gameObject.SetActive(true);
    public void HideIcon() => iconNotification.gameObject.SetActive(false);

    /// <summary>Counts <see cref="countDownTime"/> down once per real second; at zero asks the clock again.</summary>
    public IEnumerator CountDownTime_IEnumerator()
    {
        while (countDownTime > 0)
        {
            ShowCountDownTime();
            yield return new WaitForSecondsRealtime(1f);
            countDownTime -= 1;
            if (countDownTime <= 0)
            {
                countdown = null;
                ShowGift_Animation();
                yield break;
            }
        }
    }

    public void ShowCountDownTime() => txtTime.text = Config.FormatTime(countDownTime);

    /// <summary>A gift was claimed: show the group afresh.</summary>
    public void OnChangeGift()
    {
        InitTime();
        ShowGift_Animation();
    }

    /// <summary>One countdown at a time: a new display replaces a running one instead of counting twice as fast.</summary>
    private void StopCountdown()
    {
        if (countdown == null) return;
        if (countdown.IsRunning) StopCoroutine(countdown);
        countdown = null;
    }
}
