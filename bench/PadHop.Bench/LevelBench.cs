using System.Globalization;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using PadHop.Engine;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PadHop.Bench;

/// <summary>Where the repository's content lies, found by walking up from the benchmark's folder.</summary>
internal static class LevelBenchContent
{
    public static string Root
    {
        get
        {
            if (Environment.GetEnvironmentVariable("PADHOP_CONTENT_DIR") is { Length: > 0 } given) return given;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "PadHop.slnx"))) return Path.Combine(d.FullName, "content");
            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The heaviest level of the first eight built (44, once level 6) and the heaviest of all
    /// eighty by the cost of a frame (58: eight hinged door leaves, five doors).</summary>
    public const int HeaviestOfTheFirst = 44, HeaviestLevel = 58;
}

/// <summary>
/// One frame of a heavy level through the whole runtime (behaviours, routines, tweens, UI input,
/// the physics bridge and its messages) against the bare physics step of the same geometry built
/// directly in the physics library, for the heaviest of the first eight levels. The level is played
/// from its start tap to a little before its last tap, and 200 frames on without jumping: in level 44
/// the ball has been thrown, teleported and waits on its pad, the gate leaves hang open, the rotators
/// turn.
/// In both worlds the moving bodies are kept awake, as while they move, so that the frame measured is
/// one of play and not of a level asleep.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    // Level 58, the heaviest of all, is not measured here: over the millions of frames a run takes its
    // resting ball is at last pushed onto spikes and the frame measured becomes the lose popup's.
    [Params(LevelBenchContent.HeaviestOfTheFirst)]
    public int Level { get; set; }

    private LevelRun _run = null!;
    private World _world = null!;
    private readonly List<(Body Body, float Speed)> _turning = new();
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _data = Path.Combine(Path.GetTempPath(), "padhop-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        _run = new LevelRun(Level, LevelBenchContent.Root, _data);
        var solution = LevelSolution.Load(LevelSolution.PathFor(LevelBenchContent.Root, Level));
        // Up to the last tap's landing: the start tap, the throw, the portal, the rest on the pad.
        _run.Play(new[] { solution.taps[0] }, solution.taps[^1] - 5);
        for (int i = 0; i < 200; i++) _run.Step();
        if (_run.Ball == null || _run.State != Config.GAME_STATE.PLAYING)
            throw new InvalidOperationException($"level {Level}: the ball is not in play at the measured moment ({_run.State})");
        foreach (var body in EngineObject.FindObjectsOfType<Rigidbody2D>())
            if (body._handle?.Body is Body b) { b.SleepingAllowed = false; b.Awake = true; }
        _world = RawWorld(_run);
        foreach (var b in _world.BodyList) if (b.BodyType == BodyType.Dynamic) { b.SleepingAllowed = false; b.Awake = true; }
        for (int i = 0; i < 200; i++) RawStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "raw physics step, same geometry")]
    public void RawStep()
    {
        // The rotators are colliders turned by a tween: a new pose each frame, as in the runtime.
        foreach (var (b, speed) in _turning) b.SetTransform(b.Position, b.Rotation + speed * 0.02f);
        _world.Step(0.02f);
    }

    [Benchmark(Description = "level frame through the runtime")]
    public void RuntimeFrame() => _run.Step();

    /// <summary>The level's geometry in the physics library, in the pose the runtime's level has reached:
    /// static shapes for walls, pads and every trigger zone (sensors), the ball and the hinged parts
    /// where they are now (the parts on revolute joints as the level made them: pivots, reference angles,
    /// limits and motors), the turning bars as static shapes turned each step.</summary>
    private World RawWorld(LevelRun run)
    {
        var map = run.Map;
        var world = new World(new AVec(0, -9.81f));
        Body? ground = world.CreateBody(AVec.Zero, 0, BodyType.Static);
        foreach (var o in map.Objects)
        {
            var pos = new AVec(o.Position.X, o.Position.Y);
            float angle = o.Rotation * MathF.PI / 180f;
            var live = run.Scene.Objects.TryGetValue(o.Id, out var go) ? go.transform : null;
            switch (o.ClassName)
            {
                case "Marker": case "ItemStart": break;
                case "Ball":
                {
                    var t = run.Ball!.transform;
                    var b = world.CreateBody(new AVec(t.position.X, t.position.Y), 0, BodyType.Dynamic);
                    b.CreateCircle(o.Size.X / 2, 1f / (MathF.PI * o.Size.X * o.Size.X / 4)).Friction = 0.4f;
                    var v = run.Ball.rigidbody2D.velocity;
                    b.LinearVelocity = new AVec(v.X, v.Y);
                    break;
                }
                case "HingePart":
                {
                    var t = live!;
                    var b = world.CreateBody(new AVec(t.position.X, t.position.Y), t.rotation * MathF.PI / 180f, BodyType.Dynamic);
                    b.CreateRectangle(o.Size.X, o.Size.Y, 1, AVec.Zero);
                    // The joint the level made, when the part was still in its map pose: the same pivot in
                    // the part's frame, reference angle, limits and motor (doors and rotating pieces drive
                    // their parts). A joint made afresh about the pivot at the part's current, turned pose
                    // lies a rounding error off the game's: its hanging gate leaves come to rest on their
                    // limits, where the game's touch and leave them step after step, and the solver runs
                    // another path than in the game.
                    var made = go!.GetComponent<HingeJoint2D>()!._joint
                        ?? throw new InvalidOperationException($"level {Level}: hinge part {o.Id} has no joint");
                    var j = new RevoluteJoint(ground, b, made.LocalAnchorA, made.LocalAnchorB) { ReferenceAngle = made.ReferenceAngle };
                    j.SetLimits(made.LowerLimit, made.UpperLimit);
                    j.LimitEnabled = made.LimitEnabled;
                    j.MaxMotorTorque = made.MaxMotorTorque;
                    j.MotorSpeed = made.MotorSpeed;
                    j.MotorEnabled = made.MotorEnabled;
                    world.Add(j);
                    break;
                }
                case "ObjectRotate":
                {
                    var t = live!;
                    var b = world.CreateBody(new AVec(t.position.X, t.position.Y), t.rotation * MathF.PI / 180f, BodyType.Static);
                    b.CreateRectangle(o.Size.X, o.Size.Y, 1, AVec.Zero);
                    _turning.Add((b, (o.Bool("isRotateRight") ? 1 : -1) * MathF.PI / 2 / o.Float("timeRoate")));
                    break;
                }
                case "ItemCircle": case "ItemPortal": case "ItemCircleTrigger" when o.Shape == TiledShape.Ellipse:
                {
                    var b = world.CreateBody(pos, angle, BodyType.Static);
                    b.CreateCircle(MathF.Min(o.Size.X, o.Size.Y) / 2, 1).IsSensor = o.ClassName != "ItemCircle";
                    break;
                }
                case "ItemHexagon":
                {
                    var b = world.CreateBody(pos, angle, BodyType.Static);
                    float hw = o.Size.X / 2, hh = o.Size.Y / 2;
                    var verts = new nkast.Aether.Physics2D.Common.Vertices(new[]
                    {
                        new AVec(hw, 0), new AVec(hw / 2, hh), new AVec(-hw / 2, hh), new AVec(-hw, 0), new AVec(-hw / 2, -hh), new AVec(hw / 2, -hh),
                    });
                    b.CreatePolygon(verts, 1);
                    break;
                }
                case "ItemMovingPlatform":
                {
                    var b = world.CreateBody(pos, angle, BodyType.Static);
                    b.CreateRectangle(o.Size.X, o.Size.Y, 1, AVec.Zero);
                    b.CreateRectangle(o.Size.X, o.Float("triggerHeight"), 1, new AVec(0, o.Size.Y / 2 + o.Float("triggerHeight") / 2)).IsSensor = true;
                    break;
                }
                default:
                {
                    bool sensor = o.ClassName is not ("Block" or "ItemSquare" or "ItemZigZag");
                    var b = world.CreateBody(pos, angle, BodyType.Static);
                    b.CreateRectangle(o.Size.X, o.Size.Y, 1, AVec.Zero).IsSensor = sensor;
                    break;
                }
            }
        }
        return world;
    }
}

/// <summary>Building the heaviest level's scene from its map (read, checked, every object made and
/// awoken) beside reading and checking the map alone.</summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    private Runtime _rt = null!;
    private string _data = "";
    private string _map = "", _project = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _data = Path.Combine(Path.GetTempPath(), "padhop-bench-build-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Config.ResetToProcessDefaults();
        _rt = new Runtime(new RuntimeOptions { ContentRoot = LevelBenchContent.Root, DataDir = _data, Seed = 1, Offline = true });
        GameScenes.RegisterLevels(_rt);
        _map = GameScenes.LevelMapPath(LevelBenchContent.HeaviestLevel);
        _project = GameScenes.ProjectPath;
        Config.currLevel = LevelBenchContent.HeaviestLevel;
        _rt.Scenes.Swap(LevelBenchContent.HeaviestLevel.ToString(CultureInfo.InvariantCulture)); // warm the sprite and sound caches as the game's first load does
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "read and check the map")]
    public LevelMap ReadAndCheck() => LevelMapLoader.Load(_map, _project);

    [Benchmark(Description = "build the level scene from its map")]
    public bool BuildScene() => _rt.Scenes.Swap(LevelBenchContent.HeaviestLevel.ToString(CultureInfo.InvariantCulture));
}
