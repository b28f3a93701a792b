using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Owns and advances every tween and sequence of one runtime. <see cref="Runtime"/> calls
/// <see cref="Update"/> once per frame, after the routines and before LateUpdate; each running tween
/// then advances by the frame's scaled delta (or its unscaled delta for real-time tweens) and writes
/// its new value at once, so what LateUpdate and the renderer see is this frame's value.
/// <para>
/// A tween created before the tween phase (in Update, a routine, a scene builder) makes its first
/// advance in the same frame, with that frame's delta. A tween created during the tween phase (by a
/// tween's callback) makes its first advance in the next frame, so every tween moves exactly once per
/// frame and a chain of tweens started from completion callbacks does not skip a frame's worth of time.
/// </para>
/// <para>
/// Records are pooled in arrays and reused; handles carry a generation, so a handle to a killed tween
/// is inert. Killing a tween only marks it; its slot is recycled at the end of the next tween phase.
/// Tweens on the same property stack: starting a new one does not stop the old one (kill it first).
/// A user callback that throws is logged and its tween is killed.
/// </para>
/// </summary>
public sealed class TweenRunner
{
    private TweenRecord[] _slots = new TweenRecord[64];
    private int _slotCount;
    private int[] _free = new int[64];
    private int _freeCount;
    private int[] _active = new int[64];
    private int _activeCount;

    internal TweenRunner(Runtime rt) { _ = rt; }

    /// <summary>Tweens and sequences alive at top level (tweens inside a sequence are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activeCount; i++)
            {
                var r = _slots[_active[i]];
                if (r.State == RecordState.Alive && r.Parent == null) n++;
            }
            return n;
        }
    }

    // ------------------------------------------------------------------ frame

    /// <summary>Advances every running top-level tween once.</summary>
    internal void Update(float scaledDt, float unscaledDt)
    {
        try
        {
            int count = _activeCount;   // tweens added by callbacks wait for the next frame
            for (int i = 0; i < count; i++)
            {
                var r = _slots[_active[i]];
                if (r.State != RecordState.Alive || r.Parent != null || r.Paused) continue;
                Advance(r, r.RealTime ? unscaledDt : scaledDt);
            }
        }
        finally { Compact(); }
    }

    private void Advance(TweenRecord r, float dt)
    {
        int gen = r.Generation;
        try
        {
            if (r.IsSequence) AdvanceSequence(r, dt);
            else AdvanceTween(r, dt);
        }
        catch (Exception e)
        {
            Log.Error($"Tween of {Describe(r)} threw and was killed: {e}");
            if (r.Generation == gen) MarkDead(r);
        }
    }

    private void AdvanceTween(TweenRecord r, float dt)
    {
        int gen = r.Generation;
        r.Ticked = true;
        if (!TargetLive(r)) { MarkDead(r); return; }
        if (!r.Started)
        {
            if (!RunDelay(r, ref dt)) return;
            if (!Begin(r, true)) return;
        }
        r.Elapsed += dt;
        bool finished = r.Loops > 0 && r.Elapsed >= (double)r.Duration * r.Loops;
        if (finished) r.Elapsed = (double)r.Duration * r.Loops;
        CycleAt(r.Elapsed, r.Duration, r.Loops, out int cycle, out float t);
        if (!WriteAt(r, cycle, t)) { if (Alive(r, gen)) MarkDead(r); return; }
        if (!Alive(r, gen)) return;
        if (r.OnUpdate != null)
        {
            r.OnUpdate();
            if (!Alive(r, gen)) return;
            if (!TargetLive(r)) { MarkDead(r); return; }
        }
        if (finished) Finish(r);
    }

    /// <summary>Counts the delay down; true once it is over, with <paramref name="dt"/> reduced to what is left.</summary>
    private static bool RunDelay(TweenRecord r, ref float dt)
    {
        if (r.DelayLeft <= 0f) return true;
        r.DelayLeft -= dt;
        if (r.DelayLeft > 0f) return false;
        dt = -r.DelayLeft;
        r.DelayLeft = 0f;
        return true;
    }

    /// <summary>The delay is over: capture the start value (resolving relative ends) and fire OnStart.
    /// False when the tween did not survive it.</summary>
    private bool Begin(TweenRecord r, bool fireStart)
    {
        int gen = r.Generation;
        r.Started = true;
        if (r.IsSequence)
        {
            r.SeqDuration = ComputeSequenceDuration(r);
            r.Cycle = 0;
            r.Playhead = 0f;
            r.FreshCycle = true;
        }
        else Capture(r);
        if (!Alive(r, gen)) return false;
        if (fireStart && r.OnStart != null)
        {
            r.OnStart();
            if (!Alive(r, gen)) return false;
            if (!TargetLive(r))
            {
                // A child stays in its sequence (which owns its slot); it just stops writing.
                if (r.Parent == null) MarkDead(r);
                return false;
            }
        }
        return true;
    }

    private void Finish(TweenRecord r)
    {
        var done = r.OnComplete;
        MarkDead(r);
        done?.Invoke();
    }

    // ------------------------------------------------------------------ values

    /// <summary>Splits time played after the delay into a cycle index and a 0..1 time in that cycle.
    /// <paramref name="loops"/> ≤ 0 means endless.</summary>
    private static void CycleAt(double elapsed, float duration, int loops, out int cycle, out float t)
    {
        if (duration <= 0f)
        {
            cycle = loops > 0 ? loops - 1 : 0;
            t = 1f;
            return;
        }
        double c = Math.Floor(elapsed / duration);
        if (loops > 0 && c >= loops) { cycle = loops - 1; t = 1f; return; }
        cycle = (int)c;
        t = (float)((elapsed - c * duration) / duration);
        if (t > 1f) t = 1f; else if (t < 0f) t = 0f;
    }

    /// <summary>Writes the value at time <paramref name="t"/> of cycle <paramref name="cycle"/>.
    /// False (and nothing written) when the target is gone.</summary>
    private static bool WriteAt(TweenRecord r, int cycle, float t)
    {
        if (!TargetLive(r)) return false;
        float u = r.LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - t : t;
        Vector4 v;
        if (r.IsPunch) v = r.StartValue + PunchOffset(r, u);
        else
        {
            float e = Easing.Evaluate(r.Ease, u);
            // e == 1 writes the end value itself, so a finished tween lands on it exactly.
            v = e == 1f ? r.EndValue : r.StartValue + r.Change * e;
            if (r.LoopType == LoopType.Incremental && cycle > 0) v += r.Change * cycle;
        }
        Write(r, v);
        return true;
    }

    /// <summary>
    /// Offset of a punch at time u: n segments, segment i lasting ∝ (i + 1), each eased with the tween's
    /// ease, through the keyframes punch, −punch·elasticity·(1 − 1/n), punch·(1 − 2/n) … and finally 0.
    /// </summary>
    private static Vector4 PunchOffset(TweenRecord r, float u)
    {
        if (!(u > 0f) || u >= 1f) return Vector4.Zero;
        int n = r.Segments;
        float x = u * (n * (n + 1) * 0.5f);
        int i = 0;
        float acc = 0f;
        while (i < n - 1 && x >= acc + (i + 1)) { acc += i + 1; i++; }
        float local = Mathf.Clamp01((x - acc) / (i + 1));
        var from = i == 0 ? Vector4.Zero : PunchKeyframe(r, i - 1, n);
        var to = PunchKeyframe(r, i, n);
        return from + (to - from) * Easing.Evaluate(r.Ease, local);
    }

    private static Vector4 PunchKeyframe(TweenRecord r, int i, int n)
    {
        if (i >= n - 1) return Vector4.Zero;
        float fade = 1f - (float)i / n;
        return (i & 1) == 1 ? -r.Input * (r.Elasticity * fade) : r.Input * fade;
    }

    /// <summary>Captures the start value and resolves the end and change.</summary>
    private static void Capture(TweenRecord r)
    {
        if (r.Kind == TweenKind.Typing)
        {
            r.FromText = r.Getter is Func<string> g ? g() ?? "" : "";
            r.StartValue = Vector4.Zero;
            r.EndValue = r.Change = new Vector4(1f, 0f, 0f, 0f);
            r.LastShown = -1;
            return;
        }
        var s = Read(r);
        r.StartValue = s;
        if (r.IsPunch) { r.EndValue = s; r.Change = Vector4.Zero; return; }
        if (r.Kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            float start = s.X, given = r.Input.X;
            float end = r.Relative ? start + given : given;
            float change = r.RotateMode switch
            {
                RotateMode.LocalAxisAdd => given,
                RotateMode.FastBeyond360 => end - start,
                _ => Mathf.DeltaAngle(start, end),
            };
            float endValue = r.RotateMode == RotateMode.FastBeyond360 ? end : start + change;
            r.EndValue = new Vector4(endValue, 0f, 0f, 0f);
            r.Change = new Vector4(change, 0f, 0f, 0f);
            return;
        }
        r.EndValue = r.Relative ? s + r.Input : r.Input;
        r.Change = r.EndValue - s;
    }

    private static Vector4 Read(TweenRecord r)
    {
        switch (r.Kind)
        {
            case TweenKind.Float: return new Vector4(((Func<float>)r.Getter!)(), 0f, 0f, 0f);
            case TweenKind.Int: return new Vector4(((Func<int>)r.Getter!)(), 0f, 0f, 0f);
            case TweenKind.Vector2: { var v = ((Func<Vector2>)r.Getter!)(); return new Vector4(v.X, v.Y, 0f, 0f); }
            case TweenKind.Vector3: return new Vector4(((Func<Vector3>)r.Getter!)(), 0f);
            case TweenKind.Color: { var c = ((Func<Color>)r.Getter!)(); return new Vector4(c.r, c.g, c.b, c.a); }
            case TweenKind.Alpha: return new Vector4(((Func<Color>)r.Getter!)().a, 0f, 0f, 0f);
            case TweenKind.Position: return new Vector4(r.Tf!.position, 0f);
            case TweenKind.LocalPosition: return new Vector4(r.Tf!.localPosition, 0f);
            case TweenKind.PositionX: return new Vector4(r.Tf!.position.X, 0f, 0f, 0f);
            case TweenKind.PositionY: return new Vector4(r.Tf!.position.Y, 0f, 0f, 0f);
            case TweenKind.Rotation: return new Vector4(r.Tf!.rotation, 0f, 0f, 0f);
            case TweenKind.LocalRotation: return new Vector4(r.Tf!.localRotation, 0f, 0f, 0f);
            case TweenKind.Scale: return new Vector4(r.Tf!.localScale, 0f);
            default: return Vector4.Zero;
        }
    }

    private static void Write(TweenRecord r, Vector4 v)
    {
        switch (r.Kind)
        {
            case TweenKind.Float: ((Action<float>)r.Setter!)(v.X); break;
            case TweenKind.Int: ((Action<int>)r.Setter!)(Mathf.RoundToInt(v.X)); break;
            case TweenKind.Vector2: ((Action<Vector2>)r.Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>)r.Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: ((Action<Color>)r.Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Alpha:
            {
                // Only the alpha channel is ours: the colour's other channels are read back each time.
                var c = ((Func<Color>)r.Getter!)();
                c.a = v.X;
                ((Action<Color>)r.Setter!)(c);
                break;
            }
            case TweenKind.Typing: WriteText(r, v.X); break;
            case TweenKind.Position: r.Tf!.position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: r.Tf!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.PositionX: { var p = r.Tf!.position; p.X = v.X; r.Tf.position = p; break; }
            case TweenKind.PositionY: { var p = r.Tf!.position; p.Y = v.X; r.Tf.position = p; break; }
            case TweenKind.Rotation: r.Tf!.rotation = v.X; break;
            case TweenKind.LocalRotation: r.Tf!.localRotation = v.X; break;
            case TweenKind.Scale: r.Tf!.localScale = new Vector3(v.X, v.Y, v.Z); break;
        }
    }

    /// <summary>Shows round(length · eased time) characters of the full text, followed by what is left
    /// of the starting text beyond them; the text is only rebuilt when that count changes.</summary>
    private static void WriteText(TweenRecord r, float fraction)
    {
        string full = r.FullText!, from = r.FromText ?? "";
        int shown = Math.Clamp((int)MathF.Round(full.Length * fraction), 0, full.Length);
        if (shown == r.LastShown) return;
        r.LastShown = shown;
        string text = from.Length <= shown
            ? (shown == full.Length ? full : full.Substring(0, shown))
            : string.Concat(full.AsSpan(0, shown), from.AsSpan(shown));
        ((Action<string>)r.Setter!)(text);
    }

    // ------------------------------------------------------------------ sequences

    private void AdvanceSequence(TweenRecord r, float dt)
    {
        int gen = r.Generation;
        r.Ticked = true;
        if (!TargetLive(r)) { MarkDead(r); return; }
        if (!r.Started)
        {
            if (!RunDelay(r, ref dt)) return;
            if (!Begin(r, true)) return;
        }
        r.Elapsed += dt;
        float d = r.SeqDuration;
        int targetCycle;
        float targetPos;
        bool finished = false;
        if (r.Loops > 0 && r.Elapsed >= (double)d * r.Loops)
        {
            r.Elapsed = (double)d * r.Loops;
            targetCycle = r.Loops - 1;
            targetPos = d;
            finished = true;
        }
        else if (d <= 0f) { targetCycle = r.Cycle; targetPos = 0f; }   // an endless empty timeline plays once
        else
        {
            double c = Math.Floor(r.Elapsed / d);
            targetCycle = (int)c;
            targetPos = Math.Clamp((float)(r.Elapsed - c * d), 0f, d);
        }
        while (r.Cycle < targetCycle)
        {
            if (!PlayTo(r, PlayingBackwards(r) ? 0f : d, gen)) return;
            if (!NextCycle(r, gen)) return;
        }
        if (!PlayTo(r, PlayingBackwards(r) ? d - targetPos : targetPos, gen)) return;
        if (r.OnUpdate != null)
        {
            r.OnUpdate();
            if (!Alive(r, gen)) return;
        }
        if (finished) Finish(r);
    }

    private static bool PlayingBackwards(TweenRecord r) => r.LoopType == LoopType.Yoyo && (r.Cycle & 1) == 1;

    /// <summary>Starts the next cycle: Yoyo turns around where it stands; the others rewind every
    /// started child to its start value (latest first, so the earliest one wins) and play from 0.</summary>
    private bool NextCycle(TweenRecord r, int gen)
    {
        r.Cycle++;
        if (r.LoopType == LoopType.Yoyo) { r.FreshCycle = false; return true; }
        var kids = r.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var c = kids[i];
            c.ReachedEnd = false;
            if (!c.Started) continue;
            WriteAt(c, 0, 0f);
            if (!Alive(r, gen)) return false;
        }
        r.Playhead = 0f;
        r.FreshCycle = true;
        return true;
    }

    /// <summary>
    /// Moves the playhead of the current cycle to <paramref name="p1"/>. Children whose span the move
    /// touches are set to their value at the new time (clamped to their span, so a child crossed in
    /// one frame still gets its exact end); callbacks between the old and the new playhead fire in time
    /// order. Forward the old playhead is exclusive and the new inclusive; backward the reverse.
    /// </summary>
    private bool PlayTo(TweenRecord r, float p1, int gen)
    {
        bool back = PlayingBackwards(r);
        float p0 = r.FreshCycle ? float.NegativeInfinity : r.Playhead;
        r.Playhead = p1;
        r.FreshCycle = false;
        var kids = r.Children;
        if (!back)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                float start = c.InsertAt, end = start + c.SpanInSequence;
                if (start > p1 || end <= p0) continue;
                if (!PlayChild(r, c, p1 - start, gen, true)) return false;
            }
        }
        else
        {
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var c = kids[i];
                float start = c.InsertAt, end = start + c.SpanInSequence;
                if (start >= p0 || end < p1) continue;
                if (!PlayChild(r, c, p1 - start, gen, true)) return false;
            }
        }
        var cbs = r.Callbacks;
        if (!back)
        {
            for (int i = 0; i < cbs.Count; i++)
            {
                float t = cbs[i].Time;
                if (t <= p0 || t > p1) continue;
                cbs[i].Callback();
                if (!Alive(r, gen)) return false;
            }
        }
        else
        {
            for (int i = cbs.Count - 1; i >= 0; i--)
            {
                float t = cbs[i].Time;
                if (t >= p0 || t < p1) continue;
                cbs[i].Callback();
                if (!Alive(r, gen)) return false;
            }
        }
        return true;
    }

    /// <summary>Sets a child to its value at <paramref name="u"/> seconds into its span. A child whose
    /// target is gone is skipped and the rest of the sequence plays on. False when the sequence died.</summary>
    private bool PlayChild(TweenRecord seq, TweenRecord c, float u, int gen, bool callbacks)
    {
        if (!TargetLive(c)) return true;
        float span = c.SpanInSequence;
        u = Math.Clamp(u, 0f, span);
        if (u < c.Delay)
        {
            if (!c.Started) return true;
            WriteAt(c, 0, 0f);
        }
        else
        {
            if (!c.Started && !Begin(c, callbacks)) return Alive(seq, gen);
            if (!Alive(seq, gen)) return false;
            CycleAt(u - c.Delay, c.Duration, c.Loops < 0 ? 1 : c.Loops, out int cycle, out float t);
            WriteAt(c, cycle, t);
        }
        if (!Alive(seq, gen)) return false;
        if (!callbacks) return true;
        if (c.OnUpdate != null)
        {
            c.OnUpdate();
            if (!Alive(seq, gen)) return false;
        }
        if (u < span) c.ReachedEnd = false;
        else if (!c.ReachedEnd)
        {
            c.ReachedEnd = true;
            if (c.OnComplete != null)
            {
                c.OnComplete();
                if (!Alive(seq, gen)) return false;
            }
        }
        return true;
    }

    private static float ComputeSequenceDuration(TweenRecord s)
    {
        float d = 0f;
        foreach (var c in s.Children) d = MathF.Max(d, c.InsertAt + c.SpanInSequence);
        foreach (var cb in s.Callbacks) d = MathF.Max(d, cb.Time);
        return d;
    }

    // ------------------------------------------------------------------ creation

    private TweenRecord Allocate(TweenKind kind, float duration)
    {
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _slotCount++;
            _slots[slot] = new TweenRecord(slot);
        }
        var r = _slots[slot];
        r.Reset();
        r.State = RecordState.Alive;
        r.Kind = kind;
        r.Duration = duration > 0f ? duration : 0f;   // also turns NaN into 0
        if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_activeCount++] = slot;
        r.InActiveList = true;
        return r;
    }

    private Tween Handle(TweenRecord r) => new(this, r.Slot, r.Generation);

    internal Tween CreateValue(TweenKind kind, object? getter, object setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (kind != TweenKind.Typing) ArgumentNullException.ThrowIfNull(getter);
        var r = Allocate(kind, duration);
        r.Getter = getter;
        r.Setter = setter;
        r.Input = end;
        return Handle(r);
    }

    internal Tween CreateTyping(Func<string>? getter, Action<string> setter, string full, float duration)
    {
        ArgumentNullException.ThrowIfNull(full);
        var t = CreateValue(TweenKind.Typing, getter, setter, default, duration);
        Resolve(t)!.FullText = full;
        return t;
    }

    internal Tween CreateTransform(TweenKind kind, Transform tf, Vector4 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(tf);
        var r = Allocate(kind, duration);
        r.Tf = tf;
        r.Target = tf;
        r.Input = end;
        r.RotateMode = mode;
        return Handle(r);
    }

    /// <summary>Turns a fresh tween into a punch of <paramref name="punch"/> offsets from its start value.</summary>
    internal static Tween MakePunch(Tween t, Vector4 punch, int vibrato, float elasticity)
    {
        var r = t.Rec!;
        r.IsPunch = true;
        r.Input = punch;
        r.Segments = Math.Max(2, (int)MathF.Floor(Math.Max(0, vibrato) * r.Duration));
        r.Elasticity = float.IsNaN(elasticity) ? 0f : Mathf.Clamp01(elasticity);
        return t;
    }

    internal Sequence CreateSequence()
    {
        var r = Allocate(TweenKind.Sequence, 0f);
        r.Ease = Ease.Linear;
        return new Sequence(Handle(r));
    }

    internal TweenRecord? Resolve(Tween t) => Resolve(t.Slot, t.Generation);

    internal TweenRecord? Resolve(int slot, int generation)
    {
        if ((uint)slot >= (uint)_slotCount) return null;
        var r = _slots[slot];
        return r.Generation == generation && r.State == RecordState.Alive ? r : null;
    }

    internal void Insert(TweenRecord seq, TweenRecord child, float atTime)
    {
        if (seq.Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing");
        if (child == seq || child.IsSequence) throw new InvalidOperationException("Sequences cannot be nested");
        if (child.Parent != null) throw new InvalidOperationException("The tween is already in a sequence");
        if (child.Ticked) throw new InvalidOperationException("Only a tween that has not started playing can join a sequence");
        child.Parent = seq;
        child.InsertAt = atTime > 0f ? atTime : 0f;
        seq.Children.Add(child);
        seq.SeqDuration = ComputeSequenceDuration(seq);
    }

    internal static void InsertCallback(TweenRecord seq, float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (seq.Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing");
        float t = atTime > 0f ? atTime : 0f;
        var list = seq.Callbacks;
        int at = list.Count;
        while (at > 0 && list[at - 1].Time > t) at--;   // sorted by time, insertion order among equals
        list.Insert(at, new TimedCallback(t, callback));
        seq.SeqDuration = ComputeSequenceDuration(seq);
    }

    // ------------------------------------------------------------------ killing

    /// <summary>Kills a top-level tween; with <paramref name="complete"/> a finite one first jumps to its
    /// end and fires OnComplete. Tweens inside a sequence are left to their sequence.</summary>
    internal void Kill(TweenRecord r, bool complete)
    {
        if (r.Parent != null || r.State != RecordState.Alive) return;
        if (!complete || r.Loops < 0) { MarkDead(r); return; }
        int gen = r.Generation;
        if (!r.Started)
        {
            r.DelayLeft = 0f;
            if (!Begin(r, false)) return;
        }
        JumpToEnd(r);
        if (Alive(r, gen)) Finish(r);
    }

    private void JumpToEnd(TweenRecord r)
    {
        int gen = r.Generation;
        int last = r.Loops - 1;
        if (!r.IsSequence)
        {
            r.Elapsed = (double)r.Duration * r.Loops;
            WriteAt(r, last, 1f);
            return;
        }
        // The end state of the timeline, without its inner callbacks.
        r.Elapsed = (double)r.SeqDuration * r.Loops;
        var kids = r.Children;
        bool endsBackwards = r.LoopType == LoopType.Yoyo && (last & 1) == 1;
        if (!endsBackwards)
        {
            for (int i = 0; i < kids.Count; i++)
                if (!PlayChild(r, kids[i], kids[i].SpanInSequence, gen, false)) return;
        }
        else
        {
            for (int i = kids.Count - 1; i >= 0; i--)
                if (kids[i].Started && !PlayChild(r, kids[i], 0f, gen, false)) return;
        }
    }

    /// <summary>Kills every top-level tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0, count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var r = _slots[_active[i]];
            if (r.State != RecordState.Alive || r.Parent != null || !ReferenceEquals(r.Target, target)) continue;
            Kill(r, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every top-level tween and sequence; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0, count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var r = _slots[_active[i]];
            if (r.State != RecordState.Alive || r.Parent != null) continue;
            Kill(r, complete);
            n++;
        }
        return n;
    }

    /// <summary>True when a top-level tween or sequence of <paramref name="target"/> is alive.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            var r = _slots[_active[i]];
            if (r.State == RecordState.Alive && r.Parent == null && ReferenceEquals(r.Target, target)) return true;
        }
        return false;
    }

    /// <summary>Marks a record (and a sequence's children) dead: handles turn inert at once; the slot is
    /// recycled at the next compaction.</summary>
    private static void MarkDead(TweenRecord r)
    {
        if (r.State != RecordState.Alive) return;
        r.State = RecordState.Dead;
        r.Generation++;
        foreach (var c in r.Children) MarkDead(c);
    }

    /// <summary>Drops dead records and records that joined a sequence from the active list, keeping the
    /// order of the rest, and returns dead slots to the pool.</summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            int slot = _active[i];
            var r = _slots[slot];
            if (r.State == RecordState.Dead) { r.InActiveList = false; Recycle(r); continue; }
            if (r.Parent != null) { r.InActiveList = false; continue; }
            _active[w++] = slot;
        }
        _activeCount = w;
    }

    private void Recycle(TweenRecord r)
    {
        if (r.State != RecordState.Dead) return;
        // Children that still sit in the active list are recycled from there.
        foreach (var c in r.Children)
            if (!c.InActiveList) Recycle(c);
        r.Reset();
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = r.Slot;
    }

    // ------------------------------------------------------------------ helpers

    private static bool Alive(TweenRecord r, int gen) => r.Generation == gen;

    /// <summary>False when the tween's transform or its target is a destroyed engine object.</summary>
    private static bool TargetLive(TweenRecord r) =>
        (r.Tf is null || !r.Tf.IsDestroyed) && (r.Target is not EngineObject o || !o.IsDestroyed);

    private static string Describe(TweenRecord r) =>
        r.Tf != null ? $"'{r.Tf.name}' ({r.Kind})" : r.Target != null ? $"{r.Target} ({r.Kind})" : r.Kind.ToString();
}
