using System.Collections;
using System.Globalization;
using PadHop.Engine;

/// <summary>Which click animation a <see cref="QZUIButton"/> plays.</summary>
public enum ButtonAnimationType
{
    Punch = 0,
    State = 1,
    /// <summary>An animation played by something else: nothing is played and the click lasts 0 s.</summary>
    Animator = 2,
}

/// <summary>The click animation of a button: a punch or a state animation copied afresh from its
/// asset at every use, or nothing (<see cref="ButtonAnimationType.Animator"/>).</summary>
public class QZUIButtonBehavior
{
    public ButtonAnimationType ButtonAnimationType;
    /// <summary>With a state animation and the callback variant of <see cref="PlayAnimation(QZUIButton, CallbackList?, CallbackList?)"/>:
    /// reset the button to its start values before the completed list.</summary>
    public bool isType_State_Reset;
    public UIAnimationData? uiAnimationData;
    public UIAnimation? PunchAnimation;
    public UIAnimation? StateAnimation;
    /// <summary>The button last animated.</summary>
    public QZUIButton? qZButton;

    /// <summary>The click's length in seconds: the total duration of a fresh copy of the asset's record
    /// (0 for <see cref="ButtonAnimationType.Animator"/> or without an asset).</summary>
    public float GetTotalDuration()
    {
        switch (ButtonAnimationType)
        {
            case ButtonAnimationType.Punch:
                PunchAnimation = uiAnimationData?.Animation.Copy();
                return PunchAnimation?.TotalDuration ?? 0f;
            case ButtonAnimationType.State:
                StateAnimation = uiAnimationData?.Animation.Copy();
                return StateAnimation?.TotalDuration ?? 0f;
            default:
                return 0f;
        }
    }

    /// <summary>Plays the click animation on <paramref name="_qZButton"/>.</summary>
    public void PlayAnimation(QZUIButton _qZButton)
    {
        qZButton = _qZButton;
        bool realTime = UIAnimator.IgnoreTimeScale;
        switch (ButtonAnimationType)
        {
            case ButtonAnimationType.Punch:
            {
                PunchAnimation = uiAnimationData?.Animation.Copy();
                if (PunchAnimation == null) return;
                UIAnimator.StopAnimations(_qZButton.RectTransform, AnimationType.Punch, complete: true);
                if (PunchAnimation.move.enabled) _qZButton.ResetPosition();
                if (PunchAnimation.rotate.enabled) _qZButton.ResetRotation();
                if (PunchAnimation.scale.enabled) _qZButton.ResetScale();
                UIAnimator.PlayPunch(_qZButton, PunchAnimation, realTime);
                break;
            }
            case ButtonAnimationType.State:
            {
                StateAnimation = uiAnimationData?.Animation.Copy();
                if (StateAnimation == null) return;
                UIAnimator.StopAnimations(_qZButton.RectTransform, AnimationType.State, complete: true);
                UIAnimator.PlayState(_qZButton, StateAnimation, realTime);
                break;
            }
        }
    }

    /// <summary>Plays the click animation, then runs <see cref="InvokeCallbacks"/> with the copy just played
    /// on the framework's persistent routine runner.</summary>
    public void PlayAnimation(QZUIButton _qZButton, CallbackList? onStartCallback, CallbackList? onCompleteCallback)
    {
        PlayAnimation(_qZButton);
        var played = ButtonAnimationType switch
        {
            ButtonAnimationType.Punch => PunchAnimation,
            ButtonAnimationType.State => StateAnimation,
            _ => null,
        };
        UIRoutineRunner.Instance.StartCoroutine(InvokeCallbacks(played, onStartCallback, onCompleteCallback));
    }

    /// <summary>Waits the record's start delay, invokes the start list, waits the rest of the record plus
    /// 0.1 s, optionally resets a state-animated button, then invokes the completed list.</summary>
    public IEnumerator InvokeCallbacks(UIAnimation? animation, CallbackList? onStartCallback, CallbackList? onCompleteCallback)
    {
        if (animation == null || !animation.Enabled) yield break;
        yield return QZUIButton.Wait(animation.StartDelay);
        onStartCallback?.Invoke();
        float rest = animation.TotalDuration - animation.StartDelay + 0.1f;
        yield return QZUIButton.Wait(rest);
        Log.Info("InvokeCallbacks:" + rest.ToString(CultureInfo.InvariantCulture));
        if (ButtonAnimationType == ButtonAnimationType.State && isType_State_Reset && qZButton != null && EngineObject.IsAlive(qZButton))
            qZButton.ResetToStartValues();
        onCompleteCallback?.Invoke();
    }
}
