using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// The world's tile layers drawn headless while the camera pans: a 60 × 40 ground layer of three
/// tiles from one atlas under a fog layer over its right half, the world camera's size, and the
/// camera moved every frame. Prints the CPU per drawn frame (the least of interleaved batches of
/// this thread's CPU time), the draw calls the frame makes and the bytes it allocates (-- tiles).
/// </summary>
public static class TilemapPan
{
    // A batch is one sweep of the pan, so that every batch draws the same frames.
    private const int Width = 60, Height = 40, Frames = 630, Batches = 15;

    public static int Run()
    {
        Log.ConsoleEnabled = false;
        using var host = HeadlessHost.Start();
        var atlas = new Texture2D(512, 128);
        Sprite At(int i) => new(atlas, new Rect(i * 128, 0, 128, 128), new Vector2(0.5f, 0.5f), 128);
        var grass = new Tile { Sprite = At(0) };
        var road = new Tile { Sprite = At(1) };
        var view = new Tile { Sprite = At(0), Color = new Color(0.66f, 0.78f, 0.56f, 1) };
        var fog = new AnimatedTile { Sprite = At(2), Color = new Color(1, 1, 1, 0.8f) };

        var grid = new GameObject("Grid").AddComponent<Grid>();
        var ground = Layer(grid, "Ground", 0);
        var fogLayer = Layer(grid, "Fog", 1);
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
            {
                ground.SetTile(new Vector3Int(x, y), y == 0 ? view : x % 7 == 3 || y % 9 == 4 ? road : grass);
                if (x >= Width / 2) fogLayer.SetTile(new Vector3Int(x, y), fog);
            }

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4.7f;
        void Pan(int frame)
        {
            // Back and forth across the map with a drift up and down, as a drag moves it.
            float t = frame * 0.01f;
            camera.Transform.Position = new Vector3(Width / 2f + (Width / 2f - 6) * MathF.Sin(t), Height / 2f + 8 * MathF.Sin(t * 2.3f), -10);
            Runtime.Render();
        }

        // Sweeps for two seconds first: every chunk is drawn once, and the JIT has moved the drawing
        // to its final code (that takes a while after the first calls) before the measure.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
            for (int i = 0; i < Frames; i++) Pan(i);
        long calls = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            // Nothing clears the count between bare drawing passes: the frame's calls are the growth.
            int before = Runtime.Renderer.DrawCalls;
            Pan(i);
            calls += Runtime.Renderer.DrawCalls - before;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The same frames with the layers switched off: what the frame costs without drawing tiles.
        void Frames_(bool layers)
        {
            ground.GameObject.SetActive(layers);
            fogLayer.GameObject.SetActive(layers);
            for (int i = 0; i < Frames; i++) Pan(i);
        }
        // Interleaved, so that a change of load hits both alike; the least batch and the median.
        var with = new List<double>();
        var without = new List<double>();
        for (int b = 0; b < Batches; b++)
        {
            with.Add(CpuClock.Milliseconds(() => Frames_(true)) * 1000 / Frames);
            without.Add(CpuClock.Milliseconds(() => Frames_(false)) * 1000 / Frames);
        }
        with.Sort();
        without.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tile layers, {Width} × {Height} cells, panning: {with[0]:F1} µs CPU per frame, median {with[Batches / 2]:F1} ({without[0]:F1} / {without[Batches / 2]:F1} µs without the layers); {(double)calls / Frames:F1} draw calls per frame; {allocated / Frames} B allocated per frame"));
        return 0;
    }

    private static Tilemap Layer(Grid grid, string name, int order)
    {
        var map = new GameObject(name).AddComponent<Tilemap>();
        map.Transform.SetParent(grid.Transform, false);
        map.GameObject.AddComponent<TilemapRenderer>().SortingOrder = order;
        return map;
    }
}
