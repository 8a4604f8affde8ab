using System.Globalization;
using Engine;
using Engine.Hosting;
using Bench;

// The whole game headless, taken the player's way into the world (login) and then into canteen 1
// (stage start, the condition form): after a few seconds to settle, a minute of each is measured for
// the bytes the main thread allocates per frame, the bytes all threads allocate, and the collections of
// each generation. The goal is no bytes per steady frame and no gen1 or gen2 collection in ten minutes
// (--seconds 600). Headless frames are 1/60 s of game time each, run as fast as they go; the main
// thread's CPU time per frame is printed too (headless: no drawing backend, but the engine's draw
// passes run).
//   dotnet run -c Release --project bench/SteadyPlay [-- --seconds N] [--data-dir DIR]
var seconds = 60;
var slots = false;
var rest = new List<string> { "--headless" };
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--slots") slots = true;
    else rest.Add(args[i]);
}
var data = rest.Contains("--data-dir") ? null : Path.Combine(Path.GetTempPath(), "tilewood-steadyplay-" + Guid.NewGuid().ToString("N"));
if (data != null) rest.AddRange(["--data-dir", data]);

const int Settle = 300;
var frames = seconds * 60;
var results = new List<string>();
var way = new PlayerWay();

int code;
try
{
    code = GameHost.Run(rest.ToArray(), GameIdentity.HostOptions, () =>
    {
        Application.TargetFrameRate = 100_000;
        new GameObject("GameStart").AddComponent<GameStart>();
        var driver = new GameObject("SteadyPlayDriver");
        EngineObject.DontDestroyOnLoad(driver);
        driver.AddComponent<Driver>().Run = Drive();
    });
}
finally
{
    if (data != null) try { Directory.Delete(data, true); } catch (IOException) { }
}
if (way.Failure != null)
{
    Console.WriteLine("steady play bench failed: " + way.Failure);
    return 1;
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {seconds} s of headless play | allocated per frame, main thread | all threads | gen0 | gen1 | gen2 | main thread CPU per frame |"));
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var line in results) Console.WriteLine(line);
return code;

IEnumerator<bool> Measure(string what)
{
    for (var i = 0; i < Settle; i++) yield return true;
    long thread = GC.GetAllocatedBytesForCurrentThread(), all = GC.GetTotalAllocatedBytes(true);
    int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
    double cpu = Bench.CpuClock.Seconds();
    // With --slots, the bytes are also told by the frame step that allocated them (the last step's
    // share runs to the next frame's first, so the host's own work is in it).
    var bySlot = new Dictionary<FrameSlot, long>();
    FrameSlot? current = null;
    long mark = 0;
    if (slots)
        FrameSchedule.SlotStarting = slot =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (current is { } c) bySlot[c] = bySlot.GetValueOrDefault(c) + now - mark;
            current = slot;
            mark = GC.GetAllocatedBytesForCurrentThread();
        };
    for (var i = 0; i < frames; i++) yield return true;
    FrameSchedule.SlotStarting = null;
    foreach (var (slot, bytes) in bySlot.OrderByDescending(e => e.Value))
        if (bytes > 0) results.Add(string.Create(CultureInfo.InvariantCulture, $"    {what}: {slot} {bytes / (double)frames:F0} B per frame"));
    double cpuMs = (Bench.CpuClock.Seconds() - cpu) * 1000;
    long threadBytes = GC.GetAllocatedBytesForCurrentThread() - thread, allBytes = GC.GetTotalAllocatedBytes(true) - all;
    results.Add(string.Create(CultureInfo.InvariantCulture,
        $"| {what} | {threadBytes / (double)frames:F0} B | {allBytes / (double)frames:F0} B | {GC.CollectionCount(0) - g0} | {GC.CollectionCount(1) - g1} | {GC.CollectionCount(2) - g2} | {cpuMs * 1000 / frames:F0} µs |"));
}

IEnumerator<bool> Drive()
{
    var world = way.IntoWorld();
    while (world.MoveNext()) yield return true;
    if (way.Failure != null) yield break;
    var still = Measure("world, standing still");
    while (still.MoveNext()) yield return true;

    var stage = way.IntoStage(20000001);
    while (stage.MoveNext()) yield return true;
    if (way.Failure != null) yield break;
    var served = Measure("canteen 1, guests coming and served");
    while (served.MoveNext()) yield return true;
    Application.Quit();
}
