namespace Engine.UI;

/// <summary>A whole texture (or the part given by <see cref="UvRect"/>, normalised, y up) drawn in the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture;
    public Rect UvRect = new(0, 0, 1, 1);

    internal override void Draw(UiDrawContext ctx)
    {
        var color = EffectiveColor(ctx.Alpha);
        var rect = RectTransform.Rect;
        if (Texture == null) { ctx.DrawColored(Transform, rect, color); return; }
        float w = Texture.Width, h = Texture.Height;
        var source = new Rect(UvRect.X * w, (1 - UvRect.Y - UvRect.Height) * h, UvRect.Width * w, UvRect.Height * h);
        ctx.DrawTextured(Transform, Texture, source, rect, color);
    }
}
