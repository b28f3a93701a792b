using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using PadHop.Engine;

namespace PadHop.Game.Tests;

/// <summary>
/// A small level built in code: pieces placed in world units (origin at the map's bottom left, y up,
/// the map 12.42 × 22.08 as every level), written as a map, checked and built into a real level scene
/// by the game's own loader. Driven like a player drives a level: taps on the screen, frames of 0.02 s.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    private const double H = 22.08;
    private readonly JsonArray _objects = new();
    private int _next = 1;
    public GameRuntime G { get; }
    public LevelSceneBuilder.Built Scene { get; private set; } = null!;
    public int Level { get; set; } = 1;

    public LevelFixture(int seed = 1) { G = new GameRuntime(seed); }

    public Runtime Rt => G.Rt;
    public ItemBall Ball => Scene.Level.itemBall;
    public GameObject Obj(int id) => Scene.Objects[id];
    public T Piece<T>(int id) where T : class => Obj(id).GetComponent<T>()!;
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Rt.Audio;
    public int Sounds(string clip) => Audio.Requests.Count(r => r.Clip == clip && r.Kind == AudioRequestKind.OneShot);

    public static JsonObject Prop(string name, string type, JsonNode? value, string? propertyType = null)
    {
        var p = new JsonObject { ["name"] = name, ["type"] = type, ["value"] = value };
        if (propertyType != null) p["propertytype"] = propertyType;
        return p;
    }

    public static JsonObject F(string name, double v) => Prop(name, "float", v);
    public static JsonObject B(string name, bool v) => Prop(name, "bool", v);
    public static JsonObject S(string name, string v) => Prop(name, "string", v);
    public static JsonObject Ref(string name, int id) => Prop(name, "object", id);
    public static JsonObject V(string name, double x, double y) => Prop(name, "class", new JsonObject { ["x"] = x, ["y"] = y }, "Vec2");

    /// <summary>Adds a rectangle (or ellipse) piece spanning x0..x1, y0..y1; returns its id.</summary>
    public int Add(string cls, double x0, double y0, double x1, double y1, bool ellipse = false, params JsonObject[] props)
    {
        int id = _next++;
        var o = new JsonObject
        {
            ["id"] = id, ["name"] = "", ["type"] = cls, ["x"] = x0 * 100, ["y"] = (H - y1) * 100,
            ["width"] = (x1 - x0) * 100, ["height"] = (y1 - y0) * 100, ["rotation"] = 0, ["visible"] = true,
        };
        if (ellipse) o["ellipse"] = true;
        if (props.Length > 0) o["properties"] = new JsonArray(props.Select(p => (JsonNode)p.DeepClone()).ToArray());
        _objects.Add(o);
        return id;
    }

    /// <summary>Adds a point marker; returns its id.</summary>
    public int Point(double x, double y)
    {
        int id = _next++;
        _objects.Add(new JsonObject { ["id"] = id, ["name"] = "", ["type"] = "Marker", ["x"] = x * 100, ["y"] = (H - y) * 100, ["width"] = 0, ["height"] = 0, ["point"] = true, ["visible"] = true });
        return id;
    }

    /// <summary>A hinged part spanning the box, pinned at (ax, ay); returns its id.</summary>
    public int Hinge(double x0, double y0, double x1, double y1, double ax, double ay, params JsonObject[] props)
    {
        int anchor = Point(ax, ay);
        return Add("HingePart", x0, y0, x1, y1, false, props.Prepend(Ref("anchor", anchor)).ToArray());
    }

    /// <summary>The ball resting at (x, y) on a trap-door gate that opens on the start tap.</summary>
    public int BallOnGate(double x, double y)
    {
        int ball = Add("Ball", x - 0.25, y, x + 0.25, y + 0.5, true, F("bounciness", 0));
        int right = Hinge(x, y - 0.2, x + 0.6, y, x + 0.6, y - 0.1, F("mass", 0.3));
        int left = Hinge(x - 0.6, y - 0.2, x, y, x - 0.6, y - 0.1, F("mass", 0.3));
        int gate = _next++;
        _objects.Add(new JsonObject
        {
            ["id"] = gate, ["name"] = "", ["type"] = "ItemStart", ["x"] = x * 100, ["y"] = (H - y) * 100, ["width"] = 0, ["height"] = 0, ["point"] = true, ["visible"] = true,
            ["properties"] = new JsonArray(Ref("door1", right), Ref("door2", left)),
        });
        return ball;
    }

    /// <summary>Writes, checks and builds the level; the first frame runs.</summary>
    public LevelFixture Build()
    {
        var map = new JsonObject
        {
            ["type"] = "map", ["orientation"] = "orthogonal", ["width"] = 27, ["height"] = 48, ["tilewidth"] = 46, ["tileheight"] = 46,
            ["layers"] = new JsonArray(new JsonObject { ["id"] = 1, ["name"] = "pieces", ["type"] = "objectgroup", ["objects"] = _objects }),
        };
        var checkedMap = LevelMapLoader.Check(TiledMap.Parse(map.ToJsonString(), "fixture.tmj"),
            TiledProject.Load(Path.Combine(GameRuntime.ContentRoot, "levels", "padhop.tiled-project")));
        Config.currLevel = Level;
        Rt.Scenes.Register("fixture", _ => Scene = LevelSceneBuilder.Build(checkedMap));
        Assert.True(Rt.Scenes.Swap("fixture"));
        Step();
        return this;
    }

    public void Step(int frames = 1) => Rt.StepFrames(frames, 0.02f);
    public void Seconds(float s) => Rt.StepSeconds(s, 0.02f);

    /// <summary>A finger lands on and lifts from the lower middle of the screen.</summary>
    public void Tap()
    {
        var p = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
        Rt.Ui.PushPointerDown(p);
        Rt.Ui.PushPointerUp(p);
        Step();
    }

    /// <summary>Steps until <paramref name="until"/> holds (true) or the time runs out (false).</summary>
    public bool StepUntil(Func<bool> until, float maxSeconds = 5)
    {
        for (int i = 0; i < maxSeconds / 0.02f; i++)
        {
            if (until()) return true;
            Step();
        }
        return until();
    }

    public Vector2 BallPos => new(Ball.transform.position.X, Ball.transform.position.Y);

    /// <summary>World x of map x (the map's centre is the world's origin).</summary>
    public static float WX(double x) => (float)(x - 6.21);
    public static float WY(double y) => (float)(y - 11.04);

    public void Dispose() => G.Dispose();

    public static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);
}
