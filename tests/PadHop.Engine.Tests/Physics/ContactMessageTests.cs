/*
 * Tests which objects receive trigger and collision messages, in which step, and what happens when
 * a handler changes the scene or throws. ContactLog components record each message with its kind,
 * time and other object, and the tests compare counts and times after stepping. Scenes often place
 * a ball without gravity inside a zone, so that contact begins with the first step. Handlers run
 * during a physics step: changes they make to colliders wait until the dispatch is over, and their
 * exceptions go to the log, not to the test.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Engine.Tests.Physics.PhysicsKit;

namespace PadHop.Engine.Tests.Physics;

public class ContactMessageTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void BallFallingThroughTrigger_EntersOnce_StaysEveryStepInBetween_ExitsOnce_BothSidesTold()
    {
        var zone = Box("zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector2(0, 5));
        var ballLog = ball.AddComponent<ContactLog>();

        _t.Steps(150);

        foreach (var log in new[] { zoneLog, ballLog })
        {
            Assert.Equal(1, log.Count("TriggerEnter"));
            Assert.Equal(1, log.Count("TriggerExit"));
            float enter = log.Times("TriggerEnter")[0], exit = log.Times("TriggerExit")[0];
            // Entering at 0.90 s and leaving at 1.10 s are ten steps apart, which leaves nine
            // steps for stays.
            var stays = log.Times("TriggerStay");
            Assert.True(stays.Count >= 3, $"only {stays.Count} stays");
            // one stay on every step after the entering one, up to the step before the exit
            Assert.Equal(Math.Round((exit - enter) / Dt) - 1, stays.Count);
            // The half-step margins keep rounding in the times from letting a stay count as the
            // same step as the enter or the exit.
            Assert.All(stays, s => Assert.InRange(s, enter + Dt / 2, exit - Dt / 2));
            Assert.Equal(0, log.Count("CollisionEnter"));
        }
        Assert.All(zoneLog.Events, e => Assert.Equal("ball", e.Other));
        Assert.All(ballLog.Events, e => Assert.Equal("zone", e.Other));
        Assert.True(ball.Pos().Y < -1, "the ball passes through a trigger");
    }

    [Fact]
    public void DisablingOrDestroyingATouchingCollider_SendsExit_AndReEnablingEntersAgain()
    {
        var zone = Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector2.Zero);
        ball.Rb().gravityScale = 0;
        var ballLog = ball.AddComponent<ContactLog>();
        _t.Steps(5);
        Assert.Equal(1, ballLog.Count("TriggerEnter"));

        zone.enabled = false;
        // Disabling a collider ends its contacts, and the exit is sent with the next step.
        _t.Steps(1);
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        Assert.Equal(1, zoneLog.Count("TriggerExit")); // the disabled trigger's object hears it too
        int stays = ballLog.Count("TriggerStay");
        _t.Steps(5);
        Assert.Equal(stays, ballLog.Count("TriggerStay"));
        // The point (1, 1) lies inside the zone but outside the ball of radius 0.5, so the ball
        // cannot be what a query finds here.
        Assert.Null(Physics2D.OverlapPoint(Vector2.One)); // queries see the change at once

        zone.enabled = true;
        _t.Steps(3);
        Assert.Equal(2, ballLog.Count("TriggerEnter"));

        // off and on again within one frame still ends the contact and begins it anew
        zone.enabled = false;
        zone.enabled = true;
        _t.Steps(2);
        Assert.Equal(2, ballLog.Count("TriggerExit"));
        Assert.Equal(3, ballLog.Count("TriggerEnter"));
        // The counts alone would not show the order. With stays left out, enters and exits must
        // alternate strictly.
        var kinds = ballLog.Events.Select(e => e.Kind).Where(k => k != "TriggerStay").ToList();
        Assert.Equal(new[] { "TriggerEnter", "TriggerExit", "TriggerEnter", "TriggerExit", "TriggerEnter" }, kinds);

        EngineObject.Destroy(ball);
        _t.Steps(2);
        // Destroying the ball is the third way to end the contact, after two ways of disabling the
        // zone, and the zone must hear of it like the others.
        Assert.Equal(3, zoneLog.Count("TriggerExit"));
        Assert.Equal(1, _t.Rt.Physics.BodyCount); // only the zone's static body is left
    }

    [Fact]
    public void BallLandingOnGround_ReportsEnterOnce_WithNormalFromOtherTowardsReceiver()
    {
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector2(0, 3));
        var ballLog = ball.AddComponent<ContactLog>();

        _t.Steps(100);

        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        // One hundred steps are 2 s. The ball lands after about 0.7 s and then rests, so a second
        // enter or an exit would mean that the contact flickered.
        Assert.Equal(0, ballLog.Count("CollisionExit"));
        Assert.Equal(ground, ballLog.LastCollider);
        Assert.Equal(ball.GetComponent<CircleCollider2D>(), ballLog.LastOwnCollider);
        Assert.Equal(ground.gameObject, ballLog.LastGameObject);
        Assert.Equal(0f, ballLog.LastNormal.X, 3);
        // The normal points towards the receiver, so the ball reads 1 and the ground, in the same
        // contact, reads -1.
        Assert.Equal(1f, ballLog.LastNormal.Y, 3);
        Assert.Equal(0f, ballLog.LastPoint.Y, 1);
        // Falling 2.5 units gives about 7 units per second. The value is positive for the falling
        // ball, so it is the other's velocity minus its own.
        Assert.True(ballLog.LastRelativeVelocity.Y > 5, $"relative velocity {ballLog.LastRelativeVelocity}");
        Assert.Equal(-1f, groundLog.LastNormal.Y, 3);
        Assert.Equal(1, groundLog.Count("CollisionEnter"));

        ball.Rb().velocity = new Vector2(0, 10);
        _t.Steps(5);
        Assert.Equal(1, ballLog.Count("CollisionExit"));
        Assert.Equal(1, groundLog.Count("CollisionExit"));
    }

    [Fact]
    public void Receivers_RigidbodyObjectHearsItsChildCollider_DisabledBehavioursToo_ChildOfTouchingBodyDoesNot()
    {
        var zone = Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // Contact messages reach disabled behaviours too, so this log must still count its enter.
        zoneLog.enabled = false;
        var body = GameObject.Create("body", null);
        body.transform.position = new Vector3(0, 0, 0);
        var rb = body.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        var bodyLog = body.AddComponent<ContactLog>();
        var child = GameObject.Create("child", body.transform);
        child.AddComponent<CircleCollider2D>();
        var childLog = child.AddComponent<ContactLog>();
        _t.Steps(3);

        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, bodyLog.Count("TriggerEnter"));
        // The child owns the collider, but the trigger message goes to the object of the
        // Rigidbody2D it is attached to. Solid collisions, tested below, reach both objects.
        Assert.Equal(0, childLog.Count("TriggerEnter"));
        Assert.Equal(rb, child.GetComponent<CircleCollider2D>()!.attachedRigidbody);

        // a solid collision reaches both the collider's object and its rigidbody's object
        zone.isTrigger = false;
        rb.velocity = new Vector2(0, -1);
        // The body is moved out before the next step, so it never meets the now solid zone from
        // inside. From y 3 it drifts down at 1 per second, and 40 steps carry it 0.8 towards the
        // zone's top at 2.
        rb.position = new Vector2(0, 3);
        _t.Steps(40);
        Assert.Equal(1, childLog.Count("CollisionEnter"));
        Assert.Equal(1, bodyLog.Count("CollisionEnter"));
        Assert.Equal(1, zoneLog.Count("CollisionEnter"));
    }

    [Fact]
    public void ChangesMadeInsideAMessage_AreAppliedAfterTheDispatch_AndTheirExitsFollowInTheSameStep()
    {
        var zone = Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector2.Zero);
        ball.Rb().gravityScale = 0;
        var ballLog = ball.AddComponent<ContactLog>();
        BoxCollider2D? added = null;
        zoneLog.OnEnter = _ =>
        {
            zone.enabled = false;                                          // a toggle like a portal's
            added = Box("late", new Vector2(10, 0), Vector2.One);          // and a new collider
            // An assertion that fails in here is caught and logged like any handler's exception,
            // so it does not stop the test by itself. The error count at the end of the test turns
            // it into a failure.
            Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));       // not yet in the world
        };
        using var log = Log.Capture();
        _t.Steps(3);

        Assert.Equal(1, ballLog.Count("TriggerEnter"));
        Assert.Equal(1, ballLog.Count("TriggerExit"));
        // Equal times prove that the exit was sent in the very step of the enter, not one step
        // later.
        Assert.Equal(ballLog.Times("TriggerEnter")[0], ballLog.Times("TriggerExit")[0]);
        Assert.Equal(added, Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void AThrowingHandler_IsLogged_AndTheOtherReceiversStillHear()
    {
        var zone = Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        // The throwing component is added first and the second log sits on the same object, so the
        // exception must not cut off the other receivers.
        zone.gameObject.AddComponent<ContactLog>().OnEnter = _ => throw new InvalidOperationException("boom");
        var second = zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector2.Zero);
        ball.Rb().gravityScale = 0;
        using var log = Log.Capture();
        _t.Steps(3);
        Assert.Equal(1, second.Count("TriggerEnter"));
        Assert.True(log.Contains("OnTriggerEnter2D of ContactLog on 'zone' threw"));
    }

    [Fact]
    public void IgnoredLayerPair_PassesThrough_OtherLayersStillCollide()
    {
        PhysicsLayers.Define(8, "Ball");
        PhysicsLayers.Define(9, "Ground");
        // GetMask gives a bit mask, 512 for layer 9, while NameToLayer gives the plain index.
        Assert.Equal(1 << 9, LayerMask.GetMask("Ground"));
        Assert.Equal(8, LayerMask.NameToLayer("Ball"));

        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        ground.gameObject.layer = 9;
        var ghost = Ball("ghost", new Vector2(-2, 2));
        ghost.layer = 8;
        var solid = Ball("solid", new Vector2(2, 2));
        Physics2D.IgnoreLayerCollision(8, 9);
        // The pair is asked for in reverse order because the setting must hold both ways round.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        _t.Steps(60);
        // In 1.2 s of free fall the ghost drops about 7 units, while the solid ball stops with its
        // centre one radius above the ground.
        Assert.True(ghost.Pos().Y < -2, $"ghost at {ghost.Pos()}");
        Assert.InRange(solid.Pos().Y, 0.45f, 0.55f);

        // a layer changed at run time is picked up before the next step
        solid.layer = 8;
        ground.gameObject.layer = 9;
        // The resting ball may have fallen asleep, and a sleeping body does not start to fall when
        // its support stops counting, so it is woken first.
        solid.Rb().WakeUp();
        _t.Steps(30);
        Assert.True(solid.Pos().Y < 0, $"solid at {solid.Pos()}");
    }
}
