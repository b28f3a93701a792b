/*
 * Checks casts, overlap tests and collider bounds against shapes whose edges can be worked out by
 * hand. Ground and HeldBall place colliders on the two named layers, GroundCheck casts the box
 * used for a grounded test, and the tests compare the results with the expected distances, normals
 * and hits. The layers are defined in the constructor, after the field initializer has made the
 * runtime, because masks are looked up by layer name.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Engine.Tests.Physics.PhysicsKit;

namespace PadHop.Engine.Tests.Physics;

public class QueryTests : IDisposable
{
    private const int GroundLayer = 9, BallLayer = 8;
    private readonly TestRuntime _t = new();
    public QueryTests()
    {
        PhysicsLayers.Define(BallLayer, "Ball");
        PhysicsLayers.Define(GroundLayer, "Ground");
    }
    public void Dispose() => _t.Dispose();

    private static BoxCollider2D Ground(float top, float x = 0)
    {
        // The box is 1 high, so a centre 0.5 below top puts its upper face exactly at top; it
        // reaches 2 to each side of x.
        var g = Box("ground", new Vector2(x, top - 0.5f), new Vector2(4, 1));
        g.gameObject.layer = GroundLayer;
        return g;
    }

    /// <summary>The ball's grounded test: a box a little narrower and taller than the ball, cast 0.1 down.</summary>
    private static RaycastHit2D GroundCheck(CircleCollider2D ball)
    {
        var b = ball.bounds;
        // For a ball of radius 0.5 at (0, 1) the box is 0.9 by 1.1, so its underside starts at
        // 0.45 and ends at 0.35. That finds ground up to about 0.15 below the ball. The mask
        // leaves out the ball's own layer, which would otherwise overlap the box from the start.
        return Physics2D.BoxCast(b.center, new Vector2(b.size.X - 0.1f, b.size.Y + 0.1f), 0, new Vector2(0, -1), 0.1f, LayerMask.GetMask("Ground"));
    }

    private static CircleCollider2D HeldBall(Vector2 at)
    {
        var ball = Ball("ball", at);
        ball.layer = BallLayer;
        // A kinematic body is not pulled down by gravity, so the gap under the ball is still the
        // intended one after the step.
        ball.Rb().bodyType = RigidbodyType2D.Kinematic;
        return ball.GetComponent<CircleCollider2D>()!;
    }

    /// <summary>
    /// The ball's underside is at 0.5 and the cast reaches down to 0.35. A gap of 0.12 puts the
    /// ground at 0.38, a hit; a gap of 0.2 puts it at 0.3, a miss.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.12f, true)]
    [InlineData(0.2f, false)]
    [InlineData(1f, false)]
    public void BoxCastBelowTheBall_HitsNearGround_MissesGroundFurtherDown(float gap, bool hits)
    {
        var ball = HeldBall(new Vector2(0, 1));
        var ground = Ground(top: 0.5f - gap);
        _t.Steps(1);
        var hit = GroundCheck(ball);
        Assert.Equal(hits, (bool)hit);
        if (hits) Assert.Equal(ground, hit.collider);
    }

    [Fact]
    public void BoxCast_ReportsDistancePointAndNormal_AndStartingInsideHitsAtZero()
    {
        var ground = Ground(top: 0);
        var hit = Physics2D.BoxCast(new Vector2(0.5f, 3), new Vector2(1, 1), 0, new Vector2(0, -1), 10, Physics2D.AllLayers);
        Assert.True(hit);
        Assert.Equal(ground, hit.collider);
        Assert.InRange(hit.distance, 2.47f, 2.5f);           // 2.5 less the ground's 0.01 skin
        Assert.Equal(hit.distance / 10f, hit.fraction, 4);
        Assert.Equal(0f, hit.normal.X, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
        Assert.InRange(hit.point.Y, -0.01f, 0.02f);
        // The centroid is the box's centre at the moment of the hit, so it lies the hit distance
        // below the starting height of 3.
        Assert.Equal(3f - hit.distance, hit.centroid.Y, 4);

        // Turned by 45 degrees, the box reaches about 0.14 from its centre, so it spans roughly
        // -0.34 to -0.06 and starts wholly inside the ground.
        var inside = Physics2D.BoxCast(new Vector2(0, -0.2f), new Vector2(0.2f, 0.2f), 45, new Vector2(1, 0), 5, Physics2D.AllLayers);
        Assert.Equal(ground, inside.collider);
        Assert.Equal(0f, inside.distance);

        var sideways = Physics2D.BoxCast(new Vector2(-5, -0.5f), new Vector2(0.5f, 0.5f), 0, new Vector2(1, 0), 10, Physics2D.AllLayers);
        // The box's right edge starts at -4.75 and the ground's left edge is at -2, which gives
        // 2.75 less the skin.
        Assert.InRange(sideways.distance, 2.7f, 2.75f);
        Assert.Equal(-1f, sideways.normal.X, 3);
    }

    [Fact]
    public void Queries_FilterByLayerMask_AndTriggerSetting()
    {
        var ground = Ground(top: 0);
        var zone = Box("zone", new Vector2(0, 2), new Vector2(1, 1), trigger: true);
        int groundOnly = LayerMask.GetMask("Ground");

        Assert.Equal(ground, Physics2D.OverlapPoint(new Vector2(1, -0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, -0.5f), 1 << BallLayer));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0.5f)));
        Assert.Equal(zone, Physics2D.OverlapPoint(new Vector2(0, 2)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 2), groundOnly));

        // The centre is 0.3 above the ground, so radius 0.35 dips 0.05 into it while 0.25 stops
        // 0.05 short.
        Assert.Equal(ground, Physics2D.OverlapCircle(new Vector2(0, 0.3f), 0.35f, groundOnly));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 0.3f), 0.25f, groundOnly));

        Physics2D.queriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 2), 0.1f));
        // The box's underside travels from 3.5 to 2.1, through the zone's top at 2.5 but far above
        // the ground, so the miss is due to the trigger setting alone.
        Assert.False(Physics2D.BoxCast(new Vector2(0, 4), Vector2.One, 0, new Vector2(0, -1), 1.4f));

        ground.gameObject.layer = PhysicsLayers.IgnoreRaycast; // left out of the default mask
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, -0.5f)));
    }

    [Fact]
    public void Bounds_FollowTransformScaleAndOffset()
    {
        var go = GameObject.Create("pad", null);
        go.transform.position = new Vector3(2, 3, 0);
        go.transform.localScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1, 2);
        box.offset = new Vector2(0.5f, 0);
        // The offset is scaled with the transform: 2 + 0.5 * 2 = 3. The width likewise becomes 1 *
        // 2 = 2.
        Assert.Equal(new Vector2(3, 3), box.bounds.center);
        Assert.Equal(new Vector2(2, 2), box.bounds.size);
        var circle = go.AddComponent<CircleCollider2D>();
        Assert.Equal(new Vector2(2, 2), circle.bounds.size); // radius 0.5 scaled by the larger axis

        var hex = GameObject.Create("hex", null).AddComponent<PolygonCollider2D>();
        hex.SetRegularPolygon(6, 1);
        Assert.Equal(2f, hex.bounds.size.X, 4);
        // The hexagon has corners at x = -1 and 1 and flat sides above and below, each sqrt(3)/2,
        // about 0.866, from the centre. That is why (0.9, 0) is inside and (0, 0.9) is outside.
        Assert.Equal(MathF.Sqrt(3), hex.bounds.size.Y, 4);
        Assert.Equal(hex, Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0.9f)));
    }
}
