using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace PadHop.Engine;

/// <summary>Angle limits of a hinge in degrees, relative to the pose the joint was made in.
/// <see cref="min"/> greater than <see cref="max"/> is allowed: the hinge then keeps between the two
/// (a door opening clockwise to −60 may have min 0, max −60).</summary>
public struct JointAngleLimits
{
    public float min;
    public float max;
    public JointAngleLimits(float min, float max) { this.min = min; this.max = max; }
    public override readonly string ToString() => $"[{min}, {max}]";
}

/// <summary>A hinge motor: the speed it drives towards in degrees per second (counter-clockwise
/// positive) and the most torque it may use to get there (N·m).</summary>
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;
    public JointMotor2D(float motorSpeed, float maxMotorTorque) { this.motorSpeed = motorSpeed; this.maxMotorTorque = maxMotorTorque; }
    public override readonly string ToString() => $"speed {motorSpeed}, torque {maxMotorTorque}";
}

/// <summary>
/// Pins its object's <see cref="Rigidbody2D"/> to <see cref="connectedBody"/> (or, when that is null,
/// to a fixed point of the world) at <see cref="anchor"/>, so that the two only turn about it.
/// The joint is made at the start of the first fixed step in which both bodies exist, and its
/// reference angle is the angle between them at that moment: <see cref="jointAngle"/> and the
/// <see cref="limits"/> are measured from that pose, in degrees, counter-clockwise positive (the own
/// body turning counter-clockwise relative to the connected one). <see cref="limits"/> and
/// <see cref="motor"/> are values: read, change, write back; writing either turns it on. A motor
/// pushing into a limit settles a little past it (within about 2°). Disabling the component or
/// losing either body removes the joint at once; it is made again (from the then current pose, at
/// the start of a fixed step) when possible.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    internal PhysicsWorld2D? _world;
    internal RevoluteJoint? _joint;
    internal PhysicsBody? _ownHandle, _connectedHandle;
    internal bool _dirty, _rebuild, _warned;

    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor, _connectedAnchor;
    private bool _autoConfigure = true, _useLimits, _useMotor, _enableCollision;
    private JointAngleLimits _limits = new(0, 359);
    private JointMotor2D _motor = new(0, 10000);

    /// <summary>The rigidbody on this joint's own object (the joint needs one).</summary>
    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>The other body; null pins this body to the world.</summary>
    public Rigidbody2D? connectedBody { get => _connectedBody; set { if (_connectedBody == value) return; _connectedBody = value; Rebuild(); } }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector2 anchor { get => _anchor; set { if (_anchor == value) return; _anchor = value; Rebuild(); } }

    /// <summary>The pivot in the connected object's local space, or in world space without a connected body.
    /// With <see cref="autoConfigureConnectedAnchor"/> it is computed from <see cref="anchor"/> when the joint is made.</summary>
    public Vector2 connectedAnchor { get => _connectedAnchor; set { if (_connectedAnchor == value) return; _connectedAnchor = value; if (!_autoConfigure) Rebuild(); } }

    /// <summary>True (default): the connected anchor is placed where <see cref="anchor"/> is.</summary>
    public bool autoConfigureConnectedAnchor { get => _autoConfigure; set { if (_autoConfigure == value) return; _autoConfigure = value; Rebuild(); } }

    /// <summary>Whether the two joined bodies collide with each other (default false).</summary>
    public bool enableCollision { get => _enableCollision; set { _enableCollision = value; if (_joint != null) _joint.CollideConnected = value; } }

    public bool useLimits { get => _useLimits; set { _useLimits = value; ApplySettings(); } }

    /// <summary>Angle limits in degrees (default 0 … 359); writing them switches <see cref="useLimits"/> on.</summary>
    public JointAngleLimits limits { get => _limits; set { _limits = value; _useLimits = true; ApplySettings(); } }

    public bool useMotor { get => _useMotor; set { _useMotor = value; ApplySettings(); } }

    /// <summary>The motor (default speed 0, torque 10000); writing it switches <see cref="useMotor"/> on.</summary>
    public JointMotor2D motor { get => _motor; set { _motor = value; _useMotor = true; ApplySettings(); } }

    /// <summary>Current angle in degrees from the reference pose (0 until the joint exists).</summary>
    public float jointAngle => _joint != null ? _joint.JointAngle * Mathf.Rad2Deg : 0f;

    /// <summary>Current turning speed in degrees per second.</summary>
    public float jointSpeed => _joint != null ? _joint.JointSpeed * Mathf.Rad2Deg : 0f;

    /// <summary>Angle between the bodies when the joint was made, in degrees.</summary>
    public float referenceAngle => _joint != null ? _joint.ReferenceAngle * Mathf.Rad2Deg : 0f;

    private void Rebuild()
    {
        _rebuild = true;
        _world?.MarkDirty(this);
    }

    /// <summary>Copies limits and motor to the live joint (its setters wake the bodies).</summary>
    private void ApplySettings()
    {
        var j = _joint;
        if (j == null) return;
        float lo = MathF.Min(_limits.min, _limits.max) * Mathf.Deg2Rad;
        float hi = MathF.Max(_limits.min, _limits.max) * Mathf.Deg2Rad;
        if (j.LowerLimit != lo || j.UpperLimit != hi) j.SetLimits(lo, hi);
        j.LimitEnabled = _useLimits;
        j.MaxMotorTorque = _motor.maxMotorTorque;
        j.MotorSpeed = _motor.motorSpeed * Mathf.Deg2Rad;
        j.MotorEnabled = _useMotor;
        if (_ownHandle != null) _ownHandle.Body.Awake = true;
    }

    /// <summary>Makes the library joint between the two bodies from the current transforms.</summary>
    internal RevoluteJoint Create(PhysicsBody own, PhysicsBody? connected, Body ground)
    {
        var ownT = own.Transform;
        var pivot3 = transform.TransformPoint(new Vector3(_anchor, 0));
        var pivot = new Vector2(pivot3.X, pivot3.Y);
        Vector2 pivotA;
        if (_autoConfigure)
        {
            pivotA = pivot;
            if (connected != null)
            {
                var l = connected.Transform.InverseTransformPoint(pivot3);
                _connectedAnchor = new Vector2(l.X, l.Y);
            }
            else _connectedAnchor = pivot;
        }
        else if (connected != null)
        {
            var w = connected.Transform.TransformPoint(new Vector3(_connectedAnchor, 0));
            pivotA = new Vector2(w.X, w.Y);
        }
        else pivotA = _connectedAnchor;

        float angB = ownT.rotation * Mathf.Deg2Rad;
        var posB = own.TransformPosition();
        var localB = AetherInterop.ToBodyLocal(pivot, posB, angB);
        float angA = 0;
        Vector2 localA = pivotA;
        if (connected != null)
        {
            angA = connected.Transform.rotation * Mathf.Deg2Rad;
            localA = AetherInterop.ToBodyLocal(pivotA, connected.TransformPosition(), angA);
        }
        var j = new RevoluteJoint(connected?.Body ?? ground, own.Body, localA.ToAether(), localB.ToAether(), false)
        {
            ReferenceAngle = angB - angA,
            CollideConnected = _enableCollision,
        };
        _joint = j;
        _ownHandle = own;
        _connectedHandle = connected;
        return j;
    }

    /// <summary>Called by the bridge right after the joint was added to the world.</summary>
    internal void OnCreated() => ApplySettings();

    internal void OnRemoved()
    {
        _joint = null;
        _ownHandle = _connectedHandle = null;
    }

    internal override void OnAttached() => _world = Runtime.Current.Physics;
    internal override void OnActiveChanged(bool active) => _world?.OnLiveChanged(this, active);
    internal override void OnTornDown() => _world?.OnLiveChanged(this, false);
}
