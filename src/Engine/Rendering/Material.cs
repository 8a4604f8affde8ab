namespace Engine;

/// <summary>
/// How a renderer colours its pixels: a shader name and named integer and float properties.
/// The sprite shaders: <see cref="DefaultShader"/>, <see cref="GreyShader"/> (greyscale) and
/// <see cref="FanShader"/> (only the sector of "_Angle" degrees, clockwise from the top, is drawn; 0 draws all).
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultShader = "Sprites/Default";
    public const string GreyShader = "Sprites/Grey";
    public const string FanShader = "Sprites/Fan";


    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string shaderName, string name = "")
    {
        ShaderName = string.IsNullOrEmpty(shaderName) ? DefaultShader : shaderName;
        Name = name.Length > 0 ? name : ShaderName;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source) : this(source.ShaderName, source.Name)
    {
        foreach (var (k, v) in source._ints) _ints[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>The shared default sprite material.</summary>
    public static Material Default => EngineContext.Current.Rendering.DefaultMaterial ??= new Material(DefaultShader, "Default");

    /// <summary>The shared greyscale sprite material.</summary>
    public static Material Grey => EngineContext.Current.Rendering.GreyMaterial ??= new Material(GreyShader, "Grey");

    public string ShaderName { get; set; }

    public bool IsGrey => ShaderName == GreyShader;

    public void SetInt(string property, int value) => _ints[property] = value;
    public int GetInt(string property) => _ints.TryGetValue(property, out var v) ? v : _floats.TryGetValue(property, out var f) ? (int)f : 0;
    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : _ints.TryGetValue(property, out var i) ? i : 0;
    public bool HasProperty(string property) => _ints.ContainsKey(property) || _floats.ContainsKey(property);
}
