/*
 * Checks that the engine's physics layer allocates no memory beyond what the physics library
 * itself does. The same scene is built twice, once from engine components and once directly in a
 * library world: a bouncing ball, a sensor zone and a motor-driven paddle inside it. Both are
 * warmed up, then stepped 200 times each while the thread's allocated bytes are counted, and the
 * two totals must be equal.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using PadHop.Engine;
using static PadHop.Engine.Tests.Physics.PhysicsKit;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PadHop.Engine.Tests.Physics;

public class AllocationTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The handlers just add to a number, so receiving messages costs no allocation that would be
    /// blamed on the bridge.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Messages;
        protected internal override void OnCollisionEnter2D(Collision2D collision) => Messages++;
        protected internal override void OnCollisionExit2D(Collision2D collision) => Messages++;
        protected internal override void OnTriggerStay2D(Collider2D other) => Messages++;
    }

    /// <summary>The library allocates a little on its own (continuous collision, sensor overlap tests), so
    /// the bridge is measured against a raw world built the same way: the difference is the bridge's.</summary>
    [Fact]
    public void SteadyStateBridgeSteps_AllocateNoMoreThanTheRawLibraryStepsOfTheSameScene()
    {
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        ground.sharedMaterial = new PhysicsMaterial2D(0.4f, 0.9f);
        Box("zone", new Vector2(-4, 2), new Vector2(3, 3), trigger: true);
        var ball = Ball("ball", new Vector2(0, 3));
        var counter = ball.AddComponent<Counter>();
        ball.Rb().interpolation = RigidbodyInterpolation2D.Interpolate;
        var paddle = GameObject.Create("paddle", null);
        paddle.transform.position = new Vector3(-4, 2, 0);
        paddle.AddComponent<BoxCollider2D>().size = new Vector2(2, 0.2f);
        paddle.AddComponent<Rigidbody2D>();
        paddle.AddComponent<HingeJoint2D>().motor = new JointMotor2D(90, 100);
        paddle.AddComponent<Counter>();

        var raw = new World(new AVec(0, -9.81f));
        var anchor = raw.CreateBody(AVec.Zero, 0, BodyType.Static);
        var rawPaddle = raw.CreateBody(new AVec(-4, 2), 0, BodyType.Dynamic);
        var rawBall = raw.CreateBody(new AVec(0, 3), 0, BodyType.Dynamic);
        raw.CreateBody(new AVec(0, -0.5f), 0, BodyType.Static).CreateRectangle(20, 1, 1, AVec.Zero).Restitution = 0.9f;
        raw.CreateBody(new AVec(-4, 2), 0, BodyType.Static).CreateRectangle(3, 3, 1, AVec.Zero).IsSensor = true;
        rawBall.CreateCircle(0.5f, 1);
        rawPaddle.CreateRectangle(2, 0.2f, 1, AVec.Zero);
        // The last argument makes the anchors local: (-4, 2) on the static body at the origin, and
        // the centre of the paddle.
        var j = new RevoluteJoint(anchor, rawPaddle, new AVec(-4, 2), AVec.Zero, false);
        raw.Add(j);
        // The library takes radians per second, while the component's motor above was given 90
        // degrees per second.
        j.MaxMotorTorque = 100; j.MotorSpeed = 90 * Mathf.Deg2Rad; j.MotorEnabled = true;

        var physics = _t.Rt.Physics;
        for (int i = 0; i < 300; i++) { physics.Step(Dt); raw.Step(Dt); } // lists grow to size, code is jitted
        int counted = counter.Messages;

        // The count covers this thread alone, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) physics.Step(Dt);
        long bridge = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) raw.Step(Dt);
        long library = GC.GetAllocatedBytesForCurrentThread() - before;

        // Equal totals would prove little if nothing touched, so this and the next check make sure
        // that messages really were sent.
        Assert.True(counter.Messages > counted + 2, "the ball keeps bouncing (enter and exit messages)");
        Assert.True(paddle.GetComponent<Counter>()!.Messages > 150, "the paddle turns inside the zone (stay messages)");
        Assert.Equal(library, bridge);
    }
}
