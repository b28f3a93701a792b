using System.Globalization;
using PadHop.Engine;

/// <summary>
/// One cell of the ball shop's grid (also the ball preview of the level gift): the ball's picture on
/// a background that carries the cell's button, the price shown while the ball is locked, and the
/// mark of the selected ball. An owned ball's cell is opaque and tapping it selects the ball for
/// play; a locked ball's cell is half transparent, shows the price and does not react. From its first
/// frame until it is destroyed it follows <see cref="Config.OnChangeBallSelect"/>, so the mark moves
/// on every cell at once.
/// </summary>
public class ItemShopBall : Behaviour
{
    /// <summary>The mark of the selected ball.</summary>
    public Image selected;
    /// <summary>The background; carries the cell's <see cref="QZUIButton"/>.</summary>
    public Image bgBall;
    public Image iconBall;
    /// <summary>The price on a locked cell.</summary>
    public Text txtPrice;
    /// <summary>The ball number, 1 to 21.</summary>
    public int idBall;
    /// <summary>The running roulette highlight.</summary>
    public Sequence? randomBall_Sequence;

    private QZUIButton? Button => bgBall.GetComponent<QZUIButton>();

    protected override void Start()
    {
        Button?.OnPointerClickCallBack_Completed?.AddListener(TouchSelectBall);
        Config.OnChangeBallSelect += OnChangeBallSelected;
    }

    protected override void OnDestroy()
    {
        if (IsAlive(bgBall)) Button?.OnPointerClickCallBack_Completed?.RemoveAllListeners();
        Config.OnChangeBallSelect -= OnChangeBallSelected;
    }

    /// <summary>Sets the cell up for ball <paramref name="_idBall"/>: picture, price, owned look, a pop-in of the background, the mark.</summary>
    public void InitBall(int _idBall)
    {
        idBall = _idBall;
        gameObject.name = "Ball" + _idBall.ToString(CultureInfo.InvariantCulture);
        iconBall.sprite = Resources.Load<Sprite>("Balls/" + _idBall.ToString(CultureInfo.InvariantCulture));
        txtPrice.text = Config.GetBallPrice().ToString(CultureInfo.InvariantCulture);
        ShowBall();
        var bg = bgBall.transform;
        bg.localScale = System.Numerics.Vector3.Zero;
        bg.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        ShowBallSelected();
    }

    /// <summary>Owned: picture shown, price hidden, opaque background. Locked: the opposite, background at half alpha.</summary>
    public void ShowBall()
    {
        bool owned = Config.GetBallUnlock(idBall);
        iconBall.gameObject.SetActive(owned);
        txtPrice.gameObject.SetActive(!owned);
        bgBall.color = Color.white.WithAlpha(owned ? 1f : 0.5f);
        ShowBallUnlock();
    }

    /// <summary>The cell's button reacts exactly when the ball is owned.</summary>
    public void ShowBallUnlock()
    {
        if (Button is { } b) b.Interactable = Config.GetBallUnlock(idBall);
    }

    public void ShowBallSelected() => selected.gameObject.SetActive(idBall == Config.currBallSelect);

    public void OnChangeBallSelected() => ShowBallSelected();

    /// <summary>Selects the ball for play when it is owned.</summary>
    public void TouchSelectBall()
    {
        if (Config.GetBallUnlock(idBall)) Config.SetBallSelect(idBall);
    }

    /// <summary>Marks the ball as owned and shows it so.</summary>
    public void SetUnlockBall()
    {
        Config.SetBallUnLock(idBall);
        ShowBall();
    }

    /// <summary>One roulette highlight: a short flash of the background to full opacity and back to half.</summary>
    public void SetRandomBall()
    {
        randomBall_Sequence?.Kill();
        var seq = Tween.Sequence();
        seq.Insert(0f, bgBall.TweenFade(1f, 0.2f).SetEase(Ease.OutBack));
        seq.Insert(0.2f, bgBall.TweenFade(0.5f, 0.01f).SetEase(Ease.InBack));
        seq.SetTarget(bgBall);
        randomBall_Sequence = seq;
        bgBall.TweenFade(1f, 0.1f).SetEase(Ease.OutBack);
    }

    public void SetRandomBall_End() { }

    /// <summary>Shows the ball whatever its owned state: picture, no price, opaque background.</summary>
    public void ShowBallPreview()
    {
        iconBall.gameObject.SetActive(true);
        txtPrice.gameObject.SetActive(false);
        bgBall.color = Color.white.WithAlpha(1f);
    }
}
