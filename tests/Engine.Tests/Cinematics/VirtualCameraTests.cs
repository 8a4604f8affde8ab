/*
 * Checks how a VirtualCamera moves and sizes the main camera as it follows a target. The
 * constructor builds the camera, target and virtual camera on an 800 by 400 host, and each test
 * then moves the target or starts a lens animation. Results show up on the real camera only after
 * the host is stepped, so every assertion on it follows a step.
 */
using System.Numerics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Cinematics;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(800, 400);
    private readonly Camera _cam;
    private readonly VirtualCamera _vcam;
    private readonly Transform _target;

    public VirtualCameraTests()
    {
        _cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        _cam.Transform.Position = new Vector3(0, 0, -10);
        _target = new GameObject("target").Transform;
        _vcam = new GameObject("vcam").AddComponent<VirtualCamera>();
        _vcam.Follow = _target;
        _vcam.LensOrthographicSize = 2; // the view is 8 × 4 world units
        _vcam.DeadZoneWidth = 0.25f;    // ±1 unit in x
        _vcam.SoftZoneWidth = 0.5f;     // ±2 units in x
        // Equal heights leave no damped band in y: both edges lie 1 unit from the centre.
        _vcam.DeadZoneHeight = _vcam.SoftZoneHeight = 0.5f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DeadZoneHoldsSoftZoneCatchesUpAndTheEdgeIsHard()
    {
        _target.Position = new Vector3(0.9f, 0, 0);
        _host.Step();
        Assert.Equal(0, _cam.Transform.Position.X);

        _target.Position = new Vector3(1.5f, 0, 0);
        _host.StepFrames(120);
        // The camera eases until the target is back on the dead zone's edge, 1.5 - 1 = 0.5, and
        // nears that from below.
        Assert.InRange(_cam.Transform.Position.X, 0.49f, 0.5f);

        _target.Position = new Vector3(10, 0, 0);
        _host.Step();
        // The soft zone's edge ignores damping: one frame must bring the camera within 2 units of
        // the target, 10 - 2 = 8.
        Assert.True(_cam.Transform.Position.X >= 8 - 1e-4f);
        Assert.Equal(-10, _cam.Transform.Position.Z);
        Assert.Equal(2, _cam.OrthographicSize);
    }

    [Fact]
    public void ConfinerKeepsTheViewInsideItsOutline()
    {
        var confiner = new GameObject("bounds").AddComponent<PolygonCollider2D>();
        confiner.Points = [new(-6, -3), new(-6, 3), new(6, 3), new(6, -3)];
        _vcam.Confiner = confiner;
        // Without damping a single step reaches the final place.
        _vcam.Damping = 0;
        _target.Position = new Vector3(20, -20, 0);
        _host.Step();
        // The outline is 12 × 6 and the view 8 × 4, so the centre can move only 6 - 4 = 2 in x and
        // 3 - 2 = 1 in y.
        Assert.Equal(new Vector3(2, -1, -10), _cam.Transform.Position);
    }

    [Fact]
    public void LensSizeAnimatesWithItsEaseAndCallsBack()
    {
        var done = 0;
        _vcam.AnimateLensSize(4, 1, t => t * t, () => done++);
        _host.StepSeconds(0.5f);
        // Halfway through, the ease gives 0.5 × 0.5 = 0.25, so the size is 2 + 2 × 0.25 = 2.5.
        Assert.InRange(_vcam.LensOrthographicSize, 2.45f, 2.56f);
        _host.StepSeconds(0.6f);
        Assert.Equal(4, _cam.OrthographicSize);
        Assert.Equal(1, done);
        Assert.False(_vcam.IsLensAnimating);
    }
}
