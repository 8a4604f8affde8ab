namespace Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Sets its canvas's scale factor. Scaling with the screen size compares the screen with the reference
/// resolution; matching by width or height blends the two ratios logarithmically (0 = width, 1 = height).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;
    public float ScaleFactor = 1;
    public System.Numerics.Vector2 ReferenceResolution = new(800, 600);
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float MatchWidthOrHeight;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1;
        float rw = width / ReferenceResolution.X, rh = height / ReferenceResolution.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand: return Math.Min(rw, rh);
            case ScreenMatchMode.Shrink: return Math.Max(rw, rh);
            default:
                float m = Mathf.Clamp01(MatchWidthOrHeight);
                return MathF.Pow(2, Mathf.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), m));
        }
    }

    internal void Apply()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas == null || !IsActiveAndEnabled) return;
        canvas.ScaleFactor = ComputeScaleFactor(Screen.Width, Screen.Height);
    }
}
