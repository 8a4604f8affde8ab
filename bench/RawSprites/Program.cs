using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The render showcase's --sprites swarm with nothing between the program and Raylib: the same window
// size and flags, the same atlas, sprite size, positions, speeds and draw order, one clear a frame.
// Prints the mean frame time after the warm-up frames, in the showcase's format.
int sprites = 1000, frames = 600;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--sprites") sprites = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

const int Width = 1280, Height = 720, Warmup = 10;
// The showcase camera: orthographic size 5 over 720 pixels, world origin at the screen centre.
const float PixelsPerUnit = Height / 10f;
// A 16-pixel cell at 64 pixels per unit is a quarter unit wide.
const float Size = 0.25f * PixelsPerUnit;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(Width, Height, "RawSprites");
Raylib.SetTargetFPS(0);
var atlas = Atlas();

var swarm = Swarm.Create(sprites);
var clock = new Stopwatch();
int frame = 0;
for (; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    if (frame == Warmup) clock.Start();
    swarm.Update(Raylib.GetFrameTime());
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    var origin = new Vector2(Size / 2, Size / 2);
    foreach (int i in swarm.DrawOrder)
    {
        var p = swarm.Positions[i];
        var source = new Rectangle(i % 4 * 16, 0, 16, 16);
        var dest = new Rectangle(Width / 2f + p.X * PixelsPerUnit, Height / 2f - p.Y * PixelsPerUnit, Size, Size);
        Raylib.DrawTexturePro(atlas, source, dest, origin, 0, Color.White);
    }
    Raylib.EndDrawing();
}
clock.Stop();
int measured = frame - Warmup;
if (measured > 0)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"FPS: {measured / clock.Elapsed.TotalSeconds:F1} ({sprites} sprites, frame {clock.Elapsed.TotalMilliseconds / measured:F3} ms)"));
Raylib.UnloadTexture(atlas);
Raylib.CloseWindow();

static unsafe Texture2D Atlas()
{
    // Red, green, blue and white cells of 16 px in one texture, drawn with point filtering.
    var pixels = new byte[64 * 16 * 4];
    byte[][] cells = { new byte[] { 255, 0, 0 }, new byte[] { 0, 255, 0 }, new byte[] { 0, 0, 255 }, new byte[] { 255, 255, 255 } };
    for (int y = 0; y < 16; y++)
        for (int x = 0; x < 64; x++)
        {
            int o = (y * 64 + x) * 4;
            var c = cells[x / 16];
            pixels[o] = c[0]; pixels[o + 1] = c[1]; pixels[o + 2] = c[2]; pixels[o + 3] = 255;
        }
    fixed (byte* p = pixels)
    {
        var img = new Image { Data = p, Width = 64, Height = 16, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }
}

/// <summary>The sprites' places and speeds, moved and bounced at the edges like the showcase's drifting sprites.</summary>
internal sealed class Swarm
{
    public Vector2[] Positions = [];
    public Vector2[] Speeds = [];
    /// <summary>By sorting layer (even first), then order in layer (index mod 10), then creation.</summary>
    public int[] DrawOrder = [];

    public static Swarm Create(int count)
    {
        // The showcase's seeded generator is the engine's; the swarm only needs the same spread.
        var random = new Random(7);
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var s = new Swarm { Positions = new Vector2[count], Speeds = new Vector2[count] };
        for (int i = 0; i < count; i++)
        {
            s.Positions[i] = new Vector2(Range(-HalfX, HalfX), Range(-HalfY, HalfY));
            s.Speeds[i] = new Vector2(Range(-1, 1), Range(-1, 1));
        }
        s.DrawOrder = Enumerable.Range(0, count).OrderBy(i => i % 2).ThenBy(i => i % 10).ThenBy(i => i).ToArray();
        return s;
    }

    private const float HalfX = 8.5f, HalfY = 4.8f;

    public void Update(float dt)
    {
        for (int i = 0; i < Positions.Length; i++)
        {
            var p = Positions[i] + Speeds[i] * dt;
            if (MathF.Abs(p.X) > HalfX) Speeds[i].X = -Speeds[i].X;
            if (MathF.Abs(p.Y) > HalfY) Speeds[i].Y = -Speeds[i].Y;
            Positions[i] = p;
        }
    }
}
