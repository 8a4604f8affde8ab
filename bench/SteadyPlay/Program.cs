using System.Globalization;
using Engine;
using Engine.Hosting;
using Bench;

// The whole game headless, taken the player's way into the world (login) and then into canteen 1
// (stage start, the condition form), where a player serves the guests (CanteenPlayer.cs: the canteen
// is played to its end, then its result stands): after a few seconds to settle, a minute of each is measured for
// the bytes the main thread allocates per frame, the bytes all threads allocate, and the collections of
// each generation. The goal is no bytes per steady frame and no gen1 or gen2 collection in ten minutes
// (--seconds 600). Headless frames are 1/60 s of game time each, run as fast as they go, and the
// game's system clock moves by as much a frame; the main
// thread's CPU time per frame is printed too (headless: no drawing backend, but the engine's draw
// passes run).
// The canteen's bytes are also told apart for its frames in play and those from the one that ends
// it (the result form opening, its assets loading) on.
// Then a second run of the program, on a new data folder, plays a new world whose guide is behind
// the player (WorldPlayer.cs: the first road's merges, then everyday gestures over and over); its
// bytes are told apart for the road and for the gestures after it; after its window, the player holds
// the shop open over the world, and its frames are told apart. It is a run of its own so that
// the canteen is measured from the same world as before, and the world played from a fresh one.
// With --slots the bytes are told by frame step, and the frames that allocated are listed.
//   dotnet run -c Release --project bench/SteadyPlay [-- --seconds N] [--slots] [--data-dir DIR]
var seconds = 60;
var slots = false;
var worldPlayed = false;
var rest = new List<string> { "--headless" };
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--slots") slots = true;
    else if (args[i] == "--world-played") worldPlayed = true;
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
        // The game's clock of days and hours (productions, gifts, order boards) goes with its frames, as
        // it would at 60 frames a second: run as fast as they go, the frames would meet the wall clock's
        // events at other frames in every run, and the figures of two runs would differ.
        // The game's dice are seeded, so that what they place (where a light spot drifts, what a chest
        // gives) is the same in every run.
        RandomSource.Use(new SeededRandom(20261229));
        // It starts on a whole minute, as the game reads whole seconds and the shop shows minutes.
        var start = SystemTime.UtcNow;
        start = start.AddTicks(-(start.Ticks % TimeSpan.TicksPerMinute));
        SystemTime.UseSource(() => start + TimeSpan.FromTicks(Time.FrameCount * (TimeSpan.TicksPerSecond / 60)));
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
if (worldPlayed)
{
    // The rows go back to the first run, which prints them under its own.
    foreach (var line in results) Console.WriteLine("row " + line);
    return code;
}
if (code == 0) code = PlayTheWorld(args, results);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {seconds} s of headless play | allocated per frame, main thread | all threads | frames allocating nothing | largest frame | gen0 | gen1 | gen2 | main thread CPU per frame |"));
Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
foreach (var line in results) Console.WriteLine(line);
return code;

IEnumerator<bool> Measure(string what, IBenchPlayer? player = null)
{
    // The canteen's player serves from the stage's first frame; the world's starts its road once the world has settled.
    for (var i = 0; i < Settle; i++)
    {
        yield return true;
        if (player is CanteenPlayer) player.Think();
    }
    var loud = new List<(int Frame, long Bytes)>(slots ? frames : 0);
    var loudLoop = new List<(int Frame, long Bytes)>(slots ? frames : 0);
    // The window starts on a collected heap: the garbage of the login or the scene change before it is
    // theirs, and a collection of it inside the window would say nothing of steady play.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    // With --slots, the bytes are also told by the frame step that allocated them (the last step's
    // share runs to the next frame's first, so the host's own work is in it).
    // Every slot is in the table before the window opens, so that filling it allocates nothing in the first frame.
    var bySlot = Enum.GetValues<FrameSlot>().ToDictionary(s => s, _ => 0L);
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
    // The window's totals start once the bench's own tables and hooks are made: they are not the game's.
    long thread = GC.GetAllocatedBytesForCurrentThread(), all = GC.GetTotalAllocatedBytes(true);
    int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
    double cpu = Bench.CpuClock.Seconds();
    // Each frame's own bytes, from one resumption of this driver to the next: a steady frame allocates
    // nothing, and the frames that do are events (a guest arriving, a form opening).
    // The player's own thinking is the bench's, not the game's: its bytes are counted apart.
    int quiet = 0;
    long worst = 0, last = GC.GetAllocatedBytesForCurrentThread(), players = 0;
    // The canteen's frames are told apart by whether its stage was still in play as the frame ended:
    // the frame that ends it (the result form opens, its assets load) and those after are one-off work.
    int inPlayFrames = 0;
    long inPlayBytes = 0, frameBytes = 0;
    // The world's frames are told apart by whether its player was past the first road (its merges,
    // harvest and building) and in its loop of everyday gestures.
    int loopFrames = 0, againFrames = 0;
    long loopBytes = 0, againBytes = 0;
    for (var i = 0; i < frames; i++)
    {
        yield return true;
        long own = player?.Think() ?? 0;
        players += own;
        long now = GC.GetAllocatedBytesForCurrentThread(), bytes = now - last - own;
        last = now;
        if (bytes == 0) quiet++;
        else if (slots) loud.Add((i, bytes));
        worst = Math.Max(worst, bytes);
        frameBytes += bytes;
        if (player is WorldPlayer { Looping: true })
        {
            loopFrames++;
            loopBytes += bytes;
            if (bytes != 0 && slots) loudLoop.Add((i, bytes));
            if (player is WorldPlayer { Rounds: >= 2 })
            {
                againFrames++;
                againBytes += bytes;
            }
        }
        if (player is CanteenPlayer && InPlay())
        {
            inPlayFrames++;
            inPlayBytes += bytes;
        }
    }
    // Read before the results are written, whose texts are the bench's.
    double cpuMs = (Bench.CpuClock.Seconds() - cpu) * 1000;
    long threadBytes = GC.GetAllocatedBytesForCurrentThread() - thread - players, allBytes = GC.GetTotalAllocatedBytes(true) - all - players;
    FrameSchedule.SlotStarting = null;
    if (bySlot.ContainsKey(FrameSlot.Updates)) bySlot[FrameSlot.Updates] -= players;
    foreach (var (slot, bytes) in bySlot.OrderByDescending(e => e.Value))
        if (bytes > 0) results.Add(string.Create(CultureInfo.InvariantCulture, $"    {what}: {slot} {bytes / (double)frames:F0} B per frame"));
    if (loud.Count > 0)
        results.Add(string.Create(CultureInfo.InvariantCulture, $"    {what}: frames that allocated (frame: bytes): {string.Join(", ", loud.Take(60).Select(f => $"{f.Frame}: {f.Bytes}"))}{(loud.Count > 60 ? ", …" : "")}"));
    if (player != null) results.Add(string.Create(CultureInfo.InvariantCulture, $"    {what}: the player pressed {player.Taps} times; its own thinking ({players / (double)frames:F0} B per frame) is left out"));
    if (loudLoop.Count > 0)
        results.Add(string.Create(CultureInfo.InvariantCulture, $"    {what}: frames of everyday gestures that allocated (frame: bytes): {string.Join(", ", loudLoop.Take(60).Select(f => $"{f.Frame}: {f.Bytes}"))}{(loudLoop.Count > 60 ? ", …" : "")}"));
    if (loopFrames > 0)
        results.Add(string.Create(CultureInfo.InvariantCulture,
            $"    {what}: {frames - loopFrames} frames of the first road, {(frameBytes - loopBytes) / (double)Math.Max(1, frames - loopFrames):F0} B per frame; {loopFrames} of everyday gestures after it, {loopBytes / (double)loopFrames:F0} B per frame; {againFrames} of them made once before, {againBytes / (double)Math.Max(1, againFrames):F1} B per frame ({againBytes} B in all)"));
    if (player != null && inPlayFrames > 0)
        results.Add(string.Create(CultureInfo.InvariantCulture,
            $"    {what}: {inPlayFrames} frames while the stage was in play, {inPlayBytes / (double)inPlayFrames:F1} B per frame ({inPlayBytes} B in all); {frames - inPlayFrames} after its end, {(frames > inPlayFrames ? (frameBytes - inPlayBytes) / (double)(frames - inPlayFrames) : 0):F0} B per frame"));
    results.Add(string.Create(CultureInfo.InvariantCulture,
        $"| {what} | {threadBytes / (double)frames:F0} B | {allBytes / (double)frames:F0} B | {quiet * 100.0 / frames:F1} % | {worst} B | {GC.CollectionCount(0) - g0} | {GC.CollectionCount(1) - g1} | {GC.CollectionCount(2) - g2} | {cpuMs * 1000 / frames:F0} µs |"));
    if (player is WorldPlayer world)
    {
        var held = HoldForms(what, world);
        while (held.MoveNext()) yield return true;
    }
}

// After the window, the world's player opens forms over the world and leaves each standing: its
// frames past the form's first second (the opening and its loads behind it) are told apart by form.
IEnumerator<bool> HoldForms(string what, WorldPlayer player)
{
    var standing = new Dictionary<string, (int Frames, long Bytes, long Worst)> { ["shop"] = default };
    var loud = new List<(string Form, int Frame, long Bytes)>(slots ? 1000 : 0);
    player.HoldFormsOpen();
    long last = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; !player.FormsDone; i++)
    {
        if (i == 60 * 60)
        {
            way.Fail("the forms were never closed");
            yield break;
        }
        yield return true;
        // The frame just run is told by the player as it stood for it, before it steps.
        var form = player.FormStanding;
        long own = player.Think();
        long now = GC.GetAllocatedBytesForCurrentThread(), bytes = now - last - own;
        last = now;
        if (form == null) continue;
        if (!UIManager.IsShow(player.StandingForm))
        {
            way.Fail("the " + form + " did not open");
            yield break;
        }
        var (n, b, w) = standing[form];
        standing[form] = (n + 1, b + bytes, Math.Max(w, bytes));
        if (bytes != 0 && slots) loud.Add((form, i, bytes));
    }
    foreach (var (form, (n, b, w)) in standing)
        results.Add(string.Create(CultureInfo.InvariantCulture,
            $"    {what}: the {form} held open, {n} frames after its first second, {b / (double)Math.Max(1, n):F1} B per frame ({b} B in all, largest frame {w} B)"));
    if (loud.Count > 0)
        results.Add(string.Create(CultureInfo.InvariantCulture, $"    {what}: frames of forms held open that allocated (form frame: bytes): {string.Join(", ", loud.Take(60).Select(f => $"{f.Form} {f.Frame}: {f.Bytes}"))}{(loud.Count > 60 ? ", …" : "")}"));
}

static bool InPlay() => GameManager.StageManager is { IsStageEnd: false };

IEnumerator<bool> Drive()
{
    // The world played is a player's whose guide is behind them: its lessons and hand would hold
    // every gesture but the one they point at.
    var world = way.IntoWorld(worldPlayed ? () => GameServer.User.ServerUser.Instance.UpdateNewbieGuideCompleteState(true) : null);
    while (world.MoveNext()) yield return true;
    if (way.Failure != null) yield break;
    if (worldPlayed)
    {
        var played = Measure("world, played", new WorldPlayer());
        while (played.MoveNext()) yield return true;
        Application.Quit();
        yield break;
    }
    var still = Measure("world, standing still");
    while (still.MoveNext()) yield return true;

    var stage = way.IntoStage(20000001);
    while (stage.MoveNext()) yield return true;
    if (way.Failure != null) yield break;
    var served = Measure("canteen 1, played", new CanteenPlayer());
    while (served.MoveNext()) yield return true;
    Application.Quit();
}

// Runs this program again for the world played, with the same arguments but a data folder of its own
// (the canteen's run leaves the world past its first stage), and takes its rows.
static int PlayTheWorld(string[] args, List<string> results)
{
    var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
    var own = Environment.GetCommandLineArgs()[0];
    if (own.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(own);
    for (var i = 0; i < args.Length; i++)
    {
        if (args[i] == "--data-dir") { i++; continue; }
        start.ArgumentList.Add(args[i]);
    }
    start.ArgumentList.Add("--world-played");
    using var run = System.Diagnostics.Process.Start(start)!;
    string? line;
    while ((line = run.StandardOutput.ReadLine()) != null)
        if (line.StartsWith("row ", StringComparison.Ordinal)) results.Add(line[4..]);
        else if (line.StartsWith("steady play bench failed", StringComparison.Ordinal)) Console.WriteLine(line + " (the world played)");
    run.WaitForExit();
    return run.ExitCode;
}
