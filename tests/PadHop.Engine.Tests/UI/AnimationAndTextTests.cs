/*
 * Covers UI animations on a canvas element and the line layout of text labels, without a real
 * display. The animation tests build a camera canvas with one element, play a recorded animation
 * through UIAnimator, step frames and compare the element with the start values its component
 * holds. Catalogue animations are copied before use, so a test never plays the shared entry. The
 * text tests read the label's layout directly and need no frames; their expected sizes come from
 * the headless measurer.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.UI;

/// <summary>
/// Adds nothing to its base, so the tests see only the base behaviour: recorded start values,
/// resets and the canvas group.
/// </summary>
internal sealed class Animated : UIComponentBase { }

public class UIAnimationTests
{
    /// <summary>
    /// StartDelay is the smallest delay among enabled parts, and TotalDuration the largest delay
    /// plus duration. In the third row move ends at 0.3 + 0.2 = 0.5 and scale at 0.1 + 0.3 = 0.4,
    /// giving 0.1 and 0.5; the disabled fade with its 5 s is ignored. With nothing enabled both are
    /// 0.
    /// </summary>
    [Theory]
    // move (enabled, delay, duration), scale (...), fade (...) → Enabled, StartDelay, TotalDuration
    [InlineData(false, 0f, 0f, false, 0f, 0f, false, 0f, 0f, false, 0f, 0f)]
    [InlineData(true, 0.2f, 0.5f, false, 0f, 9f, false, 0f, 0f, true, 0.2f, 0.7f)]
    [InlineData(true, 0.3f, 0.2f, true, 0.1f, 0.3f, false, 0.05f, 5f, true, 0.1f, 0.5f)]
    [InlineData(false, 0f, 3f, true, 0.4f, 0f, true, 0f, 0.1f, true, 0f, 0.4f)]
    public void Derived_values_only_count_enabled_parts(bool me, float md, float mt, bool se, float sd, float st, bool fe, float fd, float ft,
        bool enabled, float startDelay, float total)
    {
        var a = new UIAnimation(AnimationType.Show);
        a.move = new MovePart { enabled = me, startDelay = md, duration = mt };
        a.scale = new ScalePart { enabled = se, startDelay = sd, duration = st };
        a.fade = new FadePart { enabled = fe, startDelay = fd, duration = ft };
        Assert.Equal(enabled, a.Enabled);
        Assert.Equal(startDelay, a.StartDelay, 5);
        Assert.Equal(total, a.TotalDuration, 5);
        var copy = a.Copy();
        // Writing to the copy's part must leave the source alone. With a shared part the source
        // would now read 42.
        copy.move.duration = 42;
        Assert.Equal(mt, a.move.duration);
    }

    /// <summary>
    /// The element measures 300 × 100 at scale 2, so it covers 600 × 200 canvas units. Placement
    /// and scale are set before the component is added, so they are in place when it records its
    /// start values.
    /// </summary>
    private static Animated Element(TestRuntime t, out Canvas canvas)
    {
        UiKit.Screen(1080, 1920);
        canvas = UiKit.Canvas(UiKit.Camera());
        var rt = UiKit.Rect(canvas.transform, "el", new Vector2(100, 200), new Vector2(300, 100));
        rt.localScale = new Vector3(2, 2, 1);
        return rt.gameObject.AddComponent<Animated>();
    }

    [Fact]
    public void Component_records_start_values_and_resets_each_property()
    {
        using var t = new TestRuntime();
        var el = Element(t, out _);
        Assert.Equal(new Vector3(100, 200, 0), el.StartPosition);
        Assert.Equal(new Vector3(2, 2, 1), el.StartScale);
        Assert.Equal(1f, el.StartAlpha);
        el.RectTransform.anchoredPosition = Vector2.Zero;
        el.RectTransform.localRotation = 30;
        el.RectTransform.localScale = Vector3.One;
        el.CanvasGroup.alpha = 0.2f;
        // Restores scale alone: the rotation of 30 has to survive until ResetToStartValues puts
        // everything back.
        el.ResetScale();
        Assert.Equal(new Vector3(2, 2, 1), el.RectTransform.localScale);
        Assert.Equal(30f, el.RectTransform.localRotation);
        el.ResetToStartValues();
        Assert.Equal(new Vector2(100, 200), el.RectTransform.anchoredPosition);
        Assert.Equal((0f, 1f), (el.RectTransform.localRotation, el.CanvasGroup.alpha));
    }

    [Fact]
    public void Slide_in_starts_just_outside_the_canvas_and_ends_at_the_start_position()
    {
        using var t = new TestRuntime();
        var el = Element(t, out var canvas);
        var a = UIAnimationCatalog.Get("SlideInFromLeft").Animation.Copy();
        UIAnimator.GetMoveFromTo(a.move, AnimationType.Show, el.RectTransform, el.StartPosition, out var from, out var to);
        // Element: 600 canvas units wide (scale 2) centred at x = 100; canvas left edge at -540.
        Assert.Equal(-840f, from.X, 2); // right edge (100 + 300) moved onto the canvas's left edge (-540)
        Assert.Equal(200f, from.Y, 3);
        Assert.Equal(el.StartPosition, to);
        // Playing places the element at its starting point at once, before any frame runs, so it
        // never shows at its resting place first.
        UIAnimator.PlayRecord(el, a, realTime: true);
        Assert.Equal(from.X, el.RectTransform.anchoredPosition.X, 2);
        t.Frames(60);
        Assert.Equal(new Vector2(100, 200), el.RectTransform.anchoredPosition);
    }

    [Fact]
    public void Stopping_one_kind_completes_it_and_leaves_other_kinds_running()
    {
        using var t = new TestRuntime();
        var el = Element(t, out _);
        var show = UIAnimationCatalog.Get("FadeIn").Animation.Copy();
        var loop = new UIAnimation(AnimationType.Loop) { rotate = new RotatePart { enabled = true, duration = 1, by = 90 } };
        UIAnimator.PlayRecord(el, loop, realTime: true);
        UIAnimator.PlayRecord(el, show, realTime: true);
        // Two frames are enough to have begun the fade but leave it far from done, so the alpha of
        // 1 after the stop can only come from completing it.
        t.Frames(2);
        Assert.True(el.CanvasGroup.alpha < 0.5f);
        // Returns how many animations were stopped. The loop is of another kind, so it is neither
        // counted nor completed.
        Assert.Equal(1, UIAnimator.StopAnimations(el.RectTransform, AnimationType.Show, complete: true));
        Assert.Equal(1f, el.CanvasGroup.alpha);
        Assert.True(UIAnimator.IsAnimating(el.RectTransform, AnimationType.Loop));
        float r = el.RectTransform.localRotation;
        t.Frames(5);
        // The rotation must have moved on since the stop, which shows the loop is really advancing
        // and not just reported as active.
        Assert.NotEqual(r, el.RectTransform.localRotation);
    }

    [Fact]
    public void Animations_played_in_real_time_run_while_the_game_is_paused()
    {
        using var t = new TestRuntime();
        var el = Element(t, out _);
        Time.timeScale = 0;
        UIAnimator.PlayRecord(el, UIAnimationCatalog.Get("PopIn").Animation.Copy(), realTime: true);
        // PopIn shrinks the element to zero as soon as it is played, even with the time scale at
        // 0.
        Assert.Equal(Vector3.Zero, el.RectTransform.localScale);
        t.Frames(40);
        // It grows back to the recorded start scale of 2, not to 1.
        Assert.Equal(new Vector3(2, 2, 1), el.RectTransform.localScale);
    }
}

public class TextLayoutTests
{
    /// <summary>
    /// The width decides where lines wrap; the height of 300 leaves room for the lines used here.
    /// </summary>
    private static Text Label(string text, float width, TextAnchor align = TextAnchor.UpperLeft)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("label", null).transform;
        rt.sizeDelta = new Vector2(width, 300);
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = 40;
        label.alignment = align;
        label.text = text;
        return label;
    }

    [Fact]
    public void Newline_breaks_and_long_lines_wrap_at_spaces()
    {
        using var t = new TestRuntime();
        var label = Label("Connect to internet\n to get more content", 2000);
        // Text after an explicit newline keeps its leading space, whereas spaces at an automatic
        // wrap are dropped, as the narrow case below shows.
        Assert.Equal(new[] { "Connect to internet", " to get more content" }, label.layout.Lines.Select(l => l.Text));

        label.text = "Not enough Coin!";
        Assert.Single(label.layout.Lines);
        // Resizing the rect alone must renew the layout; the text is not assigned again.
        label.rectTransform.sizeDelta = new Vector2(200, 300);
        var lines = label.layout.Lines.Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "Not", "enough", "Coin!" }, lines);
        Assert.All(label.layout.Lines, l => Assert.True(l.Width <= 200));
        Assert.Equal(3 * 40 * HeadlessTextMeasurer.LineHeightEm, label.layout.Height, 3);
    }

    [Fact]
    public void Alignment_places_lines_in_the_rect()
    {
        using var t = new TestRuntime();
        var label = Label("+30", 400, TextAnchor.MiddleCenter);
        var line = label.layout.Lines[0];
        float w = HeadlessTextMeasurer.Instance.MeasureWidth("+30", Text.DefaultFont, 40);
        Assert.Equal(w, line.Width, 3);
        // Positions are measured from the centre of the rect with y pointing up, so a centred line
        // starts half its width to the left and half a line height above.
        Assert.Equal(-w / 2, line.TopLeft.X, 3);
        Assert.Equal(label.layout.LineHeight / 2, line.TopLeft.Y, 3);
    }
}
