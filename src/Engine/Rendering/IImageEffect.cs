namespace Engine;

/// <summary>
/// A component on a camera's object that treats the camera's picture once the camera has drawn: the
/// picture is drawn to the screen through the material <see cref="OnRenderImage"/> gives. Only the
/// first enabled effect of a camera applies. The picture passes unchanged when the material is none or
/// its shader is one the backend cannot draw.
/// </summary>
public interface IImageEffect
{
    /// <summary>The material for this frame's picture (its properties set for the frame), or null to pass the picture unchanged.</summary>
    Material? OnRenderImage();
}
