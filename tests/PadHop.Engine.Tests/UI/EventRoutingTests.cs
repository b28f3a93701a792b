/*
 * Checks how pointer, keyboard and callback events find their receivers. Tests of the UI open a
 * TestRuntime first, because UiKit builds its trees in the current runtime, then queue input on
 * the runtime's Ui and run frames to have it delivered. PointerProbe logs what an object heard,
 * and the assertions compare that log with the expected order. CallbackListTests needs no frames,
 * since Invoke calls its handlers directly. StillMouseHoverTests parks the pointer and then
 * changes the scene, so an event heard afterwards comes from the change and not from a move.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Engine.Tests.UI;

public class EventRoutingTests
{
    private sealed class Scene
    {
        public Canvas Canvas = null!;
        public Image Back = null!, Front = null!;
        public PointerProbe BackProbe = null!;
    }

    /// <summary>
    /// Both images are centred on the canvas. Back reaches 150 units from the centre and Front 50,
    /// so the centre hits Front first, while a point 120 units above it hits Back alone.
    /// </summary>
    private static Scene Build(bool frontIsTarget)
    {
        // The window equals the canvas's reference size, so one canvas unit is one screen pixel
        // and tests can add canvas distances to screen points.
        UiKit.Screen(1080, 1920);
        var s = new Scene { Canvas = UiKit.Canvas(UiKit.Camera()) };
        s.Back = UiKit.Image(s.Canvas.transform, "back", Vector2.Zero, new Vector2(300, 300));
        s.BackProbe = s.Back.gameObject.AddComponent<PointerProbe>();
        // A later sibling covering the centre of the first (drawn on top).
        s.Front = UiKit.Image(s.Canvas.transform, "front", Vector2.Zero, new Vector2(100, 100), frontIsTarget);
        return s;
    }

    [Fact]
    public void A_raycast_target_on_top_blocks_what_lies_beneath_even_without_a_handler()
    {
        using var t = new TestRuntime();
        var s = Build(frontIsTarget: true);
        UiKit.Click(t, s.Front.rectTransform);
        Assert.Empty(s.BackProbe.Events);

        // Beside the blocker the image underneath gets the whole click.
        UiKit.Click(t, UiKit.ScreenOf(s.Back.rectTransform) + new Vector2(0, 120));
        // Click pushes just a down and an up, yet "enter" comes first: the press position alone is
        // enough to set the hover.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, s.BackProbe.Events);
    }

    [Fact]
    public void A_graphic_that_is_not_a_raycast_target_lets_the_pointer_through()
    {
        using var t = new TestRuntime();
        var s = Build(frontIsTarget: false);
        UiKit.Click(t, s.Front.rectTransform);
        Assert.Contains("click", s.BackProbe.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_handler_and_click_needs_the_same_object()
    {
        using var t = new TestRuntime();
        UiKit.Screen(1080, 1920);
        var canvas = UiKit.Canvas(UiKit.Camera());
        var a = UiKit.Image(canvas.transform, "a", new Vector2(-200, 0), new Vector2(150, 150));
        var probeA = a.gameObject.AddComponent<PointerProbe>();
        // The label is a raycast target by default, so it takes the hit itself; the events then
        // climb to a, its parent, which has the handler.
        var label = UiKit.Image(a.transform, "label", Vector2.Zero, new Vector2(50, 50)); // child without a handler
        var b = UiKit.Image(canvas.transform, "b", new Vector2(200, 0), new Vector2(150, 150));
        var probeB = b.gameObject.AddComponent<PointerProbe>();

        UiKit.Click(t, label.rectTransform);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probeA.Events);

        // Down on a, release over b: a gets its up, nobody clicks.
        probeA.Events.Clear();
        t.Rt.Ui.PushPointerDown(UiKit.ScreenOf(a.rectTransform));
        t.Rt.Ui.PushPointerUp(UiKit.ScreenOf(b.rectTransform));
        t.Frames(1);
        // The up goes to the object that took the down, not to the one now under the pointer.
        // Hover is tracked apart from the press, hence the "exit" here and the "enter" on b.
        Assert.Equal(new[] { "down", "up", "exit" }, probeA.Events);
        Assert.Equal(new[] { "enter" }, probeB.Events);
    }

    [Fact]
    public void Disabled_handlers_get_nothing_and_a_non_interactable_button_still_blocks()
    {
        using var t = new TestRuntime();
        var s = Build(frontIsTarget: true);
        var button = s.Front.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        UiKit.Click(t, s.Front.rectTransform);
        Assert.Equal(1, clicks);

        button.interactable = false;
        UiKit.Click(t, s.Front.rectTransform);
        // The count stays at 1 and Back stays silent: the button refuses the click, but its image
        // is still a raycast target and stops it.
        Assert.Equal(1, clicks);
        Assert.Empty(s.BackProbe.Events);

        // A canvas group that is not interactable refuses the click too; one that does not block lets it through.
        button.interactable = true;
        var group = s.Front.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        UiKit.Click(t, s.Front.rectTransform);
        Assert.Equal(1, clicks);
        // With interactable false the group swallowed the click; with blocksRaycasts false Front
        // drops out of the hit test, and the same click lands on Back.
        group.blocksRaycasts = false;
        UiKit.Click(t, s.Front.rectTransform);
        Assert.Equal(1, clicks);
        Assert.Contains("click", s.BackProbe.Events);
    }

    [Fact]
    public void Button_colour_transition_tints_by_state_and_can_be_switched_off()
    {
        using var t = new TestRuntime();
        var s = Build(frontIsTarget: true);
        var button = s.Front.gameObject.AddComponent<Button>();
        var p = UiKit.ScreenOf(s.Front.rectTransform);
        t.Rt.Ui.PushPointerDown(p);
        // The pointer stays down for 20 frames so the colour change can finish. The check below is
        // for equality, so a tint still on its way would fail.
        t.Frames(20);
        Assert.Equal(button.colors.pressedColor, s.Front.tint);
        t.Rt.Ui.PushPointerUp(p);
        // Set before the frame that handles the release, so the button settles on its disabled
        // colour rather than on one for a released button.
        button.interactable = false;
        t.Frames(20);
        Assert.Equal(button.colors.disabledColor, s.Front.tint);
        button.transition = Button.Transition.None;
        // No frame runs after the transition is switched off, so the assignment itself has to
        // reset the tint to white.
        Assert.Equal(Color.white, s.Front.tint);
    }

    [Fact]
    public void Keyboard_tap_goes_to_the_newest_live_target_and_back_is_raised()
    {
        using var t = new TestRuntime();
        var ui = t.Rt.Ui;
        var log = new List<string>();
        var first = new TapTarget("first", log, accept: true);
        var second = new TapTarget("second", log, accept: false);
        ui.RegisterTapTarget(first);
        ui.RegisterTapTarget(second);
        int backs = 0;
        ui.BackRequested += () => backs++;
        ui.SubmitTap();
        ui.RequestBack();
        Assert.Empty(log); // nothing happens before the input phase
        t.Frames(1);
        // The later registration is asked first. It returns false, so the tap goes on to the
        // earlier one, which accepts it.
        Assert.Equal(new[] { "second", "first" }, log);
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// Logs its name before answering, so a target that refuses the tap shows up in the log as
    /// well.
    /// </summary>
    private sealed class TapTarget(string name, List<string> log, bool accept) : IKeyboardTapTarget
    {
        public bool OnKeyboardTap() { log.Add(name); return accept; }
    }
}

public class CallbackListTests
{
    [Fact]
    public void Handlers_added_or_removed_while_invoking_take_effect_from_the_next_invoke()
    {
        using var t = new TestRuntime();
        var list = new CallbackList();
        var log = new List<string>();
        void Late() => log.Add("late");
        void B() => log.Add("b");
        // First Invoke: "a" runs, adds Late and removes B, but the round under way still calls B
        // and not Late, giving a, b. Second Invoke: B is gone and one Late is present, giving a,
        // late; the Late added during that round would be heard from the third on. Removing B when
        // it is already absent must do no harm.
        list.AddListener(() => { log.Add("a"); list.AddListener(Late); list.RemoveListener(B); });
        list.AddListener(B);
        list.Invoke();
        Assert.Equal(new[] { "a", "b" }, log);
        log.Clear();
        list.Invoke();
        Assert.Equal(new[] { "a", "late" }, log);
    }

    [Fact]
    public void Clearing_keeps_scene_bindings_and_a_throwing_handler_does_not_stop_the_others()
    {
        using var t = new TestRuntime();
        // Must be open before Invoke: the exception does not reach the test, and its text in the
        // log is the sign that it was reported.
        using var logs = Log.Capture();
        var list = new CallbackList();
        int bound = 0, added = 0;
        list.Bind(() => bound++);
        list.AddListener(() => throw new InvalidOperationException("boom"));
        list.AddListener(() => added++);
        list.Invoke();
        // The throwing handler sits between the other two, so added reaching 1 shows that the
        // round went on past it.
        Assert.Equal((1, 1), (bound, added));
        Assert.True(logs.Contains("boom"));
        list.RemoveAllListeners();
        list.Invoke();
        // A handler made with Bind survives RemoveAllListeners and counts to 2; one made with
        // AddListener is gone and stays at 1.
        Assert.Equal((2, 1), (bound, added));
    }
}

/// <summary>A still mouse: the hover follows the UI as it changes underneath, on the next frame, and
/// nothing more is sent while nothing changes.</summary>
public class StillMouseHoverTests
{
    /// <summary>
    /// The objects a case may alter, handed to its Hide and Reveal actions so that the cases can be
    /// written before the scene exists.
    /// </summary>
    private sealed record Kit(Camera Cam, Canvas Canvas, CanvasGroup Group, Image Target, Image Cover);

    /// <summary>Each case: how the target is kept from the mouse, the one change that brings it back (or
    /// covers it), and what the target hears.</summary>
    private static (Action<Kit> Hide, Action<Kit> Reveal, string Heard) Case(string change) => change switch
    {
        "moved in" => (k => k.Target.rectTransform.anchoredPosition = new Vector2(0, 500), k => k.Target.rectTransform.anchoredPosition = Vector2.Zero, "enter"),
        "activated" => (k => k.Target.gameObject.SetActive(false), k => k.Target.gameObject.SetActive(true), "enter"),
        "graphic enabled" => (k => k.Target.enabled = false, k => k.Target.enabled = true, "enter"),
        "raycast flag set" => (k => k.Target.raycastTarget = false, k => k.Target.raycastTarget = true, "enter"),
        "group unblocked" => (k => k.Group.blocksRaycasts = false, k => k.Group.blocksRaycasts = true, "enter"),
        "brought to front" => (k => k.Cover.gameObject.SetActive(true), k => k.Target.transform.SetAsLastSibling(), "enter"),
        "covered by a new canvas" => (_ => { }, k =>
        {
            var top = UiKit.Canvas(k.Cam);
            top.sortingOrder = 5;
            // Spans the whole reference area, so it lies over the parked pointer, and as a default
            // raycast target it takes the hover away.
            UiKit.Image(top.transform, "sheet", Vector2.Zero, new Vector2(1080, 1920));
        }, "exit"),
        _ => throw new ArgumentOutOfRangeException(nameof(change)),
    };

    /// <summary>
    /// Runs one case in three steps: hide the target, park the pointer over its place, then make
    /// the single change. The target must hear one event within a frame of that change and nothing
    /// in the five frames after it.
    /// </summary>
    [Theory]
    [InlineData("moved in")]
    [InlineData("activated")]
    [InlineData("graphic enabled")]
    [InlineData("raycast flag set")]
    [InlineData("group unblocked")]
    [InlineData("brought to front")]
    [InlineData("covered by a new canvas")]
    public void The_hover_follows_a_change_under_a_still_mouse(string change)
    {
        using var t = new TestRuntime();
        UiKit.Screen(1080, 1920);
        var cam = UiKit.Camera();
        var canvas = UiKit.Canvas(cam);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        var target = UiKit.Image(canvas.transform, "target", Vector2.Zero, new Vector2(200, 200));
        var probe = target.gameObject.AddComponent<PointerProbe>();
        // Being the later sibling, the cover lies above the target once active. It starts
        // inactive; the "brought to front" case switches it on.
        var cover = UiKit.Image(canvas.transform, "cover", Vector2.Zero, new Vector2(200, 200));
        cover.gameObject.SetActive(false);
        var kit = new Kit(cam, canvas, group, target, cover);
        var (hide, reveal, heard) = Case(change);

        // Measured before hiding, because the "moved in" case shifts the target by 500 units and
        // the pointer has to wait where it will return.
        var spot = UiKit.ScreenOf(target.rectTransform);
        hide(kit);
        t.Frames(1);
        t.Rt.Ui.PushPointerMove(spot);
        t.Frames(3);
        // In the "covered by a new canvas" case nothing was hidden, so the target has already
        // heard "enter" by now; clearing leaves just what the change causes.
        probe.Events.Clear();

        reveal(kit);
        t.Frames(1);
        Assert.Equal(new[] { heard }, probe.Events);
        t.Frames(5);
        Assert.Equal(new[] { heard }, probe.Events);
    }

    [Fact]
    public void A_world_canvas_is_looked_at_again_when_only_the_camera_moves()
    {
        using var t = new TestRuntime();
        UiKit.Screen(1080, 1920);
        var cam = UiKit.Camera();
        // Built by hand because UiKit.Canvas makes screen canvases; here sizes are in world units,
        // and the target is one unit wide.
        var go = GameObject.Create<RectTransform>("World UI", null);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(2, 2);
        rt.position = new Vector3(0, 0, 0);
        var target = UiKit.Image(go.transform, "target", Vector2.Zero, new Vector2(1, 1));
        var probe = target.gameObject.AddComponent<PointerProbe>();
        // Taken while the camera is centred on the target. After the shift of 5 units the same
        // pixel looks at x = 5, well outside the target's half unit either side of 0.
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        var spot = new Vector2(s.X, s.Y);
        cam.transform.position += new Vector3(5, 0, 0);
        t.Frames(1);
        t.Rt.Ui.PushPointerMove(spot);
        t.Frames(3);
        Assert.Empty(probe.Events);

        cam.transform.position -= new Vector3(5, 0, 0);
        t.Frames(1);
        // Neither the pointer nor the canvas has moved since the empty check, so the camera's
        // return alone has to trigger the new hit test.
        Assert.Equal(new[] { "enter" }, probe.Events);
    }
}
