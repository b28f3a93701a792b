using System.Numerics;

namespace PadHop.Engine;

/// <summary>One point of a contact between two colliders, as reported to one of them.</summary>
public readonly struct ContactPoint2D
{
    /// <summary>The contact point in world space.</summary>
    public Vector2 point { get; }
    /// <summary>Unit normal pointing from the other collider towards the receiving one (a ball landing on
    /// flat ground receives (0, 1); the ground receives (0, -1)).</summary>
    public Vector2 normal { get; }
    /// <summary>The receiving collider.</summary>
    public Collider2D otherCollider { get; }
    /// <summary>The collider that was hit.</summary>
    public Collider2D collider { get; }

    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.collider = collider;
        this.otherCollider = otherCollider;
    }
}

/// <summary>
/// A collision report handed to <see cref="Behaviour.OnCollisionEnter2D"/> and
/// <see cref="Behaviour.OnCollisionExit2D"/>. Seen from the receiver: <see cref="collider"/>,
/// <see cref="rigidbody"/>, <see cref="gameObject"/> and <see cref="transform"/> are the OTHER side;
/// <see cref="otherCollider"/> and <see cref="otherRigidbody"/> are the receiver's own. Contact points
/// and the normal are taken when the contact began (an exit report has none).
/// The report object is reused for the next message: read it during the call, do not keep it.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _points = new ContactPoint2D[2];

    /// <summary>The incoming collider: the one the receiver touched.</summary>
    public Collider2D collider { get; private set; } = null!;
    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider { get; private set; } = null!;
    /// <summary>The incoming collider's rigidbody (null for a collider without one).</summary>
    public Rigidbody2D? rigidbody { get; private set; }
    /// <summary>The receiver's own rigidbody, if any.</summary>
    public Rigidbody2D? otherRigidbody { get; private set; }
    /// <summary>The incoming collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    /// <summary>The incoming collider's transform.</summary>
    public Transform transform => collider.transform;
    /// <summary>Velocity of the other body minus the receiver's body when the contact began
    /// (a ball falling at 5 m/s onto the ground gets (0, 5)).</summary>
    public Vector2 relativeVelocity { get; private set; }
    /// <summary>Number of contact points (0 in an exit report).</summary>
    public int contactCount { get; private set; }
    /// <summary>Contact point <paramref name="index"/> (0 ≤ index &lt; contactCount).</summary>
    public ContactPoint2D GetContact(int index) =>
        (uint)index < (uint)contactCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>A copy of the contact points.</summary>
    public ContactPoint2D[] contacts => _points.AsSpan(0, contactCount).ToArray();

    internal void Set(Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody,
                      Vector2 normalTowardsSelf, Vector2 p0, Vector2 p1, int pointCount, Vector2 relVel)
    {
        collider = other;
        otherCollider = self;
        rigidbody = otherBody;
        otherRigidbody = selfBody;
        relativeVelocity = relVel;
        contactCount = Math.Clamp(pointCount, 0, 2);
        if (contactCount > 0) _points[0] = new ContactPoint2D(p0, normalTowardsSelf, other, self);
        if (contactCount > 1) _points[1] = new ContactPoint2D(p1, normalTowardsSelf, other, self);
    }
}
