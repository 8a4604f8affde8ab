using Engine;

/// <summary>
/// The brightness, saturation and contrast image effect of a camera: after the camera has drawn, its
/// picture is drawn to the screen through the effect's material with the three values. Without a
/// material (the shader asset is missing) the picture passes unchanged.
/// </summary>
public class CameraPostProcessing : Behaviour, IImageEffect
{
    /// <summary>The built-in shader asset looked up when no shader is set.</summary>
    private const string ShaderName = "camerapostprocessing";
    private const string ShaderFolder = "Shader/";

    /// <summary>A shader name set in the content; empty takes the built-in "camerapostprocessing".</summary>
    public string? briSatConShader;
    [NotCopied] private Material? briSatConMaterial;
    [NotCopied] private bool m_ShaderMissing;
    public float brightness = 1;
    public float saturation = 1;
    public float contrast = 1;

    /// <summary>The effect's material, made once; none when the shader cannot be found.</summary>
    public Material? material
    {
        get
        {
            if (briSatConMaterial != null || m_ShaderMissing) return briSatConMaterial;
            if (!string.IsNullOrEmpty(briSatConShader)) return briSatConMaterial = new Material(briSatConShader);
            var shader = Resources.Load<Material>(ShaderFolder + ShaderName);
            if (shader == null)
            {
                m_ShaderMissing = true;
                return null;
            }
            return briSatConMaterial = new Material(shader);
        }
    }

    public void SetCameraParam(float brightness_, float saturation_, float contrast_)
    {
        brightness = brightness_;
        saturation = saturation_;
        contrast = contrast_;
    }

    /// <summary>Sets the material's floats for the frame's picture and hands the material to the drawing.</summary>
    public Material? OnRenderImage()
    {
        var m = material;
        if (m == null) return null;
        m.SetFloat(Material.BrightnessProperty, brightness);
        m.SetFloat(Material.SaturationProperty, saturation);
        m.SetFloat(Material.ContrastProperty, contrast);
        return m;
    }
}
