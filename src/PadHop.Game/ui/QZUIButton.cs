using System.Collections;
using PadHop.Engine;

/// <summary>
/// An animated button, on the same object as a platform <see cref="Button"/>. A handled click
/// (<see cref="UseOnPointerClick"/>, interactable, and all buttons open) locks the button for the length d
/// of its click animation (unless <see cref="AllowMultipleClicks"/>), closes every button for d (when
/// <see cref="BlockAllButtonClicks"/>), invokes <see cref="OnPointerClickCallBack_Start"/> (which plays the
/// click sound), plays the animation and invokes <see cref="OnPointerClickCallBack_Completed"/> d seconds
/// later — where the button's action is done. Pointer down and up lists fire whatever the locks.
/// Waits count real time while <see cref="UIAnimator.IgnoreTimeScale"/> is on, game time otherwise.
/// Disabling the button ends its own lock at once; disabling or deactivating the button whose click
/// closed all buttons opens them again (its wait would otherwise never end and every button would
/// stay closed).
/// </summary>
public class QZUIButton : UIComponentBase, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public bool AllowMultipleClicks;
    public bool BlockAllButtonClicks = true;
    public bool UseOnPointerClick;
    public QZUIButtonBehavior OnPointerClick_QZUIButtonBehavior = new();
    public CallbackList? OnPointerClickCallBack_Start = new();
    public CallbackList? OnPointerClickCallBack_Completed = new();
    public bool UseOnPointerDown;
    public CallbackList? OnPointerDownCallBack = new();
    public bool UseOnPointerUp;
    public CallbackList? OnPointerUpCallBack = new();

    private Coroutine? disableButtonRoutine, disableAllButtonRoutine;
    private Button? m_button;

    /// <summary>The platform button on the same object (looked up once found, then cached).</summary>
    public Button? Button => EngineObject.IsAlive(m_button) ? m_button : m_button = GetComponent<Button>();

    /// <summary>The platform button's interactable flag (false without a button).</summary>
    public bool Interactable
    {
        get => Button is { } b && b.interactable;
        set { if (Button is { } b) b.interactable = value; }
    }

    protected override void Start()
    {
        base.Start();
        OnPointerClickCallBack_Start?.AddListener(UiSound.PlayClick);
    }

    public void OnPointerClick(PointerEventData eventData) => OnPointerClick();

    /// <summary>Handles a click (see the class summary).</summary>
    public void OnPointerClick()
    {
        if (!UseOnPointerClick || !SettingQZUIButton.isClickAvaiable || !Interactable) return;
        var behavior = OnPointerClick_QZUIButtonBehavior;
        if (!AllowMultipleClicks) DisableButton(behavior.GetTotalDuration());
        if (BlockAllButtonClicks) DisableAllQZUIButton(behavior.GetTotalDuration());
        OnPointerClickCallBack_Start?.Invoke();
        behavior.PlayAnimation(this);
        if (OnPointerClickCallBack_Completed != null)
            StartCoroutine(CallBack_OnPointerClick_Completed_IEnumerator(behavior.GetTotalDuration()));
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (UseOnPointerDown) OnPointerDownCallBack?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (UseOnPointerUp) OnPointerUpCallBack?.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }
    public void OnSelect(PointerEventData eventData) { }
    public void OnDeselect(PointerEventData eventData) { }
    public void TouchClick() { }

    public void DisableButton() => Interactable = false;
    public void EnableButton() => Interactable = true;

    /// <summary>Makes the button not interactable for <paramref name="duration"/> seconds (only when it is interactable now).</summary>
    public void DisableButton(float duration)
    {
        if (!Interactable) return;
        Interactable = false;
        disableButtonRoutine = StartCoroutine(DisableButtonEnumerator(duration));
    }

    public IEnumerator DisableButtonEnumerator(float duration)
    {
        Interactable = false;
        yield return Wait(duration);
        Interactable = true;
        disableButtonRoutine = null;
    }

    /// <summary>Closes every button for <paramref name="duration"/> seconds.</summary>
    public void DisableAllQZUIButton(float duration)
    {
        SettingQZUIButton.isClickAvaiable = false;
        disableAllButtonRoutine = StartCoroutine(DisableAllQZUIButtonEnumerator(duration));
    }

    public IEnumerator DisableAllQZUIButtonEnumerator(float duration)
    {
        yield return Wait(duration);
        SettingQZUIButton.isClickAvaiable = true;
        disableAllButtonRoutine = null;
    }

    public void CallBack_OnPointerClick_Completed(float duration) =>
        StartCoroutine(CallBack_OnPointerClick_Completed_IEnumerator(duration));

    public IEnumerator CallBack_OnPointerClick_Completed_IEnumerator(float duration)
    {
        yield return Wait(duration);
        OnPointerClickCallBack_Completed?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UIAnimator.StopAnimations(RectTransform, AnimationType.Punch, complete: true);
        UIAnimator.StopAnimations(RectTransform, AnimationType.State, complete: true);
        ResetToStartValues();
        if (disableButtonRoutine != null)
        {
            StopCoroutine(disableButtonRoutine);
            disableButtonRoutine = null;
            Interactable = true;
        }
        if (disableAllButtonRoutine != null)
        {
            // This button's click closed every button; its wait ends here, so open them again.
            StopCoroutine(disableAllButtonRoutine);
            disableAllButtonRoutine = null;
            SettingQZUIButton.isClickAvaiable = true;
        }
    }

    /// <summary>A button wait: real seconds while the framework ignores the time scale, else game seconds.</summary>
    internal static object Wait(float seconds) =>
        UIAnimator.IgnoreTimeScale ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
}
