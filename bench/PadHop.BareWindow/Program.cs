using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare Raylib-cs window, the yardstick the host's start-up is measured against: the same window
// (540 × 960, same flags, 60 fps) drawing one rectangle.
//   --frames N   quit after N frames (default: until closed)
//   --profile    print the time from process start to the first presented frame
int frames = int.MaxValue;
bool profile = false;
var firstFrame = default(DateTime);
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--profile") profile = true;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "PadHop bare window");
Raylib.SetTargetFPS(60);
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(246, 231, 210, 255));
    Raylib.DrawRectangle(170, 380, 200, 200, new Color(224, 122, 95, 255));
    Raylib.EndDrawing();
    if (frame == 0) firstFrame = DateTime.UtcNow;
}
Raylib.CloseWindow();
// Measured as the host measures it: a clock read at the first frame, the process start read at the end.
if (profile && firstFrame != default)
    Console.WriteLine($"profile: first frame presented {(firstFrame - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds:0.0} ms after process start");
