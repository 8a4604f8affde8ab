using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// One frame of drawing 2,000 sprites from one atlas on two sorting layers: collecting, sorting and
/// projecting them, without a GPU. The frame rate in a window is printed by
/// tests/RenderShowcase with --sprites 2000.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private HeadlessHost? _host;

    [Params(2000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var atlas = new Texture2D(64, 16);
        var cells = Enumerable.Range(0, 4).Select(i => new Sprite(atlas, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), 64)).ToArray();
        RandomSource.Use(new SeededRandom(7));
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(RandomSource.Range(-8.5f, 8.5f), RandomSource.Range(-4.8f, 4.8f), 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = cells[i % 4];
            r.SortingLayerName = i % 2 == 0 ? "Default" : "MW_MapItem_Normal";
            r.SortingOrder = i % 10;
        }
        _host.Step();
    }

    [Benchmark]
    public void DrawFrame() => Runtime.Render();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
