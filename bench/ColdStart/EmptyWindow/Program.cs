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
ReportThreads();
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

// Which threads the processor time went to, told as the game's log tells it (Linux only).
static void ReportThreads()
{
    if (!OperatingSystem.IsLinux()) return;
    var byName = new SortedDictionary<string, double>(StringComparer.Ordinal);
    foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
    {
        var name = File.ReadAllText(Path.Combine(task, "comm")).Trim().TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('-', ' ');
        var ns = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
        byName[name] = byName.GetValueOrDefault(name) + ns / 1e6;
    }
    Console.WriteLine("processor time by thread: " + string.Join(", ", byName.Where(t => t.Value >= 1).OrderByDescending(t => t.Value)
        .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Key} {t.Value:F0} ms"))));
}
