/*
 * Checks that the physics gives bit-identical results when the same scene is run twice. Run builds
 * the scene in a fresh runtime, steps it for 20 s at 60 frames per second and mixes the state of
 * four moving bodies into one hash after each frame. KickZone keeps the ball moving and flips its
 * own sideways kick, which Run watches to count kicks. The test then compares the hash, the ball's
 * end position and the kick count's lower bound.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Engine.Tests.Physics.PhysicsKit;

namespace PadHop.Engine.Tests.Physics;

/// <summary>Throws the ball up and sideways whenever it enters a pad zone, like the game's pads.</summary>
public sealed class KickZone : Behaviour
{
    public Vector2 Kick;
    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        var rb = other.attachedRigidbody;
        // Colliders without a Rigidbody2D have nothing to push.
        if (rb == null) return;
        // Clearing the velocity first makes the kick the same whatever speed the ball arrives
        // with.
        rb.velocity = Vector2.Zero;
        rb.AddForce(Kick, ForceMode2D.Impulse);
        // The sign flips with each kick, so kicks go right and left in turn.
        Kick.X = -Kick.X;
    }
}

public class DeterminismTests
{
    /// <summary>A closed box with pads, a kick zone, two motor-driven paddles, a kinematic slider and a
    /// ball, run for 20 seconds; returns a hash of every body's state after every frame.</summary>
    private static (ulong Hash, Vector2 BallEnd, int Kicks) Run()
    {
        // Each run has its own runtime, closed when Run returns, so the second run starts after
        // the first is gone. The returned values are read before that.
        using var t = new TestRuntime();
        Box("floor", new Vector2(0, -6), new Vector2(12, 1));
        Box("roof", new Vector2(0, 6), new Vector2(12, 1));
        Box("left", new Vector2(-6, 0), new Vector2(1, 12));
        Box("right", new Vector2(6, 0), new Vector2(1, 12));
        for (int i = 0; i < 4; i++)
        {
            var pad = GameObject.Create("hex" + i, null);
            // The four pads stand at x -3, -1, 1 and 3, at heights 1, 2, 1 and 2, each turned 15
            // degrees more than the last.
            pad.transform.position = new Vector3(-3 + 2 * i, 1 + (i % 2), 0);
            pad.transform.rotation = 15 * i;
            pad.AddComponent<PolygonCollider2D>().SetRegularPolygon(6, 0.4f);
        }
        var zone = Box("kick", new Vector2(0, -4.5f), new Vector2(10, 1), trigger: true);
        var kick = zone.gameObject.AddComponent<KickZone>();
        kick.Kick = new Vector2(1.5f, 9f);
        var hinges = new List<HingeJoint2D>();
        foreach (var x in new[] { -2.5f, 2.5f })
        {
            var paddle = GameObject.Create("paddle", null);
            paddle.transform.position = new Vector3(x, -2, 0);
            paddle.AddComponent<BoxCollider2D>().size = new Vector2(1.6f, 0.2f);
            paddle.AddComponent<Rigidbody2D>().gravityScale = 0;
            var h = paddle.AddComponent<HingeJoint2D>();
            h.motor = new JointMotor2D(x < 0 ? 120 : -120, 500);
            hinges.Add(h);
        }
        var slider = Box("slider", new Vector2(-4, 3.5f), new Vector2(1.5f, 0.3f)).gameObject;
        slider.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        slider.AddComponent<SlideRight>().Speed = 0.4f;
        var ball = Ball("ball", new Vector2(0.3f, 4));
        var ballRb = ball.Rb();
        ballRb.sharedMaterial = new PhysicsMaterial2D(0.3f, 0.4f);
        ballRb.gravityScale = 1.3f;

        // The order of the bodies is part of the hash, so it has to be the same in both runs.
        var bodies = new[] { ballRb, slider.Rb(), hinges[0].attachedRigidbody!, hinges[1].attachedRigidbody! };
        // Both runs must start from the same value for their hashes to be comparable.
        ulong hash = 1469598103934665603UL;
        int kicks = 0;
        float lastKickX = kick.Kick.X;
        int frames = (int)(20f * 60f);
        for (int f = 0; f < frames; f++)
        {
            t.Rt.Step(1f / 60f);
            // Halfway through, limits are put on a running hinge, so that a change made during
            // simulation is covered too. The edited value is assigned back so that the setter sees
            // it.
            if (f == 600) { var l = hinges[0].limits; l.min = -45; l.max = 45; hinges[0].limits = l; }
            foreach (var rb in bodies)
            {
                Mix(ref hash, rb.position.X); Mix(ref hash, rb.position.Y);
                Mix(ref hash, rb.rotation);
                Mix(ref hash, rb.velocity.X); Mix(ref hash, rb.velocity.Y);
                Mix(ref hash, rb.angularVelocity);
            }
            // A changed X means that the zone has fired since the last frame, as nothing else
            // writes Kick.
            if (kick.Kick.X != lastKickX) { kicks++; lastKickX = kick.Kick.X; }
        }
        return (hash, ball.Pos(), kicks);

        static void Mix(ref ulong h, float v)
        {
            // Hashing the raw bits catches differences that == would miss, such as 0 against -0.
            uint bits = (uint)BitConverter.SingleToInt32Bits(v);
            // The four bytes go in from the lowest up, and the multiplication wraps round in 64
            // bits, so a change in one value carries on into later rounds.
            for (int i = 0; i < 4; i++) { h ^= (bits >> (8 * i)) & 0xFF; h *= 1099511628211UL; }
        }
    }

    [Fact]
    public void ScriptedTwentySecondScene_GivesBitIdenticalBodyStates_InTwoFreshRuntimes()
    {
        var first = Run();
        var second = Run();
        // A scene that had come to rest would match itself too easily, so at least three kicks are
        // required.
        Assert.True(first.Kicks >= 3, $"the ball should keep moving through the scene (kicks: {first.Kicks})");
        // The inner faces of the walls, floor and roof are at 5.5, so this shows that the ball has
        // not escaped from the box.
        Assert.InRange(first.BallEnd.X, -5.5f, 5.5f);
        Assert.InRange(first.BallEnd.Y, -5.5f, 5.5f);
        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.BallEnd, second.BallEnd);
    }
}
