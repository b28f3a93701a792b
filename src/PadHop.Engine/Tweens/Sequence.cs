namespace PadHop.Engine;

/// <summary>
/// A handle to a tween sequence: a timeline that tweens and callbacks are placed on at absolute times,
/// built right after <see cref="Tween.Sequence()"/> and before it first plays (changing a sequence that
/// has started throws). Its duration is the latest end among its tweens (delay plus every cycle) and
/// callbacks. A tween joins with <see cref="Insert"/>: from then on the sequence drives it (its own
/// pause, kill and real-time settings are ignored) and it starts when the playhead reaches it — its
/// start value read then, relative ends resolved then.
/// <para>
/// Callbacks fire when the playhead crosses their time. Loops repeat the whole timeline: with
/// <see cref="LoopType.Restart"/> (and <see cref="LoopType.Incremental"/>, which means the same here) every
/// started tween is set back to its start value, latest first, and the timeline plays again; with
/// <see cref="LoopType.Yoyo"/> odd cycles play the timeline backwards, firing callbacks as they are
/// crossed. The sequence's own ease is always linear. Killing with completion sets every tween to its
/// final state without firing the callbacks in between, then fires OnComplete. Sequences do not nest.
/// A sequence has no target of its own; give it one with <see cref="SetTarget"/> to kill it with that object.
/// </para>
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(Tween tween) { _tween = tween; }

    private TweenRecord? Rec => _tween.Rec;

    /// <summary>The sequence as a plain handle (kill, pause, query).</summary>
    public Tween AsTween => _tween;
    public static implicit operator Tween(Sequence s) => s._tween;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    /// <summary>Length of one pass of the timeline.</summary>
    public float Duration => _tween.Duration;
    public float Elapsed => _tween.Elapsed;

    /// <summary>Places <paramref name="tween"/> (a fresh tween that has not played yet) at
    /// <paramref name="atTime"/> seconds into the timeline; an inert tween handle is ignored.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (Rec is { } s && tween.Rec is { } c)
        {
            if (tween.Runner != _tween.Runner) throw new InvalidOperationException("The tween belongs to another runtime");
            _tween.Runner!.Insert(s, c, atTime);
        }
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Calls <paramref name="callback"/> when the playhead crosses <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (Rec is { } s) TweenRunner.InsertCallback(s, atTime, callback);
        return this;
    }

    /// <summary>Passes of the timeline (−1 endless) and how each new pass begins.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    /// <summary>True: the timeline advances with unscaled time (its tweens follow).</summary>
    public Sequence SetUpdate(bool realTime) { _tween.SetUpdate(realTime); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }
    public Sequence OnUpdate(Action? callback) { _tween.OnUpdate(callback); return this; }
    public Sequence OnStart(Action? callback) { _tween.OnStart(callback); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    /// <summary>Stops the sequence and its tweens where they stand, or completes it (see the type's remarks).</summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
