using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace PadHop.Engine;

/// <summary>Surface properties of a collider: friction (mixed as the geometric mean of the two surfaces)
/// and bounciness (the larger of the two wins). Changes reach colliders that use the material when
/// their fixtures are next rebuilt or when the material is assigned again.</summary>
public sealed class PhysicsMaterial2D
{
    public string name { get; set; } = "";
    public float friction { get; set; } = 0.4f;
    public float bounciness { get; set; }

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness) { this.friction = friction; this.bounciness = bounciness; }
}

/// <summary>An axis-aligned box in the world plane.</summary>
public readonly struct Bounds2D
{
    public Vector2 center { get; }
    public Vector2 size { get; }
    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;

    public Bounds2D(Vector2 center, Vector2 size) { this.center = center; this.size = size; }
    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    public override string ToString() => $"center {center}, size {size}";
}

/// <summary>
/// Base of the 2D colliders. A collider gives its object a shape in the physics world: on the
/// nearest <see cref="Rigidbody2D"/> of its own object or a parent (placed by its pose relative to that
/// body), or, when there is none, on a static body of its own that follows its transform.
/// It takes part while it is enabled and its object is active. Disabling or destroying it takes its
/// shape out of the world at once (exit messages for what it touched follow at the start of the next
/// fixed step); enabling it, shape edits and a new rigidbody above it take effect at the start of the
/// next fixed step or physics query. A trigger (<see cref="isTrigger"/>) reports overlaps without pushing
/// back. Contact messages (OnTriggerEnter2D … OnCollisionExit2D) are described on <see cref="PhysicsWorld2D"/>.
/// Colliders override no per-frame hooks.
/// </summary>
public abstract class Collider2D : Behaviour
{
    internal PhysicsWorld2D? _world;
    internal PhysicsBody? _home;
    internal Fixture? _fixture;
    internal DistanceProxy _proxy;
    internal Matrix3x2 _shapeMatrix;
    internal int _syncedVersion, _layer;
    internal bool _dirty, _geometryDirty, _warnedShape;

    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;

    /// <summary>A trigger reports OnTrigger… messages and does not collide.</summary>
    public bool isTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; GeometryChanged(); } }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector2 offset { get => _offset; set { if (_offset == value) return; _offset = value; GeometryChanged(); } }

    /// <summary>The collider's material; null falls back to the rigidbody's, then to the default (friction 0.4, no bounce).</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set { _material = value; _world?.ApplyMaterial(this); }
    }

    /// <summary>Effective friction (own material, else the rigidbody's, else 0.4).</summary>
    public float friction => EffectiveMaterial()?.friction ?? 0.4f;
    /// <summary>Effective bounciness (own material, else the rigidbody's, else 0).</summary>
    public float bounciness => EffectiveMaterial()?.bounciness ?? 0f;

    /// <summary>The rigidbody this collider moves with: the nearest live one on its object or a parent; null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => _home != null ? _home.Rigidbody : PhysicsWorld2D.FindRigidbody(this);

    /// <summary>World-space bounding box of the shape as designed (without the physics skin).</summary>
    public Bounds2D bounds
    {
        get
        {
            Span<Vector2> pts = stackalloc Vector2[MaxPoints];
            int n = GetLocalGeometry(pts, out float radius);
            var m = transform.localToWorldMatrix;
            if (n == 0) { var o = Vector2.Transform(Vector2.Zero, m); return new Bounds2D(o, Vector2.Zero); }
            if (radius > 0)
            {
                var c = Vector2.Transform(pts[0], m);
                float r = radius * MaxScale(m);
                return new Bounds2D(c, new Vector2(2 * r, 2 * r));
            }
            var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
            for (int i = 0; i < n; i++)
            {
                var p = Vector2.Transform(pts[i], m);
                lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p);
            }
            return new Bounds2D((lo + hi) * 0.5f, hi - lo);
        }
    }

    /// <summary>True when the world point lies inside this collider's shape in the physics world.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        _world?.FlushIfIdle();
        if (_fixture == null) return false;
        var p = point.ToAether();
        return _fixture.TestPoint(ref p);
    }

    internal const int MaxPoints = 8;

    /// <summary>The shape in the object's local space: a circle is one centre point and a radius &gt; 0;
    /// a polygon is its points (counter-clockwise or clockwise, convex) and radius 0. Returns the count.</summary>
    internal abstract int GetLocalGeometry(Span<Vector2> points, out float radius);

    internal PhysicsMaterial2D? EffectiveMaterial() => _material ?? attachedRigidbody?.sharedMaterial;

    /// <summary>Largest axis scale of a matrix (a circle stays round under non-uniform scale).</summary>
    internal static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>The shape changed: its fixture is rebuilt before the next step.</summary>
    protected void GeometryChanged() => _world?.MarkDirty(this, geometry: true);

    internal override void OnAttached() => _world = Runtime.Current.Physics;
    internal override void OnActiveChanged(bool active) => _world?.OnLiveChanged(this, active);
    internal override void OnTornDown() => _world?.OnLiveChanged(this, false);
}
