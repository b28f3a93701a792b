/*
 * Checks the timing and order of QZUIView transitions: ShowView and HideView start them, stepped
 * frames advance them, and the log records the start and completed callbacks. Each frame is 1/60
 * s, and frame counts are chosen to fall just before and just after a limit. A show completes a
 * tenth of a second after its delay and duration, while a hide completes without that margin and
 * then deactivates the object. Transitions belong to the active object, so deactivating it cuts
 * off whatever is still running.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests.UI;

public class QZUIViewTests
{
    [Fact]
    public void Without_behaviours_show_and_hide_only_activate_and_deactivate()
    {
        using var s = new UiScene();
        // Null assets also switch off the show and hide behaviours, so neither call has a
        // transition to run.
        var v = s.View("plain", null, null, active: false);
        v.ShowView();
        Assert.True(v.gameObject.activeSelf);
        v.HideView();
        Assert.False(v.gameObject.activeSelf);
        s.Frames(30);
        Assert.Empty(s.Log);
        // With no hide transition the visibility state is not updated, so it still reads Visible
        // on an inactive object. Use activeSelf to judge such a view.
        Assert.Equal(ViewVisibility.Visible, v.Visibility);
    }

    [Fact]
    public void Show_fires_start_after_the_delay_and_completed_one_frame_after_total_plus_a_tenth()
    {
        using var s = new UiScene();
        var v = s.View("panel", UiScene.Fade(AnimationType.Show, 0.2f, 0.3f), null, active: false);
        v.ShowView();
        v.ShowView(); // a second call during the show changes nothing
        Assert.True(v.IsShowing);
        Assert.Empty(s.Log);

        s.Frames(11); // 0.183 s measured: not yet past the delay
        Assert.Empty(s.Log);
        // Thirteen frames in all, 0.217 s, just past the 0.2 s delay.
        s.Frames(2);
        Assert.Equal(new[] { "panel.show.start" }, s.Log);

        s.Frames(35 - 13); // 0.583 s: below 0.6
        Assert.Single(s.Log);
        // Thirty-eight frames, 0.633 s, past the limit of 0.2 + 0.3 + 0.1 = 0.6 s.
        s.Frames(3);
        Assert.Equal(new[] { "panel.show.start", "panel.show.completed" }, s.Log);
        Assert.True(v.IsVisible);
        Assert.Equal(1f, v.CanvasGroup.alpha);
        // Another second would expose a second completion if the repeated ShowView had started its
        // own transition.
        s.Frames(60);
        Assert.Equal(2, s.Log.Count);
    }

    [Fact]
    public void Zero_duration_show_starts_on_the_next_frame_and_completes_after_a_tenth_of_a_second()
    {
        using var s = new UiScene();
        var v = s.View("quick", UiScene.Fade(AnimationType.Show, 0f, 0f), null);
        v.ShowView();
        Assert.Empty(s.Log);
        s.Frames(1);
        Assert.Equal(new[] { "quick.show.start" }, s.Log);
        s.Frames(5); // 0.1 s measured, not more
        Assert.Single(s.Log);
        // Eight frames since ShowView, 0.133 s, so the tenth of a second is now exceeded.
        s.Frames(2);
        Assert.Equal("quick.show.completed", s.Log[^1]);
    }

    [Fact]
    public void Views_complete_while_the_game_is_paused()
    {
        using var s = new UiScene();
        var v = s.View("pause", UiScene.Fade(AnimationType.Show, 0f, 0.3f), UiScene.Fade(AnimationType.Hide, 0f, 0.3f), active: false);
        Time.timeScale = 0;
        v.ShowView();
        // Half a second of unscaled time covers the 0.3 s fade and the added tenth, even though
        // the scaled clock stands still.
        s.Frames(30);
        Assert.Equal(new[] { "pause.show.start", "pause.show.completed" }, s.Log);
        v.HideView();
        s.Frames(30);
        Assert.Equal("pause.hide.completed", s.Log[^1]);
        Assert.False(v.gameObject.activeSelf);
    }

    /// <summary>Records the view's visibility when its object goes inactive.</summary>
    private sealed class DisableProbe : Behaviour
    {
        public QZUIView View = null!;
        /// <summary>
        /// Stays null until OnDisable runs, so a view that was never deactivated cannot pass for
        /// one with a recorded state.
        /// </summary>
        public ViewVisibility? AtDisable;
        protected override void OnDisable() => AtDisable = View.Visibility;
    }

    [Fact]
    public void Hide_invokes_completed_while_active_then_deactivates_as_not_visible()
    {
        using var s = new UiScene();
        var v = s.View("popup", null, UiScene.Fade(AnimationType.Hide, 0f, 0.2f));
        bool activeInHandler = false;
        // Captures activeSelf inside the callback, because by the time the frames return the
        // object is already inactive.
        v.HideBehavior.onCallback_Completed.AddListener(() => activeInHandler = v.gameObject.activeSelf);
        var probe = v.gameObject.AddComponent<DisableProbe>();
        probe.View = v;
        v.HideView();
        Assert.True(v.IsHiding);
        s.Frames(11); // 0.183 s
        Assert.DoesNotContain("popup.hide.completed", s.Log);
        // Fourteen frames, 0.233 s: past the 0.2 s hide but short of 0.3 s, so a hide does not
        // wait the extra tenth that a show does.
        s.Frames(3);
        Assert.Contains("popup.hide.completed", s.Log);
        Assert.True(activeInHandler);
        // The state must already be NotVisible when the object goes inactive, so that code
        // reacting to the deactivation sees the final value.
        Assert.Equal(ViewVisibility.NotVisible, probe.AtDisable);
        Assert.False(v.gameObject.activeSelf);
        Assert.Equal(0f, v.CanvasGroup.alpha);
    }

    [Fact]
    public void Show_during_a_hide_runs_both_and_the_hide_ends_the_show_without_its_completed_list()
    {
        using var s = new UiScene();
        // The show would need 1.1 s and the hide ends at about 0.2 s, so the hide deactivates the
        // object while the show is still running.
        var v = s.View("both", UiScene.Fade(AnimationType.Show, 0f, 1f), UiScene.Fade(AnimationType.Hide, 0f, 0.2f));
        v.HideView();
        s.Frames(2);
        v.ShowView();
        Assert.True(v.IsShowing);
        // Two seconds is longer than the show would need, so its missing completed entry is not a
        // matter of stopping too early.
        s.Frames(120);
        Assert.Equal(new[] { "both.hide.start", "both.show.start", "both.hide.completed" }, s.Log);
        Assert.False(v.gameObject.activeSelf);
        Assert.True(v.IsHidden);
    }

    [Fact]
    public void Deactivating_a_view_mid_show_keeps_it_showing_and_never_completes()
    {
        using var s = new UiScene();
        var v = s.View("cut", UiScene.Fade(AnimationType.Show, 0f, 0.5f), null, active: false);
        v.ShowView();
        s.Frames(5);
        v.gameObject.SetActive(false);
        s.Frames(60);
        Assert.Equal(new[] { "cut.show.start" }, s.Log);
        // Nothing resets the state when the object is deactivated from outside, so it remains
        // showing with no transition behind it.
        Assert.True(v.IsShowing);

        // Shown again later, it runs a fresh transition instead of staying stuck.
        v.ShowView();
        s.Frames(60);
        // The second start entry proves a fresh run. In an active view, a repeated ShowView during
        // the show is ignored, so here the inactive object makes the difference.
        Assert.Equal(new[] { "cut.show.start", "cut.show.start", "cut.show.completed" }, s.Log);
        Assert.True(v.IsVisible);
    }
}
