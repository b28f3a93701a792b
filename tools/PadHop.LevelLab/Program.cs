using System.CommandLine;
using System.Globalization;
using PadHop.LevelLab;

// levellab: solve, verify and inspect the levels headlessly.
//   levellab project             write content/levels/padhop.tiled-project from the piece classes
//   levellab check [N …]         read and check maps
//   levellab solve N             search tap schedules, drop taps that change nothing, move each tap
//                                away from the edges of its winning frames, and write
//                                content/levels/N.solution.json
//   levellab verify [N …]        replay recorded solutions; fails on any level that is not won, whose
//                                ball is destroyed within 150 frames after the win, or that is lost
//                                with any tap moved one frame earlier or later
//                                (--tolerance K: report every tap shifted by ±1…±K frames)
//   levellab trace N [--svg F]   print (and draw) the ball's path of the recorded solution or --taps
//   levellab sheet [--out F]     draw every level and its solution path onto one PNG (docs/levels.png)
PadHop.Engine.Log.ToConsole = false;
var content = new Option<string?>("--content") { Description = "Content folder (default: the repository's content/)" };
var levels = new Argument<int[]>("levels") { Arity = ArgumentArity.ZeroOrMore, Description = "Level numbers (default: every level with a map)" };
var level = new Argument<int>("level") { Description = "Level number" };
var maxTaps = new Option<int>("--max-taps") { Description = "Most jump taps to try", DefaultValueFactory = _ => 8 };
var beam = new Option<int>("--beam") { Description = "Schedules kept per depth", DefaultValueFactory = _ => 4 };
var taps = new Option<string?>("--taps") { Description = "Comma-separated tap frames (instead of the recorded solution)" };
var svg = new Option<string?>("--svg") { Description = "Draw the path into this SVG file" };
var every = new Option<int>("--every") { Description = "Print every Nth frame", DefaultValueFactory = _ => 10 };

var root = new RootCommand("Solve, verify and inspect PadHop levels headlessly");
root.Options.Add(content);

var project = new Command("project", "Write the map editor's project file from the piece classes");
project.SetAction(r => Lab.WriteProject(Lab.ContentRoot(r.GetValue(content))));
root.Subcommands.Add(project);

var check = new Command("check", "Read and check level maps") { levels };
check.SetAction(r => Lab.Check(Lab.ContentRoot(r.GetValue(content)), r.GetValue(levels) ?? Array.Empty<int>()));
root.Subcommands.Add(check);

var solve = new Command("solve", "Search tap schedules and record a solution") { level, maxTaps, beam };
solve.SetAction(r => Lab.Solve(Lab.ContentRoot(r.GetValue(content)), r.GetValue(level), r.GetValue(maxTaps), r.GetValue(beam)));
root.Subcommands.Add(solve);

var tolerance = new Option<int>("--tolerance") { Description = "Also report which shifts of each tap by ±1…±K frames win", DefaultValueFactory = _ => 0 };
var verify = new Command("verify", "Replay recorded solutions; fail on any level that is not won, whose ball is destroyed after the win, or that needs a frame-perfect tap") { levels, tolerance };
verify.SetAction(r => Lab.Verify(Lab.ContentRoot(r.GetValue(content)), r.GetValue(levels) ?? Array.Empty<int>(), r.GetValue(tolerance)));
root.Subcommands.Add(verify);

var trace = new Command("trace", "Print the ball's path") { level, taps, svg, every };
trace.SetAction(r => Lab.Trace(Lab.ContentRoot(r.GetValue(content)), r.GetValue(level), ParseTaps(r.GetValue(taps)), r.GetValue(svg), r.GetValue(every)));
root.Subcommands.Add(trace);

var sheetOut = new Option<string>("--out") { Description = "PNG file to write", DefaultValueFactory = _ => "docs/levels.png" };
var sheet = new Command("sheet", "Draw every level with its solution path onto one PNG") { levels, sheetOut };
sheet.SetAction(r => Sheet.Write(Lab.ContentRoot(r.GetValue(content)), r.GetValue(sheetOut)!, r.GetValue(levels) ?? Array.Empty<int>()));
root.Subcommands.Add(sheet);

return root.Parse(args).Invoke();

static int[]? ParseTaps(string? text) => string.IsNullOrWhiteSpace(text)
    ? null
    : text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
