using System.Text;

namespace PadHop.AssetForge;

/// <summary>
/// Keeps the sprite table of docs/assets.md in step with the pictures: the text between the two
/// marker lines is rewritten on every run; everything else in the file is left as written.
/// </summary>
public static class Docs
{
    const string Begin = "<!-- sprite table: written by PadHop.AssetForge -->";
    const string End = "<!-- end of sprite table -->";

    public static void UpdateTable(string mdPath, IReadOnlyList<Sprite> sprites)
    {
        string table = Table(sprites);
        string text = File.Exists(mdPath) ? File.ReadAllText(mdPath) : $"# Assets\n\n{Begin}\n{End}\n";
        int b = text.IndexOf(Begin, StringComparison.Ordinal);
        int e = text.IndexOf(End, StringComparison.Ordinal);
        if (b < 0 || e < b)
            text = text.TrimEnd() + $"\n\n{Begin}\n{End}\n";
        b = text.IndexOf(Begin, StringComparison.Ordinal);
        e = text.IndexOf(End, StringComparison.Ordinal);
        string updated = text[..(b + Begin.Length)] + "\n" + table + text[e..];
        File.WriteAllText(mdPath, updated, new UTF8Encoding(false));
    }

    static string Table(IReadOnlyList<Sprite> sprites)
    {
        var sb = new StringBuilder();
        foreach (var family in sprites.Select(s => s.Family).Distinct())
        {
            sb.Append($"\n#### {family}\n\n| file | pixels | use, world size | 9-slice L, T, R, B |\n|---|---|---|---|\n");
            foreach (var s in sprites.Where(s => s.Family == family))
                sb.Append($"| `{s.RelPath}` | {s.Bitmap.Width} × {s.Bitmap.Height} | {s.Use} | {(s.Slices is { } sl ? sl.ToString() : "")} |\n");
        }
        sb.Append('\n');
        return sb.ToString();
    }
}
