/*
 * Builds tweens whose getter and setter capture a UI component; the start value is read through
 * the getter when the tween starts, and SetTarget lets calls such as Tweening.Kill find the tween
 * by that component.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>Tweens of UI values: colours, alpha, fill amount, anchored position and size; the component is their target.</summary>
public static class UiTweens
{
    public static ValueTweener<Color> TweenColor(this Graphic g, Color end, float duration)
        => Tweening.To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    /// <summary>
    /// Rereads the colour at each step and replaces only alpha, so red, green and blue changed
    /// meanwhile are kept.
    /// </summary>
    public static ValueTweener<float> TweenFade(this Graphic g, float endAlpha, float duration)
        => Tweening.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, endAlpha, duration).SetTarget(g);

    public static ValueTweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration)
        => Tweening.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    /// <summary>
    /// Only the end is clamped, up front: 1.5 becomes 1.
    /// </summary>
    public static ValueTweener<float> TweenFillAmount(this Image image, float end, float duration)
        => Tweening.To(() => image.FillAmount, f => image.FillAmount = f, Mathf.Clamp01(end), duration).SetTarget(image);

    public static ValueTweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration)
        => Tweening.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration).SetTarget(rect);

    /// <summary>
    /// Shares its target with TweenAnchorPos, so Tweening.Kill(rect) ends both.
    /// </summary>
    public static ValueTweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
        => Tweening.To(() => rect.SizeDelta, s => rect.SizeDelta = s, end, duration).SetTarget(rect);
}
