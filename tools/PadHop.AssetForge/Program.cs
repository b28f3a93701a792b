/*
 * Runs the whole asset build from top to bottom as one script: read the options, settle the
 * folders, load the font, draw the sprites, then write pictures, sounds, music and docs. The
 * sprite list is the shared state, filled once and then used by the previews, the file writer, the
 * slice data, the contact sheet and the docs table. The mock and zoom modes leave early, after the
 * sprites are drawn and before anything goes to the content or docs folders. The exit code is 0 on
 * success and 2 for bad arguments or a missing repository folder; other failures surface as
 * exceptions.
 */
using System.Diagnostics;
using System.Text;
using PadHop.AssetForge;

// Regenerates every sprite, sound, music track and the font copy into content/, then the contact
// sheet docs/assets.png and the sprite table of docs/assets.md. Same bytes on every run.
//
//   dotnet run --project tools/PadHop.AssetForge -- [--out DIR] [--docs DIR] [--no-ogg]

string? outDir = null, docsDir = null;
bool allowOgg = true;
// These double as mode switches: a non-null path selects that preview instead of the full build.
string? zoomOut = null, mockOut = null;
var zoomNames = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard makes a value mandatory. An option given last without one matches no case and
        // is reported as an unknown argument with exit code 2. The ++i consumes the value so that
        // the loop does not read it as an option.
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--docs" when i + 1 < args.Length: docsDir = args[++i]; break;
        case "--no-ogg": allowOgg = false; break;
        case "--mock" when i + 1 < args.Length: mockOut = args[++i]; break;
        case "--zoom" when i + 1 < args.Length:
            // The first value is the output picture, and the names run until the next argument
            // that starts with two dashes: "--zoom a.png wall spikes --no-ogg" picks two sprites.
            zoomOut = args[++i];
            while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) zoomNames.Add(args[++i]);
            break;
        case "-h" or "--help":
            Console.WriteLine("usage: PadHop.AssetForge [--out CONTENT_DIR] [--docs DOCS_DIR] [--no-ogg]");
            Console.WriteLine("       PadHop.AssetForge --zoom OUT.png NAME... (close-up of sprites, writes nothing else)");
            Console.WriteLine("       PadHop.AssetForge --mock OUT.png   (a made-up level at full size, writes nothing else)");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)");
            return 2;
    }
}

// Searches upwards from the program's own folder first, then from the working folder. The result
// may be null, which only stops the run when no output folder was given.
string? repo = FindRepo(AppContext.BaseDirectory) ?? FindRepo(Environment.CurrentDirectory);
if (outDir is null)
{
    if (repo is null)
    {
        Console.Error.WriteLine("cannot find PadHop.slnx above this folder; pass --out DIR");
        return 2;
    }
    outDir = Path.Combine(repo, "content");
}
outDir = Path.GetFullPath(outDir);
// Docs go beside content only when the output is the repository's own content folder; with "--out
// /tmp/x" they go to /tmp/x/docs. The output path is made absolute first because this compares
// plain path text.
docsDir = Path.GetFullPath(docsDir ?? (repo is not null && outDir == Path.Combine(repo, "content")
    ? Path.Combine(repo, "docs")
    : Path.Combine(outDir, "docs")));

var clock = Stopwatch.StartNew();
if (zoomOut is null && mockOut is null)
{
    Directory.CreateDirectory(outDir);
    Directory.CreateDirectory(docsDir);
}

// Font first: the logo, the eight ball and the adverts use it.
string font = Fonts.Install(zoomOut is null && mockOut is null ? outDir : Path.Combine(Path.GetTempPath(), $"padhop-zoom-{Environment.ProcessId}"), repo);
// Has to come before the sprite lists are built, since drawing text needs the font. In the preview
// modes the font was installed to a temp folder named after the process id, which keeps the
// content folder untouched.
Art.LoadFont(font);
Console.WriteLine($"font      {Path.GetRelativePath(outDir, font)}");

// Drawing happens here, as AddRange enumerates the lists. The order of these calls is the order of
// the sprites in the list.
var sprites = new List<Sprite>();
sprites.AddRange(Balls.All());
sprites.AddRange(Pieces.All());
sprites.AddRange(UiKit.All());
sprites.AddRange(Icons.All());
if (mockOut is not null)
{
    // The extension is dropped and a number added, so "shot.png" yields shot-1.png to shot-4.png.
    // Mock is tested before zoom and wins if both are given.
    for (int b = 0; b < 4; b++)
        File.WriteAllBytes(Path.ChangeExtension(mockOut, null) + $"-{b + 1}.png", Art.EncodePng(ContactSheet.Mock(sprites, b)));
    Console.WriteLine($"mock      {mockOut} (one per background, -1 … -4)");
    return 0;
}
if (zoomOut is not null)
{
    // A sprite can be asked for by name or by relative path, and the result keeps the order of the
    // request. An unknown name ends the run with an exception.
    var chosen = zoomNames.Select(n => sprites.FirstOrDefault(s => s.Name == n || s.RelPath == n)
        ?? throw new ArgumentException($"no sprite named '{n}'")).ToList();
    // One scale serves the whole selection: 6 if no side exceeds 64 px, otherwise 3 up to a width
    // of 128, otherwise 2. A 40 × 200 door leaf fails the first test by its height but passes the
    // second by its width, and gets 3. At least one name is needed, as Max throws on an empty
    // list.
    int scale = chosen.Max(s => Math.Max(s.Bitmap.Width, s.Bitmap.Height)) <= 64 ? 6 : chosen.Max(s => s.Bitmap.Width) <= 128 ? 3 : 2;
    File.WriteAllBytes(zoomOut, Art.EncodePng(ContactSheet.Zoom(chosen, scale)));
    Console.WriteLine($"zoom      {zoomOut} ({chosen.Count} sprites at {scale}×)");
    return 0;
}
foreach (var s in sprites)
{
    string path = Path.Combine(outDir, s.RelPath);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, Art.EncodePng(s.Bitmap));
}
// Comes after the loop because writing a file does not create Resources/UI. The encoding argument
// leaves out the byte order mark.
File.WriteAllText(Path.Combine(outDir, "Resources/UI/slices.json"), UiKit.SlicesJson(sprites), new UTF8Encoding(false));
Console.WriteLine($"sprites   {sprites.Count} pictures ({clock.Elapsed.TotalSeconds:0.0} s)");
Promo.WriteAll(outDir);

foreach (var fx in Synth.Effects())
{
    string path = Path.Combine(outDir, "Audio", fx.Name + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    // The levelled samples are both written and measured, so the printed figures describe the file
    // and not the raw synthesis.
    var levelled = Synth.Level(fx.Samples);
    Wav.Write(path, levelled, Synth.Rate);
    var (peak, rms) = Wav.Measure(levelled);
    // A twentieth of the sample rate is the number of samples in 50 ms.
    double loudest = Synth.LoudestWindowRms(levelled, Synth.Rate / 20);
    Console.WriteLine($"sound     {fx.Name,-15} {levelled.Length / (double)Synth.Rate,5:0.000} s  peak {Db(peak),6:0.0} dBFS  rms {Db(rms),6:0.0} dBFS  loudest 50 ms {Db(loudest),6:0.0} dBFS");
}

// Stays null with --no-ogg, and Music.Write reports in its second result how the track was
// written.
string? encoder = allowOgg ? Music.FindOggEncoder() : null;
foreach (var track in Music.Tracks())
{
    var (path, how) = Music.Write(track, Path.Combine(outDir, "Music"), encoder);
    var (peak, rms) = Wav.Measure(track.Samples);
    // The jump from the last sample back to the first when a track repeats. It can be heard as a
    // click if it is far larger than the mean step printed beside it.
    double seam = Math.Abs(track.Samples[^1] - track.Samples[0]);
    double step = 0; // the music's own typical sample-to-sample change, to judge the seam against
    for (int k = 1; k < track.Samples.Length; k++) step += Math.Abs(track.Samples[k] - track.Samples[k - 1]);
    // N samples have N − 1 steps between them.
    step /= track.Samples.Length - 1;
    Console.WriteLine($"music     {Path.GetFileName(path),-15} {track.Samples.Length / (double)Music.Rate,5:0.0} s  peak {Db(peak),6:0.0} dBFS  rms {Db(rms),6:0.0} dBFS  seam |last-first| {seam:0.0000} (mean step {step:0.0000})  {how}");
}

var sheet = ContactSheet.Render(sprites);
File.WriteAllBytes(Path.Combine(docsDir, "assets.png"), Art.EncodePng(sheet));
Docs.UpdateTable(Path.Combine(docsDir, "assets.md"), sprites);
Console.WriteLine($"docs      {Path.Combine(docsDir, "assets.png")}");
Console.WriteLine($"done in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;

// Converts an amplitude to decibels relative to 1: 1 gives 0 and 0.5 gives about −6. Zero has no
// logarithm, so silence is reported as −120.
static double Db(double x) => x <= 0 ? -120 : 20 * Math.Log10(x);

// Tests the start folder itself and then its parents for PadHop.slnx; above the root the parent is
// null, which ends the loop and returns null.
static string? FindRepo(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "PadHop.slnx")))
            return dir.FullName;
    return null;
}
