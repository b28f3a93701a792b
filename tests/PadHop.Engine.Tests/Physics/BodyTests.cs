/*
 * Tests how Rigidbody2D, colliders and transforms act on each other: forces, constraints,
 * kinematic motion, teleports, gravity, interpolation and bodies taken out of the simulation.
 * Steps advances fixed steps of Dt, 0.02 s, while Frames runs whole frames with tweens and
 * leftover time. Expected values are mostly worked out from Dt, and scenes often turn gravity off
 * so that one effect can be read alone. SlideRight drives a kinematic body from FixedUpdate for
 * the carrying test.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Engine.Tests.Physics.PhysicsKit;

namespace PadHop.Engine.Tests.Physics;

/// <summary>Moves a kinematic body to the right by MovePosition every fixed step.</summary>
public sealed class SlideRight : Behaviour
{
    public float Speed = 1f;
    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody2D>()!;
        // The target is taken from the current position at each step, so speed 1 moves the body
        // 0.02 per step. A Rigidbody2D must sit on the same object.
        rb.MovePosition(rb.position + new Vector2(Speed * Time.fixedDeltaTime, 0));
    }
}

public class BodyTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(true)]   // body already in the world
    [InlineData(false)]  // impulse given before the first step made the body
    public void Impulse_ChangesVelocityByJOverM_ForceActsOverOneStep(bool bodyExists)
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.Rb();
        rb.gravityScale = 0;
        rb.mass = 2;
        if (bodyExists) _t.Steps(1);
        rb.AddForce(new Vector2(3, 4), ForceMode2D.Impulse);
        // With a body in the world the impulse must show in the velocity at once, so no step is
        // taken in that case. Otherwise the first step makes the body and applies it. Either way
        // (3, 4) over mass 2 gives (1.5, 2).
        if (!bodyExists) _t.Steps(1);
        Assert.Equal(1.5f, rb.velocity.X, 5);
        Assert.Equal(2f, rb.velocity.Y, 5);

        rb.velocity = Vector2.Zero;
        rb.AddForce(new Vector2(100, 0));
        _t.Steps(1);
        // A force acts over one step: 100 / 2 * 0.02 gives a velocity of 1.
        Assert.Equal(100f / 2f * Dt, rb.velocity.X, 4);
        _t.Steps(1);
        Assert.Equal(100f / 2f * Dt, rb.velocity.X, 4); // a force lasts one step
    }

    [Fact]
    public void FreezePositionX_HoldsXAndItsVelocity_WhileTheBallStillFallsAndTurns()
    {
        var ground = Box("slope", new Vector2(0, -2), new Vector2(10, 1));
        ground.transform.rotation = -30; // the ball lands on a slope that would roll it sideways
        var ball = Ball("ball", new Vector2(0.3f, 5));
        var rb = ball.Rb();
        rb.velocity = new Vector2(4, 0);
        rb.constraints = RigidbodyConstraints2D.FreezePositionX;
        // Setting the constraint removes the X velocity of 4 at once, before any step is taken.
        Assert.Equal(0f, rb.velocity.X);
        rb.angularVelocity = 90;
        float x0 = ball.Pos().X;

        for (int i = 0; i < 150; i++)
        {
            _t.Steps(1);
            // The comparison has no tolerance: a frozen axis must not drift by even one bit, also
            // while the slope pushes sideways.
            Assert.Equal(x0, ball.Pos().X);
            Assert.Equal(0f, rb.velocity.X);
            if (i == 40)
            {
                Assert.True(ball.Pos().Y < 4f, "still falls");
                Assert.InRange(rb.rotation, 60f, 82f); // 0.82 s at 90°/s, a little damped
                Assert.Equal(rb.rotation, ball.transform.rotation, 3);
            }
        }
        // With radius 0.5 the ball's centre rests about 1.155 above the slope's centre line,
        // measured vertically. That line has dropped 0.17 at x 0.3, so y is near -1.02.
        Assert.InRange(ball.Pos().Y, -2f, 0f); // resting on the slope, which cannot push it sideways

        rb.constraints = RigidbodyConstraints2D.None;
        _t.Steps(50);
        Assert.True(ball.Pos().X > x0 + 0.2f, "rolls down the slope once free");
    }

    [Fact]
    public void FreezeRotation_KeepsTheAngle()
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.Rb();
        rb.constraints = RigidbodyConstraints2D.FreezeRotation;
        // The spin must be suppressed while the fall goes on. Twenty steps of free fall cover
        // about 0.8, so the check below -0.5 shows that the body is being simulated.
        rb.AddTorque(5, ForceMode2D.Impulse);
        _t.Steps(20);
        Assert.Equal(0f, rb.rotation);
        Assert.True(ball.Pos().Y < -0.5f);
    }

    [Fact]
    public void KinematicMovePosition_CarriesARestingBox_AndLeavesNoVelocityBehind()
    {
        var platform = Box("platform", Vector2.Zero, new Vector2(6, 0.5f)).gameObject;
        var prb = platform.AddComponent<Rigidbody2D>();
        prb.bodyType = RigidbodyType2D.Kinematic;
        var crate = Box("crate", new Vector2(0, 0.76f), new Vector2(0.5f, 0.5f)).gameObject;
        crate.AddComponent<Rigidbody2D>();
        // The crate starts 0.26 above its resting height, and half a second is enough for it to
        // land before its X is noted.
        _t.Steps(25); // settle
        float crateX = crate.Pos().X;
        platform.AddComponent<SlideRight>().Speed = 1;
        _t.Steps(100);

        // One hundred steps of 0.02 at speed 1 make 2 units.
        Assert.Equal(2f, platform.Pos().X, 2);
        Assert.InRange(crate.Pos().X, crateX + 1.7f, crateX + 2.05f); // friction takes a moment to bring it up to speed
        // MovePosition moves the body for one step, and the speed it needed for that must not
        // remain in velocity afterwards.
        Assert.Equal(Vector2.Zero, prb.velocity);
    }

    [Fact]
    public void TeleportedStaticCollider_GivesNoCarry_ButAParentedBallRidesItsTweenedPlatform()
    {
        var platform = Box("platform", Vector2.Zero, new Vector2(3, 0.5f));
        var rider = Ball("rider", new Vector2(0.6f, 0.76f));
        var loose = Ball("loose", new Vector2(-0.6f, 0.76f));
        _t.Steps(30);
        // The platform has no Rigidbody2D, so the tween moves it by transform writes that give no
        // friction carry. The rider follows because it is a child; the loose ball loses its
        // support and falls.
        rider.transform.SetParent(platform.transform);

        platform.transform.TweenPosition(new Vector3(5, 0, 0), 2f).SetEase(Ease.Linear);
        _t.Frames(150); // 2.5 s at 60 fps

        Assert.Equal(5f, platform.transform.position.X, 3);
        // The rider keeps its offset of 0.6 from the platform, which ends at 5. The tween lasts 2
        // s, which leaves half a second to come to rest.
        Assert.Equal(5.6f, rider.Pos().X, 1);
        Assert.InRange(rider.Pos().Y, 0.7f, 0.8f);
        Assert.True(loose.Pos().X < 0 && loose.Pos().Y < 0, $"the unparented ball is left behind: {loose.Pos()}");
    }

    [Fact]
    public void GravityScale_ScalesTheFall()
    {
        var a = Ball("a", new Vector2(0, 0));
        var b = Ball("b", new Vector2(5, 0));
        var c = Ball("c", new Vector2(10, 0));
        b.Rb().gravityScale = 2;
        c.Rb().gravityScale = 0;
        _t.Steps(25);
        // All three balls fall for the same time without contact, so the speeds compare directly
        // as 1 to 2 to 0.
        Assert.Equal(2 * a.Rb().velocity.Y, b.Rb().velocity.Y, 3);
        Assert.Equal(0f, c.Rb().velocity.Y);
    }

    [Fact]
    public void Interpolation_DrawsBetweenTheLastTwoSteps_ByTheAccumulatorsShare()
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.Rb();
        rb.gravityScale = 0;
        rb.angularDrag = 0;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        var icon = GameObject.Create("icon", ball.transform);
        icon.transform.localPosition = new Vector3(0, 1, 0);
        _t.Steps(1);
        rb.velocity = new Vector2(1, 0);
        _t.Steps(2);
        // A frame of 0.03 s holds one step of 0.02 and leaves 0.01, a share of one half.
        _t.Frames(1, 0.03f); // one more step and half a step left over
        float x = ball.Pos().X;
        var draw = _t.Rt.Physics.GetDrawMatrix(ball.transform);
        // At speed 1 a step covers 0.02, so the drawn place is 0.01 behind the body. The transform
        // itself keeps the simulated position.
        Assert.Equal(x - 0.5f * Dt, draw.Translation.X, 4);
        var iconDraw = _t.Rt.Physics.GetDrawMatrix(icon.transform);
        // A child without a body must be drawn from its parent's interpolated pose, or it would
        // jitter against the parent.
        Assert.Equal(x - 0.5f * Dt, iconDraw.Translation.X, 4);
        Assert.Equal(1f, iconDraw.Translation.Y, 4);

        rb.interpolation = RigidbodyInterpolation2D.None;
        Assert.Equal(x, _t.Rt.Physics.GetDrawMatrix(ball.transform).Translation.X, 5);
    }

    [Fact]
    public void InAResting_Scene_AMovedParentMovesItsCollider_AndABodyMovedWhileOutOfTheSimulationComesBackThere()
    {
        var holder = GameObject.Create("holder", null);
        var wall = Box("wall", Vector2.Zero, new Vector2(1, 1), parent: holder.transform);
        var crate = Ball("crate", new Vector2(5, 0));
        var rb = crate.Rb();
        rb.gravityScale = 0;
        _t.Steps(10); // nothing moves from here on

        // Moving the parent writes nothing to the wall itself, so this checks that the change
        // reaches the collider of a child in a scene at rest.
        holder.transform.position = new Vector3(0, 3, 0);
        _t.Steps(1);
        Assert.Equal(wall, Physics2D.OverlapPoint(new Vector2(0, 3)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        rb.simulated = false;
        // The crate is moved while it has no part in the simulation. When it returns it must take
        // up the new place, and queries must not find it at the old one.
        crate.transform.position = new Vector3(5, 3, 0);
        _t.Steps(3);
        rb.simulated = true;
        _t.Steps(1);
        Assert.Equal(new Vector2(5, 3), rb.position);
        Assert.Equal(crate.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(5, 3)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
    }

    [Fact]
    public void PositionWrites_TeleportTheBody_KeepingVelocity_AndChildCollidersFollowTheirBody()
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.Rb();
        rb.gravityScale = 0;
        var arm = GameObject.Create("arm", ball.transform);
        arm.transform.localPosition = new Vector3(2, 0, 0);
        arm.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        _t.Steps(1);
        rb.velocity = new Vector2(0, 1);
        ball.transform.position = new Vector3(10, 0, 0);   // like a portal moving the ball
        _t.Steps(1);
        Assert.Equal(10f, ball.Pos().X, 4);
        // The velocity of 1 upwards survives the teleport, so one step adds exactly Dt to Y.
        Assert.Equal(Dt, ball.Pos().Y, 4);
        Assert.Equal(new Vector2(0, 1), rb.velocity);
        Assert.Equal(arm.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(12, Dt)));

        // No step follows this write, so the transform and the queries must both see it at once.
        // The arm's offset (2, 0) turns into (0, 2).
        rb.rotation = 90; // the arm swings round to above the ball
        Assert.Equal(90f, ball.transform.rotation, 3);
        Assert.Equal(arm.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(10, 2 + Dt)));
    }
}
