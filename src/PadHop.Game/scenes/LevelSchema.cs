/*
 * Holds the table of piece classes for level maps, as data: each LevelClass lists its accepted
 * shapes and its LevelMember entries, and each member carries type, default and limits. Short
 * private helpers build the members, so a row of Classes reads as one line per field. ByName then
 * indexes the finished table, and callers go from Find to a class and from Member to a field.
 * Everything is built once, when LevelSchema's static fields initialise in the order they are
 * written, so the shape arrays must stay above Classes and Classes above ByName. Nothing here
 * reads a map or enforces a limit; the entries only declare them.
 */
using System.Numerics;

/// <summary>Kinds of value a piece member can hold.</summary>
public enum LevelValueType { Float, Int, Bool, String, Object, Vec2, Layer }

/// <summary>One designer field of a piece class: its type and default, whether a map must set it, its
/// allowed range (numbers and both parts of a vector) and, for object references, the classes it may
/// point at.</summary>
public sealed record LevelMember(string Name, LevelValueType Type, object Default, string Doc)
{
    /// <summary>
    /// False unless set, and among the helpers only Ref sets it. Numbers, booleans, strings,
    /// vectors and layers therefore stay optional and rely on Default.
    /// </summary>
    public bool Required { get; init; }
    /// <summary>Required only while this boolean member of the same object is true.</summary>
    public string? RequiredWhen { get; init; }
    /// <summary>
    /// With both limits left infinite, a number of any size lies in range, so a member built
    /// without Min and Max is unbounded.
    /// </summary>
    public double Min { get; init; } = double.NegativeInfinity;
    public double Max { get; init; } = double.PositiveInfinity;
    /// <summary>
    /// Holds LevelClass names as plain text, for example "Marker" or "HingePart". The compiler
    /// doesn't tie them to the table, so renaming a class means changing each Ref that names it.
    /// Empty for members that aren't references.
    /// </summary>
    public string[] RefClasses { get; init; } = Array.Empty<string>();
}

/// <summary>A piece class that map objects name in their type: the shapes it accepts and its members.</summary>
public sealed record LevelClass(string Name, TiledShape[] Shapes, LevelMember[] Members, string Doc)
{
    /// <summary>
    /// Looks a member up by exact, case-sensitive name and gives null when the class has none: on
    /// Ball, "mass" is found but "Mass" is not.
    /// </summary>
    public LevelMember? Member(string name)
    {
        // A plain scan in declaration order, so if two members shared a name the later one could
        // not be reached.
        foreach (var m in Members) if (m.Name == name) return m;
        return null;
    }
}

/// <summary>
/// Every piece class a level map may use, with its designer fields. The map editor's project file
/// (content/levels/padhop.tiled-project) is written from this table by <c>levellab project</c>, and the
/// loader merges the defaults it declares into each object; a test keeps the two in step.
/// </summary>
public static class LevelSchema
{
    /// <summary>Physics layers a piece may sit on; "Ground" is what the ball can jump from.</summary>
    public static readonly string[] Layers = { "Default", "Ground" };

    /// <summary>
    /// LayerIndex also falls back to this index for any name other than "Ground", so a misspelled
    /// layer gives 0 rather than an error.
    /// </summary>
    public const int LayerDefault = 0;
    public const int LayerGround = 6;
    /// <summary>
    /// Not offered in Layers, and LayerIndex never returns it: even "Ball" maps to 0.
    /// </summary>
    public const int LayerBall = 7;

    /// <summary>Names the game's physics layers (harmless to repeat).</summary>
    public static void DefineLayers()
    {
        // Pairs the name with the same constant LayerIndex returns. The text "Ground" also appears
        // in Layers, in LayerIndex and as the default of L, so all of them must change together.
        PadHop.Engine.PhysicsLayers.Define(LayerGround, "Ground");
        PadHop.Engine.PhysicsLayers.Define(LayerBall, "Ball");
    }

    /// <summary>The physics layer index of a layer name from <see cref="Layers"/>.</summary>
    public static int LayerIndex(string name) => name == "Ground" ? LayerGround : LayerDefault;

    /// <summary>
    /// Bound for both parts of every vector member, applied as ±100000 by V.
    /// </summary>
    private const double ForceLimit = 100000;
    /// <summary>
    /// These shape arrays are shared by reference between classes, so writing to an element of one
    /// would change every class that uses it. Treat them as read-only.
    /// </summary>
    private static readonly TiledShape[] Rect = { TiledShape.Rectangle };
    private static readonly TiledShape[] Round = { TiledShape.Ellipse };
    private static readonly TiledShape[] Pt = { TiledShape.Point };
    private static readonly TiledShape[] RectOrRound = { TiledShape.Rectangle, TiledShape.Ellipse };

    /// <summary>
    /// The default passes through a float parameter before it is boxed, so F("mass", 1, …) stores
    /// 1f and not an int. Code that unboxes Default must cast to float first, even though Min and
    /// Max are doubles.
    /// </summary>
    private static LevelMember F(string n, float d, double min, double max, string doc) => new(n, LevelValueType.Float, d, doc) { Min = min, Max = max };
    private static LevelMember B(string n, bool d, string doc) => new(n, LevelValueType.Bool, d, doc);
    private static LevelMember S(string n, string d, string doc) => new(n, LevelValueType.String, d, doc);
    /// <summary>
    /// Offsets such as bandStart get the same wide limits as forces. A tighter range for one vector
    /// can be set with a "with" expression on the result.
    /// </summary>
    private static LevelMember V(string n, float x, float y, string doc) => new(n, LevelValueType.Vec2, new Vector2(x, y), doc) { Min = -ForceLimit, Max = ForceLimit };
    /// <summary>
    /// The default is a boxed int 0, which in Tiled means that no object is referenced. Passing
    /// required as false suits links that may stay empty, such as a portal's destination. A
    /// conditional link adds RequiredWhen afterwards: the moving platform's door1 is needed only
    /// once rotateOnComplete is true, and that is false by default.
    /// </summary>
    private static LevelMember Ref(string n, string doc, bool required, params string[] classes) =>
        new(n, LevelValueType.Object, 0, doc) { Required = required, RefClasses = classes };
    /// <summary>
    /// The member name is fixed to "layer", so a class can hold one at most. The default should be
    /// an entry of Layers; HingePart passes "Default", which LayerIndex turns into 0.
    /// </summary>
    private static LevelMember L(string d = "Ground") => new("layer", LevelValueType.Layer, d, "physics layer; the ball jumps only from Ground");

    /// <summary>
    /// Returns a new array on each call, used by the circle, hexagon, square and zigzag pads, so an
    /// edit here changes all four. ItemMovingPlatform declares its own addForce and jumpForce and
    /// is not affected.
    /// </summary>
    private static LevelMember[] PadMembers() => new[]
    {
        V("addForce", 0, 0, "push given to the ball on contact (force × fixed step, as an impulse)"),
        V("jumpForce", 0, 0, "force loaded into the ball's next jump"),
        F("bounciness", 0, 0, 1, "restitution of the pad's surface"),
        F("friction", 0.4f, 0, 1, "friction of the pad's surface"),
        L(),
    };

    /// <summary>All classes, in the order the project file lists them.</summary>
    public static readonly LevelClass[] Classes =
    {
        new("Ball", Round, new[]
        {
            F("mass", 1, 0.01, 100, "mass of the ball's body"),
            F("gravityScale", 1, 0, 10, "gravity multiplier"),
            F("bounciness", 0.1f, 0, 1, "restitution"),
            F("friction", 0.4f, 0, 1, "friction"),
        }, "the player's ball; a circle (width = height = diameter)"),
        new("Marker", Pt, Array.Empty<LevelMember>(), "a named point: hinge anchor, platform destination, wall start"),
        new("Block", Rect, new[]
        {
            F("bounciness", 0, 0, 1, "restitution"),
            F("friction", 0.4f, 0, 1, "friction"),
            S("sprite", "wall", "sprite under Resources/Pieces, drawn sliced"),
            L(),
        }, "a static solid wall or floor"),
        new("HingePart", Rect, new[]
        {
            Ref("anchor", "the hinge pivot", true, "Marker"),
            F("mass", 1, 0.01, 1000, "mass of the swinging part"),
            F("gravityScale", 1, 0, 10, "gravity multiplier of the part"),
            B("useLimits", true, "limit the swing to lowerLimit..upperLimit"),
            F("lowerLimit", 0, -360, 360, "lower angle limit in degrees, relative to the placed pose"),
            F("upperLimit", 0, -360, 360, "upper angle limit in degrees, relative to the placed pose"),
            B("useMotor", false, "drive the hinge with a motor"),
            F("motorSpeed", 0, -5000, 5000, "motor speed in degrees per second"),
            F("maxTorque", 10000, 0, 1e7, "maximum motor torque"),
            S("sprite", "door_leaf", "sprite under Resources/Pieces"),
            L("Default"),
        }, "a hinged part (gate leaf, door, rotating piece), dynamic, pinned to the world at its anchor"),
        new("ItemStart", Pt, new[]
        {
            Ref("door1", "first gate leaf; may open to +90°", true, "HingePart"),
            Ref("door2", "second gate leaf; may open to −90°", true, "HingePart"),
        }, "the start gate that opens on the first tap"),
        new("ItemCircle", Round, PadMembers(), "a round jump pad"),
        new("ItemHexagon", Round, PadMembers(), "a hexagonal jump pad inscribed in the ellipse's box"),
        new("ItemSquare", Rect, PadMembers(), "a square jump pad that sounds on contact"),
        new("ItemZigZag", Rect, PadMembers(), "a square pad that mirrors its horizontal jump force on each contact"),
        new("ItemCircleTrigger", RectOrRound, Array.Empty<LevelMember>(), "a \"Circle\" zone: the ball can only move up and down inside"),
        new("ItemSpike", Rect, Array.Empty<LevelMember>(), "spikes: touching them destroys the ball"),
        new("Finish", Rect, Array.Empty<LevelMember>(), "the finish zone"),
        new("ItemDoor", Rect, new[]
        {
            Ref("door1", "the door leaf", true, "HingePart"),
            F("angleDoor", 90, -360, 360, "upper angle limit of the open door; its sign is the direction"),
            F("motorSpeed", 200, -5000, 5000, "opening speed in degrees per second (sign taken from angleDoor)"),
        }, "a trigger that swings a door open when the ball enters"),
        new("ItemWallTrigger", Rect, new[]
        {
            Ref("wall", "the wall that slides into place", true, "Block"),
            Ref("startPos", "where the wall waits until the ball has passed", true, "Marker"),
        }, "a trigger whose wall slides into place once the ball has left it"),
        new("ItemPortal", Round, new[]
        {
            Ref("destination", "the portal the ball comes out of (none: the portal does nothing)", false, "ItemPortal"),
        }, "a portal; the exit direction is the destination's rotation + 90°"),
        new("ItemSlingShot", Rect, new[]
        {
            V("bounceForce", 0, 800, "force of the throw"),
            V("bandStart", -0.4f, 0, "left end of the band, relative to the centre"),
            V("bandEnd", 0.4f, 0, "right end of the band, relative to the centre"),
        }, "an elastic band that stops and throws the ball"),
        new("ItemMovingPlatform", Rect, new[]
        {
            Ref("destination", "where the platform travels", true, "Marker"),
            F("duration", 2, 0.05, 60, "seconds for one leg"),
            B("roundTrip", false, "come back to the start after arriving"),
            B("reactivable", false, "after coming back, can be ridden again"),
            B("rotateOnComplete", false, "swing door1 at the end of the travel"),
            Ref("door1", "hinged part swung at the end of the travel", false, "HingePart") with { RequiredWhen = "rotateOnComplete" },
            F("angleRotate", 0, -360, 360, "upper angle limit for door1; its sign is the direction"),
            V("addForce", 0, 0, "push of the platform's pad on contact"),
            V("jumpForce", 0, 0, "jump force loaded by the platform's pad"),
            F("triggerHeight", 0.4f, 0.05, 3, "height of the riding zone above the pad"),
        }, "a pad that carries the ball to its destination"),
        new("ItemRotate", Rect, new[]
        {
            Ref("door1", "the hinged part that swings", true, "HingePart"),
            F("angleRotate", 90, -360, 360, "upper angle limit of the swing; its sign is the direction"),
        }, "a trigger that swings a hinged part once"),
        new("ObjectRotate", Rect, new[]
        {
            F("timeRoate", 2, 0.05, 60, "seconds per quarter turn"),
            B("isRotateRight", true, "turn +90° (counter-clockwise) per step; false turns −90°"),
            S("sprite", "rotator", "sprite under Resources/Pieces"),
            L(),
        }, "a solid bar that turns in quarter turns from the start tap on"),
        new("ItemGift", RectOrRound, Array.Empty<LevelMember>(), "the gift pickup, shown when this level's win fills the level gift"),
        new("ItemTutorial", Rect, new[]
        {
            S("content", "", "hint text; empty shows \"Tap to jump\""),
        }, "a zone that slows time and asks the player to tap"),
    };

    /// <summary>
    /// Built from Classes, so a new row is found without further registration. Two rows with the
    /// same name would make ToDictionary throw, and the type would then fail to initialise on first
    /// use.
    /// </summary>
    private static readonly Dictionary<string, LevelClass> ByName = Classes.ToDictionary(c => c.Name, StringComparer.Ordinal);

    /// <summary>
    /// Matching is ordinal, so "Ball" is found while "ball" gives null. An unknown name is reported
    /// by null, but a null name throws.
    /// </summary>
    public static LevelClass? Find(string name) => ByName.TryGetValue(name, out var c) ? c : null;
}
