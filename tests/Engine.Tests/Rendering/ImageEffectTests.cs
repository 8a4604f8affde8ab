/*
 * Runs cameras that carry a counting effect through whole headless frames and checks which effects
 * the pipeline asked for a material. The evidence comes from two places: each effect's own call
 * counter, which adds up over frames, and RenderPipeline.LastImageEffectCount, which tells of the
 * latest frame only.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>The image-effect pass: the first enabled effect of a camera treats its picture once a frame, and a failing effect leaves the picture as it was.</summary>
public sealed class ImageEffectTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);

    public void Dispose() => _host.Dispose();

    private sealed class Effect : Behaviour, IImageEffect
    {
        public int Calls;
        public bool Throws;
        public Material? Material = new(Engine.Material.ColorAdjustShader);

        /// <summary>
        /// The call is counted before the throw, so a failing effect still shows that it was asked.
        /// </summary>
        public Material? OnRenderImage()
        {
            Calls++;
            if (Throws) throw new InvalidOperationException("broken effect");
            return Material;
        }
    }

    private static Camera Camera(string name, float depth)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, -10);
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void Each_camera_s_first_enabled_effect_treats_its_picture_once_a_frame()
    {
        var plain = Camera("Plain", 0);
        var treated = Camera("Treated", 1);
        var off = treated.GameObject.AddComponent<Effect>();
        off.Enabled = false;
        var on = treated.GameObject.AddComponent<Effect>();
        var second = treated.GameObject.AddComponent<Effect>();

        _host.StepFrames(3);
        // The disabled effect is passed over, the next one runs in each of the three frames, and
        // the one behind it is never reached.
        Assert.Equal((0, 3, 0), (off.Calls, on.Calls, second.Calls));
        Assert.Equal(1, RenderPipeline.LastImageEffectCount);

        // The effect itself stays enabled; its count must stop at 3 because its camera no longer
        // draws.
        treated.Enabled = false;
        _host.Step();
        Assert.Equal(0, RenderPipeline.LastImageEffectCount);
        Assert.Equal(3, on.Calls);
        Assert.NotNull(plain);
    }

    [Fact]
    public void A_failing_effect_is_logged_and_the_frame_goes_on()
    {
        var cam = Camera("Treated", 0);
        var effect = cam.GameObject.AddComponent<Effect>();
        effect.Throws = true;
        // The greater depth makes this camera draw after the failing one, so its effect runs only
        // if the frame went on.
        var later = Camera("Later", 1);
        var afterIt = later.GameObject.AddComponent<Effect>();
        using var log = Log.Capture();
        _host.Step();
        Assert.Contains(log.Errors, e => e.Contains("broken effect"));
        Assert.Equal(1, afterIt.Calls);
        // The effect that threw counts as well.
        Assert.Equal(2, RenderPipeline.LastImageEffectCount);
    }
}
