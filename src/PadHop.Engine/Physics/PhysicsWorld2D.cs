using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PadHop.Engine;

/// <summary>
/// The 2D physics world of a runtime: a bridge between the scene's <see cref="Rigidbody2D"/>,
/// <see cref="Collider2D"/> and <see cref="HingeJoint2D"/> components and an Aether.Physics2D world.
/// One world unit is one metre; angles on our side are degrees (counter-clockwise), the library's radians.
/// <para>Each fixed step (after FixedUpdate) runs, in order:</para>
/// <list type="number">
/// <item>component changes since the last step are applied (bodies, fixtures and joints made for
/// components that became live, shapes rebuilt), and the exit messages of contacts that ended
/// since the last step are delivered (a collider, body or joint that stops being live leaves the
/// world at once, its exits wait for this point);</item>
/// <item>transforms moved by anyone but the bridge (tweens, parents, game code) teleport their bodies,
/// keeping velocity; MovePosition targets become velocities for this step; gravity scales and freezes are prepared;</item>
/// <item>the library steps;</item>
/// <item>dynamic and kinematic bodies write their pose to their transforms, frozen axes are held, the
/// one-step MovePosition velocities are undone;</item>
/// <item>contact messages are dispatched: OnTriggerEnter2D / OnTriggerExit2D and OnCollisionEnter2D /
/// OnCollisionExit2D as contacts began and ended during the step, then OnTriggerStay2D for every trigger
/// pair still touching that did not begin in this step.</item>
/// </list>
/// <para>Receivers: for a trigger message, every behaviour on the trigger's object (and on its
/// rigidbody's object), and on the touching collider's rigidbody object (or the collider's own object
/// when it has no rigidbody). For a collision message, every behaviour on each collider's object and
/// on its rigidbody's object. Behaviours get messages even while disabled; an exception is logged and
/// the dispatch goes on. Changes made inside a message (enabling, disabling, adding, removing
/// colliders, bodies and joints) are queued and applied when the dispatch ends; the exits they cause
/// are dispatched right after.</para>
/// <para>Drawing: <see cref="GetDrawMatrix"/> gives the pose a renderer should draw a transform at,
/// smoothed between steps for bodies with interpolation on.</para>
/// </summary>
public sealed partial class PhysicsWorld2D : IDisposable
{
    private readonly Runtime _rt;
    private World _world;
    private Body _ground;
    private bool _worldUsed;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _interpolated = new();
    private List<Rigidbody2D> _dirtyBodies = new(), _dirtyBodiesWork = new();
    private List<Collider2D> _dirtyColliders = new(), _dirtyCollidersWork = new();
    private readonly List<HingeJoint2D> _dirtyJoints = new();
    private readonly List<HingeJoint2D> _hinges = new();
    private readonly uint[] _layerCollides = new uint[PhysicsLayers.Count];
    private bool _busy, _disposed;
    private int _stepIndex;
    /// <summary>A transform or layer that a body or collider follows changed since the last pre-step.</summary>
    private bool _watchedChanged = true;

    internal PhysicsWorld2D(Runtime rt)
    {
        _rt = rt;
        NewLibraryWorld(new AVec(0f, -9.81f));
        Array.Fill(_layerCollides, uint.MaxValue);
        _collect = f => { _candidates.Add(f); return true; };
        _pointProxy = new DistanceProxy(new CircleShape(0f, 1f), 0);
    }

    /// <summary>Starts a new, empty library world. The library keeps state from bodies that have left (its
    /// proxy ids, and with them the order in which it meets and solves contacts), so a world that has
    /// emptied (a scene swap) starts afresh: a scene then plays the same however many came before it.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_world), nameof(_ground))]
    private void NewLibraryWorld(AVec gravity)
    {
        _world = new World(gravity);
        _ground = _world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _worldUsed = false;
    }

    /// <summary>World gravity (default (0, −9.81)).</summary>
    public Vector2 gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Whether queries (box cast, overlaps) report triggers (default true).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Number of library bodies, the world's own anchor body not counted (diagnostics).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Makes layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= PhysicsLayers.Count || (uint)layer2 >= PhysicsLayers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        if (ignore) { _layerCollides[layer1] &= ~(1u << layer2); _layerCollides[layer2] &= ~(1u << layer1); }
        else { _layerCollides[layer1] |= 1u << layer2; _layerCollides[layer2] |= 1u << layer1; }
        foreach (var h in _bodies)
            foreach (var c in h.Colliders)
                if (c._fixture != null) ApplyFilter(c, c._fixture);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < PhysicsLayers.Count && (uint)layer2 < PhysicsLayers.Count && (_layerCollides[layer1] & (1u << layer2)) == 0;

    /// <summary>
    /// The world matrix to draw <paramref name="t"/> with. For a transform on or under a body with
    /// <see cref="RigidbodyInterpolation2D.Interpolate"/>, the body's pose is blended between the last two
    /// steps by how far the clock is into the next step, so motion looks smooth at any frame rate (one
    /// step behind the simulation). Everything else, and a body moved since its last step, is drawn as
    /// its transform says.
    /// </summary>
    public Matrix3x2 GetDrawMatrix(Transform t)
    {
        var m = t.localToWorldMatrix;
        if (_interpolated.Count == 0) return m;
        for (var a = t; a != null; a = a.parent)
        {
            for (int i = 0; i < _interpolated.Count; i++)
            {
                var h = _interpolated[i];
                if (h.Transform != a) continue;
                if (a.WorldVersion != h.SyncedVersion) return m;
                var clock = _rt.Clock;
                float alpha = clock.fixedDeltaTime > 0 ? Mathf.Clamp01((float)(clock.Accumulator / clock.fixedDeltaTime)) : 1f;
                var pos = Vector2.Lerp(h.PreviousPosition, h.CurrentPosition, alpha);
                float ang = h.PreviousAngle + (h.CurrentAngle - h.PreviousAngle) * alpha;
                Matrix3x2.Invert(AetherInterop.Pose(h.CurrentPosition, h.CurrentAngle), out var inv);
                return m * inv * AetherInterop.Pose(pos, ang);
            }
        }
        return m;
    }

    // ------------------------------------------------------------------ the step

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        Flush();
        DispatchEvents();
        PreStep(dt);
        Flush();
        ReconcileJoints();
        _stepIndex++;
        _busy = true;
        try { _world.Step(dt); }
        finally { _busy = false; }
        PostStep();
        CollectStays();
        DispatchEvents();
    }

    /// <summary>A followed transform moved or a followed object changed layer (see <see cref="Transform.MarkDirty"/>).</summary>
    internal void OnWatchedChange() => _watchedChanged = true;

    private void PreStep(float dt)
    {
        // Moved transforms and changed layers are looked for only when one of them changed since the
        // last step: a level at rest does not walk all its bodies and colliders.
        bool sync = _watchedChanged;
        _watchedChanged = false;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var rb = h.Rigidbody;
            if (!sync && rb == null) continue;
            var b = h.Body;
            if (!b.Enabled) continue;
            if (sync)
            {
                if (h.Transform.WorldVersion != h.SyncedVersion) TeleportFromTransform(h);
                var cols = h.Colliders;
                for (int k = 0; k < cols.Count; k++)
                {
                    var c = cols[k];
                    if (c._gameObject!.layer != c._layer) ApplyFilter(c, c._fixture!);
                    if (c.transform.WorldVersion != c._syncedVersion) CheckGeometry(c, h);
                }
            }
            if (rb == null || b.BodyType == BodyType.Static) continue;
            if (rb._hasMovePosition)
            {
                rb._hasMovePosition = false;
                h.SavedVelocity = b.LinearVelocity;
                h.MovedLinear = true;
                b.LinearVelocity = (rb._movePosition.ToAether() - b.Position) * (1f / dt);
                b.Awake = true;
            }
            if (rb._hasMoveRotation)
            {
                rb._hasMoveRotation = false;
                h.SavedAngularVelocity = b.AngularVelocity;
                h.MovedAngular = true;
                b.AngularVelocity = (rb._moveRotation * Mathf.Deg2Rad - b.Rotation) / dt;
                b.Awake = true;
            }
            if (b.BodyType != BodyType.Dynamic) continue;
            float gs = rb.gravityScale;
            if (gs != 1f && gs != 0f && b.Awake)
            {
                var f = _world.Gravity * (b.Mass * gs);
                b.ApplyForce(ref f);
            }
            var frozen = rb.constraints & RigidbodyConstraints2D.FreezePosition;
            if (frozen != 0)
            {
                h.HeldPosition = b.Position;
                var v = b.LinearVelocity;
                var v0 = v;
                if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                if (v != v0) b.LinearVelocity = v;
            }
        }
    }

    private void PostStep()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var b = h.Body;
            var rb = h.Rigidbody;
            if (rb == null || !b.Enabled || b.BodyType == BodyType.Static) continue;
            if (h.MovedLinear) { h.MovedLinear = false; b.LinearVelocity = h.SavedVelocity; }
            if (h.MovedAngular) { h.MovedAngular = false; b.AngularVelocity = h.SavedAngularVelocity; }
            var frozen = rb.constraints & RigidbodyConstraints2D.FreezePosition;
            if (frozen != 0 && b.BodyType == BodyType.Dynamic)
            {
                var p = b.Position;
                var v = b.LinearVelocity;
                var p0 = p; var v0 = v;
                if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = h.HeldPosition.X; v.X = 0; }
                if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = h.HeldPosition.Y; v.Y = 0; }
                if (p != p0) b.SetTransformIgnoreContacts(ref p, b.Rotation);
                if (v != v0) b.LinearVelocity = v;
            }
            var pos = b.Position.ToNumerics();
            float ang = b.Rotation;
            h.PreviousPosition = h.CurrentPosition; h.PreviousAngle = h.CurrentAngle;
            h.CurrentPosition = pos; h.CurrentAngle = ang;
            if (pos == h.WrittenPosition && ang == h.WrittenAngle && h.Transform.WorldVersion == h.SyncedVersion) continue;
            WriteTransform(h);
        }
    }

    /// <summary>Writes the body's pose to its transform and records the transform's new version.</summary>
    private static void WriteTransform(PhysicsBody h)
    {
        var b = h.Body;
        var t = h.Transform;
        var p = b.Position;
        var cur = t.position;
        if (cur.X != p.X || cur.Y != p.Y) t.position = new Vector3(p.X, p.Y, cur.Z);
        float deg = b.Rotation * Mathf.Rad2Deg;
        if (t.rotation != deg) t.rotation = deg;
        h.MarkSynced(resetInterpolation: false);
    }

    /// <summary>The transform was moved by someone else: put the body where it now is.</summary>
    private static void TeleportFromTransform(PhysicsBody h)
    {
        var t = h.Transform;
        var p = t.position;
        var pos = new AVec(p.X, p.Y);
        var b = h.Body;
        b.SetTransform(ref pos, t.rotation * Mathf.Deg2Rad);
        if (b.BodyType == BodyType.Static)
        {
            for (var ce = b.ContactList; ce != null; ce = ce.Next) ce.Other.Awake = true;
        }
        else b.Awake = true;
        h.MarkSynced(resetInterpolation: true);
    }

    /// <summary>Moves a body and its transform at once (rigidbody position / rotation setters).</summary>
    internal void Teleport(PhysicsBody h, Vector2 position, float radians)
    {
        var pos = position.ToAether();
        h.Body.SetTransform(ref pos, radians);
        if (h.Body.BodyType != BodyType.Static) h.Body.Awake = true;
        WriteTransform(h);
        h.MarkSynced(resetInterpolation: true);
    }

    private void CheckGeometry(Collider2D c, PhysicsBody h)
    {
        c._syncedVersion = c.transform.WorldVersion;
        var m = ColliderToBody(c, h);
        if (!AetherInterop.NearlyEqual(m, c._shapeMatrix)) MarkDirty(c, geometry: true);
    }

    // ------------------------------------------------------------------ component changes

    internal void MarkDirty(Rigidbody2D rb)
    {
        if (_disposed || rb._dirty) return;
        rb._dirty = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkDirty(Collider2D c, bool geometry)
    {
        if (_disposed) return;
        if (geometry) c._geometryDirty = true;
        if (c._dirty) return;
        c._dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(HingeJoint2D j)
    {
        if (_disposed || j._dirty) return;
        j._dirty = true;
        _dirtyJoints.Add(j);
    }

    // A component that stops being live leaves the world at once (so a disable followed by an enable in
    // the same frame still ends and begins its contacts); its exit messages wait for the next step, so
    // that no game code runs while the scene is walking its hierarchy. Becoming live, and every change
    // made during a dispatch, is applied at the next flush.

    internal void OnLiveChanged(Collider2D c, bool live)
    {
        if (_disposed) return;
        if (live || _busy || c._home == null) MarkDirty(c, geometry: false);
        else DetachCollider(c, updateMass: true);
    }

    internal void OnLiveChanged(Rigidbody2D rb, bool live)
    {
        if (_disposed) return;
        if (live || _busy || rb._handle == null) MarkDirty(rb);
        else RemoveBody(rb._handle);
    }

    internal void OnLiveChanged(HingeJoint2D j, bool live)
    {
        if (_disposed) return;
        if (live || _busy) { MarkDirty(j); return; }
        RemoveJoint(j);
        _hinges.Remove(j);
    }

    /// <summary>Applies pending component changes unless a step or a dispatch is under way (then they wait for its end).</summary>
    internal void FlushIfIdle()
    {
        if (!_busy && !_disposed) Flush();
    }

    private static bool IsWanted(Component c) => c._live && !c.IsDestroyed && !c.IsDestroyPending;

    /// <summary>Brings bodies and fixtures in line with their components: rigidbodies first, so that
    /// colliders find their new home, then colliders; repeats while that uncovers more work.</summary>
    private void Flush()
    {
        if (_worldUsed && _bodies.Count == 0 && _hinges.Count == 0) NewLibraryWorld(_world.Gravity);
        for (int round = 0; round < 16 && (_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0); round++)
        {
            if (_dirtyBodies.Count > 0)
            {
                (_dirtyBodies, _dirtyBodiesWork) = (_dirtyBodiesWork, _dirtyBodies);
                foreach (var rb in _dirtyBodiesWork)
                {
                    rb._dirty = false;
                    bool want = IsWanted(rb);
                    if (want && rb._handle == null) CreateBody(rb);
                    else if (!want && rb._handle != null) RemoveBody(rb._handle);
                }
                _dirtyBodiesWork.Clear();
            }
            if (_dirtyColliders.Count > 0)
            {
                (_dirtyColliders, _dirtyCollidersWork) = (_dirtyCollidersWork, _dirtyColliders);
                foreach (var c in _dirtyCollidersWork)
                {
                    c._dirty = false;
                    ReconcileCollider(c);
                }
                _dirtyCollidersWork.Clear();
            }
        }
    }

    private void CreateBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var p = t.position;
        var body = _world.CreateBody(new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad, ToLibrary(rb.bodyType));
        _worldUsed = true;
        t._physicsWatcher = this;
        var h = new PhysicsBody(body, t, rb);
        rb._handle = h;
        _bodies.Add(h);
        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        body.IgnoreGravity = rb.gravityScale != 1f;
        ApplyConstraints(h);
        rb.RestoreState(body);
        body.Enabled = rb.simulated;
        h.MarkSynced(resetInterpolation: true);
        if (rb.interpolation == RigidbodyInterpolation2D.Interpolate) _interpolated.Add(h);
        // Colliders below that lived on a static body or on a rigidbody further up move to this one.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider2D>()) MarkDirty(c, geometry: false);
    }

    private void RemoveBody(PhysicsBody h)
    {
        var rb = h.Rigidbody;
        if (rb != null)
        {
            rb.CaptureState(h.Body);
            rb._handle = null;
        }
        for (int i = 0; i < _hinges.Count; i++)
        {
            var j = _hinges[i];
            if (j._ownHandle == h || j._connectedHandle == h) RemoveJoint(j);
        }
        for (int i = h.Colliders.Count - 1; i >= 0; i--)
        {
            var c = h.Colliders[i];
            DetachCollider(c, updateMass: false);
            MarkDirty(c, geometry: false); // a collider still live finds a new home
        }
        if (h.Body.World != null) _world.Remove(h.Body);
        _bodies.Remove(h);
        _interpolated.Remove(h);
    }

    private void ReconcileCollider(Collider2D c)
    {
        bool want = IsWanted(c);
        PhysicsBody? target = null;
        if (want)
        {
            var rb = FindRigidbody(c);
            if (rb != null)
            {
                if (rb._handle == null) CreateBody(rb);
                target = rb._handle;
            }
        }
        var cur = c._home;
        bool keep = want && !c._geometryDirty && cur != null && (target == null ? cur.Rigidbody == null : cur == target);
        c._geometryDirty = false;
        if (keep) return;
        if (cur != null) DetachCollider(c, updateMass: true);
        if (!want) return;
        target ??= CreateStaticHolder(c);
        AttachCollider(c, target);
    }

    /// <summary>The nearest live rigidbody on the collider's object or a parent.</summary>
    internal static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        if (c._gameObject == null) return null;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.ComponentsRaw;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && IsWanted(rb)) return rb;
        }
        return null;
    }

    private PhysicsBody CreateStaticHolder(Collider2D c)
    {
        var t = c.transform;
        var p = t.position;
        var body = _world.CreateBody(new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad, BodyType.Static);
        _worldUsed = true;
        t._physicsWatcher = this;
        var h = new PhysicsBody(body, t, null);
        _bodies.Add(h);
        h.MarkSynced(resetInterpolation: true);
        return h;
    }

    private static Matrix3x2 ColliderToBody(Collider2D c, PhysicsBody h)
    {
        Matrix3x2.Invert(AetherInterop.Pose(h.TransformPosition(), h.Transform.rotation * Mathf.Deg2Rad), out var inv);
        return c.transform.localToWorldMatrix * inv;
    }

    private void AttachCollider(Collider2D c, PhysicsBody h)
    {
        var m = ColliderToBody(c, h);
        var shape = BuildShape(c, m);
        if (shape == null)
        {
            if (!c._warnedShape) Log.Warning($"{c.GetType().Name} on '{c.name}' has no usable shape and does not collide");
            c._warnedShape = true;
            if (h.Rigidbody == null && h.Colliders.Count == 0) { _world.Remove(h.Body); _bodies.Remove(h); }
            return;
        }
        var f = h.Body.CreateFixture(shape);
        f.Tag = c;
        f.IsSensor = c.isTrigger;
        c._fixture = f;
        c._home = h;
        c._proxy = new DistanceProxy(shape, 0);
        c._shapeMatrix = m;
        c._syncedVersion = c.transform.WorldVersion;
        c.transform._physicsWatcher = this;
        h.Colliders.Add(c);
        ApplyFilter(c, f);
        ApplyMaterial(c);
        if (h.Rigidbody != null) ApplyMass(h);
    }

    private void DetachCollider(Collider2D c, bool updateMass)
    {
        var h = c._home!;
        var f = c._fixture;
        if (f != null && f.Body != null) h.Body.Remove(f); // ends touching contacts: exits are recorded
        PurgePairs(c);
        c._fixture = null;
        c._home = null;
        h.Colliders.Remove(c);
        if (h.Rigidbody == null)
        {
            if (h.Colliders.Count == 0 && h.Body.World != null) { _world.Remove(h.Body); _bodies.Remove(h); }
        }
        else if (updateMass) ApplyMass(h);
    }

    private static Shape? BuildShape(Collider2D c, in Matrix3x2 m)
    {
        Span<Vector2> pts = stackalloc Vector2[Collider2D.MaxPoints];
        int n = c.GetLocalGeometry(pts, out float radius);
        if (n == 0) return null;
        if (radius > 0)
        {
            float r = radius * Collider2D.MaxScale(m);
            if (!(r > 1e-4f)) return null;
            return new CircleShape(r, 1f) { Position = Vector2.Transform(pts[0], m).ToAether() };
        }
        var verts = new Vertices(n);
        for (int i = 0; i < n; i++) verts.Add(Vector2.Transform(pts[i], m).ToAether());
        if (!(MathF.Abs(verts.GetSignedArea()) > 1e-6f)) return null;
        return new PolygonShape(verts, 1f);
    }

    private void ApplyFilter(Collider2D c, Fixture f)
    {
        int layer = c._gameObject!.layer;
        c._layer = layer;
        int l = layer & 31;
        var cat = (Category)(1 << l);
        var with = (Category)unchecked((int)_layerCollides[l]);
        if (f.CollisionCategories != cat) f.CollisionCategories = cat;
        if (f.CollidesWith != with) f.CollidesWith = with;
    }

    internal void ApplyMaterial(Collider2D c)
    {
        var f = c._fixture;
        if (f == null) return;
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
    }

    internal void ApplyMaterials(PhysicsBody h)
    {
        foreach (var c in h.Colliders) ApplyMaterial(c);
    }

    internal void ApplyBodyType(PhysicsBody h)
    {
        var b = h.Body;
        var type = ToLibrary(h.Rigidbody!.bodyType);
        if (b.BodyType != type) b.BodyType = type; // ends contacts that the new type cannot have
        ApplyConstraints(h);
    }

    internal void ApplyConstraints(PhysicsBody h)
    {
        bool fixedRotation = (h.Rigidbody!.constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (h.Body.FixedRotation != fixedRotation) h.Body.FixedRotation = fixedRotation;
        ApplyMass(h);
    }

    /// <summary>Gives a dynamic body the rigidbody's mass, keeping the mass distribution of its colliders.</summary>
    internal void ApplyMass(PhysicsBody h)
    {
        var b = h.Body;
        if (b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia, m = h.Rigidbody!.mass;
        b.Mass = m;
        if (!b.FixedRotation && m0 > 0 && i0 > 0) b.Inertia = i0 * (m / m0);
    }

    internal void UpdateInterpolation(Rigidbody2D rb)
    {
        var h = rb._handle;
        if (h == null) return;
        bool on = rb.interpolation == RigidbodyInterpolation2D.Interpolate;
        bool listed = _interpolated.Contains(h);
        if (on && !listed) _interpolated.Add(h);
        else if (!on && listed) _interpolated.Remove(h);
    }

    private static BodyType ToLibrary(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ------------------------------------------------------------------ joints

    /// <summary>Makes and removes library joints; a joint waits until both its bodies exist.</summary>
    private void ReconcileJoints()
    {
        if (_dirtyJoints.Count > 0)
        {
            foreach (var j in _dirtyJoints)
            {
                j._dirty = false;
                bool listed = _hinges.Contains(j);
                if (IsWanted(j)) { if (!listed) _hinges.Add(j); }
                else
                {
                    RemoveJoint(j);
                    if (listed) _hinges.Remove(j);
                }
            }
            _dirtyJoints.Clear();
        }
        for (int i = 0; i < _hinges.Count; i++)
        {
            var j = _hinges[i];
            if (j._joint != null && !j._rebuild) continue;
            if (j._joint != null) RemoveJoint(j);
            var ownRb = j.attachedRigidbody;
            if (ownRb == null)
            {
                if (!j._warned) Log.Warning($"HingeJoint2D on '{j.name}' needs a Rigidbody2D on its object");
                j._warned = true;
                continue;
            }
            var own = ownRb._handle;
            if (own == null) continue;
            PhysicsBody? connected = null;
            if (j.connectedBody != null)
            {
                connected = j.connectedBody._handle;
                if (connected == null) continue;
                if (connected == own)
                {
                    if (!j._warned) Log.Warning($"HingeJoint2D on '{j.name}' is connected to its own body");
                    j._warned = true;
                    continue;
                }
            }
            j._rebuild = false;
            _world.Add(j.Create(own, connected, _ground));
            j.OnCreated();
        }
    }

    private void RemoveJoint(HingeJoint2D j)
    {
        var lj = j._joint;
        if (lj == null) return;
        if (lj.World != null) _world.Remove(lj);
        j.OnRemoved();
    }

    // ------------------------------------------------------------------ teardown

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.ContactManager.BeginContact = null;
        _world.ContactManager.EndContact = null;
        foreach (var h in _bodies)
        {
            if (h.Rigidbody != null) h.Rigidbody._handle = null;
            foreach (var c in h.Colliders) { c._fixture = null; c._home = null; }
        }
        foreach (var j in _hinges) j.OnRemoved();
        _world.Clear();
        _bodies.Clear();
        _interpolated.Clear();
        _hinges.Clear();
        _pairs.Clear();
        _events.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _dirtyJoints.Clear();
    }
}
