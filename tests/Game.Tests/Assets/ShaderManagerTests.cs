/*
 * Checks that ShaderManager greys renderers with a shared material and puts the default back,
 * first with the built resources, then with incomplete ones written to a temporary folder. The
 * second test points the process-wide AppPaths.ResourcesPath at that folder before it creates the
 * manager, and Dispose restores the path for later tests.
 */
using Engine;
using Engine.Hosting;

namespace Game.Tests.Assets;

public sealed class ShaderManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    /// <summary>
    /// Field initialisers run from top to bottom, so this holds the path as it stands after the
    /// host has started.
    /// </summary>
    private readonly string _oldResources = AppPaths.ResourcesPath;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "tw-shader-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        AppPaths.ResourcesPath = _oldResources;
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
    }

    private static SpriteRenderer NewRenderer() => new GameObject("Icon").AddComponent<SpriteRenderer>();

    [Fact]
    public void The_built_resource_greys_renderers_with_one_shared_material_and_puts_the_default_back()
    {
        using var log = Log.Capture();
        var shaders = new ShaderManager();
        var a = NewRenderer();
        var b = NewRenderer();

        shaders.SetGray(a);
        shaders.SetGray(b);
        Assert.True(a.Material.IsGrey);
        Assert.Same(a.Material, b.Material);

        shaders.SetDefault(a);
        Assert.Equal(Material.DefaultShader, a.Material.ShaderName);
        Assert.False(a.Material.IsGrey);
        // Resetting one renderer swaps its material instead of changing the shared one, so the
        // other stays grey.
        Assert.True(b.Material.IsGrey);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("""[{"asset": "Shader/UIDefault"}]""", "holds 1 materials")]
    [InlineData("""[]""", "holds 0 materials")]
    [InlineData("""[{"asset": "Shader/UIDefault"}, {"asset": "Shader/Missing"}]""", "holds 1 materials")]
    [InlineData(null, "has no ShaderPrefab")]
    public void A_shader_object_without_both_materials_is_reported_once_and_leaves_renderers_alone(string? materials, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_temp, "Shader"));
        File.WriteAllText(Path.Combine(_temp, "Shader", "UIDefault.mat"), """{"shader": "Sprites/Default"}""");
        // Null leaves the prefab file out, which gives the "has no ShaderPrefab" case. In the
        // third row one of the two assets has no file, so just 1 counts.
        if (materials != null)
            File.WriteAllText(Path.Combine(_temp, "Shader", "ShaderPrefab.json"),
                $$$"""{"objects": [{"name": "ShaderPrefab", "components": [{"type": "ShaderPrefab", "fields": {"shaderMaterial": {{{materials}}}}}]}]}""");
        AppPaths.ResourcesPath = _temp;
        using var log = Log.Capture();

        var shaders = new ShaderManager();
        var renderer = NewRenderer();
        var own = new Material(Material.FanShader);
        renderer.Material = own;
        shaders.SetGray(renderer);
        shaders.SetDefault(renderer);

        Assert.Same(own, renderer.Material);
        // The constructor, SetGray and SetDefault have all run by now, yet the error may appear
        // just once.
        Assert.Single(log.Errors, e => e.StartsWith("ShaderManager: ", StringComparison.Ordinal) && e.Contains(expected));
    }
}
