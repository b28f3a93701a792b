using System.IO.Compression;

namespace PadHop.AssetForge;

/// <summary>
/// The game's font is Comfortaa Bold (SIL Open Font License 1.1), as Debian's fonts-comfortaa
/// ships it. It is copied, never generated: from the system when the package is installed,
/// otherwise the committed copy in the repository's content/Fonts is used as it is.
/// </summary>
public static class Fonts
{
    const string SystemTtf = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf";
    const string SystemLicence = "/usr/share/doc/fonts-comfortaa/OFL.txt.gz";
    public const string FileName = "Comfortaa-Bold.ttf";

    /// <summary>Puts the font and its licence in OUT/Fonts and returns the font's path.</summary>
    public static string Install(string outDir, string? repo)
    {
        string dir = Path.Combine(outDir, "Fonts");
        Directory.CreateDirectory(dir);
        string ttf = Path.Combine(dir, FileName);
        string licence = Path.Combine(dir, "OFL.txt");
        string? committed = repo is null ? null : Path.Combine(repo, "content", "Fonts");

        if (File.Exists(SystemTtf))
            File.Copy(SystemTtf, ttf, overwrite: true);
        else if (committed is not null && File.Exists(Path.Combine(committed, FileName)) && !SamePath(committed, dir))
            File.Copy(Path.Combine(committed, FileName), ttf, overwrite: true);

        if (File.Exists(SystemLicence))
        {
            using var gz = new GZipStream(File.OpenRead(SystemLicence), CompressionMode.Decompress);
            using var outFile = File.Create(licence);
            gz.CopyTo(outFile);
        }
        else if (committed is not null && File.Exists(Path.Combine(committed, "OFL.txt")) && !SamePath(committed, dir))
            File.Copy(Path.Combine(committed, "OFL.txt"), licence, overwrite: true);

        if (!File.Exists(ttf) || !File.Exists(licence))
            throw new FileNotFoundException(
                $"{FileName} and OFL.txt are neither in {dir} nor installed: apt-get install -y fonts-comfortaa");
        return ttf;
    }

    static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd('/'), Path.GetFullPath(b).TrimEnd('/'), StringComparison.Ordinal);
}
