/*
 * Converts a parsed map into typed level objects in two passes, taking defaults from the project
 * file's class declarations. Load parses both files for Check, which uses Place for an object's
 * world pose, then ReadValue and CheckRange for the members of its class, storing the results in
 * Values. References wait until all objects exist and are then resolved into Refs. CheckWhole
 * comes last because its rules span objects and read those references. The finished LevelMap
 * indexes the objects by id, and the typed accessors of LevelObject rely on the loader having
 * filled every declared member.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

/// <summary>A checked map object in world units (y up, centre of the map at the origin): its class,
/// centre, size, rotation (degrees, counter-clockwise) and every designer field, defaults merged.</summary>
public sealed class LevelObject
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public LevelClass Class { get; init; } = null!;
    public TiledShape Shape { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; }
    public float Rotation { get; init; }
    /// <summary>
    /// Boxed values keyed by case-sensitive member name. An object reference is kept here as its
    /// raw int id, while Refs holds the object it resolves to, or null for id 0.
    /// </summary>
    internal readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, LevelObject?> Refs = new(StringComparer.Ordinal);

    public string ClassName => Class.Name;
    /// <summary>
    /// The accessors unbox, so the type must match exactly: Float on an Int member throws
    /// InvalidCastException, and a name the class does not declare throws KeyNotFoundException.
    /// </summary>
    public float Float(string member) => (float)Values[member];
    public bool Bool(string member) => (bool)Values[member];
    public string Str(string member) => (string)Values[member];
    public Vector2 Vec(string member) => (Vector2)Values[member];
    /// <summary>The physics layer index of the object's "layer" member.</summary>
    public int Layer => LevelSchema.LayerIndex((string)Values["layer"]);
    /// <summary>The referenced object, or null when the reference is unset.</summary>
    public LevelObject? Ref(string member) => Refs.TryGetValue(member, out var r) ? r : null;

    /// <summary>
    /// Used to name an object in text: "Finish 7 'goal'", or just "Finish 7" when it has no name.
    /// </summary>
    public override string ToString() => $"{ClassName} {Id}" + (Name.Length > 0 ? $" '{Name}'" : "");
}

/// <summary>A level map that passed every check, ready to be built into a scene.</summary>
public sealed class LevelMap
{
    public string File { get; }
    /// <summary>Map size in world units.</summary>
    public Vector2 Size { get; }
    public IReadOnlyList<LevelObject> Objects { get; }
    private readonly Dictionary<int, LevelObject> _byId;

    /// <summary>
    /// Keeps the given list without copying it, so the list must not change afterwards or Objects
    /// and the id index would disagree. Ids must be unique, since ToDictionary throws on a repeated
    /// key.
    /// </summary>
    internal LevelMap(string file, Vector2 size, List<LevelObject> objects)
    {
        File = file; Size = size; Objects = objects;
        _byId = objects.ToDictionary(o => o.Id);
    }

    public LevelObject? ById(int id) => _byId.TryGetValue(id, out var o) ? o : null;

    /// <summary>
    /// Evaluated lazily, so each enumeration scans the whole list again, in map order.
    /// </summary>
    public IEnumerable<LevelObject> OfClass(string name) => Objects.Where(o => o.ClassName == name);
}

/// <summary>
/// Turns a map file into a <see cref="LevelMap"/>: every object must name a known class with an accepted
/// shape, every property must be a declared member of the right type within its range, required
/// members must be set and object references must point at an existing object of an allowed class.
/// The first fault is thrown as a <see cref="LevelFormatException"/> naming the file and the object.
/// Nothing is built before the whole map has passed.
/// </summary>
public static class LevelMapLoader
{
    /// <summary>
    /// Divides file pixels into world units: a map 1080 pixels wide becomes 10.8 units.
    /// </summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Reads and checks a map file against a project file.</summary>
    public static LevelMap Load(string mapPath, string projectPath) =>
        Check(TiledMap.Load(mapPath), TiledProject.Load(projectPath));

    /// <summary>Checks a parsed map against the project's declarations.</summary>
    public static LevelMap Check(TiledMap map, TiledProject project)
    {
        var file = map.File;
        var size = new Vector2((float)(map.PixelWidth / PixelsPerUnit), (float)(map.PixelHeight / PixelsPerUnit));
        var objects = new List<LevelObject>(map.Objects.Count);
        // A reference may point at an object later in the file, so it is parked here until the
        // first pass has created them all.
        var pendingRefs = new List<(LevelObject Obj, LevelMember Member, int Target)>();

        foreach (var t in map.Objects)
        {
            if (t.Class.Length == 0) throw new LevelFormatException(file, t.Id, "the object has no class");
            var cls = LevelSchema.Find(t.Class) ?? throw new LevelFormatException(file, t.Id, $"unknown class '{t.Class}'");
            if (!project.HasClass(cls.Name))
                throw new LevelFormatException(project.File, null, $"class '{cls.Name}' is not declared (regenerate the project file)");
            if (Array.IndexOf(cls.Shapes, t.Shape) < 0)
                throw new LevelFormatException(file, t.Id, $"{cls.Name} takes the shape {string.Join(" or ", cls.Shapes).ToLowerInvariant()}, not {t.Shape.ToString().ToLowerInvariant()}");
            // Only rectangles and ellipses need an area; other accepted shapes may have zero width
            // and height.
            if (t.Shape is TiledShape.Rectangle or TiledShape.Ellipse && (t.Width <= 0 || t.Height <= 0))
                throw new LevelFormatException(file, t.Id, "the object has no area");
            // Half a pixel of difference is tolerated: 64 by 64.4 passes, 64 by 65 does not.
            if (cls.Name == "Ball" && Math.Abs(t.Width - t.Height) > 0.5)
                throw new LevelFormatException(file, t.Id, "the ball must be a circle (width = height)");

            var obj = Place(t, cls, map);
            var set = new Dictionary<string, TiledProperty>(StringComparer.Ordinal);
            // Names are checked before values are read, because the member loop below looks up
            // declared names only and would pass over a misspelled property in silence.
            foreach (var p in t.Properties)
            {
                if (cls.Member(p.Name) == null) throw new LevelFormatException(file, t.Id, $"unknown property '{p.Name}' ({cls.Name} has no such member)");
                if (!set.TryAdd(p.Name, p)) throw new LevelFormatException(file, t.Id, $"property '{p.Name}' is set twice");
            }
            foreach (var m in cls.Members)
            {
                var declared = project.Find(cls.Name, m.Name)
                    ?? throw new LevelFormatException(project.File, null, $"class '{cls.Name}' has no member '{m.Name}' (regenerate the project file)");
                // The default is converted even when the object overrides it, because a Vec2
                // override may give only one part and takes the other from here. A malformed
                // default is therefore reported against the project file even if this object does
                // not use it.
                object fallback = ReadValue(m, declared.Type, declared.Default, null, project.File, null, project);
                object value = set.TryGetValue(m.Name, out var prop)
                    ? ReadValue(m, prop.Type, prop.Value, fallback, file, t.Id, project)
                    : fallback;
                // Runs on the merged value, so an inherited default outside the range is reported
                // against the map object that uses it.
                CheckRange(m, value, file, t.Id);
                if (m.Type == LevelValueType.Object) pendingRefs.Add((obj, m, (int)value));
                obj.Values[m.Name] = value;
            }
            objects.Add(obj);
        }

        var byId = objects.ToDictionary(o => o.Id);
        foreach (var (obj, m, target) in pendingRefs)
        {
            // RequiredWhen names a Bool member of the same object that switches the requirement
            // on. It can be read now because the first pass has filled all values.
            bool required = m.Required || (m.RequiredWhen != null && obj.Bool(m.RequiredWhen));
            // Id 0 means the reference is unset.
            if (target == 0)
            {
                if (required) throw new LevelFormatException(file, obj.Id, $"required property '{m.Name}' is not set");
                obj.Refs[m.Name] = null;
                continue;
            }
            if (!byId.TryGetValue(target, out var to))
                throw new LevelFormatException(file, obj.Id, $"'{m.Name}' refers to object {target}, which does not exist");
            // An empty RefClasses list accepts a target of any class.
            if (m.RefClasses.Length > 0 && Array.IndexOf(m.RefClasses, to.ClassName) < 0)
                throw new LevelFormatException(file, obj.Id, $"'{m.Name}' refers to object {target}, a {to.ClassName}; it must be a {string.Join(" or ", m.RefClasses)}");
            if (to == obj) throw new LevelFormatException(file, obj.Id, $"'{m.Name}' refers to the object itself");
            obj.Refs[m.Name] = to;
        }

        CheckWhole(file, objects);
        return new LevelMap(file, size, objects);
    }

    private static void CheckWhole(string file, List<LevelObject> objects)
    {
        int Count(string c) => objects.Count(o => o.ClassName == c);
        if (Count("Ball") != 1) throw new LevelFormatException(file, null, $"a level needs exactly one Ball, this one has {Count("Ball")}");
        if (Count("ItemStart") != 1) throw new LevelFormatException(file, null, $"a level needs exactly one ItemStart, this one has {Count("ItemStart")}");
        if (Count("Finish") < 1) throw new LevelFormatException(file, null, "a level needs a Finish");
        // The error names the second gift in map order, the first one being allowed.
        if (Count("ItemGift") > 1) throw new LevelFormatException(file, objects.Where(o => o.ClassName == "ItemGift").ElementAt(1).Id, "a level holds at most one ItemGift");
        // Maps each wall to the trigger that claimed it, so a second trigger on the same wall is
        // refused and the message can name the first. The lookup needs "wall" to be set, as a null
        // key would make TryAdd throw.
        var walls = new Dictionary<LevelObject, LevelObject>();
        foreach (var o in objects.Where(o => o.ClassName == "ItemWallTrigger"))
            if (!walls.TryAdd(o.Ref("wall")!, o))
                throw new LevelFormatException(file, o.Id, $"wall {o.Ref("wall")!.Id} already slides for object {walls[o.Ref("wall")!].Id}");
    }

    /// <summary>Converts the object's file pose (pixels, y down, rotation clockwise about the top left
    /// corner) to the world (units, y up, centre of the map at the origin, rotation counter-clockwise
    /// about the centre).</summary>
    private static LevelObject Place(TiledObject t, LevelClass cls, TiledMap map)
    {
        double cx = t.X, cy = t.Y;
        if (t.Shape is TiledShape.Rectangle or TiledShape.Ellipse)
        {
            // The file rotates about the top left corner, so the half-size vector is turned by the
            // same angle to find the centre. A 200 by 100 box at (100, 200) turned 90 degrees has
            // its centre at (100 - 50, 200 + 100) = (50, 300).
            double r = t.Rotation * Math.PI / 180, c = Math.Cos(r), s = Math.Sin(r);
            double hw = t.Width / 2, hh = t.Height / 2;
            cx += hw * c - hh * s;
            cy += hw * s + hh * c;
        }
        // The y subtraction is reversed to flip the axis: on a 1080 by 1920 map, pixel (50, 300)
        // becomes (-4.9, 6.6).
        var pos = new Vector2((float)((cx - map.PixelWidth / 2) / PixelsPerUnit), (float)((map.PixelHeight / 2 - cy) / PixelsPerUnit));
        // Flipping y also reverses the sense of turning, hence the negated rotation: 30 in the
        // file becomes -30.
        return new LevelObject
        {
            Id = t.Id,
            Name = t.Name,
            Class = cls,
            Shape = t.Shape,
            Position = pos,
            Size = new Vector2((float)(t.Width / PixelsPerUnit), (float)(t.Height / PixelsPerUnit)),
            Rotation = (float)-t.Rotation,
        };
    }

    /// <summary>
    /// Returns a boxed value of the exact type the accessors unbox. When a project default is being
    /// read, id and fallback are null.
    /// </summary>
    private static object ReadValue(LevelMember m, string type, JsonElement v, object? fallback, string file, int? id, TiledProject project)
    {
        LevelFormatException Bad(string what) => new(file, id, $"property '{m.Name}' {what}");
        switch (m.Type)
        {
            case LevelValueType.Float:
                // An int is accepted for a float member but still boxed as a float, which the
                // unboxing in Float needs.
                if (type is not ("float" or "int")) throw Bad($"must be a float, not {type}");
                return (float)Number(v, Bad);
            case LevelValueType.Int:
                if (type != "int") throw Bad($"must be an int, not {type}");
                double d = Number(v, Bad);
                // Checked before the cast, which would otherwise drop a fraction or overflow: 3.0
                // passes, 3.5 does not.
                if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw Bad("must be a whole number");
                return (int)d;
            case LevelValueType.Bool:
                if (type != "bool" || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad("must be a bool");
                return v.GetBoolean();
            case LevelValueType.String:
                if (type != "string" || v.ValueKind != JsonValueKind.String) throw Bad("must be a string");
                return v.GetString() ?? "";
            case LevelValueType.Layer:
                if (type != "string" || v.ValueKind != JsonValueKind.String) throw Bad("must be a PhysicsLayer name");
                var name = v.GetString() ?? "";
                // The name must be in both lists, so the project's enum can narrow the schema's
                // layers but not extend them.
                var allowed = project.EnumValues("PhysicsLayer") ?? LevelSchema.Layers;
                if (!allowed.Contains(name) || !LevelSchema.Layers.Contains(name)) throw Bad($"names an unknown layer '{name}'");
                return name;
            case LevelValueType.Object:
                if (type != "object") throw Bad($"must be an object reference, not {type}");
                double r = Number(v, Bad);
                if (r != Math.Floor(r) || r < 0 || r > int.MaxValue) throw Bad("is not an object id");
                return (int)r;
            case LevelValueType.Vec2:
                if (type != "class" || v.ValueKind != JsonValueKind.Object) throw Bad("must be a Vec2 (class with x and y)");
                // Parts left out keep the default: with a default of (1, 2), an override holding
                // only x = 5 gives (5, 2). A default itself starts from zero.
                var baseV = fallback is Vector2 f ? f : Vector2.Zero;
                float x = baseV.X, y = baseV.Y;
                foreach (var p in v.EnumerateObject())
                {
                    if (p.Name == "x") x = (float)Number(p.Value, Bad);
                    else if (p.Name == "y") y = (float)Number(p.Value, Bad);
                    else throw Bad($"has an unknown part '{p.Name}'");
                }
                return new Vector2(x, y);
            default:
                throw Bad("has an unsupported type");
        }
    }

    private static double Number(JsonElement v, Func<string, LevelFormatException> bad)
    {
        if (v.ValueKind != JsonValueKind.Number) throw bad("must be a number");
        double d = v.GetDouble();
        // Rejects values such as 1e39, which fit a double but would become infinity when cast to
        // float.
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw bad("is not a finite number");
        return d;
    }

    private static void CheckRange(LevelMember m, object value, string file, int id)
    {
        void Check(double d, string what)
        {
            // Both limits are inclusive, and the parts of a Vec2 are each held to the same pair.
            if (d < m.Min || d > m.Max)
                throw new LevelFormatException(file, id, string.Format(CultureInfo.InvariantCulture,
                    "property '{0}' is {1}, outside {2}..{3}", what, d, m.Min, m.Max));
        }
        switch (value)
        {
            case float f: Check(f, m.Name); break;
            // Object ids are boxed ints too, so the guard keeps them out of the range check;
            // bools, strings and layers match no case.
            case int i when m.Type == LevelValueType.Int: Check(i, m.Name); break;
            case Vector2 v: Check(v.X, m.Name + ".x"); Check(v.Y, m.Name + ".y"); break;
        }
    }
}
