/*
 * Steps iterator methods over many frames. Start runs a routine at once up to its first wait, and
 * Advance records that wait on the Coroutine (Kind plus a time, predicate or other routine). The
 * three Resume methods, one per point of the frame, then pick the routines whose wait is over and
 * hand them back to Advance. Ending a routine only clears IsRunning; the next Resume pass takes it
 * off the list.
 */
using System.Collections;

namespace PadHop.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    internal readonly GameObject OwnerObject;
    /// <summary>
    /// Nested iterators: the root sits at the bottom and the innermost, the one being stepped, on
    /// top. The routine ends when the stack empties.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineScheduler.Wait Kind;
    /// <summary>
    /// Deadline for timed waits, read against game time or real time depending on Kind.
    /// </summary>
    internal double Until;
    internal int YieldFrame;
    internal Func<bool>? Predicate;
    internal Coroutine? WaitingOn;

    /// <summary>The routine's name, for logs: the name of its iterator method.</summary>
    public string Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        OwnerObject = owner.gameObject;
        Stack.Push(root);
        Name = RoutineName(root);
    }

    private static string RoutineName(IEnumerator e)
    {
        // Compiler iterators are named "<Method>d__N".
        var n = e.GetType().Name;
        // "<Blink>d__3" gives open 0 and close 6, so five characters from index 1: "Blink". An
        // iterator class without the brackets keeps its type name.
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
    }
}

/// <summary>
/// Runs routines. Each is stepped at the point of the frame its last yield asked for: the frame
/// phase after Update (null, seconds, real seconds, conditions, another routine), after a fixed step,
/// or at the end of the frame. A routine that throws is logged with its name and ends.
/// </summary>
public sealed class RoutineScheduler
{
    internal enum Wait { NextFrame, Seconds, Realtime, Until, While, EndOfFrame, Fixed, Routine }

    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _snapshot = new();

    internal RoutineScheduler(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Includes routines that have ended but have not yet been removed by a Resume pass.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine {co.Name} not started: '{owner.name}' is inactive");
            co.IsRunning = false;
            return co;
        }
        // Listed before the first step, so StopAll or StopAllOf called from inside that step finds
        // it. The step runs inside Start, so a routine that never waits is returned already ended.
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Resume checks the flag before each step, so a routine stopped earlier in the same pass is
    /// not stepped again.
    /// </summary>
    internal void Stop(Coroutine co) { co.IsRunning = false; }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running) if (co.Owner == owner) co.IsRunning = false;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var co in _running) if (co.OwnerObject == go) co.IsRunning = false;
    }

    internal void ResumeFrame() => Resume(static (s, co) => s.IsDueInFrame(co));
    internal void ResumeFixed() => Resume(static (_, co) => co.Kind == Wait.Fixed);
    internal void ResumeEndOfFrame() => Resume(static (_, co) => co.Kind == Wait.EndOfFrame);

    private bool IsDueInFrame(Coroutine co)
    {
        var c = _rt.Clock;
        switch (co.Kind)
        {
            // A routine that yields in frame 10 is due from frame 11. The timed waits share this
            // test, so even a wait of zero seconds lasts until a later frame.
            case Wait.NextFrame: return c.frameCount > co.YieldFrame;
            case Wait.Seconds: return c.frameCount > co.YieldFrame && c.time >= co.Until;
            case Wait.Realtime: return c.frameCount > co.YieldFrame && c.realtimeSinceStartup >= co.Until;
            // Conditions have no frame test, so one that already holds can resume the routine in
            // the frame it yielded.
            case Wait.Until: return SafeTest(co, false);
            case Wait.While: return !SafeTest(co, true);
            case Wait.Routine: return co.WaitingOn == null || !co.WaitingOn.IsRunning;
            default: return false;
        }
    }

    /// <summary>
    /// The caller picks onError so that a throwing condition reads as not due: false for Until,
    /// true for While, which is negated.
    /// </summary>
    private static bool SafeTest(Coroutine co, bool onError)
    {
        try { return co.Predicate!(); }
        catch (Exception e)
        {
            Log.Error($"Routine {co.Name} of '{co.Owner.name}': condition threw: {e}");
            co.IsRunning = false;
            return onError;
        }
    }

    private void Resume(Func<RoutineScheduler, Coroutine, bool> due)
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        // Stepping a routine may start others, which add to _running; looping over a copy keeps
        // the enumeration valid. Those newcomers already had their first step in Start.
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
            if (co.IsRunning && due(this, co)) Advance(co);
        _running.RemoveAll(static co => !co.IsRunning);
    }

    /// <summary>Steps the routine until it yields something to wait for, or ends.</summary>
    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the iterators below it
                // on the stack are not resumed.
                Log.Error($"Routine {co.Name} of '{co.Owner.name}' threw: {e}");
                co.IsRunning = false;
                return;
            }
            // The step may have stopped its own routine; whatever it yielded is then ignored.
            if (!co.IsRunning) return;
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                // A finished nested iterator hands over to its parent in the same call, without
                // waiting a frame.
                continue;
            }
            var y = top.Current;
            var clock = _rt.Clock;
            co.YieldFrame = clock.frameCount;
            co.Predicate = null; co.WaitingOn = null;
            switch (y)
            {
                case null: co.Kind = Wait.NextFrame; return;
                case WaitForSeconds w: co.Kind = Wait.Seconds; co.Until = clock.time + w.seconds; return;
                case WaitForSecondsRealtime w: co.Kind = Wait.Realtime; co.Until = clock.realtimeSinceStartup + w.seconds; return;
                case WaitUntil w: co.Kind = Wait.Until; co.Predicate = w.predicate; return;
                case WaitWhile w: co.Kind = Wait.While; co.Predicate = w.predicate; return;
                case WaitForEndOfFrame: co.Kind = Wait.EndOfFrame; return;
                case WaitForFixedUpdate: co.Kind = Wait.Fixed; return;
                case Coroutine other: co.Kind = Wait.Routine; co.WaitingOn = other; return;
                // Steps the nested iterator immediately, whereas a yielded Coroutine runs on its
                // own and is only waited for.
                case IEnumerator nested: co.Stack.Push(nested); continue;
                // An unrecognised value, such as a number, waits one frame like null.
                default: co.Kind = Wait.NextFrame; return;
            }
        }
    }
}
