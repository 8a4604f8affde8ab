using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Bench;

// The whole game in a window, taken into canteen 1 the player's way (login, stage start, the stage's
// condition form), with the stage's queue stretched to 30 guests who all come in at once and
// queue, walk and wait with their bubbles up while the devices and the staff work. Prints the mean
// frame time. Run it under a virtual display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/CanteenFrame -- --data-dir /tmp/canteen-bench [--frames N]
const int Guests = 30;
var frames = 600;
var rest = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else rest.Add(args[i]);
}

var clock = new Stopwatch();
var measured = 0;
var onScreen = 0;
var way = new PlayerWay();

int code = GameHost.Run(rest.ToArray(), GameIdentity.HostOptions, () =>
{
    Application.TargetFrameRate = 100_000;
    new GameObject("GameStart").AddComponent<GameStart>();
    var driver = new GameObject("CanteenDriver");
    EngineObject.DontDestroyOnLoad(driver);
    driver.AddComponent<Driver>().Run = Drive();
});
if (way.Failure != null)
{
    Console.WriteLine("canteen frame bench failed: " + way.Failure);
    return 1;
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"guests on screen {onScreen}, devices {GameManager.StageManager?.AllDevices.Count ?? 0}, {measured} frames"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"canteen: {clock.Elapsed.TotalMilliseconds / Math.Max(1, measured):F3} ms per frame"));
return code;

IEnumerator<bool> Drive()
{
    var world = way.IntoWorld();
    while (world.MoveNext()) yield return true;
    if (way.Failure != null) yield break;
    var into = way.IntoStage(20000001);
    while (into.MoveNext()) yield return true;
    if (way.Failure != null) yield break;
    var stage = GameManager.StageManager;
    var queued = stage.CurStageGuestIds.Count;
    for (var i = queued; i < Guests; i++)
    {
        stage.CurStageGuestIds.Add(stage.CurStageGuestIds[i % queued]);
        stage.stageGuestEnterTimeList.Add(0);
    }
    for (var i = 0; i < queued; i++) stage.stageGuestEnterTimeList[i] = 0;
    while (stage.ActiveGuests.Count < Guests)
    {
        if (way.TimedOut("the guests never came in")) yield break;
        yield return true;
    }
    // Let them spread over the canteen's roads before measuring.
    for (var i = 0; i < 120; i++) yield return true;
    onScreen = stage.ActiveGuests.Count;
    clock.Start();
    for (measured = 0; measured < frames; measured++) yield return true;
    clock.Stop();
    Application.Quit();
}
