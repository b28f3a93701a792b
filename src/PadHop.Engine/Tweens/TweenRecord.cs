using System.Numerics;

namespace PadHop.Engine;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value again.</summary>
    Restart,
    /// <summary>Odd cycles (the second, the fourth …) play time-reversed, back to the start value.</summary>
    Yoyo,
    /// <summary>Every cycle adds the change once more: start + k·change … start + (k+1)·change.</summary>
    Incremental,
}

/// <summary>How a rotation tween turns from its start angle to its end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way: the end angle is wrapped and the turn is at most 180°.</summary>
    Fast,
    /// <summary>The full way from start to end, so 0 → 720 turns twice.</summary>
    FastBeyond360,
    /// <summary>The given angle is added to the start angle (always relative), turning the full way.</summary>
    LocalAxisAdd,
}

/// <summary>What a tween record writes.</summary>
internal enum TweenKind
{
    Float, Int, Vector2, Vector3, Color, Alpha, Typing,
    Position, LocalPosition, PositionX, PositionY, Rotation, LocalRotation, Scale,
    Sequence,
}

internal enum RecordState : byte { Free, Alive, Dead }

/// <summary>A callback placed on a sequence's timeline.</summary>
internal readonly record struct TimedCallback(float Time, Action Callback);

/// <summary>
/// One pooled tween (or sequence). Values of every kind are kept as a <see cref="Vector4"/>
/// (x for floats, xy for 2D vectors, xyz for 3D vectors, rgba for colours). A record is reused
/// once it has been killed and dropped from the runner's active list; its generation then moves on,
/// so handles to its previous use turn inert.
/// </summary>
internal sealed class TweenRecord
{
    public readonly int Slot;
    public int Generation = 1;
    public RecordState State;
    public bool InActiveList;

    public TweenKind Kind;
    public bool IsPunch;
    public RotateMode RotateMode;

    // Timing. Elapsed counts seconds played after the delay, over every cycle.
    public float Duration;
    public float Delay;
    public float DelayLeft;
    public int Loops;
    public LoopType LoopType;
    public Ease Ease;
    public bool Relative, RealTime, Paused, Started;
    /// <summary>Advanced at least once (so it can no longer join a sequence).</summary>
    public bool Ticked;
    public double Elapsed;

    // Values: Input is what the caller gave (an end value, a relative offset or a punch vector).
    public Vector4 Input, StartValue, EndValue, Change;
    public int Segments;
    public float Elasticity;
    public string? FullText, FromText;
    public int LastShown;

    // What is written and who owns it.
    public object? Target;
    public Transform? Tf;
    public object? Getter, Setter;
    public Action? OnComplete, OnUpdate, OnStart;

    // Sequences: children in insertion order, callbacks sorted by time.
    public TweenRecord? Parent;
    public float InsertAt;
    public bool ReachedEnd;
    public readonly List<TweenRecord> Children = new();
    public readonly List<TimedCallback> Callbacks = new();
    public float SeqDuration;
    public float Playhead;
    public int Cycle;
    public bool FreshCycle;

    public TweenRecord(int slot) { Slot = slot; }

    public bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Length of one cycle: the timeline of a sequence, the duration of a tween.</summary>
    public float CycleDuration => IsSequence ? SeqDuration : Duration;

    /// <summary>Time a tween spans inside a sequence: its delay plus every cycle (an endless one counts once).</summary>
    public float SpanInSequence => Delay + CycleDuration * (Loops < 0 ? 1 : Loops);

    /// <summary>Clears everything for the next use; the generation is left to the runner.</summary>
    public void Reset()
    {
        State = RecordState.Free;
        InActiveList = false;
        Kind = TweenKind.Float;
        IsPunch = false;
        RotateMode = RotateMode.Fast;
        Duration = Delay = DelayLeft = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Relative = RealTime = Paused = Started = Ticked = false;
        Elapsed = 0;
        Input = StartValue = EndValue = Change = default;
        Segments = 0;
        Elasticity = 0f;
        FullText = FromText = null;
        LastShown = -1;
        Target = null;
        Tf = null;
        Getter = Setter = null;
        OnComplete = OnUpdate = OnStart = null;
        Parent = null;
        InsertAt = 0f;
        ReachedEnd = false;
        Children.Clear();
        Callbacks.Clear();
        SeqDuration = 0f;
        Playhead = 0f;
        Cycle = 0;
        FreshCycle = false;
    }
}
