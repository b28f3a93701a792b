/*
 * Pins down what the level loader accepts, what it computes and how it reports a refusal. ValidMap
 * builds a complete map as a JSON tree, and tests alter a fresh copy, turn it into text and pass
 * it to Check, which parses it and validates it against the project file on disk. The accepted
 * cases look at world positions, defaults and resolved references. The refused ones come from
 * MalformedMaps, where each row breaks a single rule and states the object id and message fragment
 * expected in the exception.
 */
using System.Text.Json.Nodes;
using PadHop.Engine;

namespace PadHop.Game.Tests;

/// <summary>The level format: the project file, the checks of a map and the refusal of malformed maps.</summary>
public class LevelFormatTests
{
    private static string ProjectPath => Path.Combine(GameRuntime.ContentRoot, "levels", "padhop.tiled-project");

    /// <summary>A small playable map: ball, gate with two leaves, a pad, a door, a portal pair, a
    /// platform and the finish. Cases below break one thing each.</summary>
    internal static JsonObject ValidMap()
    {
        // The cases below find objects by id and properties by index, so both are part of this
        // fixture's contract: door1 is property 0 and angleDoor property 1 of object 8, duration
        // is property 1 of object 12, and the Ball must stay first in the array. Reordering them
        // makes a case break something other than what its name says.
        var objects = new JsonArray
        {
            Obj(1, "Ball", 600, 300, 50, 50, ellipse: true),
            Obj(2, "Marker", 550, 400, point: true),
            Obj(3, "Marker", 650, 400, point: true),
            Obj(4, "HingePart", 550, 400, 50, 20, props: Props(("anchor", "object", null, 2))),
            Obj(5, "HingePart", 600, 400, 50, 20, props: Props(("anchor", "object", null, 3))),
            Obj(6, "ItemStart", 600, 380, point: true, props: Props(("door1", "object", null, 4), ("door2", "object", null, 5))),
            Obj(7, "ItemSquare", 500, 1500, 200, 40, props: Props(("jumpForce", "class", "Vec2", new JsonObject { ["y"] = 600 }))),
            Obj(8, "ItemDoor", 300, 1000, 100, 100, props: Props(("door1", "object", null, 4), ("angleDoor", "float", null, -60))),
            Obj(9, "ItemPortal", 100, 100, 60, 60, ellipse: true, props: Props(("destination", "object", null, 10))),
            Obj(10, "ItemPortal", 900, 100, 60, 60, ellipse: true, props: Props(("destination", "object", null, 9))),
            Obj(11, "Marker", 900, 1600, point: true),
            Obj(12, "ItemMovingPlatform", 300, 1700, 200, 40, props: Props(("destination", "object", null, 11), ("duration", "float", null, 1.5))),
            Obj(13, "Finish", 1000, 2000, 100, 100),
            Obj(14, "Block", 0, 2150, 1242, 58),
        };
        // 27 × 46 = 1242 px and 48 × 46 = 2208 px. At 100 px to a world unit that is the 12.42 ×
        // 22.08 map size expected below.
        return new JsonObject
        {
            ["type"] = "map", ["orientation"] = "orthogonal", ["renderorder"] = "right-down",
            ["width"] = 27, ["height"] = 48, ["tilewidth"] = 46, ["tileheight"] = 46, ["infinite"] = false,
            ["nextobjectid"] = 15, ["nextlayerid"] = 2, ["tiledversion"] = "1.8.2", ["version"] = "1.8",
            ["layers"] = new JsonArray
            {
                new JsonObject { ["id"] = 1, ["name"] = "pieces", ["type"] = "objectgroup", ["x"] = 0, ["y"] = 0, ["opacity"] = 1, ["visible"] = true, ["objects"] = objects },
            },
        };
    }

    /// <summary>
    /// Writes the shape flags only when they are true, because an object with neither counts as a
    /// rectangle. Removing "ellipse" from the ball is therefore enough to give it the wrong shape.
    /// </summary>
    internal static JsonObject Obj(int id, string type, double x, double y, double w = 0, double h = 0, bool ellipse = false, bool point = false, JsonArray? props = null)
    {
        var o = new JsonObject { ["id"] = id, ["name"] = "", ["type"] = type, ["x"] = x, ["y"] = y, ["width"] = w, ["height"] = h, ["rotation"] = 0, ["visible"] = true };
        if (ellipse) o["ellipse"] = true;
        if (point) o["point"] = true;
        if (props != null) o["properties"] = props;
        return o;
    }

    internal static JsonArray Props(params (string Name, string Type, string? PropertyType, JsonNode? Value)[] props)
    {
        var a = new JsonArray();
        foreach (var (n, t, pt, v) in props)
        {
            // A JsonNode can have only one parent, so the value is cloned before it is attached
            // here. A null propertytype is left out rather than written as null.
            var p = new JsonObject { ["name"] = n, ["type"] = t, ["value"] = v?.DeepClone() };
            if (pt != null) p["propertytype"] = pt;
            a.Add(p);
        }
        return a;
    }

    /// <summary>
    /// Returns the live node, so a change made to it lands in the map. An unknown id throws, which
    /// keeps a case from silently changing nothing.
    /// </summary>
    private static JsonObject ObjectById(JsonObject map, int id) =>
        map["layers"]![0]!["objects"]!.AsArray().Select(o => o!.AsObject()).First(o => (int)o["id"]! == id);

    /// <summary>
    /// The map comes from memory, and "fixture.tmj" is only the label that error messages carry.
    /// The project is the real file from the content folder.
    /// </summary>
    private static LevelMap Check(string json) =>
        LevelMapLoader.Check(TiledMap.Parse(json, "fixture.tmj"), TiledProject.Load(ProjectPath));

    [Fact]
    public void TheProjectFileDeclaresEveryPieceClassAsTheGameReadsIt()
    {
        // The comparison is on the exact text, so a change that alters what Write produces also
        // needs the project file on disk written again. The loop then checks that loading that
        // text finds each class and member of the schema.
        Assert.Equal(TiledProject.Write(), File.ReadAllText(ProjectPath));
        var project = TiledProject.Load(ProjectPath);
        foreach (var c in LevelSchema.Classes)
        {
            Assert.True(project.HasClass(c.Name), c.Name);
            foreach (var m in c.Members) Assert.NotNull(project.Find(c.Name, m.Name));
        }
    }

    [Fact]
    public void AValidMapIsPlacedInWorldUnitsWithDefaultsMerged()
    {
        var map = Check(ValidMap().ToJsonString());
        Assert.Equal(new System.Numerics.Vector2(12.42f, 22.08f), map.Size);
        var ball = map.ById(1)!;
        // Centre of a 50 px circle at (600, 300): (625, 325) px → (6.25 − 6.21, 11.04 − 3.25).
        Assert.Equal(0.04f, ball.Position.X, 4);
        Assert.Equal(7.79f, ball.Position.Y, 4);
        // The ball sets no properties, so this 1 is a default. In the same way addForce, the pad's
        // layer and the door's motorSpeed below are absent from the fixture.
        Assert.Equal(1f, ball.Float("mass"));
        var pad = map.ById(7)!;
        // The fixture gives only y, so the missing x is filled in as 0.
        Assert.Equal(new System.Numerics.Vector2(0, 600), pad.Vec("jumpForce"));
        Assert.Equal(System.Numerics.Vector2.Zero, pad.Vec("addForce"));
        Assert.Equal(LevelSchema.LayerGround, pad.Layer);
        var door = map.ById(8)!;
        Assert.Equal(-60f, door.Float("angleDoor"));
        Assert.Equal(200f, door.Float("motorSpeed"));
        // References must resolve to the very object in the map, not to an equal one. The two
        // portals point at each other, so one of them refers to an object that comes later in the
        // array.
        Assert.Same(map.ById(4), door.Ref("door1"));
        Assert.Same(map.ById(10), map.ById(9)!.Ref("destination"));
    }

    [Fact]
    public void ARotatedRectangleTurnsAboutItsTopLeftCorner()
    {
        var m = ValidMap();
        var block = ObjectById(m, 14);
        // (621, 1104) px is the middle of the map and so the world origin, which leaves the turned
        // half-size as the whole answer: (100, 50) px becomes (−50, 100) px, or (−0.5, −1) units
        // with y pointing up. The clockwise 90 of the map becomes −90 for the same reason.
        block["x"] = 621; block["y"] = 1104; block["width"] = 200; block["height"] = 100; block["rotation"] = 90;
        var o = Check(m.ToJsonString()).ById(14)!;
        // Turned 90° clockwise about (621, 1104): the centre lies at (621 − 50, 1104 + 100).
        Assert.Equal(-0.5f, o.Position.X, 4);
        Assert.Equal(-1f, o.Position.Y, 4);
        Assert.Equal(-90f, o.Rotation);
    }

    /// <summary>
    /// Each row holds the case name, the map text, the id the error must name and a piece of its
    /// message. The id is null where the fault belongs to the whole map, such as unreadable JSON or
    /// a missing Ball.
    /// </summary>
    public static IEnumerable<object?[]> MalformedMaps()
    {
        // Builds a new map for each case, so no change leaks into the next row.
        static string Mut(Action<JsonObject> change) { var m = ValidMap(); change(m); return m.ToJsonString(); }
        JsonArray Objs(JsonObject m) => m["layers"]![0]!["objects"]!.AsArray();

        yield return new object?[] { "bad JSON", ValidMap().ToJsonString()[..200], null, "bad JSON" };
        yield return new object?[] { "unknown class", Mut(m => ObjectById(m, 13)["type"] = "ItemBanana"), 13, "unknown class 'ItemBanana'" };
        yield return new object?[] { "class read from 'class'", Mut(m => { var o = ObjectById(m, 13); o.Remove("type"); o["class"] = "Nope"; }), 13, "unknown class 'Nope'" };
        yield return new object?[] { "no class", Mut(m => ObjectById(m, 13)["type"] = ""), 13, "has no class" };
        yield return new object?[] { "missing required property", Mut(m => ObjectById(m, 8).Remove("properties")), 8, "required property 'door1' is not set" };
        // The unaltered platform loads without door1, so it is the added rotateOnComplete that
        // makes door1 required. The clone is needed because the new element already belongs to the
        // array Props returned.
        yield return new object?[] { "required only when switched on", Mut(m => ObjectById(m, 12)["properties"]!.AsArray().Add(Props(("rotateOnComplete", "bool", null, true))[0]!.DeepClone())), 12, "required property 'door1'" };
        yield return new object?[] { "dangling reference", Mut(m => ObjectById(m, 9)["properties"]![0]!["value"] = 99), 9, "refers to object 99, which does not exist" };
        yield return new object?[] { "reference to the wrong class", Mut(m => ObjectById(m, 8)["properties"]![0]!["value"] = 14), 8, "a Block; it must be a HingePart" };
        yield return new object?[] { "number out of range", Mut(m => ObjectById(m, 12)["properties"]![1]!["value"] = 0), 12, "'duration' is 0, outside 0.05..60" };
        yield return new object?[] { "vector part out of range", Mut(m => ObjectById(m, 7)["properties"]![0]!["value"] = new JsonObject { ["x"] = 1e9 }), 7, "'jumpForce.x'" };
        // Here the declared type changes along with the value. The last row keeps the type float
        // and changes only the value, and that gives a different message.
        yield return new object?[] { "wrong property type", Mut(m => { var p = ObjectById(m, 12)["properties"]![1]!; p["type"] = "string"; p["value"] = "slow"; }), 12, "'duration' must be a float" };
        yield return new object?[] { "unknown property", Mut(m => ObjectById(m, 7)["properties"]![0]!["name"] = "jumpforce"), 7, "unknown property 'jumpforce'" };
        yield return new object?[] { "unknown layer", Mut(m => ObjectById(m, 14)["properties"] = Props(("layer", "string", "PhysicsLayer", "Lava"))), 14, "unknown layer 'Lava'" };
        yield return new object?[] { "wrong shape", Mut(m => ObjectById(m, 1).Remove("ellipse")), 1, "Ball takes the shape ellipse, not rectangle" };
        yield return new object?[] { "ball not round", Mut(m => ObjectById(m, 1)["width"] = 80), 1, "must be a circle" };
        yield return new object?[] { "no area", Mut(m => ObjectById(m, 13)["width"] = 0), 13, "has no area" };
        yield return new object?[] { "missing coordinate", Mut(m => ObjectById(m, 13).Remove("x")), 13, "'x' is missing" };
        // Object 14 takes the id 13, so the error names the shared id.
        yield return new object?[] { "duplicate id", Mut(m => ObjectById(m, 14)["id"] = 13), 13, "used twice" };
        yield return new object?[] { "no ball", Mut(m => Objs(m).RemoveAt(0)), null, "exactly one Ball" };
        yield return new object?[] { "no finish", Mut(m => Objs(m).Remove(ObjectById(m, 13))), null, "needs a Finish" };
        yield return new object?[] { "not a number", Mut(m => ObjectById(m, 8)["properties"]![1]!["value"] = "wide"), 8, "'angleDoor' must be a number" };
    }

    [Theory]
    [MemberData(nameof(MalformedMaps))]
    public void AMalformedMapIsRefusedNamingTheFileAndTheObject(string what, string json, int? objectId, string fragment)
    {
        // Throws accepts this exact type only, so a parser's own exception escaping from the bad
        // JSON case would fail the test.
        var e = Assert.Throws<LevelFormatException>(() => Check(json));
        Assert.Equal("fixture.tmj", e.File);
        Assert.Equal(objectId, e.ObjectId);
        Assert.Contains(fragment, e.Message);
        // With an id the message must open with, for example, "fixture.tmj: object 13: ",
        // otherwise with the file name alone.
        Assert.StartsWith(objectId is int id ? $"fixture.tmj: object {id}: " : "fixture.tmj: ", e.Message);
        _ = what; // names the case in the test list
    }
}
