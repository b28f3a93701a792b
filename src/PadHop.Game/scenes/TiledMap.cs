using System.Text.Json;

/// <summary>A map file that cannot be played, with the file and (when known) the object at fault.</summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>The map file.</summary>
    public string File { get; }
    /// <summary>Id of the object at fault, or null for a fault of the whole map.</summary>
    public int? ObjectId { get; }

    public LevelFormatException(string file, int? objectId, string detail, Exception? inner = null)
        : base(Compose(file, objectId, detail), inner)
    {
        File = file;
        ObjectId = objectId;
    }

    private static string Compose(string file, int? id, string detail) =>
        id is int i ? $"{file}: object {i}: {detail}" : $"{file}: {detail}";
}

/// <summary>One custom property as written in a map: its name, type, class name (for class and enum
/// values) and its raw JSON value.</summary>
public sealed record TiledProperty(string Name, string Type, string? PropertyType, JsonElement Value);

/// <summary>Shape of a map object.</summary>
public enum TiledShape { Rectangle, Ellipse, Point, Polygon }

/// <summary>One object of an object layer, in the file's pixels (origin top left, y down).</summary>
public sealed class TiledObject
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    /// <summary>The piece class (read from "type", or "class" as some editor versions write it).</summary>
    public string Class { get; init; } = "";
    public double X { get; init; }
    public double Y { get; init; }
    public double Width { get; init; }
    public double Height { get; init; }
    /// <summary>Degrees, clockwise on screen, about (X, Y).</summary>
    public double Rotation { get; init; }
    public bool Visible { get; init; } = true;
    public TiledShape Shape { get; init; }
    /// <summary>Polygon points relative to (X, Y); empty for other shapes.</summary>
    public IReadOnlyList<(double X, double Y)> Points { get; init; } = Array.Empty<(double, double)>();
    public IReadOnlyList<TiledProperty> Properties { get; init; } = Array.Empty<TiledProperty>();
    /// <summary>Name of the object layer holding it.</summary>
    public string Layer { get; init; } = "";
}

/// <summary>
/// A map file (.tmj) read with System.Text.Json: its size and the objects of its object layers, in
/// file order. Only structure is checked here (valid JSON, the fields an object needs, unique ids);
/// what the objects mean is checked by <see cref="LevelMapLoader"/>.
/// </summary>
public sealed class TiledMap
{
    public string File { get; }
    /// <summary>Map size in pixels.</summary>
    public double PixelWidth { get; }
    public double PixelHeight { get; }
    public IReadOnlyList<TiledObject> Objects { get; }

    private TiledMap(string file, double w, double h, List<TiledObject> objects)
    {
        File = file; PixelWidth = w; PixelHeight = h; Objects = objects;
    }

    /// <summary>Reads a map file; every fault is a <see cref="LevelFormatException"/> naming it.</summary>
    public static TiledMap Load(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, null, "cannot be read: " + e.Message, e);
        }
        return Parse(text, path);
    }

    /// <summary>Parses map text; <paramref name="file"/> names it in errors.</summary>
    public static TiledMap Parse(string json, string file)
    {
        try { return ParseDocument(json, file); }
        catch (InvalidOperationException e) // a string with half a surrogate pair
        {
            throw new LevelFormatException(file, null, "a text in the map is not valid Unicode: " + e.Message, e);
        }
    }

    private static TiledMap ParseDocument(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(file, null, $"bad JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, null, "the map is not a JSON object");
            if (Str(root, "orientation") is string o && o != "orthogonal")
                throw new LevelFormatException(file, null, $"orientation '{o}' is not supported (orthogonal only)");
            double w = Num(root, "width", file, null) * Num(root, "tilewidth", file, null);
            double h = Num(root, "height", file, null) * Num(root, "tileheight", file, null);
            if (w <= 0 || h <= 0) throw new LevelFormatException(file, null, "the map has no area");
            var objects = new List<TiledObject>();
            var ids = new HashSet<int>();
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException(file, null, "the map has no layers");
            ReadLayers(layers, file, objects, ids);
            return new TiledMap(file, w, h, objects);
        }
    }

    private static void ReadLayers(JsonElement layers, string file, List<TiledObject> into, HashSet<int> ids)
    {
        foreach (var layer in layers.EnumerateArray())
        {
            var type = Str(layer, "type");
            var layerName = Str(layer, "name") ?? "";
            if (type == "group" && layer.TryGetProperty("layers", out var inner) && inner.ValueKind == JsonValueKind.Array)
            {
                ReadLayers(inner, file, into, ids);
                continue;
            }
            if (type != "objectgroup") continue; // tile and image layers are decoration only
            if (!layer.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array) continue;
            foreach (var o in objs.EnumerateArray()) into.Add(ReadObject(o, file, layerName, ids));
        }
    }

    private static TiledObject ReadObject(JsonElement o, string file, string layer, HashSet<int> ids)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, null, $"layer '{layer}' holds an entry that is not an object");
        if (!o.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out int id) || id <= 0)
            throw new LevelFormatException(file, null, $"an object of layer '{layer}' has no valid id");
        if (!ids.Add(id)) throw new LevelFormatException(file, id, "the id is used twice");
        if (o.TryGetProperty("gid", out _)) throw new LevelFormatException(file, id, "tile objects are not supported; use shapes");
        if (o.TryGetProperty("text", out _)) throw new LevelFormatException(file, id, "text objects are not supported");

        var shape = TiledShape.Rectangle;
        var points = new List<(double, double)>();
        if (Bool(o, "point")) shape = TiledShape.Point;
        else if (Bool(o, "ellipse")) shape = TiledShape.Ellipse;
        else if (o.TryGetProperty("polygon", out var poly))
        {
            shape = TiledShape.Polygon;
            if (poly.ValueKind != JsonValueKind.Array) throw new LevelFormatException(file, id, "polygon is not a list of points");
            foreach (var p in poly.EnumerateArray()) points.Add((Num(p, "x", file, id), Num(p, "y", file, id)));
            if (points.Count < 3) throw new LevelFormatException(file, id, "a polygon needs at least 3 points");
        }
        else if (o.TryGetProperty("polyline", out _)) throw new LevelFormatException(file, id, "polylines are not supported");

        var props = new List<TiledProperty>();
        if (o.TryGetProperty("properties", out var pl))
        {
            if (pl.ValueKind != JsonValueKind.Array) throw new LevelFormatException(file, id, "properties is not a list");
            foreach (var p in pl.EnumerateArray())
            {
                var pname = Str(p, "name");
                if (string.IsNullOrEmpty(pname)) throw new LevelFormatException(file, id, "a property has no name");
                if (!p.TryGetProperty("value", out var value)) throw new LevelFormatException(file, id, $"property '{pname}' has no value");
                props.Add(new TiledProperty(pname, Str(p, "type") ?? "string", Str(p, "propertytype"), value.Clone()));
            }
        }

        string cls = Str(o, "type") is { Length: > 0 } t ? t : Str(o, "class") ?? "";
        return new TiledObject
        {
            Id = id,
            Name = Str(o, "name") ?? "",
            Class = cls,
            X = Num(o, "x", file, id),
            Y = Num(o, "y", file, id),
            Width = OptNum(o, "width", file, id),
            Height = OptNum(o, "height", file, id),
            Rotation = OptNum(o, "rotation", file, id),
            Visible = !o.TryGetProperty("visible", out var vis) || vis.ValueKind != JsonValueKind.False,
            Shape = shape,
            Points = points,
            Properties = props,
            Layer = layer,
        };
    }

    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static double Num(JsonElement e, string name, string file, int? id)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number)
        {
            double d = v.GetDouble();
            if (double.IsFinite(d)) return d;
        }
        throw new LevelFormatException(file, id, $"'{name}' is missing or not a number");
    }

    private static double OptNum(JsonElement e, string name, string file, int? id) =>
        e.TryGetProperty(name, out _) ? Num(e, name, file, id) : 0;
}
