using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Backend;

/// <summary>
/// The offscreen picture of the image-effect pass and the shaders that draw it back: a render texture
/// of the screen's size, made again when the window is resized, and the image-effect shaders compiled
/// at first use. A shader that does not compile is remembered as missing (with one error), and its
/// pictures pass unchanged.
/// </summary>
internal sealed class RaylibImageEffects : IDisposable
{
    private sealed class ColorAdjust
    {
        public Shader Shader;
        public int Brightness, Saturation, Contrast;
    }

    private RenderTexture2D _target;
    private bool _hasTarget;
    private ColorAdjust? _colorAdjust;
    private bool _colorAdjustFailed;

    /// <summary>Makes the offscreen picture for a screen of this size, when there is none of it yet; false when it cannot be made.</summary>
    public bool Prepare(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (_hasTarget && (_target.Texture.Width != width || _target.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
        if (!_hasTarget)
        {
            _target = Raylib.LoadRenderTexture(width, height);
            if (!Raylib.IsRenderTextureValid(_target)) return false;
            _hasTarget = true;
        }
        return true;
    }

    /// <summary>Starts drawing into the offscreen picture, cleared to transparent.</summary>
    public bool Begin(int width, int height)
    {
        if (!Prepare(width, height)) return false;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        return true;
    }

    /// <summary>Back to the screen, then the area of the picture drawn onto it through the material.</summary>
    public void End(Rect area, Engine.Material? material)
    {
        Raylib.EndTextureMode();
        int h = _target.Texture.Height;
        // The render texture's rows run bottom-up: the area is read mirrored.
        var source = new Rectangle(area.X, h - area.Y - area.Height, area.Width, -area.Height);
        var dest = new Rectangle(area.X, area.Y, area.Width, area.Height);
        var shader = material != null && material.ShaderName == Engine.Material.ColorAdjustShader ? ColorAdjustShader() : null;
        if (shader != null)
        {
            Raylib.BeginShaderMode(shader.Shader);
            Raylib.SetShaderValue(shader.Shader, shader.Brightness, Property(material!, Engine.Material.BrightnessProperty), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader.Shader, shader.Saturation, Property(material!, Engine.Material.SaturationProperty), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader.Shader, shader.Contrast, Property(material!, Engine.Material.ContrastProperty), ShaderUniformDataType.Float);
        }
        Raylib.DrawTexturePro(_target.Texture, source, dest, System.Numerics.Vector2.Zero, 0, RColor.White);
        if (shader != null) Raylib.EndShaderMode();
    }

    // An unset property leaves the picture as it is.
    private static float Property(Engine.Material m, string name) => m.HasProperty(name) ? m.GetFloat(name) : 1f;

    private ColorAdjust? ColorAdjustShader()
    {
        if (_colorAdjust != null || _colorAdjustFailed) return _colorAdjust;
        if (ShaderSources.Load(ShaderSources.ColorAdjustFragment) is not { } shader)
        {
            _colorAdjustFailed = true;
            Log.Error($"the image-effect shader '{Engine.Material.ColorAdjustShader}' does not compile; pictures pass unchanged");
            return null;
        }
        return _colorAdjust = new ColorAdjust
        {
            Shader = shader,
            Brightness = Raylib.GetShaderLocation(shader, "brightness"),
            Saturation = Raylib.GetShaderLocation(shader, "saturation"),
            Contrast = Raylib.GetShaderLocation(shader, "contrast"),
        };
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_colorAdjust != null) Raylib.UnloadShader(_colorAdjust.Shader);
        _colorAdjust = null;
    }
}
