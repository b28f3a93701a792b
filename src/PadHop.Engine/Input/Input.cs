using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Polling view of the pointer for game code, fed by the same events the UI routes
/// (<see cref="UiSystem.Push(in PointerInput)"/>). The mouse and the first touch count as button 0.
/// "Down" and "up" are true during the frame whose input phase saw them. Positions are screen
/// pixels, origin bottom-left, y up.
/// </summary>
public static class Input
{
    private static InputState S => Runtime.Current.Ui.Input;

    /// <summary>Last known pointer position.</summary>
    public static Vector3 mousePosition => new(S.Position, 0);
    /// <summary>Wheel notches this frame.</summary>
    public static Vector2 mouseScrollDelta => S.Wheel;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.DownFrame == Runtime.Current.Clock.frameCount;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.UpFrame == Runtime.Current.Clock.frameCount;
    public static bool GetMouseButton(int button) => button == 0 && (S.Held || S.DownFrame == Runtime.Current.Clock.frameCount);
    /// <summary>Number of pointers currently down.</summary>
    public static int touchCount => S.PressedCount;
}

/// <summary>What <see cref="Input"/> reports, updated as events are routed.</summary>
internal sealed class InputState
{
    public Vector2 Position;
    public Vector2 Wheel;
    public int DownFrame = -1, UpFrame = -1;
    public bool Held;
    public int PressedCount;
    private int _wheelFrame = -1;

    public void Apply(in PointerInput e, int frame)
    {
        if (_wheelFrame != frame) { Wheel = Vector2.Zero; _wheelFrame = frame; }
        Position = e.Position;
        switch (e.Kind)
        {
            case PointerInputKind.Down:
                PressedCount++;
                if (PressedCount == 1) { Held = true; DownFrame = frame; }
                break;
            case PointerInputKind.Up:
            case PointerInputKind.Cancel:
                if (PressedCount > 0) PressedCount--;
                if (PressedCount == 0 && Held) { Held = false; UpFrame = frame; }
                break;
            case PointerInputKind.Wheel:
                Wheel += e.Wheel;
                break;
        }
    }

    public void BeginFrame(int frame)
    {
        if (_wheelFrame != frame) { Wheel = Vector2.Zero; _wheelFrame = frame; }
    }
}
