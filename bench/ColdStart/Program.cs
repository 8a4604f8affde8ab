using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Builds the game and two yardsticks in Release, then starts each as a fresh process several times:
// a trivial .NET program to its end, an empty window (opened as the game opens its own, five frames
// drawn) in a window run, and the game to the login form and to a playable world (it quits there
// through --until and logs how long that took and its peak memory). Every game run gets an empty data
// folder, so it is a new player's first start. The game is measured twice: as `dotnet build -c Release`
// leaves it (which compiles it ahead of time, on the installed runtime, see Game.csproj), and as it
// ships, published with its own runtime in one composite ReadyToRun image; as it ships it is also started a second time on the folder of a first start, as a
// returning player starts it. With a display the game opens its window; run it under a virtual one when there is none:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/ColdStart [-- --runs N] [--headless]
var runs = 7;
var CpuTimes = new List<(string Key, double Ms, int Frame, string? Threads, double[]? Frames, int[]? Drawn)>();
var headless = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--headless") headless = true;
}

var root = FindRepoRoot();
Run("dotnet", $"build -c Release -v q --nologo \"{Path.Combine(root, "src", "Game", "Game.csproj")}\"");
Run("dotnet", $"build -c Release -v q --nologo \"{Path.Combine(root, "bench", "ColdStart", "Trivial", "Trivial.csproj")}\"");
Run("dotnet", $"build -c Release -v q --nologo \"{Path.Combine(root, "bench", "ColdStart", "EmptyWindow", "EmptyWindow.csproj")}\"");
var game = Path.Combine(root, "src", "Game", "bin", "Release", "net10.0", Exe("Tilewood"));
// A folder of this run's own: publishing copies only files newer than those it finds, so a folder left
// by another run or checkout would mix its game into this one.
var shipped = Path.Combine(Path.GetTempPath(), "tilewood-coldstart-shipped-" + Guid.NewGuid().ToString("N"));
// Published as it ships: with its own runtime, the game and the framework in one ahead-of-time image (see Game.csproj).
Run("dotnet", $"publish -c Release -v q --nologo -o \"{shipped}\" \"{Path.Combine(root, "src", "Game", "Game.csproj")}\"");
var shippedGame = Path.Combine(shipped, Path.GetFileName(game));
var trivial = Path.Combine(root, "bench", "ColdStart", "Trivial", "bin", "Release", "net10.0", Exe("Trivial"));
var emptyWindow = Path.Combine(root, "bench", "ColdStart", "EmptyWindow", "bin", "Release", "net10.0", Exe("EmptyWindow"));

try
{
    Console.WriteLine($"{runs} runs each, {(headless ? "headless" : "in a window")}, {Environment.ProcessorCount} cores");
    var baseline = Measure("trivial program", () => (Time(trivial, "", out _), 0));
    var window = headless ? default : Measure("empty window", () => TimeMilestone(emptyWindow, "", "window"));
    var login = Measure("built: login form", () => TimeGame(game, "login"));
    var world = Measure("built: playable world", () => TimeGame(game, "world"));
    var shippedLogin = Measure("shipped: login form", () => TimeGame(shippedGame, "login"));
    var shippedWorld = Measure("shipped: playable world", () => TimeGame(shippedGame, "world"));
    var againLogin = Measure("shipped, again: login", () => TimeGame(shippedGame, "login", again: true));
    var againWorld = Measure("shipped, again: world", () => TimeGame(shippedGame, "world", again: true));
    Console.WriteLine();
    Console.WriteLine(F($"trivial program: {baseline.Ms:F0} ms"));
    if (!headless) Console.WriteLine(F($"empty window:    {window.Ms:F0} ms, peak memory {window.PeakMb:F1} MB (the runtime's and the graphics driver's share)"));
    Console.WriteLine(F($"login form:      {login.Ms:F0} ms built, {shippedLogin.Ms:F0} ms shipped ({shippedLogin.Ms - baseline.Ms:F0} ms more than the trivial program)"));
    Console.WriteLine(F($"playable world:  {world.Ms:F0} ms built, {shippedWorld.Ms:F0} ms shipped ({shippedWorld.Ms - baseline.Ms:F0} ms more than the trivial program)"));
    Console.WriteLine(F($"a returning player's start (shipped): login form {againLogin.Ms:F0} ms, playable world {againWorld.Ms:F0} ms"));
    if (!headless)
        Console.WriteLine(F($"  processor time (least of the runs): login form {Cpu(shippedGame + " again", "login"):F0} ms, playable world {Cpu(shippedGame + " again", "world"):F0} ms"));
    Console.WriteLine(F($"peak memory at the login form: {login.PeakMb:F1} MB built, {shippedLogin.PeakMb:F1} MB shipped (largest of the runs)"));
    Console.WriteLine(F($"peak memory in the world:      {world.PeakMb:F1} MB built, {shippedWorld.PeakMb:F1} MB shipped (largest of the runs)"));
    // Processor time to each milestone, which a shared machine's load stretches far less than the wall clock.
    double Cpu(string file, string milestone) => CpuTimes.Where(c => c.Key == file + " " + milestone).Select(c => c.Ms).DefaultIfEmpty(0).Min();
    int Frame(string file, string milestone) => CpuTimes.Where(c => c.Key == file + " " + milestone).Select(c => c.Frame).DefaultIfEmpty(0).Max();
    // The frames before the milestone's whose picture went to the screen, in the run with the least processor time.
    int Drawn(string file, string milestone) => CpuTimes.Where(c => c.Key == file + " " + milestone && c.Drawn != null).OrderBy(c => c.Ms)
        .Select(c => c.Drawn!.Count(f => f < c.Frame)).DefaultIfEmpty(0).First();
    // The thread split of the run with the least processor time, the one the ratios are taken from.
    string Threads(string file, string milestone) => CpuTimes.Where(c => c.Key == file + " " + milestone && c.Threads != null).OrderBy(c => c.Ms).Select(c => c.Threads).FirstOrDefault() ?? "(not told)";
    if (!headless)
    {
        double w = Cpu(emptyWindow, "window"), l = Cpu(game, "login"), p = Cpu(game, "world");
        Console.WriteLine(F($"processor time (least of the runs): empty window to frame 5 {w:F0} ms, login form {l:F0} ms ({l / Math.Max(1, w):F2}×), playable world {p:F0} ms ({p / Math.Max(1, w):F2}×), built"));
        double sl = Cpu(shippedGame, "login"), sp = Cpu(shippedGame, "world");
        Console.WriteLine(F($"                                    shipped: login form {sl:F0} ms ({sl / Math.Max(1, w):F2}×), playable world {sp:F0} ms ({sp / Math.Max(1, w):F2}×)"));
        // Under a virtual display every frame is drawn on the processor by the GL emulation, in both
        // programs alike: what the game spends beyond the empty window's cost of opening and of as
        // many frames is its own work.
        double open = Cpu(emptyWindow, "open"), perFrame = (w - open) / 5;
        // A milestone reported in frame N comes after N - 1 frames; the window puts on screen only the
        // pictures that changed, and the software GL costs a frame only for those.
        int fl = Frame(game, "login") - 1, fp = Frame(game, "world") - 1;
        int dl = Drawn(game, "login"), dp = Drawn(game, "world");
        Console.WriteLine(F($"the empty window: {open:F0} ms to open, {perFrame:F0} ms a frame; the game runs {fl} frames before its login form, {fp} before its world,"));
        Console.WriteLine(F($"  and draws {dl} and {dp} of them; its processor time beyond opening and as many empty frames drawn: login form {l - open - dl * perFrame:F0} ms, playable world {p - open - dp * perFrame:F0} ms, built"));
        // Under a virtual display the drawing threads (llvmpipe) rasterise every frame on the processor:
        // what they take grows with the frames drawn and what fills them, the main thread's with the game's own work.
        Console.WriteLine($"processor time by thread, the least run of each: empty window {Threads(emptyWindow, "window")}");
        Console.WriteLine($"  shipped, login form {Threads(shippedGame, "login")}");
        Console.WriteLine($"  shipped, playable world {Threads(shippedGame, "world")}");
        var worldFrames = CpuTimes.Where(c => c.Key == shippedGame + " world" && c.Frames is { Length: > 0 }).OrderBy(c => c.Ms).Select(c => c.Frames).FirstOrDefault();
        if (worldFrames != null && fl >= 0 && worldFrames.Length > fl + 1)
        {
            // The frames between the login form and the world: the loading form's and the world's first.
            var between = worldFrames[(fl + 1)..].Order().ToArray();
            Console.WriteLine(F($"  the main thread on the {between.Length} frames from the login form to the world (shipped, least run): median {between[between.Length / 2]:F1} ms a frame, most {between[^1]:F1}, {between.Sum():F0} ms in all"));
        }
    }
}
finally
{
    try { Directory.Delete(shipped, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
return 0;

// With again, the data folder is the one of a first start run just before (not counted): a
// returning player's start, with the save and whatever the game kept to start faster.
(double Ms, double PeakMb) TimeGame(string game, string until, bool again = false)
{
    var data = Path.Combine(Path.GetTempPath(), "tilewood-coldstart-" + Guid.NewGuid().ToString("N"));
    try
    {
        var arguments = $"{(headless ? "--headless " : "")}--until {until} --data-dir \"{data}\"";
        if (again) TimeMilestone(game, arguments, until, tag: null);
        return TimeMilestone(game, arguments, until, again ? " again" : "");
    }
    finally
    {
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

// The processor times are kept under the program's file and the tag (null: not kept).
(double Ms, double PeakMb) TimeMilestone(string file, string arguments, string milestone, string? tag = "")
{
    var ms = TimeOnDisplay(file, arguments, out var output);
    var line = output.Split('\n').LastOrDefault(l => l.Contains($"milestone {milestone}:"))
               ?? throw new InvalidOperationException($"{file} never reported '{milestone}':\n{output}");
    // The run's split of its processor time by thread, told once it ends, belongs to the milestone it ran to.
    var threads = output.Split('\n').LastOrDefault(l => l.Contains("processor time by thread: "));
    threads = threads?[(threads.IndexOf("processor time by thread: ", StringComparison.Ordinal) + "processor time by thread: ".Length)..].Trim();
    // And what each of its frames cost the main thread, in frame order.
    var perFrame = output.Split('\n').LastOrDefault(l => l.Contains("main thread per frame"));
    var frames = perFrame == null ? null : Regex.Matches(perFrame, @"\d+: ([\d.]+) \(").Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
    var drawn = perFrame == null ? null : Regex.Matches(perFrame, @"(\d+): [\d.]+ \([^)]*\) drawn").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
    if (tag != null) foreach (var reached in output.Split('\n').Where(l => l.Contains("milestone ")))
    {
        // A milestone logged once its frame's picture was drawn ("frame N drawn") is reached after that
        // frame, as one logged during the next frame would be: it counts as reached in frame N + 1.
        var cpu = Regex.Match(reached, @"milestone (\w+): .*?([\d.]+) ms of processor time, frame (\d+)( drawn)?");
        if (cpu.Success)
            CpuTimes.Add((file + tag + " " + cpu.Groups[1].Value, double.Parse(cpu.Groups[2].Value, CultureInfo.InvariantCulture),
                int.Parse(cpu.Groups[3].Value, CultureInfo.InvariantCulture) + (cpu.Groups[4].Success ? 1 : 0),
                cpu.Groups[1].Value == milestone ? threads : null, cpu.Groups[1].Value == milestone ? frames : null, drawn));
    }
    return (ms, double.Parse(Regex.Match(line, @"peak memory ([\d.]+) MB").Groups[1].Value, CultureInfo.InvariantCulture));
}

(double Ms, double PeakMb) Measure(string what, Func<(double Ms, double PeakMb)> once)
{
    once(); // the first start fills the file cache; it is not counted
    var results = Enumerable.Range(0, runs).Select(_ => once()).ToList();
    var times = results.Select(r => r.Ms).Order().ToList();
    var median = times[times.Count / 2];
    var peak = results.Max(r => r.PeakMb);
    Console.WriteLine(F($"{what,-26} median {median,6:F0} ms   min {times[0],6:F0}   max {times[^1],6:F0}{(peak > 0 ? F($"   peak {peak,6:F1} MB") : "")}"));
    return (median, peak);
}

static string Exe(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

// On a machine shared with other virtual displays, one start now and then finds its window library
// unable to start on the display (the X server refuses it), which says nothing of the program: that
// start is run again.
double TimeOnDisplay(string file, string arguments, out string output)
{
    for (int attempt = 1; ; attempt++)
    {
        try { return Time(file, arguments, out output); }
        catch (InvalidOperationException e) when (attempt < 4 && !headless && e.Message.Contains("Failed to initialize GLFW"))
        {
            Console.WriteLine($"  (the display refused {Path.GetFileName(file)}; run again)");
        }
    }
}

static double Time(string file, string arguments, out string output)
{
    var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {file}");
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    if (!process.WaitForExit(60_000))
    {
        process.Kill(true);
        throw new TimeoutException($"{file} {arguments} did not end within a minute");
    }
    var ms = clock.Elapsed.TotalMilliseconds;
    output = stdout.Result + stderr.Result;
    if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments} ended with {process.ExitCode}:\n{output}");
    return ms;
}

static void Run(string file, string arguments)
{
    using var process = Process.Start(new ProcessStartInfo(file, arguments)) ?? throw new InvalidOperationException($"cannot start {file}");
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {arguments} failed");
}

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Tilewood.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run this from inside the repository");
}

static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
