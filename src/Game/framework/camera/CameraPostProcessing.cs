using Engine;

/// <summary>
/// The brightness, saturation and contrast image effect of a camera. It keeps the shader's material and
/// its three floats; drawing the camera's image through it needs a post-processing pass of the renderer,
/// so until there is one the image passes unchanged, as it does when the shader is missing.
/// </summary>
public class CameraPostProcessing : Behaviour
{
    private const string ShaderName = "camerapostprocessing";

    public string? briSatConShader;
    private Material? briSatConMaterial;
    public float brightness = 1;
    public float saturation = 1;
    public float contrast = 1;

    public Material? material
    {
        get
        {
            briSatConMaterial ??= new Material(string.IsNullOrEmpty(briSatConShader) ? ShaderName : briSatConShader);
            return briSatConMaterial;
        }
    }

    public void SetCameraParam(float brightness_, float saturation_, float contrast_)
    {
        brightness = brightness_;
        saturation = saturation_;
        contrast = contrast_;
    }

    /// <summary>Sets the material's floats for the frame's image.</summary>
    public void OnRenderImage()
    {
        var m = material;
        if (m == null) return;
        m.SetFloat("_Brightness", brightness);
        m.SetFloat("_Saturation", saturation);
        m.SetFloat("_Contrast", contrast);
    }
}
