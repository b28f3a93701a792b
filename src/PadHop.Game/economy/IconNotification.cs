using System.Numerics;
using PadHop.Engine;

/// <summary>
/// A badge that pulses at random moments to catch the eye: from its first frame it runs an endless
/// sequence — a punch of its scale after a random 0.2–2 s, then a few quick scale pulses — whose
/// timings are drawn once, so every pass repeats them. Two badges pulse out of step. The pulse runs
/// for as long as the badge exists, also while it is hidden.
/// </summary>
public class IconNotification : Behaviour
{
    /// <summary>The badge picture (the image on the same object).</summary>
    public Image iconNotify;
    /// <summary>The running pulse.</summary>
    public Sequence? _sequence;

    protected override void Awake() => iconNotify = GetComponent<Image>()!;

    protected override void Start() => ShowAnimation();

    protected override void OnDestroy() => _sequence?.Kill();

    /// <summary>Replaces the running pulse with a new one drawn afresh.</summary>
    public void ShowAnimation()
    {
        _sequence?.Kill();
        var t = iconNotify.transform;
        var seq = Tween.Sequence();
        float at = Rng.Range(0.2f, 2f);
        float d = Rng.Range(1f, 1.5f);
        seq.Insert(at, t.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), d, 10, 2f).SetRelative());
        seq.Insert(at + d, t.TweenScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f).SetRelative().SetEase(Ease.Linear).SetLoops(Rng.Range(3, 6), LoopType.Yoyo));
        seq.SetLoops(-1, LoopType.Restart).SetTarget(t);
        _sequence = seq;
    }
}

/// <summary>
/// Shows the shop's badge only while the player can pay for the next ball: coins at least
/// <see cref="Config.GetBallPrice"/>. It follows <see cref="Config.OnChangeCoin"/> from its first
/// frame until it is destroyed. It does not ask whether any ball is still locked.
/// </summary>
public class ShopIconNotification : Behaviour
{
    /// <summary>The badge whose object is shown or hidden.</summary>
    public IconNotification iconNotification;

    protected override void Start()
    {
        Config.OnChangeCoin += OnChangeCoin;
        ShowIcon();
    }

    protected override void OnDestroy() => Config.OnChangeCoin -= OnChangeCoin;

    public void OnChangeCoin(float coinValue) => ShowIcon();

    public void ShowIcon() => iconNotification.gameObject.SetActive(Config.currCoin >= Config.GetBallPrice());
}
