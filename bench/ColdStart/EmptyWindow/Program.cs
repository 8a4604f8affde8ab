using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens the window the way the game's backend does (same size, flags and frame rate), draws five
// frames with a line of text, and reports like the game's milestones: how long after the process
// started, the processor time, and the peak memory. What this costs is the runtime's and the graphics driver's share of
// every start-up in a window, which the game cannot cut.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(1280, 720, "Empty window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetTargetFPS(60);
// The window open and nothing drawn yet: what each frame costs after it is told apart from what opening costs.
Report("open", 0);
for (int frame = 0; frame < 5; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawText("empty", 10, 10, 20, Color.White);
    Raylib.EndDrawing();
}
Report("window", 5);
Raylib.CloseWindow();
return 0;

static void Report(string name, int frame)
{
    using var process = Process.GetCurrentProcess();
    var ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
    var mb = process.PeakWorkingSet64 / (1024.0 * 1024.0);
    var cpu = process.TotalProcessorTime.TotalMilliseconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"milestone {name}: {ms:F0} ms after the process started, {cpu:F0} ms of processor time, frame {frame}, peak memory {mb:F1} MB"));
}
