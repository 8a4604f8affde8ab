/*
 * Checks that the effect makes one material, adds one pass to the camera's frame, and has its
 * brightness, saturation and contrast in that material once a frame is drawn.
 */
using Engine;
using Engine.Hosting;

namespace Game.Tests.Cameras;

/// <summary>The camera's brightness, saturation and contrast effect: its material from the built-in shader, and the three values it gives each frame's picture.</summary>
public sealed class CameraPostProcessingTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_picture_goes_through_the_colour_adjustment_with_the_set_values()
    {
        var camera = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        var effect = camera.GameObject.AddComponent<CameraPostProcessing>();
        var material = effect.material;
        Assert.NotNull(material);
        // Later reads give the same object, so the values checked below belong to the material
        // that the effect keeps.
        Assert.Same(material, effect.material);
        Assert.Equal(Material.ColorAdjustShader, material!.ShaderName);

        _host.Step();
        Assert.Equal(1, RenderPipeline.LastImageEffectCount);
        Assert.Equal([1f, 1f, 1f], new[] { "_Brightness", "_Saturation", "_Contrast" }.Select(material.GetFloat));

        // Zero saturation is a real value here and must reach the material, not be taken as unset.
        effect.SetCameraParam(0.8f, 0, 1.2f);
        _host.Step();
        Assert.Equal([0.8f, 0f, 1.2f], new[] { "_Brightness", "_Saturation", "_Contrast" }.Select(material.GetFloat));
    }

    [Fact]
    public void A_set_shader_name_is_used_as_it_stands()
    {
        var effect = new GameObject("Cam").AddComponent<CameraPostProcessing>();
        // Set before material is first read, since the getter keeps what it made then.
        effect.briSatConShader = "ImageEffects/Sepia";
        Assert.Equal("ImageEffects/Sepia", effect.material!.ShaderName);
    }
}
