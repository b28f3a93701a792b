using PadHop.Engine;
using Raylib_cs;

namespace PadHop.Desktop.Labels;

/// <summary>
/// The game's fonts on the graphics card, and the text measurer the UI lays labels out with.
/// A font name maps to content/Fonts/NAME.ttf (falling back to the shipped font, then to the system's
/// copy of it, then to raylib's built-in font). Each font is rasterised lazily at the sizes drawn, rounded up to
/// a short ladder of pixel sizes, so text stays crisp without an atlas per frame. Sizes given by the
/// game are ems; <see cref="FontMetrics"/> converts them to raylib's pixel sizes.
/// Use on the main thread after the window is open.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    public const string SystemFallback = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf";
    private const int MeasureIndex = 15; // 64 px: the built-in font's advances are measured on its atlas

    /// <summary>Pixel sizes fonts are rasterised at.</summary>
    internal static readonly int[] Ladder = { 10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 160, 192, 256 };

    /// <summary>Printable ASCII, Latin-1 and a little typographic punctuation.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    internal sealed class Face
    {
        public string Name = "";
        public byte[]? File;
        public FontMetrics Metrics = FontMetrics.Default;
        public readonly Font[] Atlases = new Font[Ladder.Length];
        public readonly bool[] Loaded = new bool[Ladder.Length];
        public readonly float[] AsciiAdvance = new float[128];
        public readonly Dictionary<int, float> OtherAdvance = new();
        public float FallbackAdvance;
        public bool Measured;
    }

    private readonly string _fontsDir;
    private readonly Dictionary<string, Face> _faces = new(StringComparer.Ordinal);

    public FontLibrary(string contentRoot) { _fontsDir = Path.Combine(contentRoot, "Fonts"); }

    /// <summary>The face of a font name (loaded on first use).</summary>
    public Face GetFace(string name)
    {
        if (_faces.TryGetValue(name, out var f)) return f;
        f = new Face { Name = name, File = ReadFontFile(name) };
        if (f.File != null && FontMetrics.Read(f.File) is FontMetrics m) f.Metrics = m;
        _faces[name] = f;
        return f;
    }

    private byte[]? ReadFontFile(string name)
    {
        // Font names come from the game's labels; anything but a plain file name falls back.
        bool plain = name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ' ');
        foreach (var path in new[] { plain ? Path.Combine(_fontsDir, name + ".ttf") : null, Path.Combine(_fontsDir, PadHop.Engine.Text.DefaultFont + ".ttf"), SystemFallback })
        {
            if (path == null || !File.Exists(path)) continue;
            try { return File.ReadAllBytes(path); }
            catch (IOException e) { Log.Warning($"Font: cannot read {path}: {e.Message}"); }
        }
        Log.Warning($"Font: '{name}' not found; using the built-in font");
        return null;
    }

    /// <summary>The atlas to draw <paramref name="face"/> at <paramref name="pixelSize"/> (raylib size, device pixels).</summary>
    public Font Atlas(Face face, float pixelSize)
    {
        int i = 0;
        while (i < Ladder.Length - 1 && Ladder[i] < pixelSize - 0.01f) i++;
        return Load(face, i);
    }

    private Font Load(Face face, int index)
    {
        if (face.Loaded[index]) return face.Atlases[index];
        Font font;
        if (face.File != null)
        {
            // raylib warns about every accented capital taller than the size asked for; that is expected.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { font = Raylib.LoadFontFromMemory(".ttf", face.File, Ladder[index], Codepoints, Codepoints.Length); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (font.GlyphCount == 0) { Log.Warning($"Font: '{face.Name}' could not be rasterised"); font = Raylib.GetFontDefault(); face.File = null; }
        }
        else font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face.Atlases[index] = font;
        face.Loaded[index] = true;
        return font;
    }

    // ------------------------------------------------------------------ measuring

    public float MeasureWidth(ReadOnlySpan<char> text, string font, int fontSize)
    {
        var face = GetFace(font);
        if (!face.Measured) Measure(face);
        float sum = 0;
        foreach (var ch in text)
        {
            if (ch < 128) sum += face.AsciiAdvance[ch];
            else sum += face.OtherAdvance.TryGetValue(ch, out var a) ? a : face.FallbackAdvance;
        }
        return sum * fontSize;
    }

    public float LineHeight(string font, int fontSize) => GetFace(font).Metrics.LineHeightPerEm * fontSize;

    /// <summary>Advance widths per em: from the font file's tables, or, for the built-in font, from its atlas.</summary>
    private void Measure(Face face)
    {
        face.FallbackAdvance = 0.6f;
        var fromFile = face.File == null ? null : FontMetrics.ReadAdvances(face.File, Codepoints);
        if (fromFile != null)
        {
            for (int i = 0; i < Codepoints.Length; i++)
            {
                int c = Codepoints[i];
                if (c < 128) face.AsciiAdvance[c] = fromFile[i];
                else face.OtherAdvance[c] = fromFile[i];
                if (c == '?') face.FallbackAdvance = fromFile[i];
            }
        }
        else
        {
            var atlas = Load(face, MeasureIndex);
            float perEm = face.Metrics.BoxPerEm / atlas.BaseSize;
            for (int i = 0; i < atlas.GlyphCount; i++)
            {
                var g = atlas.Glyphs[i];
                float adv = (g.AdvanceX != 0 ? g.AdvanceX : atlas.Recs[i].Width) * perEm;
                if (g.Value >= 0 && g.Value < 128) face.AsciiAdvance[g.Value] = adv;
                else face.OtherAdvance[g.Value] = adv;
                if (g.Value == '?') face.FallbackAdvance = adv;
            }
        }
        for (int c = 32; c < 128; c++)
            if (face.AsciiAdvance[c] == 0) face.AsciiAdvance[c] = face.FallbackAdvance;
        face.Measured = true;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var f in _faces.Values)
            for (int i = 0; i < Ladder.Length; i++)
                if (f.Loaded[i] && f.Atlases[i].Texture.Id != def.Texture.Id) Raylib.UnloadFont(f.Atlases[i]);
        _faces.Clear();
    }
}
