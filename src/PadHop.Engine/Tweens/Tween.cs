using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// A handle to a running tween: one value moved from its start to an end over a duration with an
/// ease, started by the static entry points here (<see cref="To(Func{float}, Action{float}, float, float)"/>,
/// <see cref="Typing(Action{string}, string, float)"/>, <see cref="Sequence()"/> …) or the transform
/// extensions (<c>transform.TweenScale(…)</c>). Tweens belong to the current runtime's <see cref="TweenRunner"/>.
/// <para>
/// Settings are fluent and may be chained right after creation: <c>t.TweenPosition(p, 1).SetEase(Ease.Linear).OnComplete(done)</c>.
/// Defaults: ease <see cref="Ease.OutQuad"/>, one cycle, loop type <see cref="LoopType.Restart"/>, game time.
/// The start value is read when the delay is over (the first advance without a delay); a relative
/// end is resolved against it then. Delay and relative settings made after that have no effect.
/// </para>
/// <para>
/// A handle is a small value carrying a generation: once the tween has completed or been killed the
/// handle is inert (<see cref="IsActive"/> false, every method a no-op), even when its pooled record
/// is reused. <c>default(Tween)</c> is an inert handle.
/// </para>
/// <para>
/// Tweens on the same property stack (a new one does not replace the old one; kill it first). A tween
/// whose transform or target is a destroyed engine object stops silently, so transform tweens die with
/// their scene; a getter/setter tween without such a target runs on across scene loads until it ends or
/// is killed — give it its component with <see cref="SetTarget"/>.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRunner? _runner;
    internal readonly int Slot;
    internal readonly int Generation;

    internal Tween(TweenRunner runner, int slot, int generation)
    {
        _runner = runner;
        Slot = slot;
        Generation = generation;
    }

    internal TweenRecord? Rec => _runner?.Resolve(Slot, Generation);
    internal TweenRunner? Runner => _runner;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Rec != null;
    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Rec is { Paused: false } r && (r.Parent == null || !r.Parent.Paused);
    /// <summary>Seconds of one cycle (a sequence: its timeline); 0 for an inert handle.</summary>
    public float Duration => Rec is { } r ? (r.IsSequence && !r.Started ? SequenceDuration(r) : r.CycleDuration) : 0f;
    /// <summary>Seconds played after the delay, over every cycle so far.</summary>
    public float Elapsed => Rec is { } r ? (float)r.Elapsed : 0f;
    /// <summary>What <see cref="Kill(object, bool)"/> matches: the transform of a transform tween, else what <see cref="SetTarget"/> gave.</summary>
    public object? Target => Rec?.Target;

    private static float SequenceDuration(TweenRecord r)
    {
        float d = 0f;
        foreach (var c in r.Children) d = MathF.Max(d, c.InsertAt + c.SpanInSequence);
        foreach (var cb in r.Callbacks) d = MathF.Max(d, cb.Time);
        return d;
    }

    /// <summary>Settings of a tween inside a sequence freeze once the sequence plays.</summary>
    private TweenRecord? Editable => Rec is { } r && (r.Parent == null || !r.Parent.Started) ? r : null;

    // ------------------------------------------------------------------ settings

    public Tween SetEase(Ease ease)
    {
        if (Editable is { IsSequence: false } r) r.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the start value is read and the tween begins (runs once, not per loop).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Editable is { Started: false } r) r.Delay = r.DelayLeft = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Total number of cycles (−1 endless; 0 counts as 1) and how each new cycle begins.
    /// Inside a sequence an endless tween plays one cycle.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable is { } r)
        {
            r.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            r.LoopType = type;
        }
        return this;
    }

    /// <summary>The end value is an offset from the start value (read when the tween begins).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Editable is { Started: false } r) r.Relative = relative;
        return this;
    }

    /// <summary>True: advance with unscaled (real) time, so the tween runs at time scale 0. Ignored inside a sequence.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Editable is { } r) r.RealTime = realTime;
        return this;
    }

    /// <summary>What the tween belongs to, for <see cref="Kill(object, bool)"/>. When it is an engine
    /// object, the tween stops silently once that object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Rec is { } r) r.Target = target;
        return this;
    }

    /// <summary>Called once when the tween ends by itself or is killed with completion (replaces an earlier one).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Rec is { } r) r.OnComplete = callback;
        return this;
    }

    /// <summary>Called after every write of a new value (replaces an earlier one).</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Rec is { } r) r.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the delay is over and the start value has been read (replaces an earlier one).</summary>
    public Tween OnStart(Action? callback)
    {
        if (Rec is { } r) r.OnStart = callback;
        return this;
    }

    /// <summary>Stops advancing until <see cref="Play"/> (a tween inside a sequence follows its sequence).</summary>
    public Tween Pause()
    {
        if (Rec is { Parent: null } r) r.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Rec is { Parent: null } r) r.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it stands, or with <paramref name="complete"/> jumps it to its end
    /// and fires OnComplete (an endless tween is killed without completing). A tween inside a sequence
    /// is controlled by its sequence and is not killed on its own.</summary>
    public void Kill(bool complete = false)
    {
        if (Rec is { } r) _runner!.Kill(r, complete);
    }

    // ------------------------------------------------------------------ starting tweens

    private static TweenRunner Runner0 => Runtime.Current.Tweens;

    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Runner0.CreateValue(TweenKind.Float, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>Tweens an integer: the value runs in floats and is written rounded (halves to even).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Runner0.CreateValue(TweenKind.Int, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Runner0.CreateValue(TweenKind.Vector2, getter, setter, new Vector4(end, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Runner0.CreateValue(TweenKind.Vector3, getter, setter, new Vector4(end, 0f), duration);

    /// <summary>Tweens all four channels of a colour.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Runner0.CreateValue(TweenKind.Color, getter, setter, new Vector4(end.r, end.g, end.b, end.a), duration);

    /// <summary>Tweens only the alpha of a colour: each write reads the colour back and replaces its alpha,
    /// so another tween may move the other channels meanwhile.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Runner0.CreateValue(TweenKind.Alpha, getter, setter, new Vector4(endAlpha, 0f, 0f, 0f), duration);

    /// <summary>Types <paramref name="full"/> in: round(length · eased time) characters are shown.</summary>
    public static Tween Typing(Action<string> setter, string full, float duration) =>
        Runner0.CreateTyping(null, setter, full, duration);

    /// <summary>Types <paramref name="full"/> over the text <paramref name="getter"/> reads when the tween begins:
    /// the first round(length · eased time) characters are the new text's, the rest are what is left of the old one.</summary>
    public static Tween Typing(Func<string> getter, Action<string> setter, string full, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return Runner0.CreateTyping(getter, setter, full, duration);
    }

    /// <summary>Shakes a value around its start: offsets through <paramref name="punch"/>, then back and forth
    /// with shrinking amplitude (<paramref name="elasticity"/> 0..1 scales the swings back), ending exactly
    /// at the start value. <paramref name="vibrato"/> sets the swings per second. The ease shapes each swing.</summary>
    public static Tween Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.MakePunch(Runner0.CreateValue(TweenKind.Float, getter, setter, default, duration), new Vector4(punch, 0f, 0f, 0f), vibrato, elasticity);

    /// <inheritdoc cref="Punch(Func{float}, Action{float}, float, float, int, float)"/>
    public static Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.MakePunch(Runner0.CreateValue(TweenKind.Vector2, getter, setter, default, duration), new Vector4(punch, 0f, 0f), vibrato, elasticity);

    /// <inheritdoc cref="Punch(Func{float}, Action{float}, float, float, int, float)"/>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.MakePunch(Runner0.CreateValue(TweenKind.Vector3, getter, setter, default, duration), new Vector4(punch, 0f), vibrato, elasticity);

    /// <summary>A new empty sequence (a timeline to insert tweens and callbacks into).</summary>
    public static Sequence Sequence() => Runner0.CreateSequence();

    /// <summary>Kills every tween and sequence whose target is <paramref name="target"/> (for transform tweens,
    /// the transform); with <paramref name="complete"/> finite ones jump to their end and fire OnComplete.
    /// Returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false) => Runner0.Kill(target, complete);

    /// <summary>Kills every tween and sequence of the current runtime.</summary>
    public static int KillAll(bool complete = false) => Runner0.KillAll(complete);

    /// <summary>True when a tween or sequence of <paramref name="target"/> is alive.</summary>
    public static bool IsTweening(object target) => Runner0.IsTweening(target);

    public bool Equals(Tween other) => _runner == other._runner && Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_runner, Slot, Generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
