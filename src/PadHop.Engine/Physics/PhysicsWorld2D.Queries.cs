/*
 * Answers box sweeps and point and circle overlap tests in two phases. Pending component changes
 * are applied first, unless a step or dispatch is running, in which case the query sees the world
 * as it stands. Collect then fills the shared candidate list from bounding boxes alone, Accept
 * filters by body state, trigger setting and layer, and an exact shape test decides. Because the
 * list and the sweep input are shared, one query must finish before another starts.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace PadHop.Engine;

// Shape queries. They reuse their probe shapes, distance proxies and callbacks, so a query in
// steady state allocates nothing.
public sealed partial class PhysicsWorld2D
{
    /// <summary>Longest sweep a box cast makes when asked for an infinite distance.</summary>
    public const float MaxCastDistance = 10000f;

    private sealed class ProbeBox
    {
        public Vector2 Size;
        public DistanceProxy Proxy;
    }

    /// <summary>
    /// Set in the constructor: appends the fixture to _candidates and returns true so the library
    /// goes on to the next one.
    /// </summary>
    private readonly QueryReportFixtureDelegate _collect;
    private readonly List<Fixture> _candidates = new();
    /// <summary>
    /// Ring of boxes keyed by size; with four slots, a fifth distinct size overwrites slot 0.
    /// </summary>
    private readonly ProbeBox?[] _probes = new ProbeBox?[4];
    private int _nextProbe;
    private TOIInput _toi = new();
    /// <summary>
    /// A circle of radius 0, hence a bare point; OverlapCircle compares its distance with the
    /// radius instead of building a circle.
    /// </summary>
    private readonly DistanceProxy _pointProxy;

    /// <summary>
    /// Sweeps a box of <paramref name="size"/>, turned by <paramref name="angle"/> degrees, from
    /// <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/> and
    /// returns the first collider on the layers of <paramref name="layerMask"/> it meets (no hit when the
    /// result converts to false). A collider the box already overlaps at the start is hit at distance 0.
    /// Shapes count with their physics skin (0.01 on polygons), so the reach is about 0.01–0.02 longer.
    /// </summary>
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, int layerMask)
    {
        FlushIfIdle();
        // Written as a negation so that NaN sizes are refused along with zero and negative ones.
        if (!(size.X > 0 && size.Y > 0)) return default;
        float len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector2.Zero;
        // A zero direction or a distance that is zero, negative or NaN turns the cast into an
        // overlap test at the origin.
        float dist = dir == Vector2.Zero || !(distance > 0) ? 0f : MathF.Min(distance, MaxCastDistance);
        var probe = GetProbe(size);
        float rad = angle * Mathf.Deg2Rad;
        float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
        // Half extents of the upright box around the turned one: size (2, 1) at 90 degrees has c =
        // 0, s = 1 and gives (0.5, 1).
        var ext = new Vector2(c * size.X + s * size.Y, s * size.X + c * size.Y) * 0.5f;
        var end = origin + dir * dist;
        var aabb = new AABB((Vector2.Min(origin, end) - ext).ToAether(), (Vector2.Max(origin, end) + ext).ToAether());
        Collect(ref aabb);

        var start = new AXf(origin.ToAether(), rad);
        float bestT = float.MaxValue;
        Fixture? best = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var f = _candidates[i];
            if (!Accept(f, layerMask)) continue;
            var col = (Collider2D)f.Tag;
            var input = new DistanceInput { ProxyA = probe.Proxy, ProxyB = col._proxy, TransformA = start, TransformB = f.Body.GetTransform(), UseRadii = true };
            Distance.ComputeDistance(out var o, out _, input);
            float t;
            // Overlap at the start must be settled here, since the sweep below only counts results
            // in the Touching state.
            if (o.Distance < 10f * Settings.Epsilon) t = 0f;
            else if (dist <= 0f) continue;
            else
            {
                var body = f.Body;
                _toi.ProxyA = probe.Proxy;
                _toi.ProxyB = col._proxy;
                // Equal start and end angles keep the box from turning; SweepB has equal ends
                // because the collider stands still during the query.
                _toi.SweepA = new Sweep { C0 = origin.ToAether(), C = end.ToAether(), A0 = rad, A = rad };
                _toi.SweepB = new Sweep { LocalCenter = body.LocalCenter, C0 = body.WorldCenter, C = body.WorldCenter, A0 = body.Rotation, A = body.Rotation };
                _toi.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var toi, ref _toi);
                if (toi.State != TOIOutputState.Touching) continue;
                // T is a fraction of the sweep: 0.25 over a distance of 8 gives 2.
                t = toi.T * dist;
            }
            // The strict comparison keeps the earlier candidate on a tie.
            if (t < bestT) { bestT = t; best = f; }
        }
        _candidates.Clear();
        if (best == null) return default;

        var centroid = origin + dir * bestT;
        var hitCol = (Collider2D)best.Tag;
        var at = new AXf(centroid.ToAether(), rad);
        // Measured without radii, because with them touching shapes are about 0 apart and give no
        // usable direction for the normal.
        var core = new DistanceInput { ProxyA = probe.Proxy, ProxyB = hitCol._proxy, TransformA = at, TransformB = best.Body.GetTransform(), UseRadii = false };
        Distance.ComputeDistance(out var w, out _, core);
        Vector2 normal, point;
        if (w.Distance > 1e-6f)
        {
            normal = (w.PointA.ToNumerics() - w.PointB.ToNumerics()) / w.Distance;
            // Moves from the core out to the surface. For a circle of radius 0.5 at (3, 0) hit
            // from the left, the core is its centre, the normal is (-1, 0) and the point is (2.5,
            // 0).
            point = w.PointB.ToNumerics() + normal * best.Shape.Radius;
        }
        else
        {
            // The cores themselves overlap, so the normal opposes the cast; it is zero when there
            // is no direction.
            normal = -dir;
            point = w.PointB.ToNumerics();
        }
        return new RaycastHit2D(hitCol, point, normal, bestT, dist > 0 ? bestT / dist : 0f, centroid);
    }

    /// <summary>The first collider on the layers of <paramref name="layerMask"/> that contains <paramref name="point"/>, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        FlushIfIdle();
        var p = point.ToAether();
        var e = new AVec(1e-4f, 1e-4f);
        var aabb = new AABB(p - e, p + e);
        Collect(ref aabb);
        Collider2D? hit = null;
        // Stops at the first match in the library's query order, which need not be the nearest
        // collider.
        for (int i = 0; i < _candidates.Count && hit == null; i++)
        {
            var f = _candidates[i];
            if (Accept(f, layerMask) && f.TestPoint(ref p)) hit = (Collider2D)f.Tag;
        }
        _candidates.Clear();
        return hit;
    }

    /// <summary>The first collider on the layers of <paramref name="layerMask"/> that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        FlushIfIdle();
        radius = MathF.Max(0f, radius);
        var p = point.ToAether();
        var e = new AVec(radius, radius);
        var aabb = new AABB(p - e, p + e);
        Collect(ref aabb);
        Collider2D? hit = null;
        var at = new AXf(p, 0f);
        for (int i = 0; i < _candidates.Count && hit == null; i++)
        {
            var f = _candidates[i];
            if (!Accept(f, layerMask)) continue;
            var col = (Collider2D)f.Tag;
            var input = new DistanceInput { ProxyA = _pointProxy, ProxyB = col._proxy, TransformA = at, TransformB = f.Body.GetTransform(), UseRadii = true };
            Distance.ComputeDistance(out var o, out _, input);
            // Exact touching counts, and UseRadii includes the collider's own radius or skin.
            if (o.Distance <= radius) hit = col;
        }
        _candidates.Clear();
        return hit;
    }

    private void Collect(ref AABB aabb)
    {
        _candidates.Clear();
        _world.QueryAABB(_collect, ref aabb);
    }

    private bool Accept(Fixture f, int layerMask)
    {
        if (f.Tag is not Collider2D c || f.Body == null || !f.Body.Enabled) return false;
        if (f.IsSensor && !queriesHitTriggers) return false;
        int layer = c._gameObject!.layer;
        // The unsigned cast also rejects negative layers. With mask 5, layer 2 passes (5 & 4 = 4)
        // and layer 1 does not (5 & 2 = 0).
        return (uint)layer < PhysicsLayers.Count && (layerMask & (1 << layer)) != 0;
    }

    private ProbeBox GetProbe(Vector2 size)
    {
        foreach (var p in _probes)
            if (p != null && p.Size == size) return p;
        // CreateRectangle takes half sizes. The radius is cleared before the proxy is made, so
        // only the collider's skin lengthens a cast.
        var shape = new PolygonShape(PolygonTools.CreateRectangle(size.X * 0.5f, size.Y * 0.5f), 1f) { Radius = 0f };
        var probe = new ProbeBox { Size = size, Proxy = new DistanceProxy(shape, 0) };
        _probes[_nextProbe] = probe;
        _nextProbe = (_nextProbe + 1) % _probes.Length;
        return probe;
    }
}
