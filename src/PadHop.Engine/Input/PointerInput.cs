using System.Numerics;

namespace PadHop.Engine;

/// <summary>The kinds of pointer input the host reports.</summary>
public enum PointerInputKind { Down, Up, Move, Wheel, Cancel }

/// <summary>
/// One pointer event from the host, queued with <see cref="UiSystem.Push(in PointerInput)"/> and
/// routed at the input phase of the next frame. <see cref="Position"/> is in game-view screen pixels
/// with the origin at the bottom-left and y up (convert window points with
/// <see cref="GameView.WindowToScreen"/>). <see cref="PointerId"/> is -1 for the mouse, 0 and up for
/// touches. <see cref="Wheel"/> is in notches (y positive = wheel turned away from the user).
/// </summary>
public readonly record struct PointerInput(PointerInputKind Kind, int PointerId, Vector2 Position, Vector2 Wheel = default);

/// <summary>A control the keyboard can tap (the level's start / jump control). See
/// <see cref="UiSystem.RegisterTapTarget"/>.</summary>
public interface IKeyboardTapTarget
{
    /// <summary>Handles a keyboard tap; false when the control cannot take it now (then the next
    /// registered target is asked).</summary>
    bool OnKeyboardTap();
}
