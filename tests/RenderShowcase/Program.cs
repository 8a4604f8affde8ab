using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tiled;

// A test scene for the renderer: a tile map from a Tiled file under sprites on three sorting layers
// (screenshot checked by the rendering tests), or, with --sprites N, N moving sprites from one atlas
// with the frames per second printed at the end (--half-grey greys every other pair), or, with --effects, pictures drawn through the grey
// material and an image effect beside their plain selves, or, with --world-text, a world-space canvas
// holding a text (screenshots checked too).
int sprites = 0;
bool effects = false, worldText = false, halfGrey = false;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sprites" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n)) { sprites = n; i++; }
    else if (args[i] == "--effects") effects = true;
    else if (args[i] == "--world-text") worldText = true;
    else if (args[i] == "--half-grey") halfGrey = true;
    else rest.Add(args[i]);
}

var clock = new Stopwatch();
int frames = 0;
var showcase = new HostOptions
{
    Title = "Render showcase",
    AppName = "RenderShowcase",
    SortingLayers = ["Default", "MW_MapItem_Normal", "MW_Foggy", "MW_MapItem_PickUp", "MW_FlyObj"],
};
int code = GameHost.Run(rest.ToArray(), showcase, () =>
{
    var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
    cam.Transform.Position = new Vector3(0, 0, -10);
    cam.OrthographicSize = 5;
    cam.BackgroundColor = Color.Black;
    var atlas = SpriteSwarm.Atlas();
    if (sprites > 0)
    {
        Application.TargetFrameRate = 100000;
        SpriteSwarm.Create(atlas, sprites, halfGrey);
    }
    else if (effects) ImageEffects.Create(atlas);
    else if (worldText) WorldSpaceText.Create();
    else Showcase(atlas);
    new GameObject("FrameCounter").AddComponent<FrameCounter>().OnFrame = () =>
    {
        if (frames++ == 10) clock.Start();   // skip the warm-up frames
    };
});
if (sprites > 0 && clock.IsRunning)
    Console.WriteLine(FormattableString.Invariant($"FPS: {(frames - 11) / clock.Elapsed.TotalSeconds:F1} ({sprites} sprites, {RenderPipeline.LastDrawnCount} drawn per frame, frame {clock.Elapsed.TotalMilliseconds / (frames - 11):F3} ms)"));
return code;

static void Showcase(Texture2D atlas)
{
    var path = Path.Combine(AppContext.BaseDirectory, "showcase", "showcase.tmx");
    var map = TiledMapLoader.Load(path);
    if (map != null) map.Transform.Position = new Vector3(-8.5f, -5, 0);
    // Each square is 3 units; each overlaps the one before by half. The layer, not the order in layer,
    // decides which is on top: blue over green over red.
    Place(SpriteSwarm.Cell(atlas, 0, 16 / 3f), "Default", 100, new Vector3(-1, 0, 0));
    Place(SpriteSwarm.Cell(atlas, 1, 16 / 3f), "MW_MapItem_Normal", 0, new Vector3(0.5f, 0, 0));
    Place(SpriteSwarm.Cell(atlas, 2, 16 / 3f), "MW_FlyObj", -100, new Vector3(2, 0, 0));
}

static void Place(Sprite sprite, string layer, int order, Vector3 position)
{
    var go = new GameObject(sprite.Name);
    go.Transform.Position = position;
    var r = go.AddComponent<SpriteRenderer>();
    r.Sprite = sprite;
    r.SortingLayerName = layer;
    r.SortingOrder = order;
}

internal sealed class FrameCounter : Behaviour
{
    public Action? OnFrame;
    public override void Update() => OnFrame?.Invoke();
}
