/*
 * Keeps what the map editor's project JSON declares in two lookup tables, one of classes with
 * their members and one of enums with their values, and can also generate that JSON. Load goes
 * through a static cache and, on a miss, passes the file's text to Parse, which fills a new
 * instance; the lookups then only read its tables. Write uses no instance: it walks LevelSchema
 * and emits entries in the form Parse accepts. Unreadable or malformed files surface as
 * LevelFormatException, while an unknown name in a lookup gives null or false.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

/// <summary>
/// The map editor's project file: the piece classes with their typed members and defaults, and the
/// enums. Maps save only the members a designer changed, so the loader takes every other value from
/// here. <see cref="Write"/> produces the file from <see cref="LevelSchema"/>.
/// </summary>
public sealed class TiledProject
{
    /// <summary>A declared member: its type, class or enum name, and default value.</summary>
    public sealed record Member(string Name, string Type, string? PropertyType, JsonElement Default);

    /// <summary>
    /// The path as the caller gave it, not the full path. On a cache hit it is the spelling used by
    /// the call that filled the cache.
    /// </summary>
    public string File { get; }
    /// <summary>
    /// Class name to member name to member. Both levels compare ordinally, so names must match in
    /// case.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, Member>> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _enums = new(StringComparer.Ordinal);

    private TiledProject(string file) { File = file; }

    public bool HasClass(string name) => _classes.ContainsKey(name);

    /// <summary>The declared member, or null.</summary>
    public Member? Find(string className, string member) =>
        _classes.TryGetValue(className, out var c) && c.TryGetValue(member, out var m) ? m : null;

    public IReadOnlyList<string>? EnumValues(string name) => _enums.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Keyed by full path, so different spellings of one path share an entry. Each access holds the
    /// lock on the dictionary. Callers share the cached instance, so its tables must not change
    /// once Parse has returned.
    /// </summary>
    private static readonly Dictionary<string, (TiledProject Project, DateTime Stamp)> Cache = new();

    /// <summary>Reads a project file, cached while the file is unchanged.</summary>
    public static TiledProject Load(string path)
    {
        var full = Path.GetFullPath(path);
        // The stamp is taken before the text is read. If the file is saved in between, the new
        // text is stored under the old stamp, and the next call sees a mismatch and reads again;
        // the other order could keep old text under the new stamp.
        DateTime stamp;
        try { stamp = System.IO.File.GetLastWriteTimeUtc(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { stamp = default; }
        lock (Cache)
        {
            // Tests for equality, not for a newer time, so putting back an older copy of the file
            // also causes a reread.
            if (Cache.TryGetValue(full, out var hit) && hit.Stamp == stamp) return hit.Project;
        }
        // Reading and parsing run outside the lock, so two threads may parse the same file at once
        // and the last to finish keeps the entry. A failure throws before the store, so it is not
        // cached.
        string text;
        try { text = System.IO.File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, null, "the project file cannot be read: " + e.Message, e);
        }
        var project = Parse(text, path);
        lock (Cache) Cache[full] = (project, stamp);
        return project;
    }

    public static TiledProject Parse(string json, string file)
    {
        var project = new TiledProject(file);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("propertyTypes", out var types) || types.ValueKind != JsonValueKind.Array)
                throw new LevelFormatException(file, null, "the project declares no propertyTypes");
            // Entries of a kind other than enum or class are skipped. A repeated name replaces the
            // earlier entry.
            foreach (var t in types.EnumerateArray())
            {
                var name = t.GetProperty("name").GetString() ?? "";
                var kind = t.GetProperty("type").GetString();
                if (kind == "enum")
                {
                    project._enums[name] = t.GetProperty("values").EnumerateArray().Select(v => v.GetString() ?? "").ToArray();
                }
                else if (kind == "class")
                {
                    var members = new Dictionary<string, Member>(StringComparer.Ordinal);
                    foreach (var m in t.GetProperty("members").EnumerateArray())
                    {
                        var mname = m.GetProperty("name").GetString() ?? "";
                        string? pt = m.TryGetProperty("propertyType", out var ptEl) ? ptEl.GetString() : null;
                        // The clone is needed because the document is disposed when the try block
                        // ends, while the default lives on in the cached project. A member without
                        // "type" or "value" makes GetProperty throw, which rejects the whole file.
                        members[mname] = new Member(mname, m.GetProperty("type").GetString() ?? "string", pt, m.GetProperty("value").Clone());
                    }
                    project._classes[name] = members;
                }
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // The exception thrown above for missing propertyTypes is not in this filter, so it
            // passes through with its own message.
            throw new LevelFormatException(file, null, "the project file is malformed: " + e.Message, e);
        }
        return project;
    }

    /// <summary>The project file's text for the classes of <see cref="LevelSchema"/>.</summary>
    public static string Write()
    {
        using var ms = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining bytes; the
        // stream must not be copied before that.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("automappingRulesFile", "");
            w.WriteStartArray("commands"); w.WriteEndArray();
            w.WriteNumber("compatibilityVersion", 1100);
            w.WriteString("extensionsPath", "extensions");
            w.WriteStartArray("folders"); w.WriteStringValue("."); w.WriteEndArray();
            w.WriteStartArray("properties"); w.WriteEndArray();
            w.WriteStartArray("propertyTypes");
            // Ids follow writing order: 1 for PhysicsLayer, 2 for Vec2, then 3 upwards for the
            // schema classes. Reordering the classes therefore changes their ids.
            int id = 1;
            w.WriteStartObject();
            w.WriteNumber("id", id++);
            w.WriteString("name", "PhysicsLayer");
            w.WriteString("storageType", "string");
            w.WriteString("type", "enum");
            w.WriteStartArray("values");
            foreach (var l in LevelSchema.Layers) w.WriteStringValue(l);
            w.WriteEndArray();
            w.WriteBoolean("valuesAsFlags", false);
            w.WriteEndObject();

            // Declares the class that WriteMember names as propertyType for vector members. Its
            // zero defaults stand for the components left out there.
            w.WriteStartObject();
            w.WriteString("color", "#ffa0a0a4");
            w.WriteBoolean("drawFill", true);
            w.WriteNumber("id", id++);
            w.WriteStartArray("members");
            WriteFloatMember(w, "x", 0);
            WriteFloatMember(w, "y", 0);
            w.WriteEndArray();
            w.WriteString("name", "Vec2");
            w.WriteString("type", "class");
            w.WriteStartArray("useAs"); w.WriteStringValue("property"); w.WriteEndArray();
            w.WriteEndObject();

            foreach (var c in LevelSchema.Classes)
            {
                w.WriteStartObject();
                w.WriteString("color", "#ff" + ColourFor(c.Name));
                w.WriteBoolean("drawFill", true);
                w.WriteNumber("id", id++);
                w.WriteStartArray("members");
                foreach (var m in c.Members) WriteMember(w, m);
                w.WriteEndArray();
                w.WriteString("name", c.Name);
                w.WriteString("type", "class");
                w.WriteStartArray("useAs"); w.WriteStringValue("object"); w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private static void WriteFloatMember(Utf8JsonWriter w, string name, double value)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("type", "float");
        w.WriteNumber("value", value);
        w.WriteEndObject();
    }

    private static void WriteMember(Utf8JsonWriter w, LevelMember m)
    {
        w.WriteStartObject();
        w.WriteString("name", m.Name);
        // A new value type needs a case here; without one the member gets only a name, and Parse
        // rejects the file.
        switch (m.Type)
        {
            // The casts unbox, so a default must be boxed as exactly this type: a double here
            // would throw. Rounding removes the noise of widening, so 0.1f is written as 0.1 and
            // not 0.10000000149.
            case LevelValueType.Float: w.WriteString("type", "float"); w.WriteNumber("value", Math.Round((float)m.Default, 6)); break;
            case LevelValueType.Int: w.WriteString("type", "int"); w.WriteNumber("value", (int)m.Default); break;
            case LevelValueType.Bool: w.WriteString("type", "bool"); w.WriteBoolean("value", (bool)m.Default); break;
            case LevelValueType.String: w.WriteString("type", "string"); w.WriteString("value", (string)m.Default); break;
            // Object references are written as 0, whatever default the schema holds.
            case LevelValueType.Object: w.WriteString("type", "object"); w.WriteNumber("value", 0); break;
            case LevelValueType.Layer:
                w.WriteString("propertyType", "PhysicsLayer"); w.WriteString("type", "string"); w.WriteString("value", (string)m.Default); break;
            case LevelValueType.Vec2:
                var v = (Vector2)m.Default;
                w.WriteString("propertyType", "Vec2");
                w.WriteString("type", "class");
                // Zero components are left out: (0, 1.5) becomes {"y": 1.5} and (0, 0) becomes {}.
                // A reader must take a missing component as 0.
                w.WriteStartObject("value");
                if (v.X != 0) w.WriteNumber("x", Math.Round(v.X, 6));
                if (v.Y != 0) w.WriteNumber("y", Math.Round(v.Y, 6));
                w.WriteEndObject();
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>A stable pastel colour per class for the editor's object outlines.</summary>
    private static string ColourFor(string name)
    {
        // A 32-bit FNV-1a hash over the UTF-16 units, used because string.GetHashCode differs
        // between runs and would change the file each time.
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        // Each channel takes seven bits of its own byte plus 80, giving 80 to 207, which always
        // fits two hex digits. A byte of 0xC5 masks to 69, becomes 149 and is written as 95.
        int r = 80 + (int)(h & 0x7f), g = 80 + (int)(h >> 8 & 0x7f), b = 80 + (int)(h >> 16 & 0x7f);
        return r.ToString("x2", CultureInfo.InvariantCulture) + g.ToString("x2", CultureInfo.InvariantCulture) + b.ToString("x2", CultureInfo.InvariantCulture);
    }
}
