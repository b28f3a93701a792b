/*
 * Exercises QZUIButton clicks from the pointer event to the start and completed callbacks, with
 * the locks held in between. Two locks are involved: the button's own Interactable flag and the
 * static SettingQZUIButton.isClickAvaiable, which closes all buttons. UiScene builds the buttons,
 * logs their callbacks by name and steps frames of 1/60 s; its Click also steps one frame, so the
 * start callback has run when it returns. Tests that need the state before any frame call
 * OnPointerClick directly.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Game.Tests.UI;

public class QZUIButtonTests
{
    [Fact]
    public void Punch_click_sounds_locks_every_button_and_completes_after_the_animation()
    {
        using var s = new UiScene();
        int sounds = 0;
        UiSound.Click = () => sounds++;
        var play = s.Button("play", new Vector2(0, 300));
        var shop = s.Button("shop", new Vector2(0, -300));
        // A click before the button's first frame makes no sound, so this frame is needed for the
        // sound count below.
        s.Frames(1);
        float d = UIAnimationCatalog.Get("ButtonPunch").Animation.TotalDuration;
        // Guards the checks that follow: the click uses up one frame of about 0.017 s, and the
        // punch must still be running after it.
        Assert.True(d > 0.1f);

        s.Click(play);
        Assert.Equal(new[] { "play.start" }, s.Log);
        Assert.Equal(1, sounds);
        Assert.False(play.Interactable);
        Assert.False(SettingQZUIButton.isClickAvaiable);
        Assert.NotEqual(Vector3.One, play.RectTransform.localScale); // the punch is playing

        s.Click(shop); // every button is closed meanwhile
        Assert.Equal(new[] { "play.start" }, s.Log);

        // Converts the duration to whole frames and adds two for the truncation and the completing
        // frame; 0.5 s would give 32.
        s.Frames((int)(d * 60) + 2);
        Assert.Equal(new[] { "play.start", "play.completed" }, s.Log);
        Assert.True(play.Interactable);
        Assert.True(SettingQZUIButton.isClickAvaiable);
        Assert.Equal(Vector3.One, play.RectTransform.localScale);
        s.Click(shop);
        Assert.Equal("shop.start", s.Log[^1]);
    }

    [Fact]
    public void A_click_before_the_first_frame_is_handled_but_silent()
    {
        using var s = new UiScene();
        int sounds = 0;
        UiSound.Click = () => sounds++;
        var b = s.Button("early", Vector2.Zero, ButtonAnimationType.Animator, null);
        // Called directly because Click would step a frame first and so hide the case being
        // tested.
        b.OnPointerClick();
        Assert.Equal(new[] { "early.start" }, s.Log);
        Assert.Equal(0, sounds);
    }

    [Fact]
    public void Animator_click_completes_and_releases_its_locks_on_a_later_frame()
    {
        using var s = new UiScene();
        var b = s.Button("anim", Vector2.Zero, ButtonAnimationType.Animator, null);
        s.Frames(1);
        b.OnPointerClick();
        Assert.Equal(new[] { "anim.start" }, s.Log);
        Assert.False(b.Interactable);
        Assert.False(SettingQZUIButton.isClickAvaiable);
        // Even with no animation asset, completion waits for a frame instead of running inside the
        // click, so the locks can be seen closed above.
        s.Frames(1);
        Assert.Equal(new[] { "anim.start", "anim.completed" }, s.Log);
        Assert.True(b.Interactable);
        Assert.True(SettingQZUIButton.isClickAvaiable);
    }

    [Fact]
    public void Two_buttons_clicked_in_one_frame_only_the_first_acts()
    {
        using var s = new UiScene();
        var a = s.Button("a", new Vector2(-300, 0));
        var b = s.Button("b", new Vector2(300, 0));
        s.Frames(1);
        // Both presses are queued before the frame runs. The first closes the global switch as it
        // is handled, so the second is dropped within the same frame.
        s.Click(a, b);
        Assert.Equal(new[] { "a.start" }, s.Log);
        // A full second is enough for a late start or completion of the second button to show up.
        s.Frames(60);
        Assert.Equal(new[] { "a.start", "a.completed" }, s.Log);
    }

    [Fact]
    public void Allow_multiple_clicks_accepts_clicks_during_its_animation_each_completing_once()
    {
        using var s = new UiScene();
        // The global lock is turned off too; otherwise the first click would still close this
        // button through the static switch.
        var b = s.Button("multi", Vector2.Zero, configure: x => { x.AllowMultipleClicks = true; x.BlockAllButtonClicks = false; });
        s.Frames(1);
        float d = UIAnimationCatalog.Get("ButtonPunch").Animation.TotalDuration;
        s.Click(b);
        s.Frames(3);
        s.Click(b);
        Assert.Equal(new[] { "multi.start", "multi.start" }, s.Log);
        Assert.True(b.Interactable);
        Assert.True(SettingQZUIButton.isClickAvaiable);
        // With N = (int)(d * 60), the second click lands four frames after the first. This step
        // therefore reaches N + 1 frames after the first click but only N - 3 after the second,
        // and just one completion is due.
        s.Frames((int)(d * 60) - 3);
        Assert.Equal(3, s.Log.Count); // the first click's completion, d after it
        // Brings the second click to N + 2 frames, past its own duration.
        s.Frames(5);
        Assert.Equal(new[] { "multi.start", "multi.start", "multi.completed", "multi.completed" }, s.Log);
    }

    [Fact]
    public void Pointer_down_and_up_lists_fire_even_when_the_button_is_closed()
    {
        using var s = new UiScene();
        // The configure action runs while the button is being built, before it wakes, so the
        // pointer flags and listeners are in place from the start.
        var b = s.Button("closed", Vector2.Zero, configure: x =>
        {
            x.UseOnPointerDown = true;
            x.UseOnPointerUp = true;
            x.OnPointerDownCallBack!.AddListener(() => s.Log.Add("down"));
            x.OnPointerUpCallBack!.AddListener(() => s.Log.Add("up"));
        });
        s.Frames(1);
        b.Interactable = false;
        SettingQZUIButton.isClickAvaiable = false;
        s.Click(b);
        // The builder enables clicks as well, so the absence of closed.start shows that the two
        // locks stop the click but not the down and up lists.
        Assert.Equal(new[] { "down", "up" }, s.Log);
    }

    [Fact]
    public void Disabling_a_button_during_its_lock_makes_it_interactable_at_once_and_resets_its_look()
    {
        using var s = new UiScene();
        // Leaves only the button's own lock in play, so the check below concerns Interactable
        // alone.
        var b = s.Button("lock", Vector2.Zero, configure: x => x.BlockAllButtonClicks = false);
        s.Frames(1);
        s.Click(b);
        Assert.False(b.Interactable);
        // Disables the component but leaves its object active, which is why the pending completion
        // survives. Deactivating the whole object ends it, as the next test shows.
        b.enabled = false;
        Assert.True(b.Interactable);
        Assert.Equal(Vector3.One, b.RectTransform.localScale);
        s.Frames(60);
        Assert.Equal(new[] { "lock.start", "lock.completed" }, s.Log); // the completion wait lives on
    }

    [Fact]
    public void A_button_deactivated_by_its_own_click_opens_all_buttons_again()
    {
        using var s = new UiScene();
        var close = s.Button("close", new Vector2(0, 300));
        var other = s.Button("other", new Vector2(0, -300));
        close.OnPointerClickCallBack_Start!.AddListener(() => close.gameObject.SetActive(false));
        s.Frames(1);
        s.Click(close);
        Assert.False(close.gameObject.activeSelf);
        // The completion that would normally reopen the switch never comes, so deactivation has to
        // do it; otherwise every other button would stay closed.
        Assert.True(SettingQZUIButton.isClickAvaiable);
        s.Frames(60);
        Assert.Equal(new[] { "close.start" }, s.Log); // its completion died with its object
        s.Click(other);
        Assert.Equal("other.start", s.Log[^1]);
    }

    [Fact]
    public void Button_waits_follow_the_time_scale_only_when_the_framework_does_not_ignore_it()
    {
        using var s = new UiScene();
        var b = s.Button("paused", Vector2.Zero);
        s.Frames(1);
        Time.timeScale = 0;
        s.Click(b);
        // One second passes at time scale 0 and the click still completes, because the wait runs
        // on unscaled time by default.
        s.Frames(60);
        Assert.Equal("paused.completed", s.Log[^1]);

        UIAnimator.IgnoreTimeScale = false;
        s.Log.Clear();
        s.Click(b);
        // Two seconds of frames add no scaled time, so the wait makes no progress until the scale
        // returns to 1.
        s.Frames(120);
        Assert.Equal(new[] { "paused.start" }, s.Log);
        Time.timeScale = 1;
        s.Frames(30);
        Assert.Equal(new[] { "paused.start", "paused.completed" }, s.Log);
    }

    [Fact]
    public void State_click_with_callbacks_resets_the_button_before_completing()
    {
        using var s = new UiScene();
        using var logs = Log.Capture();
        var b = s.Button("state", Vector2.Zero, ButtonAnimationType.State, "ButtonState");
        s.Frames(1);
        var behavior = b.OnPointerClick_QZUIButtonBehavior;
        behavior.isType_State_Reset = true;
        var done = new CallbackList();
        // Starts as the zero vector, so the comparison with one also fails if the callback never
        // runs.
        Vector3 scaleAtDone = default;
        done.AddListener(() => scaleAtDone = b.RectTransform.localScale);
        // Plays the behaviour directly with its own completion list, bypassing the click path and
        // its locks.
        behavior.PlayAnimation(b, null, done);
        s.Frames(3);
        // Confirms that the scale really has changed, so the reset seen inside the callback has
        // something to undo.
        Assert.True(b.RectTransform.localScale.X < 1f);
        s.Frames(30);
        Assert.Equal(Vector3.One, scaleAtDone);
        Assert.True(logs.Contains("InvokeCallbacks:0.2"));
    }
}
