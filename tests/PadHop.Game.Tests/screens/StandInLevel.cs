using System.Text.Json.Nodes;

namespace PadHop.Game.Tests.screens;

/// <summary>
/// A small level map for flows through the screens: the ball on its start gate above a floor, the
/// finish out of reach in a corner. It has no tutorial zone (which would slow time) and no spike,
/// so an attempt ends only as the test decides. Built by the game's own loader and checks.
/// </summary>
public static class StandInLevel
{
    private const double H = 22.08;
    private static LevelMap? _map;

    public static LevelMap Map => _map ??= Build();

    private static LevelMap Build()
    {
        var objects = new JsonArray
        {
            Obj(1, "Ball", 5.96, 14, 6.46, 14.5, ellipse: true),
            Obj(2, "Marker", 6.81, 13.9, 6.81, 13.9, point: true),
            Obj(3, "HingePart", 6.21, 13.8, 6.81, 14, props: Ref("anchor", 2)),
            Obj(4, "Marker", 5.61, 13.9, 5.61, 13.9, point: true),
            Obj(5, "HingePart", 5.61, 13.8, 6.21, 14, props: Ref("anchor", 4)),
            Obj(6, "ItemStart", 6.21, 14, 6.21, 14, point: true, props: new[] { Ref("door1", 3), Ref("door2", 5) }),
            Obj(7, "Block", 0.5, 2, 11.9, 2.6),
            Obj(8, "Finish", 10.5, 20, 11.8, 21),
        };
        var map = new JsonObject
        {
            ["type"] = "map", ["orientation"] = "orthogonal", ["width"] = 27, ["height"] = 48, ["tilewidth"] = 46, ["tileheight"] = 46,
            ["layers"] = new JsonArray(new JsonObject { ["id"] = 1, ["name"] = "pieces", ["type"] = "objectgroup", ["objects"] = objects }),
        };
        return LevelMapLoader.Check(TiledMap.Parse(map.ToJsonString(), "stand-in.tmj"),
            TiledProject.Load(Path.Combine(GameRuntime.ContentRoot, "levels", "padhop.tiled-project")));
    }

    private static JsonObject Ref(string name, int id) => new() { ["name"] = name, ["type"] = "object", ["value"] = id };

    private static JsonObject Obj(int id, string cls, double x0, double y0, double x1, double y1, bool ellipse = false, bool point = false, params JsonObject[] props)
    {
        var o = new JsonObject
        {
            ["id"] = id, ["name"] = "", ["type"] = cls, ["x"] = x0 * 100, ["y"] = (H - y1) * 100,
            ["width"] = (x1 - x0) * 100, ["height"] = (y1 - y0) * 100, ["rotation"] = 0, ["visible"] = true,
        };
        if (ellipse) o["ellipse"] = true;
        if (point) o["point"] = true;
        if (props.Length > 0) o["properties"] = new JsonArray(props.Select(p => (JsonNode)p).ToArray());
        return o;
    }
}
