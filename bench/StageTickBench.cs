using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One frame of a busy canteen: 12 devices (ten griddles that make products by themselves, two slots
/// each, and two dinner tables) and the 20 products the griddles hold once full. The frame is the
/// order engine's tick followed by the stage manager's (guests, staff, devices, products, the stage
/// clock), as the scenes manager runs them.
/// Goal: under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class StageTickBench
{
    private const int Products = BenchCanteen.Griddles * 2;

    private BenchCanteen _canteen = null!;

    [GlobalSetup]
    public void Setup()
    {
        _canteen = new BenchCanteen();
        _canteen.Start();
        for (var i = 0; i < 600; i++) Frame();
        var stage = _canteen.Stage;
        if (stage.AllDevices.Count != BenchCanteen.Griddles + BenchCanteen.Tables) throw new InvalidOperationException("expected 12 devices, got " + stage.AllDevices.Count);
        if (stage.ActiveProducts.Count != Products) throw new InvalidOperationException("expected " + Products + " products, got " + stage.ActiveProducts.Count);
    }

    [GlobalCleanup]
    public void Cleanup() => _canteen.Dispose();

    [Benchmark]
    public void Frame() => _canteen.Frame();
}
