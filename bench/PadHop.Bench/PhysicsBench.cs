using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using PadHop.Engine;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PadHop.Bench;

/// <summary>
/// One physics step of a level-sized scene (1 ball, 60 static fixtures, 10 triggers, 4 motor-driven
/// paddles) through the runtime's bridge, against the raw library step of the same geometry built in
/// the same order. The bridge should cost at most 1.3 times the raw step and allocate nothing of its
/// own (its allocation column should equal the raw one, which is the library's).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Dt = 0.02f;

    private enum Kind { Box, Circle, Hexagon }

    private readonly record struct Piece(Kind Kind, Vector2 Position, float Degrees, Vector2 Size, bool Trigger, bool Paddle, bool Ball);

    /// <summary>The level in creation order: a V-shaped floor that rolls the ball to the bottom paddle,
    /// roof and walls, pegs, triggers along the ball's way, paddles, ball.</summary>
    private static List<Piece> Level()
    {
        var list = new List<Piece>
        {
            new(Kind.Box, new(-3.1f, -10.6f), -15, new(6.6f, 1), false, false, false),
            new(Kind.Box, new(3.1f, -10.6f), 15, new(6.6f, 1), false, false, false),
            new(Kind.Box, new(0, 11.5f), 0, new(12.4f, 1), false, false, false),
            new(Kind.Box, new(-6.7f, 0), 0, new(1, 22), false, false, false),
            new(Kind.Box, new(6.7f, 0), 0, new(1, 22), false, false, false),
        };
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 8 && list.Count < 60; col++)
            {
                var at = new Vector2(-5.25f + col * 1.5f + (row % 2) * 0.6f, -3f + row * 1.9f);
                var kind = (Kind)((row + col) % 3);
                var size = kind == Kind.Box ? new Vector2(0.8f, 0.3f) : new Vector2(0.35f, 0.35f);
                list.Add(new(kind, at, 10f * (col - row), size, false, false, false));
            }
        for (int i = 0; i < 10; i++)
            list.Add(new(Kind.Box, new(-4.5f + i, -9f + (i % 3) * 2.5f), 0, new(1.2f, 1.2f), true, false, false));
        foreach (var (x, y) in new[] { (-4f, -8f), (0f, -9.4f), (4f, -8f), (0f, -6.6f) })
            list.Add(new(Kind.Box, new(x, y), 0, new(2f, 0.25f), false, true, false));
        list.Add(new(Kind.Circle, new(-1.3f, -6f), 0, new(0.5f, 0.5f), false, false, true));
        return list;
    }

    /// <summary>Counts trigger messages, as the game's ball reacts to them.</summary>
    public sealed class BallListener : Behaviour
    {
        public int Messages;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Messages++;
        protected internal override void OnTriggerStay2D(Collider2D other) => Messages++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Messages++;
        protected internal override void OnCollisionEnter2D(Collision2D collision) => Messages++;
    }

    private World _raw = null!;
    private Runtime _rt = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        var level = Level();
        _raw = BuildRaw(level);
        _dir = Path.Combine(Path.GetTempPath(), "padhop-bench-" + Guid.NewGuid().ToString("N"));
        _rt = new Runtime(new RuntimeOptions { DataDir = _dir, Seed = 1, Offline = true });
        BuildBridge(level);
        // The JIT needs about 0.35 s of stepping before the step's code settles.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 0.6) { _raw.Step(Dt); _rt.Physics.Step(Dt); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => _raw.Step(Dt);

    [Benchmark]
    public void BridgeStep() => _rt.Physics.Step(Dt);

    // The raw world is built in the order the bridge builds its own: its anchor body, rigidbody
    // bodies, then fixtures (and static bodies) in collider order, then joints.
    private static World BuildRaw(List<Piece> level)
    {
        var w = new World(new AVec(0, -9.81f));
        var ground = w.CreateBody(AVec.Zero, 0, BodyType.Static);
        var bodies = new Body?[level.Count];
        for (int i = 0; i < level.Count; i++)
        {
            var p = level[i];
            if (!p.Paddle && !p.Ball) continue;
            var b = w.CreateBody(p.Position.ToAetherVec(), p.Degrees * Mathf.Deg2Rad, BodyType.Dynamic);
            b.AngularDamping = 0.05f;
            bodies[i] = b;
        }
        for (int i = 0; i < level.Count; i++)
        {
            var p = level[i];
            var b = bodies[i] ?? w.CreateBody(p.Position.ToAetherVec(), p.Degrees * Mathf.Deg2Rad, BodyType.Static);
            var f = b.CreateFixture(Shape(p));
            f.IsSensor = p.Trigger;
            f.Friction = 0.4f;
            f.Restitution = p.Ball ? 0.5f : 0f;
            if (bodies[i] != null)
            {
                b.ResetMassData();
                float m0 = b.Mass, i0 = b.Inertia;
                b.Mass = 1;
                b.Inertia = i0 / m0;
            }
        }
        for (int i = 0; i < level.Count; i++)
        {
            if (!level[i].Paddle) continue;
            var b = bodies[i]!;
            var j = new RevoluteJoint(ground, b, level[i].Position.ToAetherVec(), AVec.Zero, false) { ReferenceAngle = b.Rotation };
            w.Add(j);
            j.MaxMotorTorque = 500;
            j.MotorSpeed = MotorSpeed(level[i]) * Mathf.Deg2Rad;
            j.MotorEnabled = true;
        }
        return w;
    }

    /// <summary>The left paddle turns counter-clockwise, the others clockwise; the bottom one keeps throwing the ball back up.</summary>
    private static float MotorSpeed(Piece p) => p.Position.X < 0 ? 120f : -120f;

    private static Shape Shape(Piece p)
    {
        switch (p.Kind)
        {
            case Kind.Circle: return new CircleShape(p.Size.X, 1);
            case Kind.Hexagon:
                var v = new Vertices(6);
                for (int k = 0; k < 6; k++) { float a = k * MathF.PI / 3; v.Add(new AVec(MathF.Cos(a) * p.Size.X, MathF.Sin(a) * p.Size.X)); }
                return new PolygonShape(v, 1);
            default:
                var h = p.Size * 0.5f;
                return new PolygonShape(new Vertices { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) }, 1);
        }
    }

    private static void BuildBridge(List<Piece> level)
    {
        for (int i = 0; i < level.Count; i++)
        {
            var p = level[i];
            var go = new GameObject("piece" + i);
            go.transform.position = new Vector3(p.Position, 0);
            go.transform.rotation = p.Degrees;
            Collider2D c;
            switch (p.Kind)
            {
                case Kind.Circle: var cc = go.AddComponent<CircleCollider2D>(); cc.radius = p.Size.X; c = cc; break;
                case Kind.Hexagon: var pc = go.AddComponent<PolygonCollider2D>(); pc.SetRegularPolygon(6, p.Size.X); c = pc; break;
                default: var bc = go.AddComponent<BoxCollider2D>(); bc.size = p.Size; c = bc; break;
            }
            c.isTrigger = p.Trigger;
            if (p.Ball) c.sharedMaterial = new PhysicsMaterial2D(0.4f, 0.5f);
            if (p.Paddle || p.Ball) go.AddComponent<Rigidbody2D>();
            if (p.Ball) go.AddComponent<BallListener>();
            if (p.Paddle) go.AddComponent<HingeJoint2D>().motor = new JointMotor2D(MotorSpeed(p), 500);
        }
    }
}

internal static class BenchVectors
{
    public static AVec ToAetherVec(this Vector2 v) => new(v.X, v.Y);
}
