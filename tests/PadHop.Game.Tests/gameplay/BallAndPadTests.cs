/*
 * Drops or places the ball on pads, circle zones and the finish in small built levels, and checks
 * what each contact does to its pending jump force, velocity and constraints. The pad tests go
 * through FallOnto, which builds the level, waits out the loading cover and taps the gate open;
 * they then wait for a contact and read or spend currJumpForce. The other tests build their own
 * level and, where they need a contact, move the ball by hand with gravity off. Config is static,
 * so the game state belongs to the process and not to one fixture.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Game.Tests.LevelFixture;

namespace PadHop.Game.Tests;

public class BallAndPadTests
{
    /// <summary>The ball falls from the opened gate onto a pad of class <paramref name="pad"/>.</summary>
    private static LevelFixture FallOnto(string pad, Vector2 jump, Vector2 add = default, bool ellipse = false, Action<LevelFixture>? more = null)
    {
        // Pieces, including those from the callback, must be added before Build, which writes the
        // collected list into the map. The Finish lies at x 9 to 11, out of the path of a ball
        // falling at x 2.
        var f = new LevelFixture();
        f.BallOnGate(2, 18);
        f.Add(pad, 1, 12.6, 3, 13, ellipse, V("jumpForce", jump.X, jump.Y), V("addForce", add.X, add.Y));
        f.Add("Finish", 9, 20, 11, 21);
        more?.Invoke(f);
        f.Build();
        // The loading cover swallows taps for the first 0.7 s, so without this wait the gate would
        // stay shut.
        f.Seconds(1);
        f.Tap();
        return f;
    }

    /// <summary>
    /// Being grounded is not enough, because the ball may still bounce or slide; the speed limit of
    /// 0.05 waits for rest. Fails if that takes longer than the 5 s of StepUntil.
    /// </summary>
    private static void Land(LevelFixture f) => Assert.True(f.StepUntil(() => f.Ball.CheckIsGrounded() && f.Ball.rigidbody2D.velocity.Length() < 0.05f));

    [Fact]
    public void ALandingLoadsTheJumpAndOneGroundedTapSpendsIt()
    {
        using var f = FallOnto("ItemSquare", new Vector2(100, 600));
        Land(f);
        Assert.Equal(new Vector2(100, 600), f.Ball.currJumpForce);
        Assert.Equal(1, f.Sounds("ball_ground"));
        f.Scene.Play.TouchJump();
        // Jump impulse = force × fixed step on a ball of mass 1.
        Assert.Equal(2f, f.Ball.rigidbody2D.velocity.X, 3);
        Assert.Equal(12f, f.Ball.rigidbody2D.velocity.Y, 3);
        Assert.Equal(Vector2.Zero, f.Ball.currJumpForce);
        Assert.Equal(1, f.Sounds("ball_jump"));
        f.Step(3);
        // No frame runs between this reading and the comparison, so gravity cannot change the
        // velocity and exact equality holds.
        var v = f.Ball.rigidbody2D.velocity;
        f.Scene.Play.TouchJump(); // in the air, nothing pending: nothing
        Assert.Equal(v, f.Ball.rigidbody2D.velocity);
        Assert.Equal(1, f.Sounds("ball_jump"));
    }

    [Fact]
    public void ATapInTheAirKeepsThePendingForceForTheNextGroundedTap()
    {
        using var f = FallOnto("ItemSquare", new Vector2(0, 300));
        Land(f);
        f.Scene.Play.TouchJump();
        f.Step(5);
        Assert.False(f.Ball.CheckIsGrounded());
        // The first jump spent the pad's force, so a new one is set by hand to give the airborne
        // tap something it could wrongly use up.
        f.Ball.SetVectorJumpForce(new Vector2(50, 50));
        var v = f.Ball.rigidbody2D.velocity;
        f.Scene.Play.TouchJump();
        Assert.Equal(v, f.Ball.rigidbody2D.velocity);
        Assert.Equal(new Vector2(50, 50), f.Ball.currJumpForce);
    }

    [Fact]
    public void AGroundedTapWithoutAPendingForceIsSilent()
    {
        // A pad with a zero jump force leaves nothing pending after the landing, although the ball
        // is grounded.
        using var f = FallOnto("ItemSquare", Vector2.Zero);
        Land(f);
        f.Scene.Play.TouchJump();
        f.Step();
        Assert.Equal(0, f.Sounds("ball_jump"));
        Assert.True(f.Ball.CheckIsGrounded());
    }

    [Fact]
    public void TheContactPushIsTheForceTimesTheFixedStep()
    {
        using var f = FallOnto("ItemCircle", new Vector2(100, 600), new Vector2(0, 300), ellipse: true);
        // Stops on the first frame in which the pad has loaded its jump, before gravity can eat
        // much of the upward push. Land would not do here, as the push throws the ball off again.
        Assert.True(f.StepUntil(() => f.Ball.currJumpForce != Vector2.Zero));
        // Landing on a resting-free circle pad: the push of (0, 300) × 0.02 sends the ball up at about 6.
        Assert.InRange(f.Ball.rigidbody2D.velocity.Y, 5f, 6.5f);
        Assert.Equal(0, f.Sounds("ball_ground"));
    }

    [Fact]
    public void ASecondPadReplacesThePendingForceEvenWithZero()
    {
        // The hexagon is given no jumpForce, so touching it must overwrite the pending (0, 400)
        // with zero. Its top at 9.73 lies below the square pad's underside at 12.6.
        using var f = FallOnto("ItemSquare", new Vector2(0, 400), more: fx => fx.Add("ItemHexagon", 1, 8, 3, 9.73, true));
        Land(f);
        Assert.Equal(new Vector2(0, 400), f.Ball.currJumpForce);
        // Walk the ball off the first pad onto the hexagon below it.
        f.Ball.transform.position = new Vector3(WX(2), WY(10.5), 0);
        Land(f);
        Assert.Equal(Vector2.Zero, f.Ball.currJumpForce);
    }

    [Fact]
    public void AZigZagPadMirrorsItsJumpOnEveryContact()
    {
        // The pad hands out its force first and flips x afterwards, which gives 200, -200, 200
        // over three contacts.
        using var f = FallOnto("ItemZigZag", new Vector2(200, 500));
        var seen = new List<Vector2>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.StepUntil(() => f.Ball.currJumpForce != Vector2.Zero));
            seen.Add(f.Ball.currJumpForce);
            // The loop waits for a non-zero pending force, so the old one has to be gone before
            // the next round or it would be recorded twice.
            f.Ball.ResetVectorAddForce();
            // Lift the ball and drop it again for the next contact.
            f.Ball.transform.position = new Vector3(WX(2), WY(14), 0);
            f.Ball.ResetVectorForce();
            f.Step();
        }
        Assert.Equal(new[] { new Vector2(200, 500), new Vector2(-200, 500), new Vector2(200, 500) }, seen);
        Assert.Equal(3, f.Sounds("ball_ground"));
    }

    [Fact]
    public void TheFinishSlowsAFastBallToSpeedOne()
    {
        // The finish only caps the speed: 5 comes down to 1, while 0.5 is already below the cap
        // and stays 0.5.
        foreach (var (speed, expected) in new[] { (5f, 1f), (0.5f, 0.5f) })
        {
            using var f = new LevelFixture();
            f.BallOnGate(2, 18);
            f.Add("Finish", 5, 5, 7, 7);
            f.Build();
            Config.currGameState = Config.GAME_STATE.PLAYING;
            var body = f.Ball.rigidbody2D;
            body.gravityScale = 0;
            // The ball's radius is 0.25, so its right edge starts at 4.85, just short of the
            // finish at 5. Even at speed 0.5 it arrives in about 0.3 s, well inside the 2 s limit.
            f.Ball.transform.position = new Vector3(WX(4.6), WY(6), 0);
            body.velocity = new Vector2(speed, 0);
            Assert.True(f.StepUntil(() => Config.currGameState == Config.GAME_STATE.WIN, 2));
            Assert.Equal(expected, body.velocity.Length(), 3);
            Assert.True(body.velocity.X > 0 && MathF.Abs(body.velocity.Y) < 1e-3f);
        }
    }

    [Fact]
    public void CircleZonesFreezeTheHorizontalPositionUntilTheBallLeavesOne()
    {
        using var f = new LevelFixture();
        f.BallOnGate(2, 18);
        f.Add("ItemCircleTrigger", 5, 5, 7, 7);
        f.Add("ItemCircleTrigger", 5, 6, 7, 8);
        f.Add("Finish", 9, 16, 11, 17);
        f.Build();
        var body = f.Ball.rigidbody2D;
        body.gravityScale = 0;
        // At y 7.5 the ball spans 7.25 to 7.75 and touches only the upper zone, which reaches from
        // 6 to 8.
        f.Ball.transform.position = new Vector3(WX(6), WY(7.5), 0);
        f.Step(2);
        Assert.Equal(RigidbodyConstraints2D.FreezePositionX, body.constraints);
        Assert.Equal(1, f.Sounds("ball_ground"));
        // Unfrozen, the ball would drift 3 × 0.1 s = 0.3 units in these five frames.
        body.velocity = new Vector2(3, 0);
        f.Step(5);
        Assert.Equal(WX(6), f.BallPos.X, 3);
        // Up out of the upper zone only: the lower zone still holds the ball, yet it is free.
        f.Ball.transform.position = new Vector3(WX(6), WY(6.2), 0);
        // At 6.2 the ball overlaps both zones; at 5.5 it has left the upper one and is still in
        // the lower. That single exit is enough to lift the freeze.
        f.Step(2);
        f.Ball.transform.position = new Vector3(WX(6), WY(5.5), 0);
        f.Step(2);
        Assert.Equal(RigidbodyConstraints2D.None, body.constraints);
    }

    [Fact]
    public void TheBallWearsTheSelectedSkin()
    {
        using var f = new LevelFixture();
        // The skin is chosen before Build, because the sprite is checked right after it with only
        // the first frame run.
        Config.currBallSelect = 7;
        f.BallOnGate(2, 18);
        f.Add("Finish", 9, 16, 11, 17);
        f.Build();
        Assert.Equal("7", f.Ball.iconBall.sprite!.name);
    }
}
