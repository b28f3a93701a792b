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
//   levellab monkey              random play over the whole game (--minutes M simulated, --seed S,
//                                --trace F for every action)
//   levellab soak [N …]          play every level with a solution --loops times (default 5) in one
//                                process; fails on a level not won, a leak or an error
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

var minutes = new Option<double>("--minutes") { Description = "Simulated minutes to play", DefaultValueFactory = _ => 60 };
var seed = new Option<int?>("--seed") { Description = "Seed of the run (default: drawn and printed)" };
var tracePath = new Option<string?>("--trace") { Description = "Write every action of the run to this file" };
var monkey = new Command("monkey", "Random taps, clicks, Escape and frame times over the whole game; fails on any error or broken invariant") { minutes, seed, tracePath };
monkey.SetAction(r => Reliability.Monkey(Lab.ContentRoot(r.GetValue(content)), r.GetValue(minutes), r.GetValue(seed), r.GetValue(tracePath)));
root.Subcommands.Add(monkey);

var loops = new Option<int>("--loops") { Description = "Times each level is played", DefaultValueFactory = _ => 5 };
var soak = new Command("soak", "Play every level by its recorded solution again and again in one process; fail on a leak or a level not won") { levels, loops };
soak.SetAction(r => Reliability.Soak(Lab.ContentRoot(r.GetValue(content)), r.GetValue(loops), r.GetValue(levels) ?? Array.Empty<int>()));
root.Subcommands.Add(soak);

return root.Parse(args).Invoke();

static int[]? ParseTaps(string? text) => string.IsNullOrWhiteSpace(text)
    ? null
    : text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
