namespace Engine.UI;

/// <summary>A UI object's wishes for its size, read by layout groups and size fitters.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}

/// <summary>Reads the layout wishes of a UI object: the largest among its enabled layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, e => axis == 0 ? e.MinWidth : e.MinHeight);

    public static float GetPreferredSize(RectTransform rect, int axis)
        => Math.Max(GetMinSize(rect, axis), Get(rect, e => axis == 0 ? e.PreferredWidth : e.PreferredHeight));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, e => axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);

    private static float Get(RectTransform rect, Func<ILayoutElement, float> value)
    {
        float best = 0;
        foreach (var e in rect.GameObject.GetComponents<ILayoutElement>())
        {
            if (e is Behaviour b && !b.IsActiveAndEnabled) continue;
            best = Math.Max(best, value(e));
        }
        return best;
    }
}
