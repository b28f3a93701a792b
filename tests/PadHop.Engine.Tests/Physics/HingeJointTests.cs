/*
 * Checks how a hinge joint follows its motor, keeps its limits and copes with a missing body, by
 * stepping the simulation and then reading the angle. Leaf builds a door whose left end sits on
 * the pivot; a test sets limits, motor or connected body on it and advances time with Steps, where
 * 100 steps of 0.02 s make 2 s. The runtime in _t is created before the test body runs and
 * disposed after it.
 */
using System.Numerics;
using PadHop.Engine;
using static PadHop.Engine.Tests.Physics.PhysicsKit;

namespace PadHop.Engine.Tests.Physics;

public class HingeJointTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>A 2 m leaf hinged to the world at its left end, at <paramref name="pivot"/>, turned by <paramref name="rotation"/>.</summary>
    private static HingeJoint2D Leaf(Vector2 pivot, float rotation = 0)
    {
        var go = GameObject.Create("leaf", null);
        go.transform.rotation = rotation;
        var r = rotation * Mathf.Deg2Rad;
        // The box is centred on its object, so the centre goes half a length (1 m) from the pivot
        // along the turned axis, and the local anchor (-1, 0) lands on the pivot. For pivot (0, 0)
        // and 20 degrees the centre is about (0.94, 0.34).
        go.transform.position = new Vector3(pivot + new Vector2(MathF.Cos(r), MathF.Sin(r)), 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.2f);
        // Without gravity the leaf's angle depends on the motor and the limits alone, which keeps
        // the expected ranges narrow.
        go.AddComponent<Rigidbody2D>().gravityScale = 0;
        var hinge = go.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(-1, 0);
        return hinge;
    }

    [Fact]
    public void MotorSwingsToItsUpperLimit_AndOnToANewLimitWidenedAtRunTime()
    {
        var door = Leaf(new Vector2(0, 0), rotation: 20);
        var l = door.limits; l.min = 0; l.max = 30;
        door.limits = l;                                   // writing limits turns them on
        Assert.True(door.useLimits);
        door.motor = new JointMotor2D(90, 1000);
        Assert.True(door.useMotor);
        // At 90 degrees per second the 30 degree limit is reached in about 0.33 s, so 2 s leaves
        // time to settle.
        _t.Steps(100);
        Assert.InRange(door.jointAngle, 28f, 32f);
        Assert.InRange(door.transform.rotation, 48f, 52f); // angles count from the pose the joint was made in
        Assert.Equal(20f, door.referenceAngle, 3);

        var wider = door.limits;
        wider.max = 90;
        door.limits = wider;
        _t.Steps(100);
        Assert.InRange(door.jointAngle, 88f, 92f);
        // the pivot stayed where it was
        var pivot = door.transform.TransformPoint(new Vector3(-1, 0, 0));
        Assert.Equal(0f, pivot.X, 2);
        Assert.Equal(0f, pivot.Y, 2);
    }

    [Fact]
    public void NegativeMotorTurnsClockwise_IntoALimitBelowZero()
    {
        var door = Leaf(new Vector2(3, 0));
        door.limits = new JointAngleLimits(0, -60); // min above max: the hinge keeps between them
        door.motor = new JointMotor2D(-200, 1000);
        _t.Steps(100);
        Assert.InRange(door.jointAngle, -63f, -58f); // a fast motor settles a little past its limit
        Assert.InRange(door.transform.rotation, -63f, -58f);
        Assert.Equal(new JointAngleLimits(0, -60), door.limits);
    }

    [Fact]
    public void ConnectedBody_JoinsTwoBodies_AndLosingOneRemovesTheJointUntilItReturns()
    {
        var frame = GameObject.Create("frame", null);
        var frameRb = frame.AddComponent<Rigidbody2D>();
        frameRb.gravityScale = 0;
        frame.AddComponent<CircleCollider2D>().radius = 0.2f;
        var door = Leaf(new Vector2(0, 0));
        door.connectedBody = frameRb;
        door.motor = new JointMotor2D(90, 50);
        _t.Steps(50);
        Assert.True(door.jointAngle > 30, $"angle {door.jointAngle}");
        Assert.Equal(0f, door.connectedAnchor.X, 3); // auto-configured onto the pivot, in the frame's space

        frame.SetActive(false);
        _t.Steps(1);
        // With its other body inactive the joint is gone, so the angle reads exactly 0 and not the
        // last value.
        Assert.Equal(0f, door.jointAngle);
        frame.SetActive(true);
        // 20 steps are 0.4 s, about 36 degrees at full motor speed; the bound of 10 allows for
        // spin-up.
        _t.Steps(20);
        Assert.True(door.jointAngle > 10, "remade from the pose it was in");
    }

    [Fact]
    public void HingeWithoutRigidbody_WarnsOnceAndStaysInert()
    {
        var go = GameObject.Create("bare", null);
        var hinge = go.AddComponent<HingeJoint2D>();
        // The capture starts after AddComponent, so the one warning counted comes from the five
        // steps.
        using var log = Log.Capture();
        _t.Steps(5);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal(0f, hinge.jointAngle);
    }
}
