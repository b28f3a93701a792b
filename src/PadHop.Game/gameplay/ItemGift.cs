using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The in-level gift pickup: shown by the play controller only when this level's win fills the level
/// gift. It wiggles on an endless idle sequence; when the ball touches it, it flies to the pause
/// button, shrinks and is deactivated after 2 s. It credits nothing: the win popup hands out the gift.
/// </summary>
public class ItemGift : Behaviour
{
    public Sequence? _sequence;

    protected override void Start() => ShowAnimation();

    /// <summary>(Re)starts the idle wiggle: a punch of the rotation and a few scale pulses, with
    /// timings drawn once and repeated endlessly.</summary>
    public void ShowAnimation()
    {
        _sequence?.Kill();
        var seq = Tween.Sequence();
        float at = Rng.Range(0.2f, 2f);
        float d = Rng.Range(1f, 1.5f);
        seq.Insert(at, transform.PunchRotation(20f, d, 10, 2f).SetRelative());
        int n = Rng.Range(3, 6);
        seq.Insert(at + d, transform.TweenScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f).SetRelative().SetEase(Ease.Linear).SetLoops(n, LoopType.Yoyo));
        // Tied to the pickup, so the endless wiggle ends with its level instead of running on after it.
        seq.SetLoops(-1, LoopType.Restart).SetTarget(this);
        _sequence = seq;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        SoundManager.instance?.PlaySound_CollectGift();
        var target = GamePlayManager.Ins != null && GamePlayManager.Ins.btnPause != null
            ? GamePlayManager.Ins.btnPause.transform.position
            : transform.position;
        transform.TweenPosition(target, 1f);
        transform.TweenScale(new Vector3(0.2f, 0.2f, 0.2f), 2f).OnComplete(() => gameObject.SetActive(false));
    }
}

/// <summary>
/// A tutorial zone: while the ball crosses it, time runs at a fifth of its speed, the ball's body is
/// interpolated, and the hint panel asks the player to tap (its own text, or "Tap to jump").
/// </summary>
public class ItemTutorial : Behaviour
{
    /// <summary>Hint text; empty means "Tap to jump".</summary>
    public string content = "";

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        var body = other.attachedRigidbody;
        if (body != null) body.interpolation = RigidbodyInterpolation2D.Interpolate;
        Time.timeScale = 0.2f;
        TutorialManager.Ins?.ShowTapNow(string.IsNullOrEmpty(content) ? "Tap to jump" : content);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        if (body != null) body.interpolation = RigidbodyInterpolation2D.None;
        if (!other.gameObject.CompareTag("Ball")) return;
        Time.timeScale = 1f;
        TutorialManager.Ins?.HideTapNow();
    }
}

/// <summary>
/// Shows and hides the tutorial's hint panel and, once the ball has passed a tutorial zone, the
/// "get here" marker. One in each level scene that has tutorial zones.
/// </summary>
public class TutorialManager : Behaviour
{
    public static TutorialManager? Ins;

    /// <summary>The hint panel; a text label on the same object shows the hint.</summary>
    public QZUIView tapNow;
    /// <summary>Marker shown once the ball has passed a tutorial zone.</summary>
    public GameObject getHereSprite;

    protected override void Awake() { Ins = this; }

    protected override void Start()
    {
        tapNow.gameObject.SetActive(false);
        getHereSprite.SetActive(false);
    }

    public void ShowTapNow(string content)
    {
        var label = tapNow.GetComponent<Text>();
        if (label != null) label.text = content;
        tapNow.gameObject.SetActive(true);
        tapNow.ShowView();
    }

    public void HideTapNow()
    {
        tapNow.gameObject.SetActive(false);
        getHereSprite.SetActive(true);
    }
}
