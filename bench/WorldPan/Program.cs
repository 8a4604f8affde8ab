/*
 * Builds a playable map by hand, without the normal start-up, and times it in two phases of equal
 * length. The host runs the set-up callback, which creates the world and a meter whose update
 * calls Step once a frame. Step counts frames and by that count alone starts and stops the two
 * stopwatches, sends the drag gestures and finally quits the application. The world must exist
 * before the meter, because the gestures go straight to its state machine. Once the host returns,
 * the means are printed from the stopwatches.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CustomTiles;
using Engine;
using Engine.Hosting;
using GameModule;

// The world scene logic over a 50 × 40 map holding 2,000 map items of the game's own rows and art,
// in a window: the mean frame time while the view stands still, then while a one-finger drag pans
// the camera through the world state machine every frame. Run it under a virtual display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/WorldPan [-- --frames N]
const int Width = 50, Height = 40, Items = 2000;
// --frames N measures N frames of each phase (600 by default) after a fifth as many warm-up frames.
var Measured = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
// With the default 600 this is 120 frames; a short run still gets at least 10.
var Warmup = Math.Max(10, Measured / 5);
// The option is recognised only in first place, and it is cut off with its value so that the host
// sees just the remaining arguments.
args = args.Length > 1 && args[0] == "--frames" ? args[2..] : args;
int[] kinds = [10001, 10002, 10003, 10101, 10102, 10103, 10201, 10202, 10203];

// These measure wall time, so a phase's mean covers everything that happens between its frames,
// not only the scene logic.
var still = new Stopwatch();
var panning = new Stopwatch();
SceneLogic_MainWorld? world = null;
GestureData? touch = null;
int frame = 0;

int code = GameHost.Run(args, GameIdentity.HostOptions, () =>
{
    PlayerPrefs.UseInMemory();
    // A target this high keeps the frame limiter from padding the times.
    Application.TargetFrameRate = 100_000;
    world = BuildWorld();
    new GameObject("Meter").AddComponent<Meter>().OnFrame = Step;
});
// A run that ended before its last measured frame has incomplete stopwatches and prints no
// figures.
if (frame >= Warmup + 2 * Measured)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"items {GameManager.mainWorldMapItemManager?.TotalMapItem.Count ?? Items}, {Measured} frames each"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"standing still: {still.Elapsed.TotalMilliseconds / Measured:F3} ms per frame"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"panning:        {panning.Elapsed.TotalMilliseconds / Measured:F3} ms per frame"));
}
return code;

void Step()
{
    frame++;
    if (frame == Warmup) still.Start();
    // By default the still phase spans frames 120 to 720 and the pan 720 to 1320. Both are bounded
    // by the same point in Step, so each covers exactly Measured frame intervals.
    if (frame == Warmup + Measured)
    {
        still.Stop();
        panning.Start();
        Gesture(GestureState.Began, Vector2.Zero);
    }
    if (frame > Warmup + Measured)
    {
        // Back and forth across the map, 8 pixels a frame, with a slow drift up and down.
        var leg = (frame - Warmup - Measured) / Math.Max(1, Measured / 4) % 2 == 0 ? 1 : -1;
        // The direction flips every quarter of the phase: with 600 frames, 721 to 869 move by +8
        // and 870 starts the way back. The two outward and two return legs keep the view from
        // drifting off to one side.
        Gesture(GestureState.Executing, new Vector2(8 * leg, 3 * MathF.Sin(frame * 0.05f)));
    }
    if (frame == Warmup + 2 * Measured)
    {
        panning.Stop();
        Gesture(GestureState.Ended, Vector2.Zero);
        Application.Quit();
    }
}

void Gesture(GestureState state, Vector2 delta)
{
    // One touch object lives through the whole drag, from Began to Ended, while the event that
    // carries it is taken and released for each step. Only the delta changes; the current point
    // stays at the middle of a 1280 × 720 window.
    touch ??= GestureData.Get();
    touch.State = state;
    touch.DeltaPoint = delta;
    touch.CurPoint = new Vector2(640, 360);
    var e = MainWorldStateGestureEvent.Get();
    e.GestureData = touch;
    e.mwStateGestureType = EMWStateGestureType.E_Tap;
    world!.ProcessStateEvent(e);
    e.Release();
}

SceneLogic_MainWorld BuildWorld()
{
    var root = new GameObject("GameManager");
    var game = root.AddComponent<GameManager>();
    // The manager component is disabled and its static references are filled in here; FrameLoop
    // then calls its Update through mInstance, which is why that must be set.
    game.Enabled = false;
    GameManager.mInstance = game;
    GameManager.SceneModule = game.CreateManager<ScenesManager>(true);
    GameManager.timeModule = game.CreateManager<TimeManager>(true);
    GameManager.eventModule = game.CreateManager<EventManager>(true);
    var manager = GameManager.mainWorldMapItemManager = game.CreateManager<MainWorldMapItemManager>(true);
    manager.StartLogic();
    GameManager.MainWorldFloatItemManager = game.CreateManager<MainWorldFloatItemManager>(true);
    game.isFrameInitDone = true;
    root.AddComponent<FrameLoop>();

    var grid = new GameObject("Grid").AddComponent<Grid>();
    var items = new GameObject("Items").AddComponent<Tilemap>();
    items.Transform.SetParent(grid.Transform, false);
    items.GameObject.AddComponent<TilemapRenderer>();
    var fog = new GameObject("Fog").AddComponent<Tilemap>();
    fog.Transform.SetParent(grid.Transform, false);
    // A single tile object serves all cells. The fog map above gets neither tiles nor a renderer.
    var ground = new MapTile { TileType = EMapTileType.E_MapItemContainer };
    var grass = Resources.Load<Sprite>("Atlas/tiles/grass");
    ground.Sprite = grass;
    for (var x = 0; x < Width; x++)
        for (var y = 0; y < Height; y++)
            items.SetTile(new Vector3Int(x, y), ground);

    var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
    camera.Orthographic = true;
    camera.OrthographicSize = 5;
    camera.Transform.Position = new Vector3(Width / 2f, Height / 2f, -1000);
    var tourist = new GameObject("TouristObj");
    tourist.Transform.Position = new Vector3(Width / 2f, Height / 2f, 0);
    var lens = new GameObject("CM vcam").AddComponent<VirtualCamera>();
    lens.Follow = tourist.Transform;
    lens.OutputCamera = camera;
    lens.LensOrthographicSize = 5;
    // No damping, so the camera keeps up with the followed object instead of trailing into later
    // frames.
    lens.Damping = 0;
    var box = new GameObject("MapCollider");
    box.Transform.Position = new Vector3(Width / 2f, Height / 2f, 1);
    var mapBox = box.AddComponent<BoxCollider2D>();
    // Centred on the map, the box spans 0 to 50 across and 0 to 40 up.
    mapBox.Size = new Vector2(Width, Height);

    var logicObject = new GameObject("SceneLogic");
    // Kept inactive until its references are filled in, so that the scene logic does not come
    // alive half wired.
    logicObject.SetActive(false);
    var world = logicObject.AddComponent<SceneLogic_MainWorld>();
    world.m_MainWorldTileMap = items;
    world.m_FoggyTilemap = fog;
    world.m_MapItemRoot = new GameObject("MapItemRoot");
    world.m_FloatItemRoot = new GameObject("FloatItemRoot");
    world.m_MaxCellP = new Vector3Int(Width - 1, Height - 1, 0);
    world.m_TouristObj = tourist;
    world.m_CMMainCamera = lens;
    world.SceneMainCamera = camera;
    world.MapCollider = mapBox;
    logicObject.SetActive(true);
    world.LoadSceneObjectAsync(() => { });

    manager.IsCanSaveData = false;
    for (var i = 0; i < Items; i++)
    {
        // The 2,000 items fill the 50 × 40 cells exactly, one each: i = 51 lands at (1, 1) and i =
        // 1999 at (49, 39). A larger Items would run past the top row.
        var cell = new Vector3Int(i % Width, i / Width, 0);
        var data = manager.CreateMapItemBaseData(kinds[i % kinds.Length]);
        // A kind that yields no data leaves its cell empty, so the report prints the manager's own
        // count.
        if (data == null) continue;
        data.CellPosition = cell;
        data.Position = MapItemTool.GetMapItemWorldPosition(items, cell);
        var item = manager.CreateMapItem(data);
        if (item != null) manager.AddMapItemToTileMap(item);
    }
    return world;
}

/// <summary>Runs the game manager's frame loop over its managers, as start-up does once it is done.</summary>
internal sealed class FrameLoop : Behaviour
{
    public override void Update() => GameManager.mInstance?.Update();
}

internal sealed class Meter : Behaviour
{
    public Action? OnFrame;

    public override void Update() => OnFrame?.Invoke();
}
