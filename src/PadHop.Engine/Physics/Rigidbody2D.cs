using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace PadHop.Engine;

/// <summary>How a body moves: under forces (dynamic), only as it is told (kinematic) or not at all (static).</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Axes a body may not move or turn along. Position freezes hold the coordinate and its
/// velocity after each step; rotation stays free unless <see cref="FreezeRotation"/> is set too.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether drawing smooths a body's pose between fixed steps (see <see cref="PhysicsWorld2D.GetDrawMatrix"/>).</summary>
public enum RigidbodyInterpolation2D { None, Interpolate }

/// <summary><see cref="Force"/> acts over the next step (Δv = F·dt/m); <see cref="Impulse"/> at once (Δv = J/m).</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// Puts its object under physics. The body is created at the start of the first fixed step (or
/// physics query) after the component becomes live (object active), and removed at once when it stops
/// being live. It follows the object's transform: after each step the
/// bridge writes the body's pose to the transform; a transform moved by anyone else (a tween, a moved
/// parent, game code) teleports the body just before the next step, keeping its velocity. Colliders
/// on the object and its children (down to the next rigidbody) move with it. Until the body exists,
/// and while the object is inactive, the settings and velocity are kept here and applied on creation.
/// Mass is set explicitly (default 1), independent of collider sizes; the colliders' areas only
/// distribute it. Angles are degrees, counter-clockwise positive; angular velocity is degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal PhysicsWorld2D? _world;
    internal PhysicsBody? _handle;
    internal bool _dirty;

    private RigidbodyType2D _bodyType;
    private float _mass = 1f, _gravityScale = 1f, _drag, _angularDrag = 0.05f;
    private RigidbodyConstraints2D _constraints;
    private RigidbodyInterpolation2D _interpolation;
    private bool _simulated = true;
    private PhysicsMaterial2D? _material;

    // State kept while there is no body.
    private Vector2 _velocity;
    private float _angularVelocity;
    internal Vector2 _pendingForce;
    internal float _pendingTorque, _pendingAngularImpulse;

    // Targets of MovePosition / MoveRotation for the next step.
    internal bool _hasMovePosition, _hasMoveRotation;
    internal Vector2 _movePosition;
    internal float _moveRotation;

    private Body? B => _handle?.Body;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (_handle != null) _world!.ApplyBodyType(_handle);
        }
    }

    /// <summary>Shorthand for <see cref="bodyType"/> Kinematic (false makes it Dynamic).</summary>
    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms (at least 0.0001).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (_handle != null) _world!.ApplyMass(_handle);
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = weightless).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (B != null) B.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0, value); if (B != null) B.LinearDamping = _drag; } }

    /// <summary>Angular damping (default 0.05).</summary>
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); if (B != null) B.AngularDamping = _angularDrag; } }

    /// <summary>Frozen axes. Setting a position freeze also clears the velocity along it at once.</summary>
    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            var v = velocity;
            if ((value & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((value & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            if (v != velocity) velocity = v;
            if (_handle != null) _world!.ApplyConstraints(_handle);
        }
    }

    public RigidbodyInterpolation2D interpolation
    {
        get => _interpolation;
        set { _interpolation = value; _world?.UpdateInterpolation(this); }
    }

    /// <summary>False takes the body out of the simulation (no motion, no contacts; touching contacts end) until set again.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (B == null) return;
            B.Enabled = value;
            // A body that was out of the simulation did not follow its transform: look again.
            if (value) _world!.OnWatchedChange();
        }
    }

    /// <summary>Material for this body's colliders that have none of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set { _material = value; if (_handle != null) _world!.ApplyMaterials(_handle); }
    }

    /// <summary>World position of the body. Setting it moves body and transform at once.</summary>
    public Vector2 position
    {
        get
        {
            if (B != null) return B.Position.ToNumerics();
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (_handle != null) _world!.Teleport(_handle, value, B!.Rotation);
            else { var p = transform.position; transform.position = new Vector3(value, p.Z); }
        }
    }

    /// <summary>World rotation in degrees. Setting it turns body and transform at once.</summary>
    public float rotation
    {
        get => B != null ? B.Rotation * Mathf.Rad2Deg : transform.rotation;
        set
        {
            if (_handle != null) _world!.Teleport(_handle, B!.Position.ToNumerics(), value * Mathf.Deg2Rad);
            else transform.rotation = value;
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 velocity
    {
        get => B != null ? B.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            if (B != null) B.LinearVelocity = value.ToAether();
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => B != null ? B.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            if (B != null) B.AngularVelocity = value * Mathf.Deg2Rad;
            else _angularVelocity = value;
        }
    }

    /// <summary>Pushes the body: a force acts during the next step, an impulse changes the velocity
    /// by J / mass at once. Only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (B != null)
        {
            if (mode == ForceMode2D.Impulse) B.ApplyLinearImpulse(force.ToAether());
            else B.ApplyForce(force.ToAether());
        }
        else if (mode == ForceMode2D.Impulse) _velocity += force / _mass;
        else _pendingForce += force;
    }

    /// <summary>Turns the body: a torque (N·m) over the next step, or an angular impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (B != null)
        {
            if (mode == ForceMode2D.Impulse) B.ApplyAngularImpulse(torque);
            else B.ApplyTorque(torque);
        }
        else if (mode == ForceMode2D.Impulse) _pendingAngularImpulse += torque;
        else _pendingTorque += torque;
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step by giving it the velocity
    /// that gets it there, so a kinematic mover carries what rests on it. The body's own velocity is
    /// restored after that step.</summary>
    public void MovePosition(Vector2 target) { _movePosition = target; _hasMovePosition = true; }

    /// <summary>Turns the body to <paramref name="angleDegrees"/> during the next step, by angular velocity.</summary>
    public void MoveRotation(float angleDegrees) { _moveRotation = angleDegrees; _hasMoveRotation = true; }

    public bool IsAwake() => B?.Awake ?? true;
    public bool IsSleeping() => !IsAwake();
    public void WakeUp() { if (B != null) B.Awake = true; }
    public void Sleep() { if (B != null) B.Awake = false; }

    // ------------------------------------------------------------------ bridge side

    /// <summary>Copies the live body's motion back into the component before the body goes away.</summary>
    internal void CaptureState(Body b)
    {
        _velocity = b.LinearVelocity.ToNumerics();
        _angularVelocity = b.AngularVelocity * Mathf.Rad2Deg;
    }

    /// <summary>Applies the kept motion to a freshly made body.</summary>
    internal void RestoreState(Body b)
    {
        b.LinearVelocity = _velocity.ToAether();
        b.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        if (_pendingForce != Vector2.Zero) b.ApplyForce(_pendingForce.ToAether());
        if (_pendingTorque != 0) b.ApplyTorque(_pendingTorque);
        if (_pendingAngularImpulse != 0) b.ApplyAngularImpulse(_pendingAngularImpulse);
        _pendingForce = Vector2.Zero;
        _pendingTorque = _pendingAngularImpulse = 0;
    }

    internal override void OnAttached() => _world = Runtime.Current.Physics;
    internal override void OnActiveChanged(bool active) => _world?.OnLiveChanged(this, active);
    internal override void OnTornDown() => _world?.OnLiveChanged(this, false);
}
