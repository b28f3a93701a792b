using PadHop.Engine;

/// <summary>
/// The toasts of a scene: <see cref="AddNotification"/> sounds the notification and makes one
/// <see cref="ItemNotification"/> from the template under this object, which shows the text, rises,
/// fades and removes itself 0.6 s later. Toasts are not queued: several in a row run side by side.
/// The newest popup is <see cref="instance"/>. While nothing else takes the screens' toasts
/// (<see cref="ScreenLinks.ShowToast"/>), the popup takes them, so the level select's and the
/// result popups' messages show here too.
/// </summary>
public class NotificationPopup : Behaviour
{
    /// <summary>The current scene's popup.</summary>
    public static NotificationPopup? instance;

    /// <summary>The toast to copy.</summary>
    public Prefab<ItemNotification> itemNotificationTemplate;

    private static readonly Action<string> Route = Show;

    protected override void Awake()
    {
        instance = this;
        ScreenLinks.ShowToast ??= Route;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="content"/> as a toast on the current scene's popup (nothing when there is none).</summary>
    public static void Show(string content)
    {
        if (instance != null && IsAlive(instance)) instance.AddNotification(content);
    }

    /// <summary>Sounds the notification and starts one toast showing <paramref name="content"/>.</summary>
    public void AddNotification(string content)
    {
        SoundManager.instance?.PlaySound_Notification();
        var item = itemNotificationTemplate.Instantiate(transform);
        item.ShowNotification(content);
    }
}

/// <summary>
/// One toast: its background and text. <see cref="ShowNotification"/> shows the text and starts the
/// exit: from 0.1 s the toast rises 200 units over 0.5 s while background and text fade out
/// (exponentially, so they stay almost opaque at first); at 0.6 s the toast destroys itself. A toast
/// whose scene ends first is destroyed with it and its animation stops.
/// </summary>
public class ItemNotification : Behaviour
{
    public Image bg;
    public Text txtContent;

    /// <summary>Shows the text (none becomes the empty string), then <see cref="AutoHideView"/>.</summary>
    public void ShowNotification(string? content)
    {
        txtContent.text = content ?? "";
        AutoHideView();
    }

    /// <summary>Starts the rise-and-fade that ends with the toast's destruction.</summary>
    public void AutoHideView()
    {
        var rt = (RectTransform)transform;
        var seq = Tween.Sequence();
        seq.Insert(0.1f, bg.TweenFade(0f, 0.5f).SetEase(Ease.InExpo));
        seq.Insert(0.1f, rt.TweenAnchorPosY(200f, 0.5f).SetRelative().SetEase(Ease.OutQuad));
        seq.Insert(0.1f, txtContent.TweenFade(0f, 0.5f).SetEase(Ease.InExpo));
        seq.SetTarget(gameObject).OnComplete(() => Destroy(gameObject));
    }
}
