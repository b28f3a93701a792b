/*
 * Checks how level pieces react when the ball enters, touches or leaves them. Most tests call
 * Level, which builds a small map around the piece under test and forces the state to PLAYING, so
 * the gate stays shut and the ball waits there until it is moved. Ids come back from the callback
 * through captured locals, and the components are looked up by those ids once the level is built.
 * A test then places or throws the ball, steps frames so that contacts and timed moves can happen,
 * and reads the piece's components. The rotator and gift tests build their own fixture because
 * they need another start state or level number.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Game.Tests.LevelFixture;

namespace PadHop.Game.Tests;

/// <summary>Doors, walls, portals, slingshots, platforms, rotating pieces, the gift and the tutorial,
/// each in a small level with the ball moved or thrown by hand.</summary>
public class PieceTests
{
    /// <summary>
    /// Builds a level around the given pieces; the callback must only add pieces and note their
    /// ids, since the scene does not exist until Build. The ball on its gate and the Finish are in
    /// each such level.
    /// </summary>
    private static LevelFixture Level(Action<LevelFixture> pieces)
    {
        var f = new LevelFixture();
        f.BallOnGate(2, 18);
        f.Add("Finish", 9, 20, 11, 21);
        pieces(f);
        f.Build();
        // Takes the place of the start tap, so there is no wait for the loading cover and the gate
        // is not opened.
        Config.currGameState = Config.GAME_STATE.PLAYING;
        return f;
    }

    /// <summary>Puts the ball at (x, y) with no gravity and the given velocity.</summary>
    private static void Throw(LevelFixture f, double x, double y, Vector2 velocity)
    {
        // Gravity stays off for the rest of the test, so a ball put down with zero velocity hovers
        // where it is, and later moves only need to set the position.
        f.Ball.rigidbody2D.gravityScale = 0;
        f.Ball.transform.position = new Vector3(WX(x), WY(y), 0);
        f.Ball.rigidbody2D.velocity = velocity;
    }

    [Fact]
    public void ADoorSwingsTowardsItsAngleWithTheMotorSignedByIt()
    {
        int door = 0, zone = 0;
        using var f = Level(l =>
        {
            // A bar 3 units long, pinned at its top end (6.15, 7), so it hangs down and can swing.
            door = l.Hinge(6, 4, 6.3, 7, 6.15, 7, B("useMotor", true), F("maxTorque", 5000));
            zone = l.Add("ItemDoor", 7, 4, 8, 7, false, Ref("door1", door), F("angleDoor", -60));
        });
        var joint = f.Piece<HingeJoint2D>(door);
        // The speed already has the sign of angleDoor after the build: -60 gives -200. The joint
        // itself is checked only after the ball has entered the zone.
        Assert.Equal(-200f, f.Piece<ItemDoor>(zone).motorSpeed);
        Throw(f, 7.5, 5.5, Vector2.Zero);
        f.Step(2);
        Assert.Equal(-60f, joint.limits.max);
        Assert.Equal(-200f, joint.motor.motorSpeed);
        // The ball leaves the zone, yet the door carries on. At 200° per second the 60° take about
        // 0.3 s, so one second leaves time to settle.
        f.Ball.transform.position = new Vector3(WX(3), WY(3), 0);
        f.Seconds(1);
        Assert.InRange(joint.jointAngle, -63f, -57f); // a motor into a limit settles within about 2°
    }

    [Fact]
    public void AWallWaitsWhileTheBallIsInsideAndSlidesIntoPlaceAfterItLeaves()
    {
        int wall = 0, start = 0;
        using var f = Level(l =>
        {
            start = l.Point(1, 3);
            wall = l.Add("Block", 5, 5, 5.4, 7);
            l.Add("ItemWallTrigger", 6, 4, 8, 8, false, Ref("wall", wall), Ref("startPos", start));
        });
        var wallT = f.Obj(wall).transform;
        // The wall is drawn at its final place, with its centre at (5.2, 6), but the build moves
        // it to startPos at (1, 3).
        Assert.Equal(new Vector2(WX(1), WY(3)), new Vector2(wallT.position.X, wallT.position.Y));
        Throw(f, 7, 6, Vector2.Zero);
        // The wait is longer than the 1.05 s allowed for the slide below, so a wall that set off
        // on entry would have been seen away from its start.
        f.Seconds(1.2f);
        Assert.Equal(WX(1), wallT.position.X, 3);
        f.Ball.transform.position = new Vector3(WX(10), WY(6), 0);
        f.Seconds(1.05f);
        Assert.Equal(WX(5.2), wallT.position.X, 2);
        Assert.Equal(WY(6), wallT.position.Y, 2);
        // A second pass leaves it where it is.
        f.Ball.transform.position = new Vector3(WX(7), WY(6), 0);
        f.Step(3);
        f.Ball.transform.position = new Vector3(WX(10), WY(6), 0);
        f.Seconds(1.05f);
        Assert.Equal(WX(5.2), wallT.position.X, 2);
    }

    [Fact]
    public void APortalSendsTheBallOutOfItsPartnerTheWayThePartnerFaces()
    {
        int a = 0, b = 0;
        using var f = Level(l =>
        {
            b = l.Add("ItemPortal", 9, 4, 10, 5, true);
            a = l.Add("ItemPortal", 4, 6, 5, 7, true, Ref("destination", b));
        });
        Throw(f, 3.2, 6.5, new Vector2(4, 0));
        // Only a teleport can pass this check: at 4 units per second the ball would get from 3.2
        // to just 7.2 in the second allowed.
        Assert.True(f.StepUntil(() => f.BallPos.X > WX(8), 1));
        Assert.Equal(1, f.Sounds("portal"));
        var v = f.Ball.rigidbody2D.velocity;
        // The speed of 4 is kept while the direction becomes the partner's, which is up for an
        // unrotated portal: (4, 0) turns into (0, 4).
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(4f, v.Y, 3);
        // The partner's trigger is off for 0.2 s, then on again.
        Assert.False(f.Piece<CircleCollider2D>(b).enabled);
        f.Seconds(0.25f);
        Assert.True(f.Piece<CircleCollider2D>(b).enabled);
    }

    [Fact]
    public void APortalWithoutADestinationLetsTheBallPassSilently()
    {
        using var f = Level(l => l.Add("ItemPortal", 4, 6, 5, 7, true));
        Throw(f, 3.2, 6.5, new Vector2(4, 0));
        // In 0.6 s the ball covers 2.4 units, from 3.2 to 5.6, and so gets clear of the portal's
        // right edge at 5.
        f.Seconds(0.6f);
        Assert.Equal(0, f.Sounds("portal"));
        Assert.Equal(new Vector2(4, 0), f.Ball.rigidbody2D.velocity);
    }

    [Fact]
    public void ASlingshotClearsThePendingJumpThrowsTheBallAndEndsItsBandStraight()
    {
        int sling = 0;
        using var f = Level(l => sling = l.Add("ItemSlingShot", 5, 5, 7, 5.4, false, V("bounceForce", 0, 500)));
        // Loads a jump by hand so that there is something for the slingshot to clear.
        f.Ball.SetVectorJumpForce(new Vector2(0, 600));
        Throw(f, 6, 6, new Vector2(0, -3));
        Assert.True(f.StepUntil(() => f.Ball.rigidbody2D.velocity.Y > 0, 1));
        // The force of 500 × 0.02 gives exactly 10, not 7, so the incoming -3 is dropped before
        // the throw and not added to it.
        Assert.Equal(10f, f.Ball.rigidbody2D.velocity.Y, 3);
        Assert.Equal(Vector2.Zero, f.Ball.currJumpForce);
        // A second throw 0.05 s later.
        f.Step(2);
        Throw(f, 6, 5.6, new Vector2(0, -3));
        Assert.True(f.StepUntil(() => f.Ball.rigidbody2D.velocity.Y > 0, 1));
        Assert.Equal(2, f.Sounds("trampoline"));
        var band = f.Piece<LineRenderer>(sling);
        // Point 2 is still displaced right after the second hit. This shows that the band did
        // move, so the zeros checked 0.3 s later are the end of its swing.
        Assert.NotEqual(0f, band.GetPosition(2).Y);
        f.Seconds(0.3f);
        for (int i = 1; i <= 3; i++) Assert.Equal(0f, band.GetPosition(i).Y);
    }

    [Fact]
    public void AOneWayPlatformCarriesTheBallOnceAndLetsItGo()
    {
        int platform = 0, dest = 0;
        using var f = Level(l =>
        {
            // The destination shares the platform's centre height of 9.8, which makes the track
            // horizontal; that decides the offsets checked below.
            dest = l.Point(8, 9.8);
            platform = l.Add("ItemMovingPlatform", 1, 9.6, 3, 10, false, Ref("destination", dest), F("duration", 1), F("triggerHeight", 0.1), V("jumpForce", 0, 400));
        });
        var mp = f.Piece<ItemMovingPlatform>(platform);
        var track = f.Piece<LineRenderer>(platform);
        Assert.Equal(WX(2) - 0.12f, track.GetPosition(0).X, 3);
        Assert.Equal(WY(9.8) - 0.02f, track.GetPosition(1).Y, 3);
        // Gravity is left on here, so the ball drops a quarter unit onto the platform's top at 10
        // and sets it off.
        f.Ball.transform.position = new Vector3(WX(2), WY(10.5), 0);
        Assert.True(f.StepUntil(() => mp.moved, 2));
        // While riding, the ball is a child of the platform, which is how it is carried along; on
        // arrival the parent is cleared.
        Assert.Same(f.Obj(platform).transform, f.Ball.transform.parent);
        f.Seconds(1.2f);
        Assert.Equal(WX(8), f.Obj(platform).transform.position.X, 3);
        // With its trigger switched off, the platform cannot be started a second time.
        Assert.False(f.Piece<BoxCollider2D>(platform).enabled);
        Assert.Null(f.Ball.transform.parent);
        Assert.Equal(WX(8), f.BallPos.X, 1);
    }

    /// <summary>
    /// Both cases turn 150 into -150 at the far end. Without reactivable the return leaves it at
    /// -150 and the trigger goes off; with it the force is mirrored back to 150 and the platform is
    /// ready again.
    /// </summary>
    [Theory]
    [InlineData(false, -150f)]
    [InlineData(true, 150f)]
    public void ARoundTripMirrorsThePadOnArrivalAndBackOnlyWhenReactivable(bool reactivable, float afterReturn)
    {
        int platform = 0;
        using var f = Level(l =>
        {
            // Straight above the platform's centre (2, 9.8), so the trip is vertical and 4 units
            // long.
            int dest = l.Point(2, 13.8);
            platform = l.Add("ItemMovingPlatform", 1, 9.6, 3, 10, false, Ref("destination", dest), F("duration", 0.5), B("roundTrip", true),
                B("reactivable", reactivable), F("triggerHeight", 0.1), V("jumpForce", 150, 400));
        });
        var pad = f.Obj(platform).GetComponentInChildren<ItemSquare>()!;
        var mp = f.Piece<ItemMovingPlatform>(platform);
        // A vertical track lays its line with the other offset.
        Assert.Equal(WX(2) - 0.02f, f.Piece<LineRenderer>(platform).GetPosition(1).X, 3);
        f.Ball.transform.position = new Vector3(WX(2), WY(10.4), 0);
        Assert.True(f.StepUntil(() => mp.moved, 1));
        var t = f.Obj(platform).transform;
        var box = f.Piece<BoxCollider2D>(platform);
        // Arrival: the pad's horizontal jump is mirrored there.
        Assert.True(f.StepUntil(() => pad.jumpForce.X < 0, 1));
        Assert.Equal(WY(13.8), t.position.Y, 3);
        // The frame the platform is back (a reactivable one with the ball still on it sets off again
        // as soon as its trigger reports the ball anew).
        Assert.True(f.StepUntil(() => !box.enabled || !mp.moved, 1));
        Assert.Equal(WY(9.8), t.position.Y, 3);
        Assert.Equal(afterReturn, pad.jumpForce.X);
        Assert.Equal(!reactivable, mp.moved);
        Assert.Equal(reactivable, box.enabled);
    }

    [Fact]
    public void ADiagonalPlatformMovesButLeavesItsTrackAsBuilt()
    {
        int platform = 0;
        using var f = Level(l =>
        {
            // Differs from the platform's centre (2, 9.8) in both x and y, so neither the
            // horizontal nor the vertical track offset is applied.
            int dest = l.Point(7, 14);
            platform = l.Add("ItemMovingPlatform", 1, 9.6, 3, 10, false, Ref("destination", dest), F("duration", 0.5), F("triggerHeight", 0.1));
        });
        Assert.Equal(WX(2), f.Piece<LineRenderer>(platform).GetPosition(0).X, 3);
        f.Ball.transform.position = new Vector3(WX(2), WY(10.4), 0);
        // Covers the short fall onto the platform and the 0.5 s trip.
        f.Seconds(0.8f);
        Assert.Equal(WX(7), f.Obj(platform).transform.position.X, 3);
    }

    [Fact]
    public void ARotatingPieceSwingsOnceWithItsMotorSignedByItsAngle()
    {
        int piece = 0, zone = 0;
        using var f = Level(l =>
        {
            piece = l.Hinge(6, 4, 6.3, 7, 6.15, 7, F("maxTorque", 5000));
            zone = l.Add("ItemRotate", 7, 4, 8, 7, false, Ref("door1", piece), F("angleRotate", -45));
        });
        var joint = f.Piece<HingeJoint2D>(piece);
        Throw(f, 7.5, 5.5, new Vector2(0.5f, 0));
        f.Step(2);
        Assert.True(f.Piece<ItemRotate>(zone).rotated);
        // Entering the zone also stops the ball, which came in at 0.5.
        Assert.Equal(Vector2.Zero, f.Ball.rigidbody2D.velocity);
        Assert.Equal(-150f, joint.motor.motorSpeed);
        Assert.Equal(-45f, joint.limits.max);
        // A marker value: if the second entry started the piece again, the speed would be back at
        // -150 and not 10.
        joint.motor = new JointMotor2D(10, 5000);
        f.Ball.transform.position = new Vector3(WX(3), WY(3), 0);
        f.Step(2);
        f.Ball.transform.position = new Vector3(WX(7.5), WY(5.5), 0);
        f.Step(2);
        Assert.Equal(10f, joint.motor.motorSpeed);
    }

    [Fact]
    public void AnObjectRotatorWaitsForPlayAndThenKeepsTurning()
    {
        int rot = 0;
        // Built without Level, which would force PLAYING; the rotator has to be seen standing
        // still in the START state first.
        var f = new LevelFixture();
        using (f)
        {
            f.BallOnGate(2, 18);
            f.Add("Finish", 9, 20, 11, 21);
            rot = f.Add("ObjectRotate", 5, 5, 7, 5.3, false, F("timeRoate", 0.5));
            f.Build();
            var t = f.Obj(rot).transform;
            f.Seconds(1);
            Assert.Equal(0f, t.rotation);
            Config.currGameState = Config.GAME_STATE.PLAYING;
            // Gives the rotator one frame to notice the new state before the turn is timed.
            f.Step();
            f.Seconds(1);
            // With timeRoate 0.5 the piece makes a quarter turn each half second, so 180° in one
            // second and about 270° after another half. That last part runs in the END state, so
            // play is needed to start the turning but not to keep it going.
            Assert.InRange(t.rotation, 170f, 190f);
            Config.currGameState = Config.GAME_STATE.END;
            f.Seconds(0.5f);
            Assert.InRange(t.rotation, 260f, 280f);
        }
    }

    [Fact]
    public void TheGiftFliesToThePauseButtonCreditsNothingAndIsGoneAfterTwoSeconds()
    {
        int gift = 0;
        var f = new LevelFixture { Level = 5 };
        using (f)
        {
            // Has to be stored before Build, because the gift is already shown or hidden when the
            // first frame is over.
            Preferences.SetInt(Config.LEVELGIFT, 3);
            f.BallOnGate(2, 18);
            f.Add("Finish", 9, 20, 11, 21);
            gift = f.Add("ItemGift", 5, 5, 5.8, 5.8);
            f.Build();
            Config.currGameState = Config.GAME_STATE.PLAYING;
            Assert.True(f.Obj(gift).activeSelf);
            Throw(f, 5.4, 5.4, Vector2.Zero);
            f.Step(2);
            Assert.Equal(1, f.Sounds("collect_gift"));
            // After 1.1 s the gift has reached the button but is still visible; the second wait
            // takes the total past 2 s, when it is hidden.
            f.Seconds(1.1f);
            var pause = f.Scene.Play.btnPause.transform.position;
            Assert.Equal(pause.X, f.Obj(gift).transform.position.X, 2);
            Assert.True(f.Obj(gift).activeSelf);
            f.Seconds(1f);
            Assert.False(f.Obj(gift).activeSelf);
            Assert.Equal(0f, Config.currCoin);
        }
    }

    [Fact]
    public void ATutorialZoneSlowsTimeAsksForATapAndLeavesTheMarkerShown()
    {
        int plain = 0;
        using var f = Level(l =>
        {
            // Has no content, so the default text appears; the second zone brings its own.
            l.Add("ItemTutorial", 5, 5, 7, 7);
            plain = l.Add("ItemTutorial", 5, 10, 7, 12, false, S("content", "Now!"));
        });
        var tm = TutorialManager.Ins!;
        Assert.False(tm.tapNow.gameObject.activeSelf);
        Assert.False(tm.getHereSprite.activeSelf);
        Throw(f, 6, 6, Vector2.Zero);
        f.Step(2);
        Assert.Equal(0.2f, Time.timeScale);
        Assert.Equal(RigidbodyInterpolation2D.Interpolate, f.Ball.rigidbody2D.interpolation);
        Assert.True(tm.tapNow.gameObject.activeSelf);
        Assert.Equal("Tap to jump", tm.tapNow.GetComponent<Text>()!.text);
        // Game time runs at a fifth: a second of frames is 0.2 s of play.
        double t0 = f.Rt.Clock.time;
        f.Seconds(1);
        Assert.Equal(0.2, f.Rt.Clock.time - t0, 2);

        f.Ball.transform.position = new Vector3(WX(3), WY(3), 0);
        // Ten frames amount to just 0.04 s of game time while the slow-down lasts, so leaving the
        // zone needs a longer wait here than the usual two frames.
        f.Seconds(0.2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(RigidbodyInterpolation2D.None, f.Ball.rigidbody2D.interpolation);
        Assert.False(tm.tapNow.gameObject.activeSelf);
        Assert.True(tm.getHereSprite.activeSelf);

        Throw(f, 6, 11, Vector2.Zero);
        f.Step(2);
        Assert.Equal("Now!", tm.tapNow.GetComponent<Text>()!.text);
        f.Ball.transform.position = new Vector3(WX(3), WY(3), 0);
        f.Seconds(0.2f);
        // The marker stays on after the second zone too, since leaving a zone shows it.
        Assert.True(tm.getHereSprite.activeSelf);
        _ = plain;
    }
}
