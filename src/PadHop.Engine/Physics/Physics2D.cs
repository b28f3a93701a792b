using System.Numerics;

namespace PadHop.Engine;

/// <summary>The result of a cast: what was hit, where, and how far along the cast.
/// Converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    /// <summary>The collider hit, or null for no hit.</summary>
    public Collider2D? collider { get; }
    /// <summary>The point on the collider's surface where the cast met it.</summary>
    public Vector2 point { get; }
    /// <summary>The surface normal there, pointing out of the collider towards the cast shape.</summary>
    public Vector2 normal { get; }
    /// <summary>How far the shape travelled before it met the collider (0 when it started overlapping).</summary>
    public float distance { get; }
    /// <summary><see cref="distance"/> as a fraction of the cast's length.</summary>
    public float fraction { get; }
    /// <summary>Where the centre of the cast shape was at the hit.</summary>
    public Vector2 centroid { get; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;

    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
        this.centroid = centroid;
    }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Facade over the current runtime's <see cref="PhysicsWorld2D"/>: gravity, the layer
/// collision matrix and shape queries. Queries see every change made to colliders up to the call.</summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast": the mask queries use when given none.</summary>
    public const int DefaultRaycastLayers = ~(1 << PhysicsLayers.IgnoreRaycast);
    public const int AllLayers = ~0;

    private static PhysicsWorld2D W => Runtime.Current.Physics;

    public static Vector2 gravity { get => W.gravity; set => W.gravity = value; }

    /// <summary>Whether queries report triggers (default true).</summary>
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    /// <inheritdoc cref="PhysicsWorld2D.BoxCast"/>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction,
                                       float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.BoxCast(origin, size, angle, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapPoint"/>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => W.OverlapPoint(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapCircle"/>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        W.OverlapCircle(point, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
