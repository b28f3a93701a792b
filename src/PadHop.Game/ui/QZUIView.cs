using System.Collections;
using PadHop.Engine;

/// <summary>
/// A panel or element that shows and hides itself with an animation and reports the start and the end
/// of each transition through its behaviours' callback lists. <see cref="ShowView"/> activates the
/// object and, when showing is animated, runs the show transition: its start list fires once the
/// measured time passes the record's start delay, its completed list on the frame after more than the
/// total duration plus 0.1 s has passed. <see cref="HideView"/> runs the hide transition, whose completed
/// list fires on the frame after more than the total duration has passed, and then deactivates the
/// object. Views measure real time, so they animate and complete while the game is paused.
/// Without a behaviour for a direction the view is only activated or deactivated. A transition cut
/// short by deactivating the view never completes and leaves the view Showing (or Hiding); a later
/// ShowView (HideView) starts it afresh rather than waiting forever for the dead one.
/// </summary>
public class QZUIView : UIComponentBase
{
    public bool UseShowBehavior;
    public QZUIViewBehavior ShowBehavior = new();
    public bool UseHideBehavior;
    public QZUIViewBehavior HideBehavior = new();

    private ViewVisibility visibility = ViewVisibility.Visible;
    private Coroutine? showRoutine, hideRoutine;

    public ViewVisibility Visibility { get => visibility; set => visibility = value; }
    public bool IsVisible => visibility == ViewVisibility.Visible;
    public bool IsHidden => visibility == ViewVisibility.NotVisible;
    public bool IsHiding => visibility == ViewVisibility.Hiding;
    public bool IsShowing => visibility == ViewVisibility.Showing;

    protected override void Awake()
    {
        base.Awake();
        if (UseShowBehavior) ShowBehavior.Init();
        if (UseHideBehavior) HideBehavior.Init();
    }

    /// <summary>Activates the view and starts its show transition (unless one is running).</summary>
    public void ShowView()
    {
        gameObject.SetActive(true);
        if (!UseShowBehavior) return;
        var a = ShowBehavior.Animation;
        if (a == null || !a.Enabled) return;
        // A show in progress is not restarted. One cut short by deactivating the view has no routine
        // left (the view still reads Showing), and may start again.
        if (visibility == ViewVisibility.Showing && showRoutine is { IsRunning: true }) return;
        showRoutine = StartCoroutine(ShowEnumerator());
    }

    /// <summary>Runs the hide transition and then deactivates the view; without one, deactivates it at once.</summary>
    public void HideView()
    {
        if (!UseHideBehavior)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        var a = HideBehavior.Animation;
        if (a == null || !a.Enabled) return;
        if (visibility == ViewVisibility.Hiding && hideRoutine is { IsRunning: true }) return;
        hideRoutine = StartCoroutine(HideEnumerator());
    }

    public IEnumerator ShowEnumerator()
    {
        var a = ShowBehavior.Animation!;
        Play(a, AnimationType.Show);
        visibility = ViewVisibility.Showing;
        double start = RealNow;
        float total = a.TotalDuration, delay = a.StartDelay;
        double elapsed = 0;
        bool started = false;
        while (true)
        {
            if (elapsed > total + 0.1f)
            {
                ShowBehavior.onCallback_Completed?.Invoke();
                visibility = ViewVisibility.Visible;
                showRoutine = null;
                yield break;
            }
            elapsed = RealNow - start;
            if (!started && elapsed > delay)
            {
                started = true;
                ShowBehavior.onCallback_Start?.Invoke();
            }
            yield return null;
        }
    }

    public IEnumerator HideEnumerator()
    {
        var a = HideBehavior.Animation!;
        Play(a, AnimationType.Hide);
        visibility = ViewVisibility.Hiding;
        double start = RealNow;
        float total = a.TotalDuration, delay = a.StartDelay;
        double elapsed = 0;
        bool started = false;
        while (true)
        {
            if (elapsed > total)
            {
                HideBehavior.onCallback_Completed?.Invoke();
                visibility = ViewVisibility.NotVisible;
                hideRoutine = null;
                gameObject.SetActive(false);
                yield break;
            }
            elapsed = RealNow - start;
            if (!started && elapsed > delay)
            {
                started = true;
                HideBehavior.onCallback_Start?.Invoke();
            }
            yield return null;
        }
    }

    /// <summary>Stops the running animations of the record's kind (completing them), then plays its
    /// move, rotate, scale and fade parts from the start values; disabled parts reset their property.</summary>
    private void Play(UIAnimation a, AnimationType fallbackKind)
    {
        if (a.animationType == AnimationType.Undefined) a.animationType = fallbackKind;
        UIAnimator.StopAnimations(RectTransform, a.animationType, complete: true);
        UIAnimator.PlayRecord(this, a, realTime: true);
    }

    private static double RealNow => Runtime.Current.Clock.realtimeSinceStartup;
}
