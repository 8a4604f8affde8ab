namespace Engine;

/// <summary>
/// How a renderer colours its pixels: a shader name and named integer and float properties.
/// The sprite shaders: <see cref="DefaultShader"/>, <see cref="GreyShader"/> (greyscale) and
/// <see cref="FanShader"/> (only the sector of "_Angle" degrees, clockwise from the top, is drawn; 0 draws all).
/// Any material whose <see cref="GreyProperty"/> is 1 draws greyscale too, so a part can be greyed
/// and restored without changing its shader.
/// The image-effect shader <see cref="ColorAdjustShader"/> treats a camera's whole picture (see
/// <see cref="IImageEffect"/>): it multiplies the colour by "_Brightness", moves it toward its grey by
/// "_Saturation" (0: grey, 1: unchanged) and away from mid grey by "_Contrast" (1: unchanged).
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultShader = "Sprites/Default";
    public const string GreyShader = "Sprites/Grey";
    public const string FanShader = "Sprites/Fan";
    public const string GreyProperty = "_Gray";
    public const string ColorAdjustShader = "ImageEffects/ColorAdjust";
    public const string BrightnessProperty = "_Brightness";
    public const string SaturationProperty = "_Saturation";
    public const string ContrastProperty = "_Contrast";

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
        _greyByProperty = source._greyByProperty;
    }

    /// <summary>The shared default sprite material.</summary>
    public static Material Default => EngineContext.Current.Rendering.DefaultMaterial ??= new Material(DefaultShader, "Default");

    /// <summary>The shared greyscale sprite material.</summary>
    public static Material Grey => EngineContext.Current.Rendering.GreyMaterial ??= new Material(GreyShader, "Grey");

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            _shaderName = value;
            _greyShader = value == GreyShader;
            IsFan = value == FanShader;
        }
    }

    private string _shaderName = DefaultShader;

    // Kept as flags: every sprite draw asks, and a lookup or a string comparison there would cost each frame.
    private bool _greyByProperty, _greyShader;

    public bool IsGrey => _greyByProperty || _greyShader;

    /// <summary>Whether the shader is the fan shader.</summary>
    internal bool IsFan { get; private set; }

    public void SetInt(string property, int value)
    {
        _ints[property] = value;
        if (property == GreyProperty) _greyByProperty = value >= 1;
    }
    public int GetInt(string property) => _ints.TryGetValue(property, out var v) ? v : _floats.TryGetValue(property, out var f) ? (int)f : 0;
    public void SetFloat(string property, float value)
    {
        _floats[property] = value;
        if (property == GreyProperty) _greyByProperty = value >= 0.5f;
    }
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : _ints.TryGetValue(property, out var i) ? i : 0;
    public bool HasProperty(string property) => _ints.ContainsKey(property) || _floats.ContainsKey(property);
}
