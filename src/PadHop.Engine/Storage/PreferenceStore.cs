using System.Globalization;
using System.Text.Json;

namespace PadHop.Engine;

/// <summary>The kind a preference value was stored with.</summary>
public enum PreferenceKind { Int, Float, String }

/// <summary>
/// The game's persistent preferences: integer, float and text values under text keys, kept in
/// memory and written to one JSON file by an explicit <see cref="Save"/> (and on quit).
/// <para>
/// Each value keeps the kind it was stored with; reading it as another kind gives the caller's
/// default. A missing key also gives the default.
/// </para>
/// <para>
/// Durability: <see cref="Save"/> writes "file.tmp", flushes it to disk, then swaps it in with one
/// atomic rename while the previous file becomes "file.bak". At every instant the file (or, after
/// damage from outside, its backup) holds a complete save, so a process killed mid-save loses at
/// most the save in progress. Loading tries the file, then the backup, then starts empty, writing
/// one log line when it has to fall back; it never throws.
/// </para>
/// File format: <c>{"version":1,"values":{"coin":{"t":"f","v":30.5},"level":{"t":"i","v":4}}}</c>
/// with kinds "i" (int), "f" (float; "NaN", "Infinity", "-Infinity" as strings) and "s" (string).
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // The main file was unreadable at load: the next save must not push it over the good backup.
    private bool _mainDamaged;

    /// <summary>The preferences file.</summary>
    public string FilePath { get; }
    /// <summary>The previous save, kept beside the file.</summary>
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    /// <summary>True when a value changed since the last successful save.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    /// <summary>Where the values came from when the store was opened.</summary>
    public PreferenceSource LoadedFrom { get; }

    /// <summary>Opens the store at <paramref name="path"/> and loads it (see the class summary).</summary>
    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        LoadedFrom = Load();
    }

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));
    /// <summary>Stores a text value; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, new Entry(PreferenceKind.String, 0, 0f, value ?? ""));

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var e) ? e.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var e) ? e.Float : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var e) ? e.Text! : defaultValue;

    /// <summary>True when a value of any kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The kind stored under <paramref name="key"/>, or null when absent.</summary>
    public PreferenceKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) ? e.Kind : null;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0) _dirty = true;
            _values.Clear();
        }
    }

    /// <summary>
    /// Writes the values to disk if anything changed since the last save (or the file is missing).
    /// Returns false, with an error logged, when the disk refused the write; the values stay in
    /// memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_dirty && File.Exists(FilePath)) return true;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                WriteTemp();
                if (File.Exists(FilePath) && !_mainDamaged)
                    File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
                else
                    File.Move(TempPath, FilePath, overwrite: true);
                _dirty = false;
                _mainDamaged = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: could not save {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = entry;
            _dirty = true;
        }
    }

    private bool TryGet(string key, PreferenceKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void WriteTemp()
    {
        using var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, e) in _values)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteString("t", "i");
                        w.WriteNumber("v", e.Int);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("t", "f");
                        // JSON has no NaN or infinities: those go as their round-trip text.
                        if (float.IsFinite(e.Float)) w.WriteNumber("v", e.Float);
                        else w.WriteString("v", e.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("t", "s");
                        w.WriteString("v", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        stream.Flush(flushToDisk: true);
    }

    private PreferenceSource Load()
    {
        string? mainProblem = TryRead(FilePath, out var values);
        if (mainProblem == null)
        {
            Adopt(values!);
            return PreferenceSource.File;
        }
        bool mainMissing = mainProblem == Missing;
        string? backupProblem = TryRead(BackupPath, out values);
        if (backupProblem == null)
        {
            Adopt(values!);
            _mainDamaged = true;
            _dirty = true;
            Log.Warning($"Preferences: {FilePath} {(mainMissing ? "is missing" : "is unreadable (" + mainProblem + ")")}; using the backup {BackupPath}");
            return PreferenceSource.Backup;
        }
        if (mainMissing && backupProblem == Missing) return PreferenceSource.Empty; // first run
        _mainDamaged = true;
        Log.Warning($"Preferences: {FilePath} {(mainMissing ? "is missing" : "is unreadable (" + mainProblem + ")")} and so is its backup" +
                    $"{(backupProblem == Missing ? "" : " (" + backupProblem + ")")}; starting with empty preferences");
        return PreferenceSource.Empty;
    }

    private void Adopt(Dictionary<string, Entry> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    private const string Missing = "missing";

    /// <summary>Reads one save; returns null on success, else why it could not be used.</summary>
    private static string? TryRead(string path, out Dictionary<string, Entry>? values)
    {
        values = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != FormatVersion)
                return "unknown format version";
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                return "no values";
            var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in list.EnumerateObject())
            {
                if (!TryParseEntry(p.Value, out var entry)) return $"bad value '{p.Name}'";
                result[p.Name] = entry;
            }
            values = result;
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) // a text that is not valid UTF-8 throws the latter
        {
            return e.Message;
        }
    }

    private static bool TryParseEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v))
            return false;
        switch (t.ValueKind == JsonValueKind.String ? t.GetString() : null)
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                entry = new Entry(PreferenceKind.Int, i, 0f, null);
                return true;
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                entry = new Entry(PreferenceKind.Float, 0, f, null);
                return true;
            case "f" when v.ValueKind == JsonValueKind.String
                          && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                entry = new Entry(PreferenceKind.Float, 0, nf, null);
                return true;
            case "s" when v.ValueKind == JsonValueKind.String:
                entry = new Entry(PreferenceKind.String, 0, 0f, v.GetString());
                return true;
            default:
                return false;
        }
    }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text);
}

/// <summary>Which file a <see cref="PreferenceStore"/> read its values from.</summary>
public enum PreferenceSource { Empty, File, Backup }
