/*
 * Checks material files from two sides: loaded through Resources beside a template that refers to
 * one, and parsed straight from text that is broken in some way. The first test needs files on
 * disk and redirects the static resources path, which Dispose restores; the second touches no
 * files.
 */
using Engine.Hosting;

namespace Engine.Tests.Assets;

public sealed class MaterialDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly string _oldResources = AppPaths.ResourcesPath;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "tw-mat-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        AppPaths.ResourcesPath = _oldResources;
        // The folder exists only when a test created it, which the parsing tests do not.
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
    }

    [Fact]
    public void A_template_names_a_built_in_material_file_and_every_load_shares_it()
    {
        Directory.CreateDirectory(_temp);
        // The file starts with a byte order mark, which JSON text does not allow for by itself, so
        // the loader has to skip it.
        File.WriteAllText(Path.Combine(_temp, "Grey.mat"), "\uFEFF{\"shader\": \"Sprites/Grey\"}");
        File.WriteAllText(Path.Combine(_temp, "Icon.json"),
            """{"objects": [{"name": "Icon", "components": [{"type": "MaterialHolder", "fields": {"Material": {"asset": "Grey"}}}]}]}""");
        AppPaths.ResourcesPath = _temp;

        var material = Resources.Load<Material>("Grey");
        var icon = Resources.Load<GameObject>("Icon")!;

        Assert.NotNull(material);
        Assert.Equal(("Grey", Material.GreyShader), (material!.Name, material.ShaderName));
        // Identity, not equality: the template must hold the very object that a direct load
        // returns.
        Assert.Same(material, icon.GetComponent<MaterialHolder>()!.Material);
        // Asking by the general base type must find the same material and not load a second one.
        Assert.Same(material, Resources.Load("Grey", typeof(EngineObject)));
    }

    /// <summary>
    /// The last row is cut off after the shader key, and an empty shader name is refused just like
    /// a missing one.
    /// </summary>
    [Theory]
    [InlineData("""{"shader": "Sprites/Grey", "colour": 1}""", "unknown property 'colour'")]
    [InlineData("""{}""", "a material needs a \"shader\" name")]
    [InlineData("""{"shader": ""}""", "a material needs a \"shader\" name")]
    [InlineData("""["Sprites/Grey"]""", "not a material")]
    [InlineData("""{"shader": """, "not valid JSON")]
    public void A_broken_material_file_gives_nothing_and_names_the_file(string json, string expected)
    {
        using var log = Log.Capture();

        Assert.Null(MaterialDocument.Parse(json, "Grey", "content/templates/Grey.mat"));

        // Exactly one error may match, and it must start with the path given to Parse.
        Assert.Single(log.Errors, e => e.StartsWith("content/templates/Grey.mat: ", StringComparison.Ordinal) && e.Contains(expected));
    }
}

/// <summary>
/// Gives the template a component with a material field, which the document finds by this type's
/// name.
/// </summary>
public sealed class MaterialHolder : Behaviour
{
    public Material? Material;
}
