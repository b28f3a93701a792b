using System.Numerics;
using PadHop.Engine;

namespace PadHop.Desktop.Input;

/// <summary>What the window reported about the pointer and keys since the last frame.</summary>
public struct RawInput
{
    /// <summary>Mouse position in window units.</summary>
    public Vector2 Mouse;
    public bool LeftPressed, LeftReleased;
    /// <summary>Wheel notches (y positive = away from the user).</summary>
    public Vector2 Wheel;
    /// <summary>Touch points in window units, by id; empty where the platform has no touch of its own.</summary>
    public ReadOnlyMemory<(int Id, Vector2 Position)> Touches;
    /// <summary>Space or Enter (without Alt): a tap on the level's start / jump control.</summary>
    public bool TapKey;
    /// <summary>Escape or the platform's back button.</summary>
    public bool BackKey;
}

/// <summary>
/// Turns what the window reports into the UI's input: mouse and touch into pointer events in
/// game-view pixels through the letterbox (a press on the bars is ignored; a release is always
/// delivered to the pointer that pressed), Space / Enter into a keyboard tap and Escape into
/// "back". Touches are tracked by id: a new id is a down, a moved one a move, a vanished one an up.
/// </summary>
public sealed class PointerRouter
{
    private Vector2 _lastMouse = new(float.NaN);
    private bool _mouseDown;
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _gone = new();

    public void Route(in RawInput input, GameView view, UiSystem ui)
    {
        RouteMouse(input, view, ui);
        RouteTouches(input.Touches.Span, view, ui);
        if (input.TapKey) ui.SubmitTap();
        if (input.BackKey) ui.RequestBack();
    }

    private void RouteMouse(in RawInput input, GameView view, UiSystem ui)
    {
        bool inside = view.TryWindowToScreen(input.Mouse, out var p);
        if (input.Mouse != _lastMouse && !float.IsNaN(input.Mouse.X))
        {
            if (inside || _mouseDown) ui.PushPointerMove(p);
            _lastMouse = input.Mouse;
        }
        if (input.Wheel != Vector2.Zero && inside) ui.PushWheel(p, input.Wheel);
        if (input.LeftPressed && inside && !_mouseDown) { ui.PushPointerDown(p); _mouseDown = true; }
        if (input.LeftReleased && _mouseDown) { ui.PushPointerUp(p); _mouseDown = false; }
    }

    private void RouteTouches(ReadOnlySpan<(int Id, Vector2 Position)> touches, GameView view, UiSystem ui)
    {
        _gone.Clear();
        foreach (var id in _touches.Keys)
        {
            bool still = false;
            foreach (var t in touches) if (t.Id == id) { still = true; break; }
            if (!still) _gone.Add(id);
        }
        foreach (var id in _gone)
        {
            ui.PushPointerUp(view.WindowToScreen(_touches[id]), id);
            _touches.Remove(id);
        }
        foreach (var (id, pos) in touches)
        {
            if (_touches.TryGetValue(id, out var was))
            {
                if (was != pos) { ui.PushPointerMove(view.WindowToScreen(pos), id); _touches[id] = pos; }
            }
            else if (view.TryWindowToScreen(pos, out var p))
            {
                ui.PushPointerDown(p, id);
                _touches[id] = pos;
            }
        }
    }
}
