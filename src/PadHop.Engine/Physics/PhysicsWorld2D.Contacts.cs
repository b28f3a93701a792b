using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace PadHop.Engine;

// Contact bookkeeping and message dispatch. The library reports contacts beginning and ending
// (inside its step, or at once when a fixture or body is removed); we only record them here and
// deliver the messages when no library call is under way.
public sealed partial class PhysicsWorld2D
{
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>A pair of colliders whose shapes touch, in the order the library gave them.</summary>
    private struct TouchPair
    {
        public Collider2D A, B;
        public bool Trigger;
        public int EnterStep;
    }

    /// <summary>A message to deliver, with its receivers fixed when it was recorded.</summary>
    private struct ContactEvent
    {
        public EventKind Kind;
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public GameObject? A0, A1, B0, B1;
        public Vector2 Normal; // from A towards B
        public Vector2 P0, P1;
        public int PointCount;
        public Vector2 VelocityA, VelocityB;
    }

    private readonly List<TouchPair> _pairs = new();
    private readonly List<ContactEvent> _events = new();
    private readonly Collision2D _report = new();

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        if (IndexOfPair(a, b) >= 0) return true;
        bool trigger = fa.IsSensor || fb.IsSensor;
        _pairs.Add(new TouchPair { A = a, B = b, Trigger = trigger, EnterStep = _stepIndex });
        var ev = MakeEvent(trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, a, b);
        if (!trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            ev.Normal = normal.ToNumerics();
            ev.PointCount = contact.Manifold.PointCount;
            ev.P0 = points[0].ToNumerics();
            ev.P1 = points[1].ToNumerics();
            ev.VelocityA = fa.Body.LinearVelocity.ToNumerics();
            ev.VelocityB = fb.Body.LinearVelocity.ToNumerics();
        }
        _events.Add(ev);
        return true; // never veto: a refused sensor contact would begin again every step
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        int i = IndexOfPair(a, b);
        if (i >= 0) EndPair(i);
    }

    private void EndPair(int index)
    {
        var p = _pairs[index];
        _pairs.RemoveAt(index);
        _events.Add(MakeEvent(p.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, p.A, p.B));
    }

    /// <summary>Ends every pair of a collider that leaves the world (the library normally did already).</summary>
    private void PurgePairs(Collider2D c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
            if (_pairs[i].A == c || _pairs[i].B == c) EndPair(i);
    }

    private int IndexOfPair(Collider2D a, Collider2D b)
    {
        var pairs = _pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if ((p.A == a && p.B == b) || (p.A == b && p.B == a)) return i;
        }
        return -1;
    }

    private void CollectStays()
    {
        var pairs = _pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Trigger && p.EnterStep != _stepIndex) _events.Add(MakeEvent(EventKind.TriggerStay, p.A, p.B));
        }
    }

    private static ContactEvent MakeEvent(EventKind kind, Collider2D a, Collider2D b)
    {
        var ev = new ContactEvent { Kind = kind, A = a, B = b, BodyA = a._home?.Rigidbody, BodyB = b._home?.Rigidbody };
        if (kind <= EventKind.TriggerExit)
        {
            Receivers(a, ev.BodyA, out ev.A0, out ev.A1);
            Receivers(b, ev.BodyB, out ev.B0, out ev.B1);
        }
        else
        {
            ev.A0 = a._gameObject;
            ev.A1 = ev.BodyA?._gameObject;
            if (ev.A1 == ev.A0) ev.A1 = null;
            ev.B0 = b._gameObject;
            ev.B1 = ev.BodyB?._gameObject;
            if (ev.B1 == ev.B0) ev.B1 = null;
        }
        return ev;

        // The trigger's own object and its rigidbody's object; for the collider touching a trigger,
        // its rigidbody's object, or its own object when it has none.
        static void Receivers(Collider2D c, Rigidbody2D? rb, out GameObject? first, out GameObject? second)
        {
            if (c.isTrigger)
            {
                first = c._gameObject;
                second = rb?._gameObject;
                if (second == first) second = null;
            }
            else
            {
                first = rb?._gameObject ?? c._gameObject;
                second = null;
            }
        }
    }

    /// <summary>Delivers the recorded messages. Component changes made by receivers wait for the end of
    /// the dispatch; the messages those changes cause (exits) are delivered in a further round.</summary>
    private void DispatchEvents()
    {
        for (int round = 0; round < 8 && _events.Count > 0; round++)
        {
            _busy = true;
            try
            {
                // Messages recorded while delivering (a body switched off in a handler) join this round.
                // Read in place: a handler that records more may move the list, not what was read.
                for (int i = 0; i < _events.Count; i++) Deliver(in CollectionsMarshal.AsSpan(_events)[i]);
            }
            finally
            {
                _busy = false;
                _events.Clear();
            }
            Flush();
        }
    }

    private void Deliver(in ContactEvent ev)
    {
        switch (ev.Kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerStay:
            case EventKind.TriggerExit:
                SendTrigger(ev.Kind, ev.A0, ev.B);
                SendTrigger(ev.Kind, ev.A1, ev.B);
                SendTrigger(ev.Kind, ev.B0, ev.A);
                SendTrigger(ev.Kind, ev.B1, ev.A);
                break;
            default:
                _report.Set(ev.A, ev.B, ev.BodyA, ev.BodyB, -ev.Normal, ev.P0, ev.P1, ev.PointCount, ev.VelocityB - ev.VelocityA);
                SendCollision(ev.Kind, ev.A0);
                SendCollision(ev.Kind, ev.A1);
                _report.Set(ev.B, ev.A, ev.BodyB, ev.BodyA, ev.Normal, ev.P0, ev.P1, ev.PointCount, ev.VelocityA - ev.VelocityB);
                SendCollision(ev.Kind, ev.B0);
                SendCollision(ev.Kind, ev.B1);
                break;
        }
    }

    private static void SendTrigger(EventKind kind, GameObject? receiver, Collider2D other)
    {
        if (receiver == null || receiver.IsDestroyed) return;
        var comps = receiver.ComponentsRaw;
        int n = comps.Count;
        bool stay = kind == EventKind.TriggerStay;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            // Stays come every step: only behaviours that override the empty default are called.
            if (stay && !comps[i]._receivesTriggerStay) continue;
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                if (kind == EventKind.TriggerEnter) b.OnTriggerEnter2D(other);
                else if (kind == EventKind.TriggerStay) b.OnTriggerStay2D(other);
                else b.OnTriggerExit2D(other);
            }
            catch (Exception e) { LogThrow(kind, b, e); }
        }
    }

    private void SendCollision(EventKind kind, GameObject? receiver)
    {
        if (receiver == null || receiver.IsDestroyed) return;
        var comps = receiver.ComponentsRaw;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                if (kind == EventKind.CollisionEnter) b.OnCollisionEnter2D(_report);
                else b.OnCollisionExit2D(_report);
            }
            catch (Exception e) { LogThrow(kind, b, e); }
        }
    }

    private static void LogThrow(EventKind kind, Behaviour b, Exception e)
    {
        string hook = kind switch
        {
            EventKind.TriggerEnter => "OnTriggerEnter2D",
            EventKind.TriggerStay => "OnTriggerStay2D",
            EventKind.TriggerExit => "OnTriggerExit2D",
            EventKind.CollisionEnter => "OnCollisionEnter2D",
            _ => "OnCollisionExit2D",
        };
        Log.Error($"{hook} of {b.GetType().Name} on '{b.name}' threw: {e}");
    }
}
