/*
 * Checks how PointerRouter turns raw mouse, touch and key input into events for the game's UI.
 * Setup builds a canvas with one full-screen Recorder, which writes down what reaches it as text.
 * A test calls Route with a RawInput, which converts window points through the GameView and queues
 * the result; the events are delivered when the runtime steps. The expected strings hold the
 * pointer id, -1 for the left mouse button or the touch's own id, and the position in game view
 * pixels from the bottom left.
 */
using System.Numerics;
using PadHop.Desktop.Input;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class PointerRouterTests
{
    /// <summary>A full-screen target that records what reaches it.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IKeyboardTapTarget
    {
        /// <summary>
        /// The tests compare the whole list in order, so a surplus or misplaced event fails them
        /// too.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// Pointer events have a position to find their target by. A key tap has none, so the
        /// target must register itself.
        /// </summary>
        protected override void OnEnable() => Runtime.Current.Ui.RegisterTapTarget(this);
        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.pointerId} {e.position.X:0},{e.position.Y:0}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.pointerId} {e.position.X:0},{e.position.Y:0}");
        public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.pointerId}");
        public bool OnKeyboardTap() { Events.Add("tap"); return true; }
    }

    /// <summary>
    /// The caller owns the runtime it gets back and must dispose it.
    /// </summary>
    private static (TestRuntime, Recorder) Setup(int windowW, int windowH)
    {
        var t = new TestRuntime();
        // This has to come before the scene, which takes its 540:960 aspect from the window of
        // that moment and keeps it when the window changes below.
        t.Rt.View.SetWindow(540, 960);
        Recorder rec = null!;
        t.Scene(_ =>
        {
            var canvas = GameObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            var full = GameObject.Create<RectTransform>("Full", canvas.transform);
            ((RectTransform)full.transform).Stretch();
            full.AddComponent<Image>();
            rec = full.AddComponent<Recorder>();
        });
        t.Rt.View.SetWindow(windowW, windowH); // the window is resized after the scene started: letterboxed
        t.Rt.Step(1f / 60f);
        return (t, rec);
    }

    [Fact]
    public void A_click_reaches_the_game_in_game_view_pixels_through_the_letterbox()
    {
        var (t, rec) = Setup(1280, 960); // the 540x960 view sits at x = 370
        using (t)
        {
            var router = new PointerRouter();
            // Window point (470, 760) is 100 pixels right of the view's left edge and 960 - 760 =
            // 200 above its bottom.
            router.Route(new RawInput { Mouse = new Vector2(370 + 100, 960 - 200), LeftPressed = true }, t.Rt.View, t.Rt.Ui);
            t.Rt.Step(1f / 60f);
            // The press shows up in GetMouseButtonDown only after the step, so each of the two
            // routes here gets its own frame.
            Assert.True(PadHop.Engine.Input.GetMouseButtonDown(0));
            router.Route(new RawInput { Mouse = new Vector2(370 + 100, 960 - 200), LeftReleased = true }, t.Rt.View, t.Rt.Ui);
            t.Rt.Step(1f / 60f);
            Assert.Equal(["down -1 100,200", "up -1 100,200", "click -1"], rec.Events);
            Assert.Equal(new Vector3(100, 200, 0), PadHop.Engine.Input.mousePosition);
        }
    }

    [Fact]
    public void A_press_on_the_bars_is_ignored_but_a_release_there_still_ends_a_press()
    {
        var (t, rec) = Setup(1280, 960);
        using (t)
        {
            var router = new PointerRouter();
            // x = 100 is left of the view's edge at 370, so the press is dropped, and its release
            // has nothing to end.
            router.Route(new RawInput { Mouse = new Vector2(100, 500), LeftPressed = true }, t.Rt.View, t.Rt.Ui);
            router.Route(new RawInput { Mouse = new Vector2(100, 500), LeftReleased = true }, t.Rt.View, t.Rt.Ui);
            t.Rt.Step(1f / 60f);
            Assert.Empty(rec.Events);

            router.Route(new RawInput { Mouse = new Vector2(640, 480), LeftPressed = true }, t.Rt.View, t.Rt.Ui);
            router.Route(new RawInput { Mouse = new Vector2(1200, 480), LeftReleased = true }, t.Rt.View, t.Rt.Ui); // dragged off onto the bar
            t.Rt.Step(1f / 60f);
            // The release position is not clamped to the view: 1200 - 370 = 830, although the view
            // is only 540 wide.
            Assert.Equal(["down -1 270,480", "up -1 830,480"], rec.Events); // no click: released outside
            Assert.Equal(0, PadHop.Engine.Input.touchCount);
        }
    }

    [Fact]
    public void Touches_are_tracked_by_id()
    {
        // Window and view have the same size here, so only y changes: 960 - 860 = 100.
        var (t, rec) = Setup(540, 960);
        using (t)
        {
            var router = new PointerRouter();
            (int, Vector2)[] one = [(0, new Vector2(100, 860))];
            (int, Vector2)[] two = [(0, new Vector2(100, 860)), (1, new Vector2(300, 460))];
            (int, Vector2)[] second = [(1, new Vector2(300, 460))];
            // A NaN position puts the mouse nowhere, leaving the touches to act alone. They carry
            // no pressed or released flags: an id that was not in the previous call's list counts
            // as a press.
            router.Route(new RawInput { Mouse = new Vector2(float.NaN), Touches = one }, t.Rt.View, t.Rt.Ui);
            router.Route(new RawInput { Mouse = new Vector2(float.NaN), Touches = two }, t.Rt.View, t.Rt.Ui);
            t.Rt.Step(1f / 60f);
            Assert.Equal(2, PadHop.Engine.Input.touchCount);
            // Id 0 is missing from this list, which ends that touch. Its up event has to use the
            // position last seen, as the input no longer holds one. The empty list that follows
            // ends id 1 in the same way.
            router.Route(new RawInput { Mouse = new Vector2(float.NaN), Touches = second }, t.Rt.View, t.Rt.Ui);
            router.Route(new RawInput { Mouse = new Vector2(float.NaN), Touches = default }, t.Rt.View, t.Rt.Ui);
            t.Rt.Step(1f / 60f);
            Assert.Equal(["down 0 100,100", "down 1 300,500", "up 0 100,100", "click 0", "up 1 300,500", "click 1"], rec.Events);
        }
    }

    [Fact]
    public void Space_and_enter_tap_and_escape_goes_back()
    {
        var (t, rec) = Setup(540, 960);
        using (t)
        {
            int backs = 0;
            t.Rt.Ui.BackRequested += () => backs++;
            var router = new PointerRouter();
            // The tap goes to the registered Recorder, while the back key raises BackRequested and
            // adds nothing to its list.
            router.Route(new RawInput { Mouse = new Vector2(float.NaN), TapKey = true }, t.Rt.View, t.Rt.Ui);
            router.Route(new RawInput { Mouse = new Vector2(float.NaN), BackKey = true }, t.Rt.View, t.Rt.Ui);
            Assert.Empty(rec.Events); // nothing happens before the frame's input phase
            t.Rt.Step(1f / 60f);
            Assert.Equal(["tap"], rec.Events);
            Assert.Equal(1, backs);
        }
    }
}
